using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Tweens;

/// <summary>Moves the object's local position (world position with <see cref="WorldSpace"/>).</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From, To;
    public bool WorldSpace;

    protected override void OnApply(float eased)
    {
        var v = Vector3.Lerp(From, To, eased);
        if (WorldSpace) Transform.Position = v;
        else Transform.LocalPosition = v;
    }

    /// <summary>Moves <paramref name="go"/> from where it is to <paramref name="to"/> (local) over <paramref name="duration"/> seconds.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 to)
    {
        var t = Prepare<TweenPosition>(go, duration);
        t.From = t.WorldSpace ? go.Transform.Position : go.Transform.LocalPosition;
        t.To = to;
        return Launch(t);
    }
}

/// <summary>Turns the object's local rotation about z, in degrees.</summary>
public sealed class TweenRotation : Tween
{
    public float From, To;

    protected override void OnApply(float eased) => Transform.LocalRotation = From + (To - From) * eased;

    public static TweenRotation Begin(GameObject go, float duration, float to)
    {
        var t = Prepare<TweenRotation>(go, duration);
        t.From = go.Transform.LocalRotation;
        t.To = to;
        return Launch(t);
    }
}

/// <summary>Scales the object (local scale).</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From = Vector3.One, To = Vector3.One;

    protected override void OnApply(float eased) => Transform.LocalScale = Vector3.Lerp(From, To, eased);

    public static TweenScale Begin(GameObject go, float duration, Vector3 to)
    {
        var t = Prepare<TweenScale>(go, duration);
        t.From = go.Transform.LocalScale;
        t.To = to;
        return Launch(t);
    }
}

/// <summary>Gathers the colour targets (renderers, widgets) of an object once, again only when its components change.</summary>
internal struct ColorTargets
{
    private List<IColorTarget>? targets;
    private int componentCount;

    public List<IColorTarget> Of(GameObject go)
    {
        if (targets == null || componentCount != go.Components.Count)
        {
            targets ??= new List<IColorTarget>();
            targets.Clear();
            go.GetComponents(targets);
            componentCount = go.Components.Count;
        }
        return targets;
    }
}

/// <summary>Fades every colour target (renderer or widget) on the object; colour channels are left alone.</summary>
public sealed class TweenAlpha : Tween
{
    public float From = 1f, To = 1f;
    [KeepOnReuse] private ColorTargets targets;

    internal override void PrepareForPool() => targets.Of(GameObject);

    /// <summary>The alpha of the first colour target, or 1 without any.</summary>
    public float Value
    {
        get
        {
            var list = targets.Of(GameObject);
            return list.Count > 0 ? list[0].Color.A : 1f;
        }
    }

    protected override void OnApply(float eased)
    {
        float a = Mathx.Clamp01(From + (To - From) * eased);
        var list = targets.Of(GameObject);
        for (int i = 0; i < list.Count; i++) list[i].Color = list[i].Color.WithAlpha(a);
    }

    public static TweenAlpha Begin(GameObject go, float duration, float to)
    {
        var t = Prepare<TweenAlpha>(go, duration);
        t.From = t.Value;
        t.To = to;
        return Launch(t);
    }
}

/// <summary>Tints every colour target (renderer or widget) on the object, alpha included.</summary>
public sealed class TweenColor : Tween
{
    public Color From = Color.White, To = Color.White;
    [KeepOnReuse] private ColorTargets targets;

    internal override void PrepareForPool() => targets.Of(GameObject);

    protected override void OnApply(float eased)
    {
        var c = Color.Lerp(From, To, eased);
        var list = targets.Of(GameObject);
        for (int i = 0; i < list.Count; i++) list[i].Color = c;
    }

    public static TweenColor Begin(GameObject go, float duration, Color to)
    {
        var t = Prepare<TweenColor>(go, duration);
        var list = t.targets.Of(go);
        t.From = list.Count > 0 ? list[0].Color : Color.White;
        t.To = to;
        return Launch(t);
    }
}
