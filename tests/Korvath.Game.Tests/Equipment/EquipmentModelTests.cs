/*
 * Pins the numbers and strings that a piece of equipment yields: values grown by level, effect
 * texts, frame and icon sprite names, and what the copier carries over. Model builds a fresh
 * object with known base values for each test, so tests can change levels and effects without
 * touching the shared catalogue. The expected strings are compared exactly, colour codes included,
 * so any change of wording has to be made here as well.
 */
using Korvath.Game.Profile;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Tests.Equipment;

public class EquipmentModelTests
{
    /// <summary>
    /// The expected results below rest on these defaults, so changing one shifts the prices, damage
    /// and health that the tests compare.
    /// </summary>
    private static global::Korvath.Game.Profile.Equipment Model(int basePrice = 1000, int baseDamage = 40, int baseHealth = 120, int baseMana = 15, int level = 0) =>
        new Jewel { basePrice = basePrice, baseDamage = baseDamage, baseHealth = baseHealth, baseMana = baseMana, Level = level };

    /// <summary>
    /// The price is 1000 times 1.05 to the power of the level, with the fraction cut off: level 10
    /// gives 1628.89 and so 1628, where rounding would give 1629.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1050)]
    [InlineData(2, 1102)]
    [InlineData(5, 1276)]
    [InlineData(10, 1628)]
    [InlineData(20, 2653)]
    public void Upgrade_price_grows_by_the_level_factor_and_truncates(int level, long price)
    {
        Assert.Equal(price, Model(level: level).Price);
    }

    [Fact]
    public void Level_zero_gives_the_base_values_and_mana_never_grows()
    {
        var e = Model();
        Assert.Equal(40f, e.Damage);
        Assert.Equal(120f, e.Health);
        Assert.Equal(1000L, e.Price);
        // One object is moved from level to level, so growth left over from an earlier level would
        // show as well.
        foreach (int level in new[] { 0, 1, 7, 30 })
        {
            e.Level = level;
            Assert.Equal(15f, e.Mana);
        }
        e.Level = 10;
        // Compared to three decimals, as the results are fractions: about 65.156 damage and
        // 195.467 health at level 10.
        Assert.Equal(40f * MathF.Pow(1.05f, 10), e.Damage, 3);
        Assert.Equal(120f * MathF.Pow(1.05f, 10), e.Health, 3);
    }

    [Fact]
    public void A_negative_level_from_a_damaged_save_counts_as_the_first_level()
    {
        // Without a lower bound the growth formula would shrink the values: 1000 times 1.05 to the
        // power of -40 is about 142.
        var e = Model(level: -40);
        Assert.Equal(1000L, e.Price);
        Assert.Equal(40f, e.Damage);
    }

    /// <summary>
    /// Every case is built with the amount 7, so the effects without an amount must leave it out of
    /// their text. Mana_Steal alone shows its amount without a percent sign. The casts of 19 and -1
    /// must give an empty text rather than throw.
    /// </summary>
    [Theory]
    [InlineData(T.Life_Steal, "Life Steal: [C22727FF]7[-]%")]
    [InlineData(T.Mana_Steal, "Mana Steal: [1F7BD1FF]7[-]")]
    [InlineData(T.Critical, "Critical Chance: [E51111FF]7[-]%")]
    [InlineData(T.Lethal, "Lethal: [000000FF]7[-]%")]
    [InlineData(T.Freeze, "Freeze On Hit: [81B8ECFF]7[-]%")]
    [InlineData(T.Burn, "Burn target for [FF7F27FF]7[-]% weapon damage")]
    [InlineData(T.Poison, "Poison target for [00FF00FF]7[-]% weapon damage")]
    [InlineData(T.Damage_Reduce, "Damage Reduce: [E3AA7FFF]7[-]%")]
    [InlineData(T.Dodge, "Dodge: [BCE37FFF]7[-]%")]
    [InlineData(T.Life_Regen, "Life Regenerate: [C22727FF]7[-]%")]
    [InlineData(T.Mana_Regen, "Mana Regenerate: [1F7BD1FF]7[-]%")]
    [InlineData(T.Mana_Cost_Reduce, "Reduce Mana Cost: [1F7BD1FF]7[-]%")]
    [InlineData(T.Damage_Attacker, "Attacker takes [4D3B1CFF]7[-]% damage")]
    [InlineData(T.Resist_Fire, "Resist Fire: [FF7F27FF]7[-]%")]
    [InlineData(T.Resist_Poison, "Resist Poison: [00FF00FF]7[-]%")]
    [InlineData(T.Cant_Be_Frozen, "Can't be frozen")]
    [InlineData(T.Immunue_Lethal, "Immunue to Lethal")]
    [InlineData(T.Immortal, "Respawn once each game")]
    [InlineData(T.Bonus_Gold, "Bonus Gold On Kill: [FFFF00FF]7[-]%")]
    [InlineData((T)19, "")]
    [InlineData((T)(-1), "")]
    public void Effect_text_per_kind(T type, string text)
    {
        Assert.Equal(text, new Equipment_Effect(type, 7).ToString());
    }

    [Fact]
    public void A_mixed_effect_list_gives_one_line_per_effect_in_list_order()
    {
        var e = Model();
        // Dodge stands in the list twice to show that equal effects are not merged: 12 and 4 stay
        // two lines instead of becoming one of 16.
        e.eEffects = new() { new(T.Immortal, 3), new(T.Dodge, 12), new(T.Cant_Be_Frozen, 9), new(T.Dodge, 4) };
        Assert.Equal(new[] { "Respawn once each game", "Dodge: [BCE37FFF]12[-]%", "Can't be frozen", "Dodge: [BCE37FFF]4[-]%" }, e.EffectTexts());
    }

    [Fact]
    public void Damage_attacker_is_detected_only_when_present()
    {
        var e = Model();
        Assert.False(e.CanDamageAttacker());
        // Another effect goes in first, so a check that only asked whether the list is empty would
        // fail on the next line.
        e.eEffects.Add(new(T.Damage_Reduce, 10));
        Assert.False(e.CanDamageAttacker());
        e.eEffects.Add(new(T.Damage_Attacker, 10));
        Assert.True(e.CanDamageAttacker());
    }

    /// <summary>
    /// Ranks 0 and 6 lie just outside 1 to 5 and give an empty name. Rank 4 follows a different
    /// naming pattern, so the name cannot be built from the colour alone.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "ui_armory_slot_gray")]
    [InlineData(2, "ui_armory_slot_green")]
    [InlineData(3, "ui_armory_slot_blue")]
    [InlineData(4, "ui_slot_purple")]
    [InlineData(5, "ui_armory_slot_yellow")]
    [InlineData(6, "")]
    public void Frame_sprite_by_rank(int rank, string sprite)
    {
        Assert.Equal(sprite, EquipmentRank.FrameSprite(rank));
    }

    /// <summary>
    /// Charms put the id before the word, outfits and weapons after it.
    /// </summary>
    [Theory]
    [InlineData(EquipmentKind.Outfit, 7, "char7")]
    [InlineData(EquipmentKind.Weapon, 13, "bow13")]
    [InlineData(EquipmentKind.Charm, 0, "0_item")]
    [InlineData(EquipmentKind.Charm, 21, "21_item")]
    public void Icon_sprite_names(EquipmentKind kind, int id, string sprite)
    {
        Assert.Equal(sprite, EquipmentRank.IconSprite(kind, id));
    }

    [Fact]
    public void Copier_shares_the_effect_list_and_survives_unequal_arrays()
    {
        var a = Model(basePrice: 5, baseDamage: 6, baseHealth: 7, baseMana: 8);
        a.EquipmentName = "A";
        a.eEffects.Add(new(T.Burn, 20));
        var b = Model();
        // There are two sources but one target, so a copier that ran over the whole of from would
        // index past the end of to.
        var copier = new EquipmentCopier { from = new Profile.Equipment?[] { a, a }, to = new Profile.Equipment?[] { b } };
        copier.Copy();
        Assert.Equal(("A", 5, 6, 7, 8), (b.EquipmentName, b.basePrice, b.baseDamage, b.baseHealth, b.baseMana));
        // Both objects now hold the same list, so an effect added to one appears on the other,
        // unlike with a model's ApplyTo.
        Assert.Same(a.eEffects, b.eEffects);
    }
}
