using Spindrop.Game;

namespace Spindrop.Game.Tests.Generation;

/// <summary>A level laid out, continued or cleared a budget of objects per frame, against the same work done at once.</summary>
public class LevelChangeOverFramesTests : GameTest
{
    public LevelChangeOverFramesTests()
        : base(seed: 11, contentRoot: FixtureContent)
    {
    }

    private VQ_TereinGeneration Start(int storedLevel)
    {
        new SceneObject("Whirl").AddComponent<VQ_PlayerBehaviour>();
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        gen.PrefabNames = TerrainGeneratorTests.Names;
        VQGlbOptions.GameLevel = storedLevel;
        Host.Step();
        // A change runs behind the paused game, as Play and Continue leave it.
        VQGlbOptions.isGamePause = true;
        return gen;
    }

    /// <summary>Frames until the change is done; how many it took.</summary>
    private int StepUntilBuilt(VQ_TereinGeneration gen)
    {
        var frames = 0;
        while (gen.isBuilding)
        {
            Host.Step();
            Assert.InRange(++frames, 1, 10_000);
        }
        return frames;
    }

    /// <summary>Every course object as the layers hold them, in order: layer, template, place and turn.</summary>
    private static List<string> Course(VQ_TereinGeneration gen) =>
        [.. gen.Layers.SelectMany((l, k) => l.gObjs.Select(o => o is null
            ? $"{k} gone"
            : $"{k} {o.Name} {o.Transform.Position} {o.Transform.Rotation}"))];

    /// <summary>Course objects alive in the scene, wherever they are held, less those kept out of play for reuse.</summary>
    private static int LiveItems() => Scene.Current!.FindObjectsOfType<VQ_Item>(includeInactive: true)
        .Count(static i => VQGlbOptions.TerGen?.Pool.holds(i.SceneObject) != true);

    /// <summary>The next level after <paramref name="level"/>, as Play after a victory makes it, from a fixed seed.</summary>
    private void NextLevel(VQ_TereinGeneration gen, int level, int seed)
    {
        Host.Random.Reseed(seed);
        VQGlbOptions.GameLevel = level;
        gen.newLevel();
        gen.genarateLevel();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    public void A_level_made_over_frames_is_the_level_made_at_once(int budget)
    {
        var gen = Start(storedLevel: 9);
        NextLevel(gen, 9, seed: 5);
        var atOnce = Course(gen);
        var drawAfter = Rand.Value;
        var level = (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel, VQGlbOptions.finishLayerHight, string.Join(" ", gen.Layers.Select(l => l.isMake)));

        gen.WorkPerFrame = budget;
        NextLevel(gen, 9, seed: 5);
        // The counters are settled at the call; the old level, the maps and the objects follow frame by frame.
        Assert.True(gen.isBuilding);
        Assert.Empty(gen.Layers);
        Assert.Equal(VQGlbOptions.StartLevelWhirPower, VQGlbOptions.WhirPower);
        var progress = new List<float> { gen.buildProgress };
        while (gen.isBuilding)
        {
            Host.Step();
            progress.Add(gen.buildProgress);
        }

        Assert.True(progress.Count > 3);
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(atOnce, Course(gen));
        // The old level went, the new one stands: no object is left over from either.
        Assert.Equal(gen.Layers.Sum(l => l.gObjs.Count), LiveItems());
        Assert.Equal(level, (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel, VQGlbOptions.finishLayerHight, string.Join(" ", gen.Layers.Select(l => l.isMake))));
        // Making objects draws nothing from the random source: the game's later draws are the same.
        Assert.Equal(drawAfter, Rand.Value);
    }

    [Fact]
    public void Streaming_waits_for_the_change_and_goes_on_from_where_it_left()
    {
        var gen = Start(storedLevel: 9);
        gen.WorkPerFrame = 25;
        VQGlbOptions.CurPlayer!.ChekPoint.numLayer = 1;
        NextLevel(gen, 9, seed: 5);
        while (gen.Layers.Count < 6)
            Host.Step();
        // Layer 4 is within reach of the checkpoint, but the change comes first.
        Assert.False(gen.Layers[4].isMake);
        Assert.Equal(-1, VQGlbOptions.LayerNumCreate);

        StepUntilBuilt(gen);
        Assert.Equal(3, VQGlbOptions.LayerNumCreate);
        for (var i = 0; i < 200 && !gen.Layers[4].isMake; i++)
            Host.Step();
        Assert.Equal(4, VQGlbOptions.LayerNumCreate);
    }

    [Fact]
    public void A_level_left_mid_way_leaves_nothing_half_built()
    {
        var gen = Start(storedLevel: 9);
        gen.WorkPerFrame = 30;
        NextLevel(gen, 9, seed: 5);
        // Past the old level's teardown, into the new level's layers.
        while (gen.Layers.Count == 0 || gen.Layers[0].gObjs.Count == 0)
            Host.Step();
        Assert.True(gen.isBuilding);

        gen.clearLevel(true);
        StepUntilBuilt(gen);

        Assert.Empty(gen.Layers);
        Assert.Equal(0, LiveItems());
        Assert.Equal((-1, -1), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
        // And the level laid out again stands whole.
        gen.genarateLevel();
        StepUntilBuilt(gen);
        Assert.Equal([true, true, true, true, false], gen.Layers.Take(5).Select(l => l.isMake));
        Assert.Equal(gen.Layers.Sum(l => l.gObjs.Count), LiveItems());
    }

    [Fact]
    public void Continue_pressed_again_mid_way_builds_each_layer_once()
    {
        var gen = Start(storedLevel: 25);
        var cp = VQGlbOptions.CurPlayer!.ChekPoint;
        cp.numLayer = 4;
        VQGlbOptions.NumLife = 3;
        gen.WorkPerFrame = 40;

        gen.ResetLevel(true);
        for (var i = 0; i < 30; i++)
            Host.Step();
        Assert.True(gen.isBuilding);
        gen.ResetLevel(true);
        StepUntilBuilt(gen);

        Assert.Equal([false, false, false, false, true, true, true, true, false, false], gen.Layers.Take(10).Select(l => l.isMake));
        Assert.Equal((7, 3, 1), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel, VQGlbOptions.NumLife));
        Assert.All(gen.Layers.Take(8).Skip(4), l => Assert.Equal(l.objectCount(), l.gObjs.Count));
        Assert.Equal(gen.Layers.Sum(l => l.gObjs.Count), LiveItems());
    }

    [Fact]
    public void A_failing_object_is_reported_and_tried_again_without_doubles()
    {
        var gen = Start(storedLevel: 3);
        gen.WorkPerFrame = 50;
        NextLevel(gen, 3, seed: 2);
        // The templates go missing mid-way: the cell fails and waits; they come back and the layer completes.
        while (gen.Layers.Count == 0 || gen.Layers[0].gObjs.Count == 0)
            Host.Step();
        var rows = VQGlbOptions.VQItemLists.ItemLists;
        var paths = rows.Select(r => r.prefabName).ToArray();
        rows.ForEach(r => r.prefabName = "Prefabs/Missing");
        for (var i = 0; i < 5; i++)
            Host.Step();
        Assert.True(gen.isBuilding);
        Assert.True(VQGlbOptions.isErr);
        Assert.StartsWith("makeLayerObjCoroutine: ", VQGlbOptions.ErrMsg, StringComparison.Ordinal);

        for (var i = 0; i < rows.Count; i++)
            rows[i].prefabName = paths[i];
        StepUntilBuilt(gen);
        Assert.All(gen.Layers.Take(4), l => Assert.Equal(l.objectCount(), l.gObjs.Count));
    }
    [Fact]
    public void The_next_level_is_built_from_the_objects_of_the_one_it_replaces_each_as_a_new_copy_has_it()
    {
        var gen = Start(storedLevel: 9);
        gen.WorkPerFrame = 40;
        var old = gen.Layers.SelectMany(l => l.gObjs).OfType<SceneObject>().ToHashSet();
        // Play leaves its marks: spent values, a switched-off collider, a moved and turned object.
        foreach (var obj in old)
        {
            var item = obj.GetComponent<VQ_Item>()!;
            item.AddWhirPower = 7f;
            item.itemType = VQItemType.None;
            item.CollisionTime = 3f;
            item.isDelCollaider = true;
            obj.GetComponent<Collider>()!.Enabled = false;
            obj.Transform.Rotate(Vector3.UnitY, 45f);
            obj.Transform.Position += new Vector3(0, 100, 0);
        }

        NextLevel(gen, 9, seed: 5);
        StepUntilBuilt(gen);

        var made = gen.Layers.SelectMany(l => l.gObjs).OfType<SceneObject>().ToList();
        var reused = made.Where(old.Contains).ToList();
        Assert.True(reused.Count > made.Count / 2, $"{reused.Count} of {made.Count} objects reused");
        Assert.All(reused, obj =>
        {
            var fresh = obj.Template!.Instantiate(obj.Transform.Position, obj.Transform.Rotation);
            var (a, b) = (obj.GetComponent<VQ_Item>()!, fresh.GetComponent<VQ_Item>()!);
            Assert.Equal((b.itemType, b.AddWhirPower, b.CollisionTime, b.isDelCollaider), (a.itemType, a.AddWhirPower, a.CollisionTime, a.isDelCollaider));
            Assert.True(obj.GetComponent<Collider>()!.IsActiveAndEnabled);
            Assert.True(obj.Transform.Position.Y < 50f);
            Host.Scene.DestroyImmediate(fresh);
        });
        // What was not taken back stays kept, out of play.
        Assert.Equal(made.Count, LiveItems());
    }
}
