namespace Spindrop.Game;

/// <summary>
/// The one store of state the whole game shares: flow flags, settings, counters, the level-start snapshot, camera
/// presets, the cell size, the streaming counters and the scene's main components. Loaded from the stored
/// preferences once at start-up and saved whenever the application pauses, resumes or quits.
/// </summary>
public static class VQGlbOptions
{
    // ---- game flow ----

    /// <summary>A diagnostic text is pending in <see cref="ErrMsg"/>: what last went wrong while the course was built.</summary>
    public static bool isErr { get; set; }
    public static string ErrMsg { get; set; }
    public static bool isGameLoad { get; set; }
    /// <summary>The level laid out at start-up has not been played yet: the first Play only un-pauses it.</summary>
    public static bool isNewGame { get; set; }
    public static bool isGameOver { get; set; }
    /// <summary>The camera's moment of a victory or a loss is playing: the middle panel waits for it to end.</summary>
    public static bool isEndMoment { get; set; }
    /// <summary>On the victory screen, a save has already advanced the game to the next level.</summary>
    public static bool isGameSave { get; set; }
    public static VQGameOverState GameOverState { get; set; }
    /// <summary>Pause state to return to when the last window holding the game paused closes (see <see cref="holdPause"/>).</summary>
    public static bool isGamePauseSave { get; set; }
    /// <summary>Why the last level was lost, for the middle panel's cause line.</summary>
    public static VQLossCause LossCause { get; set; }
    public static bool isShowMenu { get; set; }
    public static bool isShowInfo { get; set; }
    public static bool isShowMidlePanel { get; set; }
    public static bool IsGamePause { get; set; }

    // ---- settings ----

    public static bool isAudioPlay { get; set; }
    /// <summary>Camera preset 1 when true, preset 2 when false.</summary>
    public static bool isCameraOrto { get; set; }
    public static bool isMusicPlayer { get; set; }

    /// <summary>A won run is being watched again over the course: the middle panel stays down until it ends.</summary>
    public static bool isReplayShown { get; set; }
    public static bool isMusicPlay { get; set; }
    /// <summary>Volume of sound effects, 0 to 1; the music plays at 1 − this.</summary>
    public static float AudioVol { get; set; }
    public static VQJoystickViewType JoystickViewType { get; set; }
    /// <summary>Loaded and saved, shown nowhere.</summary>
    public static string? UserName { get; set; }
    /// <summary>Steering by the named input axes (true) or by mouse movement (false).</summary>
    public static bool isMouseLock { get; set; }
    /// <summary>Every sound at once, 0 to 1, on top of the balance.</summary>
    public static float MasterVol { get; set; }
    /// <summary>The game's own sounds, 0 to 1, on top of their side of the balance.</summary>
    public static float EffectsVol { get; set; }
    /// <summary>The music, 0 to 1, on top of its side of the balance.</summary>
    public static float MusicVol { get; set; }
    /// <summary>The language the player chose: −1 follows the system, 0 Russian, 1 English.</summary>
    public static int LanguageChoice { get; set; }

    /// <summary>The volume a game sound plays at: its side of the balance, the effects volume and nothing else (the master is the device's).</summary>
    public static float EffectsGain => AudioVol * EffectsVol;

    // ---- scene references, set by the components themselves ----

    public static VQ_TereinGeneration? TerGen { get; set; }
    public static SceneObject? CurPlayerGObj { get; set; }
    public static VQ_PlayerBehaviour? CurPlayer { get; set; }
    public static VQ_ItemLists VQItemLists { get; set; }
    /// <summary>The music player's loader, shared by the top panel when it finds the player window; null without one.</summary>
    public static ktz.ktzMusicPlayerLoader? LD { get; set; }

    // ---- counters ----

    /// <summary>Share of the level's layers passed, per cent.</summary>
    public static float PartEnd { get; set; }
    /// <summary>Seconds played in the current level.</summary>
    public static float PlayTime { get; set; }
    public static int AdsNumRewardAddPower { get; set; }
    public static int AdsNumRewardAddLife { get; set; }
    /// <summary>Current level, from 1; 0 after loading means no game was stored.</summary>
    public static int GameLevel { get; set; }
    /// <summary>Score of the current level.</summary>
    public static int Scope { get; set; }
    /// <summary>Score carried from earlier levels.</summary>
    public static int ScopeSum { get; set; }
    public static float WhirPower { get; set; }
    /// <summary>Multiplier of positive power gains.</summary>
    public static int WhirPowerCharg { get; set; }
    public static int NumLife { get; set; }
    public static int StartLevelScope { get; set; }
    public static int StartLevelScopeSum { get; set; }
    public static float StartLevelWhirPower { get; set; }
    public static int StartLevelWhirPowerCharg { get; set; }
    public static int StartLevelNumLife { get; set; }

    // ---- records and courses beside the campaign ----

    /// <summary>The course played beside the campaign (an earlier level, a code, the day's); null while the campaign is played.</summary>
    public static VQSideCourse? SideCourse { get; set; }
    /// <summary>After a win: the course's best time with it, in seconds; null before any win.</summary>
    public static float? LastBestTime { get; set; }
    /// <summary>After a win: it set the course's best time (a first win does).</summary>
    public static bool LastWinIsBest { get; set; }

    /// <summary>Where the wins and losses of the course under way are counted.</summary>
    public static string RecordKey => SideCourse?.RecordKey ?? VQCourseCode.LevelKey(GameLevel);

    /// <summary>The level Play goes on to after a victory: the campaign's next, or after a side course the campaign's own.</summary>
    public static int NextLevel => SideCourse is { } side ? side.CampaignLevel
        : isGameSave ? GameLevel : GameLevel < int.MaxValue ? GameLevel + 1 : GameLevel;

    /// <summary>Highest level the campaign has reached, kept with the records for the level select.</summary>
    public static int ReachedLevel => Math.Max(SideCourse?.CampaignLevel ?? GameLevel, Prefs.GetInt(ReachedLevelKey, 1));

    internal const string ReachedLevelKey = "ReachedLevel";

    // ---- camera presets (local pose of the player's camera and light, degrees) ----

    public static Vector3 camera01Position { get; set; }
    public static Vector3 camera01Rotation { get; set; }
    public static Vector3 light01Position { get; set; }
    public static Vector3 light01Rotation { get; set; }
    public static Vector3 camera02Position { get; set; }
    public static Vector3 camera02Rotation { get; set; }
    public static Vector3 light02Position { get; set; }
    public static Vector3 light02Rotation { get; set; }

    // ---- level geometry and streaming ----

    /// <summary>Height of the finish layer; a whirl below it has fallen off.</summary>
    public static float finishLayerHight { get; set; }
    /// <summary>Size of one map cell: x per column, z per row; y is not used.</summary>
    public static Vector3 GlbScale { get; set; }
    /// <summary>Last layer whose objects have been cleared; −1 = none.</summary>
    public static int LayerNumDel { get; set; }
    public static int NumDelObjForOnStep { get; set; }
    public static int NumCreateObjMapLineForOnStep { get; set; }
    /// <summary>How many layers ahead of the checkpoint layer stay built.</summary>
    public static int LayerNumForLook { get; set; }
    /// <summary>Last layer whose objects are complete; −1 = none.</summary>
    public static int LayerNumCreate { get; set; }
    public static bool isStartCoroutineReBuild { get; set; }

    static VQGlbOptions() => Reset();

    /// <summary>The game is paused; pausing stops physics and timed movement through the time scale.</summary>
    public static bool isGamePause
    {
        get => IsGamePause;
        set
        {
            IsGamePause = value;
            Time.TimeScale = value ? 0f : 1f;
            _pauseWrites++;
        }
    }

    // Every write of the pause counts, so a hold can tell whether the pause is still the one it set.
    private static long _pauseWrites;
    private static long _heldAt = -1;
    private static VQPauseHolder _holders;

    /// <summary>
    /// An open window (menu, help, music player) holds the game paused, and nothing has decided the pause anew since:
    /// no Play, no pause key, no game over.
    /// </summary>
    public static bool isPauseHeld => _holders != VQPauseHolder.none && _heldAt == _pauseWrites;

    /// <summary>
    /// <paramref name="holder"/> opens: the first of the windows to open keeps the pause state in
    /// <see cref="isGamePauseSave"/> and pauses; one opened over it only joins the hold.
    /// </summary>
    public static void holdPause(VQPauseHolder holder)
    {
        if (!isPauseHeld)
        {
            // A hold that something else overrode is over: its windows no longer stand for the pause.
            _holders = VQPauseHolder.none;
            isGamePauseSave = IsGamePause;
            isGamePause = true;
            _heldAt = _pauseWrites;
        }
        _holders |= holder;
    }

    /// <summary>
    /// <paramref name="holder"/> closes: when it was the last of the hold, the pause goes back to what it was before
    /// the first opened. A pause decided anew while they were open (Play, the pause key, a game over) stays.
    /// </summary>
    public static void releasePause(VQPauseHolder holder)
    {
        var held = isPauseHeld;
        _holders &= ~holder;
        if (held && _holders == VQPauseHolder.none)
            isGamePause = isGamePauseSave;
    }

    /// <summary>Puts every value back to its initial one (a fresh run; tests).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(ErrMsg), nameof(VQItemLists))]
    internal static void Reset()
    {
        isErr = false;
        ErrMsg = "";
        isGameLoad = false;
        isNewGame = false;
        isGameOver = false;
        isEndMoment = false;
        isGameSave = false;
        GameOverState = VQGameOverState.none;
        isGamePauseSave = true;
        LossCause = VQLossCause.none;
        _holders = VQPauseHolder.none;
        _heldAt = -1;
        isShowMenu = false;
        isShowInfo = true;
        isShowMidlePanel = true;
        IsGamePause = true;

        isAudioPlay = true;
        isCameraOrto = true;
        isMusicPlayer = false;
        isReplayShown = false;
        isMusicPlay = true;
        AudioVol = 1f;
        JoystickViewType = VQJoystickViewType.Left;
        UserName = null;
        isMouseLock = true;
        MasterVol = EffectsVol = MusicVol = 1f;
        LanguageChoice = -1;

        SideCourse = null;
        StartCourse = null;
        LastBestTime = null;
        LastWinIsBest = false;

        TerGen = null;
        CurPlayerGObj = null;
        CurPlayer = null;
        VQItemLists = new VQ_ItemLists();
        LD = null;

        PartEnd = 0f;
        PlayTime = 0f;
        AdsNumRewardAddPower = 0;
        AdsNumRewardAddLife = 0;
        GameLevel = 1;
        Scope = 0;
        ScopeSum = 0;
        WhirPower = 0f;
        WhirPowerCharg = 1;
        NumLife = 0;
        StartLevelScope = 0;
        StartLevelScopeSum = 0;
        StartLevelWhirPower = 0f;
        StartLevelWhirPowerCharg = 0;
        StartLevelNumLife = 0;

        camera01Position = new Vector3(0f, 20f, -26f);
        camera01Rotation = new Vector3(25f, 0f, 0f);
        light01Position = new Vector3(0f, 50f, -50f);
        light01Rotation = new Vector3(130f, 0f, 0f);
        camera02Position = new Vector3(0f, 50f, -40f);
        camera02Rotation = new Vector3(45f, 0f, 0f);
        light02Position = new Vector3(0f, 50f, -50f);
        light02Rotation = new Vector3(130f, 0f, 0f);

        finishLayerHight = 0f;
        GlbScale = new Vector3(10f, 10f, 10f);
        LayerNumDel = -1;
        NumDelObjForOnStep = 40;
        NumCreateObjMapLineForOnStep = 5;
        LayerNumForLook = 3;
        LayerNumCreate = -1;
        isStartCoroutineReBuild = false;
    }

    public static void LoadGameOne()
    {
        if (isGameLoad)
            return;
        LoadGame();
        isGameLoad = true;
    }

    public static void LoadGame()
    {
        LanguageChoice = StoredInt("LanguageChoice", -1, 1, -1);
        VQLocale.setLanguage(LanguageChoice >= 0 ? LanguageChoice : VQLocale.language);

        UserName = Prefs.GetString("UserName", "Anonymous");
        // A stored counter outside what play can reach is damage: it is brought into range, with a warning, rather
        // than run (a level of 10^9, lives below zero). A negative level is as good as none: the generator starts
        // level 1 with its start values.
        GameLevel = StoredInt("GameLevel", 0, MaxStoredLevel);
        Scope = StoredInt("Scope", 0, int.MaxValue);
        ScopeSum = StoredInt("ScopeSum", 0, int.MaxValue);
        WhirPower = StoredPower();
        WhirPowerCharg = StoredInt("WhirPowerCharg", 0, MaxStoredCount);
        NumLife = StoredInt("NumLife", 0, MaxStoredCount);

        StartLevelScope = Scope;
        StartLevelScopeSum = ScopeSum;
        StartLevelWhirPower = WhirPower;
        StartLevelWhirPowerCharg = WhirPowerCharg;
        StartLevelNumLife = NumLife;

        isGamePauseSave = IsGamePause;
        // The game begins paused: the flag alone does not stop physics, the time scale does.
        isGamePause = IsGamePause;

        isShowMenu = GetBool("isShowMenu", false);
        isShowInfo = GetBool("isShowInfo", true);
        isAudioPlay = GetBool("isAudioPlay", true);
        isCameraOrto = GetBool("isCameraOrto", true);
        isMouseLock = GetBool("isMouseLock", true);
        var vol = Prefs.GetFloat("AudioVol", 0.5f);
        AudioVol = float.IsFinite(vol) ? Math.Clamp(vol, 0f, 1f) : 0.5f;

        // The music window always starts closed.
        isMusicPlayer = false;
        isMusicPlay = GetBool("isMusicPlay", true);
        isNewGame = true;

        MasterVol = StoredVolume("MasterVol");
        EffectsVol = StoredVolume("EffectsVol");
        MusicVol = StoredVolume("MusicVol");

        var joystick = Prefs.GetInt("JoystickViewType", 0);
        JoystickViewType = Enum.IsDefined((VQJoystickViewType)joystick) ? (VQJoystickViewType)joystick : VQJoystickViewType.None;

        // A course asked for at start (a code on the command line) is played beside the campaign just loaded.
        if (StartCourse is { } start)
        {
            StartCourse = null;
            SideCourse = VQSideCourse.Begin(start.Level, start.Seed, start.RecordKey, null);
            VQSideCourse.SetFirstLevelStart();
            GameLevel = start.Level;
        }
    }

    /// <summary>
    /// A course the run starts on instead of the campaign's, as a side course; the run's seed must be its seed, since
    /// the first course is laid out from the seed's start.
    /// </summary>
    public static (int Level, int Seed, string RecordKey)? StartCourse { get; set; }

    public static void SaveGame()
    {
        // A save on the victory screen stores the next level, once; a side course won leaves the campaign where it was.
        if (!isGameSave && isGameOver && GameOverState == VQGameOverState.victory && SideCourse is null)
        {
            TerGen?.newLevel();
            isGameSave = true;
        }

        Prefs.SetString("UserName", UserName);
        // Counters go out from the level-start snapshot: a game saved mid-level resumes at that level's start. While a
        // side course is played, the campaign's own snapshot goes out.
        var side = SideCourse;
        Prefs.SetInt("Scope", side?.CampaignScope ?? StartLevelScope);
        Prefs.SetInt("ScopeSum", side?.CampaignScopeSum ?? StartLevelScopeSum);
        Prefs.SetFloat("WhirPower", side?.CampaignWhirPower ?? StartLevelWhirPower);
        Prefs.SetInt("WhirPowerCharg", side?.CampaignWhirPowerCharg ?? StartLevelWhirPowerCharg);
        Prefs.SetInt("NumLife", side?.CampaignNumLife ?? StartLevelNumLife);
        Prefs.SetInt("language", VQLocale.language);
        Prefs.SetInt("GameLevel", side?.CampaignLevel ?? GameLevel);
        if (side is null && GameLevel > Prefs.GetInt(ReachedLevelKey, 1))
            Prefs.SetInt(ReachedLevelKey, GameLevel);
        SetBool("isGamePause", IsGamePause);
        SetBool("isShowMenu", isShowMenu);
        SetBool("isShowInfo", isShowInfo);
        SetBool("isAudioPlay", isAudioPlay);
        SetBool("isCameraOrto", isCameraOrto);
        SetBool("isMouseLock", isMouseLock);
        Prefs.SetFloat("AudioVol", AudioVol);
        SetBool("isMusicPlayer", isMusicPlayer);
        SetBool("isMusicPlay", isMusicPlay);
        Prefs.SetInt("JoystickViewType", (int)JoystickViewType);
        Prefs.SetFloat("MasterVol", MasterVol);
        Prefs.SetFloat("EffectsVol", EffectsVol);
        Prefs.SetFloat("MusicVol", MusicVol);
        Prefs.SetInt("LanguageChoice", LanguageChoice);
        Prefs.Save();
    }

    /// <summary>Ends the game as <see cref="gameOwer(bool, VQLossCause)"/>; a loss with no cause named is the player giving up.</summary>
    public static void gameOwer(bool isGood) => gameOwer(isGood, isGood ? VQLossCause.none : VQLossCause.gaveUp);

    /// <summary>
    /// Ends the game: a victory (<paramref name="isGood"/>) adds the time bonus; a loss, for <paramref name="cause"/>,
    /// settles whether Continue is offered. Only the first call of a run counts; Play and Continue start the next run.
    /// </summary>
    public static void gameOwer(bool isGood, VQLossCause cause)
    {
        // One physics step can touch two finish tiles, or win and then drain the power below nought: the outcome
        // first reached stands and its bonus is paid once.
        if (isGameOver)
            return;
        isGameOver = true;
        isGamePause = true;
        isNewGame = false;
        LossCause = isGood ? VQLossCause.none : cause;
        if (isGood)
        {
            AdsNumRewardAddPower = 0;
            AdsNumRewardAddLife = 0;
            GameOverState = VQGameOverState.victory;
            var norma = TerGen?.VQLvl?.normaPlayTime ?? 0f;
            var bonus = (int)(norma - PlayTime);
            Scope = AddScore(Scope, Math.Max(0, bonus));
            var before = Prefs.Records.AddWin(RecordKey, PlayTime, Scope);
            LastWinIsBest = before.BestTime is not { } t || PlayTime < t;
            LastBestTime = LastWinIsBest ? PlayTime : before.BestTime;
        }
        else
        {
            var checkpointLayer = CurPlayer?.ChekPoint.numLayer ?? -1;
            GameOverState = NumLife <= 0 || checkpointLayer < 0 ? VQGameOverState.lose : VQGameOverState.loseContinue;
            Prefs.Records.AddLoss(RecordKey);
        }
    }

    /// <summary>A score plus <paramref name="points"/>, held at the ends of the int range rather than wrapping round.</summary>
    public static int AddScore(int score, long points) => (int)Math.Clamp(score + points, int.MinValue, int.MaxValue);

    /// <summary>With the sound on, plays the button's click.</summary>
    public static void PlayButton(SceneObject curButton)
    {
        ArgumentNullException.ThrowIfNull(curButton);
        if (!isAudioPlay)
            return;
        // A button made without a sound stays silent rather than failing the click.
        var source = curButton.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.Volume = EffectsGain;
            source.Play();
        }
    }

    public static void SetBool(string key, bool state) => Prefs.SetInt(key, state ? 1 : 0);

    public static bool GetBool(string key, bool defblval) => GetBool(key, defblval ? 1 : 0);

    public static bool GetBool(string key, int defblval) => Prefs.GetInt(key, defblval) == 1;

    /// <summary>True when <paramref name="ProbabilityTrue"/> ≥ 1, false when ≤ 0 (neither draws); else a uniform draw ≤ it.</summary>
    public static bool RandomProbability(float ProbabilityTrue)
    {
        if (ProbabilityTrue >= 1f)
            return true;
        if (ProbabilityTrue <= 0f)
            return false;
        return Rand.Value <= ProbabilityTrue;
    }

    public static void AdsInit()
    {
    }

    /// <summary>Highest level a stored game resumes at: from level 1310 on every level is laid out alike.</summary>
    internal const int MaxStoredLevel = 100_000;

    /// <summary>Most lives or power charges a stored game keeps; play gains a handful per level.</summary>
    internal const int MaxStoredCount = 9_999;

    /// <summary>Most power a stored game keeps; every level gives 250.</summary>
    internal const float MaxStoredPower = 10_000_000f;

    /// <summary>The power each level starts with, for a stored power that is not a finite number.</summary>
    private const float LevelStartPower = 250f;

    private static int StoredInt(string key, int min, int max, int fallback = 0)
    {
        var stored = Prefs.GetInt(key, fallback);
        var value = Math.Clamp(stored, min, max);
        if (value != stored)
            Log.Warning($"the stored {key} = {stored} is outside {min} to {max}; the game reads it as {value}");
        return value;
    }

    private static float StoredVolume(string key)
    {
        var stored = Prefs.GetFloat(key, 1f);
        var value = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        if (!value.Equals(stored))
            Log.Warning($"the stored {key} = {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a volume from 0 to 1; the game reads it as {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return value;
    }

    private static float StoredPower()
    {
        var stored = Prefs.GetFloat("WhirPower", 0f);
        var value = float.IsFinite(stored) ? Math.Clamp(stored, 0f, MaxStoredPower) : LevelStartPower;
        if (!value.Equals(stored))
            Log.Warning($"the stored WhirPower = {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a power from 0 to {MaxStoredPower.ToString(System.Globalization.CultureInfo.InvariantCulture)}; the game reads it as {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return value;
    }
}
