using System.Globalization;

namespace Spindrop.Engine;

/// <summary>How many cores other programs keep busy, read where the system tells it (Linux's load average).</summary>
public static class MachineLoad
{
    /// <summary>Cores busy over the last minute, 0 where the system does not say or the figure cannot be read.</summary>
    public static double BusyCores()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        try
        {
            return Parse(File.ReadAllText("/proc/loadavg"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The first figure of a load-average line ("1.52 0.98 0.77 2/345 6789"), 0 when it is not a number.</summary>
    public static double Parse(string loadAverage)
    {
        ArgumentNullException.ThrowIfNull(loadAverage);
        var first = loadAverage.AsSpan().TrimStart();
        var end = first.IndexOf(' ');
        if (end >= 0)
            first = first[..end];
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > 0 ? v : 0;
    }
}
