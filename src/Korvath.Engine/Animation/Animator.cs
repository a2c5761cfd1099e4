using Korvath.Engine.Core;

namespace Korvath.Engine.Animation;

/// <summary>A named animation state: a pose function sampled by normalized time 0..1.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop, Action<float> sample)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<float> Sample { get; }
}

/// <summary>
/// Plays named states on layers. <see cref="Play(string, int, float)"/> switches a layer to a state,
/// optionally at a normalized time; each frame the current state of every layer is sampled and
/// advanced by scaled time times <see cref="Speed"/>. A disabled animator leaves the pose as it is.
/// </summary>
public sealed class Animator : Component, IUpdate
{
    public float Speed = 1f;

    public void AddState(AnimationState state, int layer = 0) => throw new NotImplementedException();
    public bool HasState(string name) => throw new NotImplementedException();

    /// <summary>Plays <paramref name="state"/> on <paramref name="layer"/>; a finite <paramref name="normalizedTime"/> jumps there (and samples at once).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity) => throw new NotImplementedException();

    public string? CurrentState(int layer = 0) => throw new NotImplementedException();
    public float NormalizedTime(int layer = 0) => throw new NotImplementedException();

    public void Update() => throw new NotImplementedException();
}
