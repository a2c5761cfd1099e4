/*
 * Checks the stateless helpers for campaign ids, countdown parts, date text, chance rolls and the
 * visible world size. Most cases compare plain inputs with results, while the clock case depends
 * on the profile's fixed start at noon. The chance and screen cases also create a host of their
 * own and dispose of it before the profile.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Game.Core;

namespace Korvath.Game.Tests.Progression;

public sealed class GameUtilsTests : IDisposable
{
    private readonly TestProfile profile = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public void Dispose() => profile.Dispose();

    /// <summary>
    /// A campaign id is world * 100 + level, so 305 is world 3, level 5, and 100 is level 0 of
    /// world 1.
    /// </summary>
    [Theory]
    [InlineData(305, 3, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(99, 0, 99)]
    [InlineData(100, 1, 0)]
    public void Campaign_ids_round_trip(int campaign, int world, int level)
    {
        Assert.Equal(world, GameUtils.GetWordID(campaign));
        Assert.Equal(level, GameUtils.GetLevelID(campaign));
        Assert.Equal(campaign, GameUtils.GetCampaignID(world, level));
    }

    /// <summary>
    /// Hours take in whole days: 90,061 s is 86,400 + 3,600 + 60 + 1, giving 25, 1, 1. Division
    /// truncates toward zero, so -61 s gives -1 minute and -1 second.
    /// </summary>
    [Theory]
    [InlineData(90_061L, 25, 1, 1)]
    [InlineData(59L, 0, 0, 59)]
    [InlineData(3L * 86_400 + 2 * 3600 + 5 * 60 + 9, 74, 5, 9)]
    [InlineData(-61L, 0, -1, -1)]
    public void Countdown_parts_split_ticks_into_hours_minutes_seconds(long seconds, int h, int m, int s)
    {
        long ticks = seconds * GameUtils.TicksPerSecond;
        Assert.Equal((h, m, s), (GameUtils.GetHours(ticks), GameUtils.GetMinutes(ticks), GameUtils.GetSeconds(ticks)));
    }

    [Fact]
    public void Clock_reads_go_through_the_injected_local_clock()
    {
        Assert.Equal(profile.Now.Ticks / 10_000_000, GameUtils.GetTimeInSecondsNow());
        long started = profile.Now.Ticks;
        profile.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(58) + TimeSpan.FromSeconds(30));
        long left = GameUtils.GetTimeLeftInTicks(started, 1);
        Assert.Equal("00:01:30", GameUtils.FormatCountdown(left));
        // The clock now stands at 11:58:30 on 15 March, and two days from midnight on the 14th end
        // at midnight on the 16th.
        Assert.Equal("12:01:30", GameUtils.FormatCountdown(GameUtils.GetTimeLeftInTicks(new DateTime(2026, 3, 14), 2)));
        // Each part carries its own sign, so callers that want a clean label must handle a
        // negative time before formatting.
        Assert.Equal("00:-01:-30", GameUtils.FormatCountdown(-left));
    }

    /// <summary>
    /// Fields after the day are ignored and leading zeros are not needed, but the day must exist in
    /// that month and year.
    /// </summary>
    [Theory]
    [InlineData("2017:12:20", true, 2017, 12, 20)]
    [InlineData("2017:12:20:1:1:0", true, 2017, 12, 20)]
    [InlineData("2026:1:31", true, 2026, 1, 31)]
    [InlineData("2026:1:1", true, 2026, 1, 1)]
    [InlineData("2026:4:30", true, 2026, 4, 30)]
    [InlineData("2024:2:29", true, 2024, 2, 29)]
    [InlineData("2026:12:31", true, 2026, 12, 31)]
    [InlineData("1:1:1", true, 1, 1, 1)]
    [InlineData("9999:12:31", true, 9999, 12, 31)]
    [InlineData("2026:4:31", false, 0, 0, 0)]
    [InlineData("2026:0:10", false, 0, 0, 0)]
    [InlineData("2026:13:10", false, 0, 0, 0)]
    [InlineData("2026:3:0", false, 0, 0, 0)]
    [InlineData("0:3:1", false, 0, 0, 0)]
    [InlineData("2019:2:29", false, 0, 0, 0)]
    [InlineData("2019:x:1", false, 0, 0, 0)]
    [InlineData("2019:10", false, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0)]
    public void Dates_parse_from_year_month_day_text(string text, bool ok, int y, int m, int d)
    {
        Assert.Equal(ok, GameUtils.TryGetDate(text, out var date));
        if (ok) Assert.Equal(new DateTime(y, m, d), date);
        else Assert.Throws<FormatException>(() => GameUtils.GetDate(text));
    }

    [Fact]
    public void Chance_of_zero_never_triggers_and_of_a_hundred_almost_always()
    {
        using var host = new GameHost(seed: 3);
        int hits = 0;
        for (int i = 0; i < 10_000; i++)
        {
            Assert.False(GameUtils.CanTriggerThis(0));
            if (GameUtils.CanTriggerThis(100)) hits++;
        }
        // Up to ten misses in 10,000 rolls are accepted, because a chance of 100 is not a
        // guarantee.
        Assert.InRange(hits, 9_990, 10_000);
    }

    [Fact]
    public void Screen_size_comes_from_the_main_camera()
    {
        using var host = new GameHost();
        host.Screen.SetSize(1920, 1080);
        var cam = new GameObject(host, "camera").AddComponent<Camera>();
        host.RunFrames(1);
        var size = GameUtils.GetScreenWorldSize();
        // The height is 32 world units and the width follows the 1920 by 1080 screen: 32 * 16 / 9,
        // about 56.9.
        Assert.Equal(32f, size.Y, 3);
        Assert.Equal(32f * 16f / 9f, size.X, 3);
        Assert.True(cam.IsLive);
    }
}
