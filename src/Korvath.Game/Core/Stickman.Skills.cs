using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Engine.Timing;

namespace Korvath.Game.Core;

public partial class Stickman
{
    /// <summary>Projectiles of one arrow rain, and the time between two of them.</summary>
    public const int RainCount = 25;
    public const float RainInterval = 0.02f;

    private readonly List<Collider2D> colliderScratch = new();

    /// <summary>Pays <paramref name="cost"/> mana; false (and nothing spent) when there is not enough.</summary>
    private bool Pay(int cost)
    {
        if (PlayerCurrentMana < cost) return false;
        PlayerCurrentMana -= cost;
        return true;
    }

    private void SkillDone()
    {
        RaiseManaChange();
        skill_use += 1;
    }

    /// <summary>Full heal with its effect; spends the mana even at full health.</summary>
    public void HealUp()
    {
        if (!Pay(healthManaCost)) return;
        RegenerateHealth(PlayerMaxHealth, true);
        SkillDone();
    }

    /// <summary>A shield that blocks the next enemy projectile from the side it faces; shields stack.</summary>
    public void ShieldUp()
    {
        if (!Pay(shieldManaCost)) return;
        var holder = spine.Parent ?? Transform;
        ParticlesController.instance?.PlayParticleAndFollow(ParticleKind.Shield, holder, holder.Position, false);
        SkillDone();
        PlaySfx(6);
    }

    /// <summary>25 skill projectiles from just outside the fighter's own screen edge; one rain at a time.</summary>
    public void ArrowShower()
    {
        if (raining) return;
        if (!Pay(arrowRainManaCost)) return;
        StartRoutine(LetItRain.For(this));
        SkillDone();
    }

    /// <summary>
    /// One projectile every 0.02 s, the first at once. A frame is longer than that interval, so
    /// each frame throws every projectile that has come due: the rain lasts 0.48 s at any frame rate.
    /// </summary>
    private sealed class LetItRain : PooledRoutine<LetItRain>
    {
        private Stickman s = null!;
        private float started;
        private int thrown;

        public static LetItRain For(Stickman s)
        {
            var r = Rent();
            r.s = s;
            r.thrown = 0;
            return r;
        }

        public override bool MoveNext()
        {
            if (Next++ == 0)
            {
                s.raining = true;
                started = s.Time.Time;
            }
            float elapsed = s.Time.Time - started;
            while (thrown < RainCount && thrown * RainInterval <= elapsed + 1e-5f)
            {
                s.RainOne();
                thrown++;
            }
            if (thrown < RainCount)
            {
                Current = null;
                return true;
            }
            s.raining = false;
            return false;
        }

        protected override void Clear() => s = null!;
    }

    private void RainOne()
    {
        var size = GameUtils.GetScreenWorldSize();
        float x = (teamID == 0 ? -1.25f : 1.25f) * size.X;
        var c = chest.Position;
        var start = new Vector3(x, c.Y + size.Y * Random.Range(-1f, 1f), c.Z);
        var dir = new Vector3(Side >= 0 ? 1f : -1f, 0.5f, 0);
        var color = GameUtils.TeamColor(teamID);
        holdingWeapon?.ShootArrowFromPosition(start, dir, color);
    }

    /// <summary>Vanish for 1 s, reappear at a free point of the team's half.</summary>
    public void Flash()
    {
        if (!Pay(flashManaCost)) return;
        StartRoutine(PhaseShift());
        SkillDone();
    }

    private IEnumerator<object?> PhaseShift()
    {
        shifting = true;
        var game = Game.instance;
        Vector3 destination = game != null
            ? game.GetSpawnPosition(teamID == 0, new Vector2(40, 10))
            : Transform.Position;
        ParticlesController.instance?.PlayParticle(ParticleKind.Flash_Out, spine.Position, 5f);
        SetChildrenVisible(false);
        PlaySfx(2);
        yield return Wait.Seconds(1f);
        Transform.Position = destination;
        // A bobbing fighter keeps bobbing, but in its new column; otherwise the bob would pull it straight back.
        var bob = GetComponent<Engine.Tweens.TweenPosition>();
        if (bob != null)
        {
            bob.From.X = destination.X;
            bob.To.X = destination.X;
        }
        // The ground object follows on the next step; bring it along now so the arrival effect shows where the fighter lands.
        if (HasGround) groundUnder.GetComponent<FollowTransform>()?.SnapNow();
        ParticlesController.instance?.PlayParticle(ParticleKind.Boss_Appear, groundPos, 5f);
        yield return Wait.Seconds(0.15f);
        PlaySfx(3);
        ParticlesController.instance?.PlayParticle(ParticleKind.Flash_In, spine.Position, 5f);
        SetChildrenVisible(true);
        shifting = false;
    }

    private void SetChildrenVisible(bool on)
    {
        if (!on)
        {
            colliderScratch.Clear();
            GameObject.GetComponentsInChildren(colliderScratch);
            foreach (var c in colliderScratch) c.Enabled = false;
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.SetActive(on);
        if (on)
        {
            colliderScratch.Clear();
            GameObject.GetComponentsInChildren(colliderScratch, true);
            foreach (var p in parts)
                if (p.Rig2D != null) p.Rig2D.Enabled = true;
            foreach (var c in colliderScratch) c.Enabled = true;
        }
    }

    /// <summary>Full mana with its effect, free of cost.</summary>
    public void ManaUp() => RestoreMana(PlayerMaxMana, true);
}
