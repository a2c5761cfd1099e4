using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Modes;

/// <summary>
/// The ten fighters of the menu's background arena. Each template is a whole
/// <see cref="StickmanBGAI"/>: outfit, weapon and charm, 100 health and the summed effects of its
/// three pieces (burn, poison, freeze, life steal and the rest show in the menu's duel), so three
/// body hits of the arena's fixed damage kill. The stats come from here, not from the player's
/// levels, and skills are never used.
/// </summary>
public static class ArenaFighters
{
    /// <summary>Outfit, weapon and charm model of each template.</summary>
    private static readonly (int Outfit, int Weapon, int Charm)[] Loadouts =
    {
        (19, 21, 6),  // viking with a blazing trident
        (20, 22, 4),  // ronin with a venom recurve
        (22, 23, 8),  // frost ranger with a glacier lance
        (24, 11, 5),  // knight with an iron pike
        (16, 12, 9),  // pirate with a harpoon
        (12, 18, 2),  // gunslinger with a hawkeye bow
        (15, 25, 3),  // apprentice mage with a storm javelin
        (27, 24, 7),  // bone walker with a leech bow
        (31, 27, 1),  // sun pharaoh with a dragonbone bow
        (39, 42, 4),  // phantom assassin with a void reaper
    };

    public const float Health = 100f;

    private static Template[]? all;

    /// <summary>The ten templates, made on first use.</summary>
    public static Template[] All => LazyInitializer.EnsureInitialized(ref all, Build);

    private static Template[] Build()
    {
        var list = new Template[Loadouts.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var l = Loadouts[i];
            list[i] = new Template("ArenaFighter" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root => BuildFighter(root, l.Outfit, l.Weapon, l.Charm));
        }
        return list;
    }

    private static void BuildFighter(GameObject root, int outfit, int weapon, int charm)
    {
        var templates = GameData.Templates;
        templates.BuildArenaFighter(root, outfit);
        var s = root.GetComponent<StickmanBGAI>()!;
        var weaponTemplate = templates.ArenaWeapon(weapon) ?? templates.ArenaWeapon(0)!;
        var b = weaponTemplate.Instantiate<Bow>(root.Transform);
        var j = templates.CharmOrDefault(charm).Instantiate<Jewel>(root.Transform);
        s.SetWeapon(b);
        s.SetJewel(j);
        s.playerEquipmentEffects = GameUtils.SumarizeEquipmentEffect(s.eEffects, b.eEffects, j.eEffects);
        s.PlayerMaxHealth = s.PlayerCurrentHealth = Health;
        s.PlayerMaxMana = s.PlayerCurrentMana = 0f;
        s.PlayerDamage = StickmanPartBGAI.FixedDamage;
    }
}
