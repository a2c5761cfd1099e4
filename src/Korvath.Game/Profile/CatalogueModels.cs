namespace Korvath.Game.Profile;

/// <summary>One authored effect as the catalogue shows it: a value, so reading it can never change the catalogue.</summary>
public readonly record struct AuthoredEffect(Equipment_Effect_Type eType, int Effect_Amount)
{
    /// <summary>The effect's display line, as an equipment effect shows it.</summary>
    public override string ToString() => new Equipment_Effect(eType, Effect_Amount).ToString();
}

/// <summary>
/// One authored equipment model of the catalogue: immutable data from which templates and
/// fighters are configured (<see cref="ApplyTo"/>). The effect list is private to the catalogue;
/// every consumer gets fresh copies, so summing a fighter's effects can never change the catalogue.
/// </summary>
public abstract class EquipmentModel
{
    private readonly Equipment_Effect[] effects;
    private readonly AuthoredEffect[] view;
    private Equipment? data;

    protected EquipmentModel(int id, string name, int rank, int price, int damage, int health, int mana, bool inChest, Equipment_Effect[] effects)
    {
        Id = id;
        Name = name;
        Rank = rank;
        BasePrice = price;
        BaseDamage = damage;
        BaseHealth = health;
        BaseMana = mana;
        AvailableInChest = inChest;
        this.effects = effects;
        view = Array.ConvertAll(effects, e => new AuthoredEffect(e.eType, e.Effect_Amount));
    }

    public abstract EquipmentKind Kind { get; }
    public int Id { get; }
    public string Name { get; }
    public int Rank { get; }
    public int BasePrice { get; }
    public int BaseDamage { get; }
    public int BaseHealth { get; }
    public int BaseMana { get; }
    public bool AvailableInChest { get; }
    public float LevelMultiple => 1.05f;

    /// <summary>The authored effects as values, in authored order; a fighter gets its own objects from <see cref="NewEffects"/>.</summary>
    public IReadOnlyList<AuthoredEffect> Effects => view;

    /// <summary>Fresh copies of the model's effects, in authored order.</summary>
    public List<Equipment_Effect> NewEffects()
    {
        var list = new List<Equipment_Effect>(effects.Length);
        foreach (var e in effects) list.Add(e.Clone());
        return list;
    }

    public bool HasEffect(Equipment_Effect_Type type) => Array.Exists(effects, e => e.eType == type);

    /// <summary>True when the model reflects damage to its attacker.</summary>
    public bool CanDamageAttacker() => HasEffect(Equipment_Effect_Type.Damage_Attacker);

    /// <summary>The armory icon sprite of the model ("char5", "bow12", "3_item").</summary>
    public string IconSprite => EquipmentRank.IconSprite(Kind, Id);

    /// <summary>
    /// Writes the catalogue data into an equipment component (a template or a spawned copy):
    /// name, id, rank, chest flag, base values, growth factor and a fresh effect list. The level
    /// is set to 0; the caller writes the owned level afterwards.
    /// </summary>
    public void ApplyTo(Equipment target)
    {
        target.EquipmentName = Name;
        target.ID = Id;
        target.Rank = Rank;
        target.AvailableInChest = AvailableInChest;
        target.Level = 0;
        target.eEffects = NewEffects();
        target.basePrice = BasePrice;
        target.baseDamage = BaseDamage;
        target.baseHealth = BaseHealth;
        target.baseMana = BaseMana;
        target.levelMultiple = LevelMultiple;
        target.rankMultiple = 1.1f;
    }

    /// <summary>
    /// The model as plain equipment data, made on first use and kept: what the armory, the forge,
    /// the deal and the chest screens read stats from. A screen writes the level it shows into
    /// <see cref="Equipment.Level"/> and then reads <see cref="Equipment.Price"/>,
    /// <see cref="Equipment.Health"/>, <see cref="Equipment.Damage"/>, <see cref="Equipment.Mana"/>
    /// and the effect texts, so the growth formula lives in one place. The object belongs to no
    /// scene and has no behaviour; it is made once even when first asked for from two threads,
    /// the screens share it, and a fighter is never built from it (fighters come from the spawn
    /// templates).
    /// </summary>
    public Equipment Data => LazyInitializer.EnsureInitialized(ref data, NewData);

    private Equipment NewData()
    {
        var e = new Jewel();
        ApplyTo(e);
        return e;
    }

    public override string ToString() => $"{Kind} {Id} \"{Name}\" rank {Rank}";
}

/// <summary>An outfit: the fighter's own equipment data, its skill costs and its look.</summary>
public sealed class OutfitModel : EquipmentModel
{
    public OutfitModel(int id, string name, int rank, int price, int damage, int health, int mana, bool inChest,
        Equipment_Effect[] effects, OutfitLook look, SkillCosts costs)
        : base(id, name, rank, price, damage, health, mana, inChest, effects)
    {
        Look = look;
        Costs = costs;
    }

    public override EquipmentKind Kind => EquipmentKind.Outfit;
    public OutfitLook Look { get; }
    public SkillCosts Costs { get; }
}

/// <summary>
/// Mana costs of the four skills as authored on an outfit, before any cost reduction at equip time.
/// </summary>
public readonly record struct SkillCosts(int Heal, int Shield, int ArrowRain, int Flash)
{
    /// <summary>The costs of most outfits: a heal or a flash is affordable twice from the base mana of 50, a rain is the big spend.</summary>
    public static readonly SkillCosts Standard = new(25, 30, 40, 20);
}

/// <summary>Whether a weapon is drawn and thrown as a bow with arrows or as a spear.</summary>
public enum WeaponType { Bow, Spear }

/// <summary>
/// A throwing weapon: its type, how many projectiles it throws (one per shoot point, 1 to 3, and
/// how many times per attack), the preview length, the launch speed and the look.
/// </summary>
public sealed class WeaponModel : EquipmentModel
{
    public WeaponModel(int id, string name, int rank, int price, int damage, int health, int mana, bool inChest,
        Equipment_Effect[] effects, WeaponType type, float[] shootAngles, int repeat, int aimRange, WeaponLook look)
        : base(id, name, rank, price, damage, health, mana, inChest, effects)
    {
        Type = type;
        ShootAngles = shootAngles;
        RepeatArrow = repeat;
        AimRange = aimRange;
        Look = look;
    }

    /// <summary>
    /// Launch speed at full draw in world units per second. One value for every weapon: the computer
    /// opponent's fixed lift (about 14 degrees at 80 units apart, gravity 9.81 x 2.5) lands near its
    /// target at this speed, so a faster weapon would make it overshoot.
    /// </summary>
    public const float MaxVelocity = 65f;

    /// <summary>Distance of the shoot points from the weapon's origin, in world units at fighter scale 1.</summary>
    public const float ShootPointDistance = 1.2f;

    public override EquipmentKind Kind => EquipmentKind.Weapon;
    public WeaponType Type { get; }

    /// <summary>
    /// The shoot points as angles in degrees from the weapon's forward axis (+x), one per projectile
    /// of a throw step; the direction from the weapon's origin to a point is that projectile's throw direction.
    /// </summary>
    public IReadOnlyList<float> ShootAngles { get; }

    public int NumArrow => ShootAngles.Count;
    public int RepeatArrow { get; }

    /// <summary>Dots of the arc preview (at most 18).</summary>
    public int AimRange { get; }

    public WeaponLook Look { get; }

    /// <summary>True when one attack throws more than one projectile; kept off low-level enemies.</summary>
    public bool IsMultiProjectile => NumArrow * RepeatArrow > 1;

    /// <summary>Local positions of the shoot points, in weapon space at fighter scale 1.</summary>
    public System.Numerics.Vector2 ShootPoint(int index)
    {
        float a = ShootAngles[index] * MathF.PI / 180f;
        return new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * ShootPointDistance;
    }
}

/// <summary>A charm: stats, effects and a look.</summary>
public sealed class CharmModel : EquipmentModel
{
    public CharmModel(int id, string name, int rank, int price, int damage, int health, int mana, bool inChest,
        Equipment_Effect[] effects, CharmLook look)
        : base(id, name, rank, price, damage, health, mana, inChest, effects)
    {
        Look = look;
    }

    public override EquipmentKind Kind => EquipmentKind.Charm;
    public CharmLook Look { get; }
}
