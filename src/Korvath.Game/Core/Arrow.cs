using System.Numerics;
using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>
/// One thrown projectile. Flies as a dynamic body with gravity scale 2.5, nose along its
/// velocity. Its first effective contact (a trigger touch, or the ray swept each step from the
/// previous tip to the current one, which a fast projectile needs because trigger shapes alone
/// miss thin limbs at full speed) either sticks into an enemy part and resolves the hit, sticks
/// into the ground, or breaks on an enemy shield. Friendly parts and untagged objects are
/// passed through. Out of the arena box after its first second it is removed.
/// </summary>
public class Arrow : Component, IFixedUpdate
{
    public float damage;
    public bool flying;
    public Stickman? shooter;
    public string[] skinsWeapon = Array.Empty<string>();
    public GameObject?[] particles = Array.Empty<GameObject?>();
    public float aliveTime;
    public bool fromSkill;
    public AudioSource? source;
    public Transform spriteWeapon = null!;

    /// <summary>Distance from the projectile's origin to its tip along its right axis.</summary>
    public float tipLength = 1.6f;

    /// <summary>Sprite shown for skins without an entry in <see cref="skinsWeapon"/>.</summary>
    public string defaultSkin = "projectile-0";

    private Rigidbody2D body = null!;
    private TrailRenderer? trail;
    private Vector2 lastTip;
    private bool hasLastTip;

    /// <summary>The part this projectile stuck in, if any (tests read it).</summary>
    public StickmanPart? StuckIn { get; private set; }

    /// <summary>True once the projectile stuck into the ground.</summary>
    public bool StuckInGround { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>()!;
        trail = GameObject.GetComponentInChildren<TrailRenderer>(true);
        source ??= GetComponent<AudioSource>();
    }

    public void SetArrowSkin(int id)
    {
        var r = spriteWeapon?.GameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = id >= 0 && id < skinsWeapon.Length && skinsWeapon[id] != null ? skinsWeapon[id] : defaultSkin;
        if (id >= 0 && id < particles.Length && particles[id] != null) particles[id]!.SetActive(true);
    }

    public void Shoot(Vector3 position, Vector3 direction, float maxVelocity, float multiplier, float damage, Color color, Stickman shooter)
    {
        this.shooter = shooter;
        if (trail != null)
        {
            trail.StartColor = new Color(color.R, color.G, color.B, 0.85f);
            trail.EndColor = new Color(color.R, color.G, color.B, 0.2f);
        }
        var r = spriteWeapon?.GameObject.GetComponent<SpriteRenderer>();
        if (r != null && !KeepsTemplateSortingOrder) r.SortingOrder = -100;
        var dir = Mathx.Normalized(direction);
        this.damage = damage;
        float angle = MathF.Atan2(dir.Y, dir.X) * Mathx.Rad2Deg;
        Transform.Position = position;
        Transform.Rotation = angle;
        body.BodyType = BodyType.Dynamic;
        body.Teleport(new Vector2(position.X, position.Y), angle);
        body.Velocity = new Vector2(dir.X, dir.Y) * maxVelocity * multiplier;
        flying = true;
        lastTip = Tip;
        hasLastTip = true;
        PlaySound(1);
    }

    private Vector2 Tip
    {
        get
        {
            var p = Transform.Position;
            var right = Transform.Right;
            return new Vector2(p.X + right.X * tipLength, p.Y + right.Y * tipLength);
        }
    }

    /// <summary>Plays a shared sound at volume scale 0.75 when the sound setting is on.</summary>
    public virtual void PlaySound(int index) => MatchAudio.Play(source, index, 0.75f);

    /// <summary>Whether the flying picture keeps the sorting order of its template instead of going behind the fighters.</summary>
    protected virtual bool KeepsTemplateSortingOrder => false;

    /// <summary>Whether a flying projectile is done with: out of the arena box after its first second.</summary>
    protected virtual bool ExpiredInFlight => aliveTime > 1f && CheckOutOfBox();

    public bool CheckOutOfBox()
    {
        var size = GameUtils.GetScreenWorldSize();
        var p = Transform.Position;
        return MathF.Abs(p.X) > 1.5f * size.X || p.Y < -1.5f * size.Y;
    }

    public void FixedUpdate()
    {
        aliveTime += Time.DeltaTime;
        if (!flying) return;
        if (ExpiredInFlight)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var v = body.Velocity;
        if (v.LengthSquared() >= 1e-10f)
        {
            // Turned by the simulation (an angular velocity that reaches the flight angle in this
            // step) rather than by writing the transform, which would teleport the body every step.
            float target = MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg;
            float delta = Mathx.WrapAngle(target - Transform.Rotation);
            body.AngularVelocity = delta / Time.DeltaTime;
        }
        Sweep();
    }

    /// <summary>
    /// Casts from the tip of the last step to the current tip, skipping what the projectile
    /// passes through (friends, other projectiles, walls), and resolves the first effective hit.
    /// </summary>
    private void Sweep()
    {
        var tip = Tip;
        if (!hasLastTip)
        {
            lastTip = tip;
            hasLastTip = true;
            return;
        }
        var from = lastTip;
        lastTip = tip;
        var seg = tip - from;
        float len = seg.Length();
        if (len < 1e-5f) return;
        var dir = seg / len;
        if (!NearAFighter(from, tip)) return;
        for (int i = 0; i < 8 && flying; i++)
        {
            var hit = Host.Physics.Raycast(from, tip, true);
            if (hit == null) return;
            var h = hit.Value;
            if (HandleContact(h.Collider)) return;
            // Passed through: go on just beyond the hit point.
            from = h.Point + dir * 0.01f;
            if (Vector2.Dot(tip - from, dir) <= 0) return;
        }
    }

    /// <summary>Distance from a fighter's back within which its limbs may lie, ragdolls included.</summary>
    public const float FighterReach = 10f;

    /// <summary>
    /// Thin limbs are what a fast trigger can skip; the ground, obstacles and shields are thick
    /// enough for the trigger. So the ray is cast only when the step passes near a fighter.
    /// Without a match base (a bare scene) every step is swept.
    /// </summary>
    private static bool NearAFighter(Vector2 a, Vector2 b)
    {
        var game = Game.instance;
        if (game == null) return true;
        var sticks = game.sticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            var s = sticks[i];
            if (s == null || s.IsDestroyed || s.spine == null) continue;
            var c = s.spine.Position;
            if (DistanceToSegment(new Vector2(c.X, c.Y), a, b) < FighterReach) return true;
        }
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 < 1e-10f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => HandleContact(other);

    /// <summary>Resolves one contact; true when it stopped (or removed) the projectile.</summary>
    private bool HandleContact(Collider2D other)
    {
        if (!flying || GameObject.IsDestroyed || other == null || other.IsDestroyed) return false;
        if (other.GameObject == GameObject) return false;
        var part = other.GetComponent<StickmanPart>();
        if (part != null)
        {
            if (part.s == null || shooter == null || part.s.teamID == shooter.teamID) return false;
            flying = false;
            StickTo(other.Transform);
            bool head = part.TakeDamage(damage, Transform.Right, shooter, fromSkill);
            StuckIn = part;
            PlaySound(head ? 10 : 11);
            StopTrail();
            ParticlesController.instance?.PlayParticle(ParticleKind.Hit_Blood, part.Transform.Position, 8f);
            GameObject.Destroy(GameObject, 5f);
            return true;
        }
        if (other.GameObject.CompareTag("Ground"))
        {
            flying = false;
            StickTo(other.Transform);
            StuckInGround = true;
            StopTrail();
            GameObject.Destroy(GameObject, 5f);
            PlaySound(12);
            return true;
        }
        if (other.GameObject.CompareTag("Shield"))
        {
            float s = shooter != null ? shooter.Side : 1f;
            float x = other.Transform.Position.X;
            // The sign of 0 counts as +1: a shield on the centre line blocks from both sides.
            float product = s * x;
            if (product >= 0)
            {
                var p = Transform.Position;
                ParticlesController.instance?.PlayParticle(ParticleKind.Shield_Break, p, 5f);
                FloatingTextController.instance?.ShowFloatingText("Blocked", Color.White, 1f, p, FloatingTextStyle.Word);
                flying = false;
                GameObject.Destroy(GameObject);
                var shieldRoot = other.Transform.Parent?.GameObject ?? other.GameObject;
                GameObject.Destroy(shieldRoot);
                return true;
            }
        }
        return false;
    }

    /// <summary>A stuck projectile draws no trail and needs no per-step work.</summary>
    private void StopTrail()
    {
        if (trail != null) trail.Enabled = false;
    }

    private void StickTo(Transform target)
    {
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
        body.BodyType = BodyType.Kinematic;
        var col = GetComponent<Collider2D>();
        if (col != null) col.Enabled = false;
        Transform.SetParent(target, true);
        // A stuck projectile is only a picture riding on its target: no body needs to follow it.
        body.Enabled = false;
    }
}
