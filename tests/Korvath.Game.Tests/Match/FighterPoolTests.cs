using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Game.Core;

namespace Korvath.Game.Tests.Match;

/// <summary>Fighters, their weapons, charms, arc previews, health bars and grounds come from pools: a fighter made again must be a new fighter.</summary>
public class FighterPoolTests
{
    private static readonly Loadout Burner = new(Outfit: 2, Weapon: 4, Charm: 1);

    /// <summary>A whole life: equipped, burnt, hit, frozen in a pose, killed by the head into a ragdoll, then removed.</summary>
    private static Stickman LiveAndDie(MatchFixture f, Stickman killer)
    {
        var victim = f.Enemy(Burner);
        f.H.Step(5);
        killer.Burn(victim, 5f);
        victim.ShieldUp();
        f.H.Seconds(1f);
        victim.parts[(int)Bone.Head].TakeDamage(1e6f, new Vector3(1, 0.2f, 0), killer, false);
        f.H.Seconds(3f);
        f.Game.sticks.Remove(victim);
        GameObject.Destroy(victim.GameObject);
        f.H.Step(1);
        return victim;
    }

    [Fact]
    public void A_fighter_made_from_a_used_one_is_in_every_respect_a_new_fighter_with_new_gear()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var used = LiveAndDie(f, p);
        Assert.True(used.IsDestroyed);

        var at = new Vector3(30, 0, 0);
        var reused = f.H.Spawn(Player_Side.Right, Burner, at, name: "twin");
        var fresh = f.H.Spawn(Player_Side.Right, Burner, at, name: "twin");
        Assert.Same(used, reused);
        Assert.True(fresh.HasGround && reused.HasGround);
        Assert.Equal(Described(fresh), Described(reused));
        Assert.Equal(PoolProbe.Describe(fresh.groundUnder.GameObject), PoolProbe.Describe(reused.groundUnder.GameObject));
        // Summed from the pieces afresh: a used fighter's sums never carry into the next one.
        Assert.Equal(fresh.playerEquipmentEffects.Select(e => (e.eType, e.Effect_Amount)), reused.playerEquipmentEffects.Select(e => (e.eType, e.Effect_Amount)));
        Assert.Equal(fresh.PlayerMaxHealth, reused.PlayerMaxHealth);

        f.H.Seconds(1f);
        Assert.Equal(Described(fresh), Described(reused));
    }

    /// <summary>
    /// A fighter described for comparison, less the life of the ground it took: a reused ground has
    /// lived before, so that figure differs between two sound fighters (both are held to have their ground).
    /// </summary>
    private static string Described(Stickman s) =>
        System.Text.RegularExpressions.Regex.Replace(PoolProbe.Describe(s.GameObject), @"groundLife = \d+", "groundLife = (its ground's)");

    [Fact]
    public void A_removed_fighter_takes_its_ground_its_bar_and_the_effects_on_it_back_to_their_pools()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var victim = f.Enemy(Burner);
        f.H.Step(3);
        p.Burn(victim, 5f);
        var ground = victim.groundUnder.GameObject;
        int before = f.H.Host.Scenes.Active.Roots.Count;
        f.Game.sticks.Remove(victim);
        GameObject.Destroy(victim.GameObject);
        f.H.Step(1);
        Assert.True(ground.IsDestroyed);
        Assert.Equal(before - 2, f.H.Host.Scenes.Active.Roots.Count);
        var templates = f.H.Templates;
        Assert.Equal(1, f.H.Host.PoolOf(templates.Ground).Waiting);
        Assert.Equal(1, f.H.Host.PoolOf(templates.HpBar).Waiting);
        // The burn's pool is filled ahead by the arena: every instance it made is back.
        var burns = f.H.Host.PoolOf(ParticlesController.instance!.Fire_Burn!);
        Assert.Equal(burns.Built, burns.Waiting);
    }
}
