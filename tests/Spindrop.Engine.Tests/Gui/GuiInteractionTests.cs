/*
 * Checks what a single control learns from the pointer, frame by frame, through
 * GuiContext.Interact. The context ties a press to a control id and keeps it from one pass to the
 * next, so the tests depend on a control getting the same id in each pass. They cover the flags
 * for each gesture, who owns the pointer while it is held, how ids stay stable when rows are
 * skipped, and how mouse and touch turn into one GuiPointer.
 */
namespace Spindrop.Engine.Tests.Gui;

public class GuiInteractionTests
{
    /// <summary>
    /// Covers x 100 to 150 and y 100 to 120, so In is well inside and Out well outside.
    /// </summary>
    private static readonly ScreenRect Target = new(100f, 100f, 50f, 20f);
    private static readonly Vector2 In = new(120f, 110f);
    private static readonly Vector2 Out = new(10f, 10f);

    /// <summary>
    /// Flags left out are false. The button's first frame needs both down and held, unless it also
    /// comes up in that frame.
    /// </summary>
    private static GuiPointer At(Vector2 p, bool down = false, bool held = false, bool up = false) => new(p, down, held, up);

    // Frame by frame: where the pointer is and what its button does, and what the control learns.
    public static TheoryData<string, GuiPointer[], GuiInteraction> Sequences => new()
    {
        { "resting outside", [At(Out)], GuiInteraction.None },
        { "resting inside", [At(In)], GuiInteraction.Hovered },
        { "press inside", [At(In, down: true, held: true)], GuiInteraction.Hovered | GuiInteraction.Pressed | GuiInteraction.Held },
        { "held inside", [At(In, down: true, held: true), At(In, held: true)], GuiInteraction.Hovered | GuiInteraction.Held },
        { "held, slid off", [At(In, down: true, held: true), At(Out, held: true)], GuiInteraction.Held },
        { "released inside", [At(In, down: true, held: true), At(In, up: true)], GuiInteraction.Hovered | GuiInteraction.Released | GuiInteraction.Clicked },
        { "released outside", [At(In, down: true, held: true), At(Out, up: true)], GuiInteraction.Released },
        { "slid off and back, released", [At(In, down: true, held: true), At(Out, held: true), At(In, up: true)], GuiInteraction.Hovered | GuiInteraction.Released | GuiInteraction.Clicked },
        { "pressed outside, slid in", [At(Out, down: true, held: true), At(In, held: true)], GuiInteraction.None },
        { "pressed outside, released inside", [At(Out, down: true, held: true), At(In, up: true)], GuiInteraction.None },
        { "down and up in one frame", [At(In, down: true, up: true)], GuiInteraction.Hovered | GuiInteraction.Pressed | GuiInteraction.Released | GuiInteraction.Clicked },
        { "touch cancelled", [At(In, down: true, held: true), new GuiPointer(In, false, false, true, Canceled: true)], GuiInteraction.Released },
    };

    /// <summary>
    /// Clicked needs both ends of the gesture inside the target; what happens between them does not
    /// matter. A cancelled touch gives Released alone, even though its last position is inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_control_reads_the_pointer_as_the_truth_table_says(string name, GuiPointer[] frames, GuiInteraction last)
    {
        // The name only labels the row in the test results.
        _ = name;
        var gui = new GuiContext();
        // Overwritten on each pass, so only the last frame's flags are compared.
        var result = GuiInteraction.None;
        foreach (var f in frames)
        {
            gui.BeginPass(f, new RecordingPainter());
            // The id is asked for once in each pass, at the same place, so it is the same each
            // time and the press can be matched to the later frames.
            result = gui.Interact(gui.NextControlId(), Target);
            gui.EndPass();
        }
        Assert.Equal(last, result);
    }

    [Fact]
    public void A_held_control_keeps_the_pointer_from_the_others()
    {
        var gui = new GuiContext();
        var other = new ScreenRect(0f, 0f, 50f, 50f);
        gui.BeginPass(At(In, down: true, held: true), new RecordingPainter());
        var first = gui.Interact(gui.NextControlId(), Target);
        // This has the same rectangle, so the pointer is over it too, but the control that asked
        // first has already taken the press.
        var second = gui.Interact(gui.NextControlId(), Target);
        gui.EndPass();
        Assert.True(first.HasFlag(GuiInteraction.Pressed));
        Assert.Equal(GuiInteraction.None, second);

        // Slid onto the other control and let go there: neither is clicked.
        gui.BeginPass(At(new Vector2(10f, 10f), up: true), new RecordingPainter());
        var a = gui.Interact(gui.NextControlId(), Target);
        var b = gui.Interact(gui.NextControlId(), other);
        gui.EndPass();
        // The holder hears of the release although the pointer has left it, but without Clicked.
        // The other control lies under (10, 10), yet the press did not begin there.
        Assert.Equal(GuiInteraction.Released, a);
        Assert.False(b.HasFlag(GuiInteraction.Clicked));
    }

    [Fact]
    public void A_row_keeps_its_id_when_the_rows_before_it_are_no_longer_drawn()
    {
        var gui = new GuiContext();
        // The id is made inside a scope named by the key, so it depends on the key and not on how
        // many rows came before. Each PushId needs its PopId, or the controls after the row would
        // get other ids.
        int Row(int key)
        {
            gui.PushId(key);
            var id = gui.NextControlId();
            gui.PopId();
            return id;
        }

        gui.BeginPass(new GuiPointer(), new RecordingPainter());
        var before = gui.NextControlId();
        // ToArray makes the rows ask for their ids now. Select alone would wait, and after would
        // be taken before them.
        var ids = Enumerable.Range(0, 5).Select(Row).ToArray();
        var after = gui.NextControlId();
        gui.EndPass();

        gui.BeginPass(new GuiPointer(), new RecordingPainter());
        Assert.Equal(before, gui.NextControlId());
        // Only rows 3 and 4 are drawn in this pass, and they must get the ids they had when all
        // five were.
        Assert.Equal(ids[3..], Enumerable.Range(3, 2).Select(Row));
        // Controls after the rows keep their ids however many rows were drawn.
        Assert.Equal(after, gui.NextControlId());
        gui.EndPass();
        Assert.Equal(5, ids.Distinct().Count());
    }

    [Fact]
    public void A_held_control_that_is_not_drawn_again_lets_go()
    {
        var gui = new GuiContext();
        gui.BeginPass(At(In, down: true, held: true), new RecordingPainter());
        gui.Interact(gui.NextControlId(), Target);
        gui.EndPass();
        // The hold outlasts the end of the pass as long as the control was drawn in it.
        Assert.True(gui.IsPointerHeld);
        // The window closed while the button was held: nothing draws it in this pass.
        gui.BeginPass(At(In, held: true), new RecordingPainter());
        // No control asked about the pointer in this pass, so ending it drops the hold, even with
        // the button still down.
        gui.EndPass();
        Assert.False(gui.IsPointerHeld);
    }

    [Fact]
    public void The_mouse_and_a_touch_become_one_pointer_from_the_top_left()
    {
        var state = new InputState();
        state.SetMousePosition(new Vector2(30f, 700f));
        state.SetMouseButton(MouseButton.Left, true);
        // Input counts y from the bottom and the GUI from the top, so 700 in a height of 720
        // becomes 20.
        var mouse = GuiPointer.From(state, 720f);
        Assert.Equal(new Vector2(30f, 20f), mouse.Position);
        Assert.True(mouse.Down && mouse.Held && !mouse.Up);

        // The left mouse button is still down here, but the touch decides: an ended touch gives Up
        // without Held, at y 720 − 715 = 5.
        state.SetTouches([new Touch(0, TouchPhase.Ended, new Vector2(5f, 715f), Vector2.Zero, 0f)]);
        var touch = GuiPointer.From(state, 720f);
        Assert.Equal(new Vector2(5f, 5f), touch.Position);
        Assert.True(touch.Up && !touch.Held && !touch.Down);
    }
}
