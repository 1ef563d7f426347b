namespace Spindrop.Engine.Raylib;

/// <summary>
/// Saves the depth clear of frames in which every pixel gets a depth (under a sky, which writes the far plane
/// wherever nothing nearer was drawn). Such frames take turns between the two halves of the depth range: one draws
/// in [0, 0.5] nearest-lowest, the next in [0.5, 1] nearest-highest, so whatever the last frame left lies behind
/// everything of this one. Any other frame, a new window size or the first frame of a run clears as usual.
/// </summary>
internal sealed class DepthHalves
{
    private bool _lastFilled;
    private bool _lastUpper;
    private (int Width, int Height) _size;

    /// <summary>How a frame uses the depth buffer: whether it clears it (and to what), its depth range and test.</summary>
    public readonly record struct Plan(bool Clear, float ClearDepth, float RangeNear, float RangeFar, bool NearerIsGreater)
    {
        public static readonly Plan Full = new(true, 1f, 0f, 1f, false);
    }

    /// <summary>The plan of the next frame; <paramref name="everyPixelWritten"/> says whether it leaves a depth at every pixel.</summary>
    public Plan Next(bool everyPixelWritten, int width, int height)
    {
        if (!everyPixelWritten)
        {
            _lastFilled = false;
            return Plan.Full;
        }
        var upper = !_lastUpper;
        // A frame after one that did not fill the buffer, or after a resize, finds depths from anywhere in the range.
        var clear = !_lastFilled || _size != (width, height);
        (_lastFilled, _lastUpper, _size) = (true, upper, (width, height));
        return upper ? new Plan(clear, 0f, 1f, 0.5f, true) : new Plan(clear, 1f, 0f, 0.5f, false);
    }
}
