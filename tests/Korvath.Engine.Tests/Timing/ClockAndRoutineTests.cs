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
        protected internal override void Awake() => ClaimInstance(ref instance, this, surviveSceneLoads: true);
    }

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
        Assert.InRange(counter.Steps, expected - 1, expected);
    }

    [Fact]
    public void A_long_frame_catches_up_at_most_the_step_cap()
    {
        var counter = new GameObject("fighter").AddComponent<StepCounter>();
        host.Tick(0.1f);
        Assert.Equal(6, counter.Steps);
        host.Tick(1f);
        Assert.Equal(6 + host.Time.MaxStepsPerFrame, counter.Steps);
        host.Tick(1f / 60f);
        Assert.InRange(counter.Steps, 6 + host.Time.MaxStepsPerFrame + 1, 6 + host.Time.MaxStepsPerFrame + 2);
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
            yield return null;
            owner.StartRoutine(Second());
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
        Assert.Equal(new[] { "first", "second", "after stop", "second again" }, log);
        Assert.False(self.IsRunning);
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
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
    }

    [Fact]
    public void The_second_copy_of_a_single_instance_object_destroys_itself()
    {
        Single.instance = null;
        var first = new GameObject("GameData").AddComponent<Single>();
        var second = new GameObject("GameData").AddComponent<Single>();
        host.RunFrames(1);
        Assert.Same(first, Single.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(host.Scenes.Persistent, first.GameObject.Scene);

        // A registration left by a removed object does not block the next copy.
        GameObject.Destroy(first.GameObject);
        host.RunFrames(1);
        var third = new GameObject("GameData").AddComponent<Single>();
        Assert.Same(third, Single.instance);
        Single.instance = null;
    }

    private static IEnumerator<object?> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
