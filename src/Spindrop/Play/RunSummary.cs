using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Play;

/// <summary>The one line a counted run ends with: where the game stands.</summary>
internal static class RunSummary
{
    public static string Line()
    {
        var c = CultureInfo.InvariantCulture;
        var layers = VQGlbOptions.TerGen?.VQLvl.numLayer ?? 0;
        var checkpoint = VQGlbOptions.CurPlayer?.ChekPoint.numLayer ?? -1;
        return string.Create(c,
            $"summary level {VQGlbOptions.GameLevel} state {State()} score {VQGlbOptions.Scope} power {VQGlbOptions.WhirPower:0.0} "
            + $"charges {VQGlbOptions.WhirPowerCharg} lives {VQGlbOptions.NumLife} time {VQGlbOptions.PlayTime:0.0} layer {checkpoint} of {layers}");
    }

    /// <summary>new before Play, then playing or paused, and the game-over outcome once the game has ended.</summary>
    public static string State()
    {
        if (VQGlbOptions.isGameOver)
            return VQGlbOptions.GameOverState.ToString();
        if (VQGlbOptions.isNewGame)
            return "new";
        return VQGlbOptions.IsGamePause ? "paused" : "playing";
    }
}
