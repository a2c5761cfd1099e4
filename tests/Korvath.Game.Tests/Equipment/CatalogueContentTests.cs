/*
 * Holds the equipment catalogue's data to the rules that the random draws, upgrade prices and
 * effect texts depend on. Most checks run once per kind and then rank by rank from 1 to 5, reading
 * the static catalogue without changing it. The later tests turn to behaviour: how a lookup treats
 * an id it does not know, and how a model fills an equipment object through ApplyTo. A model added
 * to the catalogue has to keep the averages, the peaks per rank and the unique ids and names
 * intact.
 */
using Korvath.Engine.Core;
using Korvath.Game.Profile;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Tests.Equipment;

/// <summary>Checks of the authored content that the pickers, packs and screens rely on.</summary>
public class CatalogueContentTests
{
    public static readonly TheoryData<EquipmentKind> Kinds = new() { EquipmentKind.Outfit, EquipmentKind.Weapon, EquipmentKind.Charm };

    [Theory]
    [InlineData(EquipmentKind.Outfit, 0)]
    [InlineData(EquipmentKind.Weapon, 0)]
    [InlineData(EquipmentKind.Charm, 0)]
    [InlineData(EquipmentKind.Outfit, 10)]
    [InlineData(EquipmentKind.Weapon, 13)]
    [InlineData(EquipmentKind.Charm, 7)]
    [InlineData(EquipmentKind.Outfit, 29)]
    [InlineData(EquipmentKind.Outfit, 30)]
    [InlineData(EquipmentKind.Outfit, 34)]
    [InlineData(EquipmentKind.Outfit, 35)]
    [InlineData(EquipmentKind.Weapon, 29)]
    [InlineData(EquipmentKind.Weapon, 30)]
    [InlineData(EquipmentKind.Weapon, 34)]
    [InlineData(EquipmentKind.Weapon, 35)]
    public void Every_id_the_game_hands_out_exists(EquipmentKind kind, int id)
    {
        // Find answers an unknown id with the default model instead of failing, so both checks are
        // needed: Contains shows that the id is there, and the comparison shows that Find returns
        // that very model.
        Assert.True(EquipmentCatalogue.Contains(kind, id));
        Assert.Equal(id, EquipmentCatalogue.Find(kind, id).Id);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ids_and_names_are_unique_within_a_kind(EquipmentKind kind)
    {
        var authored = EquipmentCatalogue.Authored(kind).ToList();
        // Distinct drops repeats, so the counts agree only without duplicates: ids 1, 2, 2 would
        // give 3 against 2.
        Assert.Equal(authored.Count, authored.Select(m => m.Id).Distinct().Count());
        Assert.Equal(authored.Count, authored.Select(m => m.Name).Distinct().Count());
        Assert.All(authored, m => Assert.False(string.IsNullOrWhiteSpace(m.Name)));
        Assert.All(authored, m => Assert.Equal(kind, m.Kind));
    }

    [Theory]
    [InlineData(EquipmentKind.Outfit, 40)]
    [InlineData(EquipmentKind.Weapon, 40)]
    [InlineData(EquipmentKind.Charm, 20)]
    public void Each_kind_is_a_full_catalogue(EquipmentKind kind, int atLeast)
    {
        Assert.True(EquipmentCatalogue.All(kind).Count >= atLeast);
        Assert.All(EquipmentCatalogue.All(kind), m => Assert.InRange(m.Rank, 1, 5));
    }

    /// <summary>Chests, the forge and rewards draw by exact rank and fail on an empty choice; the enemy pickers filter further.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_rank_offers_several_chest_models_also_after_the_enemy_filters(EquipmentKind kind)
    {
        // Each rank is checked by itself because a draw by exact rank cannot borrow a model from a
        // neighbouring one.
        for (int rank = 1; rank <= 5; rank++)
        {
            var chest = EquipmentCatalogue.OfRank(kind, rank).ToList();
            Assert.True(chest.Count >= 3, $"{kind} rank {rank}: {chest.Count} chest models");
            // Each enemy filter must leave at least one model. The two are tested separately, so
            // for weapons the model that passes one need not be the model that passes the other.
            Assert.Contains(chest, m => !m.CanDamageAttacker());
            if (kind == EquipmentKind.Weapon)
                Assert.Contains(chest, m => !((WeaponModel)m).IsMultiProjectile);
        }
    }

    [Fact]
    public void Weapons_come_as_bows_and_spears_with_one_to_three_shoot_points()
    {
        // The Contains checks demand variety, the All block sets the bounds for every weapon. The
        // last check keeps weapon 0 a bow.
        var weapons = EquipmentCatalogue.Weapons;
        Assert.Contains(weapons, w => w.Type == WeaponType.Bow && w.NumArrow == 1);
        Assert.Contains(weapons, w => w.Type == WeaponType.Spear);
        Assert.Contains(weapons, w => w.NumArrow == 2);
        Assert.Contains(weapons, w => w.NumArrow == 3);
        Assert.All(weapons, w =>
        {
            Assert.InRange(w.NumArrow, 1, 3);
            Assert.InRange(w.RepeatArrow, 1, 3);
            Assert.InRange(w.AimRange, 1, 18);
        });
        Assert.Equal(WeaponType.Bow, EquipmentCatalogue.Weapon(0).Type);
    }

    /// <summary>Power (damage, health and mana together) and upgrade price rise rank by rank on average, in every kind.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Stats_and_prices_grow_with_rank(EquipmentKind kind)
    {
        // Starting from zero, rank 1 only needs a power and a price above zero; each later rank is
        // measured against the one before it.
        double previousPower = 0, previousPrice = 0;
        for (int rank = 1; rank <= 5; rank++)
        {
            var models = EquipmentCatalogue.All(kind).Where(m => m.Rank == rank).ToList();
            // Damage weighs four times as much as health or mana: damage 40, health 120 and mana
            // 15 make 160 + 120 + 15 = 295, and the next rank would then have to average more than
            // 354. Average throws on an empty list, so a rank without models fails here too.
            double power = models.Average(m => m.BaseDamage * 4.0 + m.BaseHealth + m.BaseMana);
            double price = models.Average(m => m.BasePrice);
            Assert.True(power > previousPower * 1.2, $"{kind} rank {rank}: power {power} after {previousPower}");
            Assert.True(price > previousPrice, $"{kind} rank {rank}: price {price} after {previousPrice}");
            previousPower = power;
            previousPrice = price;
        }
    }

    [Fact]
    public void Every_effect_kind_appears_and_its_strongest_amount_never_falls_with_rank()
    {
        // The three lists hold different model types, so the first is cast to the shared base type
        // before the others can be joined to it.
        var models = EquipmentCatalogue.Outfits.Cast<EquipmentModel>().Concat(EquipmentCatalogue.Weapons).Concat(EquipmentCatalogue.Charms).ToList();
        foreach (T type in Enum.GetValues<T>())
        {
            var carriers = models.Where(m => m.HasEffect(type)).ToList();
            Assert.True(carriers.Count > 0, $"{type} is carried by nothing");
            // An effect without an amount has no strength to compare, but it must still have been
            // found on some model above.
            if (Equipment_Effect.HasNoAmount(type)) continue;
            // Cost reduction is the share that remains: a smaller amount is the stronger one.
            Func<int, int> strength = type == T.Mana_Cost_Reduce ? a => 100 - a : a => a;
            // The best amount starts afresh for each effect, as amounts of different effects are
            // not comparable.
            int best = 0;
            for (int rank = 1; rank <= 5; rank++)
            {
                // Amounts are turned into strengths before the maximum is taken. For the cost
                // reduction an amount of 70 counts as 30 and one of 60 as 40, so a falling amount
                // reads as a rising strength.
                var amounts = carriers.Where(m => m.Rank == rank).SelectMany(m => m.Effects).Where(e => e.eType == type).Select(e => strength(e.Effect_Amount)).ToList();
                // A rank where nothing carries the effect is passed over and the earlier best
                // stays in force: peaks of 5, none, 8 pass, while 5, none, 4 fail.
                if (amounts.Count == 0) continue;
                Assert.True(amounts.Max() >= best, $"{type}: rank {rank} peaks at {amounts.Max()} below {best}");
                best = amounts.Max();
            }
        }
        // Only ranks 1, 3 and 5 are compared by their average number of effects, which leaves
        // ranks 2 and 4 free to lie anywhere.
        double Effects(int rank) => models.Where(m => m.Rank == rank).Average(m => m.Effects.Count);
        Assert.True(Effects(5) > Effects(3) && Effects(3) > Effects(1));
    }

    /// <summary>
    /// The summed cost-reduction amount is the share of each cost that remains: two pieces with it
    /// would add up past 100 and make skills dearer. No possible loadout may reach 100.
    /// </summary>
    [Fact]
    public void No_loadout_sums_a_cost_reduction_to_a_cost_increase()
    {
        // Takes the largest single amount in a kind. DefaultIfEmpty supplies 0 for a kind in which
        // no piece carries the effect, where Max would otherwise throw.
        int Max(IEnumerable<EquipmentModel> ms) => ms.SelectMany(m => m.Effects).Where(e => e.eType == T.Mana_Cost_Reduce).Select(e => e.Effect_Amount).DefaultIfEmpty(0).Max();
        int total = Max(EquipmentCatalogue.Outfits) + Max(EquipmentCatalogue.Weapons) + Max(EquipmentCatalogue.Charms);
        // Adding the peaks of the three kinds gives the worst loadout of one piece each: 30 + 25 +
        // 20 = 75 passes, 40 + 35 + 30 = 105 fails. The lower bound of 1 means that some model has
        // to carry the effect.
        Assert.InRange(total, 1, 99);
    }

    [Fact]
    public void Effects_carry_amounts_exactly_when_their_text_shows_one()
    {
        foreach (var m in EquipmentCatalogue.Outfits.Cast<EquipmentModel>().Concat(EquipmentCatalogue.Weapons).Concat(EquipmentCatalogue.Charms))
            foreach (var e in m.Effects)
            {
                // An amount stored on an effect whose text has no place for it would never be seen
                // by the player, so it must be 0; every other effect needs 1 to 100.
                if (Equipment_Effect.HasNoAmount(e.eType)) Assert.Equal(0, e.Effect_Amount);
                else Assert.True(e.Effect_Amount is > 0 and <= 100, $"{m}: {e.eType} {e.Effect_Amount}");
            }
    }

    [Theory]
    [InlineData(EquipmentKind.Outfit, 70001)]
    [InlineData(EquipmentKind.Weapon, -70002)]
    [InlineData(EquipmentKind.Charm, 70003)]
    public void An_unknown_id_falls_back_to_the_default_model_and_is_logged(EquipmentKind kind, int id)
    {
        // The capture has to be open before Find runs, or the logged message would be missed.
        using var log = Log.Capture();
        Assert.False(EquipmentCatalogue.Contains(kind, id));
        Assert.Equal(EquipmentCatalogue.DefaultId, EquipmentCatalogue.Find(kind, id).Id);
        Assert.True(log.Contains($"id {id}"));
    }

    [Fact]
    public void Applying_a_model_gives_the_copy_its_own_effects()
    {
        var model = EquipmentCatalogue.Weapon(34);
        // Level starts at 9 to show that ApplyTo sets it back to 0, which the tuple below expects
        // as its last value.
        var a = new Jewel { Level = 9 };
        var b = new Jewel();
        model.ApplyTo(a);
        model.ApplyTo(b);
        Assert.Equal((model.Name, 34, 5, false, 0), (a.EquipmentName, a.ID, a.Rank, a.AvailableInChest, a.Level));
        Assert.Equal(model.BaseDamage, a.baseDamage);
        a.eEffects[0].Effect_Amount += 500;
        Assert.Equal(model.Effects[0].Effect_Amount, b.eEffects[0].Effect_Amount);
        Assert.Equal(model.Effects[0].Effect_Amount, EquipmentCatalogue.Weapon(34).NewEffects()[0].Effect_Amount);
    }
}
