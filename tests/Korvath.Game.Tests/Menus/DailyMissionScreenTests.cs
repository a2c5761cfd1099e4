/*
 * Plays the daily missions screen through the real menu, from row display to claims, the bonus
 * chest and refreshing the set. The mission data lives in the hub's DailyMissionController, and
 * DailyMissionUI draws it. Tests change the data directly, then call ShowList, or open the screen
 * afterwards, so that the rows catch up. Clicks go through the rig's buttons, while direct calls
 * to the claim methods check that these guard themselves even when no button offers the claim.
 */
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The daily missions screen on the real menu: what each row shows, a mission paid once, the
/// bonus chest once all three are paid, and a new set for 20 diamonds or a video.
/// </summary>
public sealed class DailyMissionScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test without videos swaps in a rig of its own.
    /// </summary>
    private DailyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the current rig; the rig must be open by then.
    /// </summary>
    private DailyMissionUI Screen => rig.Panels.panels[PanelsController.DailyMissions]!.GetComponent<DailyMissionUI>()!;
    private DailyMissionController Dm => rig.Hub.dmController;

    private void OpenMissions()
    {
        // Records today's calendar reward as claimed, with slot 0 next, so the calendar doesn't
        // open in front of the menu.
        PlayerData.DailyReward = Core.GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
        rig.Click("MISSIONS");
        Assert.Equal(PanelsController.DailyMissions, rig.Panels.Current);
    }

    /// <summary>
    /// Changes only the data; an open screen keeps its old rows until ShowList runs.
    /// </summary>
    private void Finish(int slot) => Dm.todayMissions[slot].CurrentProgress = Dm.todayMissions[slot].Amount;

    private (string Sprite, string Text, bool Enabled) Row(int i)
    {
        var row = Screen.dmItem[i];
        return (row.sprClaim.SpriteName!, row.lbProgress.Text, row.CanClaim);
    }

    [Fact]
    public void Rows_show_progress_rounded_then_claim_then_completed_and_the_bonus_counts_the_collected()
    {
        // Written out instead of calling OpenMissions, because the missions have to be altered
        // after the menu opens but before the screen is drawn.
        PlayerData.DailyReward = Core.GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
        var m = Dm.todayMissions;
        m[0].Amount = 30;
        // Rounds to "30/30" on the row yet stays short of 30, so the row must not be claimable.
        // Rounding touches the text only.
        m[0].CurrentProgress = 29.6f;
        Finish(1);
        Finish(2);
        Assert.True(Dm.CollectPrize(2));
        rig.Click("MISSIONS");

        Assert.Equal(("nutxanhduong", "30/30", false), Row(0));
        Assert.Equal(("nenxanh", "Claim", true), Row(1));
        Assert.Equal(("nutvang", "Completed", false), Row(2));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(DailyMissionItem.IconOf(m[i].type), Screen.dmItem[i].sprIcon.SpriteName);
            Assert.Equal(m[i].Description, Screen.dmItem[i].lbDesc.Text);
            Assert.Equal(m[i].Reward.ToString(), Screen.dmItem[i].lbReward.Text);
        }
        // Counts collected missions, not finished ones: two are done here but only slot 2 has been
        // paid.
        Assert.Equal("1/3", Screen.lbClaimAll.Text);
        Assert.Equal("nutxanhduong", Screen.sprClaimAll.SpriteName);
        Assert.True(Screen.GroupMission.ActiveSelf);
        Assert.False(Screen.GroupLoadNew.ActiveSelf);
    }

    [Fact]
    public void A_done_mission_pays_its_gold_once()
    {
        OpenMissions();
        Finish(0);
        Screen.ShowList();
        long reward = Dm.todayMissions[0].Reward;

        rig.Click("Claim0");
        Assert.Equal(reward, PlayerData.Coin);
        Assert.Equal(("nutvang", "Completed", false), Row(0));

        // The direct call gets past the button's state, so the second payment has to be refused by
        // the claim method.
        Screen.ClaimOneReward(0);
        rig.Click("Claim0");
        Assert.Equal(reward, PlayerData.Coin);
        // A mission not yet done pays nothing either.
        Screen.ClaimOneReward(1);
        Assert.Equal(reward, PlayerData.Coin);
    }

    /// <summary>Survival level and world 1 level 11 unlocked → the bonus chest's grade.</summary>
    [Theory]
    [InlineData(0, false, ChestTables.Common)]
    [InlineData(20, false, ChestTables.Common)]
    [InlineData(19, true, ChestTables.Common)]
    [InlineData(20, true, ChestTables.Rare)]
    public void All_three_collected_open_the_bonus_chest_once_and_offer_a_new_set(int survivalLevel, bool level11, int grade)
    {
        PlayerData.LevelSurvival = survivalLevel;
        // Levels count from 0, so reaching index 10 unlocks level 11. Only survival 20 together
        // with that level gives a rare chest; 19 with it, or 20 without it, stays common.
        for (int l = 1; l <= (level11 ? 10 : 9); l++) PlayerData.UpdateCampaignProgress(0, l, 0);
        OpenMissions();
        for (int i = 0; i < 3; i++)
        {
            Finish(i);
            Screen.ShowList();
            // Checked before each claim, so with two collected and the third merely finished the
            // bonus must still be held back.
            Assert.False(rig.HasLiveButton("ClaimAll") && Screen.lbClaimAll.Text == "Claim Reward", "the bonus was offered before all three were collected");
            rig.Click("Claim" + i);
        }
        Assert.Equal(("nenxanh", "Claim Reward"), (Screen.sprClaimAll.SpriteName, Screen.lbClaimAll.Text));

        rig.Click("ClaimAll");

        Assert.True(rig.Shop.chestPanel.dialog.IsOpen);
        Assert.Equal(grade, rig.Shop.chestPanel.pending!.Grade);
        Assert.Equal(1, Dm.IsCollectAllMission);
        rig.CollectChest();
        // Once the chest is collected, the mission rows give way to the refresh choices.
        Assert.Equal(("nutvang", "Completed"), (Screen.sprClaimAll.SpriteName, Screen.lbClaimAll.Text));
        Assert.False(Screen.GroupMission.ActiveSelf);
        Assert.True(Screen.GroupLoadNew.ActiveSelf);

        // Wealth is taken after the chest has paid out, so whatever a second claim added would
        // show up as a difference.
        var wealth = rig.Wealth;
        Screen.ClaimAllDoneReward();
        rig.Frames();
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen, "a second bonus chest opened");
        Assert.Equal(wealth, rig.Wealth);
    }

    /// <summary>
    /// Copies the missions into text, so a later change to the set can't alter the snapshot.
    /// Progress and the collected flag are included, so a fresh set differs from a finished one
    /// even if it draws the same missions.
    /// </summary>
    private string[] Set() => Dm.todayMissions.Select(m => $"{m.type}:{m.Amount}:{m.CurrentProgress}:{m.Collected}").ToArray();

    /// <summary>
    /// Reaches the finished state through the controller rather than by clicks, then redraws so the
    /// refresh buttons appear.
    /// </summary>
    private void AllCollectedAndBonusTaken()
    {
        for (int i = 0; i < 3; i++)
        {
            Finish(i);
            Dm.CollectPrize(i);
        }
        Dm.CollectAllDoneReward();
        Screen.ShowList();
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void A_new_set_costs_exactly_20_diamonds(int diamonds, bool bought)
    {
        OpenMissions();
        AllCollectedAndBonusTaken();
        // Set on either side of the price: 20 buys and leaves 0, while 19 buys nothing and stays
        // 19.
        PlayerData.Diamond = diamonds;
        var before = Set();

        rig.Click("RefreshDiamond");

        Assert.Equal(bought ? diamonds - 20 : diamonds, PlayerData.Diamond);
        Assert.Equal(bought, !before.SequenceEqual(Set()));
        // A new set also clears the bonus mark from 1 to 0, so its own bonus can be earned.
        Assert.Equal(bought ? 0 : 1, Dm.IsCollectAllMission);
        Assert.Equal(bought, Screen.GroupMission.ActiveSelf);
        if (bought) Assert.All(Dm.todayMissions, m => Assert.Equal((0f, false), (m.CurrentProgress, m.Collected)));
    }

    [Fact]
    public void A_watched_video_gives_a_new_set_and_logs_it()
    {
        OpenMissions();
        AllCollectedAndBonusTaken();
        var before = Set();

        rig.Click("RefreshVideo");
        // The click only starts the video; the set may change once it has been watched.
        Assert.True(before.SequenceEqual(Set()), "the set changed before the video was watched");
        rig.WatchAd();

        Assert.False(before.SequenceEqual(Set()));
        Assert.True(Screen.GroupMission.ActiveSelf);
        Assert.Contains(rig.Services.Analytics.Recorded, e => e.name == "reward_dailyrefresh");
    }

    [Fact]
    public void Without_a_video_the_set_stays_and_nothing_is_logged()
    {
        rig.Dispose();
        // A fill rate of 0 leaves no video to show, so the click has nothing to reward.
        rig = new DailyRig(configure: s => s.AdFillRate = 0);
        OpenMissions();
        AllCollectedAndBonusTaken();
        var before = Set();

        rig.Click("RefreshVideo");
        // Gives a late answer time to arrive before the set is compared.
        rig.Seconds(2);

        Assert.True(before.SequenceEqual(Set()));
        Assert.Null(rig.Services.Ads.Current);
        Assert.DoesNotContain(rig.Services.Analytics.Recorded, e => e.name == "reward_dailyrefresh");
    }

    [Fact]
    public void Back_returns_to_the_main_menu_with_the_energy_counter_and_arena_on()
    {
        OpenMissions();
        Assert.False(rig.Shop.EnergyGroup.ActiveSelf);
        rig.Back();
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        Assert.True(rig.Shop.EnergyGroup.ActiveSelf);
        rig.Click("MISSIONS");
        // The second way out, through the on-screen button, must restore the same state as the
        // rig's Back above.
        rig.Click("Back");
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        Assert.True(rig.Shop.EnergyGroup.ActiveSelf);
    }
}
