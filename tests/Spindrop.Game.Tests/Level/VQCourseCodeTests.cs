/*
 * Checks course codes, a text made of a level, a dash, eight hex digits of seed and one closing
 * check character. Format builds the codes and TryParse reads them back, whole or damaged, and the
 * problem it reports is compared with the expected one. A last test covers the course chosen from
 * a date.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Level;

public class VQCourseCodeTests
{
    /// <summary>
    /// Level 100,000 is the highest that a code may carry, and the seeds -1 and int.MinValue show
    /// that negative numbers survive the trip through text.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 0x7F3A9C01)]
    [InlineData(100_000, -1)]
    [InlineData(7, int.MinValue)]
    public void A_code_reads_back_as_its_level_and_seed_whatever_its_case_and_blanks(int level, int seed)
    {
        var code = VQCourseCode.Format(level, seed);

        Assert.Equal(VQCourseCodeProblem.none, VQCourseCode.TryParse(code, out var l, out var s));
        Assert.Equal((level, seed), (l, s));
        Assert.Equal(VQCourseCodeProblem.none, VQCourseCode.TryParse("  " + code.ToLowerInvariant() + "\n", out l, out s));
        Assert.Equal((level, seed), (l, s));
    }

    /// <summary>
    /// After the empty text, the rows lack the dash, lack the check character, lack the level, hold
    /// a G among the hex digits, use another separator, run to seven level digits and end in a U.
    /// </summary>
    [Theory]
    [InlineData("", VQCourseCodeProblem.shape)]
    [InlineData("12", VQCourseCodeProblem.shape)]
    [InlineData("12-7F3A9C01", VQCourseCodeProblem.shape)]
    [InlineData("-7F3A9C01K", VQCourseCodeProblem.shape)]
    [InlineData("12-7F3A9G01K", VQCourseCodeProblem.shape)]
    [InlineData("12_7F3A9C01K", VQCourseCodeProblem.shape)]
    [InlineData("1234567-7F3A9C01K", VQCourseCodeProblem.shape)]
    [InlineData("12-7F3A9C01U", VQCourseCodeProblem.shape)]
    public void A_code_of_the_wrong_shape_is_refused(string code, VQCourseCodeProblem problem)
    {
        Assert.Equal(problem, VQCourseCode.TryParse(code, out _, out _));
    }

    [Fact]
    public void Every_single_mistyped_character_and_every_swap_of_neighbours_is_caught()
    {
        var code = VQCourseCode.Format(12, 0x7F3A9C01);
        const string typed = "0123456789ABCDEF";
        // Stops short of the check character, so only the level and the seed are damaged.
        for (var i = 0; i < code.Length - 1; i++)
        {
            if (code[i] == '-')
                continue;
            foreach (var c in typed)
            {
                // Letters are not tried before the dash, where decimal digits belong: in
                // 12-7F3A9C01 the 1 is replaced by nine other digits, the 7 by fifteen.
                if (c == code[i] || (i < code.IndexOf('-', StringComparison.Ordinal) && !char.IsAsciiDigit(c)))
                    continue;
                var wrong = code[..i] + c + code[(i + 1)..];
                // Any refusal will do here, whereas a swap must fail on the check itself.
                Assert.NotEqual(VQCourseCodeProblem.none, VQCourseCode.TryParse(wrong, out _, out _));
            }
            // Swapping equal neighbours would give the same valid code back.
            if (i + 1 < code.Length - 1 && code[i + 1] != '-' && code[i] != code[i + 1])
            {
                var swapped = code[..i] + code[i + 1] + code[i] + code[(i + 2)..];
                Assert.Equal(VQCourseCodeProblem.check, VQCourseCode.TryParse(swapped, out _, out _));
            }
        }
    }

    [Fact]
    public void A_level_no_game_reaches_is_refused_though_its_check_holds()
    {
        // Format gives even a level out of range a matching check character, so TryParse gets as
        // far as the level. Both 0 and 100,001 lie one step outside the range.
        Assert.Equal(VQCourseCodeProblem.level, VQCourseCode.TryParse(VQCourseCode.Format(0, 5), out _, out _));
        Assert.Equal(VQCourseCodeProblem.level, VQCourseCode.TryParse(VQCourseCode.Format(100_001, 5), out _, out _));
    }

    [Fact]
    public void The_course_of_the_day_is_one_for_a_date_and_another_for_the_next()
    {
        var day = new DateOnly(2027, 1, 2);
        var today = VQCourseCode.OfTheDay(day);

        Assert.Equal(today, VQCourseCode.OfTheDay(new DateOnly(2027, 1, 2)));
        var days = Enumerable.Range(0, 30).Select(n => VQCourseCode.OfTheDay(day.AddDays(n))).ToList();
        // Seeds must differ on all thirty days; levels have only nine values to take and so must
        // repeat.
        Assert.Equal(30, days.Select(d => d.Seed).Distinct().Count());
        Assert.All(days, d => Assert.InRange(d.Level, 2, 10));
        Assert.NotEqual(VQCourseCode.DayKey(day), VQCourseCode.DayKey(day.AddDays(1)));
    }
}
