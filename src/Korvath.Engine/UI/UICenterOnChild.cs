using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.UI;

/// <summary>
/// Snaps a scroll view to one of this object's active children (pages of a world map, cards). Put
/// it on the scroll view's content or on an object under it whose children are the items. When a
/// drag ends it picks the child nearest the viewport's centre, counting where the fling would have
/// coasted to, and springs it to the centre; <see cref="CenterOn(Transform)"/> does the same for a
/// chosen child. <see cref="Centered"/> is raised once with the chosen child as the spring starts and
/// <see cref="Finished"/> once when it arrives; a centring interrupted by a new drag or another
/// centring raises no <see cref="Finished"/> for itself.
/// <para>The view's ends become the first and last child centred, so pulling past an end springs
/// back to the end child. Lifecycle: OnEnable registers with the nearest scroll view above,
/// OnDisable unregisters.</para>
/// </summary>
public class UICenterOnChild : Component
{
    private UIScrollView? view;
    private GameObject? centered;
    private int generation;

    public event Action<GameObject>? Centered;
    public event Action? Finished;

    /// <summary>
    /// The child chosen last; before any centring (or after the chosen child went away) the active
    /// child now nearest the centre, so "next" and "previous" work as soon as the screen opens.
    /// Null without active children.
    /// </summary>
    public GameObject? CenteredObject
    {
        get
        {
            if (centered != null && !centered.IsDestroyed && centered.ActiveInHierarchy && centered.Transform.Parent == Transform) return centered;
            view ??= FindView();
            return view == null ? null : Nearest(view, 0f)?.GameObject;
        }
    }

    public UIScrollView? ScrollView => view;

    protected internal override void OnEnable()
    {
        view = FindView();
        if (view != null) view.Centerer = this;
    }

    protected internal override void OnDisable()
    {
        if (view != null && view.Centerer == this) view.Centerer = null;
    }

    private UIScrollView? FindView() => GameObject.GetComponentInParent<UIScrollView>();

    /// <summary>Centres the child nearest the centre (after the current fling); nothing without children.</summary>
    public void Recenter()
    {
        if (view == null) return;
        float predicted = view.Deceleration > 0f ? view.Velocity / view.Deceleration : 0f;
        var best = Nearest(view, predicted);
        if (best != null) CenterOn(best);
    }

    /// <summary>The active child nearest the centre once the content has moved by <paramref name="travel"/> more.</summary>
    private Transform? Nearest(UIScrollView v, float travel)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            float d = MathF.Abs(ShiftToCenter(v, c) - travel);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// Centres the child <paramref name="by"/> places after (positive) or before (negative) the
    /// one centred last, or the one nearest the centre; stops at the first and last.
    /// </summary>
    public void Step(int by)
    {
        view ??= FindView();
        if (view == null || by == 0) return;
        var active = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.ActiveInHierarchy) active.Add(Transform.GetChild(i));
        if (active.Count == 0) return;
        var from = centered != null && !centered.IsDestroyed && centered.ActiveInHierarchy && centered.Transform.Parent == Transform ? centered.Transform : Nearest(view, 0f);
        int at = from != null ? active.IndexOf(from) : -1;
        if (at < 0) at = 0;
        int to = Math.Clamp(at + by, 0, active.Count - 1);
        if (to != at || centered == null) CenterOn(active[to]);
    }

    public void CenterOn(GameObject child) => CenterOn(child.Transform);

    /// <summary>Springs <paramref name="child"/> to the viewport's centre (at once with <paramref name="instant"/>).</summary>
    public void CenterOn(Transform child, bool instant = false)
    {
        view ??= FindView();
        if (view == null) return;
        int id = ++generation;
        centered = child.GameObject;
        float target = view.Offset + ShiftToCenter(view, child);
        Centered?.Invoke(child.GameObject);
        // A Centered handler may itself centre another child: that newer centring wins.
        if (id != generation) return;
        Action arrived = () =>
        {
            if (id == generation) Finished?.Invoke();
        };
        if (instant)
        {
            view.StopMotion();
            view.Offset = target;
            arrived();
        }
        else view.SpringTo(target, arrived);
    }

    /// <summary>How far the content must move along the axis to centre <paramref name="child"/>.</summary>
    private static float ShiftToCenter(UIScrollView v, Transform child)
    {
        var m = UIMath.LocalToCanvas(child, v.Transform);
        var w = child.GameObject.GetComponent<Widget>();
        var local = w != null ? w.LocalRect.Center : Vector2.Zero;
        var p = Vector2.Transform(local, m);
        var c = v.LocalRect.Center;
        return v.Axis == ScrollAxis.Horizontal ? c.X - p.X : c.Y - p.Y;
    }

    /// <summary>Offsets at which the first and last active child are centred.</summary>
    internal bool TryGetRange(UIScrollView v, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        float off = v.Offset;
        bool any = false;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            float s = off + ShiftToCenter(v, c);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
            any = true;
        }
        return any;
    }
}
