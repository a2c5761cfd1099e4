using Korvath.Platform.Store;

namespace Korvath.Game.Services;

/// <summary>The game's nine real-money products, in the order they are declared to the store.</summary>
public static class ProductCatalog
{
    public const string StarterPack = "korvath_starterpack_499";
    public const string FirstTimePack = "korvath_first_time_499";
    public const string ChristmasPack = "korvath_christmas_999";
    public const string DemonVsAngelPack = "korvath_demonvsangel_999";
    public const string Diamond099 = "korvath_diamond_099";
    public const string Diamond499 = "korvath_diamond_499";
    public const string Diamond999 = "korvath_diamond_999";
    public const string Diamond1999 = "korvath_diamond_1999";
    public const string Diamond3999 = "korvath_diamond_3999";

    public static readonly IReadOnlyList<ProductDefinition> Products =
    [
        new(StarterPack, ProductType.Consumable),
        new(FirstTimePack, ProductType.Consumable),
        new(ChristmasPack, ProductType.Consumable),
        new(DemonVsAngelPack, ProductType.Consumable),
        new(Diamond099, ProductType.Consumable),
        new(Diamond499, ProductType.NonConsumable),
        new(Diamond999, ProductType.NonConsumable),
        new(Diamond1999, ProductType.NonConsumable),
        new(Diamond3999, ProductType.NonConsumable),
    ];

    /// <summary>Diamond products and their grants, in the order they are tested.</summary>
    public static readonly IReadOnlyList<(string sku, int diamonds)> DiamondPacks =
    [
        (Diamond099, 20), (Diamond499, 125), (Diamond999, 300), (Diamond1999, 700), (Diamond3999, 1600),
    ];

    /// <summary>
    /// How a product is shown to the player: its name and its picture, a pack's menu icon on its
    /// round plate or the pile of diamonds a diamond product grants (bigger piles for bigger packs).
    /// <see cref="Plate"/> is null for a picture without a plate; an unknown product has its
    /// identifier as its name and no picture.
    /// </summary>
    public sealed record ProductLook(string Title, string Picture, string? Plate);

    public static ProductLook LookOf(string id)
    {
        switch (id)
        {
            case StarterPack: return new("Starter Pack", "menu-icon-starter", "menu-round-purple");
            case FirstTimePack: return new("First Purchase Offer", "menu-icon-firsttime", "menu-round-purple");
            case ChristmasPack: return new("Christmas Pack", "menu-icon-xmas", "menu-round-red");
            case DemonVsAngelPack: return new("Angel vs Demon", "menu-icon-eternalwar", "menu-round-purple");
        }
        for (int i = 0; i < DiamondPacks.Count; i++)
            if (DiamondPacks[i].sku == id)
                return new(DiamondPacks[i].diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Diamonds", "diamond" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        return new(id, "", null);
    }

    /// <summary>One pack's grant: items (kind, model id) at level 0, currencies and the bought flag.</summary>
    public sealed record PackGrant(string Sku, (int type, int id)[] Items, int Diamonds, int Coins, int ManaPotions, string BoughtFlag);

    private const int Outfit = 3, Bow = 4, Jewel = 5;

    public static readonly IReadOnlyList<PackGrant> Packs =
    [
        new(StarterPack, [(Outfit, 10), (Bow, 13), (Jewel, 7)], 50, 2000, 0, "IsBuyStarterPack"),
        new(FirstTimePack, [], 120, 10000, 15, "IsBuyFirstTimePack"),
        new(ChristmasPack, [(Outfit, 29), (Bow, 29), (Outfit, 30), (Bow, 30)], 50, 0, 0, "IsBuyChristmasPack"),
        new(DemonVsAngelPack, [(Outfit, 34), (Bow, 34), (Outfit, 35), (Bow, 35)], 100, 0, 0, "IsBuyEternalWar"),
    ];
}
