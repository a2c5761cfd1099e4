using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>The fifteen combat effects, in the particle controller's order.</summary>
public enum ParticleKind
{
    Creep_Appear, Boss_Appear, Hit_Blood, Tear_Blood, Fire_Burn, Poison_Toxic, Headshot, Heal,
    Freeze, Shield, Mana, Flash_Out, Flash_In, Respawn, Shield_Break,
}

/// <summary>Spawns the combat effects from its fifteen templates. The scene's first controller is <see cref="instance"/>.</summary>
public sealed class ParticlesController : Component
{
    /// <summary>The scene's controller; one per thread, as each game host runs on its own thread.</summary>
    [ThreadStatic] public static ParticlesController? instance;

    public Template? Creep_Appear, Boss_Appear, Hit_Blood, Tear_Blood, Fire_Burn, Poison_Toxic, Headshot, Heal,
        Freeze, Shield, Mana, Flash_Out, Flash_In, Respawn, Shield_Break;

    /// <summary>
    /// The menu arena that effects played with <c>val</c> become children of. The menu arena sets
    /// it while it lives (and clears it on removal); until then such effects stay in the scene root.
    /// </summary>
    public static Transform? MenuArena;

    /// <summary>The first live controller registers; a later copy stays unregistered and keeps its object (it may carry other components).</summary>
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Host != Host) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Template? Get(ParticleKind kind) => kind switch
    {
        ParticleKind.Creep_Appear => Creep_Appear,
        ParticleKind.Boss_Appear => Boss_Appear,
        ParticleKind.Hit_Blood => Hit_Blood,
        ParticleKind.Tear_Blood => Tear_Blood,
        ParticleKind.Fire_Burn => Fire_Burn,
        ParticleKind.Poison_Toxic => Poison_Toxic,
        ParticleKind.Headshot => Headshot,
        ParticleKind.Heal => Heal,
        ParticleKind.Freeze => Freeze,
        ParticleKind.Shield => Shield,
        ParticleKind.Mana => Mana,
        ParticleKind.Flash_Out => Flash_Out,
        ParticleKind.Flash_In => Flash_In,
        ParticleKind.Respawn => Respawn,
        _ => Shield_Break,
    };

    public GameObject? PlayParticle(ParticleKind kind, Vector3 position, float destroyTime, bool val = false)
        => PlayParticle(Get(kind), position, destroyTime, val);

    /// <summary>An effect at a point, removed after <paramref name="destroyTime"/> seconds (kept for 0).</summary>
    public GameObject? PlayParticle(Template? ps, Vector3 position, float destroyTime, bool val = false)
    {
        if (ps == null) return null;
        var go = ps.Instantiate(position);
        if (val && MenuArena != null && !MenuArena.GameObject.IsDestroyed) go.Transform.SetParent(MenuArena, true);
        Play(go);
        if (destroyTime > 0) GameObject.Destroy(go, destroyTime);
        return go;
    }

    public GameObject? PlayParticleAndFollow(ParticleKind kind, Transform parent, Vector3 position, bool autoDestroy)
        => PlayParticleAndFollow(Get(kind), parent, position, autoDestroy);

    /// <summary>An effect made as a child of <paramref name="parent"/> at <paramref name="position"/>; removed after 5 s with <paramref name="autoDestroy"/>.</summary>
    public GameObject? PlayParticleAndFollow(Template? ps, Transform parent, Vector3 position, bool autoDestroy)
    {
        if (ps == null || parent == null || parent.GameObject.IsDestroyed) return null;
        var go = ps.Instantiate(parent);
        go.Transform.Position = position;
        Play(go);
        if (autoDestroy) GameObject.Destroy(go, 5f);
        return go;
    }

    [ThreadStatic] private static List<ParticleSystem>? scratch;

    private static void Play(GameObject go)
    {
        var list = scratch ??= new List<ParticleSystem>();
        list.Clear();
        go.GetComponentsInChildren(list);
        foreach (var p in list) p.Play();
    }
}

/// <summary>Spawns floating texts (numbers, "Critical", "Blocked" …); removed after 1.25 × duration.</summary>
public sealed class FloatingTextController : Component
{
    [ThreadStatic] public static FloatingTextController? instance;
    public Template? floatingText;

    /// <summary>The first live controller registers; a later copy stays unregistered and keeps its object (it may carry other components).</summary>
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Host != Host) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public FloatingText? ShowFloatingText(string content, Color color, float duration, Vector3 position)
    {
        if (floatingText == null) return null;
        var t = floatingText.Instantiate<FloatingText>(position);
        t.ShowText(content, color, duration, position);
        GameObject.Destroy(t.GameObject, duration * 1.25f);
        return t;
    }
}

/// <summary>A text that jumps up and sideways, falls under gravity and fades by its alpha tween.</summary>
public sealed class FloatingText : Component
{
    public TweenAlpha? tAlpha;
    public TextMesh text = null!;
    public Rigidbody2D rb2d = null!;

    public void ShowText(string content, Color color, float duration, Vector3 position)
    {
        Transform.Position = position;
        rb2d ??= GetComponent<Rigidbody2D>()!;
        text ??= GetComponentInChildren<TextMesh>()!;
        tAlpha ??= GetComponent<TweenAlpha>();
        text.Text = content;
        text.Color = color;
        if (tAlpha != null)
        {
            tAlpha.ResetToBeginning();
            tAlpha.PlayForward();
        }
        if (rb2d != null)
        {
            rb2d.BodyType = BodyType.Dynamic;
            rb2d.GravityScale = 2.5f;
            float s = Random.Sign();
            float a = Random.Range(5f, 8f);
            float b = Random.Range(15f, 20f);
            rb2d.AddImpulse(new Vector2(s * a, b) * rb2d.Mass);
        }
        text.SortingLayer = "Upper";
        text.SortingOrder = 10;
    }
}

/// <summary>The health bar under a fighter: its drawn size is (fraction × 1.339, 0.13), the fraction clamped to [0, 1].</summary>
public sealed class FloatingHPBar : Component
{
    public const float FullWidth = 1.339f;
    public const float Height = 0.13f;

    public SpriteRenderer? sprRend;

    public void ShowHP(float value)
    {
        float v = Math.Clamp(value, 0f, 1f);
        if (float.IsNaN(value)) v = 0f;
        if (sprRend != null) sprRend.Size = new Vector2(v * FullWidth, Height);
    }
}

/// <summary>
/// Keeps its object on another object's world position and/or rotation every physics step (and
/// every frame, so drawing never lags). A removed target leaves the object where it was.
/// </summary>
public sealed class FollowTransform : Component, IFixedUpdate, ILateUpdate
{
    public Transform? transformToFollow;
    public bool followPosition;
    public bool followRotation;

    public void SetFollow(Transform? t, bool allowPosition, bool allowRotation)
    {
        transformToFollow = t;
        followPosition = allowPosition;
        followRotation = allowRotation;
    }

    /// <summary>Applies the follow at once (after set-up, so the first frame is right).</summary>
    public void SnapNow() => Apply();

    public void FixedUpdate() => Apply();
    public void LateUpdate() => Apply();

    private void Apply()
    {
        var t = transformToFollow;
        if (t == null || t.GameObject.IsDestroyed) return;
        // Writing an unchanged pose would still mark the subtree moved and make its bodies follow.
        if (followPosition)
        {
            var p = t.Position;
            if (Vector3.DistanceSquared(p, Transform.Position) > 1e-10f) Transform.Position = p;
        }
        if (followRotation)
        {
            float r = t.Rotation;
            if (MathF.Abs(Mathx.WrapAngle(r - Transform.Rotation)) > 1e-4f) Transform.Rotation = r;
        }
    }
}

/// <summary>Joins a list of transforms with a line, updated every frame.</summary>
public sealed class LineShow : Component, IUpdate
{
    public Transform[] tfToShow = Array.Empty<Transform>();
    public LineRenderer lr = null!;

    protected override void Start()
    {
        lr ??= GetComponent<LineRenderer>()!;
        if (lr != null) lr.PositionCount = tfToShow.Length;
    }

    public void Update()
    {
        if (lr == null) return;
        for (int i = 0; i < tfToShow.Length && i < lr.PositionCount; i++)
            if (tfToShow[i] != null) lr.SetPosition(i, tfToShow[i].Position);
    }
}

/// <summary>
/// A short decaying shake of the main camera, kicked by head kills with the vector from victim to
/// killer. Sits on the camera object; the camera's rest position is where it was at start.
/// </summary>
public sealed class CameraShake : Component, ILateUpdate
{
    [ThreadStatic] private static CameraShake? active;
    private Vector3 rest;
    private Vector2 kick;
    private float left;

    public float Duration = 0.25f;
    public float Strength = 0.6f;

    protected override void Start()
    {
        rest = Transform.Position;
        active = this;
    }

    protected override void OnDestroy()
    {
        if (active == this) active = null;
    }

    public static void Shake(Vector3 vector)
    {
        var s = active;
        if (s == null || s.IsDestroyed) return;
        var d = Mathx.Normalized(new Vector2(vector.X, vector.Y));
        s.kick = d * s.Strength;
        s.left = s.Duration;
    }

    public void LateUpdate()
    {
        if (left <= 0) return;
        left -= Time.UnscaledDeltaTime;
        float k = Math.Max(left, 0f) / Duration;
        float wobble = MathF.Sin(left * 60f);
        Transform.Position = rest + new Vector3(kick * wobble * k, 0);
        if (left <= 0) Transform.Position = rest;
    }
}
