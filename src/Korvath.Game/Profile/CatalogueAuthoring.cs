using Korvath.Engine.Mathematics;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Profile;

/// <summary>
/// The stat rules the authored catalogue follows. Base values scale with rank by
/// <see cref="RankScale"/> (so a rank-5 model is roughly five times a rank-1 model before
/// upgrades) and by a build that trades one stat for another; a small per-id variation keeps two
/// models of the same rank and build from being identical.
/// </summary>
public static partial class EquipmentCatalogue
{
    /// <summary>Stat scale by rank 1..5.</summary>
    private static readonly float[] RankScale = { 0f, 1f, 1.6f, 2.5f, 3.8f, 5.5f };

    /// <summary>Upgrade cost at level 0 by rank 1..5.</summary>
    private static readonly int[] RankPrice = { 0, 200, 450, 900, 1800, 3500 };

    /// <summary>How an outfit or charm spends its stat budget.</summary>
    private enum Build { Balanced, Tank, Striker, Mystic }

    private static float Scale(int rank) => RankScale[Math.Clamp(rank, 1, 5)];

    /// <summary>±5 % by id, the same on every run.</summary>
    private static float Vary(int id) => 1f + ((id * 7919 % 11) - 5) * 0.01f;

    private static int Price(int rank, int id) => (int)MathF.Round(RankPrice[Math.Clamp(rank, 1, 5)] * Vary(id) / 10f) * 10;

    private static Equipment_Effect E(T type, int amount = 0) => new(type, amount);

    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static OutfitModel Outfit(int id, string name, int rank, Build build, bool chest, OutfitLook look, params Equipment_Effect[] fx)
    {
        float s = Scale(rank) * Vary(id);
        var (hp, dmg, mana) = build switch
        {
            Build.Tank => (60f, 2f, 5f),
            Build.Striker => (30f, 8f, 8f),
            Build.Mystic => (30f, 4f, 20f),
            _ => (42f, 4f, 10f),
        };
        var costs = build == Build.Mystic ? new SkillCosts(20, 25, 35, 15) : SkillCosts.Standard;
        return new OutfitModel(id, name, rank, Price(rank, id), R(dmg * s), R(hp * s), R(mana * s), chest, fx, look, costs);
    }

    private static CharmModel Charm(int id, string name, int rank, Build build, bool chest, CharmLook look, params Equipment_Effect[] fx)
    {
        float s = Scale(rank) * Vary(id);
        var (hp, dmg, mana) = build switch
        {
            Build.Tank => (25f, 1f, 5f),
            Build.Striker => (8f, 6f, 5f),
            Build.Mystic => (8f, 2f, 18f),
            _ => (15f, 3f, 10f),
        };
        return new CharmModel(id, name, rank, Price(rank, id), R(dmg * s), R(hp * s), R(mana * s), chest, fx, look);
    }

    /// <summary>
    /// A weapon. Damage is per projectile: spears hit harder than bows, and a weapon that throws
    /// several projectiles per attack splits its own damage so that a full volley of the weapon's
    /// share lands somewhat more than one shot but a single stray hit does less. The split covers
    /// the weapon only: every projectile also carries the outfit's and the charm's damage, so with
    /// damage-heavy gear a volley that lands whole is worth up to about twice a single shot; the
    /// spread of the shoot points keeps most volleys at range from landing whole.
    /// </summary>
    private static WeaponModel Weapon(int id, string name, int rank, WeaponType type, bool chest, float[] angles, int repeat, WeaponLook look, params Equipment_Effect[] fx)
    {
        float s = Scale(rank) * Vary(id);
        int shots = angles.Length * repeat;
        float split = shots switch { 1 => 1f, 2 => 0.6f, _ => 0.45f };
        float dmg = (type == WeaponType.Spear ? 36f : 30f) * s * split;
        float hp = (type == WeaponType.Spear ? 8f : 4f) * s;
        int mana = type == WeaponType.Bow ? R(3f * s) : 0;
        int aim = (type == WeaponType.Bow ? 6 : 4) + rank / 2;
        return new WeaponModel(id, name, rank, Price(rank, id), R(dmg), R(hp), mana, chest, fx, type, angles, repeat, aim, look);
    }

    private static int R(float v) => (int)MathF.Round(v);

    private static readonly float[] One = { 0f };
    private static readonly float[] Two = { 3f, -3f };
    private static readonly float[] Three = { 6f, 0f, -6f };

    private static OutfitLook OL(HeadGear gear, BodyStyle body, string main, string trim, string accent) => new(gear, body, C(main), C(trim), C(accent));

    private static WeaponLook BowLook(BowStyle style, float curve, float length, string limb, string grip, string str, ArrowTip tip, string fletch, string glow = "00000000") =>
        new(style, SpearHead.Leaf, curve, length, C(limb), C(grip), C(str), tip, C(fletch), C(glow));

    private static WeaponLook SpearLook(SpearHead head, float length, string shaft, string metal, string glow = "00000000") =>
        new(BowStyle.Simple, head, 0f, length, C(shaft), C(metal), C("00000000"), ArrowTip.Bodkin, C(metal), C(glow));

    private static CharmLook CL(CharmShape shape, string metal, string gem) => new(shape, C(metal), C(gem));
}
