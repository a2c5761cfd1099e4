/*
 * Plays through the daily free try on a real menu, from the first free match to the next day's
 * loadout. Each try asks for a match scene, which the rig records in Loads, and BackFromTheMatch
 * then opens the menu again as the game would after that match. The hub holds the day's state,
 * namely the tries used, the gift claimed and the loadout, and Shown gathers what the dialog makes
 * of it into one tuple. Tests that need tries already used write them to the hub before opening
 * the menu.
 */
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// Today's free try on the real menu: five tries a day (the first free, then videos), the match
/// each starts, the gift claimed once, and a new day's loadout.
/// </summary>
public sealed class TodayTryTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces it with a rig that has other ad settings; Dispose
    /// then releases whichever rig is current.
    /// </summary>
    private DailyRig rig = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public void Dispose() => rig.Dispose();

    private TodayTryUI Try => rig.Menu.todayTryUI!.GetComponent<TodayTryUI>()!;

    private void OpenMenu()
    {
        PlayerData.DailyReward = GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
    }

    /// <summary>What the dialog offers: the free and video buttons, the claim button, the two texts, and whether the video button takes presses.</summary>
    private (bool Free, bool Video, bool Claim, string Left, string Desc, bool VideoLive) Shown() =>
        (Try.FreeTryButton.ActiveSelf, Try.VideoTryButton.ActiveSelf, Try.ClaimRewardButton.ActiveSelf, Try.lbVideoLeft.Text,
         Try.lbClaimDesc.GameObject.ActiveSelf ? Try.lbClaimDesc.Text : "", rig.HasLiveButton("TryVideo") && Try.VideoTryButton.GetComponent<Engine.UI.UIButton>()!.IsEnabled);

    /// <summary>The match the try started ended: the menu loads again and greets with the try dialog.</summary>
    private void BackFromTheMatch()
    {
        // The latest scene request must be the survival match, and the free-trial flag must still
        // be set, before the menu is opened again.
        Assert.Equal("gameplay-survival", rig.Loads[^1]);
        Assert.True(rig.Hub.IsFreeTrial);
        rig.Open();
        Assert.True(Try.dialog.IsOpen, "the menu did not reopen today's try after the free-try match");
    }

    [Fact]
    public void Five_tries_a_day_the_first_free_the_others_for_a_video_then_none()
    {
        OpenMenu();
        var hub = rig.Hub;
        rig.Click("FREE TRY");
        Assert.True(Try.dialog.IsOpen);
        Assert.Equal((true, false, false, "Today's left: 5", TodayTryUI.TryOnceText, false), Shown());
        Assert.Equal((hub.TryOutfit, hub.TryBow), (Try.outfitSlot.item!.itemID, Try.bowSlot.item!.itemID));
        // Read before the free try, to show below that starting the match costs no energy.
        int energy = PlayerData.Energy;

        rig.Click("TryFree");
        Assert.Equal(1, hub.TryCount);
        Assert.Equal(energy, PlayerData.Energy);
        BackFromTheMatch();

        // The counter is the number of tries already used. With tried = 1 the dialog says 4 left,
        // and the video raises the count to 2; the last round goes from 4 to 5.
        for (int tried = 1; tried < 5; tried++)
        {
            Assert.Equal((false, true, true, $"Today's left: {5 - tried}", "", true), Shown());
            Assert.Equal("nenxanh", Try.sprVideoTry.SpriteName);
            Assert.Equal(TodayTryUI.TryAgainText, Try.lbVideoTry.Text);
            rig.Click("TryVideo");
            // The press alone must not use up a try; the count rises only once the video has been
            // watched.
            Assert.Equal(tried, hub.TryCount);
            rig.WatchAd();
            Assert.Equal(tried + 1, hub.TryCount);
            BackFromTheMatch();
            rig.Seconds(5);
        }

        Assert.Equal(5, hub.TryCount);
        Assert.Equal((false, true, true, "Today's left: 0", "", false), Shown());
        Assert.Equal("nutxanhduong", Try.sprVideoTry.SpriteName);
        // The button that takes no more presses says why instead of offering another try.
        Assert.Equal(TodayTryUI.NoTriesText, Try.lbVideoTry.Text);
        int loads = rig.Loads.Count;
        // Called directly to get past the disabled button: with no tries left, no ad may start, no
        // scene may be requested and the count stays at 5.
        Try.WatchVideoToTryThisLoadout();
        rig.Frames(10);
        Assert.Null(rig.Services.Ads.Current);
        Assert.Equal(loads, rig.Loads.Count);
        Assert.Equal(5, hub.TryCount);
    }

    [Fact]
    public void The_gift_is_a_common_chest_claimed_once_and_reopening_says_come_back_tomorrow()
    {
        OpenMenu();
        rig.Click("FREE TRY");
        // The claim button is hidden before the first try, so the method is called directly to
        // show that it refuses by itself.
        Try.ClaimReward();
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen, "the gift opened before any try");
        rig.Click("TryFree");
        BackFromTheMatch();

        rig.Click("ClaimGift");
        Assert.True(rig.Shop.chestPanel.dialog.IsOpen);
        Assert.Equal(ChestTables.Common, rig.Shop.chestPanel.pending!.Grade);
        Assert.Equal(1, rig.Hub.TryClaim);
        rig.CollectChest();
        // Taken after the chest is collected, so its contents are part of the baseline and a
        // second gift would show as a difference.
        var wealth = rig.Wealth;
        Try.ClaimReward();
        rig.Frames();
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen, "a second gift opened");

        rig.Back();
        Assert.False(Try.dialog.IsOpen);
        rig.Click("FREE TRY");
        Assert.Equal((false, true, false, "Today's left: 4", TodayTryUI.ComebackText, true), Shown());
        Assert.Equal(wealth, rig.Wealth);
        Assert.False(rig.Menu.TryFreeAlert!.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_no_try_is_counted_and_no_match_starts()
    {
        // The rig built with the field is released before its replacement is made, as Dispose will
        // reach only the new one.
        rig.Dispose();
        rig = new DailyRig(new DateTime(2026, 3, 14, 12, 0, 0), s => s.AdFillRate = 0);
        // Two tries are already used, so the dialog offers the video button and not the free one.
        rig.Hub.ModifyTryDate(2, 0);
        OpenMenu();
        rig.Click("FREE TRY");
        rig.Click("TryVideo");
        rig.Seconds(2);
        Assert.Equal(2, rig.Hub.TryCount);
        Assert.Empty(rig.Loads);
    }

    [Fact]
    public void A_new_day_brings_a_new_loadout_with_five_tries_even_with_the_dialog_open()
    {
        rig.Hub.ModifyTryDate(5, 1);
        OpenMenu();
        rig.Click("FREE TRY");
        Assert.Equal("Today's left: 0", Try.lbVideoLeft.Text);

        // The step is computed from the current time, so the clock lands one second past midnight
        // however long the clicks took.
        rig.Clock(new DateTime(2026, 3, 15, 0, 0, 1) - rig.Profile.Now);

        Assert.True(Try.dialog.IsOpen);
        Assert.Equal(new DateTime(2026, 3, 15), rig.Hub.TryDate);
        Assert.Equal((true, false, false, "Today's left: 5", TodayTryUI.TryOnceText, false), Shown());
        Assert.InRange(EquipmentCatalogue.Find(EquipmentKind.Outfit, rig.Hub.TryOutfit).Rank, 4, 5);
        // The slots must show the hub's new loadout although the dialog was never closed.
        Assert.Equal((rig.Hub.TryOutfit, rig.Hub.TryBow), (Try.outfitSlot.item!.itemID, Try.bowSlot.item!.itemID));
    }
}
