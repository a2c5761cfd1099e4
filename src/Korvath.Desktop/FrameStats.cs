using System.Diagnostics;
using System.Globalization;
using Korvath.Engine.Core;

namespace Korvath.Desktop;

/// <summary>
/// Per-frame timings of the window loop, kept in preallocated arrays (nothing allocated per frame)
/// and written as CSV when the window closes. Columns: frame; ms since the process started;
/// tick (host update); draw (our draw calls from BeginDrawing up to, not including, EndDrawing);
/// end (EndDrawing: the GL rasteriser and the buffer swap, without the frame pacing wait);
/// interval (from the start of this frame to the start of the next, pacing wait included); warm (1 once the
/// off-screen warm-up duel has finished); deaths (fighters that fell during the frame, counted
/// from the log's "fell to" lines); gcs (garbage collections of any generation during the frame). Frames beyond the capacity are dropped, not grown into.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 60 * 60 * 10;

    private readonly double[] sinceStart = new double[Capacity];
    private readonly float[] tick = new float[Capacity];
    private readonly float[] draw = new float[Capacity];
    private readonly float[] end = new float[Capacity];
    private readonly float[] interval = new float[Capacity];
    private readonly bool[] warm = new bool[Capacity];
    private readonly byte[] deaths = new byte[Capacity];
    private readonly byte[] gcs = new byte[Capacity];
    private int lastGcCount = GC.CollectionCount(0);
    private int count;
    private int deathsThisFrame;

    /// <summary>Counts deaths from the log lines the duel writes; chains to the sink already set.</summary>
    public void WatchLog()
    {
        var previous = Log.Sink;
        Log.Sink = (level, line) =>
        {
            previous?.Invoke(level, line);
            if (line.StartsWith("Duel: ", StringComparison.Ordinal) && line.Contains(" fell to ", StringComparison.Ordinal))
                Interlocked.Increment(ref deathsThisFrame);
        };
    }

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void Add(double msSinceStart, double tickMs, double drawMs, double endMs, double intervalMs, bool warmedUp)
    {
        int died = Interlocked.Exchange(ref deathsThisFrame, 0);
        int gcCount = GC.CollectionCount(0);
        int collected = gcCount - lastGcCount;
        lastGcCount = gcCount;
        if (count >= Capacity) return;
        sinceStart[count] = msSinceStart;
        tick[count] = (float)tickMs;
        draw[count] = (float)drawMs;
        end[count] = (float)endMs;
        interval[count] = (float)intervalMs;
        warm[count] = warmedUp;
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
            w.WriteLine("frame,since_start_ms,tick_ms,draw_ms,end_ms,interval_ms,warm,deaths,gcs");
            var c = CultureInfo.InvariantCulture;
            for (int i = 0; i < count; i++)
                w.WriteLine(string.Create(c, $"{i},{sinceStart[i]:0.###},{tick[i]:0.####},{draw[i]:0.####},{end[i]:0.####},{interval[i]:0.####},{(warm[i] ? 1 : 0)},{deaths[i]},{gcs[i]}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Frame statistics could not be written to \"{path}\" ({e.Message})");
        }
    }
}
