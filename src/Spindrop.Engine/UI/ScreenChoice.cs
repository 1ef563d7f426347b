namespace Spindrop.Engine;

/// <summary>
/// A button that steps through a list of choices: a click takes the next (round from the last to the first), and
/// with the focus on it Left and Right take the one before or after. Its caption is the choice between arrows.
/// </summary>
public class ScreenChoice : ScreenButton, IFocusSteps
{
    private string[] _options = [];
    private int _index;

    public ScreenChoice() => Click += () => StepBy(1);

    /// <summary>Raised with the new index when the player changes the choice (not when code sets <see cref="Index"/>).</summary>
    public event Action<int>? Changed;

    public IReadOnlyList<string> Options
    {
        get => _options;
        set
        {
            _options = [.. value ?? []];
            _index = Math.Clamp(_index, 0, Math.Max(0, _options.Length - 1));
            Caption();
        }
    }

    /// <summary>The choice shown; set from code, it is kept within the options and raises nothing.</summary>
    public int Index
    {
        get => _index;
        set
        {
            _index = Math.Clamp(value, 0, Math.Max(0, _options.Length - 1));
            Caption();
        }
    }

    /// <summary>Takes the choice <paramref name="direction"/> places on, round at either end, and says so.</summary>
    public void StepBy(int direction)
    {
        if (_options.Length == 0 || !Interactable)
            return;
        _index = ((_index + direction) % _options.Length + _options.Length) % _options.Length;
        Caption();
        Changed?.Invoke(_index);
    }

    private void Caption() => Text = _options.Length == 0 ? "" : "<   " + _options[_index] + "   >";
}
