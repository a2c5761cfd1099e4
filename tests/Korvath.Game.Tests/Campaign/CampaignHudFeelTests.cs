using Korvath.Game.Core;
using Korvath.Game.Modes.Hud;

namespace Korvath.Game.Tests.Campaign;

/// <summary>The campaign HUD with the match HUD's widgets: skills that tell, gauges and enemy tags that flash a drop.</summary>
public class CampaignHudFeelTests
{
    [Fact]
    public void The_skills_darken_while_the_mana_is_short_and_the_gauges_and_enemy_tag_flash_a_drop()
    {
        using var rig = new CampaignRig(strong: false);
        rig.Play();
        rig.Host.RunSeconds(0.5f);
        var hud = rig.Hud;
        var p = rig.Player!;
        var enemy = rig.LivingEnemies.First();
        enemy.brain!.Enabled = false;

        Assert.All(hud.skillCharges, c => Assert.True(c.Available));
        p.PlayerCurrentMana = p.arrowRainManaCost - 1;
        p.RestoreMana(0f, false);
        rig.Host.RunFrames(1);
        for (int i = 0; i < 4; i++)
            Assert.Equal(p.PlayerCurrentMana >= SkillCharge.CostOf(p, (SkillKind)i), hud.skillCharges[i].Available);
        Assert.False(hud.skillCharges[(int)SkillKind.ArrowRain].Available);
        Assert.True(hud.manaFlash.Flashing);

        p.TakeDamageFromOtherResources(p.PlayerMaxHealth * 0.25f, enemy, 0);
        Assert.True(hud.healthFlash.Flashing);
        Assert.Equal(0.75f, hud.healthFlash.Piece.To, 3);

        // The tag over the enemy's head stands in for its own bar, and flashes what a hit took.
        var ownBar = enemy.groundUnder.GameObject.GetComponentInChildren<FloatingHPBar>(true)!;
        Assert.False(ownBar.GameObject.ActiveSelf);
        enemy.TakeDamageFromOtherResources(enemy.PlayerMaxHealth * 0.4f, p, 0);
        rig.Host.RunFrames(1);
        var flashes = hud.enemyTags.GameObject.GetComponentsInChildren<DropFlash>();
        Assert.Contains(flashes, f => f.Flashing && Math.Abs(f.Piece.To - 0.6f) < 0.01f);
    }
}
