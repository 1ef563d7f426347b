/*
 * Breaks glass panes made from one fixture template and checks the splinters VQ_GlassBreak cuts
 * from them. Pane places a pane, applies a test's settings and steps a frame; breakWindow then
 * returns the splinters, cut at that moment or already in that first frame when preCalculate is
 * set. Host.Step moves time on at 50 steps a second, so the timer tests count steps. Throw takes
 * another way in: a ball hits the pane in the physics world, and the breakingHealth of the pane's
 * VQ_Item shows how much the knock cost.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Glass;

public class GlassBreakTests : GameTest
{
    public GlassBreakTests()
        : base(seed: 3, contentRoot: FixtureContent)
    {
        VQGlbOptions.isAudioPlay = true;
        VQGlbOptions.AudioVol = 1f;
    }

    private VQ_GlassBreak Pane(Vector3 at, Vector3? euler = null, Action<VQ_GlassBreak>? configure = null)
    {
        var template = Host.Resources.Load<ObjectTemplate>("Prefabs/Pane")!;
        var obj = template.Instantiate(Host.Scene, at, Rotation.Euler(euler ?? Vector3.Zero));
        var glass = obj.GetComponent<VQ_GlassBreak>()!;
        // Must run before the step below: the first frame already cuts the splinters when
        // preCalculate is set, with the settings it finds then.
        configure?.Invoke(glass);
        Host.Step();
        return glass;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(3, 2)]
    public void A_pane_is_cut_into_a_jittered_grid_and_two_splinters_per_cell(int partsX, int partsY)
    {
        var glass = Pane(new Vector3(0, 2, 0), configure: g =>
        {
            g.partsX = partsX;
            g.partsY = partsY;
        });
        var splinters = glass.breakWindow();

        // Points are one more than parts on both axes: 3 by 2 parts give 4 * 3 = 12 points and 2 *
        // 3 * 2 = 12 splinters.
        Assert.Equal((partsX + 1) * (partsY + 1), glass.vertices.Length);
        Assert.Equal(2 * partsX * partsY, splinters.Length);
        var w = partsX + 1;
        for (var i = 0; i <= partsY; i++)
        {
            for (var j = 0; j <= partsX; j++)
            {
                // Every point, the border ones too, moves by up to one whole cell.
                var v = glass.vertices[j + (i * w)];
                // The even grid runs from -0.5 to 0.5, and the jitter is counted from there: with
                // 10 parts, point 3 rests at -0.2 and may lie from -0.3 to -0.1. The 1e-6 takes up
                // float rounding.
                Assert.InRange(v.X - ((float)j / partsX - 0.5f), -1f / partsX - 1e-6f, 1f / partsX + 1e-6f);
                Assert.InRange(v.Y - ((float)i / partsY - 0.5f), -1f / partsY - 1e-6f, 1f / partsY + 1e-6f);
                Assert.Equal(0f, v.Z);
                Assert.Equal(-Vector3.UnitZ, glass.normals[j + (i * w)]);
            }
        }
        // The first cell's two splinters: lower left, lower right, upper left; then upper left, lower right, upper right.
        var first = splinters[0].GetComponent<MeshFilter>()!.Mesh!;
        // Vertices are relative to the splinter's first point, which is why that one is zero and
        // the object itself has to stand there.
        Assert.Equal([Vector3.Zero, glass.vertices[1] - glass.vertices[0], glass.vertices[w] - glass.vertices[0]], first.Vertices);
        // The same triangle in both windings, so it can be seen from either side.
        Assert.Equal([0, 1, 2, 2, 1, 0], first.Triangles);
        var second = splinters[1].GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(glass.vertices[w + 1] - glass.vertices[w], second.Vertices[2]);
        foreach (var s in splinters)
        {
            Assert.Equal(VQ_GlassBreak.SplinterName, s.Name);
            Assert.Equal(12, s.Layer);
            Assert.Null(s.Transform.Parent);
            Assert.True(VQ_GlassBreak.IsHiddenInHierarchy(s));
            var mesh = s.GetComponent<MeshFilter>()!.Mesh!;
            var box = s.GetComponent<BoxCollider>()!;
            Assert.Equal(mesh.Bounds.Center, box.Center);
            Assert.Equal(0.005f, box.Size.Z);
            // Centroid of the triangle: the first vertex is zero, so the sum of the other two over
            // 3 is enough.
            Assert.Equal((mesh.Vertices[1] + mesh.Vertices[2]) / 3f, s.GetComponent<RigidBody>()!.CenterOfMass);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(37f)]
    public void Splinters_lie_where_their_first_point_lies_on_the_turned_pane(float yaw)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var at = new Vector3(20, -28, 125.5f);
        var glass = Pane(at, new Vector3(0, yaw, 0), g => g.partsX = g.partsY = 3);
        var splinters = glass.breakWindow();

        Assert.DoesNotContain(VQ_GlassBreak.TiltWarning, lines);
        var scale = new Vector3(10, 4, 0.3f);
        var turn = Rotation.Euler(0, yaw, 0);
        // Splinter k starts at grid point: cell (j, i) gives two, the first at its lower left, the second at its upper left.
        for (var k = 0; k < splinters.Length; k++)
        {
            var cell = k / 2;
            var (i, j) = (cell / 3, cell % 3);
            // The 4 is the points per row, 3 parts + 1. Splinter 7 is the odd one of cell 3, so i
            // = 1, j = 0 and a = 0 + 2 * 4 = 8.
            var a = (k % 2 == 0) ? j + (i * 4) : j + ((i + 1) * 4);
            var expected = at + Vector3.Transform(glass.vertices[a] * scale, turn);
            Assert.True(Vector3.Distance(expected, splinters[k].Transform.Position) < 1e-3f, $"splinter {k} at {splinters[k].Transform.Position}, not {expected}");
            Assert.Equal(scale, splinters[k].Transform.LocalScale);
            Assert.True(Rotation.Angle(turn, splinters[k].Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void A_tilted_pane_warns_once_and_its_splinters_stay_on_the_upright_plane_with_the_tilt()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var at = new Vector3(0, 2, 5);
        var glass = Pane(at, new Vector3(10, 0, 0));
        // Five more frames give the warning the chance to come again, so the single line below
        // shows it is given once.
        Host.Step(5);
        var splinters = glass.breakWindow();

        Assert.Single(lines, l => l == VQ_GlassBreak.TiltWarning);
        // On a plane tilted by 10 degrees about X, points above and below the middle would leave
        // at.Z; to four decimals none does, though the rotation checked next carries the tilt.
        Assert.All(splinters, s => Assert.Equal(at.Z, s.Transform.Position.Z, 4));
        Assert.True(Rotation.Angle(Rotation.Euler(10, 0, 0), splinters[0].Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Breaking_hides_the_pane_switches_splinter_collisions_off_and_a_second_break_only_sounds_again()
    {
        var glass = Pane(new Vector3(0, 2, 0));
        var first = glass.breakWindow();
        var world = (PhysicsWorld)PhysicsWorld.Of(Host.Scene);

        Assert.True(glass.isBroken);
        Assert.Equal(200, first.Length);
        // Only the components that show the pane and stop things are taken off; the object stays
        // and holds the audio source.
        Assert.Null(glass.GetComponent<Collider>());
        Assert.Null(glass.GetComponent<MeshRenderer>());
        Assert.Null(glass.GetComponent<MeshFilter>());
        // Splinters share layer 12, and with that pair off they pass through one another while
        // still hitting layer 0.
        Assert.False(world.GetLayerCollision(12, 12));
        Assert.True(world.GetLayerCollision(12, 0));
        // No audio source in the template: the pane got one to sound through.
        var source = glass.GetComponent<AudioSource>()!;
        var sounding = source.OneShotCount;
        Assert.True(sounding >= 1);

        var second = glass.breakWindow();
        Assert.Equal(first, second);
        Assert.Equal(200, Host.Scene.Objects.Count(o => o.Name == VQ_GlassBreak.SplinterName));
        Assert.Equal(sounding + 1, source.OneShotCount);

        VQGlbOptions.isAudioPlay = false;
        glass.breakWindow();
        Assert.Equal(sounding + 1, source.OneShotCount);
    }

    [Fact]
    public void Splinters_take_the_pane_material_unless_one_is_set()
    {
        var own = Pane(new Vector3(0, 2, 0)).breakWindow();
        Assert.Equal("PaneGlass", own[0].GetComponent<MeshRenderer>()!.Materials.Single().Name);

        var shard = new Material { Name = "Shard" };
        var set = Pane(new Vector3(30, 2, 0), configure: g => g.SplinterMaterial = shard).breakWindow();
        Assert.Same(shard, set[0].GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// A time of 0 leaves that timer off: row three keeps its bodies at 1.5 s, row four its
    /// splinters at 2.5 s. When the collider does not go with the physics, it outlives the body and
    /// goes with the splinter.
    /// </summary>
    [Theory]
    // physics time, collider goes with it, splinter time; what is left at 1.5 s and at 2.5 s
    [InlineData(1f, true, 2f, false, false, false)]
    [InlineData(1f, false, 2f, false, true, false)]
    [InlineData(0f, true, 2f, true, true, false)]
    [InlineData(1f, true, 0f, false, false, true)]
    public void Splinter_timers_remove_the_body_the_collider_and_the_splinter(
        float physicsTime, bool colliderToo, float splinterTime, bool bodyAt15, bool colliderAt15, bool splinterAt25)
    {
        var glass = Pane(new Vector3(0, 2, 0), configure: g =>
        {
            g.partsX = g.partsY = 2;
            g.destroyPhysicsTime = physicsTime;
            g.destroyColliderWithPhysics = colliderToo;
            g.destroySplintersTime = splinterTime;
        });
        var splinters = glass.breakWindow();
        var startY = splinters.Average(s => s.Transform.Position.Y);
        // 0.9 s: every splinter still whole and falling.
        Host.Step(45);
        Assert.All(splinters, s => Assert.NotNull(s.GetComponent<RigidBody>()));
        Assert.True(splinters.Average(s => s.Transform.Position.Y) < startY - 1f);

        // 75 steps in all, 1.5 s: past a physics time of 1 s and short of a splinter time of 2 s.
        Host.Step(30);
        Assert.All(splinters, s => Assert.Equal(bodyAt15, s.GetComponent<RigidBody>() is not null));
        Assert.All(splinters, s => Assert.Equal(colliderAt15, s.GetComponent<BoxCollider>() is not null));
        // With its body gone a splinter is no longer moved by physics, so ten steps later it must
        // lie in the same place.
        var lying = splinters[0].Transform.Position;
        Host.Step(10);
        if (!bodyAt15)
            Assert.Equal(lying, splinters[0].Transform.Position);

        Host.Step(40);
        Assert.All(splinters, s => Assert.Equal(splinterAt25, !s.IsDestroyed));
    }

    [Fact]
    public void Prepared_splinters_wait_hidden_under_the_pane_and_go_with_it()
    {
        var glass = Pane(new Vector3(0, 2, 0), configure: g => g.preCalculate = true);
        Assert.True(glass.allreadyCalculated);
        Assert.Equal(200, glass.splinters.Count);
        Assert.False(glass.splinterParent!.ActiveSelf);
        Assert.All(glass.splinters, s => Assert.False(s.ActiveInHierarchy));
        Assert.All(glass.splinters, s => Assert.Same(glass.splinterParent.Transform, s.Transform.Parent));
        // Under the pane they keep the size and place they were made with.
        Assert.All(glass.splinters, s => Assert.True(Vector3.Distance(new Vector3(10, 4, 0.3f), s.Transform.LossyScale) < 1e-4f));
        var before = glass.vertices;

        var splinters = glass.breakWindow();
        // The same array must still be there: a new cut would move the jittered points, and the
        // prepared splinters would not match them.
        Assert.Same(before, glass.vertices);
        Assert.All(splinters, s => Assert.True(s.ActiveInHierarchy));
        Host.Step();
        Assert.NotEqual(Vector3.Zero, splinters[0].GetComponent<RigidBody>()!.AngularVelocity);

        Host.Scene.Destroy(glass.SceneObject);
        Host.Step();
        Assert.All(splinters, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void Prepared_splinters_whose_timers_ran_out_are_made_afresh_at_the_break()
    {
        var glass = Pane(new Vector3(0, 2, 0), configure: g =>
        {
            g.preCalculate = true;
            g.destroySplintersTime = 1f;
        });
        // 60 steps are 1.2 s, past the 1 s timer, which runs for hidden splinters too.
        Host.Step(60);
        Assert.All(glass.splinters, s => Assert.True(s.IsDestroyed));

        var splinters = glass.breakWindow();
        // The break has to notice that its prepared set is destroyed and make 200 new splinters,
        // instead of handing back dead objects.
        Assert.Equal(200, splinters.Length);
        Assert.All(splinters, s => Assert.True(s.ActiveInHierarchy));
    }

    /// <summary>A ball with a projectile's companion thrown at a pane on the real physics world.</summary>
    private (VQ_Item Item, VQ_GlassBreak Glass) Throw(float speed, float x)
    {
        var glass = Pane(new Vector3(x, 2, 5));
        var ball = new SceneObject(Host.Scene, "Ball");
        ball.Transform.Position = new Vector3(x, 2, 1);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<RigidBody>();
        // Without gravity the ball flies level from z 1 to the pane at z 5, so its speed alone
        // decides how hard it hits.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, speed);
        ball.AddComponent<VQ_ItemBullet>();
        // The loop below compares against 12, the health the fixture pane starts with; another
        // starting value would end the wait at once, before the ball arrives.
        var item = glass.GetComponent<VQ_Item>()!;
        // Until the first knock lands, and a few steps more; the clink of a knock is still ringing then.
        for (var step = 0; step < 400 && item.breakingHealth == 12f; step++)
            Host.Step();
        Host.Step(3);
        return (item, glass);
    }

    [Fact]
    public void A_hard_hit_breaks_a_pane_and_a_soft_one_leaves_it_standing_with_a_clink()
    {
        var (hardItem, hard) = Throw(20f, 0f);
        Assert.True(hard.isBroken);
        Assert.Equal(0f, hardItem.breakingHealth);
        Assert.Equal(200, hard.splinters.Count);

        var (softItem, soft) = Throw(3f, 40f);
        Assert.False(soft.isBroken);
        // The knock must cost at least half a point of the 12, but no more than half of the whole.
        Assert.InRange(softItem.breakingHealth, 6f, 11.5f);
        Assert.NotNull(soft.GetComponent<Collider>());
        Assert.True(soft.GetComponent<AudioSource>() is { OneShotCount: > 0 });
    }
}
