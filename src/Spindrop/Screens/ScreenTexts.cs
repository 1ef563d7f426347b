using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The texts of the scene's own screens beside the game dictionaries: the counters' captions, the menu panel's
/// rows, the pause panel and the info panel. English, and Russian when the game language is Russian.
/// </summary>
public sealed record ScreenTexts
{
    public required string Power { get; init; }
    public required string Charges { get; init; }
    public required string Score { get; init; }
    public required string Total { get; init; }
    public required string Level { get; init; }
    public required string Lives { get; init; }
    public required string Progress { get; init; }
    public required string Menu { get; init; }
    public required string Sound { get; init; }
    public required string Camera { get; init; }
    public required string Joystick { get; init; }
    public required string MouseOn { get; init; }
    public required string MouseOff { get; init; }
    public required string FullscreenOn { get; init; }
    public required string FullscreenOff { get; init; }
    public required string GiveUp { get; init; }
    public required string Quit { get; init; }
    public required string Paused { get; init; }
    public required string Resume { get; init; }
    public required string Restart { get; init; }
    /// <summary>The pause panel's keys, under its buttons.</summary>
    public required string PauseKeys { get; init; }
    public required string About { get; init; }
    public required string ControlsTitle { get; init; }
    /// <summary>Every control of the game: the keys or buttons, and what they do.</summary>
    public required (string Keys, string Action)[] Controls { get; init; }

    /// <summary>The menu panel's title; the settings screen is <see cref="Settings"/>.</summary>
    public required string MenuTitle { get; init; }
    public required string Settings { get; init; }
    public required string SoundPage { get; init; }
    public required string ControlsPage { get; init; }
    public required string DisplayPage { get; init; }
    public required string LanguagePage { get; init; }
    public required string MasterVolume { get; init; }
    public required string EffectsVolume { get; init; }
    public required string MusicVolume { get; init; }
    public required string SoundSwitch { get; init; }
    public required string On { get; init; }
    public required string Off { get; init; }
    public required string ScreenMode { get; init; }
    public required string Windowed { get; init; }
    public required string Fullscreen { get; init; }
    public required string WindowSize { get; init; }
    public required string VSync { get; init; }
    public required string FrameCap { get; init; }
    /// <summary>The display's own rate, {0} frames a second.</summary>
    public required string DisplayRate { get; init; }
    public required string NoCap { get; init; }
    public required string UiScale { get; init; }
    public required string Automatic { get; init; }
    public required string Language { get; init; }
    public required string SystemLanguage { get; init; }
    public required string Back { get; init; }
    /// <summary>The settings screen's keys, under its rows.</summary>
    public required string SettingsKeys { get; init; }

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
        PauseKeys = "Up, Down, Enter: choose · Esc: resume · R: restart",
        About = "SPINDROP\n"
            + "Steer the spinning top down a course of stepped layers. Gems and bonuses add score, power and lives; "
            + "power keeps the top spinning and fast. Touch the finish to win the level; falling off or running out "
            + "of power loses it. After a loss, Continue goes back to the last checkpoint for one life.",
        ControlsTitle = "CONTROLS",
        Controls =
        [
            ("Arrows, WASD, left stick", "steer"),
            ("Enter, Space, pad A", "Play / Continue"),
            ("Esc, P, pad Start", "pause / resume"),
            ("Esc", "close settings or help"),
            ("R", "restart the level"),
            ("C", "camera view"),
            ("M", "music player"),
            ("F1", "this help"),
            ("F11, Alt+Enter", "fullscreen"),
            ("Mouse", "buttons; steering if set"),
            ("Touch screen", "joystick or drag to steer"),
        ],
    };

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
        PauseKeys = "Вверх, вниз, Enter: выбор · Esc: в игру · R: заново",
        About = "SPINDROP\n"
            + "Ведите волчок вниз по трассе из ступенчатых слоёв. Камни и бонусы дают очки, энергию и жизни; "
            + "энергия раскручивает волчок и ускоряет его. Коснитесь финиша, чтобы пройти уровень; упали или "
            + "кончилась энергия — уровень проигран. «Продолжить» вернёт к последней контрольной точке за одну жизнь.",
        ControlsTitle = "УПРАВЛЕНИЕ",
        Controls =
        [
            ("Стрелки, WASD, стик", "руль"),
            ("Enter, пробел, кнопка A", "Играть / Продолжить"),
            ("Esc, P, кнопка Start", "пауза / дальше"),
            ("Esc", "закрыть панель"),
            ("R", "начать уровень заново"),
            ("C", "вид камеры"),
            ("M", "музыкальный плеер"),
            ("F1", "эта справка"),
            ("F11, Alt+Enter", "во весь экран"),
            ("Мышь", "кнопки; руль, если выбран"),
            ("Сенсорный экран", "джойстик или жест"),
        ],
    };

    /// <summary>The texts for the current game language.</summary>
    public static ScreenTexts Current => VQLocale.language == 0 ? Russian : English;
}
