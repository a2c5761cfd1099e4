using System.Globalization;

namespace Korvath.Game.Profile;

/// <summary>The kind of every reward and owned item. The inventory's save text uses its own codes (see <see cref="InventoryItem"/>).</summary>
public enum ItemType { Gold = 0, Diamond = 1, ManaPotion = 2, Outfit = 3, Bow = 4, Jewel = 5 }

/// <summary>
/// One owned copy of an outfit, weapon or charm: its unique id in the inventory (never reused;
/// -1 marks a preview that is not in the inventory), its kind, the catalogue model id and its
/// upgrade level (0 is the first level).
/// </summary>
public sealed class InventoryItem
{
    public int uniqueID;

    /// <summary>An <see cref="ItemType"/> value: Outfit, Bow or Jewel.</summary>
    public int type;

    public int itemID;
    public int level;

    public InventoryItem() { }

    public InventoryItem(int uniqueID, int type, int itemID, int level)
    {
        this.uniqueID = uniqueID;
        this.type = type;
        this.itemID = itemID;
        this.level = level;
    }

    public ItemType Kind => (ItemType)type;

    /// <summary>The save-text code of a kind: weapon 0, outfit 1, charm 2; -1 for kinds that are not items.</summary>
    public static int KindCode(int type) => (ItemType)type switch
    {
        ItemType.Bow => 0,
        ItemType.Outfit => 1,
        ItemType.Jewel => 2,
        _ => -1,
    };

    /// <summary>The kind of a save-text code: 2 charm, 1 outfit, anything else a weapon.</summary>
    public static int TypeOfCode(int code) => code switch
    {
        2 => (int)ItemType.Jewel,
        1 => (int)ItemType.Outfit,
        _ => (int)ItemType.Bow,
    };

    /// <summary>"uniqueID:kind code:itemID:level"; empty for a kind that is not an item.</summary>
    public override string ToString()
    {
        int code = KindCode(type);
        return code < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{uniqueID}:{code}:{itemID}:{level}");
    }
}
