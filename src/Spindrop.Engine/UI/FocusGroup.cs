namespace Spindrop.Engine;

/// <summary>
/// The keyboard and gamepad focus of one panel: its controls in focus order and the one focused, moved and pressed
/// by <see cref="FocusRules"/>. Only controls shown now (and buttons that can be pressed) take the focus; one that
/// hides hands it to the next shown. A click on one of its controls moves the focus there (see
/// <see cref="ScreenControls.LastPressed"/>).
/// </summary>
public sealed class FocusGroup
{
    private readonly List<ScreenControl> _shown = [];

    // The places of the controls shown, kept from frame to frame so a panel in rows costs no new list each frame.
    private readonly List<FocusCell> _cells = [];

    // How many of the controls shown are the panel's own (see OwnCount), counted as they are collected.
    private int _ownShown;
    private ScreenControl? _current;
    private long _pressSeen;

    public FocusGroup(string name) => Name = name;

    /// <summary>The panel's name, for the log and the tests.</summary>
    public string Name { get; }

    /// <summary>The controls in focus order, top to bottom and left to right.</summary>
    public List<ScreenControl> Controls { get; } = [];

    /// <summary>
    /// How many of <see cref="Controls"/> are the panel's own, a section of their own that Up and Down go round in;
    /// the rest (the strip) are reached by Tab, Left and Right. 0: one section.
    /// </summary>
    public int OwnCount { get; set; }

    /// <summary>
    /// Where each control stands when the panel is laid out in rows (a tab row, a page's grid, Back); null: one list
    /// with its sections (<see cref="OwnCount"/>).
    /// </summary>
    public Func<ScreenControl, FocusCell>? Place { get; set; }

    /// <summary>How far Left or Right moves a focused slider, of its 0 to 1.</summary>
    public float SliderStep { get; set; } = 0.05f;

    /// <summary>The control focused now, or null.</summary>
    public ScreenControl? Current
    {
        get
        {
            Collect();
            return _current is not null && _shown.Contains(_current) ? _current : null;
        }
        set
        {
            _current = value is not null && Controls.Contains(value) ? value : null;
            _assigned = true;
        }
    }

    private bool _assigned;

    /// <summary>Whether <see cref="Current"/> was set from outside since the last ask (a panel that opened on a control).</summary>
    public bool TakeAssigned()
    {
        var assigned = _assigned;
        _assigned = false;
        return assigned;
    }

    /// <summary>The place of the focused control among those shown now; −1 for none.</summary>
    public int Index
    {
        get
        {
            Collect();
            return _current is null ? -1 : _shown.IndexOf(_current);
        }
    }

    /// <summary>The controls that can take the focus now.</summary>
    public IReadOnlyList<ScreenControl> Shown
    {
        get
        {
            Collect();
            return _shown;
        }
    }

    /// <summary>
    /// One frame: a click on one of the group's controls moves the focus to it, then <paramref name="input"/> moves or
    /// presses it. Activate clicks a focused button, Decrease and Increase move a focused slider; returns the step's
    /// action so the panel can go back on <see cref="FocusAction.Back"/>.
    /// </summary>
    public FocusAction Handle(ScreenControls layer, FocusInput input)
    {
        ArgumentNullException.ThrowIfNull(layer);
        Collect();
        if (layer.PressCount != _pressSeen)
        {
            _pressSeen = layer.PressCount;
            if (Owner(layer.LastPressed) is { } pressed)
                _current = pressed;
        }
        var index = _current is null ? -1 : _shown.IndexOf(_current);
        // The focused control went away: the focus goes on from where it stood.
        if (index < 0 && _current is not null && _shown.Count > 0)
        {
            var at = Controls.IndexOf(_current);
            _current = null;
            foreach (var c in _shown)
            {
                if (Controls.IndexOf(c) > at)
                {
                    _current = c;
                    break;
                }
            }
            _current ??= _shown[^1];
            index = _shown.IndexOf(_current);
        }
        var kind = _current is ScreenSlider or IFocusSteps ? FocusKind.Slider : FocusKind.Button;
        FocusStep step;
        if (Place is { } place)
        {
            _cells.Clear();
            foreach (var c in _shown)
                _cells.Add(place(c));
            step = FocusRules.Step(index, _cells, kind, input);
        }
        else
        {
            step = FocusRules.Step(index, _shown.Count, kind, input, OwnCount > 0 ? _ownShown : 0);
        }
        _current = step.Focus >= 0 && step.Focus < _shown.Count ? _shown[step.Focus] : null;
        switch (step.Action)
        {
            case FocusAction.Activate when _current is ScreenButton button:
                button.PerformClick();
                break;
            case FocusAction.Activate when _current is IFocusPress press:
                press.FocusPress();
                break;
            case FocusAction.Decrease when _current is IFocusSteps steps:
                steps.StepBy(-1);
                break;
            case FocusAction.Increase when _current is IFocusSteps steps:
                steps.StepBy(1);
                break;
            case FocusAction.Decrease when _current is ScreenSlider slider:
                slider.Value = Snap(slider.Value - SliderStep);
                break;
            case FocusAction.Increase when _current is ScreenSlider slider:
                slider.Value = Snap(slider.Value + SliderStep);
                break;
        }
        return step.Action;
    }

    // Steps land on whole steps, so twenty presses cover the slider however a drag left it.
    private float Snap(float v) => SliderStep > 0f ? MathF.Round(v / SliderStep) * SliderStep : v;

    private ScreenControl? Owner(ScreenControl? pressed)
    {
        for (var t = pressed?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is ScreenControl sc && _shown.Contains(sc))
                    return sc;
            }
        }
        return null;
    }

    private void Collect()
    {
        _shown.Clear();
        _ownShown = 0;
        for (var i = 0; i < Controls.Count; i++)
        {
            var c = Controls[i];
            if (!c.IsActiveAndEnabled || c is ScreenButton { Interactable: false } || c is ScreenSlider { Interactable: false })
                continue;
            _shown.Add(c);
            if (i < OwnCount)
                _ownShown++;
        }
    }
}

/// <summary>A focused control that takes Left and Right as steps of its own, as a slider does (a list of choices).</summary>
public interface IFocusSteps
{
    void StepBy(int direction);
}

/// <summary>A focusable control that is not a button: what Enter, Space or pad A does to it.</summary>
public interface IFocusPress
{
    void FocusPress();
}
