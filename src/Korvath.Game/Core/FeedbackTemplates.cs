using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>The fifteen combat effect templates and the scene's two feedback controllers.</summary>
public static class FeedbackTemplates
{
    private static Template Burst(string name, Color a, Color b, int burst, float speedMin, float speedMax, float life, float size,
        float gravity = 0f, string? sprite = null, float cone = 180f, float dir = 90f, bool loop = false, float rate = 0f)
        => Effect(name, go => BurstInto(go, a, b, burst, speedMin, speedMax, life, size, gravity, cone, loop, rate, sprite, dir, shapeRadius: 0.4f));

    /// <summary>
    /// Every effect comes from a pool: playing one takes an instance, its removal puts it back. A
    /// host keeps one pool per template, so each effect is one template for the whole process, made
    /// the first time a scene asks for it: a template made anew for every match scene would leave
    /// the last match's pool, with the instances that went back to it, behind in the host.
    /// </summary>
    private static Template Effect(string name, Action<GameObject> build) =>
        effects.GetOrAdd(name, static (n, b) => new Template(n, b) { Pooled = true }, build);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Template> effects = new(StringComparer.Ordinal);

    /// <summary>
    /// The effects below are authored with a vertical acceleration in world units a second squared,
    /// positive up (blood falls at −30, flames rise at +6); particles take a factor of the world's
    /// gravity, which pulls down.
    /// </summary>
    private static float GravityFactor(float accelerationUp) => -accelerationUp / 9.81f;

    private static readonly Color Blood = Color.FromBytes(170, 12, 18);
    private static readonly Color BloodDark = Color.FromBytes(100, 0, 8);

    public static void Fill(ParticlesController c)
    {
        c.Creep_Appear = Burst("Creep_Appear", Color.FromBytes(255, 120, 60), Color.FromBytes(255, 210, 120), 28, 4, 12, 0.8f, 1.2f, 2f);
        c.Boss_Appear = Burst("Boss_Appear", Color.FromBytes(160, 80, 255), Color.FromBytes(255, 220, 255), 40, 6, 16, 0.9f, 1.6f, 2f);
        c.Hit_Blood = Burst("Hit_Blood", Blood, BloodDark, 18, 5, 14, 0.6f, 0.7f, -30f, cone: 70f, dir: 90f);
        c.Tear_Blood = Burst("Tear_Blood", Blood, BloodDark, 10, 6, 12, 0.7f, 0.6f, -30f, loop: true, rate: 25f, cone: 30f);
        c.Fire_Burn = Effect("Fire_Burn", go =>
        {
            // The effect object sits on the ground object under the feet; its flames burn on the
            // legs and the body, and follow them when the fighter falls, so a burning fighter reads
            // as on fire rather than standing by a fire.
            var legs = Piece(go, "Legs", new Vector2(0, 1f), Bone.ShinR, new Vector2(0, -1.2f));
            BurstInto(legs, Color.FromBytes(255, 150, 30), Color.FromBytes(255, 60, 10), 6, 2, 6, 0.6f, 1.6f, 6f, loop: true, rate: 40f, cone: 25f);
            var body = Piece(go, "Flames", new Vector2(0, 2f), Bone.Spine, new Vector2(0, 0.9f));
            BurstInto(body, Color.FromBytes(255, 190, 60), Color.FromBytes(255, 70, 10), 4, 3, 7, 0.9f, 1.3f, 6f, loop: true, rate: 45f, cone: 12f);
            body.GetComponent<ParticleSystem>()!.ShapeRadius = 0.9f;
            go.AddComponent<DamageOverTime>();
        });
        c.Poison_Toxic = Effect("Poison_Toxic", go =>
        {
            var cloud = Piece(go, "Cloud", Vector2.Zero, Bone.Spine, new Vector2(0, -1f));
            BurstInto(cloud, Color.FromBytes(80, 230, 60), Color.FromBytes(30, 120, 20), 6, 1, 4, 0.9f, 1.3f, 3f, loop: true, rate: 28f, cone: 40f);
            go.AddComponent<DamageOverTime>();
        });
        c.Headshot = Effect("Headshot", go =>
        {
            BurstInto(go, Color.FromBytes(255, 230, 80), Color.FromBytes(255, 120, 20), 30, 8, 18, 0.7f, 1.0f, 0f, cone: 180f);
            // The banner floats just over the head, pops in, holds and fades; numbers keep out of its way.
            var t = new GameObject("Label", go.Transform).AddComponent<TextMesh>();
            t.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            t.Text = "HEADSHOT!";
            t.CharacterSize = 3.6f;
            t.Bold = true;
            t.Color = Color.FromBytes(255, 220, 60);
            t.OutlineColor = Color.FromBytes(90, 20, 0).WithAlpha(0.95f);
            t.OutlineWidth = 0.1f;
            t.SortingLayer = "Upper";
            t.SortingOrder = 20;
            var pop = t.GameObject.AddComponent<TweenScale>();
            pop.From = new Vector3(0.4f, 0.4f, 1f);
            pop.To = Vector3.One;
            pop.Duration = 0.25f;
            pop.Ease = Ease.BackOut;
            var fade = t.GameObject.AddComponent<TweenAlpha>();
            fade.From = 1f;
            fade.To = 0f;
            fade.Delay = 1.8f;
            fade.Duration = 0.5f;
            t.GameObject.AddComponent<FloatingBanner>().text = t;
        });
        c.Heal = Burst("Heal", Color.FromBytes(90, 255, 120), Color.FromBytes(200, 255, 200), 26, 3, 9, 1.0f, 0.9f, 4f, cone: 30f);
        c.Freeze = Effect("Freeze", go =>
        {
            var frost = Piece(go, "Frost", new Vector2(0, 6f), Bone.Spine, Vector2.Zero);
            BurstInto(frost, Color.FromBytes(150, 220, 255), Color.White, 12, 1, 3, 1.0f, 1.2f, 0f, loop: true, rate: 14f);
            // The block of ice stands over the whole figure and lies down with it when it falls.
            var block = Piece(go, "Ice", new Vector2(0, 6.6f), Bone.Spine, new Vector2(0, 0.35f), turnWithBody: true);
            var ice = block.AddComponent<SpriteRenderer>();
            ice.Sprite = "fx-ice";
            ice.Size = new Vector2(6.5f, 12f);
            ice.SortingLayer = "Effects";
            go.AddComponent<SelfRemove>().After = 3.05f;
        });
        c.Shield = Effect("Shield", go =>
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = "fx-shield";
            r.Size = new Vector2(11f, 13f);
            r.SortingLayer = "Effects";
            r.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
            var col = new GameObject("ShieldCollider", go.Transform);
            col.Tag = "Shield";
            col.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
            col.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            var box = col.AddComponent<CircleCollider2D>();
            box.Radius = 6f;
            box.IsTrigger = true;
        });
        c.Mana = Burst("Mana", Color.FromBytes(80, 150, 255), Color.FromBytes(200, 230, 255), 26, 3, 9, 1.0f, 0.9f, 4f, cone: 30f);
        c.Flash_Out = Burst("Flash_Out", Color.FromBytes(255, 255, 255), Color.FromBytes(120, 200, 255), 40, 6, 20, 0.5f, 1.0f);
        c.Flash_In = Burst("Flash_In", Color.FromBytes(120, 200, 255), Color.White, 40, 2, 10, 0.5f, 1.0f);
        // The revive's glow is not removed by time: it is a single burst that fades by itself,
        // so a revived fighter does not sparkle for the rest of the match.
        c.Respawn = Burst("Respawn", Color.FromBytes(255, 240, 140), Color.FromBytes(255, 200, 60), 40, 2, 8, 1.4f, 1.1f, 4f, cone: 30f);
        c.Shield_Break = Burst("Shield_Break", Color.FromBytes(140, 210, 255), Color.White, 30, 6, 16, 0.6f, 0.8f, -20f);
    }

    /// <summary>
    /// A piece of an effect that follows <paramref name="bone"/> of the fighter the effect is put on
    /// (at <paramref name="offset"/> in the bone's axes); until then it sits at <paramref name="local"/>
    /// in the effect, which stands on the ground object under the feet.
    /// </summary>
    private static GameObject Piece(GameObject effect, string name, Vector2 local, Bone bone, Vector2 offset, bool turnWithBody = false)
    {
        var go = new GameObject(name, effect.Transform);
        go.Transform.LocalPosition = new Vector3(local, 0);
        var f = go.AddComponent<FollowBody>();
        f.bone = bone;
        f.offset = offset;
        f.turnWithBody = turnWithBody;
        return go;
    }

    /// <summary>
    /// Adds a cone emitter to <paramref name="go"/>: lifetimes and sizes are drawn between 60% and 100%
    /// of the given values. A null <paramref name="shapeRadius"/> keeps the emitter's own default.
    /// </summary>
    private static void BurstInto(GameObject go, Color a, Color b, int burst, float speedMin, float speedMax, float life, float size,
        float gravity, float cone = 180f, bool loop = false, float rate = 0f, string? sprite = null, float dir = 90f, float? shapeRadius = null)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        p.Burst = burst;
        p.Looping = loop;
        p.RateOverTime = rate;
        p.Duration = loop ? 1f : life;
        p.MaxParticles = Math.Max(burst, (int)(rate * life) + 8);
        p.SpeedMin = speedMin;
        p.SpeedMax = speedMax;
        p.LifetimeMin = life * 0.6f;
        p.LifetimeMax = life;
        p.SizeMin = size * 0.6f;
        p.SizeMax = size;
        p.Gravity = GravityFactor(gravity);
        p.ColorA = a;
        p.ColorB = b;
        p.Shape = EmitterShape.Cone;
        p.ConeDirection = dir;
        p.ConeAngle = cone;
        if (shapeRadius is float r) p.ShapeRadius = r;
        p.SortingLayer = "Effects";
    }

    /// <summary>Adds a particle controller and a floating-text controller with their templates to the scene being built.</summary>
    public static (ParticlesController particles, FloatingTextController texts) Install(MatchTemplates templates)
    {
        var go = new GameObject("CombatFeedback");
        var pc = go.AddComponent<ParticlesController>();
        Fill(pc);
        var fc = go.AddComponent<FloatingTextController>();
        fc.floatingText = templates.FloatingText;
        return (pc, fc);
    }
}

/// <summary>Removes its object a fixed time after it appeared (the freeze's ice outlives its 3 s only by a frame).</summary>
public sealed class SelfRemove : Component
{
    public float After = 1f;
    protected override void Start() => GameObject.Destroy(GameObject, After);
}
