/*
 * Drives an Animator on a seeded GameHost and checks what it samples and when. States built by
 * State write their name and normalized time into samples, and the Finished event writes into
 * finished, so the tests read poses from those lists rather than from a model. A test calls Play,
 * runs the host for some seconds or frames, then compares the lists with CurrentState and
 * NormalizedTime. xUnit builds a new instance for each case, so the lists start empty.
 */
using Korvath.Engine.Animation;
using Korvath.Engine.Core;

namespace Korvath.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly GameHost host = new(seed: 13);
    private readonly Animator animator;
    private readonly List<(string state, float t)> samples = new();
    private readonly List<string> finished = new();

    public AnimatorTests()
    {
        animator = new GameObject("archer").AddComponent<Animator>();
        animator.AddState(State("ArcherIdle02Right", 1f, loop: true));
        animator.AddState(State("ArcherThrowSpear", 0.5f, loop: false));
        var draw = State("ArcherThrowRight", 1f, loop: false);
        // With zero speed the state stays at the time Play gives it, which lets later tests expect
        // exactly 0.7 and 0.4.
        draw.Speed = 0f;
        animator.AddState(draw);
        animator.AddState(State("ArcherLegAnim", 2f, loop: true), layer: 1);
        animator.Finished += (_, name) => finished.Add(name);
    }

    private AnimationState State(string name, float length, bool loop) => new(name, length, loop, t => samples.Add((name, t)));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// FindLast gives a default tuple when nothing matches, so a state that was never sampled reads
    /// as 0.
    /// </summary>
    private float Last(string state) => samples.FindLast(s => s.state == state).t;

    /// <summary>
    /// Expected time is seconds × speed / length, wrapped for a loop and held at 1 for a one-shot:
    /// 0.75 × 2 / 1 = 1.5 wraps to 0.5, and 2 / 0.5 = 4 stays at 1.
    /// </summary>
    [Theory]
    [InlineData("ArcherIdle02Right", 1f, 0.25f, 0.25f)]
    [InlineData("ArcherIdle02Right", 1f, 1.25f, 0.25f)]
    [InlineData("ArcherIdle02Right", 2f, 0.75f, 0.5f)]
    [InlineData("ArcherThrowSpear", 1f, 0.25f, 0.5f)]
    [InlineData("ArcherThrowSpear", 1f, 2f, 1f)]
    [InlineData("ArcherThrowRight", 1f, 1f, 0f)]
    public void States_are_sampled_by_normalized_time_at_the_animator_speed(string state, float speed, float seconds, float expected)
    {
        animator.Speed = speed;
        animator.Play(state);
        host.RunSeconds(seconds);
        Assert.Equal(expected, Last(state), 3);
        Assert.Equal(state, animator.CurrentState());
    }

    [Fact]
    public void A_one_shot_state_finishes_once_and_a_looping_state_keeps_counting()
    {
        animator.Play("ArcherThrowSpear");
        animator.Play("ArcherLegAnim");
        Assert.Equal("ArcherThrowSpear", animator.CurrentState(0));
        Assert.Equal("ArcherLegAnim", animator.CurrentState(1));
        // Three seconds is six lengths of the spear throw, yet it may finish only once. The 2 s
        // loop on layer 1 reaches 1.5 and is sampled at 0.5.
        host.RunSeconds(3f);
        Assert.Equal(new[] { "ArcherThrowSpear" }, finished);
        Assert.Equal(1f, animator.NormalizedTime());
        Assert.Equal(1.5f, animator.NormalizedTime(1), 2);
        Assert.Equal(0.5f, Last("ArcherLegAnim"), 2);
    }

    [Fact]
    public void Play_keeps_a_running_state_jumps_when_given_a_time_and_samples_at_once()
    {
        animator.Play("ArcherIdle02Right");
        host.RunSeconds(0.5f);
        animator.Play("ArcherIdle02Right");
        Assert.Equal(0.5f, animator.NormalizedTime(), 2);
        animator.Play("ArcherThrowRight", 0, 0.7f);
        // No frame has run since Play, so this sample came from the call itself.
        Assert.Equal(("ArcherThrowRight", 0.7f), samples[^1]);
        animator.Play("ArcherIdle02Right");
        Assert.Equal(0f, animator.NormalizedTime());
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_and_unknown_states_are_logged()
    {
        animator.Play("ArcherIdle02Right");
        host.RunSeconds(0.25f);
        animator.Enabled = false;
        int count = samples.Count;
        host.RunSeconds(1f);
        Assert.Equal(count, samples.Count);

        // A fighter's animators are switched off at death: a late Play must not pose the ragdoll.
        animator.Play("ArcherThrowRight", 0, 0.4f);
        Assert.Equal(count, samples.Count);
        // While disabled, Play still records the state and its time and only withholds the sample,
        // which the first frame after enabling delivers.
        Assert.Equal("ArcherThrowRight", animator.CurrentState());
        animator.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(("ArcherThrowRight", 0.4f), samples[^1]);

        animator.Play("ArcherIdle02Right");
        using var log = Log.Capture();
        animator.Play("NoSuchState");
        Assert.True(log.Contains("NoSuchState"));
        Assert.Equal("ArcherIdle02Right", animator.CurrentState());
    }
}
