namespace Spindrop.Engine.Tests.Physics;

/// <summary>Bodies of every shape crossing thin triggers of every shape, faster than their own size per step.</summary>
public class FastTriggerTests
{
    public enum Kind
    {
        Sphere,
        Box,
        Capsule,
        Hull,
    }

    // Speeds in units/s: under, near and far over the mover's size per 50 Hz step, and near the speed limit.
    private static readonly float[] Speeds = [15f, 40f, 150f, 900f];

    // Where the mover starts, as a share of one step's travel: the crossing falls at different points of the step.
    private static readonly float[] Phases = [0f, 0.37f, 0.71f];

    public static TheoryData<Kind, Kind, float, float> Crossings()
    {
        var data = new TheoryData<Kind, Kind, float, float>();
        foreach (var mover in Enum.GetValues<Kind>())
        {
            foreach (var trigger in Enum.GetValues<Kind>())
            {
                foreach (var speed in Speeds)
                {
                    foreach (var phase in Phases)
                        data.Add(mover, trigger, speed, phase);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_body_crossing_a_thin_trigger_reports_one_enter_and_one_exit_on_both_sides(Kind mover, Kind trigger, float speed, float phase)
    {
        using var host = new HeadlessHost();
        var gate = new SceneObject(host.Scene, "Gate");
        var gateCollider = AddShape(gate, trigger, thin: true);
        gateCollider.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();

        var step = host.Clock.FixedDeltaTime;
        var bullet = new SceneObject(host.Scene, "Bullet");
        bullet.Transform.Position = new Vector3(-5f - (phase * speed * step), 0, 0);
        AddShape(bullet, mover, thin: false);
        var body = bullet.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        var log = bullet.AddComponent<ContactLog>();
        host.Step((int)MathF.Ceiling(12f / (speed * step)) + 1);

        Assert.True(bullet.Transform.Position.X > 5f);
        Assert.Equal(["enter", "exit"], log.Triggers.Where(t => t.Kind != "stay").Select(t => t.Kind));
        Assert.All(log.Triggers, t => Assert.Same(gateCollider, t.Other));
        Assert.Equal(["enter", "exit"], gateLog.Triggers.Where(t => t.Kind != "stay").Select(t => t.Kind));
        Assert.Equal(speed, body.Velocity.X, 3);
        Assert.Empty(log.Contacts);
    }

    /// <summary>The mover is 0.2 across; the trigger is 0.2 thick along x (a thin wall, or a small round shape on the path).</summary>
    private static Collider AddShape(SceneObject o, Kind kind, bool thin)
    {
        switch (kind)
        {
            case Kind.Sphere:
            {
                var s = o.AddComponent<SphereCollider>();
                s.Radius = 0.1f;
                return s;
            }
            case Kind.Box:
            {
                var b = o.AddComponent<BoxCollider>();
                b.Size = thin ? new Vector3(0.2f, 3f, 3f) : new Vector3(0.2f);
                return b;
            }
            case Kind.Capsule:
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.1f;
                c.Height = thin ? 3f : 0.4f;
                // Upright as a post across the path; a moving capsule flies lengthwise.
                c.Direction = thin ? 1 : 0;
                return c;
            }
            default:
            {
                var v = o.AddComponent<ConvexCollider>();
                var half = thin ? new Vector3(0.1f, 1.5f, 1.5f) : new Vector3(0.1f);
                // A wedge: a box with one top edge pulled in, so the hull is not a box.
                v.Points =
                [
                    new(-half.X, -half.Y, -half.Z), new(half.X, -half.Y, -half.Z), new(-half.X, -half.Y, half.Z), new(half.X, -half.Y, half.Z),
                    new(-half.X, half.Y, -half.Z), new(half.X, half.Y, -half.Z), new(-half.X, half.Y, half.Z), new(half.X * 0.2f, half.Y, half.Z),
                ];
                return v;
            }
        }
    }
}
