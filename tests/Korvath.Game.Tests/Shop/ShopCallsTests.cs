/*
 * Drives a running shop through the PlayerData balances and checks what its labels, effects and
 * dialogs show in return. xUnit makes a new instance of the class for each test, so each one
 * starts with its own ShopRig, and Dispose ends that rig's host and profile. A test sets balances
 * directly, calls the shop as another screen would, then reads widgets and balances back;
 * rig.Seconds runs the host so that timed effects can finish. The scene loader override is global,
 * so the test that sets it puts null back in a finally block.
 */
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Shop;

/// <summary>The calls other screens make on the shop: the currency bar, currency checks, the rating prompt and the energy shop.</summary>
public sealed class ShopCallsTests : IDisposable
{
    private readonly ShopRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_bar_follows_every_balance_change_with_a_burst_for_gains_and_the_amount_for_losses()
    {
        var shop = rig.Shop;
        PlayerData.Coin = 1500;
        Assert.Equal("1500", shop.lbCoin.Text);
        Assert.True(shop.coinAddEff.IsPlaying);
        // The gain burst has to be over before the loss below, or the check that a loss plays no
        // burst would see the old one.
        rig.Seconds(1);
        Assert.False(shop.coinAddEff.IsPlaying);

        // The loss label shows the difference, not the new balance: 1500 to 1200 reads "-300".
        PlayerData.Coin -= 300;
        Assert.Equal("1200", shop.lbCoin.Text);
        Assert.Equal("-300", shop.lbCoinEff.Text);
        Assert.False(shop.coinAddEff.IsPlaying);
        Assert.True(shop.lbCoinEff.Alpha > 0.9f);
        rig.Seconds(1.5f);
        Assert.True(shop.lbCoinEff.Alpha < 0.01f, "the loss label did not fade away");

        PlayerData.Diamond = 40;
        PlayerData.Energy = 12;
        // Energy is shown against its maximum of 60, while diamonds are shown as a plain number.
        Assert.Equal(("40", "12/60"), (shop.lbDiamond.Text, shop.lbEnergy.Text));
        PlayerData.Energy -= 3;
        Assert.Equal(("9/60", "-3"), (shop.lbEnergy.Text, shop.lbEnergyEff.Text));
    }

    [Fact]
    public void A_currency_check_answers_and_flashes_only_the_currency_that_is_short()
    {
        var shop = rig.Shop;
        PlayerData.Coin = 100;
        PlayerData.Diamond = 5;
        // Having exactly the price is enough: 100 gold passes a check for 100 and fails one for
        // 101.
        Assert.True(shop.CheckEnoughCoin(100));
        Assert.False(shop.IsFlashing(ItemType.Gold));
        Assert.False(shop.CheckEnoughCoin(101));
        Assert.True(shop.IsFlashing(ItemType.Gold));
        // This has to come before the diamond check below, which starts the diamond flash itself.
        Assert.False(shop.IsFlashing(ItemType.Diamond));
        Assert.False(shop.CheckEnoughDiamond(6));
        Assert.True(shop.IsFlashing(ItemType.Diamond));
        rig.Seconds(1);
        Assert.False(shop.IsFlashing(ItemType.Gold));
        // An item type that is neither gold nor diamonds is accepted and flashes neither counter.
        shop.TingTing(ItemType.ManaPotion);
        Assert.False(shop.IsFlashing(ItemType.Gold) || shop.IsFlashing(ItemType.Diamond));
    }

    /// <summary>
    /// Types 0 and 1 both prompt at the three milestones; type 2 never does, and neither does a
    /// profile that has already rated (rated = 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 10, 30, 60 })]
    [InlineData(1, 0, new[] { 10, 30, 60 })]
    [InlineData(2, 0, new int[0])]
    [InlineData(0, 1, new int[0])]
    public void The_rating_prompt_opens_on_the_10th_30th_and_60th_match_end_only(int rateType, int rated, int[] opensAt)
    {
        var shop = rig.Shop;
        shop.RateGameType = rateType;
        PlayerData.PlayerRateGame = rated;
        var opened = new List<int>();
        for (int match = 1; match <= 70; match++)
        {
            // Each call counts one match end whether or not the prompt opens, so PlayCount reaches
            // 70 even in the rows that never prompt.
            shop.OpenRateGame();
            if (!shop.rateUI.dialog.IsOpen) continue;
            opened.Add(PlayerData.PlayCount);
            // Left open, the dialog from match 10 would also be recorded for match 11 and the ones
            // after it.
            shop.rateUI.Close();
        }
        Assert.Equal(opensAt, opened);
        Assert.Equal(70, PlayerData.PlayCount);
    }

    [Fact]
    public void Rating_in_the_paying_layout_gives_8000_gold_once_and_the_prompt_never_returns()
    {
        var shop = rig.Shop;
        shop.RateGameType = 1;
        for (int i = 0; i < 10; i++) shop.OpenRateGame();
        Assert.True(shop.rateUI.groupRate5stars.ActiveSelf);
        Assert.False(shop.rateUI.groupRateNormal.ActiveSelf);
        shop.rateUI.RateNow();
        // The second press must pay nothing: the balance stays at 8000 instead of reaching 16000.
        shop.rateUI.RateNow();
        Assert.Equal((8000L, 1), (PlayerData.Coin, PlayerData.PlayerRateGame));
        // Fifty more match ends take the play count from 10 to 60, past both later milestones.
        for (int i = 0; i < 50; i++) shop.OpenRateGame();
        Assert.False(shop.rateUI.dialog.IsOpen);
    }

    [Fact]
    public void The_energy_shop_sells_only_what_is_paid_for_and_keeps_the_play_gate_s_callback()
    {
        var energy = rig.Shop.energyUI;
        int starts = 0;
        PlayerData.Energy = 1;
        // One gold short of the 2500 that six energy costs, and no diamonds are given for the
        // larger pack. Both purchases must leave the balances alone, keep the dialog open and not
        // run the callback.
        PlayerData.Coin = 2499;
        rig.Shop.OpenShopEnergy(() => starts++);
        energy.Buy6Energy();
        energy.Buy30Energy();
        Assert.Equal((1, 2499L, 0), (PlayerData.Energy, PlayerData.Coin, starts));
        Assert.True(energy.dialog.IsOpen);

        PlayerData.Coin = 2500;
        energy.Buy6Energy();
        Assert.Equal((7, 0L, 1), (PlayerData.Energy, PlayerData.Coin, starts));
        Assert.False(energy.dialog.IsOpen);

        PlayerData.Diamond = 150;
        // 50 + 30 would be 80, but energy stops at 60 while the full 100 diamonds are still taken.
        PlayerData.Energy = 50;
        // Opened without a callback this time, yet starts goes from 1 to 2: the one given to
        // OpenShopEnergy is kept after its first run.
        rig.Shop.Open(energy.dialog);
        energy.Buy30Energy();
        Assert.Equal((60, 50L, 2), (PlayerData.Energy, PlayerData.Diamond, starts));
    }

    [Fact]
    public void A_start_short_of_energy_opens_the_energy_shop_and_a_purchase_there_starts_the_match()
    {
        var loads = new List<string>();
        SceneLoading.Override = new RecordingLoader(loads);
        try
        {
            // Two energy is less than a start costs, so LoadGame opens the energy shop and
            // requests no scene yet.
            PlayerData.Energy = 2;
            PlayerData.Coin = 3000;
            GameData.instance!.LoadGame(GameMode.Campaign, 0, 1);
            Assert.True(rig.Shop.energyUI.dialog.IsOpen);
            Assert.Empty(loads);
            rig.Shop.energyUI.Buy6Energy();
            Assert.Equal([GameScene.Campaign.Name()], loads);
            // The purchase makes 2 + 6 = 8, and the start it sets off then takes its cost once.
            Assert.Equal(8 - GameData.StartEnergyCost, PlayerData.Energy);
        }
        finally
        {
            SceneLoading.Override = null;
        }
    }

    /// <summary>
    /// Appends the requested scene name to the test's list and loads nothing, so the shop under
    /// test stays in place.
    /// </summary>
    private sealed class RecordingLoader(List<string> loads) : ISceneLoader
    {
        public void LoadScene(string sceneName) => loads.Add(sceneName);
    }

    [Fact]
    public void Gold_offers_trade_diamonds_for_gold_in_one_step_and_refuse_when_short()
    {
        var panel = rig.Shop.purchaseUI;
        rig.Shop.OpenShopCoin();
        var offer = panel.coinItems[1];
        Assert.Equal(Purchase_Type.Gold, offer.pType);
        // The price is read from the offer, so one diamond short and exactly enough stay the two
        // boundary cases if prices change.
        PlayerData.Diamond = offer.intPrice - 1;
        offer.ClickBuy();
        Assert.Equal(0L, PlayerData.Coin);
        Assert.True(rig.Shop.IsFlashing(ItemType.Diamond));
        PlayerData.Diamond = offer.intPrice;
        offer.ClickBuy();
        Assert.Equal((0L, (long)offer.amount), (PlayerData.Diamond, PlayerData.Coin));
    }

    [Fact]
    public void Diamond_offers_name_the_store_products_and_the_diamonds_those_products_grant()
    {
        rig.Shop.OpenShopDiamond();
        var offers = rig.Shop.purchaseUI.diamondItems;
        // Compares (sku, amount) pairs as a sequence, so number, order and contents must all match
        // the catalog.
        Assert.Equal(ProductCatalog.DiamondPacks, offers.Select(o => (o.sku, o.amount)));
        Assert.All(offers, o => Assert.Equal(Purchase_Type.Diamond, o.pType));
        Assert.Equal("$0.99", offers[0].lbPrice.Text);
    }

    [Fact]
    public void Opening_the_gold_or_diamond_page_hides_the_energy_counter_and_closing_shows_it_again()
    {
        var shop = rig.Shop;
        shop.OpenShopCoin();
        Assert.Equal(PurchasePanelUI.TabCoin, shop.purchaseUI.Tab);
        Assert.False(shop.EnergyGroup.ActiveSelf);
        Assert.Equal((false, true), (shop.purchaseUI.GroupChest.ActiveSelf, shop.purchaseUI.GroupCoin.ActiveSelf));
        Assert.Equal(PurchasePanelUI.TabSelected, shop.purchaseUI.sprCoin.SpriteName);
        Assert.Equal(PurchasePanelUI.TabUnselected, shop.purchaseUI.sprChest.SpriteName);
        shop.purchaseUI.BackToMenu();
        Assert.True(shop.EnergyGroup.ActiveSelf);
        // An index with no page is ignored, and the tab stays on the last valid one.
        shop.purchaseUI.SetPanel(7);
        Assert.Equal(PurchasePanelUI.TabCoin, shop.purchaseUI.Tab);

        // Over a screen without the counter (the armory, a match), closing leaves it hidden.
        shop.ShowEnergy(false);
        shop.OpenShopDiamond();
        shop.purchaseUI.BackToMenu();
        Assert.False(shop.EnergyGroup.ActiveSelf);
    }

    [Fact]
    public void A_second_shop_removes_itself_and_the_first_keeps_the_bar()
    {
        var second = ShopUI.Build(rig.Host);
        // The duplicate is checked after one frame, so its removal need not be complete when Build
        // returns.
        rig.Host.RunFrames(1);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(rig.Shop, ShopUI.instance);
        Assert.Same(rig.Shop, GameData.EnergyShop);
        // The first shop still follows the balance, so removing the second did not disconnect its
        // bar.
        PlayerData.Coin = 77;
        Assert.Equal("77", rig.Shop.lbCoin.Text);
    }
}
