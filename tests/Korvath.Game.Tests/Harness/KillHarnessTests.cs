using System.Runtime.CompilerServices;
using Korvath.Game.Profile;
using Korvath.Harness;
using Korvath.Harness.Kills;

namespace Korvath.Game.Tests.Harness;

/// <summary>
/// The kill harness's short run: the game killed with SIGKILL at random moments while it plays
/// every kill path, started again, and audited against what each step had committed. Two paths
/// of this file, each with a known fault, show that the audit sees a step cut in half and a start
/// that grants a second time.
/// </summary>
public sealed class KillHarnessTests
{
    private static readonly KillPath[] Faulty = [new PaidThenDelivered(), new RegrantedAtStart()];

#pragma warning disable CA2255 // the test assembly doubles as the kill harness's child; see KillChild
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunAsKillChild() => KillChild.RunChildIfAsked(Faulty);

    private static string Program => typeof(KillHarnessTests).Assembly.Location;

    [Fact]
    public void Games_killed_at_random_moments_keep_every_committed_value_and_grant_nothing_twice()
    {
        var report = KillHarness.Run(new KillOptions(Program, Lanes: 3, KillsPerLane: 8, Seed: 19));

        Assert.True(report.Clean, report.ToString());
        Assert.Equal(24, report.Kills);
        // The kills did land inside steps that had already written the profile, and every path was played.
        Assert.True(report.StepsCommittedAtKill >= 2, report.ToString());
        Assert.Equal(KillPaths.All.Select(p => p.Name).Order(), report.Steps.Keys);
    }

    [Fact]
    public void Campaign_levels_killed_around_their_end_pay_stars_gold_and_progress_once_or_not_at_all()
    {
        var report = KillHarness.Run(new KillOptions(Program, Lanes: 3, KillsPerLane: 8, Paths: ["campaign-settlement"], Seed: 23));

        Assert.True(report.Clean, report.ToString());
        // Kills landed inside the end of a match (won or lost), and some of them after its settlement.
        Assert.True(report.KillsMidStep >= 4 && report.StepsCommittedAtKill >= 2, report.ToString());
    }

    [Theory]
    [InlineData("paid-then-delivered", false)]
    [InlineData("regranted-at-start", true)]
    public void A_step_written_in_two_parts_or_granted_again_at_start_is_reported(string path, bool doubled)
    {
        var report = KillHarness.Run(new KillOptions(Program, Lanes: 2, KillsPerLane: 6, Paths: [path], Seed: 7, Extra: Faulty));

        Assert.False(report.Clean);
        Assert.True(doubled ? report.DoubleGrants > 0 : report.LostValues > 0, report.ToString());
        Assert.Equal(0, report.ChildFailures);
    }

    /// <summary>Takes the price in one write and gives the goods in a later one: a kill between loses the price.</summary>
    private sealed class PaidThenDelivered : KillPath
    {
        public override string Name => "paid-then-delivered";

        public override string? Plan(HeadlessGame game, Random rng) => "10 diamonds for 1000 gold";

        public override void Play(HeadlessGame game, string plan)
        {
            PlayerData.Diamond -= 10;
            Thread.Sleep(30);
            PlayerData.Coin += 1000;
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var x = before.Copy();
            x.Diamonds -= 10;
            x.Gold += 1000;
            yield return x;
        }
    }

    /// <summary>Marks a reward owed, grants it, and clears the mark in a later write; a start grants every marked reward again.</summary>
    private sealed class RegrantedAtStart : KillPath
    {
        private const string Owed = "harness_owed_gold";

        public override string Name => "regranted-at-start";
        public override IEnumerable<string> Keys => [Owed];

        public override void AtStart(HeadlessGame game)
        {
            if (game.Prefs.GetInt(Owed, 0) == 0) return;
            PlayerData.Coin += 1000;
            game.Prefs.SetInt(Owed, 0);
        }

        public override string? Plan(HeadlessGame game, Random rng) => "1000 gold";

        public override void Play(HeadlessGame game, string plan)
        {
            game.Prefs.SetInt(Owed, 1);
            PlayerData.Coin += 1000;
            Thread.Sleep(30);
            game.Prefs.SetInt(Owed, 0);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var x = before.Copy();
            x.Gold += 1000;
            x.Keys[Owed] = "0";
            yield return x;
        }
    }
}
