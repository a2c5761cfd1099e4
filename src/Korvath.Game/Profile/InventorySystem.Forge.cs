using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Profile;

public static partial class InventorySystem
{
    /// <summary>Highest catalogue rank among owned weapons; 0 when none.</summary>
    public static int BestRankWeapon() => BestRank(ItemType.Bow);

    /// <summary>Highest catalogue rank among owned outfits; 0 when none.</summary>
    public static int BestRankOutfit() => BestRank(ItemType.Outfit);

    private static int BestRank(ItemType type)
    {
        var kind = CataloguePicker.KindOf((int)type)!.Value;
        int best = 0;
        foreach (var item in inventory)
        {
            if (item.type != (int)type || !EquipmentCatalogue.Contains(kind, item.itemID)) continue;
            int rank = EquipmentCatalogue.Find(kind, item.itemID).Rank;
            if (rank > best) best = rank;
        }
        return best;
    }

    /// <summary>
    /// The forge's result. A roll of 0..99 below <paramref name="chance"/> (percent) succeeds;
    /// a failure crafts one rank lower. The result is a random chest model of that rank and kind at
    /// the highest level among the inputs, which are consumed. When no model can be drawn (a kind
    /// that is not equipment, a rank with no models) nothing is consumed and the result is null:
    /// the player keeps the three items rather than losing them for nothing.
    /// </summary>
    public static InventoryItem? GetNewItemWithCraft(IReadOnlyList<int> uniqIDs, float chance, int nextRankWillGet, int itype, out bool isCraftSuccess)
    {
        int roll = GameUtils.Random.Range(0, 100);
        isCraftSuccess = roll < chance;
        if (!isCraftSuccess) nextRankWillGet--;

        var kind = CataloguePicker.KindOf(itype);
        int model = kind == null ? -1 : CataloguePicker.ByRank(kind.Value, nextRankWillGet);
        if (model < 0)
        {
            Log.Error($"Forge: no item of kind {itype} and rank {nextRankWillGet} can be made; the inputs are kept");
            return null;
        }

        // The inputs go and the result comes in one save, so no moment on disk holds the one without the other.
        int level = 0;
        foreach (var id in uniqIDs)
        {
            var input = GetInventoryItemByID(id);
            if (input == null) continue;
            if (input.level > level) level = input.level;
            RemoveUnsaved(id);
        }
        var made = AddUnsaved(itype, model, level);
        Save();
        return made;
    }
}
