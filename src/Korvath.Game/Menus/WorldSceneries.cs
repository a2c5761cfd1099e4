/*
 * Assembles one world's background as a tree of sprites, scrolling layers, particle emitters and
 * patrolling creatures under a single root. Build first adds five common layers in a fixed order,
 * then hands the root to the method for that world, which adds its own details and may reach back
 * to a layer by child index. Those indices are the one hidden link between the steps: 0 sky, 1
 * far, 2 clouds, 3 mid, 4 near. Small builders at the end create the objects and put their
 * renderers on one sorting layer, so only the order numbers decide what covers what. No scenery is
 * remembered here; the caller owns the returned root.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Menus;

/// <summary>
/// The six sceneries of the background, one per world of the level map: Green Meadows, Sunscorch
/// Dunes, Frostfang Peaks, Hollow Woods, Ember Caldera and Sky Citadel. Each is a sky, a far
/// range, a band of clouds or mist, a middle ground and a foreground, laid out for the arena's
/// 16:9 view (113.8 × 64 world units around the origin), on the "Background" sorting layer behind
/// the fighters. The layers drift sideways at their own pace (the nearer, the faster: parallax),
/// and each world has its own life: birds over the meadows and petals on the wind, blowing sand
/// and a circling vulture over the dunes, snowfall and an eagle over the peaks, fireflies and
/// mist in the woods, rising embers and glowing lava in the caldera, twinkling stars, floating
/// islands and drifting lanterns round the citadel. The pictures are painted by the window's
/// scenery painters ("scenery-{world}-{part}" and the small "scenery-…" sprites).
/// </summary>
public static class WorldSceneries
{
    /// <summary>
    /// Worlds run from 0 to Count - 1. The number is not tied to the switch in Build, so a new
    /// world needs both a higher Count and its own case, or it falls through to the citadel.
    /// </summary>
    public const int Count = 6;

    private static readonly float Width = AnimatedBackgroundController.DesignView.X;
    private static readonly float Height = AnimatedBackgroundController.DesignView.Y;

    /// <summary>Drift speeds of the layers in fractions of their width a second.</summary>
    private const float FarDrift = 0.0025f, CloudDrift = 0.012f, MidDrift = 0.005f, NearDrift = 0.009f;

    /// <summary>
    /// Returns the root inactive, so nothing shows until the caller activates it. The world number
    /// also goes into the sprite names: world 2 asks for "scenery-2-sky", "scenery-2-far" and so
    /// on.
    /// </summary>
    public static GameObject Build(Transform parent, int world)
    {
        var host = parent.GameObject.Host;
        var root = new GameObject(host, "Scenery" + world, parent);
        string w = world.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string P(string part) => "scenery-" + w + "-" + part;
        // These five calls must stay first and in this order, because the world methods find
        // layers with GetChild. The bands overlap vertically to leave no gaps: far covers y -16 to
        // 12, clouds 8 to 30, mid -25 to -3 and near -33 to -19. The gaps between order numbers
        // leave room for details between layers.
        Layer(root, P("sky"), new Vector2(0, 0), new Vector2(Width, Height), -100, 0f);
        Layer(root, P("far"), new Vector2(0, -2f), new Vector2(Width, 28f), -90, FarDrift);
        Layer(root, P("clouds"), new Vector2(0, 19f), new Vector2(Width, 22f), -86, CloudDrift);
        Layer(root, P("mid"), new Vector2(0, -14f), new Vector2(Width, 22f), -80, MidDrift);
        Layer(root, P("near"), new Vector2(0, -26f), new Vector2(Width, 14f), -60, NearDrift);
        switch (world)
        {
            case 0: Meadows(root); break;
            case 1: Dunes(root); break;
            case 2: Peaks(root); break;
            case 3: Woods(root); break;
            case 4: Caldera(root); break;
            // Any number outside 0 to 4 lands here, not just 5. P is passed along because the
            // islands use a picture named after the world, while the other details use shared
            // names.
            default: Citadel(root, P); break;
        }
        root.SetActive(false);
        return root;
    }

    private static void Meadows(GameObject root)
    {
        // The end points at x = ±70 lie beyond the view's edge at about ±56.9, so the birds turn
        // out of sight. The last point repeats the first, which closes the path.
        Bird(root, "scenery-bird", new Vector2(-70, 18), 7f, 2.2f, new[] { new Vector3(-70, 18, 0), new Vector3(-10, 23, 0), new Vector3(70, 17, 0), new Vector3(-70, 18, 0) });
        Bird(root, "scenery-bird", new Vector2(60, 22), 5.5f, 1.8f, new[] { new Vector3(70, 24, 0), new Vector3(20, 20, 0), new Vector3(-70, 25, 0), new Vector3(70, 24, 0) });
        var petals = Particles(root, "Petals", "scenery-petal", new Vector2(-40, 20), new Vector2(60, 4), -50);
        petals.ConeDirection = -20f;
        petals.ConeAngle = 25f;
        petals.SpeedMin = 2.5f;
        petals.SpeedMax = 5f;
        petals.RateOverTime = 3f;
        petals.LifetimeMin = 10f;
        petals.LifetimeMax = 16f;
        petals.SizeMin = 0.7f;
        petals.SizeMax = 1.1f;
        petals.AngularVelocityMin = -90f;
        petals.AngularVelocityMax = 90f;
        petals.Gravity = 0.03f;
        petals.ColorA = Color.FromBytes(255, 200, 220);
        petals.ColorB = Color.FromBytes(255, 250, 230);
        petals.EndAlpha = 0.6f;
    }

    private static void Dunes(GameObject root)
    {
        Bird(root, "scenery-vulture", new Vector2(30, 22), 4f, 3.2f, new[] { new Vector3(30, 24, 0), new Vector3(45, 18, 0), new Vector3(25, 14, 0), new Vector3(10, 20, 0) });
        // The box is 2 wide and centred on x = -60, just past the left edge, so grains enter from
        // outside the view. They travel between 10 × 7 = 70 and 18 × 10 = 180 units in a lifetime.
        var sand = Particles(root, "Sand", "scenery-sand", new Vector2(-60, -14), new Vector2(2, 20), -55);
        sand.ConeDirection = 2f;
        sand.ConeAngle = 6f;
        sand.SpeedMin = 10f;
        sand.SpeedMax = 18f;
        sand.RateOverTime = 9f;
        sand.LifetimeMin = 7f;
        sand.LifetimeMax = 10f;
        sand.SizeMin = 0.35f;
        sand.SizeMax = 0.8f;
        sand.ColorA = Color.FromBytes(240, 210, 150, 200);
        sand.ColorB = Color.FromBytes(255, 235, 190, 160);
        sand.EndAlpha = 0.3f;
    }

    private static void Peaks(GameObject root)
    {
        Bird(root, "scenery-eagle", new Vector2(-50, 24), 3.5f, 3.5f, new[] { new Vector3(-50, 24, 0), new Vector3(0, 27, 0), new Vector3(50, 22, 0), new Vector3(0, 19, 0) });
        // Flakes start at y 33 to 35, above the view's top at 32. The box is a fifth wider than
        // the view because the fall leans left (-90 would be straight down).
        var snow = Particles(root, "Snow", "scenery-snowflake", new Vector2(0, 34), new Vector2(Width * 1.2f, 2), -50);
        snow.ConeDirection = -100f;
        snow.ConeAngle = 15f;
        snow.SpeedMin = 2f;
        snow.SpeedMax = 4.5f;
        snow.RateOverTime = 14f;
        snow.LifetimeMin = 14f;
        snow.LifetimeMax = 18f;
        snow.SizeMin = 0.35f;
        snow.SizeMax = 0.9f;
        snow.AngularVelocityMin = -60f;
        snow.AngularVelocityMax = 60f;
        // At 14 flakes a second living up to 18 s, as many as 252 are alive at once, so the
        // default cap of 128 would be too low. Raise this with the rate or the lifetime.
        snow.MaxParticles = 256;
        snow.EndAlpha = 0.7f;
    }

    private static void Woods(GameObject root)
    {
        // The woods' cloud band is mist, low among the trees and over the middle ground.
        var mist = root.Transform.GetChild(2);
        // Lowers the cloud layer from y 19 to -8. Order -72 then puts it in front of the middle
        // ground (-80) but behind the foreground (-60).
        mist.LocalPosition = new Vector3(0, -8f, 0);
        var mistLook = mist.GameObject.GetComponent<TiledSpriteRenderer>();
        if (mistLook != null) mistLook.SortingOrder = -72;
        var lights = root.Transform.GetChild(0).GameObject.AddComponent<LightAnimation>();
        lights.lightColor.AddRange(new[]
        {
            Color.FromBytes(220, 255, 120), Color.FromBytes(180, 255, 90, 200), Color.FromBytes(255, 240, 140),
            Color.FromBytes(160, 230, 80, 120), Color.FromBytes(255, 255, 200, 60),
        });
        // The fixed seed gives the same layout on every build. Each firefly takes its numbers in
        // turn from this one sequence, so an added or removed draw moves all that follow.
        var rng = new Random(31);
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(-50 + (float)rng.NextDouble() * 100f, -20 + (float)rng.NextDouble() * 30f);
            var fly = Sprite(root, "Firefly" + i, "scenery-glow", at, new Vector2(1.4f, 1.4f), -55);
            var move = fly.GameObject.AddComponent<DemoMove>();
            move.speed = 0.8f + (float)rng.NextDouble() * 1.2f;
            move.positions = new List<Vector3>();
            // Four waypoints around the firefly's own starting place, up to 5 units away on x and
            // 3 on y, keep each one in its own small patch.
            for (int k = 0; k < 4; k++)
                move.positions.Add(new Vector3(at.X + ((float)rng.NextDouble() - 0.5f) * 10f, at.Y + ((float)rng.NextDouble() - 0.5f) * 6f, 0));
            lights.sprRends.Add(fly);
        }
    }

    private static void Caldera(GameObject root)
    {
        var embers = Particles(root, "Embers", "scenery-ember", new Vector2(0, -30), new Vector2(Width, 2), -50);
        embers.ConeDirection = 95f;
        embers.ConeAngle = 18f;
        embers.SpeedMin = 3f;
        embers.SpeedMax = 7f;
        embers.RateOverTime = 12f;
        embers.LifetimeMin = 6f;
        embers.LifetimeMax = 10f;
        embers.SizeMin = 0.3f;
        embers.SizeMax = 0.7f;
        embers.SizeOverLifeEnd = 0.3f;
        embers.ColorA = Color.FromBytes(255, 180, 60);
        embers.ColorB = Color.FromBytes(255, 90, 30);
        // Up to 12 × 10 = 120 embers live at once, so 160 leaves some headroom.
        embers.MaxParticles = 160;
        // Child 3 is the middle ground. It carries the one LightAnimation whose list holds all
        // four glows, which sit at order -79, directly in front of it.
        var lava = root.Transform.GetChild(3).GameObject.AddComponent<LightAnimation>();
        lava.lightColor.AddRange(new[] { Color.FromBytes(255, 150, 60), Color.FromBytes(255, 110, 40), Color.FromBytes(255, 190, 90), Color.FromBytes(255, 130, 50) });
        float[] xs = { -44, -18, 12, 38 };
        for (int i = 0; i < xs.Length; i++)
            lava.sprRends.Add(Sprite(root, "LavaGlow" + i, "scenery-lava-glow", new Vector2(xs[i], -23.5f), new Vector2(14f, 4f), -79));
    }

    private static void Citadel(GameObject root, Func<string, string> part)
    {
        var stars = root.Transform.GetChild(0).GameObject.AddComponent<LightAnimation>();
        stars.lightColor.AddRange(new[] { Color.White, Color.FromBytes(255, 245, 200), Color.FromBytes(200, 220, 255, 180), Color.FromBytes(255, 255, 255, 90) });
        var rng = new Random(53);
        // Stars fall within x -56 to 56 and y 6 to 31, the upper part of the sky. Order -99 puts
        // them just before the sky and behind the far range, which hides any star it overlaps.
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2(-56 + (float)rng.NextDouble() * 112f, 6 + (float)rng.NextDouble() * 25f);
            float size = 0.6f + (float)rng.NextDouble() * 0.8f;
            stars.sprRends.Add(Sprite(root, "Star" + i, "scenery-star", at, new Vector2(size, size), -99));
        }
        Island(root, part("island"), new Vector2(-38, 6), new Vector2(22, 12), -84);
        Island(root, part("island"), new Vector2(40, 12), new Vector2(16, 9), -84);
        // The smallest island has order -88, behind the clouds (-86) and before the far range
        // (-90); the two larger ones at -84 float in front of the clouds.
        Island(root, part("island"), new Vector2(8, 22), new Vector2(10, 6), -88);
        var lanterns = Particles(root, "Lanterns", "scenery-lantern", new Vector2(0, -34), new Vector2(Width, 2), -52);
        lanterns.ConeDirection = 90f;
        lanterns.ConeAngle = 10f;
        lanterns.SpeedMin = 1.4f;
        lanterns.SpeedMax = 2.4f;
        lanterns.RateOverTime = 0.6f;
        lanterns.LifetimeMin = 28f;
        lanterns.LifetimeMax = 34f;
        lanterns.SizeMin = 1.8f;
        lanterns.SizeMax = 2.8f;
        lanterns.EndAlpha = 0.2f;
    }

    private static void Island(GameObject root, string sprite, Vector2 at, Vector2 size, int order)
    {
        var s = Sprite(root, "Island", sprite, at, size, order);
        // Reach has to be set before WingAnimation's Start reads it; 6 turns the usual 0.1–0.25
        // drift into 0.6–1.5 units. The two components can share an island because one tweens
        // scale and position and the other only rotation.
        s.GameObject.AddComponent<WingAnimation>().Reach = 6f;
        s.GameObject.AddComponent<WingAnimation2>();
    }

    // ------------------------------------------------------------------ builders

    private static void Layer(GameObject root, string sprite, Vector2 at, Vector2 size, int order, float drift)
    {
        var go = new GameObject(root.Host, sprite, root.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<TiledSpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingLayer = "Background";
        r.SortingOrder = order;
        // A zero drift leaves the layer without a scroller, as for the sky, which stays still.
        if (drift == 0f) return;
        var scroll = go.AddComponent<AutoScrollUV>();
        scroll.quadRenderer = r;
        scroll.speedX = drift;
    }

    private static SpriteRenderer Sprite(GameObject root, string name, string sprite, Vector2 at, Vector2 size, int order)
    {
        var go = new GameObject(root.Host, name, root.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingLayer = "Background";
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A flying creature: it patrols <paramref name="path"/> at <paramref name="speed"/> facing where it goes, its wings beating.</summary>
    private static void Bird(GameObject root, string sprite, Vector2 at, float speed, float size, Vector3[] path)
    {
        // Two objects share the work: the outer one is moved along the path, and the child holds
        // the picture and is squashed on y to 0.45 for the wingbeat. One full beat takes 2 × 0.28
        // = 0.56 s.
        var go = new GameObject(root.Host, "Flyer", root.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var move = go.AddComponent<DemoMove>();
        move.positions = new List<Vector3>(path);
        move.speed = speed;
        move.faceHeading = true;
        var look = Sprite(go, "Wings", sprite, Vector2.Zero, new Vector2(size * 1.6f, size), -58);
        var flap = look.GameObject.AddComponent<Korvath.Engine.Tweens.TweenScale>();
        flap.From = Vector3.One;
        flap.To = new Vector3(1f, 0.45f, 1f);
        flap.Duration = 0.28f;
        flap.Style = Korvath.Engine.Tweens.TweenStyle.PingPong;
        flap.Ease = Korvath.Engine.Tweens.Ease.EaseInOut;
    }

    /// <summary>
    /// Sets what the emitters have in common. Burst is 0, so particles come only from the
    /// RateOverTime each caller sets. The cap of 128 must hold rate × longest lifetime (petals 3 ×
    /// 16 = 48, sand 9 × 10 = 90); callers needing more override it afterwards.
    /// </summary>
    private static ParticleSystem Particles(GameObject root, string name, string sprite, Vector2 at, Vector2 box, int order)
    {
        var go = new GameObject(root.Host, name, root.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        p.Looping = true;
        p.Duration = 10f;
        p.Burst = 0;
        p.Shape = EmitterShape.Box;
        p.BoxSize = box;
        p.Prewarm = true;
        p.MaxParticles = 128;
        p.SortingLayer = "Background";
        p.SortingOrder = order;
        return p;
    }
}
