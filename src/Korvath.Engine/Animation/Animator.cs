using Korvath.Engine.Core;

namespace Korvath.Engine.Animation;

/// <summary>
/// A named animation state: a pose function sampled by normalized time 0..1, <see cref="Length"/>
/// seconds long at speed 1. A looping state wraps; a one-shot state holds its last pose.
/// <see cref="Speed"/> multiplies the animator's speed for this state alone (0 makes a pose that is
/// only scrubbed by <see cref="Animator.Play(string, int, float)"/> with a normalized time).
/// </summary>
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
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// Plays named states on layers. <see cref="Play(string, int, float)"/> switches a layer to a state
/// and samples it at once: from its start, at a given normalized time, or (without one) where it is
/// when that state already plays. Each frame the current state of every layer is advanced by
/// scaled time times <see cref="Speed"/> times the state's speed and sampled. A one-shot state that
/// reaches its end raises <see cref="Finished"/> once. A disabled animator leaves the pose as it is:
/// <see cref="Play(string, int, float)"/> still switches the state, which is sampled once the
/// animator is enabled again. Unknown state names are logged and ignored. Playing never allocates.
/// </summary>
public sealed class Animator : Component, IUpdate
{
    public float Speed = 1f;

    private readonly Dictionary<string, (AnimationState state, int layer)> states = new();
    private readonly List<Layer> layers = new();

    /// <summary>Raised with the state name when a one-shot state reaches its end.</summary>
    public event Action<Animator, string>? Finished;

    public void AddState(AnimationState state, int layer = 0)
    {
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        states[state.Name] = (state, layer);
        while (layers.Count <= layer) layers.Add(new Layer());
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>
    /// Plays <paramref name="state"/> on <paramref name="layer"/> (a negative layer: the layer the state
    /// was added to); a finite <paramref name="normalizedTime"/> jumps there (and samples at once).
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!states.TryGetValue(state, out var entry))
        {
            Log.Warning($"Animator of {GameObject.Name}: no state \"{state}\".");
            return;
        }
        if (layer < 0) layer = entry.layer;
        while (layers.Count <= layer) layers.Add(new Layer());
        var l = layers[layer];
        bool same = l.State == entry.state;
        l.State = entry.state;
        if (float.IsFinite(normalizedTime)) l.Normalized = Math.Max(0f, normalizedTime);
        else if (!same) l.Normalized = 0f;
        if (!same || float.IsFinite(normalizedTime)) l.FinishedRaised = false;
        layers[layer] = l;
        if (Enabled) SampleLayer(l);
    }

    public string? CurrentState(int layer = 0) => layer >= 0 && layer < layers.Count ? layers[layer].State?.Name : null;

    /// <summary>Progress of the layer's state: whole loops plus the fraction for looping states, 0..1 for one-shot states.</summary>
    public float NormalizedTime(int layer = 0) => layer >= 0 && layer < layers.Count ? layers[layer].Normalized : 0f;

    public void Update()
    {
        float dt = Time.FrameDeltaTime * Speed;
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var s = l.State;
            if (s == null) continue;
            float rate = s.Speed;
            if (s.Length <= 0f) l.Normalized = s.Loop ? 0f : 1f;
            else if (dt != 0f && rate != 0f) l.Normalized += dt * rate / s.Length;
            if (!s.Loop) l.Normalized = Math.Clamp(l.Normalized, 0f, 1f);
            layers[i] = l;
            SampleLayer(l);
            // The sample may have played another state on this layer: look at the layer as it is now.
            l = layers[i];
            if (!s.Loop && l.Normalized >= 1f && !l.FinishedRaised && l.State == s)
            {
                l.FinishedRaised = true;
                layers[i] = l;
                Finished?.Invoke(this, s.Name);
            }
        }
    }

    private static void SampleLayer(Layer l)
    {
        var s = l.State!;
        float t = l.Normalized;
        if (s.Loop)
        {
            t -= MathF.Floor(t);
        }
        s.Sample(Math.Clamp(t, 0f, 1f));
    }

    // A value, so the list of layers is the animator's whole playing state (a pooled animator gets it back as built).
    private struct Layer
    {
        public AnimationState? State;
        public float Normalized;
        public bool FinishedRaised;
    }
}
