using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// Shows world objects inside the interface: the renderers under <see cref="Root"/> (a fighter
/// posed for a menu, say) are painted in this widget's space, <see cref="WorldToCanvas"/> canvas
/// units per world unit, with the world point <see cref="WorldOrigin"/> on the widget's origin
/// plus <see cref="Offset"/>. The world pass does not draw them: <see cref="Show"/> switches the
/// renderers off there (they still animate), so they appear once, in the widget, above the world
/// and in the interface's draw order. The renderers are gathered when shown (and on
/// <see cref="Refresh"/>) and drawn in their sorting order without allocating per frame.
/// </summary>
public sealed class UIWorldView : Widget
{
    private readonly List<Renderer> renderers = new();

    /// <summary>The object whose renderers are shown, or null.</summary>
    public Transform? Root { get; private set; }

    /// <summary>Canvas units per world unit.</summary>
    public float WorldToCanvas = 50f;

    /// <summary>The world point drawn at the widget's origin plus <see cref="Offset"/>.</summary>
    public Vector2 WorldOrigin;

    /// <summary>Where <see cref="WorldOrigin"/> lands in the widget's space.</summary>
    public Vector2 Offset;

    /// <summary>Shows <paramref name="root"/>'s renderers here (null shows nothing); <see cref="WorldOrigin"/> becomes the root's position.</summary>
    public void Show(Transform? root)
    {
        Root = root;
        if (root != null)
        {
            var p = root.Position;
            WorldOrigin = new Vector2(p.X, p.Y);
        }
        Refresh();
    }

    /// <summary>Gathers the root's renderers again (after parts were added) and keeps them out of the world pass.</summary>
    public void Refresh()
    {
        renderers.Clear();
        if (Root == null || Root.GameObject.IsDestroyed) return;
        Root.GameObject.GetComponentsInChildren(renderers, includeInactive: false);
        foreach (var r in renderers) r.Enabled = false;
        renderers.Sort(static (a, b) =>
        {
            int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
        });
    }

    public int Count => renderers.Count;

    public override void Draw(IDraw draw)
    {
        if (Root == null || Root.GameObject.IsDestroyed || renderers.Count == 0) return;
        var m = Matrix3x2.CreateTranslation(-WorldOrigin) * Matrix3x2.CreateScale(WorldToCanvas) * Matrix3x2.CreateTranslation(Offset);
        draw.PushTransform(m);
        var tint = draw.Tint;
        draw.Tint = tint * Color;
        try
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
                r.Draw(draw);
            }
        }
        finally
        {
            draw.Tint = tint;
            draw.PopTransform();
        }
    }
}
