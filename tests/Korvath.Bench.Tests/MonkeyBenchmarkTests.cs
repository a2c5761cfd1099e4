namespace Korvath.Bench.Tests;

/// <summary>
/// Short runs of the monkey benchmark (random input over the real window), on a display of
/// their own so that its clicks, keys and resizes reach no other test's window: a clean run
/// passes and lists the screens it reached; a run spoiled on purpose (the game killed once, an
/// exception written into its log) fails on both figures and still sends every event, so one
/// fault never hides the rest of the run.
/// </summary>
public sealed class MonkeyBenchmarkTests
{
    /// <summary>The game next to these tests (the benchmark's own Debug reference build), on a private Xvfb.</summary>
    private static BenchRun Monkey(string? fake, double length)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (!File.Exists(Path.Combine(root.FullName, "Korvath.slnx"))) root = root.Parent!;
        var game = Path.Combine(root.FullName, "src", "Korvath.Desktop", "bin", configuration, framework, "Korvath.dll");
        return BenchRun.Start("monkey", fake, length, game, timeoutSeconds: 600, environment: new Dictionary<string, string?> { ["DISPLAY"] = null });
    }

    [DisplayFact]
    public void A_short_monkey_run_finds_no_exception_and_no_death_and_lists_the_screens_it_reached()
    {
        var run = Monkey(null, 0.05);
        var all = string.Join("\n", run.Lines);
        Assert.True(run.ExitCode == 0, all);
        Assert.Contains(run.Lines, l => l == "monkey: events sent: 500 (target at least 500): met");
        Assert.Contains(run.Lines, l => l.StartsWith("menu: MainMenu (", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_monkey_run_whose_game_dies_and_logs_an_exception_fails_on_both()
    {
        var run = Monkey("crash", 0.02);
        var all = string.Join("\n", run.Lines);
        run.MissedOn("runs of the game that died");
        Assert.True(run.Lines.Any(l => l.Contains("exceptions in the log", StringComparison.Ordinal) && l.EndsWith(": MISSED", StringComparison.Ordinal)), all);
        Assert.True(run.Lines.Contains("monkey: events sent: 200 (target at least 200): met"), all);
    }
}
