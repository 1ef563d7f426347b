using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // The step: its stages in order (listed in PhysicsWorld.cs), each timed for the bench run.

    /// <summary>Contact points in the last step's solve.</summary>
    public int LastContactCount => _narrow.ContactCount;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must be a finite time above 0.");
        _stepIndex++;
        var step = new StepContext(_stepIndex, dt, Math.Max(1, Substeps), SingleThreaded);
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        // Helpers wake ahead only for a step with passes big enough to split (the smallest splits at 64 moving
        // colliders or 512 contacts); a small step runs on this thread, and a pass that does split wakes them itself.
        if (!SingleThreaded && (_dynamics.Count >= 64 || _narrow.ContactCount >= 512))
            StepWorkers.Shared.Wake();
        RefreshMovedStatics();
        SortDynamics();
        _islands.WakeNearChangedStatics(_changedStatics);
        Lap(StepPhase.Statics, ref t);
        _bodyStage.Prepare(step);
        Lap(StepPhase.Bodies, ref t);
        _broad.FindPairs(step);
        Lap(StepPhase.Pairs, ref t);
        _solver.PrepareContacts(step);
        Lap(StepPhase.Contacts, ref t);
        _islands.Build(step);
        Lap(StepPhase.Islands, ref t);
        _solver.Solve(step);
        Lap(StepPhase.Solve, ref t);
        _bodyStage.Finish(step);
        Lap(StepPhase.Finish, ref t);
        _events.StoreContacts(step);
        _islands.UpdateSleep(step);
        _pairs.CollectEnds(step, _events.Events);
        if (!SingleThreaded)
            StepWorkers.Shared.Rest();
        Lap(StepPhase.Store, ref t);
        _phaseSteps++;
    }

    /// <summary>Runs the contact and trigger hooks of the last step, in the order the step met them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DispatchCallbacks()
    {
        if (_events.Events.Count == 0)
            return;
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        _events.Dispatch();
        Lap(StepPhase.Hooks, ref t);
    }

    /// <summary>Parts of the step, timed for the bench run.</summary>
    public enum StepPhase
    {
        Statics,
        Bodies,
        Pairs,
        Contacts,
        Islands,
        Solve,
        Finish,
        Store,
        Hooks,
    }

    /// <summary>Milliseconds spent in a part of the step, summed over every step so far.</summary>
    public double PhaseMilliseconds(StepPhase phase) =>
        _phaseTicks[(int)phase] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Starts the step-part timings afresh (the bench leaves out its warm-up steps).</summary>
    public void ResetPhaseTimes()
    {
        Array.Clear(_phaseTicks);
        _phaseSteps = 0;
    }

    /// <summary>Steps timed since the last <see cref="ResetPhaseTimes"/>.</summary>
    public int PhaseSteps => _phaseSteps;

    private void Lap(StepPhase phase, ref long t)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        _phaseTicks[(int)phase] += now - t;
        t = now;
    }
}
