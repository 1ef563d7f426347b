/*
 * Drives GuiContext by hand, one pass at a time, to check scroll views, tooltips, styles and text
 * fitting. A pass is BeginPass with a pointer, then the controls, then EndPass; a gesture is
 * several passes on the same context, which remembers between them what is held. The scroll
 * position is not remembered for the caller: BeginScrollView returns it and the test hands it to
 * the next pass. RecordingPainter stands in for the screen, and the last test runs a whole
 * headless host instead.
 */
namespace Spindrop.Engine.Tests.Gui;

public class GuiControlTests
{
    // A view 200 × 100 over content 160 × 500: a vertical bar of 20, no horizontal one; it scrolls 0 to 400.
    private static readonly ScreenRect View = new(100f, 50f, 200f, 100f);
    /// <summary>
    /// The range is 500 − 100 = 400. The bar leaves 200 − 20 = 180 of width, and as 160 fits into
    /// that, no horizontal bar takes height away.
    /// </summary>
    private static readonly ScreenRect Content = new(0f, 0f, 160f, 500f);

    /// <summary>
    /// The fixed thumb height makes the drag sums exact: a track of 100 less a thumb of 30 leaves
    /// 70 of travel.
    /// </summary>
    private static GuiStyle VerticalBar() => new() { FixedWidth = 20f, Thumb = new GuiStyle { FixedHeight = 30f } };

    /// <summary>
    /// Runs one full frame with a single scroll view and returns the position it settled on. A test
    /// of a gesture must pass that value back in and keep the same gui, or the hold is lost. The
    /// inside callback runs between begin and end, so its controls are placed in content
    /// coordinates.
    /// </summary>
    private static Vector2 Pass(GuiContext gui, GuiPointer pointer, Vector2 scroll, Action? inside = null)
    {
        gui.BeginPass(pointer, new RecordingPainter());
        var result = gui.BeginScrollView(View, scroll, Content, null, VerticalBar());
        inside?.Invoke();
        gui.EndScrollView();
        gui.EndPass();
        return result;
    }

    /// <summary>
    /// Both ends are covered, the exact limit as well as values beyond it. NaN has a row of its own
    /// because an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(120f, 120f)]
    [InlineData(400f, 400f)]
    [InlineData(9999f, 400f)]
    [InlineData(float.NaN, 0f)]
    public void A_scroll_position_stays_within_the_content(float asked, float kept)
    {
        var scroll = Pass(new GuiContext(), new GuiPointer(Vector2.Zero, false, false, false), new Vector2(0f, asked));
        Assert.Equal(kept, scroll.Y);
        Assert.Equal(0f, scroll.X);
    }

    [Fact]
    public void Content_that_fits_does_not_scroll_and_shows_no_bar()
    {
        var gui = new GuiContext();
        var painter = new RecordingPainter();
        gui.BeginPass(new GuiPointer(new Vector2(150f, 100f), false, false, false, Wheel: -3f), painter);
        // Content of 100 × 80 fits in 200 × 100, so the range is zero. Neither the 30 asked for
        // nor the wheel turning over the view may move it.
        var scroll = gui.BeginScrollView(View, new Vector2(0f, 30f), new ScreenRect(0f, 0f, 100f, 80f), null, VerticalBar());
        gui.EndScrollView();
        gui.EndPass();
        Assert.Equal(Vector2.Zero, scroll);
        Assert.Equal(Vector2.Zero, GuiContext.MaxScroll(View, new ScreenRect(0f, 0f, 100f, 80f), new GuiStyle(), VerticalBar()));
    }

    [Fact]
    public void The_wheel_scrolls_only_over_the_view()
    {
        var over = Pass(new GuiContext(), new GuiPointer(new Vector2(150f, 100f), false, false, false, Wheel: -2f), Vector2.Zero);
        // A negative wheel moves down through the content, one WheelStep for each notch.
        Assert.Equal(2 * GuiContext.WheelStep, over.Y);
        var away = Pass(new GuiContext(), new GuiPointer(new Vector2(500f, 500f), false, false, false, Wheel: -2f), Vector2.Zero);
        // The pointer at (500, 500) is outside the view, which ends at (300, 150), so the same
        // turn does nothing.
        Assert.Equal(0f, away.Y);
    }

    [Fact]
    public void Dragging_the_thumb_moves_the_content_in_proportion()
    {
        // One context serves all four passes, since the grab made in the first has to last until
        // the release.
        var gui = new GuiContext();
        // The track runs from y 50 to 150 at x 280 to 300; the 30-high thumb travels 70 pixels for 400 of content.
        var scroll = Pass(gui, new GuiPointer(new Vector2(290f, 60f), true, true, false), Vector2.Zero);
        // Unscrolled, the thumb covers y 50 to 80, so the press at 60 lands on it. Grabbing it
        // moves nothing, and it does not page as a press on the bare track would.
        Assert.Equal(0f, scroll.Y);
        // From 60 to 95 is 35 pixels, half of the 70 the thumb can travel, so the content moves by
        // half of 400, which is 200.
        scroll = Pass(gui, new GuiPointer(new Vector2(290f, 95f), false, true, false), scroll);
        Assert.Equal(35f / 70f * 400f, scroll.Y, 3);
        // Far past the end of the track, the content stops at its end.
        scroll = Pass(gui, new GuiPointer(new Vector2(600f, 900f), false, true, false), scroll);
        // The pointer is also far to the right of the bar here: once grabbed, the thumb follows
        // without the pointer being over it.
        Assert.Equal(400f, scroll.Y);
        scroll = Pass(gui, new GuiPointer(new Vector2(600f, 900f), false, false, true), scroll);
        Assert.False(gui.IsPointerHeld);
    }

    [Fact]
    public void A_press_on_the_track_pages_by_one_view()
    {
        // The thumb ends at y 80 and the press is at 140, on the track below it, so the content
        // moves down by the view's height of 100.
        var scroll = Pass(new GuiContext(), new GuiPointer(new Vector2(290f, 140f), true, true, false), Vector2.Zero);
        Assert.Equal(100f, scroll.Y);
    }

    [Fact]
    public void A_drag_on_the_content_scrolls_it_and_is_no_click()
    {
        var gui = new GuiContext();
        var row = new ScreenRect(0f, 0f, 100f, 40f);
        var clicks = 0;
        // Drawn in each pass, so that the button gets the same id each time and can match a
        // release to its press. Button returns true only in the pass where the click happens.
        void Row() => clicks += gui.Button(row, new GuiContent("row")) ? 1 : 0;

        var scroll = Pass(gui, new GuiPointer(new Vector2(150f, 120f), true, true, false), Vector2.Zero, Row);
        // A wobble under the threshold leaves the content where it is.
        scroll = Pass(gui, new GuiPointer(new Vector2(150f, 116f), false, true, false), scroll, Row);
        // From 120 to 116 is a move of 4 pixels, which does not yet count as a drag.
        Assert.Equal(0f, scroll.Y);
        scroll = Pass(gui, new GuiPointer(new Vector2(150f, 60f), false, true, false), scroll, Row);
        // The pointer has gone up from 120 to 60 and the content follows by the full 60, counted
        // from the press; the threshold is not taken off.
        Assert.Equal(60f, scroll.Y);
        scroll = Pass(gui, new GuiPointer(new Vector2(150f, 60f), false, false, true), scroll, Row);
        Assert.Equal(0, clicks);

        // Without the drag, the same press and release on the row is a click.
        Pass(gui, new GuiPointer(new Vector2(150f, 70f), true, true, false), Vector2.Zero, Row);
        // Unscrolled, screen y 70 is content y 20, inside the row's 0 to 40. The press pass adds
        // nothing; this release adds the one click.
        Pass(gui, new GuiPointer(new Vector2(150f, 70f), false, false, true), Vector2.Zero, Row);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Controls_in_a_scroll_view_sit_in_content_coordinates_and_are_clipped()
    {
        var gui = new GuiContext();
        var hits = new List<GuiInteraction>();
        // Scrolled by 100, the content row at y 120 shows at screen y 50 + 20 = 70.
        Pass(gui, new GuiPointer(new Vector2(110f, 75f), false, false, false), new Vector2(0f, 100f),
            () => hits.Add(gui.Interact(gui.NextControlId(), new ScreenRect(0f, 120f, 50f, 10f))));
        // A row scrolled out of the view (content y 0, screen y −50) is not under a pointer above the view.
        Pass(gui, new GuiPointer(new Vector2(110f, 10f), false, false, false), new Vector2(0f, 100f),
            () => hits.Add(gui.Interact(gui.NextControlId(), new ScreenRect(0f, 0f, 50f, 100f))));
        // In the first pass the pointer is at content (10, 125), inside the row's y 120 to 130. In
        // the second it is at content y 10 − 50 + 100 = 60, inside that row's 0 to 100, yet screen
        // y 10 is above the view's top at 50, so the clip rules it out.
        Assert.Equal([GuiInteraction.Hovered, GuiInteraction.None], hits);

        // The painter clips the content to the visible part (the view less its 20-pixel bar) until the view ends.
        var painter = new RecordingPainter();
        gui.BeginPass(new GuiPointer(), painter);
        gui.BeginScrollView(View, Vector2.Zero, Content, null, VerticalBar());
        gui.Label(new ScreenRect(0f, 0f, 50f, 20f), "row");
        gui.EndScrollView();
        gui.EndPass();
        var clip = painter.Calls.IndexOf("clip 100,50 180x100");
        // IndexOf gives −1 for a missing line, so the comparison also fails if the text was not
        // drawn. The label's text starts at (102, 51), a little inside the content's corner at
        // (100, 50).
        Assert.True(clip >= 0 && clip < painter.Calls.IndexOf("text row 102,51 18") && painter.Calls[^1] == "unclip", string.Join(" | ", painter.Calls));
    }

    [Fact]
    public void The_tooltip_is_that_of_the_control_under_the_pointer()
    {
        var gui = new GuiContext();
        var play = new GuiContent { Tooltip = "Play" };
        var stop = new GuiContent { Tooltip = "Stop" };
        // The pointer at x 75 misses the first button, 0 to 50, and hits the second, 60 to 110.
        gui.BeginPass(new GuiPointer(new Vector2(75f, 10f), false, false, false), new RecordingPainter());
        Assert.Equal("", gui.Tooltip);
        gui.Button(new ScreenRect(0f, 0f, 50f, 20f), play, GuiStyle.None);
        // The tooltip builds up as controls are drawn, so it is still empty until the one under
        // the pointer has had its turn. Code that shows it has to read it after them.
        Assert.Equal("", gui.Tooltip);
        gui.Button(new ScreenRect(60f, 0f, 50f, 20f), stop, GuiStyle.None);
        Assert.Equal("Stop", gui.Tooltip);
        gui.EndPass();

        // A new pass starts without one.
        gui.BeginPass(new GuiPointer(new Vector2(500f, 500f), false, false, false), new RecordingPainter());
        gui.Button(new ScreenRect(60f, 0f, 50f, 20f), stop, GuiStyle.None);
        Assert.Equal("", gui.Tooltip);
        gui.EndPass();
    }

    [Fact]
    public void On_a_touch_screen_the_tooltip_is_that_of_the_control_last_touched_until_the_mouse_moves()
    {
        var gui = new GuiContext();
        var save = new GuiContent { Tooltip = "Save" };
        var button = new ScreenRect(0f, 0f, 50f, 20f);
        // Hides the class's own Pass within this test. It draws one button with no scroll view and
        // reads the tooltip after the button but before the pass ends.
        string Pass(GuiPointer p)
        {
            gui.BeginPass(p, new RecordingPainter());
            gui.Button(button, save, GuiStyle.None);
            var tip = gui.Tooltip;
            gui.EndPass();
            return tip;
        }

        var mouse = new Vector2(600f, 600f);
        Assert.Equal("", Pass(new GuiPointer(mouse, false, false, false)));
        Assert.Equal("Save", Pass(new GuiPointer(new Vector2(10f, 10f), true, true, false, Touch: true)));
        Assert.Equal("Save", Pass(new GuiPointer(new Vector2(10f, 10f), false, false, true, Touch: true)));
        // No finger on the screen, the mouse where it was: the touched button keeps the status line.
        Assert.Equal("Save", Pass(new GuiPointer(mouse, false, false, false)));
        Assert.Equal("Save", Pass(new GuiPointer(mouse, false, false, false)));
        // One pixel each way is enough: a changed mouse position makes the mouse count again, and
        // it is not over the button.
        Assert.Equal("", Pass(new GuiPointer(mouse + Vector2.One, false, false, false)));
    }

    /// <summary>
    /// The last row is held without being hovered and still gives the active look, so held goes
    /// before hovered.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "normal")]
    [InlineData(false, true, false, "hover")]
    [InlineData(false, true, true, "active")]
    [InlineData(true, false, false, "on")]
    [InlineData(true, true, false, "on hover")]
    [InlineData(true, false, true, "on active")]
    public void A_style_draws_the_state_it_is_in(bool on, bool hovered, bool held, string expected)
    {
        // The texture's name is the only mark that tells the six states apart in the check below.
        static GuiStyleState Named(string name) => new() { Background = new Texture(1, 1) { Name = name } };
        var style = new GuiStyle
        {
            Normal = Named("normal"), Hover = Named("hover"), Active = Named("active"),
            OnNormal = Named("on"), OnHover = Named("on hover"), OnActive = Named("on active"),
        };
        Assert.Equal(expected, style.StateFor(on, hovered, held).Background!.Name);
    }

    [Fact]
    public void A_state_that_draws_nothing_falls_back_to_normal()
    {
        // Only the two normal states have something to draw. The hover and active states are left
        // empty, and each falls back within its own half: an "on" style goes to OnNormal and not
        // to Normal.
        var style = new GuiStyle { Normal = { Fill = new Color(1f, 0f, 0f) }, OnNormal = { Fill = new Color(0f, 1f, 0f) } };
        Assert.Same(style.Normal, style.StateFor(false, true, true));
        Assert.Same(style.OnNormal, style.StateFor(true, true, false));
    }

    [Fact]
    public void A_button_shows_its_image_fitted_and_its_style_font_size()
    {
        var gui = new GuiContext();
        var painter = new RecordingPainter();
        var icon = new Texture(32, 16) { Name = "icon" };
        var style = new GuiStyle { FontSize = 25, Normal = { Fill = new Color(0f, 0f, 1f) } };
        gui.BeginPass(new GuiPointer(Vector2.Zero, false, false, false), painter);
        // The 32 × 16 image doubles to 64 × 32 to fill the width, and the spare 64 − 32 = 32 of
        // height is split evenly, which puts its top at 10 + 16 = 26.
        gui.Button(new ScreenRect(10f, 10f, 64f, 64f), new GuiContent(icon, "tip"), GuiStyle.None);
        gui.Label(new ScreenRect(0f, 100f, 400f, 30f), "Hello", style);
        gui.EndPass();
        // A 2:1 image in a square keeps its shape, centred.
        Assert.Equal(new ScreenRect(10f, 26f, 64f, 32f), painter.Images.Single().Rect);
        Assert.Contains("fill 0,100 400x30", painter.Calls);
        // The painter writes the size last on a text line, so the ending shows that the style's
        // font size was used.
        Assert.Contains(painter.Calls, c => c.StartsWith("text Hello", StringComparison.Ordinal) && c.EndsWith(" 25", StringComparison.Ordinal));
        // GuiStyle.None paints no background behind the image.
        Assert.DoesNotContain(painter.Calls, c => c.StartsWith("fill 10,10", StringComparison.Ordinal));
    }

    /// <summary>
    /// At 10 px a glyph, "a rather …" is ten glyphs and fills the 100 exactly, with the ellipsis
    /// counted in. In 4 px not even the ellipsis fits, so nothing is shown.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("a rather long file name.mp3", 100f, "a rather …")]
    [InlineData("abc", 4f, "")]
    public void Text_too_long_for_its_label_is_cut_with_an_ellipsis(string text, float width, string shown)
    {
        var gui = new GuiContext();
        gui.BeginPass(new GuiPointer(), new RecordingPainter());
        // The recording painter measures every glyph half as wide as the line is high: 10 px wide at size 20.
        Assert.Equal(shown, gui.FitText(text, width, 20f));
        gui.EndPass();
    }

    [Fact]
    public void What_the_gui_drew_takes_the_pointer_from_the_game_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var input = new ManualInputDevice();
        host.Input = input;
        new SceneObject(host.Scene, "Window").AddComponent<BoxAt>();
        // The box must have been drawn once before the pointer can be found on it, because a claim
        // rests on what the frame before drew.
        host.Step();

        // The box covers (100, 100)–(300, 200) from the top left: (150, 720 − 150) from the bottom left lies on it.
        input.MoveMouseTo(new Vector2(150f, 570f));
        host.Step();
        Assert.True(host.PointerClaims.Taken);
        // From the top left this is y 720 − 100 = 620, well below the box's lower edge at 200.
        input.MoveMouseTo(new Vector2(150f, 100f));
        host.Step();
        Assert.False(host.PointerClaims.Taken);
    }

    private sealed class BoxAt : Component
    {
        protected internal override void OnGui() => Engine.Gui.Box(new ScreenRect(100f, 100f, 200f, 100f));
    }
}
