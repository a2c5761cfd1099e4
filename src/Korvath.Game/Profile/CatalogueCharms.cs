using S = Korvath.Game.Profile.CharmShape;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Profile;

public static partial class EquipmentCatalogue
{
    /// <summary>
    /// The charms. Charm 0 is the default (kept out of chests); charm 7 is the starter pack's.
    /// Mana cost reduction is authored on charms only: a fighter wears one charm, so the summed
    /// amount (the share of each skill cost that remains) always stays below 100 and a second
    /// piece can never push the costs above their base.
    /// </summary>
    private static IEnumerable<CharmModel> AuthorCharms() => new[]
    {
        Charm(0, "Lucky Pebble", 1, Build.Balanced, false, CL(S.Rune, "9E9E9E", "BDBDBD")),
        Charm(1, "Four-Leaf Clover", 1, Build.Balanced, true, CL(S.Leaf, "2E7D32", "66BB6A"), E(T.Dodge, 3)),
        Charm(2, "Copper Coin", 1, Build.Striker, true, CL(S.Coin, "B87333", "E0A060"), E(T.Bonus_Gold, 5)),
        Charm(3, "Crow Feather", 1, Build.Mystic, true, CL(S.Feather, "212121", "5C6BC0"), E(T.Mana_Regen, 1)),
        Charm(4, "Wolf Fang", 1, Build.Striker, true, CL(S.Fang, "8D6E63", "ECEFF1"), E(T.Critical, 3)),

        Charm(5, "Jade Scarab", 2, Build.Tank, true, CL(S.Scarab, "C9A227", "00A86B"), E(T.Resist_Poison, 25)),
        Charm(6, "Ember Stone", 2, Build.Tank, true, CL(S.Crystal, "5D4037", "FF7F27"), E(T.Resist_Fire, 25)),
        Charm(7, "Owl Eye Amulet", 3, Build.Mystic, true, CL(S.Eye, "FFC107", "4CAF50"), E(T.Critical, 6), E(T.Mana_Regen, 2)),
        Charm(8, "Sapphire Ring", 2, Build.Mystic, true, CL(S.Ring, "CFD8DC", "1E88E5"), E(T.Mana_Cost_Reduce, 90)),
        Charm(9, "Hunter's Tooth", 2, Build.Striker, true, CL(S.Fang, "6D4C41", "FFF8E1"), E(T.Life_Steal, 5)),

        Charm(10, "Frost Rune", 3, Build.Tank, true, CL(S.Rune, "90A4AE", "81D4FA"), E(T.Cant_Be_Frozen)),
        Charm(11, "Bloodstone Heart", 3, Build.Striker, true, CL(S.Heart, "424242", "C62828"), E(T.Life_Steal, 8), E(T.Life_Regen, 1)),
        Charm(12, "Golden Coin", 3, Build.Balanced, true, CL(S.Coin, "FFD700", "FFF59D"), E(T.Bonus_Gold, 20)),
        Charm(13, "Sorcerer's Hourglass", 3, Build.Mystic, true, CL(S.Hourglass, "8D6E63", "B388FF"), E(T.Mana_Cost_Reduce, 85), E(T.Mana_Regen, 2)),
        Charm(14, "Thornheart Amulet", 4, Build.Tank, true, CL(S.Amulet, "33691E", "76FF03"), E(T.Damage_Attacker, 100)),

        Charm(15, "Serpent Eye", 4, Build.Striker, true, CL(S.Eye, "1B5E20", "C6FF00"), E(T.Poison, 20), E(T.Resist_Poison, 35)),
        Charm(16, "Phoenix Feather", 4, Build.Striker, true, CL(S.Feather, "FF6D00", "FFD600"), E(T.Burn, 20), E(T.Resist_Fire, 35)),
        Charm(17, "Warding Rune", 4, Build.Tank, true, CL(S.Rune, "ECEFF1", "FFD54F"), E(T.Immunue_Lethal), E(T.Damage_Reduce, 8)),
        Charm(18, "Glacial Crystal", 4, Build.Balanced, true, CL(S.Crystal, "B3E5FC", "E1F5FE"), E(T.Freeze, 8), E(T.Cant_Be_Frozen)),
        Charm(19, "Ankh of Rebirth", 5, Build.Balanced, true, CL(S.Amulet, "FFD700", "00BCD4"), E(T.Immortal), E(T.Life_Regen, 2)),

        Charm(20, "Dragon Heart", 5, Build.Tank, true, CL(S.Heart, "B71C1C", "FF3D00"), E(T.Life_Steal, 12), E(T.Life_Regen, 2), E(T.Damage_Reduce, 8)),
        Charm(21, "Star of Fortune", 5, Build.Balanced, true, CL(S.Star, "FFD700", "FFFFFF"), E(T.Bonus_Gold, 40), E(T.Critical, 8)),
        Charm(22, "Archmage Sigil", 5, Build.Mystic, true, CL(S.Star, "4A148C", "E040FB"), E(T.Mana_Cost_Reduce, 75), E(T.Mana_Regen, 4), E(T.Mana_Steal, 5)),
        Charm(23, "Reaper's Skull", 5, Build.Striker, true, CL(S.Skull, "ECEFF1", "D50000"), E(T.Lethal, 4), E(T.Dodge, 10)),
    };
}
