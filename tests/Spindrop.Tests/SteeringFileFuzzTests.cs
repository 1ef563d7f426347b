/*
 * Fuzzes the script and replay readers through one shared mutator. A test takes valid text, lets
 * Mutate damage it, writes the bytes over the same temporary file and calls the reader. A null
 * result must come with an error that passes AssertRefusal, and a non-null one must leave the
 * error null. An exception from a reader fails the test, since nothing here catches it. One seeded
 * Random drives a whole test, so adding, removing or reordering its draws changes the cases that
 * follow.
 */
using System.Text;
using Spindrop.Play;

namespace Spindrop.Tests;

/// <summary>
/// The script and replay readers on random bytes and on valid files mutated: each case is accepted, or refused
/// with one short line; nothing throws. Fixed seeds, so a failing case repeats.
/// </summary>
public class SteeringFileFuzzTests
{
    private const int Cases = 300;

    /// <summary>
    /// Values at the edge of what a float or a parser takes. 1e37 still fits a float, 3.5e38 and
    /// 1e39 pass its maximum of about 3.4e38, and the twenty nines are too large for a 64-bit
    /// integer. The rest are special values and spellings that a culture-aware or lenient parser
    /// might read differently.
    /// </summary>
    private static readonly string[] Numbers = ["1e37", "-1e38", "3.5e38", "1e39", "99999999999999999999", "-0", "1e-45", "NaN", "-Infinity", "Infinity", "∞", "0x10", "1,5", "+1", "٣"];

    /// <summary>One of the ways a file gets damaged or made hostile, picked by the random source.</summary>
    private static byte[] Mutate(Random rng, string valid)
    {
        // Needs non-empty text: the digit edit indexes into it. Eight draws cover seven kinds of
        // damage, as 3 and 4 share a branch and so number swaps come up twice as often.
        var text = valid;
        switch (rng.Next(8))
        {
            case 0:
                var junk = new byte[rng.Next(0, 3000)];
                rng.NextBytes(junk);
                return junk;
            case 1:
                // One to three edits: a digit is swapped for a random one, which may be the same,
                // and at any other character a digit is inserted before it.
                for (var i = rng.Next(1, 4); i > 0; i--)
                {
                    var at = rng.Next(text.Length);
                    text = char.IsAsciiDigit(text[at]) ? text[..at] + (char)('0' + rng.Next(10)) + text[(at + 1)..] : text[..at] + rng.Next(10) + text[at..];
                }
                break;
            case 2:
                text = text[..rng.Next(text.Length)];
                break;
            case 3:
            case 4:
                // A number of the file (or a word) replaced by an extreme or odd one.
                var words = text.Split(' ', '\n');
                var word = words[rng.Next(words.Length)];
                // The search starts at a random place, so a word that occurs several times isn't
                // replaced only at its first occurrence. It may match inside a longer word, or
                // find nothing from there on, which leaves the text valid. Adjacent separators or
                // a final newline give empty words, and those are skipped.
                var place = word.Length == 0 ? -1 : text.IndexOf(word, rng.Next(text.Length - word.Length + 1), StringComparison.Ordinal);
                if (place >= 0)
                    text = text[..place] + Numbers[rng.Next(Numbers.Length)] + text[(place + word.Length)..];
                break;
            case 5:
                var cut = rng.Next(text.Length);
                // Makes one very long line: 4,000 to 199,999 copies of a printable ASCII
                // character, never a line break.
                text = text[..cut] + new string((char)rng.Next(32, 127), rng.Next(4000, 200_000)) + text[cut..];
                break;
            case 6:
                // Works on bytes and returns them directly, because the inserted ones need not be
                // valid UTF-8 and a trip through a string would replace them.
                var bytes = Encoding.UTF8.GetBytes(text).ToList();
                var binary = new byte[rng.Next(1, 64)];
                rng.NextBytes(binary);
                bytes.InsertRange(rng.Next(bytes.Count), binary);
                return [.. bytes];
            default:
                var lines = text.Split('\n').ToList();
                var line = rng.Next(lines.Count);
                if (rng.Next(2) == 0)
                    lines.RemoveAt(line);
                else
                    lines.Insert(rng.Next(lines.Count), lines[line]);
                text = string.Join('\n', lines);
                break;
        }
        return Encoding.UTF8.GetBytes(text);
    }

    private static void AssertRefusal(string? error, string path)
    {
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\r', error);
        // The path gets its own allowance because the message quotes it; the other 300 characters
        // leave no room for echoing a huge damaged line.
        Assert.InRange(error.Length, 1, 300 + path.Length);
    }

    [Fact]
    public void Damaged_and_random_scripts_are_accepted_or_refused_in_one_short_line()
    {
        var rng = new Random(20_611);
        var valid = new[] { "forward-and-steer.txt", "off-the-edge.txt", "whole-flow.txt" }
            .Select(static n => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", n))).ToArray();
        using var dir = new TempFolder();
        var file = dir.File("script.txt");
        for (var n = 0; n < Cases; n++)
        {
            File.WriteAllBytes(file, Mutate(rng, valid[n % valid.Length]));
            var script = InputScript.Load(file, out var error);
            if (script is null)
                AssertRefusal(error, file);
            else
                Assert.Null(error);
        }
    }

    [Fact]
    public void Damaged_and_random_recordings_are_accepted_or_refused_in_one_short_line_even_when_signed_anew()
    {
        var rng = new Random(40_117);
        var valid = ReplayReadTests.Recording(20);
        using var dir = new TempFolder();
        var file = dir.File("run.replay");
        for (var n = 0; n < Cases; n++)
        {
            // In the odd cases decoding to a string turns invalid UTF-8 into replacement
            // characters, so raw invalid bytes reach the reader only in the even ones.
            var bytes = Mutate(rng, valid);
            // Half the cases carry a checksum made for them, so the lines themselves are read.
            File.WriteAllBytes(file, n % 2 == 0 ? bytes : Encoding.UTF8.GetBytes(ReplayReadTests.Resign(Encoding.UTF8.GetString(bytes))));
            var replay = Replay.Read(file, Replay.ProgramVersion, out var error);
            if (replay is null)
            {
                AssertRefusal(error, file);
                continue;
            }
            Assert.Null(error);
            // What playback may rely on in an accepted recording, however damaged its source:
            // steps of 0 to 1, axes within -1 to 1, a finite mouse position and defined keys other
            // than None. NaN sorts below the numbers, so it fails the range checks too.
            Assert.All(replay.Frames, static f =>
            {
                Assert.InRange(f.DeltaTime, 0f, 1f);
                Assert.All(f.AxisValues, static a => Assert.InRange(a, -1f, 1f));
                Assert.True(float.IsFinite(f.Mouse.X) && float.IsFinite(f.Mouse.Y));
                Assert.All(f.Keys, static k => Assert.True(Enum.IsDefined(k) && k != Key.None));
            });
        }
    }
}
