using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvath.Engine.Core;
using Korvath.Game.Profile;
using Korvath.Harness.Kills;

namespace Korvath.Harness.Fuzz;

/// <summary>How one fuzz run is made.</summary>
/// <param name="Cases">Cases to run, in all.</param>
/// <param name="Targets">Target names to draw from; empty for all.</param>
/// <param name="Program">With it, the cases are shared among <paramref name="Lanes"/> child processes (this assembly
/// started again: the test assembly or the benchmark runner), so a case that takes its whole process down is a crash
/// of its lane, not of the run; without it they run in this process.</param>
/// <param name="Extra">Targets beyond <see cref="FuzzTargets.All"/> that <paramref name="Targets"/> may name (in this process only).</param>
public sealed record FuzzOptions(int Cases = 10_000, int Seed = 1, IReadOnlyList<string>? Targets = null, string? Program = null, int Lanes = 1,
    IReadOnlyList<FuzzTarget>? Extra = null);

/// <summary>What a fuzz run found.</summary>
public sealed class FuzzReport
{
    public int Cases { get; set; }
    public int Crashes { get; set; }
    public int Unreported { get; set; }
    public int Broken { get; set; }

    /// <summary>Cases that drew at least one warning or error from the game: the damage was seen.</summary>
    public int Warned { get; set; }

    public SortedDictionary<string, int> PerTarget { get; set; } = new(StringComparer.Ordinal);
    public List<string> Faults { get; set; } = new();
    public TimeSpan Elapsed { get; set; }

    /// <summary>Adds a lane's findings to this report.</summary>
    public void Add(FuzzReport lane)
    {
        Cases += lane.Cases;
        Crashes += lane.Crashes;
        Unreported += lane.Unreported;
        Broken += lane.Broken;
        Warned += lane.Warned;
        foreach (var (t, n) in lane.PerTarget) PerTarget[t] = PerTarget.GetValueOrDefault(t) + n;
        Faults.AddRange(lane.Faults);
    }

    public bool Clean => Crashes == 0 && Unreported == 0 && Broken == 0;

    public override string ToString()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"cases: {Cases} in {Elapsed.TotalSeconds:0.0} s ({string.Join(", ", PerTarget.Select(t => $"{t.Key} {t.Value}"))}); {Warned} drew a warning or an error from the game");
        w.WriteLine($"crashes: {Crashes}");
        w.WriteLine($"bad inputs without a log line: {Unreported}");
        w.WriteLine($"rules broken (double grants, lost purchases): {Broken}");
        foreach (var f in Faults.Take(25)) w.WriteLine("  " + f);
        if (Faults.Count > 25) w.WriteLine($"  ... and {Faults.Count - 25} more");
        return w.ToString();
    }
}

/// <summary>
/// The fuzz harness: a base profile is played once (purchases, chests, claims, forging: the kill
/// paths), then every case copies it, lets one target damage an input or answer the store in an
/// odd order, starts the game over it headless and takes it around its screens. A case crashes
/// when an exception escapes the game or the game logs one (a callback that threw); a case whose
/// input is certainly bad must leave a warning or an error naming it; a target may also find a
/// rule of the game broken. One process, one case at a time (the profile is process-wide).
/// </summary>
public static class FuzzHarness
{
    public const string CasesVariable = "KORVATH_FUZZ_CHILD_CASES";
    public const string SeedVariable = "KORVATH_FUZZ_CHILD_SEED";
    public const string TargetsVariable = "KORVATH_FUZZ_CHILD_TARGETS";

    public static FuzzReport Run(FuzzOptions options, Action<string>? progress = null)
    {
        if (options.Program == null) return RunHere(options, progress);
        var clock = Stopwatch.StartNew();
        var report = new FuzzReport();
        var lanes = Enumerable.Range(0, options.Lanes).Select(lane =>
        {
            int cases = options.Cases / options.Lanes + (lane < options.Cases % options.Lanes ? 1 : 0);
            return Task.Run(() => RunLane(options, lane, cases, progress));
        }).ToArray();
        foreach (var lane in lanes) report.Add(lane.Result);
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>Runs this process's share of a run and prints its report, when it was started as a lane; otherwise returns at once.</summary>
    public static void RunChildIfAsked()
    {
        var cases = Environment.GetEnvironmentVariable(CasesVariable);
        if (string.IsNullOrEmpty(cases)) return;
        var targets = (Environment.GetEnvironmentVariable(TargetsVariable) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var report = RunHere(new FuzzOptions(int.Parse(cases, CultureInfo.InvariantCulture),
            int.Parse(Environment.GetEnvironmentVariable(SeedVariable) ?? "1", CultureInfo.InvariantCulture), targets),
            line => Console.Error.WriteLine(line), (n, target) => Console.Error.WriteLine($"case {n} ({target}) begins"));
        Console.Out.WriteLine(JsonSerializer.Serialize(report));
        Console.Out.Flush();
        Environment.Exit(0);
    }

    private static FuzzReport RunLane(FuzzOptions options, int lane, int cases, Action<string>? progress)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(options.Program!);
        start.Environment[CasesVariable] = cases.ToString(CultureInfo.InvariantCulture);
        start.Environment[SeedVariable] = (options.Seed * 100 + lane).ToString(CultureInfo.InvariantCulture);
        start.Environment[TargetsVariable] = string.Join(',', options.Targets ?? []);
        using var child = Process.Start(start)!;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
            if (e.Data.EndsWith(" crashes", StringComparison.Ordinal)) progress?.Invoke($"lane {lane}: {e.Data}");
        };
        child.BeginErrorReadLine();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (child.ExitCode == 0 && last != null && JsonSerializer.Deserialize<FuzzReport>(last) is { } report) return report;
        string tail;
        lock (errors) tail = string.Join(" | ", errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(8));
        return new FuzzReport { Crashes = 1, Faults = [$"lane {lane}: the process ended with {child.ExitCode} before its report: {tail}"] };
    }

    private static FuzzReport RunHere(FuzzOptions options, Action<string>? progress, Action<int, string>? begins = null)
    {
        var report = new FuzzReport();
        var clock = Stopwatch.StartNew();
        var targets = FuzzTargets.Choose(options.Targets, options.Extra);
        int total = targets.Sum(t => t.Weight);
        var root = Directory.CreateTempSubdirectory("korvath-fuzz-").FullName;
        var lines = new List<(LogLevel Level, string Text)>();
        var previousSink = Log.Sink;
        bool previousConsole = Log.Console;
        Log.Console = false;
        Log.Sink = (level, text) =>
        {
            lock (lines) lines.Add((level, text));
        };
        try
        {
            var baseProfile = Path.Combine(root, "base");
            PlayBase(baseProfile, options.Seed);
            var rng = new Random(options.Seed);
            for (int n = 0; n < options.Cases; n++)
            {
                int pick = rng.Next(total);
                var target = targets.First(t => (pick -= t.Weight) < 0);
                var folder = Path.Combine(root, "case");
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                CopyFolder(baseProfile, folder);
                var c = new FuzzCase(n, folder, new Random(rng.Next()));
                begins?.Invoke(n, target.Name);
                lock (lines) lines.Clear();
                string? crash = null;
                try
                {
                    target.Run(c);
                }
                catch (Exception e)
                {
                    crash = e.ToString();
                }
                report.Cases++;
                report.PerTarget[target.Name] = report.PerTarget.GetValueOrDefault(target.Name) + 1;
                List<(LogLevel Level, string Text)> logged;
                lock (lines) logged = lines.ToList();
                crash ??= logged.FirstOrDefault(l => l.Level == LogLevel.Error && IsException(l.Text)).Text;
                if (logged.Exists(l => l.Level >= LogLevel.Warning)) report.Warned++;
                var where = $"case {n} ({target.Name}: {c.What})";
                if (crash != null)
                {
                    report.Crashes++;
                    report.Faults.Add($"{where}: crash: {FirstLines(crash, 12)}");
                }
                foreach (var fragment in c.Expected)
                {
                    if (logged.Any(l => l.Level >= LogLevel.Warning && l.Text.Contains(fragment, StringComparison.Ordinal))) continue;
                    report.Unreported++;
                    report.Faults.Add($"{where}: nothing was logged about {fragment}");
                }
                foreach (var f in c.Failures)
                {
                    report.Broken++;
                    report.Faults.Add($"{where}: {f}");
                }
                if (n % 1000 == 999) progress?.Invoke($"{n + 1} cases, {report.Crashes} crashes");
            }
        }
        finally
        {
            Log.Sink = previousSink;
            Log.Console = previousConsole;
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>A line the game logged about an exception it caught (a callback that threw, a service answer that failed).</summary>
    private static bool IsException(string line) => line.Contains("Exception:", StringComparison.Ordinal) || line.Contains("\n   at ", StringComparison.Ordinal);

    private static string FirstLines(string text, int n) => string.Join(" | ", text.Split('\n').Take(n).Select(l => l.Trim()));

    /// <summary>A profile a player has used for a while: balances, items from chests and packs, purchases, claims, forged items.</summary>
    private static void PlayBase(string folder, int seed)
    {
        var rng = new Random(seed);
        using var game = HeadlessGame.Start(folder, seed, KillChild.FirstDay);
        game.Prefs.Atomic(() =>
        {
            PlayerData.Coin = KillChild.StartGold;
            PlayerData.Diamond = KillChild.StartDiamonds;
        });
        var paths = KillPaths.All.Where(p => p.Name != "restore").ToArray();
        for (int i = 0; i < 60; i++)
        {
            var path = paths[i % paths.Length];
            if (path.Plan(game, rng) is { } plan) path.Play(game, plan);
        }
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
