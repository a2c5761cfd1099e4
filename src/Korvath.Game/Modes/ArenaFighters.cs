using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Modes;

/// <summary>
/// The ten fighters of the menu's background arena. Each is a <see cref="StickmanBGAI"/> in its
/// outfit with its weapon and charm, 100 health and the summed effects of its three pieces (burn, poison, freeze, life steal and the rest show in the menu's duel), so three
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

    /// <summary>
    /// The ten fighters' bodies, made on first use; <see cref="Equip"/> gives a fighter taken from
    /// one of them its weapon and charm. A body is pooled: a fighter the arena removes comes back
    /// as the next one of its loadout, and its weapon and charm go back to their own pools.
    /// </summary>
    public static Template[] All => LazyInitializer.EnsureInitialized(ref all, Build);

    private static Template[] Build()
    {
        var list = new Template[Loadouts.Length];
        for (int i = 0; i < list.Length; i++) list[i] = BodyTemplate(i, Loadouts[i].Outfit);
        return list;
    }

    // Made apart from the loop: a lambda capturing the loop's locals would be one closure for all.
    private static Template BodyTemplate(int i, int outfit) =>
        new("ArenaFighter" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root => GameData.Templates.BuildArenaFighter(root, outfit)) { Pooled = true };

    /// <summary>
    /// Fills the pools of the ten bodies and of their weapons and charms with two of each piece a
    /// loadout uses, while the menu loads: a side's fallen fighter stays a moment beside the one
    /// that replaces it, and both sides may draw the same loadout, so with two of each the rounds
    /// take every fighter from a pool. The duel's projectiles, numbers and the effects of
    /// <paramref name="effects"/> get what ten minutes of rounds use at most at once (blood and
    /// the appearance flash most, each equipment effect a few), so a round meets none of them
    /// for the first time.
    /// </summary>
    public static void Reserve(GameHost host, ParticlesController? effects = null)
    {
        var templates = GameData.Templates;
        var counts = new Dictionary<Template, int>();
        for (int i = 0; i < Loadouts.Length; i++)
        {
            var l = Loadouts[i];
            Count(counts, All[i]);
            Count(counts, templates.ArenaWeapon(l.Weapon) ?? templates.ArenaWeapon(0)!);
            Count(counts, templates.CharmOrDefault(l.Charm));
        }
        counts[templates.ArenaProjectile] = 12;
        counts[templates.FloatingText] = 4;
        if (effects != null)
            foreach (var kind in Enum.GetValues<ParticleKind>())
                if (effects.Get(kind) is { } effect)
                    counts[effect] = kind switch
                    {
                        ParticleKind.Hit_Blood => 10,
                        ParticleKind.Fire_Burn or ParticleKind.Poison_Toxic => 6,
                        ParticleKind.Boss_Appear or ParticleKind.Headshot => 4,
                        _ => 2,
                    };
        foreach (var (template, count) in counts) host.PoolOf(template).Reserve(count);
    }

    private static void Count(Dictionary<Template, int> counts, Template t) => counts[t] = counts.GetValueOrDefault(t) + 2;

    /// <summary>Gives a fighter made from template <paramref name="k"/> its weapon and charm, the summed effects of its pieces and the arena's fixed stats.</summary>
    public static void Equip(StickmanBGAI s, int k)
    {
        var l = Loadouts[k];
        var templates = GameData.Templates;
        var weaponTemplate = templates.ArenaWeapon(l.Weapon) ?? templates.ArenaWeapon(0)!;
        var b = weaponTemplate.Instantiate<Bow>(s.Transform);
        var j = templates.CharmOrDefault(l.Charm).Instantiate<Jewel>(s.Transform);
        s.EquipPlayer(b, j);
        s.PlayerMaxHealth = s.PlayerCurrentHealth = Health;
        s.PlayerMaxMana = s.PlayerCurrentMana = 0f;
        s.PlayerDamage = StickmanPartBGAI.FixedDamage;
    }
}
