using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;

namespace Korvath.Bench;

/// <summary>
/// "prefs-write": the cost of one durable preference write (each write its own committed
/// transaction, as a coin or energy change makes it), the median of batches of writes after a
/// warm-up, held to at most <see cref="TargetMicroseconds"/> µs. The disk and its cache decide much
/// of it: the figure is the main thread's wall time, shown beside its CPU time.
/// </summary>
public static class PreferenceWriteBenchmark
{
    public const double TargetMicroseconds = 100;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("prefs-write");
        Log.Console = false;
        var folder = Path.Combine(Path.GetTempPath(), "korvath-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new PreferenceStore(folder);
            void Write(int i)
            {
                store.SetInt("Energy", i);
                if (options.Slow) BenchFakes.Spin(BenchFakes.SlowPartMs);
            }
            for (int i = 0; i < 200; i++) Write(i);
            int batches = 20, perBatch = options.Scaled(500, 20);
            var wall = new List<double>();
            var cpu = new List<double>();
            for (int b = 0; b < batches; b++)
            {
                long c0 = Korvath.Desktop.ThreadClock.Nanoseconds();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < perBatch; i++) Write(b * perBatch + i);
                sw.Stop();
                wall.Add(sw.Elapsed.TotalMilliseconds * 1000 / perBatch);
                cpu.Add((Korvath.Desktop.ThreadClock.Nanoseconds() - c0) / 1000.0 / perBatch);
            }
            verdict.Note($"{batches} batches of {perBatch} writes; CPU time per write: median {Stats.Median(cpu):0.0} µs");
            verdict.Machine($"the disk and its cache: wall time per write p90 {Stats.P(wall, 0.9):0.0} µs");
            verdict.AtMost("one durable write, median of the batches", Stats.Median(wall), TargetMicroseconds, " µs", "0.0");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return verdict;
    }
}
