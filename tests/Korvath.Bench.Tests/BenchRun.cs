using System.Diagnostics;

namespace Korvath.Bench.Tests;

/// <summary>One run of a benchmark as its own process, as from the command line, with the options of the environment set for it.</summary>
public sealed record BenchRun(int ExitCode, string[] Lines)
{
    /// <summary>The benchmark's last line: its main figure held to its target.</summary>
    public string Last => Lines.Length > 0 ? Lines[^1] : "";

    /// <summary>
    /// The benchmark program in its own build folder (of the configuration these tests were built
    /// in), where its native libraries sit as it expects them.
    /// </summary>
    private static string Program
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            for (var d = here; d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Korvath.slnx")))
                    return Path.Combine(d.FullName, "bench", "Korvath.Bench", "bin", configuration, framework, "Korvath.Bench.dll");
            throw new InvalidOperationException("the repository (Korvath.slnx) was not found above " + here.FullName);
        }
    }

    public static BenchRun Start(string name, string? fake, double length, string? game = null, int timeoutSeconds = 240)
    {
        var program = Program;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(name);
        if (fake != null) start.Environment["KORVATH_BENCH_FAKE"] = fake;
        start.Environment["KORVATH_BENCH_LENGTH"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (game != null) start.Environment["KORVATH_BENCH_GAME"] = game;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{name} did not end in {timeoutSeconds} s: {output.Result}{errors.Result}");
        }
        var lines = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new BenchRun(p.ExitCode, lines);
    }

    /// <summary>Asserts the run failed its target on the line naming <paramref name="figure"/>, which the output shows.</summary>
    public void MissedOn(string figure)
    {
        var all = string.Join("\n", Lines);
        Assert.True(ExitCode == 1, $"exit code {ExitCode}, expected 1 (a missed target):\n{all}");
        Assert.Contains(Lines, l => l.Contains(figure, StringComparison.Ordinal) && l.EndsWith(": MISSED", StringComparison.Ordinal));
        Assert.True(Last.EndsWith(": met", StringComparison.Ordinal) || Last.EndsWith(": MISSED", StringComparison.Ordinal), $"the last line is not a held figure:\n{all}");
    }
}

/// <summary>A test that needs an X display for the benchmark's window: skipped, with the reason, where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window benchmarks run on Linux only";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !File.Exists("/usr/bin/Xvfb"))
            Skip = "no display (DISPLAY is unset and Xvfb is not installed; run under xvfb-run -a)";
    }
}

/// <summary>A table of cases that need an X display: skipped, with the reason, where a <see cref="DisplayFactAttribute"/> would be.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = new DisplayFactAttribute().Skip;
}
