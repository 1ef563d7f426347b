/*
 * Checks the static game state: loading and saving, repair of damaged stored values, the outcome
 * of a level, pausing, random chances and sound volumes. Tests write to Stored or to the fields of
 * VQGlbOptions, call the operation and read both sides back. LoadGameOne loads a single time until
 * Reset is called, so a round trip runs SaveGame, then Reset on both VQGlbOptions and VQLocale,
 * then LoadGameOne. The repair tests call LoadGame directly, and outcomes go through gameOwer,
 * which also pauses the game and so stops the time scale.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.State;

public class VQGlbOptionsTests : GameTest
{
    /// <summary>
    /// The names are the storage format: renaming one would lose that value for players with an
    /// existing save. The separate volumes and the language choice are saved beside these keys and
    /// are not listed here.
    /// </summary>
    private static readonly string[] StoredKeys =
    [
        "UserName", "Scope", "ScopeSum", "WhirPower", "WhirPowerCharg", "NumLife", "language", "GameLevel",
        "isGamePause", "isShowMenu", "isShowInfo", "isAudioPlay", "isCameraOrto", "isMouseLock", "AudioVol",
        "isMusicPlayer", "isMusicPlay", "JoystickViewType",
    ];

    [Fact]
    public void First_run_with_nothing_stored_loads_the_defaults()
    {
        VQGlbOptions.LoadGameOne();

        Assert.True(VQGlbOptions.isGameLoad);
        Assert.Equal("Anonymous", VQGlbOptions.UserName);
        Assert.Equal(0, VQGlbOptions.GameLevel);
        Assert.Equal(0.5f, VQGlbOptions.AudioVol);
        Assert.Equal(VQJoystickViewType.None, VQGlbOptions.JoystickViewType);
        Assert.True(VQGlbOptions.isShowInfo && VQGlbOptions.isAudioPlay && VQGlbOptions.isCameraOrto
            && VQGlbOptions.isMouseLock && VQGlbOptions.isMusicPlay);
        Assert.False(VQGlbOptions.isShowMenu);
        Assert.False(VQGlbOptions.isMusicPlayer);
        Assert.True(VQGlbOptions.isNewGame);
        Assert.True(VQGlbOptions.isGamePauseSave);
        // -1 stands for no language picked yet, so loading has to settle on one even when nothing
        // is stored.
        Assert.NotEqual(-1, VQLocale.language);
    }

    [Fact]
    public void Load_happens_once_per_run()
    {
        VQGlbOptions.LoadGameOne();
        // Written after the first load, so a second real load would bring in level 9; the level
        // staying 0 proves that the call returned without reading.
        Stored.SetInt("GameLevel", 9);
        VQGlbOptions.LoadGameOne();
        Assert.Equal(0, VQGlbOptions.GameLevel);
    }

    [Fact]
    public void Save_writes_the_eighteen_keys_with_counters_from_the_level_start()
    {
        VQGlbOptions.UserName = "Ann";
        VQGlbOptions.GameLevel = 5;
        // The live score of 300 and the live power of 12 differ on purpose from their level-start
        // values of 40 and 250. Saving must take the level-start ones, so a game left in mid-level
        // resumes with what the player had when the level began.
        VQGlbOptions.Scope = 300;
        VQGlbOptions.StartLevelScope = 40;
        VQGlbOptions.StartLevelScopeSum = 1000;
        VQGlbOptions.WhirPower = 12f;
        VQGlbOptions.StartLevelWhirPower = 250f;
        VQGlbOptions.StartLevelWhirPowerCharg = 2;
        VQGlbOptions.StartLevelNumLife = 3;
        VQGlbOptions.isAudioPlay = false;
        VQGlbOptions.AudioVol = 0.25f;
        VQGlbOptions.isMusicPlayer = true;
        VQGlbOptions.JoystickViewType = VQJoystickViewType.Right;
        VQLocale.language = 0;

        VQGlbOptions.SaveGame();

        // Only presence is checked, so writing further keys does not fail this test; the key is
        // passed as the message to name the one missing.
        Assert.All(StoredKeys, key => Assert.True(Stored.HasKey(key), key));
        Assert.Equal("Ann", Stored.GetString("UserName"));
        Assert.Equal((40, 1000, 250f, 2, 3), (Stored.GetInt("Scope"), Stored.GetInt("ScopeSum"), Stored.GetFloat("WhirPower"),
            Stored.GetInt("WhirPowerCharg"), Stored.GetInt("NumLife")));
        // Flags are stored as the integers 1 and 0, and the joystick kind as its enum number, so
        // reordering that enum would change the meaning of existing saves.
        Assert.Equal((5, 0, 1, 0, 1), (Stored.GetInt("GameLevel"), Stored.GetInt("language"), Stored.GetInt("isGamePause"),
            Stored.GetInt("isAudioPlay"), Stored.GetInt("isMusicPlayer")));
        Assert.Equal(0.25f, Stored.GetFloat("AudioVol"));
        Assert.Equal(2, Stored.GetInt("JoystickViewType"));
    }

    [Fact]
    public void Saved_state_loads_back_except_language_pause_and_music_window()
    {
        VQGlbOptions.GameLevel = 5;
        VQGlbOptions.StartLevelScope = 40;
        VQGlbOptions.StartLevelScopeSum = 1000;
        VQGlbOptions.StartLevelWhirPower = 321.5f;
        VQGlbOptions.StartLevelWhirPowerCharg = 2;
        VQGlbOptions.StartLevelNumLife = 3;
        VQGlbOptions.isShowMenu = true;
        VQGlbOptions.isCameraOrto = false;
        // The music window, the pause flag and the language get the opposite of what loading
        // should yield, or an arbitrary value, so that restoring them from the save would be
        // noticed.
        VQGlbOptions.isMusicPlayer = true;
        VQGlbOptions.IsGamePause = false;
        VQLocale.language = 0;
        VQGlbOptions.SaveGame();

        // Both resets are needed: without them the old values would still be in memory and
        // LoadGameOne would skip the load, and the test would pass without reading anything.
        VQGlbOptions.Reset();
        VQLocale.Reset();
        VQGlbOptions.LoadGameOne();

        Assert.Equal((5, 40, 1000, 321.5f, 2, 3), (VQGlbOptions.GameLevel, VQGlbOptions.Scope, VQGlbOptions.ScopeSum,
            VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.NumLife));
        // Loading fills the level-start copies as well as the live counters. Since SaveGame writes
        // those copies, a save straight after a load keeps the same numbers.
        Assert.Equal((40, 1000, 321.5f, 2, 3), (VQGlbOptions.StartLevelScope, VQGlbOptions.StartLevelScopeSum,
            VQGlbOptions.StartLevelWhirPower, VQGlbOptions.StartLevelWhirPowerCharg, VQGlbOptions.StartLevelNumLife));
        Assert.True(VQGlbOptions.isShowMenu);
        Assert.False(VQGlbOptions.isCameraOrto);
        Assert.False(VQGlbOptions.isMusicPlayer);
        // A loaded game starts paused although it was saved running.
        Assert.True(VQGlbOptions.IsGamePause);
        // No language choice was made here, so the system's language is used again and the stored
        // "language" value of 0 does not decide it.
        Assert.Equal(VQLocale.GetLangNumForLangCod(), VQLocale.language);
    }

    /// <summary>
    /// Only exactly 1 counts as true; 2 and -1 are read as false, not as "non-zero".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_boolean_is_true_only_for_one(int stored, bool expected)
    {
        Stored.SetInt("isAudioPlay", stored);
        VQGlbOptions.LoadGame();
        Assert.Equal(expected, VQGlbOptions.isAudioPlay);
    }

    /// <summary>
    /// Negative counters rise to 0 and oversized ones drop to their limit. The joystick kind is
    /// treated differently: 9 falls back to 0, which is None, and not to the nearest valid kind.
    /// </summary>
    [Theory]
    [InlineData("GameLevel", -7, 0)]
    [InlineData("GameLevel", int.MaxValue, VQGlbOptions.MaxStoredLevel)]
    [InlineData("GameLevel", 1_000_000_000, VQGlbOptions.MaxStoredLevel)]
    [InlineData("Scope", -5, 0)]
    [InlineData("NumLife", int.MinValue, 0)]
    [InlineData("WhirPowerCharg", -2, 0)]
    [InlineData("NumLife", int.MaxValue, VQGlbOptions.MaxStoredCount)]
    [InlineData("WhirPowerCharg", int.MaxValue, VQGlbOptions.MaxStoredCount)]
    [InlineData("JoystickViewType", 9, 0)]
    public void Damaged_stored_numbers_load_as_safe_values(string key, int stored, int expected)
    {
        Stored.SetInt(key, stored);
        VQGlbOptions.LoadGame();
        // Every key without its own arm is compared with the joystick kind, so a new key in the
        // data above needs an arm here.
        var loaded = key switch
        {
            "GameLevel" => VQGlbOptions.GameLevel,
            "Scope" => VQGlbOptions.Scope,
            "NumLife" => VQGlbOptions.NumLife,
            "WhirPowerCharg" => VQGlbOptions.WhirPowerCharg,
            _ => (int)VQGlbOptions.JoystickViewType,
        };
        Assert.Equal(expected, loaded);
    }

    [Fact]
    public void Each_stored_counter_brought_into_range_gives_one_warning_naming_it()
    {
        Stored.SetInt("GameLevel", 1_000_000_000);
        Stored.SetInt("NumLife", -1);
        Stored.SetFloat("WhirPower", float.NaN);
        // A valid value among the damaged ones: it must load unchanged and add no warning, which
        // is why three lines are expected for four stored numbers.
        Stored.SetInt("Scope", 40);
        var lines = new List<string>();
        using (Log.AddSink((level, line) =>
        {
            // The language file of a test run may warn too; only the counters' lines count here.
            if (level == LogLevel.Warning && line.StartsWith("the stored ", StringComparison.Ordinal))
                lines.Add(line);
        }))
            VQGlbOptions.LoadGame();

        Assert.Equal(3, lines.Count);
        // The lines come in the order in which loading reads the values, not the order they were
        // stored above: level, power, then lives. Reordering the load would break these checks.
        Assert.Contains("GameLevel", lines[0]);
        Assert.Contains("WhirPower", lines[1]);
        Assert.Contains("NumLife", lines[2]);
        Assert.Equal((VQGlbOptions.MaxStoredLevel, 0, 250f, 40), (VQGlbOptions.GameLevel, VQGlbOptions.NumLife, VQGlbOptions.WhirPower, VQGlbOptions.Scope));
    }

    /// <summary>
    /// Values that are not finite say nothing about the real one, so they give the defaults, 250
    /// and 0.5. Finite ones are clamped: -3 becomes 0 for both, and 1e30 becomes the power limit
    /// and full volume.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 250f, 0.5f)]
    [InlineData(float.PositiveInfinity, 250f, 0.5f)]
    [InlineData(float.NegativeInfinity, 250f, 0.5f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(1e30f, VQGlbOptions.MaxStoredPower, 1f)]
    public void Damaged_stored_power_and_volume_load_as_safe_values(float stored, float power, float volume)
    {
        Stored.SetFloat("WhirPower", stored);
        Stored.SetFloat("AudioVol", stored);
        VQGlbOptions.LoadGame();
        Assert.Equal((power, volume), (VQGlbOptions.WhirPower, VQGlbOptions.AudioVol));
    }

    /// <summary>
    /// The bonus is the par time minus the play time in whole points: 600 - 99.5 = 500.5 gives 500.
    /// Finishing at or after the par time gives 0, so a slow win never lowers the score.
    /// </summary>
    [Theory]
    [InlineData(600f, 99.5f, 500)]
    [InlineData(600f, 600f, 0)]
    [InlineData(600f, 601f, 0)]
    [InlineData(600f, 0f, 600)]
    public void Victory_adds_the_time_left_of_the_par_time(float norma, float playTime, int bonus)
    {
        // The par time is read from the level of the current terrain generator, so one has to be
        // in place before the win.
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        gen.VQLvl.normaPlayTime = norma;
        VQGlbOptions.TerGen = gen;
        VQGlbOptions.Scope = 100;
        VQGlbOptions.PlayTime = playTime;
        // These start at the opposite of the expected result. Clearing isGamePause also sets the
        // time scale to 1, so the 0 checked at the end must come from gameOwer.
        VQGlbOptions.AdsNumRewardAddLife = 2;
        VQGlbOptions.isNewGame = true;
        VQGlbOptions.isGamePause = false;

        VQGlbOptions.gameOwer(true);

        Assert.Equal(100 + bonus, VQGlbOptions.Scope);
        Assert.Equal(VQGameOverState.victory, VQGlbOptions.GameOverState);
        Assert.True(VQGlbOptions.isGameOver && VQGlbOptions.IsGamePause);
        Assert.False(VQGlbOptions.isNewGame);
        Assert.Equal(0, VQGlbOptions.AdsNumRewardAddLife);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Both conditions are needed: more than zero lives and a checkpoint layer of at least 0. Layer
    /// 0 is a real checkpoint, and only -1 means there is none.
    /// </summary>
    [Theory]
    [InlineData(2, -1, VQGameOverState.lose)]
    [InlineData(2, 0, VQGameOverState.loseContinue)]
    [InlineData(0, 3, VQGameOverState.lose)]
    [InlineData(-1, 3, VQGameOverState.lose)]
    public void A_loss_offers_continue_only_with_lives_and_a_checkpoint(int lives, int checkpointLayer, VQGameOverState expected)
    {
        var player = new SceneObject("Whirl").AddComponent<VQ_PlayerBehaviour>();
        // The frame lets the new component start up before its checkpoint is overwritten.
        Host.Step();
        player.ChekPoint.numLayer = checkpointLayer;
        VQGlbOptions.NumLife = lives;
        VQGlbOptions.Scope = 77;

        VQGlbOptions.gameOwer(false);

        Assert.Equal(expected, VQGlbOptions.GameOverState);
        // A loss itself costs neither score nor a life.
        Assert.Equal((77, lives), (VQGlbOptions.Scope, VQGlbOptions.NumLife));
        Assert.True(VQGlbOptions.isGameOver && VQGlbOptions.IsGamePause);
    }

    /// <summary>
    /// A first win pays 600 - 100 = 500 on top of 100, which makes 600; a second payment would show
    /// as 1100. After a first loss, a later win must neither change the outcome nor pay anything.
    /// </summary>
    [Theory]
    [InlineData(true, true, VQGameOverState.victory, 600)]
    [InlineData(true, false, VQGameOverState.victory, 600)]
    [InlineData(false, true, VQGameOverState.lose, 100)]
    [InlineData(false, false, VQGameOverState.lose, 100)]
    public void The_first_outcome_of_a_game_over_stands_and_the_time_bonus_is_paid_once(bool first, bool then, VQGameOverState expected, int score)
    {
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        gen.VQLvl.normaPlayTime = 600f;
        VQGlbOptions.TerGen = gen;
        (VQGlbOptions.Scope, VQGlbOptions.PlayTime, VQGlbOptions.NumLife) = (100, 100f, 0);
        VQGlbOptions.AdsNumRewardAddLife = 2;
        VQGlbOptions.isGamePause = false;

        VQGlbOptions.gameOwer(first);
        VQGlbOptions.gameOwer(then);

        Assert.Equal((expected, score), (VQGlbOptions.GameOverState, VQGlbOptions.Scope));
        // Only a win clears the counter of lives gained by reward, so after a loss it keeps its 2.
        Assert.Equal(first ? 0 : 2, VQGlbOptions.AdsNumRewardAddLife);
    }

    /// <summary>
    /// Adding 600 to a score 10 below the largest int would wrap to a negative number, so the sum
    /// stops at int.MaxValue. The int.MinValue case shows that a sum within range is still added
    /// normally.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 600f, 0f, int.MaxValue)]
    [InlineData(int.MaxValue, 600f, 599f, int.MaxValue)]
    [InlineData(int.MinValue, 600f, 0f, int.MinValue + 600)]
    public void The_time_bonus_saturates_the_score_instead_of_wrapping(int score, float norma, float playTime, int expected)
    {
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        gen.VQLvl.normaPlayTime = norma;
        VQGlbOptions.TerGen = gen;
        (VQGlbOptions.Scope, VQGlbOptions.PlayTime) = (score, playTime);

        VQGlbOptions.gameOwer(true);

        Assert.Equal(expected, VQGlbOptions.Scope);
    }

    [Fact]
    public void Pause_property_drives_the_time_scale()
    {
        // Assigning the property has a side effect: false sets the time scale to 1 and true sets
        // it to 0, which is what stops game time.
        VQGlbOptions.isGamePause = false;
        Assert.Equal(1f, Time.TimeScale);
        VQGlbOptions.isGamePause = true;
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(VQGlbOptions.IsGamePause);
    }

    [Fact]
    public void Certain_and_impossible_chances_draw_nothing()
    {
        // A second generator with the same seed serves as a ruler: if any of the four calls had
        // drawn a number, the next values of the two would no longer match.
        var reference = new EngineRandom(5);
        Rand.Source.Reseed(5);

        Assert.True(VQGlbOptions.RandomProbability(1f));
        Assert.True(VQGlbOptions.RandomProbability(3f));
        Assert.False(VQGlbOptions.RandomProbability(0f));
        Assert.False(VQGlbOptions.RandomProbability(-1f));

        Assert.Equal(reference.NextUInt(), Rand.Source.NextUInt());
    }

    [Fact]
    public void A_chance_is_true_when_the_draw_is_at_most_it()
    {
        var reference = new EngineRandom(11);
        Rand.Source.Reseed(11);
        for (var k = 0; k < 200; k++)
        {
            // Both generators must advance in step, so this also requires one draw per call. The
            // comparison is "at most": a draw equal to the chance counts as true.
            var u = reference.Value();
            Assert.Equal(u <= 0.5f, VQGlbOptions.RandomProbability(0.5f));
        }
    }

    [Theory]
    [InlineData(true, 0.3f, 1)]
    [InlineData(false, 0.3f, 0)]
    public void A_button_click_plays_its_sound_at_the_effects_volume_only_when_sound_is_on(bool audio, float volume, int plays)
    {
        var button = new SceneObject("Button");
        var source = button.AddComponent<AudioSource>();
        // A short silent mono clip, 1102 samples at 44100 per second or about 25 ms, is enough for
        // the source to report that it plays.
        source.Clip = AudioClip.Create("Click", new float[1102], 1, 44100);
        VQGlbOptions.isAudioPlay = audio;
        VQGlbOptions.AudioVol = volume;

        VQGlbOptions.PlayButton(button);

        Assert.Equal(plays == 1, source.IsPlaying);
        if (plays == 1)
            Assert.Equal(volume, source.Volume);
        // A button without a sound is silent, not an error.
        VQGlbOptions.PlayButton(new SceneObject("Mute"));
    }

    [Fact]
    public void The_settings_volumes_and_the_chosen_language_save_and_load_back_beside_the_eighteen_keys()
    {
        VQGlbOptions.LoadGameOne();
        (VQGlbOptions.MasterVol, VQGlbOptions.EffectsVol, VQGlbOptions.MusicVol, VQGlbOptions.LanguageChoice) = (0.8f, 0.25f, 0f, 0);
        VQGlbOptions.SaveGame();
        VQGlbOptions.Reset();
        VQLocale.Reset();
        VQGlbOptions.LoadGameOne();

        Assert.Equal((0.8f, 0.25f, 0f, 0), (VQGlbOptions.MasterVol, VQGlbOptions.EffectsVol, VQGlbOptions.MusicVol, VQGlbOptions.LanguageChoice));
        // A chosen language wins over the system's.
        Assert.Equal(0, VQLocale.language);
    }

    [Fact]
    public void Nothing_stored_gives_full_volumes_and_the_system_language()
    {
        VQGlbOptions.LoadGameOne();
        // A language choice of -1 means the player has not chosen, and the system's language is
        // used.
        Assert.Equal((1f, 1f, 1f, -1), (VQGlbOptions.MasterVol, VQGlbOptions.EffectsVol, VQGlbOptions.MusicVol, VQGlbOptions.LanguageChoice));
        Assert.Equal(VQLocale.GetLangNumForLangCod(), VQLocale.language);
    }

    /// <summary>
    /// Too large or too small values move to the nearest end: 7 becomes 1, -0.5 becomes 0 and
    /// language 5 becomes 1. Negative infinity is not clamped to 0 but replaced by the default of
    /// 1.
    /// </summary>
    [Fact]
    public void Each_stored_setting_out_of_range_is_clamped_with_one_warning_naming_it()
    {
        Stored.SetFloat("MasterVol", 7f);
        Stored.SetFloat("EffectsVol", float.NegativeInfinity);
        Stored.SetFloat("MusicVol", -0.5f);
        Stored.SetInt("LanguageChoice", 5);
        var lines = new List<string>();
        using (Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning && line.StartsWith("the stored ", StringComparison.Ordinal))
                lines.Add(line);
        }))
            VQGlbOptions.LoadGame();

        Assert.Equal(4, lines.Count);
        // The language warning comes first although it was stored last, so the order is that of
        // the load.
        Assert.Contains("LanguageChoice", lines[0]);
        Assert.Contains("MasterVol", lines[1]);
        Assert.Contains("EffectsVol", lines[2]);
        Assert.Contains("MusicVol", lines[3]);
        Assert.Equal((1f, 1f, 0f, 1), (VQGlbOptions.MasterVol, VQGlbOptions.EffectsVol, VQGlbOptions.MusicVol, VQGlbOptions.LanguageChoice));
    }

    [Fact]
    public void Game_sounds_play_at_their_side_of_the_balance_times_the_effects_volume()
    {
        (VQGlbOptions.AudioVol, VQGlbOptions.EffectsVol) = (0.5f, 0.4f);
        // 0.5 * 0.4 = 0.2, compared to five decimals because the float product need not be exact.
        Assert.Equal(0.2f, VQGlbOptions.EffectsGain, 5);
    }
}
