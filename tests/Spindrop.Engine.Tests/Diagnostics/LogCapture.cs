/*
 * Diverts the static Log into a list for as long as a test holds the object. The constructor saves
 * the two global settings before it changes them and adds a sink, and Dispose removes the sink and
 * puts both settings back.
 */
namespace Spindrop.Engine.Tests;

/// <summary>Collects log lines for one test and keeps them off stderr.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sink;
    private readonly bool _wasToStderr;
    private readonly LogLevel _wasLevel;

    public LogCapture(LogLevel level = LogLevel.Debug)
    {
        _wasToStderr = Log.ToStderr;
        _wasLevel = Log.MinimumLevel;
        Log.ToStderr = false;
        Log.MinimumLevel = level;
        _sink = Log.AddSink((l, m) => Lines.Add((l, m)));
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>
    /// Takes Warning and whatever ranks above it, as a new list at each read.
    /// </summary>
    public List<string> Warnings => Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose()
    {
        _sink.Dispose();
        Log.ToStderr = _wasToStderr;
        Log.MinimumLevel = _wasLevel;
    }
}
