/*
 * Checks how daily missions are drawn, advanced, paid out and carried from one session to the
 * next. Every test has its own profile with a clock it can move, and its own seeded host. Start
 * adds the mission controller, which reads the profile's store and either restores the saved list
 * or draws a new one. Anything a test wants the controller to find, such as stored values or a
 * later time, must therefore be in place before Start is called.
 */
using Korvath.Engine.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

public sealed class DailyMissionTests : IDisposable
{
    /// <summary>
    /// The clock starts at eight in the evening, four hours before midnight, which the test of the
    /// day change counts on.
    /// </summary>
    private readonly TestProfile profile = new(new DateTime(2026, 3, 14, 20, 0, 0));
    private readonly GameHost host = new(seed: 9);

    public void Dispose()
    {
        host.Dispose();
        profile.Dispose();
    }

    /// <summary>
    /// The controller is ready as soon as it is added: the tests read its missions without running
    /// a frame first.
    /// </summary>
    private DailyMissionController Start() => new GameObject(host, "missions").AddComponent<DailyMissionController>();

    [Fact]
    public void A_fresh_profile_draws_three_different_missions_dated_today()
    {
        var c = Start();
        Assert.Equal(new DateTime(2026, 3, 14), c.MissionDay);
        // The day is stored as day, month and year joined by colons, without leading zeros.
        Assert.Equal("14:3:2026", profile.Store.GetString("MissionDay"));
        Assert.Equal(3, c.todayMissions.Select(m => m.type).Distinct().Count());
    }

    [Fact]
    public void Redraws_never_repeat_a_kind_and_targets_stay_in_range()
    {
        var c = Start();
        // The second argument of Enumerable.Range is a count, not an end: Range(18, 12) allows 18
        // to 29, and the damage targets run from 2000 to 8000 in steps of 1000.
        var ranges = new Dictionary<DailyMissionType, int[]>
        {
            [DailyMissionType.Kill] = Enumerable.Range(18, 12).ToArray(),
            [DailyMissionType.Shoot] = new[] { 120, 150, 180 },
            [DailyMissionType.Win] = Enumerable.Range(5, 7).ToArray(),
            [DailyMissionType.DealDamage] = Enumerable.Range(2, 7).Select(x => x * 1000).ToArray(),
            [DailyMissionType.PlaySurvival] = Enumerable.Range(4, 5).ToArray(),
            [DailyMissionType.PlayCampaign] = Enumerable.Range(3, 3).ToArray(),
            [DailyMissionType.Headshot] = Enumerable.Range(30, 30).ToArray(),
        };
        var kindsSeen = new HashSet<int>();
        // 300 redraws give 900 missions, enough for all seven kinds to turn up and for a target
        // outside its range to show itself.
        for (int i = 0; i < 300; i++)
        {
            c.GetNewMissionList();
            Assert.Equal(3, c.todayMissions.Select(m => m.IntType).Distinct().Count());
            foreach (var m in c.todayMissions)
            {
                kindsSeen.Add(m.type);
                Assert.Contains((int)m.Amount, ranges[(DailyMissionType)m.type]);
                Assert.Equal(0f, m.CurrentProgress);
                Assert.False(m.Collected);
            }
        }
        Assert.Equal(7, kindsSeen.Count);
    }

    /// <summary>
    /// The reward is the target times a rate for the kind: 18 kills at 50 give 900, 150 shots at
    /// 1.5 give 225, and 8000 damage at 0.12 gives 960. A value outside the enum earns 0 and has no
    /// text.
    /// </summary>
    [Theory]
    [InlineData(DailyMissionType.Kill, 18, 900, "Kill 18 enemies")]
    [InlineData(DailyMissionType.Shoot, 150, 225, "Shoot 150 arrows")]
    [InlineData(DailyMissionType.Win, 11, 1650, "Win 11 matchs")]
    [InlineData(DailyMissionType.DealDamage, 8000, 960, "Deal 8000 damage")]
    [InlineData(DailyMissionType.DealDamage, 2000, 240, "Deal 2000 damage")]
    [InlineData(DailyMissionType.PlaySurvival, 5, 250, "Play Survival Mode 5 times")]
    [InlineData(DailyMissionType.PlayCampaign, 3, 150, "Play Campaign Mode 3 times")]
    [InlineData(DailyMissionType.Headshot, 59, 1475, "Perform 59 headshots")]
    [InlineData((DailyMissionType)9, 10, 0, "")]
    public void Rewards_and_texts_follow_the_target(DailyMissionType type, int target, int reward, string text)
    {
        var m = new DailyMission(1, (int)type) { Amount = target };
        Assert.Equal(reward, m.Reward);
        Assert.Equal(text, m.Description);
    }

    [Fact]
    public void Progress_goes_to_the_first_unfinished_slot_of_the_kind_and_stops_once_done()
    {
        var c = Start();
        // The drawn missions are replaced by known ones, so that each kind sits in a fixed slot
        // with a fixed target.
        c.todayMissions[0] = new DailyMission(0, (int)DailyMissionType.Kill) { Amount = 20 };
        c.todayMissions[1] = new DailyMission(1, (int)DailyMissionType.Win) { Amount = 5 };
        c.todayMissions[2] = new DailyMission(2, (int)DailyMissionType.Headshot) { Amount = 30 };
        c.AddMissionProgress(DailyMissionType.Headshot, 2);
        Assert.Equal(new[] { 0f, 0f, 2f }, c.todayMissions.Select(m => m.CurrentProgress));
        // Progress is not cut off at the target: 40 kills against a target of 20 are kept as 40.
        // Only the next call, made once the mission is done, adds nothing.
        c.AddMissionProgress(DailyMissionType.Kill, 40);
        Assert.Equal(40f, c.todayMissions[0].CurrentProgress);
        Assert.True(c.todayMissions[0].IsDone);
        c.AddMissionProgress(DailyMissionType.Kill, 5);
        c.AddMissionProgress(DailyMissionType.Shoot, 5);
        // Kills after the kill mission is done, and shots nobody asked for, complete nothing else.
        Assert.Equal(new[] { 40f, 0f, 2f }, c.todayMissions.Select(m => m.CurrentProgress));
        Assert.True(c.HasMissionDoneButNotCollect());
    }

    [Fact]
    public void Prizes_pay_once_only_for_done_missions_and_all_collected_unlocks_the_chest()
    {
        var c = Start();
        PlayerData.Coin = 0;
        // Each mission is left one short of its target, so collecting must fail and pay nothing,
        // and a single step then completes it.
        for (int i = 0; i < 3; i++) c.todayMissions[i].CurrentProgress = c.todayMissions[i].Amount - 1;
        Assert.False(c.CollectPrize(0));
        Assert.False(c.todayMissions[0].Collected);
        Assert.Equal(0, PlayerData.Coin);

        long expected = 0;
        for (int i = 0; i < 3; i++)
        {
            // The three kinds differ, so progress sent by kind can only land in slot i.
            c.AddMissionProgress((DailyMissionType)c.todayMissions[i].type, 1);
            Assert.True(c.CollectPrize(i));
            expected += c.todayMissions[i].Reward;
            // A second collection is refused, and the coin total checked after the loop shows that
            // it paid nothing.
            Assert.False(c.CollectPrize(i));
        }
        Assert.Equal(expected, PlayerData.Coin);
        Assert.True(c.IsAllMissionsDone);
        Assert.False(c.HasMissionDoneButNotCollect());
        c.CollectAllDoneReward();
        Assert.Equal(1, c.IsCollectAllMission);

        // A new list also resets the mark that the chest was taken, so it can be earned again.
        c.GetNewMissionList();
        Assert.False(c.IsAllMissionsDone);
        Assert.Equal(0, c.IsCollectAllMission);
    }

    [Fact]
    public void The_same_day_restores_the_list_and_a_later_day_draws_a_new_one()
    {
        var first = Start();
        // Set on the mission itself with no save call in the test, yet the restarted session has
        // to read it back.
        first.todayMissions[1].CurrentProgress = 3;
        var kinds = first.todayMissions.Select(m => m.type).ToArray();
        var targets = first.todayMissions.Select(m => m.Amount).ToArray();

        // Three hours lead to eleven in the evening, still the same day. The one hour added later
        // reaches midnight exactly, which already counts as the next day.
        profile.Advance(TimeSpan.FromHours(3));
        profile.Restart();
        var sameDay = Start();
        Assert.Equal(kinds, sameDay.todayMissions.Select(m => m.type));
        Assert.Equal(targets, sameDay.todayMissions.Select(m => m.Amount));
        Assert.Equal(3f, sameDay.todayMissions[1].CurrentProgress);

        profile.Advance(TimeSpan.FromHours(1));
        profile.Restart();
        var nextDay = Start();
        Assert.Equal(new DateTime(2026, 3, 15), nextDay.MissionDay);
        Assert.All(nextDay.todayMissions, m => Assert.Equal(0f, m.CurrentProgress));
    }

    /// <summary>
    /// One row has the wrong separators, another the right shape but a day 32 and a month 13.
    /// </summary>
    [Theory]
    [InlineData("14-3-2026")]
    [InlineData("32:13:2026")]
    [InlineData("")]
    public void An_unreadable_mission_day_draws_a_new_list(string stored)
    {
        profile.Store.SetString("MissionDay", stored);
        // Slot 0 is given stored progress, so that wrongly restoring the old list would show up as
        // 2 instead of 0.
        profile.Store.SetInt("DailyMissionType0", 4);
        profile.Store.SetFloat("DailyMissionProgress0", 2);
        // The message is written while the controller starts, so capturing has to begin before
        // that.
        using var log = Log.Capture();
        var c = Start();
        Assert.True(log.Contains("\"MissionDay\""));
        Assert.Equal(new DateTime(2026, 3, 14), c.MissionDay);
        Assert.Equal(0f, c.todayMissions[0].CurrentProgress);
    }
}
