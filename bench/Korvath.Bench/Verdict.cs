using System.Globalization;

namespace Korvath.Bench;

/// <summary>
/// What one benchmark found: notes on how the run went and what of it depends on the machine,
/// then the figures held to their targets, printed last (the last line is the benchmark's main
/// figure), and the exit code: 0 when every figure met its target, 1 when one missed, 2 when the
/// benchmark could not run at all (no display, a failed build), which is not a pass either.
/// </summary>
public sealed class Verdict(string name)
{
    private readonly List<string> notes = new();
    private readonly List<(string Line, bool Met)> figures = new();
    private string? cannotRun;

    public string Name => name;

    public bool Met => cannotRun == null && figures.Count > 0 && figures.TrueForAll(f => f.Met);

    public int ExitCode => cannotRun != null ? 2 : Met ? 0 : 1;

    /// <summary>A line of detail (breakdowns, counts, the run's length).</summary>
    public Verdict Note(string line)
    {
        notes.Add("  " + line);
        return this;
    }

    /// <summary>A figure that depends on the machine (a software GL, a busy CPU), shown apart from ours and not held to a target.</summary>
    public Verdict Machine(string line)
    {
        notes.Add("  depends on the machine: " + line);
        return this;
    }

    /// <summary>Holds <paramref name="value"/> to at most <paramref name="target"/>.</summary>
    public Verdict AtMost(string what, double value, double target, string unit, string format = "0.00") =>
        Hold(what, value <= target, $"{Format(value, format)}{unit} (target at most {Format(target, format)}{unit})");

    /// <summary>Holds <paramref name="value"/> to at least <paramref name="target"/>.</summary>
    public Verdict AtLeast(string what, double value, double target, string unit, string format = "0.00") =>
        Hold(what, value >= target, $"{Format(value, format)}{unit} (target at least {Format(target, format)}{unit})");

    /// <summary>Holds a condition, with the figure that shows it.</summary>
    public Verdict Hold(string what, bool met, string figure)
    {
        figures.Add(($"{name}: {what}: {figure}: {(met ? "met" : "MISSED")}", met));
        return this;
    }

    /// <summary>The benchmark could not run (exit code 2); <paramref name="why"/> says why.</summary>
    public Verdict CannotRun(string why)
    {
        cannotRun = why;
        return this;
    }

    /// <summary>Writes the notes, then the held figures, and returns the exit code.</summary>
    public int Print(TextWriter output)
    {
        foreach (var n in notes) output.WriteLine(n);
        if (cannotRun != null)
        {
            output.WriteLine($"{name}: could not run: {cannotRun}");
            return ExitCode;
        }
        if (figures.Count == 0) output.WriteLine($"{name}: no figure was measured: MISSED");
        foreach (var (line, _) in figures) output.WriteLine(line);
        return ExitCode;
    }

    private static string Format(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
