using System.Runtime.CompilerServices;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Shop;

/// <summary>
/// Kills a process that does nothing but buy and open chests, spin the wheel, open holiday boxes
/// and trade diamonds for gold, at random moments (SIGKILL), and starts again each time: every
/// chest paid for is opened and granted once, every prize won is granted once, no trade is half made.
/// </summary>
public sealed class RewardKillTests
{
    private const int Lanes = 3;
    private const int KillsPerLane = 12;

#pragma warning disable CA2255 // the test assembly doubles as the reward child; see RewardCrashRun
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunAsRewardChild() => RewardCrashRun.RunChildIfAsked();

    [Fact]
    public async Task Grants_killed_at_random_moments_are_made_exactly_once_after_each_restart()
    {
        var program = typeof(RewardKillTests).Assembly.Location;
        var gate = new object();
        int collected = 0, granted = 0;
        var faults = new List<string>();
        var folders = Enumerable.Range(0, Lanes).Select(_ => new TempFolder()).ToArray();
        try
        {
            await Task.WhenAll(folders.Select((folder, lane) => Task.Run(async () =>
            {
                var rng = new Random(2000 + lane);
                for (int kill = 0; kill < KillsPerLane; kill++)
                {
                    await RewardCrashRun.KillOnce(program, folder.Path, rng);
                    lock (gate)
                    {
                        var found = RewardCrashRun.Audit(folder.Path);
                        if (found.Fault != null) faults.Add($"lane {lane}, kill {kill}: {found.Fault}");
                        collected += found.CollectedAtStart;
                        if (kill == KillsPerLane - 1) granted += found.Granted;
                    }
                }
            })));
        }
        finally
        {
            foreach (var f in folders) f.Dispose();
        }
        Assert.Empty(faults);
        // The kills did land between a draw and its collection: some starts had rewards to show again.
        Assert.True(collected >= 5, $"only {collected} of {Lanes * KillsPerLane} restarts found rewards still owed");
        Assert.True(granted >= Lanes * KillsPerLane, $"only {granted} grants were made");
    }
}
