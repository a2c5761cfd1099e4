using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Visuals;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Builders the match screens share (the HUD, the pause, pregame and post-game screens of every
/// mode): anchored groups, gauges with a number on them, outlined labels, dim backdrops and
/// and the replay of a screen's entrance tweens (those of MenuKit, on unscaled time, so a paused
/// match still animates its screens).
/// </summary>
public static class MatchKit
{
    public static readonly Color Soft = Color.FromBytes(222, 228, 240);

    /// <summary>An empty object under <paramref name="parent"/> (groups widgets; draws nothing itself).</summary>
    public static GameObject Group(Transform parent, string name, Vector2 position = default)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    /// <summary>A bold label with a dark outline, readable over the arena's bright skies.</summary>
    public static UILabel Outlined(Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var l = ScreenKit.Label(parent, text, position, size, fontSize, color ?? ScreenKit.TextLight, bold: true, alignment: alignment);
        l.Effect = LabelEffect.Outline;
        l.EffectDistance = MathF.Max(2f, fontSize * 0.07f);
        l.EffectColor = new Color(0.05f, 0.06f, 0.1f, 0.85f);
        return l;
    }

    /// <summary>
    /// A gauge: a frame sprite, a fill sprite clipped from the left by its fill amount, and an
    /// outlined number centred on it. Returns the fill and the number label.
    /// </summary>
    public static (UISprite fill, UILabel number) Gauge(Transform parent, string name, Vector2 position, Vector2 size, string fillSprite, float fontSize)
    {
        var frame = ScreenKit.Sprite(parent, "hud-gauge-frame", position, size);
        frame.GameObject.Name = name;
        var inset = MathF.Max(5f, size.Y * 0.14f);
        var fill = ScreenKit.Sprite(frame.Transform, fillSprite, Vector2.Zero, size - new Vector2(inset * 2f, inset * 2f), depth: 1);
        fill.GameObject.Name = name + "Fill";
        fill.Fill = FillMode.Horizontal;
        var number = Outlined(frame.Transform, "", new Vector2(0, 1), new Vector2(size.X - inset * 4f, size.Y * 0.9f), fontSize);
        number.Depth = 2;
        return (fill, number);
    }

    /// <summary>A button with an icon left of its caption.</summary>
    public static UIButton IconButton(Transform parent, string sprite, string icon, string caption, Vector2 position, Vector2 size, Action onClick, float fontSize = 52f)
    {
        var b = ScreenKit.Button(parent, sprite, "", position, size, onClick);
        b.GameObject.Name = caption;
        float iconSize = size.Y * 0.56f;
        var text = ScreenKit.Label(b.Transform, caption, new Vector2(iconSize * 0.5f, size.Y * 0.04f), new Vector2(size.X - iconSize * 1.6f, size.Y * 0.7f), fontSize,
            ScreenKit.TextLight, bold: true);
        text.Effect = LabelEffect.Shadow;
        text.EffectDistance = 3f;
        text.EffectColor = new Color(0, 0, 0, 0.35f);
        text.Depth = 1;
        ScreenKit.Sprite(b.Transform, icon, new Vector2(-size.X * 0.5f + iconSize * 0.85f, size.Y * 0.03f), new Vector2(iconSize, iconSize), depth: 1);
        return b;
    }

    /// <summary>A translucent black sheet over the whole visible canvas; with <paramref name="blocksInput"/> it takes every press.</summary>
    public static FullScreenSprite Dim(Transform parent, float alpha, bool blocksInput, int depth = 0)
    {
        var dim = ScreenKit.Backdrop(parent, "white-square", blocksInput);
        dim.GameObject.Name = "Dim";
        dim.Color = new Color(0.02f, 0.03f, 0.06f, alpha);
        dim.Depth = depth;
        return dim;
    }

    /// <summary>Rewinds and plays every tween under <paramref name="root"/> (a screen's entrance each time it shows).</summary>
    public static void PlayEntrance(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Tween>(true))
        {
            if (t.Style != TweenStyle.Once) continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }
}
