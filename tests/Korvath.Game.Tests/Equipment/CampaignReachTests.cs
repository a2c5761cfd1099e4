using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Equipment;

/// <summary>
/// Enemy and boss equipment levels come from the campaign map's difficulty, while the player's
/// come from gold spent on upgrades. A player who puts the gold of the campaign's first clears
/// into the starting kit must be able to beat every level: the map's numbers and the catalogue's
/// growth have to fit together.
/// </summary>
public class CampaignReachTests
{
    private static readonly GameData Hub = new();

    private static (float Health, float Damage) Fighter(int outfit, int weapon, int charm, int level)
    {
        float health = Hub.GetPlayerHealth(level), damage = 0f;
        foreach (var model in new EquipmentModel[] { EquipmentCatalogue.Outfit(outfit), EquipmentCatalogue.Weapon(weapon), EquipmentCatalogue.Charm(charm) })
        {
            var data = Copy(model);
            data.Level = level;
            health += data.Health;
            damage += data.Damage;
        }
        return (health, damage);
    }

    /// <summary>A private copy: the shared data objects belong to the screens (and to tests running alongside).</summary>
    private static global::Korvath.Game.Profile.Equipment Copy(EquipmentModel model)
    {
        var e = new Jewel();
        model.ApplyTo(e);
        return e;
    }

    /// <summary>
    /// Hits of the player's whole damage that an enemy takes (its health over the player's damage
    /// per hit), and hits of the enemy's damage, after the computer's 70 % cut, that the player
    /// takes, for a player whose kit stands at the level the earlier first clears paid for. In the
    /// first world regular enemies wear the basic kit at level 0; bosses always stand at the top
    /// of their level's range.
    /// </summary>
    [Fact]
    public void Every_level_can_be_beaten_with_the_gold_of_the_levels_before_it()
    {
        var worlds = LevelMapReader.Parse(LevelMapReader.LoadPackagedText());
        long gold = 0;
        for (int w = 0; w < worlds.Count; w++)
            for (int l = 0; l < worlds[w].LevelCount; l++)
            {
                var level = worlds[w].levelList[l];
                int reach = ReferenceKit.ReachableLevel(gold);
                var player = Fighter(0, 0, 0, reach);
                int enemyLevel = w == 0 ? 0 : level.maxDifficulty;
                var enemy = Fighter(0, 0, 0, enemyLevel);
                float toKill = enemy.Health / player.Damage, toDie = player.Health / (enemy.Damage * 0.7f);
                Assert.True(toKill <= 6f && toDie >= 4f, $"world {w} level {l}: player {reach}, enemy {enemyLevel}: {toKill:0.0} hits to kill, {toDie:0.0} to die");
                if (level.hasBoss)
                {
                    var boss = Fighter(level.bossOutfit, level.bossBow, level.bossJewel, level.maxDifficulty);
                    float bossToKill = boss.Health / player.Damage, bossToDie = player.Health / (boss.Damage * 0.7f);
                    Assert.True(bossToKill <= 12f && bossToDie >= 3f, $"world {w} level {l}: boss at {level.maxDifficulty} against player {reach}: {bossToKill:0.0} hits to kill, {bossToDie:0.0} to die");
                }
                foreach (var m in level.missionList)
                    if (m.rType == 0) gold += m.rAmount;
            }
    }
}
