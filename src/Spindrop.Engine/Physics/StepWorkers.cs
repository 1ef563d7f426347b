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

    // Past this much of it the spin yields between looks: on a machine with no idle core (a software rasteriser's
    // threads, other programs) a woken worker shares a core with the stepping thread or a drawing one, and a pure
    // spin would keep that thread off its core until the spin ends.
    private static readonly long PureSpinTicks = Stopwatch.Frequency / 20_000;

    /// <summary>
    /// Every step runs on these workers. They start with the count for a machine with nothing else on it
    /// (<see cref="HelpersFor"/>); a host that shares the cores with drawing sets <see cref="Active"/> lower.
    /// </summary>
    public static readonly StepWorkers Shared = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 63), HelpersFor(Environment.ProcessorCount, false, MachineLoad.BusyCores()));

    /// <summary>Most helper threads a step uses: past this a phase of tens of microseconds gains nothing from more.</summary>
    public const int MaxHelpers = 7;

    /// <summary>
    /// Helpers for a step on <paramref name="cores"/> cores. Beside nothing else the step takes half of them: on 15
    /// cores the physics bench steps fastest with 5 to 7 helpers at p50 and p99, and 14 is slowest at both, its
    /// threads waiting on each other's cores. Beside a software rasteriser, which draws on one thread per core in
    /// the same frame, the step keeps to a third, so its threads waking 50 times a second leave the rasteriser most of
    /// the machine. With <paramref name="busyCores"/> kept busy by other programs it takes at most half of what they
    /// leave free, and one helper at least: on a busy machine one helper beats more.
    /// </summary>
    public static int HelpersFor(int cores, bool besideSoftwareRasteriser, double busyCores = 0)
    {
        var share = besideSoftwareRasteriser ? (cores / 3) - 1 : cores / 2;
        var helpers = Math.Clamp(share, 0, MaxHelpers);
        if (busyCores > 0 && cores > 1)
        {
            var free = Math.Max(0, cores - (int)Math.Ceiling(busyCores));
            helpers = Math.Min(helpers, Math.Max(1, free / 2));
        }
        return helpers;
    }

    private readonly object _gate = new();
    // One signal per worker, so waking them is one wake each and no shared lock that they queue on.
    private readonly SemaphoreSlim[] _signal;
    private readonly int[] _asleep;
    private readonly bool[] _started;
    private int _active;
    private long _state;
    private int _done;
    private int _wakeEpoch;
    private long _restRound = -1;
    private Action<int>? _work;
    private Exception? _error;

    private StepWorkers(int most, int active)
    {
        Capacity = most;
        _signal = new SemaphoreSlim[most];
        _asleep = new int[most];
        _started = new bool[most];
        for (var i = 0; i < most; i++)
            _signal[i] = new SemaphoreSlim(0);
        Active = active;
    }

    /// <summary>Most helpers this machine can have.</summary>
    public int Capacity { get; }

    /// <summary>
    /// Helper threads besides the caller, 0 to <see cref="Capacity"/>. Threads start when first needed; ones beyond
    /// the count sleep until it grows again. Results do not depend on it. Takes effect between two rounds.
    /// </summary>
    public int Active
    {
        get => Volatile.Read(ref _active);
        set
        {
            lock (_gate)
            {
                var n = Math.Clamp(value, 0, Capacity);
                for (var i = 0; i < n; i++)
                {
                    if (_started[i])
                        continue;
                    _started[i] = true;
                    var id = i;
                    new Thread(() => WorkerLoop(id)) { IsBackground = true, Name = "physics worker " + i }.Start();
                }
                Volatile.Write(ref _active, n);
            }
        }
    }

    /// <summary>Helper threads besides the caller.</summary>
    public int ThreadCount => Active;

    /// <summary>Runs <paramref name="work"/> for 0 ≤ i &lt; <paramref name="count"/> on the caller and the workers; returns when all are done.</summary>
    public void Run(int count, Action<int> work)
    {
        if (count <= 1 || Active == 0 || count > MaxItems)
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
            // The caller takes items while sleepers wake, so no round waits for a worker to come.
            WakeSleepers(1);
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
        if (Active == 0)
            return;
        Volatile.Write(ref _restRound, -1);
        Interlocked.Increment(ref _wakeEpoch);
        WakeSleepers(2);
    }

    /// <summary>
    /// Wakes up to <paramref name="most"/> sleeping workers. The caller wakes one and goes on with its work;
    /// each woken worker wakes the rest, so the caller pays for one wake-up instead of one per worker.
    /// </summary>
    private void WakeSleepers(int most)
    {
        var active = Active;
        for (var i = 0; i < active && most > 0; i++)
        {
            if (Volatile.Read(ref _asleep[i]) == 1 && Interlocked.CompareExchange(ref _asleep[i], 0, 1) == 1)
            {
                _signal[i].Release();
                most--;
            }
        }
    }

    /// <summary>The step is over: idle workers sleep now instead of spinning for a next phase.</summary>
    public void Rest()
    {
        if (Active > 0)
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

    private void WorkerLoop(int id)
    {
        var seen = Volatile.Read(ref _state) >> RoundShift;
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref _state) >> RoundShift == seen)
            {
                var epoch = Volatile.Read(ref _wakeEpoch);
                // A worker beyond the active count sleeps at once: nothing wakes it until the count grows.
                var spun = Stopwatch.GetTimestamp() - start;
                if (id < Volatile.Read(ref _active) && spun < SpinTicks && Volatile.Read(ref _restRound) != seen)
                {
                    if (spun < PureSpinTicks)
                        Thread.SpinWait(20);
                    else
                        Thread.Yield();
                    continue;
                }
                // Announce the sleep, then look once more: a round or wake-up that came meanwhile is not missed.
                Interlocked.Exchange(ref _asleep[id], 1);
                if (Volatile.Read(ref _state) >> RoundShift == seen && Volatile.Read(ref _wakeEpoch) == epoch)
                {
                    _signal[id].Wait();
                    // Woken for a new step or round (not by a left-over count): pass it on to the other sleepers.
                    if (Volatile.Read(ref _wakeEpoch) != epoch || Volatile.Read(ref _state) >> RoundShift != seen)
                        WakeSleepers(int.MaxValue);
                }
                // A wake-up that found this worker awake leaves a count behind; it only costs one extra look.
                Interlocked.Exchange(ref _asleep[id], 0);
                start = Stopwatch.GetTimestamp();
            }
            Drain(out seen);
        }
    }
}
