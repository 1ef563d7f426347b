using Spindrop.Game;

namespace Spindrop.Ghost;

/// <summary>The replay's texts: the victory panel's button and the viewer's controls, in English and Russian.</summary>
public sealed record ReplayTexts
{
    public required string WatchReplay { get; init; }
    /// <summary>The viewer's title; {0} is the speed's caption, or the pause's.</summary>
    public required string Title { get; init; }
    public required string Pause { get; init; }
    public required string Paused { get; init; }
    public required string Back { get; init; }
    /// <summary>The viewer's keys, under its buttons.</summary>
    public required string Keys { get; init; }

    public static readonly ReplayTexts English = new()
    {
        WatchReplay = "Watch replay",
        Title = "Replay · {0}",
        Pause = "Pause",
        Paused = "paused",
        Back = "Back",
        Keys = "P: pause   1, 2, 4: speed   Esc: back",
    };

    public static readonly ReplayTexts Russian = new()
    {
        WatchReplay = "Смотреть повтор",
        Title = "Повтор · {0}",
        Pause = "Пауза",
        Paused = "пауза",
        Back = "Назад",
        Keys = "P: пауза   1, 2, 4: скорость   Esc: назад",
    };

    public static ReplayTexts Current => VQLocale.language == 0 ? Russian : English;

    /// <summary>The caption of a speed: 1×, 2×, 4×.</summary>
    public static string Speed(int speed) => speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";
}
