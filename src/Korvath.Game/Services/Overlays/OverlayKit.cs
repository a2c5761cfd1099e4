/*
 * Builds overlay widgets from a parent, a position relative to that parent and a size. Widget does
 * the basic work of creating the child object, placing it and adding the component; Sprite builds
 * on it, and Button builds on Sprite and Label. Label goes through ScreenKit instead, so its look
 * follows the other screens.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Services.Overlays;

/// <summary>Small builders for the service overlays' widgets (positions and sizes in canvas units).</summary>
internal static class OverlayKit
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.10f);
    public static readonly Color Muted = new(0.38f, 0.33f, 0.27f);

    public static T Widget<T>(Transform parent, string name, Vector2 at, Vector2 size) where T : Widget, new()
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var w = go.AddComponent<T>();
        w.Size = size;
        return w;
    }

    public static UISprite Sprite(Transform parent, string name, string sprite, Vector2 at, Vector2 size, Color? color = null)
    {
        var s = Widget<UISprite>(parent, name, at, size);
        s.SpriteName = sprite;
        // Without a colour the sprite keeps the widget's own default instead of being set to white
        // or clear here.
        if (color is { } c) s.Color = c;
        return s;
    }

    public static UILabel Label(Transform parent, string text, Vector2 at, Vector2 size, float fontSize, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter) =>
        ScreenKit.Label(parent, text, at, size, fontSize, color, bold, align);

    /// <summary>
    /// The sprite and the UIButton share one object, and the caption is a child centred on it. The
    /// caption is 24 by 12 units smaller than the button, so a 480 x 130 button gets a 456 x 118
    /// text area. A null text makes a picture-only button, such as a close icon.
    /// </summary>
    public static UIButton Button(Transform parent, string name, string sprite, string? text, Vector2 at, Vector2 size, Action onClick, float fontSize = 44f)
    {
        var s = Sprite(parent, name, sprite, at, size);
        var b = s.AddComponent<UIButton>();
        b.Clicked += onClick;
        if (text != null)
        {
            var l = Label(s.Transform, text, Vector2.Zero, size - new Vector2(24, 12), fontSize, Color.White, bold: true);
            l.Effect = LabelEffect.Shadow;
        }
        return b;
    }
}

/// <summary>A panel that always covers the whole visible canvas (its object sits at the canvas origin).</summary>
public sealed class FullScreenPanel : UIPanel
{
    /// <summary>
    /// Read from the canvas on each call, so it follows a change of its bounds and ignores the
    /// widget's Size. Without a canvas it falls back to 1920 x 1080 centred on the origin.
    /// </summary>
    public override Rect LocalRect => Canvas?.Bounds ?? new Rect(-960, -540, 1920, 1080);
}
