using System.Numerics;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// Root of a screen's widgets. Canvas space has its origin at the window's centre, y up, and
/// units of a 1920x1080 reference screen. The canvas is scaled to fit the window with its aspect
/// kept and then expanded along the window's longer side: the whole 1920x1080 area is always
/// visible and centred, and a wider (or taller) window shows extra canvas beyond it rather than
/// black bars. Screens that belong to an edge anchor to it with <see cref="UIAnchor"/>.
/// <para>The canvas object's own transform is not applied: its children are placed in canvas
/// space directly. While live, the canvas is a pointer raycaster at priority
/// <see cref="Priority"/> (above world raycasters), so widgets catch presses before the world;
/// only the topmost live <see cref="Widget.RaycastTarget"/> widget under the pointer is hit.</para>
/// <para>The window draws canvases after the world with <see cref="DrawAll"/>, having pushed
/// <see cref="CanvasToScreenMatrix(Screen)"/> (every canvas of a window shares that mapping).</para>
/// </summary>
public sealed class UICanvas : Component, IPointerRaycaster
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Priority of canvas raycasters; world raycasters stay below it.</summary>
    public const int BasePriority = 1000;

    private static readonly ConditionalWeakTable<GameHost, List<UICanvas>> liveCanvases = new();

    private readonly List<List<Transform>> childScratch = new();
    // The depths of the list being sorted (one sort runs at a time).
    private readonly List<int> depthScratch = new();
    private readonly List<Rect> guiRects = new();
    private Action<int, int>? onResize;
    private UIDialogs? dialogs;
    private GuiInput? guiInput;

    private int sortOrder;

    /// <summary>Order among canvases: higher draws later, takes the pointer first and answers the back action first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (value == sortOrder) return;
            sortOrder = value;
            if (!IsLive) return;
            // The pointer asks raycasters in the order of their priority when they were added.
            Host.Input.RemoveRaycaster(this);
            Host.Input.AddRaycaster(this);
        }
    }

    public int Priority => BasePriority + SortOrder;

    /// <summary>
    /// The screen's back action (Esc, the back button) when no cover or dialog takes it: see
    /// <see cref="UIBack"/>. One per canvas; the topmost live canvas that has one gets the back.
    /// </summary>
    public Action? OnBack;

    /// <summary>Raised after the window changed size (anchors follow it).</summary>
    public event Action? Resized;

    /// <summary>
    /// The immediate-mode pass: raised at the end of <see cref="Draw"/>, when <see cref="GuiButton.Draw"/>
    /// may be called. Handlers run once per drawn frame.
    /// </summary>
    public event Action? Gui;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ScaleFor(Host.Screen);

    /// <summary>The visible canvas size: at least 1920x1080, larger along the window's longer side.</summary>
    public Vector2 Size => SizeFor(Host.Screen);

    /// <summary>The visible canvas area, centred on the origin.</summary>
    public Rect Bounds => Rect.FromCenter(Vector2.Zero, Size);

    public static float ScaleFor(Screen screen) => MathF.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight);

    public static Vector2 SizeFor(Screen screen)
    {
        float s = ScaleFor(screen);
        return new Vector2(screen.Width / s, screen.Height / s);
    }

    /// <summary>Canvas space (y up, origin at the centre) to window pixels (y down, origin top left).</summary>
    public static Matrix3x2 CanvasToScreenMatrix(Screen screen)
    {
        float s = ScaleFor(screen);
        return new Matrix3x2(s, 0f, 0f, -s, screen.Width * 0.5f, screen.Height * 0.5f);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Host.Screen;
        float k = ScaleFor(s);
        return new Vector2(s.Width * 0.5f + canvas.X * k, s.Height * 0.5f - canvas.Y * k);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Host.Screen;
        float k = ScaleFor(s);
        return new Vector2((screen.X - s.Width * 0.5f) / k, (s.Height * 0.5f - screen.Y) / k);
    }

    /// <summary>The dialog layer of this canvas (made on first use, drawn above the other widgets).</summary>
    public UIDialogs Dialogs
    {
        get
        {
            if (dialogs != null && !dialogs.IsDestroyed) return dialogs;
            dialogs = GetComponentInChildren<UIDialogs>(true);
            if (dialogs == null)
            {
                var go = new GameObject(Host, "Dialogs", Transform);
                dialogs = go.AddComponent<UIDialogs>();
            }
            return dialogs;
        }
    }

    protected internal override void Awake()
    {
        guiInput = new GameObject(Host, "GuiInput", Transform).AddComponent<GuiInput>();
    }

    /// <summary>The dialog layer if it was made (a canvas that never opened a dialog has none).</summary>
    internal UIDialogs? OpenDialogs => dialogs != null && !dialogs.IsDestroyed && dialogs.IsLive ? dialogs : null;

    /// <summary>The topmost live canvas of <paramref name="host"/> (highest order, then the last to go live) that passes <paramref name="test"/>.</summary>
    internal static UICanvas? Topmost(GameHost host, Func<UICanvas, bool> test)
    {
        if (!liveCanvases.TryGetValue(host, out var list)) return null;
        UICanvas? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsLive || !test(c)) continue;
            if (best == null || c.SortOrder >= best.SortOrder) best = c;
        }
        return best;
    }

    protected internal override void OnEnable()
    {
        UIBack.Attach(Host);
        Host.Input.AddRaycaster(this);
        onResize ??= (_, _) => Resized?.Invoke();
        Host.Screen.Resized += onResize;
        var list = liveCanvases.GetOrCreateValue(Host);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        Host.Input.RemoveRaycaster(this);
        if (onResize != null) Host.Screen.Resized -= onResize;
        if (liveCanvases.TryGetValue(Host, out var list)) list.Remove(this);
    }

    /// <summary>Draws every live canvas of <paramref name="host"/> by <see cref="SortOrder"/>, in canvas space.</summary>
    public static void DrawAll(GameHost host, IDraw draw)
    {
        if (!liveCanvases.TryGetValue(host, out var list)) return;
        // Insertion sort: stable, so canvases of equal order keep the order they went live in.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i;
            while (j > 0 && list[j - 1].SortOrder > c.SortOrder) { list[j] = list[j - 1]; j--; }
            list[j] = c;
        }
        for (int i = 0; i < list.Count; i++) list[i].Draw(draw);
    }

    /// <summary>
    /// Draws the canvas's visible widgets in canvas space, then runs the immediate-mode pass.
    /// Widgets lying wholly outside the clip of a panel above them are skipped (long scrolled lists
    /// cost only their visible part); their children are still visited. A panel faded to zero
    /// alpha skips its whole subtree.
    /// </summary>
    public void Draw(IDraw draw)
    {
        if (!IsLive) return;
        var kids = SortedChildren(Transform, 0);
        var none = new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], draw, 1, Matrix3x2.Identity, none);
        RunGuiPass(draw);
    }

    private void DrawNode(Transform node, IDraw draw, int level, Matrix3x2 parentToCanvas, Rect clip)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var widget = go.GetComponent<Widget>();
        bool drawn = widget != null && widget.IsLive;
        var local = UIMath.LocalMatrix(node);
        var toCanvas = local * parentToCanvas;
        draw.PushTransform(local);
        var tint = draw.Tint;
        bool clipped = false;
        if (drawn && widget is UIPanel panel)
        {
            if (panel.Alpha < 1f) draw.Tint = tint * new Color(1f, 1f, 1f, panel.Alpha);
            if (panel.Clipping)
            {
                var area = panel.ClipRect;
                draw.PushClip(area);
                clip = Intersect(clip, UIMath.Bounds(area, toCanvas));
                clipped = true;
            }
        }
        bool paint = drawn && draw.Tint.A > 0f && UIMath.Bounds(widget!.LocalRect, toCanvas).Overlaps(clip);
        if (paint) paint = SafeDraw(widget!, draw, false);
        if (node.ChildCount > 0 && draw.Tint.A > 0f)
        {
            var kids = SortedChildren(node, level);
            for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], draw, level + 1, toCanvas, clip);
        }
        if (paint) SafeDraw(widget!, draw, true);
        if (clipped) draw.PopClip();
        draw.Tint = tint;
        draw.PopTransform();
    }

    /// <summary>
    /// Runs a widget's painting; a widget that throws is logged and switched off, so one faulty
    /// widget costs its own drawing and not the whole interface's every frame.
    /// </summary>
    private static bool SafeDraw(Widget widget, IDraw draw, bool afterChildren)
    {
        try
        {
            if (afterChildren) widget.DrawAfterChildren(draw);
            else widget.Draw(draw);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Widget \"{widget.Name}\" ({widget.GetType().Name}) failed to draw and was switched off: {ex.Message}");
            widget.Enabled = false;
            return false;
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The active children of <paramref name="node"/> in draw order, in a list reused per tree
    /// level (a walk at one level only ever reuses the lists of deeper levels). Switched-off
    /// children are left out: neither drawing nor hit tests go into them.
    /// </summary>
    private List<Transform> SortedChildren(Transform node, int level)
    {
        while (childScratch.Count <= level) childScratch.Add(new List<Transform>());
        var list = childScratch[level];
        list.Clear();
        depthScratch.Clear();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            if (!c.GameObject.ActiveSelf) continue;
            int d = DepthOf(c);
            int j = list.Count;
            // Insertion keeps equal depths in sibling order.
            while (j > 0 && depthScratch[j - 1] > d) j--;
            if (j == list.Count)
            {
                list.Add(c);
                depthScratch.Add(d);
            }
            else
            {
                list.Insert(j, c);
                depthScratch.Insert(j, d);
            }
        }
        return list;
    }

    private static int DepthOf(Transform t) => t.GameObject.GetComponent<Widget>()?.Depth ?? 0;

    /// <summary>The topmost hit widget's object under a window point, or null (then the world is asked).</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        if (!IsLive) return null;
        if (guiInput != null && HitsGui(screenPoint)) return guiInput.GameObject;
        return HitWidget(screenPoint)?.GameObject;
    }

    /// <summary>The topmost live raycast-target widget under a window point.</summary>
    public Widget? HitWidget(Vector2 screenPoint)
    {
        if (!IsLive) return null;
        var p = ScreenToCanvas(screenPoint);
        return HitChildren(Transform, Matrix3x2.Identity, p, 0);
    }

    private Widget? HitChildren(Transform node, Matrix3x2 toCanvas, Vector2 point, int level)
    {
        var kids = SortedChildren(node, level);
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(kids[i], toCanvas, point, level + 1);
            if (hit != null) return hit;
        }
        return null;
    }

    private Widget? HitNode(Transform node, Matrix3x2 parentToCanvas, Vector2 point, int level)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        var m = UIMath.LocalMatrix(node) * parentToCanvas;
        if (!Matrix3x2.Invert(m, out var inv)) return null;
        var local = Vector2.Transform(point, inv);
        var widget = go.GetComponent<Widget>();
        bool live = widget != null && widget.IsLive;
        if (live && widget is UIPanel { Clipping: true } panel && !panel.ClipRect.Contains(local)) return null;
        if (node.ChildCount > 0)
        {
            var hit = HitChildren(node, m, point, level);
            if (hit != null) return hit;
        }
        if (live && widget!.RaycastTarget && widget.HitTest(local)) return widget;
        return null;
    }

    private bool HitsGui(Vector2 screen)
    {
        for (int i = 0; i < guiRects.Count; i++)
            if (guiRects[i].Contains(screen)) return true;
        return false;
    }

    private void RunGuiPass(IDraw draw)
    {
        guiRects.Clear();
        if (Gui == null || guiInput == null) return;
        GuiButton.Begin(this, draw, guiInput, guiRects);
        try
        {
            Gui.Invoke();
        }
        finally
        {
            GuiButton.End();
            guiInput.ClearClick();
        }
    }
}

/// <summary>
/// Takes the presses that land on immediate-mode buttons so they do not reach the world, and
/// keeps the last completed click for the next pass.
/// </summary>
internal sealed class GuiInput : Component
{
    public Vector2 PressPosition;
    public bool HasClick;
    public Vector2 ClickDown, ClickUp;

    protected internal override void OnPointerDown(PointerEvent e) => PressPosition = e.Position;

    protected internal override void OnPointerUp(PointerEvent e)
    {
        HasClick = true;
        ClickDown = e.PressPosition;
        ClickUp = e.Position;
    }

    public void ClearClick() => HasClick = false;
}
