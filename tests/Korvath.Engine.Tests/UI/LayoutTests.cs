/*
 * Checks where UIGrid puts its children. Grid builds one with 100 x 50 cells and runs a frame so
 * the first arrangement is done, and Positions reads the result back. Children added or hidden
 * after that frame are placed by an explicit Reposition, or by RepositionLater and one more tick.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// The setup runs after the default cell size, so it may override it, and before the frame, so
    /// the first arrangement already uses it.
    /// </summary>
    private UIGrid Grid(int children, Action<UIGrid> setup)
    {
        var go = new GameObject("grid", canvas.Transform);
        var g = go.AddComponent<UIGrid>();
        g.CellWidth = 100;
        g.CellHeight = 50;
        setup(g);
        for (int i = 0; i < children; i++) new GameObject("item" + i, go.Transform);
        host.RunFrames(1);
        return g;
    }

    /// <summary>
    /// Results follow child order and include inactive children, so an index still names the same
    /// child after one is hidden.
    /// </summary>
    private static Vector2[] Positions(UIGrid g) =>
        Enumerable.Range(0, g.Transform.ChildCount).Select(i => g.Transform.GetChild(i).LocalPosition)
            .Select(p => new Vector2(p.X, p.Y)).ToArray();

    /// <summary>
    /// With pivot (0, 1) the first cell is centred on the origin and rows run down. The second
    /// value limits a row, or a column when vertical; 0 means no limit, so all five share one row.
    /// </summary>
    public static TheoryData<GridArrangement, int, float, float, Vector2[]> Arrangements => new()
    {
        { GridArrangement.Horizontal, 2, 0f, 1f, new Vector2[] { new(0, 0), new(100, 0), new(0, -50), new(100, -50), new(0, -100) } },
        { GridArrangement.Vertical, 2, 0f, 1f, new Vector2[] { new(0, 0), new(0, -50), new(100, 0), new(100, -50), new(200, 0) } },
        { GridArrangement.Horizontal, 0, 0f, 1f, new Vector2[] { new(0, 0), new(100, 0), new(200, 0), new(300, 0), new(400, 0) } },
        // Centred block: 2 columns x 3 rows of centres around the origin.
        { GridArrangement.Horizontal, 2, 0.5f, 0.5f, new Vector2[] { new(-50, 50), new(50, 50), new(-50, 0), new(50, 0), new(-50, -50) } },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void Grid_places_children_in_cells(GridArrangement arrangement, int perLine, float px, float py, Vector2[] expected)
    {
        var g = Grid(5, g => { g.Arrangement = arrangement; g.MaxPerLine = perLine; g.Pivot = new Vector2(px, py); });
        Assert.Equal(expected, Positions(g));
    }

    [Fact]
    public void Hidden_children_take_no_cell_and_sorting_by_name_orders_cells()
    {
        var g = Grid(4, g => g.MaxPerLine = 0);
        g.Transform.GetChild(1).GameObject.SetActive(false);
        g.Reposition();
        var p = Positions(g);
        Assert.Equal(new Vector2(100, 0), p[2]); // closes up
        Assert.Equal(new Vector2(200, 0), p[3]);

        // This grid starts empty, so its children need the Reposition call. By name a, b, c take x
        // 0, 100, 200, whatever order they were made in.
        var sorted = Grid(0, g => g.Sorting = GridSorting.Alphabetic);
        foreach (var n in new[] { "c", "a", "b" }) new GameObject(n, sorted.Transform);
        sorted.Reposition();
        Assert.Equal(200f, sorted.Transform.Find("c")!.LocalPosition.X);
        Assert.Equal(0f, sorted.Transform.Find("a")!.LocalPosition.X);
    }

    [Fact]
    public void RepositionLater_arranges_at_the_end_of_the_frame()
    {
        var g = Grid(1, _ => { });
        var late = new GameObject("late", g.Transform);
        // A position no cell has, so only a fresh arrangement can give (100, 0, 0).
        late.Transform.LocalPosition = new Vector3(999, 999, 0);
        g.RepositionLater();
        host.Tick(1f / 60f);
        Assert.Equal(new Vector3(100, 0, 0), late.Transform.LocalPosition);
    }
}
