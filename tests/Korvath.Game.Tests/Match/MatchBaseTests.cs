/*
 * Checks the match's own rules around the fight: bobbing fighters, spawn places, the moving
 * obstacle, the sound setting and hits on the dead, and then that each weapon in the catalogue
 * yields a usable fighter. Each test builds its own fixture, places fighters through the harness
 * or calls the game object directly, and steps time before reading positions, tweens, audio counts
 * or fighter state.
 */
using System.Numerics;
using Korvath.Engine.Tweens;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Match;

public class MatchBaseTests
{
    [Fact]
    public void A_bobbing_fighter_moves_between_heights_of_equal_size_and_opposite_sign_and_a_still_one_stays()
    {
        using var f = new MatchFixture();
        var still = f.H.Spawn(Player_Side.Left, Loadout.Default, new Vector3(-40, 0, 0));
        var bob = f.H.Spawn(Player_Side.Right, Loadout.Default, new Vector3(40, 0, 0), move: true);
        var tween = bob.GetComponent<TweenPosition>()!;
        Assert.Equal(-tween.From.Y, tween.To.Y, 4);
        // The height of the bob is drawn from a range, 0.55 to 0.75 of the grid's bestY, so only
        // the bounds can be checked; 0.01 allows for rounding.
        Assert.InRange(MathF.Abs(tween.From.Y), 0.55f * f.H.Grid.bestY - 0.01f, 0.75f * f.H.Grid.bestY + 0.01f);
        Assert.Null(still.GetComponent<TweenPosition>());
        f.H.Seconds(1f);
        Assert.Equal(new Vector3(-40, 0, 0), still.Transform.Position);
        Assert.NotEqual(0f, bob.Transform.Position.Y);
    }

    [Fact]
    public void Spawn_positions_ignore_fighters_on_the_other_half_and_on_the_centre_line()
    {
        using var f = new MatchFixture();
        f.H.Spawn(Player_Side.Right, Loadout.Default, new Vector3(21, 0, 0));
        f.H.Spawn(Player_Side.Right, Loadout.Default, new Vector3(0, 0, 0));
        // Places vary from call to call, so sixty are drawn. One of them must come within 0.5 of x
        // = -21, the mirror image of the fighter at 21, which shows that a fighter on the other
        // half does not block that spot.
        var points = Enumerable.Range(0, 60).Select(_ => f.Game.GetSpawnPosition(true, Vector2.Zero)).ToList();
        Assert.All(points, p => Assert.True(p.X < 0));
        Assert.Contains(points, p => MathF.Abs(p.X + 21) < 0.5f);
    }

    [Fact]
    public void Hiding_the_obstacle_leaves_its_tweens_as_they_were()
    {
        using var f = new MatchFixture();
        var go = new Engine.Core.GameObject("Obstacle");
        var move = go.AddComponent<TweenPosition>();
        // Nine seconds lies outside the 1.8 to 2.4 that showing the obstacle sets, so an unchanged
        // 9 proves that hiding left the tween alone, and a value in the range proves that showing
        // set it anew.
        move.Duration = 9f;
        f.Game.ThanhLenXuong = move;
        f.Game.SetupLenXuong(false);
        Assert.False(go.ActiveSelf);
        Assert.Equal(9f, move.Duration);
        f.Game.SetupLenXuong(true);
        Assert.True(go.ActiveSelf);
        Assert.InRange(move.Duration, 1.8f, 2.4f);
        Assert.Equal(-move.From.Y, move.To.Y, 4);
    }

    [Fact]
    public void With_the_sound_setting_off_no_match_sound_plays_and_with_it_on_a_throw_is_heard()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        PlayerData.Sound = 0;
        // PlayCount only grows, so one reading serves both halves: it must be unchanged after the
        // muted throw and higher after the audible one.
        int before = f.H.Host.Audio.PlayCount;
        p.Attack(1f);
        f.H.Step(2);
        Assert.Equal(before, f.H.Host.Audio.PlayCount);
        PlayerData.Sound = 1;
        f.H.Seconds(0.5f);
        p.Attack(1f);
        f.H.Step(2);
        Assert.True(f.H.Host.Audio.PlayCount > before);
    }

    [Fact]
    public void A_head_hit_on_an_already_dead_fighter_still_sticks_and_plays_the_head_sound()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(at: new Vector3(20, 0, 0));
        f.H.Step(2);
        e.TakeDamageFromOtherResources(1e6f, p, 0);
        // Read after the death, so a kill credited for it is already included and the later arrow
        // must add nothing.
        int kills = p.kills;
        var head = e.parts[(int)Bone.Head].Transform.Position + new Vector3(0, 1f, 0);
        var start = head - new Vector3(5, 0, 0);
        var arrow = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(start);
        arrow.Shoot(start, new Vector3(1, 0, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
        f.H.Until(() => !arrow.flying, 1f);
        Assert.Same(e, arrow.StuckIn?.s);
        Assert.Equal(GameData.GetSharedClip(10), f.H.Host.Audio.LastPlayed);
        Assert.Equal(kills, p.kills);
        Assert.Equal(0, p.headshots);
    }
}

public class StorageTests
{
    [Fact]
    public void Every_catalogue_model_spawns_a_working_fighter_and_unknown_ids_fall_back_to_model_zero()
    {
        using var f = new MatchFixture();
        var t = GameData.Templates;
        Assert.Equal(EquipmentCatalogue.Outfits.Count, t.AllOutfits.Count);
        // Each fighter is destroyed and also taken out of sticks before the next one spawns on the
        // same spot; destroying the object alone is not relied on to clear the list.
        foreach (var w in EquipmentCatalogue.Weapons)
        {
            var s = f.H.Spawn(Player_Side.Left, new Loadout(Weapon: w.Id), new Vector3(-40, 0, 0));
            Assert.Equal(w.NumArrow, s.holdingWeapon.shootPositions.Length);
            Assert.Equal(w.NumArrow, s.holdingWeapon.drawer.Length);
            Engine.Core.GameObject.Destroy(s.GameObject);
            f.Game.sticks.Remove(s);
        }
        // Capture begins after the catalogue loop, so the warning looked for can only come from
        // the spawn with unknown ids.
        using var log = Engine.Core.Log.Capture();
        var odd = f.H.Spawn(Player_Side.Right, new Loadout(Outfit: 99999, Weapon: 99999, Charm: 99999), new Vector3(40, 0, 0));
        Assert.Equal(0, odd.ID);
        Assert.Equal(0, odd.holdingWeapon.ID);
        Assert.True(log.Contains("Unknown outfit id 99999"));
    }
}
