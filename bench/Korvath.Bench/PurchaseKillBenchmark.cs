using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using Korvath.Game.Tests.Services;

namespace Korvath.Bench;

/// <summary>
/// "purchase-kills": the long run of the purchase kill test: 400 kills of a purchasing child process
/// (this executable started again as one), an audit of every paid purchase after each, and the
/// grant record lost now and then behind the game's back. Held: no purchase lost or granted twice.
/// The fake for this one is a profile that loses what a purchase gave (its diamonds taken back
/// after a kill), which the audit must find.
/// </summary>
public static class PurchaseKillBenchmark
{
    private const int Lanes = 4;
    private const int KillsPerLane = 100;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("purchase-kills");
        Log.Console = false;
        var program = typeof(PurchaseKillBenchmark).Assembly.Location;
        var audits = new object();
        int paid = 0, interrupted = 0, kills = options.Scaled(KillsPerLane, 2);
        var faults = new List<string>();
        var folders = Enumerable.Range(0, Lanes)
            .Select(_ => Directory.CreateTempSubdirectory("korvath-bench-kills-").FullName).ToArray();
        var clock = Stopwatch.StartNew();
        try
        {
            Task.WaitAll(folders.Select((folder, lane) => Task.Run(async () =>
            {
                var rng = new Random(7000 + lane);
                for (int kill = 0; kill < kills; kill++)
                {
                    await PurchaseCrashRun.KillOnce(program, folder, rng);
                    lock (audits)
                    {
                        if (options.Fake != null) TakeBackDiamonds(folder);
                        var found = PurchaseCrashRun.Audit(folder);
                        if (found.Fault != null) faults.Add($"lane {lane}, kill {kill}: {found.Fault}");
                        if (found.Redelivered > 0) interrupted++;
                        if (kill == kills - 1) paid += found.Paid;
                        if (kill % 3 == 1) PurchaseCrashRun.LoseGrantRecord(folder, garble: kill % 2 == 0);
                    }
                }
            })).ToArray());
        }
        finally
        {
            foreach (var f in folders)
            {
                try { Directory.Delete(f, recursive: true); }
                catch (IOException) { }
            }
        }
        foreach (var f in faults.Take(10)) verdict.Note(f);
        verdict.Note($"{Lanes * kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {paid} paid purchases, {interrupted} kills left a purchase unfinished");
        verdict.Hold("audits that found a purchase lost or granted twice", faults.Count == 0, $"{faults.Count} of {Lanes * kills} (target none)");
        return verdict;
    }

    /// <summary>The fake: what the purchases gave is taken out of the profile behind the game's back.</summary>
    private static void TakeBackDiamonds(string folder)
    {
        using var store = new PreferenceStore(folder, ProfileKeys.Table);
        store.SetFloat(ProfileKeys.Diamond, 0f);
    }
}
