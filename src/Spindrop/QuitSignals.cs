using System.Runtime.InteropServices;

namespace Spindrop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP from the first line of Main to the process's end: each asks the run to quit the way
/// closing the window does (quit hooks, settings saved, exit 0). One that comes before the host exists is kept and
/// asked of the host as soon as it is served; one after the run has ended just lets the process finish exiting.
/// </summary>
internal sealed class QuitSignals
{
    private readonly Lock _gate = new();
    private EngineHost? _host;
    private bool _asked;
    private PosixSignalRegistration[] _registrations = [];

    /// <summary>The process's own: Main registers it, each run serves its host to it.</summary>
    public static QuitSignals Process { get; } = new();

    /// <summary>
    /// Takes the signals from the runtime, whose default ends the process at once without saving. Kept for the
    /// process's life: a signal while it exits must not kill it either.
    /// </summary>
    public void Register()
    {
        if (_registrations.Length > 0)
            return;
        var taken = new List<PosixSignalRegistration>();
        // Hang-up last: a test that sees it caught knows the others are too.
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                taken.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // An OS without this signal cannot send it either.
            }
        }
        _registrations = [.. taken];
    }

    /// <summary>Asks the served host to quit, or the next one served when none is yet.</summary>
    public void Ask()
    {
        EngineHost? host;
        lock (_gate)
        {
            _asked = true;
            host = _host;
        }
        host?.RequestQuit();
    }

    /// <summary>Makes <paramref name="host"/> the one a signal asks to quit; dispose the result once its run is over.</summary>
    public IDisposable Serve(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        bool asked;
        lock (_gate)
        {
            _host = host;
            asked = _asked;
        }
        if (asked)
            host.RequestQuit();
        return new Served(this, host);
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        Ask();
    }

    private void Leave(EngineHost host)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_host, host))
                _host = null;
        }
    }

    private sealed class Served(QuitSignals signals, EngineHost host) : IDisposable
    {
        public void Dispose() => signals.Leave(host);
    }
}
