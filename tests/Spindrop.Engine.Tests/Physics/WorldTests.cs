/*
 * Checks the physics world from the outside: contacts and triggers, layers, forces, queries, and
 * colliders that join, move or leave. A test builds its scene in its own HeadlessHost, advances it
 * with Step, and then reads positions, logged events or query results. Several tests query before
 * any step, because changes to colliders must show at once and not just after the next simulation.
 * Two small private types stand in as a contact hook and as a replacement world.
 */
namespace Spindrop.Engine.Tests.Physics;

public class WorldTests
{
    /// <summary>
    /// A step lasts 0.02 s, so at speed 150 the ball moves 3 units a step and goes from x = -2 to x
    /// = 1. It is never inside the thin gate at the end of a step, so comparing end positions alone
    /// would miss the crossing.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(150f)]
    public void A_trigger_crossed_fast_reports_one_enter_and_one_exit_on_both_sides(float speed)
    {
        using var host = new HeadlessHost();
        var gate = host.StaticBox(Vector3.Zero, new Vector3(0.2f, 3, 3), "Gate");
        gate.IsTrigger = true;
        var gateLog = gate.SceneObject.AddComponent<ContactLog>();
        var bullet = host.Ball(new Vector3(-5, 0, 0), radius: 0.1f);
        bullet.UseGravity = false;
        bullet.Velocity = new Vector3(speed, 0, 0);
        var log = bullet.Add<ContactLog>();
        host.Step(30);

        // Stays are filtered out because their number depends on how many steps end inside the
        // gate; the enter and exit do not.
        Assert.Equal(["enter", "exit"], log.Triggers.Where(t => t.Kind != "stay").Select(t => t.Kind));
        Assert.All(log.Triggers, t => Assert.Same(gate, t.Other));
        Assert.Equal(["enter", "exit"], gateLog.Triggers.Where(t => t.Kind != "stay").Select(t => t.Kind));
        // A trigger pushes nothing.
        Assert.Equal(speed, bullet.Velocity.X, 3);
        Assert.Empty(log.Contacts);
    }

    [Fact]
    public void A_body_inside_a_trigger_hears_stay_every_step_until_it_leaves()
    {
        using var host = new HeadlessHost();
        var zone = host.StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Zone");
        zone.IsTrigger = true;
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = host.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.Add<ContactLog>();
        host.Step(10);
        Assert.Equal("enter", log.Triggers[0].Kind);
        // Ten steps give one enter and then nine stays, so the first step must not report both.
        Assert.Equal(9, log.Triggers.Count(t => t.Kind == "stay"));
        // The zone ends at x = 2 and the ball now starts at 7.5, so the overlap is surely over.
        // Two steps follow to show that the exit is not repeated.
        ball.Transform.Position = new Vector3(8, 0.5f, 0);
        host.Step(2);
        Assert.Equal("exit", log.Triggers[^1].Kind);
        Assert.Single(log.Triggers, t => t.Kind == "exit");
    }

    [Fact]
    public void Moving_pairs_are_still_found_in_sweep_order_when_a_collider_has_no_valid_bounds()
    {
        using var host = new HeadlessHost();
        // Without gravity the balls stand still, so the contact depends on the pair search and not
        // on motion.
        host.World().Gravity = Vector3.Zero;
        // Made out of x order, so a sweep left in list order would stop at D before it reaches B.
        var c = host.Ball(new Vector3(11, 0, 0), name: "C");
        host.Ball(new Vector3(30, 0, 0), name: "D");
        var b = host.Ball(new Vector3(10, 0, 0), name: "B");
        var broken = host.Ball(new Vector3(-20, 0, 0), name: "Broken");
        var log = b.Add<ContactLog>();
        host.Step(1);
        // Bounds that a body standing still keeps into the next pair search: its sweep key cannot be packed.
        broken.SceneObject.GetComponent<SphereCollider>()!.Proxy!.Aabb = new Bounds(new Vector3(float.NaN), Vector3.One);
        host.Step(1);

        // B and C just touch, with centres 1 apart and radii of 0.5. A pair lost in the second
        // step would leave out the "continue".
        Assert.Equal(["begin", "continue"], log.Contacts.Select(e => e.Kind));
        Assert.All(log.Contacts, e => Assert.Same(c.SceneObject, e.Contact.Other));
    }

    [Fact]
    public void The_layer_switch_stops_collisions_between_those_two_layers_only()
    {
        using var host = new HeadlessHost();
        var world = host.World();
        var floor = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        floor.SceneObject.Layer = 9;
        var ghost = host.Ball(new Vector3(-2, 2, 0), name: "Ghost");
        ghost.SceneObject.Layer = 8;
        var solid = host.Ball(new Vector3(2, 2, 0), name: "Solid");
        // The shelf shares layer 8 with the friend and has its top at 0, level with the floor. The
        // floor no longer stops layer 8, so the shelf alone can hold the friend up.
        var shelf = host.StaticBox(new Vector3(-6, -0.5f, 0), new Vector3(2, 1, 2), "Shelf");
        shelf.SceneObject.Layer = 8;
        var friend = host.Ball(new Vector3(-6, 2, 0), name: "Friend");
        friend.SceneObject.Layer = 8;

        world.SetLayerCollision(8, 9, false);
        // Set as (8, 9) and read as (9, 8): the switch has to hold in either order.
        Assert.False(world.GetLayerCollision(9, 8));
        Assert.True(world.GetLayerCollision(8, 8));
        host.Step(60);

        // The ghost falls through the floor, the other layer lands, and layer 8 still meets layer 8.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
        Assert.Equal(0.5f, friend.Transform.Position.Y, 1);

        // Switching back at run time: a new ghost lands again.
        world.SetLayerCollision(8, 9, true);
        var late = host.Ball(new Vector3(5, 1, 5), name: "Late");
        late.SceneObject.Layer = 8;
        host.Step(60);
        Assert.Equal(0.5f, late.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Each row pairs a text the error message must contain with the call to refuse. Zero mass and
    /// a negative size are finite, but they are refused too. Case matters: "Radius" is the
    /// collider's property, "radius" the query's argument.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>> BadInputs => new()
    {
        { "force", h => h.Ball(Vector3.Zero).AddForce(new Vector3(float.NaN, 0, 0)) },
        { "torque", h => h.Ball(Vector3.Zero).AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse) },
        { "Velocity", h => h.Ball(Vector3.Zero).Velocity = new Vector3(0, 0, float.NegativeInfinity) },
        { "AngularVelocity", h => h.Ball(Vector3.Zero).AngularVelocity = new Vector3(float.NaN) },
        { "Mass", h => h.Ball(Vector3.Zero).Mass = float.NaN },
        { "Mass", h => h.Ball(Vector3.Zero).Mass = 0f },
        { "CenterOfMass", h => h.Ball(Vector3.Zero).CenterOfMass = new Vector3(float.NaN) },
        { "Size", h => h.StaticBox(Vector3.Zero, new Vector3(1, float.NaN, 1)) },
        { "Size", h => h.StaticBox(Vector3.Zero, new Vector3(1, -1, 1)) },
        { "Radius", h => h.Ball(Vector3.Zero, radius: float.PositiveInfinity) },
        { "Points", h => new SceneObject(h.Scene, "Hull").AddComponent<ConvexCollider>().Points = [new Vector3(float.NaN, 0, 0)] },
        { "Gravity", h => h.World().Gravity = new Vector3(0, float.NaN, 0) },
        { "radius", h => h.World().OverlapSphere(Vector3.Zero, float.NaN) },
        { "position", h => h.Ball(Vector3.Zero).MovePosition(new Vector3(float.NaN)) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Non_finite_input_is_refused_naming_the_value(string name, Action<HeadlessHost> act)
    {
        using var host = new HeadlessHost();
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException. The Message of
        // an ArgumentException includes its parameter name, so that name can satisfy the check
        // below.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(host));
        Assert.Contains(name, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// No step runs here: the bounds and the query must follow from the transform and the box
    /// settings alone.
    /// </summary>
    [Fact]
    public void Bounds_are_valid_as_soon_as_a_collider_is_set_up()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(host.Scene, "Wall");
        o.Transform.Position = new Vector3(10, 0, 5);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 1, 10);
        box.Center = new Vector3(0, -0.5f, 0);

        var b = box.Bounds;
        // The local centre (0, -0.5, 0) lies on the turning axis, so scale and rotation leave it
        // alone and only the position (10, 0, 5) is added.
        Assert.Equal(new Vector3(10, -0.5f, 5), b.Center);
        // Turned 90° about y: the scaled x (20) now lies along z.
        Assert.Equal(10f, b.Size.X, 4);
        Assert.Equal(1f, b.Size.Y, 4);
        Assert.Equal(20f, b.Size.Z, 4);
        // The turned box reaches from z = -5 to 15 and holds the sphere at z = 14. Without the
        // turn it would end at z = 10 and be missed.
        Assert.Same(box, Assert.Single(host.World().OverlapSphere(new Vector3(10, 0, 14), 0.5f)));
    }

    [Fact]
    public void Colliders_leave_the_world_when_disabled_or_destroyed_and_moved_statics_move()
    {
        using var host = new HeadlessHost();
        var world = host.World();
        var floor = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        var ball = host.Ball(new Vector3(0, 0.5f, 0));
        host.Step(5);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);

        floor.Enabled = false;
        // Asked before the next step: disabling must take the collider out of queries at once.
        Assert.DoesNotContain(floor, world.OverlapSphere(Vector3.Zero, 1f));
        host.Step(15);
        Assert.True(ball.Transform.Position.Y < 0.4f);

        // Back on, moved by a script to catch the ball lower down.
        floor.Enabled = true;
        floor.Transform.Position = new Vector3(0, -3f, 0);
        host.Step(60);
        // The floor's top is now at -3 + 0.5 = -2.5, and the ball's radius of 0.5 puts its centre
        // at -2.
        Assert.Equal(-2.0f, ball.Transform.Position.Y, 1);

        host.Scene.Destroy(floor.SceneObject);
        host.Step(20);
        Assert.True(ball.Transform.Position.Y < -2.5f);
        // Only the ball's collider is left. A floor entered twice when it was switched back on
        // would show up in this count.
        Assert.Equal(1, world.ColliderCount);
    }

    [Fact]
    public void A_static_made_and_then_moved_is_found_and_felt_only_where_it_was_moved()
    {
        using var host = new HeadlessHost();
        var world = host.World();
        // Content is made at its template's pose and moved into place before any step, many at the same spot.
        var tiles = Enumerable.Range(0, 50).Select(i => host.StaticBox(Vector3.Zero, new Vector3(1, 1, 1), $"Tile{i}")).ToList();
        for (var i = 0; i < tiles.Count; i++)
            tiles[i].Transform.Position = new Vector3(i * 1f, -0.5f, 20f);

        // No step has run yet, so the query itself must see the moves. Stale bounds would return
        // all fifty tiles here.
        Assert.Empty(world.OverlapSphere(Vector3.Zero, 0.4f));
        // Tile 7 covers x from 6.5 to 7.5 and the sphere 6.7 to 7.3, so neither neighbour is
        // touched.
        Assert.Same(tiles[7], Assert.Single(world.OverlapSphere(new Vector3(7, -0.5f, 20f), 0.3f)));
        var ball = host.Ball(new Vector3(3, 0.5f, 20f));
        host.Step(20);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_static_moves_with_its_parent_and_a_second_move_before_the_step_still_counts()
    {
        using var host = new HeadlessHost();
        var world = host.World();
        var parent = new SceneObject(host.Scene, "Layer");
        var tile = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Tile");
        // The parent still sits at the origin, so the tile keeps its place in the world.
        tile.Transform.SetParent(parent.Transform);
        host.Step(2);
        Assert.Same(tile, Assert.Single(world.OverlapSphere(new Vector3(0, -0.5f, 0), 0.3f)));

        // Only the parent moves, twice between two steps; the tile is felt where the last move put it.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Position = new Vector3(20, 0, 0);
        Assert.Same(tile, Assert.Single(world.OverlapSphere(new Vector3(20, -0.5f, 0), 0.3f)));
        var ball = host.Ball(new Vector3(20, 0.5f, 0));
        host.Step(20);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // Both the first place and the one passed through at x = 10 must be empty, so no old entry
        // may remain from either move.
        Assert.Empty(world.OverlapSphere(new Vector3(0, -0.5f, 0), 0.3f));
        Assert.Empty(world.OverlapSphere(new Vector3(10, -0.5f, 0), 0.3f));

        // And again after that step: each move is heard, not just the first.
        parent.Transform.Position = new Vector3(20, -3, 0);
        host.Step(60);
        // The tile's centre goes to -3.5 and its top to -3, so the ball comes to rest at -2.5.
        Assert.Equal(-2.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Removing_a_body_leaves_its_collider_as_static_and_a_removed_collider_ends_its_contact()
    {
        using var host = new HeadlessHost();
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        var ball = host.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.Add<ContactLog>();
        host.Step(3);
        // This destroys the body component alone; the scene object stays with its collider and its
        // log, which is why the collider is looked up through the log.
        host.Scene.Destroy(ball);
        host.Step(3);
        var col = log.SceneObject.GetComponent<SphereCollider>()!;
        Assert.Null(col.AttachedRigidBody);
        // A body dropped on it lands: it is a static collider now.
        var other = host.Ball(new Vector3(0, 3, 0), radius: 0.25f);
        host.Step(60);
        // The fixed ball's top is at 1, plus the radius of 0.25. The drop is straight above its
        // centre, so the second ball balances and does not roll off.
        Assert.Equal(1.25f, other.Transform.Position.Y, 1);
        // The one end is the first ball's contact with the floor, closed when its body went away.
        Assert.Equal(1, log.Count("end"));

        // Now the reverse: the collider goes and the body stays, so it keeps falling with nothing
        // to land on.
        host.Scene.Destroy(other.GetComponent<SphereCollider>());
        host.Step(20);
        Assert.True(other.Transform.Position.Y < 0.8f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var host = new HeadlessHost();
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10), "Floor");
        var pusher = new SceneObject(host.Scene, "Pusher");
        pusher.Transform.Position = new Vector3(-2, 1, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 2);
        var kin = pusher.AddComponent<RigidBody>();
        kin.IsKinematic = true;
        var ball = host.Ball(new Vector3(0, 0.5f, 0));
        for (var i = 0; i < 50; i++)
        {
            // The target is counted from where the last step left the pusher, so it has to be set
            // again before each step.
            kin.MovePosition(pusher.Transform.Position + new Vector3(0.1f, 0, 0));
            host.Step();
        }
        // Fifty moves of 0.1 carry the pusher from -2 to exactly 3; the ball in its way must not
        // slow it.
        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 3.5, so a ball left behind or passed through would be
        // found well below 3.4.
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball at {ball.Transform.Position}");
        // Gravity and the contact with the floor must not shift a kinematic body.
        Assert.Equal(1f, pusher.Transform.Position.Y, 4);
    }

    [Fact]
    public void Force_modes_scale_by_mass_and_step_as_documented()
    {
        using var host = new HeadlessHost();
        host.World().Gravity = Vector3.Zero;
        // The balls start 3 apart and the later ones end up faster, so they draw apart and no
        // contact disturbs the speeds.
        var bodies = new[] { ForceMode.Force, ForceMode.Acceleration, ForceMode.Impulse, ForceMode.VelocityChange }
            .Select((m, i) => (Mode: m, Body: host.Ball(new Vector3(i * 3, 0, 0), mass: 2f))).ToList();
        foreach (var (mode, body) in bodies)
            body.AddForce(new Vector3(10, 0, 0), mode);
        host.Step();
        var v = bodies.Select(b => b.Body.Velocity.X).ToArray();
        // With mass 2 and a push of 10 the four modes give 0.1, 0.2, 5 and 10: the first two are
        // multiplied by the step time, and Force and Impulse are divided by the mass.
        Assert.Equal(10f / 2f * 0.02f, v[0], 4);
        Assert.Equal(10f * 0.02f, v[1], 4);
        Assert.Equal(10f / 2f, v[2], 4);
        Assert.Equal(10f, v[3], 4);
        // Forces last one step only.
        host.Step();
        Assert.Equal(v[0], bodies[0].Body.Velocity.X, 5);

        var spinner = host.Ball(new Vector3(0, 10, 0), radius: 0.5f, mass: 2f);
        // An impulse acts at once, so the spin is read without a step: 1 / 0.2 = 5.
        spinner.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        // Solid sphere: I = 2/5 m r² = 0.2.
        Assert.Equal(5f, spinner.AngularVelocity.Y, 3);
    }

    [Fact]
    public void OverlapSphere_honours_the_layer_mask_and_Raycast_finds_the_nearest_hit()
    {
        using var host = new HeadlessHost();
        var world = host.World();
        var near = host.StaticBox(new Vector3(5, 0, 0), Vector3.One, "Near");
        var far = host.StaticBox(new Vector3(9, 0, 0), new Vector3(1, 4, 4), "Far");
        far.SceneObject.Layer = 3;
        var ball = host.Ball(new Vector3(5, 3, 0), radius: 0.5f);
        ball.UseGravity = false;
        ball.SceneObject.Layer = 3;

        // The sphere spans y from 0.4 to 2.6, so it just reaches Near's top at 0.5 and the ball's
        // underside at 2.5. Comparing lists also fixes the order, here that of creation.
        Assert.Equal([near, ball.GetComponent<SphereCollider>()!], world.OverlapSphere(new Vector3(5, 1.5f, 0), 1.1f));
        Assert.Equal([near], world.OverlapSphere(new Vector3(5, 1.5f, 0), 1.1f, 1 << 0));
        // Raised to 1.7, the sphere ends at 0.6 and clears Near; the ball is still in reach but
        // its layer is masked out.
        Assert.Empty(world.OverlapSphere(new Vector3(5, 1.7f, 0), 1.1f, 1 << 0));
        // The sphere reaches both boxes, from x = 5.4 to 8.6, so the mask alone leaves Near out.
        Assert.Equal([far], world.OverlapSphere(new Vector3(7, 0, 0), 1.6f, 1 << 3));

        Assert.True(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        // The mask must let the ray pass through Near, which is closer but on layer 0.
        Assert.True(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out hit, 100f, 1 << 3));
        Assert.Same(far, hit.Collider);
        Assert.True(world.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Equal(6.5f, hit.Distance, 3);
        // Near's face is 4.5 away, beyond the limit of 4.
        Assert.False(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out _, 4f));
        Assert.False(world.Raycast(new Vector3(0, 0, 0), -Vector3.UnitX, out _));
    }

    [Fact]
    public void A_new_world_on_the_host_takes_over_the_scene_and_long_rays_stay_exact()
    {
        using var host = new HeadlessHost();
        host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        var far = host.StaticBox(new Vector3(0, 0, 900), Vector3.One, "Far");
        var ball = host.Ball(new Vector3(0, 2, 0));
        var fresh = new PhysicsWorld(host.Scene);
        host.Physics = fresh;
        // Counted before any step: the new world must take in what the scene already holds when it
        // is assigned.
        Assert.Equal(3, fresh.ColliderCount);
        Assert.Equal(1, fresh.BodyCount);
        host.Step(60);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        Assert.True(fresh.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.Collider);
        // Far's front face is at z = 899.5 and the ray starts at 5.
        Assert.Equal(894.5f, hit.Distance, 2);
        // This ray runs beside the floor, which ends at x = 2, and above its top, so it has to end
        // without a hit.
        Assert.False(fresh.Raycast(new Vector3(3, 0.5f, 5), -Vector3.UnitZ, out _));
        Assert.False(fresh.Raycast(new Vector3(0, 50, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void Hooks_run_after_the_step_and_may_destroy_what_they_touch()
    {
        using var host = new HeadlessHost();
        var glass = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Glass");
        var ball = host.Ball(new Vector3(0, 2, 0));
        var breaker = ball.Add<BreakOnTouch>();
        host.Step(50);
        Assert.True(glass.SceneObject.IsDestroyed);
        // The glass is gone after the first touch, so a second call would mean a contact was
        // reported with a destroyed object.
        Assert.Equal(1, breaker.Calls);
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    private sealed class BreakOnTouch : Component
    {
        public int Calls;

        protected internal override void OnContactBegin(Contact contact)
        {
            Calls++;
            // The upward impulse must already be known here, so the hook has to run after contacts
            // are solved.
            Assert.True(contact.Impulse.Y > 0f);
            Scene.Destroy(contact.Other);
        }
    }

    [Fact]
    public void Another_world_on_the_host_hears_every_collider_and_body_join_and_leave()
    {
        using var host = new HeadlessHost();
        var recording = new JoinLog();
        // Assigned while the scene is empty, so the log holds nothing but what the test does next.
        host.Physics = recording;
        var box = host.StaticBox(Vector3.Zero, Vector3.One);
        var ball = host.Ball(new Vector3(0, 3, 0));
        ball.SceneObject.SetActive(false);
        box.Enabled = false;

        // Deactivating the ball's object takes out both its collider and its body, collider first,
        // as when they joined.
        Assert.Equal(["+collider Box", "+collider Ball", "+body Ball", "-collider Ball", "-body Ball", "-collider Box"], recording.Log);
    }

    /// <summary>
    /// Writes down joins and leaves in call order. The two step methods do nothing, as the test
    /// never steps the host.
    /// </summary>
    private sealed class JoinLog : IPhysicsWorld
    {
        public readonly List<string> Log = [];

        public void AddCollider(Collider collider) => Log.Add($"+collider {collider.SceneObject.Name}");

        public void RemoveCollider(Collider collider) => Log.Add($"-collider {collider.SceneObject.Name}");

        public void AddBody(RigidBody body) => Log.Add($"+body {body.SceneObject.Name}");

        public void RemoveBody(RigidBody body) => Log.Add($"-body {body.SceneObject.Name}");

        public void Simulate(float dt) { }

        public void DispatchCallbacks() { }
    }
}
