using Korvath.Engine.Core;
using Korvath.Engine.Timing;

namespace Korvath.Game.Core;

/// <summary>
/// A burn (type 1) or poison (type 2) on its effect object: every 0.2 s a fifth of
/// <see cref="damage"/> per second, for <see cref="duration"/> seconds, then the object goes 1 s
/// later. Ticks on a dead victim are ignored by the victim, so the effect stops hurting at death.
/// </summary>
public sealed class DamageOverTime : Component
{
    public Stickman? attacker;
    public Stickman victim = null!;
    public float damage;
    public float duration;
    public int type;
    public float aliveTime;

    /// <summary>Ticks dealt so far (for tests and the effect's look).</summary>
    public int ticks;

    /// <summary>Whether the effect was set by a computer fighter; its 70 % cut outlives the fighter's object.</summary>
    public bool fromComputer;

    // Fighters come from a pool: the object of a removed one may come back as another fighter,
    // which is then neither this effect's attacker nor its victim.
    private int attackerLife, victimLife;

    /// <summary>The attacker to credit: the fighter that set the effect, removed or not, but not the one its object became since.</summary>
    private Stickman? Credited => attacker != null && attacker.GameObject.Life == attackerLife ? attacker : null;

    public void Set(Stickman attacker, Stickman victim, float damage, int type, float duration)
    {
        this.attacker = attacker;
        this.victim = victim;
        this.damage = damage;
        this.type = type;
        this.duration = duration;
        fromComputer = attacker != null && attacker.IsComputer;
        attackerLife = attacker != null ? attacker.GameObject.Life : 0;
        victimLife = victim.GameObject.Life;
        aliveTime = 0;
        StartRoutine(Ticking.For(this));
    }

    /// <summary>A tick every 0.2 s until the duration is over, then the object goes 1 s later (pooled: a burn allocates nothing).</summary>
    private sealed class Ticking : PooledRoutine<Ticking>
    {
        private DamageOverTime d = null!;

        public static Ticking For(DamageOverTime d)
        {
            var r = Rent();
            r.d = d;
            return r;
        }

        public override bool MoveNext()
        {
            switch (Next)
            {
                case 0:
                    Next = 1;
                    Current = Wait.Seconds(0.2f);
                    return true;
                case 1:
                    d.aliveTime += 0.2f;
                    d.ticks++;
                    // The fighter whose gear set the fire keeps the credit (damage dealt, the kill) even
                    // after its object was removed; the killer then handed to OnDie is that removed fighter.
                    var victim = d.victim;
                    if (victim != null && !victim.IsDestroyed && victim.GameObject.Life == d.victimLife)
                        victim.TakeDamageFromOtherResources(d.damage * 0.2f, d.Credited, d.type, d.fromComputer);
                    if (d.aliveTime < d.duration - 1e-4f)
                    {
                        Current = Wait.Seconds(0.2f);
                        return true;
                    }
                    Next = 2;
                    Current = Wait.Seconds(1f);
                    return true;
                default:
                    GameObject.Destroy(d.GameObject);
                    return false;
            }
        }

        protected override void Clear() => d = null!;
    }
}
