/*
 * Builds the settings screen once, hidden, and ties its rows to the settings they show.
 * BuildSettingsPanel makes the dimmed screen, the tabs and the four pages; each page method lays
 * out its rows through the row helpers below. A slider or choice row works in both directions: the
 * control's change event hands the new value to a setter, and a refresher added to
 * settings.Refreshers reads the setting back into the control, so a change made elsewhere shows
 * too. Captions are registered with LocalTexts as functions of a ScreenTexts instead of being
 * written once. The canvas must already hold its ScreenFocus, or the controls page's scroll is not
 * registered with it.
 */
using System.Globalization;
using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop;

/// <summary>
/// The settings screen: a panel over the middle of the window with a tab per page along its top (sound, controls,
/// display, language), the page's rows under them (a name at the left, its slider or its choice at the right), and
/// Back with the keys line at the bottom. The controls page is longer than the room for it and scrolls.
/// </summary>
public static partial class GameScene
{
    public const float SettingsWidth = 700f;
    public const float SettingsHeight = 560f;

    /// <summary>
    /// Rows on the pages that do not scroll stand 50 points apart. The display page's six rows
    /// start at 4 to 254 points down and the last choice, 42 high, ends at 296, inside the page's
    /// 330; a seventh would end at 346 and run out of it.
    /// </summary>
    private const float SettingsRowStep = 50f;
    /// <summary>
    /// The page starts below the title and the tabs, which stand at 62 points down and are 44 high.
    /// With its height of 330 it ends 452 points down, which leaves 108 of the panel's 560 for Back
    /// and the keys line. Change these numbers together.
    /// </summary>
    private const float SettingsPageTop = -122f;
    private const float SettingsPageHeight = 330f;

    /// <summary>
    /// Needs the top and middle panels to exist, because the component and several click handlers
    /// hold on to them. The returned component is what the caller hands to the pause panel and to
    /// the focus.
    /// </summary>
    private static SettingsPanel BuildSettingsPanel(SceneObject canvas, VQCommonTopPanelBehaviour top, VQ_MidlePanelBehaviour midle, LocalTexts local)
    {
        // The whole window dims behind the panel: what it was opened over is still there, but out of play.
        var screen = Control<ScreenControl>(canvas, "SettingsScreen");
        screen.Fill();
        screen.Background = new Color(0f, 0f, 0f, 0.5f);
        screen.BlocksPointer = true;
        // Above the side columns at 20 and the middle and pause panels at 30, so it covers them
        // whichever one it was opened from.
        screen.Order = 40;
        var panel = Control<ScreenControl>(screen.SceneObject, "SettingsPanel");
        panel.Place(Anchor.Center, new Vector2(0f, -12f), new Vector2(SettingsWidth, SettingsHeight));
        panel.Background = UiStyle.Panel with { A = 0.96f };
        panel.Border = UiStyle.PlateEdge;
        panel.CornerRadius = 16f;
        panel.BlocksPointer = true;
        var p = panel.SceneObject;
        // Made before the tabs and pages, since their handlers capture it and their rows and
        // refreshers are registered on it. Its Panel is the full-window control, not the inner
        // box, so hiding that takes the dimming away as well.
        var settings = canvas.AddComponent<SettingsPanel>();
        (settings.Panel, settings.Top, settings.Midle) = (screen, top, midle);

        var title = Label(p, "Title", Anchor.Top, new Vector2(0f, -14f), new Vector2(SettingsWidth - 40f, 40f), 30f);
        title.Align = TextAlign.Center;
        title.VerticalAlign = VerticalAlign.Middle;
        local.Add(t => title.Text = t.Settings);

        // The position in this array is the page number: tab i calls ShowPage(i), so the pages
        // array below must be filled in the same order.
        Func<ScreenTexts, string>[] tabNames = [t => t.SoundPage, t => t.ControlsPage, t => t.DisplayPage, t => t.LanguagePage];
        var tabs = new ScreenButton[tabNames.Length];
        var tabCaptions = new ScreenLabel[tabNames.Length];
        var pages = new ScreenControl[tabNames.Length];
        const float tabWidth = 156f;
        for (var i = 0; i < tabNames.Length; i++)
        {
            // A copy for the click handler. The loop has a single i, which stands at 4 once the
            // loop ends, so a handler that captured i itself would ask for page 4 from every tab.
            var page = i;
            var size = new Vector2(tabWidth, 44f);
            var (tab, caption) = CaptionButton(p, "Tab" + i, size, () => { settings.ShowPage(page); top.PlayButton(); });
            // Centres the row of tabs for any number of them. With four, i - 1.5 times 164 gives
            // -246, -82, 82 and 246, and the row is 648 wide inside the panel's 700. The division
            // must stay in floats: 3 / 2 in integers is 1 and would push the row 82 points to the
            // right.
            tab.Place(Anchor.Top, new Vector2((i - ((tabNames.Length - 1) / 2f)) * (tabWidth + 8f), -62f), size);
            caption.FontSize = 20f;
            // Copied for the same reason as the page number: the caption function can run after
            // the loop, when tabNames[i] would be out of range.
            var name = tabNames[i];
            local.Add(t => caption.Text = name(t));
            (tabs[i], tabCaptions[i]) = (tab, caption);
            settings.AddTab(tab);
        }
        (settings.Tabs, settings.TabCaptions) = (tabs, tabCaptions);

        // Each call also registers its rows and refreshers with settings, so the order of these
        // four lines is the order of registration too.
        pages[0] = SoundPage(p, settings, top, local);
        pages[1] = ControlsPage(p, settings, local, canvas);
        pages[2] = DisplayPage(p, settings, local);
        pages[3] = LanguagePage(p, settings, local);
        settings.Pages = pages;

        var size2 = new Vector2(200f, 46f);
        var (back, backCaption) = CaptionButton(p, "BtnSettingsBack", size2, settings.Close);
        back.Place(Anchor.Bottom, new Vector2(0f, 46f), size2);
        local.Add(t => backCaption.Text = t.Back);
        settings.AddBack(back);

        var keys = Label(p, "SettingsKeys", Anchor.Bottom, new Vector2(0f, 12f), new Vector2(SettingsWidth - 32f, 22f), 15f);
        keys.Align = TextAlign.Center;
        keys.ShrinkToFit = true;
        keys.Color = UiStyle.PlateEdge with { A = 1f };
        local.Add(t => keys.Text = t.SettingsKeys);
        screen.Visible = false;
        return settings;
    }

    /// <summary>A page: the area under the tabs, shown while its tab is chosen.</summary>
    private static ScreenControl SettingsPage(SceneObject panel, string name)
    {
        var page = Control<ScreenControl>(panel, name);
        // The panel is 700 wide, so 24 points off each side leave a page of 652; the widths of the
        // row helpers are made to fit that.
        Across(page, 24f, 24f, SettingsPageTop, SettingsPageHeight);
        return page;
    }

    private static ScreenControl SoundPage(SceneObject panel, SettingsPanel settings, VQCommonTopPanelBehaviour top, LocalTexts local)
    {
        var page = SettingsPage(panel, "SoundPage");
        var o = page.SceneObject;
        // The getters read the option directly, while changes go through the setters of
        // SettingsPanel.
        SliderRow(o, 0, "MasterVolume", settings, local, t => t.MasterVolume, static () => VQGlbOptions.MasterVol, settings.SetMasterVolume);
        SliderRow(o, 1, "EffectsVolume", settings, local, t => t.EffectsVolume, static () => VQGlbOptions.EffectsVol, settings.SetEffectsVolume);
        SliderRow(o, 2, "MusicVolume", settings, local, t => t.MusicVolume, static () => VQGlbOptions.MusicVol, settings.SetMusicVolume);
        // On is option 0 and Off is option 1. The setter calls the same handler as the menu's
        // sound button, and only when the choice differs from the present state: choosing On while
        // the sound is on compares true with true and does nothing.
        ChoiceRow(o, 3, "SoundSwitch", settings, local, t => t.SoundSwitch, t => [t.On, t.Off],
            static () => VQGlbOptions.isAudioPlay ? 0 : 1,
            i => { if ((i == 0) != VQGlbOptions.isAudioPlay) top.onButtonAudioMute(); });
        return page;
    }

    private static ScreenControl DisplayPage(SceneObject panel, SettingsPanel settings, LocalTexts local)
    {
        var page = SettingsPage(panel, "DisplayPage");
        var o = page.SceneObject;
        // Here option 1 is the "yes" case, unlike the On and Off rows, where option 0 is. The
        // getter and the setter of a row must agree on this.
        ChoiceRow(o, 0, "ScreenMode", settings, local, t => t.ScreenMode, t => [t.Windowed, t.Fullscreen],
            static () => Application.Fullscreen ? 1 : 0, static i => Application.Fullscreen = i == 1);

        // The sizes the screen offers, and the window's own size when it is none of them.
        var sizes = new List<(int Width, int Height)>();
        // The options function returns an empty array, which ChoiceRow skips, so a change of
        // language does not wipe the sizes the refresher below has put in. Until that has run the
        // list is empty, the lookup gives -1 and the row keeps its index.
        var size = ChoiceRow(o, 1, "WindowSize", settings, local, t => t.WindowSize, _ => [],
            () => sizes.IndexOf(WindowNow()),
            i =>
            {
                // The index comes from the control's options and is used on the separate sizes
                // list, so it is checked against that list before the lookup.
                if (i >= 0 && i < sizes.Count)
                    Application.RequestWindowSize(sizes[i].Width, sizes[i].Height);
            });
        // Put at the front so that, in list order, it comes before the row's own refresher, which
        // looks the window's size up in this list. Added at the end, it would leave that lookup
        // working on the list of the pass before.
        settings.Refreshers.Insert(0, () =>
        {
            // The list is left alone while it equals the offered sizes and holds the window's
            // size. When nothing is offered and the list is empty it also stops here, so the row
            // gets no options.
            var offered = Application.WindowSizes;
            var now = WindowNow();
            if (sizes.SequenceEqual(offered) && (sizes.Contains(now) || sizes.Count == 0))
                return;
            sizes.Clear();
            sizes.AddRange(offered);
            // For example, with 1280 × 720 and 1920 × 1080 offered and a window of 1000 × 700, the
            // window's size becomes the third entry and the row stands at index 2.
            if (!sizes.Contains(now))
                sizes.Add(now);
            // Built from the same list in the same order, since the chosen option's index is used
            // directly as an index into sizes.
            size.Options = [.. sizes.Select(static s => string.Create(CultureInfo.InvariantCulture, $"{s.Width} × {s.Height}"))];
        });
        // Sizes mean nothing while the window covers the screen.
        settings.Refreshers.Add(() => size.Interactable = !Application.Fullscreen);

        ChoiceRow(o, 2, "VSync", settings, local, t => t.VSync, t => [t.On, t.Off],
            static () => Application.VSync ? 0 : 1, static i => SettingsPanel.SetVSync(i == 0));
        // A negative cap is shown as the display's rate, zero as no cap and a positive one as its
        // number. A current cap that is not among FrameCaps gives -1, and the row's refresher then
        // leaves the shown choice as it is.
        ChoiceRow(o, 3, "FrameCap", settings, local, t => t.FrameCap,
            t => [.. SettingsPanel.FrameCaps.Select(c => c switch
            {
                < 0 => string.Format(CultureInfo.InvariantCulture, t.DisplayRate, Application.DisplayRate),
                0 => t.NoCap,
                _ => c.ToString(CultureInfo.InvariantCulture),
            })],
            static () => Array.IndexOf(SettingsPanel.FrameCaps, SettingsPanel.CurrentFrameCap()),
            static i => SettingsPanel.SetFrameCap(SettingsPanel.FrameCaps[i]));
        // A stored scale that is not among UiScales falls back to the first entry, because
        // Math.Max turns the -1 of a failed lookup into 0. With nothing stored, the value looked
        // up is 0, the automatic scale.
        ChoiceRow(o, 4, "UiScale", settings, local, t => t.UiScale,
            t => [.. SettingsPanel.UiScales.Select(s => s == 0 ? t.Automatic : s.ToString(CultureInfo.InvariantCulture) + " %")],
            static () => Math.Max(0, Array.IndexOf(SettingsPanel.UiScales, Prefs.GetInt(SettingsPanel.UiScaleKey, 0))),
            i => settings.SetUiScale(SettingsPanel.UiScales[i]));
        ChoiceRow(o, 5, "GhostShown", settings, local, t => t.GhostShown, t => [t.On, t.Off],
            static () => Ghost.GhostSetting.Shown ? 0 : 1, static i => Ghost.GhostSetting.Shown = i == 0);
        return page;
    }

    private static ScreenControl LanguagePage(SceneObject panel, SettingsPanel settings, LocalTexts local)
    {
        // The options and SettingsPanel.Languages are matched by position, so a new language needs
        // an entry at the same place in both. A stored choice that is not found shows as the first
        // option.
        var page = SettingsPage(panel, "LanguagePage");
        // Each language is named in its own words, so a player who cannot read the other finds it.
        ChoiceRow(page.SceneObject, 0, "Language", settings, local, t => t.Language, t => [t.SystemLanguage, "English", "Русский"],
            static () => Math.Max(0, Array.IndexOf(SettingsPanel.Languages, VQGlbOptions.LanguageChoice)),
            i => settings.SetLanguage(SettingsPanel.Languages[i]));
        return page;
    }

    /// <summary>
    /// Rounded to whole numbers because the size is compared for equality with the offered ones:
    /// 1279.6 must become 1280, where a bare cast would give 1279 and find no match.
    /// </summary>
    private static (int Width, int Height) WindowNow() => ((int)MathF.Round(ScreenUi.Size.X), (int)MathF.Round(ScreenUi.Size.Y));

    /// <summary>The name of a row, at the left of its page.</summary>
    private static ScreenLabel RowLabel(SceneObject page, int row, string name, LocalTexts local, Func<ScreenTexts, string> text, float width = 300f)
    {
        var label = Label(page, name + "Label", Anchor.TopLeft, new Vector2(8f, SettingsRowY(row) - 8f), new Vector2(width, 28f), 20f);
        label.WordWrap = false;
        label.ShrinkToFit = true;
        local.Add(t => label.Text = text(t));
        return label;
    }

    /// <summary>
    /// The top of a row, as a negative offset from the page's top. The controls add their own small
    /// offsets so that their middles line up: in row 0 the label (12 down, 28 high) and the slider
    /// (10 down, 32 high) are centred at 26, the choice (4 down, 42 high) at 25.
    /// </summary>
    private static float SettingsRowY(int row) => -4f - (row * SettingsRowStep);

    /// <summary>
    /// Across the 652 points of a page the label takes 8 to 308, the figure 314 to 386 and the
    /// slider 394 to 644, so widening one means moving the others.
    /// </summary>
    private static ScreenSlider SliderRow(SceneObject page, int row, string name, SettingsPanel settings, LocalTexts local,
        Func<ScreenTexts, string> text, Func<float> get, Action<float> set)
    {
        RowLabel(page, row, name, local, text);
        var slider = Control<ScreenSlider>(page, name);
        slider.Place(Anchor.TopRight, new Vector2(-8f, SettingsRowY(row) - 6f), new Vector2(250f, 32f));
        // Set before the handler is attached, so showing the stored value does not run the setter.
        slider.Value = get();
        slider.ValueChanged += v => set(v);
        var value = SliderValue(page, name, new Vector2(-266f, SettingsRowY(row) - 8f));
        // The figure is read back from the slider after the refresh has set it, so it shows what
        // the slider holds.
        settings.Refreshers.Add(RefreshSlider(slider, value, get, () => slider.Value));
        settings.AddRow(slider, row);
        return slider;
    }

    // The refresh runs every frame the screen is open: the figure is written again only when it changed.
    private static Action RefreshSlider(ScreenSlider slider, ScreenLabel value, Func<float> get, Func<float> shown)
    {
        // Null until the first run, so that run writes the figure whatever its value is. Each
        // slider gets its own copy, kept alive by the returned function.
        float? written = null;
        return () =>
        {
            slider.Value = get();
            var share = shown();
            // Equals, unlike ==, treats NaN as equal to itself, so even such a value is written
            // only once.
            if (written is { } w && w.Equals(share))
                return;
            written = share;
            value.Text = Percent(share);
        };
    }

    /// <summary>The figure a slider stands at, just left of it.</summary>
    private static ScreenLabel SliderValue(SceneObject page, string name, Vector2 at)
    {
        var value = Label(page, name + "Value", Anchor.TopRight, at, new Vector2(72f, 28f), 19f);
        value.Align = TextAlign.Right;
        value.WordWrap = false;
        value.ShrinkToFit = true;
        value.Color = UiStyle.Accent;
        return value;
    }

    /// <summary>A share as whole per cent, the way the value labels show it.</summary>
    public static string Percent(float share) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(share * 100f)} %");

    /// <summary>
    /// Options are known by index alone: get returns the index to show, or a negative number when
    /// the setting matches no option, and set receives the chosen index.
    /// </summary>
    private static ScreenChoice ChoiceRow(SceneObject page, int row, string name, SettingsPanel settings, LocalTexts local,
        Func<ScreenTexts, string> text, Func<ScreenTexts, string[]> options, Func<int> get, Action<int> set)
    {
        RowLabel(page, row, name, local, text);
        var choice = Control<ScreenChoice>(page, name);
        choice.Place(Anchor.TopRight, new Vector2(-8f, SettingsRowY(row)), new Vector2(320f, 42f));
        choice.FontSize = 18f;
        local.Add(t =>
        {
            var o = options(t);
            // An empty array means the options are supplied from elsewhere, as for the window
            // sizes, so those already there are kept.
            if (o.Length > 0)
                choice.Options = o;
        });
        choice.Changed += i => set(i);
        settings.Refreshers.Add(() =>
        {
            var i = get();
            // A negative index leaves the last shown choice in place, and an unchanged one is not
            // assigned again.
            if (i >= 0 && i != choice.Index)
                choice.Index = i;
        });
        settings.AddRow(choice, row);
        return choice;
    }

    /// <summary>
    /// The controls page: every action with its first keyboard and gamepad binding (a press waits for the new key;
    /// one bound elsewhere swaps; Escape cancels), the mouse and stick settings, and one reset to the defaults.
    /// </summary>
    private static ScreenControl ControlsPage(SceneObject panel, SettingsPanel settings, LocalTexts local, SceneObject canvas)
    {
        var page = SettingsPage(panel, "ControlsPage");
        page.ClipsChildren = true;
        page.BlocksPointer = true;
        // The content's size is set only at the end of the method, once the rows have been
        // counted.
        var content = Control<ScreenControl>(page.SceneObject, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var thumb = Control<ScreenControl>(page.SceneObject, "ScrollThumb");
        thumb.Place(Anchor.TopRight, Vector2.Zero, new Vector2(5f, 40f));
        thumb.Background = UiStyle.PlateEdge;
        thumb.CornerRadius = 2.5f;
        var scroll = page.SceneObject.AddComponent<ScreenScroll>();
        (scroll.Content, scroll.Thumb) = (content, thumb);
        canvas.GetComponent<ScreenFocus>()?.Scrolls.Add(scroll);
        var o = content.SceneObject;
        var map = Input.Actions;

        var keyboard = Label(o, "KeyboardTitle", Anchor.TopRight, new Vector2(-186f, -4f), new Vector2(160f, 24f), 17f);
        var pad = Label(o, "GamepadTitle", Anchor.TopRight, new Vector2(-16f, -4f), new Vector2(160f, 24f), 17f);
        foreach (var l in new[] { keyboard, pad })
        {
            l.Align = TextAlign.Center;
            l.Color = UiStyle.Accent;
            l.ShrinkToFit = true;
        }
        local.Add(t => (keyboard.Text, pad.Text) = (t.Keyboard, t.Gamepad));

        var row = 0;
        const float rowStep = 46f;
        float Y(int r) => -34f - (r * rowStep);
        // Each pass has its own action, so the closures may capture it. The row counter is one
        // variable that keeps changing, so it is passed on by value and must not be captured.
        foreach (var action in InputActionMap.Actions)
        {
            var label = Label(o, action + "Label", Anchor.TopLeft, new Vector2(8f, Y(row) - 8f), new Vector2(280f, 26f), 18f);
            label.WordWrap = false;
            label.ShrinkToFit = true;
            // An action with no name in the current texts shows its identifier, so a newly added
            // one still gets a readable row.
            local.Add(t => label.Text = t.ActionNames.TryGetValue(action, out var n) ? n : action.ToString());
            // Both buttons share one row number; BindingButton registers the keyboard's as column
            // 0 and the gamepad's as column 1.
            BindingButton(o, action, BindingDevice.Keyboard, new Vector2(-186f, Y(row)), settings, row);
            BindingButton(o, action, BindingDevice.Gamepad, new Vector2(-16f, Y(row)), settings, row);
            row++;
        }

        // The mouse's speed goes from a quarter to four times the usual, evenly on the slider's scale of doublings.
        var ratio = InputActionMap.MaxMouseSensitivity / InputActionMap.MinMouseSensitivity;
        // Its figure is the share of the usual speed, 25 to 400 per cent.
        ControlSlider(o, Y, row++, "MouseSensitivity", settings, local, t => t.MouseSensitivity,
            () => MathF.Log(map.MouseSensitivity / InputActionMap.MinMouseSensitivity) / MathF.Log(ratio),
            v => map.MouseSensitivity = InputActionMap.MinMouseSensitivity * MathF.Pow(ratio, v), () => map.MouseSensitivity);
        ControlChoice(o, Y, row++, "InvertMouseX", settings, local, t => t.InvertMouseX,
            () => map.InvertMouseX ? 0 : 1, i => map.InvertMouseX = i == 0);
        ControlChoice(o, Y, row++, "InvertMouseY", settings, local, t => t.InvertMouseY,
            () => map.InvertMouseY ? 0 : 1, i => map.InvertMouseY = i == 0);
        // The dead zone's figure is the share of the stick's travel it leaves still.
        ControlSlider(o, Y, row++, "StickDeadZone", settings, local, t => t.StickDeadZone,
            () => map.StickDeadZone / InputActionMap.MaxStickDeadZone, v => map.StickDeadZone = v * InputActionMap.MaxStickDeadZone,
            () => map.StickDeadZone);

        var size = new Vector2(260f, 42f);
        var (reset, caption) = CaptionButton(o, "BtnResetControls", size, () => map.ResetToDefaults());
        // Uses the counter as the rows above have left it, so a new row must be added before this
        // point and must advance the counter.
        reset.Place(Anchor.Top, new Vector2(0f, Y(row) - 2f), size);
        caption.FontSize = 18f;
        local.Add(t => caption.Text = t.ResetControls);
        settings.AddRow(reset, row);
        // The last row's offset plus room for the button, which ends 44 points below that offset,
        // so 6 remain. With the counter at 14, Y is -678 and the height 728. The content and the
        // scroll must get the same figure, or the scrolling would not match what is laid out.
        var height = -Y(row) + 50f;
        content.Size = new Vector2(0f, height);
        scroll.ContentHeight = height;
        return page;
    }

    /// <summary>
    /// Shows and changes only slot 0, the action's first binding on the device. The click just
    /// starts the capture; the refresher then follows its progress by reading the map.
    /// </summary>
    private static void BindingButton(SceneObject content, InputAction action, BindingDevice device, Vector2 at, SettingsPanel settings, int row)
    {
        var button = Control<ScreenButton>(content, action + "_" + device);
        button.Place(Anchor.TopRight, at, new Vector2(160f, 38f));
        button.FontSize = 17f;
        var map = Input.Actions;
        button.Click += () =>
        {
            // While a capture is running, a click on this or another binding button starts no
            // second one.
            if (map.Capturing is null)
                map.BeginCapture(action, device, 0);
        };
        settings.Refreshers.Add(() =>
        {
            // Action, device and slot must all match, so the prompt appears on the one button that
            // was pressed and not on its neighbour in the row.
            var waiting = map.Capturing is { } c && c.Action == action && c.Device == device && c.Slot == 0;
            var bound = map.GetBindings(action, device);
            // An action the mouse alone does (the click that hands steering to the keys) shows its button here.
            if (bound.Count == 0 && device == BindingDevice.Keyboard)
                bound = map.GetBindings(action, BindingDevice.Mouse);
            // The prompt wins over the binding, and a dash stands for none. The current texts are
            // read on each run, so this button needs no entry in LocalTexts.
            button.Text = waiting ? ScreenTexts.Current.PressKey : bound.Count > 0 ? ControlText.BindingName(bound[0], ScreenTexts.Current) : "—";
            button.Background = waiting ? UiStyle.Accent with { A = 0.5f } : Color.Clear;
        });
        settings.AddRow(button, row, device == BindingDevice.Keyboard ? 0 : 1);
    }

    /// <summary>
    /// Takes the figure separately from the slider's position, because the two can differ. For the
    /// mouse speed, with a range of 0.25 to 4, the ratio is 16: the usual speed 1 stands at log 4 /
    /// log 16 = 0.5, and a position of 0.75 sets 0.25 × 8 = 2, shown as 200 %. The get and set
    /// passed in must be each other's inverse, or the refresh would move the slider away from where
    /// it was put.
    /// </summary>
    private static void ControlSlider(SceneObject content, Func<int, float> at, int row, string name, SettingsPanel settings, LocalTexts local,
        Func<ScreenTexts, string> text, Func<float> get, Action<float> set, Func<float> shown)
    {
        // The offset comes from the caller's function, since this page's rows are 46 points apart
        // and start below the column titles, unlike those of SettingsRowY.
        var y = at(row);
        var label = Label(content, name + "Label", Anchor.TopLeft, new Vector2(8f, y - 8f), new Vector2(300f, 26f), 18f);
        label.WordWrap = false;
        label.ShrinkToFit = true;
        local.Add(t => label.Text = text(t));
        var slider = Control<ScreenSlider>(content, name);
        slider.Place(Anchor.TopRight, new Vector2(-16f, y - 4f), new Vector2(260f, 30f));
        slider.Value = get();
        slider.ValueChanged += v => set(v);
        var value = SliderValue(content, name, new Vector2(-284f, y - 6f));
        settings.Refreshers.Add(RefreshSlider(slider, value, get, shown));
        settings.AddRow(slider, row);
    }

    /// <summary>
    /// For two-way settings only: option 0 is On and option 1 is Off, so get must return 0 or 1.
    /// That is why the refresher needs no check for a negative index, as ChoiceRow has.
    /// </summary>
    private static void ControlChoice(SceneObject content, Func<int, float> at, int row, string name, SettingsPanel settings, LocalTexts local,
        Func<ScreenTexts, string> text, Func<int> get, Action<int> set)
    {
        var y = at(row);
        var label = Label(content, name + "Label", Anchor.TopLeft, new Vector2(8f, y - 8f), new Vector2(300f, 26f), 18f);
        label.WordWrap = false;
        label.ShrinkToFit = true;
        local.Add(t => label.Text = text(t));
        var choice = Control<ScreenChoice>(content, name);
        choice.Place(Anchor.TopRight, new Vector2(-16f, y), new Vector2(330f, 38f));
        choice.FontSize = 17f;
        local.Add(t => choice.Options = [t.On, t.Off]);
        choice.Changed += i => set(i);
        settings.Refreshers.Add(() =>
        {
            if (get() != choice.Index)
                choice.Index = get();
        });
        settings.AddRow(choice, row);
    }
}
