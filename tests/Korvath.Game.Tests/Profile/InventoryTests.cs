/*
 * Checks how the inventory is loaded, repaired, changed and saved as one line of text in the
 * preferences. Cases write that text, a legacy file or both, call InventorySystem.Load, and
 * compare the text saved afterwards, which shows ids, order and the next free id at once. The
 * inventory and the equipped ids are static, so Load must come before any add, removal or craft.
 * Restarting the profile and loading again shows what was really stored. Later cases cover a
 * legacy file that is still owed, and crafting.
 */
using Korvath.Engine.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// The first field is the next free id; each field after it is unique id, kind, item id and
    /// level. Here ids 0, 1 and 2 are the default bow, outfit and jewel, so the next id is 3.
    /// </summary>
    private const string FreshText = "3-0:0:0:0-1:1:0:0-2:2:0:0";
    private readonly TestProfile profile = new();
    private readonly GameHost host = new(seed: 5);

    public void Dispose()
    {
        host.Dispose();
        profile.Dispose();
    }

    private string LegacyFile => profile.File(InventorySystem.LegacyFileName);

    [Fact]
    public void A_fresh_install_creates_and_equips_the_default_loadout()
    {
        // Id 9 is not owned, so the bow slot reads 0 afterwards only if loading equips the
        // default.
        PlayerData.UsingBowUniqueID = 9;
        InventorySystem.Load();
        Assert.Equal(FreshText, InventorySystem.PlayerInventory);
        Assert.Equal(3, InventorySystem.NextUniqueID);
        Assert.Equal((0, 1, 2), (PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID));
        Assert.Equal(ItemType.Jewel, InventorySystem.GetInventoryItemByID(2)!.Kind);
    }

    [Fact]
    public void The_legacy_file_is_migrated_once_into_the_preference()
    {
        const string legacy = "5-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2-4:0:3:0";
        File.WriteAllText(LegacyFile, legacy);
        InventorySystem.Load();
        Assert.True(InventorySystem.fromPersistentPath);
        Assert.Equal(5, InventorySystem.GetInventorySize());
        Assert.Equal(5, InventorySystem.NextUniqueID);
        var outfit = InventorySystem.GetInventoryItemByID(3)!;
        Assert.Equal((ItemType.Outfit, 7, 2), (outfit.Kind, outfit.itemID, outfit.level));
        Assert.Equal((ItemType.Bow, 3), (InventorySystem.GetInventoryItemByID(4)!.Kind, InventorySystem.GetInventoryItemByID(4)!.itemID));
        Assert.Equal(legacy, InventorySystem.PlayerInventory);
        // Migration copies the text and leaves the file as it was; with nothing to repair, no
        // damaged copy is made either.
        Assert.Equal(legacy, File.ReadAllText(LegacyFile));
        Assert.Null(InventorySystem.LastDamagedCopy);
    }

    [Fact]
    public void The_legacy_file_is_ignored_once_the_preference_holds_an_inventory()
    {
        InventorySystem.PlayerInventory = "4-0:0:0:0-1:1:0:0-2:2:0:0-3:2:5:1";
        File.WriteAllText(LegacyFile, "9-0:0:0:0-1:1:0:0-2:2:0:0-8:1:7:2");
        InventorySystem.Load();
        Assert.False(InventorySystem.fromPersistentPath);
        Assert.Equal(4, InventorySystem.GetInventorySize());
        // Both texts hold four items, so the count cannot tell them apart. Id 3 can: the
        // preference has it, while the file has id 8 instead.
        Assert.Equal(ItemType.Jewel, InventorySystem.GetInventoryItemByID(3)!.Kind);
    }

    /// <summary>
    /// Code 7 matches no kind and reads as a bow, so an entry with an unknown code is kept rather
    /// than dropped.
    /// </summary>
    [Theory]
    [InlineData(0, ItemType.Bow)]
    [InlineData(1, ItemType.Outfit)]
    [InlineData(2, ItemType.Jewel)]
    [InlineData(7, ItemType.Bow)]
    public void Kind_codes_read_back_as_item_kinds(int code, ItemType kind)
    {
        InventorySystem.PlayerInventory = $"4-0:0:0:0-1:1:0:0-2:2:0:0-3:{code}:1:0";
        InventorySystem.Load();
        Assert.Equal(kind, InventorySystem.GetInventoryItemByID(3)!.Kind);
    }

    /// <summary>
    /// Gold and diamonds are not equipment, and negative item ids or levels are refused. The
    /// unchanged next id shows that a refused add uses none up.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Gold, 5, 0)]
    [InlineData(ItemType.Diamond, 5, 0)]
    [InlineData(ItemType.Bow, -1, 0)]
    [InlineData(ItemType.Outfit, 3, -1)]
    public void Adds_that_are_not_items_are_refused_and_change_nothing(ItemType type, int itemID, int level)
    {
        InventorySystem.Load();
        Assert.Null(InventorySystem.AddItem(type, itemID, level));
        Assert.Equal(FreshText, InventorySystem.PlayerInventory);
        Assert.Equal(3, InventorySystem.NextUniqueID);
    }

    [Fact]
    public void A_full_inventory_refuses_further_items()
    {
        InventorySystem.Load();
        while (!InventorySystem.IsInventoryFull()) Assert.NotNull(InventorySystem.AddItem(ItemType.Bow, 1, 0));
        var saved = InventorySystem.PlayerInventory;
        // The three default items count toward the limit, so the loop above makes 997 adds.
        Assert.Equal(1000, InventorySystem.GetInventorySize());
        Assert.Null(InventorySystem.AddItem(ItemType.Outfit, 1, 0));
        Assert.Equal(saved, InventorySystem.PlayerInventory);
    }

    [Fact]
    public void The_default_loadout_cannot_be_removed()
    {
        InventorySystem.Load();
        using var log = Log.Capture();
        InventorySystem.RemoveItem(2);
        Assert.Contains("cannot remove default loadout", log.Lines);
        Assert.NotNull(InventorySystem.GetInventoryItemByID(2));
        Assert.Equal(FreshText, InventorySystem.PlayerInventory);
    }

    [Fact]
    public void Ids_of_removed_items_are_never_handed_out_again_even_after_a_restart()
    {
        InventorySystem.Load();
        var a = InventorySystem.AddItem(ItemType.Outfit, 4, 0)!;
        InventorySystem.RemoveItem(a.uniqueID);
        var b = InventorySystem.AddItem(ItemType.Outfit, 5, 0)!;
        Assert.Equal((3, 4), (a.uniqueID, b.uniqueID));
        InventorySystem.RemoveItem(b.uniqueID);
        // Ids 3 and 4 are both gone from the item list by now, so only the stored next id can keep
        // them from being reused after the restart.
        profile.Restart();
        InventorySystem.Load();
        Assert.Equal(5, InventorySystem.AddItem(ItemType.Jewel, 1, 0)!.uniqueID);
        InventorySystem.ModifyItem(5, 4);
        // No item has id 99, so this call must change nothing; the text below shows only item 5 at
        // level 4.
        InventorySystem.ModifyItem(99, 4);
        Assert.Equal("6-0:0:0:0-1:1:0:0-2:2:0:0-5:2:1:4", InventorySystem.PlayerInventory);
    }

    /// <summary>
    /// Readable entries are kept, and an id that can still be read stays reserved even if its entry
    /// is dropped: the truncated item 9 raises the next id to 10. The first holder of a repeated id
    /// keeps it and later ones take new ids, so with next id 6 the second item 4 becomes 6. Ids 0,
    /// 1 and 2 must hold a bow, an outfit and a jewel; an item of another kind there moves to a new
    /// id and the default is put in front of it.
    /// </summary>
    public static TheoryData<string, string, string> DamagedTexts => new()
    {
        // stored text, what must survive (the repaired save), reason
        { "x-0:0:0:0-1:1:0:0-2:2:0:0-5:1:7:2", "6-0:0:0:0-1:1:0:0-2:2:0:0-5:1:7:2", "unreadable next id" },
        { "4-0:0:0:0-1:1:0:0-2:2:0:0-3:1:seven:0-12:0:3:1", "13-0:0:0:0-1:1:0:0-2:2:0:0-12:0:3:1", "unreadable entry, later id above next" },
        { "3-0:0:0:0-1:1:0:0-2:2:0:0-9:1:7", "10-0:0:0:0-1:1:0:0-2:2:0:0", "truncated entry keeps its id out of use" },
        { "6-0:0:0:0-1:1:0:0-2:2:0:0-4:1:7:2-4:0:3:1", "7-0:0:0:0-1:1:0:0-2:2:0:0-4:1:7:2-6:0:3:1", "repeated id" },
        { "6-0:0:0:0-1:1:0:0-2:2:0:0-4:1:7:2-4:0:3:1-4:2:1:0", "8-0:0:0:0-1:1:0:0-2:2:0:0-4:1:7:2-6:0:3:1-7:2:1:0", "an id used three times" },
        { "3-0:0:0:0-1:1:0:0-2:2:0:0-0:2:4:1", "4-0:0:0:0-1:1:0:0-2:2:0:0-3:2:4:1", "repeated default loadout id" },
        { "7-3:1:5:0-4:0:2:1", "7-0:0:0:0-1:1:0:0-2:2:0:0-3:1:5:0-4:0:2:1", "default loadout missing" },
        { "5-0:0:0:0--2:2:0:0-4:0:3:0-", "5-0:0:0:0-1:1:0:0-2:2:0:0-4:0:3:0", "empty fields and a lost outfit" },
        { "garbage", "3-0:0:0:0-1:1:0:0-2:2:0:0", "nothing readable" },
        { "3-0:0:0:0-1:1:0:0-2:0:5:3", "4-0:0:0:0-1:1:0:0-2:2:0:0-3:0:5:3", "a weapon under the default charm's id" },
        { "3-0:1:4:2-1:1:0:0-2:2:0:0", "4-0:0:0:0-3:1:4:2-1:1:0:0-2:2:0:0", "an outfit under the default weapon's id" },
        { "3-0:0:0:0-1:7:0:0-2:2:0:0", "4-0:0:0:0-1:1:0:0-3:0:0:0-2:2:0:0", "an unknown kind code (a weapon) under the default outfit's id" },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_inventory_keeps_what_it_can_and_a_copy_of_the_original(string stored, string repaired, string reason)
    {
        InventorySystem.PlayerInventory = stored;
        using var log = Log.Capture();
        InventorySystem.Load();
        Assert.True(log.Lines.Count > 0, reason);
        Assert.Equal(repaired, InventorySystem.PlayerInventory);
        Assert.NotNull(InventorySystem.LastDamagedCopy);
        // The copy holds the text from before the repair, because the preference has been
        // overwritten by now.
        Assert.Equal(stored, File.ReadAllText(InventorySystem.LastDamagedCopy!));
        var added = InventorySystem.AddItem(ItemType.Bow, 1, 0)!;
        // A repaired next id that is too low would show here as a new item whose id is not above
        // the others.
        foreach (var item in InventorySystem.inventory)
            if (item != added) Assert.True(added.uniqueID > item.uniqueID, reason);
    }

    [Theory]
    // equipped weapon, outfit, charm; what stays equipped; the log lines of the fallbacks
    [InlineData(6, 5, 8, 0, 5, 2, new[] { "equipped weapon 6 is not owned", "equipped charm 8 is not owned" })]
    [InlineData(8, 6, 2, 8, 1, 2, new[] { "equipped outfit 6 is not owned" })]
    [InlineData(5, 8, 5, 0, 1, 2, new[] { "equipped weapon 5 is not owned", "equipped outfit 8 is not owned", "equipped charm 5 is not owned" })]
    [InlineData(8, 5, 2, 8, 5, 2, new string[0])]
    public void Equipped_items_lost_with_a_damaged_save_fall_back_to_the_default_loadout(
        int bow, int outfit, int charm, int bowAfter, int outfitAfter, int charmAfter, string[] logged)
    {
        // Item 5 is an outfit, 6 was lost to damage, 8 is a weapon: an id of the wrong kind is not owned either.
        InventorySystem.PlayerInventory = "9-0:0:0:0-1:1:0:0-2:2:0:0-5:1:7:2-6:x:3:0-8:0:4:1";
        (PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID) = (bow, outfit, charm);
        using var log = Log.Capture();
        InventorySystem.Load();
        Assert.Equal((bowAfter, outfitAfter, charmAfter), (PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID));
        // The count catches fallbacks that were not expected: in the last row the save is damaged
        // too, but all three equipped items survive and nothing may be logged.
        Assert.Equal(logged.Length, log.Lines.Count(l => l.Contains("is not owned", StringComparison.Ordinal)));
        foreach (var line in logged) Assert.True(log.Contains(line), line);
    }

    /// <summary>A default loadout id found holding another kind: each slot still holds an item of its own kind, and an equipped item moved with its new id.</summary>
    [Fact]
    public void A_default_item_of_the_wrong_kind_never_puts_a_weapon_in_the_charm_slot()
    {
        // Id 2 is a bow here and sits in both the weapon and the charm slot. The bow moves to id 3
        // and the weapon slot follows it, while the charm slot stays at 2, where the default jewel
        // now is.
        InventorySystem.PlayerInventory = "3-0:0:0:0-1:1:0:0-2:0:5:3";
        (PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID) = (2, 1, 2);
        InventorySystem.Load();
        Assert.Equal((3, 1, 2), (PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID));
        Assert.Equal(ItemType.Bow, InventorySystem.GetInventoryItemByID(PlayerData.UsingBowUniqueID)!.Kind);
        Assert.Equal(ItemType.Jewel, InventorySystem.GetInventoryItemByID(PlayerData.UsingJewelUniqueID)!.Kind);
        Assert.Equal((5, 3), (InventorySystem.GetInventoryItemByID(3)!.itemID, InventorySystem.GetInventoryItemByID(3)!.level));
    }

    /// <summary>
    /// Default ids stay and the other items are numbered from 3 in stored order, so in the second
    /// row 2147483647 becomes 3, 4 stays 4 and the next id is 5. A high next id alone is enough to
    /// trigger this, as the third row shows. Where two items share id 9, the equipped slot follows
    /// the first.
    /// </summary>
    public static TheoryData<string, int, string, int> IdsNearTheTop => new()
    {
        // stored text, equipped outfit, the save after loading, the equipped outfit after
        { "2147483000-0:0:0:0-1:1:0:0-2:2:0:0-2147482999:1:7:2", 2147482999, "4-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2", 3 },
        { "5-0:0:0:0-1:1:0:0-2:2:0:0-2147483647:1:7:2-4:0:3:0", 2147483647, "5-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2-4:0:3:0", 3 },
        { "2147483647-0:0:0:0-1:1:0:0-2:2:0:0", 1, "3-0:0:0:0-1:1:0:0-2:2:0:0", 1 },
        { "2147483600-0:0:0:0-1:1:0:0-2:2:0:0-9:1:7:2-9:0:3:0", 9, "5-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2-4:0:3:0", 3 },
    };

    /// <summary>
    /// Ids close to the largest 32-bit number are renumbered at load, before they can wrap to
    /// negative ids the save cannot hold (which lost the item at the next start); the equipped
    /// item follows its new id, and the next start reads the same items again.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdsNearTheTop))]
    public void Ids_near_the_largest_number_are_renumbered_before_they_wrap(string stored, int outfit, string saved, int outfitAfter)
    {
        InventorySystem.PlayerInventory = stored;
        PlayerData.UsingOutfitUniqueID = outfit;
        InventorySystem.Load();
        Assert.Equal(saved, InventorySystem.PlayerInventory);
        Assert.Equal(outfitAfter, PlayerData.UsingOutfitUniqueID);
        Assert.Equal(ItemType.Outfit, InventorySystem.GetInventoryItemByID(outfitAfter)!.Kind);
        var added = InventorySystem.AddItem(ItemType.Jewel, 1, 0)!;
        Assert.True(added.uniqueID > 2 && added.uniqueID < InventorySystem.RenumberAbove);
        string after = InventorySystem.PlayerInventory;
        profile.Restart();
        InventorySystem.Load();
        // The added item went in under a low id, so this second load has nothing to renumber and
        // must give back the same text.
        Assert.Equal(after, InventorySystem.PlayerInventory);
    }

    [Fact]
    public void An_add_that_would_need_an_id_past_the_largest_is_refused_and_renumbered_at_the_next_start()
    {
        InventorySystem.Load();
        InventorySystem.NextUniqueID = int.MaxValue;
        // The next id is saved as well, so that the restart below reads the exhausted value and
        // not the one from before.
        InventorySystem.Save();
        using var log = Log.Capture();
        Assert.Null(InventorySystem.AddItem(ItemType.Bow, 4, 0));
        Assert.True(log.Contains("no id is left"));
        profile.Restart();
        InventorySystem.Load();
        // Only the three default items are owned, so renumbering brings the next id back to 3.
        Assert.Equal(3, InventorySystem.AddItem(ItemType.Bow, 4, 0)!.uniqueID);
    }

    [Fact]
    public void A_huge_damaged_save_logs_a_count_not_a_line_per_entry()
    {
        InventorySystem.PlayerInventory = "3-0:0:0:0-1:1:0:0-2:2:0:0" + string.Concat(Enumerable.Repeat("-bad", 1_000_000)) + string.Concat(Enumerable.Repeat("-2:2:0:0", 20_000));
        using var log = Log.Capture();
        InventorySystem.Load();
        Assert.True(log.Lines.Count < 25, $"{log.Lines.Count} lines logged");
        // A million unreadable entries and 20,000 repeats of id 2 make 1,020,000 problems.
        Assert.True(log.Contains("1020000 problems in all"));
        // The repeats are readable and stay under new ids: 3 + 20,000. The limit of 1000 stops
        // adds but does not cut down a loaded inventory.
        Assert.Equal(20_003, InventorySystem.GetInventorySize());
    }

    /// <summary>
    /// The next id becomes one more than the highest owned id when it is not above it already:
    /// owning 5 gives 6, owning 4 gives 5, and a stored 0 with only the defaults gives 3.
    /// </summary>
    [Theory]
    [InlineData("5-0:0:0:0-1:1:0:0-2:2:0:0-5:1:7:2", 6)]
    [InlineData("3-0:0:0:0-1:1:0:0-2:2:0:0-4:1:7:2", 5)]
    [InlineData("0-0:0:0:0-1:1:0:0-2:2:0:0", 3)]
    public void A_stored_next_id_that_an_owned_item_already_has_is_raised_above_it(string stored, int nextAdded)
    {
        InventorySystem.PlayerInventory = stored;
        InventorySystem.Load();
        var added = InventorySystem.AddItem(ItemType.Jewel, 1, 0)!;
        Assert.Equal(nextAdded, added.uniqueID);
        Assert.Single(InventorySystem.inventory, i => i.uniqueID == added.uniqueID);
    }

    [Fact]
    public void A_damaged_legacy_file_is_migrated_with_what_can_be_read()
    {
        const string legacy = "5-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2-4:0:3:";
        File.WriteAllText(LegacyFile, legacy);
        InventorySystem.Load();
        // Item 4 has an empty level and is dropped. The next id stays 5, which is already above
        // the lost id.
        Assert.Equal("5-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2", InventorySystem.PlayerInventory);
        Assert.Contains("PlayerSave.damaged-", InventorySystem.LastDamagedCopy);
        Assert.Equal(legacy, File.ReadAllText(InventorySystem.LastDamagedCopy!));
        Assert.Equal(legacy, File.ReadAllText(LegacyFile));
    }

    [Fact]
    public void A_damaged_save_is_copied_beside_the_store_when_the_profile_folder_cannot_be_written()
    {
        const string stored = "4-0:0:0:0-1:1:0:0-2:2:0:0-3:1:x:0";
        InventorySystem.PlayerInventory = stored;
        var blocker = profile.File("blocked-profile");
        // A plain file at this path keeps the profile folder from being created, so the copy has
        // to go to the folder of the store instead.
        File.WriteAllText(blocker, "a file where the profile folder should be");
        Korvath.Engine.Preferences.ProfileFolder.Override = blocker;
        using var log = Log.Capture();
        InventorySystem.Load();
        Assert.NotNull(InventorySystem.LastDamagedCopy);
        Assert.Equal(profile.Folder, Path.GetDirectoryName(InventorySystem.LastDamagedCopy));
        Assert.Equal(stored, File.ReadAllText(InventorySystem.LastDamagedCopy!));
        Assert.Equal("4-0:0:0:0-1:1:0:0-2:2:0:0", InventorySystem.PlayerInventory);
    }

    [Fact]
    public void A_legacy_file_that_cannot_be_read_is_merged_at_a_later_start_with_what_was_earned_meanwhile()
    {
        File.WriteAllText(LegacyFile, "6-0:0:0:2-1:1:0:0-2:2:0:0-3:1:7:2-5:0:3:1");
        using var log = Log.Capture();
        // FileShare.None makes other attempts to open the file fail while this stream is open, so
        // both loads inside the block find a file that exists but cannot be read.
        using (new FileStream(LegacyFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            InventorySystem.Load();
            Assert.True(log.Contains("cannot be read"));
            Assert.Equal(FreshText, InventorySystem.PlayerInventory);
            Assert.Equal(3, InventorySystem.AddItem(ItemType.Jewel, 4, 0)!.uniqueID);
            profile.Restart();
            InventorySystem.Load();
            // The second failed start must keep the jewel added in between instead of starting
            // afresh: three defaults and one jewel.
            Assert.Equal(4, InventorySystem.GetInventorySize());
        }

        profile.Restart();
        InventorySystem.Load();
        // The jewel earned meanwhile keeps id 3, so the file's outfit 3 comes in as 4 and its bow
        // as 5. The file's default bow is not added as a second one; its level 2 goes to the bow
        // at id 0.
        const string merged = "6-0:0:0:2-1:1:0:0-2:2:0:0-3:2:4:0-4:1:7:2-5:0:3:1";
        Assert.Equal(merged, InventorySystem.PlayerInventory);
        profile.Restart();
        InventorySystem.Load();
        Assert.Equal(merged, InventorySystem.PlayerInventory);
        // A merge run twice would append the file's outfit and bow again, giving eight items
        // instead of six.
        Assert.Equal(6, InventorySystem.GetInventorySize());
    }

    [Fact]
    public void A_legacy_file_owed_by_a_start_that_ended_before_saving_is_taken_whole_and_only_once()
    {
        // The earlier start marked the file as owed and stopped before its first save.
        const string legacy = "5-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2-4:0:3:0";
        File.WriteAllText(LegacyFile, legacy);
        profile.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 1);
        InventorySystem.Load();
        // With no inventory saved yet there is nothing to merge into, so the file's text is taken
        // as it is, ids included.
        Assert.Equal(legacy, InventorySystem.PlayerInventory);
        Assert.Equal(0, profile.Store.GetInt(ProfileKeys.LegacyInventoryUnread));
        profile.Restart();
        InventorySystem.Load();
        Assert.Equal(legacy, InventorySystem.PlayerInventory);
        Assert.Equal(5, InventorySystem.GetInventorySize());
    }

    [Fact]
    public void An_owed_legacy_file_that_is_gone_is_given_up_once()
    {
        InventorySystem.PlayerInventory = FreshText;
        profile.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 1);
        using (var log = Log.Capture())
        {
            InventorySystem.Load();
            Assert.True(log.Contains("is gone"));
        }
        profile.Restart();
        using (var log = Log.Capture())
        {
            InventorySystem.Load();
            // The first load must clear the mark; otherwise each start would look for the file and
            // log its absence again.
            Assert.False(log.Contains("is gone"));
        }
        Assert.Equal(FreshText, InventorySystem.PlayerInventory);
    }

    [Fact]
    public void An_owed_legacy_merge_adds_every_item_that_is_not_the_default_loadout_even_one_that_looks_owned()
    {
        InventorySystem.PlayerInventory = "4-0:0:0:0-1:1:0:0-2:2:0:0-3:2:4:0";
        // Slot 0 holds another weapon model than today's default, and item 3 matches one owned now.
        File.WriteAllText(LegacyFile, "4-0:0:5:3-1:1:0:0-2:2:0:0-3:2:4:0");
        profile.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 1);
        InventorySystem.Load();
        // Item 3 is added a second time as 5, since equal values do not prove that it is the same
        // item. The bow from slot 0 is another model than the default, so it counts as an item of
        // its own and becomes 4.
        Assert.Equal("6-0:0:0:0-1:1:0:0-2:2:0:0-3:2:4:0-4:0:5:3-5:2:4:0", InventorySystem.PlayerInventory);
    }

    [Fact]
    public void An_owed_legacy_merge_stops_at_a_full_inventory_and_is_not_repeated()
    {
        // The limit is static and outlives this test, so it is put back in the finally block even
        // when an assertion fails.
        int capacity = InventorySystem.MaxInventorySize;
        InventorySystem.MaxInventorySize = 5;
        try
        {
            InventorySystem.PlayerInventory = "4-0:0:0:0-1:1:0:0-2:2:0:0-3:2:4:0";
            File.WriteAllText(LegacyFile, "6-0:0:0:0-1:1:0:0-2:2:0:0-3:1:7:2-4:0:3:1-5:1:8:0");
            profile.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 1);
            using var log = Log.Capture();
            InventorySystem.Load();
            Assert.True(log.Contains("Inventory full (5)"));
            // Four items are owned and the limit is five, so only the file's first extra item
            // fits, under new id 4. The other two are given up, and the next start does not try
            // them again.
            const string merged = "5-0:0:0:0-1:1:0:0-2:2:0:0-3:2:4:0-4:1:7:2";
            Assert.Equal(merged, InventorySystem.PlayerInventory);
            profile.Restart();
            InventorySystem.Load();
            Assert.Equal(merged, InventorySystem.PlayerInventory);
        }
        finally
        {
            InventorySystem.MaxInventorySize = capacity;
        }
    }

    /// <summary>
    /// The rows agree with the sum of the ranks over three times the highest, multiplied by each
    /// rank over the highest. For 1, 1, 2 that is 4/6 * 1/2 * 1/2 * 1 = 1/6; equal ranks give 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 2 }, 1f, 2)]
    [InlineData(new[] { 1, 1, 2 }, 1f / 6f, 2)]
    [InlineData(new[] { 5, 5, 5 }, 1f, 5)]
    [InlineData(new[] { 3, 1, 1 }, 5f / 9f / 9f, 3)]
    public void Forge_chance_for_the_worked_examples(int[] ranks, float chance, int maxRank)
    {
        int max = 0;
        Assert.Equal(chance, InventorySystem.GetChanceToGetHigherItem(ranks, ref max), 5);
        Assert.Equal(maxRank, max);
    }

    [Theory]
    [InlineData(100f, true, 3)]
    [InlineData(0f, false, 2)]
    public void A_craft_consumes_the_inputs_and_yields_the_rank_its_roll_decides(float chance, bool success, int rank)
    {
        InventorySystem.Load();
        int a = InventorySystem.AddItem(ItemType.Bow, 10, 4)!.uniqueID;
        int b = InventorySystem.AddItem(ItemType.Bow, 11, 7)!.uniqueID;
        int c = InventorySystem.AddItem(ItemType.Bow, 12, 1)!.uniqueID;
        // The chance is passed in percent here, unlike the 0 to 1 fraction checked above. Success
        // gives the requested rank 3, and failure still gives an item, one rank lower.
        var result = InventorySystem.GetNewItemWithCraft(new[] { a, b, c }, chance, 3, (int)ItemType.Bow, out bool ok);
        Assert.Equal(success, ok);
        Assert.NotNull(result);
        Assert.Equal(ItemType.Bow, result!.Kind);
        Assert.Equal(rank, EquipmentCatalogue.Weapon(result.itemID).Rank);
        // The result takes the highest level among the inputs: 7 out of 4, 7 and 1.
        Assert.Equal(7, result.level);
        Assert.Equal(4, InventorySystem.GetInventorySize());
        Assert.Null(InventorySystem.GetInventoryItemByID(a));
        Assert.Equal(rank, InventorySystem.BestRankWeapon());
        // What was saved is the whole craft: read back, the inputs are gone and the result is there.
        InventorySystem.Load();
        Assert.Equal(4, InventorySystem.GetInventorySize());
        Assert.Null(InventorySystem.GetInventoryItemByID(b));
        Assert.Equal(result.itemID, InventorySystem.GetInventoryItemByID(result.uniqueID)!.itemID);
    }

    [Theory]
    [InlineData(ItemType.Gold, 3)]
    [InlineData(ItemType.Outfit, 9)]
    public void A_craft_that_can_make_nothing_keeps_the_inputs(ItemType kind, int rank)
    {
        InventorySystem.Load();
        int a = InventorySystem.AddItem(ItemType.Outfit, 11, 0)!.uniqueID;
        int b = InventorySystem.AddItem(ItemType.Outfit, 12, 0)!.uniqueID;
        int c = InventorySystem.AddItem(ItemType.Outfit, 13, 0)!.uniqueID;
        var saved = InventorySystem.PlayerInventory;
        using var log = Log.Capture();
        Assert.Null(InventorySystem.GetNewItemWithCraft(new[] { a, b, c }, 100f, rank, (int)kind, out _));
        // The whole text is compared, so a removed input, a lost level or a used-up id would all
        // show.
        Assert.Equal(saved, InventorySystem.PlayerInventory);
        Assert.True(log.Contains("the inputs are kept"));
    }

    [Fact]
    public void Best_rank_looks_only_at_the_asked_kind()
    {
        InventorySystem.Load();
        Assert.Equal(1, InventorySystem.BestRankOutfit());
        InventorySystem.AddItem(ItemType.Outfit, 26, 0);
        InventorySystem.AddItem(ItemType.Jewel, 19, 0);
        // The added jewel must affect neither result, and the better outfit must not raise the
        // weapon rank, which stays at the default bow's 1.
        Assert.Equal((EquipmentCatalogue.Outfit(26).Rank, 1), (InventorySystem.BestRankOutfit(), InventorySystem.BestRankWeapon()));
    }
}
