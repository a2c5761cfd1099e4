/*
 * Exercises the forge side of the armory panel, where three items of one kind are melted into one.
 * A test adds items, opens the panel, switches to the forge and settles so that the tiles exist,
 * then picks inputs through Choose, which makes the same call that opens the stat panel in the
 * loadout view. The panel holds the picked inputs in its craft slots and derives the target rank,
 * the chance label and the button's look from them. CraftNow and Back are then checked against the
 * slots and the inventory.
 */
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;

namespace Korvath.Game.Tests.Armory;

public sealed class ForgeTests : IDisposable
{
    private readonly ArmoryRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The item needs a tile in the current list, since rig.Tile throws otherwise; call Settle
    /// after switching views. In the forge a first call picks the item and a second one takes it
    /// back.
    /// </summary>
    private void Choose(InventoryItem item) => rig.Armory.ShowItemData(item, rig.Tile(item).equimentData);

    /// <summary>
    /// In these rows the target is one above the highest input rank, with 5 as the ceiling: 1, 1, 2
    /// aims at 3, while 5, 5, 5 stays at 5. Inputs below the highest rank lower the chance, and the
    /// colour tag changes with it.
    /// </summary>
    public static TheoryData<ItemType, int[], int, string, string> Chances => new()
    {
        { ItemType.Outfit, [2, 2, 2], 3, "[38FF4AFF]", "100.00" },
        { ItemType.Bow, [1, 1, 2], 3, "[FF3838FF]", "16.67" },
        { ItemType.Jewel, [5, 5, 5], 5, "[38FF4AFF]", "100.00" },
        { ItemType.Bow, [2, 3, 3], 4, "[FCFF38FF]", "59.26" },
    };

    [Theory]
    [MemberData(nameof(Chances))]
    public void Three_inputs_show_the_target_rank_and_the_chance_in_its_colour(ItemType kind, int[] ranks, int target, string tag, string chance)
    {
        // ToArray matters: Select is lazy, so each later pass over the sequence would add three
        // more items to the inventory.
        var items = ranks.Select(r => rig.Add(kind, r)).ToArray();
        rig.Open();
        rig.Armory.ClickCraftButton();
        rig.Settle();
        foreach (var i in items) Choose(i);
        string word = kind switch { ItemType.Outfit => "outfit", ItemType.Bow => "bow", _ => "jewel" };
        Assert.Equal($"Chance to get {target}-stars {word}: {tag}{chance}[-]%", rig.Armory.lbChance.Text);
        Assert.Equal("nenxanh", rig.Armory.sprCraftButton.SpriteName);
        Assert.Equal(target, rig.Armory.bestRank);
        Assert.All(items, i => Assert.True(rig.Tile(i).IsChecked));
    }

    [Fact]
    public void A_tap_of_another_kind_is_ignored_and_a_second_tap_takes_an_input_back()
    {
        var outfit = rig.Add(ItemType.Outfit, 2);
        var bow = rig.Add(ItemType.Bow, 2);
        var outfit2 = rig.Add(ItemType.Outfit, 2);
        rig.Open();
        rig.Armory.ShowCraft();
        rig.Armory.ShowInventory();
        rig.Settle();
        Choose(outfit);
        // The first input fixes the kind, so the bow is turned away: still one slot in use and no
        // check mark on its tile.
        Choose(bow);
        Assert.Equal(1, rig.Armory.CraftSlots.Count(s => s.GameObject.ActiveSelf));
        Assert.False(rig.Tile(bow).IsChecked);
        Choose(outfit2);
        Choose(outfit);
        Assert.Equal([outfit2.uniqueID], rig.Armory.CraftSlots.Where(s => s.GameObject.ActiveSelf).Select(s => s.item!.uniqueID));
        Assert.False(rig.Tile(outfit).IsChecked);
        // With fewer than three inputs there is no chance to show, and the button does not wear
        // the sprite of a ready forge.
        Assert.Equal("", rig.Armory.lbChance.Text);
        Assert.Equal("nutxanhduong", rig.Armory.sprCraftButton.SpriteName);
        rig.Armory.CraftNow();
        // Three default items plus the three added: CraftNow with a single input consumed nothing
        // and made nothing.
        Assert.Equal(6, InventorySystem.GetInventorySize());
    }

    [Fact]
    public void Crafting_consumes_the_three_and_adds_one_of_the_target_rank_at_the_highest_level()
    {
        // Three inputs of rank 2 have a chance of 100.00, so the result's rank does not hang on a
        // draw. The highest level stands in the middle, so taking the first or last input's level
        // would fail.
        var items = new[] { rig.Add(ItemType.Outfit, 2, 1), rig.Add(ItemType.Outfit, 2, 6), rig.Add(ItemType.Outfit, 2, 3) };
        rig.Open();
        rig.Armory.ClickCraftButton();
        rig.Settle();
        foreach (var i in items) Choose(i);
        rig.Armory.CraftNow();
        Assert.All(items, i => Assert.Null(InventorySystem.GetInventoryItemByID(i.uniqueID)));
        // The made item is appended, so it is the last entry of the inventory.
        var made = InventorySystem.inventory[^1];
        Assert.Equal(((int)ItemType.Outfit, 6), (made.type, made.level));
        Assert.Equal(3, EquipmentCatalogue.Find(EquipmentKind.Outfit, made.itemID).Rank);
        var result = rig.Armory.craftCongratsUI;
        Assert.True(result.dialog.IsOpen);
        // Continue is offered only after the result has played for a while, so the test waits for
        // it, at most five seconds, before pressing on.
        Assert.True(rig.Host.RunUntil(() => result.ContinueOffered, maxSeconds: 5));
        Assert.All(result.inputSlots, s => Assert.False(s.GameObject.ActiveSelf));
        result.Continue();
        rig.Settle();
        Assert.True(rig.Armory.InForge);
        Assert.All(rig.Armory.CraftSlots, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Contains(rig.Armory.ItemSlots, s => s.item!.uniqueID == made.uniqueID);
    }

    [Fact]
    public void The_forge_back_button_returns_to_the_loadout_with_the_forge_emptied()
    {
        var a = rig.Add(ItemType.Jewel, 1);
        rig.Open();
        rig.Armory.ClickCraftButton();
        rig.Settle();
        Choose(a);
        rig.Armory.Back();
        rig.Settle();
        Assert.False(rig.Armory.InForge);
        Assert.Equal(("Armory", "Craft"), (rig.Armory.lbNamePanel.Text, rig.Armory.lbCraft.Text));
        // Going into the forge again shows that Back really emptied the inputs; slots merely
        // hidden along with the view would come back filled.
        rig.Armory.ShowCraft();
        Assert.All(rig.Armory.CraftSlots, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal(("Forge", "Inventory", "ui_btn_normal"), (rig.Armory.lbNamePanel.Text, rig.Armory.lbCraft.Text, rig.Armory.sprCraftButton.SpriteName));
    }
}
