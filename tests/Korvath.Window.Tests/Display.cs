using System.Diagnostics;

namespace Korvath.Window.Tests;

/// <summary>
/// The X display the window tests run on: the one in DISPLAY (as under `xvfb-run -a dotnet test`),
/// else (or always, with <see cref="OwnServer"/>) a private Xvfb started for the test run and
/// stopped when the process ends.
/// </summary>
public static class Display
{
    private static readonly object gate = new();
    private static string? started;
    private static Process? xvfb;

    /// <summary>
    /// True: the run starts an Xvfb of its own even when DISPLAY names one, so that its mouse, keys
    /// and window lookups cannot meet another test assembly's windows running at the same time.
    /// </summary>
    public static bool OwnServer { get; set; }

    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "Window tests drive an X display and run on Linux only";
        foreach (var tool in new[] { "xdotool", "import", "stream" })
            if (Tools.Find(tool) == null) return $"Window test skipped: \"{tool}\" is not installed (apt-get install xdotool imagemagick)";
        if (Tools.Find("Xvfb") != null) return null;
        if (OwnServer) return "Window test skipped: it needs a display of its own and Xvfb is not installed";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "Window test skipped: no display (DISPLAY is unset and Xvfb is not installed; run under xvfb-run -a)";
    }

    /// <summary>The DISPLAY value to start the game and the tools with.</summary>
    public static string Name
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("DISPLAY");
            if (!OwnServer && !string.IsNullOrEmpty(env)) return env;
            lock (gate)
            {
                if (started != null) return started;
                for (int n = 90; n < 140; n++)
                {
                    if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                    var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp")
                    {
                        RedirectStandardError = true,
                        RedirectStandardOutput = true,
                        UseShellExecute = false,
                    })!;
                    var until = DateTime.UtcNow.AddSeconds(10);
                    while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                    // Another run may have started a server on the same number a moment earlier: the
                    // socket is then its, and ours gives up on the lock shortly after.
                    if (!p.HasExited) p.WaitForExit(300);
                    if (p.HasExited) continue;
                    xvfb = p;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    started = $":{n}";
                    return started;
                }
                throw new InvalidOperationException("Could not start a virtual display");
            }
        }
    }

    private static void Stop()
    {
        try
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}

/// <summary>Runs the command-line tools the tests drive the window with.</summary>
public static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs a tool on the test display; returns its exit code and standard output.</summary>
    public static (int code, string output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Name;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill();
            return (-1, "");
        }
        return (p.ExitCode, stdout.Result + (p.ExitCode != 0 ? stderr.Result : ""));
    }
}
