namespace Korvath.Engine.Audio;

/// <summary>Oscillator shapes of a <see cref="Synth"/> layer.</summary>
public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>Filter kinds of a <see cref="Synth"/> layer.</summary>
public enum FilterKind { None, LowPass, HighPass, BandPass }

/// <summary>
/// A small sound synthesiser for the game's clips. A sound is a few layers mixed together; each
/// layer is an oscillator (or noise) with a pitch sweep, an ADSR envelope, an optional sweeping
/// filter, a volume and a time window. Calls after <see cref="Tone"/> or <see cref="Noise"/> shape
/// that layer:
/// <code>
/// new Synth(0.35f)
///     .Noise().Volume(0.8f).Envelope(0.12f, 0.05f, 0.6f, 0.18f).BandPass(400f, 2400f)
///     .Tone(Wave.Sine, 180f, 90f).Volume(0.2f)
///     .Build("whoosh");
/// </code>
/// Rendering is deterministic (noise comes from a generator seeded by the synth's seed), the mix is
/// scaled down when it would clip, and the result never holds NaN or infinities.
/// </summary>
public sealed class Synth
{
    private sealed class Layer
    {
        public Wave Wave;
        public float Frequency, EndFrequency;
        public float Volume = 1f;
        public float Start, Length = -1f;
        public float Attack = 0.005f, Decay, Sustain = 1f, Release = 0.01f;
        public FilterKind Filter;
        public float Cutoff, EndCutoff, Resonance = 0.707f;
        public float Duty = 0.5f;
    }

    private readonly List<Layer> layers = new();
    private readonly float seconds;
    private readonly int sampleRate;
    private readonly uint seed;
    private float normalizePeak = -1f;

    /// <param name="seconds">Length of the clip.</param>
    public Synth(float seconds, int sampleRate = 44100, int seed = 1)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.seconds = seconds;
        this.sampleRate = sampleRate;
        this.seed = (uint)seed == 0 ? 0x9E3779B9u : (uint)seed;
    }

    private Layer Current => layers.Count > 0 ? layers[^1] : throw new InvalidOperationException("Start a layer with Tone or Noise first.");

    /// <summary>A new oscillator layer; with <paramref name="endFrequency"/> the pitch slides there (exponentially) over the layer.</summary>
    public Synth Tone(Wave wave, float frequency, float? endFrequency = null)
    {
        layers.Add(new Layer { Wave = wave, Frequency = frequency, EndFrequency = endFrequency ?? frequency });
        return this;
    }

    /// <summary>A new noise layer: white, or held for 1/<paramref name="frequency"/> s per value (a rougher, lower rumble).</summary>
    public Synth Noise(float frequency = 0f, float? endFrequency = null)
    {
        layers.Add(new Layer { Wave = Wave.Noise, Frequency = frequency, EndFrequency = endFrequency ?? frequency });
        return this;
    }

    public Synth Volume(float volume)
    {
        Current.Volume = volume;
        return this;
    }

    /// <summary>Places the layer from <paramref name="start"/> seconds for <paramref name="length"/> seconds (to the end when negative).</summary>
    public Synth At(float start, float length = -1f)
    {
        Current.Start = Math.Max(0f, start);
        Current.Length = length;
        return this;
    }

    /// <summary>
    /// Attack to full, decay to <paramref name="sustain"/>, hold, and release to silence at the layer's
    /// end. Phases that do not fit the layer are shortened in proportion.
    /// </summary>
    public Synth Envelope(float attack, float decay, float sustain, float release)
    {
        var l = Current;
        l.Attack = Math.Max(0f, attack);
        l.Decay = Math.Max(0f, decay);
        l.Sustain = Math.Clamp(sustain, 0f, 1f);
        l.Release = Math.Max(0f, release);
        return this;
    }

    /// <summary>A percussive shape: instant attack, then a fall to silence over the layer.</summary>
    public Synth Pluck(float attack = 0.002f) => Envelope(attack, float.MaxValue, 0f, 0f);

    /// <summary>Share of a square wave's period spent high (0.5 even, lower is thinner).</summary>
    public Synth Duty(float duty)
    {
        Current.Duty = Math.Clamp(duty, 0.05f, 0.95f);
        return this;
    }

    public Synth LowPass(float cutoff, float? endCutoff = null, float resonance = 0.707f) => Filter(FilterKind.LowPass, cutoff, endCutoff, resonance);
    public Synth HighPass(float cutoff, float? endCutoff = null, float resonance = 0.707f) => Filter(FilterKind.HighPass, cutoff, endCutoff, resonance);
    public Synth BandPass(float cutoff, float? endCutoff = null, float resonance = 1.5f) => Filter(FilterKind.BandPass, cutoff, endCutoff, resonance);

    private Synth Filter(FilterKind kind, float cutoff, float? endCutoff, float resonance)
    {
        var l = Current;
        l.Filter = kind;
        l.Cutoff = cutoff;
        l.EndCutoff = endCutoff ?? cutoff;
        l.Resonance = Math.Clamp(resonance, 0.1f, 20f);
        return this;
    }

    /// <summary>Scales the finished mix so its loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        normalizePeak = Math.Clamp(peak, 0f, 1f);
        return this;
    }

    /// <summary>Renders the layers into a clip of the synth's length.</summary>
    public AudioClip Build(string name) => new(name, Render(), sampleRate);

    public float[] Render()
    {
        int total = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var mix = new float[total];
        uint state = seed;
        foreach (var l in layers) RenderLayer(l, mix, ref state);

        float peak = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float v = mix[i];
            if (!float.IsFinite(v)) mix[i] = v = 0f;
            float a = MathF.Abs(v);
            if (a > peak) peak = a;
        }
        float scale = 1f;
        if (normalizePeak >= 0f && peak > 1e-9f) scale = normalizePeak / peak;
        else if (peak > 1f) scale = 0.98f / peak;
        if (scale != 1f)
            for (int i = 0; i < mix.Length; i++) mix[i] *= scale;
        return mix;
    }

    private void RenderLayer(Layer l, float[] mix, ref uint state)
    {
        int first = (int)MathF.Round(l.Start * sampleRate);
        if (first >= mix.Length || l.Volume == 0f) return;
        float lengthSec = l.Length > 0f ? l.Length : seconds - l.Start;
        int n = Math.Min(mix.Length - first, (int)MathF.Round(lengthSec * sampleRate));
        if (n <= 0) return;
        float len = n / (float)sampleRate;

        // Envelope phases, shortened together when they do not fit.
        float a = l.Attack, d = l.Decay == float.MaxValue ? Math.Max(0f, len - a) : l.Decay, r = l.Release;
        float sum = a + d + r;
        if (sum > len && sum > 0f) { float k = len / sum; a *= k; d *= k; r *= k; }

        double phase = 0;
        float held = 0f;
        double holdPhase = 1;
        float ic1 = 0f, ic2 = 0f;
        float dt = 1f / sampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = i * dt;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float f = Slide(l.Frequency, l.EndFrequency, u);
            float s;
            if (l.Wave == Wave.Noise)
            {
                if (f <= 0f) held = NextNoise(ref state);
                else
                {
                    holdPhase += f * dt;
                    if (holdPhase >= 1) { holdPhase -= Math.Floor(holdPhase); held = NextNoise(ref state); }
                }
                s = held;
            }
            else
            {
                float p = (float)phase;
                s = l.Wave switch
                {
                    Wave.Sine => MathF.Sin(p * MathF.Tau),
                    Wave.Square => p < l.Duty ? 1f : -1f,
                    Wave.Saw => 2f * p - 1f,
                    _ => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                };
                phase += f * dt;
                phase -= Math.Floor(phase);
            }

            if (l.Filter != FilterKind.None)
            {
                float fc = Math.Clamp(Slide(l.Cutoff, l.EndCutoff, u), 10f, sampleRate * 0.49f);
                float g = MathF.Tan(MathF.PI * fc / sampleRate);
                float k = 1f / l.Resonance;
                float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
                float v3 = s - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                s = l.Filter switch
                {
                    FilterKind.LowPass => v2,
                    FilterKind.BandPass => v1,
                    _ => s - k * v1 - v2,
                };
            }

            mix[first + i] += s * l.Volume * Env(t, len, a, d, l.Sustain, r);
        }
    }

    private static float Env(float t, float len, float a, float d, float s, float r)
    {
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f + (s - 1f) * ((t - a) / d);
        else level = s;
        float relStart = len - r;
        if (r > 0f && t > relStart)
        {
            float atRelease = relStart < a ? relStart / Math.Max(a, 1e-9f) : relStart < a + d ? 1f + (s - 1f) * ((relStart - a) / d) : s;
            level = Math.Min(level, atRelease * Math.Max(0f, (len - t) / r));
        }
        return level;
    }

    /// <summary>Exponential slide between two positive values (linear when either is not positive).</summary>
    private static float Slide(float from, float to, float u)
    {
        if (from == to) return from;
        if (from > 0f && to > 0f) return from * MathF.Pow(to / from, u);
        return from + (to - from) * u;
    }

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
