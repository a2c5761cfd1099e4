using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// One offer tile of the purchase panel: a pile of gold or gems, the amount and a price button.
/// A gold offer takes its diamond price and gives its gold in one step (short of diamonds, the
/// diamond counter flashes). A diamond offer starts the real-money purchase of its product; the
/// diamonds are granted once, by the purchase service's report, never by the tile.
/// </summary>
public sealed class PurchaseItem : Component
{
    public string sku = "";
    public int amount;
    public int intPrice;
    public float floatPrice;
    public UISprite sprCoin = null!;
    public UILabel lbPrice = null!, lbAmount = null!;
    public Purchase_Type pType;

    private UISprite priceIcon = null!;

    /// <summary>Raised after a diamond purchase of this tile completed (the grant is already made).</summary>
    public event Action<PurchaseItem>? Purchased;

    /// <summary>Icon sprite and vertical offset of gold tile <c>i</c> and diamond tile <c>i</c>.</summary>
    public static (string Sprite, float Offset) GoldIcon(int id) => id switch
    {
        0 => ("gold1", 36), 1 => ("gold2", 30), 2 => ("gold3", 36), 3 => ("gold4", 25), 4 => ("gold5", 30),
        _ => ("", 0),
    };

    public static (string Sprite, float Offset) DiamondIcon(int id) => id switch
    {
        0 => ("diamond1", 30), 1 => ("diamond2", 38), 2 => ("diamond3", 38), 3 => ("diamond4", 26), 4 => ("diamond5", 17),
        _ => ("", 0),
    };

    public static PurchaseItem Build(Transform parent, string name, Vector2 at)
    {
        var card = ScreenKit.Sprite(parent, "ui_offer_card", at, new Vector2(290, 520));
        card.GameObject.Name = name;
        var item = new PurchaseItem();
        var t = card.Transform;
        item.sprCoin = ScreenKit.Sprite(t, "gold1", new Vector2(0, 70), new Vector2(180, 160), 1);
        item.lbAmount = ScreenKit.Label(t, "", new Vector2(0, -80), new Vector2(260, 66), 56, ShopKit.Ink, bold: true, depth: 1);
        var button = ScreenKit.Button(t, "button-green", "", new Vector2(0, -185), new Vector2(246, 96), item.ClickBuy);
        button.GameObject.Name = "Buy";
        button.GetComponent<UISprite>()!.Depth = 2;
        item.lbPrice = ShopKit.PriceCaption(button.Transform, "icon-gem", "", new Vector2(246, 96), 44);
        item.priceIcon = button.Transform.Find("Icon")!.GameObject.GetComponent<UISprite>()!;
        card.GameObject.AddComponent(item);
        return item;
    }

    /// <summary>A gold offer: <paramref name="amount"/> gold for <paramref name="price"/> diamonds, tile <paramref name="id"/>.</summary>
    public void SetItemPurchaseGold(int amount, int price, string sku, int id)
    {
        pType = Purchase_Type.Gold;
        intPrice = price;
        Fill(amount, sku, GoldIcon(id), id);
        priceIcon.GameObject.SetActive(true);
        lbPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        lbPrice.Transform.LocalPosition = new Vector3(26, 4, 0);
    }

    /// <summary>A diamond offer: <paramref name="amount"/> diamonds for a dollar <paramref name="price"/>, product <paramref name="sku"/>.</summary>
    public void SetItemPurchaseDiamond(int amount, float price, string sku, int id)
    {
        pType = Purchase_Type.Diamond;
        floatPrice = price;
        Fill(amount, sku, DiamondIcon(id), id);
        priceIcon.GameObject.SetActive(false);
        lbPrice.Text = "$" + price.ToString(CultureInfo.InvariantCulture);
        lbPrice.Transform.LocalPosition = new Vector3(0, 4, 0);
    }

    private void Fill(int amount, string sku, (string Sprite, float Offset) icon, int id)
    {
        this.amount = amount;
        this.sku = sku;
        sprCoin.SpriteName = icon.Sprite.Length > 0 ? icon.Sprite : null;
        float size = 200f + 12f * Math.Clamp(id, 0, 4);
        sprCoin.Size = new Vector2(size, size);
        sprCoin.Transform.LocalPosition = new Vector3(0, 90 + icon.Offset, 0);
        lbAmount.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public void ClickBuy()
    {
        if (pType == Purchase_Type.Diamond)
        {
            var bridge = ZandorBridge.instance;
            if (bridge == null || bridge.IsDestroyed)
            {
                Log.Warning($"Buying {sku}: no platform bridge; nothing happens");
                return;
            }
            bridge.PurchaseIAP(sku, () => Purchased?.Invoke(this));
            return;
        }
        var shop = ShopUI.instance;
        bool enough = shop != null ? shop.CheckEnoughDiamond(intPrice) : PlayerData.Diamond >= intPrice;
        if (!enough) return;
        ProfileKeys.Store.Atomic(() =>
        {
            PlayerData.Diamond -= intPrice;
            PlayerData.Coin += amount;
        });
    }
}
