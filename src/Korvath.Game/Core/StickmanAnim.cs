using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Core;

/// <summary>
/// Poses a living fighter: the upper-body and leg animators play the named states, a position
/// tween moves the hip, sway tweens run in idle, and short routines bend the back and chest to
/// the aim angle (half of it on each bone), swing the throw, recoil on a hit and return to idle.
/// Lifecycle: Start sets the hip's rest height; <see cref="StopAllAnimators"/> at death ends
/// everything for good. Sits on the fighter's root, whose horizontal scale is <see cref="Side"/>.
/// </summary>
public sealed class StickmanAnim : Component
{
    public const string ThrowRight = "ArcherThrowRight";
    public const string ThrowSpear = "ArcherThrowSpear";
    public const string Idle = "ArcherIdle02Right";
    public const string LegIdle = "ArcherLegAnim";
    public const string LegNormalToLow = "ArcherLegAnim_NormalToLow";
    public const string LegLowToHigh = "ArcherLegAnim_LowToHighThenNormal";

    public Animator ArcherAnim = null!;
    public Animator LegAnim = null!;
    public Transform Spine = null!;
    public Transform Chest = null!;
    public TweenPosition hipTween = null!;
    public float aimingAngle;
    public Routine? toIdleCoro;
    public TweenRotation[] rotAnims = Array.Empty<TweenRotation>();
    public bool isDie;
    public float ShootUpAngle = -45f;
    public bool playingAim;
    public bool attackPhase;

    public Transform Hip => Spine.Parent!;
    public float Side => Transform.LocalScale.X < 0 ? -1f : 1f;

    protected override void Start()
    {
        hipTween = Hip.GameObject.GetComponent<TweenPosition>() ?? Hip.GameObject.AddComponent<TweenPosition>();
        hipTween.Style = TweenStyle.Once;
        hipTween.Ease = Ease.EaseInOut;
        hipTween.UseFixedUpdate = true;
        MoveHip(new Vector3(0, -0.5f, 0), new Vector3(0, -0.5f, 0), 0.05f);
        LegAnim?.Play(LegIdle);
        ArcherAnim?.Play(Idle);
    }

    private void MoveHip(Vector3 from, Vector3 to, float duration)
    {
        if (hipTween == null) return;
        hipTween.From = from;
        hipTween.To = to;
        hipTween.Duration = duration;
        hipTween.ResetToBeginning();
        hipTween.PlayForward();
    }

    private void SetBones(float angle)
    {
        Spine.LocalRotation = angle;
        Chest.LocalRotation = angle;
    }

    private void TurnBones(float delta)
    {
        Spine.LocalRotation += delta;
        Chest.LocalRotation += delta;
    }

    private void SetSway(bool on, bool restart)
    {
        foreach (var t in rotAnims)
        {
            if (t == null) continue;
            if (on && restart) t.ResetToBeginning();
            t.Enabled = on;
            if (on && restart) t.PlayForward();
        }
    }

    /// <summary>Human aim from a drag direction: the signed angle from the facing axis, mirrored by <see cref="Side"/>.</summary>
    public void PlayAim(Vector3 direction, float force)
    {
        if (isDie) return;
        var d = Mathx.Normalized(new Vector3(direction.X, direction.Y, 0));
        var axis = new Vector3(Side, 0, 0);
        float angle = Mathx.Angle(axis, d);
        float cross = axis.X * d.Y - axis.Y * d.X;
        float k = cross >= 0 ? 1f : -1f;
        PlayAim(angle * k * Side, false, force);
    }

    public void PlayAim(float euler, bool AI, float aimStrength)
    {
        if (isDie) return;
        SetSway(false, false);
        aimingAngle = euler;
        if (toIdleCoro != null)
        {
            StopRoutine(toIdleCoro);
            toIdleCoro = null;
        }
        PlayDrawAnimation(aimStrength);
        if (!playingAim && !attackPhase)
        {
            LegAnim?.Play(LegNormalToLow, 0, 0f);
            MoveHip(new Vector3(0, -0.5f, 0), new Vector3(-0.5f, -0.75f, 0), 0.05f);
        }
        if (AI) StartRoutine(Move.For(this, Move.Kind.SmoothAim));
        else SetBones(euler * 0.5f);
        playingAim = true;
    }

    public void PlayDrawAnimation(float value) => ArcherAnim?.Play(ThrowRight, 0, Mathx.Clamp01(value));

    public void PlayThrowAnimProVKL(Bow b, Action? callback)
    {
        if (isDie || attackPhase) return;
        attackPhase = true;
        StartRoutine(Move.For(this, Move.Kind.Throw, b, callback));
    }

    public void PlayIdleAnim(Action? callback)
    {
        if (isDie) return;
        toIdleCoro = StartRoutine(Move.For(this, Move.Kind.BackToIdle, null, callback));
    }

    /// <summary>An aim dropped without a throw: the legs and hip stand up again and the back returns to idle.</summary>
    public void LowerAim()
    {
        if (isDie || !playingAim || attackPhase) return;
        playingAim = false;
        LegAnim?.Play(LegIdle);
        MoveHip(new Vector3(-0.5f, -0.75f, 0), new Vector3(0, -0.5f, 0), 1f / 12f);
        if (toIdleCoro != null) StopRoutine(toIdleCoro);
        toIdleCoro = StartRoutine(LowerToIdle());
    }

    private IEnumerator<object?> LowerToIdle()
    {
        ArcherAnim?.Play(Idle);
        float delta = aimingAngle * 0.5f / 5f;
        for (int i = 0; i < 4; i++)
        {
            TurnBones(-delta);
            yield return Wait.FixedStep;
        }
        SetBones(0);
        SetSway(true, true);
        toIdleCoro = null;
    }

    public void HitAnim()
    {
        if (isDie) return;
        SetSway(false, false);
        StartRoutine(Move.For(this, Move.Kind.HitLock));
    }

    /// <summary>
    /// The short moves of a living fighter, each a pooled routine so that aiming, throwing and
    /// being hit allocate nothing: the computer's aim bends the back in two steps; a throw swings
    /// the legs and hip over two timed halves while the back swings up over nine steps, then goes
    /// back to idle; back to idle unbends over four steps and calls the throw's callback; a hit
    /// rocks the back one degree a step for seven steps and back. Every move does nothing once the
    /// fighter has died.
    /// </summary>
    private sealed class Move : PooledRoutine<Move>
    {
        public enum Kind { SmoothAim, Throw, SwingUp, BackToIdle, HitLock }

        private StickmanAnim a = null!;
        private Kind kind;
        private Bow? bow;
        private Action? callback;
        private float delta;

        public static Move For(StickmanAnim a, Kind kind, Bow? bow = null, Action? callback = null)
        {
            var r = Rent();
            r.a = a;
            r.kind = kind;
            r.bow = bow;
            r.callback = callback;
            return r;
        }

        public override bool MoveNext()
        {
            if (Next == 0 && a.isDie) return false;
            int step = Next++;
            switch (kind)
            {
                case Kind.SmoothAim:
                    if (step == 0) return TurnThenStep(a.aimingAngle * 0.25f);
                    a.SetBones(a.aimingAngle * 0.5f);
                    return false;
                case Kind.Throw:
                    if (step == 0)
                    {
                        a.playingAim = false;
                        bow?.SetShowVisual(false);
                        a.ArcherAnim?.Play(ThrowSpear, 0, 0f);
                        a.StartRoutine(For(a, Kind.SwingUp));
                        a.LegAnim?.Play(LegLowToHigh, 0, 0f);
                        a.MoveHip(new Vector3(-0.5f, -0.75f, 0), new Vector3(0.5f, -0.25f, 0), 1f / 12f);
                        Current = Wait.Seconds(0.083333336f);
                        return true;
                    }
                    if (step == 1)
                    {
                        a.MoveHip(new Vector3(0.5f, -0.25f, 0), new Vector3(0, -0.5f, 0), 1f / 12f);
                        Current = Wait.Seconds(0.09166667f);
                        return true;
                    }
                    a.attackPhase = false;
                    a.LegAnim?.Play(LegIdle);
                    a.PlayIdleAnim(callback);
                    bow?.SetShowVisual(true);
                    return false;
                case Kind.SwingUp:
                    if (step < 9) return TurnThenStep(a.ShootUpAngle * 0.5f / 10f);
                    a.SetBones((a.aimingAngle + a.ShootUpAngle) * 0.5f);
                    return false;
                case Kind.BackToIdle:
                    if (step == 0)
                    {
                        a.ArcherAnim?.Play(Idle);
                        delta = (a.aimingAngle + a.ShootUpAngle) * 0.5f / 5f;
                    }
                    if (step < 4) return TurnThenStep(-delta);
                    a.SetBones(0);
                    callback?.Invoke();
                    a.SetSway(true, true);
                    a.toIdleCoro = null;
                    return false;
                default:
                    if (step < 14) return TurnThenStep(step < 7 ? 1f : -1f);
                    a.SetBones(0);
                    a.SetSway(true, true);
                    return false;
            }
        }

        private bool TurnThenStep(float degrees)
        {
            a.TurnBones(degrees);
            Current = Wait.FixedStep;
            return true;
        }

        protected override void Clear()
        {
            a = null!;
            bow = null;
            callback = null;
        }
    }

    /// <summary>At death: no routine, tween or animator of this fighter moves a bone again.</summary>
    public void StopAllAnimators()
    {
        isDie = true;
        StopAllRoutines();
        var bob = GetComponent<TweenPosition>();
        if (bob != null) bob.Enabled = false;
        if (hipTween != null) hipTween.Enabled = false;
        foreach (var t in rotAnims)
            if (t != null) t.Enabled = false;
        if (ArcherAnim != null) ArcherAnim.Enabled = false;
        if (LegAnim != null) LegAnim.Enabled = false;
    }
}
