using System.Globalization;

namespace Spindrop.Play;

/// <summary>
/// A plain-text input script that steers a run without a person: one change per line, <c>frame name value</c>.
/// The name is an axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y") or <c>key:</c> with an engine key name
/// (<c>key:Enter</c>); a key's value is 1 (pressed) or 0 (released). A value holds until the next line for that
/// name; an axis's value is from -1 to 1. Frames count from 0, the run's first frame, up to <see cref="MaxFrame"/>,
/// in any order. Blank lines and lines starting with # are skipped.
/// </summary>
internal sealed class InputScript : IInputScript
{
    private static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    private readonly List<Change> _changes;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private int _next;

    private InputScript(List<Change> changes)
    {
        _changes = changes;
    }

    /// <summary>Frames applied so far.</summary>
    public long Frame { get; private set; }

    public int Count => _changes.Count;

    /// <summary>
    /// The largest script file read: a change is a line of some 20 bytes, so this holds hundreds of thousands of
    /// changes, far beyond a script written by hand or made by a tool, while a wrong path to a huge file is refused.
    /// </summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>The longest line read; a comment line included, it is far beyond a change's own few words.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>The last frame a change may name: 10^8 frames are 23 days at 50 frames a second.</summary>
    public const long MaxFrame = 100_000_000;

    /// <summary>Reads a script; a malformed line gives null and one message naming the file and the line.</summary>
    public static InputScript? Parse(string text, string source, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var changes = new List<Change>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var change = default(Change?);
            var problem = "";
            // Past its cap a line is not looked into: it is refused whole, whatever it holds.
            if (lines[n].Length > MaxLineChars)
            {
                problem = $"the line is longer than {MaxLineChars} characters";
            }
            else
            {
                var line = lines[n].Trim();
                if (line.Length == 0 || line.StartsWith('#'))
                    continue;
                change = ParseLine(line, out problem);
            }
            if (change is null)
            {
                error = $"{source} line {n + 1}: {problem}: \"{BoundedFile.Quote(lines[n].Trim())}\"";
                return null;
            }
            changes.Add(change.Value);
        }
        // Stable: changes of one frame keep the order of their lines.
        error = null;
        return new InputScript([.. changes.OrderBy(static c => c.Frame)]);
    }

    /// <summary>Reads a script file; an unreadable or malformed file gives null and one message.</summary>
    public static InputScript? Load(string path, out string? error)
    {
        var text = BoundedFile.Read(path, MaxFileBytes, out error);
        return text is null ? null : Parse(text, path, out error);
    }

    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        while (_next < _changes.Count && _changes[_next].Frame <= Frame)
        {
            var c = _changes[_next++];
            if (c.Key is { } key)
                state.ForceKey(key, c.Value != 0f);
            else
                _axes[c.Name] = c.Value;
        }
        Frame++;
    }

    public bool TryGetAxis(string name, out float value) => _axes.TryGetValue(name, out value);

    private static Change? ParseLine(string line, out string problem)
    {
        var first = line.IndexOf(' ', StringComparison.Ordinal);
        var last = line.LastIndexOf(' ');
        if (first < 0 || last <= first)
        {
            problem = "expected <frame> <name> <value>";
            return null;
        }
        var frameText = line[..first];
        var name = line[(first + 1)..last].Trim();
        var valueText = line[(last + 1)..];
        if (!long.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame > MaxFrame)
        {
            problem = $"the frame must be a whole number from 0 to {MaxFrame}, not \"{Word(frameText)}\"";
            return null;
        }
        if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            problem = $"the value must be a number, not \"{Word(valueText)}\"";
            return null;
        }
        if (name.StartsWith("key:", StringComparison.Ordinal))
        {
            var keyName = name["key:".Length..];
            // Enum parsing also takes numbers; a key is named, never numbered.
            if (keyName.Length == 0 || !char.IsLetter(keyName[0])
                || !Enum.TryParse<Key>(keyName, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Key.None)
            {
                problem = $"unknown key \"{Word(keyName)}\" (engine key names such as Enter, Space, Left, M)";
                return null;
            }
            if (value is not (0f or 1f))
            {
                problem = $"a key's value is 1 (pressed) or 0 (released), not {Word(valueText)}";
                return null;
            }
            problem = "";
            return new Change(frame, name, value, key);
        }
        if (Array.IndexOf(Axes, name) < 0)
        {
            problem = $"unknown axis or key \"{Word(name)}\" (axes: {string.Join(", ", Axes)}; keys: key:<name>)";
            return null;
        }
        // A steering axis is a stick's deflection; a value past it would be multiplied into forces beyond float's range.
        if (value is < -1f or > 1f)
        {
            problem = $"an axis value is a number from -1 to 1, not {Word(valueText)}";
            return null;
        }
        problem = "";
        return new Change(frame, name, value, null);
    }

    // A word of the line inside the problem, kept short: the message quotes the line itself as well.
    private static string Word(string text) => BoundedFile.Quote(text, 24);

    private readonly record struct Change(long Frame, string Name, float Value, Key? Key);
}
