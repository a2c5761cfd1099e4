/*
 * Checks rewards that depend on elapsed time: energy regained while the player is away, and the
 * countdowns to free chests. A case sets the stored state, moves the profile's clock with Advance,
 * then asks for the restored energy or the time left and compares it with the clock. That state is
 * reached through static members and the profile's store, so the profile is set up before the host
 * and the hub, and Dispose releases the host first.
 */
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

public sealed class EnergyAndChestTimerTests : IDisposable
{
    private readonly TestProfile profile = new(new DateTime(2026, 3, 14, 8, 0, 0));
    private readonly GameHost host = new(seed: 2);
    private readonly GameData hub;

    public EnergyAndChestTimerTests()
    {
        hub = new GameObject(host, "hub").AddComponent<GameData>();
    }

    public void Dispose()
    {
        host.Dispose();
        profile.Dispose();
    }

    [Fact]
    public void The_first_start_stamps_the_energy_time_and_grants_nothing()
    {
        // Nothing is called here first, so the time stamp and the 60 energy must already be in
        // place once the constructor has added the hub.
        Assert.Equal(GameUtils.GetTimeInSecondsNow(), PlayerData.LastTimeChangeEnergy);
        Assert.Equal(60, PlayerData.Energy);
    }

    /// <summary>
    /// Half minutes go to the even neighbour: 90 s is 1.5 and gives 2, 150 s is 2.5 and also gives
    /// 2, 210 s is 3.5 and gives 4. Two hours would take 10 to 130, but the cap holds it at 60.
    /// </summary>
    [Theory]
    [InlineData(20, 90, 22)]
    [InlineData(20, 30, 20)]
    [InlineData(20, 150, 22)]
    [InlineData(20, 210, 24)]
    [InlineData(10, 2 * 3600, 60)]
    [InlineData(-4, 60, -3)]
    public void Away_time_regenerates_one_energy_per_minute_rounded_half_to_even(int energy, int secondsAway, int after)
    {
        PlayerData.Energy = energy;
        profile.Advance(TimeSpan.FromSeconds(secondsAway));
        hub.CheckRestoreEnergyOffline();
        Assert.Equal(after, PlayerData.Energy);
        // The stamp moves to now even when nothing was granted, so the 30 seconds of the second
        // row are not carried over to a later check.
        Assert.Equal(GameUtils.GetTimeInSecondsNow(), PlayerData.LastTimeChangeEnergy);
    }

    /// <summary>Tampered values: the energy or the time since the last change near the ends of their range never wrap to a negative energy.</summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue, "3600", int.MaxValue)]
    [InlineData(50, 60, "0", 60)]
    [InlineData(int.MaxValue - 10, int.MaxValue, "0", int.MaxValue)]
    public void Offline_energy_with_tampered_values_never_wraps(int energy, int cap, string lastChange, int after)
    {
        profile.Store.SetInt("MaxEnergy", cap);
        profile.Store.SetInt("Energy", energy);
        long now = GameUtils.GetTimeInSecondsNow();
        // "0" is stored as it stands, which means some 63.9 billion seconds away, or over a
        // billion minutes; added to an energy near int.MaxValue, that would overflow an int. Other
        // texts are ages in seconds, subtracted from now.
        profile.Store.SetString("LastTimeChangeEnergy", lastChange == "0" ? "0" : (now - long.Parse(lastChange, System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        hub.CheckRestoreEnergyOffline();
        Assert.Equal(after, PlayerData.Energy);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 1, int.MinValue)]
    public void Adding_energy_stops_at_the_ends_of_its_range(int amount, int after)
    {
        // The cap is lifted so that only the range of int can stop the sum. Going down takes both
        // calls: 60 plus int.MinValue + 1 still fits, and the second call would wrap.
        profile.Store.SetInt("MaxEnergy", int.MaxValue);
        PlayerData.AddEnergy(amount);
        PlayerData.AddEnergy(amount);
        Assert.Equal(after, PlayerData.Energy);
    }

    [Fact]
    public void A_clock_set_back_never_takes_energy_away()
    {
        PlayerData.Energy = 30;
        profile.Advance(TimeSpan.FromHours(-5));
        hub.CheckRestoreEnergyOffline();
        Assert.Equal(30, PlayerData.Energy);
        // Reaching 40 needs the stamp to have followed the clock back; with the old stamp, the
        // last change would still lie 4 hours 50 minutes ahead.
        profile.Advance(TimeSpan.FromMinutes(10));
        hub.CheckRestoreEnergyOffline();
        Assert.Equal(40, PlayerData.Energy);
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("12:30")]
    public void An_unreadable_energy_time_is_stamped_afresh(string stored)
    {
        PlayerData.Energy = 15;
        profile.Store.SetString("LastTimeChangeEnergy", stored);
        // An hour would be enough to fill 15 up to the cap, so an unchanged 15 shows that no away
        // time is guessed from unreadable text.
        profile.Advance(TimeSpan.FromHours(1));
        using var log = Log.Capture();
        hub.CheckRestoreEnergyOffline();
        Assert.True(log.Contains("not a time"));
        Assert.Equal(15, PlayerData.Energy);
        Assert.Equal(GameUtils.GetTimeInSecondsNow(), PlayerData.LastTimeChangeEnergy);
    }

    [Fact]
    public void Chest_timers_start_on_first_use_and_restart_on_a_free_opening()
    {
        FreeOpenChestCounter.SetTimeForFirstTime();
        long now = GameUtils.GetTicksNow();
        Assert.Equal(now.ToString(), FreeOpenChestCounter.LastTimeCommonChest);
        Assert.Equal(now.ToString(), FreeOpenChestCounter.LastTimeEpicChest);

        profile.Advance(TimeSpan.FromDays(2));
        // A second call leaves running timers alone: chest 0 waits one day, so after two days its
        // time left is negative.
        FreeOpenChestCounter.SetTimeForFirstTime();
        Assert.Equal(now.ToString(), FreeOpenChestCounter.LastTimeRareChest);
        Assert.True(FreeOpenChestCounter.GetTimeLeftChest(0) < 0);
        FreeOpenChestCounter.SetNewTimeChest(0);
        FreeOpenChestCounter.SetNewTimeChest(5);
        Assert.Equal(TimeSpan.FromDays(1).Ticks, FreeOpenChestCounter.GetTimeLeftChest(0));
        // Chest 1 waits three days and chest 2 seven, so one and five remain. Restarting number 5
        // moved neither, while reading number 9 gives chest 2's time.
        Assert.Equal(TimeSpan.FromDays(1).Ticks, FreeOpenChestCounter.GetTimeLeftChest(1));
        Assert.Equal(TimeSpan.FromDays(5).Ticks, FreeOpenChestCounter.GetTimeLeftChest(2));
        Assert.Equal(TimeSpan.FromDays(5).Ticks, FreeOpenChestCounter.GetTimeLeftChest(9));
    }

    /// <summary>
    /// Hours are not split into days, so 3 days, 2 hours, 5 minutes and 9 seconds read 74:05:09. A
    /// time left of exactly zero already counts as ready.
    /// </summary>
    [Theory]
    [InlineData(0, 23 * 3600 + 58 * 60 + 30, "Free chest in: 00:01:30")]
    [InlineData(0, 24 * 3600, "Free Chest Ready!")]
    [InlineData(0, 25 * 3600, "Free Chest Ready!")]
    [InlineData(1, 1, "Free chest in: 71:59:59")]
    [InlineData(2, 7 * 86400 - (3 * 86400 + 2 * 3600 + 5 * 60 + 9), "Free chest in: 74:05:09")]
    public void Chest_countdown_labels(int chest, int secondsSinceStart, string label)
    {
        FreeOpenChestCounter.SetNewTimeChest(chest);
        profile.Advance(TimeSpan.FromSeconds(secondsSinceStart));
        Assert.Equal(label, FreeOpenChestCounter.LabelFor(FreeOpenChestCounter.GetTimeLeftChest(chest)));
    }

    [Fact]
    public void An_unreadable_chest_timer_counts_as_never_started()
    {
        FreeOpenChestCounter.SetTimeForFirstTime();
        profile.Store.SetString("LastTimeRareChest", "1e9");
        using var log = Log.Capture();
        Assert.True(FreeOpenChestCounter.GetTimeLeftChest(1) < 0);
        // The key holds text, yet the timer is stamped again because that text is not a readable
        // tick count; the full three days then run from now.
        FreeOpenChestCounter.SetTimeForFirstTime();
        Assert.True(log.Contains("\"LastTimeRareChest\""));
        Assert.Equal(GameUtils.GetTicksNow().ToString(), FreeOpenChestCounter.LastTimeRareChest);
        Assert.Equal(TimeSpan.FromDays(3).Ticks, FreeOpenChestCounter.GetTimeLeftChest(1));
    }
}
