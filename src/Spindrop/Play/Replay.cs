using System.Globalization;
using System.Reflection;
using System.Text;

namespace Spindrop.Play;

/// <summary>
/// A recorded run as a text file: the program's version, the seed, the saved values the level starts from, and one
/// line per frame with its time step, the four steering axes, the mouse and the keys held. The last line is a
/// checksum of all lines before it, so a cut or edited file is refused instead of played to a different end.
/// </summary>
internal sealed class Replay
{
    public const string Magic = "spindrop-replay 1";

    /// <summary>The stored values a run starts from; a replay starts from the same ones in a folder of its own.</summary>
    public static readonly string[] IntKeys = ["GameLevel", "Scope", "ScopeSum", "WhirPowerCharg", "NumLife", "isCameraOrto", "isMouseLock", "JoystickViewType", "isAudioPlay", "isShowInfo", "isShowMenu"];
    public static readonly string[] FloatKeys = ["WhirPower", "AudioVol"];

    public static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    /// <summary>The program's own build, commit id included: another build may play the same input differently.</summary>
    public static string ProgramVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";

    public string Version { get; init; } = "";

    public int Seed { get; init; }

    public Dictionary<string, int> Ints { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; init; } = new(StringComparer.Ordinal);

    public List<Frame> Frames { get; init; } = [];

    /// <summary>
    /// The controls the run was recorded under (<see cref="InputActionMap.Save"/>), played back under the same;
    /// null for the default ones, so a recording made under them reads as it always has.
    /// </summary>
    public string? Controls { get; set; }

    /// <summary>The run began with Play pressed before its first frame (<c>--play</c>), which is no input of any frame.</summary>
    public bool PlayAtStart { get; set; }

    /// <summary>The summary and hash lines the recorded run ended with; a replay that ends elsewhere says so.</summary>
    public (string Summary, string Hash)? End { get; set; }

    public readonly record struct Frame(float DeltaTime, float[] AxisValues, Vector2 Mouse, int MouseButtons, Key[] Keys);

    /// <summary>The start values as the host has loaded them (after <c>--level</c>).</summary>
    public static Replay Begin(string version, int seed)
    {
        var r = new Replay { Version = version, Seed = seed };
        foreach (var k in IntKeys)
            r.Ints[k] = Prefs.GetInt(k, int.MinValue);
        foreach (var k in FloatKeys)
            r.Floats[k] = Prefs.GetFloat(k, float.NaN);
        return r;
    }

    /// <summary>Puts the recorded start values into the host's preferences; a key the recording lacked is removed.</summary>
    public void Restore()
    {
        foreach (var (k, v) in Ints)
        {
            if (v == int.MinValue)
                Prefs.Store.DeleteKey(k);
            else
                Prefs.SetInt(k, v);
        }
        foreach (var (k, v) in Floats)
        {
            if (float.IsNaN(v))
                Prefs.Store.DeleteKey(k);
            else
                Prefs.SetFloat(k, v);
        }
    }

    public string Write()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append("version ").Append(Version).Append('\n');
        sb.Append(c, $"seed {Seed}\n");
        foreach (var (k, v) in Ints)
            sb.Append(c, $"int {k} {v}\n");
        foreach (var (k, v) in Floats)
            sb.Append(c, $"float {k} {v:R}\n");
        if (Controls is not null)
            sb.Append("controls ").Append(Controls).Append('\n');
        if (PlayAtStart)
            sb.Append("start play\n");
        if (End is var (summary, hash))
            sb.Append("end ").Append(summary).Append('\n').Append("end ").Append(hash).Append('\n');
        sb.Append(c, $"frames {Frames.Count}\n");
        foreach (var f in Frames)
        {
            sb.Append(c, $"f {f.DeltaTime:R}");
            foreach (var a in f.AxisValues)
                sb.Append(c, $" {a:R}");
            sb.Append(c, $" {f.Mouse.X:R} {f.Mouse.Y:R} {f.MouseButtons} ");
            sb.Append(f.Keys.Length == 0 ? "-" : string.Join(',', f.Keys));
            sb.Append('\n');
        }
        var sum = Checksum(sb.ToString());
        sb.Append("checksum ").Append(sum).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The largest recording read. A frame's line is some 30 to 80 bytes, so this holds over 800,000 frames, hours of
    /// play at 50 frames a second; the recorder keeps a whole run in memory too, so a real one stays far below it.
    /// </summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The longest line read: a frame's line with every key held stays below it.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>The most frames a recording may say it holds; a file within <see cref="MaxFileBytes"/> holds fewer.</summary>
    public const int MaxFrames = 100_000_000;

    /// <summary>Reads a recording made by this very version; anything else gives null and one message.</summary>
    public static Replay? Read(string path, string version, out string? error)
    {
        if (BoundedFile.Read(path, MaxFileBytes, out error) is not { } text)
            return null;
        var damaged = "the recording is damaged or incomplete and cannot be played";
        var sum = text.LastIndexOf("checksum ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + "\n", StringComparison.Ordinal) || sum < 0 || (sum > 0 && text[sum - 1] != '\n')
            || text[(sum + "checksum ".Length)..].TrimEnd('\n') != Checksum(text[..sum]))
        {
            error = $"{path}: {damaged}";
            return null;
        }
        // Each line with its number in the file; blank lines are passed over.
        var lines = text[..sum].Split('\n').Select(static (l, i) => (Text: l, Number: i + 1)).Where(static l => l.Text.Length > 0).ToList();
        var at = 1;
        try
        {
            var recorded = Word(lines[1].Text, "version");
            if (recorded != version)
            {
                error = $"{path}: recorded by version {BoundedFile.Quote(recorded)}, this is version {version}: a replay plays only on the version that made it";
                return null;
            }
            var c = CultureInfo.InvariantCulture;
            at = 2;
            var r = new Replay { Version = recorded, Seed = int.Parse(Word(lines[2].Text, "seed"), NumberStyles.AllowLeadingSign, c) };
            for (at = 3; lines[at].Text.StartsWith("int ", StringComparison.Ordinal) || lines[at].Text.StartsWith("float ", StringComparison.Ordinal); at++)
            {
                var p = Fields(lines[at].Text, 3);
                if (p[0] == "int")
                {
                    Require(IntKeys.Contains(p[1]), "not a saved value a run starts from");
                    r.Ints[p[1]] = int.Parse(p[2], NumberStyles.AllowLeadingSign, c);
                }
                else
                {
                    Require(FloatKeys.Contains(p[1]), "not a saved value a run starts from");
                    var v = float.Parse(p[2], NumberStyles.Float, c);
                    // NaN stands for a value the player had not saved; an infinite one is never saved.
                    Require(!float.IsInfinity(v), "an infinite value");
                    r.Floats[p[1]] = v;
                }
            }
            for (; lines[at].Text.StartsWith("start ", StringComparison.Ordinal) || lines[at].Text.StartsWith("end ", StringComparison.Ordinal)
                || lines[at].Text.StartsWith("controls ", StringComparison.Ordinal); at++)
                r.ReadRunLine(lines[at].Text);
            var count = int.Parse(Word(lines[at].Text, "frames"), NumberStyles.None, c);
            Require(count <= MaxFrames && lines.Count - at - 1 == count, "the frame count does not match the frames");
            for (at++; at < lines.Count; at++)
                r.Frames.Add(ParseFrame(lines[at].Text));
            error = null;
            return r;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            var problem = e is OverflowException ? "a number out of range" : e is FormatException f && f.Data["problem"] is string p ? p : "not in the recorded form";
            error = at < lines.Count
                ? $"{path} line {lines[at].Number}: {damaged} ({problem}: \"{BoundedFile.Quote(lines[at].Text)}\")"
                : $"{path}: {damaged} (it ends early)";
            return null;
        }
    }

    /// <summary>A frame's line: its time step, the axes, the mouse, its buttons and the keys held, each checked for its range.</summary>
    private static Frame ParseFrame(string line)
    {
        var c = CultureInfo.InvariantCulture;
        var p = Fields(line, 10);
        Require(p[0] == "f", "not a frame");
        var dt = float.Parse(p[1], NumberStyles.Float, c);
        // The clock never gives a frame longer than its clamp (a tenth of a second); one second is well past it.
        Require(dt is >= 0f and <= 1f, "a frame's time step is from 0 to 1 second");
        var axes = new float[Axes.Length];
        for (var a = 0; a < axes.Length; a++)
        {
            axes[a] = float.Parse(p[2 + a], NumberStyles.Float, c);
            Require(axes[a] is >= -1f and <= 1f, "an axis value is from -1 to 1");
        }
        var mouse = new Vector2(float.Parse(p[6], NumberStyles.Float, c), float.Parse(p[7], NumberStyles.Float, c));
        // No screen is a million pixels wide; the bound keeps the mouse finite in every sum made from it.
        Require(Math.Abs(mouse.X) <= 1e6f && Math.Abs(mouse.Y) <= 1e6f, "the mouse is off any screen");
        var buttons = int.Parse(p[8], NumberStyles.None, c);
        Require(buttons <= 7, "the mouse buttons are three bits");
        Key[] keys = p[9] == "-" ? [] : [.. p[9].Split(',').Select(ParseKey)];
        return new Frame(dt, axes, mouse, buttons, keys);
    }

    /// <summary>A line on how the run began or ended (<c>start play</c>, <c>end summary ...</c>, <c>end hash ...</c>).</summary>
    private void ReadRunLine(string line)
    {
        Require(line.Length <= MaxLineChars, $"the line is longer than {MaxLineChars} characters");
        if (line == "start play")
            PlayAtStart = true;
        else if (line.StartsWith("controls ", StringComparison.Ordinal))
            Controls = line["controls ".Length..];
        else if (line.StartsWith("end summary ", StringComparison.Ordinal))
            End = (line["end ".Length..], End?.Hash ?? "");
        else if (line.StartsWith("end hash ", StringComparison.Ordinal))
            End = (End?.Summary ?? "", line["end ".Length..]);
        else
            Require(false, "not a line on how the run began or ended");
    }

    private static Key ParseKey(string name)
    {
        // Enum parsing also takes numbers and lists; a recorded key is one engine key by its name.
        Require(name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != Key.None,
            "unknown key");
        return Enum.Parse<Key>(name, ignoreCase: false);
    }

    private static string[] Fields(string line, int count)
    {
        Require(line.Length <= MaxLineChars, $"the line is longer than {MaxLineChars} characters");
        var p = line.Split(' ');
        Require(p.Length == count, "not in the recorded form");
        return p;
    }

    private static void Require(bool ok, string problem)
    {
        if (!ok)
            throw new FormatException(problem) { Data = { ["problem"] = problem } };
    }

    private static string Word(string line, string name)
    {
        Require(line.Length <= MaxLineChars, $"the line is longer than {MaxLineChars} characters");
        Require(line.StartsWith(name + " ", StringComparison.Ordinal), "not in the recorded form");
        return line[(name.Length + 1)..];
    }

    internal static string Checksum(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>Records each frame's input after the steering script (if any) has had its say.</summary>
internal sealed class ReplayRecorder(Replay replay, IInputScript? inner) : IInputScript
{
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(static k => k != Key.None).Distinct()];

    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        inner?.Apply(state);
        var axes = new float[Replay.Axes.Length];
        for (var a = 0; a < axes.Length; a++)
            axes[a] = inner is not null && inner.TryGetAxis(Replay.Axes[a], out var v) ? v : 0f;
        var buttons = 0;
        for (var b = 0; b < 3; b++)
            if (state.GetMouseButton((MouseButton)b))
                buttons |= 1 << b;
        replay.Frames.Add(new Replay.Frame(state.DeltaTime, axes, state.MousePosition, buttons, [.. AllKeys.Where(state.GetKey)]));
    }

    public bool TryGetAxis(string name, out float value)
    {
        if (inner is not null)
            return inner.TryGetAxis(name, out value);
        value = 0f;
        return false;
    }
}

/// <summary>Plays the recorded input back frame by frame: the same keys held, the same axis values, the same mouse.</summary>
internal sealed class ReplayPlayer(Replay replay) : IInputScript
{
    private readonly HashSet<Key> _held = [];
    private int _frame = -1;

    public Replay Replay => replay;

    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _frame++;
        if (_frame >= replay.Frames.Count)
            return;
        var f = replay.Frames[_frame];
        var now = f.Keys.ToHashSet();
        foreach (var k in _held)
            if (!now.Contains(k))
                state.ForceKey(k, false);
        foreach (var k in now)
            state.ForceKey(k, true);
        _held.Clear();
        _held.UnionWith(now);
        state.SetMousePosition(f.Mouse);
        for (var b = 0; b < 3; b++)
            state.SetMouseButton((MouseButton)b, (f.MouseButtons & (1 << b)) != 0);
    }

    public bool TryGetAxis(string name, out float value)
    {
        var a = Array.IndexOf(Replay.Axes, name);
        if (a < 0 || _frame < 0 || _frame >= replay.Frames.Count)
        {
            value = 0f;
            return false;
        }
        value = replay.Frames[_frame].AxisValues[a];
        return true;
    }
}
