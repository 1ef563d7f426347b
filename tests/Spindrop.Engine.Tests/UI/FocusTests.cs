/*
 * Checks how keys, gamepad and clicks move the focus between screen controls, in three stages.
 * FocusRules.Read turns the device state into FocusInput flags, FocusRules.Step turns flags and
 * the current index into a new index and an action, and FocusGroup.Handle applies them to real
 * controls. Step is tested as a table of numbers, with -1 for no focus, over a flat list, a list
 * split in two and a grid of cells. Presses set on the manual device are read after _host.Step().
 */
namespace Spindrop.Engine.Tests.UI;


public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { InMemoryPreferences = true });
    private readonly ManualInputDevice _device = new();

    public FocusTests()
    {
        _host.Input = _device;
        // A fixed size puts the screen's middle at (640, 360), so the click test can aim by plain
        // numbers.
        ScreenControls.Of(_host.Scene).ScreenSizeOverride = new Vector2(1280f, 720f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In a flat list moves wrap round: from 2 of 3, Down gives 0. With no focus, Down and Activate
    /// take the first control and Up the last, and that Activate presses nothing yet. When flags
    /// come together, Back wins over Activate and Activate over a move. A slider keeps Left and
    /// Right for its value, while Up and Down still leave it.
    /// </summary>
    [Theory]
    // focus, count, kind, input → focus, action
    [InlineData(-1, 0, FocusKind.Button, FocusInput.Down, -1, FocusAction.None)]
    [InlineData(-1, 0, FocusKind.Button, FocusInput.Back, -1, FocusAction.Back)]
    [InlineData(-1, 3, FocusKind.Button, FocusInput.Down, 0, FocusAction.None)]
    [InlineData(-1, 3, FocusKind.Button, FocusInput.Up, 2, FocusAction.None)]
    [InlineData(-1, 3, FocusKind.Button, FocusInput.Activate, 0, FocusAction.None)]
    [InlineData(0, 3, FocusKind.Button, FocusInput.Next, 1, FocusAction.None)]
    [InlineData(2, 3, FocusKind.Button, FocusInput.Down, 0, FocusAction.None)]
    [InlineData(0, 3, FocusKind.Button, FocusInput.Previous, 2, FocusAction.None)]
    [InlineData(1, 3, FocusKind.Button, FocusInput.Left, 0, FocusAction.None)]
    [InlineData(1, 3, FocusKind.Button, FocusInput.Right, 2, FocusAction.None)]
    [InlineData(1, 3, FocusKind.Slider, FocusInput.Left, 1, FocusAction.Decrease)]
    [InlineData(1, 3, FocusKind.Slider, FocusInput.Right, 1, FocusAction.Increase)]
    [InlineData(1, 3, FocusKind.Slider, FocusInput.Down, 2, FocusAction.None)]
    [InlineData(1, 3, FocusKind.Button, FocusInput.Activate, 1, FocusAction.Activate)]
    [InlineData(1, 3, FocusKind.Button, FocusInput.Activate | FocusInput.Down, 1, FocusAction.Activate)]
    [InlineData(1, 3, FocusKind.Button, FocusInput.Back | FocusInput.Activate, 1, FocusAction.Back)]
    // Up and Down at once cancel; a focus past the end (a control went away) comes back to the last.
    [InlineData(1, 3, FocusKind.Button, FocusInput.Up | FocusInput.Down, 1, FocusAction.None)]
    [InlineData(7, 3, FocusKind.Button, FocusInput.None, 2, FocusAction.None)]
    public void The_focus_table_moves_presses_and_goes_back(int focus, int count, FocusKind kind, FocusInput input, int expected, FocusAction action)
    {
        Assert.Equal(new FocusStep(expected, action), FocusRules.Step(focus, count, kind, input));
    }

    /// <summary>
    /// The sections are 0 to 2 and 3 to 4. Up and Down wrap inside one, so Up from 0 gives 2, while
    /// Next, and Left on a button, run over all five, so Left from 0 gives 4. With no focus, Up
    /// takes the end of the first section, 2, not the end of the list.
    /// </summary>
    [Theory]
    // A panel's own three, then a strip of two (split at 3): focus, input → focus
    [InlineData(0, FocusInput.Up, 2)]
    [InlineData(2, FocusInput.Down, 0)]
    [InlineData(2, FocusInput.Next, 3)]
    [InlineData(4, FocusInput.Down, 3)]
    [InlineData(4, FocusInput.Next, 0)]
    [InlineData(0, FocusInput.Left, 4)]
    [InlineData(-1, FocusInput.Up, 2)]
    public void Up_and_down_keep_to_their_section_and_tab_goes_across(int focus, FocusInput input, int expected)
    {
        Assert.Equal(expected, FocusRules.Step(focus, 5, FocusKind.Button, input, split: 3).Focus);
    }

    // Two tabs (the second shown), a row of two cells, a row of one, Back: 0 1 | 2 3 | 4 | 5
    private static readonly FocusCell[] Grid =
    [
        new(0, 0, Tab: true), new(0, 1, Tab: true, Chosen: true), new(1, 0), new(1, 1), new(2, 0), new(9, 0),
    ];

    /// <summary>
    /// Up and Down change rows and wrap. A tab row is entered at its chosen tab, so 5 Down gives 1,
    /// and other rows at their first cell, so 1 Down gives 2, not 3. Row numbers may have gaps: 4
    /// Down goes from row 2 to row 9. Left and Right stop at the ends of a row, and moving onto
    /// another tab presses it at once. Next also enters the page from a tab, skipping the tabs that
    /// remain.
    /// </summary>
    [Theory]
    // focus, input → focus, action
    [InlineData(0, FocusInput.Right, 1, FocusAction.Activate)]
    [InlineData(1, FocusInput.Left, 0, FocusAction.Activate)]
    [InlineData(1, FocusInput.Right, 1, FocusAction.None)]
    [InlineData(0, FocusInput.Down, 2, FocusAction.None)]
    [InlineData(1, FocusInput.Down, 2, FocusAction.None)]
    [InlineData(3, FocusInput.Up, 1, FocusAction.None)]
    [InlineData(2, FocusInput.Right, 3, FocusAction.None)]
    [InlineData(3, FocusInput.Right, 3, FocusAction.None)]
    [InlineData(3, FocusInput.Down, 4, FocusAction.None)]
    [InlineData(4, FocusInput.Up, 2, FocusAction.None)]
    [InlineData(4, FocusInput.Down, 5, FocusAction.None)]
    [InlineData(5, FocusInput.Down, 1, FocusAction.None)]
    [InlineData(0, FocusInput.Up, 5, FocusAction.None)]
    [InlineData(1, FocusInput.Next, 2, FocusAction.None)]
    [InlineData(5, FocusInput.Next, 0, FocusAction.None)]
    [InlineData(0, FocusInput.Previous, 5, FocusAction.None)]
    [InlineData(-1, FocusInput.Down, 1, FocusAction.None)]
    [InlineData(-1, FocusInput.Up, 5, FocusAction.None)]
    [InlineData(3, FocusInput.Activate, 3, FocusAction.Activate)]
    [InlineData(3, FocusInput.Back, 3, FocusAction.Back)]
    public void The_focus_on_a_panel_in_rows_goes_along_the_tabs_into_the_page_and_round(int focus, FocusInput input, int expected, FocusAction action)
    {
        Assert.Equal(new FocusStep(expected, action), FocusRules.Step(focus, Grid, FocusKind.Button, input));
    }

    [Fact]
    public void A_slider_in_a_row_keeps_left_and_right_and_an_empty_grid_still_goes_back()
    {
        // Cell 4 is alone in its row, where Right would do nothing on a button; as a slider it
        // takes Right as a step up.
        Assert.Equal(new FocusStep(4, FocusAction.Increase), FocusRules.Step(4, Grid, FocusKind.Slider, FocusInput.Right));
        Assert.Equal(new FocusStep(-1, FocusAction.Back), FocusRules.Step(-1, [], FocusKind.Button, FocusInput.Back));
    }

    [Theory]
    [InlineData(Key.Tab, false, FocusInput.Next)]
    [InlineData(Key.Tab, true, FocusInput.Previous)]
    [InlineData(Key.Tab, null, FocusInput.Previous)]
    [InlineData(Key.Enter, false, FocusInput.Activate)]
    [InlineData(Key.Space, false, FocusInput.Activate)]
    [InlineData(Key.Escape, false, FocusInput.Back)]
    [InlineData(Key.Left, false, FocusInput.Left)]
    // shift: held (true), not pressed (false), or tapped together with the key between two frames (null), as a tool
    // that types a chord sends it.
    public void Keys_read_as_focus_input(Key key, bool? shift, FocusInput expected)
    {
        if (shift == true)
            _device.Press(Key.LeftShift);
        if (shift is null)
            _device.Tap(Key.LeftShift);
        // Shift and the key are both set before the one step, so they arrive in the same frame.
        _device.Press(key);
        _host.Step();
        Assert.Equal(expected, FocusRules.Read(_device.State, Vector2.Zero));
    }

    [Fact]
    public void The_gamepad_moves_presses_goes_back_and_tabs_by_a_shoulder_and_a_held_dpad_counts_once()
    {
        _device.Press(GamepadButton.A);
        _device.SetDPad(new Vector2(0f, -1f));
        _host.Step();
        Assert.Equal(FocusInput.Down | FocusInput.Activate, FocusRules.Read(_device.State, Vector2.Zero));
        // The second argument is the d-pad's earlier position. It already pointed down, so Down is
        // not given again; A still counts, because no new frame has begun.
        Assert.Equal(FocusInput.Activate, FocusRules.Read(_device.State, new Vector2(0f, -1f)));
        _device.Press(GamepadButton.B);
        _device.Press(GamepadButton.RightShoulder);
        _host.Step();
        // A was never released, yet Activate is gone: only a press that is new in this frame
        // counts.
        Assert.Equal(FocusInput.Back | FocusInput.Next, FocusRules.Read(_device.State, new Vector2(0f, -1f)));
    }

    /// <summary>
    /// With b hidden and c greyed, only a and the slider can take the focus, so Down goes from one
    /// to the other and back.
    /// </summary>
    [Fact]
    public void A_group_skips_hidden_and_greyed_controls_presses_clicks_and_steps_sliders()
    {
        var (a, b, c) = (Button("A"), Button("B"), Button("C"));
        var slider = Make<ScreenSlider>("S");
        var group = new FocusGroup("test") { Controls = { a, b, c, slider } };
        b.Visible = false;
        c.Interactable = false;
        var layer = ScreenControls.Of(_host.Scene);
        group.Handle(layer, FocusInput.Down);
        Assert.Same(a, group.Current);
        group.Handle(layer, FocusInput.Down);
        Assert.Same(slider, group.Current);
        group.Handle(layer, FocusInput.Right);
        // One press of Right adds 0.05 to a slider that starts at 0.
        Assert.Equal(0.05f, slider.Value, 4);
        group.Handle(layer, FocusInput.Left);
        // The second step down from 0.05 would go below 0, so the value stops there.
        group.Handle(layer, FocusInput.Left);
        Assert.Equal(0f, slider.Value);
        group.Handle(layer, FocusInput.Down);
        var clicks = 0;
        a.Click += () => clicks++;
        // The click is raised inside Handle, so no frame has to pass before counting it.
        Assert.Equal(FocusAction.Activate, group.Handle(layer, FocusInput.Activate));
        Assert.Equal(1, clicks);
        // The focused control hides: the focus goes on to the next one shown.
        b.Visible = true;
        group.Current = b;
        b.Visible = false;
        // Even with no input Handle repairs a lost focus. After b comes c, which is greyed, so the
        // slider is next.
        group.Handle(layer, FocusInput.None);
        Assert.Same(slider, group.Current);
    }

    [Fact]
    public void A_click_moves_the_focus_to_the_control_clicked()
    {
        var (a, b) = (Button("A"), Button("B"));
        // Make puts both buttons on the same spot, so b is moved 200 down to be clicked alone. Its
        // middle is then at y = 360 - 200 = 160, which is where the mouse goes.
        b.Position = new Vector2(0f, -200f);
        var group = new FocusGroup("test") { Controls = { a, b } };
        var layer = ScreenControls.Of(_host.Scene);
        group.Current = a;
        _device.MoveMouseTo(new Vector2(640f, 160f));
        _device.Press(MouseButton.Left);
        _host.Step();
        // No focus input is given, so the change can come only from the click.
        group.Handle(layer, FocusInput.None);
        Assert.Same(b, group.Current);
        // The same press is not taken again once the keys moved the focus on.
        group.Handle(layer, FocusInput.Up);
        // No frame has passed since the click, so the press is still in the device state. Up had
        // moved the focus from b to a, and this call must not pull it back.
        group.Handle(layer, FocusInput.None);
        Assert.Same(a, group.Current);
    }

    private ScreenButton Button(string name) => Make<ScreenButton>(name);

    /// <summary>
    /// The control goes into the host's scene, the one whose layer the tests hand to Handle. Each
    /// is 200 by 50 in the middle of the screen, so a test that clicks has to move them apart.
    /// </summary>
    private T Make<T>(string name) where T : ScreenControl, new()
    {
        var c = new SceneObject(_host.Scene, name).AddComponent<T>();
        c.Place(Anchor.Center, Vector2.Zero, new Vector2(200f, 50f));
        return c;
    }
}
