/*
 * Checks how a VQ_Layer turns its map of cells into scene objects and removes them again. A test
 * fills a small grid through Layer or FloorLayer, calls a build or clear method, then reads
 * layer.gObjs, the progress marks jCrt and isMake, and the static VQGlbOptions, where finished
 * work is reported. makeLayerObj builds everything in one call, while the methods with Coroutine
 * in their name do one slice and have to be called again until the layer is done. Cells pick their
 * templates by catalogue row, so the constructor's list must be in place before a build.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Objects;

public class LayerObjectsTests : GameTest
{
    // Catalogue rows of the fixture templates.
    private const int Floor = 0, Wall = 1, Glass = 2, Diamond = 3, Star = 4, Tower = 5, FakeTower = 6, NotLoading = 7;

    public LayerObjectsTests()
        : base(contentRoot: FixtureContent)
    {
        // The position in this list is the catalogue row, so the order has to match the constants
        // above: "Star" is the fifth name and therefore row 4.
        VQGlbOptions.VQItemLists.initObjItemList(["Floor", "Wall", "Glass", "Diamond", "Star", "Tower", "FakeTower"]);
        // Added after the seven names, so it becomes row 7, the one whose template fails to load.
        VQGlbOptions.VQItemLists.ItemLists.Add(new VQ_ItemList { prefabName = "Prefabs/Missing", itemType = VQItemType.floor });
        // The tower test expects this same object as the tower's Enemy.
        VQGlbOptions.CurPlayerGObj = new SceneObject("Whirl");
    }

    /// <summary>
    /// Cells keep their defaults, which make nothing until a test sets a type and a row. The number
    /// defaults to 2 so that a report in VQGlbOptions differs from the -1 found there before.
    /// </summary>
    private static VQ_Layer Layer(int w, int z, Vector3 start, int number = 2)
    {
        var layer = new VQ_Layer { startPositin = start, numLayer = number, mapW = w, mapZ = z, map = new VQ_MapItem[w, z] };
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < z; j++)
                layer.map[i, j] = new VQ_MapItem();
        }
        return layer;
    }

    private static VQ_Layer FloorLayer(int w, int z)
    {
        var layer = Layer(w, z, new Vector3(0f, -30f, 0f));
        foreach (var c in layer.map)
        {
            c.floorType = VQItemType.floor;
            c.numPrefabFloor = Floor;
        }
        return layer;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_full_cell_makes_six_objects_in_order_each_on_its_edge()
    {
        var layer = Layer(4, 5, new Vector3(0f, -30f, 100f));
        // Cells are 10 apart, so cell (2, 3) is centred at x = 0 + 2 * 10 = 20 and z = 100 + 3 *
        // 10 = 130.
        var c = layer.map[2, 3];
        c.floorType = VQItemType.floor;
        c.numPrefabFloor = Floor;
        c.numPrefabWallBack = Wall;
        c.numPrefabWallFront = Glass;
        c.numPrefabWallLeft = Wall;
        c.numPrefabWallRight = Glass;
        c.bonusType = VQBonusType.Diamond;
        c.numPrefabBonus = Diamond;

        layer.makeGObjByMap(2, 3);

        var o = layer.gObjs.Select(g => g!).ToArray();
        Assert.Equal(["Floor(Clone)", "Wall(Clone)", "Glass(Clone)", "Wall(Clone)", "Glass(Clone)", "Diamond(Clone)"], o.Select(g => g.Name));
        // Walls 10 x 4 x 1 (extents 5, 2, 0.5) stand on the cell's edges with their thickness inside the cell.
        AssertNear(new Vector3(20f, -30f, 130f), o[0].Transform.Position);
        // The back edge lies 5 before the centre and half the thickness comes back in: 130 - 5 +
        // 0.5 = 125.5. The height is -30 plus the wall's half height of 2.
        AssertNear(new Vector3(20f, -28f, 125.5f), o[1].Transform.Position);
        AssertNear(new Vector3(20f, -28f, 134.5f), o[2].Transform.Position);
        // Left is the +x side: 20 + 5 - 0.5 = 24.5, and right mirrors it at 15.5.
        AssertNear(new Vector3(24.5f, -28f, 130f), o[3].Transform.Position);
        AssertNear(new Vector3(15.5f, -28f, 130f), o[4].Transform.Position);
        // The side walls are turned to run along the course.
        Assert.True(MathF.Abs(o[3].Transform.Forward.X) > 0.999f && MathF.Abs(o[4].Transform.Forward.X) > 0.999f);
        Assert.All(o, g => Assert.Equal(2, g.GetComponent<VQ_Item>()!.numLayer));
    }

    [Fact]
    public void A_standing_object_adds_its_own_position_pivot_and_half_height()
    {
        // The expected height adds the layer start, the template's own y, its pivot and its half
        // height: -30 + 1 + 0.5 + 1 = -27.5.
        var layer = Layer(1, 1, new Vector3(0f, -30f, 0f));
        layer.map[0, 0].bonusType = VQBonusType.Diamond;
        layer.map[0, 0].numPrefabBonus = Diamond;

        layer.makeGObjByMap(0, 0);

        // Template at (0, 1, 0), pivot (0, 0.5, 0), half height 1.
        AssertNear(new Vector3(0f, -27.5f, 0f), layer.gObjs[0]!.Transform.Position);
    }

    [Fact]
    public void Patrol_points_are_offsets_from_the_layer_start_and_zero_cell_values_keep_the_templates()
    {
        var layer = Layer(3, 3, new Vector3(0f, -60f, 500f));
        var moving = layer.map[2, 2];
        moving.bonusType = VQBonusType.Star;
        moving.numPrefabBonus = Star;
        moving.patrolSpeed = 2f;
        moving.PatrolStartDeley = 1.5f;
        // The cell itself is at z = 500 + 2 * 10 = 520, so a patrol measured from the cell would
        // start at 530 instead of the expected 510.
        moving.PatrolPositions = [new Vector3(0f, 0f, 10f), new Vector3(20f, 0f, 10f)];
        var still = layer.map[0, 0];
        still.bonusType = VQBonusType.Diamond;
        still.numPrefabBonus = Diamond;

        layer.makeGObjByMap(2, 2);
        layer.makeGObjByMap(0, 0);

        var star = layer.gObjs[0]!.GetComponent<VQ_Item>()!;
        Assert.Equal([new Vector3(0f, -60f, 510f), new Vector3(20f, -60f, 510f)], star.PatrolPositions!);
        Assert.Equal((2f, 1.5f), (star.patrolSpeed, star.PatrolStartDeley));
        var gem = layer.gObjs[1]!.GetComponent<VQ_Item>()!;
        // This cell set neither speed nor delay, so 3 and 4 can only come from the Diamond
        // template.
        Assert.Equal((3f, 4f), (gem.patrolSpeed, gem.PatrolStartDeley));
        Assert.Null(gem.PatrolPositions);
        Assert.Equal(2, gem.numLayer);
    }

    /// <summary>
    /// The FakeTower object has a TowerController too, so the component alone does not decide; that
    /// one must keep its template values and get no Enemy.
    /// </summary>
    [Theory]
    [InlineData(Tower, true)]
    [InlineData(FakeTower, false)]
    public void Only_an_object_that_is_itself_a_tower_takes_the_cells_tower_settings(int row, bool takes)
    {
        var layer = Layer(1, 1, Vector3.Zero);
        var c = layer.map[0, 0];
        c.bonusType = VQBonusType.Tower;
        c.numPrefabBonus = row;
        c.visionRadius = 42f;
        c.fireRate = 3f;
        c.TbulletSpeed = 55f;
        c.rotationSpeed = 120f;

        layer.makeGObjByMap(0, 0);

        var tower = layer.gObjs[0]!.GetComponent<TowerController>()!;
        // The squared radius has to follow the radius: 42 gives 1764, while the untouched template
        // keeps 30 and 900.
        var expected = takes ? (VQGlbOptions.CurPlayerGObj, 42f, 42f * 42f, 3f, 55f, 120f) : (null, 30f, 900f, 1f, 40f, 90f);
        Assert.Equal(expected, (tower.Enemy, tower.visionRadius, tower.sqrVisionRadius, tower.fireRate, tower.TbulletSpeed, tower.rotationSpeed));
    }

    [Fact]
    public void An_empty_cell_makes_nothing()
    {
        var layer = Layer(2, 2, Vector3.Zero);
        layer.makeLayerObj(new VQ_Level());
        Assert.Empty(layer.gObjs);
        Assert.True(layer.isMake);
    }

    [Fact]
    public void A_whole_build_makes_every_row_and_a_complete_layer_is_left_alone()
    {
        var layer = FloorLayer(3, 4);
        layer.makeLayerObj(new VQ_Level());
        Assert.Equal(12, layer.gObjs.Count);
        Assert.Equal(2, VQGlbOptions.LayerNumCreate);

        // Put back to -1 so that a second build running to its end would show up as a 2.
        VQGlbOptions.LayerNumCreate = -1;
        layer.makeLayerObj(new VQ_Level());
        Assert.Equal(12, layer.gObjs.Count);
        Assert.Equal(-1, VQGlbOptions.LayerNumCreate);
    }

    [Fact]
    public void Slices_build_five_rows_each_and_only_the_last_reports_the_layer()
    {
        // 83 rows leave a remainder: sixteen calls of five make 80, and the seventeenth has to
        // stop at the map's end after 3.
        var layer = FloorLayer(2, 83);
        var lvl = new VQ_Level();
        for (var call = 1; call <= 16; call++)
        {
            layer.makeLayerObjCoroutine(lvl);
            Assert.Equal(call * 5, layer.jCrt);
            Assert.False(layer.isMake);
            Assert.Equal(-1, VQGlbOptions.LayerNumCreate);
        }

        layer.makeLayerObjCoroutine(lvl);

        Assert.Equal(83, layer.jCrt);
        Assert.True(layer.isMake);
        Assert.Equal(2, VQGlbOptions.LayerNumCreate);
        Assert.Equal(166, layer.gObjs.Count);
    }

    /// <summary>
    /// Rows 7 and 99 break the front wall, when the cell has already made two objects; row -1
    /// breaks the floor, before it has made any. The counts below must be the same for both.
    /// </summary>
    [Theory]
    [InlineData(NotLoading, "Prefabs/Missing", false)]
    [InlineData(99, "catalogue row 99", false)]
    [InlineData(-1, "catalogue row -1", true)]
    public void A_failing_cell_is_reported_and_its_retries_make_nothing_twice(int badRow, string named, bool floorFails)
    {
        // The first slice covers rows 0-4, so the broken cell falls into the second one, behind a
        // good cell in the same row.
        var layer = FloorLayer(2, 7);
        // Floor, back wall, front wall: a broken front wall fails the cell after it made two objects.
        var cell = layer.map[1, 5];
        cell.numPrefabWallBack = Wall;
        cell.numPrefabWallFront = Glass;
        if (floorFails)
            cell.numPrefabFloor = badRow;
        else
            cell.numPrefabWallFront = badRow;
        var lvl = new VQ_Level();

        for (var frame = 0; frame < 50; frame++)
        {
            layer.makeLayerObjCoroutine(lvl);
            // A frame between retries lets removals take effect, so whatever a retry left behind
            // would pile up in the scene count.
            Host.Step();
        }

        Assert.True(VQGlbOptions.isErr);
        Assert.StartsWith("makeLayerObjCoroutine: ", VQGlbOptions.ErrMsg);
        Assert.Contains(named, VQGlbOptions.ErrMsg);
        // jCrt is the row to resume from. Moving past 5 would leave a hole in the course.
        Assert.Equal(5, layer.jCrt);
        Assert.False(layer.isMake);
        // Rows 0-4 and the cell before the broken one, however many frames the failure lasts.
        Assert.Equal(11, layer.gObjs.Count);
        Assert.Equal(11, Host.Scene.Objects.Count(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal)));

        cell.numPrefabFloor = Floor;
        cell.numPrefabWallFront = Glass;
        // One call is enough after the repair, since rows 5 and 6 fit in a slice. The total is 14
        // floors plus 2 walls, 16.
        layer.makeLayerObjCoroutine(lvl);

        Assert.True(layer.isMake);
        Assert.Equal(16, layer.gObjs.Count);
        Host.Step();
        Assert.Equal(16, Host.Scene.Objects.Count(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal)));
    }

    [Fact]
    public void Clearing_slices_take_41_then_40_entries_and_the_last_reports_the_layer()
    {
        var layer = FloorLayer(10, 10);
        layer.makeLayerObj(new VQ_Level());
        // Copied beforehand because clearing empties gObjs, and the destroyed objects still have
        // to be counted.
        var objects = layer.gObjs.Select(g => g!).ToArray();

        layer.clearCoroutine();
        Assert.Equal(41, objects.Count(o => o.IsDestroyed));
        layer.clearCoroutine();
        Assert.Equal(81, objects.Count(o => o.IsDestroyed));
        Assert.Equal(-1, VQGlbOptions.LayerNumDel);
        // 41 and 40 are gone, so this third call takes the remaining 19.
        layer.clearCoroutine();

        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Empty(layer.gObjs);
        Assert.False(layer.isMake);
        Assert.Equal(2, VQGlbOptions.LayerNumDel);
    }

    [Fact]
    public void Clearing_an_empty_layer_completes_at_once()
    {
        // Number 5 differs from the usual 2 and from -1, so the report must come from this layer.
        var layer = Layer(2, 2, Vector3.Zero, number: 5);
        layer.clearCoroutine();
        Assert.Equal(5, VQGlbOptions.LayerNumDel);
    }

    [Fact]
    public void Clear_skips_objects_the_game_destroyed_and_can_drop_the_map()
    {
        var layer = FloorLayer(2, 3);
        layer.makeLayerObj(new VQ_Level());
        var taken = layer.gObjs[1]!;
        // Destroyed without telling the layer, so clear has to pass over this entry and still
        // remove the other five.
        Host.Scene.DestroyImmediate(taken);

        layer.clear(true);
        Host.Step();

        Assert.Empty(layer.gObjs);
        Assert.False(layer.isMake);
        Assert.Equal((0, 0), (layer.mapW, layer.mapZ));
        Assert.DoesNotContain(Host.Scene.Objects, o => o.Name == "Floor(Clone)");
    }

    [Fact]
    public void A_layer_cleared_after_a_slice_build_builds_again_from_its_first_row()
    {
        var layer = FloorLayer(2, 6);
        var lvl = new VQ_Level();
        layer.makeLayerObjCoroutine(lvl);
        layer.makeLayerObjCoroutine(lvl);
        // Twelve objects fit in one clearing slice. The call must also set jCrt back: left at 6,
        // the next build would find no rows to make.
        layer.clearCoroutine();

        layer.makeLayerObjCoroutine(lvl);
        layer.makeLayerObjCoroutine(lvl);

        Assert.True(layer.isMake);
        Assert.Equal(12, layer.gObjs.Count);
    }

    [Fact]
    public void The_finish_lays_bonus_tiles_in_the_levels_area_and_sets_the_fall_height()
    {
        var lvl = new VQ_Level();
        lvl.setLevel(1);
        lvl.MinZLeng = 50;
        lvl.setbonusFinish(5);
        // 5 by 50 cells give 250 tiles, which the counts below split into 33 and 217.
        var finish = Layer(5, 50, new Vector3(0f, -180f, 400f), number: -1);

        finish.makeFinish(lvl);

        var names = finish.gObjs.Select(g => g!.Name).ToArray();
        Assert.Equal(33, names.Count(n => n == "FloorFinish2(Clone)"));
        Assert.Equal(217, names.Count(n => n == "FloorFinish1(Clone)"));
        Assert.Equal(-180f, VQGlbOptions.finishLayerHight);
        Assert.True(finish.isMake);
        // The finish fills gObjs column by column: index 1 * 50 + 10 is column 1, row 10, at x =
        // 10 and z = 400 + 10 * 10 = 500.
        AssertNear(new Vector3(10f, -180f, 500f), finish.gObjs[(1 * 50) + 10]!.Transform.Position);
    }
}
