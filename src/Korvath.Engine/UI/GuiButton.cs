using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.UI;

/// <summary>
/// Immediate-mode button with a background image, for overlays that are simpler drawn than
/// built: inside a handler of <see cref="UICanvas.Gui"/> write
/// <c>if (GuiButton.Draw(rect, "sprite", "label")) ...</c>. The rectangle is in window pixels
/// with the origin at the window's top left and <see cref="Rect.X"/>, <see cref="Rect.Y"/> its
/// top-left corner. The button returns true in the pass after a press and a release both inside
/// it. Presses on an immediate-mode button are taken by the canvas, so neither widgets nor the
/// world behind it see them. The image is tinted for hover and press; outside a pass the call
/// draws nothing and returns false. An object that shows such a button over every screen (a
/// promotion corner) carries its own canvas with a high sort order and draws in its pass.
/// </summary>
public static class GuiButton
{
    [ThreadStatic] private static UICanvas? canvas;
    [ThreadStatic] private static IDraw? surface;
    [ThreadStatic] private static GuiInput? input;
    [ThreadStatic] private static List<Rect>? rects;
    [ThreadStatic] private static bool warned;

    public static readonly Color HoverTint = new(0.9f, 0.9f, 0.9f);
    public static readonly Color PressedTint = new(0.75f, 0.75f, 0.75f);

    /// <summary>Label height as a share of the button's height.</summary>
    public const float LabelScale = 0.45f;

    internal static void Begin(UICanvas c, IDraw d, GuiInput i, List<Rect> into)
    {
        canvas = c;
        surface = d;
        input = i;
        rects = into;
    }

    internal static void End()
    {
        canvas = null;
        surface = null;
        input = null;
        rects = null;
    }

    public static bool Draw(Rect screenRect, string? sprite, string? label = null)
    {
        if (canvas == null || surface == null || input == null || rects == null)
        {
            if (!warned) { warned = true; Log.Warning("GuiButton.Draw called outside a canvas GUI pass"); }
            return false;
        }
        rects.Add(screenRect);
        var pointer = canvas.Host.Input;
        bool pressedHere = pointer.IsPressed && pointer.Captured == input.GameObject && screenRect.Contains(input.PressPosition);
        bool hovered = screenRect.Contains(pointer.Position);
        var tint = pressedHere && hovered ? PressedTint : hovered && !pointer.IsPressed ? HoverTint : Color.White;

        var a = canvas.ScreenToCanvas(new Vector2(screenRect.X, screenRect.Y));
        var b = canvas.ScreenToCanvas(new Vector2(screenRect.XMax, screenRect.YMax));
        var area = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        Sprites.Paint(surface, sprite, area, tint);
        if (!string.IsNullOrEmpty(label))
            surface.Text(label, area.Center, area.Height * LabelScale, Color.White, TextAnchor.MiddleCenter, true);

        if (!input.HasClick || !screenRect.Contains(input.ClickDown) || !screenRect.Contains(input.ClickUp)) return false;
        input.ClearClick();
        UIButton.ClickSound?.Invoke();
        return true;
    }
}
