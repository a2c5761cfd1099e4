using System.Numerics;
using Korvath.Engine.Core;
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
        StartRoutine(AISlowlyAim(euler));
    }

    private IEnumerator<object?> AISlowlyAim(float euler)
    {
        for (int i = 0; i < 8; i++)
        {
            if (!IsAlive || dead) yield break;
            anima.PlayDrawAnimation(i / 8f);
            yield return null;
            var h = RightHolderPoint;
            if (h != null && !dead) holdingWeapon.LineDrag(h.Position);
        }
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
        StartRoutine(PlayerShootArrow(multiplier));
    }

    private IEnumerator<object?> PlayerShootArrow(float multiplier)
    {
        shootingarrow = true;
        var bow = holdingWeapon;
        var spos = bow.GetCurrenShootPositions();
        var bowPos = bow.GetBowPositionWhenShoot();
        arrows += 1;
        var color = GameUtils.TeamColor(teamID);
        bow.Shoot(multiplier, color, Vector3.Zero);
        anima.PlayThrowAnimProVKL(bow, bow.ShowFakeArrowAgain);
        shootingarrow = false;
        if (bow.repeatArrow < 2) yield break;
        for (int i = 1; i < bow.repeatArrow; i++)
        {
            yield return Wait.Seconds(0.1f);
            arrows += 1;
            bow.Shoot(multiplier, color, new Vector3(0, 1, 0) * i * 0.12f, spos, bowPos);
        }
    }
}
