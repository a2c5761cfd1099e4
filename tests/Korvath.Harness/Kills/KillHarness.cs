using System.Diagnostics;
using System.Globalization;
using Korvath.Engine.Preferences;
using Microsoft.Data.Sqlite;

namespace Korvath.Harness.Kills;

/// <summary>How one kill run is made.</summary>
/// <param name="Program">The assembly started again as the child (the caller's own: the test assembly or the benchmark runner).</param>
/// <param name="Lanes">Profiles played side by side, each by its own chain of children.</param>
/// <param name="KillsPerLane">SIGKILLs per lane; each is followed by a start that is audited.</param>
/// <param name="Paths">Kill paths to play (names); empty for all.</param>
/// <param name="MaxDelayMs">A kill not aimed at a step lands 0 to this many milliseconds after the child is ready.</param>
/// <param name="Extra">Paths beyond <see cref="KillPaths.All"/> that <paramref name="Paths"/> may name (the child must know them too).</param>
public sealed record KillOptions(string Program, int Lanes = 4, int KillsPerLane = 25, IReadOnlyList<string>? Paths = null, int Seed = 1, int MaxDelayMs = 150,
    IReadOnlyList<KillPath>? Extra = null);

/// <summary>What a kill run found.</summary>
public sealed class KillReport
{
    public int Kills;
    public int KillsInStart;
    public int KillsMidStep;
    public int StepsCommittedAtKill;
    public int Restarts;
    public int LostValues;
    public int DoubleGrants;
    public int IntegrityFailures;
    public int ChildFailures;
    public readonly SortedDictionary<string, int> Steps = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> MidStep = new(StringComparer.Ordinal);
    public readonly List<string> Faults = new();
    public TimeSpan Elapsed;

    public bool Clean => LostValues == 0 && DoubleGrants == 0 && IntegrityFailures == 0 && ChildFailures == 0;

    public override string ToString()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"kills: {Kills} in {Elapsed.TotalSeconds:0.0} s ({KillsInStart} while starting, {KillsMidStep} inside a step, {StepsCommittedAtKill} of those after the step had committed)");
        w.WriteLine($"restarts audited: {Restarts}");
        w.WriteLine($"lost values: {LostValues}");
        w.WriteLine($"double grants: {DoubleGrants}");
        w.WriteLine($"integrity_check failures: {IntegrityFailures}");
        w.WriteLine($"children that failed on their own: {ChildFailures}");
        w.WriteLine("steps played (killed inside): " + string.Join(", ", Steps.Select(s => $"{s.Key} {s.Value} ({MidStep.GetValueOrDefault(s.Key)})")));
        foreach (var f in Faults.Take(20)) w.WriteLine("  " + f);
        if (Faults.Count > 20) w.WriteLine($"  ... and {Faults.Count - 20} more");
        return w.ToString();
    }
}

/// <summary>
/// The kill harness: lanes of children, each playing the kill paths over its own profile and
/// killed with SIGKILL at a random moment, then started again: one kill in five while it starts;
/// of the others, one in four 0 to <see cref="KillOptions.MaxDelayMs"/> ms after it is ready, the
/// rest aimed inside a step (a path drawn at random, a random part of the time its steps have taken
/// so far after one began). After every kill
/// the profile file must pass <c>PRAGMA integrity_check</c>; every start is audited against the
/// lane's journal: the profile must be what the last committed step left, or that with the one
/// step in flight applied whole (<see cref="KillPath.Outcomes"/>); nothing owed may be left
/// unshown and no paid purchase unfinished. Anything else is a lost value (less than committed)
/// or a double grant (more).
/// </summary>
public static class KillHarness
{
    public static KillReport Run(KillOptions options, Action<string>? progress = null)
    {
        var report = new KillReport();
        var clock = Stopwatch.StartNew();
        var gate = new object();
        var lanes = Enumerable.Range(0, options.Lanes).Select(_ => Directory.CreateTempSubdirectory("korvath-kills-").FullName).ToArray();
        try
        {
            Task.WaitAll(lanes.Select((lane, i) => Task.Run(() => RunLane(options, lane, i, report, gate, progress))).ToArray());
        }
        finally
        {
            foreach (var lane in lanes)
            {
                try { Directory.Delete(lane, recursive: true); }
                catch (IOException) { }
            }
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    private static async Task RunLane(KillOptions options, string lane, int index, KillReport report, object gate, Action<string>? progress)
    {
        var rng = new Random(options.Seed * 1000 + index);
        var paths = KillPaths.Choose(options.Paths, options.Extra);
        var auditor = new Auditor(lane, index, paths);
        for (int kill = 0; kill <= options.KillsPerLane; kill++)
        {
            bool last = kill == options.KillsPerLane;
            var outcome = await StartAndKill(options, paths, auditor, lane, rng, audit: last);
            lock (gate)
            {
                if (outcome.Failure != null)
                {
                    report.ChildFailures++;
                    report.Faults.Add($"lane {index}, start {kill}: the child failed on its own: {outcome.Failure}");
                }
                if (!last)
                {
                    report.Kills++;
                    if (outcome.InStart) report.KillsInStart++;
                }
                auditor.Read(report);
                if (!last && !outcome.InStart && auditor.InFlight is { } step)
                {
                    report.KillsMidStep++;
                    report.MidStep[step.Path!] = report.MidStep.GetValueOrDefault(step.Path!) + 1;
                }
                if (!last && Integrity(KillChild.ProfileOf(lane)) is { } broken)
                {
                    report.IntegrityFailures++;
                    report.Faults.Add($"lane {index}, kill {kill}: integrity_check: {broken}");
                }
            }
            if (kill % 10 == 9) progress?.Invoke($"lane {index}: {kill + 1} kills");
        }
    }

    private sealed record Outcome(bool InStart, string? Failure);

    private static async Task<Outcome> StartAndKill(KillOptions options, KillPath[] paths, Auditor auditor, string lane, Random rng, bool audit)
    {
        var environment = new Dictionary<string, string>
        {
            [KillChild.FolderVariable] = lane,
            [KillChild.SeedVariable] = rng.Next().ToString(CultureInfo.InvariantCulture),
            [KillChild.PathsVariable] = string.Join(',', options.Paths ?? []),
        };
        if (audit) environment[KillChild.ModeVariable] = KillChild.AuditMode;
        await using var child = KillableChild.Start(options.Program, environment);
        if (!audit && rng.Next(5) == 0)
        {
            await Task.Delay(rng.Next(0, 600));
            return new Outcome(true, child.HasExited ? await Failed(child) : null);
        }
        var line = await child.ReadLine(TimeSpan.FromSeconds(90));
        if (line != "ready")
        {
            await child.Exited(TimeSpan.FromSeconds(10));
            await child.Kill();
            return new Outcome(false, $"no \"ready\" ({line}); {await child.Errors}");
        }
        if (audit)
        {
            if (!await child.Exited(TimeSpan.FromSeconds(30))) await child.Kill();
            return new Outcome(false, await Failed(child));
        }
        if (rng.Next(4) == 0) await Task.Delay(rng.Next(0, options.MaxDelayMs + 1));
        else
        {
            var path = paths[rng.Next(paths.Length)].Name;
            await InsideAStep(lane, path, auditor.TypicalMs(path), rng, child);
        }
        return new Outcome(false, child.HasExited ? await Failed(child) ?? "it ended before the kill" : null);
    }

    /// <summary>
    /// Waits until the child begins a step of <paramref name="path"/> (at most a few seconds), then
    /// a random part of the time such a step has taken so far (<paramref name="typicalMs"/>), now and
    /// then a little longer.
    /// </summary>
    private static async Task InsideAStep(string lane, string path, double typicalMs, Random rng, KillableChild child)
    {
        var file = Path.Combine(lane, KillJournal.FileName);
        var marker = $"\"Kind\":\"{JournalEntry.Begin}\",";
        var named = $"\"Path\":\"{path}\"";
        long offset = new FileInfo(file).Length;
        var waited = Stopwatch.StartNew();
        var pending = "";
        while (waited.Elapsed < TimeSpan.FromSeconds(4) && !child.HasExited)
        {
            using (var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (f.Length > offset)
                {
                    f.Position = offset;
                    var bytes = new byte[f.Length - offset];
                    f.ReadExactly(bytes);
                    offset += bytes.Length;
                    pending += System.Text.Encoding.UTF8.GetString(bytes);
                    var lines = pending.Split('\n');
                    pending = lines[^1];
                    if (lines[..^1].Any(l => l.Contains(marker, StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal))) break;
                }
            }
            await Task.Delay(1);
        }
        await Task.Delay(TimeSpan.FromMilliseconds(rng.NextDouble() * typicalMs * 1.3));
    }

    private static async Task<string?> Failed(KillableChild child) => child.ExitCode == 0 ? null : $"exit {child.ExitCode}: {(await child.Errors).Trim()}";

    /// <summary>"ok", as null, or what <c>PRAGMA integrity_check</c> reported for the profile's preference file.</summary>
    public static string? Integrity(string profileFolder)
    {
        var file = Path.Combine(profileFolder, PreferenceStore.DefaultFileName);
        if (!File.Exists(file)) return null;
        using var raw = new SqliteConnection($"Data Source={file};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        using var reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return lines is ["ok"] ? null : string.Join("; ", lines);
    }

    /// <summary>Reads a lane's journal as it grows and audits every start it records.</summary>
    private sealed class Auditor(string lane, int index, KillPath[] paths)
    {
        private long offset;
        private ProfileSnapshot? committed;
        private int starts;

        private readonly Dictionary<string, List<double>> durations = new(StringComparer.Ordinal);

        /// <summary>The step begun after the last committed snapshot and not done, if any.</summary>
        public JournalEntry? InFlight { get; private set; }

        /// <summary>The median time steps of <paramref name="path"/> have taken in this lane (40 ms before one was seen).</summary>
        public double TypicalMs(string path)
        {
            lock (durations)
            {
                if (!durations.TryGetValue(path, out var d) || d.Count == 0) return 40;
                var sorted = d.Order().ToArray();
                return sorted[sorted.Length / 2];
            }
        }

        public void Read(KillReport report)
        {
            foreach (var e in KillJournal.ReadFrom(lane, ref offset))
            {
                switch (e.Kind)
                {
                    case JournalEntry.Begin:
                        InFlight = e;
                        break;
                    case JournalEntry.Done:
                        report.Steps[e.Path!] = report.Steps.GetValueOrDefault(e.Path!) + 1;
                        if (InFlight is { } begun && begun.N == e.N)
                            lock (durations)
                            {
                                if (!durations.TryGetValue(e.Path!, out var d)) durations[e.Path!] = d = new List<double>();
                                d.Add(e.Ms - begun.Ms);
                            }
                        committed = e.Snapshot;
                        InFlight = null;
                        break;
                    case JournalEntry.Restart:
                        if (committed != null) Audit(committed, InFlight, e.Snapshot!, report);
                        committed = e.Snapshot;
                        InFlight = null;
                        starts++;
                        break;
                }
            }
        }

        private void Audit(ProfileSnapshot before, JournalEntry? step, ProfileSnapshot after, KillReport report)
        {
            report.Restarts++;
            var where = $"lane {index}, start {starts}" + (step != null ? $", after {step.Path} \"{step.Plan}\" was cut" : "");
            foreach (var (id, g) in after.Grants)
            {
                if (g.Granted) continue;
                report.LostValues++;
                report.Faults.Add($"{where}: the owed {g.Kind} {id} was not shown again at the start");
            }
            foreach (var (tx, p) in after.Purchases)
            {
                if (p.Acknowledged) continue;
                report.LostValues++;
                report.Faults.Add($"{where}: the paid purchase {p.Product} ({tx}) was not granted at the start");
            }
            // A step whose planning played the game begins from the profile the plan left.
            if (step?.Snapshot != null) before = step.Snapshot;
            var candidates = new List<ProfileSnapshot> { before };
            if (step != null) candidates.AddRange(paths.First(p => p.Name == step.Path).Outcomes(before, after, step.Plan!));
            foreach (var c in candidates)
                foreach (var p in paths)
                    p.DayTurned(c, after);
            if (step != null && candidates.Count > 1 && candidates.Skip(1).Any(c => c.Compare(after).Count == 0)) report.StepsCommittedAtKill++;
            var nearest = candidates.Select(c => c.Compare(after)).MinBy(d => d.Count)!;
            if (nearest.Count == 0) return;
            if (nearest.Exists(d => d.More)) report.DoubleGrants++;
            if (nearest.Exists(d => !d.More)) report.LostValues++;
            report.Faults.Add($"{where}: the profile is not what was committed: {string.Join("; ", nearest.Take(8).Select(d => d.Text))}");
        }
    }
}
