/*
 * Holds the words for the game's own screens as two shared instances, English and Russian, and
 * hands out one of them through Current, which tests VQLocale.language each time it is read. A
 * text kept from an earlier read therefore stays in the old language until it is read again. Texts
 * come in three kinds: plain captions, formats with numbered places such as {0} for the caller to
 * fill, and templates with named places such as {Pause:1}, which ControlText.Fill turns into key
 * names from an InputActionMap. The help's lines and the pause panel's keys line are filled anew
 * on each call, so passing the map in use makes them follow its bindings. The required members
 * make the compiler refuse an instance that lacks one, while BindingWords and KeyNames may be left
 * out and are then empty.
 */
using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The texts of the scene's own screens beside the game dictionaries: the counters' captions, the menu panel's
/// rows, the pause panel and the info panel. English, and Russian when the game language is Russian.
/// </summary>
public sealed record ScreenTexts
{
    /// <summary>
    /// The counters' captions from here to Lives are bare words with no place for a number, so the
    /// value has to be shown apart from them. Putting a {0} in one would need a change in the code
    /// that shows it too.
    /// </summary>
    public required string Power { get; init; }
    public required string Charges { get; init; }
    public required string Score { get; init; }
    public required string Total { get; init; }
    /// <summary>
    /// The counter's word alone; a row that names a particular level takes LevelRow, which has a
    /// place for the number.
    /// </summary>
    public required string Level { get; init; }
    public required string Lives { get; init; }
    /// <summary>
    /// One caption covers two values, the part of the course passed and the time, in that order in
    /// both languages.
    /// </summary>
    public required string Progress { get; init; }
    /// <summary>
    /// Reads "Settings", not "Menu", in both languages; the word for the menu itself is in
    /// MenuTitle.
    /// </summary>
    public required string Menu { get; init; }
    /// <summary>
    /// Names both states in one fixed text, so it stays true whichever way the sound is switched.
    /// The steering and fullscreen rows below work otherwise: each has a pair of texts, and the
    /// current state decides which to show.
    /// </summary>
    public required string Sound { get; init; }
    public required string Camera { get; init; }
    /// <summary>
    /// Lists the three choices in the text and has no place for the current one, so the caption
    /// alone does not tell which is set.
    /// </summary>
    public required string Joystick { get; init; }
    /// <summary>
    /// The whole row text while the mouse steers, with MouseOff for the other state. Both begin
    /// with the same word, so only the part after the colon changes when the row switches.
    /// </summary>
    public required string MouseOn { get; init; }
    public required string MouseOff { get; init; }
    /// <summary>
    /// The whole row text with its state included, unlike Fullscreen, which is only the value
    /// beside the ScreenMode caption. Using one for the other would give "Screen" followed by
    /// "Fullscreen: on".
    /// </summary>
    public required string FullscreenOn { get; init; }
    public required string FullscreenOff { get; init; }
    public required string GiveUp { get; init; }
    public required string Quit { get; init; }
    public required string Paused { get; init; }
    public required string Resume { get; init; }
    /// <summary>
    /// A button's text, kept apart from the name ActionNames gives the Restart action: English has
    /// "Restart level" here and "Restart the level" there, while Russian uses the same words for
    /// both.
    /// </summary>
    public required string Restart { get; init; }
    /// <summary>The pause panel's keys, under its buttons, with the default bindings.</summary>
    public string PauseKeys => ControlText.Fill(PauseKeysTemplate, new InputActionMap(), this);

    /// <summary>The pause panel's keys with placeholders (see <see cref="ControlText"/>) for the map's key names.</summary>
    public required string PauseKeysTemplate { get; init; }

    /// <summary>How a gamepad control is named here: "pad {0}".</summary>
    public required string PadFormat { get; init; }

    /// <summary>The left stick, and the four arrow keys together, as the help names them.</summary>
    public required string Stick { get; init; }

    /// <summary>
    /// Starts with a capital where Stick does not, because the first control template opens with
    /// the steering keys and names the pad after them.
    /// </summary>
    public required string Arrows { get; init; }

    /// <summary>How the settings name a mouse button and a gamepad control bound to an action: "{0} mouse", "Pad {0}".</summary>
    public required string MouseBinding { get; init; }

    /// <summary>
    /// Kept apart from PadFormat because the wording differs: English changes only the capital, but
    /// Russian uses another word. With the English word for DPadUp put in, it reads "Pad D-pad Up".
    /// </summary>
    public required string PadBinding { get; init; }

    /// <summary>Mouse buttons and gamepad controls by their names (Left, DPadUp, Start) in this language; the rest keep their own.</summary>
    public IReadOnlyDictionary<string, string> BindingWords { get; init; } = new Dictionary<string, string>();

    /// <summary>Keys whose name is a word of this language (Space, the arrows); the rest keep their own names.</summary>
    public IReadOnlyDictionary<Key, string> KeyNames { get; init; } = new Dictionary<Key, string>();
    /// <summary>
    /// The only line break is the one after the title. The rest is a single paragraph joined from
    /// pieces, so each piece but the last needs its trailing space, and fitting it to the panel's
    /// width is left to whatever shows it.
    /// </summary>
    public required string About { get; init; }
    /// <summary>
    /// Typed in capitals in both languages, as nothing here changes the case; ControlsPage has the
    /// same word in ordinary case.
    /// </summary>
    public required string ControlsTitle { get; init; }
    /// <summary>Every control of the game with the default bindings: the keys or buttons, and what they do.</summary>
    public (string Keys, string Action)[] Controls => ControlLines(new InputActionMap());

    /// <summary>Every control of the game: placeholders (see <see cref="ControlText"/>) for its keys, and what it does.</summary>
    public required (string Keys, string Action)[] ControlTemplates { get; init; }

    /// <summary>The help's control lines with the key names <paramref name="map"/> gives.</summary>
    public (string Keys, string Action)[] ControlLines(InputActionMap map) =>
        [.. ControlTemplates.Select(c => (ControlText.Fill(c.Keys, map, this), c.Action))];

    /// <summary>The pause panel's keys line with the key names <paramref name="map"/> gives.</summary>
    public string PauseKeysFor(InputActionMap map) => ControlText.Fill(PauseKeysTemplate, map, this);
    /// <summary>The courses panel: the button that opens it, its rows and the code field.</summary>
    public required string Courses { get; init; }
    /// <summary>
    /// Takes the level number as {0}. A record can be added straight after a row's text, because
    /// RecordBest and RecordCounts begin with their own separator: level 7 with a best of 1 minute
    /// 5 seconds gives "Campaign: level 7 · best 01:05".
    /// </summary>
    public required string CampaignRow { get; init; }
    public required string DayRow { get; init; }
    public required string LevelRow { get; init; }
    /// <summary>A row's best time: {0} minutes, {1} seconds.</summary>
    public required string RecordBest { get; init; }
    /// <summary>A row's wins {0} and losses {1}.</summary>
    public required string RecordCounts { get; init; }
    /// <summary>
    /// {0} is the code as typed so far; with nothing typed the text ends after the colon and a
    /// space.
    /// </summary>
    public required string CodeField { get; init; }
    /// <summary>
    /// The sample code is part of the sentence and the same in both languages. It shows the shape
    /// only, so a change to the form of the codes has to be made in both texts by hand.
    /// </summary>
    public required string CodeShape { get; init; }
    /// <summary>
    /// The limits 1 and 100000 are written into the sentence, not formatted in, so they do not
    /// follow a change of the range in code; both languages need the same edit.
    /// </summary>
    public required string CodeLevel { get; init; }
    /// <summary>
    /// For a code that has the right shape but fails its check, so the player looks for a wrong
    /// character and not for a wrong format.
    /// </summary>
    public required string CodeCheck { get; init; }
    /// <summary>
    /// Plain text with fixed key names, not a template. That holds after a rebinding too: while the
    /// courses panel is in front, ScreenFocus.Run skips the action map's keys, since letters and
    /// digits belong to the code field, and only the focus's own keys move or press.
    /// </summary>
    public required string CoursesKeys { get; init; }
    /// <summary>The settings screen's switch for the ghost of a course's best run.</summary>
    public required string GhostShown { get; init; }
    /// <summary>
    /// {0} is the course code itself, so the button shows what it will copy.
    /// </summary>
    public required string CopyCode { get; init; }

    /// <summary>The menu panel's title; the settings screen is <see cref="Settings"/>.</summary>
    public required string MenuTitle { get; init; }
    /// <summary>
    /// Has the same text as Menu in both languages, but as a separate member, so rewording one
    /// leaves the other as it is.
    /// </summary>
    public required string Settings { get; init; }
    public required string SoundPage { get; init; }
    public required string ControlsPage { get; init; }
    /// <summary>
    /// Russian has one word for this page and for the ScreenMode row, English has two. Members with
    /// equal text in one language therefore cannot be merged.
    /// </summary>
    public required string DisplayPage { get; init; }
    public required string LanguagePage { get; init; }
    /// <summary>
    /// SettingsPanel.SetMasterVolume keeps this level between 0 and 1: 1.3 is stored as 1 and −0.2
    /// as 0, while a NaN or an infinity leaves the old level in place.
    /// </summary>
    public required string MasterVolume { get; init; }
    /// <summary>
    /// SettingsPanel.SetEffectsVolume limits its value in the same way but only stores it, while
    /// the master and music setters also call ApplyVolumes on the top panel.
    /// </summary>
    public required string EffectsVolume { get; init; }
    public required string MusicVolume { get; init; }
    public required string SoundSwitch { get; init; }
    /// <summary>
    /// On and Off are in lower case because they are values that follow a row's caption; the
    /// Russian ones are abbreviations, and their full stop belongs to the word.
    /// </summary>
    public required string On { get; init; }
    public required string Off { get; init; }
    public required string ScreenMode { get; init; }
    public required string Windowed { get; init; }
    public required string Fullscreen { get; init; }
    public required string WindowSize { get; init; }
    /// <summary>
    /// SettingsPanel.StoredVSync reads a missing value as on, and replaces anything but 0 or 1 with
    /// 1 after a warning.
    /// </summary>
    public required string VSync { get; init; }
    /// <summary>
    /// The choices are SettingsPanel.FrameCaps, where −1 is the display's rate and 0 is no cap. A
    /// stored cap that is not offered shows as the nearest one: 75 reads as 60, and so does 90,
    /// which is equally far from 60 and 120, because the first of equals wins.
    /// </summary>
    public required string FrameCap { get; init; }
    /// <summary>The display's own rate, {0} frames a second.</summary>
    public required string DisplayRate { get; init; }
    /// <summary>
    /// Stands for the cap 0, which is stored as a number. It must not be mixed up with DisplayRate,
    /// the cap −1, which is kept by deleting the key.
    /// </summary>
    public required string NoCap { get; init; }
    /// <summary>
    /// The size is kept in per cent and applied as a factor, so 150 becomes a scale of 1.5. A
    /// stored value outside the range is brought in: 50 reads as 100, 250 as 200, and a negative
    /// one as 0.
    /// </summary>
    public required string UiScale { get; init; }
    /// <summary>
    /// The word for an interface size of 0, for which SettingsPanel sets no chosen scale at all
    /// (null) and not a scale of zero.
    /// </summary>
    public required string Automatic { get; init; }
    public required string Language { get; init; }
    /// <summary>
    /// The word for choice −1. SettingsPanel.SetLanguage turns any number but 0 (Russian) and 1
    /// (English) into −1, so an unknown choice ends up here too.
    /// </summary>
    public required string SystemLanguage { get; init; }
    public required string Back { get; init; }
    /// <summary>The settings screen's keys, under its rows.</summary>
    public required string SettingsKeys { get; init; }
    public required string Keyboard { get; init; }
    public required string Gamepad { get; init; }
    /// <summary>Shown on a binding while it waits for the new key or button.</summary>
    public required string PressKey { get; init; }
    public required string MouseSensitivity { get; init; }
    public required string InvertMouseX { get; init; }
    public required string InvertMouseY { get; init; }
    public required string StickDeadZone { get; init; }
    public required string ResetControls { get; init; }
    /// <summary>What each action is called on the controls page.</summary>
    public required IReadOnlyDictionary<InputAction, string> ActionNames { get; init; }

    /// <summary>The victory panel's button that starts the replay, and the replay viewer's controls.</summary>
    public required string WatchReplay { get; init; }
    /// <summary>The viewer's title; {0} is the speed's caption, or the pause's.</summary>
    public required string ReplayTitle { get; init; }
    /// <summary>
    /// The button's text, naming what a press does; ReplayPaused names the state.
    /// </summary>
    public required string ReplayPause { get; init; }
    /// <summary>
    /// Fills the place in ReplayTitle where the speed would stand, hence the lower case: "Replay ·
    /// 2×" becomes "Replay · paused".
    /// </summary>
    public required string ReplayPaused { get; init; }
    /// <summary>The viewer's keys, under its buttons.</summary>
    public required string ReplayKeys { get; init; }

    /// <summary>The caption of a replay speed: 1×, 2×, 4×.</summary>
    public static string ReplaySpeed(int speed) => speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";

    /// <summary>
    /// Current returns this for every language number but 0, so it is also the fallback. KeyNames
    /// is not set, which leaves all keys under their own names, and BindingWords only respells
    /// joined names such as DPadUp. The compiler checks that ActionNames is given, not that it is
    /// complete: a new InputAction needs its entry added by hand here and in Russian.
    /// </summary>
    public static readonly ScreenTexts English = new()
    {
        Power = "Power",
        Charges = "Charges",
        Score = "Score",
        Total = "Total",
        Level = "Level",
        Lives = "Lives",
        Progress = "Passed, time",
        Menu = "Settings",
        MenuTitle = "Menu",
        Settings = "Settings",
        SoundPage = "Sound",
        ControlsPage = "Controls",
        DisplayPage = "Display",
        LanguagePage = "Language",
        MasterVolume = "Master volume",
        EffectsVolume = "Game sounds",
        MusicVolume = "Music",
        SoundSwitch = "Sound",
        On = "on",
        Off = "off",
        ScreenMode = "Screen",
        Windowed = "window",
        Fullscreen = "fullscreen",
        WindowSize = "Window size",
        VSync = "Vertical sync",
        FrameCap = "Frame cap",
        DisplayRate = "display ({0})",
        NoCap = "none",
        UiScale = "Interface size",
        Automatic = "automatic",
        Language = "Language",
        SystemLanguage = "as the system",
        Back = "Back",
        SettingsKeys = "Arrows, Tab: choose · Left, Right: change · Enter: press · Esc: back",
        Keyboard = "Keyboard",
        Gamepad = "Gamepad",
        PressKey = "press… (Esc: cancel)",
        MouseSensitivity = "Mouse steering speed",
        InvertMouseX = "Mouse left-right reversed",
        InvertMouseY = "Mouse up-down reversed",
        StickDeadZone = "Stick dead zone",
        ResetControls = "Reset to defaults",
        ActionNames = new Dictionary<InputAction, string>
        {
            [InputAction.Confirm] = "Play / Continue, press",
            [InputAction.Pause] = "Pause / resume",
            [InputAction.Camera] = "Camera view",
            [InputAction.MusicPlayer] = "Music player",
            [InputAction.Help] = "Help",
            [InputAction.Menu] = "Menu",
            [InputAction.Fullscreen] = "Fullscreen",
            [InputAction.Restart] = "Restart the level",
            [InputAction.Back] = "Back, close",
            [InputAction.SteerLeft] = "Steer left",
            [InputAction.SteerRight] = "Steer right",
            [InputAction.SteerUp] = "Steer forward",
            [InputAction.SteerDown] = "Steer back",
            [InputAction.LockMouse] = "Steer by the keys",
        },
        Sound = "Sound on / off",
        Camera = "Camera view",
        Joystick = "Touch joystick: off, left, right",
        MouseOn = "Steering: the mouse (a click: the keys)",
        MouseOff = "Steering: the keys and the stick",
        FullscreenOn = "Fullscreen: on",
        FullscreenOff = "Fullscreen: off",
        GiveUp = "Give up the level",
        Quit = "Quit the game",
        Paused = "Paused",
        Resume = "Resume",
        Restart = "Restart level",
        PauseKeysTemplate = "{SteerUp:1}, {SteerDown:1}, {Confirm:1}: choose · {Pause:1}: resume · {Restart:1}: restart",
        PadFormat = "pad {0}",
        MouseBinding = "{0} mouse",
        PadBinding = "Pad {0}",
        BindingWords = new Dictionary<string, string>
        {
            ["DPadLeft"] = "D-pad Left",
            ["DPadRight"] = "D-pad Right",
            ["DPadUp"] = "D-pad Up",
            ["DPadDown"] = "D-pad Down",
            ["StickLeft"] = "Stick Left",
            ["StickRight"] = "Stick Right",
            ["StickUp"] = "Stick Up",
            ["StickDown"] = "Stick Down",
        },
        Stick = "left stick",
        Arrows = "Arrows",
        About = "SPINDROP\n"
            + "Steer the spinning top down a course of stepped layers. Gems and bonuses add score, power and lives; "
            + "power keeps the top spinning and fast. Touch the finish to win the level; falling off or running out "
            + "of power loses it. After a loss, Continue goes back to the last checkpoint for one life.",
        ControlsTitle = "CONTROLS",
        Courses = "Courses",
        CampaignRow = "Campaign: level {0}",
        DayRow = "Course of the day: level {0}",
        LevelRow = "Level {0}",
        RecordBest = " · best {0:00}:{1:00}",
        RecordCounts = " · wins {0} · losses {1}",
        CodeField = "Play a course code: {0}",
        CodeShape = "Not a course code: it looks like 12-7F3A9C01K",
        CodeLevel = "That code names a level outside 1 to 100000",
        CodeCheck = "The code does not check out: a character is mistyped",
        CoursesKeys = "Up, Down, Enter: play · type a code · Ctrl+V: paste · Esc: close",
        GhostShown = "Ghost of the best run",
        CopyCode = "Copy code {0}",
        ControlTemplates =
        [
            ("{Steer}, {Steer:pad}", "steer"),
            ("{Confirm}, {Confirm:pad}", "Play / Continue"),
            ("{Pause}, {Pause:pad}", "pause / resume"),
            ("{Back}", "close settings or help"),
            ("{Restart}", "restart the level"),
            ("{Camera}", "camera view"),
            ("{MusicPlayer}", "music player"),
            ("{Help}", "this help"),
            ("{Fullscreen}", "fullscreen"),
            ("Mouse", "buttons; steering if set"),
            ("Touch screen", "joystick or drag to steer"),
        ],
        WatchReplay = "Watch replay",
        ReplayTitle = "Replay · {0}",
        ReplayPause = "Pause",
        ReplayPaused = "paused",
        ReplayKeys = "P: pause   1, 2, 4: speed   Esc: back",
    };

    /// <summary>
    /// Used when the game language is 0. The words may change their order around a place, as "Left
    /// mouse" becomes "Мышь: левая", but the numbers and names in braces must stay as in English,
    /// because the same code fills both. ControlTemplates is a separate list here, so a control
    /// line added, removed or moved in one language has to be changed in the other as well, or the
    /// two helps will differ.
    /// </summary>
    public static readonly ScreenTexts Russian = new()
    {
        Power = "Энергия",
        Charges = "Заряды",
        Score = "Очки",
        Total = "Всего",
        Level = "Уровень",
        Lives = "Жизни",
        Progress = "Пройдено, время",
        Menu = "Настройки",
        MenuTitle = "Меню",
        Settings = "Настройки",
        SoundPage = "Звук",
        ControlsPage = "Управление",
        DisplayPage = "Экран",
        LanguagePage = "Язык",
        MasterVolume = "Общая громкость",
        EffectsVolume = "Звуки игры",
        MusicVolume = "Музыка",
        SoundSwitch = "Звук",
        On = "вкл.",
        Off = "выкл.",
        ScreenMode = "Экран",
        Windowed = "окно",
        Fullscreen = "весь экран",
        WindowSize = "Размер окна",
        VSync = "Вертикальная синхронизация",
        FrameCap = "Предел кадров",
        DisplayRate = "как у экрана ({0})",
        NoCap = "нет",
        UiScale = "Размер интерфейса",
        Automatic = "авто",
        Language = "Язык",
        SystemLanguage = "как в системе",
        Back = "Назад",
        SettingsKeys = "Стрелки, Tab: выбор · Влево, вправо: изменить · Enter: нажать · Esc: назад",
        Keyboard = "Клавиатура",
        Gamepad = "Геймпад",
        PressKey = "нажмите… (Esc: отмена)",
        MouseSensitivity = "Скорость руля мышью",
        InvertMouseX = "Мышь: влево и вправо наоборот",
        InvertMouseY = "Мышь: вверх и вниз наоборот",
        StickDeadZone = "Мёртвая зона стика",
        ResetControls = "Сбросить по умолчанию",
        ActionNames = new Dictionary<InputAction, string>
        {
            [InputAction.Confirm] = "Играть / Продолжить, нажать",
            [InputAction.Pause] = "Пауза / дальше",
            [InputAction.Camera] = "Вид камеры",
            [InputAction.MusicPlayer] = "Музыкальный плеер",
            [InputAction.Help] = "Справка",
            [InputAction.Menu] = "Меню",
            [InputAction.Fullscreen] = "Во весь экран",
            [InputAction.Restart] = "Начать уровень заново",
            [InputAction.Back] = "Назад, закрыть",
            [InputAction.SteerLeft] = "Руль влево",
            [InputAction.SteerRight] = "Руль вправо",
            [InputAction.SteerUp] = "Руль вперёд",
            [InputAction.SteerDown] = "Руль назад",
            [InputAction.LockMouse] = "Руль клавишами",
        },
        Sound = "Звук вкл. / выкл.",
        Camera = "Вид камеры",
        Joystick = "Джойстик: нет, слева, справа",
        MouseOn = "Руль: мышь (щелчок — клавиши)",
        MouseOff = "Руль: клавиши и стик",
        FullscreenOn = "Во весь экран: да",
        FullscreenOff = "Во весь экран: нет",
        GiveUp = "Сдаться на этом уровне",
        Quit = "Выйти из игры",
        Paused = "Пауза",
        Resume = "Вернуться в игру",
        Restart = "Начать уровень заново",
        PauseKeysTemplate = "{SteerUp:1}, {SteerDown:1}, {Confirm:1}: выбор · {Pause:1}: в игру · {Restart:1}: заново",
        PadFormat = "кнопка {0}",
        MouseBinding = "Мышь: {0}",
        PadBinding = "Геймпад {0}",
        BindingWords = new Dictionary<string, string>
        {
            ["Left"] = "левая",
            ["Right"] = "правая",
            ["Middle"] = "средняя",
            ["Back"] = "назад",
            ["Forward"] = "вперёд",
            ["LeftShoulder"] = "L1",
            ["RightShoulder"] = "R1",
            ["DPadLeft"] = "крестовина ←",
            ["DPadRight"] = "крестовина →",
            ["DPadUp"] = "крестовина ↑",
            ["DPadDown"] = "крестовина ↓",
            ["StickLeft"] = "стик ←",
            ["StickRight"] = "стик →",
            ["StickUp"] = "стик ↑",
            ["StickDown"] = "стик ↓",
        },
        Stick = "стик",
        Arrows = "Стрелки",
        KeyNames = new Dictionary<Key, string>
        {
            [Key.Space] = "пробел",
            [Key.Up] = "вверх",
            [Key.Down] = "вниз",
            [Key.Left] = "влево",
            [Key.Right] = "вправо",
        },
        About = "SPINDROP\n"
            + "Ведите волчок вниз по трассе из ступенчатых слоёв. Камни и бонусы дают очки, энергию и жизни; "
            + "энергия раскручивает волчок и ускоряет его. Коснитесь финиша, чтобы пройти уровень; упали или "
            + "кончилась энергия — уровень проигран. «Продолжить» вернёт к последней контрольной точке за одну жизнь.",
        ControlsTitle = "УПРАВЛЕНИЕ",
        Courses = "Трассы",
        CampaignRow = "Кампания: уровень {0}",
        DayRow = "Трасса дня: уровень {0}",
        LevelRow = "Уровень {0}",
        RecordBest = " · лучшее {0:00}:{1:00}",
        RecordCounts = " · побед {0} · поражений {1}",
        CodeField = "Сыграть по коду трассы: {0}",
        CodeShape = "Это не код трассы: он выглядит как 12-7F3A9C01K",
        CodeLevel = "Код называет уровень вне 1–100000",
        CodeCheck = "Код не сходится: в нём опечатка",
        CoursesKeys = "Вверх, вниз, Enter: играть · наберите код · Ctrl+V: вставить · Esc: закрыть",
        GhostShown = "Призрак лучшего заезда",
        CopyCode = "Копировать код {0}",
        ControlTemplates =
        [
            ("{Steer}, {Steer:pad}", "руль"),
            ("{Confirm}, {Confirm:pad}", "Играть / Продолжить"),
            ("{Pause}, {Pause:pad}", "пауза / дальше"),
            ("{Back}", "закрыть панель"),
            ("{Restart}", "начать уровень заново"),
            ("{Camera}", "вид камеры"),
            ("{MusicPlayer}", "музыкальный плеер"),
            ("{Help}", "эта справка"),
            ("{Fullscreen}", "во весь экран"),
            ("Мышь", "кнопки; руль, если выбран"),
            ("Сенсорный экран", "джойстик или жест"),
        ],
        WatchReplay = "Смотреть повтор",
        ReplayTitle = "Повтор · {0}",
        ReplayPause = "Пауза",
        ReplayPaused = "пауза",
        ReplayKeys = "P: пауза   1, 2, 4: скорость   Esc: назад",
    };

    /// <summary>The texts for the current game language.</summary>
    public static ScreenTexts Current => VQLocale.language == 0 ? Russian : English;
}
