/*
 * Compares courses started by code with the text dump of the same level and seed, and checks what
 * such runs leave in the campaign's preferences and in the stored records. Scene builds a stepped
 * game, Laid writes out the course now standing in TerGen, and Dump gets the same text from
 * CourseDump.Run, so plain string equality tells whether two courses match. Tests that work in
 * this process reset VQGlbOptions around each game, since the course and the counters are static;
 * the others start the built program and judge it by exit code, error text and files.
 */
using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>Courses played by their code, beside the campaign, and the records the runs leave.</summary>
[Collection("EngineHost")]
public class CourseRunTests
{
    private static string Dump(int level, int seed)
    {
        using var writer = new StringWriter();
        Assert.Equal(0, CourseDump.Run(level, seed, writer));
        return writer.ToString();
    }

    /// <summary>
    /// Reads whatever TerGen holds at the moment, so a course changed without a host step has to be
    /// completed with finishBuilding before this is called.
    /// </summary>
    private static string Laid(int seed)
    {
        using var writer = new StringWriter();
        CourseDump.Write(VQGlbOptions.TerGen!, seed, writer);
        return writer.ToString();
    }

    /// <summary>
    /// Builds the game and steps one frame. It does not reset VQGlbOptions, so a StartCourse set
    /// beforehand is still there when the scene is built; the reset and the disposal of the host
    /// are the caller's. Without a data folder the preferences stay in memory.
    /// </summary>
    private static HeadlessHost Scene(int seed, StoredPreferences? campaign = null, string? dataDir = null)
    {
        var host = new HeadlessHost(new HostOptions { Seed = seed, InMemoryPreferences = dataDir is null, DataDir = dataDir });
        if (campaign is not null)
        {
            // The campaign's values go in before the scene is built, so that the game starts from
            // them. A counter missing from this list would not reach the host.
            foreach (var key in new[] { "GameLevel", "Scope", "ScopeSum", "WhirPowerCharg", "NumLife" })
                host.Preferences.SetInt(key, campaign.GetInt(key));
            host.Preferences.SetFloat("WhirPower", campaign.GetFloat("WhirPower"));
        }
        GameAssets.Register(host.Resources);
        GameScene.Build(host.Scene);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// The seeds include a negative one and one near the top of the int range, since a code must
    /// carry both.
    /// </summary>
    [Theory]
    [InlineData(12, 7, 3, -5)]
    [InlineData(1, 99, 4, 0x7F3A9C01)]
    public void Two_codes_played_from_the_start_or_mid_game_lay_out_their_two_course_dumps(int levelA, int seedA, int levelB, int seedB)
    {
        var dumpA = Dump(levelA, seedA);
        var dumpB = Dump(levelB, seedB);
        // If the two dumps were equal, the comparisons below could not tell one course from the
        // other.
        Assert.NotEqual(dumpA, dumpB);
        try
        {
            // At start, as --course has it.
            VQGlbOptions.Reset();
            VQGlbOptions.StartCourse = (levelA, seedA, VQCourseCode.LevelKey(levelA));
            // This host is disposed at the end of the block, before the statics are reset for the
            // second game.
            using (Scene(seedA))
            {
                Assert.Equal(dumpA, Laid(seedA));
                Assert.Equal(VQCourseCode.Format(levelA, seedA), VQGlbOptions.TerGen!.CourseCode);
            }

            // Typed in while another course is under way.
            VQGlbOptions.Reset();
            using var host = Scene(4);
            host.Step(60);
            var midle = host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()!;
            midle.playSideCourse(levelB, seedB, VQCourseCode.LevelKey(levelB));
            VQGlbOptions.TerGen!.finishBuilding();
            Assert.Equal(dumpB, Laid(seedB));
            Assert.Equal(VQCourseCode.Format(levelB, seedB), VQGlbOptions.TerGen.CourseCode);
        }
        finally
        {
            VQGlbOptions.Reset();
        }
    }

    [Fact]
    public void The_campaign_s_next_course_shows_a_code_that_lays_it_out_again_in_a_fresh_data_folder()
    {
        VQGlbOptions.Reset();
        string laid;
        string code;
        using var played = new TempFolder();
        using var fresh = new TempFolder();
        using (var host = Scene(4, dataDir: played.Path))
        {
            var midle = host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()!;
            // The first press starts level 1; after the win the second press moves on to level 2,
            // whose course is the one compared.
            midle.onButtonPlay();
            host.Step(30);
            VQGlbOptions.gameOwer(true);
            midle.onButtonPlay();
            VQGlbOptions.TerGen!.finishBuilding();
            Assert.Equal(2, VQGlbOptions.GameLevel);
            // Code and text are taken as strings while the host lives, as the reset below clears
            // the state they come from.
            code = VQGlbOptions.TerGen.CourseCode;
            laid = Laid(VQGlbOptions.TerGen.CourseSeed);
        }
        VQGlbOptions.Reset();
        Assert.Equal(VQCourseCodeProblem.none, VQCourseCode.TryParse(code, out var level, out var seed));
        Assert.Equal(laid, Dump(level, seed));

        // The code alone, where nothing of the first folder is: as --course starts it, and the dump's own --code.
        try
        {
            VQGlbOptions.StartCourse = (level, seed, VQCourseCode.LevelKey(level));
            using (Scene(seed, dataDir: fresh.Path))
                Assert.Equal(laid, Laid(seed));
        }
        finally
        {
            VQGlbOptions.Reset();
        }
        // Line endings are made alike on both sides, so that only the text of the course is
        // compared.
        var (exit, output, err) = BuiltProgram.RunWithOutput("course", "--code", code);
        Assert.True(exit == 0, err);
        Assert.Equal(laid.ReplaceLineEndings(), output.ReplaceLineEndings());
    }

    [Fact]
    public void Playing_an_earlier_level_leaves_the_campaign_s_level_and_stored_counters_as_they_were()
    {
        VQGlbOptions.Reset();
        var campaign = new StoredPreferences(null);
        (int Level, int Scope, int Sum, float Power, int Charges, int Lives) stored = (5, 40, 900, 610f, 3, 6);
        campaign.SetInt("GameLevel", stored.Level);
        campaign.SetInt("Scope", stored.Scope);
        campaign.SetInt("ScopeSum", stored.Sum);
        campaign.SetFloat("WhirPower", stored.Power);
        campaign.SetInt("WhirPowerCharg", stored.Charges);
        campaign.SetInt("NumLife", stored.Lives);
        try
        {
            using var host = Scene(4, campaign);
            var prefs = host.Preferences;
            (int, int, int, float, int, int) Saved()
            {
                // Saves first, so the tuple shows what a save at this very moment would write and
                // not what an earlier one left behind.
                VQGlbOptions.SaveGame();
                return (prefs.GetInt("GameLevel"), prefs.GetInt("Scope"), prefs.GetInt("ScopeSum"), prefs.GetFloat("WhirPower"), prefs.GetInt("WhirPowerCharg"), prefs.GetInt("NumLife"));
            }

            var midle = host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()!;
            midle.playSideCourse(2, null, VQCourseCode.LevelKey(2));
            VQGlbOptions.TerGen!.finishBuilding();
            host.Step(5);
            // The earlier level starts from the first level's start values.
            Assert.Equal((2, 250f, 4), (VQGlbOptions.GameLevel, VQGlbOptions.WhirPower, VQGlbOptions.NumLife));
            Assert.Equal(stored, Saved());

            // A loss and a win of it leave the campaign where it was, even saved on the victory screen.
            VQGlbOptions.gameOwer(false);
            // Play after a loss lays out the side level again, so the level is still 2 and not the
            // campaign's 5.
            midle.onButtonPlay();
            VQGlbOptions.TerGen.finishBuilding();
            host.Step(1);
            Assert.Equal(2, VQGlbOptions.GameLevel);
            VQGlbOptions.gameOwer(true);
            Assert.Equal(stored, Saved());
            // The win at level 2 leads to the campaign's level 5, not to level 3.
            Assert.Equal(stored.Level, VQGlbOptions.NextLevel);

            // Play after that win goes back to the campaign, with its own level and start counters.
            midle.onButtonPlay();
            VQGlbOptions.TerGen.finishBuilding();
            Assert.Null(VQGlbOptions.SideCourse);
            // The counters return from the side level's 250 and 4 to the campaign's 610 and 6.
            Assert.Equal((stored.Level, stored.Power, stored.Lives), (VQGlbOptions.GameLevel, VQGlbOptions.WhirPower, VQGlbOptions.NumLife));
            Assert.Equal(stored, Saved());
        }
        finally
        {
            VQGlbOptions.Reset();
        }
    }

    [Fact]
    public void The_player_s_runs_keep_records_and_the_autopilot_s_the_novice_s_and_a_replay_never_write_them()
    {
        using var dir = new TempFolder();
        string Data(string name) => Path.Combine(dir.Path, name);
        string[] Level1(string data, params string[] more) => ["--headless", "--level", "1", "--seed", "2", "--frames", "30000", "--data-dir", Data(data), .. more];
        var recording = Path.Combine(dir.Path, "run.rec");

        // The order matters: the autopilot's run writes the recording that the third run replays.
        var runs = new (string Data, string[] Args)[]
        {
            ("autopilot", Level1("autopilot", "--autopilot", "--record", recording)),
            ("novice", Level1("novice", "--novice")),
            ("replay", ["--headless", "--replay", recording, "--data-dir", Data("replay")]),
        };
        foreach (var (data, args) in runs)
        {
            var (code, err) = BuiltProgram.Run(args);
            // The exit code is checked before the file, as a run that failed early would leave no
            // records either.
            Assert.True(code == 0, data + ": " + err);
            Assert.False(File.Exists(Path.Combine(Data(data), StoredRecords.FileName)), data);
        }

        // A run the player steers keeps its loss.
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "whole-flow.txt");
        var (played, playErr) = BuiltProgram.Run("--headless", "--seed", "5", "--frames", "2050", "--input", script, "--data-dir", Data("player"));
        Assert.True(played == 0, playErr);
        // The loss is looked up under level 1's key although the run names no level on its command
        // line.
        Assert.Equal(1, new StoredRecords(Path.Combine(Data("player"), StoredRecords.FileName)).Get(VQCourseCode.LevelKey(1)).Losses);
    }

    /// <summary>
    /// The first code lacks the closing character and is refused for its form; the second has the
    /// form, but its closing character does not match the rest.
    /// </summary>
    [Theory]
    [InlineData("12-7F3A9C01", "is not a course code")]
    [InlineData("12-7F3A9C10K", "does not check out")]
    public void A_malformed_course_code_on_the_command_line_is_one_line_and_exit_code_2(string code, string says)
    {
        var (exit, err) = BuiltProgram.Run("--headless", "--frames", "1", "--course", code);

        Assert.Equal(2, exit);
        Assert.Contains(says, err, StringComparison.Ordinal);
        // Empty pieces are dropped, so the line break that ends the message does not count as a
        // second line.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
