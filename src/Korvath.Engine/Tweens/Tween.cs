using Korvath.Engine.Core;

namespace Korvath.Engine.Tweens;

public enum TweenStyle { Once, Loop, PingPong }

public enum Ease { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut, BackOut, Curve }

/// <summary>
/// Base of the tweens: animates one property of its own object from a start to an end value over
/// <see cref="Duration"/> seconds, once, looping or ping-ponging. An enabled tween plays: advanced
/// per frame in scaled time (or unscaled with <see cref="IgnoreTimeScale"/>), or per physics step
/// with <see cref="UseFixedUpdate"/>; a disabled tween does not advance, so disabling pauses and
/// enabling resumes where it stopped. <see cref="Delay"/> seconds pass before each play from the
/// beginning (after <see cref="ResetToBeginning"/> or on the first play), not after a pause.
/// A <see cref="TweenStyle.Once"/> tween that reaches its end applies the end value, disables
/// itself and raises <see cref="Finished"/>; a handler may restart it or start others (tweens
/// playStarted during a frame take their first step on the next one). A ping-pong tween reverses
/// <see cref="Direction"/> at each end. <see cref="Ease.Curve"/> uses <see cref="Curve"/>
/// (linear without one). Lifecycle: Awake, OnEnable (plays), Update or FixedUpdate, OnDisable (pauses).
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

    private const float EndSlack = 1e-5f;
    private float factor;
    private int direction = 1;
    private bool playStarted;
    private float delayLeft;

    /// <summary>Raised when a <see cref="TweenStyle.Once"/> tween reaches its end (in either direction).</summary>
    public event Action<Tween>? Finished;
    protected void RaiseFinished() => Finished?.Invoke(this);

    /// <summary>Progress 0..1 before easing.</summary>
    public float Factor => factor;

    /// <summary>+1 playing forward, −1 playing in reverse.</summary>
    public int Direction => direction;

    /// <summary>Rewinds to the start of the current direction (0 forward, 1 in reverse), applies that value and re-arms the delay.</summary>
    public void ResetToBeginning()
    {
        playStarted = false;
        factor = direction < 0 ? 1f : 0f;
        Apply(factor);
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays towards the end (forward) or towards the start; the value is applied at once.</summary>
    public void Play(bool forward)
    {
        direction = forward ? 1 : -1;
        Enabled = true;
        Apply(factor);
    }

    /// <summary>Rewinds and plays forward: the usual "restart" of a one-shot effect.</summary>
    public void Restart()
    {
        direction = 1;
        ResetToBeginning();
        Play(true);
    }

    /// <summary>Applies the value at <paramref name="factor"/> (0..1, before easing) without changing the play state.</summary>
    public void Sample(float factor) => OnApply(Evaluate(Math.Clamp(factor, 0f, 1f)));

    /// <summary>The eased value at progress <paramref name="t"/>.</summary>
    public float Evaluate(float t) => Easing.Apply(Ease, t, Curve);

    /// <summary>Applies the eased value (0 = start, 1 = end; may overshoot for some eases).</summary>
    protected abstract void OnApply(float eased);

    private void Apply(float f)
    {
        if (GameObject == null) return;
        OnApply(Evaluate(f));
    }

    public void Update()
    {
        if (UseFixedUpdate) return;
        Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);
    }

    public void FixedUpdate()
    {
        if (!UseFixedUpdate) return;
        Advance(Time.FixedDeltaTime);
    }

    private void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (!playStarted)
        {
            playStarted = true;
            delayLeft = Delay;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float step = Duration > 0f ? dt / Duration : float.PositiveInfinity;
        factor += step * direction;
        switch (Style)
        {
            case TweenStyle.Loop:
                if (float.IsInfinity(factor)) factor = direction > 0 ? 1f : 0f;
                else if (factor > 1f || factor < 0f) factor -= MathF.Floor(factor);
                break;
            case TweenStyle.PingPong:
                if (float.IsInfinity(factor)) factor = direction > 0 ? 1f : 0f;
                else if (factor > 1f)
                {
                    factor = 1f - (factor - MathF.Floor(factor));
                    direction = -direction;
                }
                else if (factor < 0f)
                {
                    factor = -factor;
                    factor -= MathF.Floor(factor);
                    direction = -direction;
                }
                break;
        }
        // Within a hair of the end counts as there: summed frame times land a rounding error short.
        if (Style == TweenStyle.Once && (direction > 0 ? factor >= 1f - EndSlack : factor <= EndSlack))
        {
            factor = direction > 0 ? 1f : 0f;
            Apply(factor);
            Enabled = false;
            RaiseFinished();
            return;
        }
        Apply(factor);
    }

    /// <summary>Gets or adds a <typeparamref name="T"/> on <paramref name="go"/> set up to play once from the beginning over <paramref name="duration"/> seconds.</summary>
    protected static T Prepare<T>(GameObject go, float duration) where T : Tween, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.Duration = duration;
        t.Style = TweenStyle.Once;
        t.direction = 1;
        t.factor = 0f;
        t.playStarted = false;
        return t;
    }

    /// <summary>Starts a tween prepared by <see cref="Prepare{T}"/>; a zero duration lands on the end value at once.</summary>
    protected static T Launch<T>(T t) where T : Tween
    {
        if (t.Duration <= 0f)
        {
            t.factor = 1f;
            t.Apply(1f);
            t.Enabled = false;
            return t;
        }
        t.Enabled = true;
        t.Apply(0f);
        return t;
    }
}

/// <summary>The easing functions, mapping progress 0..1 to an eased 0..1 (back and bounce may leave the range).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t, AnimationCurve? curve = null) => ease switch
    {
        Ease.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
        Ease.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
        Ease.EaseInOut => t - MathF.Sin(2f * MathF.PI * t) / (2f * MathF.PI),
        Ease.BounceIn => 1f - BounceOut(1f - t),
        Ease.BounceOut => BounceOut(t),
        Ease.BackOut => BackOut(t),
        Ease.Curve => curve?.Evaluate(t) ?? t,
        _ => t,
    };

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A piecewise cubic (Hermite) curve through key frames. Before the first key and after the last
/// the curve holds the end values; a curve without keys is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Smooth start and end: flat tangents at both keys.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 0;
        while (t > keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (t - a.Time) / span;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
