/*
 * Checks how named virtual axes combine with device input behind the static Input class. xUnit
 * makes a new instance for each test, so each one starts with its own host and manual device, and
 * Dispose ends that host. Input calls take no host argument and act on the current one, so a host
 * has to exist before an axis is registered. Device tests press a key, step the host, then read.
 */
namespace Spindrop.Engine.Tests.Input;

using Input = Spindrop.Engine.Input;

public sealed class VirtualAxisTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualInputDevice _device = new();

    public VirtualAxisTests()
    {
        _host.Input = _device;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Under_touch_controls_the_named_axis_is_the_registered_virtual_axis()
    {
        var horizontal = new VirtualAxis("Horizontal");
        Input.RegisterVirtualAxis(horizontal);
        horizontal.Update(0.6f);
        // The axis already holds 0.6 here, yet the key has to win while touch controls are off: 20
        // steps bring the reading to exactly -1.
        _device.Press(Key.Left);
        _host.Step(20);

        Assert.Equal(-1f, Input.GetAxis("Horizontal"));

        Input.TouchControlsInUse = true;
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.6f, Input.GetAxisRaw("Horizontal"));
        // A name with no virtual axis still reads the device.
        _device.Press(Key.Up);
        _host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));

        horizontal.Value = -0.25f;
        Assert.Equal(-0.25f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_name_registered_twice_is_refused_and_is_free_again_after_unregistering()
    {
        var first = new VirtualAxis("Horizontal");
        Input.RegisterVirtualAxis(first);

        var e = Assert.Throws<InvalidOperationException>(() => Input.RegisterVirtualAxis(new VirtualAxis("Horizontal")));
        Assert.Contains("\"Horizontal\" is already registered", e.Message, StringComparison.Ordinal);
        // Registering the same object again throws as well, so the call is not idempotent.
        Assert.Throws<InvalidOperationException>(() => Input.RegisterVirtualAxis(first));

        Assert.True(Input.UnregisterVirtualAxis("Horizontal"));
        Assert.False(first.IsRegistered);
        // An unknown name gives false here, not an exception.
        Assert.False(Input.UnregisterVirtualAxis("Horizontal"));
        var second = new VirtualAxis("Horizontal");
        Input.RegisterVirtualAxis(second);
        Assert.Same(second, Input.FindVirtualAxis("Horizontal"));
    }

    [Fact]
    public void An_axis_that_only_exists_virtually_is_read_without_touch_controls()
    {
        var throttle = new VirtualAxis("Throttle");
        Input.RegisterVirtualAxis(throttle);
        throttle.Value = 0.3f;

        Assert.Equal(0.3f, Input.GetAxis("Throttle"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_value_that_is_not_finite_is_refused_and_the_old_value_kept(float bad)
    {
        var axis = new VirtualAxis("Vertical") { Value = 0.5f };

        // The setter has to throw before it stores anything, or the 0.5 checked below would be
        // lost.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => axis.Value = bad);
        Assert.Contains("\"Vertical\"", e.Message, StringComparison.Ordinal);
        Assert.Equal(0.5f, axis.Value);
    }

    [Fact]
    public void Each_host_has_its_own_registry()
    {
        Input.RegisterVirtualAxis(new VirtualAxis("Horizontal"));
        // Creating a second host makes it the current one, so the Input calls below reach its
        // empty registry.
        using var other = new HeadlessHost();

        Assert.False(Input.VirtualAxisExists("Horizontal"));
        Input.RegisterVirtualAxis(new VirtualAxis("Horizontal"));
    }
}
