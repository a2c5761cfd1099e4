using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Menus;

/// <summary>
/// The ten prizes of the victory spin and of the holiday boxes for a level L (a = L + 1): three
/// coin amounts, three mana potion counts, diamonds, and one weapon, outfit and charm drawn by rank.
/// The spin's tiers start at levels 20 and 60, the boxes' at 40 and 60. In the first tier the items
/// have exactly one star; later tiers draw up to two or three stars (multi-projectile weapons and
/// models that hurt their attacker included). Outfits are drawn the same for either team colour.
/// </summary>
public static class PrizeTables
{
    /// <summary>The spin's tier of level <paramref name="level"/>: 0 below 20, 1 from 20 to 59, 2 from 60.</summary>
    public static int SpinTier(int level) => level < 20 ? 0 : level < 60 ? 1 : 2;

    /// <summary>The boxes' tier of level <paramref name="level"/>: 0 below 40, 1 from 40 to 59, 2 from 60.</summary>
    public static int BoxTier(int level)
    {
        int t = level / 20;
        return t < 2 ? 0 : t == 2 ? 1 : 2;
    }

    public static List<ChestReward> VictorySpin(int level) => Build(level, SpinTier(level));

    public static List<ChestReward> HolidayBoxes(int level) => Build(level, BoxTier(level));

    private static List<ChestReward> Build(int level, int tier)
    {
        int a = level + 1;
        int[] coinBase = tier switch { 0 => [30, 40, 50], 1 => [40, 50, 60], _ => [50, 60, 70] };
        int[] potions = tier switch { 0 => [1, 2, 3], 1 => [2, 4, 6], _ => [10, 15, 20] };
        int diamonds = tier switch { 0 => 5, 1 => 10, _ => 15 };
        var list = new List<ChestReward>(10);
        foreach (var c in coinBase) list.Add(ChestReward.Gold(a * c));
        foreach (var p in potions) list.Add(ChestReward.Potions(p));
        list.Add(ChestReward.Diamonds(diamonds));
        if (tier == 0)
        {
            list.Add(ChestReward.Item(ItemType.Bow, CataloguePicker.ByRank(EquipmentKind.Weapon, 1)));
            list.Add(ChestReward.Item(ItemType.Outfit, CataloguePicker.ByRank(EquipmentKind.Outfit, 1)));
            list.Add(ChestReward.Item(ItemType.Jewel, CataloguePicker.ByRank(EquipmentKind.Charm, 1)));
        }
        else
        {
            int rank = tier + 1;
            list.Add(ChestReward.Item(ItemType.Bow, CataloguePicker.ByRankEqualOrLower(EquipmentKind.Weapon, rank, noMultiProjectile: false)));
            list.Add(ChestReward.Item(ItemType.Outfit, CataloguePicker.ByRankEqualOrLower(EquipmentKind.Outfit, rank, noDamageAttacker: false)));
            list.Add(ChestReward.Item(ItemType.Jewel, CataloguePicker.ByRankEqualOrLower(EquipmentKind.Charm, rank, noDamageAttacker: false)));
        }
        return list;
    }
}
