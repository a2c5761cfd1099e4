using W = Korvath.Game.Profile.WeaponType;
using BS = Korvath.Game.Profile.BowStyle;
using SH = Korvath.Game.Profile.SpearHead;
using AT = Korvath.Game.Profile.ArrowTip;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Profile;

public static partial class EquipmentCatalogue
{
    /// <summary>
    /// The weapons, bows and spears. Weapon 0 is the default bow (team-coloured, kept out of
    /// chests, as are the seasonal pack weapons 29, 30, 34 and 35); weapon 13 is the starter pack's.
    /// Multi-projectile weapons (two or three shoot points, or a repeated throw) appear at every
    /// rank but never make up the whole of one, so the pickers that leave them out always have a choice.
    /// </summary>
    private static IEnumerable<WeaponModel> AuthorWeapons() => new[]
    {
        Weapon(0, "Recruit's Bow", 1, W.Bow, false, One, 1, BowLook(BS.Simple, 0.3f, 0.9f, "8D6E63", "5D4037", "EEEEEE", AT.Bodkin, "FFFFFF")),
        Weapon(1, "Hunting Bow", 1, W.Bow, true, One, 1, BowLook(BS.Simple, 0.45f, 0.95f, "6D4C41", "3E2723", "F5F5DC", AT.Broadhead, "C62828")),
        Weapon(2, "Sharpened Stick", 1, W.Spear, true, One, 1, SpearLook(SH.Needle, 0.85f, "A1887F", "D7CCC8")),
        Weapon(3, "Fishing Trident", 1, W.Spear, true, One, 1, SpearLook(SH.Trident, 0.95f, "795548", "90A4AE")),
        Weapon(4, "Willow Shortbow", 1, W.Bow, true, One, 1, BowLook(BS.Simple, 0.6f, 0.75f, "C5E1A5", "689F38", "FFFFFF", AT.Bodkin, "8BC34A")),
        Weapon(5, "Bamboo Javelin", 1, W.Spear, true, One, 1, SpearLook(SH.Leaf, 0.9f, "CDDC39", "9E9D24")),
        Weapon(6, "Twin Reed Bow", 1, W.Bow, true, Two, 1, BowLook(BS.Simple, 0.35f, 0.85f, "AED581", "33691E", "FFFFFF", AT.Bodkin, "FFEB3B")),
        Weapon(7, "Bone Spear", 1, W.Spear, true, One, 1, SpearLook(SH.Barbed, 0.9f, "EFEBE9", "BDBDBD")),
        Weapon(8, "Oak Longbow", 1, W.Bow, true, One, 1, BowLook(BS.Longbow, 0.2f, 1f, "5D4037", "3E2723", "FFFFFF", AT.Bodkin, "1565C0")),
        Weapon(9, "Flint Javelin", 1, W.Spear, true, One, 1, SpearLook(SH.Triangle, 0.9f, "8D6E63", "616161")),

        Weapon(10, "Ranger's Recurve", 2, W.Bow, true, One, 1, BowLook(BS.Recurve, 0.7f, 0.9f, "2E7D32", "1B5E20", "FFFFFF", AT.Broadhead, "A5D6A7"),
            E(T.Critical, 5)),
        Weapon(11, "Iron Pike", 2, W.Spear, true, One, 1, SpearLook(SH.Leaf, 1f, "5D4037", "B0BEC5")),
        Weapon(12, "Whaler's Harpoon", 2, W.Spear, true, One, 1, SpearLook(SH.Barbed, 0.95f, "37474F", "CFD8DC"),
            E(T.Life_Steal, 5)),
        Weapon(13, "Shadowstrike Bow", 3, W.Bow, true, One, 1, BowLook(BS.Recurve, 0.8f, 0.95f, "212121", "E94560", "B0BEC5", AT.Barbed, "E94560", "E9456066"),
            E(T.Critical, 10), E(T.Life_Steal, 5)),
        Weapon(14, "Ember Bow", 2, W.Bow, true, One, 1, BowLook(BS.Recurve, 0.55f, 0.9f, "BF360C", "3E2723", "FFCC80", AT.Flame, "FF9800", "FF6D0055"),
            E(T.Burn, 15)),
        Weapon(15, "Viper Fang", 2, W.Spear, true, One, 1, SpearLook(SH.Needle, 0.95f, "1B5E20", "76FF03", "76FF0044"),
            E(T.Poison, 15)),
        Weapon(16, "Twin Shot Bow", 2, W.Bow, true, Two, 1, BowLook(BS.Recurve, 0.5f, 0.9f, "0277BD", "01579B", "FFFFFF", AT.Bodkin, "4FC3F7")),
        Weapon(17, "Frostbite Javelin", 2, W.Spear, true, One, 1, SpearLook(SH.Triangle, 0.95f, "B3E5FC", "E1F5FE", "81D4FA55"),
            E(T.Freeze, 5)),
        Weapon(18, "Hawkeye Bow", 2, W.Bow, true, One, 1, BowLook(BS.Longbow, 0.3f, 1f, "A1887F", "FFB300", "FFFFFF", AT.Bodkin, "795548"),
            E(T.Critical, 7)),

        Weapon(19, "Watchman's Halberd", 3, W.Spear, true, One, 1, SpearLook(SH.Halberd, 1f, "4E342E", "CFD8DC"),
            E(T.Lethal, 2), E(T.Critical, 4)),
        Weapon(20, "Triple Threat", 3, W.Bow, true, Three, 1, BowLook(BS.Compound, 0.4f, 0.95f, "424242", "212121", "EEEEEE", AT.Bodkin, "FF5722")),
        Weapon(21, "Blazing Trident", 3, W.Spear, true, One, 1, SpearLook(SH.Trident, 1f, "3E2723", "FF6D00", "FF3D0066"),
            E(T.Burn, 25)),
        Weapon(22, "Venom Recurve", 3, W.Bow, true, One, 1, BowLook(BS.Recurve, 0.75f, 0.9f, "33691E", "1B5E20", "CCFF90", AT.Barbed, "76FF03", "76FF0044"),
            E(T.Poison, 25)),
        Weapon(23, "Glacier Lance", 3, W.Spear, true, One, 1, SpearLook(SH.Needle, 1f, "E1F5FE", "4FC3F7", "80D8FF66"),
            E(T.Freeze, 8)),
        Weapon(24, "Leech Bow", 3, W.Bow, true, One, 1, BowLook(BS.Bone, 0.6f, 0.9f, "880E4F", "4A148C", "F8BBD0", AT.Barbed, "C2185B"),
            E(T.Life_Steal, 10), E(T.Mana_Steal, 3)),
        Weapon(25, "Storm Javelin", 3, W.Spear, true, One, 1, SpearLook(SH.Star, 0.95f, "1A237E", "FFEB3B", "FFFF0055"),
            E(T.Mana_Steal, 5), E(T.Critical, 6)),
        Weapon(26, "Rapid Compound Bow", 3, W.Bow, true, One, 2, BowLook(BS.Compound, 0.3f, 0.9f, "263238", "FF6F00", "FFFFFF", AT.Bodkin, "FF6F00")),

        Weapon(27, "Dragonbone Bow", 4, W.Bow, true, One, 1, BowLook(BS.Bone, 0.85f, 1f, "FFF3E0", "B71C1C", "FFAB91", AT.Flame, "FF3D00", "FF3D0066"),
            E(T.Burn, 30), E(T.Critical, 10)),
        Weapon(28, "Crescent Glaive", 4, W.Spear, true, One, 1, SpearLook(SH.Crescent, 1f, "311B92", "B0BEC5", "B388FF55"),
            E(T.Lethal, 3), E(T.Freeze, 10)),
        Weapon(29, "Tinsel Longbow", 5, W.Bow, false, Two, 1, BowLook(BS.Longbow, 0.4f, 1f, "C62828", "2E7D32", "FFD54F", AT.Crystal, "FFFFFF", "FFFFFF66"),
            E(T.Freeze, 15), E(T.Critical, 12)),
        Weapon(30, "Candy Cane Lance", 4, W.Spear, false, One, 1, SpearLook(SH.Crescent, 0.95f, "FFFFFF", "D32F2F"),
            E(T.Freeze, 12), E(T.Life_Steal, 8)),
        Weapon(31, "Spider Queen Spear", 4, W.Spear, true, One, 1, SpearLook(SH.Barbed, 1f, "212121", "9C27B0", "76FF0055"),
            E(T.Poison, 35), E(T.Life_Steal, 11)),
        Weapon(32, "Eagle Fury", 4, W.Bow, true, Three, 1, BowLook(BS.Winged, 0.6f, 1f, "5D4037", "FFC107", "FFFFFF", AT.Broadhead, "FFFFFF"),
            E(T.Critical, 8)),
        Weapon(33, "Thunder Pike", 4, W.Spear, true, One, 1, SpearLook(SH.Needle, 1f, "0D47A1", "FFFF00", "FFFF0066"),
            E(T.Mana_Steal, 6), E(T.Freeze, 10)),
        Weapon(34, "Hellfire Trident", 5, W.Spear, false, One, 1, SpearLook(SH.Flame, 1f, "1A1A1A", "FF3D00", "FF3D0088"),
            E(T.Burn, 50), E(T.Lethal, 4), E(T.Life_Steal, 10)),
        Weapon(35, "Seraph's Grace", 5, W.Bow, false, Three, 1, BowLook(BS.Winged, 0.7f, 1f, "FFFFFF", "FFD600", "FFF9C4", AT.Orb, "FFE082", "FFF59D88"),
            E(T.Life_Steal, 15), E(T.Critical, 12), E(T.Freeze, 10)),
        Weapon(36, "Nightshade Longbow", 4, W.Bow, true, One, 1, BowLook(BS.Longbow, 0.35f, 1f, "1B1B2F", "6A1B9A", "CE93D8", AT.Barbed, "7B1FA2", "AA00FF44"),
            E(T.Poison, 30), E(T.Lethal, 3)),
        Weapon(37, "Executioner's Pike", 4, W.Spear, true, One, 1, SpearLook(SH.Axe, 1f, "3E2723", "757575"),
            E(T.Lethal, 4), E(T.Critical, 8)),
        Weapon(38, "Phoenix Bow", 5, W.Bow, true, One, 1, BowLook(BS.Winged, 0.8f, 1f, "FF6D00", "FFD600", "FFE0B2", AT.Flame, "FF3D00", "FF6D0088"),
            E(T.Burn, 45), E(T.Critical, 12)),
        Weapon(39, "Star Piercer", 5, W.Spear, true, One, 1, SpearLook(SH.Star, 1f, "0D1B2A", "FFD700", "FFF17688"),
            E(T.Critical, 15), E(T.Lethal, 5)),
        Weapon(40, "Abyssal Harpoon", 5, W.Spear, true, One, 1, SpearLook(SH.Barbed, 1f, "004D40", "1DE9B6", "1DE9B666"),
            E(T.Poison, 45), E(T.Mana_Steal, 8)),
        Weapon(41, "Crystal Tempest", 5, W.Bow, true, Three, 1, BowLook(BS.Crystal, 0.6f, 1f, "80DEEA", "E0F7FA", "FFFFFF", AT.Crystal, "B2EBF2", "84FFFF66"),
            E(T.Freeze, 12), E(T.Mana_Steal, 6)),
        Weapon(42, "Void Reaper", 5, W.Spear, true, One, 1, SpearLook(SH.Crescent, 1f, "12005E", "D500F9", "D500F988"),
            E(T.Lethal, 6), E(T.Life_Steal, 15)),
        Weapon(43, "Pilgrim's Longbow", 2, W.Bow, true, One, 1, BowLook(BS.Longbow, 0.25f, 1f, "D7CCC8", "8D6E63", "FFFFFF", AT.Bodkin, "3F51B5"),
            E(T.Mana_Steal, 3)),
        Weapon(44, "Warlord's Volley", 4, W.Bow, true, Two, 1, BowLook(BS.Compound, 0.5f, 1f, "B71C1C", "212121", "EEEEEE", AT.Flame, "FF5722", "FF572255"),
            E(T.Burn, 20), E(T.Critical, 6)),
    };
}
