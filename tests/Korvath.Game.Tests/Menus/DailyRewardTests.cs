/*
 * Checks the daily reward calendar on the real menu with a clock that the tests move by hand. The
 * stored record has the form year:month:day:slot, holding the date of the last claim and the slot
 * to pay next. Tests set that record or claim through the buttons, shift the clock, then compare
 * wealth and record to see whether a day was paid. DailyRig supplies the menu, clock, videos and
 * restart, and OpenCalendar brings the panel up whether or not it opened by itself.
 */
using Korvath.Engine.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The daily reward calendar on the real menu: the slot order with its wrap, one claim a day
/// whatever the clock does, the video's double, the chest day through a crash, and midnight
/// while the panel is open.
/// </summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// Starts at noon so that hour offsets are easy to follow: 11.9 hours is still 14 March, 12.01
    /// is just past midnight.
    /// </summary>
    private DailyRig rig = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public void Dispose() => rig.Dispose();

    private DailyRewardUI Calendar => rig.Panels.panels[PanelsController.DailyReward]!.GetComponent<DailyRewardUI>()!;

    private void OpenCalendar()
    {
        // The calendar opens by itself when a reward is due, so DAILY is clicked only if another
        // panel is showing.
        if (rig.Panels.Current != PanelsController.DailyReward) rig.Click("DAILY");
        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
    }

    [Fact]
    public void Each_claimed_day_takes_the_next_slot_skipped_days_skip_no_slot_and_the_chest_day_wraps_to_the_first()
    {
        // Below the 60 expected after a claim, so the first claim has to refill the energy.
        PlayerData.Energy = 12;
        rig.Open();
        // A fresh profile is greeted by the calendar on its first slot.
        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        // Days between claims: the third claim comes four days after the second.
        int[] gaps = [0, 1, 4, 1, 1, 1, 1, 2];
        // Eight claims over seven slots: the four-day gap still moves on by one slot, and the last
        // claim wraps to slot 0.
        int[] expectedSlot = [0, 1, 2, 3, 4, 5, 6, 0];
        var calendar = DailyRewardUI.Calendar;
        for (int day = 0; day < gaps.Length; day++)
        {
            if (gaps[day] > 0) rig.Clock(TimeSpan.FromDays(gaps[day]));
            OpenCalendar();
            Assert.True(rig.HasLiveButton("Claim"), $"claim {day}: the Claim button is not offered");
            var before = rig.Wealth;
            // The sign tells the kind of prize: a positive code is gold, a negative one is
            // diamonds, so -10 pays 10, and zero is a chest.
            int code = calendar[expectedSlot[day]];
            // Emptied before each claim, so the 5 checked below must come from that claim's
            // refill.
            PlayerData.NumVideoCoinLeft = 0;

            rig.Click("Claim");

            if (code == 0)
            {
                Assert.True(rig.Shop.chestPanel.dialog.IsOpen, "the chest day opened no chest");
                Assert.Equal(ChestTables.Rare, rig.Shop.chestPanel.pending!.Grade);
                rig.CollectChest();
            }
            else
            {
                var after = rig.Wealth;
                Assert.Equal(code > 0 ? code : 0, after.Gold - before.Gold);
                Assert.Equal(code < 0 ? -code : 0, after.Diamonds - before.Diamonds);
            }
            // After slot 6 this gives 7 % 7 = 0, the slot the record must hold once the chest day
            // is claimed.
            int next = (expectedSlot[day] + 1) % calendar.Length;
            var today = rig.Profile.Now;
            Assert.Equal($"{today.Year}:{today.Month}:{today.Day}:{next}", PlayerData.DailyReward);
            Assert.Equal((60, 5, 5), (PlayerData.Energy, PlayerData.NumVideoCoinLeft, PlayerData.NumVideoDiamondLeft));
            Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        }
    }

    /// <summary>Hours the clock moves after today's claim, and whether a claim is then paid.</summary>
    [Theory]
    [InlineData("later the same day", 11.9, false)]
    [InlineData("set back a day", -24.0, false)]
    [InlineData("set back a month", -24.0 * 31, false)]
    [InlineData("just after midnight", 12.01, true)]
    public void Today_pays_once_and_a_clock_set_back_pays_nothing(string what, double hours, bool paid)
    {
        rig.Open();
        rig.Click("Claim");
        var claimed = (rig.Wealth, PlayerData.DailyReward);
        rig.Clock(TimeSpan.FromHours(hours));

        OpenCalendar();
        Assert.Equal(paid, rig.HasLiveButton("Claim"));
        // Called directly, so a refusal is tested in the method itself and not only by the missing
        // button.
        bool answered = Calendar.Claim();

        Assert.True(paid == answered, what);
        if (!paid)
        {
            Assert.Equal(claimed, (rig.Wealth, PlayerData.DailyReward));
            // A refused claim leaves the calendar open, whereas a paid one closes it.
            Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        }
        else Assert.Equal(DailyRewardUI.Calendar[1], rig.Wealth.Gold - claimed.Wealth.Gold);
    }

    [Fact]
    public void A_clock_set_forward_and_back_again_never_pays_a_slot_twice()
    {
        rig.Open();
        rig.Click("Claim");
        // The first claim falls on 14 March and this one on 19 March, so the record now lies ahead
        // of the real date.
        rig.Clock(TimeSpan.FromDays(5));
        OpenCalendar();
        rig.Click("Claim");
        var after = (rig.Wealth, PlayerData.DailyReward);

        // Back to the real date, then day by day up to the date of the last claim: nothing.
        rig.Clock(TimeSpan.FromDays(-5));
        // Walks from 14 to 19 March inclusive, and the claim date itself is refused too. The last
        // step lands on 20 March, where the claim below is paid.
        for (int d = 0; d <= 5; d++)
        {
            OpenCalendar();
            Assert.False(Calendar.Claim(), $"day {d} after the clock went back paid again");
            Assert.Equal(after, (rig.Wealth, PlayerData.DailyReward));
            rig.Clock(TimeSpan.FromDays(1));
        }
        Assert.True(Calendar.Claim());
    }

    [Fact]
    public void The_video_doubles_diamonds_and_turns_the_chest_epic()
    {
        // Last claimed on 10 March with slot 2 next, a diamond day of 10.
        PlayerData.DailyReward = "2026:3:10:2";
        rig.Open();
        Assert.Equal(-10, DailyRewardUI.Calendar[2]);

        rig.Click("ClaimX2");
        // Nothing is settled until the video ends, so the calendar is still up here; afterwards
        // the 10 diamonds become 20.
        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        rig.WatchAd();
        Assert.Equal(20L, PlayerData.Diamond);
        Assert.Equal("2026:3:14:3", PlayerData.DailyReward);

        // Rewinds the record to yesterday with the chest slot next, which makes a second claim due
        // without moving the clock.
        PlayerData.DailyReward = "2026:3:13:6";
        rig.Seconds(5);
        OpenCalendar();
        rig.Click("ClaimX2");
        rig.WatchAd();
        // The video raises the grade from the plain claim's rare to epic.
        Assert.Equal(ChestTables.Epic, rig.Shop.chestPanel.pending!.Grade);
        Assert.Equal("2026:3:14:0", PlayerData.DailyReward);
    }

    [Fact]
    public void Without_a_video_nothing_is_claimed_and_the_calendar_stays()
    {
        rig.Dispose();
        rig = new DailyRig(new DateTime(2026, 3, 14, 12, 0, 0), s => s.AdFillRate = 0);
        PlayerData.DailyReward = "2026:3:10:2";
        rig.Open();
        // Energy is part of the snapshot because a successful claim would refill it.
        var before = (rig.Wealth, PlayerData.DailyReward, PlayerData.Energy);

        rig.Click("ClaimX2");
        rig.Seconds(2);

        Assert.Null(rig.Services.Ads.Current);
        Assert.Equal(before, (rig.Wealth, PlayerData.DailyReward, PlayerData.Energy));
        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        Assert.True(rig.HasLiveButton("Claim"));
    }

    [Fact]
    public void The_chest_day_claimed_just_before_a_crash_shows_its_chest_again_and_the_day_stays_claimed()
    {
        PlayerData.DailyReward = "2026:3:13:6";
        rig.Open();
        rig.Click("Claim");
        Assert.True(rig.Shop.chestPanel.dialog.IsOpen);
        // Kept as text, because the restart builds new reward objects that can be compared only by
        // content.
        var owed = rig.Shop.chestPanel.pending!.Rewards.Select(r => r.ToString()).ToArray();
        var before = rig.Wealth;

        rig.Restart().Open();

        // The claim was stored before the chest was collected, so the day can't be claimed again
        // and the chest is still owed.
        Assert.Equal("2026:3:14:0", PlayerData.DailyReward);
        Assert.NotEqual(PanelsController.DailyReward, rig.Panels.Current);
        Assert.True(rig.Shop.chestPanel.dialog.IsOpen, "the chest owed from before the crash is not shown");
        Assert.Equal(owed, rig.Shop.chestPanel.pending!.Rewards.Select(r => r.ToString()));
        // Showing the chest again pays nothing; wealth changes only when it is collected.
        Assert.Equal(before, rig.Wealth);
        rig.CollectChest();
        Assert.NotEqual(before, rig.Wealth);
    }

    [Fact]
    public void Midnight_with_the_calendar_open_turns_the_countdown_into_a_claim()
    {
        rig.Open();
        rig.Click("Claim");
        OpenCalendar();
        Assert.False(rig.HasLiveButton("Claim"));
        Assert.Equal("Next reward in 12:00:00", Calendar.lbNext.Text);

        // Jumps to two seconds before midnight; the three seconds that follow cross into 15 March
        // with the panel still open.
        rig.Clock(new DateTime(2026, 3, 14, 23, 59, 58) - rig.Profile.Now);
        Assert.Equal("Next reward in 00:00:02", Calendar.lbNext.Text);
        rig.Clock(TimeSpan.FromSeconds(3));

        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        Assert.True(rig.HasLiveButton("Claim"), "the calendar did not turn claimable at midnight");
        rig.Click("Claim");
        // Slot 0 was paid at noon and slot 1 just now, so slot 2 is next.
        Assert.Equal("2026:3:15:2", PlayerData.DailyReward);
    }

    [Fact]
    public void A_damaged_record_is_logged_on_opening_not_every_second_and_the_calendar_starts_again_on_its_first_slot()
    {
        // The day is not a number and the slot is missing, so no last claim can be read from it.
        PlayerData.DailyReward = "2026:3:x";
        PlayerData.Coin = 0;
        using var log = Log.Capture();
        int Logged() => log.Lines.Count(l => l.Contains("\"DailyReward\" holds \"2026:3:x\"", StringComparison.Ordinal));
        rig.Open();
        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        // One or two lines are accepted while opening; this count is the baseline that must not
        // grow while the panel stays open.
        int onOpening = Logged();
        Assert.InRange(onOpening, 1, 2);

        // Open for a while: the panel's once-a-second look does not log the same value again.
        rig.Seconds(5);
        Assert.Equal(onOpening, Logged());
        rig.Click("Claim");
        Assert.Equal(DailyRewardUI.Calendar[0], PlayerData.Coin);
        // The claim pays slot 0 and overwrites the damaged value with a valid record.
        Assert.Equal("2026:3:14:1", PlayerData.DailyReward);
    }
}
