namespace Korvath.Game.Profile.Shop;

/// <summary>
/// One row of a chest's drop table: a kind (<see cref="ItemType"/>), for a currency the amount it
/// gives and for an outfit, weapon or charm the exact rank drawn, and its weight out of 1000.
/// </summary>
public sealed class ChestOpenItem
{
    public int type;
    public int amount;
    public int chance;

    public ChestOpenItem() { }

    public ChestOpenItem(ItemType type, int amount, int chance)
    {
        this.type = (int)type;
        this.amount = amount;
        this.chance = chance;
    }

    public ItemType Kind => (ItemType)type;
}
