using Spindrop.Engine;

namespace Spindrop;

internal static class Program
{
    private static int Main()
    {
        using var host = new HeadlessHost();
        host.Step(1);
        host.Quit();
        return 0;
    }
}
