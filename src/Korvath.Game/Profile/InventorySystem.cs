using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;

namespace Korvath.Game.Profile;

/// <summary>
/// The player's owned items, kept in memory for the whole run and written through to the
/// preference "MyItemInventory" after every change.
/// <para>
/// Save text: fields joined by "-"; the first is <see cref="NextUniqueID"/>, every other one an item
/// "uniqueID:kind code:itemID:level" (weapon 0, outfit 1, charm 2). Ids 0, 1 and 2 are the default
/// loadout (weapon, outfit and charm model 0) and can never be removed; ids only grow, so a
/// consumed item's id is never handed out again.
/// </para>
/// <para>
/// Damaged text (an edited store, a truncated legacy file) never stops the start-up: every entry
/// that can be read is kept, the others are logged and skipped, <see cref="NextUniqueID"/> is kept
/// above every id read, a missing default loadout item is restored, and the original text is copied
/// into a dated file beside the profile before the repaired inventory is saved over it. The first
/// <see cref="ReportedProblems"/> problems are logged one by one, the rest as a count, so a huge
/// damaged save cannot flood the log. A default loadout id holding an item of another kind is
/// repaired: that item keeps a new id, and the default item is put back under its own.
/// </para>
/// <para>
/// Ids never wrap past the largest 32-bit number: a save whose ids have come within a million of
/// it is renumbered at load (every item but the default loadout from 3 up, in order, the equipped
/// ids following their items), and an add that would need an id past it is refused.
/// </para>
/// The legacy file "PlayerSave.txt" in the profile folder is read once, when the preference is
/// still empty, and never written. When it cannot be read then, the player starts with the
/// default loadout and the file is retried at every later start until its items are merged in.
/// </summary>
public static partial class InventorySystem
{
    public const string LegacyFileName = "PlayerSave.txt";
    public const string LoadoutRemovalRefused = "cannot remove default loadout";

    /// <summary>Owned items in insertion order.</summary>
    public static List<InventoryItem> inventory = new();

    public static int MaxInventorySize = 1000;

    /// <summary>Ids above this are renumbered at the next load, long before an add could reach the largest id.</summary>
    public const int RenumberAbove = int.MaxValue - 1_000_000;

    /// <summary>How many problems of one damaged save text are logged one by one; the rest are counted.</summary>
    public const int ReportedProblems = 10;

    /// <summary>The id the next added item receives.</summary>
    public static int NextUniqueID;

    /// <summary>Full path of the legacy inventory file.</summary>
    public static string dataPath = "";

    /// <summary>The last load came from the legacy file.</summary>
    public static bool fromPersistentPath;

    /// <summary>Where the last damaged save text was copied; null when the last load was clean.</summary>
    public static string? LastDamagedCopy { get; private set; }

    public static string PlayerInventory
    {
        get => ProfileKeys.Store.GetString(ProfileKeys.MyItemInventory);
        set => ProfileKeys.Store.SetString(ProfileKeys.MyItemInventory, value);
    }

    /// <summary>Loads the inventory from the preference (or, once, from the legacy file); see the class summary.</summary>
    public static void Load()
    {
        dataPath = ProfileFolder.File(LegacyFileName);
        LastDamagedCopy = null;
        string source = PlayerInventory;
        fromPersistentPath = false;
        bool legacyOwed = ProfileKeys.Store.GetInt(ProfileKeys.LegacyInventoryUnread) == 1;
        string? owedLegacy = null;
        if ((source.Length == 0 || legacyOwed) && File.Exists(dataPath))
        {
            if (TryReadLegacy(out var text))
            {
                if (source.Length == 0)
                {
                    source = text;
                    fromPersistentPath = true;
                }
                else owedLegacy = text;
            }
            else if (!legacyOwed)
            {
                // Marked before anything is saved, so a later start retries the file even if this run ends at once.
                ProfileKeys.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 1);
                legacyOwed = true;
            }
        }
        else if (legacyOwed)
        {
            Log.Warning($"The legacy inventory {dataPath} that could not be read earlier is gone; nothing more is merged from it");
            ProfileKeys.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 0);
            legacyOwed = false;
        }

        inventory = new List<InventoryItem>();
        if (source.Trim().Length == 0)
        {
            NextUniqueID = 0;
            AddDefaultLoadout();
            PlayerData.UsingBowUniqueID = 0;
            PlayerData.UsingOutfitUniqueID = 1;
            PlayerData.UsingJewelUniqueID = 2;
            Save();
            return;
        }

        bool damaged = !Parse(source.Trim(), inventory, out int next, out var renumbered);
        NextUniqueID = next;
        if (renumbered != null) FollowRenumbering(renumbered);
        if (RepairLoadout()) damaged = true;
        KeepEquippedItemsOwned();
        if (damaged)
        {
            LastDamagedCopy = KeepCopy(source, fromPersistentPath ? "PlayerSave" : ProfileKeys.MyItemInventory);
            Save();
        }
        else if (fromPersistentPath)
        {
            Save();
        }
        if (owedLegacy != null) MergeOwedLegacy(owedLegacy);
        else if (fromPersistentPath && legacyOwed) ProfileKeys.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 0);
    }

    private static bool TryReadLegacy(out string text)
    {
        try
        {
            text = File.ReadAllText(dataPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The legacy inventory {dataPath} cannot be read ({e.Message}); it is left in place and retried at the next start");
            text = "";
            return false;
        }
    }

    /// <summary>
    /// Merges a legacy file that an earlier start could not read into the inventory played since:
    /// its default loadout items lend their levels (the higher one is kept), every other item is
    /// added under a new id (ids handed out since then stay valid). The owed mark is cleared only
    /// after the merged inventory is saved, so an interrupted merge is repeated rather than lost.
    /// </summary>
    private static void MergeOwedLegacy(string text)
    {
        var legacy = new List<InventoryItem>();
        if (text.Trim().Length > 0 && !Parse(text.Trim(), legacy, out _, out _))
            KeepCopy(text, "PlayerSave");
        int merged = 0;
        foreach (var old in legacy)
        {
            if (old.uniqueID < 3)
            {
                var own = GetInventoryItemByID(old.uniqueID);
                if (own != null && own.type == old.type && own.itemID == old.itemID && old.level > own.level) own.level = old.level;
                if (own != null && own.type == old.type && own.itemID == old.itemID) continue;
            }
            if (IsInventoryFull())
            {
                Log.Warning($"Inventory full ({MaxInventorySize}); legacy item {old} and the rest of the legacy inventory are not merged");
                break;
            }
            inventory.Add(new InventoryItem(NextUniqueID++, old.type, old.itemID, old.level));
            merged++;
        }
        Save();
        ProfileKeys.Store.SetInt(ProfileKeys.LegacyInventoryUnread, 0);
        Log.Info($"The legacy inventory {dataPath} is readable again; {merged} of its items were merged into the inventory");
    }

    /// <summary>
    /// Reads save text into <paramref name="items"/>; false when anything had to be skipped or
    /// renumbered. <paramref name="next"/> is the stored next id, raised above every id read (also
    /// the leading id of an entry too damaged to keep, which may still be equipped or referenced).
    /// An item whose id repeats an earlier one is real and kept, under a fresh id. When the ids
    /// have come within reach of the largest 32-bit number, every item but the default loadout is
    /// renumbered from 3 and <paramref name="renumbered"/> maps each old id to its new one.
    /// </summary>
    internal static bool Parse(string text, List<InventoryItem> items, out int next, out Dictionary<int, int>? renumbered)
    {
        bool clean = true;
        int problems = 0;
        void Problem(string line)
        {
            clean = false;
            if (++problems <= ReportedProblems) Log.Warning(line);
        }
        renumbered = null;
        var rest = text.AsSpan();
        int dash = rest.IndexOf('-');
        var head = dash < 0 ? rest : rest[..dash];
        long highest = 0;
        if (int.TryParse(head, NumberStyles.None, CultureInfo.InvariantCulture, out int stored)) highest = stored;
        else Problem($"Inventory: the next id \"{Shorten(head)}\" cannot be read; it is worked out from the items");
        var seen = new HashSet<int>();
        List<InventoryItem>? repeated = null;
        while (dash >= 0)
        {
            rest = rest[(dash + 1)..];
            dash = rest.IndexOf('-');
            var field = dash < 0 ? rest : rest[..dash];
            if (TryParseItem(field, out var item))
            {
                items.Add(item);
                highest = Math.Max(highest, item.uniqueID + 1L);
                if (!seen.Add(item.uniqueID)) (repeated ??= new()).Add(item);
            }
            else
            {
                Problem($"Inventory: entry \"{Shorten(field)}\" cannot be read and is skipped");
                int colon = field.IndexOf(':');
                if (colon > 0 && int.TryParse(field[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out int lostId))
                    highest = Math.Max(highest, lostId + 1L);
            }
        }
        int repeats = repeated?.Count ?? 0;
        if (highest + repeats > RenumberAbove)
        {
            renumbered = Renumber(items);
            highest = 3 + items.Count(i => i.uniqueID >= 3);
            Log.Warning($"Inventory: the ids had come within reach of the largest id; the {items.Count} items were renumbered and the next id is {highest}");
            clean = false;
        }
        else if (repeated != null)
        {
            foreach (var item in repeated)
            {
                Problem($"Inventory: id {item.uniqueID} is used twice; the later item keeps its place under id {highest}");
                item.uniqueID = (int)highest++;
            }
        }
        if (problems > ReportedProblems) Log.Warning($"Inventory: {problems} problems in all; only the first {ReportedProblems} are listed");
        next = (int)highest;
        return clean;
    }

    private static string Shorten(ReadOnlySpan<char> text) => text.Length <= 60 ? text.ToString() : string.Concat(text[..60], "...");

    /// <summary>
    /// Gives every item but the first of each default loadout id (0, 1, 2) a new id from 3 up, in
    /// list order; the answer maps each old id to the new id of its first item.
    /// </summary>
    private static Dictionary<int, int> Renumber(List<InventoryItem> items)
    {
        var map = new Dictionary<int, int>();
        var keptDefault = new HashSet<int>();
        int next = 3;
        foreach (var item in items)
        {
            if (item.uniqueID < 3 && keptDefault.Add(item.uniqueID)) continue;
            map.TryAdd(item.uniqueID, next);
            item.uniqueID = next++;
        }
        return map;
    }

    /// <summary>Moves the equipped ids along with their renumbered items.</summary>
    private static void FollowRenumbering(Dictionary<int, int> map)
    {
        if (map.TryGetValue(PlayerData.UsingBowUniqueID, out int bow)) PlayerData.UsingBowUniqueID = bow;
        if (map.TryGetValue(PlayerData.UsingOutfitUniqueID, out int outfit)) PlayerData.UsingOutfitUniqueID = outfit;
        if (map.TryGetValue(PlayerData.UsingJewelUniqueID, out int jewel)) PlayerData.UsingJewelUniqueID = jewel;
    }

    /// <summary>"uniqueID:kind code:itemID:level", four plain decimal numbers.</summary>
    private static bool TryParseItem(ReadOnlySpan<char> field, out InventoryItem item)
    {
        item = null!;
        if (!NextNumber(ref field, false, out int id) || !NextNumber(ref field, false, out int code)
            || !NextNumber(ref field, false, out int model) || !NextNumber(ref field, true, out int level)) return false;
        item = new InventoryItem(id, InventoryItem.TypeOfCode(code), model, level);
        return true;
    }

    /// <summary>Reads the number before the next ":" (or, for the <paramref name="last"/> one, the rest).</summary>
    private static bool NextNumber(ref ReadOnlySpan<char> field, bool last, out int value)
    {
        int colon = field.IndexOf(':');
        value = 0;
        if ((colon < 0) != last) return false;
        var part = last ? field : field[..colon];
        if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return false;
        if (!last) field = field[(colon + 1)..];
        return true;
    }

    private static void AddDefaultLoadout()
    {
        AddUnsaved((int)ItemType.Bow, 0, 0);
        AddUnsaved((int)ItemType.Outfit, 0, 0);
        AddUnsaved((int)ItemType.Jewel, 0, 0);
    }

    /// <summary>
    /// Puts back any of the default loadout items (ids 0, 1, 2) that the save lost; an item of
    /// another kind found under one of those ids keeps a new id of its own (and stays equipped if
    /// it was), and the default item takes its id back. True when anything was repaired.
    /// </summary>
    private static bool RepairLoadout()
    {
        ReadOnlySpan<int> kinds = [(int)ItemType.Bow, (int)ItemType.Outfit, (int)ItemType.Jewel];
        bool repaired = false;
        for (int id = 0; id < 3; id++)
        {
            var found = GetInventoryItemByID(id);
            if (found != null && found.type != kinds[id])
            {
                int moved = NextUniqueID++;
                Log.Warning($"Inventory: default loadout id {id} holds a {(ItemType)found.type}, not a {(ItemType)kinds[id]}; that item keeps id {moved} and the default item is put back");
                found.uniqueID = moved;
                if (found.type == (int)ItemType.Bow && PlayerData.UsingBowUniqueID == id) PlayerData.UsingBowUniqueID = moved;
                if (found.type == (int)ItemType.Outfit && PlayerData.UsingOutfitUniqueID == id) PlayerData.UsingOutfitUniqueID = moved;
                if (found.type == (int)ItemType.Jewel && PlayerData.UsingJewelUniqueID == id) PlayerData.UsingJewelUniqueID = moved;
                found = null;
            }
            if (found != null) continue;
            inventory.Insert(Math.Min(id, inventory.Count), new InventoryItem(id, kinds[id], 0, 0));
            if (NextUniqueID <= id) NextUniqueID = id + 1;
            Log.Warning($"Inventory: default loadout item {id} was missing and is restored");
            repaired = true;
        }
        return repaired;
    }

    /// <summary>
    /// An equipped id that names no owned item of its kind (lost with a damaged save) falls back to
    /// the default loadout's item, so the next match still builds the player's fighter.
    /// </summary>
    private static void KeepEquippedItemsOwned()
    {
        if (!Owns(PlayerData.UsingBowUniqueID, ItemType.Bow)) Reequip("weapon", PlayerData.UsingBowUniqueID, 0, id => PlayerData.UsingBowUniqueID = id);
        if (!Owns(PlayerData.UsingOutfitUniqueID, ItemType.Outfit)) Reequip("outfit", PlayerData.UsingOutfitUniqueID, 1, id => PlayerData.UsingOutfitUniqueID = id);
        if (!Owns(PlayerData.UsingJewelUniqueID, ItemType.Jewel)) Reequip("charm", PlayerData.UsingJewelUniqueID, 2, id => PlayerData.UsingJewelUniqueID = id);
    }

    private static bool Owns(int uniqueID, ItemType type) => GetInventoryItemByID(uniqueID) is { } item && item.type == (int)type;

    private static void Reequip(string what, int lost, int fallback, Action<int> equip)
    {
        Log.Warning($"Inventory: the equipped {what} {lost} is not owned; the default {what} {fallback} is equipped");
        equip(fallback);
    }

    /// <summary>
    /// Copies <paramref name="original"/> into a dated file beside the preference store (normally
    /// the profile folder, else the run's temporary one), else in the profile folder. When no file
    /// can be written the whole text goes into the log, so it is never only in the value about to
    /// be overwritten. Returns the file written, or null.
    /// </summary>
    private static string? KeepCopy(string original, string name)
    {
        var stamp = GameUtils.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? storeFolder = Path.GetDirectoryName(ProfileKeys.Store.FilePath);
        foreach (var candidate in new Func<string?>[] { () => storeFolder, ProfileFolder.Ensure })
        {
            try
            {
                var folder = candidate();
                if (string.IsNullOrEmpty(folder)) continue;
                var path = Path.Combine(folder, $"{name}.damaged-{stamp}.txt");
                for (int n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"{name}.damaged-{stamp}-{n}.txt");
                File.WriteAllText(path, original);
                Log.Warning($"Inventory: the damaged save text was copied to {path}");
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Inventory: the damaged save text could not be copied aside ({e.Message})");
            }
        }
        Log.Error(original.Length <= 64 * 1024
            ? $"Inventory: no copy of the damaged save text could be written; original text: {original}"
            : $"Inventory: no copy of the damaged save text ({original.Length} characters) could be written; its first 64 KiB: {original[..(64 * 1024)]}");
        return null;
    }

    /// <summary>
    /// Appends a new item at <see cref="NextUniqueID"/> and saves. Refuses (null, nothing changes)
    /// a level or model of -1, a kind other than outfit, weapon or charm, and a full inventory.
    /// </summary>
    public static InventoryItem? AddItem(int type, int itemID, int level)
    {
        var item = AddUnsaved(type, itemID, level);
        if (item != null) Save();
        return item;
    }

    /// <summary><see cref="AddItem(int, int, int)"/> without the save, for changes that save once when whole.</summary>
    private static InventoryItem? AddUnsaved(int type, int itemID, int level)
    {
        if (level == -1 || itemID == -1) return null;
        if (InventoryItem.KindCode(type) < 0) return null;
        if (IsInventoryFull())
        {
            Log.Warning($"Inventory full ({MaxInventorySize}); item {(ItemType)type}:{itemID} not added");
            return null;
        }
        if (NextUniqueID < 0 || NextUniqueID == int.MaxValue)
        {
            Log.Error($"Inventory: no id is left for item {(ItemType)type}:{itemID} (the next id is {NextUniqueID}); it is not added, and the ids are renumbered at the next start");
            return null;
        }
        TrackForRollback();
        var item = new InventoryItem(NextUniqueID, type, itemID, level);
        NextUniqueID++;
        inventory.Add(item);
        return item;
    }

    public static InventoryItem? AddItem(ItemType type, int itemID, int level) => AddItem((int)type, itemID, level);

    /// <summary>Sets the level of the item with <paramref name="uniqueID"/> and saves; unknown ids change nothing.</summary>
    public static void ModifyItem(int uniqueID, int level)
    {
        var item = GetInventoryItemByID(uniqueID);
        if (item == null) return;
        TrackForRollback();
        item.level = level;
        Save();
    }

    /// <summary>Removes the item with <paramref name="uniqueID"/> and saves; the default loadout (ids below 3) is refused with a log line.</summary>
    public static void RemoveItem(int uniqueID)
    {
        if (RemoveUnsaved(uniqueID)) Save();
    }

    /// <summary><see cref="RemoveItem"/> without the save; true when an item went.</summary>
    private static bool RemoveUnsaved(int uniqueID)
    {
        if (uniqueID < 3)
        {
            Log.Warning(LoadoutRemovalRefused);
            return false;
        }
        int i = inventory.FindIndex(x => x.uniqueID == uniqueID);
        if (i < 0) return false;
        TrackForRollback();
        inventory.RemoveAt(i);
        return true;
    }

    private static long trackedTransaction = -1;
    private static PreferenceStore? trackedStore;

    /// <summary>
    /// Inside an atomic profile block (a reward granted with its record), the list as it was
    /// before the block's first change is put back if the block is rolled back, so memory never
    /// holds items the file does not.
    /// </summary>
    private static void TrackForRollback()
    {
        var store = ProfileKeys.Store;
        if (!store.InTransaction || (trackedStore == store && trackedTransaction == store.TransactionSerial)) return;
        trackedStore = store;
        trackedTransaction = store.TransactionSerial;
        var items = inventory.ToArray();
        var levels = Array.ConvertAll(items, x => x.level);
        var ids = Array.ConvertAll(items, x => x.uniqueID);
        int next = NextUniqueID;
        store.OnRollback(() =>
        {
            for (int k = 0; k < items.Length; k++)
            {
                items[k].level = levels[k];
                items[k].uniqueID = ids[k];
            }
            inventory = new List<InventoryItem>(items);
            NextUniqueID = next;
            trackedTransaction = -1;
        });
    }

    /// <summary>
    /// Writes the whole list; an empty list writes nothing (the key keeps its value). False when
    /// the write failed (the list stays in memory for the run; the store has logged and reported it).
    /// </summary>
    public static bool Save()
    {
        if (inventory.Count == 0) return true;
        return ProfileKeys.Store.SetString(ProfileKeys.MyItemInventory, Serialize());
    }

    /// <summary>The save text of the current list.</summary>
    public static string Serialize()
    {
        var sb = new StringBuilder(16 + inventory.Count * 12);
        sb.Append(NextUniqueID.ToString(CultureInfo.InvariantCulture));
        foreach (var item in inventory)
        {
            var text = item.ToString();
            if (text.Length == 0) continue;
            sb.Append('-').Append(text);
        }
        return sb.ToString();
    }

    /// <summary>Empties the list and saves (which writes nothing); only for right after the whole store was erased.</summary>
    public static void DeleteInventory()
    {
        TrackForRollback();
        inventory.Clear();
        Save();
    }

    public static bool IsInventoryFull() => inventory.Count >= MaxInventorySize;

    public static int GetInventorySize() => inventory.Count;

    public static InventoryItem GetInventoryItemByOrder(int order) => inventory[order];

    public static InventoryItem? GetInventoryItemByID(int uniqueID)
    {
        foreach (var item in inventory)
            if (item.uniqueID == uniqueID) return item;
        return null;
    }

    /// <summary>
    /// The forge's chance, a fraction from 0 to 1, of crafting toward rank <paramref name="maxRank"/> + 1:
    /// (sum ÷ n ÷ maxRank) × Π(rank ÷ maxRank), in 32-bit float. <paramref name="maxRank"/> leaves as
    /// the largest of its incoming value and the ranks; three equal ranks give exactly 1.
    /// </summary>
    public static float GetChanceToGetHigherItem(IReadOnlyList<int> ranks, ref int maxRank)
    {
        int sum = 0;
        foreach (var r in ranks)
        {
            if (r > maxRank) maxRank = r;
            sum += r;
        }
        if (ranks.Count == 0 || maxRank <= 0) return 0f;
        float chance = (float)sum / ranks.Count / maxRank;
        foreach (var r in ranks) chance *= (float)r / maxRank;
        return chance;
    }
}
