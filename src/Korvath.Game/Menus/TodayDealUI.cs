using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Menus;

/// <summary>
/// Today's deal: one weapon and one outfit sold together for gold, a new pair each calendar day
/// (of a rank at most one above the best the player owns of each kind), shown on a posed fighter
/// and as two item tiles, with a live countdown to midnight. The deal is stored in "LastDealDate"
/// as year:month:day:weapon:outfit:purchased.
/// <para>The day turns by the game's one clock (<see cref="GameUtils.LocalClock"/>): the main menu
/// rolls a new deal on its refresh, opening the dialog on a new day shows the new deal, and while
/// the dialog is open a once-a-second check rolls and shows the next deal at midnight without
/// closing it (also after today's was bought). The price (gold), both items and the purchased mark
/// are one profile transaction; a purchase that would not fit the inventory is refused whole.</para>
/// <para>Lifecycle: the component sits on its dialog, so hiding the dialog stops its routine.</para>
/// </summary>
public sealed class TodayDealUI : Component, ITodayDeal
{
    public const string FreshDeal = "2017:12:20:1:1:0";
    public const string PurchasedText = "You purchased today's deal! Comeback tomorrow for more deals";
    public const string CountdownText = "Limited-Time offer! Grab it before it expires: ";

    /// <summary>Gold per base price unit of the two items.</summary>
    public const int PriceFactor = 5;

    public Transform dummy = null!;
    public ArmorySlot outfitSlot = null!, bowSlot = null!;
    public UISprite sprBuy = null!;
    public UILabel lbBuy = null!, lbPrice = null!;
    public GameObject groupBuy = null!, groupDone = null!;
    public UIDialog panelToShow = null!;
    public GameObject? DailyDealAlert;
    public GameObject eff = null!;
    public int BowID, OutfitID, price;

    private UIButton buyButton = null!;
    private OfferLoadout loadout = null!;
    private UICanvas canvas = null!;
    private Toast toast = null!;

    /// <summary>The display fighter wearing today's deal, once shown.</summary>
    public Stickman? dummyStickman => loadout.Figure;

    /// <summary>The stored deal: year:month:day:weapon:outfit:purchased.</summary>
    public string LastDealDate
    {
        get => K.Store.GetString(K.LastDealDate);
        set => K.Store.SetString(K.LastDealDate, value);
    }

    public bool IsDealPurchased => Field(5) == 1;

    /// <summary>
    /// The date of the stored deal. A record that cannot be sold as it stands (no date, missing
    /// fields, a weapon or outfit that is no model of the catalogue) is logged and reads as a
    /// fresh install's, so a new deal is due: a damaged record never sells unknown items, nor
    /// anything for nothing.
    /// </summary>
    public DateTime DealDate
    {
        get
        {
            var record = LastDealDate;
            if (IsSellable(record, out var date)) return date;
            Log.Warning($"Preference \"LastDealDate\" holds \"{record}\", which is not a deal record; a new deal is due");
            return GameUtils.GetDate(FreshDeal);
        }
    }

    private static bool IsSellable(string record, out DateTime date)
    {
        var parts = record.Split(':');
        return GameUtils.TryGetDate(record, out date) && parts.Length >= 6
            && GameUtils.TryParseInt(parts[3], out int bow) && EquipmentCatalogue.Contains(EquipmentKind.Weapon, bow)
            && GameUtils.TryParseInt(parts[4], out int outfit) && EquipmentCatalogue.Contains(EquipmentKind.Outfit, outfit);
    }

    private int Field(int index)
    {
        var parts = LastDealDate.Split(':');
        return parts.Length > index && GameUtils.TryParseInt(parts[index], out int v) ? v : 0;
    }

    // ------------------------------------------------------------------ building

    public static TodayDealUI Build(MenuContext ctx)
    {
        var dialog = MenuKit.Dialog(ctx.Canvas, "TodayDeal", new Vector2(1400, 760), "TODAY'S DEAL");
        var ui = new TodayDealUI { panelToShow = dialog, canvas = ctx.Canvas, DailyDealAlert = ctx.Menu.DealIconAlert };
        var t = dialog.Transform;
        var host = ctx.Host;

        ui.loadout = OfferLoadout.Build(dialog, "A new outfit and weapon every day!", 95);
        ui.toast = ui.loadout.Toast;
        var right = ui.loadout.Offer;
        ui.dummy = ui.loadout.Dummy;
        ui.outfitSlot = ui.loadout.OutfitSlot;
        ui.bowSlot = ui.loadout.BowSlot;

        ui.groupBuy = new GameObject(host, "Buy", right);
        var bt = ui.groupBuy.Transform;
        ScreenKit.Sprite(bt, "icon-coin", new Vector2(-70, -118), new Vector2(70, 70), depth: 1);
        ui.lbPrice = ScreenKit.Label(bt, "", new Vector2(85, -118), new Vector2(220, 70), 56, MenuKit.Ink, bold: true, TextAnchor.MiddleLeft, depth: 1);
        ui.lbPrice.GameObject.Name = "Price";
        ui.buyButton = ScreenKit.Button(bt, "nenxanh", "BUY", new Vector2(0, -228), new Vector2(380, 112), ui.BuyDeal, 58);
        ui.buyButton.GameObject.Name = "BuyDeal";
        ui.buyButton.DisabledColor = Color.White;
        ui.sprBuy = ui.buyButton.GetComponent<UISprite>()!;
        ui.sprBuy.Depth = 1;

        ui.groupDone = new GameObject(host, "Done", right);
        var done = ScreenKit.Sprite(ui.groupDone.Transform, "nutxanhduong", new Vector2(0, -175), new Vector2(440, 130), depth: 1);
        ScreenKit.Sprite(done.Transform, "icon-check", new Vector2(-160, 4), new Vector2(86, 86), depth: 1);
        var owned = ScreenKit.Label(done.Transform, "PURCHASED", new Vector2(40, 4), new Vector2(300, 80), 54, ScreenKit.TextLight, bold: true, depth: 1);
        MenuKit.Shadowed(owned);

        ui.lbBuy = ScreenKit.Label(right, "", new Vector2(0, -318), new Vector2(800, 64), 32, MenuKit.InkMuted, bold: true, depth: 1);
        ui.lbBuy.GameObject.Name = "Countdown";

        ui.eff = ScreenKit.Sprite(t, "fx-light-burst", new Vector2(-390, 20), new Vector2(560, 560), depth: 3).GameObject;
        ui.eff.Name = "PurchaseBurst";
        var burstScale = ui.eff.AddComponent<TweenScale>();
        burstScale.From = new Vector3(0.2f, 0.2f, 1f);
        burstScale.To = new Vector3(1.2f, 1.2f, 1f);
        burstScale.Duration = 0.7f;
        burstScale.Ease = Ease.EaseOut;
        burstScale.IgnoreTimeScale = true;
        burstScale.Enabled = false;
        var burstAlpha = ui.eff.AddComponent<TweenAlpha>();
        burstAlpha.From = 1f;
        burstAlpha.To = 0f;
        burstAlpha.Duration = 0.9f;
        burstAlpha.IgnoreTimeScale = true;
        burstAlpha.Enabled = false;
        ui.eff.SetActive(false);

        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    // ------------------------------------------------------------------ the day's deal

    /// <summary>Rolls a new deal when today is later than the stored deal's date.</summary>
    public void CheckToLoadNewDeal()
    {
        if (GameUtils.Today > DealDate) LoadNewDeal();
    }

    /// <summary>
    /// Today's deal: a random chest weapon of rank up to one above the best owned weapon, and the
    /// same for outfits; stored with today's date, not purchased.
    /// </summary>
    public void LoadNewDeal()
    {
        int bow = Pick(EquipmentKind.Weapon, InventorySystem.BestRankWeapon() + 1);
        int outfit = Pick(EquipmentKind.Outfit, InventorySystem.BestRankOutfit() + 1);
        var today = GameUtils.Today;
        LastDealDate = string.Create(CultureInfo.InvariantCulture, $"{today.Year}:{today.Month}:{today.Day}:{bow}:{outfit}:0");
        if (DailyDealAlert != null && !DailyDealAlert.IsDestroyed) DailyDealAlert.SetActive(true);
    }

    private static int Pick(EquipmentKind kind, int rank)
    {
        int id = CataloguePicker.ByRankEqualOrLower(kind, Math.Min(rank, EquipmentRank.MaxRank));
        return id >= 0 ? id : 0;
    }

    /// <summary>Opens the dialog on today's deal (a new day's, if the day turned since the menu's refresh).</summary>
    public void ShowDealPanel()
    {
        if (!panelToShow.IsOpen) canvas.Dialogs.Push(panelToShow);
        CheckToLoadNewDeal();
        ShowDeal();
        StopAllRoutines();
        StartRoutine(Countdown());
    }

    /// <summary>Shows the stored deal: the fighter wearing it, the two tiles, the price and the buy or purchased state.</summary>
    public void ShowDeal()
    {
        BowID = Field(3);
        OutfitID = Field(4);
        bool bought = IsDealPurchased;
        loadout.Show(OutfitID, BowID);
        price = PriceOf(OutfitID, BowID);
        groupBuy.SetActive(!bought);
        groupDone.SetActive(bought);
        lbPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        DailyMissionUI.SetSprite(buyButton, bought ? "nutxanhduong" : "nenxanh");
        buyButton.IsEnabled = !bought;
        lbBuy.Text = bought ? PurchasedText : CountdownText + GameUtils.FormatCountdown(Math.Max(0, GameUtils.GetTimeLeftInTicks(DealDate, 1)));
    }

    /// <summary>(outfit's base price + weapon's base price) × 5 gold.</summary>
    public static int PriceOf(int outfit, int bow)
    {
        int o = EquipmentCatalogue.TryGetOutfit(outfit, out var om) ? om.BasePrice : 0;
        int w = EquipmentCatalogue.TryGetWeapon(bow, out var wm) ? wm.BasePrice : 0;
        return (o + w) * PriceFactor;
    }

    /// <summary>Once a second while open: the time left to midnight, and the next deal once it has passed.</summary>
    private IEnumerator<object?> Countdown()
    {
        while (true)
        {
            long left = GameUtils.GetTimeLeftInTicks(DealDate, 1);
            if (left < 0)
            {
                // ShowDeal writes the new deal's countdown; the next look is a second later.
                LoadNewDeal();
                ShowDeal();
            }
            else if (!IsDealPurchased) lbBuy.Text = CountdownText + GameUtils.FormatCountdown(left);
            yield return Wait.RealSeconds(1f);
        }
    }

    // ------------------------------------------------------------------ buying

    /// <summary>
    /// Buys today's deal for its price: short of gold the gold counter flashes and nothing else
    /// happens; a press after the deal's day has ended shows the next deal instead; otherwise the
    /// gold, the weapon and then the outfit (level 0) and the purchased mark are written together.
    /// </summary>
    public void BuyDeal()
    {
        if (GameUtils.Today > DealDate)
        {
            // Pressed after midnight, before the countdown's next look: yesterday's deal is over;
            // the new one is shown and a press buys it.
            LoadNewDeal();
            ShowDeal();
            return;
        }
        if (IsDealPurchased) return;
        var shop = ShopUI.instance;
        bool enough = shop != null && !shop.IsDestroyed ? shop.CheckEnoughCoin(price) : PlayerData.Coin >= price;
        if (!enough) return;
        if (InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize() < 2)
        {
            toast.Show("Your armory is full. Make room first.");
            return;
        }
        var today = GameUtils.Today;
        int cost = price, bow = BowID, outfit = OutfitID;
        bool saved = K.Store.Atomic(() =>
        {
            PlayerData.Coin -= cost;
            InventorySystem.AddItem(ItemType.Bow, bow, 0);
            InventorySystem.AddItem(ItemType.Outfit, outfit, 0);
            LastDealDate = string.Create(CultureInfo.InvariantCulture, $"{today.Year}:{today.Month}:{today.Day}:{bow}:{outfit}:1");
        });
        if (!saved)
        {
            Log.Error("Today's deal: the purchase could not be saved; nothing was taken");
            return;
        }
        eff.SetActive(true);
        eff.GetComponent<TweenScale>()?.Restart();
        eff.GetComponent<TweenAlpha>()?.Restart();
        ShowDeal();
        if (DailyDealAlert != null && !DailyDealAlert.IsDestroyed) DailyDealAlert.SetActive(false);
        MenuKit.RefreshMainMenu(Host);
    }

    public void Close() => panelToShow.Close();
}
