using System.Diagnostics;

namespace Korvath.Bench;

/// <summary>
/// One run of the built Release game in its real window, read back from its own per-frame timings
/// (<see cref="CombatWindowBenchmark.RunGame"/>): builds the game, finds or starts a display, runs
/// it in a scratch folder and hands the frames to <paramref name="report"/>.
/// </summary>
internal static class WindowRun
{
    internal static int Run(string name, int frames, Func<List<CombatWindowBenchmark.Frame>, int> report, params string[] start)
    {
        var root = LaunchBenchmark.RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine($"{name}: the repository (Korvath.slnx) was not found above the working folder");
            return 2;
        }
        var exe = Path.Combine(root, "src", "Korvath.Desktop", "bin", "Release", "net10.0", "Korvath");
        if (!LaunchBenchmark.Build(root) || !File.Exists(exe)) return 2;
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = LaunchBenchmark.StartXvfb();
            if (display == null)
            {
                Console.Error.WriteLine($"{name}: no display (DISPLAY unset and Xvfb not installed)");
                return 2;
            }
        }
        var work = Path.Combine(Path.GetTempPath(), "korvath-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var csv = Path.Combine(work, "frames.csv");
            if (!CombatWindowBenchmark.RunGame(exe, display, work, csv, frames, start)) return 1;
            return report(CombatWindowBenchmark.Read(csv));
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }
}
