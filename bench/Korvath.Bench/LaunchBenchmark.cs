using System.Diagnostics;

namespace Korvath.Bench;

/// <summary>
/// Starts the Release build of the game several times with --exit-after-first-frame (splash
/// skipped, a throwaway profile) and reports the time from starting the process to its first
/// presented frame: the median and best of the runs. Brings the Release build up to date first
/// (a quick no-op when nothing changed), so the figure is never that of a stale executable.
/// Needs a display; without DISPLAY it starts a private Xvfb when one is installed.
/// </summary>
public static class LaunchBenchmark
{
    public const int Runs = 5;
    public const double TargetMs = 400;

    public static int Run()
    {
        var root = RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("launch: the repository (Korvath.slnx) was not found above the working folder");
            return 2;
        }
        var exe = Path.Combine(root, "src", "Korvath.Desktop", "bin", "Release", "net10.0", "Korvath");
        if (!Build(root)) return 2;
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"launch: the build left no executable at {exe}");
            return 2;
        }

        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = StartXvfb();
            if (display == null)
            {
                Console.Error.WriteLine("launch: no display (DISPLAY unset and Xvfb not installed)");
                return 2;
            }
        }
        try
        {
            Launch(exe, display, out _);
            var times = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                if (!Launch(exe, display, out double ms)) return 1;
                times.Add(ms);
            }
            times.Sort();
            double median = times[times.Count / 2];
            Console.WriteLine($"launch: first frame after {median:0} ms (median of {Runs}; best {times[0]:0} ms; target {TargetMs:0} ms)");
            return 0;
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
        }
    }

    /// <summary>One cold start; false when the game failed to present a frame.</summary>
    private static bool Launch(string exe, string display, out double ms)
    {
        var profile = Path.Combine(Path.GetTempPath(), "korvath-launch-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--exit-after-first-frame", "--skip-splash", "--profile-dir", profile }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        double firstFrame = -1;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith("first frame presented", StringComparison.Ordinal) && firstFrame < 0)
                firstFrame = clock.Elapsed.TotalMilliseconds;
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(30000);
        if (!exited) p.Kill();
        p.WaitForExit();
        try { Directory.Delete(profile, recursive: true); }
        catch (IOException) { }
        ms = firstFrame;
        if (exited && p.ExitCode == 0 && firstFrame >= 0) return true;
        Console.Error.WriteLine($"launch: the game did not present a frame (exit {(exited ? p.ExitCode : -1)})");
        return false;
    }

    internal static bool Build(string root)
    {
        var psi = new ProcessStartInfo("dotnet", "build src/Korvath.Desktop -c Release -v q -nologo")
        {
            WorkingDirectory = root,
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine("launch: the build failed\n" + output);
        return false;
    }

    internal static (Process?, string?) StartXvfb()
    {
        for (int n = 150; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            Process p;
            try
            {
                p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return (null, null);
            }
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited) return (p, $":{n}");
        }
        return (null, null);
    }

    internal static string? RepositoryRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Korvath.slnx"))) return d.FullName;
        return null;
    }
}
