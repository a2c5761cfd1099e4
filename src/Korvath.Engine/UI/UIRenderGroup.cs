using System.Numerics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// A widget that draws the world visuals of its subtree (sprite, line and particle renderers) in
/// the interface, at its place among the widgets, instead of in the world pass: a fighter figure
/// on a screen, a skeletal banner. Objects made under the group are laid out in its local space,
/// so a figure scaled by 40 under it is 40 canvas units per world unit. The group's own rectangle
/// draws nothing and takes no pointer.
/// <para>A visual belongs to the group when it goes live under it. One that leaves the subtree
/// (a detached child) goes back to the world pass the next time the group draws. Inside the
/// group, visuals keep the world's order: sorting layer, sorting order, then when they went live.</para>
/// </summary>
public sealed class UIRenderGroup : Widget
{
    private static readonly Comparison<Renderer> DrawOrder = RenderList.Compare;
    private readonly List<Renderer> members = new();
    private readonly List<Renderer> drawing = new();
    private readonly List<Renderer> leaving = new();

    /// <summary>The visuals drawn by this group now.</summary>
    public int Count => members.Count;

    internal void Add(Renderer r)
    {
        if (members.Contains(r)) return;
        r.sequence = Host.Renderers.NextSequence();
        members.Add(r);
    }

    internal void Remove(Renderer r) => members.Remove(r);

    public override void Draw(IDraw draw)
    {
        if (members.Count == 0) return;
        leaving.Clear();
        drawing.Clear();
        foreach (var r in members)
        {
            if (!IsUnder(r)) leaving.Add(r);
            else if (r.IsLive) drawing.Add(r);
        }
        foreach (var r in leaving)
        {
            members.Remove(r);
            r.group = null;
            if (r.IsLive) Host.Renderers.Add(r);
        }
        drawing.Sort(DrawOrder);
        // The visuals push their own world transforms; the group's inverse brings those back into
        // its local space, which the canvas has already placed.
        Matrix3x2.Invert(Transform.WorldMatrix, out var worldToLocal);
        draw.PushTransform(worldToLocal);
        try
        {
            foreach (var r in drawing)
            {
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
        finally
        {
            draw.PopTransform();
        }
    }

    private bool IsUnder(Renderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    protected internal override void OnDestroy()
    {
        foreach (var r in members) r.group = null;
        members.Clear();
    }
}
