using Korvath.Engine.Core;

namespace Korvath.Game.Profile;

/// <summary>
/// One equipment model as carried by a template or by a spawned copy: the base of the fighter
/// (whose equipment data is its outfit), the weapon and the charm. The catalogue data comes from
/// <see cref="EquipmentCatalogue"/> (<see cref="EquipmentModel.ApplyTo"/>); <see cref="Level"/> is
/// scratch state of whichever object is shown or fought with, written just before stats are read;
/// the persistent level lives only in the inventory entry.
/// </summary>
public class Equipment : Component
{
    public string EquipmentName = "";
    /// <summary>Model id, unique within its kind (outfits, weapons and charms have separate id spaces).</summary>
    public int ID;
    /// <summary>Rarity in stars, 1 to 5.</summary>
    public int Rank;
    /// <summary>The model may be drawn by the random pickers (chests, forge, rewards, today's try).</summary>
    public bool AvailableInChest = true;
    /// <summary>Upgrade level of this copy; 0 is the first level, which screens show as level 1.</summary>
    public int Level;
    public List<Equipment_Effect> eEffects = new();
    public int basePrice;
    public int baseDamage;
    public int baseHealth;
    /// <summary>Mana bonus; does not grow with the level.</summary>
    public int baseMana;
    public float levelMultiple = 1.05f;
    /// <summary>Carried on every model; nothing reads it.</summary>
    public float rankMultiple = 1.1f;

    /// <summary>
    /// The growth of the stats at <see cref="Level"/>, computed in 32-bit float. A negative level
    /// (only a damaged save can produce one) counts as level 0, so it can never make upgrades
    /// cheaper or stats weaker than the first level.
    /// </summary>
    private float Growth => MathF.Pow(levelMultiple, Math.Max(0, Level));

    /// <summary>Gold cost of the next upgrade, from this level to the next; truncated toward zero.</summary>
    public long Price => (long)(Growth * basePrice);

    public float Damage => Growth * baseDamage;

    public float Health => Growth * baseHealth;

    public float Mana => baseMana;

    public int BasePrice { get => basePrice; set => basePrice = value; }
    public int BaseDamage { get => baseDamage; set => baseDamage = value; }
    public int BaseHealth { get => baseHealth; set => baseHealth = value; }
    public int BaseMana { get => baseMana; set => baseMana = value; }

    /// <summary>True when the model reflects damage to its attacker; enemy pickers leave such models out.</summary>
    public bool CanDamageAttacker()
    {
        foreach (var e in eEffects)
            if (e.eType == Equipment_Effect_Type.Damage_Attacker) return true;
        return false;
    }

    /// <summary>One display line per effect, in list order.</summary>
    public IEnumerable<string> EffectTexts()
    {
        foreach (var e in eEffects) yield return e.ToString();
    }
}

/// <summary>A charm: equipment with no behaviour of its own.</summary>
public class Jewel : Equipment
{
}
