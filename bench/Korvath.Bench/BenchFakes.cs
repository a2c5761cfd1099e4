using System.Diagnostics;
using Korvath.Engine.Core;

namespace Korvath.Bench;

/// <summary>
/// The deliberately bad parts a benchmark runs with when asked (<see cref="BenchOptions.Fake"/>), to
/// show it fails on them: one that spends <see cref="SlowPartMs"/> of CPU in every frame, and one that
/// allocates (and keeps) a small array in every frame. They join the measured host as an object of
/// its persistent scene, so scene loads do not remove them.
/// </summary>
public static class BenchFakes
{
    public const double SlowPartMs = 3.0;

    /// <summary>Adds the asked fake, if any, to <paramref name="host"/>.</summary>
    public static void Join(GameHost host, BenchOptions options)
    {
        if (options.Fake == null) return;
        var go = new GameObject(host, "bench fake");
        GameObject.DontDestroyOnLoad(go);
        if (options.Slow) go.AddComponent<SlowPart>();
        else if (options.Allocating) go.AddComponent<AllocatingPart>();
        else throw new ArgumentException($"Unknown fake \"{options.Fake}\" (slow or allocate).");
    }

    /// <summary>Spins the CPU for <paramref name="ms"/> milliseconds (the slowed fake's work).</summary>
    public static void Spin(double ms)
    {
        long until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    private sealed class SlowPart : Component, IUpdate
    {
        public void Update() => Spin(SlowPartMs);
    }

    private sealed class AllocatingPart : Component, IUpdate
    {
        private readonly List<byte[]> kept = new();

        public void Update() => kept.Add(new byte[256]);
    }
}
