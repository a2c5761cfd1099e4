using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// "balance": plays every level of the packaged level map headless, many times, with a reference
/// player, and writes one CSV line per level (win rate, match length) and a chart of both
/// (<see cref="BalanceChart"/>). The matches are the real campaign scene and rules; only the human
/// is replaced:
/// <list type="bullet">
/// <item>the reference player is the computer brain at aim level <see cref="ReferenceAim"/> (one throw a
/// second, hitting about one in five) with the starting outfit, weapon and charm, all three upgraded
/// as far as the gold of the earlier levels' first clears pays for (every gold mission met once);</item>
/// <item>the newcomer plays the first world at aim level <see cref="NewcomerAim"/> with the starting
/// kit as it comes, upgraded by the same gold;</item>
/// <item>neither watches the respawn video: the first death loses, and a match still running
/// after <see cref="MatchLimit"/> seconds counts as lost.</item>
/// </list>
/// The checks: no regular level loses more than <see cref="MaxStep"/> points of win rate against
/// the level before it (a boss level may dip; the level after a boss is compared with the one
/// before the boss), every boss is won at least <see cref="BossFloor"/> of the time, and the
/// newcomer wins every first-world level at least <see cref="NewcomerFloor"/> of the time. Exits 1
/// when a check fails.
/// <para>The boss floor: a boss should be the hardest fight around it, never a wall. At 35 % the
/// reference player, who never takes the respawn video, needs three tries on average (about nine
/// energy of the sixty a full bar holds) and loses five in a row about one time in nine; the
/// video's second life and a steadier aim raise the odds further. Below that a boss asks for a
/// video or a purchase.</para>
/// <para>Settings (environment): KORVATH_BALANCE_RUNS (matches per level, default 96; without it
/// KORVATH_BENCH_LENGTH scales the 96), KORVATH_BALANCE_JOBS (worker processes),
/// KORVATH_BALANCE_WORLDS (only these worlds, by number: "4-6", "2,5"), KORVATH_BALANCE_BOSSES=1
/// (only the boss levels), KORVATH_BALANCE_MAP (a level map file played instead of the packaged
/// one, to try a tuning without building the game), KORVATH_BALANCE_OUT (the folder for
/// balance.csv and balance.png; default docs/balance of the repository for a whole run of the
/// packaged map, else a folder under the temporary folder, so that a quick look never replaces the
/// published figures).</para>
/// </summary>
public static class BalanceSimulator
{
    public const int ReferenceAim = 250;
    public const int NewcomerAim = 100;
    public const float MatchLimit = 900f;
    public const float MaxStep = 15f;
    public const float NewcomerFloor = 50f;
    public const float BossFloor = 35f;

    /// <summary>Frames of the simulation: 7.5 a second, eight physics steps each (the physics is the game's own).</summary>
    private const float FrameSeconds = 8f / 60f;

    public sealed record LevelResult(int World, int Level, bool Boss, int KillTarget, int KitLevel, int Runs, int Wins, float MeanSeconds,
        int NewcomerRuns, int NewcomerWins)
    {
        public float WinRate => Runs == 0 ? 0f : 100f * Wins / Runs;
        public float NewcomerRate => NewcomerRuns == 0 ? float.NaN : 100f * NewcomerWins / NewcomerRuns;
        public int Campaign => GameUtils.GetCampaignID(World, Level);
    }

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("balance");
        int runs = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_BALANCE_RUNS"), out var r) && r > 0 ? r : options.Scaled(96, 2);
        string outDir = Environment.GetEnvironmentVariable("KORVATH_BALANCE_OUT") is { Length: > 0 } o ? o : Path.Combine(RepositoryRoot(), "docs", "balance");
        int jobs = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_BALANCE_JOBS"), out var j) && j > 0 ? j : Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        if (MapFile is { } file && !File.Exists(file)) return verdict.CannotRun($"KORVATH_BALANCE_MAP names no file ({file})");
        int worlds = LevelMapReader.Parse(MapText()).Count;
        var chosen = Environment.GetEnvironmentVariable("KORVATH_BALANCE_WORLDS") is { Length: > 0 } ws ? ParseWorlds(ws, worlds) : Enumerable.Range(0, worlds).ToList();
        bool bossesOnly = Environment.GetEnvironmentVariable("KORVATH_BALANCE_BOSSES") == "1";
        if (chosen.Count == 0) return verdict.CannotRun($"KORVATH_BALANCE_WORLDS names none of the map's {worlds} worlds");
        bool partial = bossesOnly || chosen.Count < worlds || MapFile != null;
        if (partial && Environment.GetEnvironmentVariable("KORVATH_BALANCE_OUT") is not { Length: > 0 }) outDir = Path.Combine(Path.GetTempPath(), "korvath-balance");
        var sw = Stopwatch.StartNew();
        var results = SimulateInWorkers(runs, jobs, chosen, bossesOnly, sw);
        if (partial) verdict.Note($"worlds {string.Join(",", chosen.Select(w => w + 1))}{(bossesOnly ? ", boss levels only" : "")}, map {MapFile ?? "packaged"}");
        Directory.CreateDirectory(outDir);
        string csv = Path.Combine(outDir, "balance.csv"), png = Path.Combine(outDir, "balance.png");
        File.WriteAllText(csv, Csv(results));
        BalanceChart.Write(results, png, ReferenceAim, NewcomerAim);
        verdict.Note($"{results.Count} levels x {runs} matches in {sw.Elapsed.TotalSeconds:F0} s; wrote {csv} and {png}");
        var steps = StepFaults(results);
        var newcomer = NewcomerFaults(results);
        var walls = BossFaults(results);
        foreach (var f in steps.Concat(walls).Concat(newcomer)) verdict.Note(f);
        verdict.Hold($"first-world levels a newcomer wins at least {NewcomerFloor:F0}% of the time", newcomer.Count == 0,
            $"{newcomer.Count} below (target none)");
        verdict.Hold($"regular levels more than {MaxStep:F0} points of win rate harder than the one before", steps.Count == 0,
            $"{steps.Count} (target none)");
        verdict.Hold($"bosses won less than {BossFloor:F0}% of the time", walls.Count == 0, $"{walls.Count} (target none)");
        return verdict;
    }

    /// <summary>
    /// The worlds shared out among <paramref name="jobs"/> processes of this program (the game's
    /// profile and hub are one per process), each simulating whole worlds; the results in map order.
    /// </summary>
    private static List<LevelResult> SimulateInWorkers(int runs, int jobs, IReadOnlyList<int> worlds, bool bossesOnly, Stopwatch sw)
    {
        var all = new List<LevelResult>();
        var gate = new object();
        Parallel.ForEach(worlds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, w =>
        {
            var self = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Started as "dotnet Korvath.Bench.dll", the worker needs the program's path too.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BalanceSimulator).Assembly.Location);
            psi.ArgumentList.Add(WorkerVerb);
            psi.ArgumentList.Add(w.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(runs.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(bossesOnly ? BossesArgument : "all");
            using var p = Process.Start(psi)!;
            var lines = new List<LevelResult>();
            while (p.StandardOutput.ReadLine() is { } line)
                if (Parse(line) is { } r) lines.Add(r);
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"The worker for world {w + 1} failed ({p.ExitCode})");
            lock (gate)
            {
                all.AddRange(lines);
                Console.WriteLine($"balance: world {w + 1} done ({lines.Count} levels, {sw.Elapsed.TotalSeconds:F0} s)");
            }
        });
        return all.OrderBy(r => r.World).ThenBy(r => r.Level).ToList();
    }

    /// <summary>The level map file to play instead of the packaged one (KORVATH_BALANCE_MAP), if any.</summary>
    private static string? MapFile => Environment.GetEnvironmentVariable("KORVATH_BALANCE_MAP") is { Length: > 0 } f ? Path.GetFullPath(f) : null;

    private static string MapText() => MapFile is { } f ? File.ReadAllText(f) : LevelMapReader.LoadPackagedText();

    /// <summary>The argument that makes this program a worker: "balance-worker WORLD RUNS [bosses|all]" (world from 0).</summary>
    public const string WorkerVerb = "balance-worker";

    private const string BossesArgument = "bosses";

    /// <summary>A worker: simulates one world and prints one result line per level.</summary>
    public static int Worker(string[] args)
    {
        int world = int.Parse(args[1], CultureInfo.InvariantCulture), runs = int.Parse(args[2], CultureInfo.InvariantCulture);
        bool bossesOnly = args.Length > 3 && args[3] == BossesArgument;
        foreach (var r in Simulate(runs, world, bossesOnly)) Console.WriteLine(Format(r));
        return 0;
    }

    /// <summary>
    /// The worlds (from 0) a selection of world numbers (from 1) names: numbers and ranges
    /// separated by commas ("4-6", "1,5"), in map order, each once. Numbers outside the map and
    /// parts that are not numbers are left out.
    /// </summary>
    public static List<int> ParseWorlds(string text, int worlds)
    {
        var chosen = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', 2, StringSplitOptions.TrimEntries);
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)) continue;
            int to = from;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) continue;
            for (int w = Math.Max(1, from); w <= Math.Min(worlds, to); w++) chosen.Add(w - 1);
        }
        return chosen.ToList();
    }

    private static string Format(LevelResult r) => string.Join(';', new object[] { r.World, r.Level, r.Boss ? 1 : 0, r.KillTarget, r.KitLevel, r.Runs, r.Wins,
        r.MeanSeconds.ToString("R", CultureInfo.InvariantCulture), r.NewcomerRuns, r.NewcomerWins }.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)));

    private static LevelResult? Parse(string line)
    {
        var f = line.Split(';');
        if (f.Length != 10) return null;
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        return new LevelResult(I(0), I(1), I(2) == 1, I(3), I(4), I(5), I(6), float.Parse(f[7], CultureInfo.InvariantCulture), I(8), I(9));
    }

    /// <summary>The levels of world <paramref name="onlyWorld"/> of the map played (or only its boss levels), <paramref name="runs"/> matches each (the first world also for the newcomer).</summary>
    public static List<LevelResult> Simulate(int runs, int onlyWorld, bool bossesOnly = false)
    {
        using var profile = new TestProfile();
        Log.Console = false;
        using var host = new GameHost(1);
        host.Screen.SetSize(1280, 720);
        CampaignMode? mode = null;
        host.Scenes.Register(GameScene.Campaign.Name(), s => mode = CampaignScene.Build(s));
        Boot.CreateServiceObjects(host);
        var hub = GameData.instance!;
        if (MapFile != null)
        {
            hub.LevelMap = MapText();
            hub.LoadGameData();
        }
        var worlds = hub.worldList;
        var results = new List<LevelResult>();
        long gold = 0;
        for (int w = 0; w <= onlyWorld && w < worlds.Count; w++)
            for (int l = 0; l < worlds[w].LevelCount; l++)
            {
                if (w < onlyWorld || (bossesOnly && !worlds[w].levelList[l].hasBoss))
                {
                    gold += GoldOf(worlds[w].levelList[l]);
                    continue;
                }
                var level = worlds[w].levelList[l];
                int kit = ReferenceKit.ReachableLevel(gold);
                int wins = 0, newcomerWins = 0, newcomerRuns = w == 0 ? runs : 0;
                double seconds = 0;
                for (int i = 0; i < runs; i++)
                {
                    var (won, t) = PlayOne(host, () => mode!, w, l, kit, ReferenceAim, Seed(w, l, i));
                    if (won) wins++;
                    seconds += t;
                }
                for (int i = 0; i < newcomerRuns; i++)
                    if (PlayOne(host, () => mode!, w, l, kit, NewcomerAim, Seed(w, l, i) ^ 0x5A5A).won) newcomerWins++;
                int target = level.missionList.Length > 0 ? level.missionList[0].mAmount : level.startEnemies;
                results.Add(new LevelResult(w, l, level.hasBoss, target, kit, runs, wins, (float)(seconds / Math.Max(1, runs)), newcomerRuns, newcomerWins));
                gold += GoldOf(level);
            }
        return results;
    }

    /// <summary>The gold of a level's first clear with every gold mission met.</summary>
    private static long GoldOf(Level level) => level.missionList.Where(m => m.rType == (int)ItemType.Gold).Sum(m => (long)m.rAmount);

    private static int Seed(int w, int l, int i) => (w * 100 + l) * 7919 + i * 104729 + 17;

    /// <summary>One match: loads the level's scene, starts it and lets the reference brain fight until it is decided.</summary>
    private static (bool won, float seconds) PlayOne(GameHost host, Func<CampaignMode> mode, int world, int level, int kit, int aim, int seed)
    {
        PlayerData.LastPlayedCampaign = GameUtils.GetCampaignID(world, level);
        foreach (var id in new[] { PlayerData.UsingOutfitUniqueID, PlayerData.UsingBowUniqueID, PlayerData.UsingJewelUniqueID })
            if (InventorySystem.GetInventoryItemByID(id) is { } item && item.level != kit) InventorySystem.ModifyItem(id, kit);
        host.Random.Reseed(seed);
        host.Scenes.Load(GameScene.Campaign.Name());
        host.RunFrames(1);
        var m = mode();
        m.StartGame();
        float start = host.Time.Time;
        Stickman? target = null;
        while (host.Time.Time - start < MatchLimit)
        {
            if (m.waittoend || m.GameState == Gameplay_State.PostGame) return (m.IsGameWin, host.Time.Time - start);
            if (m.IsCallRespawn) return (false, host.Time.Time - start);
            var p = m.Player;
            if (p != null && p.IsAlive && p.brain != null)
            {
                if (!p.brain.Enabled)
                {
                    p.brain.Level = aim;
                    p.brain.Enabled = true;
                }
                if (target == null || target.IsDestroyed || !target.IsAlive) target = m.sticks.FirstOrDefault(s => s != null && !s.IsDestroyed && s.IsAlive && s.teamID != 0);
                p.brain.enemy = target;
            }
            host.RunFrames(1, FrameSeconds);
        }
        return (false, MatchLimit);
    }

    /// <summary>The regular levels more than <see cref="MaxStep"/> points of win rate harder than the regular level before them (a boss level is compared with nobody).</summary>
    public static List<string> StepFaults(IReadOnlyList<LevelResult> results)
    {
        var faults = new List<string>();
        LevelResult? before = null;
        foreach (var r in results.Where(r => !r.Boss))
        {
            if (before != null && before.WinRate - r.WinRate > MaxStep)
                faults.Add($"world {r.World + 1} level {r.Level + 1}: win rate {r.WinRate:F0}% after {before.WinRate:F0}% (more than {MaxStep:F0} points harder)");
            before = r;
        }
        return faults;
    }

    /// <summary>The boss levels the reference player wins less than <see cref="BossFloor"/> of the time.</summary>
    public static List<string> BossFaults(IReadOnlyList<LevelResult> results) =>
        results.Where(r => r.Boss && r.WinRate < BossFloor)
            .Select(r => $"world {r.World + 1} level {r.Level + 1}: the boss is won {r.WinRate:F0}% of the time (at least {BossFloor:F0}% wanted)").ToList();

    /// <summary>The first-world levels a newcomer wins less than <see cref="NewcomerFloor"/> of the time.</summary>
    public static List<string> NewcomerFaults(IReadOnlyList<LevelResult> results) =>
        results.Where(r => r.World == 0 && r.NewcomerRate < NewcomerFloor)
            .Select(r => $"world 1 level {r.Level + 1}: a newcomer wins {r.NewcomerRate:F0}% (at least {NewcomerFloor:F0}% wanted)").ToList();

    public static string Csv(IReadOnlyList<LevelResult> results)
    {
        var sb = new StringBuilder("world,level,campaign_id,boss,kill_target,kit_level,runs,wins,win_rate,mean_seconds,newcomer_runs,newcomer_win_rate\n");
        foreach (var r in results)
            sb.Append(CultureInfo.InvariantCulture, $"{r.World + 1},{r.Level + 1},{r.Campaign},{(r.Boss ? 1 : 0)},{r.KillTarget},{r.KitLevel},{r.Runs},{r.Wins},{r.WinRate:F1},{r.MeanSeconds:F1},{r.NewcomerRuns},{(r.NewcomerRuns > 0 ? r.NewcomerRate.ToString("F1", CultureInfo.InvariantCulture) : "")}\n");
        return sb.ToString();
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvath.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
