using System.Diagnostics;

namespace Korvath.Engine.Core;

/// <summary>
/// Wall-clock totals of a host's frame phases and of its per-frame callbacks by component type,
/// collected while assigned to <see cref="GameHost.Profile"/>. A diagnostic for benchmarks: it
/// allocates when it first meets a phase or a type and its own timing adds to the figures.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<string, long> phases = new();
    private readonly Dictionary<string, long> phaseBytes = new();
    private readonly Dictionary<(string list, Type type), (long ticks, long calls, long bytes)> callbacks = new();
    private long mark;
    private long bytesMark;

    public long Frames { get; private set; }

    internal void Begin()
    {
        Frames++;
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
        mark = Stopwatch.GetTimestamp();
    }

    internal void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        phases[phase] = phases.GetValueOrDefault(phase) + (now - mark);
        phaseBytes[phase] = phaseBytes.GetValueOrDefault(phase) + (bytes - bytesMark);
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds a duration measured elsewhere (a library's own timers) under <paramref name="phase"/>.</summary>
    internal void Add(string phase, TimeSpan time) =>
        phases[phase] = phases.GetValueOrDefault(phase) + (long)(time.TotalSeconds * Stopwatch.Frequency);

    internal void AddCallback(string list, Type type, long ticks, long bytes)
    {
        var (t, n, b) = callbacks.GetValueOrDefault((list, type));
        callbacks[(list, type)] = (t + ticks, n + 1, b + bytes);
    }

    /// <summary>One line per phase (microseconds and bytes allocated per frame) and per callback type (microseconds and bytes per frame), slowest first.</summary>
    public IEnumerable<string> Report()
    {
        double us = 1e6 / Stopwatch.Frequency / Math.Max(1, Frames);
        foreach (var (name, ticks) in phases.OrderByDescending(p => p.Value))
            yield return $"{name,-24} {ticks * us,8:F2} us/frame, {(double)phaseBytes.GetValueOrDefault(name) / Math.Max(1, Frames),8:F1} bytes/frame";
        foreach (var ((list, type), (ticks, calls, bytes)) in callbacks.OrderByDescending(p => p.Value.ticks))
            yield return $"  {list + " " + type.Name,-22} {ticks * us,8:F2} us/frame ({(double)calls / Math.Max(1, Frames):F1} calls), {(double)bytes / Math.Max(1, Frames),8:F1} bytes/frame";
    }
}
