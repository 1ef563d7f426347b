using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The window's picture while the game loads: a night-blue ground, and in the middle a panel like the game's own with
/// the title (once the font is loaded) and a bar that fills as the load goes on. It never reads the scene, which is
/// still being made on another thread.
/// </summary>
internal sealed class BootScreen(string title)
{
    private static readonly Color Background = Rgb(14, 18, 30);
    private static readonly Color Panel = Rgb(24, 31, 46);
    private static readonly Color BarBack = Rgb(44, 54, 74);
    private static readonly Color BarFill = Rgb(247, 152, 48);
    private static readonly Color TitleColor = Rgb(235, 238, 245);

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private const float PanelRadius = 16f;

    // How quickly the bar creeps towards the next stage's mark while a stage runs, seconds.
    private const double CreepSeconds = 0.25;

    private double _shown;
    private double _stageStart = double.NaN;
    private double _done;
    private double _next;

    /// <summary>The share of the load done (<paramref name="done"/>) and where the stage now running ends (<paramref name="next"/>), both 0 to 1.</summary>
    public void SetStage(double done, double next, double now)
    {
        if (done != _done || next != _next || double.IsNaN(_stageStart))
            _stageStart = now;
        _done = Math.Clamp(done, 0, 1);
        _next = Math.Clamp(Math.Max(next, done), 0, 1);
    }

    /// <summary>
    /// How full the bar is at <paramref name="now"/>: the stages done, and within the running one a creep towards its
    /// end that slows as it nears it, so the bar always moves and never runs back or past a stage not yet done.
    /// </summary>
    public double Progress(double now)
    {
        var t = double.IsNaN(_stageStart) ? 0 : Math.Max(0, now - _stageStart);
        var target = _done + ((_next - _done) * 0.9 * (1 - Math.Exp(-t / CreepSeconds)));
        _shown = Math.Max(_shown, Math.Min(target, 1));
        return _shown;
    }

    /// <summary>
    /// Draws one frame of the screen. Before the renderer exists only the panel and the bar are drawn, by raylib;
    /// with it, the title too, in the game's font through the renderer's painter. With <paramref name="begun"/> the
    /// frame was begun already (something was drawn unseen under it).
    /// </summary>
    public void Draw(double now, RaylibRenderer? renderer, bool begun = false)
    {
        var (w, h) = ((float)RL.GetScreenWidth(), (float)RL.GetScreenHeight());
        var unit = MathF.Max(0.25f, MathF.Min(w / 1280f, h / 720f));
        var panel = new ScreenRect((w - (440f * unit)) / 2f, (h - (200f * unit)) / 2f, 440f * unit, 200f * unit);
        var bar = new ScreenRect(panel.X + (40f * unit), panel.Y + (130f * unit), panel.Width - (80f * unit), 12f * unit);
        var filled = bar with { Width = MathF.Max(bar.Height, bar.Width * (float)Progress(now)) };
        if (!begun)
            RL.BeginDrawing();
        RL.ClearBackground(GpuCache.ToRaylib(Background));
        if (renderer is null)
        {
            // Raylib's roundness is the corner's share of the shorter side: the same corners as the painter's below.
            RL.DrawRectangleRounded(ToRl(panel), 2f * PanelRadius / 200f, 8, GpuCache.ToRaylib(Panel));
            RL.DrawRectangleRounded(ToRl(bar), 1f, 6, GpuCache.ToRaylib(BarBack));
            RL.DrawRectangleRounded(ToRl(filled), 1f, 6, GpuCache.ToRaylib(BarFill));
            RL.EndDrawing();
            return;
        }
        renderer.FillRoundedRect(panel, PanelRadius * unit, Panel);
        var size = 44f * unit;
        var measured = renderer.MeasureText(title, size);
        renderer.DrawText(title, new Vector2(panel.X + ((panel.Width - measured.X) / 2f), panel.Y + (50f * unit)), size, TitleColor);
        renderer.FillRoundedRect(bar, bar.Height / 2f, BarBack);
        renderer.FillRoundedRect(filled, bar.Height / 2f, BarFill);
        renderer.EndFrame();
    }

    private static Rectangle ToRl(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);
}
