/*
 * Drives the two after-game prize screens, the victory wheel and the holiday boxes, from their
 * prize tables to the profile. Winning writes a record to PendingRewards, and closing the screen
 * with Continue grants it and clears it, so the tests read both the ledger and rig.Wealth around
 * each step. A second spin or a second opening adds to what is owed before that close. If the game
 * restarts first, the chest panel shows the owed prizes again, whichever screen they came from.
 */
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Shop;

/// <summary>The victory spin and the holiday boxes: their prize tiers, their spins and draws, and what Continue grants.</summary>
public sealed class PostGamePrizeTests : IDisposable
{
    private readonly ShopRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Coins are the tier's base times level + 1: level 19 gives 20 × 30 = 600, while level 20
    /// moves to the next base and gives 21 × 40 = 840. The rows sit on either side of the tier
    /// changes at 20 and 60.
    /// </summary>
    public static TheoryData<int, int[], int[], int, int> SpinTiers => new()
    {
        // level, coins, potions, diamonds, item rank cap
        { 0, [30, 40, 50], [1, 2, 3], 5, 1 },
        { 19, [600, 800, 1000], [1, 2, 3], 5, 1 },
        { 20, [840, 1050, 1260], [2, 4, 6], 10, 2 },
        { 59, [2400, 3000, 3600], [2, 4, 6], 10, 2 },
        { 60, [3050, 3660, 4270], [10, 15, 20], 15, 3 },
    };

    [Theory]
    [MemberData(nameof(SpinTiers))]
    public void The_wheel_s_prizes_follow_the_level_s_tier(int level, int[] coins, int[] potions, int diamonds, int rankCap)
    {
        // The equipment in the table is drawn at random, so the tier is checked over 20 draws.
        for (int draw = 0; draw < 20; draw++)
        {
            var prizes = PrizeTables.VictorySpin(level);
            AssertTier(prizes, coins, potions, diamonds, rankCap, exact: rankCap == 1);
        }
    }

    /// <summary>
    /// The boxes change tier at levels 40 and 60, while the wheel changes at 20 and 60. Levels 20
    /// to 39 therefore give different prizes on the two screens.
    /// </summary>
    [Theory]
    [InlineData(39, 0)]
    [InlineData(40, 1)]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    [InlineData(19, 0)]
    public void The_boxes_keep_the_first_tier_until_level_39(int level, int tier)
    {
        Assert.Equal(tier, PrizeTables.BoxTier(level));
        // Level 40 is in tier 1, so its coins are 41 × 40, 50 and 60, that is 1640, 2050 and 2460,
        // with 10 diamonds and equipment of rank 1 or 2.
        int a = level + 1;
        int[][] coins = [[30, 40, 50], [40, 50, 60], [50, 60, 70]];
        int[][] potions = [[1, 2, 3], [2, 4, 6], [10, 15, 20]];
        AssertTier(PrizeTables.HolidayBoxes(level), coins[tier].Select(c => c * a).ToArray(), potions[tier], 5 + 5 * tier, tier + 1, exact: tier == 0);
    }

    /// <summary>
    /// Checks the fixed layout of ten slots: three of gold, three of potions, one of diamonds, then
    /// a bow, an outfit and a jewel. The order matters because the slots are read by index. With
    /// exact set, equipment must have rank rankCap; otherwise any rank from 1 up to it passes.
    /// </summary>
    private static void AssertTier(List<ChestReward> prizes, int[] coins, int[] potions, int diamonds, int rankCap, bool exact)
    {
        Assert.Equal(10, prizes.Count);
        Assert.Equal(coins, prizes.Take(3).Select(p => Check(p, ItemType.Gold)));
        Assert.Equal(potions, prizes.Skip(3).Take(3).Select(p => Check(p, ItemType.ManaPotion)));
        Assert.Equal(diamonds, Check(prizes[6], ItemType.Diamond));
        ItemType[] kinds = [ItemType.Bow, ItemType.Outfit, ItemType.Jewel];
        for (int i = 0; i < 3; i++)
        {
            var p = prizes[7 + i];
            Assert.Equal(kinds[i], p.Kind);
            int rank = EquipmentCatalogue.Find(CataloguePicker.KindOf(p.type)!.Value, p.id).Rank;
            Assert.InRange(rank, exact ? rankCap : 1, rankCap);
        }
    }

    /// <summary>
    /// Returns the amount so that a caller can check kind and amount in one expression. Inside a
    /// Select it runs only as Assert.Equal walks the sequence.
    /// </summary>
    private static int Check(ChestReward r, ItemType kind)
    {
        Assert.Equal(kind, r.Kind);
        return r.amount;
    }

    /// <summary>
    /// Leaves the wheel stopped after its first spin, with the prize recorded as owed but not yet
    /// granted. The time limit is in simulated seconds.
    /// </summary>
    private VictorySpinUI Spin(int level)
    {
        rig.Shop.ShowVictorySpin(level);
        var spin = rig.Shop.victorySpinUI;
        Assert.True(rig.Host.RunUntil(() => spin.ContinueOffered, maxSeconds: 12), "the first spin never ended");
        return spin;
    }

    [Fact]
    public void One_spin_then_Continue_grants_exactly_the_prize_the_highlight_stopped_on()
    {
        var before = rig.Wealth;
        var spin = Spin(5);
        Assert.Equal(spin.prize1, spin.Position);
        // -1 marks that no second spin has taken place.
        Assert.Equal(-1, spin.prize2);
        var prize = spin.cRewards[spin.prize1];
        Assert.Equal(before, rig.Wealth);
        spin.CloseSpin();
        // The second close must change nothing, or the sums below would be off by one prize.
        spin.CloseSpin();
        var after = rig.Wealth;
        // Only one of these four figures may move, since the prize has a single kind; the other
        // three must stay as they were.
        Assert.Equal(before.Gold + (prize.Kind == ItemType.Gold ? prize.amount : 0), after.Gold);
        Assert.Equal(before.Potions + (prize.Kind == ItemType.ManaPotion ? prize.amount : 0), after.Potions);
        Assert.Equal(before.Diamonds + (prize.Kind == ItemType.Diamond ? prize.amount : 0), after.Diamonds);
        Assert.Equal(before.Items + (prize.IsEquipment ? 1 : 0), after.Items);
        Assert.False(spin.dialog.IsOpen);
    }

    [Fact]
    public void Continue_before_the_first_spin_ends_grants_nothing_and_keeps_the_dialog()
    {
        rig.Shop.ShowVictorySpin(3);
        var spin = rig.Shop.victorySpinUI;
        // The wheel is still turning at this point, so no prize is owed yet and the close must be
        // ignored.
        rig.Seconds(1.8f);
        spin.CloseSpin();
        Assert.True(spin.dialog.IsOpen);
        Assert.Empty(PendingRewards.All());
    }

    [Fact]
    public void The_second_spin_wins_a_different_slot_and_Continue_grants_both()
    {
        var spin = Spin(30);
        int first = spin.prize1;
        var won = new[] { spin.cRewards[first] };
        spin.SpinAgainNow();
        Assert.False(spin.ContinueOffered);
        Assert.True(rig.Host.RunUntil(() => spin.ContinueOffered, maxSeconds: 12));
        Assert.NotEqual(first, spin.prize2);
        Assert.NotEqual(-1, spin.prize2);
        // Both prizes must sit in one record, so that a single Continue grants them together.
        Assert.Equal(2, PendingRewards.All().Single().Rewards.Length);
        spin.CloseSpin();
        Assert.Empty(PendingRewards.All());
        // A spin asked for after the close must not start the wheel over or replace the first
        // prize.
        spin.SpinAgainNow();
        Assert.Equal(first, spin.prize1);
    }

    /// <summary>
    /// Slots run from 0 to 9. A landing on the first prize moves one slot on and wraps at the end,
    /// so 9 on 9 gives 0 and 0 on 0 gives 1; a landing elsewhere, such as 3 against 7, stays.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 0)]
    [InlineData(3, 7, 3)]
    [InlineData(0, 0, 1)]
    public void A_second_spin_that_stops_on_the_first_prize_moves_on_one_slot(int landing, int firstPrize, int wins)
        => Assert.Equal(wins, VictorySpinUI.SecondPrize(landing, firstPrize));

    [Fact]
    public void The_highlight_on_any_tile_keeps_clear_of_the_other_tiles_the_wheel_and_the_buttons()
    {
        var spin = Spin(3);
        rig.Seconds(2.5f);
        var t = spin.dialog.Transform;
        // The wheel turns: it covers the circle its sprite's square holds.
        var wheel = spin.dialog.GameObject.GetComponentsInChildren<Engine.UI.UISprite>().Single(s => s.SpriteName == "wheel");
        var hub = new System.Numerics.Vector2(wheel.Transform.Position.X, wheel.Transform.Position.Y);
        var buttons = new[] { spin.SpinAgain, spin.Continue }.Select(b => b.GameObject.GetComponent<Engine.UI.UISprite>()!.CanvasRect).ToArray();
        // "You won!" stands beside the wheel, clear of it, and no highlight reaches it.
        var status = spin.dialog.GameObject.GetComponentsInChildren<Engine.UI.UILabel>().Single(l => l.GameObject.Name == "Status").CanvasRect;
        // Clamping the hub to the rectangle gives the rectangle's nearest point. If that point is
        // further away than the wheel's radius, the whole rectangle is clear of the circle.
        Assert.True(System.Numerics.Vector2.Distance(System.Numerics.Vector2.Clamp(hub, status.Min, status.Max), hub) > wheel.Width / 2, $"the status line {status.Min}..{status.Max} lies across the wheel");
        for (int i = 0; i < VictorySpinUI.Slots; i++)
        {
            // Moves the highlight by hand, so all the slots are measured without depending on
            // where a random spin stops.
            spin.choose.Transform.LocalPosition = spin.items[i].Transform.LocalPosition;
            var h = spin.choose.CanvasRect;
            var others = spin.items.Where((_, j) => j != i).Select(tile => tile.CanvasRect);
            foreach (var b in buttons.Append(status).Concat(others))
                Assert.False(Overlap(h, b), $"the highlight on tile {i} ({h.Min}..{h.Max}) covers {b.Min}..{b.Max}");
            var nearest = System.Numerics.Vector2.Clamp(hub, h.Min, h.Max);
            Assert.True(System.Numerics.Vector2.Distance(nearest, hub) > wheel.Width / 2, $"the highlight on tile {i} ({h.Min}..{h.Max}) covers the wheel");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 10 and another 10 to 20 are clear of each other.
    /// </summary>
    private static bool Overlap(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_won_spin_prize_survives_a_restart_and_is_granted_once()
    {
        var spin = Spin(8);
        var prize = spin.cRewards[spin.prize1];
        var before = rig.Wealth;
        // Restarts before CloseSpin, while the prize is only owed. It comes back on the chest
        // panel, not on the wheel.
        rig.Restart();
        Assert.True(rig.UntilContinue(), "the won prize was not shown again");
        Assert.Equal(prize.ToString(), rig.Shop.chestPanel.rewards.Single().ToString());
        rig.Shop.chestPanel.Continue();
        Assert.NotEqual(before, rig.Wealth);
        Assert.Empty(PendingRewards.All());
    }

    [Fact]
    public void No_boxes_open_nothing()
    {
        rig.Shop.ShowHollidayBox(0, 10);
        Assert.False(rig.Shop.hollidayBoxUI.dialog.IsOpen);
    }

    [Fact]
    public void Opening_the_boxes_again_grants_twice_the_boxes_on_Continue()
    {
        var boxes = rig.Shop.hollidayBoxUI;
        rig.Shop.ShowHollidayBox(4, 12);
        Assert.Equal("You got 4/10 holliday boxes!", boxes.gotNumber.Text);
        Assert.True(rig.Host.RunUntil(() => HollidayBoxRewardUI.Offered(boxes.OpenButton), maxSeconds: 5));
        var before = rig.Wealth;
        boxes.OpenBox();
        // The repeated calls check that each opening counts once: four boxes give 4 rewards after
        // OpenBox and 8 after OpenNow, not 12 or 16.
        boxes.OpenBox();
        Assert.Equal(4, boxes.listRewards.Count);
        boxes.OpenNow(false);
        boxes.OpenNow(false);
        Assert.Equal(8, boxes.listRewards.Count);
        Assert.Equal(before, rig.Wealth);
        boxes.Close();
        boxes.Close();
        // Read after both closes, so the list has to keep its rewards once the dialog has gone.
        var r = boxes.listRewards;
        Assert.Equal(before.Gold + r.Where(x => x.Kind == ItemType.Gold).Sum(x => x.amount), rig.Wealth.Gold);
        Assert.Equal(before.Items + r.Count(x => x.IsEquipment), rig.Wealth.Items);
        Assert.Empty(PendingRewards.All());
    }

    [Fact]
    public void A_video_reward_arriving_after_Continue_opens_no_boxes_and_owes_nothing()
    {
        var boxes = rig.Shop.hollidayBoxUI;
        rig.Shop.ShowHollidayBox(5, 12);
        Assert.True(rig.Host.RunUntil(() => HollidayBoxRewardUI.Offered(boxes.OpenButton), maxSeconds: 5));
        boxes.OpenBox();
        boxes.Close();
        var collected = rig.Wealth;

        // The boxes are already collected, so this late opening must not write a record. The
        // restart would bring any such record back on the chest panel.
        boxes.OpenNow(false);
        Assert.Empty(PendingRewards.All());
        rig.Restart();
        rig.Seconds(2);
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen);
        Assert.Equal(collected, rig.Wealth);
    }

    [Fact]
    public void Boxes_opened_twice_and_left_owed_come_back_with_every_prize_on_screen()
    {
        // Twenty prizes, every slot of the table twice: far more than a chest's five tiles.
        var table = PrizeTables.HolidayBoxes(12);
        ChestReward[] won = [.. table, .. table];
        // Writes the record directly, without playing the boxes, so that the contents are known
        // exactly.
        Assert.NotNull(PendingRewards.Add(PendingRewards.Boxes, 12, won));
        var before = rig.Wealth;
        rig.Restart();
        Assert.True(rig.UntilContinue(), "the owed boxes were not shown again");

        var tiles = rig.Shop.chestPanel.items.Where(i => i.GameObject.ActiveSelf).ToList();
        // A tile can stand for several equal prizes, so its amount counts Count times. At level 12
        // the table's gold is 390, 520 and 650; doubled, the tiles must add up to 3120 however
        // they are grouped.
        long Total(IEnumerable<(ChestReward R, int N)> shown, ItemType kind) => shown.Where(t => t.R.Kind == kind).Sum(t => (long)t.R.amount * t.N);
        var onScreen = tiles.Select(t => (t.Reward!, t.Count)).ToList();
        var drawn = won.Select(r => (r, 1)).ToList();
        foreach (var kind in new[] { ItemType.Gold, ItemType.Diamond, ItemType.ManaPotion })
            Assert.Equal(Total(drawn, kind), Total(onScreen, kind));
        Assert.Equal(won.Count(r => r.IsEquipment), onScreen.Where(t => t.Item1.IsEquipment).Sum(t => t.Count));
        // The tile's centre distance plus half its scaled width must stay within half the
        // reference width, so no tile is cut off at either side.
        foreach (var t in tiles)
            Assert.InRange(MathF.Abs(t.Transform.Position.X) + ChestRewardItem.TileWidth * t.Transform.LocalScale.X / 2, 0, Engine.UI.UICanvas.ReferenceWidth / 2f);

        rig.Shop.chestPanel.Continue();
        Assert.Equal((before.Gold + Total(drawn, ItemType.Gold), before.Diamonds + Total(drawn, ItemType.Diamond),
            before.Potions + Total(drawn, ItemType.ManaPotion), before.Items + won.Count(r => r.IsEquipment)), rig.Wealth);
    }

    [Fact]
    public void Ten_boxes_all_show_at_full_strength_and_uncollected_ones_stay_greyed()
    {
        var boxes = rig.Shop.hollidayBoxUI;
        rig.Shop.ShowHollidayBox(10, 1);
        rig.Seconds(2);
        Assert.All(boxes.boxes, b => Assert.Equal(1f, b.Alpha, 3));
        // Reuses the same panel after all ten boxes were lit, so the second showing must grey the
        // uncollected ones again. With three boxes, index 2 is the last one lit and index 3 the
        // first one greyed.
        rig.Shop.hollidayBoxUI.dialog.Close();
        rig.Shop.ShowHollidayBox(3, 1);
        rig.Seconds(2);
        Assert.Equal(1f, boxes.boxes[2].Alpha, 3);
        Assert.Equal(0.5f, boxes.boxes[3].Alpha, 3);
    }
}
