/*
 * Drops a ball whose underside starts 35 units above a floor and prints its motion and first
 * contacts; it asserts nothing.
 */
using Xunit.Abstractions;

namespace Spindrop.Engine.Tests.Physics;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Drop()
    {
        using var host = new HeadlessHost();
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = host.Ball(new Vector3(0, 35.5f, 0));
        var log = ball.Add<ContactLog>();
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            // Prints every tenth step, plus the steps around landing while one to four contacts
            // are logged.
            if (i % 10 == 0 || log.Contacts.Count is > 0 and < 5)
                output.WriteLine($"{i} y={ball.Transform.Position.Y:F4} vy={ball.Velocity.Y:F3} c={log.Contacts.Count}");
        }
        foreach (var c in log.Contacts.Take(5))
            output.WriteLine($"{c.Kind} {c.Step} imp={c.Contact.Impulse} n={c.Contact.Points.Count}");
    }
}
