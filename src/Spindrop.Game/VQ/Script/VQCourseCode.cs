using System.Globalization;

namespace Spindrop.Game;

/// <summary>Why a typed course code was refused.</summary>
public enum VQCourseCodeProblem
{
    none = 0,
    /// <summary>Not the shape of a code: the level, a dash, eight hex digits and the check character.</summary>
    shape = 1,
    /// <summary>A level no stored game reaches.</summary>
    level = 2,
    /// <summary>The check character does not match: a character was mistyped or two were swapped.</summary>
    check = 3,
}

/// <summary>
/// The short code of a course, made from its level and seed: <c>12-7F3A9C01K</c> is level 12, seed 0x7F3A9C01 and a
/// check character (Luhn mod 32 over the digits), which catches any one character mistyped and any two neighbours swapped.
/// </summary>
public static class VQCourseCode
{
    // Crockford's letters: no I, L, O or U, so a check character is never misread as a digit.
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string Format(int level, int seed)
    {
        var body = level.ToString(CultureInfo.InvariantCulture) + "-" + ((uint)seed).ToString("X8", CultureInfo.InvariantCulture);
        return body + Alphabet[CheckValue(body)];
    }

    /// <summary>Reads <paramref name="code"/> (case and surrounding blanks do not matter); the problem when it is no code.</summary>
    public static VQCourseCodeProblem TryParse(string? code, out int level, out int seed)
    {
        level = 0;
        seed = 0;
        var text = (code ?? "").Trim().ToUpperInvariant();
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash < 1 || dash > 6 || text.Length != dash + 10)
            return VQCourseCodeProblem.shape;
        var levelText = text[..dash];
        var seedText = text.Substring(dash + 1, 8);
        if (!levelText.All(char.IsAsciiDigit) || !seedText.All(char.IsAsciiHexDigit) || Alphabet.IndexOf(text[^1], StringComparison.Ordinal) < 0)
            return VQCourseCodeProblem.shape;
        var body = text[..^1];
        if (Alphabet[CheckValue(body)] != text[^1])
            return VQCourseCodeProblem.check;
        var n = int.Parse(levelText, CultureInfo.InvariantCulture);
        if (n < 1 || n > VQGlbOptions.MaxStoredLevel)
            return VQCourseCodeProblem.level;
        level = n;
        seed = (int)uint.Parse(seedText, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return VQCourseCodeProblem.none;
    }

    /// <summary>The English line for a refused code, as the command line prints it.</summary>
    public static string Describe(VQCourseCodeProblem problem) => problem switch
    {
        VQCourseCodeProblem.level => $"names a level outside 1 to {VQGlbOptions.MaxStoredLevel}",
        VQCourseCodeProblem.check => "does not check out: a character is mistyped or two are swapped",
        _ => "is not a course code such as 12-7F3A9C01K (the level, a dash, eight hex digits, a check character)",
    };

    // Luhn mod 32 over every character but the dash: each second value from the right is doubled and folded.
    private static int CheckValue(string body)
    {
        const int n = 32;
        var sum = 0;
        var factor = 2;
        for (var i = body.Length - 1; i >= 0; i--)
        {
            if (body[i] == '-')
                continue;
            var addend = factor * Alphabet.IndexOf(body[i], StringComparison.Ordinal);
            factor = factor == 2 ? 1 : 2;
            sum += (addend / n) + (addend % n);
        }
        return (n - (sum % n)) % n;
    }

    /// <summary>The course of <paramref name="day"/> (UTC): the same level and seed for every player on that day.</summary>
    public static (int Level, int Seed) OfTheDay(DateOnly day)
    {
        // splitmix64 of the day number: neighbouring days give unrelated seeds.
        var z = (ulong)day.DayNumber + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        // A level of the first few: long enough to be a course, short enough for a daily try.
        return (2 + (int)(z % 9), (int)(uint)(z >> 32));
    }

    /// <summary>The key of the records of <paramref name="day"/>'s course.</summary>
    public static string DayKey(DateOnly day) => "day " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The key of the records of a level.</summary>
    public static string LevelKey(int level) => "level " + level.ToString(CultureInfo.InvariantCulture);
}
