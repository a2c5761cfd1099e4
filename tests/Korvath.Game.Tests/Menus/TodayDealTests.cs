/*
 * Runs the daily deal dialog on a real menu against a clock the tests control. OpenMenu marks the
 * daily reward for the rig's current day and opens the menu, which rolls a deal when the stored
 * record is fresh, outdated or damaged. The tests then read the deal twice, from the
 * colon-separated record and from the dialog's own fields, and require the two to agree. The
 * clock, the stored record and the owned items must be set before OpenMenu, because the first menu
 * refresh already acts on them.
 */
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// Today's deal on the real menu: the daily roll (from a fresh install, by the owned ranks), the
/// purchase at exactly its price, and midnight while the dialog is open.
/// </summary>
public sealed class TodayDealTests : IDisposable
{
    /// <summary>
    /// Noon keeps the ordinary tests far from the day change; the midnight tests move the clock
    /// before they open the menu.
    /// </summary>
    private readonly DailyRig rig = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public void Dispose() => rig.Dispose();

    private TodayDealUI Deal => (TodayDealUI)rig.Menu.todayDealUI!;

    private static int RankOf(EquipmentKind kind, int id) => EquipmentCatalogue.Find(kind, id).Rank;

    private void OpenMenu()
    {
        // The date is taken from the rig's clock, so a test that wants another time must set it
        // before this call.
        PlayerData.DailyReward = GameUtils.FormatDate(rig.Profile.Now) + ":0";
        rig.Open();
    }

    [Fact]
    public void A_fresh_install_rolls_todays_deal_on_the_first_menu_refresh()
    {
        Assert.Equal(TodayDealUI.FreshDeal, ProfileKeys.Store.GetString(ProfileKeys.LastDealDate));
        OpenMenu();
        // The record reads year:month:day:weapon:outfit:purchased, with no zero padding in the
        // date, so 14 March gives "2026", "3", "14" and then the two ids and "0".
        var parts = Deal.LastDealDate.Split(':');
        Assert.Equal(["2026", "3", "14"], parts[..3]);
        Assert.Equal("0", parts[5]);
        Assert.False(Deal.IsDealPurchased);
        Assert.True(rig.Menu.DealIconAlert!.ActiveSelf);
        // A fresh profile owns rank-1 items only: the deal offers rank 2 at most.
        Assert.InRange(RankOf(EquipmentKind.Weapon, int.Parse(parts[3])), 1, 2);
        Assert.InRange(RankOf(EquipmentKind.Outfit, int.Parse(parts[4])), 1, 2);

        // The same day, another refresh keeps the deal.
        var rolled = Deal.LastDealDate;
        rig.Click("DEAL");
        Assert.Equal(rolled, Deal.LastDealDate);
    }

    [Fact]
    public void The_deal_ranks_follow_the_best_owned_weapon_and_outfit()
    {
        // The best owned ranks become 4 for weapons and 2 for outfits, different on purpose so
        // that a mix-up of the two kinds would show.
        InventorySystem.AddItem(ItemType.Bow, EquipmentCatalogue.All(EquipmentKind.Weapon).First(m => m.Rank == 4 && m.AvailableInChest).Id, 0);
        InventorySystem.AddItem(ItemType.Outfit, EquipmentCatalogue.All(EquipmentKind.Outfit).First(m => m.Rank == 2 && m.AvailableInChest).Id, 0);
        OpenMenu();
        int bestBow = 0, bestOutfit = 0;
        // A roll is random and may land below the top rank, so the best of 60 rolls is kept.
        for (int roll = 0; roll < 60; roll++)
        {
            Deal.LoadNewDeal();
            var p = Deal.LastDealDate.Split(':');
            bestBow = Math.Max(bestBow, RankOf(EquipmentKind.Weapon, int.Parse(p[3])));
            bestOutfit = Math.Max(bestOutfit, RankOf(EquipmentKind.Outfit, int.Parse(p[4])));
        }
        // The limit is one rank above the best owned: 4 gives 5 and 2 gives 3. Equality shows that
        // the limit is reached and also that no roll went past it.
        Assert.Equal((5, 3), (bestBow, bestOutfit));
    }

    /// <summary>Gold the player has, against the deal's price.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_deal_is_bought_with_exactly_its_price_and_never_for_less(int offset, bool bought)
    {
        OpenMenu();
        rig.Click("DEAL");
        int price = Deal.price;
        // PriceOf takes the outfit first and the weapon second, the reverse of their order in the
        // record.
        Assert.Equal(TodayDealUI.PriceOf(Deal.OutfitID, Deal.BowID), price);
        Assert.Equal(price.ToString(), Deal.lbPrice.Text);
        PlayerData.Coin = price + offset;
        // The count before the purchase is also the index at which the first new item will appear.
        int items = InventorySystem.GetInventorySize();

        rig.Click("BuyDeal");

        Assert.Equal(bought ? 0 : price + offset, PlayerData.Coin);
        Assert.Equal(bought, Deal.IsDealPurchased);
        Assert.Equal(bought ? items + 2 : items, InventorySystem.GetInventorySize());
        // A refused purchase flashes the gold display, and a successful one must not.
        Assert.Equal(!bought, rig.Shop.IsFlashing(ItemType.Gold));
        if (!bought) return;
        // Purchased items are added at the end, weapon first: with 3 items before, the weapon is
        // at index 3 and the outfit at 4.
        var weapon = InventorySystem.GetInventoryItemByOrder(items);
        var outfit = InventorySystem.GetInventoryItemByOrder(items + 1);
        Assert.Equal((ItemType.Bow, Deal.BowID, 0), (weapon.Kind, weapon.itemID, weapon.level));
        Assert.Equal((ItemType.Outfit, Deal.OutfitID, 0), (outfit.Kind, outfit.itemID, outfit.level));
        Assert.Equal(TodayDealUI.PurchasedText, Deal.lbBuy.Text);
        Assert.Equal("nutxanhduong", Deal.sprBuy.SpriteName);
        Assert.True(Deal.groupDone.ActiveSelf);
        Assert.False(Deal.groupBuy.ActiveSelf);
        Assert.False(rig.Menu.DealIconAlert!.ActiveSelf);

        // Bought once: pressing again takes nothing more.
        PlayerData.Coin = 1_000_000;
        // The direct call bypasses the button, so the refusal has to come from BuyDeal itself,
        // with plenty of gold at hand.
        Deal.BuyDeal();
        Assert.Equal(1_000_000, PlayerData.Coin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Midnight_with_the_dialog_open_rolls_and_shows_the_next_deal(bool boughtToday)
    {
        // Three seconds before midnight, which is what the countdown shows below as 00:00:03.
        rig.Profile.Now = new DateTime(2026, 3, 14, 23, 59, 57);
        OpenMenu();
        rig.Click("DEAL");
        if (boughtToday)
        {
            PlayerData.Coin = Deal.price;
            rig.Click("BuyDeal");
        }
        else Assert.Equal(TodayDealUI.CountdownText + "00:00:03", Deal.lbBuy.Text);
        // The record and the figure are kept before the clock moves, to be compared with what the
        // dialog shows on the next day.
        var yesterday = Deal.LastDealDate;
        var figure = Deal.dummyStickman;

        // Five steps of one second carry 23:59:57 past midnight to about 00:00:02, which leaves
        // some 23:59:58 to count down. The check below leaves the last digit open.
        for (int s = 0; s < 5; s++) rig.Clock(TimeSpan.FromSeconds(1));

        Assert.True(Deal.panelToShow.IsOpen, "the dialog closed at midnight");
        Assert.NotEqual(yesterday, Deal.LastDealDate);
        Assert.Equal(["2026", "3", "15"], Deal.LastDealDate.Split(':')[..3]);
        Assert.False(Deal.IsDealPurchased);
        Assert.True(Deal.groupBuy.ActiveSelf);
        Assert.StartsWith(TodayDealUI.CountdownText + "23:59:5", Deal.lbBuy.Text);
        Assert.True(rig.HasLiveButton("BuyDeal"));
        // The open dialog must have followed the record: its ids and price are compared with the
        // newly stored deal.
        var p = Deal.LastDealDate.Split(':');
        Assert.Equal((int.Parse(p[3]), int.Parse(p[4])), (Deal.BowID, Deal.OutfitID));
        Assert.Equal(TodayDealUI.PriceOf(Deal.OutfitID, Deal.BowID), Deal.price);
        // The new roll may happen to pick the same pair again, so a different figure is required
        // only when the pair changed.
        if ((Deal.BowID, Deal.OutfitID) != (int.Parse(yesterday.Split(':')[3]), int.Parse(yesterday.Split(':')[4])))
            Assert.NotSame(figure, Deal.dummyStickman);
        Assert.True(rig.Menu.DealIconAlert!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_buy_just_after_midnight_shows_the_new_deal_and_does_not_sell_yesterdays()
    {
        rig.Profile.Now = new DateTime(2026, 3, 14, 23, 59, 59, 500);
        OpenMenu();
        rig.Click("DEAL");
        PlayerData.Coin = 1_000_000;

        // The day turns between two of the countdown's looks; the press comes first.
        rig.Profile.Advance(TimeSpan.FromSeconds(0.6));
        rig.Click("BuyDeal");

        // The gold would cover either deal, so an unchanged amount shows that this press only
        // switched the dialog to the new day.
        Assert.Equal(1_000_000, PlayerData.Coin);
        Assert.False(Deal.IsDealPurchased);
        var parts = Deal.LastDealDate.Split(':');
        Assert.Equal(["2026", "3", "15"], parts[..3]);
        Assert.Equal((int.Parse(parts[3]), int.Parse(parts[4])), (Deal.BowID, Deal.OutfitID));

        // The next press buys the deal now on show.
        rig.Click("BuyDeal");
        Assert.True(Deal.IsDealPurchased);
        Assert.Equal(["2026", "3", "15"], Deal.LastDealDate.Split(':')[..3]);
        Assert.Equal(1_000_000 - Deal.price, PlayerData.Coin);
    }

    /// <summary>Records that cannot be sold as they stand; the last carries today's date.</summary>
    [Theory]
    [InlineData("2026:13:99:x")]
    [InlineData("2026:3:14")]
    [InlineData("2026:3:14:9999:9999:0")]
    public void A_damaged_deal_record_is_replaced_by_a_new_deal_with_real_items(string damaged)
    {
        // The record is written before the menu opens. The first two rows have too few parts; the
        // third has the right shape and today's date, so only its unknown item ids can give it
        // away.
        rig.Profile.Store.SetString("LastDealDate", damaged);
        OpenMenu();
        rig.Click("DEAL");
        var parts = Deal.LastDealDate.Split(':');
        Assert.Equal(["2026", "3", "14"], parts[..3]);
        Assert.Equal(6, parts.Length);
        Assert.True(EquipmentCatalogue.Contains(EquipmentKind.Weapon, Deal.BowID));
        Assert.True(EquipmentCatalogue.Contains(EquipmentKind.Outfit, Deal.OutfitID));
        // The refusal below depends on this: a price of 0 would be covered even by an empty purse.
        Assert.True(Deal.price > 0);

        // Nothing is sold for nothing: with no gold the purchase is refused.
        int items = InventorySystem.GetInventorySize();
        rig.Click("BuyDeal");
        Assert.Equal(items, InventorySystem.GetInventorySize());
        Assert.False(Deal.IsDealPurchased);
    }

    [Fact]
    public void Esc_and_the_close_button_close_the_deal()
    {
        OpenMenu();
        rig.Click("DEAL");
        Assert.True(Deal.panelToShow.IsOpen);
        // The back action closes only the dialog and leaves the main menu as the current panel;
        // the dialog is then opened again to try its own button.
        rig.Back();
        Assert.False(Deal.panelToShow.IsOpen);
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        rig.Click("DEAL");
        rig.Click("Close");
        Assert.False(Deal.panelToShow.IsOpen);
    }
}
