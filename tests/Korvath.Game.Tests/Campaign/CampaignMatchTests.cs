/*
 * Plays campaign matches on a headless host and checks what the mode, HUD, clock and ads show at
 * each stage. A test normally builds a CampaignRig for one world and level, presses play, then
 * kills enemies or waits for the player to fall. Waits are RunUntil calls with a limit in seconds,
 * so their order is also the order in which the match must pass through its stages. The rig
 * records scene changes instead of making them, which leaves the match in place to be inspected
 * afterwards. One test loads a gallery scene on its own GameHost.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Tweens;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Campaign;

/// <summary>Whole campaign matches played through the pointer: pregame, fighting, the respawn offer, the end sequence.</summary>
public class CampaignMatchTests
{
    /// <summary>
    /// Follows a win through three stages: the last kill sets waittoend and halves the time scale,
    /// the victory banner then plays its stars, and the post-game state restores normal time and
    /// hides both banner and HUD.
    /// </summary>
    [Fact]
    public void A_level_is_won_by_killing_its_target_and_the_end_sequence_hands_over_in_slow_motion()
    {
        using var rig = new CampaignRig(0, 0);
        Assert.Equal(Gameplay_State.Pregame, rig.Mode.GameState);
        Assert.True(rig.Mode.pregame!.GameObject.ActiveSelf);
        rig.Play();
        Assert.Equal(Gameplay_State.Ingame, rig.Mode.GameState);
        Assert.False(rig.Mode.pregame.GameObject.ActiveSelf);
        Assert.True(rig.Hud.GameObject.ActiveSelf);
        Assert.Single(rig.LivingEnemies);

        // KillEnemies takes the player's total, not a number of further kills, and asserts that
        // the total is hit exactly. Two is the goal of this level's first mission.
        rig.KillEnemies(2);
        Assert.True(rig.Host.RunUntil(() => rig.Mode.waittoend, 2f));
        Assert.True(rig.Mode.IsGameWin);
        Assert.Equal(0.5f, rig.Host.Time.TimeScale);
        // The fixed step has to change together with the time scale, and both are checked again
        // after the match, since one left behind would carry slow motion's timing into the
        // results.
        Assert.Equal(WaveMode.SlowMotionStep, rig.Host.Time.FixedDeltaTime);
        Assert.True(rig.Host.RunUntil(() => rig.Mode.winEffect!.ActiveSelf, 3f));
        Assert.False(rig.Mode.loseEffect!.ActiveSelf);
        Assert.True(rig.Hud.mask.ActiveSelf);

        var stars = WaveMode.SkeletonOf(rig.Mode.winEffect)!;
        // The star attachments are read only after the skeleton has reached its loop animation,
        // when the banner's opening part is over.
        Assert.True(rig.Host.RunUntil(() => stars.GetCurrent(0)?.Animation == "loop", 3f));
        var p = rig.Player!;
        Assert.Equal(StarBanner.WonStar, stars.GetAttachment("sao1"));
        // The first star is certain because two kills are its mission. The other two depend on how
        // the throws landed, so the expected star is worked out from the player's counters: 1
        // headshot and 31 throws would give won, won, empty.
        Assert.Equal(p.headshots >= 1 ? StarBanner.WonStar : StarBanner.EmptyStar, stars.GetAttachment("sao2"));
        Assert.Equal(p.arrows <= 30 ? StarBanner.WonStar : StarBanner.EmptyStar, stars.GetAttachment("sao3"));

        rig.UntilPostGame();
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Equal(WaveMode.NormalStep, rig.Host.Time.FixedDeltaTime);
        Assert.False(rig.Mode.winEffect!.ActiveSelf);
        Assert.False(rig.Hud.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The end of a match advances today's missions as one profile step: a win counts for the
    /// kill, win and campaign missions together, and with the disk full none of them moves while
    /// the match still goes on to its end.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_a_match_advances_todays_missions_together_or_not_at_all(bool diskFull)
    {
        using var rig = new CampaignRig(0, 0);
        var missions = rig.Hub.dmController.todayMissions;
        var kinds = new[] { DailyMissionType.Kill, DailyMissionType.Win, DailyMissionType.PlayCampaign };
        // Three known kinds replace the missions of the day. The comparison below covers the whole
        // collection, so it has to hold exactly three.
        for (int i = 0; i < kinds.Length; i++) missions[i] = new DailyMission(i, (int)kinds[i]);
        rig.Play();

        rig.KillEnemies(1);
        // The store starts failing between the two kills. The first kill happens while saving
        // still works, so the zero expected for the kill mission shows that kills are credited at
        // the end of the match and not one by one.
        ProfileKeys.Store.SimulateDiskFull = diskFull;
        rig.KillEnemies(2);
        Assert.True(rig.Host.RunUntil(() => rig.Mode.waittoend, 2f));
        // Saving works again before the match runs on, so only the end-of-match step meets the
        // full disk.
        ProfileKeys.Store.SimulateDiskFull = false;
        PlayerNotices.Clear();

        // On a working disk this is 2, 1, 1: both kills at once, one win and one campaign match
        // played.
        float[] expected = diskFull ? [0f, 0f, 0f] : [rig.Player!.kills, 1f, 1f];
        Assert.Equal(expected, missions.Select(m => m.CurrentProgress).ToArray());
        rig.UntilPostGame();
    }

    /// <summary>
    /// With an interstitial due at the end of the match, the banners play first with no ad over
    /// them; the ad comes when they are gone, the results wait behind it (and a kill meanwhile
    /// starts no second ending), and the post-game screen shows once it is closed.
    /// </summary>
    [Fact]
    public void The_interstitial_comes_after_the_banners_and_the_results_wait_for_it()
    {
        using var rig = new CampaignRig(0, 0);
        AdsBridge.instance!.TimeShowAds = 5f;
        // Six seconds pass against an interval of five, so an interstitial is already due when the
        // match ends.
        rig.Host.RunSeconds(6f);
        rig.Play();
        rig.KillEnemies(2);
        Assert.True(rig.Host.RunUntil(() => rig.Mode.winEffect!.ActiveSelf, 3f));
        // The wait stops at whichever comes first, the ad or the end of the banner. An ad over the
        // banner would stop it with the banner still active, and the next assert would fail with
        // its message.
        Assert.True(rig.Host.RunUntil(() => rig.Services.Ads.Current != null || !rig.Mode.winEffect!.ActiveSelf, 30f));
        Assert.False(rig.Mode.winEffect!.ActiveSelf, "an ad came up over the victory banner");
        Assert.NotNull(rig.Services.Ads.Current);
        // While the ad is up the match is still formally running: the state is Ingame and
        // waittoend stays set, though the clock is already back at normal speed.
        Assert.Equal(Gameplay_State.Ingame, rig.Mode.GameState);
        Assert.True(rig.Mode.waittoend);
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        // A direct call stands in for a kill arriving behind the ad. With the end already pending
        // it must not bring the banner back or move the state on.
        rig.Mode.Endgame();
        // The rig sets interstitials to one second, so 1.1 seconds lets the ad play out. The
        // results must still wait until it is closed, not merely finished.
        rig.Host.RunSeconds((float)rig.Services.Settings.InterstitialSeconds + 0.1f);
        Assert.False(rig.Mode.winEffect!.ActiveSelf);
        Assert.Equal(Gameplay_State.Ingame, rig.Mode.GameState);
        Assert.True(rig.Services.Ads.CloseCurrent());
        rig.Host.RunFrames(3);
        Assert.Equal(Gameplay_State.PostGame, rig.Mode.GameState);
        Assert.True(rig.Post.GameObject.ActiveSelf);
        Assert.False(rig.Mode.waittoend);
    }

    /// <summary>
    /// The gallery's won level, loaded as the first scene of a fresh host (the data hub is made by
    /// the scene itself, so the level is not known while it is built): the ending runs to the
    /// post-game screen, the victory banner shows exactly one star per mission, and nothing is logged.
    /// </summary>
    [Fact]
    public void A_campaign_scene_loaded_first_plays_its_ending_with_one_star_per_mission()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(4);
        host.Screen.SetSize(1280, 720);
        // Capture begins before the scenes are registered and loaded, so a warning logged while
        // the scene is being built fails the test as well.
        using var log = Log.Capture();
        GalleryScenes.RegisterAll(host.Scenes);
        host.Scenes.Load(GalleryList.SceneNameFor(CampaignVictoryScene.SceneName));
        var mode = host.Scenes.Active.FindObjectOfType<CampaignMode>()!;
        Assert.True(host.RunUntil(() => mode.GameState == Gameplay_State.PostGame, 30f), $"still {mode.GameState}");
        var stars = WaveMode.SkeletonOf(mode.winEffect)!;
        int missions = mode.playingLevel.missionList.Length;
        // A slot counts as shown when it has any attachment, won or empty. A level with two
        // missions expects true, true, false, so a star without a mission is caught as well as a
        // missing one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < missions), Enumerable.Range(0, 3).Select(i => stars.GetAttachment(MatchBanners.StarSlot(i)) != null));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Warning", StringComparison.Ordinal) || l.Contains("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The level asks for two kills and its map entry gives the boss kit 5-5-1, so an ordinary
    /// enemy comes first and the boss takes the second and last place.
    /// </summary>
    [Fact]
    public void The_boss_comes_as_the_last_enemy_after_its_banner_in_its_own_kit_at_the_top_of_the_range()
    {
        using var rig = new CampaignRig(0, 1);
        rig.Play();
        var first = rig.LivingEnemies.Single();
        Assert.False(first.brain!.boss);
        Assert.True(rig.Kill(first));
        Assert.True(rig.Host.RunUntil(() => rig.Mode.bossFight!.ActiveSelf, 1f), "the boss banner shows");
        Assert.Equal("animation", WaveMode.SkeletonOf(rig.Mode.bossFight!.Transform.GetChild(0).GameObject)!.GetCurrent(0)!.Animation);
        // Together with the next wait this brackets the arrival: nobody at 0.9 seconds after the
        // banner was seen, the boss by 1.2.
        rig.Host.RunSeconds(0.9f);
        Assert.Empty(rig.LivingEnemies);
        Assert.True(rig.Host.RunUntil(() => rig.LivingEnemies.Any(), 0.3f), "the boss arrives a second after the banner");
        var boss = rig.LivingEnemies.Single();
        Assert.True(boss.brain!.boss && boss.brain.Enabled);
        Assert.Equal((5, 5, 1), (boss.ID, boss.HoldingWeaponID, boss.usingJewel!.ID));
        // The level's difficulty range is 0-1, and the boss gets its upper end.
        Assert.Equal(1, boss.Level);
        Assert.Equal("Enemy1", boss.GameObject.Name);
        Assert.True(rig.Host.RunUntil(() => !rig.Mode.bossFight.ActiveSelf, 0.7f), "the banner goes half a second after the boss came");

        Assert.True(rig.Kill(boss));
        rig.UntilPostGame();
        Assert.True(rig.Mode.IsGameWin);
        // The boss counts towards the level's two enemies and is not an extra one.
        Assert.Equal(2, rig.Mode.enemyCount);
    }

    /// <summary>
    /// Uses the deadly level of world 1, where the enemy can be relied on to kill the player. The
    /// offer is made once per match, so the second death has to go straight to the end sequence.
    /// </summary>
    [Fact]
    public void A_first_death_opens_the_offer_a_video_brings_the_player_back_and_a_second_death_loses_without_a_new_offer()
    {
        using var rig = new CampaignRig(1, 0);
        rig.Play();
        rig.UntilPlayerFalls();
        var fallen = rig.Player!;
        Assert.True(rig.Hud.countingSurvive, "the offer holds the match from the death on");
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        rig.Host.RunFrames(2);
        // The label shows whole seconds with the fraction dropped: two frames into a ten-second
        // countdown slightly less than ten is left, which reads 9.
        Assert.Equal("9", rig.Hud.respawnCountText.Text);

        rig.Click(rig.Hud.reviveButton);
        // Accepting stops the countdown at once, before the video has been watched, so it cannot
        // run out behind the video.
        Assert.False(rig.Hud.countingSurvive);
        rig.WatchVideoToTheEnd();
        var back = rig.Player!;
        // Reviving replaces the player object instead of healing it. References to the old one go
        // stale, which is why the throw count must be carried over and the enemies pointed at the
        // new player.
        Assert.NotSame(fallen, back);
        Assert.True(fallen.IsDestroyed);
        Assert.True(back.IsAlive);
        Assert.Equal(back.PlayerMaxHealth, back.PlayerCurrentHealth);
        Assert.Equal(1f, rig.Hud.playerHealth.FillAmount);
        Assert.Equal(fallen.arrows, back.arrows);
        Assert.False(rig.Hud.groupRespawn.ActiveSelf);
        Assert.All(rig.LivingEnemies, e => Assert.Same(back, e.brain!.enemy));
        Assert.Equal(Gameplay_State.Ingame, rig.Mode.GameState);

        rig.UntilPlayerFalls();
        Assert.False(rig.Hud.countingSurvive);
        // The first offer appeared within 0.6 seconds of the death, so a full second without one
        // shows that none is coming.
        rig.Host.RunSeconds(1f);
        Assert.False(rig.Hud.groupRespawn.ActiveSelf);
        Assert.True(rig.Mode.waittoend);
        rig.UntilPostGame();
        Assert.False(rig.Mode.IsGameWin);
    }

    /// <summary>
    /// Both ways of refusing have to end alike: countdown off, end sequence started, no ad shown,
    /// match lost.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_declined_or_left_to_run_out_loses_the_match(bool waitItOut)
    {
        using var rig = new CampaignRig(1, 0);
        rig.Play();
        rig.UntilPlayerFalls();
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        if (waitItOut)
        {
            // At 9.9 seconds under a tenth is left, so the label reads 0 while the offer is still
            // open. It must then close within the next 0.2 seconds.
            rig.Host.RunSeconds(9.9f);
            Assert.Equal("0", rig.Hud.respawnCountText.Text);
            Assert.True(rig.Hud.groupRespawn.ActiveSelf, "the offer stays the full ten seconds");
            Assert.True(rig.Host.RunUntil(() => !rig.Hud.groupRespawn.ActiveSelf, 0.2f));
        }
        else
        {
            rig.Host.RunSeconds(1.5f);
            rig.Click(rig.Hud.noThanksButton);
            Assert.False(rig.Hud.groupRespawn.ActiveSelf);
        }
        Assert.False(rig.Hud.countingSurvive);
        Assert.True(rig.Mode.waittoend);
        Assert.Null(rig.Services.Ads.Current);
        Assert.True(rig.Host.RunUntil(() => rig.Mode.loseEffect!.ActiveSelf, 2f));
        rig.UntilPostGame();
        Assert.False(rig.Mode.IsGameWin);
    }

    /// <summary>
    /// The burn counts as the player's kill even though the player lies dead, so the match is
    /// already won while the offer is open. The answer decides whether that win stands: the video
    /// keeps it, declining turns it into a loss.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_last_enemy_falls_while_the_offer_is_open_the_video_wins_and_no_thanks_loses(bool watch)
    {
        using var rig = new CampaignRig(1, 0);
        rig.Play();
        var enemy = rig.LivingEnemies.Single();
        rig.UntilPlayerFalls();
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        rig.BurnDown(enemy);
        rig.Host.RunSeconds(0.5f);
        Assert.True(rig.Mode.IsGameWin);
        // The result is known but the end sequence must not start yet, or the match would finish
        // before the player has answered.
        Assert.False(rig.Mode.waittoend, "the open offer holds the end");
        Assert.True(rig.Hud.groupRespawn.ActiveSelf);

        if (watch)
        {
            rig.Click(rig.Hud.reviveButton);
            rig.WatchVideoToTheEnd();
            Assert.True(rig.Player!.IsAlive);
        }
        else rig.Click(rig.Hud.noThanksButton);
        rig.UntilPostGame();
        Assert.Equal(watch, rig.Mode.IsGameWin);
    }

    [Fact]
    public void Without_a_ready_video_the_offer_stays_open_and_keeps_holding_the_end()
    {
        // A fill rate of zero means no ad ever loads. The rig then skips its usual wait for a
        // ready video and just runs one second.
        using var rig = new CampaignRig(1, 0, settings: s => s.AdFillRate = 0);
        rig.Play();
        var enemy = rig.LivingEnemies.Single();
        rig.UntilPlayerFalls();
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        rig.Click(rig.Hud.reviveButton);
        Assert.Null(rig.Services.Ads.Current);
        // Unlike an accepted offer, a refused one leaves countingSurvive set, and that keeps the
        // end waiting when the last enemy burns down below.
        Assert.True(rig.Hud.countingSurvive);
        Assert.True(rig.Hud.groupRespawn.ActiveSelf);
        Assert.Contains("No video", rig.Hud.respawnNote.Text);
        rig.BurnDown(enemy);
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.Mode.waittoend, "a refused video does not let the match end behind the open offer");
    }

    [Fact]
    public void Pausing_stops_every_clock_of_the_match_and_resuming_goes_on_where_it_stopped()
    {
        using var rig = new CampaignRig(1, 0);
        rig.Play();
        var enemy = rig.LivingEnemies.Single();
        // Waiting for a first shot makes sure the enemy's attack clock has been running before it
        // is frozen.
        Assert.True(rig.Host.RunUntil(() => enemy.arrows > 0, 10f), "the enemy shoots");
        rig.Click(rig.Hud.pauseButton);
        Assert.Equal(Gameplay_State.Pause, rig.Mode.GameState);
        var snapshot = Snapshot(rig, enemy);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.True(rig.Mode.pausegame!.GameObject.ActiveSelf);
        Assert.True(rig.Hud.GameObject.ActiveSelf, "the HUD stays under the pause screen");
        // The host runs on for 15 seconds while the time scale is zero. Anything in the snapshot
        // that followed real time instead of game time would have moved by then.
        rig.Host.RunSeconds(15f);
        Assert.Equal(snapshot, Snapshot(rig, enemy));
        Assert.True(rig.Player!.IsAlive);

        rig.Click(rig.Mode.pausegame.resumeButton);
        Assert.Equal(Gameplay_State.Ingame, rig.Mode.GameState);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.False(rig.Mode.pausegame.GameObject.ActiveSelf);

        // The offer's countdown is a clock too: losing the focus pauses the match and freezes it.
        rig.UntilPlayerFalls();
        Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
        rig.Host.RunSeconds(2f);
        // One frame lets the match react to the lost focus before the countdown's values are read.
        // Regaining focus must leave it paused until the resume button is pressed.
        rig.Host.SetApplicationPaused(true);
        rig.Host.RunFrames(1);
        var count = rig.Hud.respawnCountText.Text;
        var bar = rig.Hud.respawnBar.FillAmount;
        rig.Host.RunSeconds(1f);
        rig.Host.SetApplicationPaused(false);
        Assert.Equal(Gameplay_State.Pause, rig.Mode.GameState);
        // About eight seconds of the offer were left, so 15 more would have closed it if the
        // countdown ignored the pause.
        rig.Host.RunSeconds(15f);
        Assert.Equal((count, bar), (rig.Hud.respawnCountText.Text, rig.Hud.respawnBar.FillAmount));
        Assert.True(rig.Hud.groupRespawn.ActiveSelf, "the countdown does not run out while paused");
        rig.Click(rig.Mode.pausegame.resumeButton);
        rig.Host.RunSeconds(1f);
        Assert.NotEqual(bar, rig.Hud.respawnBar.FillAmount);
    }

    /// <summary>
    /// The same key does three things depending on the state: it leaves from Pregame, pauses from
    /// Ingame and resumes from Pause.
    /// </summary>
    [Fact]
    public void Esc_leaves_the_pregame_screen_for_the_menu_pauses_a_running_match_and_resumes_it()
    {
        using var rig = new CampaignRig(0, 0);
        rig.Host.Input.PushKey(Engine.Input.Key.Escape);
        rig.Host.RunFrames(2);
        // The menu load is only recorded, so the pregame screen is still there and play can be
        // pressed next.
        Assert.Equal(new[] { "menu" }, rig.Loads.Loaded);

        rig.Play();
        rig.Host.Input.PushKey(Engine.Input.Key.Escape);
        rig.Host.RunFrames(2);
        Assert.Equal(Gameplay_State.Pause, rig.Mode.GameState);
        rig.Host.Input.PushKey(Engine.Input.Key.Escape);
        rig.Host.RunFrames(2);
        Assert.Equal(Gameplay_State.Ingame, rig.Mode.GameState);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    /// <summary>Game time, the enemy's attack clock and pose, and every projectile's place.</summary>
    private static string Snapshot(CampaignRig rig, Stickman enemy)
    {
        var arrows = rig.Host.Scenes.Active.FindObjectsOfType<Arrow>().Where(a => !a.IsDestroyed).Select(a => a.Transform.Position.ToString());
        // Floats are written in round-trip format and joined into one string, so a single
        // comparison catches even a tiny drift, or an arrow added or removed.
        return string.Join(";", new[] { rig.Host.Time.Time.ToString("R"), enemy.brain!.lastTimeAttack.ToString("R"), enemy.chest.Position.ToString(),
            rig.Player!.PlayerCurrentHealth.ToString("R") }.Concat(arrows));
    }
}
