using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.UI;

public enum AnchorSide { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Keeps its object at a point of the visible canvas's edge plus <see cref="Offset"/> (canvas
/// units), so top bars and corner buttons stay at the window's edges whatever its aspect. The
/// object is expected directly under the canvas (or under unscaled, unmoved parents). It is placed
/// at Start and whenever the window changes size, or when <see cref="Apply"/> is called; it may
/// also stretch the object's widget across the canvas.
/// </summary>
public class UIAnchor : Component
{
    private UICanvas? canvas;
    private Action? onResized;

    public AnchorSide Side = AnchorSide.Center;
    public Vector2 Offset;

    /// <summary>Sets the widget's width to the visible canvas width plus this (a full-width bar); null leaves it.</summary>
    public float? StretchWidth;

    /// <summary>Sets the widget's height to the visible canvas height plus this; null leaves it.</summary>
    public float? StretchHeight;

    protected internal override void OnEnable()
    {
        canvas = GameObject.GetComponentInParent<UICanvas>();
        if (canvas == null) return;
        onResized ??= Apply;
        canvas.Resized += onResized;
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (canvas != null && onResized != null) canvas.Resized -= onResized;
    }

    protected internal override void Start() => Apply();

    public void Apply()
    {
        canvas ??= GameObject.GetComponentInParent<UICanvas>();
        if (canvas == null) return;
        var size = canvas.Size;
        var p = EdgePoint(size, Side) + Offset;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(p, z);
        if (StretchWidth == null && StretchHeight == null) return;
        var w = GetComponent<Widget>();
        if (w == null) return;
        if (StretchWidth is float dw) w.Width = size.X + dw;
        if (StretchHeight is float dh) w.Height = size.Y + dh;
    }

    /// <summary>The point of a centred canvas of <paramref name="size"/> named by <paramref name="side"/>.</summary>
    public static Vector2 EdgePoint(Vector2 size, AnchorSide side)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        float x = side switch
        {
            AnchorSide.TopLeft or AnchorSide.Left or AnchorSide.BottomLeft => -hx,
            AnchorSide.TopRight or AnchorSide.Right or AnchorSide.BottomRight => hx,
            _ => 0f,
        };
        float y = side switch
        {
            AnchorSide.TopLeft or AnchorSide.Top or AnchorSide.TopRight => hy,
            AnchorSide.BottomLeft or AnchorSide.Bottom or AnchorSide.BottomRight => -hy,
            _ => 0f,
        };
        return new Vector2(x, y);
    }
}
