using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

public enum EmitterShape { Point, Circle, Cone, Box }

/// <summary>One live particle; the renderer reads these.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age, Lifetime, Size, Rotation, AngularVelocity;
    public Color StartColor;
}

/// <summary>
/// An emitter with a burst at play and a rate over time, drawing the sprite named
/// <see cref="Sprite"/> (a soft dot by default) for every particle. Particles live in a fixed pool
/// of <see cref="MaxParticles"/>, so a playing system never allocates.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public string? Sprite;
    public bool PlayOnAwake = true;
    public bool Looping;
    public float Duration = 1f;
    public int MaxParticles = 64;
    public int Burst = 10;
    public float RateOverTime;
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 3f;
    public float SizeMin = 0.3f, SizeMax = 0.6f;
    public float SizeOverLifeEnd = 1f;
    public float Gravity;
    public float Drag;
    public Color ColorA = Color.White, ColorB = Color.White;
    public float EndAlpha;
    public Color? EndColor;
    public EmitterShape Shape = EmitterShape.Circle;
    public float ShapeRadius = 0.5f;
    /// <summary>Direction of a cone, degrees; spread is ± <see cref="ConeAngle"/>.</summary>
    public float ConeDirection = 90f, ConeAngle = 30f;
    public bool WorldSpace = true;

    public bool IsPlaying => throw new NotImplementedException();
    public int ParticleCount => throw new NotImplementedException();
    public ReadOnlySpan<Particle> Particles => throw new NotImplementedException();
    public void Play() => throw new NotImplementedException();
    public void Stop(bool clear = false) => throw new NotImplementedException();
    public void Clear() => throw new NotImplementedException();
    public void Emit(int count) => throw new NotImplementedException();
}
