/*
 * Checks that pairs of collider shapes meet at the right surface and with the right normal. Make
 * builds either side of a pair from a shape name, and the tests step the host and read the mover's
 * pose. One test drops movers onto statics and checks the resting height, the other rolls a ball
 * down a tilted box and checks the contact normal.
 */
namespace Spindrop.Engine.Tests.Physics;

public class ShapePairTests
{
    private static SceneObject Make(HeadlessHost host, string shape, Vector3 position, Vector3 euler, bool dynamic)
    {
        var o = new SceneObject(host.Scene, shape);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        switch (shape)
        {
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "capsule":
                o.AddComponent<CapsuleCollider>();
                break;
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
                break;
            // Any other name gives a hull with the same 2 × 1 × 2 extents as the box, so both
            // share the same expected heights.
            default:
                o.AddComponent<ConvexCollider>().Points =
                [
                    new(-1, -0.5f, -1), new(1, -0.5f, -1), new(-1, -0.5f, 1), new(1, -0.5f, 1),
                    new(-1, 0.5f, -1), new(1, 0.5f, -1), new(-1, 0.5f, 1), new(1, 0.5f, 1),
                ];
                break;
        }
        if (dynamic)
            o.AddComponent<RigidBody>().AngularDrag = 1f;
        return o;
    }

    // Mover, its turn, the static below, and the height the mover's centre settles at.
    [Theory]
    [InlineData("sphere", 0f, "capsule", 1.5f)]
    [InlineData("sphere", 0f, "sphere", 1.5f)]
    [InlineData("sphere", 0f, "hull", 1.5f)]
    [InlineData("capsule", 0f, "box", 2f)]
    [InlineData("capsule", 90f, "box", 1.5f)]
    [InlineData("box", 0f, "box", 1.5f)]
    [InlineData("hull", 0f, "box", 1.5f)]
    [InlineData("box", 0f, "hull", 1.5f)]
    public void A_body_dropped_on_a_static_shape_settles_on_top(string mover, float turn, string below, float height)
    {
        using var host = new HeadlessHost();
        // The static sits with its top at y = 1 (a sphere or capsule below: their top point).
        var baseY = below switch { "sphere" => 0.5f, "capsule" => 0f, _ => 0.5f };
        // A sphere centred at 0.5 with radius 0.5 tops out at 1, as does a box of height 1 centred
        // there; the default capsule reaches 1 above its centre, so it sits at 0.
        Make(host, below, new Vector3(0, baseY, 0), Vector3.Zero, false);
        // Starts 1.5 above the expected rest: an upright capsule settling at 2 starts at 3.5. A
        // turn of 90 about z lays it on its side, so it settles at 1.5.
        var body = Make(host, mover, new Vector3(0, height + 1.5f, 0), new Vector3(0, 0, turn), true).GetComponent<RigidBody>()!;
        host.Step(200);
        // Compared after rounding to one decimal, which leaves about 0.05 for the solver's
        // penetration.
        Assert.Equal(height, body.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(body.Transform.Position.X) < 0.05f && MathF.Abs(body.Transform.Position.Z) < 0.05f, $"slid to {body.Transform.Position}");
    }

    [Fact]
    public void A_ball_on_a_turned_box_rolls_down_the_slope()
    {
        using var host = new HeadlessHost();
        // Tilted 20° about z: the surface falls towards +x.
        Make(host, "box", Vector3.Zero, new Vector3(0, 0, -20), false).GetComponent<BoxCollider>()!.Size = new Vector3(20, 1, 4);
        var ball = Make(host, "sphere", new Vector3(-3, 2, 0), Vector3.Zero, true).GetComponent<RigidBody>()!;
        var log = ball.Add<ContactLog>();
        host.Step(60);
        Assert.True(ball.Transform.Position.X > -2f, $"ball at {ball.Transform.Position}");
        Assert.True(ball.Velocity.X > 1f);
        // The last logged contact is used, when the ball is well into its roll. The normal points
        // from the box to the ball, about (0.34, 0.94) for 20°.
        var normal = log.Contacts[^1].Contact.Points[0].Normal;
        Assert.Equal(MathF.Sin(20f * MathF.PI / 180f), normal.X, 2);
        Assert.Equal(MathF.Cos(20f * MathF.PI / 180f), normal.Y, 2);
    }
}
