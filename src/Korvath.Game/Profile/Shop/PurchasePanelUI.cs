/*
 * Builds and runs the shop's four-tab purchase dialog. Build creates the tab buttons, one group of
 * content per tab and the odds dialog, then attaches the component and selects the chest tab.
 * OnEnable fills the gold and diamond tiles from the offer strings and refreshes the video counts
 * and chest timers, so it relies on Build having set the controls first. Chest clicks go to the
 * ShopUI controller together with an action that takes the price or restarts the timer; gold and
 * diamond tiles carry out their own purchases. Video rewards are written to the profile here, and
 * closing the dialog hands the energy counter back through the controller.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The shop's purchase dialog with four tabs: chests (three grades, each bought or, once its timer
/// ran out, opened for free; an info button shows the drop odds), gold for diamonds, diamonds for
/// money, and free rewards for watching videos (a daily number of each). The chest timers are
/// refreshed once a second by the shop. Closing the dialog shows the energy counter and the
/// menu arena again when they showed as it opened (the main menu; not the armory or a match).
/// </summary>
public sealed class PurchasePanelUI : Component
{
    /// <summary>
    /// Tab ids double as positions: the name and icon arrays in Build and the sprite array in
    /// SetPanel follow this order, and SetPanel rejects ids above 3. A new tab has to be added in
    /// all of these places.
    /// </summary>
    public const int TabChest = 0;
    public const int TabCoin = 1;
    public const int TabDiamond = 2;
    public const int TabFree = 3;

    /// <summary>
    /// Used for both the captions of the free cards and the amounts granted, so the two cannot
    /// drift apart.
    /// </summary>
    public const int VideoGold = 1200;
    public const int VideoDiamonds = 5;
    public const string TabSelected = "ui_shop_tab_select";
    public const string TabUnselected = "ui_shop_tab_unselect";

    /// <summary>Gold offers: diamond price, gold amount and an offer id, joined by ":".</summary>
    public string[] coinPurchase =
    [
        "20:2000:korvath_gold_1", "50:5500:korvath_gold_2", "100:12000:korvath_gold_3", "250:32000:korvath_gold_4", "500:70000:korvath_gold_5",
    ];

    /// <summary>Diamond offers: dollar price, diamonds and the store product, joined by ":"; the amounts are what the product grants.</summary>
    public string[] diamondPurchase =
    [
        "0.99:20:" + ProductCatalog.Diamond099, "4.99:125:" + ProductCatalog.Diamond499, "9.99:300:" + ProductCatalog.Diamond999,
        "19.99:700:" + ProductCatalog.Diamond1999, "39.99:1600:" + ProductCatalog.Diamond3999,
    ];

    public GameObject GroupChest = null!, GroupCoin = null!, GroupDiamond = null!, GroupFreeReward = null!;
    public UISprite sprChest = null!, sprCoin = null!, sprDiamond = null!, sprFree = null!;
    /// <summary>
    /// Empty until Build fills them; OnEnable's loops simply run zero times on an empty array.
    /// </summary>
    public PurchaseItem[] coinItems = [];
    public PurchaseItem[] diamondItems = [];
    public ShopUI controller = null!;
    public UILabel lbCommonTime = null!, lbRareTime = null!, lbEpicTime = null!;
    public UILabel lbNumVideoCoin = null!, lbNumVideoDiamond = null!;
    /// <summary>
    /// Each buy and free button pair sits on the same spot of its card, so only one of the two may
    /// be active; Timer keeps it that way.
    /// </summary>
    public GameObject btnCommonBuy = null!, btnCommonFree = null!, btnRareBuy = null!, btnRareFree = null!, btnEpicBuy = null!, btnEpicFree = null!;
    public UIDialog dialog = null!;
    public ChestOddsUI odds = null!;

    private Toast? toast;

    /// <summary>The tab shown.</summary>
    public int Tab { get; private set; }

    public static PurchasePanelUI Build(Transform parent, ShopUI controller)
    {
        var dialog = ShopKit.Dialog(parent, "Shop", new Vector2(1720, 860), "Shop");
        dialog.Transform.LocalPosition = new Vector3(0, -60, 0);
        var ui = new PurchasePanelUI { controller = controller, dialog = dialog };
        var t = dialog.Transform;
        // The menu is restored from the dialog's Closed event rather than in BackToMenu, so the
        // restoring is tied to the closing itself and not to one button.
        dialog.Closed += ui.ShowMenuAgain;

        string[] tabNames = ["Chests", "Gold", "Diamonds", "Free"];
        string[] tabIcons = ["chest-1", "icon-coin", "icon-gem", "icon-video"];
        var tabs = new UISprite[4];
        for (int i = 0; i < 4; i++)
        {
            // A C# for loop shares one variable among its lambdas. Without this copy each tab
            // would call SetPanel(4) after the loop, which the range check there ignores, and no
            // tab would respond.
            int tab = i;
            // The centres fall at -486, -162, 162 and 486: steps of 324 for buttons 304 wide,
            // leaving gaps of 20 and a row centred on the dialog.
            var b = ShopKit.PriceButton(t, TabUnselected, tabIcons[i], tabNames[i], new Vector2(-486 + i * 324, 300), new Vector2(304, 96), () => ui.SetPanel(tab), 44);
            b.GameObject.Name = "Tab " + tabNames[i];
            b.PressScale = 0.96f;
            tabs[i] = b.GetComponent<UISprite>()!;
        }
        (ui.sprChest, ui.sprCoin, ui.sprDiamond, ui.sprFree) = (tabs[0], tabs[1], tabs[2], tabs[3]);

        ui.GroupChest = Group(t, "Chests");
        ui.BuildChests(ui.GroupChest.Transform);
        ui.GroupCoin = Group(t, "GoldOffers");
        // Five tiles match the five gold offers. OnEnable stops at the shorter of the two arrays,
        // so a sixth offer would need a sixth tile here to be seen.
        ui.coinItems = new PurchaseItem[5];
        for (int i = 0; i < 5; i++) ui.coinItems[i] = PurchaseItem.Build(ui.GroupCoin.Transform, "Gold offer " + i, new Vector2(-640 + i * 320, -130));
        ui.GroupDiamond = Group(t, "DiamondOffers");
        ui.diamondItems = new PurchaseItem[5];
        for (int i = 0; i < 5; i++)
        {
            ui.diamondItems[i] = PurchaseItem.Build(ui.GroupDiamond.Transform, "Diamond offer " + i, new Vector2(-640 + i * 320, -130));
            // Only diamond tiles report back, because their purchase finishes later through the
            // platform bridge. A gold tile settles within its click and does not raise Purchased.
            ui.diamondItems[i].Purchased += ui.DiamondsBought;
        }
        ui.GroupFreeReward = Group(t, "FreeRewards");
        ui.BuildFree(ui.GroupFreeReward.Transform);
        // Built under the same parent as the shop dialog, not inside it, since it is a dialog of
        // its own that the controller opens.
        ui.odds = ChestOddsUI.Build(parent, controller);
        ui.toast = dialog.GameObject.AddComponent<Toast>();
        // Attached only after the tiles, timers and labels exist, because OnEnable writes to them.
        dialog.GameObject.AddComponent(ui);
        ui.SetPanel(TabChest);
        return ui;
    }

    private static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        return go;
    }

    private void BuildChests(Transform g)
    {
        (btnCommonBuy, btnCommonFree, lbCommonTime) = ChestCard(g, ChestTables.Common, -540, "icon-coin", ChestTables.CommonPrice, "button-green", BuyCommonChest, FreeOpenCommonChest, "icon-video", "Free");
        (btnRareBuy, btnRareFree, lbRareTime) = ChestCard(g, ChestTables.Rare, 0, "icon-gem", ChestTables.RarePrice, "button-blue", BuyRareChest, FreeOpenRareChest, null, "Open free");
        (btnEpicBuy, btnEpicFree, lbEpicTime) = ChestCard(g, ChestTables.Epic, 540, "icon-gem", ChestTables.EpicPrice, "button-blue", BuyEpicChest, FreeOpenEpicChest, null, "Open free");
        // The lambda reads odds at the click, not now: Build assigns that field only after this
        // method has run, so passing odds.dialog as a value here would fail on null.
        var info = ScreenKit.Button(g, "button-info", "", new Vector2(-790, 208), new Vector2(80, 80), () => controller.Open(odds.dialog));
        info.GameObject.Name = "Odds";
        info.GetComponent<UISprite>()!.TouchPadding = 12f;
        ScreenKit.Label(g, "Odds", new Vector2(-680, 208), new Vector2(130, 50), 38, ShopKit.InkMuted, bold: true, alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Builds one grade's card and returns the three controls that change later. A null freeIcon
    /// marks a free opening that needs no video, as for the rare and epic chests.
    /// </summary>
    private static (GameObject Buy, GameObject Free, UILabel Timer) ChestCard(Transform g, int id, float x, string currency, int price, string buySprite,
        Action buy, Action free, string? freeIcon, string freeCaption)
    {
        var card = ScreenKit.Sprite(g, "ui_offer_card", new Vector2(x, -125), new Vector2(500, 560));
        card.GameObject.Name = ChestTables.Name(id) + " chest";
        var c = card.Transform;
        var name = ScreenKit.Label(c, ChestTables.Name(id) + " Chest", new Vector2(0, 222), new Vector2(460, 70), 52, ChestColour(id), bold: true, depth: 1);
        name.Effect = LabelEffect.Outline;
        name.EffectDistance = 2.5f;
        name.EffectColor = new Color(0.1f, 0.08f, 0.06f, 0.6f);
        ScreenKit.Sprite(c, "chest-" + id.ToString(CultureInfo.InvariantCulture), new Vector2(0, 88), new Vector2(270, 225), 1);
        var (min, max) = ChestTables.RewardCount(id);
        ScreenKit.Label(c, string.Create(CultureInfo.InvariantCulture, $"{min}-{max} rewards"), new Vector2(0, -52), new Vector2(440, 50), 38, ShopKit.Ink, bold: true, depth: 1);
        // Fixed text, unlike the reward count above, which is read from ChestTables. A change to a
        // chest's contents there has to be repeated here by hand.
        string extra = id switch
        {
            ChestTables.Rare => "1 item of 3 stars inside",
            ChestTables.Epic => "2 items of 3 stars inside",
            _ => "Gold and items of 1-2 stars",
        };
        ScreenKit.Label(c, extra, new Vector2(0, -94), new Vector2(440, 44), 32, ShopKit.InkMuted, depth: 1);
        var timer = ScreenKit.Label(c, "", new Vector2(0, -142), new Vector2(440, 46), 34, Color.FromBytes(60, 130, 60), bold: true, depth: 1);
        timer.GameObject.Name = "Timer";
        var b = ShopKit.PriceButton(c, buySprite, currency, price.ToString(CultureInfo.InvariantCulture), new Vector2(0, -212), new Vector2(310, 100), buy, 48);
        b.GameObject.Name = "Buy";
        b.GetComponent<UISprite>()!.Depth = 2;
        // Same place and size as the buy button; ShowTimeChest decides which of the two is seen.
        var f = ShopKit.PriceButton(c, "button-yellow", freeIcon, freeCaption, new Vector2(0, -212), new Vector2(310, 100), free, 48);
        f.GameObject.Name = "Free";
        f.GetComponent<UISprite>()!.Depth = 2;
        return (b.GameObject, f.GameObject, timer);
    }

    public static Color ChestColour(int id) => id switch
    {
        ChestTables.Rare => Color.FromBytes(60, 130, 230),
        ChestTables.Epic => Color.FromBytes(160, 70, 220),
        _ => Color.FromBytes(176, 110, 40),
    };

    private void BuildFree(Transform g)
    {
        lbNumVideoCoin = FreeCard(g, -350, "gold3", "+" + VideoGold.ToString(CultureInfo.InvariantCulture) + " gold", WatchVideoGetCoin);
        lbNumVideoDiamond = FreeCard(g, 350, "diamond3", "+" + VideoDiamonds.ToString(CultureInfo.InvariantCulture) + " diamonds", WathVideoGetDiamond);
    }

    /// <summary>
    /// Returns the label for the videos left. The button is not returned, as VideoLeft finds it
    /// again through this label's parent.
    /// </summary>
    private static UILabel FreeCard(Transform g, float x, string picture, string amount, Action watch)
    {
        var card = ScreenKit.Sprite(g, "ui_offer_card", new Vector2(x, -125), new Vector2(620, 540));
        card.GameObject.Name = amount;
        var c = card.Transform;
        ScreenKit.Sprite(c, picture, new Vector2(0, 150), new Vector2(280, 280), 1);
        ScreenKit.Label(c, amount, new Vector2(0, -14), new Vector2(560, 76), 60, ShopKit.Ink, bold: true, depth: 1);
        ScreenKit.Label(c, "Watch a short video", new Vector2(0, -70), new Vector2(560, 50), 38, ShopKit.InkMuted, depth: 1);
        var left = ScreenKit.Label(c, "", new Vector2(0, -114), new Vector2(560, 46), 36, Color.FromBytes(60, 130, 60), bold: true, depth: 1);
        left.GameObject.Name = "Left";
        var b = ShopKit.PriceButton(c, "button-yellow", "icon-video", "Watch", new Vector2(0, -196), new Vector2(320, 96), watch, 48);
        // VideoLeft looks the button up by this exact name. Under another name the lookup gives
        // null and the button would no longer grey out, with no error shown.
        b.GameObject.Name = "Watch";
        b.GetComponent<UISprite>()!.Depth = 2;
        return left;
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < coinItems.Length && i < coinPurchase.Length; i++)
        {
            // "20:2000:korvath_gold_1" gives price 20, amount 2000 and the id. The id must not
            // contain a colon: a fourth part fails the length check, the offer is logged and its
            // tile keeps what it showed before.
            var p = coinPurchase[i].Split(':');
            if (p.Length == 3 && GameUtils.TryParseInt(p[0], out int price) && GameUtils.TryParseInt(p[1], out int amount))
                coinItems[i].SetItemPurchaseGold(amount, price, p[2], i);
            else Log.Warning($"Gold offer \"{coinPurchase[i]}\" cannot be read");
        }
        for (int i = 0; i < diamondItems.Length && i < diamondPurchase.Length; i++)
        {
            var p = diamondPurchase[i].Split(':');
            // The invariant culture makes "0.99" read as 0.99 on devices whose language writes a
            // decimal comma.
            if (p.Length == 3 && float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float price) && GameUtils.TryParseInt(p[1], out int amount))
                diamondItems[i].SetItemPurchaseDiamond(amount, price, p[2], i);
            else Log.Warning($"Diamond offer \"{diamondPurchase[i]}\" cannot be read");
        }
        ShowNumVideoLeft();
        // Fills in the timers at once, so the panel doesn't show stale buttons until the shop's
        // next one-second refresh. The arguments go in the order common, rare, epic.
        ShowTimeChest(FreeOpenChestCounter.GetTimeLeftChest(0), FreeOpenChestCounter.GetTimeLeftChest(1), FreeOpenChestCounter.GetTimeLeftChest(2));
    }

    /// <summary>Shows tab <paramref name="id"/> (0 chests, 1 gold, 2 diamonds, 3 free); other ids do nothing.</summary>
    public void SetPanel(int id)
    {
        // Without this check an unknown id would hide all four groups and leave the dialog blank.
        if (id is < 0 or > 3) return;
        Tab = id;
        GroupChest.SetActive(id == TabChest);
        GroupCoin.SetActive(id == TabCoin);
        GroupDiamond.SetActive(id == TabDiamond);
        GroupFreeReward.SetActive(id == TabFree);
        // The order must match the tab ids, because the loop compares the position with the id.
        var tabs = new[] { sprChest, sprCoin, sprDiamond, sprFree };
        for (int i = 0; i < tabs.Length; i++)
        {
            string sprite = i == id ? TabSelected : TabUnselected;
            tabs[i].SpriteName = sprite;
            var b = tabs[i].GetComponent<UIButton>();
            // The button holds its own idle sprite, so it is changed along with the picture;
            // otherwise the two would disagree about which tab is selected.
            if (b != null) b.NormalSprite = sprite;
        }
    }

    /// <summary>"Today's left: " and the number of video rewards left today, for gold and for diamonds.</summary>
    public void ShowNumVideoLeft()
    {
        VideoLeft(lbNumVideoCoin, PlayerData.NumVideoCoinLeft);
        VideoLeft(lbNumVideoDiamond, PlayerData.NumVideoDiamondLeft);
    }

    private static void VideoLeft(UILabel label, int left)
    {
        label.Text = "Today's left: " + left.ToString(CultureInfo.InvariantCulture);
        label.Color = left > 0 ? Color.FromBytes(60, 130, 60) : Color.FromBytes(190, 60, 50);
        // With none left today the button rests greyed; the daily reward brings new ones.
        var watch = label.Transform.Parent?.Find("Watch")?.GameObject.GetComponent<UIButton>();
        // A count of 0 or below disables the button; 1 or more enables it again, so a refresh
        // after new videos are given is enough to bring it back.
        if (watch != null) watch.IsEnabled = left > 0;
    }

    /// <summary>Per grade: the buy button while its timer runs, the free button once it ran out, and the timer's text.</summary>
    public void ShowTimeChest(long commonLeft, long rareLeft, long epicLeft)
    {
        Timer(commonLeft, btnCommonBuy, btnCommonFree, lbCommonTime);
        Timer(rareLeft, btnRareBuy, btnRareFree, lbRareTime);
        Timer(epicLeft, btnEpicBuy, btnEpicFree, lbEpicTime);
    }

    private static void Timer(long left, GameObject buy, GameObject free, UILabel label)
    {
        // Zero and negative values both count as run out: 1 left shows the buy button, 0 or -5 the
        // free one. The two conditions are exact opposites, so one button is active at a time.
        buy.SetActive(left > 0);
        free.SetActive(left <= 0);
        label.Text = FreeOpenChestCounter.LabelFor(left);
    }

    public void BuyCommonChest()
    {
        if (!controller.CheckEnoughCoin(ChestTables.CommonPrice)) return;
        // The price is not taken here but handed over as an action, in the form PendingRewards.Add
        // accepts, so that payment and owed reward can land in one transaction. Subtracting it
        // before the call would break that pairing.
        controller.OpenChest(ChestTables.Common, () => PlayerData.Coin -= ChestTables.CommonPrice);
    }

    public void BuyRareChest()
    {
        if (!controller.CheckEnoughDiamond(ChestTables.RarePrice)) return;
        controller.OpenChest(ChestTables.Rare, () => PlayerData.Diamond -= ChestTables.RarePrice);
    }

    public void BuyEpicChest()
    {
        if (!controller.CheckEnoughDiamond(ChestTables.EpicPrice)) return;
        controller.OpenChest(ChestTables.Epic, () => PlayerData.Diamond -= ChestTables.EpicPrice);
    }

    /// <summary>A rewarded video, then a common chest with its timer restarted.</summary>
    public void FreeOpenCommonChest()
    {
        // The chest opens only in the video's callback. A false result means no video was shown,
        // so the player gets the toast and the timer is left running as it was.
        if (!ShopServices.RewardedVideo(() => controller.OpenChest(ChestTables.Common, () => FreeOpenChestCounter.SetNewTimeChest(ChestTables.Common))))
            NoVideo();
    }

    /// <summary>
    /// Needs no video, unlike the common chest. The timer restart takes the place of the payment as
    /// the action that goes with the opening.
    /// </summary>
    public void FreeOpenRareChest() => controller.OpenChest(ChestTables.Rare, () => FreeOpenChestCounter.SetNewTimeChest(ChestTables.Rare));

    public void FreeOpenEpicChest() => controller.OpenChest(ChestTables.Epic, () => FreeOpenChestCounter.SetNewTimeChest(ChestTables.Epic));

    /// <summary>With videos left today: a rewarded video, then 1200 gold and one video fewer.</summary>
    public void WatchVideoGetCoin()
    {
        if (PlayerData.NumVideoCoinLeft <= 0) return;
        bool shown = ShopServices.RewardedVideo(() =>
        {
            // Gold and count change in one transaction, so the reward can't be kept without using
            // up a video: with 3 left, the player ends with 1200 more gold and 2 left.
            ProfileKeys.Store.Atomic(() =>
            {
                PlayerData.Coin += VideoGold;
                PlayerData.NumVideoCoinLeft -= 1;
            });
            // Rereads the count from PlayerData, which also greys the button when the last video
            // has just been used.
            ShowNumVideoLeft();
            ShopServices.LogEvent(AnalyticsEvents.RewardMoreCoin);
        });
        if (!shown) NoVideo();
    }

    /// <summary>With videos left today: a rewarded video, then 5 diamonds and one video fewer.</summary>
    public void WathVideoGetDiamond()
    {
        if (PlayerData.NumVideoDiamondLeft <= 0) return;
        bool shown = ShopServices.RewardedVideo(() =>
        {
            // Paired for the same reason as the gold reward, but against the separate diamond
            // count, so using up one kind leaves the other available.
            ProfileKeys.Store.Atomic(() =>
            {
                PlayerData.Diamond += VideoDiamonds;
                PlayerData.NumVideoDiamondLeft -= 1;
            });
            ShowNumVideoLeft();
            ShopServices.LogEvent(AnalyticsEvents.RewardMoreDiamond);
        });
        if (!shown) NoVideo();
    }

    private void NoVideo() => toast?.Show("No video right now. Try again soon.");

    /// <summary>
    /// Only announces the purchase; the diamonds are already granted. The number comes from the
    /// offer string, so an entry of diamondPurchase that differs from what its product grants would
    /// announce a wrong amount.
    /// </summary>
    private void DiamondsBought(PurchaseItem item) => toast?.Show("+" + item.amount.ToString(CultureInfo.InvariantCulture) + " diamonds!");

    public void BackToMenu() => dialog.Close();

    private void ShowMenuAgain()
    {
        // The counter returns only if it showed when the shop opened, so closing the shop from the
        // armory or a match doesn't bring up the menu's energy display there.
        if (controller.EnergyShownBeforeShop) controller.ShowEnergy(true);
    }
}
