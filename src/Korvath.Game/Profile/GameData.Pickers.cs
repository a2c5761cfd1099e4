using Korvath.Game.Core;

namespace Korvath.Game.Profile;

public sealed partial class GameData
{
    /// <summary>A random chest outfit of exactly <paramref name="rank"/>; <paramref name="blue"/> does not change the draw.</summary>
    public int GetRandomStickmanIDByRank(int rank, bool blue) => CataloguePicker.ByRank(EquipmentKind.Outfit, rank);

    public int GetRandomBowIDByRank(int rank) => CataloguePicker.ByRank(EquipmentKind.Weapon, rank);

    public int GetRandomJewelIDByRank(int rank) => CataloguePicker.ByRank(EquipmentKind.Charm, rank);

    public int GetRandomStickmanIDByRankEqualOrLower(int rank, bool blue, bool nodamageattacker)
        => CataloguePicker.ByRankEqualOrLower(EquipmentKind.Outfit, rank, noDamageAttacker: nodamageattacker);

    public int GetRandomBowIDByRankEqualOrLower(int rank, bool nomultiarrow)
        => CataloguePicker.ByRankEqualOrLower(EquipmentKind.Weapon, rank, noMultiProjectile: nomultiarrow);

    public int GetRandomJewelIDByRankEqualOrLower(int rank, bool nodamageattacker)
        => CataloguePicker.ByRankEqualOrLower(EquipmentKind.Charm, rank, noDamageAttacker: nodamageattacker);

    /// <summary>
    /// On the first start of a later day than the record's, draws today's trial outfit and weapon
    /// (rank 4 or 5, each with probability one half) and stores today's date, try count 0 and
    /// claimed 0; otherwise keeps the record.
    /// </summary>
    public void CheckAndSetupNewTodayTry()
    {
        var today = GameUtils.Today;
        if (today <= TryDate) return;
        var r = GameUtils.Random;
        int outfit = GetRandomStickmanIDByRank(r.Range(-1f, 1f) < 0 ? 4 : 5, true);
        int bow = GetRandomBowIDByRank(r.Range(-1f, 1f) < 0 ? 4 : 5);
        ModifyTryDate(new[] { today.Year, today.Month, today.Day, 0, outfit, bow, 0 });
    }
}
