using System.Numerics;

namespace Korvath.Game.Core;

/// <summary>The bones of a fighter, in the order of its bone table.</summary>
public enum Bone
{
    Spine, Chest, Neck, Head,
    UpperArmR, LowerArmR, HandR, UpperArmL, LowerArmL, HandL,
    ThighR, ShinR, FootR, ThighL, ShinL, FootL,
}

/// <summary>
/// One row of the bone table: where the bone hangs (parent bone, or the hip for -1), its rest
/// angle, its length and width, whether it extends up (torso, head) or down (limbs) from its
/// joint, the hit multipliers and the hinge limits. Coordinates are for a fighter facing right.
/// </summary>
public readonly record struct BoneDef(
    Bone Bone, int Parent, Vector2 Position, float Rest, float Length, float Width, bool Up,
    float DamageMultiplier, float ForceMultiplier, bool Head, float Mass, float LimitLow, float LimitHigh);

/// <summary>
/// The stick figure's fixed bone table and the heights the rest of the match relies on. The
/// masses (about 60 for the whole body) are chosen with the death impulse of 200: a killing
/// blow knocks the ragdoll back a few units instead of across the arena.
/// </summary>
public static class FighterBody
{
    /// <summary>Local height of the hip's rest position under the fighter's origin.</summary>
    public const float HipRestY = -0.5f;

    /// <summary>Local position of the ground object (its top is level with the feet).</summary>
    public static readonly Vector2 GroundLocal = new(0, -6.75f);

    /// <summary>Where the weapon is held, in chest space: in front of the shoulder at the end of the bow arm.</summary>
    public static readonly Vector2 WeaponHoldLocal = new(3.1f, 1.65f);

    public const int HipParent = -1;

    public static readonly BoneDef[] Table =
    {
        new(Bone.Spine, HipParent, new(0, 0), 0, 1.9f, 0.55f, true, 1.0f, 1.0f, false, 12f, -30, 30),
        new(Bone.Chest, (int)Bone.Spine, new(0, 1.9f), 0, 1.9f, 0.6f, true, 1.0f, 1.0f, false, 12f, -30, 30),
        new(Bone.Neck, (int)Bone.Chest, new(0, 1.9f), 0, 0.45f, 0.3f, true, 1.5f, 1.2f, false, 1.5f, -30, 30),
        new(Bone.Head, (int)Bone.Neck, new(0, 0.4f), 0, 2.1f, 2.1f, true, 2.0f, 1.5f, true, 6f, -40, 40),
        new(Bone.UpperArmR, (int)Bone.Chest, new(0, 1.7f), 80, 1.75f, 0.32f, false, 0.7f, 1.0f, false, 2.4f, -180, 180),
        new(Bone.LowerArmR, (int)Bone.UpperArmR, new(0, -1.75f), 10, 1.6f, 0.3f, false, 0.7f, 1.0f, false, 1.8f, -10, 150),
        new(Bone.HandR, (int)Bone.LowerArmR, new(0, -1.6f), 0, 0.45f, 0.42f, false, 0.6f, 1.0f, false, 0.9f, -60, 0),
        new(Bone.UpperArmL, (int)Bone.Chest, new(0, 1.7f), 88, 1.75f, 0.32f, false, 0.7f, 1.0f, false, 2.4f, -180, 180),
        new(Bone.LowerArmL, (int)Bone.UpperArmL, new(0, -1.75f), 2, 1.6f, 0.3f, false, 0.7f, 1.0f, false, 1.8f, -10, 150),
        new(Bone.HandL, (int)Bone.LowerArmL, new(0, -1.6f), 0, 0.45f, 0.42f, false, 0.6f, 1.0f, false, 0.9f, -60, 0),
        new(Bone.ThighR, HipParent, new(0.12f, 0), 14, 2.5f, 0.38f, false, 0.8f, 1.0f, false, 4.5f, 0, 90),
        new(Bone.ShinR, (int)Bone.ThighR, new(0, -2.5f), -10, 2.4f, 0.34f, false, 0.7f, 1.0f, false, 3.6f, 0, 90),
        new(Bone.FootR, (int)Bone.ShinR, new(0, -2.4f), 90, 0.9f, 0.3f, false, 0.6f, 1.0f, false, 1.2f, 60, 120),
        new(Bone.ThighL, HipParent, new(-0.12f, 0), -14, 2.5f, 0.38f, false, 0.8f, 1.0f, false, 4.5f, -90, 0),
        new(Bone.ShinL, (int)Bone.ThighL, new(0, -2.5f), 8, 2.4f, 0.34f, false, 0.7f, 1.0f, false, 3.6f, 0, 90),
        new(Bone.FootL, (int)Bone.ShinL, new(0, -2.4f), 90, 0.9f, 0.3f, false, 0.6f, 1.0f, false, 1.2f, 60, 120),
    };

    /// <summary>True for the bones drawn with the limb sprite (everything but torso and head).</summary>
    public static bool IsLimb(Bone b) => b is not (Bone.Spine or Bone.Chest or Bone.Head or Bone.Neck);
}
