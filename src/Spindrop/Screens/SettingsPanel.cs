using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The settings screen, opened from the menu and from the pause panel: pages for the sound, the controls, the display
/// and the language, chosen by the tabs along its top. While it is open it holds the game paused; Back, Escape or
/// pad B closes it and shows what was under it. Every change takes effect at once and is kept in the preferences.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The key the interface size is kept under: 0 follows the window, else 100 to 200 per cent.</summary>
    public const string UiScaleKey = "UiScale";

    /// <summary>The key vertical sync is kept under: 1 on, 0 off.</summary>
    public const string VSyncKey = "VSync";

    /// <summary>The frame caps offered: the display's rate (kept as no key at all), 30, 60, 120, none.</summary>
    public static readonly int[] FrameCaps = [-1, 30, 60, 120, 0];

    /// <summary>The interface sizes offered: 0 follows the window, then 100 to 200 per cent.</summary>
    public static readonly int[] UiScales = [0, 100, 125, 150, 175, 200];

    /// <summary>The languages offered, as <see cref="VQGlbOptions.LanguageChoice"/> numbers: the system's, English, Russian.</summary>
    public static readonly int[] Languages = [-1, 1, 0];

    public ScreenControl? Panel;
    public VQCommonTopPanelBehaviour? Top;
    public VQ_MidlePanelBehaviour? Midle;
    public ScreenButton[] Tabs = [];
    public ScreenLabel[] TabCaptions = [];
    public ScreenControl[] Pages = [];

    /// <summary>Pulls the shown value of every row from the state it stands for (F11 may have changed the screen).</summary>
    public List<Action> Refreshers { get; } = [];

    /// <summary>Tabs, the shown page's rows and Back, in focus order.</summary>
    public FocusGroup Focus { get; }

    // Where each control stands: the tabs a row of their own, each page's rows under them, Back last.
    private readonly Dictionary<ScreenControl, FocusCell> _cells = [];

    private const int BackRow = 1000;

    public SettingsPanel() => Focus = new FocusGroup("settings") { Place = Cell };

    /// <summary>Adds a tab to the focus, along the row at the top.</summary>
    public void AddTab(ScreenButton tab) => Add(tab, new FocusCell(0, _cells.Values.Count(static c => c.Tab), Tab: true));

    /// <summary>Adds a control of a page to the focus, in that page's row (from 0) and column.</summary>
    public void AddRow(ScreenControl control, int row, int column = 0) => Add(control, new FocusCell(row + 1, column));

    /// <summary>Adds Back, the row under every page.</summary>
    public void AddBack(ScreenControl back) => Add(back, new FocusCell(BackRow, 0));

    private void Add(ScreenControl control, FocusCell cell)
    {
        Focus.Controls.Add(control);
        _cells[control] = cell;
    }

    // The shown page's tab is where the focus comes back to on the tab row.
    private FocusCell Cell(ScreenControl control)
    {
        var cell = _cells.TryGetValue(control, out var c) ? c : new FocusCell(BackRow - 1, 0);
        return cell.Tab ? cell with { Chosen = cell.Column == Page } : cell;
    }

    public int Page { get; private set; }

    public bool IsOpen => Panel is { Visible: true };

    protected override void Start()
    {
        ApplyStoredDisplay();
        ShowPage(0);
    }

    /// <summary>Opens the screen on its first page, the focus on that page's tab.</summary>
    public void Open()
    {
        if (Panel is null || IsOpen)
            return;
        Panel.Visible = true;
        VQGlbOptions.holdPause(VQPauseHolder.settings);
        Top?.SetButtonPlayPause();
        ShowPage(Page);
        Focus.Current = Tabs.Length > Page ? Tabs[Page] : null;
        Top?.PlayButton();
    }

    /// <summary>Closes the screen; what it covered (the menu, the pause panel) is there again.</summary>
    public void Close()
    {
        if (Panel is null || !IsOpen)
            return;
        Panel.Visible = false;
        VQGlbOptions.releasePause(VQPauseHolder.settings);
        Top?.SetButtonPlayPause();
        Top?.PlayButton();
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (var i = 0; i < Pages.Length; i++)
            Pages[i].Visible = i == Page;
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen)
            return;
        Refresh();
    }

    private void Refresh()
    {
        foreach (var refresh in Refreshers)
            refresh();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var on = i == Page;
            Tabs[i].Background = on ? UiStyle.Accent : UiStyle.Plate;
            if (i < TabCaptions.Length)
                TabCaptions[i].Color = on ? UiStyle.OnAccent : UiStyle.Glyph;
        }
    }

    // ---- what the rows change ----

    public void SetMasterVolume(float v)
    {
        VQGlbOptions.MasterVol = Volume(v, VQGlbOptions.MasterVol);
        Top?.ApplyVolumes();
    }

    public void SetEffectsVolume(float v) => VQGlbOptions.EffectsVol = Volume(v, VQGlbOptions.EffectsVol);

    public void SetMusicVolume(float v)
    {
        VQGlbOptions.MusicVol = Volume(v, VQGlbOptions.MusicVol);
        Top?.ApplyVolumes();
    }

    private static float Volume(float v, float old) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : old;

    /// <summary>The language by its <see cref="VQGlbOptions.LanguageChoice"/> number, put on every screen at once.</summary>
    public void SetLanguage(int choice)
    {
        VQGlbOptions.LanguageChoice = choice is 0 or 1 ? choice : -1;
        VQLocale.setLanguage(VQGlbOptions.LanguageChoice);
        Midle?.setMidleMenu();
        Top?.musicPlayerUICtrl?.resetGUI();
    }

    public static void SetVSync(bool on)
    {
        Application.VSync = on;
        Prefs.SetInt(VSyncKey, on ? 1 : 0);
    }

    /// <summary>A cap from <see cref="FrameCaps"/>: −1 the display's rate, 0 none.</summary>
    public static void SetFrameCap(int cap)
    {
        Application.SetFrameCap(cap < 0 ? null : cap);
        // The display's rate is what no key at all means, as it always has.
        if (cap < 0)
            Prefs.DeleteKey(Program.FrameCapKey);
        else
            Prefs.SetInt(Program.FrameCapKey, cap);
    }

    /// <summary>The cap the window runs at now, as one of <see cref="FrameCaps"/> (a cap kept by hand reads as the nearest).</summary>
    public static int CurrentFrameCap()
    {
        if (!Prefs.HasKey(Program.FrameCapKey))
            return -1;
        var cap = Prefs.GetInt(Program.FrameCapKey, -1);
        if (cap <= 0)
            return cap < 0 ? -1 : 0;
        return FrameCaps.Where(static c => c > 0).MinBy(c => Math.Abs(c - cap));
    }

    public void SetUiScale(int percent)
    {
        Prefs.SetInt(UiScaleKey, percent);
        ApplyUiScale(percent);
    }

    private void ApplyUiScale(int percent) => ScreenControls.Of(Scene).ChosenScale = percent > 0 ? percent / 100f : null;

    /// <summary>The stored interface size, 0 or 100 to 200; a value outside is brought in, with one warning.</summary>
    public static int StoredUiScale()
    {
        var stored = Prefs.GetInt(UiScaleKey, 0);
        var value = stored <= 0 ? 0 : Math.Clamp(stored, 100, 200);
        if (value != stored)
        {
            Log.Warning($"the stored {UiScaleKey} = {stored.ToString(CultureInfo.InvariantCulture)} is not 0 or 100 to 200 per cent; the game reads it as {value.ToString(CultureInfo.InvariantCulture)}");
            Prefs.SetInt(UiScaleKey, value);
        }
        return value;
    }

    /// <summary>The stored vertical sync, on when none is kept; a value other than 0 or 1 reads as on, with one warning.</summary>
    public static bool StoredVSync()
    {
        var stored = Prefs.GetInt(VSyncKey, 1);
        if (stored is 0 or 1)
            return stored == 1;
        Log.Warning($"the stored {VSyncKey} = {stored.ToString(CultureInfo.InvariantCulture)} is not 0 or 1; the game reads it as 1");
        Prefs.SetInt(VSyncKey, 1);
        return true;
    }

    private void ApplyStoredDisplay()
    {
        ApplyUiScale(StoredUiScale());
        var vsync = StoredVSync();
        if (Application.VSync != vsync)
            Application.VSync = vsync;
    }
}
