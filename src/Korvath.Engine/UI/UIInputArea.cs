using System.Numerics;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.UI;

/// <summary>
/// A transparent catcher covering the whole visible canvas (whatever the window's aspect): it
/// takes every press no widget above it took, and reports the press, its drags and its release,
/// e.g. for the aiming area. The event object is reused by the input system: read it inside the
/// handler. <see cref="ToCanvas"/> converts its window positions.
/// </summary>
public class UIInputArea : Widget
{
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerDrag;
    public event Action<PointerEvent>? PointerUp;

    /// <summary>True between a press on the area and its release.</summary>
    public bool IsHeld { get; private set; }

    protected internal override void Awake() => RaycastTarget = true;

    /// <summary>The visible canvas in this object's local space (the object is expected unrotated and unscaled).</summary>
    public override Rect LocalRect => FullCanvasRect(this);

    public Vector2 ToCanvas(Vector2 screen) => Canvas?.ScreenToCanvas(screen) ?? screen;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        IsHeld = true;
        PointerDown?.Invoke(e);
    }

    protected internal override void OnPointerDrag(PointerEvent e) => PointerDrag?.Invoke(e);

    protected internal override void OnPointerUp(PointerEvent e)
    {
        IsHeld = false;
        PointerUp?.Invoke(e);
    }

    protected internal override void OnDisable() => IsHeld = false;

    /// <summary>The visible canvas area expressed around <paramref name="w"/>'s canvas position.</summary>
    internal static Rect FullCanvasRect(Widget w)
    {
        var canvas = w.Canvas;
        if (canvas == null) return new Rect(-UICanvas.ReferenceWidth / 2, -UICanvas.ReferenceHeight / 2, UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        var b = canvas.Bounds;
        var m = UIMath.LocalToCanvas(w.Transform, canvas.Transform);
        return new Rect(b.X - m.M31, b.Y - m.M32, b.Width, b.Height);
    }
}
