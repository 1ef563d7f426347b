namespace Spindrop.Engine.Raylib;

/// <summary>A screen's rectangle on the desktop, in the window system's pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's state kept in the preferences between runs: fullscreen or not, maximised or not, and the size and
/// place it has as a plain window (kept while it is fullscreen or maximised, so leaving those comes back to it).
/// </summary>
public sealed record WindowPlacement
{
    public const string FullscreenKey = "WindowFullscreen";
    public const string MaximizedKey = "WindowMaximized";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    /// <summary>The smallest window a stored size opens: below it the panels no longer fit.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    // Beyond any screen made: a stored size or place past these is damage, not a window.
    private const int MaxSide = 16384;
    private const int MaxOffset = 100_000;

    // How much of the window's top edge must lie on a screen for the player to reach it and drag it.
    private const int GrabWidth = 100;
    private const int GrabHeight = 32;

    public bool Fullscreen { get; init; }

    public bool Maximized { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Where the window's top-left corner (inside its frame) was; null lets the system place it.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>
    /// The state kept in <paramref name="prefs"/>. A value that is no window state is ignored and a size below the
    /// smallest is raised to it, each with one line in <paramref name="problems"/>; missing values keep the defaults.
    /// </summary>
    public static WindowPlacement Read(StoredPreferences prefs, ICollection<string> problems)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(problems);
        var p = new WindowPlacement
        {
            Fullscreen = ReadFlag(prefs, FullscreenKey, problems),
            Maximized = ReadFlag(prefs, MaximizedKey, problems),
        };
        if (prefs.HasKey(WidthKey) || prefs.HasKey(HeightKey))
        {
            var (w, h) = (prefs.GetInt(WidthKey, 0), prefs.GetInt(HeightKey, 0));
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            {
                problems.Add($"the stored window size {Shown(prefs, WidthKey)}×{Shown(prefs, HeightKey)} is not a window size; the window opens at {p.Width}×{p.Height}");
            }
            else if (w < MinWidth || h < MinHeight)
            {
                p = p with { Width = Math.Max(w, MinWidth), Height = Math.Max(h, MinHeight) };
                problems.Add($"the stored window size {w}×{h} is below the smallest, {MinWidth}×{MinHeight}; the window opens at {p.Width}×{p.Height}");
            }
            else
            {
                p = p with { Width = w, Height = h };
            }
        }
        if (prefs.HasKey(XKey) || prefs.HasKey(YKey))
        {
            var (x, y) = (prefs.GetInt(XKey, int.MinValue), prefs.GetInt(YKey, int.MinValue));
            if (Math.Abs((long)x) <= MaxOffset && Math.Abs((long)y) <= MaxOffset)
                p = p with { Position = (x, y) };
            else
                problems.Add($"the stored window position ({Shown(prefs, XKey)}, {Shown(prefs, YKey)}) is not a place on a screen; the system places the window");
        }
        return p;
    }

    /// <summary>Writes the state into <paramref name="prefs"/>, touching no other setting.</summary>
    public void Write(StoredPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        prefs.SetInt(MaximizedKey, Maximized ? 1 : 0);
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (Position is { } at)
        {
            prefs.SetInt(XKey, at.X);
            prefs.SetInt(YKey, at.Y);
        }
        else
        {
            prefs.DeleteKey(XKey);
            prefs.DeleteKey(YKey);
        }
    }

    /// <summary>
    /// The state as the screens there now allow: a place off every screen is dropped, and a size larger than the screen
    /// the window opens on shrinks to fit it, keeping its shape, at that screen's corner. Each change adds one line to
    /// <paramref name="problems"/>. <paramref name="current"/> is the screen the system opens a window on.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<ScreenArea> screens, int current, ICollection<string> problems)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(problems);
        if (screens.Count == 0)
            return this;
        var p = this;
        var on = -1;
        if (Position is { } at)
        {
            for (var i = 0; i < screens.Count && on < 0; i++)
            {
                if (Reachable(screens[i], at.X, at.Y, Width))
                    on = i;
            }
            if (on < 0)
            {
                p = p with { Position = null };
                problems.Add($"the stored window position ({at.X}, {at.Y}) is off every screen; the system places the window");
            }
        }
        var screen = screens[on >= 0 ? on : Math.Clamp(current, 0, screens.Count - 1)];
        if (screen.Width > 0 && screen.Height > 0 && (Width > screen.Width || Height > screen.Height))
        {
            var k = Math.Min(screen.Width / (double)Width, screen.Height / (double)Height);
            p = p with
            {
                Width = Math.Max(1, (int)(Width * k)),
                Height = Math.Max(1, (int)(Height * k)),
                Position = (screen.X, screen.Y),
            };
            problems.Add($"the window size {Width}×{Height} is larger than the screen ({screen.Width}×{screen.Height}); the window opens at {p.Width}×{p.Height}");
        }
        return p;
    }

    /// <summary>
    /// What the window showed as a plain window (not fullscreen, not minimised): maximised it keeps the size and
    /// place it had before, to come back to.
    /// </summary>
    public WindowPlacement Seen(bool maximized, int width, int height, int x, int y) =>
        maximized || width <= 0 || height <= 0
            ? this with { Maximized = maximized }
            : this with { Maximized = false, Width = width, Height = height, Position = (x, y) };

    /// <summary>
    /// The state to keep at quit: fullscreen as the player last chose it in this run (<paramref name="chosen"/>),
    /// else as it was kept, so a fullscreen asked for on the command line holds for its run only.
    /// </summary>
    public WindowPlacement AtQuit(bool fullscreenNow, bool chosen) => chosen ? this with { Fullscreen = fullscreenNow } : this;

    private static bool Reachable(ScreenArea s, int x, int y, int width)
    {
        var across = Math.Min(x + (long)width, s.X + (long)s.Width) - Math.Max(x, s.X);
        return y >= s.Y && y <= s.Y + (long)s.Height - GrabHeight && across >= Math.Min(GrabWidth, width);
    }

    private static bool ReadFlag(StoredPreferences prefs, string key, ICollection<string> problems)
    {
        if (!prefs.HasKey(key))
            return false;
        var v = prefs.GetInt(key, -1);
        if (v is 0 or 1)
            return v == 1;
        problems.Add($"the setting {key} = {Shown(prefs, key)} is not 0 or 1; it is ignored");
        return false;
    }

    // A stored value as the file has it, whatever its type.
    private static string Shown(StoredPreferences prefs, string key) =>
        !prefs.HasKey(key) ? "(none)"
        : prefs.GetString(key, null) is { } s ? $"\"{s}\""
        : prefs.GetInt(key, int.MinValue) is var i && i != int.MinValue ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : prefs.GetFloat(key, float.NaN).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
