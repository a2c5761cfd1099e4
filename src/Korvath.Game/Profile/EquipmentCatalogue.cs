using System.Runtime.CompilerServices;
using Korvath.Engine.Core;

[assembly: InternalsVisibleTo("Korvath.Game.Tests")]

namespace Korvath.Game.Profile;

/// <summary>
/// Every outfit, weapon and charm of the game: the one source the data hub's storages, the match
/// and the screens read. Lists are ordered by id and never change at run time. Lookups of an
/// unknown id (a damaged save, a stale remote value) log once per id and fall back to model 0 of
/// that kind, the default loadout, so the game keeps running with something sensible.
/// </summary>
public static partial class EquipmentCatalogue
{
    /// <summary>The default loadout's model id in each kind.</summary>
    public const int DefaultId = 0;

    private static readonly Lazy<Store> store = new(CreateStore);
    private static readonly HashSet<(EquipmentKind, int)> reported = new();

    public static IReadOnlyList<OutfitModel> Outfits => store.Value.Outfits;
    public static IReadOnlyList<WeaponModel> Weapons => store.Value.Weapons;
    public static IReadOnlyList<CharmModel> Charms => store.Value.Charms;

    /// <summary>The models of one kind, ordered by id.</summary>
    public static IReadOnlyList<EquipmentModel> All(EquipmentKind kind) => kind switch
    {
        EquipmentKind.Outfit => store.Value.Outfits,
        EquipmentKind.Weapon => store.Value.Weapons,
        _ => store.Value.Charms,
    };

    public static bool TryGetOutfit(int id, out OutfitModel model) => store.Value.OutfitById.TryGetValue(id, out model!);
    public static bool TryGetWeapon(int id, out WeaponModel model) => store.Value.WeaponById.TryGetValue(id, out model!);
    public static bool TryGetCharm(int id, out CharmModel model) => store.Value.CharmById.TryGetValue(id, out model!);

    /// <summary>True when <paramref name="id"/> names a model of <paramref name="kind"/>.</summary>
    public static bool Contains(EquipmentKind kind, int id) => kind switch
    {
        EquipmentKind.Outfit => store.Value.OutfitById.ContainsKey(id),
        EquipmentKind.Weapon => store.Value.WeaponById.ContainsKey(id),
        _ => store.Value.CharmById.ContainsKey(id),
    };

    /// <summary>The outfit with <paramref name="id"/>, or outfit 0 (logged) when there is none.</summary>
    public static OutfitModel Outfit(int id) => TryGetOutfit(id, out var m) ? m : Fallback(EquipmentKind.Outfit, id, store.Value.OutfitById);

    /// <summary>The weapon with <paramref name="id"/>, or weapon 0 (logged) when there is none.</summary>
    public static WeaponModel Weapon(int id) => TryGetWeapon(id, out var m) ? m : Fallback(EquipmentKind.Weapon, id, store.Value.WeaponById);

    /// <summary>The charm with <paramref name="id"/>, or charm 0 (logged) when there is none.</summary>
    public static CharmModel Charm(int id) => TryGetCharm(id, out var m) ? m : Fallback(EquipmentKind.Charm, id, store.Value.CharmById);

    /// <summary>The model of any kind with <paramref name="id"/>, or that kind's model 0 (logged).</summary>
    public static EquipmentModel Find(EquipmentKind kind, int id) => kind switch
    {
        EquipmentKind.Outfit => Outfit(id),
        EquipmentKind.Weapon => Weapon(id),
        _ => Charm(id),
    };

    /// <summary>
    /// Models of one kind with exactly <paramref name="rank"/>, optionally only those the random
    /// pickers may draw; in id order. The catalogue guarantees a non-empty chest choice for every
    /// kind and every rank 1..5.
    /// </summary>
    public static IEnumerable<EquipmentModel> OfRank(EquipmentKind kind, int rank, bool chestOnly = true)
    {
        foreach (var m in All(kind))
            if (m.Rank == rank && (!chestOnly || m.AvailableInChest)) yield return m;
    }

    /// <summary>The models exactly as authored, before indexing (repeats included): for checks of the content itself.</summary>
    internal static IEnumerable<EquipmentModel> Authored(EquipmentKind kind) => kind switch
    {
        EquipmentKind.Outfit => AuthorOutfits(),
        EquipmentKind.Weapon => AuthorWeapons(),
        _ => AuthorCharms(),
    };

    private static T Fallback<T>(EquipmentKind kind, int id, Dictionary<int, T> byId)
    {
        bool first;
        lock (reported) first = reported.Add((kind, id));
        if (first) Log.Warning($"Unknown {kind.ToString().ToLowerInvariant()} id {id}; using {kind.ToString().ToLowerInvariant()} {DefaultId}");
        return byId[DefaultId];
    }

    private sealed class Store
    {
        public required OutfitModel[] Outfits;
        public required WeaponModel[] Weapons;
        public required CharmModel[] Charms;
        public required Dictionary<int, OutfitModel> OutfitById;
        public required Dictionary<int, WeaponModel> WeaponById;
        public required Dictionary<int, CharmModel> CharmById;
    }

    private static Store CreateStore()
    {
        var outfits = Index(AuthorOutfits());
        var weapons = Index(AuthorWeapons());
        var charms = Index(AuthorCharms());
        return new Store
        {
            Outfits = outfits.Values.OrderBy(m => m.Id).ToArray(),
            Weapons = weapons.Values.OrderBy(m => m.Id).ToArray(),
            Charms = charms.Values.OrderBy(m => m.Id).ToArray(),
            OutfitById = outfits,
            WeaponById = weapons,
            CharmById = charms,
        };
    }

    /// <summary>Indexes authored models by id; a repeated id keeps the first model and is logged.</summary>
    private static Dictionary<int, T> Index<T>(IEnumerable<T> models) where T : EquipmentModel
    {
        var byId = new Dictionary<int, T>();
        foreach (var m in models)
            if (!byId.TryAdd(m.Id, m)) Log.Error($"Catalogue: {m.Kind} id {m.Id} authored twice; keeping \"{byId[m.Id].Name}\"");
        return byId;
    }
}
