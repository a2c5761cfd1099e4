using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Builders shared by the modes' screens (pregame, HUD, pause, post-game): a screen root, the
/// dark veil over the arena, groups kept at an edge of the window, title plates, outlined labels,
/// bars that are sized directly, gauges with their number on them, round and captioned icon
/// buttons, key caps for the controls, and the replay of a screen's entrance tweens.
/// </summary>
public static class ModeKit
{
    public static readonly Color Ink = Color.FromBytes(42, 47, 58);
    public static readonly Color Gold = Color.FromBytes(255, 214, 92);

    /// <summary>Soft light text for notes on dark plates.</summary>
    public static readonly Color Soft = Color.FromBytes(222, 228, 240);
    public static readonly Color Blue = GameUtils.TeamColor(0);
    public static readonly Color Red = GameUtils.TeamColor(1);

    /// <summary>Light tints of the team colours for text on dark plates.</summary>
    public static readonly Color BlueText = Color.FromBytes(120, 190, 255);
    public static readonly Color RedText = Color.FromBytes(255, 130, 120);

    public static Color TeamText(int team) => team == 0 ? BlueText : RedText;

    /// <summary>A screen: an inactive full-canvas group under <paramref name="canvas"/> carrying the screen's component.</summary>
    public static T Screen<T>(UICanvas canvas, string name) where T : Component, new()
    {
        var go = new GameObject(canvas.Host, name, canvas.Transform);
        var panel = go.AddComponent<UIPanel>();
        panel.Size = new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        var screen = go.AddComponent<T>();
        go.SetActive(false);
        return screen;
    }

    /// <summary>A translucent black veil over the whole window; it takes the presses that reach it.</summary>
    public static FullScreenSprite Veil(Transform parent, float alpha, bool blocksInput = true)
    {
        var v = ScreenKit.Backdrop(parent, "white-square", blocksInput);
        v.GameObject.Name = "Veil";
        v.Color = new Color(0.02f, 0.03f, 0.06f, alpha);
        return v;
    }

    /// <summary>An empty group kept at an edge (or the centre) of the visible canvas, plus <paramref name="offset"/>.</summary>
    public static Transform Anchored(Transform parent, string name, AnchorSide side, Vector2 offset)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        var a = go.AddComponent<UIAnchor>();
        a.Side = side;
        a.Offset = offset;
        return go.Transform;
    }

    /// <summary>A group at a fixed canvas point.</summary>
    public static Transform Group(Transform parent, string name, Vector2 position)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go.Transform;
    }

    /// <summary>A label with a dark outline, readable over the painted arena.</summary>
    public static UILabel Outlined(Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var l = ScreenKit.Label(parent, text, position, size, fontSize, color, bold, alignment);
        l.Effect = LabelEffect.Outline;
        l.EffectDistance = MathF.Max(2f, fontSize * 0.06f);
        l.EffectColor = new Color(0.05f, 0.06f, 0.1f, 0.85f);
        return l;
    }

    /// <summary>A title on a plate: the plate sprite with a bold, shadowed caption.</summary>
    public static UILabel Plate(Transform parent, string sprite, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var plate = ScreenKit.Sprite(parent, sprite, position, size);
        var l = ScreenKit.Label(plate.Transform, text, new Vector2(0, size.Y * 0.03f), new Vector2(size.X * 0.88f, size.Y * 0.74f), fontSize,
            color ?? ScreenKit.TextLight, bold: true);
        l.Effect = LabelEffect.Shadow;
        l.EffectDistance = 3f;
        l.EffectColor = new Color(0, 0, 0, 0.4f);
        return l;
    }

    /// <summary>
    /// A bar whose fill is sized directly: a track of <paramref name="full"/> plus a frame, and a
    /// fill image growing from the track's <paramref name="fromRight"/> end. Returns the fill; set
    /// its <see cref="Widget.Width"/> to a share of <paramref name="full"/>.X.
    /// </summary>
    public static UISprite Bar(Transform parent, string name, string fill, Vector2 position, Vector2 full, bool fromRight)
    {
        const float Frame = 7f;
        var track = ScreenKit.Sprite(parent, "bar-bg", position, full + new Vector2(Frame * 2, Frame * 2));
        track.GameObject.Name = name + "Track";
        track.Pivot = new Vector2(fromRight ? 1f : 0f, 0.5f);
        var f = ScreenKit.Sprite(track.Transform, fill, new Vector2(fromRight ? -Frame : Frame, 0), full);
        f.GameObject.Name = name;
        f.Pivot = new Vector2(fromRight ? 1f : 0f, 0.5f);
        return f;
    }

    /// <summary>A round button with an icon (pause, back).</summary>
    public static UIButton RoundButton(Transform parent, string plate, string icon, Vector2 position, float size, Action onClick)
    {
        var b = ScreenKit.Button(parent, plate, "", position, new Vector2(size, size), onClick);
        b.GameObject.Name = icon;
        ScreenKit.Sprite(b.Transform, icon, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        return b;
    }

    /// <summary>The arrow keys, written as their arrows in the controls hints and painted on their caps.</summary>
    public const string Up = "\u2191", Down = "\u2193", LeftArrow = "\u2190", RightArrow = "\u2192";

    /// <summary>
    /// A key cap with its key's name, as the controls hints draw keys (the arrow keys
    /// <see cref="Up"/>, <see cref="Down"/>, <see cref="LeftArrow"/>, <see cref="RightArrow"/> show a
    /// painted arrow). Returns its width.
    /// </summary>
    public static float KeyCap(Transform parent, string key, Vector2 position, float height = 56f)
    {
        string? arrow = key switch { Up => "ui-keycap-up", Down => "ui-keycap-down", LeftArrow => "ui-keycap-left", RightArrow => "ui-keycap-right", _ => null };
        float w = arrow != null ? height : MathF.Max(height, height * 0.27f * key.Length + height * 0.5f);
        var cap = ScreenKit.Sprite(parent, arrow ?? "ui-keycap", position + new Vector2(w * 0.5f, 0), new Vector2(w, height));
        cap.GameObject.Name = "Key " + key;
        if (arrow == null)
            ScreenKit.Label(cap.Transform, key, new Vector2(0, height * 0.05f), new Vector2(w * 0.86f, height * 0.7f), height * 0.5f, Ink, bold: true);
        return w;
    }

    /// <summary>
    /// One line of a controls hint: key caps followed by what they do, starting at
    /// <paramref name="left"/> (the line's left end). Returns the label.
    /// </summary>
    public static UILabel KeyLine(Transform parent, Vector2 left, string[] keys, string does, float height = 52f)
    {
        float x = left.X;
        foreach (var k in keys)
        {
            x += KeyCap(parent, k, new Vector2(x, left.Y), height) + 8f;
        }
        var l = ScreenKit.Label(parent, does, new Vector2(x + 8f, left.Y), new Vector2(520, height), height * 0.58f, ScreenKit.TextLight,
            alignment: TextAnchor.MiddleLeft, overflow: LabelOverflow.None);
        l.Pivot = new Vector2(0, 0.5f);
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
        var number = Outlined(frame.Transform, "", new Vector2(0, 1), new Vector2(size.X - inset * 4f, size.Y * 0.9f), fontSize, ScreenKit.TextLight);
        number.Depth = 2;
        return (fill, number);
    }

    /// <summary>A wide plate button with an icon left of its caption.</summary>
    public static UIButton CaptionButton(Transform parent, string sprite, string icon, string caption, Vector2 position, Vector2 size, Action onClick, float fontSize = 52f)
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
