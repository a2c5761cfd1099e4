using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;

namespace Korvath.Harness.Kills;

/// <summary>
/// The game as the kill harness runs it, in a process of its own (the test assembly or the
/// benchmark runner started again with <see cref="FolderVariable"/> set). It starts the headless
/// game over the lane's profile, collects whatever the start shows as owed, writes the profile to
/// the journal ("restart") and "ready" to its output, then plays the lane's paths one step after
/// another, journaling each before and after, until it is killed. In audit mode it stops after
/// the restart entry.
/// </summary>
public static class KillChild
{
    public const string FolderVariable = "KORVATH_KILL_CHILD_FOLDER";
    public const string SeedVariable = "KORVATH_KILL_CHILD_SEED";
    public const string PathsVariable = "KORVATH_KILL_CHILD_PATHS";
    public const string ModeVariable = "KORVATH_KILL_CHILD_MODE";
    public const string AuditMode = "audit";

    /// <summary>A fresh lane's balances: enough for hundreds of chests, paid in one write at its first start.</summary>
    public const long StartGold = 2_000_000, StartDiamonds = 50_000;

    /// <summary>The game clock of a fresh lane.</summary>
    public static readonly DateTime FirstDay = new(2026, 3, 14, 12, 0, 0);

    public static string ProfileOf(string laneFolder) => Path.Combine(laneFolder, "profile");

    /// <summary>Runs the child and ends the process when this process was started as one; otherwise returns at once.</summary>
    public static void RunChildIfAsked(IReadOnlyList<KillPath>? extra = null)
    {
        var lane = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(lane)) return;
        Log.Console = false;
        try
        {
            Run(lane,
                int.Parse(Environment.GetEnvironmentVariable(SeedVariable) ?? "1", CultureInfo.InvariantCulture),
                KillPaths.Choose((Environment.GetEnvironmentVariable(PathsVariable) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries), extra),
                Environment.GetEnvironmentVariable(ModeVariable) == AuditMode);
            Environment.Exit(0);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            Console.Error.Flush();
            Environment.Exit(3);
        }
    }

    private static void Run(string lane, int seed, KillPath[] paths, bool auditOnly)
    {
        var keys = paths.SelectMany(p => p.Keys).Distinct().ToArray();
        var lastNow = KillJournal.LastNow(lane);
        using var journal = new KillJournal(lane);
        using var game = HeadlessGame.Start(ProfileOf(lane), seed, lastNow ?? FirstDay);
        if (lastNow == null && PlayerData.Coin == 0 && PlayerData.Diamond == 0)
            game.Prefs.Atomic(() =>
            {
                PlayerData.Coin = StartGold;
                PlayerData.Diamond = StartDiamonds;
            });
        Settle(game);
        foreach (var p in paths) p.AtStart(game);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        journal.Write(new JournalEntry(JournalEntry.Restart, 0, null, null, game.Now, Snapshot(game, keys), clock.Elapsed.TotalMilliseconds));
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        if (auditOnly) return;

        var rng = new Random(seed);
        int total = paths.Sum(p => p.Weight);
        for (int n = 1; ; n++)
        {
            int pick = rng.Next(total);
            var path = paths.First(p => (pick -= p.Weight) < 0);
            var plan = path.Plan(game, rng);
            if (plan == null)
            {
                game.Frames(1);
                continue;
            }
            journal.Write(new JournalEntry(JournalEntry.Begin, n, path.Name, plan, game.Now, path.PlanPlays ? Snapshot(game, keys) : null, clock.Elapsed.TotalMilliseconds));
            path.Play(game, plan);
            journal.Write(new JournalEntry(JournalEntry.Done, n, path.Name, plan, game.Now, Snapshot(game, keys), clock.Elapsed.TotalMilliseconds));
        }
    }

    private static ProfileSnapshot Snapshot(HeadlessGame game, string[] keys) => ProfileSnapshot.Take(game.Prefs, game.Store, keys);

    /// <summary>
    /// What a player does on the way into the menu: collects what the start shows as owed, leaves
    /// the greeting's calendar without claiming, and closes any offer the greeting opened.
    /// </summary>
    public static void Settle(HeadlessGame game)
    {
        KillPaths.CollectShown(game);
        foreach (var dialog in game.Host.Scenes.Active.FindObjectsOfType<UIDialog>())
            if (dialog.IsOpen) dialog.Close();
        game.Panels.ShowOutMenu();
        game.Frames(3);
        KillPaths.CollectShown(game);
    }
}
