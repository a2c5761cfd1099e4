/*
 * Runs routines through a live host and checks that ended ones are recycled without side effects.
 * Two kinds are used: plain iterators from Frames, whose records the runner may reuse, and
 * Countdown objects, which return to their own pool. The owner component starts and stops them,
 * and the host's frames move them on. What happened is read from logs, a completion counter and
 * the static Cleared count.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Timing;

namespace Korvath.Engine.Tests.Timing;

/// <summary>The runner reuses the records of ended routines, and pooled routines reuse themselves: neither may leak into another routine.</summary>
public sealed class RoutinePoolTests : IDisposable
{
    private readonly GameHost host = new(seed: 5);
    private readonly Owner owner;

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the owner object is
    /// created.
    /// </summary>
    public RoutinePoolTests() => owner = new GameObject("owner").AddComponent<Owner>();

    public void Dispose() => host.Dispose();

    private sealed class Owner : Component;

    private static IEnumerator<object?> Frames(int n, List<string>? log = null, string name = "")
    {
        for (int i = 0; i < n; i++)
        {
            log?.Add(name + i);
            yield return null;
        }
    }

    /// <summary>Counts down a few frames, then raises <see cref="Done"/>; counts its own uses.</summary>
    private sealed class Countdown : PooledRoutine<Countdown>
    {
        /// <summary>
        /// The count is static and so outlives a test; a test that reads it sets it to zero first.
        /// </summary>
        public static int Cleared;
        private int left;
        private Action? done;

        public static Countdown For(int frames, Action done)
        {
            var r = Rent();
            r.left = frames;
            r.done = done;
            return r;
        }

        public override bool MoveNext()
        {
            Next++;
            // The test comes before the decrement, so a countdown of 2 yields on two calls and
            // calls its callback on the third.
            if (left-- > 0)
            {
                Current = null;
                return true;
            }
            done!();
            return false;
        }

        /// <summary>
        /// Runs when the routine goes back to its pool, whether it ended, was stopped or could not
        /// start. Dropping the callback keeps a pooled object from holding on to its last user's
        /// closure.
        /// </summary>
        protected override void Clear()
        {
            Cleared++;
            done = null;
        }
    }

    [Fact]
    public void A_handle_of_an_ended_routine_never_speaks_for_the_routine_that_reuses_its_record()
    {
        var old = owner.StartRoutine(Frames(1));
        host.RunFrames(3);
        Assert.False(old.IsRunning);
        var log = new List<string>();
        var next = owner.StartRoutine(Frames(5, log, "n"));
        host.RunFrames(1);
        // Whether or not the record was reused, the old handle is of the ended routine only.
        Assert.False(old.IsRunning);
        // Stopping through the old handle must leave the new routine alone. The log below shows
        // it: n0 comes from the start itself and n1 to n3 from the three frames run since.
        owner.StopRoutine(old);
        host.RunFrames(2);
        Assert.True(next.IsRunning);
        Assert.Equal(new[] { "n0", "n1", "n2", "n3" }, log);
        Assert.NotEqual(old, next);
    }

    [Fact]
    public void A_routine_waiting_for_an_ended_one_goes_on_although_that_record_now_runs_another()
    {
        var log = new List<string>();
        var first = owner.StartRoutine(Frames(2));
        IEnumerator<object?> Waiter()
        {
            yield return first;
            log.Add("went on");
        }
        owner.StartRoutine(Waiter());
        host.RunFrames(3);
        // Started once the first routine has ended, so it may take over that record. It outlasts
        // the test, so a waiter tied to the record would still be waiting at the check.
        owner.StartRoutine(Frames(50));
        host.RunFrames(2);
        Assert.Equal(new[] { "went on" }, log);
    }

    [Fact]
    public void A_pooled_routine_goes_back_at_its_end_or_when_stopped_and_is_then_a_new_routine()
    {
        int done = 0;
        Countdown.Cleared = 0;
        var a = Countdown.For(2, () => done++);
        owner.StartRoutine(a);
        host.RunFrames(4);
        Assert.Equal(1, done);
        Assert.Equal(1, Countdown.Cleared);

        var b = Countdown.For(10, () => done += 100);
        // The pool hands back the very same object, so a reference kept after the end now points
        // at someone else's routine.
        Assert.Same(a, b);
        var running = owner.StartRoutine(b);
        host.RunFrames(2);
        // A stop returns the object without calling its callback, so the 100 is not added even 20
        // frames later.
        owner.StopRoutine(running);
        Assert.Equal(2, Countdown.Cleared);
        host.RunFrames(20);
        Assert.Equal(1, done);

        // Started on an owner that cannot run routines, it goes straight back.
        owner.Enabled = false;
        owner.StartRoutine(Countdown.For(1, () => done += 1000));
        Assert.Equal(3, Countdown.Cleared);
    }

    [Fact]
    public void Starting_warm_pooled_routines_again_and_again_allocates_nothing()
    {
        int done = 0;
        // One delegate is made up front, because a capturing lambda written inside the loop would
        // allocate on each pass and spoil the count.
        Action count = () => done++;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                owner.StartRoutine(Countdown.For(3, count));
                var r = owner.StartRoutine(Countdown.For(5, count));
                host.Tick(1f / 60f);
                if (i % 3 == 0) owner.StopRoutine(r);
            }
            host.RunFrames(10);
        }
        // The warm-up fills the pools and lets first-use allocations happen before measuring
        // starts.
        Frames(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against measuring nothing. The 220 short countdowns all finish, and so do the 146
        // long ones that are not stopped, 366 in all.
        Assert.True(done > 300);
    }
}
