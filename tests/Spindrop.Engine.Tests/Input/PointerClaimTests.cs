/*
 * Checks that the pointer counts as over the UI when the mouse or a touch lies where a registered
 * claimant claims it. The constructor registers one rectangle with a new host; each test then
 * places pointers on the device, steps one frame and reads Input.PointerOverUi.
 */
namespace Spindrop.Engine.Tests.Input;

using Input = Spindrop.Engine.Input;

public sealed class PointerClaimTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualInputDevice _device = new();

    public PointerClaimTests()
    {
        _host.Input = _device;
        // A control in the bottom-left 100 × 50 pixels.
        _host.PointerClaims.Add(new Area(new Vector2(0f, 0f), new Vector2(100f, 50f)));
    }

    public void Dispose() => _host.Dispose();

    private sealed class Area(Vector2 min, Vector2 max) : IPointerClaimant
    {
        /// <summary>
        /// The lower edges belong to the area and the upper ones do not, so x = 99 is inside and x
        /// = 100 outside.
        /// </summary>
        public bool ClaimsPointer(Vector2 p) => p.X >= min.X && p.Y >= min.Y && p.X < max.X && p.Y < max.Y;
    }

    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(99f, 49f, true)]
    [InlineData(100f, 10f, false)]
    [InlineData(500f, 400f, false)]
    public void Mouse_over_a_claimant_is_taken_for_the_whole_frame(float x, float y, bool taken)
    {
        _device.MoveMouseTo(new Vector2(x, y));
        _host.Step();
        Assert.Equal(taken, Input.PointerOverUi);
    }

    [Fact]
    public void A_touch_over_a_claimant_takes_the_pointer_even_with_the_mouse_elsewhere()
    {
        _device.MoveMouseTo(new Vector2(600f, 400f));
        _device.BeginTouch(0, new Vector2(20f, 20f));
        _host.Step();
        Assert.True(Input.PointerOverUi);
    }
}
