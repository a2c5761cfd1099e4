using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Services;

/// <summary>Small builders for the boot, menu and gallery screens: a canvas, full-screen backdrops, sprites, labels and buttons.</summary>
public static class ScreenKit
{
    public static readonly Color TextLight = Color.FromBytes(248, 244, 236);
    public static readonly Color TextMuted = Color.FromBytes(176, 186, 204);

    /// <summary>A world camera (scenes without world objects still set the clear colour with it).</summary>
    public static Camera Camera(GameHost host, Color background)
    {
        var go = new GameObject(host, "Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }

    public static UICanvas Canvas(GameHost host, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(host, name, parent);
        var canvas = go.AddComponent<UICanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A sprite that always covers the whole visible canvas, whatever the window's aspect.</summary>
    public static FullScreenSprite Backdrop(Transform parent, string sprite, bool blocksInput = false)
    {
        var go = new GameObject(parent.GameObject.Host, sprite, parent);
        var s = go.AddComponent<FullScreenSprite>();
        s.SpriteName = sprite;
        s.RaycastTarget = blocksInput;
        s.Depth = -100;
        return s;
    }

    public static UISprite Sprite(Transform parent, string sprite, Vector2 position, Vector2 size, int depth = 0)
    {
        var go = new GameObject(parent.GameObject.Host, sprite, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var s = go.AddComponent<UISprite>();
        s.SpriteName = sprite;
        s.Size = size;
        s.Depth = depth;
        return s;
    }

    public static UILabel Label(Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, LabelOverflow overflow = LabelOverflow.Shrink, int depth = 0)
    {
        var go = new GameObject(parent.GameObject.Host, "Label", parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var l = go.AddComponent<UILabel>();
        l.Size = size;
        l.FontSize = fontSize;
        l.Color = color;
        l.Bold = bold;
        l.Alignment = alignment;
        l.Overflow = overflow;
        l.Depth = depth;
        l.Text = text;
        return l;
    }

    /// <summary>A sprite button with a centred caption; <paramref name="onClick"/> runs on each click.</summary>
    public static UIButton Button(Transform parent, string sprite, string caption, Vector2 position, Vector2 size, Action onClick, float fontSize = 56f)
    {
        var s = Sprite(parent, sprite, position, size);
        s.GameObject.Name = caption.Length > 0 ? caption : sprite;
        if (caption.Length > 0)
        {
            var l = Label(s.Transform, caption, new Vector2(0, size.Y * 0.04f), new Vector2(size.X * 0.86f, size.Y * 0.7f), fontSize, TextLight, bold: true);
            l.Effect = LabelEffect.Shadow;
            l.EffectDistance = 3f;
            l.EffectColor = new Color(0, 0, 0, 0.35f);
        }
        var b = s.GameObject.AddComponent<UIButton>();
        b.Clicked += onClick;
        return b;
    }

    /// <summary>
    /// The round back button in the bottom-left corner of the window, whatever its shape. A click
    /// is the back action itself (as Esc): it reaches a dialog on top first, else the screen's back.
    /// </summary>
    public static UIButton BackButton(Transform parent)
    {
        var host = parent.GameObject.Host;
        var button = Button(parent, "icon-back", "", Vector2.Zero, new Vector2(96, 96), () => UIBack.Press(host));
        button.GameObject.Name = "Back";
        var anchor = button.GameObject.AddComponent<UIAnchor>();
        anchor.Side = AnchorSide.BottomLeft;
        anchor.Offset = new Vector2(76, 76);
        return button;
    }
}

/// <summary>A sprite stretched over the whole visible canvas (it follows window resizes).</summary>
public sealed class FullScreenSprite : UISprite
{
    public override Rect LocalRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return base.LocalRect;
            var p = Transform.LocalPosition;
            var b = canvas.Bounds;
            return new Rect(b.X - p.X, b.Y - p.Y, b.Width, b.Height);
        }
    }
}

/// <summary>A short message that rises over a screen and fades away (on unscaled time, so it works while paused).</summary>
public sealed class Toast : Component, IUpdate
{
    public float Seconds = 1.8f;
    private UIPanel? back;
    private UILabel? label;
    private float left;

    public void Show(string text)
    {
        if (back == null)
        {
            var go = new GameObject(Host, "Toast", Transform);
            go.Transform.LocalPosition = new Vector3(0, -420, 0);
            back = go.AddComponent<UIPanel>();
            back.BackgroundSprite = "panel-dark";
            back.Size = new Vector2(720, 110);
            back.Depth = 500;
            label = ScreenKit.Label(back.Transform, text, Vector2.Zero, new Vector2(660, 80), 46, ScreenKit.TextLight, bold: true);
        }
        label!.Text = text;
        back.GameObject.SetActive(true);
        left = Seconds;
        back.Alpha = 1f;
    }

    public bool IsShowing => back != null && back.GameObject.ActiveSelf;
    public string Text => label?.Text ?? "";

    public void Update()
    {
        if (back == null || !back.GameObject.ActiveSelf) return;
        left -= Time.UnscaledDeltaTime;
        back.Alpha = Mathx.Clamp01(left / 0.4f);
        if (left <= 0) back.GameObject.SetActive(false);
    }
}
