/*
 * Checks how StepWorkers spreads the items of a loop over the calling thread and its helper
 * threads, and how many helpers a machine gets. The threaded tests drive one shared instance
 * through rounds of Run, with Rest and Wake between them, and count hits to catch lost or doubled
 * items. Because that instance and its Active count outlive a test, a change to Active has to be
 * undone. The last two tests check plain calculations and start no round.
 */
namespace Spindrop.Engine.Tests.Physics;

// Tests that change the helper count run apart from the ones that count on it.
[CollectionDefinition(nameof(StepWorkers))]
public class StepWorkersTestGroup;

/// <summary>
/// xUnit runs the tests of one collection one after another, so a changed Active cannot overlap a
/// round of another test here.
/// </summary>
[Collection(nameof(StepWorkers))]
public class StepWorkersTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(5000)]
    public void Every_item_runs_exactly_once_round_after_round(int count)
    {
        var workers = StepWorkers.Shared;
        for (var round = 0; round < 200; round++)
        {
            var hits = new int[count];
            // Each item adds to its own slot: a lost item leaves 0, a doubled one 2. Run has to
            // return only after the last item, since the slots are read straight away.
            workers.Run(count, i => Interlocked.Increment(ref hits[i]));
            Assert.All(hits, h => Assert.Equal(1, h));
            // Alternate resting and spinning rounds, as steps and their phases do.
            if (round % 3 == 0)
                workers.Rest();
        }
    }

    [Fact]
    public void Waking_sleeping_workers_ahead_of_a_round_still_runs_every_item_once()
    {
        var workers = StepWorkers.Shared;
        for (var round = 0; round < 20; round++)
        {
            workers.Rest();
            // Long enough for the workers to stop spinning and sleep, as they do between steps.
            if (round % 2 == 0)
                Thread.Sleep(5);
            // Odd rounds skip the sleep, so Wake also meets workers that were told to rest a
            // moment ago.
            workers.Wake();
            var hits = new int[300];
            workers.Run(hits.Length, i => Interlocked.Increment(ref hits[i]));
            Assert.All(hits, h => Assert.Equal(1, h));
        }
    }

    [Fact]
    public void Workers_that_slept_between_steps_come_back_and_share_the_work()
    {
        var workers = StepWorkers.Shared;
        // Without helper threads the wait for a second thread could not succeed, so there is
        // nothing to check.
        if (workers.ThreadCount == 0)
            return;
        for (var round = 0; round < 10; round++)
        {
            workers.Rest();
            Thread.Sleep(5);
            if (round % 2 == 0)
                workers.Wake();
            // The first item waits for a second thread to take an item: on the caller alone it would time out.
            var threads = new System.Collections.Concurrent.ConcurrentDictionary<int, bool>();
            var shared = true;
            // Concurrent items can only turn the flag from true to false, so they need no lock
            // around it.
            workers.Run(workers.ThreadCount + 1, _ =>
            {
                threads.TryAdd(Environment.CurrentManagedThreadId, true);
                if (!SpinWait.SpinUntil(() => threads.Count >= 2, TimeSpan.FromSeconds(5)))
                    shared = false;
            });
            Assert.True(shared, $"round {round}: no worker joined the caller");
        }
    }

    [Fact]
    public void A_failing_item_is_rethrown_on_the_caller_and_the_next_round_runs_clean()
    {
        var workers = StepWorkers.Shared;
        // Assert.Throws wants this exact type, so an exception wrapped in an AggregateException
        // would fail.
        var e = Assert.Throws<InvalidOperationException>(() =>
            workers.Run(100, i =>
            {
                if (i == 42)
                    throw new InvalidOperationException("item 42");
            }));
        Assert.Equal("item 42", e.Message);
        var done = 0;
        workers.Run(100, _ => Interlocked.Increment(ref done));
        Assert.Equal(100, done);
    }

    [Fact]
    public void Changing_the_helper_count_between_rounds_runs_every_item_once_and_only_on_the_active_helpers()
    {
        var workers = StepWorkers.Shared;
        var before = workers.Active;
        try
        {
            // The order both shrinks and grows the count, includes the caller alone at 0, and ends
            // on 1, which the second half relies on.
            foreach (var helpers in new[] { workers.Capacity, 0, 1, workers.Capacity, 1 })
            {
                workers.Active = helpers;
                var hits = new int[2000];
                workers.Run(hits.Length, i => Interlocked.Increment(ref hits[i]));
                Assert.All(hits, h => Assert.Equal(1, h));
            }
            // Helpers beyond the count fall asleep and stay so: one helper and the caller take every item.
            workers.Rest();
            Thread.Sleep(20);
            var threads = new System.Collections.Concurrent.ConcurrentDictionary<int, bool>();
            for (var round = 0; round < 20; round++)
            {
                workers.Wake();
                workers.Run(500, _ =>
                {
                    threads.TryAdd(Environment.CurrentManagedThreadId, true);
                    Thread.SpinWait(200);
                });
                workers.Rest();
            }
            // One thread is allowed because the helper may come too late for an item; a third id
            // would mean a resting helper took work.
            Assert.InRange(threads.Count, 1, 2);
        }
        finally
        {
            workers.Active = before;
        }
    }

    /// <summary>
    /// For example, 15 cores with 6.2 busy leave 8.8, and half of that rounds down to 4. With 40
    /// busy nothing is left, yet one helper stays, while a single core gets none.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, 0)]
    [InlineData(4, false, 0, 2)]
    [InlineData(15, false, 0, 7)]
    [InlineData(64, false, 0, 7)]
    [InlineData(1, true, 0, 0)]
    [InlineData(4, true, 0, 0)]
    [InlineData(8, true, 0, 1)]
    [InlineData(15, true, 0, 4)]
    [InlineData(64, true, 0, 7)]
    // Other programs' load: half of what they leave free, one helper at least, never more than when quiet.
    [InlineData(15, false, 6.2, 4)]
    [InlineData(15, false, 15, 1)]
    [InlineData(15, false, 40, 1)]
    [InlineData(15, true, 2, 4)]
    [InlineData(15, true, 9, 3)]
    [InlineData(1, false, 3, 0)]
    public void Helpers_follow_the_cores_left_free(int cores, bool besideSoftwareRasteriser, double busyCores, int helpers) =>
        Assert.Equal(helpers, StepWorkers.HelpersFor(cores, besideSoftwareRasteriser, busyCores));

    /// <summary>
    /// Empty, unreadable, negative and NaN figures all give 0, the same as no load.
    /// </summary>
    [Theory]
    [InlineData("1.52 0.98 0.77 2/345 6789", 1.52)]
    [InlineData("  12.00 3 4 1/2 3\n", 12.0)]
    [InlineData("", 0)]
    [InlineData("nonsense", 0)]
    [InlineData("-3 1 1", 0)]
    [InlineData("NaN 1 1", 0)]
    public void A_load_average_line_gives_its_first_figure(string line, double busy) =>
        Assert.Equal(busy, MachineLoad.Parse(line));
}
