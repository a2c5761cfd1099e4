using Korvath.Game.Core;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The three chest grades (0 common, 1 rare, 2 epic) with their weighted drop tables, and the
/// draw that opens a chest. A table's weights sum to 1000; a draw rolls 0..999 and takes the first
/// row whose running sum exceeds the roll. Equipment rows draw a random chest model of exactly the
/// row's rank; currency rows give the row's amount.
/// </summary>
public static class ChestTables
{
    public const int Common = 0;
    public const int Rare = 1;
    public const int Epic = 2;

    /// <summary>Gold price of a common chest.</summary>
    public const int CommonPrice = 2000;

    /// <summary>Diamond price of a rare chest.</summary>
    public const int RarePrice = 80;

    /// <summary>Diamond price of an epic chest.</summary>
    public const int EpicPrice = 150;

    /// <summary>Rank of the items a rare or epic chest is guaranteed to hold.</summary>
    public const int GuaranteedRank = 3;

    public static List<ChestOpenItem> BuildCommon() =>
    [
        new(ItemType.Gold, 100, 300), new(ItemType.Gold, 200, 200), new(ItemType.Gold, 300, 100), new(ItemType.Gold, 400, 40),
        new(ItemType.Bow, 1, 80), new(ItemType.Bow, 2, 40),
        new(ItemType.Outfit, 1, 80), new(ItemType.Outfit, 2, 40),
        new(ItemType.Jewel, 1, 80), new(ItemType.Jewel, 2, 40),
    ];

    public static List<ChestOpenItem> BuildRare() =>
    [
        new(ItemType.Gold, 400, 300), new(ItemType.ManaPotion, 2, 200), new(ItemType.Gold, 1000, 100), new(ItemType.Diamond, 20, 40),
        new(ItemType.Bow, 2, 60), new(ItemType.Bow, 3, 40), new(ItemType.Bow, 4, 20),
        new(ItemType.Outfit, 2, 60), new(ItemType.Outfit, 3, 40), new(ItemType.Outfit, 4, 20),
        new(ItemType.Jewel, 2, 60), new(ItemType.Jewel, 3, 40), new(ItemType.Jewel, 4, 20),
    ];

    public static List<ChestOpenItem> BuildEpic() =>
    [
        new(ItemType.Gold, 800, 250), new(ItemType.ManaPotion, 5, 200), new(ItemType.Gold, 2100, 110), new(ItemType.Diamond, 40, 50),
        new(ItemType.Bow, 3, 85), new(ItemType.Bow, 4, 40), new(ItemType.Bow, 5, 5),
        new(ItemType.Outfit, 3, 85), new(ItemType.Outfit, 4, 40), new(ItemType.Outfit, 5, 5),
        new(ItemType.Jewel, 3, 85), new(ItemType.Jewel, 4, 40), new(ItemType.Jewel, 5, 5),
    ];

    /// <summary>How many rewards a chest of grade <paramref name="id"/> holds at most and at least.</summary>
    public static (int Min, int Max) RewardCount(int id) => id switch
    {
        Common => (1, 3),
        Rare => (2, 4),
        Epic => (3, 5),
        _ => (0, 0),
    };

    /// <summary>The grade's display name ("Common", "Rare", "Epic"), or "" for other ids.</summary>
    public static string Name(int id) => id switch
    {
        Common => "Common",
        Rare => "Rare",
        Epic => "Epic",
        _ => "",
    };

    /// <summary>The index of the row a roll of 0..999 lands on, or -1 when the weights end before it.</summary>
    public static int RowForRoll(IReadOnlyList<ChestOpenItem> table, int roll)
    {
        int sum = 0;
        for (int i = 0; i < table.Count; i++)
        {
            sum += table[i].chance;
            if (roll < sum) return i;
        }
        return -1;
    }

    /// <summary>One weighted draw from <paramref name="table"/>; weights summing below 1000 leave a Gold reward of 0 for the rest.</summary>
    public static ChestReward Draw(IReadOnlyList<ChestOpenItem> table)
    {
        int roll = GameUtils.Random.Range(0, 1000);
        int row = RowForRoll(table, roll);
        return row < 0 ? ChestReward.Gold(0) : RewardOf(table[row]);
    }

    /// <summary>The reward a row gives: its amount of a currency, or a random chest model of its kind at exactly its rank.</summary>
    public static ChestReward RewardOf(ChestOpenItem row)
    {
        var kind = CataloguePicker.KindOf(row.type);
        if (kind == null) return new ChestReward(row.Kind, 0, row.amount);
        return ChestReward.Item(row.Kind, CataloguePicker.ByRank(kind.Value, row.amount));
    }

    /// <summary>A guaranteed rank-3 item of a random kind (weapon, outfit or charm, each one in three).</summary>
    public static ChestReward GuaranteedItem()
    {
        int pick = GameUtils.Random.Range(0, 3);
        var (type, kind) = pick switch
        {
            0 => (ItemType.Bow, EquipmentKind.Weapon),
            1 => (ItemType.Outfit, EquipmentKind.Outfit),
            _ => (ItemType.Jewel, EquipmentKind.Charm),
        };
        return ChestReward.Item(type, CataloguePicker.ByRank(kind, GuaranteedRank));
    }

    /// <summary>
    /// Draws the contents of a chest of grade <paramref name="id"/> from the given tables: a random
    /// count in the grade's range, the first <paramref name="id"/> rewards guaranteed rank-3 items
    /// (none for common, one for rare, two for epic), the rest weighted draws. Other ids hold nothing.
    /// </summary>
    public static ChestReward[] Open(int id, IReadOnlyList<ChestOpenItem> common, IReadOnlyList<ChestOpenItem> rare, IReadOnlyList<ChestOpenItem> epic)
    {
        var table = id switch
        {
            Common => common,
            Rare => rare,
            Epic => epic,
            _ => null,
        };
        if (table == null) return [];
        var (min, max) = RewardCount(id);
        int count = GameUtils.Random.Range(min, max + 1);
        var rewards = new ChestReward[count];
        for (int i = 0; i < id && i < count; i++) rewards[i] = GuaranteedItem();
        for (int i = id; i < count; i++) rewards[i] = Draw(table);
        return rewards;
    }
}
