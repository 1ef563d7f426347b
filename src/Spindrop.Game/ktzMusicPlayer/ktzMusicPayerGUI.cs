using System.Reflection;

namespace ktz;

// Sections: the window's fields and texts; Start (finding the loader) and resetGUI; AutoScale; Update (the
// requests of the last pass carried out: load, select, reload, save); OnGui and DrawWindow (the buttons row, the
// balance, the bar); DrawList (the tracks); the empty library's text and the icons' content.

/// <summary>
/// The music player's window, drawn over the game: a bar of six image buttons, a status line above it and below
/// it the scrollable music library, with a selection box and a play button on every row. It sizes itself from
/// the screen and drives the loader. Presses that rescan, save or change the track only set a request; the
/// frame step carries it out one or two frames later, and the button shows its ON image meanwhile.
/// The game enables the component to open the window and disables it to close it.
/// </summary>
public class ktzMusicPayerGUI : Component
{
    /// <summary>
    /// Maps a text's name to its field, not to its value, so Content reads whichever LocaleStrings
    /// object is current even after ktzLocale has replaced it.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> TextFields =
        typeof(LocaleStrings).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(static f => f.Name, StringComparer.Ordinal);

    public GuiSkin ViewSkin = GuiSkin.CreateDefault();
    public GuiSkin BarSkin = GuiSkin.CreateDefault();
    /// <summary>The window is drawn at all (one switch for every window).</summary>
    public static bool isShowPlayer { get; set; } = true;
    public ktzMusicPlayerLoader? LD;
    public bool isAutoSize = true;
    public ktzMusicCallBack? musCallBack;
    public float SViewWight;
    public float SViewHight;
    public float STopLeftWidhtPart = 0.1f;
    public float STopLeftHightPart = 0.2f;
    public float SViewWidhtPart = 0.8f;
    public float SViewHightPart = 0.7f;
    public float SViewLeftTopX;
    public float SViewLeftTopY;
    public float HightButtonSt = 64f;
    public float WidthButtonSt = 64f;
    public float SViewBtnInter;
    public float SViewScrolBarWight;
    public Vector2 scrollPosition;
    /// <summary>Style of every image button: nothing of its own, so a button shows only its image.</summary>
    public static GuiStyle GuiStCommon { get; set; } = new();
    public int numForLoad = -1;

    /// <summary>
    /// Button contents come in threes: resetGUI fills ON and OFF, and the third is pointed at one
    /// of them just before drawing. Setting the third by hand therefore has no lasting effect.
    /// </summary>
    public GuiContent GuiCntButtonPlayON = new();
    public GuiContent GuiCntButtonPlayOFF = new();
    public GuiContent GuiCntButtonPlay = new();
    public GuiContent GuiCntButtonPlayAllON = new();
    public GuiContent GuiCntButtonPlayAllOFF = new();
    public GuiContent GuiCntButtonPlayAll = new();
    public GuiContent GuiCntButtonShowFolderON = new();
    public GuiContent GuiCntButtonShowFolderOFF = new();
    public GuiContent GuiCntButtonShowFolder = new();
    public bool doShowAll;
    public GuiContent GuiCntButtonCheckON = new();
    public GuiContent GuiCntButtonCheckOFF = new();
    public GuiContent GuiCntButtonCheck = new();
    /// <summary>
    /// A lasting state rather than a request: it records whether the last press selected or cleared
    /// everything, while doSelectAll asks Update to apply it to the list.
    /// </summary>
    public bool isSelectAll;
    public bool doSelectAll;
    public GuiContent GuiCntButtonReloadON = new();
    public GuiContent GuiCntButtonReloadOFF = new();
    public GuiContent GuiCntButtonReload = new();
    /// <summary>
    /// Set by the press and shown as the ON image; doReload is the second step, set one Update
    /// later, and the work runs on the Update after that. Save, next and previous use their pairs
    /// in the same way.
    /// </summary>
    public bool isReload;
    public bool doReload;
    public GuiContent GuiCntButtonSaveON = new();
    public GuiContent GuiCntButtonSaveOFF = new();
    public GuiContent GuiCntButtonSave = new();
    public bool isSave;
    public bool doSave;
    public GuiContent GuiCntButtonShowViewON = new();
    public GuiContent GuiCntButtonShowViewOFF = new();
    public GuiContent GuiCntButtonShowView = new();
    public bool isShowView = true;
    public bool isShowAllFolder;
    public GuiContent GuiCntButtonPlayNextON = new();
    public GuiContent GuiCntButtonPlayNextOFF = new();
    public GuiContent GuiCntButtonPlayNext = new();
    public bool isSetNext;
    public bool doSetNext;
    public GuiContent GuiCntButtonPlayPrevON = new();
    public GuiContent GuiCntButtonPlayPrevOFF = new();
    public GuiContent GuiCntButtonPlayPrev = new();
    public bool isSetPrev;
    public bool doSetPrev;
    public GuiContent GuiCntButtonPauseON = new();
    public GuiContent GuiCntButtonPauseOFF = new();
    public GuiContent GuiCntButtonPause = new();

    protected override void Start()
    {
        if (FindSharedLoader(Scene) is { } shared)
            LD = shared;
        LD ??= GetComponent<ktzMusicPlayerLoader>();
        resetGUI();
        if (isAutoSize)
            AutoScale();
        setShowAllFolder();
    }

    /// <summary>
    /// The one way to the player that outlives scene loads: the loader on the object named "MusicPlayerDemon";
    /// null when the scene has none.
    /// </summary>
    public static ktzMusicPlayerLoader? FindSharedLoader(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Find(ktzMusicDoNotDestroy.DemonTag)?.GetComponent<ktzMusicPlayerLoader>();
    }

    /// <summary>Rebuilds the twenty button contents from the images and the current music texts.</summary>
    public void resetGUI()
    {
        focusItem = -1;
        (GuiCntButtonPlayON, GuiCntButtonPlayOFF) = (Content("Button_Play_pres"), Content("Button_Play"));
        (GuiCntButtonPlayAllON, GuiCntButtonPlayAllOFF) = (Content("Button_PlayAll_pres"), Content("Button_PlayAll"));
        (GuiCntButtonCheckON, GuiCntButtonCheckOFF) = (Content("ChekBoxMenu_Sel"), Content("ChekBoxMenu"));
        (GuiCntButtonReloadON, GuiCntButtonReloadOFF) = (Content("Button_ReLoad_pres"), Content("Button_ReLoad"));
        (GuiCntButtonPauseON, GuiCntButtonPauseOFF) = (Content("Button_Pause_pres"), Content("Button_Pause"));
        (GuiCntButtonSaveON, GuiCntButtonSaveOFF) = (Content("Button_Save_pres"), Content("Button_Save"));
        (GuiCntButtonShowViewON, GuiCntButtonShowViewOFF) = (Content("Button_ViewCollaps"), Content("Button_ViewExpand"));
        (GuiCntButtonShowFolderON, GuiCntButtonShowFolderOFF) = (Content("Button_AllFolder"), Content("Button_RootFolder"));
        (GuiCntButtonPlayNextON, GuiCntButtonPlayNextOFF) = (Content("Button_Next_pres"), Content("Button_Next"));
        (GuiCntButtonPlayPrevON, GuiCntButtonPlayPrevOFF) = (Content("Button_Prev_pres"), Content("Button_Prev"));
    }

    /// <summary>The layout from the screen's size and density.</summary>
    public void AutoScale() => AutoScale(ScreenUi.Size, Application.ScreenDpi);

    /// <summary>The layout for a screen of <paramref name="screen"/> pixels at <paramref name="dpi"/> dots per inch.</summary>
    public void AutoScale(Vector2 screen, float dpi)
    {
        // Example: 1920 x 1080 at 240 dpi gives a list 1536 wide and 756 high, buttons of 80, a
        // left edge of 192 and a list top of max(216 + 44, 136) = 260.
        var (w, h) = (screen.X, screen.Y);
        SViewWight = SViewWidhtPart * w;
        SViewHight = SViewHightPart * h;
        // A third of an inch per button, held within 64 to 128 pixels: 160 dpi gives 53.3 and so
        // 64, 480 dpi gives 160 and so 128. The finite test is needed because Math.Clamp passes
        // NaN through, which would spoil every size derived from it.
        HightButtonSt = float.IsFinite(dpi) ? Math.Clamp(dpi / 3f, 64f, 128f) : 64f;
        SViewLeftTopX = STopLeftWidhtPart * w;
        // The second term keeps room above the list on low screens: 1.7 buttons cover the bar at
        // 1.1 and the status line at 0.6.
        SViewLeftTopY = MathF.Max((STopLeftHightPart * h) + (HightButtonSt * 0.55f), HightButtonSt * 1.7f);
        WidthButtonSt = HightButtonSt;
        SViewBtnInter = HightButtonSt * 0.14f;
        SViewScrolBarWight = SViewWight * 0.12f;

        var bar = ViewSkin.VerticalScrollbar;
        bar.StretchWidth = true;
        bar.FixedWidth = SViewScrolBarWight;
        var thumb = ViewSkin.VerticalScrollbarThumb;
        thumb.FixedWidth = SViewWight * 0.115f;
        thumb.FixedHeight = HightButtonSt * 1.5f;
        // The cast drops the fraction, so the smallest button, 64, gives 25.6 and a font size of
        // 25.
        var font = (int)(HightButtonSt * 0.4f);
        BarSkin.Label.FontSize = font;
        ViewSkin.Label.FontSize = font;
    }

    // Closing the window saves the selection; quitting while it is open must not lose it either.
    protected override void OnApplicationQuit() => LD?.savePlayList();

    public void setShowAllFolder() => isShowAllFolder = LD is not null && LD.searchOption == SearchOption.AllDirectories;

    // ---- the keyboard and gamepad focus ----

    /// <summary>
    /// The control with the keys' focus: the bar's buttons from 0, then two per track (its selection box, its play
    /// button); −1 for none. The list scrolls to keep the focused track in view.
    /// </summary>
    public int focusItem = -1;

    // The bar's buttons drawn last pass, the press the keys asked for, and the d-pad as it was last read.
    private int _barCount = 6;
    private bool _focusPress;
    private Vector2 _lastDPad;
    private int _drawnItem;

    /// <summary>
    /// One frame's focus step over a bar of <paramref name="bar"/> buttons above <paramref name="rows"/> tracks of two:
    /// Tab, Left and Right go item by item across everything (<see cref="FocusRules"/>); Up and Down go round the bar,
    /// and in the list from track to track, keeping to the box or the play button.
    /// </summary>
    public static FocusStep FocusStep(int focus, int bar, int rows, FocusInput input)
    {
        var count = bar + (2 * Math.Max(0, rows));
        var vertical = input & (FocusInput.Up | FocusInput.Down);
        var inList = focus >= bar && focus < count;
        if (!inList || vertical == FocusInput.None || (input & (FocusInput.Back | FocusInput.Activate)) != 0)
            return FocusRules.Step(focus, count, FocusKind.Button, input, split: bar);
        if (vertical == (FocusInput.Up | FocusInput.Down))
            return new FocusStep(focus, FocusAction.None);
        var row = (focus - bar) / 2;
        var column = (focus - bar) % 2;
        var step = vertical == FocusInput.Down ? 1 : -1;
        row = ((row + step) % rows + rows) % rows;
        return new FocusStep(bar + (row * 2) + column, FocusAction.None);
    }

    private void StepFocus(ktzMusicPlayerLoader ld)
    {
        var input = FocusRules.Read(_lastDPad);
        _lastDPad = Scene.Host.Input.State.DPad;
        // Back is the game's: it closes the window.
        input &= ~FocusInput.Back;
        if (input == FocusInput.None)
            return;
        var rows = isShowView ? ld.FileList.Count : 0;
        var step = FocusStep(focusItem, _barCount, rows, input);
        focusItem = step.Focus;
        _focusPress = step.Action == FocusAction.Activate;
        if (focusItem >= _barCount)
            ScrollTo((focusItem - _barCount) / 2);
    }

    /// <summary>Scrolls the list so that track <paramref name="row"/> is in full view.</summary>
    public void ScrollTo(int row)
    {
        var step = HightButtonSt + SViewBtnInter;
        var top = row * step;
        if (top < scrollPosition.Y)
            scrollPosition.Y = top;
        else if (top + step > scrollPosition.Y + SViewHight)
            scrollPosition.Y = top + step - SViewHight;
    }

    // A button of the window: a click, or the keys' press while it has the focus, which also wears the ring.
    private bool FocusButton(ScreenRect rect, GuiContent content, int item)
    {
        var clicked = Gui.Button(rect, content, GuiStCommon);
        if (clicked)
            focusItem = item;
        if (item != focusItem)
            return clicked;
        Gui.FocusRing(rect);
        if (_focusPress)
        {
            _focusPress = false;
            return true;
        }
        return clicked;
    }

    protected override void Update()
    {
        if (isAutoSize)
            AutoScale();
        if (LD is null)
            return;
        StepFocus(LD);
        if (doSelectAll)
        {
            ktzLocale.ErrorMsg = "";
            LD.selectAll(LD.FileList, isSelectAll);
            doSelectAll = false;
        }
        if (isReload)
        {
            if (doReload)
            {
                ktzLocale.ErrorMsg = "";
                LD.loadPlayList();
                LD.LoadMyMusic(LD.searchOption);
                LD.mergePlayList();
                isReload = false;
                setShowAllFolder();
                doReload = false;
            }
            else
            {
                doReload = true;
            }
        }
        if (isSave)
        {
            if (doSave)
            {
                ktzLocale.ErrorMsg = "";
                LD.savePlayList();
                isSave = false;
                doSave = false;
            }
            else
            {
                doSave = true;
            }
        }
        if (isSetNext)
        {
            if (doSetNext)
            {
                LD.NextPlayByList();
                isSetNext = false;
                doSetNext = false;
            }
            else
            {
                doSetNext = true;
            }
        }
        if (isSetPrev)
        {
            if (doSetPrev)
            {
                LD.PrevPlayByList();
                isSetPrev = false;
                doSetPrev = false;
            }
            else
            {
                doSetPrev = true;
            }
        }
        if (numForLoad >= 0)
        {
            if (LD.getIsAutoPlay())
                LD.StopPlayByList();
            LD.PlayClip(numForLoad);
            numForLoad = -1;
        }
        if (doShowAll)
        {
            ktzLocale.ErrorMsg = "";
            LD.LoadMyMusic(LD.searchOption);
            isReload = false;
            doShowAll = false;
            isSelectAll = false;
            doSelectAll = true;
        }
    }

    protected override void OnGui()
    {
        if (LD is null)
            return;
        // Gui.Skin is shared by everything drawn through Gui, so the previous skin is put back in
        // the finally block even if drawing throws.
        var skin = Gui.Skin;
        Gui.Skin = ViewSkin;
        try
        {
            DrawWindow(LD);
        }
        finally
        {
            Gui.Skin = skin;
        }
    }

    private void DrawWindow(ktzMusicPlayerLoader ld)
    {
        var H = HightButtonSt;
        var W = WidthButtonSt;
        var X0 = SViewLeftTopX;
        var Y0 = SViewLeftTopY;
        var statusAt = Vector2.Zero;
        if (isShowPlayer)
        {
            var y = BarRowTop();
            Gui.Box(new ScreenRect(X0, y - 2f, SViewWight, H * 1.1f), "", BarSkin.Box);
            var x = X0 + (W * 0.1f);
            ScreenRect Next()
            {
                var r = new ScreenRect(x, y, W, H);
                x += W * 1.1f;
                return r;
            }

            _drawnItem = 0;
            GuiCntButtonCheck = isSelectAll ? GuiCntButtonCheckON : GuiCntButtonCheckOFF;
            if (FocusButton(Next(), GuiCntButtonCheck, _drawnItem++))
            {
                doSelectAll = true;
                isSelectAll = !isSelectAll;
            }
            GuiCntButtonShowView = isShowView ? GuiCntButtonShowViewON : GuiCntButtonShowViewOFF;
            if (FocusButton(Next(), GuiCntButtonShowView, _drawnItem++))
            {
                if (musCallBack is not null)
                    musCallBack.closeMusicPlayer();
                else
                    isShowView = !isShowView;
            }
            GuiCntButtonPlayAll = ld.getIsAutoPlay() ? GuiCntButtonPlayAllON : GuiCntButtonPlayAllOFF;
            if (FocusButton(Next(), GuiCntButtonPlayAll, _drawnItem++))
            {
                if (ld.getIsAutoPlay())
                    ld.StopPlayByList();
                else
                    ld.StartPlayByList(ld.FileList, null);
            }
            if (ld.isPlaying())
            {
                GuiCntButtonPlayPrev = isSetPrev ? GuiCntButtonPlayPrevON : GuiCntButtonPlayPrevOFF;
                if (FocusButton(Next(), GuiCntButtonPlayPrev, _drawnItem++))
                    isSetPrev = true;
                GuiCntButtonPause = ld.getPause() ? GuiCntButtonPauseON : GuiCntButtonPauseOFF;
                if (FocusButton(Next(), GuiCntButtonPause, _drawnItem++))
                    ld.setPause();
                GuiCntButtonPlayNext = isSetNext ? GuiCntButtonPlayNextON : GuiCntButtonPlayNextOFF;
                if (FocusButton(Next(), GuiCntButtonPlayNext, _drawnItem++))
                    isSetNext = true;
            }
            else
            {
                GuiCntButtonShowFolder = isShowAllFolder ? GuiCntButtonShowFolderON : GuiCntButtonShowFolderOFF;
                if (FocusButton(Next(), GuiCntButtonShowFolder, _drawnItem++))
                {
                    doShowAll = true;
                    isShowAllFolder = !isShowAllFolder;
                    ld.searchOption = isShowAllFolder ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
                }
                GuiCntButtonReload = isReload ? GuiCntButtonReloadON : GuiCntButtonReloadOFF;
                if (FocusButton(Next(), GuiCntButtonReload, _drawnItem++))
                    isReload = true;
                GuiCntButtonSave = isSave ? GuiCntButtonSaveON : GuiCntButtonSaveOFF;
                if (FocusButton(Next(), GuiCntButtonSave, _drawnItem++))
                    isSave = true;
            }
            _barCount = _drawnItem;
            statusAt = new Vector2(X0, y - (H * 0.6f));
            if (isShowView)
                DrawList(ld, H, W, X0, Y0);
        }
        // A press for a control not drawn in this pass (the list folded away) is dropped, not kept for later.
        _focusPress = false;
        var status = ktzLocale.ErrorMsg.Length > 0 ? ktzLocale.ErrorMsg : Gui.Tooltip;
        Gui.Label(new ScreenRect(statusAt.X, statusAt.Y, SViewWight, H * 0.5f), status, BarSkin.Label);
    }

    /// <summary>The top of the bar's buttons: 1.1 buttons above the list, but never within 0.6 of one from the top.</summary>
    public float BarRowTop()
    {
        // The status line is drawn 0.6 of a button above this value, so the lower limit plus one
        // pixel keeps it on screen. With buttons of 80 and a list top of 260 the result is 260 -
        // 88 = 172; a list top of 100 would give 12 and is raised to 49.
        var y = SViewLeftTopY - (HightButtonSt * 1.1f);
        return y <= HightButtonSt * 0.6f ? (HightButtonSt * 0.6f) + 1f : y;
    }

    private void DrawList(ktzMusicPlayerLoader ld, float H, float W, float X0, float Y0)
    {
        var files = ld.FileList;
        var n = files.Count;
        scrollPosition = Gui.BeginScrollView(new ScreenRect(X0, Y0, SViewWight - 2f, SViewHight), scrollPosition,
            new ScreenRect(0f, 0f, SViewWight * 0.8f, (H + SViewBtnInter) * n), ViewSkin.HorizontalScrollbar, ViewSkin.VerticalScrollbar);
        try
        {
            if (n == 0)
            {
                Gui.Box(new ScreenRect(0f, 0f, SViewWight - SViewScrolBarWight, H), "", ViewSkin.Box);
                Gui.Label(new ScreenRect(4f, 0f, SViewWight - SViewScrolBarWight - 6f, H), EmptyLibraryText(ld), ViewSkin.Label);
                return;
            }
            // Only the rows in view are drawn: each takes H + SViewBtnInter, so a library of thousands costs a screenful.
            var step = H + SViewBtnInter;
            var first = step > 0f ? Math.Clamp((int)(scrollPosition.Y / step), 0, n) : 0;
            var last = step > 0f ? Math.Clamp((int)MathF.Ceiling((scrollPosition.Y + SViewHight) / step) + 1, first, n) : n;
            var current = ld.getCurPlayNum();
            for (var i = first; i < last; i++)
            {
                var entry = files[i];
                var r = i * step;
                Gui.Context.PushId(i);
                Gui.Box(new ScreenRect(0f, r, SViewWight - SViewScrolBarWight - 3f, H + (SViewBtnInter * 0.4f)), "", ViewSkin.Box);
                r += SViewBtnInter * 0.2f;
                Gui.Label(new ScreenRect(W * 1.1f, r, SViewWight - SViewScrolBarWight - (W * 2.25f), H), entry.FileShortName, ViewSkin.Label);
                GuiCntButtonCheck = entry.isCheck ? GuiCntButtonCheckON : GuiCntButtonCheckOFF;
                if (FocusButton(new ScreenRect(2f, r, W, H), GuiCntButtonCheck, _barCount + (2 * i)))
                    entry.isCheck = !entry.isCheck;
                GuiCntButtonPlay = i == current ? GuiCntButtonPlayON : GuiCntButtonPlayOFF;
                if (FocusButton(new ScreenRect(SViewWight - SViewScrolBarWight - (W * 1.1f), r, W, H), GuiCntButtonPlay, _barCount + (2 * i) + 1))
                {
                    if (i == current)
                    {
                        ld.setPause(false);
                        ld.stopClip();
                    }
                    else
                    {
                        numForLoad = i;
                    }
                }
                Gui.Context.PopId();
            }
        }
        finally
        {
            Gui.EndScrollView();
        }
    }

    /// <summary>"In Folders:'" + each scanned folder and "' " + " no music fails." (in English).</summary>
    public static string EmptyLibraryText(ktzMusicPlayerLoader ld)
    {
        ArgumentNullException.ThrowIfNull(ld);
        var texts = ktzLocale.localeStrings;
        // With one folder, /music, the English result is "In Folders:'/music'  no music fails.";
        // with no folders the two fixed texts simply meet.
        return texts.Error_InFolder + string.Concat(ld.MusicPaths.Select(static p => p + "' ")) + texts.Error_NoFile;
    }

    /// <summary>A button's image by resource name, with the music text of the same name as its tooltip.</summary>
    private GuiContent Content(string name)
    {
        // A name without a matching text field gets an empty tooltip instead of failing. The text
        // is copied into the content here, so after a language change resetGUI must run again.
        var tooltip = TextFields.TryGetValue(name, out var f) ? (string?)f.GetValue(ktzLocale.localeStrings) ?? "" : "";
        var resources = Scene.Host.Resources;
        // The vector icon is preferred, and the texture of the same name is loaded only when there
        // is no icon.
        var icon = resources.Load<VectorIcon>(name);
        return new GuiContent { Icon = icon, Image = icon is null ? resources.Load<Texture>(name) : null, Tooltip = tooltip };
    }
}
