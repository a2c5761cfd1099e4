/*
 * Exercises the armory panel through its public calls: what it lists, what the loadout tiles and
 * the preview show, and how equipping and upgrading change the profile. A test fills the inventory
 * through the rig, opens the panel, acts on it, lets the listing routine run a few frames and then
 * reads labels, tiles and the static PlayerData and InventorySystem. Tiles go up over several
 * frames, so a test that acts on the list settles the rig before reading it again. A fresh profile
 * already holds three default items, which count in the inventory but get no tile.
 */
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;

namespace Korvath.Game.Tests.Armory;

public sealed class ArmoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from its own rig
    /// and throw-away profile, and Dispose tears both down before the next.
    /// </summary>
    private readonly ArmoryRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_fresh_inventory_lists_nothing_hides_the_loadout_tiles_and_previews_the_default_fighter()
    {
        rig.Open();
        var a = rig.Armory;
        Assert.Empty(a.ItemSlots);
        // The conditions are joined with "or" inside the False, so one visible tile is enough to
        // fail: an item of the default loadout must not show as equipped.
        Assert.False(a.stickSlot.GameObject.ActiveSelf || a.bowSlot.GameObject.ActiveSelf || a.jewelSlot.GameObject.ActiveSelf);
        Assert.Equal((0, 0, 0), a.PreviewModels);
        Assert.NotNull(a.dummyStickman);
        Assert.True(a.dummy.Count > 0, "the preview draws nothing");
        // The three are the default loadout. They count as seen although the list above is empty,
        // so the count follows the whole inventory and not the tiles.
        Assert.Equal(3, PlayerData.LastSeenArmoryCount);
    }

    [Fact]
    public void A_preview_wearing_other_models_than_the_equipped_ones_is_rebuilt_even_unasked()
    {
        var first = rig.Add(ItemType.Bow, 1);
        var second = rig.Add(ItemType.Bow, 5, level: 3);
        PlayerData.UsingBowUniqueID = first.uniqueID;
        rig.Open();
        Assert.Equal(first.itemID, rig.Armory.PreviewModels.Bow);

        // Only the profile changes here; the preview still wears the first bow until the next
        // ShowLoadOut. Passing false does not ask for a rebuild, so the new model proves that the
        // panel compares the worn models with the equipped ones.
        PlayerData.UsingBowUniqueID = second.uniqueID;
        rig.Armory.ShowLoadOut(false);
        Assert.Equal(second.itemID, rig.Armory.PreviewModels.Bow);
        // The figures are kept from the unasked rebuild and compared with those after a forced
        // one. If the unasked path swapped the model but left the old bow's numbers standing, the
        // two would differ.
        var shown = (rig.Armory.lbHP.Text, rig.Armory.lbDMG.Text);
        rig.Armory.ShowLoadOut(true);
        Assert.Equal((rig.Armory.lbHP.Text, rig.Armory.lbDMG.Text), shown);
    }

    [Fact]
    public void Everything_on_the_loadout_and_forge_cards_stands_inside_the_card()
    {
        // One item of each kind is equipped, because a loadout tile without a chosen item stays
        // hidden and its stars and labels could not be measured.
        foreach (var (type, rank) in new[] { (ItemType.Outfit, 2), (ItemType.Bow, 3), (ItemType.Jewel, 1) })
        {
            var item = rig.Add(type, rank);
            switch (type)
            {
                case ItemType.Outfit: PlayerData.UsingOutfitUniqueID = item.uniqueID; break;
                case ItemType.Bow: PlayerData.UsingBowUniqueID = item.uniqueID; break;
                default: PlayerData.UsingJewelUniqueID = item.uniqueID; break;
            }
        }
        rig.Open();
        rig.Host.RunSeconds(1.5f);
        var a = rig.Armory;
        Assert.True(a.stickSlot.GameObject.ActiveSelf && a.bowSlot.GameObject.ActiveSelf && a.jewelSlot.GameObject.ActiveSelf);
        AssertInside(a.playerStat);
        a.ShowCraft();
        // With nothing chosen the forge keeps its input slots hidden, so they are switched on by
        // hand to be measured with the rest of the card.
        foreach (var s in a.CraftSlots) s.GameObject.SetActive(true);
        rig.Host.RunFrames(2);
        AssertInside(a.craftItem);

        static void AssertInside(GameObject card)
        {
            // The frame is widened by half a canvas unit on each side, so rounding in the layout
            // does not count as reaching out: a frame from 0 to 100 accepts edges from -0.5 to
            // 100.5.
            var frame = card.GetComponent<Widget>()!.CanvasRect.Inflate(0.5f);
            foreach (var w in card.GetComponentsInChildren<Widget>())
            {
                var r = w.CanvasRect;
                Assert.True(r.X >= frame.X && r.Y >= frame.Y && r.XMax <= frame.XMax && r.YMax <= frame.YMax, $"{w.GameObject.Name} at {r.Min}..{r.Max} reaches out of its card, {frame.Min}..{frame.Max}");
            }
        }
    }

    [Fact]
    public void Equipping_moves_an_item_from_the_list_to_its_loadout_tile_and_unequipping_brings_the_default_back()
    {
        var bow = rig.Add(ItemType.Bow, 3);
        var outfit = rig.Add(ItemType.Outfit, 2);
        rig.Open();
        Assert.Equal(2, rig.Armory.ItemSlots.Count);

        // The stat panel's one button serves both ways: its caption and sprite depend on whether
        // the shown item is equipped, and Equip() then does what the caption says.
        rig.Armory.ShowItemData(bow, rig.Tile(bow).equimentData);
        var stats = rig.Armory.statPanel;
        Assert.True(stats.dialog.IsOpen);
        Assert.Equal(("Equip", "nenxanh"), (stats.lbEquip.Text, stats.sprEquip.SpriteName));
        stats.Equip();
        rig.Settle();
        Assert.False(stats.dialog.IsOpen);
        Assert.Equal(bow.uniqueID, PlayerData.UsingBowUniqueID);
        Assert.Equal([outfit.uniqueID], rig.Armory.ItemSlots.Select(s => s.item!.uniqueID));
        Assert.True(rig.Armory.bowSlot.GameObject.ActiveSelf);
        Assert.Equal(bow.uniqueID, rig.Armory.bowSlot.item!.uniqueID);
        Assert.Equal(bow.itemID, rig.Armory.PreviewModels.Bow);

        // The equipped bow has left the list, so rig.Tile would throw on its Single; the data has
        // to come from the loadout tile instead.
        rig.Armory.ShowItemData(bow, rig.Armory.bowSlot.equimentData);
        Assert.Equal(("Unequip", "nutxanhduong"), (stats.lbEquip.Text, stats.sprEquip.SpriteName));
        stats.Equip();
        rig.Settle();
        // Unequipping does not clear the field: the default weapon's id is written back, which
        // hides the tile, returns the bow to the list and sets the preview to model 0.
        Assert.Equal(ArmoryUI.DefaultWeaponId, PlayerData.UsingBowUniqueID);
        Assert.False(rig.Armory.bowSlot.GameObject.ActiveSelf);
        Assert.Equal(2, rig.Armory.ItemSlots.Count);
        Assert.Equal(0, rig.Armory.PreviewModels.Bow);
    }

    /// <summary>
    /// The bar is 405 wide at 5000 and stays there above it; below, it is proportional: 1000 / 5000
    /// * 405 = 81.
    /// </summary>
    [Theory]
    [InlineData(5000f, 405f)]
    [InlineData(9000f, 405f)]
    [InlineData(1000f, 81f)]
    [InlineData(0f, 0f)]
    public void The_health_and_damage_bars_fill_at_5000(float value, float width) => Assert.Equal(width, ArmoryUI.BarFor(value));

    [Fact]
    public void Upgrading_costs_the_price_at_the_level_and_shows_the_next_level_and_price()
    {
        var charm = rig.Add(ItemType.Jewel, 2);
        rig.Open();
        var data = rig.Tile(charm).equimentData!;
        long price0 = data.basePrice;
        // Ten coins more than the first price: enough for one upgrade, with a remainder that shows
        // exactly what was taken.
        PlayerData.Coin = price0 + 10;
        rig.Armory.ShowItemData(charm, data);
        var stats = rig.Armory.statPanel;
        Assert.Equal(("Level: 1", price0.ToString()), (stats.lbLevel.Text, stats.lbPriceUpgrade.Text));
        stats.Upgrade();
        Assert.Equal(10, PlayerData.Coin);
        Assert.Equal(1, InventorySystem.GetInventoryItemByID(charm.uniqueID)!.level);
        // The stored level counts from 0 and the label from 1. The next price is 1.05 times the
        // base with the fraction cut off, so a base of 110 would show 115.
        Assert.Equal(("Level: 2", ((long)(1.05f * price0)).ToString()), (stats.lbLevel.Text, stats.lbPriceUpgrade.Text));
        Assert.True(stats.upgradeEffect.IsPlaying);

        // The ten coins left do not cover the second price, so coins and level must stay as they
        // are and the shop's gold counter flashes.
        stats.Upgrade();
        Assert.Equal(10, PlayerData.Coin);
        Assert.Equal(1, InventorySystem.GetInventoryItemByID(charm.uniqueID)!.level);
        Assert.True(rig.Shop.IsFlashing(ItemType.Gold));
    }

    [Fact]
    public void The_preview_fights_with_the_equipped_items_upgrade_levels()
    {
        var outfit = rig.Add(ItemType.Outfit, 3);
        PlayerData.UsingOutfitUniqueID = outfit.uniqueID;
        rig.Open();
        string before = rig.Armory.lbHP.Text;
        PlayerData.Coin = 1_000_000;
        rig.Armory.ShowItemData(outfit, rig.Armory.stickSlot.equimentData);
        for (int i = 0; i < 5; i++) rig.Armory.statPanel.Upgrade();
        // The health label is read only after the stat panel is closed and some frames have run,
        // when the preview shows the new level. Parsing it with int.Parse also requires the label
        // to be a bare whole number.
        rig.Armory.statPanel.Close();
        rig.Settle();
        Assert.True(int.Parse(rig.Armory.lbHP.Text) > int.Parse(before), $"health {before} did not grow with five levels");
    }

    [Fact]
    public void The_list_leaves_out_the_equipped_items_the_default_loadout_and_models_the_catalogue_lacks()
    {
        var a = rig.Add(ItemType.Bow, 1);
        var b = rig.Add(ItemType.Outfit, 1);
        // Added directly, since rig.Add takes its ids from the catalogue. The inventory accepts
        // the unknown model and counts it, and only the list leaves it out.
        var unknown = InventorySystem.AddItem(ItemType.Jewel, 9999, 0);
        PlayerData.UsingOutfitUniqueID = b.uniqueID;
        rig.Open();
        Assert.Equal([a.uniqueID], rig.Armory.ItemSlots.Select(s => s.item!.uniqueID));
        Assert.NotNull(unknown);
        Assert.Equal(InventorySystem.GetInventorySize(), PlayerData.LastSeenArmoryCount);
    }
}
