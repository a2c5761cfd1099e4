using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Services;

/// <summary>
/// What the service code reads and writes in the player's profile: preference keys, the three
/// currencies, the energy cap and inventory items. The game installs the implementation backed by
/// its profile store (<see cref="ProfileServiceProfile"/>, the default); tests install <see cref="MemoryServiceProfile"/>.
/// Item kinds are the <c>ItemType</c> values (Outfit 3, Bow 4, Jewel 5). Keys are those of
/// <see cref="K"/>; the one-argument reads answer with the default declared there.
/// </summary>
public interface IServiceProfile
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    void AddCoin(long amount);
    void AddDiamond(long amount);
    void AddManaPotion(long amount);

    /// <summary>Sets the energy cap (lowering it also lowers the stored energy).</summary>
    void SetMaxEnergy(int cap);

    /// <summary>Adds one item to the inventory; false when the inventory refused it (full, bad kind).</summary>
    bool AddItem(int itemType, int itemId, int level);

    /// <summary>How many more items the inventory accepts.</summary>
    int FreeInventorySlots { get; }

    /// <summary>
    /// Grants the one-time reward <paramref name="id"/>: <paramref name="effects"/> (calls on this
    /// profile) and the record that it was granted land together or not at all. A reward already
    /// recorded is not granted again. See <see cref="GrantLedger"/>.
    /// </summary>
    GrantOutcome Grant(string id, string kind, string payload, Action effects);

    /// <summary>The reward <paramref name="id"/> is recorded as granted.</summary>
    bool IsGranted(string id);

    /// <summary>Records <paramref name="id"/> as granted without effects (its grant was recorded elsewhere); false when not saved.</summary>
    bool MarkGranted(string id, string kind, string payload);

    /// <summary>Runs <paramref name="writes"/> so that they all land or none does; false when they could not be saved.</summary>
    bool Atomic(Action writes);
}

public static class ServiceProfile
{
    private static IServiceProfile? current;

    /// <summary>The profile the services write to; the stored profile unless another was installed (tests use an in-memory one).</summary>
    public static IServiceProfile Current
    {
        get => current ??= new ProfileServiceProfile();
        set => current = value;
    }

    /// <summary>Reads a declared int key, with its declared default.</summary>
    public static int GetInt(this IServiceProfile profile, string key) => profile.GetInt(key, K.Declared(key, PreferenceKind.Int).IntDefault);

    /// <summary>Reads a declared float key, with its declared default.</summary>
    public static float GetFloat(this IServiceProfile profile, string key) => profile.GetFloat(key, K.Declared(key, PreferenceKind.Float).FloatDefault);
}

/// <summary>
/// A profile kept in memory, with the same defaults and rules as the stored one. <see cref="FailNextGrants"/>
/// makes the next grants fail to save, as a full disk would: their effects are undone.
/// </summary>
public sealed class MemoryServiceProfile : IServiceProfile
{
    public readonly Dictionary<string, int> Ints = new();
    public readonly Dictionary<string, float> Floats = new();
    public readonly List<(int type, int id, int level)> Items = new();
    public readonly HashSet<string> GrantedIds = new(StringComparer.Ordinal);
    public int InventoryCapacity = 1000;
    private int failGrants;

    /// <summary>The next <paramref name="count"/> grants are not saved (nothing changes, the outcome says so).</summary>
    public void FailNextGrants(int count = 1) => failGrants += count;

    public GrantOutcome Grant(string id, string kind, string payload, Action effects)
    {
        if (GrantedIds.Contains(id)) return GrantOutcome.AlreadyGranted;
        var ints = new Dictionary<string, int>(Ints);
        var floats = new Dictionary<string, float>(Floats);
        var items = Items.ToArray();
        effects();
        if (failGrants > 0)
        {
            failGrants--;
            Ints.Clear();
            foreach (var kv in ints) Ints[kv.Key] = kv.Value;
            Floats.Clear();
            foreach (var kv in floats) Floats[kv.Key] = kv.Value;
            Items.Clear();
            Items.AddRange(items);
            return GrantOutcome.NotSaved;
        }
        GrantedIds.Add(id);
        return GrantOutcome.Granted;
    }

    public bool IsGranted(string id) => GrantedIds.Contains(id);

    public bool Atomic(Action writes)
    {
        writes();
        return true;
    }

    public bool MarkGranted(string id, string kind, string payload)
    {
        GrantedIds.Add(id);
        return true;
    }

    public int GetInt(string key, int defaultValue) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => Ints[key] = value;
    public float GetFloat(string key, float defaultValue) => Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => Floats[key] = value;

    public long Coin => (long)this.GetFloat(K.Coin);
    public long Diamond => (long)this.GetFloat(K.Diamond);
    public long ManaPotion => (long)this.GetFloat(K.ManaPotion);

    public void AddCoin(long amount) => SetFloat(K.Coin, Coin + amount);
    public void AddDiamond(long amount) => SetFloat(K.Diamond, Diamond + amount);
    public void AddManaPotion(long amount) => SetFloat(K.ManaPotion, ManaPotion + amount);

    public void SetMaxEnergy(int cap)
    {
        if (this.GetInt(K.MaxEnergy) == cap) return;
        SetInt(K.MaxEnergy, cap);
        if (this.GetInt(K.Energy) > cap) SetInt(K.Energy, cap);
    }

    public int FreeInventorySlots => Math.Max(0, InventoryCapacity - Items.Count);

    public bool AddItem(int itemType, int itemId, int level)
    {
        if (itemType is < 3 or > 5 || itemId < 0 || level < 0 || Items.Count >= InventoryCapacity)
        {
            Log.Warning($"Inventory refused item kind {itemType} model {itemId}.");
            return false;
        }
        Items.Add((itemType, itemId, level));
        return true;
    }
}
