/*
 * Draws three icons from plain shapes and hands them to the sprite registry by name, so Register
 * has to run before those names can be looked up. Each painter takes a Square of the given area,
 * places its points as fractions of that square and passes its colours through Tinted. Y grows
 * upward, and later shapes cover earlier ones.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>Icons of the platform-service overlays: a crossed-out signal, a privacy shield and a warning sign.</summary>
public static class PlatformPainters
{
    public static void Register()
    {
        Sprites.Register("icon-no-signal", NoSignal);
        Sprites.Register("icon-shield", Shield);
        Sprites.Register("icon-warning", Warning);
    }

    /// <summary>A yellow triangle with an exclamation mark: something the player must know went wrong.</summary>
    private static void Warning(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        var c = r.Center;
        float w = r.Width * 0.48f, h = r.Height * 0.44f;
        ReadOnlySpan<Vector2> rim = [new(c.X, c.Y + h), new(c.X + w, c.Y - h), new(c.X - w, c.Y - h)];
        d.FillConvex(rim, Tinted(Rgb(0xC98A12), tint));
        // The smaller face goes over the darker rim, which stays visible around it as a border.
        ReadOnlySpan<Vector2> face = [new(c.X, c.Y + h * 0.8f), new(c.X + w * 0.84f, c.Y - h * 0.9f), new(c.X - w * 0.84f, c.Y - h * 0.9f)];
        d.FillConvex(face, Tinted(Rgb(0xFFC83D), tint));
        var ink = Tinted(Rgb(0x3A2A08), tint);
        d.Line(new Vector2(c.X, c.Y + h * 0.38f), new Vector2(c.X, c.Y - h * 0.28f), r.Width * 0.1f, ink);
        d.FillCircle(new Vector2(c.X, c.Y - h * 0.6f), r.Width * 0.06f, ink);
    }

    private static void NoSignal(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        var ink = Tinted(Rgb(0x6B5A48), tint);
        var baseAt = new Vector2(r.Center.X, r.Y + r.Height * 0.2f);
        float unit = r.Width * 0.5f;
        d.FillCircle(baseAt, unit * 0.12f, ink);
        // The outer radii come to 0.6, 0.86 and 1.12 units. Each ring is 0.13 thick, so gaps of
        // 0.13 remain between them, and 45 to 135 degrees is the quarter that opens upward.
        for (int i = 1; i <= 3; i++)
        {
            float outer = unit * (0.34f + 0.26f * i);
            d.FillRing(baseAt, outer - unit * 0.13f, outer, 45f, 135f, ink);
        }
        var red = Tinted(Rgb(0xE0483D), tint);
        d.Line(new Vector2(r.X + r.Width * 0.12f, r.Y + r.Height * 0.1f), new Vector2(r.XMax - r.Width * 0.12f, r.YMax - r.Height * 0.1f), r.Width * 0.1f, red);
    }

    private static void Shield(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        var face = Tinted(Rgb(0x3D8BE0), tint);
        var c = r.Center;
        float w = r.Width * 0.42f, h = r.Height * 0.48f;
        // The corners run in order around the shape and must stay convex, because FillConvex takes
        // them as one outline.
        ReadOnlySpan<Vector2> outline =
        [
            new(c.X, c.Y - h),
            new(c.X + w * 0.8f, c.Y - h * 0.35f),
            new(c.X + w, c.Y + h * 0.55f),
            new(c.X, c.Y + h),
            new(c.X - w, c.Y + h * 0.55f),
            new(c.X - w * 0.8f, c.Y - h * 0.35f),
        ];
        d.FillConvex(outline, face);
        var tick = Tinted(Color.White, tint);
        float t = r.Width * 0.09f;
        // Both strokes use the same lower point, so the tick has no gap at its bend.
        d.Line(new Vector2(c.X - w * 0.45f, c.Y), new Vector2(c.X - w * 0.1f, c.Y - h * 0.35f), t, tick);
        d.Line(new Vector2(c.X - w * 0.1f, c.Y - h * 0.35f), new Vector2(c.X + w * 0.5f, c.Y + h * 0.4f), t, tick);
    }
}
