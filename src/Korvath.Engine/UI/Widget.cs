using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// Base of everything drawn on a <see cref="UICanvas"/>. A widget is a component on a scene
/// object under the canvas, so templates, tweens, routines and removal work on it as on any
/// object. Its rectangle is <see cref="Width"/> x <see cref="Height"/> canvas units placed around
/// the object's local origin by <see cref="Pivot"/> (0,0 lower left, 0.5,0.5 centre, 1,1 upper
/// right); position, rotation and scale come from the transform. One widget per object: the
/// canvas draws and hit-tests the first one.
/// <para>Draw order: parents before children; siblings by <see cref="Depth"/>, then by their
/// order among the parent's children. A widget is visible while it is live (enabled and active
/// in the hierarchy). <see cref="Color"/> tints this widget only; a <see cref="UIPanel"/>'s alpha
/// also fades its whole subtree.</para>
/// </summary>
public abstract class Widget : Component, IColorTarget
{
    private float width = 100f;
    private float height = 100f;
    private Vector2 pivot = new(0.5f, 0.5f);
    private Color color = Color.White;

    /// <summary>Draw order among siblings; higher draws later (on top) and is hit first.</summary>
    public int Depth;

    /// <summary>Whether the pointer can hit this widget; only hit widgets take pointer events and block what lies behind.</summary>
    public bool RaycastTarget;

    /// <summary>Extra canvas units around the rectangle that still count as a hit (small buttons on touch screens).</summary>
    public float TouchPadding;

    public float Width
    {
        get => width;
        set
        {
            value = MathF.Max(0f, value);
            if (value == width) return;
            width = value;
            OnLayoutChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            value = MathF.Max(0f, value);
            if (value == height) return;
            height = value;
            OnLayoutChanged();
        }
    }

    public Vector2 Size
    {
        get => new(width, height);
        set { Width = value.X; Height = value.Y; }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (value == pivot) return;
            pivot = value;
            OnLayoutChanged();
        }
    }

    public virtual Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool IsVisible => IsLive;

    /// <summary>The widget's rectangle in its own local space.</summary>
    public virtual Rect LocalRect => new(-pivot.X * width, -pivot.Y * height, width, height);

    /// <summary>The canvas this widget is under, or null while it is not on one.</summary>
    public UICanvas? Canvas => GameObject.GetComponentInParent<UICanvas>();

    /// <summary>Called after the size or pivot changed.</summary>
    protected virtual void OnLayoutChanged() { }

    /// <summary>Paints the widget in its local space (the canvas has pushed the transform and the inherited alpha).</summary>
    public virtual void Draw(IDraw draw) { }

    /// <summary>Paints on top of the widget's children (scroll bars, frames); clips pushed for the widget still apply.</summary>
    public virtual void DrawAfterChildren(IDraw draw) { }

    /// <summary>Whether a point in local space hits the widget.</summary>
    public virtual bool HitTest(Vector2 local) => LocalRect.Inflate(TouchPadding).Contains(local);

    /// <summary>Maps this widget's local space into canvas space.</summary>
    public Matrix3x2 LocalToCanvas => UIMath.LocalToCanvas(Transform, Canvas?.Transform);

    /// <summary>A window point in this widget's local space (canvas space when not on a canvas).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = Canvas;
        if (canvas == null) return screen;
        var p = canvas.ScreenToCanvas(screen);
        Matrix3x2.Invert(UIMath.LocalToCanvas(Transform, canvas.Transform), out var inv);
        return Vector2.Transform(p, inv);
    }

    /// <summary>The widget's rectangle in canvas space (axis-aligned bounds when rotated).</summary>
    public Rect CanvasRect => UIMath.Bounds(LocalRect, LocalToCanvas);
}

/// <summary>Matrix helpers shared by the canvas and widgets.</summary>
public static class UIMath
{
    /// <summary>The transform's local-to-parent matrix (scale, then rotation, then translation).</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        float r = t.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (r != 0f) m *= Matrix3x2.CreateRotation(r * Mathx.Deg2Rad);
        m.M31 = m.M31 + p.X;
        m.M32 = m.M32 + p.Y;
        return m;
    }

    /// <summary>Local space of <paramref name="t"/> into the space of <paramref name="root"/> (which itself is not applied); world space when root is not an ancestor.</summary>
    public static Matrix3x2 LocalToCanvas(Transform t, Transform? root)
    {
        var m = Matrix3x2.Identity;
        for (var x = t; x != null && x != root; x = x.Parent) m *= LocalMatrix(x);
        return m;
    }

    /// <summary>Axis-aligned bounds of a rectangle after a transform.</summary>
    public static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
