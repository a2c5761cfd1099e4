using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;

namespace Korvath.Game.Modes;

/// <summary>
/// The result artwork of the end screens: a skeleton with a ribbon and three star slots named
/// "sao1" to "sao3". A star slot shows "vic/victory/sao1" (a won star) or "vic/victory/sao2" (an
/// empty one). Animations: "appear" pops the artwork in, "loop" lets the stars breathe,
/// "defeated" drops a grey ribbon in. Built under a <see cref="UIRenderGroup"/> it draws among the
/// widgets, in canvas units per skeleton unit given by <paramref name="scale"/>.
/// </summary>
public static class StarBanner
{
    public const string WonStar = "vic/victory/sao1";
    public const string EmptyStar = "vic/victory/sao2";
    public const string VictoryRibbon = "vic/victory/ribbon";
    public const string DefeatRibbon = "vic/defeated/ribbon";

    public static readonly string[] StarSlots = { "sao1", "sao2", "sao3" };

    private static readonly Vector2[] StarPlaces = { new(-1.55f, 0.95f), new(0f, 1.45f), new(1.55f, 0.95f) };
    private static readonly Vector2[] StarSizes = { new(1.3f, 1.3f), new(1.7f, 1.7f), new(1.3f, 1.3f) };

    /// <summary>Builds the artwork as a child of <paramref name="parent"/> (a render group of its own when it is not under one).</summary>
    public static SkeletonAnimation Build(Transform parent, string name, Vector2 position, float scale, bool victory = true)
    {
        var host = parent.GameObject.Host;
        var go = new GameObject(host, name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        if (go.GetComponentInParent<UIRenderGroup>() == null) go.AddComponent<UIRenderGroup>().Size = new Vector2(6f, 3f) * scale;
        var art = new GameObject(host, "Skeleton", go.Transform);
        art.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var skel = art.AddComponent<SkeletonAnimation>();
        skel.SortingLayer = "UpOfUp";
        skel.IgnoreTimeScale = true;
        skel.AddSlot("ribbon", victory ? VictoryRibbon : DefeatRibbon, new Vector2(0, -0.35f), new Vector2(6.2f, 1.9f));
        for (int i = 0; i < StarSlots.Length; i++) skel.AddSlot(StarSlots[i], EmptyStar, StarPlaces[i], StarSizes[i]);
        skel.AddAnimation("appear", 0.45f, (s, t) => Pop(s, t, scale));
        skel.AddAnimation("loop", 2f, (s, t) => Breathe(s, t));
        skel.AddAnimation("defeated", 0.6f, (s, t) => Drop(s, t, scale));
        return skel;
    }

    /// <summary>Marks the first <paramref name="won"/> stars as won and the rest as empty.</summary>
    public static void SetStars(SkeletonAnimation skel, int won)
    {
        for (int i = 0; i < StarSlots.Length; i++) skel.SetAttachment(StarSlots[i], i < won ? WonStar : EmptyStar);
    }

    /// <summary>Plays the entrance and then the breathing loop.</summary>
    public static void Play(SkeletonAnimation skel, bool victory = true)
    {
        skel.SetAnimation(0, victory ? "appear" : "defeated", false);
        skel.QueueAnimation(0, "loop", true, 0f);
    }

    private static void Pop(SkeletonAnimation s, float t, float scale)
    {
        float k = Easing.Apply(Ease.BackOut, t);
        s.Transform.LocalScale = new Vector3(scale * k, scale * k, 1f);
        s.Color = Color.White.WithAlpha(Math.Clamp(t * 3f, 0f, 1f));
    }

    private static void Drop(SkeletonAnimation s, float t, float scale)
    {
        s.Transform.LocalScale = new Vector3(scale, scale, 1f);
        s.Transform.LocalPosition = new Vector3(0, (1f - Easing.Apply(Ease.BounceOut, t)) * 1.2f * scale, 0);
        s.Color = Color.White.WithAlpha(Math.Clamp(t * 2.5f, 0f, 1f));
    }

    private static void Breathe(SkeletonAnimation s, float t)
    {
        for (int i = 0; i < StarSlots.Length; i++)
        {
            var r = s.SlotRenderer(StarSlots[i]);
            if (r == null) continue;
            float phase = 1f + 0.06f * MathF.Sin((t + i * 0.18f) * MathF.PI * 2f);
            r.Transform.LocalScale = new Vector3(phase, phase, 1f);
        }
    }
}
