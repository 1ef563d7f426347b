/*
 * Checks that control bindings and settings survive in the preferences store, and that damaged
 * entries are repaired on the way in. Keep loads the stored values into a map, writes back what it
 * accepted and goes on storing later changes, while Read only loads. Both report problems through
 * a warning callback. Results are compared through the map's Save text, which holds bindings and
 * settings together.
 */
namespace Spindrop.Engine.Tests.Input;

public sealed class StoredControlsTests
{
    [Fact]
    public void Remapped_controls_and_settings_are_saved_and_read_back_beside_the_keys_already_there()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoredPreferences.FileName);
        var prefs = new StoredPreferences(path);
        prefs.SetInt("Scope", 7);
        var map = new InputActionMap();
        // Has to come before the rebinds below: the test never saves by hand, so the changes reach
        // the file only because Keep follows the map.
        StoredControls.Keep(map, prefs, warn: null);

        map.Rebind(InputAction.Pause, 0, InputBinding.Of(Key.Q));
        map.Rebind(InputAction.Fullscreen, 0, InputBinding.Of(Key.Enter, KeyModifier.Control));
        map.Rebind(InputAction.Camera, 1, InputBinding.Of(GamepadButton.Y));
        map.MouseSensitivity = 2.5f;
        map.InvertMouseY = true;
        map.StickDeadZone = 0.3f;

        var read = new InputActionMap();
        var warnings = new List<string>();
        // A second store opened on the same path, so the values must come from the file and not
        // from the first store's memory.
        var stored = new StoredPreferences(path);
        StoredControls.Read(read, stored, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(map.Save(), read.Save());
        Assert.Equal(7, stored.GetInt("Scope"));
        Assert.Equal(2.5f, stored.GetFloat(StoredControls.MouseSensitivityKey));
    }

    /// <summary>
    /// Columns: preference key, stored value, text the warning must contain (empty for no warning),
    /// and a piece of the map's saved text afterwards. In "Help=F2,Q;Camera=Q" Help comes first and
    /// keeps Q, and Camera ends up empty instead of falling back to its default C.
    /// </summary>
    public static TheoryData<string, object, string, string> BadValues => new()
    {
        { StoredControls.MouseSensitivityKey, 99f, "99", "MouseSensitivity=4;" },
        { StoredControls.MouseSensitivityKey, 0.1f, "0.1", "MouseSensitivity=0.25;" },
        // A whole number written by hand where a float is kept still counts.
        { StoredControls.MouseSensitivityKey, 3, "", "MouseSensitivity=3;" },
        { StoredControls.StickDeadZoneKey, -1f, "-1", "StickDeadZone=0" },
        { StoredControls.InvertMouseXKey, 5, "5", "InvertMouseX=0;" },
        { StoredControls.BindingsKey, "Pause=Q,Key:Nope", "Key:Nope", "Pause=Q;" },
        { StoredControls.BindingsKey, "Jump=Space;Help=F2", "Jump", "Help=F2;" },
        { StoredControls.BindingsKey, "Help=C", "", "Help=C;" },
        // One key for two actions: the first keeps it.
        { StoredControls.BindingsKey, "Help=F2,Q;Camera=Q", "Q", "Camera=;" },
        { StoredControls.BindingsKey, 12, "Controls", "Pause=Escape,P,Pad:Start;" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_out_of_range_or_unknown_is_clamped_or_dropped_with_one_warning_naming_it(string key, object value, string named, string expected)
    {
        var prefs = new StoredPreferences(null);
        // Stores each value under its own type, because the type is part of the case: the int 3 is
        // accepted as a float, while the int 12 in place of the bindings text is refused.
        switch (value)
        {
            case float f:
                prefs.SetFloat(key, f);
                break;
            case int i:
                prefs.SetInt(key, i);
                break;
            default:
                prefs.SetString(key, (string)value);
                break;
        }
        var map = new InputActionMap();
        var warnings = new List<string>();

        StoredControls.Keep(map, prefs, warnings.Add);

        if (named.Length == 0)
        {
            Assert.Empty(warnings);
        }
        else
        {
            var warning = Assert.Single(warnings);
            Assert.Contains(named, warning, StringComparison.Ordinal);
        }
        // The added semicolon closes the last entry, so an expected piece that ends in one can
        // match there as well.
        Assert.Contains(expected, map.Save() + ";", StringComparison.Ordinal);
        // What was kept is written back, so the next start reads it without a warning.
        var again = new List<string>();
        StoredControls.Read(new InputActionMap(), prefs, again.Add);
        Assert.Empty(again);
    }

    [Fact]
    public void An_action_the_stored_table_leaves_out_keeps_its_defaults_but_not_a_key_given_to_another()
    {
        var map = new InputActionMap();

        // Camera isn't in the table, so it would keep C, but Pause has claimed that key and Camera
        // is left with nothing. Help's F1 is unclaimed and stays.
        map.Load("Pause=C,Pad:Start");

        Assert.Equal("C,Pad:Start", string.Join(',', map.GetBindings(InputAction.Pause)));
        Assert.Empty(map.GetBindings(InputAction.Camera));
        Assert.Equal("F1", string.Join(',', map.GetBindings(InputAction.Help)));
    }
}
