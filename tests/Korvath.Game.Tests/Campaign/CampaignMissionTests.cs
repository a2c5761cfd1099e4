using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Campaign;

/// <summary>The star missions: their texts, the counter each reads, and where the completion line lies.</summary>
public class CampaignMissionTests
{
    [Theory]
    [InlineData(0, 5, "Kill 5 enemies")]
    [InlineData(1, 2, "Headshot 2 enemies")]
    [InlineData(2, 30, "Shoot less than 30 arrows")]
    [InlineData(3, 60, "Completed level in 60 seconds")]
    [InlineData(4, 3, "Make 3-emeies killstreak")]
    [InlineData(5, 1, "Use skills 1 times")]
    [InlineData(6, 2, "Use skills to kill 2 enemies")]
    [InlineData(7, 4, "")]
    [InlineData(-1, 4, "")]
    public void Each_kind_has_its_line_with_the_amount(int kind, int amount, string text)
    {
        Assert.Equal(text, new CampaignMission { cType = kind, mAmount = amount }.Description);
    }

    /// <summary>Counts that must reach the amount, and the two that must stay at or under it (throws "less than" 10 allows 10).</summary>
    [Theory]
    [InlineData(0, 5, 5, true)] [InlineData(0, 5, 4, false)]
    [InlineData(1, 2, 3, true)] [InlineData(1, 2, 1, false)]
    [InlineData(2, 10, 10, true)] [InlineData(2, 10, 11, false)] [InlineData(2, 10, 0, true)]
    [InlineData(3, 60, 60, true)] [InlineData(3, 60, 61, false)]
    [InlineData(4, 3, 3, true)] [InlineData(4, 3, 2, false)]
    [InlineData(5, 1, 1, true)] [InlineData(5, 1, 0, false)]
    [InlineData(6, 2, 2, true)] [InlineData(6, 2, 1, false)]
    [InlineData(9, 0, 0, true)] [InlineData(9, 3, 5, false)]
    public void The_completion_line_of_each_kind(int kind, int amount, int played, bool met)
    {
        Assert.Equal(met, new CampaignMission { cType = kind, mAmount = amount }.IsMissionCompleted(played));
    }

    /// <summary>The match time is rounded to the nearest second with halves to even before the test.</summary>
    [Theory]
    [InlineData(60.4f, true)]
    [InlineData(60.5f, true)]
    [InlineData(60.6f, false)]
    [InlineData(61.5f, false)]
    [InlineData(59.5f, true)]
    public void A_time_mission_reads_the_rounded_seconds(float seconds, bool met)
    {
        var player = new Stickman { time = seconds };
        var m = new CampaignMission { cType = (int)Campaign_Mission_Type.Time, mAmount = 60 };
        Assert.Equal(met, m.IsAchieved(player, won: true));
        Assert.False(m.IsAchieved(player, won: false), "a lost match achieves nothing");
    }

    [Fact]
    public void Each_kind_reads_its_own_counter_of_the_player()
    {
        var p = new Stickman { kills = 1, headshots = 2, arrows = 3, time = 4f, streaks = 5, skill_use = 6, skill_kill = 7 };
        var read = Enumerable.Range(0, 8).Select(k => new CampaignMission { cType = k }.Played(p)).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 0 }, read);
    }
}
