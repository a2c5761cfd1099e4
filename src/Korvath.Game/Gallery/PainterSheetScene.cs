/*
 * Lays out a tile for each name in Sprites.Names, with the sprite above its name, inside a
 * vertical scroll view. The sheet is built once from the names registered at that moment, so a
 * painter registered later does not appear until the scene is built again.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>Every registered sprite painter in a scrolling grid with its name: the whole art set at a glance.</summary>
public static class PainterSheetScene
{
    public const float Cell = 210f;
    public const int Columns = 8;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        ScreenKit.Camera(host, Color.FromBytes(20, 24, 36));
        var canvas = ScreenKit.Canvas(host, "PainterSheet");
        ScreenKit.Backdrop(canvas.Transform, "loading-bg");
        // Ordinal order keeps the sheet the same whatever the machine's culture.
        var names = Sprites.Names.OrderBy(n => n, StringComparer.Ordinal).ToList();
        ScreenKit.Label(canvas.Transform, $"{names.Count} painters", new Vector2(0, 480), new Vector2(900, 70), 48, ScreenKit.TextLight, bold: true);

        var viewGo = new GameObject(host, "Sheet", canvas.Transform);
        viewGo.Transform.LocalPosition = new Vector3(0, -40, 0);
        var view = viewGo.AddComponent<UIScrollView>();
        view.Axis = ScrollAxis.Vertical;
        view.Size = new Vector2(Columns * Cell + 20, 900);
        view.ShowScrollBar = true;
        // Centre of the first column: -840 + 105 = -735. The eighth lies at -735 + 7 * 210 = 735,
        // so the grid is centred on zero.
        float left = -Columns * Cell / 2f + Cell / 2f;
        for (int i = 0; i < names.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            // 450 is half the view's height, so row 0 touches the top edge. Index 10 is row 1,
            // column 2: x = -315, y = 135.
            var at = new Vector2(left + col * Cell, 450 - Cell / 2f - row * Cell);
            var tile = ScreenKit.Sprite(view.Content, "panel-dark", at, new Vector2(Cell - 14, Cell - 14));
            tile.GameObject.AddComponent<UIDragScrollView>();
            tile.RaycastTarget = true;
            ScreenKit.Sprite(tile.Transform, names[i], new Vector2(0, 18), new Vector2(Cell * 0.62f, Cell * 0.52f), depth: 1);
            ScreenKit.Label(tile.Transform, names[i], new Vector2(0, -Cell / 2f + 30), new Vector2(Cell - 30, 34), 22, ScreenKit.TextMuted,
                alignment: TextAnchor.MiddleCenter, depth: 2);
        }
    }
}
