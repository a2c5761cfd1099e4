using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// One real-money pack offer (starter, first-time, Christmas, angel versus demon): its banner,
/// every item and currency it holds as reward tiles, and the store's price on the buy button.
/// <see cref="BuyPack"/> starts the store purchase of <see cref="sku"/>; the pack is granted once,
/// by the purchase manager when the store reports the purchase (through the platform bridge), also
/// when the game was closed in between. The completion action this dialog hands over grants
/// nothing: it turns the dialog into its thank-you state (the tiles ticked, "OK" to close).
/// The shop holds the four dialogs on its canvas and opens them.
/// </summary>
public sealed class PackPanelUI : Component
{
    /// <summary>How a pack offer looks: its title, tagline, banner painting and corner tag.</summary>
    public sealed record PackLook(string Sku, string Title, string Tagline, string Banner, string Tag);

    public static readonly IReadOnlyList<PackLook> Looks =
    [
        new(ProductCatalog.StarterPack, "Starter Pack", "Everything a new fighter needs", "pack-banner-starter", "BEST VALUE"),
        new(ProductCatalog.FirstTimePack, "First Purchase Offer", "A treasure for your very first purchase", "pack-banner-firsttime", "ONE TIME"),
        new(ProductCatalog.ChristmasPack, "Christmas Pack", "Two festive fighters and their weapons", "pack-banner-xmas", "LIMITED"),
        new(ProductCatalog.DemonVsAngelPack, "Angel vs Demon", "The Eternal War sets of light and darkness", "pack-banner-eternalwar", "LEGENDARY"),
    ];

    public const float Width = 1400f, Height = 740f;

    /// <summary>The product identifier of this pack.</summary>
    public string sku = "";

    public UIDialog dialog = null!;
    public UILabel lbPrice = null!;
    public UILabel lbThanks = null!;
    public UIButton btnBuy = null!, btnDone = null!;
    public readonly List<ChestRewardItem> tiles = new();

    private readonly List<GameObject> ticks = new();
    private Toast toast = null!;

    /// <summary>True once this dialog's purchase went through (until it is opened again).</summary>
    public bool ShowsThanks => lbThanks.GameObject.ActiveSelf;

    /// <summary>Builds the four pack dialogs under the shop's canvas and hands them to the shop.</summary>
    public static void BuildAll(Transform parent, ShopUI shop)
    {
        shop.starterPack = Build(parent, ProductCatalog.StarterPack).dialog;
        shop.firstTimePurchase = Build(parent, ProductCatalog.FirstTimePack).dialog;
        shop.xmasPack = Build(parent, ProductCatalog.ChristmasPack).dialog;
        shop.avsdPack = Build(parent, ProductCatalog.DemonVsAngelPack).dialog;
    }

    /// <summary>What pack <paramref name="sku"/> holds, as reward tiles show it: items first, then currencies.</summary>
    public static List<ChestReward> Contents(string sku)
    {
        var list = new List<ChestReward>();
        var pack = ProductCatalog.Packs.FirstOrDefault(p => p.Sku == sku);
        if (pack == null) return list;
        foreach (var (type, id) in pack.Items) list.Add(ChestReward.Item((ItemType)type, id));
        if (pack.Diamonds > 0) list.Add(ChestReward.Diamonds(pack.Diamonds));
        if (pack.Coins > 0) list.Add(ChestReward.Gold(pack.Coins));
        if (pack.ManaPotions > 0) list.Add(ChestReward.Potions(pack.ManaPotions));
        return list;
    }

    public static PackPanelUI Build(Transform parent, string sku)
    {
        var look = Looks.First(l => l.Sku == sku);
        var dialog = ShopKit.Dialog(parent, "Pack " + look.Title, new Vector2(Width, Height), look.Title);
        var ui = new PackPanelUI { sku = sku, dialog = dialog };
        var t = dialog.Transform;
        var host = t.GameObject.Host;

        var banner = ScreenKit.Sprite(t, look.Banner, new Vector2(0, 188), new Vector2(Width - 90, 200), depth: 1);
        banner.GameObject.Name = "Banner";
        var tagline = ScreenKit.Label(banner.Transform, look.Tagline, new Vector2(0, -44), new Vector2(1100, 70), 50, ScreenKit.TextLight, bold: true, depth: 1);
        tagline.Effect = LabelEffect.Outline;
        tagline.EffectDistance = 3f;
        tagline.EffectColor = new Color(0, 0, 0, 0.6f);
        var tag = ScreenKit.Sprite(t, "pack-tag", new Vector2(-Width * 0.5f + 130, Height * 0.5f - 140), new Vector2(230, 230), depth: 4);
        tag.Transform.LocalRotation = 14f;
        var tagText = ScreenKit.Label(tag.Transform, look.Tag, new Vector2(0, 4), new Vector2(170, 60), 36, ScreenKit.TextLight, bold: true, depth: 1);
        tagText.Effect = LabelEffect.Outline;
        tagText.EffectDistance = 2f;
        tagText.EffectColor = new Color(0.4f, 0, 0, 0.8f);

        var contents = Contents(sku);
        var shelf = ScreenKit.Sprite(t, "panel-dark", new Vector2(0, -74), new Vector2(Width - 90, 304), depth: 1);
        shelf.GameObject.Name = "Contents";
        const float Gap = 24f;
        float rowWidth = contents.Count * ChestRewardItem.TileWidth + (contents.Count - 1) * Gap;
        for (int i = 0; i < contents.Count; i++)
        {
            var tile = ChestRewardItem.Build(shelf.Transform, "Tile" + i.ToString(CultureInfo.InvariantCulture));
            tile.Transform.LocalPosition = new Vector3(-rowWidth * 0.5f + ChestRewardItem.TileWidth * 0.5f + i * (ChestRewardItem.TileWidth + Gap), 0, 0);
            tile.Depth = 2;
            tile.SetItem(contents[i]);
            tile.ShowAtRest();
            ui.tiles.Add(tile);
            var tick = ScreenKit.Sprite(tile.Transform, "icon-check", new Vector2(ChestRewardItem.FrameSize * 0.5f - 20, ChestRewardItem.FrameSize * 0.5f + 10), new Vector2(74, 74), depth: 5);
            tick.GameObject.SetActive(false);
            ui.ticks.Add(tick.GameObject);
        }

        ui.btnBuy = ScreenKit.Button(t, "button-green", "", new Vector2(0, -294), new Vector2(480, 112), ui.BuyPack);
        ui.btnBuy.GameObject.Name = "BuyPack";
        ui.btnBuy.GetComponent<UISprite>()!.Depth = 2;
        ui.lbPrice = ScreenKit.Label(ui.btnBuy.Transform, "BUY", new Vector2(0, 5), new Vector2(420, 84), 62, ScreenKit.TextLight, bold: true, depth: 1);
        ui.lbPrice.Effect = LabelEffect.Shadow;
        ui.lbPrice.EffectDistance = 3f;
        ui.lbPrice.EffectColor = new Color(0, 0, 0, 0.35f);

        ui.lbThanks = ScreenKit.Label(t, "Thank you! Your pack has been delivered.", new Vector2(-150, -294), new Vector2(860, 80), 46, ShopKit.Ink, bold: true, depth: 2);
        ui.btnDone = ScreenKit.Button(t, "button-blue", "OK", new Vector2(470, -294), new Vector2(300, 112), ui.Close, 60);
        ui.btnDone.GameObject.Name = "PackDone";
        ui.btnDone.GetComponent<UISprite>()!.Depth = 2;
        ui.ShowBuy(true);

        ui.toast = dialog.GameObject.AddComponent<Toast>();
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    protected override void OnEnable()
    {
        ShowBuy(true);
        lbPrice.Text = PriceText(sku);
    }

    /// <summary>"BUY" followed by the store's price of <paramref name="productId"/>, or "BUY" alone while the store has not listed it.</summary>
    public static string PriceText(string productId)
    {
        var price = InAppPurchaseManager.m_StoreController?.WithId(productId)?.LocalizedPrice;
        return string.IsNullOrEmpty(price) ? "BUY" : "BUY " + price;
    }

    private void ShowBuy(bool buy)
    {
        btnBuy.GameObject.SetActive(buy);
        lbThanks.GameObject.SetActive(!buy);
        btnDone.GameObject.SetActive(!buy);
        foreach (var t in ticks) t.SetActive(!buy);
    }

    /// <summary>Starts the store purchase of the pack; the purchase manager grants it when the store reports it.</summary>
    public void BuyPack()
    {
        var bridge = ZandorBridge.instance;
        if (bridge == null || bridge.IsDestroyed || bridge.iap == null || !bridge.iap.IsInitialized())
        {
            Log.Info($"Buying {sku}: the store is not ready; nothing happens");
            toast.Show("The store is not ready. Try again in a moment.");
            return;
        }
        bridge.PurchaseIAP(sku, Purchased);
    }

    /// <summary>
    /// The purchase went through and its grant is saved: the dialog shows the player what he got,
    /// and the main menu behind drops the pack's icon at once.
    /// </summary>
    private void Purchased()
    {
        MenuKit.RefreshMainMenu(Host);
        if (dialog.IsOpen) ShowBuy(false);
    }

    public void Close() => dialog.Close();
}
