using System.Diagnostics;
using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Game.Tests.Services;

namespace Korvath.Bench;

/// <summary>
/// The long run of the purchase kill test: 400 kills of a purchasing child process (this
/// executable started again as one), an audit of every paid purchase after each, and the grant
/// record lost now and then. Target: no purchase lost or granted twice.
/// </summary>
public static class PurchaseKillBenchmark
{
    private const int Lanes = 4;
    private const int KillsPerLane = 100;

    public static int Run()
    {
        Log.Console = false;
        var program = typeof(PurchaseKillBenchmark).Assembly.Location;
        var audits = new object();
        int paid = 0, interrupted = 0;
        var faults = new List<string>();
        var folders = Enumerable.Range(0, Lanes)
            .Select(_ => Directory.CreateTempSubdirectory("korvath-bench-kills-").FullName).ToArray();
        var clock = Stopwatch.StartNew();
        try
        {
            Task.WaitAll(folders.Select((folder, lane) => Task.Run(async () =>
            {
                var rng = new Random(7000 + lane);
                for (int kill = 0; kill < KillsPerLane; kill++)
                {
                    await PurchaseCrashRun.KillOnce(program, folder, rng);
                    lock (audits)
                    {
                        var found = PurchaseCrashRun.Audit(folder);
                        if (found.Fault != null) faults.Add($"lane {lane}, kill {kill}: {found.Fault}");
                        if (found.Redelivered > 0) interrupted++;
                        if (kill == KillsPerLane - 1) paid += found.Paid;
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"purchase-kills: {Lanes * KillsPerLane} kills in {clock.Elapsed.TotalSeconds:0.0} s, {paid} paid purchases, {interrupted} kills left a purchase unfinished, {faults.Count} audits found a purchase lost or granted twice"));
        foreach (var f in faults.Take(10)) Console.WriteLine("  " + f);
        return faults.Count == 0 ? 0 : 1;
    }
}
