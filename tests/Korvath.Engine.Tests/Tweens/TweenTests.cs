/*
 * Plays tweens on a real host and compares the animated value with one worked out by hand. Most
 * tests build a rotation from 0 to 10 with Spin, let the host run frames or seconds, then read the
 * transform, the direction and whether the component is still enabled. A component switched off is
 * how a tween shows that it has ended. Easing and curves are also checked directly, with no host
 * time passing.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameHost host = new(seed: 11);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds a tween that plays by itself from the next frame. As it turns from 0 to 10, the angle
    /// is ten times the progress: 2.5 means a quarter done.
    /// </summary>
    private static TweenRotation Spin(GameObject go, float duration, TweenStyle style = TweenStyle.Once)
    {
        var t = go.AddComponent<TweenRotation>();
        t.From = 0;
        t.To = 10;
        t.Duration = duration;
        t.Style = style;
        return t;
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var scaled = Spin(new GameObject("scaled"), 1f);
        var unscaled = Spin(new GameObject("unscaled"), 1f);
        unscaled.IgnoreTimeScale = true;
        var stepped = Spin(new GameObject("stepped"), 1f);
        stepped.UseFixedUpdate = true;
        // Fifteen frames of a sixtieth are 0.25 s, so all three tweens stand at 2.5 before the
        // pause. The next fifteen move just the unscaled one, to 5.
        host.RunFrames(15);
        host.Time.TimeScale = 0f;
        host.RunFrames(15);
        Assert.Equal(2.5f, scaled.Transform.LocalRotation, 2);
        Assert.Equal(2.5f, stepped.Transform.LocalRotation, 2);
        Assert.Equal(5f, unscaled.Transform.LocalRotation, 2);
        // A tween started while paused waits instead of jumping to its end.
        var late = Spin(new GameObject("late"), 0.5f);
        host.RunFrames(15);
        Assert.True(late.Enabled);
        Assert.Equal(0f, late.Transform.LocalRotation);
        host.Time.TimeScale = 1f;
        // The scaled tween goes on from 2.5 as if the paused frames had not happened, and reaches
        // 5 after 30 counted frames.
        host.RunFrames(15);
        Assert.Equal(5f, scaled.Transform.LocalRotation, 2);
    }

    /// <summary>
    /// A full sway takes two seconds, one each way. At 1.25 s the tween is 0.25 s into the way
    /// back, so 10 - 2.5 = 7.5 with direction -1; at 2.5 s it is halfway through its second way
    /// out.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.5f, 1)]
    [InlineData(0.75f, 7.5f, 1)]
    [InlineData(1.25f, 7.5f, -1)]
    [InlineData(1.75f, 2.5f, -1)]
    [InlineData(2.5f, 5f, 1)]
    [InlineData(3.5f, 5f, -1)]
    public void Ping_pong_sampled_at_chosen_times(float seconds, float expected, int direction)
    {
        var t = Spin(new GameObject("sway"), 1f, TweenStyle.PingPong);
        host.RunSeconds(seconds);
        Assert.Equal(expected, t.Transform.LocalRotation, 2);
        Assert.Equal(direction, t.Direction);
        Assert.True(t.Enabled);
    }

    [Fact]
    public void Loop_wraps_back_to_the_start()
    {
        var t = Spin(new GameObject("wheel"), 1f, TweenStyle.Loop);
        host.RunSeconds(1.5f);
        Assert.Equal(5f, t.Transform.LocalRotation, 2);
        Assert.Equal(1, t.Direction);
    }

    /// <summary>
    /// The expected values come from keeping the fraction past the end. One frame of 0.25 s over a
    /// 0.1 s loop is 2.5 rounds, which leaves 0.5 and shows 5; three of 0.07 s are 2.1 rounds and
    /// show 1. In reverse, 0.25 s of a 1 s loop counts down from the top to 7.5.
    /// </summary>
    [Theory]
    // loop length, played in reverse, frame length and count: the value shown
    [InlineData(0.1f, false, 0.25f, 1, 5f)]
    [InlineData(0.1f, false, 0.07f, 3, 1f)]
    [InlineData(1f, true, 1f / 60f, 15, 7.5f)]
    [InlineData(0.1f, true, 0.25f, 1, 5f)]
    public void A_loop_keeps_what_a_frame_carried_past_its_end_in_either_direction(float duration, bool reverse, float frame, int frames, float expected)
    {
        var t = Spin(new GameObject("wheel"), duration, TweenStyle.Loop);
        // Reversed before its first frame, the tween stands at 0 and must wrap to the upper end
        // instead of finishing there.
        if (reverse) t.PlayReverse();
        host.RunFrames(frames, frame);
        Assert.Equal(expected, t.Transform.LocalRotation, 2);
        Assert.True(t.Enabled);
        Assert.Equal(reverse ? -1 : 1, t.Direction);
    }

    [Fact]
    public void A_finished_tween_rewinds_and_replays_with_its_delay()
    {
        var t = Spin(new GameObject("button"), 0.5f);
        t.Delay = 0.25f;
        int finished = 0;
        t.Finished += _ => finished++;
        // The first 0.25 s go to the delay, so 0.25 s of the 0.5 s duration have played and the
        // angle is half of 10.
        host.RunSeconds(0.5f);
        Assert.Equal(5f, t.Transform.LocalRotation, 2);
        host.RunSeconds(0.5f);
        Assert.Equal(10f, t.Transform.LocalRotation, 2);
        Assert.False(t.Enabled);
        Assert.Equal(1, finished);

        // The reset shows the start value at once, without a frame, and arms the delay again: the
        // next 0.25 s leave the angle at 0.
        t.ResetToBeginning();
        Assert.Equal(0f, t.Transform.LocalRotation);
        t.PlayForward();
        host.RunSeconds(0.25f);
        Assert.Equal(0f, t.Transform.LocalRotation, 2);
        host.RunSeconds(0.25f);
        Assert.Equal(5f, t.Transform.LocalRotation, 2);

        // Pausing does not re-arm the delay.
        t.Enabled = false;
        host.RunSeconds(1f);
        t.Enabled = true;
        // Six frames are 0.1 s, a fifth of the duration, which adds 2 to the 5 reached before the
        // pause. A delay armed again would leave it at 5.
        host.RunFrames(6);
        Assert.Equal(7f, t.Transform.LocalRotation, 2);
    }

    [Fact]
    public void Play_reverse_runs_back_to_the_start_and_a_reset_in_reverse_rewinds_to_the_end()
    {
        var t = Spin(new GameObject("panel"), 1f);
        host.RunSeconds(1f);
        // Playing in reverse also wakes the tween, which had switched itself off at its end.
        t.PlayReverse();
        host.RunSeconds(0.25f);
        Assert.Equal(7.5f, t.Transform.LocalRotation, 2);
        host.RunSeconds(1f);
        Assert.Equal(0f, t.Transform.LocalRotation, 2);
        Assert.False(t.Enabled);
        // The last direction was reverse, so the beginning is now the far end: angle 10 and factor
        // 1.
        t.ResetToBeginning();
        Assert.Equal(10f, t.Transform.LocalRotation);
        Assert.Equal(1f, t.Factor);
    }

    [Fact]
    public void Tweens_started_and_stopped_from_a_finished_handler_take_effect_cleanly()
    {
        var a = Spin(new GameObject("a"), 0.25f);
        var b = Spin(new GameObject("b"), 1f);
        var c = Spin(new GameObject("c"), 0.5f);
        c.Enabled = false;
        int aFinished = 0;
        // Runs from inside the tween update: it stops one tween, starts another and turns its own
        // sender around. Reaching 0 again raises the event a second time, and the count check
        // keeps that call from sending it off once more.
        a.Finished += t =>
        {
            aFinished++;
            b.Enabled = false;
            c.PlayForward();
            if (aFinished == 1) t.PlayReverse();
        };
        host.RunSeconds(0.25f);
        // Read after the handler has stopped b, so any later movement would show as a difference.
        float bAt = b.Transform.LocalRotation;
        Assert.Equal(1, aFinished);
        Assert.True(a.Enabled);
        host.RunSeconds(0.25f);
        Assert.Equal(2, aFinished);
        Assert.Equal(0f, a.Transform.LocalRotation, 2);
        Assert.Equal(bAt, b.Transform.LocalRotation);
        // The tween has had 0.25 of its 0.5 s. The band leaves room for one frame more or less,
        // about 0.33, since it was started in the middle of an update.
        Assert.InRange(c.Transform.LocalRotation, 4.5f, 5.5f);
    }

    [Fact]
    public void Fixed_step_tweens_advance_per_physics_step_in_slow_motion()
    {
        host.Time.TimeScale = 0.5f;
        host.Time.FixedDeltaTime = 1f / 120f;
        var hip = new GameObject("hip").AddComponent<TweenPosition>();
        hip.From = Vector3.Zero;
        hip.To = new Vector3(0, -1, 0);
        hip.Duration = 0.05f;
        hip.UseFixedUpdate = true;
        // At half speed 0.05 s of real time are 0.025 s of game time, which is three steps of
        // 1/120 s and half the duration.
        host.RunSeconds(0.05f);
        Assert.Equal(-0.5f, hip.Transform.LocalPosition.Y, 2);
        host.RunSeconds(0.05f);
        Assert.Equal(-1f, hip.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The sine eases can be worked out by hand: EaseIn at 0.5 is 1 - cos(45°) = 0.29289 and
    /// EaseOut is sin(45°) = 0.70711. BackOut goes past 1 on its way, so results must not be
    /// clamped. The curve row is 3t² - 2t³ at 0.25, or 0.1875 - 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.29289f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.70711f)]
    [InlineData(Ease.EaseInOut, 0.25f, 0.09085f)]
    [InlineData(Ease.BounceOut, 1f, 1f)]
    [InlineData(Ease.BounceIn, 0f, 0f)]
    [InlineData(Ease.BackOut, 0.5f, 1.0877f)]
    [InlineData(Ease.Curve, 0.25f, 0.15625f)]
    public void Easing_maps_progress_to_the_expected_value(Ease ease, float t, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(expected, Easing.Apply(ease, t, curve), 3);
        // Whatever its shape, an ease has to start at 0 and end at 1, or a tween would miss its
        // From or To value.
        Assert.Equal(0f, Easing.Apply(ease, 0f, curve), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f, curve), 4);
    }

    [Fact]
    public void Curves_hold_their_end_values_and_pass_through_their_keys()
    {
        // The keys are given out of time order, so the curve has to sort them. Between the two
        // keys at 5 it must stay flat, and outside the first and last key it holds their values.
        var c = new AnimationCurve(new Keyframe(1, 5), new Keyframe(0, 0, 1, 1), new Keyframe(2, 5));
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(5f, c.Evaluate(1f), 4);
        Assert.Equal(5f, c.Evaluate(1.5f), 4);
        Assert.Equal(5f, c.Evaluate(9f));
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1f), 4);
    }

    [Fact]
    public void Alpha_and_colour_tweens_drive_every_colour_target_on_the_object()
    {
        var go = new GameObject("text");
        var a = go.AddComponent<SpriteRenderer>();
        var b = go.AddComponent<LineRenderer>();
        a.Color = new Color(1, 0, 0, 1);
        var fade = TweenAlpha.Begin(go, 0.5f, 0f);
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, a.Color.A, 2);
        Assert.Equal(0.5f, b.Color.A, 2);
        // The fade may change alpha alone; the red set above has to survive it.
        Assert.Equal(1f, a.Color.R);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, a.Color.A, 3);
        Assert.False(fade.Enabled);

        // With a duration of zero the target is applied inside Begin and the tween is left
        // switched off, so no frame is run before the checks.
        var tint = TweenColor.Begin(go, 0f, Color.Blue);
        Assert.Equal(Color.Blue, a.Color);
        Assert.Equal(Color.Blue, b.Color);
        Assert.False(tint.Enabled);
    }

    [Fact]
    public void A_rotation_begun_from_a_turned_object_turns_from_there_to_its_target()
    {
        var go = new GameObject("needle");
        go.Transform.LocalRotation = 30f;
        // Begin takes the present angle as its start, so nothing jumps. Half the time covers half
        // of the 60 degrees between 30 and 90.
        var t = TweenRotation.Begin(go, 0.5f, 90f);
        Assert.Equal(30f, go.Transform.LocalRotation, 2);
        host.RunSeconds(0.25f);
        Assert.Equal(60f, go.Transform.LocalRotation, 2);
        host.RunSeconds(0.5f);
        Assert.Equal(90f, go.Transform.LocalRotation, 2);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void Begin_reuses_the_tween_and_starts_from_the_current_value()
    {
        var go = new GameObject("card");
        var first = TweenPosition.Begin(go, 0.5f, new Vector3(10, 0, 0));
        host.RunSeconds(0.25f);
        // The second call comes halfway, at 5, and takes over the same component, so two tweens do
        // not write one position. From there to 0, half the time gives 2.5.
        var second = TweenPosition.Begin(go, 0.5f, new Vector3(0, 0, 0));
        Assert.Same(first, second);
        Assert.Equal(5f, second.From.X, 2);
        host.RunSeconds(0.25f);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 2);
    }
}
