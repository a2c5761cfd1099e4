using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.UI;

public enum GridArrangement
{
    /// <summary>Fills a row left to right, then the next row below.</summary>
    Horizontal,
    /// <summary>Fills a column top to bottom, then the next column to the right.</summary>
    Vertical,
}

public enum GridSorting { None, Alphabetic }

/// <summary>
/// Places the direct children of its object in cells of <see cref="CellWidth"/> x
/// <see cref="CellHeight"/> canvas units, <see cref="MaxPerLine"/> to a line (0: one line). The
/// block of cell centres is placed by <see cref="Pivot"/>: (0,1), the default, puts the first cell's
/// centre at the object's origin with the rest to the right and below; (0.5,0.5) centres the block.
/// With <see cref="HideInactive"/> inactive children take no cell, so hiding a child and calling
/// <see cref="Reposition"/> closes the gap. Children keep their order among siblings unless sorted
/// by name. The grid arranges itself at Start and whenever <see cref="Reposition"/> is called (or
/// at the end of the frame after <see cref="RepositionLater"/>).
/// </summary>
public class UIGrid : Component, ILateUpdate
{
    private readonly List<Transform> scratch = new();
    private bool pending;

    public GridArrangement Arrangement = GridArrangement.Horizontal;
    public float CellWidth = 200f;
    public float CellHeight = 200f;
    public int MaxPerLine;
    public GridSorting Sorting = GridSorting.None;
    public bool HideInactive = true;
    public Vector2 Pivot = new(0f, 1f);

    /// <summary>Raised after every arrangement.</summary>
    public event Action? Repositioned;

    protected internal override void Start() => Reposition();

    public void RepositionLater() => pending = true;

    public void LateUpdate()
    {
        if (!pending) return;
        Reposition();
    }

    /// <summary>The children that take cells, in cell order (a list reused by the grid).</summary>
    public List<Transform> GetChildList()
    {
        scratch.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.GameObject.IsDestroyed) continue;
            if (HideInactive && !c.GameObject.ActiveSelf) continue;
            scratch.Add(c);
        }
        if (Sorting == GridSorting.Alphabetic) scratch.Sort(static (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        return scratch;
    }

    public void Reposition()
    {
        pending = false;
        var list = GetChildList();
        int n = list.Count;
        int perLine = MaxPerLine > 0 ? MaxPerLine : Math.Max(1, n);
        int lines = n == 0 ? 0 : (n + perLine - 1) / perLine;
        int cols = Arrangement == GridArrangement.Horizontal ? Math.Min(perLine, n) : lines;
        int rows = Arrangement == GridArrangement.Horizontal ? lines : Math.Min(perLine, n);
        float blockW = Math.Max(0, cols - 1) * CellWidth;
        float blockH = Math.Max(0, rows - 1) * CellHeight;
        float ox = -blockW * Pivot.X;
        float oy = blockH * (1f - Pivot.Y);
        for (int i = 0; i < n; i++)
        {
            int line = i / perLine, along = i % perLine;
            int col = Arrangement == GridArrangement.Horizontal ? along : line;
            int row = Arrangement == GridArrangement.Horizontal ? line : along;
            var t = list[i];
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(ox + col * CellWidth, oy - row * CellHeight, p.Z);
        }
        Repositioned?.Invoke();
    }
}
