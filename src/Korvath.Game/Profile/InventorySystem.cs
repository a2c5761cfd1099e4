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
/// into a dated file in the profile folder before the repaired inventory is saved over it.
/// </para>
/// The legacy file "PlayerSave.txt" in the profile folder is read once, when the preference is
/// still empty, and never written.
/// </summary>
public static partial class InventorySystem
{
    public const string LegacyFileName = "PlayerSave.txt";
    public const string LoadoutRemovalRefused = "cannot remove default loadout";

    /// <summary>Owned items in insertion order.</summary>
    public static List<InventoryItem> inventory = new();

    public static int MaxInventorySize = 1000;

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
        if (source.Length == 0 && File.Exists(dataPath))
        {
            try
            {
                source = File.ReadAllText(dataPath);
                fromPersistentPath = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The legacy inventory {dataPath} cannot be read ({e.Message}); it is left in place and a fresh inventory starts");
                source = "";
            }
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

        bool damaged = !Parse(source.Trim(), inventory, out int next);
        NextUniqueID = next;
        if (RestoreMissingLoadout()) damaged = true;
        if (damaged)
        {
            LastDamagedCopy = KeepCopy(source, fromPersistentPath ? "PlayerSave" : ProfileKeys.MyItemInventory);
            Save();
        }
        else if (fromPersistentPath)
        {
            Save();
        }
    }

    /// <summary>
    /// Reads save text into <paramref name="items"/>; false when anything had to be skipped.
    /// <paramref name="next"/> is the stored next id, raised above every id read.
    /// </summary>
    internal static bool Parse(string text, List<InventoryItem> items, out int next)
    {
        bool clean = true;
        var rest = text.AsSpan();
        int dash = rest.IndexOf('-');
        var head = dash < 0 ? rest : rest[..dash];
        if (!int.TryParse(head, NumberStyles.None, CultureInfo.InvariantCulture, out next))
        {
            Log.Warning($"Inventory: the next id \"{head}\" cannot be read; it is worked out from the items");
            next = 0;
            clean = false;
        }
        while (dash >= 0)
        {
            rest = rest[(dash + 1)..];
            dash = rest.IndexOf('-');
            var field = dash < 0 ? rest : rest[..dash];
            if (TryParseItem(field, out var item))
            {
                items.Add(item);
                if (item.uniqueID >= next) next = item.uniqueID + 1;
            }
            else
            {
                Log.Warning($"Inventory: entry \"{field}\" cannot be read and is skipped");
                clean = false;
            }
        }
        return clean;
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
        AddItem((int)ItemType.Bow, 0, 0);
        AddItem((int)ItemType.Outfit, 0, 0);
        AddItem((int)ItemType.Jewel, 0, 0);
    }

    /// <summary>Puts back any of the default loadout items (ids 0, 1, 2) that the save lost; true when one was missing.</summary>
    private static bool RestoreMissingLoadout()
    {
        ReadOnlySpan<int> kinds = [(int)ItemType.Bow, (int)ItemType.Outfit, (int)ItemType.Jewel];
        bool restored = false;
        for (int id = 0; id < 3; id++)
        {
            if (GetInventoryItemByID(id) != null) continue;
            inventory.Insert(Math.Min(id, inventory.Count), new InventoryItem(id, kinds[id], 0, 0));
            if (NextUniqueID <= id) NextUniqueID = id + 1;
            Log.Warning($"Inventory: default loadout item {id} was missing and is restored");
            restored = true;
        }
        return restored;
    }

    private static string? KeepCopy(string original, string name)
    {
        try
        {
            var folder = ProfileFolder.Ensure();
            var stamp = GameUtils.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{name}.damaged-{stamp}.txt");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"{name}.damaged-{stamp}-{n}.txt");
            File.WriteAllText(path, original);
            Log.Warning($"Inventory: the damaged save text was copied to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Inventory: the damaged save text could not be copied aside ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Appends a new item at <see cref="NextUniqueID"/> and saves. Refuses (null, nothing changes)
    /// a level or model of -1, a kind other than outfit, weapon or charm, and a full inventory.
    /// </summary>
    public static InventoryItem? AddItem(int type, int itemID, int level)
    {
        if (level == -1 || itemID == -1) return null;
        if (InventoryItem.KindCode(type) < 0) return null;
        if (IsInventoryFull()) return null;
        var item = new InventoryItem(NextUniqueID, type, itemID, level);
        NextUniqueID++;
        inventory.Add(item);
        Save();
        return item;
    }

    public static InventoryItem? AddItem(ItemType type, int itemID, int level) => AddItem((int)type, itemID, level);

    /// <summary>Sets the level of the item with <paramref name="uniqueID"/> and saves; unknown ids change nothing.</summary>
    public static void ModifyItem(int uniqueID, int level)
    {
        var item = GetInventoryItemByID(uniqueID);
        if (item == null) return;
        item.level = level;
        Save();
    }

    /// <summary>Removes the item with <paramref name="uniqueID"/> and saves; the default loadout (ids below 3) is refused with a log line.</summary>
    public static void RemoveItem(int uniqueID)
    {
        if (uniqueID < 3)
        {
            Log.Warning(LoadoutRemovalRefused);
            return;
        }
        int i = inventory.FindIndex(x => x.uniqueID == uniqueID);
        if (i < 0) return;
        inventory.RemoveAt(i);
        Save();
    }

    /// <summary>Writes the whole list; an empty list writes nothing (the key keeps its value).</summary>
    public static void Save()
    {
        if (inventory.Count == 0) return;
        PlayerInventory = Serialize();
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
