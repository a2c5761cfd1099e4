using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>
/// A fighter of the menu's background arena: the match fighter with the arena's differences. It is
/// silent (its voice has volume 0), protected for its first <see cref="delayStart"/> seconds (a
/// projectile hit counts as 0 damage until <see cref="checkStart"/> is set; a lethal roll still
/// kills), shows no damage numbers, only shows the burn and poison effects without their damage
/// over time, and removes its own object (with its ground object) 2.5 s after it dies. Its ground
/// object lives under the arena's <see cref="ArenaStickBG.assets"/>. Skills and
/// <see cref="Stickman.EquipPlayer"/> are never used here: the arena's templates set the stats.
/// <para>Lifecycle: Awake as the match fighter, then the arena's changes; every frame until the
/// protection ends, and every physics step while alive, <see cref="Stickman.time"/> grows.</para>
/// </summary>
public sealed class StickmanBGAI : Stickman, IUpdate
{
    /// <summary>Seconds of protection after the fighter is created.</summary>
    public float delayStart = 2f;

    /// <summary>True once the protection is over.</summary>
    public bool checkStart;

    /// <summary>Seconds a fallen arena fighter stays before its object goes.</summary>
    public const float RemoveAfterDeath = 2.5f;

    private Action<Stickman, Stickman?, bool>? onDie;

    protected override void Awake()
    {
        base.Awake();
        aSourcePlayer.Volume = 0f;
        var assets = ArenaStickBG.instance?.assets;
        if (groundUnder != null && assets != null && !assets.GameObject.IsDestroyed) groundUnder.Transform.SetParent(assets, true);
        onDie = static (victim, _, _) => GameObject.Destroy(victim.GameObject, RemoveAfterDeath);
        OnDie += onDie;
    }

    public void Update()
    {
        if (checkStart) return;
        time += Time.DeltaTime;
        if (time >= delayStart) checkStart = true;
    }

    protected override float IncomingHitDamage(float damage) => checkStart ? damage : 0f;

    protected override bool ShowsHitNumbers => false;

    /// <summary>The effect shows on the target; the arena keeps no damage over time.</summary>
    protected override void StartDamageOverTime(Stickman target, float damage, int type, ParticleKind kind)
        => FollowBody.AttachAll(ParticlesController.instance?.PlayParticleAndFollow(kind, target.GroundTF, target.groundPos, true), target);
}
