/*
 * Plays two-player matches in a simulated game and checks the score, the clock, pausing, the arena
 * picker and the end screen. Open builds the rig and the scene, and Started then clicks the
 * pregame's Start button, so it has to come second. From there a test acts through kills, button
 * clicks, key taps and simulated seconds, and reads the outcome from the mode's counters, its UI
 * texts and the scene names the rig recorded. Each test builds its own rig and disposes it, so no
 * match leaks into the next.
 */
using System.Numerics;
using Korvath.Engine.Input;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Modes;

public sealed class TwoPlayersTests
{
    /// <summary>
    /// The rig's callback fills the local, so returning it as non-null relies on the rig running
    /// that callback inside its constructor. The caller owns the rig and must dispose it.
    /// </summary>
    private static (ModeRig rig, TwoPlayersScene scene) Open(int seed = 1)
    {
        TwoPlayersScene? scene = null;
        var rig = new ModeRig(s => scene = TwoPlayersScene.Make(s), seed);
        return (rig, scene!);
    }

    /// <summary>
    /// Hands back the scene it was given, so that a caller can go straight on to its mode.
    /// </summary>
    private static TwoPlayersScene Started(ModeRig rig, TwoPlayersScene scene)
    {
        rig.Click(scene.mode.pregame!, "Start");
        rig.Frames(2);
        return scene;
    }

    /// <summary>
    /// The rows cover the tie-break: 3 kills each falls to headshots, 2 against 1, while 1 kill
    /// with a headshot still loses to 2 kills without one.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 1, "Player 1 Wins")]
    [InlineData(0, 0, 0, 0, "DRAW!")]
    [InlineData(2, 1, 2, 1, "DRAW!")]
    [InlineData(1, 1, 2, 0, "Player 2 Wins")]
    [InlineData(2, 0, 2, 2, "Player 2 Wins")]
    public void When_the_clock_runs_out_more_kills_win_then_more_headshots_and_else_it_is_a_draw(
        int leftKills, int leftHeads, int rightKills, int rightHeads, string result)
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var mode = Started(rig, scene).mode;
        for (int i = 0; i < leftKills; i++)
        {
            // The victim comes first and the killer second. The first leftHeads kills are
            // headshots: with 3 kills and 2 headshots, passes 0 and 1 are and pass 2 is not. The
            // archers are read anew on every pass because a kill puts a fresh fighter in the
            // victim's place.
            ModeRig.Kill(mode.controllerRight.archer!, mode.controllerLeft.archer!, headshot: i < leftHeads);
            rig.Frames(20);
        }
        for (int i = 0; i < rightKills; i++)
        {
            ModeRig.Kill(mode.controllerLeft.archer!, mode.controllerRight.archer!, headshot: i < rightHeads);
            rig.Frames(20);
        }
        // The clock starts at one minute, so 62 seconds end the match however few frames the kills
        // used up.
        rig.Seconds(62f);

        Assert.Equal(Gameplay_State.PostGame, mode.GameState);
        var post = mode.postgame!;
        Assert.True(post.GameObject.ActiveSelf);
        Assert.False(mode.ingame!.GameObject.ActiveSelf);
        Assert.Equal(result, post.lbResult.Text);
        Assert.Equal("Kills: " + leftKills, post.lbKillLeft.Text);
        Assert.Equal("Headshots: " + leftHeads, post.lbHeadShotLeft.Text);
        Assert.Equal("Kills: " + rightKills, post.lbKillRight.Text);
        Assert.Equal("Headshots: " + rightHeads, post.lbHeadShotRight.Text);
        // A draw earns nobody a star: the artwork's stars stay empty and neither plate has one.
        bool draw = result == "DRAW!";
        // All star slots show the same thing: won stars whichever side wins, empty ones on a draw.
        // Only the plates below tell the sides apart.
        Assert.All(StarBannerSlots(post), a => Assert.Equal(draw ? StarBanner.EmptyStar : StarBanner.WonStar, a));
        Assert.Equal((result == "Player 1 Wins", result == "Player 2 Wins"), (post.winnerLeft.ActiveSelf, post.winnerRight.ActiveSelf));
    }

    private static IEnumerable<string?> StarBannerSlots(TwoPlayersPostGameUI post) => StarBanner.StarSlots.Select(post.vic.GetAttachment);

    [Fact]
    public void Both_fighters_dying_in_one_step_score_one_kill_each_and_both_sides_get_a_fresh_fighter_at_once()
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var mode = Started(rig, scene).mode;
        var left = mode.controllerLeft.archer!;
        var right = mode.controllerRight.archer!;
        // Both fighters are held in locals from before the first kill. The second kill therefore
        // names a shooter who is already dead and replaced, and it must still count for the right
        // side.
        ModeRig.Kill(right, left, headshot: true);
        ModeRig.Kill(left, right, headshot: false);

        Assert.Equal((1, 1, 1, 0), (mode.leftKill, mode.leftHeadshot, mode.rightKill, mode.rightHeadshot));
        var newLeft = mode.controllerLeft.archer!;
        var newRight = mode.controllerRight.archer!;
        Assert.NotSame(left, newLeft);
        Assert.NotSame(right, newRight);
        Assert.True(newLeft.IsAlive && newRight.IsAlive);
        // Sorting both sequences by hash code makes the comparison ignore the order of the list.
        // It also fails if a dead fighter is still listed next to the new ones.
        Assert.Equal(new[] { newLeft, newRight }.OrderBy(s => s.GetHashCode()), mode.sticks.OrderBy(s => s.GetHashCode()));
        Assert.True(newLeft.Transform.Position.X < 0 && newRight.Transform.Position.X > 0);
        // Dividing the bar's width by its full width gives the filled share, so 1 means the new
        // left fighter starts with full health.
        Assert.Equal(1f, mode.ingame!.playerHealthLeft.Width / (TwoPlayersIngameUI.HealthWidth * TwoPlayersIngameUI.Unit), 3);
        // The dead fighters are replaced at once but destroyed later, so the check for their
        // removal has to wait.
        rig.Seconds(5.5f);
        Assert.True(left.IsDestroyed && right.IsDestroyed);
        Assert.Equal("1", mode.ingame.killsLeft.Text);
        Assert.Equal("1", mode.ingame.killsRight.Text);
    }

    [Fact]
    public void The_clock_shows_its_scene_text_until_the_first_second_then_counts_down_and_a_pause_stops_it_where_it_was()
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var mode = Started(rig, scene).mode;
        var time = mode.ingame!.timeText;
        Assert.Equal("01:00", time.Text);
        // Slightly more than a second, so that the tick has passed but the next one is still far
        // off.
        rig.Seconds(1.02f);
        Assert.Equal("00:59", time.Text);

        rig.Click(mode.ingame, "Pause");
        Assert.Equal(Gameplay_State.Pause, mode.GameState);
        Assert.True(mode.pausegame!.GameObject.ActiveSelf);
        rig.Seconds(10f);
        Assert.Equal("00:59", time.Text);
        // Ten seconds went by during the pause, yet the counter behind the text has not moved
        // either.
        Assert.Equal(59, mode.playTime);

        rig.Click(mode.pausegame, "Resume");
        Assert.Equal(Gameplay_State.Ingame, mode.GameState);
        Assert.False(mode.pausegame.GameObject.ActiveSelf);
        rig.Seconds(1.02f);
        Assert.Equal("00:58", time.Text);
        // Play time is now about 1 + 1 + 49 = 51 seconds, with the pause left out, and 60 - 51
        // leaves 9.
        rig.Seconds(49f);
        Assert.Equal("00:9", time.Text);
    }

    [Fact]
    public void The_arena_picker_wraps_at_both_ends_and_shows_each_world_by_name_behind_the_screen_too()
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var pregame = scene.mode.pregame!;
        int count = pregame.backgrounds.Length;
        // With at least two arenas, a wrap can be told from a button that does nothing. The upper
        // bound keeps every arena index within the hub's worlds.
        Assert.InRange(count, 2, rig.Hub.GetWorldCount());
        Assert.Equal(0, scene.mode.currentWorld);

        // Stepping back from arena 0 lands on the last one, count - 1, and the next step forward
        // returns to 0.
        rig.Click(pregame, "PrevArena");
        Assert.Equal(count - 1, scene.mode.currentWorld);
        Assert.Equal(rig.Hub.GetWorld(count - 1).name, pregame.lbWorldName.Text);
        Assert.Equal(pregame.backgrounds[count - 1], pregame.bgImage.SpriteName);
        Assert.Equal(ArenaBackdrops.For(count - 1), scene.mode.background!.Sprite);

        rig.Click(pregame, "NextArena");
        Assert.Equal(0, scene.mode.currentWorld);
        Assert.Equal(rig.Hub.GetWorld(0).name, pregame.lbWorldName.Text);
        rig.Click(pregame, "NextArena");
        Assert.Equal(1, scene.mode.currentWorld);

        // Starting the match must keep the arena picked in the pregame, here index 1.
        Started(rig, scene);
        Assert.Equal(ArenaBackdrops.For(1), scene.mode.background!.Sprite);
    }

    [Fact]
    public void The_end_screen_buttons_leave_through_the_interstitial_rule_and_a_replay_costs_no_energy()
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var mode = Started(rig, scene).mode;
        int energy = Profile.PlayerData.Energy;
        rig.Seconds(61f);
        rig.Click(mode.postgame!, "Replay");
        Assert.Equal(new[] { GameScene.TwoPlayers.Name() }, rig.Loaded);
        Assert.Equal(energy, Profile.PlayerData.Energy);
        // The rig only records the scene names it is asked to load, so the end screen is still
        // there for a second click and Menu becomes the last entry.
        rig.Click(mode.postgame!, "Menu");
        Assert.Equal(GameScene.Menu.Name(), rig.Loaded[^1]);
        Assert.True(rig.Hub.fromGameplay);
    }

    [Fact]
    public void A_death_after_the_clock_ran_out_scores_nothing_and_a_replaced_fighter_no_longer_moves_its_sides_bars()
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var mode = Started(rig, scene).mode;
        // Kept in a local because the controller's archer is a different fighter after the kill.
        var oldRight = mode.controllerRight.archer!;
        ModeRig.Kill(oldRight, mode.controllerLeft.archer!, headshot: false);
        rig.Frames(2);
        // The ragdoll of the replaced fighter takes another hit: the new fighter's bar stays full.
        oldRight.OnHit(oldRight.parts[0], 50f, 1f, 1f, Vector2.UnitX, false, mode.controllerLeft.archer!, false);
        Assert.Equal(TwoPlayersIngameUI.HealthWidth * TwoPlayersIngameUI.Unit, mode.ingame!.playerHealthRight.Width, 2);

        rig.Seconds(61f);
        Assert.Equal(Gameplay_State.PostGame, mode.GameState);
        var right = mode.controllerRight.archer!;
        // After the end a kill must change neither the totals, which stay at one kill and no
        // headshot, nor the fighter: the same archer stays in place without a replacement.
        ModeRig.Kill(right, mode.controllerLeft.archer!, headshot: true);
        rig.Frames(2);
        Assert.Equal((1, 0), (mode.leftKill, mode.leftHeadshot));
        Assert.Same(right, mode.controllerRight.archer);
        Assert.Equal("Kills: 1", mode.postgame!.lbKillLeft.Text);
    }

    [Fact]
    public void Esc_goes_back_from_the_pregame_pauses_the_match_and_resumes_it()
    {
        var (rig, scene) = Open();
        using var _ = rig;
        var mode = Started(rig, scene).mode;
        rig.Tap(Key.Escape);
        Assert.Equal(Gameplay_State.Pause, mode.GameState);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        rig.Tap(Key.Escape);
        Assert.Equal(Gameplay_State.Ingame, mode.GameState);
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        // The pregame case needs a second rig, since the first match has already left that state.
        // Esc there asks for the menu scene and leaves the mode's own state at Pregame.
        var (rig2, scene2) = Open();
        using var __ = rig2;
        rig2.Tap(Key.Escape);
        Assert.Equal(new[] { GameScene.Menu.Name() }, rig2.Loaded);
        Assert.Equal(Gameplay_State.Pregame, scene2.mode.GameState);
    }
}
