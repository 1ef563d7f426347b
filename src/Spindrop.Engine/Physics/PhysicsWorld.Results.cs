/*
 * Finishes a physics step once its contacts are solved: it turns them into points, impulses and
 * events per pair, puts resting bodies to sleep, wakes those near changed statics and ends pairs
 * that were not met again. StoreContacts runs StorePairChunk over ranges of _pairs in parallel,
 * where each chunk fills only its own lists, and merges those lists on the calling thread.
 * UpdateSleep tests the TouchStep stamped there, so it has to come after StoreContacts.
 * CollectEnds checks _lastPairs against the current step and then refills it from _pairs for the
 * next one.
 */
using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // Results: the solve written back into the pairs and the step's events; sleep; pairs that ended.

    /// <summary>
    /// Results of the solve into the pairs and the step's events, in pair order: trigger events first (worked
    /// out on this thread, since they read transforms), then contact events from the parallel pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StoreContacts(in StepContext step)
    {
        var chunks = _storePass.ChunksFor(step, _pairs.Count);
        // The arrays must be long enough before the run, since the workers index them by chunk
        // number. Array.Resize keeps the lists already made, so they are reused from step to step.
        if (_chunkEvents.Length < chunks)
        {
            Array.Resize(ref _chunkEvents, chunks);
            Array.Resize(ref _chunkTriggers, chunks);
        }
        _storePass.Run(step, _pairs.Count);
        for (var c = 0; c < chunks; c++)
        {
            UpdateTriggers(_chunkTriggers[c]);
            _chunkTriggers[c].Clear();
        }
        // Appending by chunk number, whichever chunk finished first, is what keeps the events in
        // pair order.
        for (var c = 0; c < chunks; c++)
        {
            _events.AddRange(_chunkEvents[c]);
            _chunkEvents[c].Clear();
        }
    }

    /// <summary>A pair's points, impulse and warm-start cache from its solved contacts; pairs are independent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StorePairChunk(in StepContext chunk)
    {
        var events = _chunkEvents[chunk.Chunk] ??= [];
        var triggers = _chunkTriggers[chunk.Chunk] ??= [];
        var step = chunk.Step;
        for (var pi = chunk.Start; pi < chunk.End; pi++)
        {
            var pair = _pairs[pi];
            // A frozen pair keeps its points, impulse and Touching flag from before and raises no
            // event here.
            if (pair.Frozen)
                continue;
            if (pair.Trigger)
            {
                triggers.Add(pair);
                continue;
            }
            var touching = false;
            var impulse = Vector3.Zero;
            pair.PointCount = 0;
            pair.CacheCount = 0;
            for (var k = 0; k < pair.Count; k++)
            {
                ref var c = ref _contacts[pair.First + k];
                var sep = CurrentSeparation(ref c);
                // The cache takes every contact, also those the test below drops from the points,
                // so CacheCount ends equal to pair.Count while PointCount may be lower.
                pair.CacheIds[pair.CacheCount] = c.Id;
                pair.CacheNormalImpulse[pair.CacheCount] = c.NormalImpulse;
                pair.CacheTangentImpulse1[pair.CacheCount] = c.TangentImpulse1;
                pair.CacheTangentImpulse2[pair.CacheCount] = c.TangentImpulse2;
                pair.CacheCount++;
                // A point counts as touching if it carried a normal impulse in the step or ended
                // within LinearSlop. A quick bounce that is already apart again therefore still
                // counts, through its impulse.
                if (c.TotalNormalImpulse <= 0f && sep > LinearSlop)
                    continue;
                touching = true;
                impulse += (c.TotalNormalImpulse * c.Normal) + (c.TotalTangentImpulse1 * c.Tangent1) + (c.TotalTangentImpulse2 * c.Tangent2);
                var j = pair.PointCount++;
                ref var sa = ref _sims[c.A];
                // Where A's anchor ended up, moved onto B's surface.
                var anchor = sa.StartCenter + sa.DeltaPosition + Vector3.Cross(sa.DeltaRotation, c.TurningArmA) + c.ArmA;
                pair.Points[j] = anchor + (c.Normal * (sep - c.StartSeparation));
                pair.Normals[j] = c.Normal;
                pair.Separations[j] = sep;
            }
            if (touching && pair.Count > 0)
            {
                // This is the velocity from before the solve, as PrepareContactChunk stored it, so
                // listeners see the speed of the impact and not what the solver left of it.
                pair.RelativeVelocity = _contacts[pair.First].RelativeVelocity;
            }
            pair.ImpulseOnB = impulse;
            if (touching)
            {
                // Bodies share pairs across chunks; each writes the same step number, so the order is no matter.
                pair.A.Body!.Record.TouchStep = step;
                if (pair.B.Body is { } bb)
                    bb.Record.TouchStep = step;
            }
            // With the old flag still in pair.Touching: now and before gives Continue, now only
            // gives Begin, before only gives End. For neither, kind is also End, but the test
            // below adds no event. The flag may only be overwritten after that.
            var kind = touching
                ? pair.Touching ? PhysicsEventKind.Continue : PhysicsEventKind.Begin
                : PhysicsEventKind.End;
            if (touching || pair.Touching)
                events.Add(new PhysicsEvent(pair, kind));
            pair.Touching = touching;
        }
    }

    /// <summary>
    /// Adds up the time each moving body has rested and puts it to sleep after SleepDelay. Bodies
    /// that are newly asleep get their current pairs recorded in _sleepingPairs, per collider.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateSleep(float dt)
    {
        var any = false;
        foreach (var b in _bodies)
        {
            if (b.Asleep || b.IsKinematic)
                continue;
            // Being slow is not enough: a body at the top of a throw is nearly still but has no
            // contact this step, so its timer restarts. A single step over either speed limit
            // restarts it too.
            if (b.Record.TouchStep == _stepIndex && b.Velocity.LengthSquared() < SleepLinear * SleepLinear && b.AngularVelocity.LengthSquared() < SleepAngular * SleepAngular)
            {
                b.SleepTime += dt;
                if (b.SleepTime >= SleepDelay)
                {
                    b.Asleep = true;
                    b.SetSolvedVelocity(Vector3.Zero, Vector3.Zero);
                    any = true;
                }
            }
            else
            {
                b.SleepTime = 0f;
            }
        }
        if (!any)
            return;
        // Remember the pairs of the bodies that just fell asleep, to keep them unchanged while they sleep.
        foreach (var p in _dynamics)
        {
            // SleptBefore is still false only for bodies that fell asleep in this call, so lists
            // recorded for earlier sleepers stay as they are. An old list of the same collider is
            // emptied and reused.
            if (p.Body!.Asleep && p.Body.SleepTime >= SleepDelay && !p.Body.Record.SleptBefore)
            {
                if (_sleepingPairs.TryGetValue(p, out var list))
                    list.Clear();
                else
                    _sleepingPairs[p] = [];
            }
        }
        // A pair between two bodies that both just fell asleep goes into both lists, one for each
        // collider.
        foreach (var pair in _pairs)
        {
            if (pair.A.Body is { Asleep: true, Record.SleptBefore: false } && _sleepingPairs.TryGetValue(pair.A, out var la))
                la.Add(pair);
            if (pair.B.Body is { Asleep: true, Record.SleptBefore: false } && _sleepingPairs.TryGetValue(pair.B, out var lb))
                lb.Add(pair);
        }
        // Has to come last, because both loops above use SleptBefore to tell new sleepers from old
        // ones.
        foreach (var b in _bodies)
        {
            if (b.Asleep)
                b.Record.SleptBefore = true;
        }
    }

    /// <summary>Sleeping bodies near a static collider that appeared, moved or left wake up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeNearChangedStatics()
    {
        if (_changedStatics.Count == 0)
            return;
        foreach (var p in _dynamics)
        {
            var body = p.Body!;
            if (!body.Asleep)
                continue;
            // The box grows by 0.05 on each side, so a body resting just clear of a static still
            // reacts. With its underside at 1.00 it wakes for a static whose top is at 0.96, but
            // not for one at 0.94.
            var min = p.Aabb.Min - new Vector3(0.05f);
            var max = p.Aabb.Max + new Vector3(0.05f);
            foreach (var (cmin, cmax) in _changedStatics)
            {
                if (min.X <= cmax.X && max.X >= cmin.X && min.Y <= cmax.Y && max.Y >= cmin.Y && min.Z <= cmax.Z && max.Z >= cmin.Z)
                {
                    body.WakeUp();
                    break;
                }
            }
        }
        _changedStatics.Clear();
    }

    /// <summary>Pairs of the last step not met again: their contacts end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectEnds()
    {
        foreach (var pair in _lastPairs)
        {
            // A pair already taken out of the map does not count as met, even if its SeenStep is
            // current, so its contact still ends.
            if (pair.SeenStep == _stepIndex && pair.InMap)
                continue;
            if (pair.InMap)
            {
                _pairMap.Remove(pair.Key);
                pair.InMap = false;
            }
            // Clearing Touching along with the event means a contact ends once: a pair whose End
            // was already raised by StorePairChunk arrives here with the flag off.
            if (pair.Touching)
            {
                pair.Touching = false;
                pair.PointCount = 0;
                pair.ImpulseOnB = Vector3.Zero;
                _events.Add(new PhysicsEvent(pair, pair.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.End));
            }
        }
        // The pairs are copied into a separate list, so _pairs can be rebuilt in the next step
        // without losing what this comparison needs.
        _lastPairs.Clear();
        _lastPairs.AddRange(_pairs);
    }
}
