using System.Text;

namespace Spindrop.Screens;

/// <summary>
/// Fills a help text's placeholders with the names of the keys the action map binds: <c>{Pause}</c> is every
/// keyboard binding of the action ("Esc, P"), <c>{Pause:1}</c> its first one, <c>{Pause:pad}</c> its gamepad buttons
/// ("pad Start"), and <c>{Steer}</c> the four steering actions together ("Arrows, WASD"), <c>{Steer:pad}</c> the stick.
/// A placeholder with nothing bound is left out with its comma; one that stands alone reads "—".
/// </summary>
public static class ControlText
{
    public const string Unbound = "—";

    public static string Fill(string template, InputActionMap map, ScreenTexts texts)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(texts);
        var sb = new StringBuilder();
        var at = 0;
        while (at < template.Length)
        {
            var open = template.IndexOf('{', at);
            var close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0)
            {
                sb.Append(template, at, template.Length - at);
                break;
            }
            sb.Append(template, at, open - at);
            sb.Append(Expand(template[(open + 1)..close], map, texts));
            at = close + 1;
        }
        // An empty placeholder leaves ", , " or a leading ", ": the parts between commas that hold nothing go.
        var parts = sb.ToString().Split(", ").Where(static p => p.Length > 0 && !p.StartsWith(':')).ToList();
        var line = string.Join(", ", parts);
        if (line.Length == 0)
            return Unbound;
        return char.ToUpperInvariant(line[0]) + line[1..];
    }

    private static string Expand(string placeholder, InputActionMap map, ScreenTexts texts)
    {
        var colon = placeholder.IndexOf(':', StringComparison.Ordinal);
        var name = colon < 0 ? placeholder : placeholder[..colon];
        var mode = colon < 0 ? "" : placeholder[(colon + 1)..];
        if (name == "Steer")
            return mode == "pad" ? SteerPad(map, texts) : SteerKeys(map, texts);
        if (!Enum.TryParse<InputAction>(name, ignoreCase: false, out var action) || !Enum.IsDefined(action))
            return "{" + placeholder + "}";
        if (mode == "pad")
            return string.Join(", ", map.GetBindings(action, BindingDevice.Gamepad).Where(static b => !b.IsDirection)
                .Select(b => string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.PadFormat, (GamepadButton)b.Code)));
        var keys = ShownKeys(map.GetBindings(action, BindingDevice.Keyboard)).Select(b => KeyName(b, texts)).ToList();
        if (mode == "1")
            return keys.Count > 0 ? keys[0] : Unbound;
        return string.Join(", ", keys);
    }

    // The keypad's Enter does what Enter does: the help names one of them.
    private static IEnumerable<InputBinding> ShownKeys(IReadOnlyList<InputBinding> bindings) =>
        bindings.Where(b => !(b.Key == Key.KeypadEnter && bindings.Contains(InputBinding.Of(Key.Enter, b.Modifier))));

    /// <summary>A binding as the settings show it in the language of <paramref name="texts"/>: a key, a mouse button, a pad control.</summary>
    public static string BindingName(InputBinding b, ScreenTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (b.Device == BindingDevice.Keyboard)
            return KeyName(b, texts);
        var name = b.Device == BindingDevice.Mouse ? ((MouseButton)b.Code).ToString()
            : b.IsDirection ? ((PadDirection)b.Code).ToString() : ((GamepadButton)b.Code).ToString();
        var word = texts.BindingWords.TryGetValue(name, out var w) ? w : name;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, b.Device == BindingDevice.Mouse ? texts.MouseBinding : texts.PadBinding, word);
    }

    private static string KeyName(InputBinding b, ScreenTexts texts) =>
        b.Modifier == KeyModifier.None && texts.KeyNames.TryGetValue(b.Key, out var word) ? word : b.DisplayName;

    private static string SteerKeys(InputActionMap map, ScreenTexts texts)
    {
        InputAction[] order = [InputAction.SteerUp, InputAction.SteerLeft, InputAction.SteerDown, InputAction.SteerRight];
        var lists = order.Select(a => map.GetBindings(a, BindingDevice.Keyboard)).ToArray();
        var groups = new List<string>();
        for (var slot = 0; slot < lists.Max(static l => l.Count); slot++)
        {
            var keys = lists.Select(l => slot < l.Count ? l[slot] : (InputBinding?)null).ToArray();
            if (keys.All(static k => k is null))
                continue;
            if (keys.Select(static k => k?.Key).SequenceEqual([Key.Up, Key.Left, Key.Down, Key.Right]) && keys.All(static k => k!.Value.Modifier == KeyModifier.None))
            {
                groups.Add(texts.Arrows);
                continue;
            }
            var names = keys.Select(k => k is { } b ? KeyName(b, texts) : Unbound).ToArray();
            groups.Add(names.All(static n => n.Length == 1) ? string.Concat(names) : string.Join("/", names));
        }
        return string.Join(", ", groups);
    }

    private static string SteerPad(InputActionMap map, ScreenTexts texts)
    {
        InputAction[] steering = [InputAction.SteerLeft, InputAction.SteerRight, InputAction.SteerUp, InputAction.SteerDown];
        var stick = steering.Any(a => map.GetBindings(a, BindingDevice.Gamepad).Any(static b => b.IsDirection && b.Code >= (int)PadDirection.StickLeft));
        return stick ? texts.Stick : "";
    }
}
