using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Profile;

/// <summary>
/// Uniform random draws of catalogue model ids for chests, the forge, rewards, today's try and
/// enemy loadouts. Only models with <c>AvailableInChest</c> are drawn. The catalogue covers every
/// kind at every rank 1 to 5, so an empty choice means a rank outside that range: it is logged and
/// answered with -1, which the inventory refuses to add.
/// </summary>
public static class CataloguePicker
{
    // One list a thread: matches run on their own threads (the launch's warm-up duel, tests side by side).
    [ThreadStatic] private static List<int>? choiceOnThread;

    private static List<int> choice => choiceOnThread ??= new List<int>(64);

    /// <summary>A model of <paramref name="kind"/> with exactly <paramref name="rank"/>.</summary>
    public static int ByRank(EquipmentKind kind, int rank)
    {
        choice.Clear();
        foreach (var m in EquipmentCatalogue.All(kind))
            if (m.Rank == rank && m.AvailableInChest) choice.Add(m.Id);
        return Draw(kind, $"rank {rank}");
    }

    /// <summary>
    /// A model of <paramref name="kind"/> with 0 &lt; rank ≤ <paramref name="rank"/>; with
    /// <paramref name="noDamageAttacker"/>, models that hurt their attacker are left out; with
    /// <paramref name="noMultiProjectile"/>, weapons throwing more than one projectile per shot.
    /// </summary>
    public static int ByRankEqualOrLower(EquipmentKind kind, int rank, bool noDamageAttacker = false, bool noMultiProjectile = false)
    {
        choice.Clear();
        foreach (var m in EquipmentCatalogue.All(kind))
        {
            if (m.Rank <= 0 || m.Rank > rank || !m.AvailableInChest) continue;
            if (noDamageAttacker && m.CanDamageAttacker()) continue;
            if (noMultiProjectile && m is WeaponModel w && w.IsMultiProjectile) continue;
            choice.Add(m.Id);
        }
        return Draw(kind, $"rank up to {rank}");
    }

    private static int Draw(EquipmentKind kind, string what)
    {
        if (choice.Count == 0)
        {
            Log.Error($"No chest model of kind {kind} with {what}; nothing is drawn");
            return -1;
        }
        return choice[GameUtils.Random.Range(0, choice.Count)];
    }

    /// <summary>The catalogue kind of an inventory <see cref="ItemType"/>, or null for currencies.</summary>
    public static EquipmentKind? KindOf(int itemType) => (ItemType)itemType switch
    {
        ItemType.Outfit => EquipmentKind.Outfit,
        ItemType.Bow => EquipmentKind.Weapon,
        ItemType.Jewel => EquipmentKind.Charm,
        _ => null,
    };
}
