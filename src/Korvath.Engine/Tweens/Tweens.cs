using System.Numerics;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Tweens;

/// <summary>Moves the object's local position (world position with <see cref="WorldSpace"/>).</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From, To;
    public bool WorldSpace;
    protected override void OnApply(float eased) => throw new NotImplementedException();
}

/// <summary>Turns the object's local rotation about z, in degrees.</summary>
public sealed class TweenRotation : Tween
{
    public float From, To;
    protected override void OnApply(float eased) => throw new NotImplementedException();
}

public sealed class TweenScale : Tween
{
    public Vector3 From = Vector3.One, To = Vector3.One;
    protected override void OnApply(float eased) => throw new NotImplementedException();
}

/// <summary>Fades every colour target (renderer or widget) on the object.</summary>
public sealed class TweenAlpha : Tween
{
    public float From = 1f, To = 1f;
    protected override void OnApply(float eased) => throw new NotImplementedException();
}

public sealed class TweenColor : Tween
{
    public Color From = Color.White, To = Color.White;
    protected override void OnApply(float eased) => throw new NotImplementedException();
}
