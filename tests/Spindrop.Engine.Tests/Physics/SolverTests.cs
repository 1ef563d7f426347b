/*
 * Runs small scenes in a headless host and checks the solver against hand-worked physics: rest,
 * friction, rolling, impact impulse, fast hits, rebound and repeatability. Each test builds static
 * boxes and moving bodies, sets their velocities, steps the host and then reads transforms or the
 * ContactLog attached to a body. A step is 0.02 s, and the step counts, travel distances and
 * impulse limits below all depend on that. Most tolerances are narrow, so a change to the solver
 * can fail a test without any visible misbehaviour.
 */
namespace Spindrop.Engine.Tests.Physics;

public class SolverTests
{
    /// <summary>
    /// Must match the gravity the host applies, since the expected impact and resting impulses are
    /// worked out from it.
    /// </summary>
    private const float G = 9.81f;

    /// <summary>
    /// Builds a flat right-angled triangle, 0.6 by 0.4 and 0.1 thick along z. The position given is
    /// that of the right-angle corner, not of the middle: the centroid lies about (0.2, 0.13) away
    /// from it.
    /// </summary>
    private static RigidBody Prism(HeadlessHost host, Vector3 position)
    {
        var o = new SceneObject(host.Scene, "Splinter");
        o.Transform.Position = position;
        var hull = o.AddComponent<ConvexCollider>();
        hull.Points =
        [
            new(0, 0, -0.05f), new(0.6f, 0, -0.05f), new(0, 0.4f, -0.05f),
            new(0, 0, 0.05f), new(0.6f, 0, 0.05f), new(0, 0.4f, 0.05f),
        ];
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0.2f;
        return rb;
    }

    public static TheoryData<string> RestingShapes => ["sphere", "box", "capsule", "prism"];

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void A_body_resting_on_the_floor_does_not_drift(string shape)
    {
        using var host = new HeadlessHost();
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        RigidBody body;
        switch (shape)
        {
            case "sphere":
                body = host.Ball(new Vector3(0.3f, 0.5f, -0.2f));
                break;
            case "box":
            {
                var o = new SceneObject(host.Scene, "Crate");
                o.Transform.Position = new Vector3(0, 0.5f, 0);
                o.AddComponent<BoxCollider>();
                body = o.AddComponent<RigidBody>();
                break;
            }
            case "capsule":
            {
                var o = new SceneObject(host.Scene, "Log");
                o.Transform.Position = new Vector3(0, 0.5f, 0);
                // Direction 0 lays the capsule along x, so it rests on its side with its centre at
                // its radius, 0.5 above the floor.
                o.AddComponent<CapsuleCollider>().Direction = 0;
                body = o.AddComponent<RigidBody>();
                break;
            }
            default:
                // Lying flat on one of its triangle faces.
                body = Prism(host, new Vector3(0, 0.05f, 0));
                // A quarter turn about x stands the local z axis upright, so a triangle face lies
                // on the floor and the origin sits at half the thickness, 0.05.
                body.Transform.Rotation = Rotation.Euler(new Vector3(90, 0, 0));
                break;
        }
        // Half a second to settle before the reference pose is taken; the 500 steps after it are
        // ten seconds in which slow creep would add up.
        host.Step(25);
        var settled = body.Transform.Position;
        var settledRotation = body.Transform.Rotation;
        host.Step(500);

        Assert.True(Vector3.Distance(settled, body.Transform.Position) < 2e-3f, $"{shape} drifted from {settled} to {body.Transform.Position}");
        Assert.True(Rotation.Angle(settledRotation, body.Transform.Rotation) < 0.5f, $"{shape} turned by {Rotation.Angle(settledRotation, body.Transform.Rotation)}°");
        Assert.True(body.Velocity.Length() < 0.01f, $"{shape} still moves at {body.Velocity}");
        // Without this, a body that had sunk into the floor or hung above it could pass as
        // resting. The prism's origin belongs near 0.05, the others' near 0.5.
        Assert.InRange(settled.Y, shape == "prism" ? 0.03f : 0.48f, shape == "prism" ? 0.07f : 0.52f);
    }

    [Fact]
    public void A_body_that_may_not_turn_keeps_its_rotation_through_friction_and_glancing_hits()
    {
        using var host = new HeadlessHost();
        var floor = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        floor.Friction = 0.6f;
        host.StaticBox(new Vector3(6, 1, 0), new Vector3(1, 2, 30), "Wall").Friction = 0.6f;
        var ball = host.Ball(new Vector3(0, 0.5f, 0));
        // A limit of zero is what forbids turning; the ball still has mass and friction, so
        // contacts go on trying to spin it.
        ball.MaxAngularVelocity = 0f;
        // Sliding across a rough floor into a wall at a slant: both contacts pull sideways at the ball's rim.
        ball.Velocity = new Vector3(8f, 0f, 5f);
        host.Step(240);

        Assert.True(Rotation.Angle(Quaternion.Identity, ball.Transform.Rotation) < 1e-3f, $"turned by {Rotation.Angle(Quaternion.Identity, ball.Transform.Rotation)}°");
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        // The wall's near face is at x = 5.5, so a ball of radius 0.5 that is stopped by it has
        // its centre near 5.
        Assert.True(ball.Transform.Position.X < 5.6f, "the ball went through the wall");
    }

    /// <summary>
    /// Rolls the same ball over one slab and over separate tiles covering the same area, then
    /// compares the runs step by step. A solver that catches on the inner edges between tiles would
    /// show up as a hop, a tilted normal or a path that strays.
    /// </summary>
    [Fact]
    public void Rolling_across_fifty_tile_seams_stays_as_smooth_as_on_one_slab()
    {
        (List<Vector3> Path, float MaxVy, ContactLog Log, RigidBody Ball) Roll(bool tiles)
        {
            var host = new HeadlessHost();
            if (tiles)
            {
                // Unit tiles centred on x = 0 to 89 and z = -1 to 1 cover -0.5 to 89.5 by -1.5 to
                // 1.5, exactly the slab's extent.
                for (var x = 0; x < 90; x++)
                {
                    for (var z = -1; z <= 1; z++)
                        host.StaticBox(new Vector3(x, -0.5f, z), Vector3.One, $"Tile{x},{z}");
                }
            }
            else
            {
                host.StaticBox(new Vector3(44.5f, -0.5f, 0), new Vector3(90, 1, 3), "Slab");
            }
            // Starting at z = 0.3 keeps the ball off the lengthwise seams at z = ±0.5, so it meets
            // only the crosswise ones.
            var ball = host.Ball(new Vector3(1, 0.5f, 0.3f));
            ball.Velocity = new Vector3(32, 0, 0);
            // Rolling without slip: 32 units/s over a radius of 0.5 is 64 rad/s, negative about z
            // for travel towards +x. Any other spin would let friction change the speed.
            ball.AngularVelocity = new Vector3(0, 0, -64);
            var log = ball.Add<ContactLog>();
            var path = new List<Vector3>();
            var maxVy = 0f;
            // 80 steps carry the ball 51 units, over 51 seams.
            for (var i = 0; i < 80; i++)
            {
                host.Step();
                path.Add(ball.Transform.Position);
                maxVy = MathF.Max(maxVy, MathF.Abs(ball.Velocity.Y));
            }
            host.Dispose();
            return (path, maxVy, log, ball);
        }

        var slab = Roll(false);
        var tiled = Roll(true);

        Assert.True(tiled.Path[^1].X > 51.5f, $"ball only reached x = {tiled.Path[^1].X}");
        Assert.True(tiled.MaxVy < 0.05f, $"|vy| reached {tiled.MaxVy}");
        for (var i = 0; i < slab.Path.Count; i++)
            Assert.True(Vector3.Distance(slab.Path[i], tiled.Path[i]) < 0.01f, $"step {i}: tiles {tiled.Path[i]} vs slab {slab.Path[i]}");

        // Every contact is with a tile top; each tile begins once and the ball is never without a floor contact.
        Assert.All(tiled.Log.Contacts.Where(c => c.Kind != "end"), c => Assert.All(c.Contact.Points, p => Assert.True(p.Normal.Y > 0.999f, $"normal {p.Normal} at step {c.Step}")));
        // Counts begins by name, which works because each tile's name carries its own x and z.
        var begins = tiled.Log.Contacts.Where(c => c.Kind == "begin").Select(c => c.Contact.Other.Name).ToList();
        Assert.Equal(begins.Count, begins.Distinct().Count());
        // The ball goes from x = 1 to about 52.2, which touches tiles 1 to 52; the range allows
        // one either way at the ends.
        Assert.InRange(begins.Count, 51, 53);
        var touchingSteps = tiled.Log.Contacts.Where(c => c.Kind != "end").Select(c => c.Step).Distinct().Count();
        Assert.Equal(80, touchingSteps);
        Assert.Single(slab.Log.Contacts, c => c.Kind == "begin");
    }

    [Theory]
    [InlineData(25f, 1f)]
    [InlineData(35f, 1f)]
    [InlineData(35f, 4f)]
    public void A_drop_reports_one_begin_with_the_impulse_that_stopped_it(float height, float mass)
    {
        using var host = new HeadlessHost();
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        // The centre starts half a unit higher than the drop height, so the ball's underside falls
        // exactly that height.
        var ball = host.Ball(new Vector3(0, height + 0.5f, 0), mass: mass);
        var log = ball.Add<ContactLog>();
        var floorLog = host.Scene.Find("Floor")!.AddComponent<ContactLog>();
        // Five seconds: a fall from 35 units takes about 2.7, which leaves time to come to rest
        // for the last check.
        host.Step(250);

        var begin = Assert.Single(log.Contacts, c => c.Kind == "begin");
        Assert.Equal(0, log.Count("end"));
        // Momentum at impact, m·√(2gh): a mass of 1 from 25 units lands at about 22.1 units/s, and
        // a mass of 4 from 35 units carries about 105. The upper limit adds one step's weight,
        // because the same contact also holds the ball up during that step.
        var expected = mass * MathF.Sqrt(2f * G * height);
        Assert.InRange(begin.Contact.Impulse.Y, expected * 0.98f, (expected * 1.02f) + (mass * G * 0.02f));
        Assert.True(MathF.Abs(begin.Contact.Impulse.X) + MathF.Abs(begin.Contact.Impulse.Z) < 1e-3f);
        // Positive although the ball is falling: the relative velocity is reported along the
        // floor's upward normal. Dividing by the mass leaves the impact speed.
        Assert.InRange(begin.Contact.RelativeVelocity.Y, expected / mass * 0.97f, expected / mass * 1.03f);
        var point = Assert.Single(begin.Contact.Points);
        Assert.Equal("Floor", point.OtherCollider.Name);
        Assert.True(point.Normal.Y > 0.999f);
        Assert.True(MathF.Abs(point.Point.Y) < 0.02f, $"contact point {point.Point}");
        // The floor hears the same contact from its side.
        var floorBegin = Assert.Single(floorLog.Contacts, c => c.Kind == "begin");
        // Compared exactly, not within a tolerance: both sides must report one impulse with
        // opposite signs.
        Assert.Equal(-begin.Contact.Impulse, floorBegin.Contact.Impulse);
        Assert.Equal("Ball", floorBegin.Contact.Other.Name);
        // Resting afterwards: each step's impulse carries the weight.
        Assert.InRange(log.Contacts[^1].Contact.Impulse.Y, mass * G * 0.02f * 0.95f, mass * G * 0.02f * 1.05f);
        Assert.True(MathF.Abs(ball.Transform.Position.Y - 0.5f) < 0.01f);
    }

    [Fact]
    public void A_fast_bullet_never_passes_a_thin_wall_whatever_its_phase()
    {
        foreach (var thickness in new[] { 1f, 0.1f })
        {
            // Sixteen starts 0.05 apart cover 0 to 0.75 of the 0.8 travelled per step, so the wall
            // is met at nearly every point within a step. The thin wall and the ball together
            // measure only 0.6, so a check at step ends alone could miss the hit.
            for (var k = 0; k < 16; k++)
            {
                using var host = new HeadlessHost();
                host.StaticBox(Vector3.Zero, new Vector3(thickness, 4, 4), "Wall");
                // Sweep the start over one step of travel (0.8 units at 40 units/s).
                var bullet = host.Ball(new Vector3(-3f - (k * 0.05f), 0, 0), radius: 0.25f, mass: 0.1f);
                bullet.UseGravity = false;
                bullet.Velocity = new Vector3(40, 0, 0);
                var log = bullet.Add<ContactLog>();
                // Ten steps would carry a free bullet 8 units, well beyond the wall, so a miss
                // can't go unnoticed.
                host.Step(10);
                var x = bullet.Transform.Position.X;
                // The centre should stop one radius, 0.25, short of the face; the limit of 0.2
                // leaves 0.05 for overlap.
                Assert.True(x < (-thickness / 2f) - 0.2f, $"thickness {thickness}, phase {k}: bullet at x = {x}");
                Assert.Equal(1, log.Count("begin"));
            }
        }
    }

    [Fact]
    public void Bounciness_gives_the_expected_rebound_and_never_gains_energy()
    {
        const float h = 10f;
        foreach (var e in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
        {
            // Each phase drops from 0.07 higher, so the landing falls at a different point within
            // a step.
            for (var phase = 0; phase < 4; phase++)
            {
                using var host = new HeadlessHost();
                host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Bounciness = e;
                var ball = host.Ball(new Vector3(0, h + 0.5f + (phase * 0.07f), 0));
                // Ball and floor get the same value, and the rebound check below expects the pair
                // to act with exactly that value.
                ball.GetComponent<SphereCollider>()!.Bounciness = e;
                var drop = h + (phase * 0.07f);
                var apexes = new List<float>();
                var rising = false;
                var top = 0f;
                for (var i = 0; i < 600 && apexes.Count < 3; i++)
                {
                    host.Step();
                    var y = ball.Transform.Position.Y - 0.5f;
                    // Speeds up to 0.05 don't count as rising, so the small jitter of a resting
                    // ball isn't taken for a bounce.
                    if (ball.Velocity.Y > 0.05f)
                    {
                        rising = true;
                        top = MathF.Max(top, y);
                    }
                    else if (rising)
                    {
                        // Recorded on the first step that no longer rises; that step's own height
                        // is included because it may lie above the last rising one.
                        apexes.Add(MathF.Max(top, y));
                        rising = false;
                        top = 0f;
                    }
                }
                // Without bounce the ball must never rise, and the checks below need at least one
                // apex.
                if (e == 0f)
                {
                    Assert.Empty(apexes);
                    continue;
                }
                Assert.NotEmpty(apexes);
                // Rebound height is e² times the drop: e = 0.5 from 10 units gives 2.5, accepted
                // from 2.15 to 2.55. The lower side is wider, so a loss is tolerated more readily
                // than a gain.
                Assert.InRange(apexes[0], (e * e * drop) - 0.05f - (0.06f * drop * e), (e * e * drop) + 0.05f);
                var previous = drop;
                foreach (var a in apexes)
                {
                    // Each apex is held against the one before it and not only the first drop, so
                    // energy creeping in over several bounces is caught.
                    Assert.True(a <= (previous * 1.01f) + 0.01f, $"e = {e}: apex {a} above the previous {previous}");
                    previous = a;
                }
                if (e == 1f)
                    Assert.All(apexes, a => Assert.True(a > 0.9f * drop, $"elastic apex {a} of {drop}"));
            }
        }
    }

    [Fact]
    public void Bodies_on_the_same_step_run_the_same_way_twice_and_match_the_recorded_hash()
    {
        // Builds a fresh host for each call and shares nothing between calls, so two results can
        // differ only through the engine itself.
        static ulong Run()
        {
            using var host = new HeadlessHost();
            // Forty-nine tiles of 2 by 2 make a floor from -7 to 7 in x and z, so the bodies also
            // meet seams.
            for (var x = -3; x <= 3; x++)
            {
                for (var z = -3; z <= 3; z++)
                    host.StaticBox(new Vector3(x * 2, -0.5f, z * 2), new Vector3(2, 1, 2));
            }
            host.StaticBox(new Vector3(0, 1, 6.5f), new Vector3(14, 2, 1), "Wall");
            var bodies = new List<RigidBody>();
            for (var i = 0; i < 6; i++)
            {
                var ball = host.Ball(new Vector3(-4 + (i * 1.6f), 2 + i, 0));
                ball.Velocity = new Vector3(1.5f * i, 0, 3f);
                bodies.Add(ball);
                var crate = new SceneObject(host.Scene, "Crate");
                crate.Transform.Position = new Vector3(-4 + (i * 1.6f), 4 + i, -3);
                crate.Transform.EulerAngles = new Vector3(10 * i, 20 * i, 5);
                crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.6f);
                var rb = crate.AddComponent<RigidBody>();
                rb.AddTorque(new Vector3(0, 2, 1), ForceMode.VelocityChange);
                bodies.Add(rb);
                var splinter = Prism(host, new Vector3(2 - i, 6 + i, 2));
                // Sets the centre of mass close to the triangle's centroid, since the body's
                // origin is at a corner.
                splinter.CenterOfMass = new Vector3(0.2f, 0.13f, 0);
                splinter.AddTorque(new Vector3(i, 1, -i) * 0.01f, ForceMode.Impulse);
                bodies.Add(splinter);
            }
            host.Step(300);
            // Crates and splinters came to rest on the floor (the balls roll on, some off the edge): a sane end state.
            Assert.All(bodies.Where(b => b.Name != "Ball"), b => Assert.True(b.Transform.Position.Y > -0.05f && b.Velocity.Length() < 0.1f, $"{b.Name} at {b.Transform.Position}, {b.Velocity}"));
            // An FNV-1a style hash that takes in the raw bits of each float, not its bytes one by
            // one. The bodies are visited in creation order, and a difference in the last bit of a
            // single coordinate changes the result.
            var hash = 14695981039346656037UL;
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            return hash;
        }

        var first = Run();
        // Comparing two runs first separates the causes: a failure here means the simulation isn't
        // repeatable, while a failure only on the next line means it is repeatable but behaves
        // differently from when the hash was recorded.
        Assert.Equal(first, Run());
        // Changing the scene above, the order in which bodies are added or the solver's arithmetic
        // changes this number, so a deliberate change of that kind needs a newly recorded one.
        Assert.Equal(1108783502871400503UL, first);
    }
}
