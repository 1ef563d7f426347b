using Spindrop.Engine.Raylib;

namespace Spindrop.Engine.Raylib.Tests;

/// <summary>A test that opens the real window: skipped where there is no display (run these under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowHost.DisplayProblem() is { } problem)
            Skip = problem;
    }
}

/// <summary>A check of the demo's screenshot from the CI window run: skipped unless SPINDROP_SCREENSHOT names the file.</summary>
public sealed class ScreenshotFactAttribute : FactAttribute
{
    public ScreenshotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SPINDROP_SCREENSHOT")))
            Skip = "no screenshot to check (SPINDROP_SCREENSHOT is not set)";
    }
}
