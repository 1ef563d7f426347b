using Spindrop.Assets;
using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop;

/// <summary>
/// The screens of the game, laid out in points of a 1280 × 720 window (they scale with the window, never so far that
/// a text falls below 12 pixels): the top strip with the counters and the buttons, the middle panel at the bottom
/// centre, the info panel at the left and the menu panel at the right, each in a column of its own so that none covers
/// the middle panel's text. <see cref="ScreenFit"/> fits them to a window fewer points across or high.
/// </summary>
public static partial class GameScene
{
    /// <summary>Height of the top strip, in points.</summary>
    public const float StripHeight = 64f;

    /// <summary>Width of the middle panel; the info and menu columns lie beside it.</summary>
    public const float MidleWidth = 440f;

    /// <summary>Width of the info and the menu columns.</summary>
    public const float SideWidth = 380f;

    /// <summary>Width of the middle panel's buttons, in a column right of its text.</summary>
    public const float MidleButtonWidth = 160f;

    /// <summary>The smallest text of the screens, in points; the window's scale never takes it below 12 pixels.</summary>
    public const float SmallestText = 16f;

    private const float Margin = 12f;
    private const float ButtonSize = 48f;
    private const float ButtonStep = 56f;

    /// <summary>
    /// Builds the panels on the object "Canvas" and its controls. The object is made as the scene's last, so its
    /// components start after the whirl and the generator (the camera view and the level text need both); the top
    /// panel still loads the saved state as it wakes, before anything starts.
    /// </summary>
    public static SceneObject BuildScreens(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = new SceneObject(scene, "Canvas");
        // The click sound of every button plays from the panel's own object.
        canvas.AddComponent<AudioSource>().Clip = UiSounds.Click();
        var top = canvas.AddComponent<VQCommonTopPanelBehaviour>();
        var midle = canvas.AddComponent<VQ_MidlePanelBehaviour>();
        // On the desktop there is no video to watch: the reward buttons are never offered.
        midle.AdsMaxNumRewardAddLife = 0;
        midle.AdsMaxNumRewardAddPower = 0;
        var texts = ScreenTexts.Current;
        ScreenControls.Of(scene).MinimumScale = ScreenControls.MinTextPixels / SmallestText;
        var fit = canvas.AddComponent<ScreenFit>();
        var local = canvas.AddComponent<LocalTexts>();
        var focus = canvas.AddComponent<ScreenFocus>();

        BuildStrip(canvas, top, texts, fit, local);
        BuildMidlePanel(canvas, top, midle, fit, local);
        BuildInfoPanel(canvas, top, texts, fit, local);
        var openCourses = BuildMenuPanel(canvas, top, fit, local);
        BuildJoystick(canvas, top);

        var pause = BuildPausePanel(canvas, top, midle, texts, local);
        fit.Pause = pause.Panel;
        var courses = BuildCoursesPanel(canvas, top, midle, pause, local, openCourses);
        var settings = BuildSettingsPanel(canvas, top, midle, local);
        pause.SettingsScreen = settings;
        (focus.Settings, focus.Pause, focus.Courses) = (settings, pause, courses);
        FocusOrder(focus, top, midle, pause, canvas.GetComponent<Ghost.ReplayViewer>()?.WatchButton);
        if (fit.MenuScroll is not null)
            focus.Scrolls.Add(fit.MenuScroll);

        canvas.AddComponent<PauseWhenAway>().Top = top;

        var keys = canvas.AddComponent<DesktopShortcuts>();
        keys.Top = top;
        keys.Midle = midle;
        keys.Pause = pause;
        keys.Focus = focus;
        return canvas;
    }

    /// <summary>
    /// Each panel's controls in the order the keys go through them, top to bottom, and then the strip's buttons from
    /// left to right, so Tab reaches the menu, the music player and the balance from any panel. The middle panel's
    /// Courses comes after the strip, so Tab from Play still goes to the strip and Shift+Tab reaches it at once.
    /// </summary>
    private static void FocusOrder(ScreenFocus focus, VQCommonTopPanelBehaviour top, VQ_MidlePanelBehaviour midle, PausePanel pause, ScreenControl? watchReplay)
    {
        ScreenControl?[] strip = [top.BtnPlay, top.Slider_MusicBalanse, top.BtnMusicsPlay, top.BtnMusics, top.BtnMenu, top.BtnInfo];
        ScreenControl?[] midleButtons = [midle.BtnPlay, midle.BtnContinue, watchReplay, midle.BtnAdsRewardAddLife, midle.BtnAdsRewardAddPower];
        var menu = top.menuPanel?.GetComponentsInChildren<ScreenButton>(includeInactive: true) ?? [];
        (FocusGroup Group, IEnumerable<ScreenControl?> Own)[] groups =
        [
            (focus.Strip, []),
            (focus.Midle, midleButtons),
            (focus.Menu, menu),
            (focus.Info, []),
            (pause.Focus, pause.Buttons),
        ];
        foreach (var (group, own) in groups)
        {
            foreach (var c in own)
            {
                if (c is not null)
                    group.Controls.Add(c);
            }
            group.OwnCount = group.Controls.Count;
            foreach (var c in strip)
            {
                if (c is not null)
                    group.Controls.Add(c);
            }
        }
        if (midle.BtnCourses is not null)
            focus.Midle.Controls.Add(midle.BtnCourses);
    }

    /// <summary>Width of the pause panel, narrower than the middle panel so the side columns stay clear of it.</summary>
    public const float PauseWidth = 360f;

    /// <summary>Height of the pause panel: its title, four buttons, the course's code and the keys line.</summary>
    public const float PauseHeight = 400f;

    private static PausePanel BuildPausePanel(SceneObject canvas, VQCommonTopPanelBehaviour top, VQ_MidlePanelBehaviour midle, ScreenTexts texts, LocalTexts local)
    {
        var panel = Control<ScreenControl>(canvas, "PausePanel");
        panel.Place(Anchor.Center, new Vector2(0f, -12f), new Vector2(PauseWidth, PauseHeight));
        panel.Background = UiStyle.Panel with { A = 0.9f };
        panel.CornerRadius = 16f;
        panel.BlocksPointer = true;
        panel.Order = 30;
        var p = panel.SceneObject;
        var title = Label(p, "Title", Anchor.Top, new Vector2(0f, -16f), new Vector2(PauseWidth - 40f, 40f), 32f);
        local.Add(t => title.Text = t.Paused);
        title.Align = TextAlign.Center;
        title.VerticalAlign = VerticalAlign.Middle;

        var pause = canvas.AddComponent<PausePanel>();
        (pause.Panel, pause.Top, pause.Midle) = (panel, top, midle);
        (string Name, Func<ScreenTexts, string> Caption, Action Click)[] rows =
        [
            ("BtnResume", static t => t.Resume, pause.Resume),
            ("BtnRestart", static t => t.Restart, pause.Restart),
            ("BtnSettings", static t => t.Settings, pause.Settings),
            ("BtnQuitGame", static t => t.Quit, Application.Quit),
        ];
        var buttons = new ScreenButton[rows.Length];
        var captions = new ScreenLabel[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var (button, caption) = CaptionButton(p, rows[i].Name, new Vector2(PauseWidth - 80f, 52f), rows[i].Click);
            button.Place(Anchor.Top, new Vector2(0f, -72f - (i * 62f)), new Vector2(PauseWidth - 80f, 52f));
            var text = rows[i].Caption;
            local.Add(t => caption.Text = text(t));
            (buttons[i], captions[i]) = (button, caption);
        }
        (pause.Buttons, pause.Captions) = (buttons, captions);

        var keys = Label(p, "PauseKeys", Anchor.Bottom, new Vector2(0f, 14f), new Vector2(PauseWidth - 32f, 22f), 15f);
        local.Add(t => keys.Text = t.PauseKeysFor(Input.Actions));
        KeyNames(canvas).PauseKeys = keys;
        keys.Align = TextAlign.Center;
        keys.ShrinkToFit = true;
        keys.Color = UiStyle.PlateEdge with { A = 1f };
        panel.Visible = false;
        return pause;
    }

    private static void BuildStrip(SceneObject canvas, VQCommonTopPanelBehaviour top, ScreenTexts texts, ScreenFit fit, LocalTexts local)
    {
        var strip = Control<ScreenControl>(canvas, "TopPanel");
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.Size = new Vector2(0f, StripHeight);
        strip.Background = UiStyle.Panel;
        strip.Order = 10;
        fit.Strip = strip;
        var s = strip.SceneObject;

        // Counters from the left: a small caption over each number.
        (Func<ScreenTexts, string> Caption, Action<ScreenLabel> Bind)[] counters =
        [
            (static t => t.Power, l => top.TextWhirPower = l),
            (static t => t.Charges, l => top.TextWhirPowerCharge = l),
            (static t => t.Score, l => top.TextScope = l),
            (static t => t.Total, l => top.TextScopeSum = l),
            (static t => t.Level, l => top.TextGameLevel = l),
            (static t => t.Lives, l => top.TextNumLife = l),
            (static t => t.Progress, l => top.TextPartTime = l),
        ];
        for (var i = 0; i < counters.Length; i++)
        {
            var width = i == counters.Length - 1 ? 132f : 100f;
            var x = Margin + (i * 106f);
            var caption = Label(s, "Caption" + i, Anchor.TopLeft, new Vector2(x, -6f), new Vector2(width, 18f), SmallestText);
            caption.WordWrap = false;
            var name = counters[i].Caption;
            local.Add(t => caption.Text = name(t));
            caption.Color = UiStyle.PlateEdge with { A = 1f };
            var value = Label(s, name(texts) + "Value", Anchor.TopLeft, new Vector2(x, -24f), new Vector2(width, 34f), 28f);
            value.WordWrap = false;
            counters[i].Bind(value);
            fit.Counters.Add((caption, value));
        }

        // Buttons from the right: info, menu, the music player's two buttons and its balance slider, play/pause.
        top.BtnInfo = IconButton(s, "BtnInfo", Anchor.TopRight, new Vector2(-Margin, -8f), top.onBtnShowInfo);
        top.BtnMenu = IconButton(s, "BtnMenu", Anchor.TopRight, new Vector2(-Margin - ButtonStep, -8f), top.onBtnShowMenu);
        top.BtnPlay = IconButton(s, "BtnPlay", Anchor.TopRight, new Vector2(-Margin - (ButtonStep * 2f) - MusicSlotsWidth, -8f), top.onButtonPlayPause);
        BuildMusicControls(s, top);
    }

    /// <summary>Room in the strip, left of the menu button, for the music player's two buttons and its slider.</summary>
    public const float MusicSlotsWidth = (2f * ButtonStep) + 128f;

    private static void BuildMidlePanel(SceneObject canvas, VQCommonTopPanelBehaviour top, VQ_MidlePanelBehaviour midle, ScreenFit fit, LocalTexts local)
    {
        // Where it stands and how tall it is follow its text and the window (see ScreenFit): low enough that the
        // whirl and the course ahead show above it on the first screen.
        var panel = Control<ScreenControl>(canvas, "MidlePanel");
        panel.Place(Anchor.Bottom, new Vector2(0f, Margin), new Vector2(MidleWidth, 120f));
        // A little more solid than the side panels: its text lies over the bright course.
        panel.Background = UiStyle.Panel with { A = 0.9f };
        panel.CornerRadius = 16f;
        panel.BlocksPointer = true;
        // Above every other panel: in a window too small for the columns to stand apart, Play stays in reach.
        panel.Order = 30;
        top.midlePanel = panel.SceneObject;
        fit.Midle = panel;
        var p = panel.SceneObject;

        var info = Label(p, "TextBtnInfo", Anchor.Left, new Vector2(14f, 0f), new Vector2(MidleWidth - MidleButtonWidth - 42f, 92f), 26f);
        info.Align = TextAlign.Center;
        info.VerticalAlign = VerticalAlign.Middle;
        info.ShrinkToFit = true;
        midle.TextBtnInfo = info;
        fit.MidleText = info;

        // Under the text, beside the buttons: what Continue costs, or that the level starts again (the fit lays it out).
        var cost = Label(p, "TextContinueCost", Anchor.BottomLeft, new Vector2(14f, 14f), new Vector2(MidleWidth - MidleButtonWidth - 42f, 22f), 17f);
        cost.Align = TextAlign.Left;
        cost.Color = UiStyle.Accent;
        cost.Visible = false;
        midle.TextContinueCost = cost;
        fit.MidleCost = cost;

        // The buttons one above the other, right of the text.
        var row = Control<ScreenControl>(p, "Buttons");
        row.Place(Anchor.Right, new Vector2(-14f, 0f), new Vector2(MidleButtonWidth, 56f));
        var line = row.SceneObject.AddComponent<ButtonRow>();
        (line.Spacing, line.Vertical) = (10f, true);
        fit.MidleButtons = line;
        var r = row.SceneObject;
        var button = new Vector2(MidleButtonWidth, 56f);
        (midle.BtnPlay, midle.TextBtnPlay) = CaptionButton(r, "BtnPlay", button, midle.onButtonPlay);
        (midle.BtnContinue, midle.TextBtnContinue) = CaptionButton(r, "BtnContinue", button, midle.onButtonContinue);
        (midle.BtnAdsRewardAddLife, midle.TextAdsRewardAddLife) = CaptionButton(r, "BtnAdsRewardAddLife", button, midle.onButtonAdsRewardLife);
        (midle.BtnAdsRewardAddPower, midle.TextAdsRewardAddPower) = CaptionButton(r, "BtnAdsRewardAddPower", button, midle.onButtonAdsRewardPower);
        // After a victory: watch the run again.
        BuildReplayViewer(canvas, r, button, local);
        // On the first screen, under Play and lower than it: the courses panel, where the day's course is.
        var (courses, coursesCaption) = CaptionButton(r, "BtnMidleCourses", new Vector2(MidleButtonWidth, 36f), static () => { });
        coursesCaption.FontSize = 18f;
        local.Add(t => coursesCaption.Text = t.Courses);
        courses.Visible = false;
        midle.BtnCourses = courses;
        var look = r.AddComponent<EnterLook>();
        (look.Play, look.PlayCaption, look.Continue, look.ContinueCaption) = (midle.BtnPlay, midle.TextBtnPlay, midle.BtnContinue, midle.TextBtnContinue);
        // The help is for the first screen: the first Play closes it, and F1 or its button brings it back.
        canvas.AddComponent<HelpClosesOnFirstPlay>().Top = top;

        // Where the buttons stand: the bar that fills while the course of a Play or Continue is made.
        var bar = Control<ScreenControl>(p, "Progress");
        bar.Place(Anchor.Right, new Vector2(-14f, 0f), new Vector2(MidleButtonWidth, 16f));
        bar.Background = UiStyle.PlateEdge;
        bar.CornerRadius = 8f;
        var fill = Control<ScreenControl>(bar.SceneObject, "Fill");
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Size = Vector2.Zero;
        fill.Background = UiStyle.Accent;
        fill.CornerRadius = 8f;
        bar.Visible = false;
        (midle.ProgressBar, midle.ProgressFill) = (bar, fill);
        fit.MidleProgress = bar;
    }

    private static void BuildInfoPanel(SceneObject canvas, VQCommonTopPanelBehaviour top, ScreenTexts texts, ScreenFit fit, LocalTexts local)
    {
        var (panel, content, scroll) = SidePanel(canvas, "InfoPanel", Anchor.TopLeft, new Vector2(Margin, -StripHeight - Margin), 456f);
        top.infoPanel = panel.SceneObject;
        (fit.Info, fit.InfoScroll) = (panel, scroll);
        // Every label grows to its wrapped text (see ScreenFit), so none shrinks below the smallest size.
        var about = Label(content, "About", Anchor.TopLeft, new Vector2(16f, -14f), new Vector2(SideWidth - 32f, 176f), SmallestText);
        local.Add(t => about.Text = t.About);
        fit.About = about;
        var title = Label(content, "ControlsTitle", Anchor.TopLeft, new Vector2(16f, -196f), new Vector2(SideWidth - 32f, 22f), 18f);
        local.Add(t => title.Text = t.ControlsTitle);
        title.Color = UiStyle.Accent;
        fit.ControlsTitle = title;
        for (var i = 0; i < texts.Controls.Length; i++)
        {
            var y = -224f - (i * 24f);
            var keys = Label(content, "Keys" + i, Anchor.TopLeft, new Vector2(16f, y), new Vector2(172f, 22f), SmallestText);
            var line = i;
            local.Add(t => keys.Text = t.ControlLines(Input.Actions)[line].Keys);
            keys.Color = UiStyle.PlateEdge with { A = 1f };
            var action = Label(content, "Action" + i, Anchor.TopLeft, new Vector2(196f, y), new Vector2(SideWidth - 212f, 22f), SmallestText);
            local.Add(t => action.Text = t.Controls[line].Action);
            fit.Controls.Add((keys, action));
        }
        KeyNames(canvas).Controls = [.. fit.Controls.Select(static c => c.Keys)];
    }

    /// <summary>Height of the menu's rows: its title and nine rows, Quit the last.</summary>
    public const float MenuHeight = 578f;

    /// <summary>The menu at the right; returns its Courses button, which the courses panel opens from.</summary>
    private static ScreenButton BuildMenuPanel(SceneObject canvas, VQCommonTopPanelBehaviour top, ScreenFit fit, LocalTexts local)
    {
        var (panel, p, scroll) = SidePanel(canvas, "MenuPanel", Anchor.TopRight, new Vector2(-Margin, -StripHeight - Margin), MenuHeight);
        top.menuPanel = panel.SceneObject;
        (fit.Menu, fit.MenuScroll, fit.MenuContentHeight) = (panel, scroll, MenuHeight);
        var title = Label(p, "Title", Anchor.TopLeft, new Vector2(16f, -14f), new Vector2(SideWidth - 32f, 26f), 20f);
        Across(title, 16f, 16f, -14f, 26f);
        local.Add(t => title.Text = t.MenuTitle);
        title.Color = UiStyle.Accent;

        top.BtnAudMt = MenuToggle(p, 0, "BtnAudMt", local, static t => t.Sound, top.onButtonAudioMute);
        top.BtnCameraPos = MenuToggle(p, 1, "BtnCameraPos", local, static t => t.Camera, top.onButtonCameraPosition);
        top.BtnMobileJoystickSet = MenuToggle(p, 2, "BtnMobileJoystickSet", local, static t => t.Joystick, top.onBtnMobileJoystickSet);

        // Steering by mouse movement instead of the keys; a click in the game view switches back, as the whirl's
        // controller has it.
        var mouse = MenuButton(p, 3, "BtnMouseSteering", "");
        mouse.Click += () =>
        {
            VQGlbOptions.isMouseLock = !VQGlbOptions.isMouseLock;
            top.PlayButton();
        };
        var caption = mouse.SceneObject.AddComponent<ToggleCaption>();
        (caption.Button, caption.IsOn) = (mouse, static () => !VQGlbOptions.isMouseLock);
        local.Add(t => (caption.On, caption.Off) = (t.MouseOn, t.MouseOff));

        var fullscreen = MenuButton(p, 4, "BtnFullscreen", "");
        fullscreen.Click += () =>
        {
            Application.Fullscreen = !Application.Fullscreen;
            top.PlayButton();
        };
        var state = fullscreen.SceneObject.AddComponent<ToggleCaption>();
        (state.Button, state.IsOn) = (fullscreen, static () => Application.Fullscreen);
        local.Add(t => (state.On, state.Off) = (t.FullscreenOn, t.FullscreenOff));
        var settings = MenuButton(p, 5, "BtnOpenSettings", "");
        local.Add(t => settings.Text = t.Settings);
        settings.Click += () => canvas.GetComponent<SettingsPanel>()?.Open();
        var courses = MenuButton(p, 6, "BtnCourses", "");
        local.Add(t => courses.Text = t.Courses);
        var giveUp = MenuButton(p, 7, "BtnGiveUp", "");
        local.Add(t => giveUp.Text = t.GiveUp);
        giveUp.Click += top.onButtonExit;
        // The menu closes, so the ended level's panel is in full view.
        giveUp.Click += top.onBtnShowMenu;
        giveUp.SceneObject.AddComponent<LevelUnderWay>().Button = giveUp;
        var quit = MenuButton(p, 8, "BtnQuit", "");
        local.Add(t => quit.Text = t.Quit);
        quit.Click += Application.Quit;
        return courses;
    }

    private static void BuildJoystick(SceneObject canvas, VQCommonTopPanelBehaviour top)
    {
        var touch = new SceneObject(canvas.Scene, "TouchControls");
        touch.Transform.SetParent(canvas.Transform, false);
        touch.SetActive(false);

        // The area the knob moves in: the lower part of the screen, shown while the game runs.
        var area = Control<ScreenControl>(touch, "JoystickPanel");
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(1f, 0f);
        area.Pivot = Vector2.Zero;
        area.Size = new Vector2(0f, JoystickHeight);
        top.JoystickPanel = area.SceneObject;

        // The knob rests at a quarter of the width (the right-hand place is three times as far from the left edge),
        // over its base; the knob's range of 100 pixels is the base's radius at 1280 × 720.
        var baseImage = Control<ScreenImage>(area.SceneObject, "JoystickBase");
        baseImage.Place(Anchor.BottomLeft, new Vector2(0f, JoystickHeight / 2f), new Vector2(220f, 220f));
        baseImage.AnchorMin = baseImage.AnchorMax = new Vector2(0.25f, 0f);
        baseImage.Pivot = new Vector2(0.5f);
        baseImage.Image = PanelIcons.JoystickBase;
        var knob = Control<ScreenImage>(area.SceneObject, "MobileJoystick");
        knob.Place(Anchor.BottomLeft, new Vector2(0f, JoystickHeight / 2f), new Vector2(110f, 110f));
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.25f, 0f);
        knob.Pivot = new Vector2(0.5f);
        knob.Image = PanelIcons.JoystickKnob;
        knob.BlocksPointer = true;
        var joystick = knob.SceneObject.AddComponent<VQ_Joystick>();
        knob.SceneObject.AddComponent<JoystickSide>().Top = top;
        var under = area.SceneObject.AddComponent<JoystickBase>();
        (under.Base, under.Knob) = (baseImage, joystick);
        top.MobileJoystick = knob.SceneObject;

        var gate = canvas.AddComponent<TouchOnly>();
        gate.Controls = touch;
        gate.Knob = joystick;
    }

    /// <summary>Height of the joystick's area at the bottom of the screen, in points.</summary>
    private const float JoystickHeight = 260f;

    /// <summary>A side column: the panel, the content inside it that scrolls when the panel is shorter, and its scroll.</summary>
    private static (ScreenControl Panel, SceneObject Content, ScreenScroll Scroll) SidePanel(SceneObject canvas, string name, Anchor anchor, Vector2 position, float height)
    {
        var panel = Control<ScreenControl>(canvas, name);
        panel.Place(anchor, position, new Vector2(SideWidth, height));
        panel.Background = UiStyle.Panel;
        panel.CornerRadius = 14f;
        panel.BlocksPointer = true;
        panel.ClipsChildren = true;
        panel.Order = 20;
        var content = Control<ScreenControl>(panel.SceneObject, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Size = new Vector2(0f, height);
        var thumb = Control<ScreenControl>(panel.SceneObject, "ScrollThumb");
        thumb.Place(Anchor.TopRight, new Vector2(-3f, 0f), new Vector2(5f, 40f));
        thumb.Background = UiStyle.PlateEdge;
        thumb.CornerRadius = 2.5f;
        thumb.Visible = false;
        var scroll = panel.SceneObject.AddComponent<ScreenScroll>();
        (scroll.Content, scroll.Thumb, scroll.ContentHeight) = (content, thumb, height);
        return (panel, content.SceneObject, scroll);
    }

    private static ScreenButton MenuToggle(SceneObject panel, int row, string name, LocalTexts local, Func<ScreenTexts, string> caption, Action click)
    {
        var y = MenuRowY(row);
        var button = IconButton(panel, name, Anchor.TopLeft, new Vector2(16f, y), click);
        var label = Label(panel, name + "Caption", Anchor.TopLeft, new Vector2(16f + ButtonStep, y - 12f), new Vector2(SideWidth - 32f - ButtonStep, 26f), 18f);
        Across(label, 16f + ButtonStep, 16f, y - 12f, 26f);
        local.Add(t => label.Text = caption(t));
        label.WordWrap = false;
        label.ShrinkToFit = true;
        return button;
    }

    private static ScreenButton MenuButton(SceneObject panel, int row, string name, string caption)
    {
        var button = Control<ScreenButton>(panel, name);
        Across(button, 16f, 16f, MenuRowY(row), ButtonSize);
        button.Text = caption;
        button.FontSize = 18f;
        return button;
    }

    private static float MenuRowY(int row) => -50f - (row * 58f);

    /// <summary>Spans a control across its parent, <paramref name="left"/> and <paramref name="right"/> points in, at <paramref name="y"/> from its top.</summary>
    private static void Across(ScreenControl control, float left, float right, float y, float height)
    {
        control.AnchorMin = new Vector2(0f, 1f);
        control.AnchorMax = new Vector2(1f, 1f);
        control.Pivot = new Vector2(0f, 1f);
        control.Position = new Vector2(left, y);
        control.Size = new Vector2(-(left + right), height);
    }

    private static ScreenButton IconButton(SceneObject parent, string name, Anchor anchor, Vector2 position, Action click)
    {
        var button = Control<ScreenButton>(parent, name);
        button.Place(anchor, position, new Vector2(ButtonSize, ButtonSize));
        button.Click += click;
        return button;
    }

    private static (ScreenButton Button, ScreenLabel Caption) CaptionButton(SceneObject parent, string name, Vector2 size, Action click)
    {
        var button = Control<ScreenButton>(parent, name);
        button.Place(Anchor.Center, Vector2.Zero, size);
        button.Click += click;
        var caption = Label(button.SceneObject, "Text" + name, Anchor.Center, Vector2.Zero, size - new Vector2(12f, 8f), 22f);
        caption.Align = TextAlign.Center;
        caption.VerticalAlign = VerticalAlign.Middle;
        caption.ShrinkToFit = true;
        return (button, caption);
    }

    private static ControlKeysRefresh KeyNames(SceneObject canvas) =>
        canvas.GetComponent<ControlKeysRefresh>() ?? canvas.AddComponent<ControlKeysRefresh>();

    private static ScreenLabel Label(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Control<ScreenLabel>(parent, name);
        label.Place(anchor, position, size);
        label.FontSize = fontSize;
        return label;
    }

    private static T Control<T>(SceneObject parent, string name) where T : ScreenControl, new()
    {
        var o = new SceneObject(parent.Scene, name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<T>();
    }
}
