using System.Globalization;
using System.Text;
using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop;

/// <summary>
/// Prints a level as the generator lays it out, without a window: a header, every layer's place, openings and cell
/// map, and the finish. Same level and seed, same text.
/// </summary>
public static class CourseDump
{
    private const string Legend =
        "legend . floor, space hole, d diamond 1, D diamond 2, a aple, o oktaider, h serdze, s star 1, S star 2, "
        + "w tornado, t tower, ? unknown bonus (a moving bonus may stand over a hole); walls | - solid, : ~ glass";

    public static int Run(int level, int? seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var s = seed ?? Environment.TickCount;

        VQGlbOptions.Reset();
        using var host = new HeadlessHost(new HostOptions { Seed = s, InMemoryPreferences = true });
        GameAssets.Register(host.Resources);
        GameScene.Build(host.Scene);
        VQGlbOptions.GameLevel = level;
        try
        {
            // One frame starts the player and the generator; the generator lays the level out as it starts.
            host.Step(1);
        }
        catch (InvalidOperationException ex)
        {
            // Broken content (a template the map asks for that does not load) is a message, not a stack trace.
            output.WriteLine("course: " + ex.Message);
            VQGlbOptions.Reset();
            return 1;
        }

        var gen = VQGlbOptions.TerGen;
        if (gen is null)
        {
            output.WriteLine("course: the terrain generator did not start");
            return 1;
        }
        Write(gen, s, output);
        VQGlbOptions.Reset();
        return 0;
    }

    internal static void Write(VQ_TereinGeneration gen, int seed, TextWriter output)
    {
        var lvl = gen.VQLvl;
        var catalogue = VQGlbOptions.VQItemLists.ItemLists;
        output.WriteLine($"level {lvl.levelNum} seed {seed} layers {lvl.numLayer}");
        output.WriteLine(Legend);
        for (var k = 0; k < lvl.numLayer && k < gen.Layers.Count; k++)
        {
            var layer = gen.Layers[k];
            output.WriteLine(
                $"layer {k} y {F(layer.startPositin.Y)} z {F(layer.startPositin.Z)} width {layer.mapW} length {layer.mapZ} "
                + $"entrance {layer.inputLeftX}..{layer.inputRightX} exit {layer.outputLeftX}..{layer.outputRightX} shift {layer.shiftX}");
            WriteMap(layer, catalogue, output);
        }
        if (gen.Layers.Count > lvl.numLayer)
        {
            var finish = gen.Layers[lvl.numLayer];
            output.WriteLine($"finish y {F(finish.startPositin.Y)} z {F(finish.startPositin.Z)} width {finish.mapW} length {finish.mapZ}");
        }
    }

    // Each map row is a line of cells with the side walls between them, framed by lines of the cross walls.
    private static void WriteMap(VQ_Layer layer, List<VQ_ItemList> catalogue, TextWriter output)
    {
        var line = new StringBuilder((layer.mapW * 2) + 1);
        for (var j = 0; j <= layer.mapZ; j++)
        {
            line.Clear();
            for (var i = 0; i < layer.mapW; i++)
            {
                var back = j < layer.mapZ ? layer.map[i, j].numPrefabWallBack : -1;
                var front = j > 0 ? layer.map[i, j - 1].numPrefabWallFront : -1;
                line.Append(' ').Append(WallChar(catalogue, back, front, '-', '~'));
            }
            output.WriteLine(line.ToString().TrimEnd());
            if (j == layer.mapZ)
                break;

            line.Clear();
            for (var i = 0; i < layer.mapW; i++)
            {
                var cell = layer.map[i, j];
                var leftOfPrevious = i > 0 ? layer.map[i - 1, j].numPrefabWallLeft : -1;
                line.Append(WallChar(catalogue, cell.numPrefabWallRight, leftOfPrevious, '|', ':')).Append(CellChar(cell));
            }
            var last = layer.mapW > 0 ? layer.map[layer.mapW - 1, j].numPrefabWallLeft : -1;
            line.Append(WallChar(catalogue, last, -1, '|', ':'));
            output.WriteLine(line.ToString().TrimEnd());
        }
    }

    private static char WallChar(List<VQ_ItemList> catalogue, int a, int b, char solid, char glass)
    {
        var row = a >= 0 ? a : b;
        if (row < 0)
            return ' ';
        return row < catalogue.Count && catalogue[row].isBreaking ? glass : solid;
    }

    private static char CellChar(VQ_MapItem cell)
    {
        if (cell.bonusType == VQBonusType.None)
            return cell.floorType != VQItemType.None ? '.' : ' ';
        var ordinal = BonusOrdinal(cell);
        return cell.bonusType switch
        {
            VQBonusType.Diamond => ordinal == 2 ? 'D' : 'd',
            VQBonusType.Aple => 'a',
            VQBonusType.Oktaider => 'o',
            VQBonusType.Serdze => 'h',
            VQBonusType.Star => ordinal == 2 ? 'S' : 's',
            VQBonusType.Tornado => 'w',
            VQBonusType.Tower => 't',
            _ => '?',
        };
    }

    // Which of the rows of its kind the cell names (1-based), so the two diamonds and the two stars differ.
    private static int BonusOrdinal(VQ_MapItem cell)
    {
        var cat = VQGlbOptions.VQItemLists;
        for (var n = 1; n <= 2; n++)
        {
            if (cat.getItemBonusIndex(cell.bonusType, n) == cell.numPrefabBonus)
                return n;
        }
        return 0;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
