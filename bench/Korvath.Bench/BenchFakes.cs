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

    /// <summary>
    /// Spins the CPU for <paramref name="ms"/> milliseconds of this thread's CPU time (the slowed
    /// fake's work): the benchmarks hold CPU time, and on a busy machine a spin timed by the wall
    /// clock would run for less than that on the CPU. Timed by the wall clock where the thread's
    /// CPU clock cannot be read.
    /// </summary>
    public static void Spin(double ms)
    {
        long cpu0 = Korvath.Desktop.ThreadClock.Nanoseconds();
        if (cpu0 == 0)
        {
            long until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            return;
        }
        long end = cpu0 + (long)(ms * 1e6);
        while (Korvath.Desktop.ThreadClock.Nanoseconds() < end) Thread.SpinWait(20);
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
