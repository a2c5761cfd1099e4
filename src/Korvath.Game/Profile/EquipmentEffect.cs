using System.Globalization;

namespace Korvath.Game.Profile;

/// <summary>
/// The special effect kinds an outfit, weapon or charm can carry. Amounts are percentages unless
/// the kind says otherwise (<see cref="Mana_Steal"/> is a flat amount; <see cref="Mana_Cost_Reduce"/>
/// is the share of each skill cost that remains; the last three immunities carry no amount).
/// </summary>
public enum Equipment_Effect_Type
{
    Life_Steal = 0,
    Mana_Steal = 1,
    Critical = 2,
    Lethal = 3,
    Freeze = 4,
    Burn = 5,
    Poison = 6,
    Damage_Reduce = 7,
    Dodge = 8,
    Life_Regen = 9,
    Mana_Regen = 10,
    Mana_Cost_Reduce = 11,
    Damage_Attacker = 12,
    Resist_Fire = 13,
    Resist_Poison = 14,
    Cant_Be_Frozen = 15,
    Immunue_Lethal = 16,
    Immortal = 17,
    Bonus_Gold = 18,
}

/// <summary>
/// One effect of an equipment model. A reference type on purpose: a fighter's summed effect list
/// keeps the first effect object of each kind and adds later amounts into it, so a fighter must
/// be built from its own copies (<see cref="Clone"/>) and never from a template's list.
/// </summary>
public sealed class Equipment_Effect
{
    public Equipment_Effect_Type eType;
    public int Effect_Amount;

    public Equipment_Effect() { }

    public Equipment_Effect(Equipment_Effect_Type type, int amount = 0)
    {
        eType = type;
        Effect_Amount = amount;
    }

    public Equipment_Effect Clone() => new(eType, Effect_Amount);

    /// <summary>True for the kinds whose text shows no amount.</summary>
    public static bool HasNoAmount(Equipment_Effect_Type type) =>
        type is Equipment_Effect_Type.Cant_Be_Frozen or Equipment_Effect_Type.Immunue_Lethal or Equipment_Effect_Type.Immortal;

    /// <summary>
    /// The display line of the effect, with the label colour tags of the UI toolkit kept as
    /// written. A value outside the known kinds (a damaged save or a newer catalogue) gives "".
    /// </summary>
    public override string ToString()
    {
        string a = Effect_Amount.ToString(CultureInfo.InvariantCulture);
        return eType switch
        {
            Equipment_Effect_Type.Life_Steal => "Life Steal: [C22727FF]" + a + "[-]%",
            Equipment_Effect_Type.Mana_Steal => "Mana Steal: [1F7BD1FF]" + a + "[-]",
            Equipment_Effect_Type.Critical => "Critical Chance: [E51111FF]" + a + "[-]%",
            Equipment_Effect_Type.Lethal => "Lethal: [000000FF]" + a + "[-]%",
            Equipment_Effect_Type.Freeze => "Freeze On Hit: [81B8ECFF]" + a + "[-]%",
            Equipment_Effect_Type.Burn => "Burn target for [FF7F27FF]" + a + "[-]% weapon damage",
            Equipment_Effect_Type.Poison => "Poison target for [00FF00FF]" + a + "[-]% weapon damage",
            Equipment_Effect_Type.Damage_Reduce => "Damage Reduce: [E3AA7FFF]" + a + "[-]%",
            Equipment_Effect_Type.Dodge => "Dodge: [BCE37FFF]" + a + "[-]%",
            Equipment_Effect_Type.Life_Regen => "Life Regenerate: [C22727FF]" + a + "[-]%",
            Equipment_Effect_Type.Mana_Regen => "Mana Regenerate: [1F7BD1FF]" + a + "[-]%",
            Equipment_Effect_Type.Mana_Cost_Reduce => "Reduce Mana Cost: [1F7BD1FF]" + a + "[-]%",
            Equipment_Effect_Type.Damage_Attacker => "Attacker takes [4D3B1CFF]" + a + "[-]% damage",
            Equipment_Effect_Type.Resist_Fire => "Resist Fire: [FF7F27FF]" + a + "[-]%",
            Equipment_Effect_Type.Resist_Poison => "Resist Poison: [00FF00FF]" + a + "[-]%",
            Equipment_Effect_Type.Cant_Be_Frozen => "Can't be frozen",
            Equipment_Effect_Type.Immunue_Lethal => "Immunue to Lethal",
            Equipment_Effect_Type.Immortal => "Respawn once each game",
            Equipment_Effect_Type.Bonus_Gold => "Bonus Gold On Kill: [FFFF00FF]" + a + "[-]%",
            _ => "",
        };
    }
}
