using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Modes;

/// <summary>
/// The three banners of a wave mode's match, built on the match canvas as skeletons under a
/// <see cref="UIRenderGroup"/> each (drawn among the widgets, in canvas units), all hidden until
/// the mode shows them; each banner object's first child carries its skeleton:
/// <list type="bullet">
/// <item>victory: a glow, the result ribbon with "VICTORY" and star slots "sao1" to "sao3", of
/// which the mode shows one per mission (<see cref="SetStarCount"/>; empty stars until it sets the
/// earned ones; the stars of <see cref="StarBanner"/>); animations "appear" (0.5 s: the ribbon bursts open, the stars drop in) and
/// "loop" (the glow turns, earned stars pulse);</item>
/// <item>defeat: the grey result ribbon with "DEFEAT" and a skull; "defeated" (0.5 s: it falls in and
/// bounces) and "loop" (a slow sway);</item>
/// <item>boss fight: a dark band across the screen with "BOSS FIGHT" on the skeleton of the
/// banner's first child; "animation" (1.5 s: the band sweeps in, the title slams and shakes, and
/// everything fades at the end).</item>
/// </list>
/// Banners play in game time, so the end sequence's slow motion slows them too.
/// </summary>
public static class MatchBanners
{
    /// <summary>Draw depth of the banners on the match canvas (above the HUD and its mask).</summary>
    public const int Depth = 80;

    /// <summary>The star slot of mission <paramref name="index"/> (from 0): "sao1", "sao2", "sao3".</summary>
    public static string StarSlot(int index) => StarBanner.StarSlots[index];

    /// <summary>The victory banner with three star slots (see <see cref="SetStarCount"/> for fewer).</summary>
    public static GameObject Victory(Transform canvas)
    {
        var sk = Skeleton(canvas, "WinEffect", new Vector2(0, 120));
        var root = sk.Transform.Parent!.GameObject;
        sk.AddSlot("glow", "vic/victory/glow", new Vector2(0, 40), new Vector2(980, 980));
        sk.AddSlot("ribbon", StarBanner.VictoryRibbon, Vector2.Zero, new Vector2(1180, 300));
        sk.AddSlot("title", "vic/victory/title", new Vector2(0, 6), new Vector2(760, 150));
        for (int i = 0; i < 3; i++) sk.AddSlot(StarSlot(i), StarBanner.EmptyStar, StarHome(i, 3), new Vector2(StarSize(i, 3), StarSize(i, 3)));
        sk.AddAnimation("appear", 0.5f, (s, t) => VictoryAppear(s, t, StarCount(s)));
        sk.AddAnimation("loop", 2f, (s, t) => VictoryLoop(s, t, StarCount(s)));
        root.SetActive(false);
        return root;
    }

    public static GameObject Defeat(Transform canvas)
    {
        var sk = Skeleton(canvas, "LoseEffect", new Vector2(0, 120));
        var root = sk.Transform.Parent!.GameObject;
        sk.AddSlot("ribbon", StarBanner.DefeatRibbon, Vector2.Zero, new Vector2(1100, 280));
        sk.AddSlot("skull", "vic/defeated/skull", new Vector2(0, 200), new Vector2(190, 190));
        sk.AddSlot("title", "vic/defeated/title", new Vector2(0, 4), new Vector2(720, 140));
        sk.AddAnimation("defeated", 0.5f, DefeatFall);
        sk.AddAnimation("loop", 3f, DefeatSway);
        root.SetActive(false);
        return root;
    }

    public static GameObject BossFight(Transform canvas)
    {
        var sk = Skeleton(canvas, "BossFight", new Vector2(0, 80));
        var root = sk.Transform.Parent!.GameObject;
        sk.AddSlot("band", "vic/boss/band", Vector2.Zero, new Vector2(2400, 230));
        sk.AddSlot("skull", "vic/boss/skull", new Vector2(-430, 0), new Vector2(170, 170));
        sk.AddSlot("title", "vic/boss/title", new Vector2(60, 0), new Vector2(760, 150));
        sk.AddAnimation("animation", 1.5f, BossSweep);
        root.SetActive(false);
        return root;
    }

    /// <summary>A banner object under <paramref name="parent"/>: a render group with a child "Skeleton" carrying the skeleton.</summary>
    private static SkeletonAnimation Skeleton(Transform parent, string name, Vector2 position)
    {
        var go = ModeKit.Group(parent, name, position).GameObject;
        var group = go.AddComponent<UIRenderGroup>();
        group.Depth = Depth;
        group.Size = new Vector2(1200, 600);
        var art = new GameObject(go.Host, "Skeleton", go.Transform);
        var sk = art.AddComponent<SkeletonAnimation>();
        sk.SortingLayer = "UpOfUp";
        return sk;
    }

    /// <summary>The victory banner showing <paramref name="stars"/> star slots.</summary>
    public static GameObject Victory(Transform canvas, int stars)
    {
        var banner = Victory(canvas);
        SetStarCount(banner, stars);
        return banner;
    }

    /// <summary>Shows <paramref name="count"/> star slots (one per mission, up to three), laid out for that count, all empty.</summary>
    public static void SetStarCount(GameObject? victory, int count)
    {
        var sk = WaveMode.SkeletonOf(victory);
        if (sk == null) return;
        count = Math.Clamp(count, 0, 3);
        for (int i = 0; i < 3; i++)
        {
            bool used = i < count;
            sk.SetAttachment(StarSlot(i), used ? StarBanner.EmptyStar : null);
            if (!used) continue;
            sk.SetSlotPosition(StarSlot(i), StarHome(i, count));
            if (sk.SlotRenderer(StarSlot(i)) is { } r) r.Size = new Vector2(StarSize(i, count), StarSize(i, count));
        }
    }

    /// <summary>The star slots in use: those showing a star.</summary>
    private static int StarCount(SkeletonAnimation s)
    {
        int n = 0;
        while (n < 3 && s.GetAttachment(StarSlot(n)) != null) n++;
        return n;
    }

    private static Vector2 StarHome(int i, int n)
    {
        float x = (i - (n - 1) * 0.5f) * 190f;
        float lift = n == 3 && i == 1 ? 30f : 0f;
        return new Vector2(x, 205f + lift);
    }

    private static float StarSize(int i, int n) => n == 3 && i == 1 ? 175f : 150f;

    private static SpriteRenderer? R(SkeletonAnimation s, string slot) => s.SlotRenderer(slot);

    private static void Pose(SkeletonAnimation s, string slot, Vector2 position, float scale, float alpha, float rotation = 0f)
    {
        var r = R(s, slot);
        if (r == null) return;
        s.SetSlotPosition(slot, position);
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);
        r.Transform.LocalRotation = rotation;
        r.Color = r.Color.WithAlpha(Mathx.Clamp01(alpha));
    }

    private static float BackOut(float t)
    {
        const float c = 1.70158f;
        float u = t - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }

    private static float Span(float t, float from, float to) => Mathx.Clamp01((t - from) / (to - from));

    private static void VictoryAppear(SkeletonAnimation s, float t, int stars)
    {
        float open = BackOut(Span(t, 0f, 0.6f));
        Pose(s, "glow", new Vector2(0, 40), 0.4f + 0.6f * Span(t, 0f, 0.8f), Span(t, 0.1f, 0.8f) * 0.9f);
        Pose(s, "ribbon", Vector2.Zero, 0.2f + 0.8f * open, Span(t, 0f, 0.15f));
        Pose(s, "title", new Vector2(0, 6), 0.2f + 0.8f * BackOut(Span(t, 0.15f, 0.7f)), Span(t, 0.15f, 0.35f));
        for (int i = 0; i < stars; i++)
        {
            float k = BackOut(Span(t, 0.35f + i * 0.18f, 0.75f + i * 0.12f));
            var home = StarHome(i, stars);
            Pose(s, StarSlot(i), home + new Vector2(0, 160f * (1f - k)), 0.3f + 0.7f * k, Span(t, 0.35f + i * 0.18f, 0.5f + i * 0.18f), (1f - k) * 90f);
        }
    }

    private static void VictoryLoop(SkeletonAnimation s, float t, int stars)
    {
        float wave = MathF.Sin(t * MathF.Tau);
        Pose(s, "glow", new Vector2(0, 40), 1f + 0.03f * wave, 0.9f, t * 360f * 0.25f);
        Pose(s, "ribbon", Vector2.Zero, 1f, 1f);
        Pose(s, "title", new Vector2(0, 6), 1f + 0.025f * wave, 1f);
        for (int i = 0; i < stars; i++)
        {
            bool earned = s.GetAttachment(StarSlot(i)) == StarBanner.WonStar;
            float pulse = earned ? 1f + 0.06f * MathF.Sin((t + i * 0.15f) * MathF.Tau) : 1f;
            Pose(s, StarSlot(i), StarHome(i, stars), pulse, 1f);
        }
    }

    private static void DefeatFall(SkeletonAnimation s, float t)
    {
        float drop = Span(t, 0f, 0.7f);
        float bounce = drop < 1f ? 1f - (1f - drop) * (1f - drop) : 1f;
        float y = 420f * (1f - bounce) - 24f * MathF.Sin(Span(t, 0.7f, 1f) * MathF.PI);
        Pose(s, "ribbon", new Vector2(0, y), 1f, Span(t, 0f, 0.2f), -4f * (1f - bounce));
        Pose(s, "title", new Vector2(0, 4 + y), 1f, Span(t, 0.05f, 0.3f), -4f * (1f - bounce));
        Pose(s, "skull", new Vector2(0, 200 + y * 1.3f), 0.6f + 0.4f * BackOut(Span(t, 0.4f, 1f)), Span(t, 0.4f, 0.6f));
    }

    private static void DefeatSway(SkeletonAnimation s, float t)
    {
        float a = MathF.Sin(t * MathF.Tau);
        Pose(s, "ribbon", Vector2.Zero, 1f, 1f, 1.2f * a);
        Pose(s, "title", new Vector2(0, 4), 1f, 1f, 1.2f * a);
        Pose(s, "skull", new Vector2(0, 200 + 6f * a), 1f, 1f, -3f * a);
    }

    private static void BossSweep(SkeletonAnimation s, float t)
    {
        float fade = 1f - Span(t, 0.82f, 1f);
        float sweep = 1f - MathF.Pow(1f - Span(t, 0f, 0.25f), 3f);
        Pose(s, "band", new Vector2(-2400f * (1f - sweep), 0), 1f, fade);
        float slam = Span(t, 0.2f, 0.4f);
        float shake = t > 0.4f && t < 0.6f ? MathF.Sin(t * 180f) * 10f * (0.6f - t) / 0.2f : 0f;
        Pose(s, "title", new Vector2(60 + shake, 0), 1.8f - 0.8f * slam, slam * fade);
        Pose(s, "skull", new Vector2(-430 + shake, 0), 0.5f + 0.5f * BackOut(Span(t, 0.3f, 0.55f)), Span(t, 0.3f, 0.4f) * fade, -15f * (1f - Span(t, 0.3f, 0.55f)));
    }
}
