using Korvath.Engine.Core;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// Gives drawn rewards to the player: gold, diamonds and mana potions are added to the profile's
/// totals (one write and one change event per currency, however many rewards of it), outfits,
/// weapons and charms enter the inventory at level 0. An item the inventory refuses (full, or a
/// model that could not be drawn) is lost, as the inventory's rules say, with a log line.
/// </summary>
public static class RewardGrant
{
    public static void Apply(IReadOnlyList<ChestReward> rewards)
    {
        long gold = 0, diamonds = 0, potions = 0;
        foreach (var r in rewards)
        {
            switch (r.Kind)
            {
                case ItemType.Gold: gold += r.amount; break;
                case ItemType.Diamond: diamonds += r.amount; break;
                case ItemType.ManaPotion: potions += r.amount; break;
            }
        }
        if (gold != 0) PlayerData.Coin += gold;
        if (diamonds != 0) PlayerData.Diamond += diamonds;
        if (potions != 0) PlayerData.ManaPotion += potions;
        foreach (var r in rewards)
        {
            if (!r.IsEquipment) continue;
            if (InventorySystem.AddItem(r.type, r.id, 0) == null)
                Log.Warning($"Reward {r.Kind} {r.id} could not enter the inventory and is lost");
        }
    }
}
