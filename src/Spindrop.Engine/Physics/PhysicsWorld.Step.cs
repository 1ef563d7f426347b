using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // The step: its stages in order (listed in PhysicsWorld.cs), each timed for the bench run.

    /// <summary>Contact points in the last step's solve.</summary>
    public int LastContactCount => _contactCount;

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
        if (!SingleThreaded && (_dynamics.Count >= 64 || _contactCount >= 512))
            StepWorkers.Shared.Wake();
        RefreshMovedStatics();
        if (!_dynamicsSorted)
        {
            _dynamics.Sort(ProxyIdComparer.Instance);
            _dynamicsSorted = true;
            _dynamicIndexStale = true;
        }
        WakeNearChangedStatics();
        Lap(StepPhase.Statics, ref t);
        PrepareBodies(step);
        Lap(StepPhase.Bodies, ref t);
        FindPairs(step);
        Lap(StepPhase.Pairs, ref t);
        _prepareContactsPass.Run(step, _contactCount);
        Lap(StepPhase.Contacts, ref t);
        BuildIslands(step);
        Lap(StepPhase.Islands, ref t);
        for (var i = 0; i < step.Substeps; i++)
        {
            _solvePass.RunEach(step, _islandChunks.Count);
            IntegrateKinematic(step.SubstepDt);
            _relaxPass.RunEach(step, _islandChunks.Count);
        }
        ApplyRestitution();
        Lap(StepPhase.Solve, ref t);
        FinishBodies(step);
        Lap(StepPhase.Finish, ref t);
        StoreContacts(step);
        UpdateSleep(dt);
        CollectEnds();
        if (!SingleThreaded)
            StepWorkers.Shared.Rest();
        Lap(StepPhase.Store, ref t);
        _phaseSteps++;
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
