/*
 * Checks two things that must not change what a simulation shows: spreading the step over helper
 * threads, and putting resting bodies to sleep. The threading test builds the same crowded scene
 * repeatedly, once single-threaded and then with several helper counts, and compares final
 * positions and logged events exactly. The sleep test follows one splinter through resting, waking
 * and losing its floor. Both use the thin splinter body, and the helper count lives in a shared
 * StepWorkers object that has to be put back afterwards.
 */
namespace Spindrop.Engine.Tests.Physics;

[Collection(nameof(StepWorkers))]
public class SleepAndThreadsTests
{
    /// <summary>
    /// Makes a triangular plate 0.02 thick with its origin at the right-angled corner, so the
    /// centre of mass is set by hand to a third of the way along both legs.
    /// </summary>
    private static RigidBody Splinter(HeadlessHost host, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(host.Scene, "Splinter") { Layer = 12 };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        o.AddComponent<ConvexCollider>().Points =
        [
            new(0, 0, -0.01f), new(0.3f, 0, -0.01f), new(0, 0.25f, -0.01f),
            new(0, 0, 0.01f), new(0.3f, 0, 0.01f), new(0, 0.25f, 0.01f),
        ];
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0.05f;
        rb.CenterOfMass = new Vector3(0.1f, 0.083f, 0);
        return rb;
    }

    [Fact]
    public void Many_bodies_give_bit_equal_results_on_one_thread_and_on_any_number_of_helpers()
    {
        // Builds everything anew for each call, so the threading setup is the one thing that
        // differs between runs.
        static (List<Vector3> Poses, List<string> Events) Run(bool singleThreaded)
        {
            using var host = new HeadlessHost();
            var world = host.World();
            world.SingleThreaded = singleThreaded;
            // Splinters are on layer 12 and ignore each other, so they do not clump into one big
            // island and the work can be split.
            world.SetLayerCollision(12, 12, false);
            for (var x = -6; x < 6; x++)
            {
                for (var z = -6; z < 6; z++)
                    host.StaticBox(new Vector3(x, -0.5f, z), Vector3.One);
            }
            // A static trigger the balls roll through.
            host.StaticBox(new Vector3(0, 0.5f, 3), new Vector3(12, 1, 0.2f), "Gate").IsTrigger = true;
            // The fixed seed gives every run the same start. The order of the draws matters too:
            // an extra call to rng would shift all later splinters.
            var rng = new Random(3);
            var bodies = new List<RigidBody>();
            for (var i = 0; i < 300; i++)
            {
                var p = new Vector3((float)(rng.NextDouble() * 10) - 5, 0.5f + (float)(rng.NextDouble() * 3), (float)(rng.NextDouble() * 10) - 5);
                var b = Splinter(host, p, new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));
                b.AddTorque(new Vector3(0.001f, -0.002f, 0.001f), ForceMode.Impulse);
                bodies.Add(b);
            }
            // A few balls that do collide with the splinters, so some islands hold several bodies.
            var logs = new List<ContactLog>();
            for (var i = 0; i < 10; i++)
            {
                var ball = host.Ball(new Vector3(i - 5, 3, 0), radius: 0.3f, mass: 0.5f);
                ball.Velocity = new Vector3(0, 0, 2);
                logs.Add(ball.Add<ContactLog>());
                bodies.Add(ball);
            }
            // Bodies the step handles one by one: a collider on a child object, and a body under a parent.
            var compound = host.Ball(new Vector3(2, 2, -2), radius: 0.3f);
            var arm = new SceneObject(host.Scene, "Arm");
            arm.Transform.SetParent(compound.Transform, false);
            arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            arm.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.2f);
            bodies.Add(compound);
            var holder = new SceneObject(host.Scene, "Holder");
            holder.Transform.Position = new Vector3(-2, 0, -2);
            var held = host.Ball(new Vector3(-2, 1.5f, -2), radius: 0.3f);
            held.Transform.SetParent(holder.Transform);
            bodies.Add(held);

            for (var step = 0; step < 240; step++)
            {
                // Scripts throw a few bodies up again now and then, some of them asleep by then.
                if (step % 40 == 39)
                {
                    // There are 312 bodies, so step 39 lifts indices 273 to 302: the last 27
                    // splinters and the first three balls. The next throw, at step 79, starts at
                    // 553 % 312 = 241.
                    for (var k = 0; k < 30; k++)
                        bodies[((step * 7) + k) % bodies.Count].Transform.Position += new Vector3(0, 1.5f, 0);
                }
                host.Step();
            }
            // Events are listed ball by ball, contacts before triggers, so a hook delivered in
            // another order or with another impulse shows up as a difference.
            var events = logs.SelectMany(l => l.Contacts.Select(c => $"{c.Kind} {c.Step} {c.Contact.OtherCollider.SceneObject.Name} {c.Contact.Impulse}")
                .Concat(l.Triggers.Select(t => $"{t.Kind} {t.Other.SceneObject.Name}"))).ToList();
            // These two checks make sure the run really exercised sleeping and triggers; otherwise
            // equal results would prove little.
            Assert.Contains(bodies, b => b.IsSleeping);
            Assert.Contains(logs, l => l.Triggers.Count > 0);
            return (bodies.Select(b => b.Transform.Position).ToList(), events);
        }

        var one = Run(true);
        // Rules out a scene where bodies fell through the floor or were flung away, which could
        // still compare equal.
        Assert.All(one.Poses, p => Assert.InRange(p.Y, -0.05f, 6f));
        var workers = StepWorkers.Shared;
        // The workers outlive this test, so the old count is kept and restored in the finally
        // block even when an assertion fails.
        var before = workers.Active;
        try
        {
            // None, one, a few, and every helper the machine allows: passes split their items differently each time.
            foreach (var helpers in new[] { 0, 1, 3, workers.Capacity }.Distinct())
            {
                workers.Active = helpers;
                var many = Run(false);
                // Compared without a tolerance: a sum taken in another order could change the last
                // bit and fail here.
                Assert.Equal(one.Poses, many.Poses);
                Assert.Equal(one.Events, many.Events);
            }
        }
        finally
        {
            workers.Active = before;
        }
    }

    [Fact]
    public void A_resting_body_sleeps_and_wakes_for_a_force_a_move_or_a_vanished_floor()
    {
        using var host = new HeadlessHost();
        var floor = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        // Turned 90° about x, the plate lies flat just above the floor's top at y = 0 and comes to
        // rest quickly.
        var body = Splinter(host, new Vector3(0, 0.3f, 0), new Vector3(90, 0, 0));
        var log = body.Add<ContactLog>();
        host.Step(120);
        Assert.True(body.IsSleeping);
        var resting = body.Transform.Position;
        // Taken after the body fell asleep, so any later growth means continue hooks have resumed.
        var continues = log.Count("continue");
        host.Step(20);
        // Asleep: still, and no continue hooks, but the contact has not ended either.
        Assert.Equal(resting, body.Transform.Position);
        Assert.Equal(continues, log.Count("continue"));
        Assert.Equal(0, log.Count("end"));

        // Even a zero force has to wake the body, and at once, before the next step.
        body.AddForce(Vector3.Zero);
        Assert.False(body.IsSleeping);
        host.Step(2);
        Assert.True(log.Count("continue") > continues);

        host.Step(60);
        Assert.True(body.IsSleeping);
        // The floor's top drops to y = -2.5. Falling that far takes about 0.71 s, or 36 steps of
        // 0.02 s, so 40 steps are enough to get below -1.
        floor.Transform.Position = new Vector3(0, -3, 0);
        host.Step(40);
        // Sleep is allowed if the body has already landed lower down, but not while it hangs where
        // the floor used to be.
        Assert.False(body.IsSleeping && body.Transform.Position.Y > 0f);
        Assert.True(body.Transform.Position.Y < -1f, $"splinter at {body.Transform.Position}");

        host.Step(80);
        Assert.True(body.IsSleeping);
        host.Scene.Destroy(floor.SceneObject);
        host.Step(20);
        // It rested near -2.49 on the moved floor, so a height under -2.5 shows that destroying
        // the floor woke it.
        Assert.True(body.Transform.Position.Y < -2.5f);
        // Two landings, two ends: when the floor moved away and when it went.
        Assert.Equal(2, log.Count("begin"));
        Assert.Equal(2, log.Count("end"));
    }
}
