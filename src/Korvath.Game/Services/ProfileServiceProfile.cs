using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Services;

/// <summary>
/// The service code's view of the real profile: keys through the profile store, currencies and
/// the energy cap through <see cref="PlayerData"/> (so their change events fire), items through
/// <see cref="InventorySystem"/>, and one-time grants through the store's <see cref="GrantLedger"/>.
/// </summary>
public sealed class ProfileServiceProfile : IServiceProfile
{
    public int GetInt(string key, int defaultValue) => K.Store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => K.Store.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => K.Store.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => K.Store.SetFloat(key, value);
    public void AddCoin(long amount) => PlayerData.Coin += amount;
    public void AddDiamond(long amount) => PlayerData.Diamond += amount;
    public void AddManaPotion(long amount) => PlayerData.ManaPotion += amount;
    public void SetMaxEnergy(int cap) => PlayerData.MaxEnergy = cap;
    public bool AddItem(int itemType, int itemId, int level) => InventorySystem.AddItem(itemType, itemId, level) != null;
    public int FreeInventorySlots => Math.Max(0, InventorySystem.MaxInventorySize - InventorySystem.inventory.Count);
    public GrantOutcome Grant(string id, string kind, string payload, Action effects) => K.Store.Grants.Grant(id, kind, payload, effects);
    public bool IsGranted(string id) => K.Store.Grants.IsGranted(id);
    public bool MarkGranted(string id, string kind, string payload) => K.Store.Grants.MarkGranted(id, kind, payload);
    public bool Atomic(Action writes) => K.Store.Atomic(writes);
}
