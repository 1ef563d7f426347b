using System.Globalization;

namespace Spindrop.Engine;

/// <summary>
/// The action map's bindings and the mouse and stick settings in the preferences, under keys of their own:
/// <c>Controls</c> (text, see <see cref="InputActionMap.SaveBindings"/>), <c>MouseSensitivity</c> and
/// <c>StickDeadZone</c> (floats), <c>InvertMouseX</c> and <c>InvertMouseY</c> (0 or 1).
/// </summary>
public static class StoredControls
{
    public const string BindingsKey = "Controls";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string StickDeadZoneKey = "StickDeadZone";
    public const string InvertMouseXKey = "InvertMouseX";
    public const string InvertMouseYKey = "InvertMouseY";

    /// <summary>
    /// Puts what <paramref name="prefs"/> holds into <paramref name="map"/>; a key it lacks keeps the default. A value
    /// out of range is clamped and an unknown name dropped, each with one message to <paramref name="warn"/>.
    /// </summary>
    public static void Read(InputActionMap map, StoredPreferences prefs, Action<string>? warn)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(prefs);
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        if (prefs.HasKey(BindingsKey))
        {
            if (prefs.GetString(BindingsKey, null) is { } text)
                parts.Add(text);
            else
                warn?.Invoke($"the stored {BindingsKey} are not text; the default controls stand");
        }
        foreach (var key in (ReadOnlySpan<string>)[MouseSensitivityKey, StickDeadZoneKey, InvertMouseXKey, InvertMouseYKey])
        {
            if (!prefs.HasKey(key))
                continue;
            // A hand-edited file may hold a whole number where a float is kept, or the other way round.
            var f = prefs.GetFloat(key, float.NaN);
            var i = prefs.GetInt(key, int.MinValue);
            var value = !float.IsNaN(f) ? f.ToString("R", c) : i != int.MinValue ? i.ToString(c) : prefs.GetString(key, "") ?? "";
            parts.Add($"{key}={value}");
        }
        map.Load(string.Join(';', parts), warn);
    }

    /// <summary>Writes the map's bindings and settings into <paramref name="prefs"/> (not yet to disk).</summary>
    public static void Write(InputActionMap map, StoredPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetString(BindingsKey, map.SaveBindings());
        prefs.SetFloat(MouseSensitivityKey, map.MouseSensitivity);
        prefs.SetFloat(StickDeadZoneKey, map.StickDeadZone);
        prefs.SetInt(InvertMouseXKey, map.InvertMouseX ? 1 : 0);
        prefs.SetInt(InvertMouseYKey, map.InvertMouseY ? 1 : 0);
    }

    /// <summary>
    /// Reads the stored controls into the map, writes them back as read (a clamped value then warns once, not at
    /// every start), and from then on stores and saves every change the map makes.
    /// </summary>
    public static void Keep(InputActionMap map, StoredPreferences prefs, Action<string>? warn)
    {
        Read(map, prefs, warn);
        Write(map, prefs);
        map.Changed += () =>
        {
            Write(map, prefs);
            prefs.Save();
        };
    }
}
