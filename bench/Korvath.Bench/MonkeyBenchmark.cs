using System.Diagnostics;
using Korvath.Window.Tests;
using Korvath.Bench.Monkey;

namespace Korvath.Bench;

/// <summary>
/// The monkey harness's long run: 10,000 random input events over the real window (clicks,
/// drags, wheel turns, keys, resizes; see <see cref="MonkeyRun"/>) on the Release build, the log
/// checked for exceptions and the process for life. Every screen it reached is listed. With
/// KORVATH_BENCH_FAKE=crash the run spoils itself halfway (the game is killed once and an
/// exception is written into its log), to show that both figures then fail. KORVATH_MONKEY_SHOTS
/// names a folder for a picture of each screen reached.
/// </summary>
public static class MonkeyBenchmark
{
    public const int FullEvents = 10_000;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("monkey");
        if (Display.WhyUnavailable() is { } why) return verdict.CannotRun(why);
        var exe = options.Game ?? GameWindowRun.BuildGame(verdict);
        if (exe == null) return verdict;
        int events = options.Scaled(FullEvents, 40);
        int spoilAt = events / 2;
        var report = MonkeyRun.Run(new MonkeyOptions
        {
            Events = events,
            Seed = 5,
            Game = Path.ChangeExtension(exe, ".dll"),
            Shots = Environment.GetEnvironmentVariable("KORVATH_MONKEY_SHOTS"),
            Progress = line => Console.WriteLine("  " + line),
            AfterEvent = options.Fake == "crash" ? (i, game, profile) => Spoil(i, spoilAt, game, profile) : null,
        });
        foreach (var line in report.Summary().Split('\n', StringSplitOptions.RemoveEmptyEntries)) verdict.Note(line);
        verdict.AtLeast("events sent", report.Events, events, "", "0");
        verdict.AtMost("exceptions in the log", report.Exceptions.Count, 0, "", "0");
        verdict.AtMost("runs of the game that died (a crash, a signal, no window)", report.Deaths.Count, 0, "", "0");
        return verdict;
    }

    /// <summary>
    /// The fake: at <paramref name="at"/> the game is killed, and once it is gone an exception
    /// line goes into its log (written while the game still ran, the game's own next line could
    /// land over it).
    /// </summary>
    private static void Spoil(int i, int at, GameWindow game, string profile)
    {
        if (i != at || game.HasExited) return;
        Process.GetProcessById(game.ProcessId).Kill();
        game.WaitForExit(TimeSpan.FromSeconds(10));
        File.AppendAllText(Path.Combine(profile, "korvath.log"),
            $"{DateTime.Now:HH:mm:ss.fff} [Error] Update of Fake (FakeComponent) failed: System.InvalidOperationException: spoiled on purpose\n   at Fake.Update()\n");
    }
}
