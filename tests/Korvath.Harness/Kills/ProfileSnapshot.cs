using System.Globalization;
using System.Text.Json;
using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Platform.Store;
using Microsoft.Data.Sqlite;

namespace Korvath.Harness.Kills;

/// <summary>
/// What a player owns, as the running game shows it: the currencies and energy, every inventory
/// item by unique id, every grant record, every purchase in the store's ledger, and the values of
/// the preference keys the kill paths write. Two snapshots compare field by field; a copy made
/// with <see cref="Copy"/> is changed by the kill paths into what one whole step would leave.
/// </summary>
public sealed class ProfileSnapshot
{
    public long Gold { get; set; }
    public long Diamonds { get; set; }
    public long Potions { get; set; }
    public int Energy { get; set; }

    /// <summary>Unique id to "type:model:level".</summary>
    public SortedDictionary<int, string> Items { get; set; } = new();

    /// <summary>Grant id to its record: kind, granted or owed, payload.</summary>
    public SortedDictionary<string, Grant> Grants { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Store transaction id to its product and whether the game finished it.</summary>
    public SortedDictionary<string, Purchase> Purchases { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Preference key to its value as text ("" when absent).</summary>
    public SortedDictionary<string, string> Keys { get; set; } = new(StringComparer.Ordinal);

    public sealed record Grant(string Kind, bool Granted, string Payload);

    public sealed record Purchase(string Product, bool Acknowledged);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>Reads the running game's profile; <paramref name="keys"/> are the preference keys to keep.</summary>
    public static ProfileSnapshot Take(PreferenceStore store, SimulatedStore shop, IEnumerable<string> keys)
    {
        var s = new ProfileSnapshot
        {
            Gold = PlayerData.Coin,
            Diamonds = PlayerData.Diamond,
            Potions = PlayerData.ManaPotion,
            Energy = PlayerData.Energy,
        };
        foreach (var item in InventorySystem.inventory) s.Items[item.uniqueID] = Describe(item.type, item.itemID, item.level);
        foreach (var e in shop.Ledger) s.Purchases[e.TransactionId] = new Purchase(e.ProductId, e.Acknowledged);
        foreach (var key in keys) s.Keys[key] = Read(store, key);
        using var raw = new SqliteConnection($"Data Source={store.FilePath};Pooling=False;Mode=ReadOnly");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT id, kind, state, payload FROM grants;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) s.Grants[reader.GetString(0)] = new Grant(reader.GetString(1), reader.GetInt64(2) == 1, reader.GetString(3));
        return s;
    }

    public static string Describe(int type, int model, int level) => string.Create(CultureInfo.InvariantCulture, $"{type}:{model}:{level}");

    private static string Read(PreferenceStore store, string key) => store.KindOf(key) switch
    {
        PreferenceKind.Int => store.GetInt(key, 0).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => store.GetFloat(key, 0).ToString("R", CultureInfo.InvariantCulture),
        PreferenceKind.String => store.GetString(key, ""),
        _ => "",
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static ProfileSnapshot FromJson(string text) => JsonSerializer.Deserialize<ProfileSnapshot>(text, Json)
        ?? throw new FormatException("not a profile snapshot");

    public ProfileSnapshot Copy() => FromJson(ToJson());

    /// <summary>Grants recorded in this snapshot and not in <paramref name="before"/> (or owed there and granted here).</summary>
    public IEnumerable<(string Id, Grant Grant)> NewlyGranted(ProfileSnapshot before)
    {
        foreach (var (id, g) in Grants)
            if (g.Granted && !(before.Grants.TryGetValue(id, out var old) && old.Granted)) yield return (id, g);
    }

    /// <summary>Items held here and not in <paramref name="before"/>.</summary>
    public IEnumerable<(int Id, string What)> NewItems(ProfileSnapshot before)
    {
        foreach (var (id, what) in Items)
            if (!before.Items.TryGetValue(id, out var old) || old != what) yield return (id, what);
    }

    /// <summary>
    /// Adds the rewards of a grant payload ("grade:type.id.amount,...") to this copy: currencies
    /// to their totals, each item under the id <paramref name="after"/> gave a matching new item
    /// (or under a made-up negative id when <paramref name="after"/> has none, so the comparison shows it missing).
    /// </summary>
    public void AddRewards(string payload, ProfileSnapshot after)
    {
        int colon = payload.IndexOf(':');
        foreach (var text in payload[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!ChestReward.TryParse(text, out var r))
            {
                Keys["unreadable reward"] = text;
                continue;
            }
            switch (r.Kind)
            {
                case ItemType.Gold: Gold += r.amount; break;
                case ItemType.Diamond: Diamonds += r.amount; break;
                case ItemType.ManaPotion: Potions += r.amount; break;
                default: AddItemAsIn(after, r.type, r.id, 0); break;
            }
        }
    }

    /// <summary>Adds one item of <paramref name="type"/> / <paramref name="model"/> / <paramref name="level"/> under the id <paramref name="after"/> gave it.</summary>
    public void AddItemAsIn(ProfileSnapshot after, int type, int model, int level)
    {
        var what = Describe(type, model, level);
        foreach (var (id, w) in after.Items)
        {
            if (w != what || Items.ContainsKey(id)) continue;
            Items[id] = what;
            return;
        }
        int missing = -1;
        while (Items.ContainsKey(missing)) missing--;
        Items[missing] = what;
    }

    /// <summary>Every field where <paramref name="actual"/> differs from this expected snapshot, each with its sign.</summary>
    public List<Difference> Compare(ProfileSnapshot actual)
    {
        var d = new List<Difference>();
        void Number(string name, long expected, long got)
        {
            if (expected != got) d.Add(new Difference($"{name}: expected {expected}, found {got}", got > expected));
        }
        Number("gold", Gold, actual.Gold);
        Number("diamonds", Diamonds, actual.Diamonds);
        Number("potions", Potions, actual.Potions);
        Number("energy", Energy, actual.Energy);
        Entries("item", Items, actual.Items, d);
        Entries("grant", Grants, actual.Grants, d);
        Entries("purchase", Purchases, actual.Purchases, d);
        foreach (var (key, value) in Keys)
        {
            var got = actual.Keys.GetValueOrDefault(key, "");
            if (got != value) d.Add(new Difference($"key {key}: expected \"{value}\", found \"{got}\"", More: false));
        }
        return d;
    }

    private static void Entries<TKey, TValue>(string name, SortedDictionary<TKey, TValue> expected, SortedDictionary<TKey, TValue> actual, List<Difference> d)
        where TKey : notnull
    {
        foreach (var (k, v) in expected)
        {
            if (!actual.TryGetValue(k, out var got)) d.Add(new Difference($"{name} {k} ({v}) is missing", More: false));
            else if (!Equals(got, v)) d.Add(new Difference($"{name} {k}: expected {v}, found {got}", More: IsMore(v, got)));
        }
        foreach (var (k, v) in actual)
            if (!expected.ContainsKey(k)) d.Add(new Difference($"{name} {k} ({v}) is extra", More: true));
    }

    // A grant found granted where it should be owed, or a purchase found finished: more than was due.
    private static bool IsMore<TValue>(TValue expected, TValue got) => (expected, got) switch
    {
        (Grant e, Grant g) => g.Granted && !e.Granted,
        (Purchase e, Purchase p) => p.Acknowledged && !e.Acknowledged,
        _ => false,
    };

    /// <summary>One field that differs; <see cref="More"/> when the profile holds more than it should (a double grant), else less (a lost value).</summary>
    public sealed record Difference(string Text, bool More);
}
