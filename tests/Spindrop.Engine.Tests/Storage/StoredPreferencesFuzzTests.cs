/*
 * Feeds StoredPreferences 300 files with four kinds of damage in turn: a good file with bytes
 * overwritten, a good file cut short, random bytes, and a file with one doubtful value. Neither
 * the constructor nor Peek may throw on them, and for the last kind the good keys must survive
 * with the file left in place. The helpers all draw from one seeded Random, so adding, removing or
 * reordering a draw changes the cases that follow.
 */
using System.Text;

namespace Spindrop.Engine.Tests;

/// <summary>Damaged and random files through the preferences reader: a fixed seed, so a failure names a case that comes back.</summary>
public class StoredPreferencesFuzzTests
{
    private const int Cases = 300;

    /// <summary>
    /// These are pasted into the file as raw JSON text, not as strings. Some are no JSON at all,
    /// some overflow, and some are good in one section only; a value added here that fits a section
    /// must also be listed in OneBadKey.
    /// </summary>
    private static readonly string[] BadValues =
    [
        "\"text\"", "1e400", "-1e400", "3000000000", "-9223372036854775809", "1.5", "NaN", "-Infinity", "Infinity", "true",
        "null", "{}", "[]", "{ \"a\": [1, { \"b\": null }] }", new string('[', 40) + new string(']', 40), "\"\\ud800\"",
        "123456789012345678901234567890", "-0", "0.0000000000000000000000000000000000000000000001",
    ];

    [Fact]
    public void Damaged_files_never_throw_and_one_bad_key_leaves_the_good_ones()
    {
        var random = new Random(20);
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        var good = GoodFile();
        var badKeyCases = 0;
        for (var n = 0; n < Cases; n++)
        {
            var kind = n % 4;
            var bytes = kind switch
            {
                0 => Flipped(good, random),
                1 => good[..random.Next(good.Length)],
                2 => RandomBytes(random),
                _ => OneBadKey(random),
            };
            File.WriteAllBytes(path, bytes);

            var prefs = new StoredPreferences(path);
            _ = StoredPreferences.Peek(path);

            // The other kinds are only required not to throw, since a flipped byte can still leave
            // a readable file. Here the outcome is known, so it is checked in full.
            if (kind == 3)
            {
                badKeyCases++;
                Assert.True(prefs.SetAsidePath is null, $"case {n}: {Encoding.UTF8.GetString(bytes)}");
                Assert.Equal(7, prefs.GetInt("GameLevel"));
                Assert.Equal(0.25f, prefs.GetFloat("AudioVol"));
                Assert.Equal("Ann", prefs.GetString("UserName"));
                // This holds for a fitting value as well, because its key is then named Fits.
                Assert.False(prefs.HasKey("Bad"), $"case {n}");
            }
            if (prefs.SetAsidePath is { } aside)
                File.Delete(aside);
        }
        // Shows that the strict branch really ran: 300 / 4 = 75 times.
        Assert.Equal(Cases / 4, badKeyCases);
    }

    /// <summary>
    /// Written by the real Save, so the damage falls on the format in use, including its form for a
    /// NaN float.
    /// </summary>
    private static byte[] GoodFile()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoredPreferences.FileName);
        var saved = new StoredPreferences(path);
        saved.SetInt("GameLevel", 7);
        saved.SetInt("Scope", 120);
        saved.SetFloat("AudioVol", 0.25f);
        saved.SetFloat("Nan", float.NaN);
        saved.SetString("UserName", "Ann");
        saved.Save();
        return File.ReadAllBytes(path);
    }

    private static byte[] Flipped(byte[] good, Random random)
    {
        // Works on a copy, because the same good bytes serve the later cases.
        var bytes = (byte[])good.Clone();
        // One to five writes. Two may hit the same place, or a byte may get its old value back.
        for (var k = random.Next(1, 6); k > 0; k--)
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return bytes;
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 200)];
        random.NextBytes(bytes);
        // Some open like JSON, so the reader gets past the first byte.
        if (bytes.Length > 0 && random.Next(2) == 0)
            bytes[0] = (byte)'{';
        return bytes;
    }

    private static byte[] OneBadKey(Random random)
    {
        var value = BadValues[random.Next(BadValues.Length)];
        var section = random.Next(3) switch { 0 => "ints", 1 => "floats", _ => "strings" };
        // A value that happens to fit its section is still a good key; the test only wants it gone when it does not.
        var fits = (section, value) switch
        {
            ("ints", "-0") => true,
            ("floats", "1.5" or "3000000000" or "-9223372036854775809" or "-0" or "123456789012345678901234567890" or "0.0000000000000000000000000000000000000000000001") => true,
            ("strings", "\"text\"") => true,
            _ => false,
        };
        var key = fits ? "Fits" : "Bad";
        // The chosen section stands in the file twice. With "floats", Bad comes in the first one
        // and AudioVol in the second, so the checks on the good keys need both to be read.
        return Encoding.UTF8.GetBytes(
            "{ \"version\": 1, \"ints\": { \"GameLevel\": 7 }, \"" + section + "\": { \"" + key + "\": " + value + " },"
            + " \"floats\": { \"AudioVol\": 0.25 }, \"strings\": { \"UserName\": \"Ann\" } }");
    }
}
