using System.Diagnostics;
using System.Globalization;
using Korvath.Engine.Core;

namespace Korvath.Desktop;

/// <summary>
/// Per-frame timings of the window loop, kept in preallocated arrays (nothing allocated per frame)
/// and written as CSV when the window closes. Columns, in milliseconds unless said:
/// frame (its number); since_start (since the process started); tick (the host update); draw
/// (our draw calls, from BeginDrawing up to the hand-over to the GL); end (the hand-over of the
/// frame's vertices to the GL, then EndDrawing: the GL's vertex processing, the rasteriser and
/// the buffer swap, without the frame pacing wait); interval (from the start of this frame to
/// the start of the next, pacing wait included); warm (1 once the off-screen warm-up duel has
/// finished); deaths (fighters that fell during the frame, counted from the log's "fell to"
/// lines); gcs (garbage collections of any generation during the frame); clear (the clear of the
/// back buffer at the frame's start, where the GL waits for the buffer to come back from the
/// display); tick_cpu and draw_cpu (the CPU time the main thread ran in the tick and the draw);
/// vertices (shape vertices drawn); submit (the hand-over alone, part of end); run_delay (how
/// long the system kept the main thread waiting for a CPU while it was ready to run, over the
/// whole frame); bytes (what the main thread allocated over the frame, input to present: the
/// game's own code, the window's drawing and the frame statistics themselves, which allocate
/// nothing); tick_bytes and draw_bytes (the part of bytes allocated in the tick and in the draw
/// calls). Frames beyond the capacity are dropped, not grown into.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 60 * 60 * 10;

    /// <summary>One frame's figures, in milliseconds.</summary>
    public readonly record struct Sample(double SinceStart, double Tick, double Draw, double End, double Submit, double Clear, double Interval,
        double TickCpu, double DrawCpu, int Vertices, double RunDelay, bool Warm, long Bytes, long TickBytes, long DrawBytes);

    private readonly Sample[] samples = new Sample[Capacity];
    private readonly byte[] deaths = new byte[Capacity];
    private readonly byte[] gcs = new byte[Capacity];
    private int lastGcCount = GC.CollectionCount(0);
    private int count;
    private int deathsThisFrame;

    /// <summary>Counts deaths from the "... fell to ..." log lines the gallery's duel and survival autopilot write; chains to the sink already set.</summary>
    public void WatchLog()
    {
        var previous = Log.Sink;
        Log.Sink = (level, line) =>
        {
            previous?.Invoke(level, line);
            if ((line.StartsWith("Duel: ", StringComparison.Ordinal) || line.StartsWith("Survival: ", StringComparison.Ordinal)) && line.Contains(" fell to ", StringComparison.Ordinal))
                Interlocked.Increment(ref deathsThisFrame);
        };
    }

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void Add(in Sample sample)
    {
        int died = Interlocked.Exchange(ref deathsThisFrame, 0);
        int gcCount = GC.CollectionCount(0);
        int collected = gcCount - lastGcCount;
        lastGcCount = gcCount;
        if (count >= Capacity) return;
        samples[count] = sample;
        deaths[count] = (byte)Math.Min(died, 255);
        gcs[count] = (byte)Math.Min(collected, 255);
        count++;
    }

    /// <summary>Writes the CSV; a path that cannot be written is logged and the game still exits normally.</summary>
    public void Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(path);
            w.WriteLine("frame,since_start_ms,tick_ms,draw_ms,end_ms,interval_ms,warm,deaths,gcs,clear_ms,tick_cpu_ms,draw_cpu_ms,vertices,submit_ms,run_delay_ms,bytes,tick_bytes,draw_bytes");
            var c = CultureInfo.InvariantCulture;
            for (int i = 0; i < count; i++)
            {
                var f = samples[i];
                w.WriteLine(string.Create(c, $"{i},{f.SinceStart:0.###},{f.Tick:0.####},{f.Draw:0.####},{f.End:0.####},{f.Interval:0.####},{(f.Warm ? 1 : 0)},{deaths[i]},{gcs[i]},{f.Clear:0.####},{f.TickCpu:0.####},{f.DrawCpu:0.####},{f.Vertices},{f.Submit:0.####},{f.RunDelay:0.####},{f.Bytes},{f.TickBytes},{f.DrawBytes}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Frame statistics could not be written to \"{path}\" ({e.Message})");
        }
    }
}
