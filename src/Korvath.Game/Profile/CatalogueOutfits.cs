using G = Korvath.Game.Profile.HeadGear;
using B = Korvath.Game.Profile.BodyStyle;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Profile;

public static partial class EquipmentCatalogue
{
    /// <summary>
    /// The outfits. Outfit 0 is the default fighter every player and every regular enemy wears
    /// (kept out of chests, as are the seasonal pack outfits 29, 30, 34 and 35). Outfit 10 is the
    /// starter pack's. Outfit effects are mostly defensive; damage reflection sits only on rank 4
    /// and up so the enemy pickers' filter leaves plenty to choose from. Reflection is authored as
    /// 100: the attacker takes back the whole hit as it stood when the reflection applied, which is
    /// what the effect line then says. Fire and poison resistance stay at 55 or below on outfits
    /// and 35 on charms (weapons carry none), because the pieces of a loadout sum and a summed
    /// resistance of 100 would make a fighter immune to a burn.
    /// </summary>
    private static IEnumerable<OutfitModel> AuthorOutfits() => new[]
    {
        Outfit(0, "Rookie", 1, Build.Balanced, false, OL(G.Headband, B.Bare, "6D6D6D", "A0A0A0", "E0E0E0")),
        Outfit(1, "Farmhand", 1, Build.Tank, true, OL(G.StrawHat, B.Tunic, "8D6E63", "5D4037", "F2D16B")),
        Outfit(2, "Street Brawler", 1, Build.Striker, true, OL(G.Bandana, B.Vest, "C62828", "263238", "FFFFFF")),
        Outfit(3, "Shepherd", 1, Build.Mystic, true, OL(G.Hood, B.Robe, "D7CCC8", "A1887F", "8D6E63")),
        Outfit(4, "Militia Recruit", 1, Build.Tank, true, OL(G.Helmet, B.Tunic, "558B2F", "33691E", "9E9E9E")),
        Outfit(5, "Woodcutter", 1, Build.Balanced, true, OL(G.Headband, B.Vest, "B71C1C", "212121", "795548")),
        Outfit(6, "Dock Worker", 1, Build.Tank, true, OL(G.Bandana, B.Vest, "1565C0", "0D47A1", "FFB300")),
        Outfit(7, "Forest Scout", 1, Build.Striker, true, OL(G.Hood, B.Cape, "2E7D32", "1B5E20", "A5D6A7")),
        Outfit(8, "Punk Rocker", 1, Build.Striker, true, OL(G.Mohawk, B.Vest, "212121", "424242", "E91E63")),
        Outfit(9, "Desert Nomad", 1, Build.Balanced, true, OL(G.Turban, B.Robe, "E8C27A", "C49A45", "00897B")),

        Outfit(10, "Shadow Initiate", 3, Build.Striker, true, OL(G.NinjaMask, B.Gi, "1A1A2E", "16213E", "E94560"),
            E(T.Dodge, 8), E(T.Critical, 6)),
        Outfit(11, "Town Guard", 2, Build.Tank, true, OL(G.Helmet, B.Chainmail, "90A4AE", "607D8B", "1E88E5"),
            E(T.Damage_Reduce, 5)),
        Outfit(12, "Gunslinger", 2, Build.Striker, true, OL(G.CowboyHat, B.Coat, "8D6E63", "4E342E", "FFCA28"),
            E(T.Critical, 5)),
        Outfit(13, "Highland Archer", 2, Build.Balanced, true, OL(G.Feathers, B.Tunic, "00695C", "004D40", "FFEB3B"),
            E(T.Dodge, 5)),
        Outfit(14, "Wandering Monk", 2, Build.Balanced, true, OL(G.None, B.Gi, "FF8F00", "E65100", "FFE0B2"),
            E(T.Life_Regen, 1)),
        Outfit(15, "Apprentice Mage", 2, Build.Mystic, true, OL(G.WizardHat, B.Robe, "3949AB", "1A237E", "FFD54F"),
            E(T.Mana_Regen, 2)),
        Outfit(16, "Pirate Deckhand", 2, Build.Striker, true, OL(G.Bandana, B.Sash, "F5F5F5", "C62828", "212121"),
            E(T.Bonus_Gold, 10)),
        Outfit(17, "Beekeeper", 2, Build.Tank, true, OL(G.Hood, B.Coat, "FFF8E1", "FFC107", "3E2723"),
            E(T.Resist_Poison, 30)),
        Outfit(18, "Fire Dancer", 2, Build.Striker, true, OL(G.Headband, B.Sash, "D84315", "FF7043", "FFD600"),
            E(T.Resist_Fire, 30)),

        Outfit(19, "Viking Raider", 3, Build.Tank, true, OL(G.VikingHelm, B.Chainmail, "795548", "9E9E9E", "F5F5F5"),
            E(T.Damage_Reduce, 8), E(T.Resist_Fire, 35)),
        Outfit(20, "Ronin", 3, Build.Striker, true, OL(G.SamuraiKabuto, B.PlateArmor, "B71C1C", "212121", "FFC107"),
            E(T.Critical, 8), E(T.Dodge, 6)),
        Outfit(21, "Gentleman Duelist", 3, Build.Balanced, true, OL(G.TopHat, B.Coat, "263238", "37474F", "B0BEC5"),
            E(T.Bonus_Gold, 20), E(T.Dodge, 5)),
        Outfit(22, "Frost Ranger", 3, Build.Balanced, true, OL(G.Hood, B.Cape, "B3E5FC", "4FC3F7", "FFFFFF"),
            E(T.Cant_Be_Frozen), E(T.Dodge, 6)),
        Outfit(23, "Plague Doctor", 3, Build.Mystic, true, OL(G.PlagueMask, B.Coat, "212121", "3E2723", "D7CCC8"),
            E(T.Resist_Poison, 45), E(T.Life_Regen, 1)),
        Outfit(24, "Knight Errant", 3, Build.Tank, true, OL(G.KnightHelm, B.PlateArmor, "B0BEC5", "78909C", "1565C0"),
            E(T.Damage_Reduce, 10)),
        Outfit(25, "Jungle Stalker", 3, Build.Striker, true, OL(G.Headband, B.Sash, "33691E", "827717", "FF6F00"),
            E(T.Life_Regen, 2), E(T.Dodge, 5)),

        Outfit(26, "Pumpkin King", 4, Build.Mystic, true, OL(G.Pumpkin, B.Robe, "4A148C", "311B92", "FF9800"),
            E(T.Resist_Fire, 45), E(T.Life_Regen, 2)),
        Outfit(27, "Bone Walker", 4, Build.Striker, true, OL(G.Skull, B.Ribs, "ECEFF1", "B0BEC5", "212121"),
            E(T.Resist_Poison, 50), E(T.Immunue_Lethal)),
        Outfit(28, "Storm Shaman", 4, Build.Mystic, true, OL(G.Hood, B.Robe, "0D47A1", "1976D2", "FFEB3B"),
            E(T.Mana_Regen, 4), E(T.Damage_Reduce, 10)),
        Outfit(29, "Father Frost", 5, Build.Tank, false, OL(G.SantaHat, B.Coat, "D32F2F", "FFFFFF", "FFD54F"),
            E(T.Cant_Be_Frozen), E(T.Life_Regen, 3), E(T.Bonus_Gold, 30)),
        Outfit(30, "Reindeer Rider", 4, Build.Striker, false, OL(G.Antlers, B.Vest, "6D4C41", "3E2723", "2E7D32"),
            E(T.Dodge, 10), E(T.Bonus_Gold, 20)),
        Outfit(31, "Sun Pharaoh", 4, Build.Balanced, true, OL(G.Crown, B.Sash, "FBC02D", "1565C0", "FFFDE7"),
            E(T.Bonus_Gold, 25), E(T.Damage_Reduce, 8)),
        Outfit(32, "Iron Juggernaut", 4, Build.Tank, true, OL(G.KnightHelm, B.PlateArmor, "455A64", "263238", "FF5722"),
            E(T.Damage_Reduce, 18), E(T.Cant_Be_Frozen)),
        Outfit(33, "Thorn Warden", 4, Build.Tank, true, OL(G.Feathers, B.Cape, "1B5E20", "4E342E", "8BC34A"),
            E(T.Damage_Attacker, 100), E(T.Resist_Poison, 30)),
        Outfit(34, "Infernal Warlord", 5, Build.Striker, false, OL(G.Horns, B.Wings, "7F0000", "212121", "FF6D00"),
            E(T.Resist_Fire, 55), E(T.Life_Steal, 10), E(T.Immunue_Lethal)),
        Outfit(35, "Seraph Guardian", 5, Build.Balanced, false, OL(G.Halo, B.Wings, "FFFFFF", "FFE082", "FFD600"),
            E(T.Immortal), E(T.Life_Regen, 3), E(T.Damage_Reduce, 12)),
        Outfit(36, "Shogun", 5, Build.Tank, true, OL(G.SamuraiKabuto, B.PlateArmor, "212121", "FFC107", "C62828"),
            E(T.Critical, 12), E(T.Damage_Reduce, 12), E(T.Immunue_Lethal)),
        Outfit(37, "Lich Lord", 5, Build.Mystic, true, OL(G.Crown, B.Robe, "4A148C", "1A1A1A", "76FF03"),
            E(T.Mana_Regen, 6), E(T.Resist_Poison, 55), E(T.Immortal)),
        Outfit(38, "Dragon Knight", 5, Build.Tank, true, OL(G.Horns, B.PlateArmor, "B71C1C", "FFB300", "212121"),
            E(T.Resist_Fire, 55), E(T.Damage_Reduce, 20)),
        Outfit(39, "Phantom Assassin", 5, Build.Striker, true, OL(G.NinjaMask, B.Cape, "311B92", "12005E", "B388FF"),
            E(T.Dodge, 18), E(T.Critical, 10), E(T.Damage_Attacker, 100)),
        Outfit(40, "Tundra Chieftain", 4, Build.Tank, true, OL(G.VikingHelm, B.Coat, "ECEFF1", "8D6E63", "4FC3F7"),
            E(T.Cant_Be_Frozen), E(T.Life_Regen, 2)),
        Outfit(41, "Circus Strongman", 2, Build.Tank, true, OL(G.Mohawk, B.Vest, "E53935", "FFFFFF", "FFEB3B"),
            E(T.Damage_Reduce, 6)),
        Outfit(42, "Swamp Witch", 3, Build.Mystic, true, OL(G.WizardHat, B.Robe, "33691E", "1B5E20", "CDDC39"),
            E(T.Resist_Poison, 40), E(T.Mana_Regen, 3)),
        Outfit(43, "Clockwork Tinker", 2, Build.Balanced, true, OL(G.Goggles, B.Coat, "A1887F", "6D4C41", "FFB300"),
            E(T.Mana_Regen, 2)),
        Outfit(44, "Rune Paladin", 4, Build.Tank, true, OL(G.Helmet, B.PlateArmor, "FAFAFA", "FFC107", "1E88E5"),
            E(T.Immunue_Lethal), E(T.Damage_Reduce, 12), E(T.Life_Regen, 1)),
    };
}
