/*
 * Checks how CoursePlan reads a built layer into cells that can be rolled on and cells that are
 * exits, and the path Find lays over them, on courses fixed by a level and a seed. Each test
 * resets the VQGlbOptions statics, builds the scene on a headless host, sets GameLevel between the
 * build and the first step, and then takes its layers from TerGen. The reset in the finally block
 * keeps a failed assertion from leaving its level and course to the next test.
 */
using Spindrop.Assets;
using Spindrop.Autopilot;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters here because level
/// and course live in statics.
/// </summary>
[Collection("EngineHost")]
public class CoursePlanTests
{
    [Fact]
    public void Hole_cells_read_as_holes_though_the_map_keeps_their_floor_row_and_the_way_to_the_exit_stays_on_tiles()
    {
        VQGlbOptions.Reset();
        try
        {
            // Level 10, seed 3: holes cut across layer 2 keep the floor row of the tiles they removed.
            using var host = new HeadlessHost(new HostOptions { Seed = 3, InMemoryPreferences = true });
            GameAssets.Register(host.Resources);
            GameScene.Build(host.Scene);
            VQGlbOptions.GameLevel = 10;
            host.Step(1);
            var layer = VQGlbOptions.TerGen!.Layers[2];
            Assert.True(layer.isMake);

            // Filled from the objects standing in the scene and not from the map, so that it can
            // bear witness against the map.
            var tiles = new bool[layer.mapW, layer.mapZ];
            foreach (var o in layer.gObjs)
            {
                // Only floor items at the layer's own start height count; a null entry fails the
                // pattern too and is skipped.
                if (o?.GetComponent<VQ_Item>() is not { itemType: VQItemType.floor } || o.Transform.Position.Y != layer.startPositin.Y)
                    continue;
                var q = o.Transform.Position - layer.startPositin;
                // Tiles lie 10 units apart, so an offset of (30, 0, 50) is cell (3, 5). Rounding
                // matters: a cast alone would turn 2.9999 into 2.
                tiles[(int)MathF.Round(q.X / 10f), (int)MathF.Round(q.Z / 10f)] = true;
            }
            var plan = CoursePlan.Read(layer);
            var stale = 0;
            for (var i = 0; i < layer.mapW; i++)
            {
                for (var j = 0; j < layer.mapZ; j++)
                {
                    var cell = layer.map[i, j];
                    // The builder lays a tile exactly where the map's floor type says so.
                    Assert.True(tiles[i, j] == (cell.floorType != VQItemType.None), $"cell {i},{j}");
                    // Counts the cells this test is about: no tile stands there, yet the map still
                    // names a floor row.
                    if (!tiles[i, j] && cell.numPrefabFloor >= 0)
                        stale++;
                    if (!tiles[i, j] && !plan.IsExit((i, j)))
                        Assert.False(plan.Rollable((i, j)), $"hole {i},{j} read as floor");
                }
            }
            // Without such a cell the checks above would pass and prove nothing about stale rows.
            Assert.True(stale > 0, "the layer has no hole that keeps its floor row");

            var path = plan.Find((layer.inputLeftX, 0), wantPower: false);
            Assert.NotEmpty(path);
            Assert.True(plan.IsExit(path[^1]));
            Assert.All(path, c => Assert.True(tiles[c.I, c.J] || plan.IsExit(c), $"the way crosses {c}"));
        }
        finally
        {
            VQGlbOptions.Reset();
        }
    }

    [Fact]
    public void A_bridge_that_meets_the_next_row_only_at_a_corner_is_crossed_corner_to_corner()
    {
        VQGlbOptions.Reset();
        try
        {
            // Level 7, seed 5: on layer 0 a hole leaves column 0 of row 95 standing while the corridor's next row
            // lies over columns 1 to 3, so the only way on touches row 96 at a corner.
            using var host = new HeadlessHost(new HostOptions { Seed = 5, InMemoryPreferences = true });
            GameAssets.Register(host.Resources);
            GameScene.Build(host.Scene);
            VQGlbOptions.GameLevel = 7;
            host.Step(1);
            var layer = VQGlbOptions.TerGen!.Layers[0];
            var plan = CoursePlan.Read(layer);
            Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(i => plan.Rollable((i, 95))));
            Assert.Equal([false, true, true, true], Enumerable.Range(0, 4).Select(i => plan.Rollable((i, 96))));

            var path = plan.Find((layer.inputLeftX, 0), wantPower: false);
            Assert.NotEmpty(path);
            Assert.True(plan.IsExit(path[^1]));
            // Pairs each cell with the one after it, so a path of n cells gives n - 1 steps to
            // test.
            var corners = path.Zip(path.Skip(1)).Where(s => CoursePlan.IsCorner(s.First, s.Second)).ToList();
            Assert.Equal([((0, 95), (1, 96))], corners);
            Assert.All(path, c => Assert.True(plan.Rollable(c)));
        }
        finally
        {
            VQGlbOptions.Reset();
        }
    }

    [Fact]
    public void An_exit_wider_than_the_layer_below_is_left_by_the_columns_over_that_layer()
    {
        VQGlbOptions.Reset();
        try
        {
            // Level 3, seed 15: layer 0 opens over columns 1 to 5, layer 1 lies under columns 1 to 4 only.
            using var host = new HeadlessHost(new HostOptions { Seed = 15, InMemoryPreferences = true });
            GameAssets.Register(host.Resources);
            GameScene.Build(host.Scene);
            VQGlbOptions.GameLevel = 3;
            host.Step(1);
            var (top, below) = (VQGlbOptions.TerGen!.Layers[0], VQGlbOptions.TerGen.Layers[1]);
            // Pins the premise: the layer below ends at column 4, one short of the exit's last
            // column 5.
            Assert.Equal((1, 5, 1, 4), (top.outputLeftX, top.outputRightX, below.shiftX, below.shiftX + below.mapW - 1));

            var plan = CoursePlan.Read(top, below);
            var last = top.mapZ - 1;
            Assert.Equal([false, true, true, true, true, false], Enumerable.Range(0, 6).Select(i => plan.IsExit((i, last))));
            // Read without the layer below, column 5 is still an exit, so it is the second
            // argument that narrows it.
            Assert.True(CoursePlan.Read(top).IsExit((5, last)));
            Assert.InRange(plan.Find((top.inputLeftX, 0), wantPower: false)[^1].I, 1, 4);
        }
        finally
        {
            VQGlbOptions.Reset();
        }
    }
}
