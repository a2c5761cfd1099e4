using System.Numerics;
using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;

namespace Korvath.Game.Core;

/// <summary>
/// One fighter of a match: a jointed stick figure holding a weapon and wearing a charm. The
/// fighter is itself a piece of equipment (its outfit). Lifecycle: <see cref="Awake"/> makes the
/// body kinematic and puts the ground object under the feet; the match base then equips it
/// (<see cref="EquipPlayer"/>); every physics step while alive counts time, runs the kill-streak
/// window and regenerates; the first time health reaches zero without a revive the body becomes
/// a ragdoll and <see cref="OnDie"/> fires once.
/// </summary>
public partial class Stickman : Equipment, IFixedUpdate
{
    public float PlayerCurrentHealth = 100f;
    public float PlayerMaxHealth = 100f;
    public float PlayerCurrentMana = 100f;
    public float PlayerMaxMana = 100f;
    public int PlayerLevel;
    public float PlayerDamage;
    public StickmanPart[] parts = Array.Empty<StickmanPart>();
    public StickmanAnim anima = null!;
    public Transform weaponHold = null!;
    public HingeJoint2D? RightKnee, LeftKnee, RightHand, LeftHand, RightLeg, LeftLeg, RightArm, LeftArm;
    public float pullForce = 200f;
    public Transform chest = null!;
    public Transform spine = null!;
    /// <summary>The ground under the feet (its own object: the health bar and the effects that follow the fighter ride on it), made when the fighter wakes.</summary>
    public Rigidbody2D groundUnder = null!;

    /// <summary>The ground's template and the point of the fighter it is kept on (set by the fighter's template).</summary>
    public Template? groundTemplate;
    public Transform? groundAnchor;
    public int teamID;
    public bool isFreeze;
    public bool triggerRevive;
    public bool shifting;
    public bool shootingarrow;
    public int healthManaCost = 30, shieldManaCost = 25, arrowRainManaCost = 60, flashManaCost = 35;
    public float streakTimeLeft;
    public float streakTimeMax = 3f;
    public int currentStreakKills;
    public Bow holdingWeapon = null!;
    public Jewel? usingJewel;
    public List<Equipment_Effect> playerEquipmentEffects = new(EffectKinds);

    /// <summary>
    /// The objects <see cref="playerEquipmentEffects"/> is summed into, kept from one life of the
    /// fighter to the next; one of each kind is made with the fighter (the sum holds each kind at
    /// most once), so equipping it makes none.
    /// </summary>
    [KeepOnReuse] private readonly List<Equipment_Effect> effectCopies = NewEffectCopies();

    private static readonly int EffectKinds = Enum.GetValues<Equipment_Effect_Type>().Length;

    private static List<Equipment_Effect> NewEffectCopies()
    {
        var list = new List<Equipment_Effect>(EffectKinds);
        for (int i = 0; i < EffectKinds; i++) list.Add(new Equipment_Effect());
        return list;
    }
    public AudioSource aSourcePlayer = null!;
    public int kills;
    public int headshots;
    public int arrows;
    public float time;
    public int streaks;
    public int skill_use;
    public int skill_kill;
    public float damage_dealt;
    public bool aimingYa;
    public bool raining;

    /// <summary>
    /// Raised once at death with (victim, killer, headshot). The killer is the fighter whose throw or
    /// gear caused the death, possibly one whose object was removed meanwhile (a burn or poison
    /// outliving its thrower); it is null when no fighter caused it (a debug kill), so subscribers
    /// must not count on one.
    /// </summary>
    public event Action<Stickman, Stickman?, bool>? OnDie
    {
        add => Subscribers.Add(onDie, value);
        remove => Subscribers.Remove(onDie, value);
    }

    /// <summary>Raised with current / maximum health after every health change (may be negative).</summary>
    public event Action<float>? OnHealthChange
    {
        add => Subscribers.Add(onHealthChange, value);
        remove => Subscribers.Remove(onHealthChange, value);
    }

    /// <summary>Raised with current / maximum mana after every mana change.</summary>
    public event Action<float>? OnManaChange
    {
        add => Subscribers.Add(onManaChange, value);
        remove => Subscribers.Remove(onManaChange, value);
    }

    // The three events' subscribers: modes, screens and bars come and go with each fighter, and
    // subscribing allocates nothing this way (see Subscribers). Made with room for the usual few,
    // so a fighter's first life does not grow them either.
    private readonly List<Action<Stickman, Stickman?, bool>> onDie = new(4);
    private readonly List<Action<float>> onHealthChange = new(4);
    private readonly List<Action<float>> onManaChange = new(4);

    private void RaiseDie(Stickman? killer, bool headshot)
    {
        var moment = Subscribers.Moment(onDie, out int n);
        try
        {
            for (int i = 0; i < n; i++) moment[i](this, killer, headshot);
        }
        finally
        {
            Subscribers.Return(moment, n);
        }
    }

    private static void Raise(List<Action<float>> list, float value)
    {
        var moment = Subscribers.Moment(list, out int n);
        try
        {
            for (int i = 0; i < n; i++) moment[i](value);
        }
        finally
        {
            Subscribers.Return(moment, n);
        }
    }
    /// <summary>
    /// Raised on the attacker with the victim each time one of its projectiles strikes a living
    /// fighter, before the damage is worked out (so a dodged hit counts too).
    /// </summary>
    public event Action<Stickman>? OnHitLanded;

    /// <summary>The fighter's sprite set, when its template has one.</summary>
    public StickmanSprite? sprite;

    /// <summary>The computer brain every fighter carries; enabled only on computer fighters.</summary>
    public StickmanAI? brain;

    /// <summary>The fighter's bone table (index = <see cref="Bone"/>), filled by the template.</summary>
    public Transform[] bones = Array.Empty<Transform>();

    private bool dead;

    public bool IsAlive => PlayerCurrentHealth > 0;
    public Vector3 groundPos => HasGround ? groundUnder.Transform.Position : Transform.Position;

    /// <summary>
    /// True while the ground made for this fighter is still there. The ground comes from a pool:
    /// once removed, the same object may stand under the next fighter, which this one must then
    /// leave alone.
    /// </summary>
    public bool HasGround => groundUnder != null && !groundUnder.IsDestroyed && groundUnder.GameObject.Life == groundLife;

    private int groundLife;
    public Transform GroundTF => groundUnder.Transform;
    public int HoldingWeaponID => holdingWeapon != null ? holdingWeapon.ID : 0;

    /// <summary>+1 facing right (after <c>SetSide(Left)</c>), −1 facing left.</summary>
    public float Side => anima != null && anima.Transform.LocalScale.X < 0 ? -1f : 1f;

    /// <summary>True when the fighter's brain drives it (its damage is cut to 70 %).</summary>
    public bool IsComputer => brain != null && brain.Enabled && !brain.IsDestroyed;

    /// <summary>True once the fighter died; set before <see cref="OnDie"/> is raised.</summary>
    public bool IsDead => dead;

    public float GetPlayerMaxHP() => PlayerMaxHealth;

    protected override void Awake()
    {
        foreach (var p in parts)
            if (p.Rig2D != null) p.Rig2D.BodyType = BodyType.Kinematic;

        if (groundTemplate != null && groundAnchor != null)
        {
            groundUnder = groundTemplate.Instantiate<Rigidbody2D>(groundAnchor.Position);
            groundLife = groundUnder.GameObject.Life;
            groundUnder.GetComponent<FollowTransform>()!.SetFollow(groundAnchor, true, false);
        }

        SetColliderEnabled(RightArm, false);
        SetColliderEnabled(RightHand, false);
        SetColliderEnabled(LeftArm, false);
        SetColliderEnabled(LeftHand, false);
        foreach (var b in ArmBones)
        {
            if (b >= bones.Length || bones[b] == null) continue;
            var go = bones[b].GameObject;
            SetColliderEnabled(go.GetComponent<Collider2D>(), false);
            // An arm that cannot be hit needs no body either until the fighter falls or reappears.
            var body = go.GetComponent<Rigidbody2D>();
            if (body != null) body.Enabled = false;
        }

        if (aSourcePlayer == null)
        {
            aSourcePlayer = GameObject.AddComponent<AudioSource>();
            aSourcePlayer.PlayOnAwake = false;
            aSourcePlayer.Volume = 0.5f;
        }

        if (RightArm != null)
        {
            var arm = spriteScratch ??= new List<SpriteRenderer>();
            arm.Clear();
            RightArm.GameObject.GetComponentsInChildren(arm, true);
            foreach (var r in arm) r.SortingOrder += 200;
            arm.Clear();
        }
    }

    [ThreadStatic] private static List<SpriteRenderer>? spriteScratch;

    /// <summary>The arm bones (upper, lower, hand of both arms): not hit targets while the fighter lives.</summary>
    private static readonly int[] ArmBones =
    {
        (int)Bone.UpperArmR, (int)Bone.LowerArmR, (int)Bone.HandR, (int)Bone.UpperArmL, (int)Bone.LowerArmL, (int)Bone.HandL,
    };

    private static void SetColliderEnabled(Component? joint, bool on)
    {
        var c = joint?.GameObject.GetComponent<Collider2D>();
        if (c != null) c.Enabled = on;
    }

    /// <summary>Mirrors the fighter to face right (<see cref="Player_Side.Left"/>) or left and sets the hinge limits of that side.</summary>
    public void SetSide(Player_Side side)
    {
        bool left = side == Player_Side.Left;
        Transform.LocalScale = left ? new Vector3(1, 1, 1) : new Vector3(-1, 1, 1);
        RightLeg?.SetLimits(left ? 0 : -90, left ? 90 : 0);
        LeftLeg?.SetLimits(left ? -90 : 0, left ? 0 : 90);
        RightKnee?.SetLimits(left ? 0 : -90, left ? 90 : 0);
        LeftKnee?.SetLimits(left ? 0 : -90, left ? 90 : 0);
        RightHand?.SetLimits(left ? -60 : 0, left ? 0 : 60);
        LeftHand?.SetLimits(left ? -60 : 0, left ? 0 : 60);
    }

    /// <summary>Takes the weapon and charm and computes health, mana, damage, effects and skill costs. Raises no events.</summary>
    public void EquipPlayer(Bow b, Jewel? j)
    {
        SetWeapon(b);
        usingJewel = j;
        GameUtils.SumarizeEquipmentEffect(playerEquipmentEffects, effectCopies, eEffects, b?.eEffects, j?.eEffects);
        var hub = GameData.instance;
        float baseHealth = hub != null ? hub.GetPlayerHealth(Level) : 100f * MathF.Pow(1.08f, Level);
        float baseMana = hub != null ? hub.GetPlayerMana(PlayerLevel) : 50f * MathF.Pow(1.08f, PlayerLevel);
        PlayerMaxHealth = PlayerCurrentHealth = baseHealth + Health + (b?.Health ?? 0) + (j?.Health ?? 0);
        PlayerMaxMana = PlayerCurrentMana = baseMana + Mana + (b?.Mana ?? 0) + (j?.Mana ?? 0);
        PlayerDamage = Damage + (b?.Damage ?? 0) + (j?.Damage ?? 0);
        var reduce = FindEffect(Equipment_Effect_Type.Mana_Cost_Reduce);
        if (reduce != null)
        {
            int a = reduce.Effect_Amount;
            healthManaCost = ReduceCost(healthManaCost, a);
            shieldManaCost = ReduceCost(shieldManaCost, a);
            arrowRainManaCost = ReduceCost(arrowRainManaCost, a);
            flashManaCost = ReduceCost(flashManaCost, a);
        }
    }

    /// <summary>round(cost × a / 100) with the product taken in integers and halves going to the even neighbour.</summary>
    public static int ReduceCost(int cost, int amount)
    {
        long product = (long)cost * amount;
        return (int)Math.Round(product / 100m, MidpointRounding.ToEven);
    }

    public void SetWeapon(Bow b)
    {
        holdingWeapon = b;
        if (b == null) return;
        var follow = b.GetComponent<FollowTransform>() ?? b.GameObject.AddComponent<FollowTransform>();
        follow.SetFollow(weaponHold, true, true);
        follow.SnapNow();
        b.SetWeapon(this);
    }

    public void SetJewel(Jewel j) => usingJewel = j;

    public Equipment_Effect? FindEffect(Equipment_Effect_Type type)
    {
        foreach (var e in playerEquipmentEffects)
            if (e.eType == type) return e;
        return null;
    }

    public bool HasEffect(Equipment_Effect_Type type) => FindEffect(type) != null;

    /// <summary>
    /// Adds health (clamped to the maximum), shows the effect when asked and raises
    /// <see cref="OnHealthChange"/>. A fallen fighter stays fallen: its health does not rise (a heal
    /// or a late life steal would make a ragdoll count as alive), though the effect and the event follow.
    /// </summary>
    public void RegenerateHealth(float amount, bool showEffect)
    {
        if (!dead) PlayerCurrentHealth = Math.Clamp(PlayerCurrentHealth + amount, 0f, PlayerMaxHealth);
        if (showEffect)
        {
            ParticlesController.instance?.PlayParticle(ParticleKind.Heal, groundPos, 3f);
            PlaySfx(8);
        }
        RaiseHealthChange();
    }

    /// <summary>Adds mana (clamped to the maximum), shows the effect when asked and raises <see cref="OnManaChange"/>.</summary>
    public void RestoreMana(float amount, bool showEffect)
    {
        PlayerCurrentMana = Math.Clamp(PlayerCurrentMana + amount, 0f, PlayerMaxMana);
        if (showEffect)
        {
            ParticlesController.instance?.PlayParticle(ParticleKind.Mana, groundPos, 3f);
            PlaySfx(8);
        }
        RaiseManaChange();
    }

    public void PlayShowAudio() => PlaySfx(5);

    protected void RaiseHealthChange() => Raise(onHealthChange, PlayerMaxHealth != 0 ? PlayerCurrentHealth / PlayerMaxHealth : 0f);
    protected void RaiseManaChange() => Raise(onManaChange, PlayerMaxMana != 0 ? PlayerCurrentMana / PlayerMaxMana : 0f);

    /// <summary>Plays shared sound effect <paramref name="index"/> once on the fighter's voice, only while the sound setting is on.</summary>
    public void PlaySfx(int index) => MatchAudio.Play(aSourcePlayer, index, 1f);

    public void FixedUpdate()
    {
        if (!IsAlive || dead) return;
        float dt = Time.DeltaTime;
        time += dt;
        if (streakTimeLeft > 0)
        {
            streakTimeLeft -= dt;
            if (streakTimeLeft <= 0) currentStreakKills = 0;
        }
        foreach (var e in playerEquipmentEffects)
        {
            if (e.eType == Equipment_Effect_Type.Life_Regen)
            {
                if (PlayerCurrentHealth < PlayerMaxHealth) RegenerateHealth(dt * PlayerMaxHealth * e.Effect_Amount * 0.01f, false);
            }
            else if (e.eType == Equipment_Effect_Type.Mana_Regen)
            {
                if (PlayerCurrentMana < PlayerMaxMana) RestoreMana(dt * PlayerMaxMana * e.Effect_Amount * 0.01f, false);
            }
        }
    }

    /// <summary>
    /// Turns the fighter into a still figure for menus: sprites and particles drawn on the top
    /// layer, 3D-kind colliders off (this engine has none), ground object hidden, string fixed.
    /// The brain is switched off too so a displayed fighter never attacks.
    /// </summary>
    public void SetDummyMode()
    {
        foreach (var r in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            r.SortingLayer = "UpOfUp";
            r.SortingOrder += 50;
            r.GameObject.Layer = 10;
        }
        foreach (var r in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            r.SortingLayer = "UpOfUp";
            r.SortingOrder += 101;
            r.GameObject.Layer = 10;
        }
        if (groundUnder != null) groundUnder.GameObject.SetActive(false);
        // A figure made under a hidden screen wakes when the screen shows: it makes no ground then.
        groundTemplate = null;
        holdingWeapon?.FixString();
        if (brain != null) brain.Enabled = false;
    }

    protected override void OnDestroy()
    {
        // The ground is an object of its own; it goes with its fighter if it is not gone already.
        if (HasGround) GameObject.Destroy(groundUnder.GameObject);
    }
}
