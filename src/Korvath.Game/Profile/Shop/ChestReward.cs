using System.Globalization;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// One drawn reward of a chest, the victory spin or the holiday boxes: a kind (<see cref="ItemType"/>),
/// the catalogue model id for an outfit, weapon or charm (0 for currencies) and the amount of a
/// currency (0 for equipment). Granting it is <see cref="RewardGrant"/>'s business.
/// </summary>
public sealed class ChestReward
{
    public int type;
    public int id;
    public int amount;

    public ChestReward() { }

    public ChestReward(ItemType type, int id, int amount)
    {
        this.type = (int)type;
        this.id = id;
        this.amount = amount;
    }

    public ItemType Kind => (ItemType)type;

    /// <summary>True for an outfit, weapon or charm.</summary>
    public bool IsEquipment => Kind is ItemType.Outfit or ItemType.Bow or ItemType.Jewel;

    public static ChestReward Gold(int amount) => new(ItemType.Gold, 0, amount);
    public static ChestReward Diamonds(int amount) => new(ItemType.Diamond, 0, amount);
    public static ChestReward Potions(int amount) => new(ItemType.ManaPotion, 0, amount);
    public static ChestReward Item(ItemType kind, int id) => new(kind, id, 0);

    /// <summary>"type.id.amount", the form kept in the profile while the reward waits to be granted.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{type}.{id}.{amount}");

    /// <summary>Reads the form of <see cref="ToString"/>; false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out ChestReward reward)
    {
        reward = null!;
        int a = text.IndexOf('.');
        if (a <= 0) return false;
        int b = text[(a + 1)..].IndexOf('.');
        if (b < 0) return false;
        b += a + 1;
        const NumberStyles n = NumberStyles.AllowLeadingSign;
        var ci = CultureInfo.InvariantCulture;
        if (!int.TryParse(text[..a], n, ci, out int type) || !int.TryParse(text[(a + 1)..b], n, ci, out int id)
            || !int.TryParse(text[(b + 1)..], n, ci, out int amount)) return false;
        if (type is < 0 or > 5) return false;
        reward = new ChestReward { type = type, id = id, amount = amount };
        return true;
    }
}
