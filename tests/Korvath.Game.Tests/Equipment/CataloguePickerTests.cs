using Korvath.Engine.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Equipment;

/// <summary>The random pickers behind chests, the forge, rewards, today's try and enemy loadouts.</summary>
public class CataloguePickerTests
{
    private static readonly int[] PackIds = { 0, 29, 30, 34, 35 };

    /// <summary>
    /// Every draw is an allowed model and, over many draws, every allowed model turns up: a draw
    /// range cut one short, or a pack or default item leaking into the choice, shows here.
    /// </summary>
    [Theory]
    [InlineData(EquipmentKind.Outfit, 1, false, false, false)]
    [InlineData(EquipmentKind.Outfit, 5, false, false, false)]
    [InlineData(EquipmentKind.Weapon, 5, false, false, false)]
    [InlineData(EquipmentKind.Charm, 4, false, false, false)]
    [InlineData(EquipmentKind.Outfit, 5, true, true, false)]
    [InlineData(EquipmentKind.Charm, 5, true, true, false)]
    [InlineData(EquipmentKind.Weapon, 5, true, false, true)]
    [InlineData(EquipmentKind.Weapon, 2, true, false, false)]
    public void Draws_cover_exactly_the_allowed_models(EquipmentKind kind, int rank, bool orLower, bool noDamageAttacker, bool noMultiProjectile)
    {
        var allowed = EquipmentCatalogue.All(kind)
            .Where(m => m.AvailableInChest && (orLower ? m.Rank >= 1 && m.Rank <= rank : m.Rank == rank))
            .Where(m => !noDamageAttacker || !m.CanDamageAttacker())
            .Where(m => !noMultiProjectile || m is not WeaponModel { IsMultiProjectile: true })
            .Select(m => m.Id).ToHashSet();
        Assert.NotEmpty(allowed);
        Assert.DoesNotContain(allowed, id => PackIds.Contains(id));

        using var host = new GameHost(seed: 5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 3000; i++)
        {
            int id = orLower ? CataloguePicker.ByRankEqualOrLower(kind, rank, noDamageAttacker, noMultiProjectile) : CataloguePicker.ByRank(kind, rank);
            Assert.Contains(id, allowed);
            seen.Add(id);
        }
        Assert.Equal(allowed, seen);
    }

    [Theory]
    [InlineData(EquipmentKind.Outfit, 0)]
    [InlineData(EquipmentKind.Weapon, 6)]
    [InlineData(EquipmentKind.Charm, -1)]
    public void A_rank_outside_one_to_five_draws_nothing_and_is_logged(EquipmentKind kind, int rank)
    {
        using var host = new GameHost(seed: 5);
        using var log = Log.Capture();
        Assert.Equal(-1, CataloguePicker.ByRank(kind, rank));
        Assert.True(log.Contains("nothing is drawn"));
    }
}
