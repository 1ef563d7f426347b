/*
 * Checks what DrawList.Build collects from a scene: which renderers survive culling, how they are
 * grouped into batches or merged, in what order they come, and whether later changes show. Each
 * test fills the scene of its own headless host through RenderFixtures, steps the host so
 * frame-end work such as destruction is done, then builds the list from the scene's RenderWorld, a
 * camera and an aspect ratio. Results are read from Stats, Opaque and Transparent. Some tests
 * build repeatedly with one DrawList, because what it keeps between builds is then the thing under
 * test.
 */
namespace Spindrop.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, true)] // straight ahead
    [InlineData(0f, 0f, -20f, false)] // behind
    [InlineData(200f, 0f, 20f, false)] // far off to the right
    [InlineData(-200f, 0f, 20f, false)] // far off to the left
    [InlineData(0f, 0f, 600f, false)] // beyond the far plane
    [InlineData(12f, 0f, 20f, true)] // inside the right edge of a 60° view at 16:9
    [InlineData(0f, 0f, 0.1f, true)] // straddles the near plane
    public void Renderers_outside_the_view_are_culled(float x, float y, float z, bool drawn)
    {
        using var host = new HeadlessHost();
        RenderFixtures.Camera(host.Scene);
        RenderFixtures.Put(host.Scene, PrimitiveMeshes.Box(), new Material(), new Vector3(x, y, z));
        host.Step();
        var list = new DrawList();

        // The aspect ratio decides the side cases. If 60° is the vertical angle, half the view's
        // width at depth 20 is 20 × tan 30° × 16/9, about 20.5, so x = 12 is inside and x = 200
        // far outside.
        list.Build(RenderWorld.Of(host.Scene), RenderWorld.Of(host.Scene).MainCamera!, 16f / 9f);

        // Both numbers are checked, so a culled renderer must be missing from the count and must
        // not leave an empty batch behind either.
        Assert.Equal(drawn ? 1 : 0, list.Stats.Visible);
        Assert.Equal(drawn ? 1 : 0, list.Opaque.Count);
    }

    /// <summary>
    /// Both boxes stand straight ahead, so only distance can separate them: with the fog ending at
    /// 100, the one at 90 stays and the one at 150 is culled.
    /// </summary>
    [Fact]
    public void Fog_end_limits_how_far_anything_is_drawn()
    {
        using var host = new HeadlessHost();
        var cam = RenderFixtures.Camera(host.Scene);
        cam.Fog = true;
        cam.FogStart = 50f;
        cam.FogEnd = 100f;
        RenderFixtures.Put(host.Scene, PrimitiveMeshes.Box(), new Material(), new Vector3(0f, 0f, 90f));
        RenderFixtures.Put(host.Scene, PrimitiveMeshes.Box(), new Material(), new Vector3(0f, 0f, 150f));
        host.Step();
        var list = new DrawList();

        list.Build(RenderWorld.Of(host.Scene), cam, 1f);

        Assert.Equal(1, list.Stats.Visible);
        Assert.Equal(1, list.Stats.Culled);
    }

    [Fact]
    public void Equal_materials_batch_together_even_as_separate_copies_and_other_looks_get_their_own_batch()
    {
        using var host = new HeadlessHost();
        RenderFixtures.Camera(host.Scene);
        var box = PrimitiveMeshes.Box();
        var blue = new Material { Color = new Color(0f, 0f, 1f) };
        // A 10 by 10 grid with x and y from -5 to 4, all at depth 40. Each box gets its own clone
        // of the material, so the batch can only form by comparing material values, not
        // references.
        for (var i = 0; i < 100; i++)
            RenderFixtures.Put(host.Scene, box, blue.Clone(), new Vector3((i % 10) - 5f, (i / 10) - 5f, 40f));
        // Added last but nearest, 30 against 40, so insertion order and depth order differ and the
        // last assertion can tell them apart.
        RenderFixtures.Put(host.Scene, box, new Material { Color = new Color(1f, 0f, 0f) }, new Vector3(0f, 0f, 30f));
        host.Step();
        var list = new DrawList();

        list.Build(RenderWorld.Of(host.Scene), RenderWorld.Of(host.Scene).MainCamera!, 1f);

        // A hundred clones on one mesh count as a single pair of mesh and material; the red box
        // makes the second.
        Assert.Equal(2, list.Stats.VisiblePairs);
        Assert.Equal(2, list.Opaque.Count);
        Assert.Equal(100, list.Opaque.Single(b => b.Material.Color.B == 1f).Transforms.Count);
        // Nearest batch first, so depth testing rejects what it hides.
        Assert.Equal(1f, list.Opaque[0].Material.Color.R);
    }

    /// <summary>
    /// Each call to Triangle supplies a mesh for one renderer while the material is shared. That is
    /// why ten pairs are counted below although only one batch comes out.
    /// </summary>
    [Fact]
    public void Small_meshes_of_one_material_are_merged_into_one_draw_in_world_space()
    {
        using var host = new HeadlessHost();
        RenderFixtures.Camera(host.Scene);
        var shard = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        for (var i = 0; i < 10; i++)
            RenderFixtures.Put(host.Scene, RenderFixtures.Triangle(), shard, new Vector3(i, 0f, 20f));
        host.Step();
        var list = new DrawList();

        list.Build(RenderWorld.Of(host.Scene), RenderWorld.Of(host.Scene).MainCamera!, 1f);

        var batch = Assert.Single(list.Opaque);
        Assert.True(batch.IsMerged);
        Assert.Equal(10, list.Stats.VisiblePairs);
        var positions = new List<Vector3>();
        // Each of the ten triangles contributes 6 to the returned count, 10 × 6 = 60.
        Assert.Equal(60, batch.WriteMerged(positions, [], []));
        // The last triangle stands at (9, 0, 20). Its local corners (0, 0, 0) and (1, 0, 0) must
        // come out as x = 9 and x = 10, which shows the positions were moved into world space
        // before merging.
        Assert.Contains(new Vector3(9f, 0f, 20f), positions);
        Assert.Contains(new Vector3(10f, 0f, 20f), positions);
    }

    /// <summary>
    /// Blending depends on order, so only neighbours in the sorted sequence may share a draw. By
    /// depth the boxes run glass 35, glass 30, smoke 20, glass 10, which gives three batches;
    /// joining the last glass box to the first two would draw it before the smoke it stands in
    /// front of.
    /// </summary>
    [Fact]
    public void Transparent_objects_come_back_to_front_and_runs_of_one_look_share_a_draw()
    {
        using var host = new HeadlessHost();
        RenderFixtures.Camera(host.Scene);
        var box = PrimitiveMeshes.Box();
        var glass = new Material { Color = new Color(0.5f, 0.8f, 1f, 0.3f), Transparent = true };
        var smoke = new Material { Color = new Color(0.2f, 0.2f, 0.2f, 0.5f), Transparent = true };
        RenderFixtures.Put(host.Scene, box, glass, new Vector3(0f, 0f, 10f));
        RenderFixtures.Put(host.Scene, box, glass, new Vector3(0f, 0f, 30f));
        RenderFixtures.Put(host.Scene, box, smoke, new Vector3(0f, 0f, 20f));
        RenderFixtures.Put(host.Scene, box, glass, new Vector3(1f, 0f, 35f));
        host.Step();
        var list = new DrawList();

        list.Build(RenderWorld.Of(host.Scene), RenderWorld.Of(host.Scene).MainCamera!, 1f);

        Assert.Empty(list.Opaque);
        var order = list.Transparent.Select(b => (b.Material.Transparent, b.Material.Color.A, b.Transforms.Select(t => t.Translation.Z).ToArray())).ToList();
        Assert.Equal(3, order.Count);
        // Order holds inside a batch too: the farther instance comes first.
        Assert.Equal([35f, 30f], order[0].Item3);
        Assert.Equal([20f], order[1].Item3);
        Assert.Equal([10f], order[2].Item3);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_are_not_drawn_and_moved_ones_follow()
    {
        using var host = new HeadlessHost();
        var cam = RenderFixtures.Camera(host.Scene);
        var box = PrimitiveMeshes.Box();
        var a = RenderFixtures.Put(host.Scene, box, new Material(), new Vector3(0f, 0f, 20f));
        var b = RenderFixtures.Put(host.Scene, box, new Material(), new Vector3(1f, 0f, 20f));
        var c = RenderFixtures.Put(host.Scene, box, new Material(), new Vector3(2f, 0f, 20f));
        var d = RenderFixtures.Put(host.Scene, box, new Material(), new Vector3(0f, 0f, -20f));
        // All four are in the scene for a whole frame before anything changes, so the second build
        // state must come from updates and not from a first registration.
        host.Step();
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // Destruction takes effect at the end of a frame, so the step below is needed before this
        // renderer is really gone.
        host.Scene.Destroy(c.SceneObject);
        // It began behind the camera, so it can only be drawn if its new position is used.
        d.Transform.Position = new Vector3(0f, 0f, 25f);
        host.Step();
        var list = new DrawList();

        list.Build(RenderWorld.Of(host.Scene), cam, 1f);

        // The other three are not merely culled; they no longer count as renderers at all.
        Assert.Equal(1, list.Stats.Renderers);
        var batch = Assert.Single(list.Opaque);
        // One small box is merged rather than instanced; either way it stands where it was moved to.
        Assert.Equal(25f, Assert.Single(batch.Parts).Transform.Translation.Z);
    }

    [Fact]
    public void Meshes_with_nothing_to_draw_or_broken_indices_are_skipped_or_drawn_without_failing()
    {
        using var host = new HeadlessHost();
        RenderFixtures.Camera(host.Scene);
        // Three indices but no vertices: nothing can be drawn from it.
        var empty = new Mesh { Triangles = [0, 1, 2] };
        // Broken in three ways: 7 is past the last vertex, -1 is negative, and four indices do not
        // divide into whole triangles.
        var broken = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 7, -1, 2] };
        RenderFixtures.Put(host.Scene, empty, new Material(), new Vector3(0f, 0f, 10f));
        RenderFixtures.Put(host.Scene, broken, new Material(), new Vector3(0f, 0f, 10f));
        var bare = new SceneObject(host.Scene, "No filter").AddComponent<MeshRenderer>();
        host.Step();
        var list = new DrawList();

        list.Build(RenderWorld.Of(host.Scene), RenderWorld.Of(host.Scene).MainCamera!, 1f);

        // Only the broken mesh counts as visible; the empty mesh and the renderer without a filter
        // are left out.
        Assert.Equal(1, list.Stats.Visible);
        var positions = new List<Vector3>();
        Assert.Equal(3, Assert.Single(list.Opaque).WriteMerged(positions, [], []));
        // Without a mesh to measure, the bounds still have a centre, at the object's own position.
        Assert.Equal(bare.Transform.Position, bare.WorldBounds.Center);
    }

    [Fact]
    public void After_many_short_lived_meshes_are_forgotten_a_lasting_renderer_still_draws_its_own_mesh()
    {
        using var host = new HeadlessHost();
        var cam = RenderFixtures.Camera(host.Scene);
        var lasting = PrimitiveMeshes.Box();
        var stay = RenderFixtures.Put(host.Scene, lasting, new Material(), new Vector3(0f, 0f, 20f));
        // One list serves every wave, since the test is about what it remembers from build to
        // build.
        var list = new DrawList();
        var world = RenderWorld.Of(host.Scene);
        for (var wave = 0; wave < 3; wave++)
        {
            // Splinter-like waves: a hundred one-off meshes each, gone after a frame.
            var shards = Enumerable.Range(0, 100).Select(i => RenderFixtures.Put(host.Scene, RenderFixtures.Triangle(), new Material(), new Vector3(i % 10, 1f, 25f))).ToList();
            host.Step();
            list.Build(world, cam, 1f);
            foreach (var s in shards)
                host.Scene.Destroy(s.SceneObject);
            host.Step();
            // The shards are gone by now, so these builds pass without them and give the list time
            // to drop what it kept for their meshes.
            for (var f = 0; f < 150; f++)
                list.Build(world, cam, 1f);
        }
        stay.Transform.Position = new Vector3(1f, 0f, 22f);

        list.Build(world, cam, 1f);

        // The two nested Single calls demand one batch with one part, so no shard may linger.
        var part = Assert.Single(Assert.Single(list.Opaque).Parts);
        // Compared by reference: a renderer matched to some shard's mesh would fail here even if
        // its position were right.
        Assert.Same(lasting, part.Mesh);
        Assert.Equal(new Vector3(1f, 0f, 22f), part.Transform.Translation);
    }

    // A renderer that stood still answers from what it kept; each of these changes must still show in the next frame.
    [Theory]
    [InlineData("parent moved")]
    [InlineData("object moved")]
    [InlineData("mesh swapped")]
    [InlineData("mesh changed")]
    [InlineData("filter destroyed")]
    [InlineData("disabled and enabled after a move")]
    [InlineData("second renderer moved")]
    public void A_kept_renderer_follows_every_change_of_what_it_draws(string change)
    {
        using var host = new HeadlessHost();
        var cam = RenderFixtures.Camera(host.Scene);
        var parent = new SceneObject(host.Scene, "Parent");
        var r = RenderFixtures.Put(host.Scene, PrimitiveMeshes.Box(), new Material(), new Vector3(0f, 0f, 20f));
        r.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // Both renderers share one object and one filter, so a change to either of those must
        // reach both. That is why the expected count is 2 or 0 and never 1.
        var second = r.SceneObject.AddComponent<MeshRenderer>();
        second.Material = new Material { Color = new Color(1f, 0f, 0f) };
        host.Step();
        var list = new DrawList();
        var world = RenderWorld.Of(host.Scene);
        list.Build(world, cam, 1f);
        // The second build runs on an unchanged scene, so it can answer from what the first one
        // kept; the change below then has something stale to overturn.
        list.Build(world, cam, 1f);
        Assert.Equal(2, list.Stats.Visible);

        var filter = r.GetComponent<MeshFilter>()!;
        var expectedVisible = 2;
        var expectedZ = 20f;
        switch (change)
        {
            case "parent moved":
                // The child's own local position stays as it is; its world depth becomes 20 + 5 =
                // 25.
                parent.Transform.Position = new Vector3(0f, 0f, 5f);
                expectedZ = 25f;
                break;
            case "object moved":
                r.Transform.Position = new Vector3(0f, 0f, -20f);
                expectedVisible = 0;
                break;
            case "mesh swapped":
                filter.Mesh = RenderFixtures.Triangle(3f);
                break;
            case "mesh changed":
                // Moves the mesh instead of the object: around depth 20, vertices shifted by -40
                // end up near -20, behind the camera. MarkChanged follows once the new vertices
                // are in place.
                filter.Mesh!.Vertices = [.. filter.Mesh.Vertices.Select(static v => v - new Vector3(0f, 0f, 40f))];
                filter.Mesh.MarkChanged();
                expectedVisible = 0;
                break;
            case "filter destroyed":
                host.Scene.Destroy(filter);
                expectedVisible = 0;
                break;
            case "disabled and enabled after a move":
                r.Enabled = false;
                // One frame passes while it is switched off, so the move happens while this
                // renderer is out of play. The second renderer stays enabled and must reach 30 as
                // well.
                host.Step();
                r.Transform.Position = new Vector3(0f, 0f, 30f);
                r.Enabled = true;
                expectedZ = 30f;
                break;
            case "second renderer moved":
                r.Transform.Position = new Vector3(0f, 0f, 26f);
                expectedZ = 26f;
                break;
        }
        host.Step();

        list.Build(world, cam, 1f);

        Assert.Equal(expectedVisible, list.Stats.Visible);
        // A batch is either merged, with its transforms in Parts, or instanced, with them in
        // Transforms. Reading both keeps the test independent of which way was chosen.
        var parts = list.Opaque.SelectMany(static b => b.IsMerged ? b.Parts.Select(static p => p.Transform) : b.Transforms).ToList();
        // Assert.All passes on an empty list, so this count is what carries the cases where
        // nothing should be drawn.
        Assert.Equal(expectedVisible, parts.Count);
        Assert.All(parts, m => Assert.Equal(expectedZ, m.Translation.Z, 4));
        if (change == "mesh swapped")
            Assert.All(list.Opaque.SelectMany(static b => b.IsMerged ? b.Parts.Select(static p => p.Mesh) : [b.Mesh!]), m => Assert.Same(filter.Mesh, m));
    }
}
