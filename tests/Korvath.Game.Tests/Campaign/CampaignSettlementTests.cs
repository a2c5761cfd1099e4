/*
 * Checks what the post-game screen pays and saves once a match is over, and where its buttons
 * lead. The tests prepare PlayerData after building the rig, since the rig loads the profile, and
 * note balances before the event that changes them. They then play to the end and compare the
 * stored values with the screen's own totals. Throws land differently from match to match, so
 * expected rewards are often computed from the player's counters. A win opens the victory spin
 * over the results, so tests that press buttons after a win close the dialogs first.
 */
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Campaign;

/// <summary>The post-game screen after whole matches: what it pays, stores and unlocks, and where its buttons lead.</summary>
public class CampaignSettlementTests
{
    /// <summary>
    /// Covers a level with no stars yet, where mission rewards are paid in full and the following
    /// level becomes available.
    /// </summary>
    [Fact]
    public void A_first_clear_pays_the_met_missions_stores_the_stars_unlocks_the_next_level_and_opens_the_spin()
    {
        using var rig = new CampaignRig(0, 0);
        PlayerData.Energy = 40;
        long coins = PlayerData.Coin, gems = PlayerData.Diamond;
        int energy = PlayerData.Energy;
        rig.Win(2);
        var p = rig.Player!;
        var post = rig.Post;
        Assert.True(post.GameObject.ActiveSelf);

        // With 1 headshot and 12 throws this gives 150 gold, 3 diamonds and 3 stars. Each headshot
        // adds a diamond of its own, besides the 2 for staying within 30 throws.
        bool head = p.headshots >= 1, few = p.arrows <= 30;
        long gold = 100 + (head ? 50 : 0);
        long diamonds = p.headshots + (few ? 2 : 0);
        int stars = 1 + (head ? 1 : 0) + (few ? 1 : 0);
        Assert.Equal((gold, diamonds, stars), (post.totalGoldWin, post.totalDiamondWin, post.starCount));
        Assert.Equal(coins + gold, PlayerData.Coin);
        Assert.Equal(gems + diamonds, PlayerData.Diamond);
        Assert.Equal(energy + 2, PlayerData.Energy);
        Assert.Equal((2L, (long)p.headshots, 1L), (PlayerData.PlayerTotalKills, PlayerData.PlayerTotalHeadshots, PlayerData.PlayerTotalWins));
        Assert.Equal(stars, PlayerData.GetCampaignStar(0, 0));
        // Zero means unlocked but without stars. A level that is still locked gives -1, as the
        // lost match below shows.
        Assert.Equal(0, PlayerData.GetCampaignStar(0, 1));
        Assert.InRange(post.multiple, 3, 10);

        Assert.True(post.LeftWin.ActiveSelf && !post.LeftLose.ActiveSelf && post.rewardDiamondOnWin.ActiveSelf && post.NextLevelButton.ActiveSelf);
        Assert.Equal("+" + gold, post.lbGoldGet.Text);
        // The labels list every mission's prize whether or not it was met. What marks a met
        // mission is its sprUnit, checked below for the headshot.
        Assert.Equal(new[] { "+100", "+50", "+2" }, post.lbPrize.Select(l => l.Text));
        Assert.Equal("Kill 2 enemies", post.lbMission[0].Text);
        Assert.Equal(head, post.sprUnit[1].GameObject.ActiveSelf);
        Assert.Equal(WaveMode.SkeletonOf(post.LeftWin)!.GetAttachment("sao2"), head ? StarBanner.WonStar : StarBanner.EmptyStar);
        Assert.True(rig.Shop.victorySpinUI.dialog.IsOpen, "a win opens the victory spin over the results");
        Assert.All(rig.Mode.sticks, s => Assert.False(s.GameObject.ActiveInHierarchy || (s.groundUnder?.GameObject.ActiveInHierarchy ?? false),
            $"{s.Name} or its island with its health bar still stands behind the results"));

        // The screen settles once: showing it again pays nothing more.
        long after = PlayerData.Coin;
        // Hiding and showing the object makes the screen appear a second time, which must not
        // repeat the payout.
        post.GameObject.SetActive(false);
        post.GameObject.SetActive(true);
        Assert.Equal(after, PlayerData.Coin);
    }

    /// <summary>
    /// A loss pays a random amount of gold, 50 to 199 inclusive, so the balance is checked against
    /// the screen's own total. Diamonds, energy, stars and wins stay as they were.
    /// </summary>
    [Fact]
    public void A_lost_match_pays_the_loss_gold_draw_only_and_marks_nothing()
    {
        using var rig = new CampaignRig(1, 0);
        long gems = PlayerData.Diamond, coins = PlayerData.Coin;
        int energy = PlayerData.Energy;
        rig.Play();
        rig.UntilPlayerFalls();
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        rig.Click(rig.Hud.noThanksButton);
        rig.UntilPostGame();
        var post = rig.Post;

        Assert.InRange(post.totalGoldWin, 50, 199);
        Assert.Equal(0, post.totalDiamondWin);
        Assert.Equal(coins + post.totalGoldWin, PlayerData.Coin);
        Assert.Equal(gems, PlayerData.Diamond);
        Assert.Equal(energy, PlayerData.Energy);
        Assert.Equal(0, post.starCount);
        Assert.Equal(-1, PlayerData.GetCampaignStar(1, 0));
        Assert.Equal(0L, PlayerData.PlayerTotalWins);
        Assert.True(post.LeftLose.ActiveSelf && !post.LeftWin.ActiveSelf && !post.rewardDiamondOnWin.ActiveSelf);
        Assert.False(post.sprUnit[0].GameObject.ActiveSelf);
        Assert.False(post.NextLevelButton.ActiveSelf, "the next level was never unlocked");
        Assert.False(rig.Shop.victorySpinUI.dialog.IsOpen);
    }

    [Fact]
    public void A_loss_on_a_level_beaten_before_still_offers_the_next_level()
    {
        using var rig = new CampaignRig(1, 0);
        // Unlocks world 1 level 1 with no stars, as an earlier win would have. The next-level
        // button depends on that record and not on the match just lost.
        PlayerData.UpdateCampaignProgress(1, 1, 0);
        rig.Play();
        rig.UntilPlayerFalls();
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        rig.Click(rig.Hud.noThanksButton);
        rig.UntilPostGame();
        Assert.True(rig.Post.NextLevelButton.ActiveSelf);
    }

    [Fact]
    public void A_replay_of_a_starred_level_pays_forty_percent_of_the_gold_all_the_diamonds_and_never_lowers_the_stars()
    {
        using var rig = new CampaignRig(0, 0);
        // The progress text pairs a campaign id with its stars, so this is world 0 level 0 with
        // all three.
        PlayerData.UnlockedCampaign = "0:3";
        long coins = PlayerData.Coin;
        rig.Win(2);
        var p = rig.Player!;
        var post = rig.Post;
        long full = 100 + (p.headshots >= 1 ? 50 : 0);
        // Only the gold is cut: 150 becomes 60, or 100 becomes 40 without the headshot. The
        // diamonds below are expected in full.
        Assert.Equal(CampaignSettlement.Nearest(full * 0.4f), post.totalGoldWin);
        Assert.Equal(coins + post.totalGoldWin, PlayerData.Coin);
        Assert.Equal(p.headshots + (p.arrows <= 30 ? 2 : 0), post.totalDiamondWin);
        // The labels scale each prize separately, diamonds included: 2 times 0.4 is 0.8, shown as
        // +1.
        Assert.Equal(new[] { "+40", "+20", "+1" }, post.lbPrize.Select(l => l.Text));
        Assert.Equal(3, PlayerData.GetCampaignStar(0, 0));
    }

    [Fact]
    public void The_last_level_of_the_last_world_hides_the_next_level_and_unlocks_nothing_new()
    {
        using var rig = new CampaignRig(1, 1);
        // Ids are world times 100 plus level, so 101 is the last level, unlocked without stars.
        // Winning its single mission may only turn 101:0 into 101:1, with no entry added after it.
        PlayerData.UnlockedCampaign = "0:3-1:1-100:2-101:0";
        rig.Win(1);
        Assert.False(rig.Post.NextLevelButton.ActiveSelf);
        Assert.Equal("0:3-1:1-100:2-101:1", PlayerData.UnlockedCampaign);
    }

    /// <summary>
    /// Beating the last level of world 0 has to unlock and lead to world 1 level 0, whose id is
    /// 100.
    /// </summary>
    [Fact]
    public void The_boss_level_wins_into_the_next_world()
    {
        using var rig = new CampaignRig(0, 1);
        rig.Win(2);
        Assert.True(rig.Post.NextLevelButton.ActiveSelf);
        Assert.Equal(0, PlayerData.GetCampaignStar(1, 0));
        rig.CloseShopDialogs();
        rig.Click(rig.Post.nextButton);
        // The result is ignored because the test holds whether or not an interstitial came up. If
        // one did, it has to be closed before the scene change goes ahead.
        rig.Services.Ads.CloseCurrent();
        rig.Host.RunFrames(3);
        Assert.Equal(100, PlayerData.LastPlayedCampaign);
        Assert.Contains("gameplay-campaign", rig.Loads.Loaded);
    }

    [Fact]
    public void Next_level_replay_and_menu_leave_only_once_the_interstitial_closes()
    {
        using var rig = new CampaignRig(0, 0);
        rig.Win(2);
        rig.CloseShopDialogs();
        // Lets enough time pass for an interstitial to be due when replay is pressed.
        rig.Host.RunSeconds(46f);
        // Read after the win, so that only the cost of the replay shows in the comparison.
        int energy = PlayerData.Energy;
        rig.Click(rig.Post.replayButton);
        Assert.NotNull(rig.Services.Ads.Current);
        Assert.Empty(rig.Loads.Loaded);
        rig.Host.RunSeconds((float)rig.Services.Settings.InterstitialSeconds + 0.1f);
        Assert.True(rig.Services.Ads.CloseCurrent());
        rig.Host.RunFrames(3);
        Assert.Equal(new[] { "gameplay-campaign" }, rig.Loads.Loaded);
        Assert.Equal(0, PlayerData.LastPlayedCampaign);
        Assert.Equal(energy - GameData.StartEnergyCost, PlayerData.Energy);

        // The replay load was only recorded, so the same results screen is still there and its
        // menu button can be tried too.
        rig.Click(rig.Post.menuButton);
        rig.Services.Ads.CloseCurrent();
        rig.Host.RunFrames(3);
        Assert.Equal("menu", rig.Loads.Loaded[^1]);
        Assert.True(rig.Hub.toCampaign && rig.Hub.fromGameplay);
    }

    [Fact]
    public void More_coins_pays_the_match_gold_times_its_factor_for_every_video_watched_to_the_end()
    {
        using var rig = new CampaignRig(0, 0);
        rig.Win(2);
        rig.CloseShopDialogs();
        var post = rig.Post;
        // For example, 150 gold with a factor of 4 pays 600 on top of what the match already gave.
        long coins = PlayerData.Coin, pay = post.totalGoldWin * post.multiple;
        Assert.Equal("+" + pay, post.lbMoreCoins.Text);
        rig.Click(post.moreCoinsButton);
        rig.WatchVideoToTheEnd();
        Assert.Equal(coins + pay, PlayerData.Coin);

        // Gives the next video time to load. Closing it straight away is allowed but must earn
        // nothing, so the balance stays at one payout.
        rig.Host.RunSeconds(2f);
        rig.Click(post.moreCoinsButton);
        Assert.NotNull(rig.Services.Ads.Current);
        Assert.True(rig.Services.Ads.CloseCurrent(), "closed before the end");
        rig.Host.RunFrames(3);
        Assert.Equal(coins + pay, PlayerData.Coin);
    }

    /// <summary>The gift cycle across matches: two free common chests, then one for a video (rare from the second world on).</summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(1, 0, false, 0)]
    [InlineData(2, 0, true, 0)]
    [InlineData(2, 1, true, 1)]
    public void The_gift_is_free_twice_then_needs_a_video(int winCount, int world, bool needsVideo, int grade)
    {
        // World 1 is played on its second level, which needs one kill, because the enemy on its
        // first is deadly.
        using var rig = new CampaignRig(world, world == 0 ? 0 : 1);
        // Places the profile at a chosen point in the cycle: 0 and 1 still get a free chest, 2
        // calls for a video.
        PlayerData.WinCount = winCount;
        rig.Win(world == 0 ? 2 : 1);
        rig.CloseShopDialogs();
        var chests = rig.Shop.chestPanel;
        rig.Click(rig.Post.giftButton);
        if (needsVideo)
        {
            Assert.False(chests.dialog.IsOpen);
            rig.WatchVideoToTheEnd();
            // The video chest ends the cycle and sets the count back to zero, so the next gifts
            // are free again.
            Assert.Equal(0, PlayerData.WinCount);
        }
        else Assert.Equal(winCount + 1, PlayerData.WinCount);
        Assert.True(chests.dialog.IsOpen);
        Assert.Equal(grade, chests.pending!.Grade);
        Assert.False(rig.Post.giftButton.IsEnabled, "one gift per match");
    }
}
