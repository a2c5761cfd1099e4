/*
 * Checks the weighted chest tables, what a chest of each grade holds, and the path from paying for
 * a chest to being granted its contents. A chest's rewards are written to PendingRewards when it
 * opens and reach the profile only when Continue is accepted, so the tests compare rig.Wealth
 * before and after each stage. Other tests restart the game between opening and collecting, or
 * move the profile's time forward to reach the free openings. xUnit builds a new instance for each
 * test case, so each case starts with its own ShopRig.
 */
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Shop;

public sealed class ChestTests : IDisposable
{
    private readonly ShopRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Rows sit on both sides of weight boundaries. In grade 0, roll 299 still pays 100 gold and
    /// roll 300 pays 200, because a row wins only while the roll is below the running total. Rolls
    /// run from 0 to 999.
    /// </summary>
    public static TheoryData<int, int, ItemType, int> Rolls => new()
    {
        // grade, roll, kind, amount (currencies) or rank (equipment)
        { 0, 0, ItemType.Gold, 100 }, { 0, 299, ItemType.Gold, 100 }, { 0, 300, ItemType.Gold, 200 }, { 0, 999, ItemType.Jewel, 2 },
        { 0, 639, ItemType.Gold, 400 }, { 0, 640, ItemType.Bow, 1 },
        { 1, 0, ItemType.Gold, 400 }, { 1, 300, ItemType.ManaPotion, 2 }, { 1, 600, ItemType.Diamond, 20 }, { 1, 759, ItemType.Bow, 4 },
        { 1, 999, ItemType.Jewel, 4 },
        { 2, 249, ItemType.Gold, 800 }, { 2, 560, ItemType.Diamond, 40 }, { 2, 735, ItemType.Bow, 5 }, { 2, 869, ItemType.Outfit, 5 },
        { 2, 999, ItemType.Jewel, 5 },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_roll_lands_on_the_first_row_whose_running_weight_exceeds_it(int grade, int roll, ItemType kind, int amountOrRank)
    {
        var table = grade switch { 0 => rig.Shop.commonRate, 1 => rig.Shop.rareRate, _ => rig.Shop.epicRate };
        var row = table[ChestTables.RowForRoll(table, roll)];
        Assert.Equal((kind, amountOrRank), (row.Kind, row.amount));

        // For equipment the row's amount is a rank, which RewardOf turns into a concrete item of
        // that rank. The reward's own amount must then be 0, and the rank has to be looked up
        // through the catalogue by type and id.
        var reward = ChestTables.RewardOf(row);
        Assert.Equal(kind, reward.Kind);
        if (reward.IsEquipment)
        {
            Assert.Equal(0, reward.amount);
            Assert.Equal(amountOrRank, EquipmentCatalogue.Find(CataloguePicker.KindOf(reward.type)!.Value, reward.id).Rank);
        }
        else Assert.Equal(amountOrRank, reward.amount);
    }

    [Fact]
    public void Each_table_weighs_exactly_1000_and_a_short_table_pays_nothing_past_its_end()
    {
        foreach (var table in new[] { rig.Shop.commonRate, rig.Shop.rareRate, rig.Shop.epicRate })
            Assert.Equal(1000, table.Sum(r => r.chance));
        // This table weighs 10 in all, so roll 10 is already past its end and must give -1 rather
        // than the last row.
        List<ChestOpenItem> shortTable = [new(ItemType.Gold, 50, 10)];
        Assert.Equal(-1, ChestTables.RowForRoll(shortTable, 10));
        for (int i = 0; i < 50; i++)
        {
            // The draw is random, so both outcomes are accepted: a hit pays the row's 50, a miss
            // pays 0. Even a miss must still be a Gold reward, not null.
            var r = rig.Shop.GetOneChestReward(shortTable);
            Assert.Equal(ItemType.Gold, r.Kind);
            Assert.True(r.amount is 0 or 50);
        }
    }

    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(1, 2, 4)]
    [InlineData(2, 3, 5)]
    public void Chests_hold_their_grade_s_count_and_lead_with_their_guaranteed_three_star_items(int grade, int min, int max)
    {
        // Collecting the sizes in a set tests both directions at once: no size outside min to max
        // may appear, and each size inside it must turn up within the 300 draws.
        var counts = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            var rewards = rig.Shop.GetChestRewards(grade);
            counts.Add(rewards.Length);
            // The guaranteed items equal the grade in number and come first: none for grade 0, one
            // for grade 1, two for grade 2.
            for (int g = 0; g < grade; g++)
            {
                Assert.True(rewards[g].IsEquipment, $"reward {g} of a grade-{grade} chest is {rewards[g].Kind}");
                Assert.Equal(3, EquipmentCatalogue.Find(CataloguePicker.KindOf(rewards[g].type)!.Value, rewards[g].id).Rank);
            }
        }
        Assert.Equal(Enumerable.Range(min, max - min + 1).ToHashSet(), counts);
        Assert.Empty(rig.Shop.GetChestRewards(3));
    }

    [Fact]
    public void A_chest_grants_nothing_until_Continue_then_everything_it_showed_exactly_once()
    {
        var before = rig.Wealth;
        rig.Shop.OpenChest(ChestTables.Epic);
        var shown = rig.Shop.chestPanel.rewards;
        Assert.Equal(shown.Length, rig.Shop.chestPanel.items.Count(i => i.GameObject.ActiveSelf));

        // This Continue comes before the reveal has finished, so it must grant nothing and leave
        // the record owed.
        rig.Shop.chestPanel.Continue();
        rig.Seconds(0.3f);
        Assert.Equal(before, rig.Wealth);
        Assert.True(rig.UntilContinue());
        Assert.Equal(before, rig.Wealth);
        Assert.Single(PendingRewards.All());

        rig.Shop.chestPanel.Continue();
        // The repeated call stands for a double click; the wealth below would be too high if it
        // granted again.
        rig.Shop.chestPanel.Continue();
        var expected = Expected(before, shown);
        Assert.Equal(expected, rig.Wealth);
        Assert.Empty(PendingRewards.All());
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen);
    }

    [Fact]
    public void A_bought_chest_is_paid_before_it_opens_and_short_of_gold_the_counter_flashes_instead()
    {
        var panel = rig.Shop.purchaseUI;
        // One coin short of the price of 2000, so the purchase must be refused without taking
        // anything.
        PlayerData.Coin = 1999;
        panel.BuyCommonChest();
        Assert.True(rig.Shop.IsFlashing(ItemType.Gold));
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen);
        Assert.Equal(1999, PlayerData.Coin);

        PlayerData.Coin = 2500;
        PlayerData.Diamond = 100;
        panel.BuyCommonChest();
        Assert.Equal(500, PlayerData.Coin);
        Assert.True(rig.Shop.chestPanel.dialog.IsOpen);
        // The first chest is still on screen here. 100 diamonds do not cover the epic chest but do
        // cover the rare one, which costs 80 and leaves 20.
        panel.BuyEpicChest();
        Assert.Equal(100, PlayerData.Diamond);
        Assert.True(rig.Shop.IsFlashing(ItemType.Diamond));
        panel.BuyRareChest();
        Assert.Equal(20, PlayerData.Diamond);
        // One record for the common chest and one for the rare; the refused purchases must leave
        // none.
        Assert.Equal(2, PendingRewards.All().Count);
    }

    [Fact]
    public void Rewards_owed_when_the_game_closed_come_back_at_the_next_start_and_are_granted_once()
    {
        PlayerData.Diamond = 200;
        rig.Shop.purchaseUI.BuyEpicChest();
        var owed = rig.Shop.chestPanel.rewards;
        // Taken after the payment, so the restart must neither refund the price nor grant the
        // rewards by itself.
        var paid = rig.Wealth;
        rig.Restart();
        Assert.Equal(paid, rig.Wealth);

        Assert.True(rig.UntilContinue(), "the owed chest was not shown again");
        // Compared as text, because the rewards shown after the restart need not be the same
        // objects as those held from before it.
        Assert.Equal(owed.Select(r => r.ToString()), rig.Shop.chestPanel.rewards.Select(r => r.ToString()));
        rig.Shop.chestPanel.Continue();
        var granted = rig.Wealth;
        Assert.Equal(Expected(paid, owed), granted);

        rig.Restart();
        rig.Seconds(2);
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen);
        Assert.Equal(granted, rig.Wealth);
    }

    [Fact]
    public void Chests_opened_while_one_is_on_screen_wait_their_turn()
    {
        rig.Shop.OpenChest(0);
        rig.Shop.OpenChest(1);
        // Identifies the record on screen. After the first Continue the dialog must stay open with
        // a different one, which proves the queued chest took over.
        var first = rig.Shop.chestPanel.pending;
        Assert.True(rig.UntilContinue());
        rig.Shop.chestPanel.Continue();
        Assert.True(rig.Shop.chestPanel.dialog.IsOpen);
        Assert.NotEqual(first, rig.Shop.chestPanel.pending);
        Assert.True(rig.UntilContinue());
        rig.Shop.chestPanel.Continue();
        Assert.Empty(PendingRewards.All());
    }

    /// <summary>
    /// The time left is 24 hours minus the time passed: after 22:54:51 it reads 01:05:09. At 24
    /// hours and beyond the label changes to ready instead of going negative.
    /// </summary>
    public static TheoryData<double, string, bool> CommonTimer => new()
    {
        { 0, "Free chest in: 24:00:00", false },
        { 1, "Free chest in: 23:00:00", false },
        { 22 + 54 / 60.0 + 51 / 3600.0, "Free chest in: 01:05:09", false },
        { 23 + 58 / 60.0 + 30 / 3600.0, "Free chest in: 00:01:30", false },
        { 24, "Free Chest Ready!", true },
        { 30, "Free Chest Ready!", true },
    };

    [Theory]
    [MemberData(nameof(CommonTimer))]
    public void The_common_chest_counts_down_a_day_from_the_first_start_then_offers_a_free_opening(double hoursLater, string text, bool free)
    {
        rig.Shop.OpenShopChest();
        rig.Profile.Advance(TimeSpan.FromHours(hoursLater));
        rig.Seconds(1.1f);
        var panel = rig.Shop.purchaseUI;
        Assert.Equal(text, panel.lbCommonTime.Text);
        Assert.Equal((!free, free), (panel.btnCommonBuy.ActiveSelf, panel.btnCommonFree.ActiveSelf));
        // Only the length is checked, since the rare chest's remaining time differs from row to
        // row. It keeps two-digit hours throughout: even after 30 hours, 42 remain.
        Assert.Equal("Free chest in: 72:00:00".Length, panel.lbRareTime.Text.Length);
    }

    [Fact]
    public void A_free_rare_chest_restarts_its_timer_in_the_same_step_as_its_record()
    {
        rig.Profile.Advance(TimeSpan.FromDays(3));
        Assert.True(FreeOpenChestCounter.GetTimeLeftChest(1) <= 0);
        rig.Shop.purchaseUI.FreeOpenRareChest();
        // The full three days must be back as soon as the call returns, together with the record.
        // A timer left expired would offer a second free chest.
        Assert.Equal(3 * GameUtils.TicksPerDay, FreeOpenChestCounter.GetTimeLeftChest(1));
        Assert.Single(PendingRewards.All());
    }

    /// <summary>
    /// Currencies add up by amount, but equipment is counted by piece because its amount is 0.
    /// </summary>
    private static (long, long, long, int) Expected((long Gold, long Diamonds, long Potions, int Items) before, IEnumerable<ChestReward> rewards)
    {
        var r = rewards.ToList();
        return (before.Gold + r.Where(x => x.Kind == ItemType.Gold).Sum(x => x.amount),
            before.Diamonds + r.Where(x => x.Kind == ItemType.Diamond).Sum(x => x.amount),
            before.Potions + r.Where(x => x.Kind == ItemType.ManaPotion).Sum(x => x.amount),
            before.Items + r.Count(x => x.IsEquipment));
    }
}
