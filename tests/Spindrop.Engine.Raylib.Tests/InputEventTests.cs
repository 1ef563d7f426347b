namespace Spindrop.Engine.Raylib.Tests;

public sealed class InputEventTests
{
    [Theory]
    [InlineData(new[] { Key.F11 }, new Key[0], true)]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftAlt }, true)]
    [InlineData(new[] { Key.RightAlt, Key.KeypadEnter }, new Key[0], true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, new Key[0], true)]
    [InlineData(new[] { Key.Enter }, new Key[0], false)]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftAlt }, true, true)]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftAlt }, false, true, false)]
    [InlineData(new Key[0], new[] { Key.LeftAlt, Key.Enter }, false)]
    public void Fullscreen_keys_count_when_tapped_between_two_frames_with_alt_held_tapped_or_let_go_beside_enter(Key[] tapped, Key[] held, bool toggles, bool altLetGo = false, bool altAloneLastFrame = true)
    {
        var device = new ManualInputDevice();
        foreach (var key in held)
            device.Press(key);
        // Held from an earlier frame: no press in this one.
        device.BeginFrame(1f / 60f);
        foreach (var key in tapped)
            device.Tap(key);
        // The chord split over two frames: Alt goes up in the frame that sees Enter. Only after a frame of Alt alone is
        // that the chord; after a whole chord it is the next Enter.
        if (altLetGo)
            device.Release(Key.LeftAlt);
        device.BeginFrame(1f / 60f);

        Assert.Equal(toggles, WindowHost.FullscreenKeyPressed(device.State, altLetGo && altAloneLastFrame));
    }

    [Fact]
    public void The_window_library_names_the_functions_that_see_clicks_between_two_frames()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Without them a click shorter than a frame (a touchpad tap) is lost: a new raylib build must keep them.
        var library = Directory.EnumerateFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First();
        var symbols = ElfSymbols.Read(library, ["GetKeyPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "NoSuchFunction"]);
        Assert.Equal(["GetKeyPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], symbols.Keys.Order());
        Assert.True(MouseButtonEvents.Available);
    }
}
