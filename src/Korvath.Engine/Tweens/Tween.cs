using Korvath.Engine.Core;

namespace Korvath.Engine.Tweens;

public enum TweenStyle { Once, Loop, PingPong }

public enum Ease { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut, BackOut, Curve }

/// <summary>
/// Base of the tweens: animates one property of its own object from a start to an end value over
/// <see cref="Duration"/> seconds, once, looping or ping-ponging. Advanced per frame in scaled
/// time (or unscaled with <see cref="IgnoreTimeScale"/>), or per physics step with
/// <see cref="UseFixedUpdate"/>. A disabled tween does not advance. Lifecycle: enabling resumes;
/// <see cref="ResetToBeginning"/> rewinds to the start of the current direction.
/// </summary>
public abstract class Tween : Component, IUpdate, IFixedUpdate
{
    public TweenStyle Style = TweenStyle.Once;
    public Ease Ease = Ease.Linear;
    public AnimationCurve? Curve;
    public float Duration = 1f;
    public float Delay;
    public bool IgnoreTimeScale;
    public bool UseFixedUpdate;

    /// <summary>Raised when a <see cref="TweenStyle.Once"/> tween reaches its end.</summary>
    public event Action<Tween>? Finished;
    protected void RaiseFinished() => Finished?.Invoke(this);

    /// <summary>Progress 0..1 before easing.</summary>
    public float Factor => throw new NotImplementedException();

    /// <summary>+1 playing forward, −1 playing in reverse.</summary>
    public int Direction => throw new NotImplementedException();

    public void ResetToBeginning() => throw new NotImplementedException();
    public void PlayForward() => throw new NotImplementedException();
    public void PlayReverse() => throw new NotImplementedException();
    public void Play(bool forward) => throw new NotImplementedException();

    /// <summary>Applies the value at <paramref name="factor"/> (0..1, before easing) without changing the play state.</summary>
    public void Sample(float factor) => throw new NotImplementedException();

    /// <summary>Applies the eased value (0 = start, 1 = end; may overshoot for some eases).</summary>
    protected abstract void OnApply(float eased);

    public void Update() => throw new NotImplementedException();
    public void FixedUpdate() => throw new NotImplementedException();
}

/// <summary>A piecewise cubic curve through key frames (time, value, in and out tangents).</summary>
public sealed class AnimationCurve
{
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => throw new NotImplementedException();
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => throw new NotImplementedException();
    public float Evaluate(float t) => throw new NotImplementedException();
}
