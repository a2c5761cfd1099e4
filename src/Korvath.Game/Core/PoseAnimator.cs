using Korvath.Engine.Animation;
using Korvath.Engine.Core;

namespace Korvath.Game.Core;

/// <summary>
/// The fighter's animator: named pose states on one layer, each a sample function of normalized
/// time. <see cref="Play(string, int, float)"/> switches state (a finite time jumps there and
/// samples at once); every frame the state advances by scaled time and is sampled. A looping
/// state wraps, a finished one holds its last pose. Disabled, it leaves the pose as it is.
/// Switching states never allocates.
/// </summary>
public sealed class PoseAnimator : Component, IUpdate
{
    private readonly List<AnimationState> states = new();
    private AnimationState? current;
    private float normalized;

    public float Speed = 1f;

    public void AddState(AnimationState state) => states.Add(state);

    public bool HasState(string name) => Find(name) != null;

    public string? CurrentState => current?.Name;

    public float NormalizedTime => normalized;

    private AnimationState? Find(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        var s = Find(state);
        if (s == null)
        {
            Log.Warning($"Animator of {GameObject.Name} has no state \"{state}\"");
            return;
        }
        bool jump = !float.IsInfinity(normalizedTime) && !float.IsNaN(normalizedTime);
        if (s == current && !jump) return;
        current = s;
        normalized = jump ? normalizedTime : 0f;
        if (Enabled) s.Sample(s.Loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f));
    }

    public void Update()
    {
        var s = current;
        if (s == null) return;
        if (s.Length > 0) normalized += Time.DeltaTime * Speed / s.Length;
        float t = s.Loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f);
        s.Sample(t);
    }
}
