namespace Korvath.Bench;

/// <summary>
/// The judgement the window benchmarks share over the game's own frame statistics. Ours: the main
/// thread's CPU time in the update and the draw calls, and frames late on our account (see
/// <see cref="OnTime"/>). The machine's: the frame rate, the time the system kept the ready main
/// thread waiting for a CPU, and the GL's own time (under a software GL the rasteriser), shown apart.
/// </summary>
public static class WindowJudge
{
    public const double FrameMs = 1000.0 / 60.0;

    /// <summary>Slack on the frame interval for the timer's granularity: a 16.9 ms interval is a held frame, not a missed one.</summary>
    public const double IntervalSlackMs = 0.5;

    /// <summary>The frames after the start-up (the first <paramref name="skip"/> and any before the off-screen warm-up duel ended), or null (said) when fewer than <paramref name="least"/> are left.</summary>
    public static List<WindowFrame>? AfterStartUp(Verdict verdict, List<WindowFrame> all, int skip, int least)
    {
        int warmAt = all.FindIndex(f => f.Warm);
        int from = Math.Max(skip, warmAt < 0 ? all.Count : warmAt);
        var run = from < all.Count ? all.GetRange(from, all.Count - from) : new List<WindowFrame>();
        if (run.Count < least)
        {
            verdict.Hold("frames recorded after the start-up", false, $"{run.Count} of {all.Count} (at least {least} needed)");
            return null;
        }
        double seconds = (run[^1].SinceStart - run[0].SinceStart) / 1000.0;
        verdict.Note($"{run.Count} frames over {seconds:0.0} s after the first {from} (start-up and the warm-up duel); {run.Average(f => f.Vertices):0} shape vertices a frame");
        return run;
    }

    /// <summary>Holds our update and draw calls (the main thread's CPU time) to <paramref name="targetP99"/> at the 99th percentile; wall time shown beside.</summary>
    public static void Ours(Verdict verdict, List<WindowFrame> run, double targetP99)
    {
        var worst = run.MaxBy(f => f.OursCpu)!;
        verdict.Note($"update + draw calls, CPU: p50 {Stats.Median(run.Select(f => f.OursCpu)):0.000} ms, max {worst.OursCpu:0.000} ms at frame {worst.Index}; wall p99 {Stats.P(run.Select(f => f.Ours), 0.99):0.000} ms");
        verdict.AtMost("update + draw calls, main thread's CPU time p99", Stats.P(run.Select(f => f.OursCpu), 0.99), targetP99, " ms", "0.000");
    }

    /// <summary>
    /// Holds that no frame ran late on our account; lists the late ones and shows the machine's part.
    /// A late frame (longer than a 60 Hz frame and the timer's slack) is ours when our update and
    /// draw calls spent more than <paramref name="allowanceMs"/> (the benchmark's own target for
    /// them) and that excess alone would have brought the frame back on time. The GL's time and the
    /// waits for a CPU never count against us, however long: a frame made late by them, with our
    /// part within its allowance, is the machine's. Our part is our calls' CPU time, or their wall
    /// time less the frame's waits for a CPU when that is longer (a blocking call of ours is ours).
    /// </summary>
    public static void OnTime(Verdict verdict, List<WindowFrame> run, double allowanceMs)
    {
        double seconds = (run[^1].SinceStart - run[0].SinceStart) / 1000.0;
        var late = run.Where(f => f.Interval > FrameMs + IntervalSlackMs).ToList();
        var ours = late.Where(f => LateOnOurAccount(f, allowanceMs)).ToList();
        foreach (var f in ours.Concat(late.Except(ours)).Take(12))
            verdict.Note($"late frame {f.Index}{(ours.Contains(f) ? " (ours)" : "")}: {f.Interval:0.00} ms: update {f.Tick:0.00}, draw {f.Draw:0.00}, GL {f.End + f.Clear:0.00}, waiting for a CPU {f.RunDelay:0.00}");
        verdict.Machine($"{(run.Count - 1) / seconds:0.0} fps; {late.Count} frames over {FrameMs:0.0} ms in all, {late.Count - ours.Count} of them late by the GL or the waits for a CPU; the main thread waited for a CPU p50 {Stats.Median(run.Select(f => f.RunDelay)):0.00} ms, p99 {Stats.P(run.Select(f => f.RunDelay), 0.99):0.00} ms a frame");
        verdict.Machine($"the GL (vertex hand-over, rasteriser, present) p50 {Stats.Median(run.Select(f => f.End)):0.00} ms, p99 {Stats.P(run.Select(f => f.End), 0.99):0.00} ms; the clear at a frame's start p99 {Stats.P(run.Select(f => f.Clear), 0.99):0.00} ms");
        verdict.Hold("frames late on our account", ours.Count == 0, $"{ours.Count} of {run.Count} over {FrameMs:0.0} ms by our update and draw beyond {allowanceMs:0.0##} ms (target none)");
    }

    /// <summary>A late frame that our update and draw beyond <paramref name="allowanceMs"/> made late (see <see cref="OnTime"/>).</summary>
    public static bool LateOnOurAccount(WindowFrame f, double allowanceMs)
    {
        double over = f.Interval - (FrameMs + IntervalSlackMs);
        if (over <= 0) return false;
        double oursMs = Math.Max(f.OursCpu, f.Ours - f.RunDelay);
        return oursMs - allowanceMs >= over;
    }

    /// <summary>
    /// Holds that no frame after the first <paramref name="settled"/> allocated and that no
    /// collection ran after them: in those first frames the pools, the physics library's contact
    /// store and the routine records reach the peaks of the run's busiest moments; what they
    /// allocated is shown beside.
    /// </summary>
    public static void Allocations(Verdict verdict, List<WindowFrame> run, int settled)
    {
        var after = run.Skip(settled).ToList();
        var before = run.Take(settled).ToList();
        int allocating = after.Count(f => f.Bytes > 0);
        var worst = run.MaxBy(f => f.Bytes)!;
        int collections = after.Sum(f => f.Gcs);
        verdict.Note($"collections: {run.Sum(f => f.Gcs)} in the measured frames; the most a frame allocated: {worst.Bytes} B (frame {worst.Index})");
        verdict.Note($"the first {settled / 60} s of the measured frames (the pools reaching the run's peaks) allocated {before.Sum(f => f.Bytes)} B in {before.Count(f => f.Bytes > 0)} frames");
        if (allocating > 0)
        {
            long tick = after.Sum(f => f.TickBytes), draw = after.Sum(f => f.DrawBytes);
            verdict.Note($"after them: in the update {tick} B ({after.Count(f => f.TickBytes > 0)} frames), in the draw calls {draw} B ({after.Count(f => f.DrawBytes > 0)} frames), elsewhere in the frame (input, the GL, present) {after.Sum(f => f.Bytes) - tick - draw} B");
            foreach (var f in after.Where(f => f.Bytes > 0).Take(8))
                verdict.Note($"allocating frame {f.Index}: {f.Bytes} B (update {f.TickBytes}, draw {f.DrawBytes}){(f.Deaths > 0 ? ", a fighter fell" : "")}");
        }
        verdict.Hold($"collections after the first {settled / 60} s of the measured frames", collections == 0, $"{collections} (target none)");
        verdict.Hold($"bytes our code allocated per frame after the first {settled / 60} s", allocating == 0, $"{after.Sum(f => f.Bytes)} B in {allocating} of {after.Count} frames (target 0 in every frame)");
    }
}
