/*
 * Drives the pack dialogs from the menu icon through the simulated store's confirmation and
 * compares the player's wealth before and after. Every test marks the daily reward as claimed
 * before opening the menu, then clicks buttons by name. A purchase takes two steps, the dialog's
 * buy button and then the store's Confirm or Cancel, with frames run afterwards so that the game
 * can react.
 */
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The four pack dialogs on the real menu, bought through the simulated store: each pack lands
/// once with its bought flag, the dialog's own completion grants nothing, and neither a relaunch
/// nor a restore grants it again.
/// </summary>
public sealed class PackPurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so purchases do not carry over
    /// from one pack to the next.
    /// </summary>
    private readonly DailyRig rig = new();

    public void Dispose() => rig.Dispose();

    private static (long Gold, long Diamonds, long Potions, int Items) Worth(string sku)
    {
        // Items are compared by number only, not by which ones they are. Single throws if the
        // catalog lacks the product or lists it twice.
        var p = ProductCatalog.Packs.Single(x => x.Sku == sku);
        return (p.Coins, p.Diamonds, p.ManaPotions, p.Items.Length);
    }

    private static (long, long, long, int) Minus((long, long, long, int) a, (long, long, long, int) b) =>
        (a.Item1 - b.Item1, a.Item2 - b.Item2, a.Item3 - b.Item3, a.Item4 - b.Item4);

    /// <summary>
    /// Passing true includes inactive objects, so a dialog is found whether or not it is showing.
    /// </summary>
    private PackPanelUI Dialog(string sku) => rig.Host.Scenes.Persistent.FindObjectsOfType<PackPanelUI>(true).Single(p => p.sku == sku);

    /// <summary>Product, the main menu's icon that opens it, the store's price and the bought flag.</summary>
    [Theory]
    [InlineData(ProductCatalog.StarterPack, "STARTER", "$4.99", "IsBuyStarterPack")]
    [InlineData(ProductCatalog.FirstTimePack, "OFFER", "$4.99", "IsBuyFirstTimePack")]
    [InlineData(ProductCatalog.ChristmasPack, "HOLIDAY", "$9.99", "IsBuyChristmasPack")]
    [InlineData(ProductCatalog.DemonVsAngelPack, "ETERNAL WAR", "$9.99", "IsBuyEternalWar")]
    public void Each_pack_is_bought_through_the_store_and_granted_once_whatever_follows(string sku, string icon, string price, string flag)
    {
        PlayerData.IsXmasActive = 1;
        // The stored form is the date plus a calendar slot, here slot 0.
        PlayerData.DailyReward = Core.GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
        var before = rig.Wealth;

        rig.Click(icon);
        var dialog = Dialog(sku);
        Assert.True(dialog.dialog.IsOpen, $"{icon} opened no pack dialog");
        Assert.Equal(PackPanelUI.Contents(sku).Count, dialog.tiles.Count);
        Assert.Equal("BUY " + price, dialog.lbPrice.Text);
        rig.Click("BuyPack");
        // Pressing buy only brings up the store's request; nothing may be granted until it is
        // confirmed.
        Assert.Equal(sku, rig.Services.Store.AwaitingConfirmation?.Id);
        Assert.Equal(before, rig.Wealth);
        // Confirm records the payment, but the game receives the purchase on a later frame, so the
        // frames must run before the grant is checked.
        rig.Services.Store.Confirm();
        rig.Frames();

        // The gain must match exactly, so a second grant from the dialog's own completion would
        // show up as double the pack.
        Assert.Equal(Worth(sku), Minus(rig.Wealth, before));
        Assert.Equal(1, rig.Profile.Store.GetInt(flag, 0));
        Assert.True(rig.Services.Store.Ledger.Single().Acknowledged);
        Assert.True(dialog.ShowsThanks);
        rig.Click("PackDone");
        Assert.False(dialog.dialog.IsOpen);
        Assert.False(rig.HasLiveButton(icon), "the bought pack's icon is still on the menu");
        // Taken after the grant, this is the level that both the relaunch and the restore must
        // leave unchanged.
        var bought = rig.Wealth;

        rig.Restart().Open();
        Assert.Equal(bought, rig.Wealth);
        ZandorBridge.instance!.RestorePurchase();
        rig.Seconds(1);
        Assert.Equal(bought, rig.Wealth);
        Assert.Single(rig.Services.Store.Ledger);
    }

    [Fact]
    public void A_purchase_cancelled_or_declined_grants_nothing_and_the_offer_stays()
    {
        PlayerData.DailyReward = Core.GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
        var before = rig.Wealth;
        rig.Click("STARTER");
        var dialog = Dialog(ProductCatalog.StarterPack);

        rig.Click("BuyPack");
        rig.Services.Store.Cancel();
        rig.Frames();
        // Set before the second attempt, so that this one is confirmed by the player and still
        // declined by the store.
        rig.Services.Store.FailNextPurchase();
        rig.Click("BuyPack");
        rig.Services.Store.Confirm();
        rig.Frames();

        // One comparison covers both attempts, since a grant from either would move the wealth
        // away from its starting value.
        Assert.Equal(before, rig.Wealth);
        Assert.Equal(0, PlayerData.IsBuyStarterPack);
        Assert.True(dialog.dialog.IsOpen);
        Assert.False(dialog.ShowsThanks);
        // The buy button must still be live, so the player can try again.
        Assert.True(rig.HasLiveButton("BuyPack"));
    }

    [Fact]
    public void Esc_and_the_close_button_close_a_pack_dialog()
    {
        PlayerData.DailyReward = Core.GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
        rig.Click("OFFER");
        var dialog = Dialog(ProductCatalog.FirstTimePack);
        Assert.True(dialog.dialog.IsOpen);
        rig.Back();
        Assert.False(dialog.dialog.IsOpen);
        // Esc must close only the dialog and leave the main menu as the current panel.
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);

        // Opens the pack again for the second way out, still checked through the dialog object
        // found earlier.
        rig.Click("OFFER");
        rig.Click("Close");
        Assert.False(dialog.dialog.IsOpen);
    }
}
