/*
 * Checks the game clock, the fixed physics steps and the routines by driving a GameHost by hand.
 * Tick runs one frame of the given real length, while RunSeconds and RunFrames run many, so no
 * test waits for real time. The clock scales each frame and spends it in whole fixed steps, and
 * routines wait on scaled time, real time or those steps. Most routine tests start one on an Owner
 * component, advance the host and compare a list of what ran. The objects are not handed the host,
 * so it has to exist before they are made.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Timing;

namespace Korvath.Engine.Tests.Timing;

public sealed class ClockAndRoutineTests : IDisposable
{
    private readonly GameHost host = new(seed: 19);

    public void Dispose() => host.Dispose();

    private sealed class StepCounter : Component, IFixedUpdate
    {
        public int Steps;
        public void FixedUpdate() => Steps++;
    }

    private sealed class Owner : Component;

    private sealed class Single : Component
    {
        public static Single? instance;
        /// <summary>
        /// Awake claims the static field for this object or, if a live one holds it, destroys this
        /// one. The field outlives the host, so the test using it clears it before and after.
        /// </summary>
        protected internal override void Awake() => ClaimInstance(ref instance, this, surviveSceneLoads: true);
    }

    /// <summary>
    /// At half speed the host runs 2 real seconds, which is one scaled second: 120 steps of 1/120
    /// or 60 steps of 1/60.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 1f / 120f, 120)]
    [InlineData(0.5f, 1f / 60f, 60)]
    public void Physics_steps_per_scaled_second_follow_the_fixed_step(float timeScale, float step, int expected)
    {
        host.Time.TimeScale = timeScale;
        host.Time.FixedDeltaTime = step;
        var counter = new GameObject("fighter").AddComponent<StepCounter>();
        // One scaled second, whatever the time scale.
        host.RunSeconds(1f / timeScale);
        // One step fewer is allowed, since rounding in the summed frame times can leave the last
        // step just short.
        Assert.InRange(counter.Steps, expected - 1, expected);
    }

    [Fact]
    public void A_long_frame_catches_up_at_most_the_step_cap()
    {
        var counter = new GameObject("fighter").AddComponent<StepCounter>();
        host.Tick(0.1f);
        Assert.Equal(6, counter.Steps);
        // The clock cuts this frame to a third of a second, or 20 steps, and the cap lets only
        // part of those run.
        host.Tick(1f);
        Assert.Equal(6 + host.Time.MaxStepsPerFrame, counter.Steps);
        host.Tick(1f / 60f);
        // One step is due for the new frame. A second is possible when rounding left the carried
        // part just under a whole step.
        Assert.InRange(counter.Steps, 6 + host.Time.MaxStepsPerFrame + 1, 6 + host.Time.MaxStepsPerFrame + 2);
    }

    [Fact]
    public void The_clock_counts_frames_steps_and_fixed_time_and_keeps_a_partial_step_waiting()
    {
        var clock = host.Time;
        // 0.05 s is three steps of 1/60 with nearly nothing left. The next 0.01 s is too short for
        // a step and waits; with another 0.01 s there is 0.02, enough for one step, and 0.0033
        // stays.
        host.Tick(0.05f);
        Assert.Equal((1L, 3L), (clock.FrameCount, clock.FixedStepCount));
        Assert.Equal(3.0 / 60.0, clock.FixedTime, 5);
        host.Tick(0.01f);
        Assert.Equal(3L, clock.FixedStepCount);
        Assert.Equal(0.01, clock.Accumulator, 4);
        host.Tick(0.01f);
        Assert.Equal(4L, clock.FixedStepCount);
        Assert.Equal(0.02 - 1.0 / 60.0, clock.Accumulator, 4);

        // Half speed: scaled time, steps and fixed time advance by half of the real frame.
        clock.TimeScale = 0.5f;
        host.Tick(0.1f);
        Assert.Equal((0.1f, 0.05f), (clock.UnscaledDeltaTime, clock.FrameDeltaTime));
        Assert.Equal(0.12f, clock.Time, 4);
        Assert.Equal(0.17f, clock.UnscaledTime, 4);
        // The scaled 0.05 s and the 0.0033 waiting make 3.2 steps, so three more run and the total
        // goes from 4 to 7.
        Assert.Equal(7L, clock.FixedStepCount);
        Assert.Equal(7.0 / 60.0, clock.FixedTime, 5);
        Assert.Equal(4L, clock.FrameCount);
    }

    [Fact]
    public void A_long_frame_drops_the_steps_beyond_the_cap_but_keeps_the_part_of_a_step_it_carried()
    {
        var counter = new GameObject("fighter").AddComponent<StepCounter>();
        // 0.31 s is 18.6 steps: 8 run, 10 are dropped, 0.6 of a step waits.
        host.Tick(0.31f);
        Assert.Equal(host.Time.MaxStepsPerFrame, counter.Steps);
        Assert.Equal(0.6 / 60.0, host.Time.Accumulator, 4);
        // The waiting 0.6 and this 0.5 make 1.1 steps, so one runs. Had the remainder been dropped
        // with the surplus steps, none would.
        host.Tick(0.5f / 60f);
        Assert.Equal(host.Time.MaxStepsPerFrame + 1, counter.Steps);
    }

    [Theory]
    [InlineData(-1f, 1f / 60f, 0f)]
    [InlineData(1f, -0.5f, 0f)]
    [InlineData(1f, 5f, 1f / 3f)]
    public void Negative_time_scales_and_frames_count_as_nothing_and_a_frame_is_at_most_a_third_of_a_second(float scale, float frame, float scaled)
    {
        host.Time.TimeScale = scale;
        Assert.True(host.Time.TimeScale >= 0);
        host.Tick(frame);
        Assert.Equal(scaled, host.Time.FrameDeltaTime, 5);
        Assert.Equal(scaled, host.Time.Time, 5);
        // A negative time scale is quietly raised to 0, but a step of zero length is refused: no
        // number of such steps would use up a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.FixedDeltaTime = 0f);
    }

    [Theory]
    // time scale, a real-time wait, its seconds; when (in real seconds) it has not fired yet and when it has
    [InlineData(1f, true, 0.5f, 0.45f, 0.55f)]
    [InlineData(0f, true, 0.5f, 0.45f, 0.55f)]
    [InlineData(2f, true, 0.5f, 0.45f, 0.55f)]
    [InlineData(2f, false, 0.5f, 0.2f, 0.3f)]
    [InlineData(0.5f, false, 0.5f, 0.95f, 1.05f)]
    public void A_delayed_call_waits_its_own_kind_of_seconds_after_the_clocks_have_drifted_apart(float scale, bool real, float seconds, float notYet, float done)
    {
        var owner = new GameObject("countdown").AddComponent<Owner>();
        // A paused second first, so the game clock is behind the real one.
        host.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        host.Time.TimeScale = scale;
        bool fired = false;
        // DelayedReal counts real seconds and Invoke counts scaled ones. At double speed 0.5
        // scaled seconds pass in 0.25 real ones, between the 0.2 and 0.3 of that row.
        if (real) owner.StartRoutine(Routines.DelayedReal(() => fired = true, seconds));
        else owner.Invoke(() => fired = true, seconds);
        host.RunSeconds(notYet);
        Assert.False(fired);
        // Only the difference, because the host has already run the first part.
        host.RunSeconds(done - notYet);
        Assert.True(fired);
    }

    [Fact]
    public void A_routine_owned_by_a_removed_object_stops()
    {
        var owner = new GameObject("dialog").AddComponent<Owner>();
        int ticks = 0;
        owner.StartRoutine(Forever(() => ticks++));
        host.RunFrames(3);
        GameObject.Destroy(owner.GameObject);
        host.RunFrames(1);
        int after = ticks;
        host.RunFrames(5);
        Assert.Equal(after, ticks);
        // Three frames give at least three ticks. The start itself and the frame in which the
        // object is removed can each add one.
        Assert.InRange(after, 3, 5);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_routines_but_not_unscaled_ones()
    {
        var owner = new GameObject("pause").AddComponent<Owner>();
        bool scaled = false, real = false;
        owner.Invoke(() => scaled = true, 0.5f);
        owner.StartRoutine(Routines.DelayedReal(() => real = true, 0.5f));
        host.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.False(scaled);
        Assert.True(real);
        host.Time.TimeScale = 1f;
        // None of the wait was used up during the pause, so it still needs its 0.5 s; the extra
        // 0.05 covers frame rounding.
        host.RunSeconds(0.55f);
        Assert.True(scaled);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_start_another_from_inside_its_step()
    {
        var owner = new GameObject("spawner").AddComponent<Owner>();
        var log = new List<string>();
        Routine? self = null;
        IEnumerator<object?> First()
        {
            log.Add("first");
            // The first step runs inside StartRoutine, before self is assigned. Stopping has to
            // wait for a later step, when the handle is there.
            yield return null;
            owner.StartRoutine(Second());
            // Stopping does not cut the current step short: the line after it still runs, and the
            // routine is simply not resumed from its next yield.
            owner.StopRoutine(self);
            log.Add("after stop");
            yield return null;
            log.Add("never");
        }
        IEnumerator<object?> Second()
        {
            log.Add("second");
            yield return null;
            log.Add("second again");
        }
        self = owner.StartRoutine(First());
        host.RunFrames(4);
        // "second" comes before "after stop" because StartRoutine runs a new routine up to its
        // first yield before it returns.
        Assert.Equal(new[] { "first", "second", "after stop", "second again" }, log);
        Assert.False(self!.Value.IsRunning);
    }

    public enum StopWay { StopRoutine, StopAllOfOwner, OwnerRemoved, OwnerDisabled, HostDisposed, InnerRoutineThrows }

    [Theory]
    [InlineData(StopWay.StopRoutine)]
    [InlineData(StopWay.StopAllOfOwner)]
    [InlineData(StopWay.OwnerRemoved)]
    [InlineData(StopWay.OwnerDisabled)]
    [InlineData(StopWay.HostDisposed)]
    [InlineData(StopWay.InnerRoutineThrows)]
    public void A_stopped_routine_runs_its_finally_blocks_innermost_first(StopWay way)
    {
        var owner = new GameObject("slow-motion").AddComponent<Owner>();
        var log = new List<string>();
        bool fail = false;
        IEnumerator<object?> Inner()
        {
            try
            {
                while (!fail) yield return Wait.Seconds(0.1f);
                throw new InvalidOperationException("inner broke");
            }
            finally { log.Add("inner"); }
        }
        IEnumerator<object?> Outer()
        {
            // Yielding another routine makes Outer wait for it. Inner is stopped or throws in
            // every case here, so the line after the yield is not reached.
            try { yield return Inner(); log.Add("never"); }
            finally { log.Add("outer"); }
        }
        var r = owner.StartRoutine(Outer());
        host.RunFrames(3);
        // Both routines are now inside their try blocks and neither finally has run, so the
        // entries checked later come from the stop.
        Assert.Empty(log);

        using var capture = Log.Capture();
        switch (way)
        {
            case StopWay.StopRoutine: owner.StopRoutine(r); break;
            case StopWay.StopAllOfOwner: host.Routines.StopAll(owner); break;
            case StopWay.OwnerRemoved: GameObject.Destroy(owner.GameObject); break;
            case StopWay.OwnerDisabled: owner.Enabled = false; break;
            case StopWay.HostDisposed: host.Dispose(); break;
            case StopWay.InnerRoutineThrows: fail = true; break;
        }
        // A disposed host is not advanced, so its Dispose has to run the finally blocks itself. In
        // the other cases half a second covers the removal of the object and the 0.1 s wait after
        // which Inner throws.
        if (way != StopWay.HostDisposed) host.RunSeconds(0.5f);

        Assert.Equal(new[] { "inner", "outer" }, log);
        Assert.False(r.IsRunning);
        // The exception is logged and does not come out of RunSeconds; an ordinary stop does not
        // log it.
        Assert.Equal(way == StopWay.InnerRoutineThrows, capture.Contains("inner broke"));
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_its_finally_after_its_step_returns()
    {
        var owner = new GameObject("busy").AddComponent<Owner>();
        var log = new List<string>();
        Routine? self = null;
        IEnumerator<object?> Busy()
        {
            try
            {
                yield return null;
                // C# leaves disposing an iterator while it is running undefined, so the finally
                // block can run only after this step has reached its next yield.
                owner.StopRoutine(self);
                log.Add("rest of the step");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        self = owner.StartRoutine(Busy());
        host.RunFrames(3);
        Assert.Equal(new[] { "rest of the step", "finally" }, log);
    }

    [Fact]
    public void A_finally_that_fails_is_logged_and_the_outer_one_still_runs()
    {
        var owner = new GameObject("reserve").AddComponent<Owner>();
        bool outerRan = false;
        IEnumerator<object?> Inner()
        {
            // The wait is far longer than the test, so the stop finds the routine inside the try
            // block.
            try { yield return Wait.Seconds(5f); }
            finally { throw new InvalidOperationException("release broke"); }
        }
        IEnumerator<object?> Outer()
        {
            try { yield return Inner(); }
            finally { outerRan = true; }
        }
        var r = owner.StartRoutine(Outer());
        host.RunFrames(2);
        using var capture = Log.Capture();
        // The failure in Inner's finally must not reach this caller, nor keep Outer's finally from
        // running.
        owner.StopRoutine(r);
        host.RunFrames(2);
        Assert.True(outerRan);
        Assert.True(capture.Contains("release broke"));
    }

    [Fact]
    public void A_routine_waiting_for_physics_steps_resumes_once_per_step()
    {
        var owner = new GameObject("anim").AddComponent<Owner>();
        var counter = owner.GameObject.AddComponent<StepCounter>();
        var seen = new List<int>();
        IEnumerator<object?> Bend()
        {
            for (int i = 0; i < 4; i++)
            {
                yield return Wait.FixedStep;
                seen.Add(counter.Steps);
            }
        }
        owner.StartRoutine(Bend());
        host.Tick(2f / 60f);
        host.Tick(2f / 60f);
        // Each tick holds two steps. A routine resumed once per frame would see only 2 and 4; one
        // value per step means it runs between them.
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
    }

    [Fact]
    public void The_second_copy_of_a_single_instance_object_destroys_itself()
    {
        Single.instance = null;
        var first = new GameObject("GameData").AddComponent<Single>();
        var second = new GameObject("GameData").AddComponent<Single>();
        // Destroy takes effect during a frame, so IsDestroyed is checked after one has run.
        host.RunFrames(1);
        Assert.Same(first, Single.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(host.Scenes.Persistent, first.GameObject.Scene);

        // A registration left by a removed object does not block the next copy.
        GameObject.Destroy(first.GameObject);
        host.RunFrames(1);
        var third = new GameObject("GameData").AddComponent<Single>();
        // The field still pointed at the removed object until now. Awake runs inside AddComponent,
        // so the claim is settled without another frame.
        Assert.Same(third, Single.instance);
        Single.instance = null;
    }

    private static IEnumerator<object?> Forever(Action tick)
    {
        while (true)
        {
            // Called before the first yield, so the first tick comes as soon as the routine is
            // started.
            tick();
            yield return null;
        }
    }
}
