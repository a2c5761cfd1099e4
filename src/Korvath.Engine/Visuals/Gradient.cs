using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Visuals;

/// <summary>One stop of a <see cref="Gradient"/>: a colour at a time in 0..1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// A colour ramp over 0..1 made of stops, linearly blended between neighbours and held flat
/// before the first and after the last stop. Stops are sorted when the gradient is made, so
/// sampling never allocates. An empty gradient is white.
/// </summary>
public sealed class Gradient
{
    private readonly GradientKey[] keys;

    public Gradient(params GradientKey[] keys)
    {
        this.keys = (GradientKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Evenly spaced stops from the first colour (0) to the last (1).</summary>
    public static Gradient Of(params Color[] colors)
    {
        var k = new GradientKey[colors.Length];
        for (int i = 0; i < colors.Length; i++) k[i] = new GradientKey(colors.Length == 1 ? 0f : i / (float)(colors.Length - 1), colors[i]);
        return new Gradient(k);
    }

    public ReadOnlySpan<GradientKey> Keys => keys;

    public Color Evaluate(float t)
    {
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 1e-6f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}
