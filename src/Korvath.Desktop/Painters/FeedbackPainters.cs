/*
 * Registers the painters for combat effects, each as a callback under a sprite name. A callback
 * gets a drawing surface, the rectangle to fill and the caller's colour, and it keeps no state
 * between draws. Sizes are mostly fractions of the rectangle, with y growing upwards, while a few
 * line widths are fixed drawing units. Shapes are painted back to front, so the order of calls
 * decides what stays visible. The shield also relies on EllipseBand, which builds a curved band
 * from small convex quads.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>Combat feedback sprites: aim dots and drag circles, health bar, ground plate, shield, ice, holiday box.</summary>
public static class FeedbackPainters
{
    public static void Register()
    {
        Sprites.Register("fx-aim-dot", (d, r, c) =>
        {
            // Half the shorter side keeps the dot round in an oblong area: a 20 by 10 rectangle
            // gives radius 5, a white disc of 3.6 and a dark rim of 1.4.
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            d.FillCircle(r.Center, rad, Tinted(new Color(0, 0, 0, 0.35f), c));
            d.FillCircle(r.Center, rad * 0.72f, Tinted(Color.White, c));
        });
        Sprites.Register("fx-confetti", (d, r, c) => d.FillRect(r, c));
        Sprites.Register("fx-drag-circle", (d, r, c) =>
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            d.StrokeCircle(r.Center, rad * 0.9f, rad * 0.18f, Tinted(new Color(1, 1, 1, 0.9f), c));
            d.FillCircle(r.Center, rad * 0.35f, Tinted(new Color(1, 1, 1, 0.55f), c));
        });
        // Too weak a draw for an arc: the end circle breaks into dashes around a hollow centre.
        Sprites.Register("fx-drag-circle-weak", (d, r, c) =>
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                // Eight dashes of 28 degrees at 45 degree steps leave gaps of 17. The offset of 8
                // puts the first at 8 to 36 and the last at 323 to 351, so no dash crosses the
                // zero angle.
                float a = i * 45f + 8f;
                // Only the caller's alpha is used here, so the shadow stays black under a coloured
                // tint yet fades with it. It is 0.04 of the radius wider than the coloured dash on
                // both edges.
                d.FillRing(r.Center, rad * 0.7f, rad * 0.92f, a, a + 28f, new Color(0, 0, 0, 0.3f * c.A));
                d.FillRing(r.Center, rad * 0.74f, rad * 0.88f, a, a + 28f, c);
            }
        });
        // The full-power mark lies across the drag line (the sprite's x axis runs along the drag):
        // a ring with a notch on each side of the line, filled once the drag reaches it.
        Sprites.Register("fx-power-mark", (d, r, c) =>
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            var o = r.Center;
            d.StrokeCircle(o, rad * 0.62f, rad * 0.2f, Tinted(new Color(0, 0, 0, 0.35f), c));
            d.StrokeCircle(o, rad * 0.62f, rad * 0.12f, c);
            // The notches start at the ring's own radius, so they join it without a gap, and end
            // at the edge of the inscribed circle.
            d.Line(o + new Vector2(0, rad * 0.62f), o + new Vector2(0, rad), rad * 0.16f, c);
            d.Line(o - new Vector2(0, rad * 0.62f), o - new Vector2(0, rad), rad * 0.16f, c);
        });
        Sprites.Register("fx-power-mark-full", (d, r, c) =>
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            var o = r.Center;
            d.FillCircle(o, rad * 0.7f, Tinted(new Color(0, 0, 0, 0.3f), c));
            d.FillCircle(o, rad * 0.6f, c);
            // The pale core keeps its own colour whatever the tint and takes just the alpha from
            // the caller.
            d.FillCircle(o, rad * 0.28f, new Color(1f, 0.95f, 0.7f, c.A));
            d.Line(o + new Vector2(0, rad * 0.6f), o + new Vector2(0, rad), rad * 0.18f, c);
            d.Line(o - new Vector2(0, rad * 0.6f), o - new Vector2(0, rad), rad * 0.18f, c);
        });
        // A dark bar with a pale rim reads on the sky and on the ledge alike.
        Sprites.Register("hpbar-back", (d, r, c) =>
        {
            // A corner radius of half the height makes the ends semicircles: a bar 10 high gets
            // radius 5 and a rim 1.6 wide.
            d.FillRoundedRect(r, r.Height * 0.5f, Tinted(new Color(0.05f, 0.05f, 0.08f, 0.9f), c));
            d.StrokeRoundedRect(r, r.Height * 0.5f, r.Height * 0.16f, Tinted(new Color(1f, 1f, 1f, 0.7f), c));
        });
        Sprites.Register("hpbar-fill", (d, r, c) =>
        {
            // An empty bar arrives with a width of zero or nearly so, and nothing is drawn for it.
            if (r.Width <= 0.001f) return;
            d.FillGradientRect(r, Tinted(Rgb(0x2E9E3A), c), Tinted(Rgb(0x7CE35A), c));
        });
        // The ledge a fighter stands on: a grass top level with the feet over an earth block that
        // narrows downwards, so the figure visibly stands on something in mid-air.
        Sprites.Register("fx-ground-plate", (d, r, c) =>
        {
            float w = r.Width, h = r.Height;
            // The grass takes the top 26 %. At height 100 it begins at 74 while the earth reaches
            // up to 76, and the grass painted later hides that overlap, so no seam shows.
            float grassBottom = r.YMax - h * 0.26f;
            Span<Vector2> earth = stackalloc Vector2[]
            {
                new(r.X + w * 0.04f, grassBottom + h * 0.02f), new(r.XMax - w * 0.04f, grassBottom + h * 0.02f),
                new(r.XMax - w * 0.2f, r.Y + h * 0.12f), new(r.Center.X, r.Y), new(r.X + w * 0.2f, r.Y + h * 0.12f),
            };
            d.FillConvex(earth, Tinted(Rgb(0x7A5433), c));
            // The last three points repeat those of the earth block, which keeps one common tip.
            // Move them in both lists together.
            Span<Vector2> under = stackalloc Vector2[]
            {
                new(r.X + w * 0.12f, r.Y + h * 0.38f), new(r.XMax - w * 0.12f, r.Y + h * 0.38f),
                new(r.XMax - w * 0.2f, r.Y + h * 0.12f), new(r.Center.X, r.Y), new(r.X + w * 0.2f, r.Y + h * 0.12f),
            };
            d.FillConvex(under, Tinted(Rgb(0x4E3520), c));
            var grass = new Rect(r.X, grassBottom, w, r.YMax - grassBottom);
            d.FillRoundedRect(grass, grass.Height * 0.45f, Tinted(Rgb(0x4F8F37), c));
            // The lighter strip covers 45 % to 95 % of the grass height, leaving darker grass
            // below and a thin lip above. Its radius is half its own height, hence the round ends.
            d.FillRoundedRect(new Rect(grass.X + w * 0.02f, grass.Y + grass.Height * 0.45f, w * 0.96f, grass.Height * 0.5f), grass.Height * 0.25f, Tinted(Rgb(0x7CC457), c));
        });
        Sprites.Register("fx-shield", (d, r, c) =>
        {
            // A radius per axis, so a tall rectangle gives a tall oval: 60 by 100 yields 30 and
            // 50, and a rim 3 thick.
            var rad = r.Size * 0.5f;
            d.FillEllipse(r.Center, rad, Tinted(new Color(0.45f, 0.75f, 1f, 0.18f), c));
            // The rim and the glint follow the bubble's own oval, so the rim encloses the whole
            // fighter the fill covers instead of cutting across the head.
            float rim = MathF.Min(rad.X, rad.Y) * 0.1f;
            EllipseBand(d, r.Center, rad, rim, 0f, 360f, Tinted(new Color(0.6f, 0.85f, 1f, 0.75f), c));
            // The glint is an arc over the top, from 30 to 150 degrees, on an oval 62 % of the
            // bubble's size.
            EllipseBand(d, r.Center, rad * 0.62f, rim * 0.7f, 30f, 150f, Tinted(new Color(1f, 1f, 1f, 0.35f), c));
        });
        Sprites.Register("fx-ice", (d, r, c) =>
        {
            var ice = Tinted(new Color(0.7f, 0.9f, 1f, 0.45f), c);
            d.FillRoundedRect(r, r.Width * 0.2f, ice);
            // The stroke width is in drawing units, so the edge stays equally thick on small and
            // large blocks.
            d.StrokeRoundedRect(r, r.Width * 0.2f, 0.12f, Tinted(new Color(0.9f, 0.97f, 1f, 0.9f), c));
            for (int i = 0; i < 3; i++)
            {
                // Streaks start at 25, 50 and 75 % of the width and lean left by 12 % on the way
                // up, so the first ends at 13 % and remains inside the block.
                float x = r.X + r.Width * (0.25f + i * 0.25f);
                d.Line(new Vector2(x, r.Y + r.Height * 0.15f), new Vector2(x - r.Width * 0.12f, r.YMax - r.Height * 0.15f), 0.08f, Tinted(new Color(1, 1, 1, 0.5f), c));
            }
        });
        Sprites.Register("fx-giftbox", (d, r, c) =>
        {
            // The box fills the lower 80 %; the rest is room for the bow.
            var box = new Rect(r.X, r.Y, r.Width, r.Height * 0.8f);
            d.FillRoundedRect(box, r.Width * 0.08f, Tinted(Rgb(0xD8322F), c));
            d.FillRect(new Rect(r.Center.X - r.Width * 0.08f, r.Y, r.Width * 0.16f, box.Height), Tinted(Rgb(0xF7D24A), c));
            d.FillRect(new Rect(r.X, r.Y + box.Height * 0.45f, r.Width, box.Height * 0.14f), Tinted(Rgb(0xF7D24A), c));
            // The loops are centred at 88 % of the height and reach down to 79 %, just into the
            // box, and they overlap by 2 % of the width in the middle, so the bow looks tied on.
            d.FillEllipse(new Vector2(r.Center.X - r.Width * 0.15f, box.YMax + r.Height * 0.08f), new Vector2(r.Width * 0.16f, r.Height * 0.09f), Tinted(Rgb(0xF7D24A), c));
            d.FillEllipse(new Vector2(r.Center.X + r.Width * 0.15f, box.YMax + r.Height * 0.08f), new Vector2(r.Width * 0.16f, r.Height * 0.09f), Tinted(Rgb(0xF7D24A), c));
        });
        Sprites.Register("fx-obstacle", (d, r, c) =>
        {
            d.FillRoundedRect(r.Inflate(0.1f), r.Width * 0.3f, Tinted(new Color(0, 0, 0, 0.5f), c));
            d.FillGradientRect(r, Tinted(Rgb(0x5B4636), c), Tinted(Rgb(0x9A7B5C), c));
            // Grain lines have fixed spacing, so a taller obstacle gets more of them: height 6
            // gives lines at 1.2 and 3.6. Each rises by 0.4 towards the right, and the 0.5 margin
            // keeps that end below the top.
            for (float y = r.Y + 1.2f; y < r.YMax - 0.5f; y += 2.4f)
                d.Line(new Vector2(r.X + 0.1f, y), new Vector2(r.XMax - 0.1f, y + 0.4f), 0.12f, Tinted(Rgb(0x3F2F24, 0.7f), c));
        });
    }

    /// <summary>A band of <paramref name="thickness"/> inside the oval of <paramref name="radii"/>, between two angles (degrees, 0 = right, counter-clockwise).</summary>
    private static void EllipseBand(IDraw d, Vector2 center, Vector2 radii, float thickness, float fromDegrees, float toDegrees, Color color)
    {
        const int Segments = 64;
        // Clamping at zero turns a band thicker than the oval into a filled shape instead of
        // letting the inner edge flip to the far side.
        var inner = new Vector2(MathF.Max(0f, radii.X - thickness), MathF.Max(0f, radii.Y - thickness));
        // The step count follows the angle covered: a full turn takes 64 quads and the 120 degree
        // glint takes 22. The absolute value lets a range run backwards too.
        int steps = Math.Max(2, (int)MathF.Ceiling(Segments * MathF.Abs(toDegrees - fromDegrees) / 360f));
        // Allocated once outside the loop, since stack memory is released only when the method
        // returns; the loop refills it for each quad.
        Span<Vector2> quad = stackalloc Vector2[4];
        float a0 = fromDegrees * MathF.PI / 180f, span = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var dir0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        for (int i = 1; i <= steps; i++)
        {
            // Computed from the start angle each time, not added up, so rounding errors do not
            // accumulate along the band.
            float a1 = a0 + span * i / steps;
            var dir1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The direction is scaled per axis, so on an oval the angles are those of the circle
            // before stretching: with radii 30 and 50, 45 degrees lands at about 59 degrees as
            // seen from the centre.
            quad[0] = center + dir0 * inner;
            quad[1] = center + dir0 * radii;
            quad[2] = center + dir1 * radii;
            quad[3] = center + dir1 * inner;
            d.FillConvex(quad, color);
            // Reusing the direction makes neighbouring quads share exactly the same edge. It must
            // come after the quad is drawn.
            dir0 = dir1;
        }
    }
}
