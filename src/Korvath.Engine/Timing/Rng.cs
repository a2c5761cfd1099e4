namespace Korvath.Engine.Timing;

/// <summary>
/// The one seedable random source of a host; the same seed and inputs give the same match.
/// Integer draws exclude the upper bound (a when a = b); float draws may return either bound.
/// </summary>
public sealed class Rng
{
    private ulong s0, s1, s2, s3;

    public Rng(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        ulong result = RotL(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = RotL(s3, 45);
        return result;
    }

    private static ulong RotL(ulong x, int k) => (x << k) | (x >> (64 - k));

    /// <summary>a, a+1, …, b−1; a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(Next() % span));
    }

    /// <summary>Uniform in [a, b], both bounds possible.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>Uniform in [0, 1], both bounds possible.</summary>
    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>+1 when a draw between −1 and 1 is 0 or more, else −1.</summary>
    public float Sign() => Range(-1f, 1f) >= 0 ? 1f : -1f;

    /// <summary>True with <paramref name="percent"/> percent: a draw between 0 and 100 below it.</summary>
    public bool Chance(float percent) => Range(0f, 100f) < percent;

    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];
}
