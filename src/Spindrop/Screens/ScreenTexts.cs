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
    /// <summary>The courses panel: the button that opens it, its rows and the code field.</summary>
    public required string Courses { get; init; }
    public required string CampaignRow { get; init; }
    public required string DayRow { get; init; }
    public required string LevelRow { get; init; }
    public required string RecordPart { get; init; }
    public required string CodeField { get; init; }
    public required string CodeShape { get; init; }
    public required string CodeLevel { get; init; }
    public required string CodeCheck { get; init; }
    public required string CoursesKeys { get; init; }
    public required string CopyCode { get; init; }
    /// <summary>Every control of the game: the keys or buttons, and what they do.</summary>
    public required (string Keys, string Action)[] Controls { get; init; }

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
        Courses = "Courses",
        CampaignRow = "Campaign: level {0}",
        DayRow = "Course of the day: level {0}",
        LevelRow = "Level {0}",
        RecordPart = " · best {0:00}:{1:00} · wins {2} · losses {3}",
        CodeField = "Play a course code: {0}",
        CodeShape = "Not a course code: it looks like 12-7F3A9C01K",
        CodeLevel = "That code names a level outside 1 to 100000",
        CodeCheck = "The code does not check out: a character is mistyped",
        CoursesKeys = "Up, Down, Enter: play · type a code · Ctrl+V: paste · Esc: close",
        CopyCode = "Copy code {0}",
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
        Courses = "Трассы",
        CampaignRow = "Кампания: уровень {0}",
        DayRow = "Трасса дня: уровень {0}",
        LevelRow = "Уровень {0}",
        RecordPart = " · лучшее {0:00}:{1:00} · побед {2} · поражений {3}",
        CodeField = "Сыграть по коду трассы: {0}",
        CodeShape = "Это не код трассы: он выглядит как 12-7F3A9C01K",
        CodeLevel = "Код называет уровень вне 1–100000",
        CodeCheck = "Код не сходится: в нём опечатка",
        CoursesKeys = "Вверх, вниз, Enter: играть · наберите код · Ctrl+V: вставить · Esc: закрыть",
        CopyCode = "Копировать код {0}",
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
