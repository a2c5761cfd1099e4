using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>
/// The six named animation states of a fighter as procedural poses sampled by normalized time.
/// The upper-body states pose the arms (the back and chest are bent by the aim routines, not by
/// these), the leg states pose the legs. The draw pose is scrubbed, never played forward.
/// </summary>
public static class FighterPoses
{
    private readonly record struct ArmPose(float UpperR, float LowerR, float HandR);
    private readonly record struct LegPose(float ThighR, float ShinR, float ThighL, float ShinL);

    private static readonly ArmPose Relaxed = new(28, 42, 0);
    private static readonly ArmPose AtGrip = new(84, 6, 0);
    private static readonly ArmPose Drawn = new(-62, 150, -20);
    private static readonly ArmPose Released = new(120, -6, 0);
    private static readonly LegPose Stand = new(14, -10, -14, 8);
    private static readonly LegPose Low = new(38, -46, -6, -22);
    private static readonly LegPose High = new(6, -2, -22, 4);

    /// <summary>Adds the three upper-body states to <paramref name="anim"/>, posing the bones of <paramref name="bones"/>.</summary>
    public static void AddUpperStates(Animator anim, Transform[] bones)
    {
        // A draw that is scrubbed must not drift forward on its own: its state does not advance.
        anim.AddState(new AnimationState(StickmanAnim.ThrowRight, 1f, false, t => SetArms(bones, Lerp(AtGrip, Drawn, Ease(t)))) { Speed = 0f });
        anim.AddState(new AnimationState(StickmanAnim.ThrowSpear, 0.175f, false, t =>
            SetArms(bones, t < 0.5f ? Lerp(Drawn, Released, t * 2f) : Lerp(Released, AtGrip, (t - 0.5f) * 2f))));
        // Idle poses hold still: the idle sway is the head's tween, and a pose that does not change
        // moves no body, which keeps a waiting fighter nearly free to simulate.
        anim.AddState(new AnimationState(StickmanAnim.Idle, 2.4f, true, _ => SetArms(bones, Relaxed)));
    }

    public static void AddLegStates(Animator anim, Transform[] bones)
    {
        anim.AddState(new AnimationState(StickmanAnim.LegIdle, 2.4f, true, _ => SetLegs(bones, Stand)));
        anim.AddState(new AnimationState(StickmanAnim.LegNormalToLow, 0.1f, false, t => SetLegs(bones, Lerp(Stand, Low, Ease(t)))));
        anim.AddState(new AnimationState(StickmanAnim.LegLowToHigh, 0.18f, false, t =>
            SetLegs(bones, t < 0.45f ? Lerp(Low, High, t / 0.45f) : Lerp(High, Stand, (t - 0.45f) / 0.55f))));
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    private static ArmPose Lerp(ArmPose a, ArmPose b, float t) => new(
        Mathx.Lerp(a.UpperR, b.UpperR, t), Mathx.Lerp(a.LowerR, b.LowerR, t), Mathx.Lerp(a.HandR, b.HandR, t));

    private static LegPose Lerp(LegPose a, LegPose b, float t) => new(
        Mathx.Lerp(a.ThighR, b.ThighR, t), Mathx.Lerp(a.ShinR, b.ShinR, t), Mathx.Lerp(a.ThighL, b.ThighL, t), Mathx.Lerp(a.ShinL, b.ShinL, t));

    private static void SetArms(Transform[] b, ArmPose p)
    {
        Set(b[(int)Bone.UpperArmR], p.UpperR);
        Set(b[(int)Bone.LowerArmR], p.LowerR);
        Set(b[(int)Bone.HandR], p.HandR);
    }

    private static void SetLegs(Transform[] b, LegPose p)
    {
        Set(b[(int)Bone.ThighR], p.ThighR);
        Set(b[(int)Bone.ShinR], p.ShinR);
        Set(b[(int)Bone.ThighL], p.ThighL);
        Set(b[(int)Bone.ShinL], p.ShinL);
    }

    /// <summary>Sets a bone angle only when it changes: every write marks the bone's subtree as moved.</summary>
    private static void Set(Transform t, float angle)
    {
        if (MathF.Abs(t.LocalRotation - angle) > 1e-4f) t.LocalRotation = angle;
    }
}
