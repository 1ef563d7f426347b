/*
 * Works out, from finished maps, which wall kinds, bridge widths and extras the generator chose at
 * a given level, and compares them with the level bands expected. The tests reseed the random
 * source, lay out the same level several times and scan the cells of the regions they care about.
 * Because the choices are random, they compare sets of outcomes or shares over many regions, and
 * some also demand that enough cases turned up. Kind turns a wall's catalogue row into a word for
 * these comparisons.
 */
using Spindrop.Game;
using Spindrop.Game.Tests.Templates;

namespace Spindrop.Game.Tests.Map;

/// <summary>The region settings that depend on the level, read back from the walls of the maps they made.</summary>
public class RegionSettingsTests : TemplateTest
{
    /// <summary>
    /// Returns the region's index rather than the region, so that a caller can also look at the one
    /// after it. Layers from earlier attempts stay usable because each layout starts a new layer
    /// list.
    /// </summary>
    private static List<(VQ_Layer layer, int region)> Regions(int level, VQ_templRegionFloor kind, int seed)
    {
        Rand.Source.Reseed(seed);
        var lvl = new VQ_Level();
        var found = new List<(VQ_Layer, int)>();
        for (var attempt = 0; attempt < 6; attempt++)
        {
            lvl.setLevel(level);
            foreach (var layer in MapAsserts.LayOutMaps(lvl))
            {
                for (var k = 0; k < layer.TRegions.Count; k++)
                {
                    if (layer.TRegions[k].RegionFloor == kind)
                        found.Add((layer, k));
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The rows mark both ends of each band: solid for levels 4 to 7, glass for 8 to 17, and a mix
    /// from 18. No row is below 4, as labyrinths do not occur there.
    /// </summary>
    [Theory]
    [InlineData(4, "solid")]
    [InlineData(7, "solid")]
    [InlineData(8, "glass")]
    [InlineData(17, "glass")]
    [InlineData(18, "open or solid")]
    [InlineData(300, "open or solid")]
    public void Labyrinth_outer_walls_follow_the_level(int level, string outer)
    {
        var kinds = new HashSet<string>();
        foreach (var (layer, k) in Regions(level, VQ_templRegionFloor.Labirint, level))
        {
            var r = layer.TRegions[k];
            // endZ is exclusive here: it is the row where the next region starts.
            for (var z = r.startZ; z < r.endZ; z++)
            {
                // The outer side of column 0 is its right wall, and that of the last column is its
                // left wall.
                kinds.Add(Kind(layer.map[0, z].numPrefabWallRight));
                kinds.Add(Kind(layer.map[layer.mapW - 1, z].numPrefabWallLeft));
            }
        }

        // Sorting makes the text independent of the order of discovery, so the mixed case must be
        // written "open or solid". Both kinds have to appear, and a stray third kind fails too.
        Assert.Equal(outer, string.Join(" or ", kinds.Order()));
    }

    /// <summary>
    /// The share is tested loosely: 0.2 accepts 0.08 to 0.36, while 0 accepts only 0, so below
    /// level 25 a single solid labyrinth fails.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(24, 0)]
    [InlineData(25, 0.2)]
    [InlineData(400, 0.2)]
    public void Labyrinth_cross_walls_turn_solid_from_level_25(int level, double solidShare)
    {
        var labyrinths = Regions(level, VQ_templRegionFloor.Labirint, level + 1);
        var solid = 0;
        var counted = 0;
        foreach (var (layer, k) in labyrinths)
        {
            var r = layer.TRegions[k];
            var cross = new HashSet<string>();
            for (var z = r.startZ; z < r.endZ; z++)
            {
                for (var x = 0; x < layer.mapW; x++)
                {
                    // The cells in the openings hold the opening's own wall, if any.
                    if (z > r.startZ)
                        cross.Add(Kind(layer.map[x, z].numPrefabWallBack, skipOpen: true));
                    if (z < r.endZ - 1)
                        cross.Add(Kind(layer.map[x, z].numPrefabWallFront, skipOpen: true));
                }
            }
            // Cells without a cross wall were recorded as an empty text and say nothing about the
            // kind.
            cross.Remove("");
            // A labyrinth one row long has no inner cross walls.
            if (cross.Count == 0)
                continue;
            // One labyrinth uses one kind for all its inner cross walls, so it counts once,
            // whatever its size.
            var only = Assert.Single(cross);
            solid += only == "solid" ? 1 : 0;
            counted++;
        }

        // Guards the division below and keeps the share from resting on a handful of labyrinths.
        Assert.True(counted >= 20, $"only {counted} labyrinths");
        Assert.InRange(solid / (double)counted, solidShare * 0.4, solidShare * 1.8);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(200, true)]
    public void Room_openings_get_glass_from_level_10_but_never_twice_in_a_row(int level, bool glassSeen)
    {
        var seen = false;
        foreach (var (layer, k) in Regions(level, VQ_templRegionFloor.Room, level + 2))
        {
            var r = layer.TRegions[k];
            // The entry is the back of the room's first row and the exit the front of its last. A
            // room with startZ 0 and lengZ 9 has endZ 10, so its exit is on row 9 and the next
            // region's entry on row 10.
            var entry = Enumerable.Range(0, layer.mapW).Select(x => Kind(layer.map[x, r.startZ].numPrefabWallBack)).ToHashSet();
            var exit = Enumerable.Range(0, layer.mapW).Select(x => Kind(layer.map[x, r.endZ - 1].numPrefabWallFront)).ToHashSet();
            seen |= entry.Contains("glass") || exit.Contains("glass");
            // Two rooms in a row meet at one border, which both could fill; if the first has put
            // glass there, the second must not.
            if (exit.Contains("glass") && k + 1 < layer.TRegions.Count && layer.TRegions[k + 1].RegionFloor == VQ_templRegionFloor.Room)
            {
                var next = layer.TRegions[k + 1];
                Assert.All(Enumerable.Range(0, layer.mapW), x => Assert.NotEqual("glass", Kind(layer.map[x, next.startZ].numPrefabWallBack)));
            }
        }

        Assert.Equal(glassSeen, seen);
    }

    /// <summary>
    /// The rows fit bridges of the opening's width or one less up to level 6, and one or two less
    /// from level 7, but at least 1: opening 2 at level 7 leaves only 1.
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 3, 4 })]
    [InlineData(6, 2, new[] { 1, 2 })]
    [InlineData(7, 2, new[] { 1 })]
    [InlineData(7, 4, new[] { 2, 3 })]
    [InlineData(90, 3, new[] { 1, 2 })]
    public void Holes_in_rooms_leave_bridges_as_wide_as_the_level_allows(int level, int ioWight, int[] bridges)
    {
        Rand.Source.Reseed(level * ioWight);
        var lvl = new VQ_Level();
        var seen = new HashSet<int>();
        for (var n = 0; n < 150; n++)
        {
            // The widths are overwritten after setLevel, which would otherwise set them again.
            lvl.setLevel(level);
            // Wide enough that a bridge never covers a whole room row.
            lvl.MinXWight = lvl.MaxXWight = 9;
            // The opening is given by hand, without a previous layer: columns 0 to ioWight − 1.
            // init must run before makeMap, since it sizes the map and cuts the regions.
            var layer = new VQ_Layer { numLayer = 1, IOwight = ioWight, inputLeftX = 0, inputRightX = ioWight - 1 };
            layer.init(lvl);
            layer.makeMap(lvl);
            foreach (var r in layer.TRegions.Where(r => r.RegionFloor == VQ_templRegionFloor.Room))
            {
                for (var z = r.startZ; z < r.endZ; z++)
                {
                    var floor = FloorColumns(layer, z);
                    // A row with fewer floor cells than columns crosses a hole, and the cells left
                    // are the bridge. Full rows are skipped.
                    if (floor.Length < layer.mapW)
                        seen.Add(floor.Length);
                }
            }
        }

        Assert.Equal(bridges, seen.Order());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(500)]
    public void Extras_skip_the_first_region_labyrinths_and_the_region_after_extras(int level)
    {
        Rand.Source.Reseed(level);
        var lvl = new VQ_Level();
        var towers = 0;
        for (var n = 0; n < 10; n++)
        {
            lvl.setLevel(level);
            foreach (var layer in MapAsserts.LayOutMaps(lvl))
            {
                // Starting with true makes the check below forbid extras in the first region of
                // every layer.
                var previousHadExtras = true;
                foreach (var r in layer.TRegions)
                {
                    bool tower = false, move = false, wall = false;
                    for (var z = r.startZ; z < r.endZ; z++)
                    {
                        for (var x = 0; x < layer.mapW; x++)
                        {
                            var c = layer.map[x, z];
                            tower |= c.bonusType == VQBonusType.Tower;
                            move |= c.bonusType is VQBonusType.Star or VQBonusType.Tornado;
                            // Gates and rooms have no walls inside their band: those come from the wall extra.
                            wall |= r.RegionFloor != VQ_templRegionFloor.Labirint && z > r.startZ && z < r.endZ - 1
                                && (c.numPrefabWallBack >= 0 || c.numPrefabWallFront >= 0 || c.numPrefabWallLeft >= 0 || c.numPrefabWallRight >= 0);
                        }
                    }
                    var any = tower || move || wall;
                    // Moving bonuses and walls may share a region with each other, but a tower
                    // stands alone.
                    Assert.False(tower && (move || wall), "a tower shares its region with moving bonuses or walls");
                    Assert.False(any && (previousHadExtras || r.RegionFloor == VQ_templRegionFloor.Labirint));
                    // A labyrinth leaves this false, so the region after it may have extras again.
                    previousHadExtras = any;
                    towers += tower ? 1 : 0;
                }
            }
        }

        // Without any tower the rules above would have held for nothing.
        Assert.True(towers > 0);
    }

    /// <summary>
    /// A row that is neither glass nor solid is named by its number, so that a failed comparison
    /// shows which one turned up.
    /// </summary>
    private static string Kind(int wall, bool skipOpen = false)
    {
        if (wall < 0)
            return skipOpen ? "" : "open";
        return IsGlassWallRow(wall) ? "glass" : IsSolidWallRow(wall) ? "solid" : "row " + wall;
    }
}
