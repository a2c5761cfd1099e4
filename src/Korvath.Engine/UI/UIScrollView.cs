using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

public enum ScrollAxis { Horizontal, Vertical }

/// <summary>
/// A clipped viewport (the widget's rectangle) over a <see cref="Content"/> object that the player
/// drags along one axis. Dragging past an end gives half as much movement; a release keeps the
/// drag's speed as momentum that decays exponentially on unscaled time (so lists scroll in a
/// paused game too); a content left beyond an end springs back. The scroll range comes from the
/// bounds of the content's widgets: content larger than the viewport may scroll until its far
/// edge reaches the viewport's; smaller content rests at the start (left or top). A
/// <see cref="UICenterOnChild"/> replaces that range by "some child centred" and takes over at
/// the end of each drag.
/// <para>Drags reach the view when the press lands on the viewport itself or on an object with a
/// <see cref="UIDragScrollView"/> (list tiles, buttons in the list).</para>
/// Lifecycle: Awake makes the view a clipping raycast target; the content child is made on
/// first use when none was assigned.
/// </summary>
public class UIScrollView : UIPanel, IUpdate
{
    private Transform? content;
    private bool dragging;
    private float velocity;
    private float frameDrag;
    private bool springing;
    private float springTarget;
    private Action? springDone;
    private bool resetPending;
    private bool movedThisPress;
    private bool wasMovingAtPress;

    public ScrollAxis Axis = ScrollAxis.Horizontal;

    /// <summary>Momentum decay rate per second (the speed falls to 1/e after 1/rate seconds).</summary>
    public float Deceleration = 4f;

    /// <summary>Extra decay while coasting beyond an end.</summary>
    public float OverscrollDeceleration = 25f;

    /// <summary>Spring strength per second when returning to the range or centring a child.</summary>
    public float SpringStrength = 10f;

    /// <summary>Speeds below this many canvas units per second count as stopped.</summary>
    public float StopSpeed = 5f;

    public bool ShowScrollBar;
    public Color ScrollBarColor = new(1f, 1f, 1f, 0.5f);
    public float ScrollBarThickness = 8f;
    public string ScrollBarSprite = "white-square";

    /// <summary>Set by a centring behaviour on the content; null for a plain list.</summary>
    public UICenterOnChild? Centerer { get; internal set; }

    public event Action? DragStarted;

    /// <summary>Raised when the player lets go (before any spring or centring starts).</summary>
    public event Action? DragFinished;

    /// <summary>Raised when the content comes to rest after moving on its own (momentum or spring).</summary>
    public event Action? Stopped;

    /// <summary>How far one notch of the mouse wheel moves the content, in view units.</summary>
    public float WheelStep = 160f;

    public UIScrollView() => Clipping = true;

    public bool IsDragging => dragging;

    /// <summary>Current coasting speed in canvas units per second along the axis.</summary>
    public float Velocity => velocity;

    public bool IsMoving => dragging || springing || velocity != 0f;

    /// <summary>The object whose children scroll; made as a child named "Content" on first use.</summary>
    public Transform Content
    {
        get
        {
            if (content == null || content.GameObject.IsDestroyed)
                content = Transform.Find("Content") ?? new GameObject(Host, "Content", Transform).Transform;
            return content;
        }
        set => content = value;
    }

    /// <summary>The content's offset along the axis in the view's space.</summary>
    public float Offset
    {
        get
        {
            var p = Content.LocalPosition;
            return Axis == ScrollAxis.Horizontal ? p.X : p.Y;
        }
        set
        {
            var c = Content;
            var p = c.LocalPosition;
            c.LocalPosition = Axis == ScrollAxis.Horizontal ? new Vector3(value, p.Y, p.Z) : new Vector3(p.X, value, p.Z);
        }
    }

    protected internal override void Awake() => RaycastTarget = true;

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = 0f;
        frameDrag = 0f;
        if (springing)
        {
            springing = false;
            Offset = springTarget;
            springDone = null;
        }
    }

    /// <summary>The range of offsets the content may rest at (min, max).</summary>
    public (float Min, float Max) Range()
    {
        if (Centerer != null && Centerer.IsLive && Centerer.TryGetRange(this, out var lo, out var hi)) return (lo, hi);
        return ContentRange();
    }

    private (float, float) ContentRange()
    {
        float off = Offset;
        if (!ContentBounds(out var b)) return (off, off);
        var v = LocalRect;
        if (Axis == ScrollAxis.Horizontal)
        {
            // Content bounds are in view space at the current offset; move them to offset 0.
            float bMin = b.X - off, bMax = b.XMax - off;
            float lo = v.XMax - bMax, hi = v.X - bMin;
            return lo > hi ? (hi, hi) : (lo, hi);
        }
        else
        {
            float bMin = b.Y - off, bMax = b.YMax - off;
            float lo = v.YMax - bMax, hi = v.Y - bMin;
            return lo > hi ? (lo, lo) : (lo, hi);
        }
    }

    /// <summary>Bounds of the content's live widgets in the view's local space; false when there are none.</summary>
    public bool ContentBounds(out Rect bounds)
    {
        bool any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Accumulate(Content, UIMath.LocalMatrix(Content), ref any, ref min, ref max);
        bounds = any ? Rect.FromMinMax(min, max) : default;
        return any;
    }

    private static void Accumulate(Transform t, Matrix3x2 toView, ref bool any, ref Vector2 min, ref Vector2 max)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var w = t.GameObject.GetComponent<Widget>();
        if (w != null && w.IsLive)
        {
            var r = UIMath.Bounds(w.LocalRect, toView);
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
            any = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            Accumulate(c, UIMath.LocalMatrix(c) * toView, ref any, ref min, ref max);
        }
    }

    /// <summary>
    /// Moves the content to the start of its range at once, and again at the view's next update
    /// unless a drag began: a screen that resets the view and then rearranges its grid in the same
    /// frame still opens at the start.
    /// </summary>
    public void ResetPosition()
    {
        StopMotion();
        ApplyReset();
        resetPending = true;
    }

    private void ApplyReset()
    {
        var (lo, hi) = Range();
        Offset = Axis == ScrollAxis.Horizontal ? hi : lo;
    }

    /// <summary>Stops momentum and any spring where the content is.</summary>
    public void StopMotion()
    {
        velocity = 0f;
        springing = false;
        springDone = null;
    }

    /// <summary>Springs the content to <paramref name="offset"/>; <paramref name="done"/> runs once when it arrives (not when interrupted).</summary>
    public void SpringTo(float offset, Action? done = null)
    {
        velocity = 0f;
        springing = true;
        springTarget = offset;
        springDone = done;
    }

    /// <summary>
    /// Scrolls by mouse-wheel notches: towards the later items when the wheel turns towards the
    /// user (down a list, on along a strip), by <see cref="WheelStep"/> a notch (by one child
    /// where the view centres on children), easing there and stopping at the ends; notches in
    /// quick succession add up.
    /// </summary>
    public void Wheel(float notches)
    {
        if (notches == 0f || !float.IsFinite(notches)) return;
        if (Centerer != null && Centerer.IsLive)
        {
            // A view that rests on a child moves on by one child a notch.
            int steps = Math.Max(1, (int)MathF.Round(MathF.Abs(notches)));
            Centerer.Step(notches < 0f ? steps : -steps);
            return;
        }
        var (lo, hi) = Range();
        float from = springing ? springTarget : Offset;
        // Later items: a list's offset grows, a strip's shrinks.
        float delta = (Axis == ScrollAxis.Vertical ? -notches : notches) * WheelStep;
        float target = Mathx.Clamp(from + delta, lo, hi);
        if (MathF.Abs(target - Offset) < 0.01f) return;
        SpringTo(target);
    }

    /// <summary>Whether this is the innermost scroll view under the pointer (nothing drawn over it there).</summary>
    private bool UnderPointer()
    {
        for (var t = Host.Input.Hovered?.Transform; t != null; t = t.Parent)
        {
            var view = t.GameObject.GetComponent<UIScrollView>();
            if (view != null && view.IsLive) return view == this;
        }
        return false;
    }

    /// <summary>Moves the content by a drag (in view units along the axis); the part beyond an end moves half as far.</summary>
    public void Drag(float delta)
    {
        if (delta == 0f) return;
        var (lo, hi) = Range();
        float off = Offset;
        float target = off + delta;
        if (delta > 0f && target > hi)
        {
            float inside = MathF.Max(0f, hi - off);
            target = off + inside + (delta - inside) * 0.5f;
        }
        else if (delta < 0f && target < lo)
        {
            float inside = MathF.Min(0f, lo - off);
            target = off + inside + (delta - inside) * 0.5f;
        }
        Offset = target;
        frameDrag += target - off;
        if (target != off) movedThisPress = true;
    }

    internal void BeginDrag()
    {
        wasMovingAtPress = springing || velocity != 0f;
        movedThisPress = false;
        springing = false;
        springDone = null;
        velocity = 0f;
        frameDrag = 0f;
        dragging = true;
        DragStarted?.Invoke();
    }

    internal void DragBy(PointerEvent e)
    {
        if (!dragging) BeginDrag();
        var now = ScreenToLocal(e.Position);
        var before = ScreenToLocal(e.Position - e.Delta);
        var d = now - before;
        Drag(Axis == ScrollAxis.Horizontal ? d.X : d.Y);
    }

    internal void EndDrag()
    {
        if (!dragging) return;
        // A release in the same frame as the last move: that movement still counts towards the fling.
        float dt = Time.UnscaledDeltaTime;
        if (frameDrag != 0f && dt > 0f) velocity = Mathx.Lerp(velocity, frameDrag / dt, 0.5f);
        frameDrag = 0f;
        dragging = false;
        DragFinished?.Invoke();
        if (springing) return;
        // A tap on a list at rest (on a tile's button, say) leaves it where it is.
        if (!movedThisPress && !wasMovingAtPress) return;
        if (Centerer != null && Centerer.IsLive)
        {
            Centerer.Recenter();
            return;
        }
        var (lo, hi) = Range();
        float off = Offset;
        if (off < lo || off > hi)
        {
            velocity = 0f;
            SpringTo(Mathx.Clamp(off, lo, hi));
        }
    }

    protected internal override void OnPointerDown(PointerEvent e) => BeginDrag();
    protected internal override void OnPointerDrag(PointerEvent e) => DragBy(e);
    protected internal override void OnPointerUp(PointerEvent e) => EndDrag();

    public void Update()
    {
        if (resetPending)
        {
            resetPending = false;
            if (!dragging && !springing && velocity == 0f) ApplyReset();
        }
        float wheel = Host.Input.Wheel;
        if (wheel != 0f && !dragging && UnderPointer()) Wheel(wheel);
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (dragging)
        {
            // Smoothed drag speed; frames without movement pull it towards zero, so a pause before letting go leaves no fling.
            float v = frameDrag / dt;
            velocity = Mathx.Lerp(velocity, v, 0.5f);
            frameDrag = 0f;
            return;
        }
        if (springing)
        {
            float off = Offset;
            float k = 1f - MathF.Exp(-SpringStrength * dt);
            float next = off + (springTarget - off) * k;
            if (MathF.Abs(springTarget - next) < 0.5f)
            {
                Offset = springTarget;
                springing = false;
                var done = springDone;
                springDone = null;
                done?.Invoke();
                Stopped?.Invoke();
            }
            else Offset = next;
            return;
        }
        if (velocity == 0f) return;
        var (lo, hi) = Range();
        float o = Offset + velocity * dt;
        Offset = o;
        bool outside = o < lo || o > hi;
        velocity *= MathF.Exp(-(outside ? OverscrollDeceleration : Deceleration) * dt);
        if (MathF.Abs(velocity) >= StopSpeed) return;
        velocity = 0f;
        if (outside) SpringTo(Mathx.Clamp(o, lo, hi));
        else Stopped?.Invoke();
    }

    public override void DrawAfterChildren(IDraw draw)
    {
        if (!ShowScrollBar || !ContentBounds(out var b)) return;
        var v = LocalRect;
        if (Axis == ScrollAxis.Horizontal)
        {
            if (b.Width <= v.Width) return;
            float share = v.Width / b.Width;
            float t = Mathx.InverseLerp(b.X, b.XMax - v.Width, v.X);
            float w = v.Width * share;
            Sprites.Paint(draw, ScrollBarSprite, new Rect(v.X + (v.Width - w) * t, v.Y, w, ScrollBarThickness), ScrollBarColor);
        }
        else
        {
            if (b.Height <= v.Height) return;
            float share = v.Height / b.Height;
            float t = Mathx.InverseLerp(b.YMax, b.Y + v.Height, v.YMax);
            float h = v.Height * share;
            Sprites.Paint(draw, ScrollBarSprite, new Rect(v.XMax - ScrollBarThickness, v.YMax - h - (v.Height - h) * t, ScrollBarThickness, h), ScrollBarColor);
        }
    }
}

/// <summary>
/// Lets a press that starts on this object (a tile or button inside a list) drag the nearest
/// scroll view above it. A button on the same object still clicks on a release without a drag.
/// </summary>
public class UIDragScrollView : Component
{
    private UIScrollView? view;

    /// <summary>The view to drive; the nearest one above the object when not set.</summary>
    public UIScrollView? ScrollView
    {
        get => view ??= FindView();
        set => view = value;
    }

    private UIScrollView? FindView() => Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>();

    protected internal override void OnPointerDown(PointerEvent e)
    {
        var v = ScrollView;
        if (v != null && v.IsLive) v.BeginDrag();
    }

    protected internal override void OnPointerDrag(PointerEvent e)
    {
        var v = ScrollView;
        if (v != null && v.IsLive) v.DragBy(e);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        var v = ScrollView;
        if (v != null && v.IsLive) v.EndDrag();
    }
}
