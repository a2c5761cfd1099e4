using System.Runtime.CompilerServices;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Services;

/// <summary>
/// Kills a process doing nothing but purchases at random moments (SIGKILL, no shutdown code) and
/// starts again each time: every purchase the store took payment for must be granted exactly
/// once, also after restores and after the profile's grant record was deleted or garbled.
/// </summary>
public sealed class PurchaseKillTests
{
    private const int Lanes = 5;
    private const int KillsPerLane = 10;

#pragma warning disable CA2255 // the test assembly doubles as the purchase child; see PurchaseCrashRun
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunAsPurchaseChild() => PurchaseCrashRun.RunChildIfAsked();

    [Fact]
    public async Task Purchases_killed_at_random_moments_are_granted_exactly_once_after_each_restart()
    {
        var program = typeof(PurchaseKillTests).Assembly.Location;
        var audits = new object();
        int paid = 0, interrupted = 0;
        var faults = new List<string>();
        var folders = Enumerable.Range(0, Lanes).Select(_ => new TempFolder()).ToArray();
        try
        {
            await Task.WhenAll(folders.Select((folder, lane) => Task.Run(async () =>
            {
                var rng = new Random(1000 + lane);
                for (int kill = 0; kill < KillsPerLane; kill++)
                {
                    await PurchaseCrashRun.KillOnce(program, folder.Path, rng);
                    lock (audits)
                    {
                        var found = PurchaseCrashRun.Audit(folder.Path);
                        if (found.Fault != null) faults.Add($"lane {lane}, kill {kill}: {found.Fault}");
                        if (found.Redelivered > 0) interrupted++;
                        if (kill == KillsPerLane - 1) paid += found.Paid;
                        // Now and then the profile's own record is lost: only the store's acknowledgements remain.
                        if (kill % 3 == 1) PurchaseCrashRun.LoseGrantRecord(folder.Path, garble: kill % 2 == 0);
                    }
                }
            })));
        }
        finally
        {
            foreach (var f in folders) f.Dispose();
        }
        Assert.Empty(faults);
        // The kills did land inside purchases: some left a paid purchase unfinished for the next start.
        Assert.True(interrupted >= 5, $"only {interrupted} of {Lanes * KillsPerLane} kills interrupted a purchase");
        Assert.True(paid >= Lanes * KillsPerLane, $"only {paid} purchases were made");
    }
}
