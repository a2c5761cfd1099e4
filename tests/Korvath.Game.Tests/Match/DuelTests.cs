/*
 * Plays duels against the whole match and judges them by kill counters, flags and the log. One
 * test drives the player's throws through the harness and learns of the kill from the enemy's
 * death event; the other loads a registered gallery scene and lets the host run it unattended for
 * a fixed time.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Match;

/// <summary>Whole duels: scripted throws through the pointer path, and the gallery scenes running on their own.</summary>
public class DuelTests
{
    [Fact]
    public void Aimed_throws_at_the_enemy_head_end_the_duel_with_a_headshot_kill_and_a_ragdoll()
    {
        using var f = new MatchFixture(7);
        var p = f.Player(at: new Vector3(-35, -7, 0));
        var e = f.Enemy(at: new Vector3(35, 0, 0));
        f.H.Step(10);
        Stickman? killed = null;
        bool headshot = false;
        e.OnDie += (s, k, h) => { killed = s; headshot = h; };
        // The head position is read again before each throw, and 1.6 s is left for the projectile
        // to land. The handler above sets killed, which ends the loop early; otherwise it gives up
        // after 30 throws, 48 s of game time.
        for (int i = 0; i < 30 && killed == null; i++)
        {
            var head = e.parts[(int)Bone.Head].Transform.Position + new Vector3(0, 1.0f, 0);
            f.H.ThrowAt(head);
            f.H.Seconds(1.6f);
        }
        Assert.Same(e, killed);
        Assert.True(headshot);
        Assert.Equal(1, p.kills);
        Assert.Equal(1, p.headshots);
        Assert.Equal(Engine.Physics.BodyType.Dynamic, e.parts[(int)Bone.Chest].Rig2D!.BodyType);
        f.H.Seconds(3f);
        Assert.True(e.groundUnder.IsDestroyed, "the ground under a dead fighter goes after 2.5 s");
    }

    [Theory]
    [InlineData("duel")]
    [InlineData("arrow-rain")]
    public void The_gallery_scene_runs_a_computer_duel_without_faults(string name)
    {
        using var f = new MatchFixture(3);
        var host = f.H.Host;
        GalleryScenes.RegisterAll(host.Scenes);
        host.Scenes.Load("gallery/" + name);
        // Capture starts after the load, so the search below covers what is logged during the 12 s
        // run.
        using var log = Log.Capture();
        host.RunSeconds(12f);
        var duel = host.Scenes.Active.FindObjectOfType<DuelScene>();
        Assert.NotNull(duel);
        Assert.NotNull(duel!.Player);
        Assert.True(duel.Enemy!.arrows + duel.Player.arrows + duel.Player.skill_use + duel.Player.kills > 3);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
