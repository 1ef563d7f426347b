using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Spindrop.Engine;

/// <summary>
/// Long-lived threads for the step's parallel phases. A phase lasts tens of microseconds, so waking pool
/// threads for each one costs more than the work; these spin briefly between phases and sleep between steps.
/// </summary>
internal sealed class StepWorkers
{
    // Claim state in one word, so a claim always reads the round and item count it belongs to:
    // round in the top 16 bits, item count in the next 24, next item in the low 24.
    private const int CountShift = 24;
    private const int RoundShift = 48;
    private const long Mask24 = (1L << 24) - 1;
    private const int MaxItems = (1 << 23) - 1;

    // How long an idle worker spins for the next phase of a step before it sleeps; a step ends with Rest.
    private static readonly long SpinTicks = Stopwatch.Frequency / 500;

    public static readonly StepWorkers Shared = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 15));

    private readonly object _gate = new();
    private readonly object _sleep = new();
    private long _state;
    private int _done;
    private int _sleepers;
    private long _restRound = -1;
    private Action<int>? _work;
    private Exception? _error;

    private StepWorkers(int threads)
    {
        ThreadCount = threads;
        for (var i = 0; i < threads; i++)
        {
            var t = new Thread(WorkerLoop) { IsBackground = true, Name = "physics worker " + i };
            t.Start();
        }
    }

    /// <summary>Helper threads besides the caller.</summary>
    public int ThreadCount { get; }

    /// <summary>Runs <paramref name="work"/> for 0 ≤ i &lt; <paramref name="count"/> on the caller and the workers; returns when all are done.</summary>
    public void Run(int count, Action<int> work)
    {
        if (count <= 1 || ThreadCount == 0 || count > MaxItems)
        {
            for (var i = 0; i < count; i++)
                work(i);
            return;
        }
        lock (_gate)
        {
            _work = work;
            _error = null;
            Volatile.Write(ref _done, 0);
            var round = ((Volatile.Read(ref _state) >> RoundShift) + 1) & 0xFFFF;
            Interlocked.Exchange(ref _state, (round << RoundShift) | ((long)count << CountShift));
            var sleepers = Volatile.Read(ref _sleepers);
            if (sleepers > 0)
            {
                lock (_sleep)
                    Monitor.PulseAll(_sleep);
            }
            Drain(out _);
            var spin = default(SpinWait);
            while (Volatile.Read(ref _done) < count)
                spin.SpinOnce(-1);
            _work = null;
            if (_error is { } e)
                ExceptionDispatchInfo.Throw(e);
        }
    }

    /// <summary>A step begins: sleeping workers wake and spin, so their wake-up overlaps the step's serial start.</summary>
    public void Wake()
    {
        if (ThreadCount == 0)
            return;
        Volatile.Write(ref _restRound, -1);
        if (Volatile.Read(ref _sleepers) > 0)
        {
            lock (_sleep)
                Monitor.PulseAll(_sleep);
        }
    }

    /// <summary>The step is over: idle workers sleep now instead of spinning for a next phase.</summary>
    public void Rest()
    {
        if (ThreadCount > 0)
            Volatile.Write(ref _restRound, Volatile.Read(ref _state) >> RoundShift);
    }

    /// <summary>Takes items until none are left; reports the round it last saw.</summary>
    private void Drain(out long round)
    {
        while (true)
        {
            var s = Interlocked.Increment(ref _state);
            round = s >> RoundShift;
            var count = (int)((s >> CountShift) & Mask24);
            var index = (int)(s & Mask24) - 1;
            if (index >= count)
                return;
            try
            {
                _work!(index);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
            }
            Interlocked.Increment(ref _done);
        }
    }

    private void WorkerLoop()
    {
        var seen = Volatile.Read(ref _state) >> RoundShift;
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref _state) >> RoundShift == seen)
            {
                if (Stopwatch.GetTimestamp() - start < SpinTicks && Volatile.Read(ref _restRound) != seen)
                {
                    Thread.SpinWait(20);
                    continue;
                }
                Interlocked.Increment(ref _sleepers);
                lock (_sleep)
                {
                    if (Volatile.Read(ref _state) >> RoundShift == seen)
                        Monitor.Wait(_sleep);
                }
                Interlocked.Decrement(ref _sleepers);
                start = Stopwatch.GetTimestamp();
            }
            Drain(out seen);
        }
    }
}
