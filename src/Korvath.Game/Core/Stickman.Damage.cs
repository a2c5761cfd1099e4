using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Game.Profile;

namespace Korvath.Game.Core;

public partial class Stickman
{
    /// <summary>Colour of fire damage numbers.</summary>
    public static readonly Color BurnColor = Color.FromBytes(255, 127, 39, 255);
    /// <summary>Colour of poison damage numbers.</summary>
    public static readonly Color PoisonColor = new(0, 1, 0, 1);

    /// <summary>
    /// The projectile-hit pipeline on the victim, in order: ignore when dead or phase-shifting;
    /// attacker's freeze/burn/poison from the raw damage; attacker modifiers; victim modifiers;
    /// the 70 % cut of a computer attacker and the part multiplier; the damage and its number;
    /// the once-per-fighter revive; then either the hit recoil or death with its impulse.
    /// </summary>
    public void OnHit(StickmanPart? part, float damage, float damageMultipiler, float forceMultiplier, Vector2 direction, bool head, Stickman attacker, bool fromSkill)
    {
        if (!IsAlive || dead || shifting) return;
        Vector3 pos = part != null ? part.Transform.Position : chest.Position;
        attacker.OnHitLanded?.Invoke(this);
        damage = IncomingHitDamage(damage);

        attacker.AdditionalEffectOnHit(this, damage);
        damage = attacker.DamageModifierOnHit(damage, this, pos);
        damage = DamageModifierOnTake(damage, attacker, pos);
        // Reflection may have killed the attacker meanwhile; its projectile still lands.
        if (attacker.IsComputer) damage *= 0.7f;
        damage *= damageMultipiler;

        attacker.damage_dealt += damage;
        PlayerCurrentHealth -= damage;
        int n = Mathx.RoundToInt(damage);
        if (n >= 1 && ShowsHitNumbers) FloatingTextController.instance?.ShowFloatingText(NumberText(n), head ? Color.Red : Color.White, 1f, pos);
        RaiseHealthChange();

        if (PlayerCurrentHealth <= 0) TryRevive();
        if (PlayerCurrentHealth > 0)
        {
            anima?.HitAnim();
            return;
        }
        Die(attacker, head, fromSkill, part, direction, forceMultiplier, true);
    }

    /// <summary>The projectile damage the hit pipeline starts from (the damage as thrown here).</summary>
    protected virtual float IncomingHitDamage(float damage) => damage;

    /// <summary>Whether a projectile hit shows its damage as a floating number.</summary>
    protected virtual bool ShowsHitNumbers => true;

    private void TryRevive()
    {
        foreach (var e in playerEquipmentEffects)
        {
            if (e.eType != Equipment_Effect_Type.Immortal || triggerRevive) continue;
            triggerRevive = true;
            RegenerateHealth(PlayerMaxHealth, true);
            RestoreMana(PlayerMaxMana, true);
            ParticlesController.instance?.PlayParticleAndFollow(ParticleKind.Respawn, GroundTF, groundPos, false);
        }
    }

    /// <summary>Attacker side: life steal, mana steal, critical and lethal, in list order.</summary>
    public float DamageModifierOnHit(float damage, Stickman victim, Vector3 pos)
    {
        foreach (var e in playerEquipmentEffects)
        {
            int a = e.Effect_Amount;
            switch (e.eType)
            {
                case Equipment_Effect_Type.Life_Steal:
                    RegenerateHealth(damage * a * 0.01f, false);
                    break;
                case Equipment_Effect_Type.Mana_Steal:
                    RestoreMana(a, false);
                    break;
                case Equipment_Effect_Type.Critical:
                    if (GameUtils.CanTriggerThis(a))
                    {
                        damage *= 2f;
                        FloatingTextController.instance?.ShowFloatingText("Critical", Color.Red, 1f, pos, FloatingTextStyle.Word);
                    }
                    break;
                case Equipment_Effect_Type.Lethal:
                    // The chance is drawn before the immunity is looked at, so immunity still consumes the draw.
                    if (GameUtils.CanTriggerThis(a) && !victim.IsImmunueLethal())
                    {
                        damage = victim.PlayerMaxHealth * 100f;
                        FloatingTextController.instance?.ShowFloatingText("Lethal", Color.Black, 1f, pos, FloatingTextStyle.Word);
                    }
                    break;
            }
        }
        return damage;
    }

    /// <summary>Victim side: reflection to the attacker, damage reduction and dodge, in list order.</summary>
    public float DamageModifierOnTake(float damage, Stickman attacker, Vector3 pos)
    {
        foreach (var e in playerEquipmentEffects)
        {
            int a = e.Effect_Amount;
            switch (e.eType)
            {
                case Equipment_Effect_Type.Damage_Attacker:
                    attacker.TakeDamageFromOtherResources(damage, this, 0);
                    break;
                case Equipment_Effect_Type.Damage_Reduce:
                    damage *= 1f - a * 0.01f;
                    break;
                case Equipment_Effect_Type.Dodge:
                    if (GameUtils.CanTriggerThis(a))
                    {
                        damage *= 0f;
                        FloatingTextController.instance?.ShowFloatingText("Dodge", Color.White, 1f, pos, FloatingTextStyle.Word);
                    }
                    break;
            }
        }
        return damage;
    }

    /// <summary>Freeze, burn and poison of the attacker's gear, from the raw projectile damage.</summary>
    public void AdditionalEffectOnHit(Stickman target, float damage)
    {
        foreach (var e in playerEquipmentEffects)
        {
            int a = e.Effect_Amount;
            switch (e.eType)
            {
                case Equipment_Effect_Type.Freeze:
                    if (GameUtils.CanTriggerThis(a)) target.StartRoutine(target.Freeze());
                    break;
                case Equipment_Effect_Type.Burn:
                    Burn(target, a * damage * 0.01f);
                    break;
                case Equipment_Effect_Type.Poison:
                    Poison(target, a * damage * 0.01f);
                    break;
            }
        }
    }

    public void Burn(Stickman target, float damage) => StartDamageOverTime(target, damage, 1, ParticleKind.Fire_Burn);

    public void Poison(Stickman target, float damage) => StartDamageOverTime(target, damage, 2, ParticleKind.Poison_Toxic);

    /// <summary>Shows the burn (type 1) or poison (type 2) effect on <paramref name="target"/> and starts its damage over 4 s.</summary>
    protected virtual void StartDamageOverTime(Stickman target, float damage, int type, ParticleKind kind)
    {
        var fx = ParticlesController.instance?.PlayParticleAndFollow(kind, target.GroundTF, target.groundPos, false);
        FollowBody.AttachAll(fx, target);
        // Without a particle controller (a bare test scene) the effect still needs an object to run on.
        fx ??= new GameObject(kind.ToString(), target.GroundTF);
        var dot = fx.GetComponent<DamageOverTime>() ?? fx.AddComponent<DamageOverTime>();
        dot.Set(this, target, damage, type, 4f);
    }

    /// <summary>
    /// The 3 s freeze. Runs on the victim, so it ends on time even when the attacker is gone;
    /// overlapping freezes do not extend each other (the first to end clears the flag).
    /// </summary>
    public IEnumerator<object?> Freeze()
    {
        if (HasEffect(Equipment_Effect_Type.Cant_Be_Frozen)) yield break;
        FollowBody.AttachAll(ParticlesController.instance?.PlayParticleAndFollow(ParticleKind.Freeze, GroundTF, groundPos, false), this);
        isFreeze = true;
        yield return Engine.Timing.Wait.Seconds(3f);
        isFreeze = false;
    }

    public bool IsImmunueLethal() => HasEffect(Equipment_Effect_Type.Immunue_Lethal);

    public float GetBonusGoldAmount()
    {
        var e = FindEffect(Equipment_Effect_Type.Bonus_Gold);
        return e != null ? 1f + e.Effect_Amount * 0.01f : 1f;
    }

    /// <summary>
    /// Damage from reflection (type 0), fire (1) or poison (2). The phase shift does not protect;
    /// death here skips the revive, the headshot and skill counts and the impulse.
    /// </summary>
    public void TakeDamageFromOtherResources(float damage, Stickman? attacker, int type)
        => TakeDamageFromOtherResources(damage, attacker, type, attacker != null && attacker.IsComputer);

    /// <summary>
    /// As above, with the computer cut decided by <paramref name="fromComputer"/>: a burn or poison
    /// keeps the cut of the computer that set it after that fighter's object is gone.
    /// </summary>
    internal void TakeDamageFromOtherResources(float damage, Stickman? attacker, int type, bool fromComputer)
    {
        if (!IsAlive || dead) return;
        int n = Mathx.RoundToInt(damage);
        Vector3 at = chest != null ? chest.Position : Transform.Position;
        if (type == 2)
        {
            foreach (var e in playerEquipmentEffects)
                if (e.eType == Equipment_Effect_Type.Resist_Poison) damage *= MathF.Max(0f, 1f - e.Effect_Amount * 0.01f);
            if (n >= 1) FloatingTextController.instance?.ShowFloatingText(NumberText(n), PoisonColor, 1f, at, FloatingTextStyle.Tick);
        }
        else if (type == 1)
        {
            foreach (var e in playerEquipmentEffects)
                if (e.eType == Equipment_Effect_Type.Resist_Fire) damage *= MathF.Max(0f, 1f - e.Effect_Amount * 0.01f);
            n = Mathx.RoundToInt(damage);
            if (n >= 1) FloatingTextController.instance?.ShowFloatingText(NumberText(n), BurnColor, 1f, at, FloatingTextStyle.Tick);
        }
        else if (n >= 1) FloatingTextController.instance?.ShowFloatingText(NumberText(n), Color.White, 1f, at);

        if (fromComputer) damage *= 0.7f;
        if (attacker != null) attacker.damage_dealt += damage;
        PlayerCurrentHealth -= damage;
        RaiseHealthChange();
        if (PlayerCurrentHealth <= 0) Die(attacker, false, false, null, Vector2.Zero, 0f, false);
    }

    /// <summary>Death: counters for the killer, ragdoll, weapon drop, impulse (projectile deaths only), event and cry.</summary>
    private void Die(Stickman? attacker, bool head, bool fromSkill, StickmanPart? part, Vector2 direction, float forceMultiplier, bool byHit)
    {
        if (dead) return;
        dead = true;
        if (attacker != null && head && byHit) attacker.headshots += 1;
        if (HasGround) GameObject.Destroy(groundUnder.GameObject, 2.5f);
        if (attacker != null && fromSkill && byHit) attacker.skill_kill += 1;
        if (attacker != null)
        {
            attacker.kills += 1;
            attacker.currentStreakKills += 1;
            attacker.streakTimeLeft = streakTimeMax;
            if (attacker.currentStreakKills >= 2) attacker.streaks += 1;
        }
        anima?.StopAllAnimators();
        MakeRagdoll();
        holdingWeapon?.ThrowIt();
        if (anima != null) anima.Enabled = false;
        if (brain != null) brain.StopAllRoutines();

        if (byHit && part != null) ApplyDeathImpulse(attacker, part, head, direction, forceMultiplier);

        RaiseDie(attacker, byHit && head);
        int cry = byHit ? Random.Range(0, 2) : 0;
        PlaySfx(cry == 1 ? 14 : 13);
    }

    /// <summary>Every body part becomes a dynamic body with its collider on, joined to its neighbours by its hinge.</summary>
    public void MakeRagdoll()
    {
        foreach (var p in parts)
        {
            if (p.Rig2D != null)
            {
                p.Rig2D.Enabled = true;
                p.Rig2D.BodyType = BodyType.Dynamic;
            }
            if (p.Col2D != null) p.Col2D.Enabled = true;
        }
        foreach (var p in parts)
        {
            var joint = p.GetComponent<HingeJoint2D>();
            if (joint != null) joint.Enabled = true;
        }
    }

    private void ApplyDeathImpulse(Stickman? attacker, StickmanPart part, bool head, Vector2 direction, float f)
    {
        float p = pullForce;
        var body = part.Rig2D;
        if (head)
        {
            float draw = Random.Range(0f, 100f);
            if (draw < 30f)
            {
                var joint = part.GetComponent<HingeJoint2D>();
                var neck = joint?.ConnectedBody;
                if (neck != null)
                    ParticlesController.instance?.PlayParticleAndFollow(ParticleKind.Tear_Blood, neck.Transform, part.Transform.Position, false);
                if (joint != null) GameObject.Destroy(joint);
                body?.AddImpulse(direction * p * f * 0.3f);
            }
            else
            {
                var nd = Mathx.Normalized(direction);
                body?.AddImpulse(new Vector2(nd.X * p * f, 0));
            }
            if (attacker != null) Menus.AnimatedBackgroundController.instance?.ShakeCamera(attacker.Transform.Position - Transform.Position);
            ParticlesController.instance?.PlayParticle(ParticleKind.Headshot, part.Transform.Position + new Vector3(0, 2.5f, 0), 5f);
        }
        else
        {
            float r = Random.Range(1.5f, 2f);
            body?.AddImpulse(Mathx.Normalized(direction) * p * f * r);
        }
    }

    private static readonly string[] smallNumbers = BuildSmallNumbers();

    private static string[] BuildSmallNumbers()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Damage numbers below 1000 come from a table so a hit does not allocate its label.</summary>
    internal static string NumberText(int n) => n >= 0 && n < smallNumbers.Length ? smallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
