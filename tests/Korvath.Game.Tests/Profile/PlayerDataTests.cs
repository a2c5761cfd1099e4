/*
 * Exercises the static PlayerData members against a throwaway store: defaults, campaign progress
 * text, energy and currency rules, change events and survival of a restart. xUnit creates a new
 * instance of the class for each test, so the TestProfile field gives each one an empty store and
 * a fixed clock, and Dispose puts the previous ones back. The events are static and outlive a
 * test, which is why listeners are removed in finally blocks.
 */
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

public sealed class PlayerDataTests : IDisposable
{
    private readonly TestProfile profile = new();

    public void Dispose() => profile.Dispose();

    [Fact]
    public void A_fresh_profile_reads_the_declared_defaults()
    {
        Assert.Equal(0, PlayerData.Coin);
        Assert.Equal(60, PlayerData.Energy);
        Assert.Equal(60, PlayerData.MaxEnergy);
        Assert.Equal(1, PlayerData.Sound);
        Assert.Equal(1, PlayerData.Music);
        Assert.Equal(2, PlayerData.Blood);
        Assert.Equal(-1, PlayerData.LastTimeChangeEnergy);
        Assert.Equal("0:0", PlayerData.UnlockedCampaign);
        Assert.Equal("2017:12:20:0", PlayerData.DailyReward);
        Assert.Equal(0, PlayerData.GetCampaignStar(0, 0));
        Assert.Equal(-1, PlayerData.GetCampaignStar(0, 1));
        Assert.True(PlayerData.IsCampaignUnlocked(0, 0));
        // Reading a default must not write it, so the store is still empty after all the reads
        // above.
        Assert.Equal(0, profile.Store.Count);
    }

    [Fact]
    public void Every_declared_key_has_one_kind_and_the_documented_defaults()
    {
        var t = ProfileKeys.Table;
        Assert.True(t.TryGet("TimeShowAds", out var ads));
        Assert.Equal(45f, ads.FloatDefault);
        Assert.True(t.TryGet("TodayTryData", out var tryData));
        Assert.Equal("2019:10:8:0:0:0:0", tryData.StringDefault);
        // Daily mission keys are declared per slot, for slots 0 to 2, hence the check that slot 3
        // is unknown.
        foreach (var slotKey in new[] { "DailyMissionType2", "DailyMissionAmount0", "DailyMissionProgress1", "DailyMissionCollect2" })
            Assert.True(t.Contains(slotKey), slotKey);
        Assert.False(t.Contains("DailyMissionType3"));
    }

    /// <summary>
    /// Progress is stored as key:stars entries joined by "-", with key = world * 100 + level, so
    /// world 2 level 5 is 205. The first update of a locked level only unlocks it with 0 stars,
    /// whatever was passed: (0, 1, 3) gives "1:0", and repeating it gives "1:3". Later updates can
    /// raise the stars but not lower them. Level 0 of world 0 starts unlocked, so its first update
    /// already counts.
    /// </summary>
    public static TheoryData<(int World, int Level, int Star)[], string> ProgressSteps => new()
    {
        { new[] { (0, 1, 3) }, "0:0-1:0" },
        { new[] { (0, 1, 3), (0, 1, 3) }, "0:0-1:3" },
        { new[] { (0, 1, 3), (0, 1, 3), (0, 1, 2) }, "0:0-1:3" },
        { new[] { (2, 5, 0) }, "0:0-205:0" },
        { new[] { (0, 0, 2), (0, 0, 1), (0, 0, 3) }, "0:3" },
        { new[] { (0, 0, 3), (0, 1, 0), (0, 1, 1), (1, 0, 0) }, "0:3-1:1-100:0" },
    };

    [Theory]
    [MemberData(nameof(ProgressSteps))]
    public void Campaign_progress_unlocks_first_and_only_raises_stars((int World, int Level, int Star)[] steps, string expected)
    {
        foreach (var (w, l, s) in steps) PlayerData.UpdateCampaignProgress(w, l, s);
        Assert.Equal(expected, PlayerData.UnlockedCampaign);
    }

    [Fact]
    public void Progress_lookups_decode_world_and_level()
    {
        PlayerData.UnlockedCampaign = "0:3-1:1-205:0";
        Assert.Equal(new List<int> { 0, 1, 205 }, PlayerData.GetCampaignUnlocked());
        Assert.True(PlayerData.IsCampaignUnlocked(2, 5));
        Assert.Equal(0, PlayerData.GetCampaignStar(2, 5));
        Assert.Equal(1, PlayerData.GetCampaignStar(0, 1));
        // Level 205 of world 0 would compute to the same key as world 2 level 5 and must not pass
        // for it.
        Assert.False(PlayerData.IsCampaignUnlocked(0, 205));
    }

    [Fact]
    public void Tampered_progress_entries_are_skipped_and_kept_verbatim()
    {
        // "abc" has no stars part and "1:x" has unreadable stars, so level 1 counts as locked
        // while 0 and 2 are still found.
        PlayerData.UnlockedCampaign = "0:3-abc-1:x-2:1";
        using var log = Log.Capture();
        Assert.Equal(new List<int> { 0, 2 }, PlayerData.GetCampaignUnlocked());
        Assert.True(log.Contains("cannot be read"));
        PlayerData.UpdateCampaignProgress(0, 2, 3);
        PlayerData.UpdateCampaignProgress(0, 3, 0);
        // Level 2 is raised in place and level 3 is appended, with the unreadable entries left
        // where they stood.
        Assert.Equal("0:3-abc-1:x-2:3-3:0", PlayerData.UnlockedCampaign);
    }

    [Fact]
    public void Energy_is_capped_not_floored_and_each_change_is_stamped_and_announced()
    {
        var events = new List<(int, int)>();
        Action<int, int> listener = (v, d) => events.Add((v, d));
        PlayerData.OnEnergyChange += listener;
        try
        {
            // The write is cut to the cap of 60 and still raises an event, (60, 0), although
            // nothing changed.
            PlayerData.Energy = 100;
            Assert.Equal(60, PlayerData.Energy);
            Assert.Equal(GameUtils.GetTimeInSecondsNow(), PlayerData.LastTimeChangeEnergy);
            PlayerData.Energy = -5;
            Assert.Equal(-5, PlayerData.Energy);
            PlayerData.Energy = 55;

            profile.Advance(TimeSpan.FromMinutes(3));
            // Lowering the cap below the current 55 pulls energy down to 40, which is stamped and
            // announced like a direct write.
            PlayerData.MaxEnergy = 40;
            Assert.Equal(40, PlayerData.MaxEnergy);
            Assert.Equal(40, PlayerData.Energy);
            Assert.Equal(GameUtils.GetTimeInSecondsNow(), PlayerData.LastTimeChangeEnergy);

            profile.Advance(TimeSpan.FromMinutes(3));
            // The clock has moved on, so a new stamp would show. Setting the same cap again leaves
            // the energy time alone.
            PlayerData.MaxEnergy = 40;
            Assert.NotEqual(GameUtils.GetTimeInSecondsNow(), PlayerData.LastTimeChangeEnergy);
            PlayerData.MaxEnergy = 80;
            Assert.Equal(40, PlayerData.Energy);
        }
        finally
        {
            PlayerData.OnEnergyChange -= listener;
        }
        // Deltas run from the previous stored value, so -5 to 55 is 60. Raising the cap to 80 adds
        // no entry, because energy itself stayed at 40.
        Assert.Equal(new[] { (60, 0), (-5, -65), (55, 60), (40, -15) }, events);
        // The raised cap is the one later writes are held to.
        PlayerData.Energy = 100;
        Assert.Equal(80, PlayerData.Energy);
    }

    /// <summary>
    /// A float holds 24 significant bits, so whole numbers are exact only up to 16,777,216. Above
    /// that the spacing is 2, and 16,777,217 lies halfway and rounds to the even neighbour below;
    /// near 123 million the spacing is 8, which turns ...789 into ...792.
    /// </summary>
    [Theory]
    [InlineData(20_000_001L, 20_000_000L)]
    [InlineData(16_777_216L, 16_777_216L)]
    [InlineData(16_777_217L, 16_777_216L)]
    [InlineData(123_456_789L, 123_456_792L)]
    [InlineData(-3L, -3L)]
    public void Large_counters_go_through_float_storage(long written, long readBack)
    {
        PlayerData.Coin = written;
        PlayerData.PlayerTotalKills = written;
        Assert.Equal(readBack, PlayerData.Coin);
        Assert.Equal(readBack, PlayerData.PlayerTotalKills);
    }

    [Fact]
    public void Currency_events_pass_the_requested_value_and_delta()
    {
        var coins = new List<(long, long)>();
        var diamonds = new List<(long, long)>();
        Action<long, long> c = (v, d) => coins.Add((v, d));
        Action<long, long> g = (v, d) => diamonds.Add((v, d));
        PlayerData.OnCoinChange += c;
        PlayerData.OnDiamondChange += g;
        try
        {
            PlayerData.Coin = 500;
            PlayerData.Coin = 20_000_001;
            PlayerData.Diamond = 7;
            PlayerData.Diamond -= 2;
        }
        finally
        {
            PlayerData.OnCoinChange -= c;
            PlayerData.OnDiamondChange -= g;
        }
        // The event carries 20,000,001 as requested although the store reads back 20,000,000, and
        // the delta is that request minus the stored 500.
        Assert.Equal(new[] { (500L, 500L), (20_000_001L, 19_999_501L) }, coins);
        Assert.Equal(new[] { (7L, 7L), (5L, -2L) }, diamonds);
    }

    [Fact]
    public void Music_change_announces_whether_music_is_on()
    {
        var heard = new List<bool>();
        Action<bool> l = heard.Add;
        PlayerData.OnMusicChange += l;
        try
        {
            PlayerData.Music = 0;
            Assert.Equal(0, PlayerData.Music);
            PlayerData.Music = 1;
        }
        finally
        {
            PlayerData.OnMusicChange -= l;
        }
        Assert.Equal(new[] { false, true }, heard);
    }

    [Fact]
    public void Win_count_gate_stops_at_two()
    {
        var seen = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            PlayerData.AddWinCount();
            seen.Add((PlayerData.WinCount, PlayerData.IsRewardedHere()));
        }
        // The third call leaves the count at 2, so the gate stays open until ResetWinCount.
        Assert.Equal(new[] { (1, false), (2, true), (2, true) }, seen);
        PlayerData.ResetWinCount();
        Assert.False(PlayerData.IsRewardedHere());
    }

    [Fact]
    public void An_unreadable_energy_time_reads_as_never_set()
    {
        // Written straight to the store, because the property itself would only write a number.
        // The result, -1, is the same as on a fresh profile.
        profile.Store.SetString("LastTimeChangeEnergy", "yesterday");
        using var log = Log.Capture();
        Assert.Equal(-1, PlayerData.LastTimeChangeEnergy);
        Assert.True(log.Contains("not a time"));
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        PlayerData.Coin = 1234;
        PlayerData.MaxEnergy = 90;
        PlayerData.UpdateCampaignProgress(0, 1, 0);
        // The store is reopened on the same folder, so the values below have to come from what was
        // saved there.
        profile.Restart();
        Assert.Equal(1234, PlayerData.Coin);
        Assert.Equal(90, PlayerData.MaxEnergy);
        Assert.Equal("0:0-1:0", PlayerData.UnlockedCampaign);
    }
}
