using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;

namespace Korvath.Game.Core;

/// <summary>
/// The brain of a computer fighter, disabled on every template and enabled by the mode. It
/// throws on a timer that shortens with <see cref="Level"/>, aiming straight above or below the
/// target's back with an error that is small only with <see cref="ChanceToHit"/>, and adds a
/// fixed lift plus a distance correction to the angle instead of solving the arc. It never turns
/// its fighter and never uses skills; a frozen or shifting fighter only postpones the attack.
/// </summary>
public class StickmanAI : Component, IUpdate
{
    public Stickman archer = null!;
    public Stickman? enemy;
    public float lastTimeAttack;
    public float fixedXAngle = 0.2f;
    public int Level;
    public bool boss;
    public float rnd = 1f;

    /// <summary>Seconds between attack starts.</summary>
    public virtual float DelayAttack => DelayFactor(Level) * rnd;

    /// <summary>The chance (0..1) that an aim point lies close to the target's back.</summary>
    public virtual float ChanceToHit => ChanceFor(Level);

    /// <summary>Seconds between attack starts before the personal tempo factor.</summary>
    public static float DelayFactor(int level) => Math.Clamp((1f + (level - 10) / -140f) * 2f, 1f, 2f);

    public static float ChanceFor(int level) => Math.Clamp(1f - MathF.Pow(0.999f, level), 0.001f, 0.3f);

    /// <summary>The fixed lift in degrees for a height difference (enemy chest minus own chest), drawn from the brain's random source.</summary>
    public static float Lift(float h, Rng rng)
    {
        if (h > 5f) return rng.Range(16f, 17f);
        if (h < -5f) return rng.Range(12f, 12.5f);
        return rng.Range(14f, 14.5f);
    }

    protected override void Start()
    {
        lastTimeAttack = Time.Time;
        rnd = Random.Range(0.85f, 1.15f);
    }

    public void SetLevel(int level) => Level = level;
    public void SetTarget(Stickman s) => enemy = s;

    public void Update()
    {
        if (archer == null || !archer.IsAlive || archer.shifting || archer.isFreeze) return;
        if (enemy == null || enemy.IsDestroyed || !enemy.IsAlive) return;
        if (Time.Time - lastTimeAttack > DelayAttack)
        {
            lastTimeAttack = Time.Time;
            StartRoutine(AimThenShoot.For(this));
        }
    }

    public void AttackTarget() => StartRoutine(AimThenShoot.For(this));

    public Vector3 GetPositionToAttack()
    {
        var b = enemy!.spine.Position;
        float r = Random.Value;
        float e = r < ChanceToHit ? Random.Range(0f, 6.5f) : Random.Range(9f, 30f);
        float sign = Random.Sign();
        return new Vector3(b.X, b.Y + sign * e, b.Z);
    }

    /// <summary>The body angle for an aim point, with lift and distance correction, as the brain would aim now.</summary>
    public float AimAngleFor(Vector3 target)
    {
        var c = archer.chest.Position;
        var d = Mathx.Normalized(new Vector3(target.X - c.X, target.Y - c.Y, 0));
        float s = archer.Side;
        var axis = new Vector3(s, 0, 0);
        float angle = Mathx.Angle(axis, d);
        float cross = axis.X * d.Y - axis.Y * d.X;
        float k = cross >= 0 ? 1f : -1f;
        float body = angle * k * s;
        var ec = enemy!.chest.Position;
        float h = ec.Y - c.Y;
        float lift = Lift(h, Random);
        float dx = MathF.Abs(c.X - ec.X);
        return body + lift + (dx - 80f) * fixedXAngle;
    }

    /// <summary>One attack: aim at a point near the target, throw 0.4 s later (a pooled routine: a computer attack allocates nothing).</summary>
    private sealed class AimThenShoot : PooledRoutine<AimThenShoot>
    {
        private StickmanAI ai = null!;

        public static AimThenShoot For(StickmanAI ai)
        {
            var r = Rent();
            r.ai = ai;
            return r;
        }

        public override bool MoveNext()
        {
            var archer = ai.archer;
            switch (Next++)
            {
                case 0:
                    if (ai.enemy == null || ai.enemy.IsDestroyed || archer == null) return false;
                    var t = ai.GetPositionToAttack();
                    archer.Aim(ai.AimAngleFor(t), 1f);
                    Current = Wait.Seconds(0.4f);
                    return true;
                default:
                    if (archer != null && !archer.IsDestroyed) archer.Attack(1f);
                    return false;
            }
        }

        protected override void Clear() => ai = null!;
    }
}
