/*
 * Plays survival matches on a headless host and checks targets, spawns, scoring, payouts and the
 * end screen. Most tests build a SurvivalRig at a chosen level, press play, fell enemies or the
 * player through the rig, and run the host to the post-game screen before reading PlayerData.
 * Payout arithmetic is also tested directly through the static GoldReward and PayInto, which need
 * no rig. Disposing a rig clears the global scene loader override and fails the test if a
 * callback's exception was logged.
 */
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Survival;

/// <summary>
/// Tests build their own rigs instead of sharing a field, because level, free try and ad settings
/// are fixed when the rig is constructed.
/// </summary>
public sealed class SurvivalModeTests
{
    /// <summary>
    /// Per survival level: the point target, the starting enemies (fewest and most), the fighter
    /// levels of regular enemies and of bosses, and the titles of the pregame screen (the whole
    /// level) and the HUD (the level within its hundred).
    /// </summary>
    [Theory]
    [InlineData(0, 125f, 1, 1, new[] { 0 }, new[] { 0 }, 1, 1)]
    [InlineData(9, 500f, 1, 1, new[] { 0 }, new[] { 5, 6 }, 10, 10)]
    [InlineData(13, 1125.97f, 1, 2, new[] { 7, 8 }, new[] { 9, 10 }, 14, 14)]
    [InlineData(104, 1500f, 3, 4, new[] { 98, 99 }, new[] { 100, 101 }, 105, 5)]
    public void Each_level_sets_the_target_the_waves_the_enemy_levels_and_the_titles(int level, float target, int fewest, int most,
        int[] regular, int[] boss, int pregameNumber, int hudNumber)
    {
        using var rig = new SurvivalRig(level);
        var mode = rig.Mode;
        Assert.Equal("Survival - Level " + pregameNumber, mode.pregame!.lbLevel.Text);
        rig.Play();
        // Compared to two decimals, since targets can be fractional, as with 1125.97 at level
        // index 13.
        Assert.Equal(target, mode.GetLevelTarget(), 2);
        // The HUD restarts its number every hundred levels: index 104 is 105 on the pregame screen
        // but 104 % 100 + 1 = 5 here.
        Assert.Equal(rig.Hub.GetWorld(mode.currentWorld).name + " - Level " + hudNumber, rig.Hud.levelText.Text);
        Assert.InRange(rig.LivingEnemies.Count, fewest, most);
        // Passes evenly spaced rolls from 0 to 99.5 instead of random ones, so each allowed count
        // must turn up and no other may. For level 13 the distinct results have to be exactly 1
        // and 2.
        var starts = Enumerable.Range(0, 200).Select(i => SurvivalMode.StartingEnemies(level, i / 2f)).Distinct().Order().ToArray();
        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), starts);

        // Fighter levels can vary between spawns, so twelve of each kind are checked for
        // membership in the allowed set, such as 7 or 8 for regular enemies and 9 or 10 for bosses
        // at level 13.
        for (int i = 0; i < 12; i++)
        {
            Assert.Contains(mode.SpawnEnemy(false).PlayerLevel, regular);
            var b = mode.SpawnEnemy(true);
            Assert.Contains(b.PlayerLevel, boss);
            // The brain works at the survival level itself, which differs from the boss's fighter
            // level: 104 against 100 or 101 in the last row.
            Assert.Equal(level, b.brain!.Level);
            Assert.StartsWith("Boss", b.GameObject.Name);
        }
        var e = rig.LivingEnemies.First(s => !s.brain!.boss);
        Assert.True(e.brain!.Enabled);
        Assert.Same(rig.Player, e.brain.enemy);
    }

    [Fact]
    public void A_kill_that_reaches_the_target_while_another_enemy_lives_spawns_nothing_and_the_boss_comes_when_the_last_one_falls()
    {
        using var rig = new SurvivalRig(level: 0);
        rig.Play();
        var mode = rig.Mode;
        var first = rig.LivingEnemies.Single();
        // Level 0 starts with a single enemy; a second is added so that the target can be reached
        // while someone still lives.
        var second = mode.SpawnEnemy(false);
        rig.Fell(first);
        // One kill without a headshot is worth 125 points, which is exactly the level 0 target.
        Assert.Equal(125f, mode.CurrentLevelPoint);
        Assert.True(mode.IsCompleted());
        Assert.Equal(1f, rig.Hud.gameProgress.FillAmount, 3);
        // Two seconds is longer than the boss needs to arrive once the field is empty, so finding
        // only the second enemy shows that the spawn is really held back.
        rig.Host.RunSeconds(2f);
        Assert.Equal(new[] { second }, rig.LivingEnemies);
        Assert.False(mode.bossSpawned);

        rig.Fell(second, headshot: true);
        // A headshot kill adds 250, and points keep counting past the target: 125 + 250 = 375.
        Assert.Equal(375f, mode.CurrentLevelPoint);
        Assert.True(mode.bossFight!.ActiveSelf, "the boss banner shows first");
        // Brackets the delay before the boss: nobody at 0.9 seconds, the boss by 1.1, and the
        // banner gone by 1.6.
        rig.Host.RunSeconds(0.9f);
        Assert.Empty(rig.LivingEnemies);
        rig.Host.RunSeconds(0.2f);
        var boss = rig.LivingEnemies.Single();
        Assert.True(mode.bossSpawned && boss.brain!.boss);
        rig.Host.RunSeconds(0.5f);
        Assert.False(mode.bossFight.ActiveSelf);

        // The boss falls: the match is won and the end sequence runs, the boss banner not hidden by it.
        rig.Fell(boss);
        Assert.True(mode.bossKilled);
        rig.Host.RunFrames(2);
        Assert.True(mode.IsGameWin && mode.waittoend);
        rig.UntilPostGame();
        Assert.True(mode.postgame!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_boss_felled_the_moment_it_arrives_still_ends_the_match_as_a_win()
    {
        using var rig = new SurvivalRig(level: 0);
        rig.Play();
        rig.Fell(rig.LivingEnemies.Single());
        // RunUntil stops as soon as the boss is alive, so it is felled while its arrival is still
        // under way; rig.UntilBoss would wait another 0.6 seconds first.
        Assert.True(rig.Host.RunUntil(() => rig.LivingEnemies.Any(e => e.brain!.boss), maxSeconds: 3f));
        rig.Fell(rig.LivingEnemies.Single());
        rig.UntilPostGame();
        Assert.True(rig.Mode.IsGameWin);
        Assert.Equal(1, PlayerData.LevelSurvival);
    }

    /// <summary>The gold of a match: the level part (with the gold bonus) always, the kills and headshots part on a win.</summary>
    [Theory]
    [InlineData(0, 1f, false, 5, 2, 160)]
    [InlineData(0, 1f, true, 5, 2, 594)]
    [InlineData(10, 1f, false, 9, 9, 260)]
    [InlineData(10, 1.5f, true, 0, 0, 710)]
    [InlineData(30, 1f, true, 12, 4, 1388)]
    [InlineData(800, 1f, false, 0, 0, SurvivalMode.MaxGoldReward)]
    [InlineData(int.MaxValue, 1f, true, 3, 1, SurvivalMode.MaxGoldReward)]
    [InlineData(int.MaxValue, 0f, false, 0, 0, 0)]
    [InlineData(5, -1f, false, 0, 0, 0)]
    public void The_gold_of_a_match_follows_the_level_the_bonus_and_on_a_win_the_kills_and_headshots(int level, float bonus, bool won, int kills, int heads, long gold) =>
        Assert.Equal(gold, SurvivalMode.GoldReward(160f, level, bonus, won, kills, heads));

    /// <summary>Paying into a balance stops at the ceiling and never wraps, whatever the balance holds.</summary>
    [Theory]
    [InlineData(100L, 60L, 160L)]
    [InlineData(100L, 0L, 100L)]
    [InlineData(SurvivalMode.MaxBalance - 10, 60L, SurvivalMode.MaxBalance)]
    [InlineData(long.MaxValue, SurvivalMode.MaxGoldReward, long.MaxValue)]
    [InlineData(0L, long.MaxValue, SurvivalMode.MaxBalance)]
    [InlineData(-50L, 60L, 10L)]
    public void Paying_gold_into_a_balance_stops_at_the_ceiling(long balance, long gold, long after) =>
        Assert.Equal(after, SurvivalMode.PayInto(balance, gold));

    /// <summary>
    /// A damaged profile: the survival level at int.MaxValue and a balance near a long's end. The
    /// lost match pays the capped gold without wrapping the balance, and the more-gold video does
    /// not wrap it either; a win at that level keeps the level where it is.
    /// </summary>
    [Fact]
    public void A_damaged_level_and_a_full_balance_never_wrap_the_balance_or_the_level()
    {
        // The two cases use separate blocks so that the first rig is disposed, and its global
        // overrides released, before the second is built. A fill rate of 1 lets the more-gold
        // video load.
        using (var rig = new SurvivalRig(level: int.MaxValue, settings: s => s.AdFillRate = 1))
        {
            PlayerData.Coin = 0;
            rig.Play();
            rig.PlayerFalls();
            // The respawn offer opens a moment after the fall, and its button can be clicked only
            // once it is on screen. Declining it lets the match end as a loss.
            rig.Host.RunSeconds(0.7f);
            rig.Click(rig.Hud.noThanksButton);
            rig.UntilPostGame();
            Assert.Equal(SurvivalMode.MaxGoldReward, rig.Post.totalGoldWin);
            // The reward on the end screen must equal the cap exactly, while the balance may be up
            // to one percent below it.
            Assert.InRange(PlayerData.Coin, SurvivalMode.MaxGoldReward * 99 / 100, SurvivalMode.MaxGoldReward);
            PlayerData.Coin = long.MaxValue / 2;
            long before = PlayerData.Coin;
            // Clears any interstitial from the match end, so that the ad watched below is the one
            // GetMoreCoins asked for.
            rig.CloseAnyAd();
            rig.Post.GetMoreCoins();
            rig.WatchVideoToTheEnd();
            Assert.True(PlayerData.Coin >= before, $"the balance fell to {PlayerData.Coin}");
            Assert.Equal(int.MaxValue, PlayerData.LevelSurvival);
        }
        using (var rig = new SurvivalRig(level: int.MaxValue))
        {
            // Adding anything to this balance without a ceiling would wrap it negative, and one
            // more level would do the same to int.MaxValue; the checks after the win would catch
            // either.
            PlayerData.Coin = long.MaxValue;
            rig.Play();
            rig.Win();
            Assert.Equal(int.MaxValue, PlayerData.LevelSurvival);
            Assert.True(PlayerData.Coin > 0, $"the balance wrapped to {PlayerData.Coin}");
        }
    }

    [Fact]
    public void A_won_match_pays_gold_diamonds_energy_and_a_level_once_and_offers_the_next_level()
    {
        using var rig = new SurvivalRig(level: 3);
        // The rig loads the scene directly, so no start cost is taken, and the win's 2 energy
        // gives 22.
        PlayerData.Energy = 20;
        long coins = PlayerData.Coin;
        rig.Play();
        rig.Win(headshots: true);
        var p = rig.Player!;
        // Kills and headshots are read from the player after the match because the number of
        // enemies felled varies; the expected gold then comes from the rule that GoldReward has
        // its own test for.
        long gold = SurvivalMode.GoldReward(160f, 3, 1f, true, p.kills, p.headshots);
        Assert.Equal(coins + gold, PlayerData.Coin);
        // Each headshot pays one diamond.
        Assert.Equal(p.headshots, PlayerData.Diamond);
        Assert.Equal(4, PlayerData.LevelSurvival);
        Assert.Equal(22, PlayerData.Energy);
        Assert.Equal((1L, p.kills, (long)p.headshots), (PlayerData.PlayerTotalWins, PlayerData.PlayerTotalKills, PlayerData.PlayerTotalHeadshots));

        var post = rig.Post;
        Assert.Equal("+" + gold, post.lbGoldGet.Text);
        Assert.Equal("+" + p.headshots, post.lbDiamondGet.Text);
        Assert.True(post.rewardDiamondOnWin.ActiveSelf);
        Assert.True(post.NextLevelButton.ActiveSelf);
        Assert.False(post.ReplayButton.ActiveSelf || post.ContinueButton.ActiveSelf);
        Assert.True(post.LeftWin.ActiveSelf && !post.LeftLose.ActiveSelf);
        // The multiplier can differ between matches, so only its range is checked.
        Assert.InRange(post.multiple, 3, 10);
        var spin = ShopUI.instance!.victorySpinUI;
        Assert.True(spin.dialog.IsOpen, "the victory spin opens over the end screen");

        // Shown again (a second settle), nothing is paid twice.
        post.GameObject.SetActive(false);
        post.GameObject.SetActive(true);
        Assert.Equal(coins + gold, PlayerData.Coin);
        Assert.Equal(4, PlayerData.LevelSurvival);
    }

    [Fact]
    public void A_lost_match_pays_the_level_gold_only_keeps_the_level_and_offers_a_replay()
    {
        // With a fill rate of 0 no video can load, and the respawn offer must still open.
        using var rig = new SurvivalRig(level: 0, settings: s => s.AdFillRate = 0);
        PlayerData.Energy = 20;
        rig.Play();
        // One kill before the loss shows that kills add no gold without a win: the pay stays at
        // the 160 of level 0, though the kill still enters the lifetime total.
        rig.Fell(rig.LivingEnemies.Single());
        rig.PlayerFalls();
        rig.Host.RunSeconds(0.7f);
        Assert.True(rig.Hud.groupRespawn.ActiveSelf, "the respawn offer opens");
        rig.Click(rig.Hud.noThanksButton);
        rig.UntilPostGame();
        Assert.False(rig.Mode.IsGameWin);
        Assert.Equal(160, PlayerData.Coin);
        Assert.Equal(0, PlayerData.Diamond);
        Assert.Equal(0, PlayerData.LevelSurvival);
        Assert.Equal(20, PlayerData.Energy);
        Assert.Equal(1, PlayerData.PlayerTotalKills);
        Assert.Equal(0, PlayerData.PlayerTotalWins);
        var post = rig.Post;
        Assert.False(post.rewardDiamondOnWin.ActiveSelf);
        Assert.True(post.ReplayButton.ActiveSelf);
        Assert.False(post.NextLevelButton.ActiveSelf || post.ContinueButton.ActiveSelf);
        Assert.True(post.LeftLose.ActiveSelf);
        Assert.False(ShopUI.instance!.victorySpinUI.dialog.IsOpen);
    }

    [Fact]
    public void The_free_try_fights_in_the_days_kit_never_raises_the_level_and_only_offers_continue()
    {
        using var rig = new SurvivalRig(level: 7, freeTry: true);
        var hub = rig.Hub;
        rig.Play();
        var mode = rig.Mode;
        var p = rig.Player!;
        Assert.Equal(hub.TryOutfit, p.ID);
        Assert.Equal(hub.TryBow, p.holdingWeapon.ID);
        Assert.Equal((7, 7, 0, 0), (p.Level, p.holdingWeapon.Level, p.usingJewel!.ID, p.usingJewel.Level));
        Assert.Equal(3, rig.LivingEnemies.Count);
        // Free-try enemies have fighter level 0 whatever the profile's survival level, which is 7
        // here.
        Assert.All(rig.LivingEnemies, e => Assert.Equal(0, e.PlayerLevel));
        Assert.Equal(SurvivalMode.FreeTryTarget, mode.GetLevelTarget());

        rig.Win(headshots: true);
        // An ordinary win would have raised this to 8.
        Assert.Equal(7, PlayerData.LevelSurvival);
        var post = rig.Post;
        Assert.True(post.ContinueButton.ActiveSelf);
        Assert.False(post.NextLevelButton.ActiveSelf || post.ReplayButton.ActiveSelf);
        Assert.True(ShopUI.instance!.victorySpinUI.dialog.IsOpen);

        // Continue: a survival match at the player's own level, with its energy cost, behind the interstitial.
        PlayerData.Energy = 10;
        post.ContinueSurvival();
        rig.CloseAnyAd();
        Assert.Equal(GameScene.Survival.Name(), rig.Loads.Loaded.Last());
        // The free-try flag must be cleared before the next match, or that one would again use the
        // day's kit and leave the level unchanged.
        Assert.False(hub.IsFreeTrial);
        // The start costs 3 energy: 10 - 3 = 7.
        Assert.Equal(7, PlayerData.Energy);
    }

    [Fact]
    public void A_boss_killed_while_the_respawn_offer_is_open_wins_the_match_once_the_video_respawns_the_player()
    {
        using var rig = new SurvivalRig(level: 0);
        rig.Play();
        var boss = rig.UntilBoss();
        // Taken before the fall, so that the later check shows the burn kill credited once and the
        // count kept through the respawn.
        int kills = rig.Player!.kills;
        rig.PlayerFalls();
        rig.Host.RunSeconds(0.7f);
        Assert.True(rig.Hud.countingSurvive);
        // A burn of the player's fells the boss while the offer is open: nothing ends yet.
        boss.TakeDamageFromOtherResources(boss.PlayerMaxHealth * 20f, rig.Player, 1);
        rig.Host.RunSeconds(1f);
        // The boss's death is recorded at once, but the end sequence waits while the offer is
        // open, since the player may still come back.
        Assert.True(rig.Mode.bossKilled);
        Assert.False(rig.Mode.waittoend);

        rig.Click(rig.Hud.reviveButton);
        rig.WatchVideoToTheEnd();
        Assert.True(rig.Player!.IsAlive);
        Assert.Equal(kills + 1, rig.Player.kills);
        // Once the player is alive again, the recorded boss kill ends the match as a win with
        // nothing further to fell.
        rig.UntilPostGame();
        Assert.True(rig.Mode.IsGameWin);
        Assert.Equal(1, PlayerData.LevelSurvival);
    }

    [Fact]
    public void Continue_needs_the_network_and_the_gift_gives_one_chest_per_end_screen()
    {
        using var rig = new SurvivalRig(level: 25);
        PlayerData.Energy = 20;
        rig.Play();
        rig.Win();
        // The cast reaches the concrete type, whose Override forces a network state; setting it
        // back to null below ends the forced state.
        var reach = (Platform.Web.OsReachability)rig.Services.Services.Reachability;
        reach.Override = Platform.Web.NetworkReachability.NotReachable;
        rig.Post.ContinueSurvival();
        // Two frames give a wrongly accepted request time to reach the recording loader.
        rig.Host.RunFrames(2);
        Assert.Empty(rig.Loads.Loaded);
        reach.Override = null;

        var shop = ShopUI.instance!;
        // The gift is measured as a change in the count, so rewards already owed after the win do
        // not matter.
        int before = PendingRewards.All().Count;
        rig.Post.OpenGift();
        Assert.Equal(before + 1, PendingRewards.All().Count);
        // The second press on the same end screen must add no chest, and the gift button ends up
        // disabled.
        rig.Post.OpenGift();
        Assert.Equal(before + 1, PendingRewards.All().Count);
        Assert.False(rig.Post.giftButton.IsEnabled);
        Assert.Equal(1, PlayerData.WinCount);
        GC.KeepAlive(shop);
    }
}
