using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Rendering;

/// <summary>
/// Base of every world-space visual the window draws (sprites, lines, trails, text meshes,
/// particles). Visuals are drawn by sorting layer, then by <see cref="SortingOrder"/>, then in the
/// order they became visible. A renderer is in the draw list while it is live.
/// </summary>
public abstract class Renderer : Component, IColorTarget
{
    internal bool registered;
    internal long sequence;

    /// <summary>Name of the sorting layer; unknown names draw with "Default".</summary>
    public string SortingLayer = "Default";
    public int SortingOrder;
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public int SortingLayerIndex
    {
        get
        {
            // The layer is a plain field: the lookup is redone only when another name is put there.
            if (!ReferenceEquals(layerName, SortingLayer))
            {
                layerIndex = SortingLayers.IndexOf(SortingLayer);
                layerName = SortingLayer;
            }
            return layerIndex;
        }
    }

    private string? layerName;
    private int layerIndex;

    /// <summary>
    /// Paints this visual in world space. The caller has already pushed the camera's transform and
    /// calls this in draw-list order; the visual pushes its own object transform where it needs one
    /// and leaves the transform stack and <see cref="IDraw.Tint"/> as it found them.
    /// </summary>
    public virtual void Draw(IDraw draw) { }

    /// <summary>The interface group drawing this visual instead of the world pass (see <see cref="UI.UIRenderGroup"/>).</summary>
    internal UI.UIRenderGroup? group;

    protected internal override void OnEnable()
    {
        group = GameObject.GetComponentInParent<UI.UIRenderGroup>();
        if (group != null) group.Add(this);
        else Host.Renderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (group != null) group.Remove(this);
        else Host.Renderers.Remove(this);
        group = null;
    }
}

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayers
{
    private static readonly List<string> names = new() { "Background", "Default", "Foreground", "Effects", "Upper", "UpOfUp" };

    public static IReadOnlyList<string> Names => names;

    public static int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        return i >= 0 ? i : 1;
    }
}

/// <summary>The live renderers of a host, kept in a stable draw order without allocating per frame.</summary>
public sealed class RenderList
{
    // The draw order of the last call plus renderers added since (at the end): nearly sorted, so
    // bringing it up to date costs a pass over the list rather than a full sort each frame.
    private readonly List<Renderer> order = new(1024);
    // The frame's copy that DrawAll walks, so a renderer removed while drawing does not shift it.
    private readonly List<Renderer> drawing = new(1024);
    private long nextSequence;

    public int Count => order.Count;

    internal void Add(Renderer r)
    {
        if (r.registered) return;
        r.registered = true;
        r.sequence = nextSequence++;
        order.Add(r);
    }

    /// <summary>A sequence number for a visual drawn outside this list, so draw order stays total there too.</summary>
    internal long NextSequence() => nextSequence++;

    internal void Remove(Renderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        order.Remove(r);
    }

    /// <summary>
    /// Draws every live renderer in draw order. A renderer that throws is logged and switched
    /// off, so one faulty visual costs its own drawing and not the frame (the world's twin of
    /// the interface's guard on widgets).
    /// </summary>
    public void DrawAll(IDraw draw)
    {
        GetDrawOrder(drawing);
        foreach (var r in drawing)
        {
            if (!r.IsLive) continue;
            try
            {
                r.Draw(draw);
            }
            catch (Exception ex)
            {
                Core.Log.Error($"Renderer on \"{r.Name}\" ({r.GetType().Name}) failed to draw and was switched off: {ex.Message}");
                r.Enabled = false;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the renderers in draw order (back to front).
    /// Sorting changes (layer or order) made during the frame are picked up on each call.
    /// </summary>
    public void GetDrawOrder(List<Renderer> into)
    {
        // Insertion sort: linear when nothing moved, and the order is total (sequences are unique),
        // so the result is the one a full sort gives.
        for (int i = 1; i < order.Count; i++)
        {
            var r = order[i];
            if (Compare(order[i - 1], r) <= 0) continue;
            int j = i - 1;
            while (j >= 0 && Compare(order[j], r) > 0)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = r;
        }
        into.Clear();
        into.AddRange(order);
    }

    internal static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }
}
