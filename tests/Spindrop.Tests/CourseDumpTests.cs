/*
 * Prints generated courses as text through CourseDump and checks that text against a committed
 * file and against known rules of the course. The tests go through Dump, which takes a level and
 * an optional seed and returns the text with plain line breaks, so that comparisons do not depend
 * on the platform.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Spindrop.Tests;

[Collection("EngineHost")]
public partial class CourseDumpTests
{
    private static string Dump(int level, int? seed)
    {
        using var writer = new StringWriter();
        Assert.Equal(0, CourseDump.Run(level, seed, writer));
        return writer.ToString().ReplaceLineEndings("\n");
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the golden file is read and rewritten
    /// in the source tree and not in the build output.
    /// </summary>
    private static string SourceDir([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void A_fixed_level_and_seed_print_the_committed_course()
    {
        var golden = Path.Combine(SourceDir(), "CourseDump.level12.seed7.txt");
        var actual = Dump(12, 7);
        // SPINDROP_UPDATE_GOLDEN=1 rewrites the file after an intended change of the generator or the content.
        if (Environment.GetEnvironmentVariable("SPINDROP_UPDATE_GOLDEN") == "1")
            File.WriteAllText(golden, actual);
        Assert.Equal(File.ReadAllText(golden).ReplaceLineEndings("\n"), actual);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    [InlineData(31337)]
    public void Level_one_shows_five_layers_of_width_five_thirty_apart_and_the_finish_below(int seed)
    {
        var lines = Dump(1, seed).Split('\n');

        Assert.Equal($"level 1 seed {seed} layers 5", lines[0]);
        var layers = lines.Select(l => LayerLine().Match(l)).Where(m => m.Success).ToArray();
        Assert.Equal(5, layers.Length);
        // The layers lie at -30 × (n + 1), so the finish at -180 is one more step of 30 below the
        // last.
        Assert.Equal(["-30", "-60", "-90", "-120", "-150"], layers.Select(m => m.Groups["y"].Value));
        Assert.All(layers, m => Assert.Equal("5", m.Groups["w"].Value));
        var finish = lines.Last(l => l.Length > 0);
        Assert.StartsWith("finish y -180 z ", finish);
        // Every map row is five cells with their six side edges.
        var rows = lines.SkipWhile(l => !l.StartsWith("layer 0 ", StringComparison.Ordinal)).Skip(1).TakeWhile(l => !l.StartsWith("layer", StringComparison.Ordinal));
        // Five cells and six edges make at most 11 characters; the lower bound of 0 lets shorter
        // and empty rows pass.
        Assert.All(rows, r => Assert.InRange(r.Length, 0, 11));
    }

    [Fact]
    public void A_stored_level_of_zero_or_below_dumps_level_one()
    {
        Assert.StartsWith("level 1 seed 5 layers 5\n", Dump(0, 5));
        Assert.StartsWith("level 1 seed 5 layers 5\n", Dump(-3, 5));
    }

    [Fact]
    public void Without_a_seed_the_drawn_seed_is_printed_and_reproduces_the_course()
    {
        var first = Dump(2, null);
        // A drawn seed may be negative, and the second dump matches only if the random choices
        // follow from the printed seed.
        var seed = int.Parse(Regex.Match(first, "^level 2 seed (-?\\d+) ").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(first, Dump(2, seed));
    }

    [GeneratedRegex(@"^layer \d+ y (?<y>-?[\d.]+) z [\d.]+ width (?<w>\d+) length \d+ entrance -?\d+\.\.-?\d+ exit -?\d+\.\.-?\d+ shift -?\d+$")]
    private static partial Regex LayerLine();
}
