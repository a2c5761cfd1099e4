using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;

namespace Korvath.Game.Core;

public partial class Stickman
{
    private bool CanAct => IsAlive && !dead && !shifting && !isFreeze && !shootingarrow;

    private Transform? rightHolder;

    /// <summary>The "RightHolder" point of the throwing hand, where the string is pulled to.</summary>
    public Transform? RightHolderPoint
    {
        get
        {
            if (rightHolder == null && RightHand != null) rightHolder = RightHand.Transform.FindDeep("RightHolder");
            return rightHolder;
        }
    }

    /// <summary>Human aim: <paramref name="direction"/> is the drag from its end back to its start, <paramref name="force"/> the draw 0..1.</summary>
    public void Aim(Vector3 direction, float force)
    {
        if (!CanAct) return;
        SetSide(direction.X > 0 ? Player_Side.Left : Player_Side.Right);
        anima.PlayAim(direction, force);
        holdingWeapon.ShowShootLine(force);
        var h = RightHolderPoint;
        if (h != null) holdingWeapon.LineDrag(h.Position);
        if (!aimingYa)
        {
            PlaySfx(9);
            aimingYa = true;
        }
    }

    /// <summary>Computer aim at a body angle in degrees; the draw runs over 8 frames.</summary>
    public void Aim(float euler, float force)
    {
        if (!CanAct) return;
        anima.PlayAim(euler, true, 0f);
        if (!aimingYa)
        {
            PlaySfx(9);
            aimingYa = true;
        }
        StartRoutine(AISlowlyAim.For(this));
    }

    /// <summary>The computer's draw over 8 frames: each frame a little more drawn, the string pulled to the hand.</summary>
    private sealed class AISlowlyAim : PooledRoutine<AISlowlyAim>
    {
        private Stickman s = null!;
        private int frame;

        public static AISlowlyAim For(Stickman s)
        {
            var r = Rent();
            r.s = s;
            r.frame = 0;
            return r;
        }

        public override bool MoveNext()
        {
            if (Next > 0)
            {
                var h = s.RightHolderPoint;
                if (h != null && !s.dead) s.holdingWeapon.LineDrag(h.Position);
                frame++;
            }
            Next = 1;
            if (frame >= 8 || !s.IsAlive || s.dead) return false;
            s.anima.PlayDrawAnimation(frame / 8f);
            Current = null;
            return true;
        }

        protected override void Clear() => s = null!;
    }

    /// <summary>A human aim dropped without a throw (a paused or finished match): the fighter lowers its weapon.</summary>
    public void LowerAim()
    {
        if (!aimingYa || dead) return;
        aimingYa = false;
        holdingWeapon?.LowerAim();
        anima?.LowerAim();
    }

    /// <summary>Starts a throw at draw force <paramref name="multiplier"/> unless the fighter cannot act.</summary>
    public void Attack(float multiplier)
    {
        if (!CanAct) return;
        aimingYa = false;
        StartRoutine(PlayerShootArrow.For(this, multiplier));
    }

    /// <summary>
    /// A throw: the first step at once from the live shoot points, each repeat 0.1 s after the last
    /// from the points saved at the first (kept in the routine's own buffer, so two throws in
    /// flight never share them).
    /// </summary>
    private sealed class PlayerShootArrow : PooledRoutine<PlayerShootArrow>
    {
        private Stickman s = null!;
        private Bow bow = null!;
        private Vector3[] spos = Array.Empty<Vector3>();
        private Vector3 bowPos;
        private Color color;
        private float multiplier;
        private int repeat;

        public static PlayerShootArrow For(Stickman s, float multiplier)
        {
            var r = Rent();
            r.s = s;
            r.multiplier = multiplier;
            return r;
        }

        public override bool MoveNext()
        {
            if (Next++ == 0)
            {
                s.shootingarrow = true;
                bow = s.holdingWeapon;
                if (spos.Length < bow.shootPositions.Length) spos = new Vector3[bow.shootPositions.Length];
                bow.GetCurrenShootPositions(spos);
                bowPos = bow.GetBowPositionWhenShoot();
                s.arrows += 1;
                color = GameUtils.TeamColor(s.teamID);
                bow.Shoot(multiplier, color, Vector3.Zero);
                s.anima.PlayThrowAnimProVKL(bow, bow.ShowFakeArrowAgainAction);
                s.shootingarrow = false;
                repeat = 1;
            }
            else
            {
                s.arrows += 1;
                bow.Shoot(multiplier, color, new Vector3(0, 1, 0) * repeat * 0.12f, spos, bowPos);
                repeat++;
            }
            if (repeat >= bow.repeatArrow) return false;
            Current = Wait.Seconds(0.1f);
            return true;
        }

        protected override void Clear()
        {
            s = null!;
            bow = null!;
        }
    }
}
