/*
 * Drives a layer of on-screen controls through a headless host, with a hand-fed input device and a
 * painter that records calls. Input tests set the device's state, call Step for one frame, then
 * look at events, flags or button state; layout and paint tests mostly call Layout or Paint on the
 * layer directly. The constructor sets a 1280 × 720 window, where one point is one pixel, and
 * tests that need another size replace it. Control rectangles and pointer positions count y up
 * from the bottom, while the positions the painter records count y down from the top.
 */
namespace Spindrop.Engine.Tests.UI;

using Input = Spindrop.Engine.Input;

public sealed class ScreenControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so host, device and layer are not
    /// shared between cases.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { InMemoryPreferences = true });
    private readonly ManualInputDevice _device = new();
    private readonly ScreenControls _layer;

    public ScreenControlsTests()
    {
        _host.Input = _device;
        _layer = ScreenControls.Of(_host.Scene);
        _layer.ScreenSizeOverride = new Vector2(1280f, 720f);
        // A button's image, drawn as the game draws its play button.
        var icons = new IconSet();
        icons.Add("Button_Play", static () => IconKit.Button("Button_Play").PlayTriangle(new Vector2(53f, 50f), 42f, UiStyle.Glyph));
        _host.Resources.AddProvider("", icons.Provide);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a scene object with one control on it, parented before it is placed. Without a parent
    /// the control is laid out against the window itself. At equal Order a later sibling is painted
    /// and hit above an earlier one, so the order of calls matters in the tests.
    /// </summary>
    private T Make<T>(string name, Anchor anchor, Vector2 position, Vector2 size, ScreenControl? parent = null) where T : ScreenControl, new()
    {
        var o = new SceneObject(_host.Scene, name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, false);
        var c = o.AddComponent<T>();
        c.Place(anchor, position, size);
        return c;
    }

    [Theory]
    // width, height, dpi, expected scale, then the top-right control's rectangle (x, y, w, h) from the bottom left
    [InlineData(1280f, 720f, 96f, 1f, 1170f, 660f, 100f, 50f)]
    [InlineData(1920f, 1080f, 96f, 1.5f, 1755f, 990f, 150f, 75f)]
    [InlineData(3840f, 2160f, 96f, 3f, 3510f, 1980f, 300f, 150f)]
    [InlineData(640f, 360f, 96f, 0.5f, 585f, 330f, 50f, 25f)]
    // Very small and very wide windows: the tighter side sets the scale, never below half a point.
    [InlineData(320f, 240f, 96f, 0.5f, 265f, 210f, 50f, 25f)]
    [InlineData(5120f, 720f, 96f, 1f, 5010f, 660f, 100f, 50f)]
    // A dense screen keeps a small window legible.
    [InlineData(640f, 360f, 192f, 1f, 530f, 300f, 100f, 50f)]
    public void Controls_are_laid_out_in_points_that_grow_with_the_window_and_the_density(
        float w, float h, float dpi, float scale, float x, float y, float rw, float rh)
    {
        _host.App.ScreenDpi = dpi;
        _layer.ScreenSizeOverride = new Vector2(w, h);
        var corner = Make<ScreenControl>("Corner", Anchor.TopRight, new Vector2(-10f, -10f), new Vector2(100f, 50f));
        var strip = Make<ScreenControl>("Strip", Anchor.Top, Vector2.Zero, new Vector2(0f, 40f));
        // Anchors at both ends of the top edge make the width relative to the window's, so the 0
        // in the strip's size means exactly the full span.
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        var inner = Make<ScreenControl>("Inner", Anchor.BottomLeft, new Vector2(4f, 4f), new Vector2(20f, 10f), corner);

        _layer.Layout();

        Assert.Equal(scale, _layer.Scale, 4);
        // The corner stays 10 points in from the top right: at 1920 × 1080 the scale is 1.5, so x
        // is 1920 - (10 + 100) * 1.5 = 1755 and y is 1080 - (10 + 50) * 1.5 = 990.
        Assert.Equal(new UiRect(x, y, rw, rh), Round(corner.Rect));
        // The strip spans the window's width along its top edge.
        Assert.Equal(new UiRect(0f, h - (40f * scale), w, 40f * scale), Round(strip.Rect));
        Assert.Equal(new UiRect(x + (4f * scale), y + (4f * scale), 20f * scale, 10f * scale), Round(inner.Rect));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(1f, 100000f)]
    public void Degenerate_windows_and_values_lay_out_and_paint_without_throwing(float w, float h)
    {
        _layer.ScreenSizeOverride = new Vector2(w, h);
        // NaN, infinity and a negative width go in together; the rectangle must still come out at
        // a finite place and no narrower than 0.
        var c = Make<ScreenLabel>("Label", Anchor.Center, new Vector2(float.NaN, float.PositiveInfinity), new Vector2(-50f, 20f));
        c.Text = "Длинная строка\nтекста";
        c.ShrinkToFit = true;
        _layer.Layout();
        _layer.Paint(new RecordingPainter(w, h));
        Assert.True(c.Rect.Width >= 0f && float.IsFinite(c.Rect.X) && float.IsFinite(c.Rect.Y));
    }

    [Fact]
    public void The_top_most_control_under_the_pointer_takes_it()
    {
        var panel = Make<ScreenControl>("Panel", Anchor.Center, Vector2.Zero, new Vector2(400f, 300f));
        panel.Background = Color.Black;
        // Low spans x 590 to 690 and High 630 to 730, both y 310 to 410; Popup and Later share x
        // 570 to 630, y 330 to 390. The points tested further down are picked from these.
        var low = Make<ScreenButton>("Low", Anchor.Center, Vector2.Zero, new Vector2(100f, 100f), panel);
        var high = Make<ScreenButton>("High", Anchor.Center, new Vector2(40f, 0f), new Vector2(100f, 100f), panel);
        var label = Make<ScreenLabel>("Label", Anchor.Center, Vector2.Zero, new Vector2(300f, 300f), panel);
        label.Text = "over everything, but lets the pointer through";
        var popup = Make<ScreenButton>("Popup", Anchor.Center, new Vector2(-40f, 0f), new Vector2(60f, 60f));
        popup.Order = 5;
        // Made after the popup but ordered below it.
        var later = Make<ScreenButton>("Later", Anchor.Center, new Vector2(-40f, 0f), new Vector2(60f, 60f));
        _layer.Layout();

        var centre = new Vector2(640f, 360f);
        Assert.Same(popup, _layer.HitTest(centre - new Vector2(40f, 0f)));
        // x 645 is on both Low and High and under the label: High wins as the later sibling, and
        // the label is passed over.
        Assert.Same(high, _layer.HitTest(centre + new Vector2(5f, 0f)));
        // (595, 320) is on Low, left of High and just under the popup's lower edge at 330.
        Assert.Same(low, _layer.HitTest(centre - new Vector2(45f, 40f)));
        Assert.Same(panel, _layer.HitTest(centre + new Vector2(150f, 100f)));
        Assert.Null(_layer.HitTest(new Vector2(10f, 10f)));

        popup.Visible = false;
        Assert.Same(later, _layer.HitTest(centre - new Vector2(40f, 0f)));
        panel.Visible = false;
        later.Visible = false;
        Assert.Null(_layer.HitTest(centre));
        // Hiding a parent takes its children out of Shown though their own Visible is untouched,
        // which is why High is back as soon as the panel is.
        Assert.DoesNotContain(high, _layer.Shown);
        panel.Visible = true;
        Assert.Same(high, _layer.HitTest(centre + new Vector2(5f, 0f)));
        // Parents paint before their children, the raised popup last.
        Assert.Equal(["Panel", "Low", "High", "Label"], _layer.Shown.Select(static c => c.Name));
    }

    /// <summary>
    /// Writes each pointer event down with its position in whole pixels and, for drags and
    /// releases, whether the pointer was over the control. Tests compare these strings as they are,
    /// so a change of wording here breaks them.
    /// </summary>
    private sealed class Recorder : ScreenControl, IPointerPressedHandler, IPointerDraggedHandler, IPointerReleasedHandler
    {
        public List<string> Log { get; } = [];

        public Recorder() => BlocksPointer = true;

        public void OnPointerPressed(PointerEvent e) => Log.Add($"pressed {e.Position.X:0},{e.Position.Y:0}");

        public void OnPointerDragged(PointerEvent e) => Log.Add($"dragged {e.Position.X:0},{e.Position.Y:0} {(e.OverTarget ? "on" : "off")}");

        public void OnPointerReleased(PointerEvent e) => Log.Add($"released {e.Position.X:0},{e.Position.Y:0} {(e.OverTarget ? "on" : "off")}");
    }

    /// <summary>
    /// The pad covers 50 to 150 on both axes. In the first row the third frame does not move, so it
    /// gives an empty entry between two separators; at 400,300 the drag still reaches the pad,
    /// marked off, because the press began there.
    /// </summary>
    public static TheoryData<string, string> PointerFrames => new()
    {
        // Each frame: where the mouse is, what the button does (d down, u up, du both, - nothing);
        // expected: the events of that frame, joined by '|'.
        { "100,100 d; 110,100 -; 110,100 -; 400,300 -; 400,300 u", "pressed 100,100; dragged 110,100 on; ; dragged 400,300 off; released 400,300 off" },
        { "100,100 du; 100,100 -", "pressed 100,100|released 100,100 on; " },
        { "100,100 d; 100,100 u", "pressed 100,100; released 100,100 on" },
        // A press that began off the control gives it nothing, even when dragged over it.
        { "400,300 d; 100,100 -; 100,100 u", "; ; " },
    };

    [Theory]
    [MemberData(nameof(PointerFrames))]
    public void Pointer_events_follow_the_press_frame_by_frame(string frames, string expected)
    {
        var r = Make<Recorder>("Pad", Anchor.BottomLeft, new Vector2(50f, 50f), new Vector2(100f, 100f));
        var got = new List<string>();
        foreach (var frame in frames.Split("; "))
        {
            var parts = frame.Split(' ');
            var xy = parts[0].Split(',');
            _device.MoveMouseTo(new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)));
            // The press is given before the release, so that "du" makes a whole click within one
            // frame.
            if (parts[1].Contains('d', StringComparison.Ordinal))
                _device.Press(MouseButton.Left);
            if (parts[1].Contains('u', StringComparison.Ordinal))
                _device.Release(MouseButton.Left);
            // Cleared before the step, so that each entry holds the events of that frame only.
            r.Log.Clear();
            _host.Step();
            got.Add(string.Join('|', r.Log));
        }
        Assert.Equal(expected, string.Join("; ", got));
    }

    [Fact]
    public void Touches_are_pointers_of_their_own_and_a_held_drag_keeps_the_pointer_from_the_game()
    {
        var r = Make<Recorder>("Pad", Anchor.BottomLeft, new Vector2(50f, 50f), new Vector2(100f, 100f));
        _device.BeginTouch(3, new Vector2(60f, 60f));
        _host.Step();
        Assert.Equal(["pressed 60,60"], r.Log);
        _device.MoveTouch(3, new Vector2(700f, 500f));
        _host.Step();
        Assert.Equal("dragged 700,500 off", r.Log[^1]);
        // The finger is far off the control, but the control holds it: the game must not steer by it.
        Assert.True(Input.PointerOverUi);
        _device.EndTouch(3);
        _host.Step();
        Assert.Equal("released 700,500 off", r.Log[^1]);
        _host.Step();
        Assert.False(Input.PointerOverUi);
    }

    [Theory]
    // press at, release at, interactable, clicks
    [InlineData(640f, 360f, 640f, 360f, true, 1)]
    [InlineData(640f, 360f, 900f, 360f, true, 0)]
    [InlineData(900f, 360f, 640f, 360f, true, 0)]
    [InlineData(640f, 360f, 640f, 360f, false, 0)]
    public void A_button_clicks_when_the_press_comes_up_on_it(float px, float py, float rx, float ry, bool interactable, int clicks)
    {
        var b = Make<ScreenButton>("Play", Anchor.Center, Vector2.Zero, new Vector2(100f, 60f));
        b.Interactable = interactable;
        var count = 0;
        b.Click += () => count++;
        _device.MoveMouseTo(new Vector2(px, py));
        _device.Press(MouseButton.Left);
        _host.Step();
        // A disabled button is not pressed, yet the next check shows that it still keeps the
        // pointer from the game. The button spans x 590 to 690, so 900 is well off it.
        Assert.Equal(interactable && px == 640f, b.Pressed);
        Assert.Equal(px == 640f, Input.PointerOverUi);
        _device.MoveMouseTo(new Vector2(rx, ry));
        _device.Release(MouseButton.Left);
        _host.Step();
        Assert.Equal(clicks, count);
        Assert.False(b.Pressed);
    }

    [Fact]
    public void A_button_looks_lighter_under_the_mouse_and_sunk_while_held()
    {
        var b = Make<ScreenButton>("Play", Anchor.Center, Vector2.Zero, new Vector2(100f, 100f));
        b.Image = "Button_Play";
        (ScreenRect Rect, Color Tint, bool Overlay) Look()
        {
            // The look is read from what was painted: the one icon's place and tint, and whether
            // the last call was a rounded box laid over the icon.
            var painter = new RecordingPainter();
            _layer.Paint(painter);
            var icon = painter.Icons.Single();
            return (icon.Rect, icon.Tint, painter.Calls[^1].StartsWith("round", StringComparison.Ordinal));
        }

        _device.MoveMouseTo(new Vector2(10f, 10f));
        _host.Step();
        var idle = Look();
        _device.MoveMouseTo(new Vector2(640f, 360f));
        _host.Step();
        var hover = Look();
        _device.Press(MouseButton.Left);
        _host.Step();
        var held = Look();

        Assert.Equal((new ScreenRect(590f, 310f, 100f, 100f), Color.White, false), idle);
        Assert.Equal((idle.Rect, Color.White, true), hover);
        // While held, the icon sits 2 pixels lower, 312 against 310 counted from the top, and
        // takes the pressed tint in place of the overlay.
        Assert.Equal((new ScreenRect(590f, 312f, 100f, 100f), UiStyle.Pressed, false), held);
    }

    [Fact]
    public void Hiding_a_panel_in_the_middle_of_a_press_ends_it_quietly()
    {
        var panel = Make<ScreenControl>("Menu", Anchor.Center, Vector2.Zero, new Vector2(300f, 300f));
        var b = Make<ScreenButton>("Quit", Anchor.Center, Vector2.Zero, new Vector2(100f, 60f), panel);
        var clicked = false;
        b.Click += () => clicked = true;
        _device.MoveMouseTo(new Vector2(640f, 360f));
        _device.Press(MouseButton.Left);
        _host.Step();
        // The panel goes between press and release, so the release finds its button hidden: no
        // click may be raised, and the button must not still count as pressed once it is shown
        // again.
        panel.Visible = false;
        _device.Release(MouseButton.Left);
        _host.Step();
        Assert.False(clicked);
        Assert.False(Input.PointerOverUi);
        panel.Visible = true;
        _host.Step();
        Assert.False(b.Pressed);
        Assert.Same(b, _layer.HitTest(new Vector2(640f, 360f)));
    }

    [Fact]
    public void A_click_may_hide_its_own_panel_and_add_components_to_its_button()
    {
        var panel = Make<ScreenControl>("Menu", Anchor.Center, Vector2.Zero, new Vector2(300f, 300f));
        var b = Make<ScreenButton>("Close", Anchor.Center, Vector2.Zero, new Vector2(100f, 60f), panel);
        b.Click += () =>
        {
            // Recorder handles releases too, so this adds a handler to the very object whose
            // release is being handled; the dispatch has to stand that and the hiding that
            // follows.
            b.SceneObject.AddComponent<Recorder>();
            panel.Visible = false;
        };
        _device.MoveMouseTo(new Vector2(640f, 360f));
        _device.Press(MouseButton.Left);
        _host.Step();
        _device.Release(MouseButton.Left);
        _host.Step();
        Assert.False(panel.Visible);
        Assert.Null(_layer.HitTest(new Vector2(640f, 360f)));
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_and_stays_within_0_to_1()
    {
        var s = Make<ScreenSlider>("Balance", Anchor.BottomLeft, Vector2.Zero, new Vector2(220f, 20f));
        var values = new List<float>();
        s.ValueChanged += values.Add;
        _layer.Layout();
        // The handle travels 9 px in from either end: the track runs from x 9 to 211.
        _device.MoveMouseTo(new Vector2(110f, 10f));
        _device.Press(MouseButton.Left);
        _host.Step();
        _device.MoveMouseTo(new Vector2(500f, 300f));
        _host.Step();
        _device.Release(MouseButton.Left);
        _host.Step();
        // The track is 202 long, so (110 - 9) / 202 gives 0.5, and x 500 is past its end and gives
        // 1. The release at the same place adds no third value.
        Assert.Equal([0.5f, 1f], values);
        // Only the value after both assignments is checked: NaN has to be taken without throwing
        // and without spoiling the clamp of -3 to 0.
        s.Value = float.NaN;
        s.Value = -3f;
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void A_missing_image_paints_a_plain_box_and_says_so_once()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string line)
        {
            if (line.Contains("No_Such_Image", StringComparison.Ordinal))
                lines.Add(line);
        }
        using (Log.AddSink(Sink))
        {
            var b = Make<ScreenButton>("Broken", Anchor.Center, Vector2.Zero, new Vector2(64f, 64f));
            b.Image = "No_Such_Image";
            var ok = Make<ScreenImage>("Fine", Anchor.Center, new Vector2(100f, 0f), new Vector2(64f, 64f));
            ok.Image = "Button_Play";
            var painter = new RecordingPainter();
            // One painter gathers all three frames: three Button_Play icons are expected but a
            // single log line, so the miss has to be remembered from one paint to the next.
            for (var i = 0; i < 3; i++)
                _layer.Paint(painter);
            Assert.Single(lines);
            Assert.Contains(painter.Calls, static c => c.StartsWith("fill", StringComparison.Ordinal));
            Assert.Equal(3, painter.Icons.Count(static i => i.Icon.Name == "Button_Play"));
        }
    }

    [Fact]
    public void A_label_breaks_lines_at_line_feeds_and_at_its_width_and_aligns_each_line()
    {
        var label = Make<ScreenLabel>("Info", Anchor.BottomLeft, Vector2.Zero, new Vector2(200f, 200f));
        label.FontSize = 20f;
        label.Align = TextAlign.Right;
        // 10 px a glyph: "ПОРАЖЕНИЕ!!" is 110 px, the second line is broken where it passes 200 px.
        label.Text = "ПОРАЖЕНИЕ!!\nПройдено:38% Время:02:05";
        var painter = new RecordingPainter();
        _layer.Paint(painter);
        Assert.Equal(["ПОРАЖЕНИЕ!!", "Пройдено:38%", "Время:02:05"], label.Lines);
        // Each x is the right edge, 200, less the line's width: 11 glyphs leave 90 and 12 leave
        // 80. The label's top is 720 - 200 = 520 from the window's top, and lines are 23 pixels
        // apart.
        Assert.Equal([90f, 80f, 90f], painter.Texts.Select(static t => t.At.X));
        Assert.Equal([520f, 543f, 566f], painter.Texts.Select(static t => t.At.Y));
    }

    [Theory]
    // text, wrap, then the size the text is painted at (half the size at most is given up)
    [InlineData("short", false, 20f)]
    [InlineData("ABCDEFGHIJKL", false, 16.2f)]
    // Half would be 10 pixels: it stops at the smallest readable size instead.
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", false, 12f)]
    [InlineData("one two three four five", true, 14.58f)]
    public void A_label_that_shrinks_to_fit_gives_up_at_most_half_its_size(string text, bool wrap, float painted)
    {
        // The expected sizes are 20 cut by a tenth at a time. Glyphs are half as wide as the size,
        // so 12 of them need 108 pixels at 18 and 97.2 at 16.2, which fits 100. The wrapped text
        // takes three lines at 16.2, too tall for 40, and two at 14.58.
        var label = Make<ScreenLabel>("Caption", Anchor.BottomLeft, Vector2.Zero, new Vector2(100f, 40f));
        label.FontSize = 20f;
        label.Text = text;
        label.WordWrap = wrap;
        label.ShrinkToFit = true;
        // The second frame would catch a shrink that started from the size already reduced and not
        // from FontSize.
        for (var frame = 0; frame < 2; frame++)
        {
            var painter = new RecordingPainter();
            _layer.Paint(painter);
            Assert.All(painter.Texts, t => Assert.Equal(painted, t.Size, 2));
        }
    }

    [Theory]
    // the label's and the button's size in points, the window's height, then the pixels their text is painted at
    [InlineData(16f, 720f, 16f)]
    [InlineData(16f, 360f, 12f)]
    [InlineData(30f, 360f, 15f)]
    public void No_label_or_button_paints_text_below_12_pixels_however_small_the_window(float points, float height, float pixels)
    {
        // A 16:9 window gives the same scale by width and by height. At 360 high it is 0.5, so 16
        // points would be 8 pixels and are raised to 12, while 30 points give 15 and stand.
        _layer.ScreenSizeOverride = new Vector2(height * 16f / 9f, height);
        var label = Make<ScreenLabel>("Label", Anchor.BottomLeft, Vector2.Zero, new Vector2(400f, 100f));
        (label.Text, label.FontSize) = ("Level:1", points);
        var button = Make<ScreenButton>("Button", Anchor.TopLeft, Vector2.Zero, new Vector2(400f, 60f));
        (button.Text, button.FontSize) = ("Play", points);
        var painter = new RecordingPainter();
        _layer.Paint(painter);
        Assert.Equal([pixels, pixels], painter.Texts.Select(static t => MathF.Round(t.Size, 2)));
    }

    [Fact]
    public void A_minimum_scale_holds_the_points_of_a_small_window_and_the_layout_hears_of_the_size_first()
    {
        _layer.ScreenSizeOverride = new Vector2(640f, 360f);
        _layer.MinimumScale = 0.75f;
        var heard = new List<Vector2>();
        _layer.LayingOut += heard.Add;
        _layer.Layout();
        Assert.Equal(0.75f, _layer.Scale);
        // Heard once, with the window's size in points: 360 / 0.75 = 480 high. Without the minimum
        // the scale would be 0.5 and the size 1280 × 720.
        Assert.Equal([new Vector2(640f / 0.75f, 480f)], heard);
    }

    [Fact]
    public void A_clipping_panel_scrolls_its_content_by_the_wheel_and_hides_what_lies_outside_it()
    {
        var panel = Make<ScreenControl>("Panel", Anchor.BottomLeft, new Vector2(0f, 0f), new Vector2(200f, 100f));
        panel.ClipsChildren = true;
        panel.Background = UiStyle.Panel;
        // The content hangs from the panel's top at y 100 down to -200, so First lies at y 70 to
        // 100, in view, and Last at -200 to -170, below the panel.
        var content = Make<ScreenControl>("Content", Anchor.Top, Vector2.Zero, new Vector2(200f, 300f), panel);
        content.Pivot = new Vector2(0.5f, 1f);
        var first = Make<ScreenLabel>("First", Anchor.TopLeft, Vector2.Zero, new Vector2(200f, 30f), content);
        first.Text = "first";
        var last = Make<ScreenButton>("Last", Anchor.BottomLeft, Vector2.Zero, new Vector2(200f, 30f), content);
        last.Text = "last";
        var thumb = Make<ScreenControl>("Thumb", Anchor.TopRight, Vector2.Zero, new Vector2(4f, 10f), panel);
        var scroll = panel.SceneObject.AddComponent<ScreenScroll>();
        (scroll.Content, scroll.Thumb, scroll.ContentHeight) = (content, thumb, 300f);

        _host.Step();
        var painter = new RecordingPainter();
        _layer.Paint(painter);
        // The button below the panel is neither painted nor pressed.
        Assert.Equal(["first"], painter.Texts.Select(static t => t.Text));
        Assert.Null(_layer.HitTest(last.Rect.Center));
        Assert.True(thumb.Visible);

        _device.MoveMouseTo(new Vector2(100f, 50f));
        _device.Scroll(-10f);
        _host.Step();
        _host.Step();
        // The offset ends at the content's height less the panel's, 300 - 100 = 200, which brings
        // Last up to y 0 to 30 and takes the thumb to the panel's bottom.
        Assert.Equal(200f, scroll.Offset);
        painter = new RecordingPainter();
        _layer.Paint(painter);
        Assert.Equal(["last"], painter.Texts.Select(static t => t.Text));
        Assert.Equal(last, _layer.HitTest(last.Rect.Center));
        Assert.Equal(0f, thumb.Rect.Y);
    }

    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Theory]
    // window, chosen scale → pixels per point: the choice stands while the window holds 1000 × 600 points.
    [InlineData(1920f, 1080f, 1.5f, 1.5f)]
    [InlineData(1920f, 1080f, 2f, 1.8f)]
    [InlineData(3840f, 2160f, 1f, 1f)]
    [InlineData(800f, 600f, 1.5f, 0.8f)]
    [InlineData(800f, 600f, 0.25f, 0.4f)]
    public void A_chosen_interface_size_stands_as_far_as_the_window_holds_the_panels(float w, float h, float chosen, float expected)
    {
        _layer.ScreenSizeOverride = new Vector2(w, h);
        _layer.MinimumScale = 0.4f;
        _layer.ChosenScale = chosen;
        // The limit is the smaller of w / 1000 and h / 600: at 1920 × 1080 that is 1.8, not 1.92,
        // which cuts a choice of 2 but lets 1.5 through. In the last row the choice of 0.25 is
        // raised to MinimumScale.
        Assert.Equal(expected, _layer.Scale, 4);
        _layer.ChosenScale = null;
        // Null brings the automatic scale back. For these windows it is 0.625 or more, above the
        // minimum of 0.4, so it can be compared with ScaleFor alone.
        Assert.Equal(ScreenControls.ScaleFor(new Vector2(w, h), 96f), _layer.Scale, 4);
    }
}
