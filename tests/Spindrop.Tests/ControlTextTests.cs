/*
 * Builds input maps, default or rebound, and checks the key names that the help lines, the pause
 * line and the settings show for them in English and Russian. The expected lines go by position: 0
 * is steering, 2 is pause and 4 is restart.
 */
using Spindrop.Screens;

namespace Spindrop.Tests;

public sealed class ControlTextTests
{
    [Fact]
    public void The_default_map_gives_the_help_its_usual_key_names_in_both_languages()
    {
        var map = new InputActionMap();
        Assert.Equal(
            ["Arrows, WASD, left stick", "Enter, Space, pad A", "Esc, P, pad Start", "Esc", "R", "C", "M", "F1", "F11, Alt+Enter"],
            ScreenTexts.English.ControlLines(map).Take(9).Select(static c => c.Keys));
        Assert.Equal(
            ["Стрелки, WASD, стик", "Enter, пробел, кнопка A", "Esc, P, кнопка Start", "Esc", "R", "C", "M", "F1", "F11, Alt+Enter"],
            ScreenTexts.Russian.ControlLines(map).Take(9).Select(static c => c.Keys));
        Assert.Equal("Up, Down, Enter: choose · Esc: resume · R: restart", ScreenTexts.English.PauseKeysFor(map));
        Assert.Equal("Вверх, вниз, Enter: выбор · Esc: в игру · R: заново", ScreenTexts.Russian.PauseKeysFor(map));
    }

    [Fact]
    public void The_settings_name_mouse_and_pad_bindings_in_the_language_and_english_as_the_map_does()
    {
        InputBinding[] bindings = [InputBinding.Of(Key.Space), InputBinding.Of(MouseButton.Left), InputBinding.Of(GamepadButton.A), InputBinding.Of(PadDirection.DPadUp)];
        Assert.Equal(["пробел", "Мышь: левая", "Геймпад A", "Геймпад крестовина ↑"], bindings.Select(static b => ControlText.BindingName(b, ScreenTexts.Russian)));
        // In English the name is the binding's own DisplayName. The space key is skipped, and a
        // stick direction and a key with Alt are added.
        foreach (var b in bindings.Skip(1).Append(InputBinding.Of(PadDirection.StickDown)).Append(InputBinding.Of(Key.Q, KeyModifier.Alt)))
            Assert.Equal(b.DisplayName, ControlText.BindingName(b, ScreenTexts.English));
    }

    [Fact]
    public void A_remap_shows_in_the_help_lines_and_an_action_left_unbound_reads_as_a_dash()
    {
        var map = new InputActionMap();
        // Slot 0 held Esc and slot 1 keeps P, so the line reads "Q, P" once the pad button is
        // unbound as well.
        map.Rebind(InputAction.Pause, 0, InputBinding.Of(Key.Q));
        map.Unbind(InputAction.Pause, BindingDevice.Gamepad, 0);
        foreach (var (action, key) in new[] { (InputAction.SteerUp, Key.I), (InputAction.SteerLeft, Key.J), (InputAction.SteerDown, Key.K), (InputAction.SteerRight, Key.L) })
            map.Rebind(action, 1, InputBinding.Of(key));
        // With Space for up, slot 0 is no longer the four arrows, so its keys are listed one by
        // one. Slot 1 is four single letters and is run together as IJKL.
        map.Rebind(InputAction.SteerUp, 0, InputBinding.Of(Key.Space));
        // R was the only key for restart, so nothing is left to show but the dash.
        map.Unbind(InputAction.Restart, BindingDevice.Keyboard, 0);

        foreach (var (texts, steer) in new[] { (ScreenTexts.English, "Space/Left/Down/Right, IJKL, left stick"), (ScreenTexts.Russian, "Пробел/влево/вниз/вправо, IJKL, стик") })
        {
            var lines = texts.ControlLines(map);
            Assert.Equal(steer, lines[0].Keys);
            Assert.Equal("Q, P", lines[2].Keys);
            Assert.Equal("—", lines[4].Keys);
            Assert.Contains("Q: ", texts.PauseKeysFor(map), StringComparison.Ordinal);
            Assert.Contains("—: ", texts.PauseKeysFor(map), StringComparison.Ordinal);
        }
    }
}
