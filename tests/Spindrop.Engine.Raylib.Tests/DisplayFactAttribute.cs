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
