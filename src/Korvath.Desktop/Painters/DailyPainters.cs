/*
 * Paints a tick, four banners and a starburst from plain shapes, and registers each painter under
 * its sprite name. Three of the banners start from BannerBase and add their own decoration;
 * EternalWar builds its card itself because it needs a split, clipped fill instead of rays.
 * Decorations are scattered by Spot, which works from an index alone, so nothing flickers and no
 * state is kept between calls. Later shapes cover earlier ones, and y grows upward.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The daily screens' and offers' sprite names: the tick on a day or mission already taken
/// ("icon-check"), the four pack banners ("pack-banner-starter", "pack-banner-firsttime",
/// "pack-banner-xmas", "pack-banner-eternalwar") and the starburst tag of an offer ("pack-tag").
/// </summary>
public static class DailyPainters
{
    public static void Register()
    {
        Sprites.Register("icon-check", Check);
        Sprites.Register("pack-banner-starter", Starter);
        Sprites.Register("pack-banner-firsttime", FirstTime);
        Sprites.Register("pack-banner-xmas", Xmas);
        Sprites.Register("pack-banner-eternalwar", EternalWar);
        Sprites.Register("pack-tag", Tag);
    }

    /// <summary>A green disc with a white tick.</summary>
    private static void Check(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        UiPainters.Round(d, r, UiPainters.Green, tint);
        float s = r.Width;
        var c = r.Center + new Vector2(0, s * 0.02f);
        var w = Tinted(Color.White, tint);
        float thick = s * 0.13f;
        var a = c + new Vector2(-s * 0.22f, s * 0.02f);
        var b = c + new Vector2(-s * 0.06f, -s * 0.15f);
        var e = c + new Vector2(s * 0.24f, s * 0.18f);
        d.Line(a, b, thick, w);
        d.Line(b, e, thick, w);
        // A disc as wide as the strokes rounds the corner where the two lines meet and fills the
        // notch their square ends would leave.
        d.FillCircle(b, thick * 0.5f, w);
    }

    /// <summary>The frame every banner shares: a rounded gradient card, rays from its middle, and a light rim.</summary>
    private static void BannerBase(IDraw d, Rect r, Color bottom, Color top, Color rays, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.12f;
        SoftShadow(d, r, radius, r.Height * 0.04f, 0.3f * tint.A);
        GradientRoundedRect(d, r, radius, Tinted(bottom, tint), Tinted(top, tint));
        // A rounded corner cuts in by about 0.293 of its radius along both axes, so an inset of
        // 0.3 keeps the sharp corners of this rectangle, and the rays that end on it, inside the
        // card.
        var inner = r.Inflate(-radius * 0.3f);
        var c = inner.Center;
        const int Rays = 18;
        // Stepping by two paints every other slice: nine wedges of 20 degrees with gaps of the
        // same size between them.
        for (int i = 0; i < Rays; i += 2)
        {
            float a0 = i * MathF.Tau / Rays, a1 = (i + 1) * MathF.Tau / Rays;
            d.FillTriangle(c, ToEdge(inner, a0), ToEdge(inner, a1), Tinted(rays, tint));
        }
        // The rim takes only the tint's alpha, so it fades with the sprite but stays white under a
        // coloured tint.
        d.StrokeRoundedRect(r, radius, MathF.Max(r.Height * 0.02f, 0.0001f), new Color(1, 1, 1, 0.35f * tint.A));
    }

    /// <summary>Where a ray from the middle of <paramref name="r"/> at <paramref name="angle"/> leaves it.</summary>
    private static Vector2 ToEdge(Rect r, float angle)
    {
        var c = r.Center;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The distance along the ray to the vertical and to the horizontal sides; the nearer one
        // is where it leaves. For 200 x 100 at 45 degrees these are about 141 and 71, so the point
        // is (50, 50) from the centre. A direction almost parallel to a side would divide by
        // nearly zero, so that distance becomes huge and loses the comparison; both cannot happen
        // at once for a unit vector.
        float tx = MathF.Abs(dir.X) > 1e-6f ? r.Width * 0.5f / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? r.Height * 0.5f / MathF.Abs(dir.Y) : float.MaxValue;
        return c + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Four thin triangles reach out from the middle, so size is the distance from the centre to a
    /// tip, not the full width.
    /// </summary>
    private static void Sparkle(IDraw d, Vector2 at, float size, Color color)
    {
        d.FillTriangle(at + new Vector2(0, size), at + new Vector2(size * 0.22f, 0), at + new Vector2(-size * 0.22f, 0), color);
        d.FillTriangle(at + new Vector2(0, -size), at + new Vector2(size * 0.22f, 0), at + new Vector2(-size * 0.22f, 0), color);
        d.FillTriangle(at + new Vector2(size, 0), at + new Vector2(0, size * 0.22f), at + new Vector2(0, -size * 0.22f), color);
        d.FillTriangle(at + new Vector2(-size, 0), at + new Vector2(0, size * 0.22f), at + new Vector2(0, -size * 0.22f), color);
    }

    /// <summary>Points spread over the banner in a fixed pattern (the same every frame).</summary>
    private static Vector2 Spot(Rect r, int i) =>
        new(r.X + r.Width * ((i * 0.618034f + 0.07f) % 1f), r.Y + r.Height * ((i * 0.381966f + 0.21f) % 1f));

    private static void Starter(IDraw d, Rect r, Color tint)
    {
        BannerBase(d, r, Rgb(0x1E4FA8), Rgb(0x4FA8F0), Rgb(0xFFFFFF, 0.07f), tint);
        float s = r.Height;
        // The remainder cycles the sizes through 0.04, 0.06 and 0.08 of the height.
        for (int i = 0; i < 14; i++) Sparkle(d, Spot(r, i), s * (0.04f + (i % 3) * 0.02f), Tinted(Rgb(0xFFF4C2, 0.8f), tint));
        Star(d, Rect.FromCenter(new Vector2(r.X + r.Width * 0.1f, r.Center.Y + s * 0.1f), new Vector2(s * 0.42f, s * 0.42f)), 0.45f, Tinted(UiPainters.Gold, tint));
        Star(d, Rect.FromCenter(new Vector2(r.XMax - r.Width * 0.1f, r.Center.Y + s * 0.1f), new Vector2(s * 0.42f, s * 0.42f)), 0.45f, Tinted(UiPainters.Gold, tint));
    }

    private static void FirstTime(IDraw d, Rect r, Color tint)
    {
        BannerBase(d, r, Rgb(0xC2571A), Rgb(0xFFC23D), Rgb(0xFFFFFF, 0.1f), tint);
        float s = r.Height;
        for (int i = 0; i < 9; i++)
        {
            // Coins use spots 3 to 11 and the sparkles below use 20 to 29; separate index ranges
            // keep the two from landing on the same points.
            var p = Spot(r, i + 3);
            float rad = s * (0.07f + (i % 3) * 0.025f);
            d.FillCircle(p, rad, Tinted(Rgb(0xB8860B, 0.55f), tint));
            // The lighter face is shifted up but stays inside the coin (0.86 + 0.12 is under 1),
            // leaving a thick dark rim below and a thin one above.
            d.FillCircle(p + new Vector2(0, rad * 0.12f), rad * 0.86f, Tinted(Rgb(0xFFD54F, 0.55f), tint));
        }
        for (int i = 0; i < 10; i++) Sparkle(d, Spot(r, i + 20), s * 0.05f, Tinted(Rgb(0xFFFFFF, 0.85f), tint));
    }

    private static void Xmas(IDraw d, Rect r, Color tint)
    {
        BannerBase(d, r, Rgb(0x8E1B1B), Rgb(0x1F6B3A), Rgb(0xFFFFFF, 0.05f), tint);
        float s = r.Height;
        for (int i = 0; i < 26; i++)
        {
            var p = Spot(r, i);
            d.FillCircle(p, s * (0.012f + (i % 4) * 0.006f), Tinted(Rgb(0xFFFFFF, 0.85f), tint));
        }
        // A string of lights along the top edge.
        int bulbs = 14;
        int[] colours = [0xFF5252, 0xFFD740, 0x69F0AE, 0x40C4FF];
        for (int i = 0; i < bulbs; i++)
        {
            float x = r.X + r.Width * (i + 0.5f) / bulbs;
            // The sine lets the string sag unevenly, between 0.05 and 0.15 of the height below the
            // top edge.
            float y = r.YMax - s * (0.1f + 0.05f * MathF.Sin(i * 1.3f));
            d.FillCircle(new Vector2(x, y), s * 0.035f, Tinted(Rgb(colours[i % colours.Length]), tint));
        }
        // Two small trees at the ends.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side < 0 ? r.X + r.Width * 0.08f : r.XMax - r.Width * 0.08f;
            var green = Tinted(Rgb(0x2E7D32), tint);
            for (int k = 0; k < 3; k++)
            {
                // Tiers narrow from 0.3 to 0.16 of the height and start 0.16 apart while being
                // 0.26 tall, so they overlap by 0.1 and leave no gap. The last one peaks at 0.76,
                // where the star drawn afterwards covers its tip.
                float w = s * (0.3f - k * 0.07f), y0 = r.Y + s * (0.18f + k * 0.16f);
                d.FillTriangle(new Vector2(x - w * 0.5f, y0), new Vector2(x + w * 0.5f, y0), new Vector2(x, y0 + s * 0.26f), green);
            }
            d.FillRect(new Rect(x - s * 0.025f, r.Y + s * 0.1f, s * 0.05f, s * 0.09f), Tinted(Rgb(0x5D4037), tint));
            Star(d, Rect.FromCenter(new Vector2(x, r.Y + s * 0.74f), new Vector2(s * 0.12f, s * 0.12f)), 0.45f, Tinted(UiPainters.Gold, tint));
        }
    }

    /// <summary>
    /// The radius, shadow and rim repeat the proportions in BannerBase, so a change to the common
    /// card shape has to be made in both places.
    /// </summary>
    private static void EternalWar(IDraw d, Rect r, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.12f;
        SoftShadow(d, r, radius, r.Height * 0.04f, 0.3f * tint.A);
        GradientRoundedRect(d, r, radius, Tinted(Rgb(0x3A0A0A), tint), Tinted(Rgb(0x7A1414), tint));
        float s = r.Height;
        // The light half runs to the card's square corners, so it is clipped to an inset that fits
        // within the rounded ones. The clip must be popped before the rim is stroked, since the
        // rim lies outside it.
        d.PushClip(r.Inflate(-radius * 0.3f));
        // Light on the left, slanted into the dark half: a deep gold, so the white tagline across
        // both halves keeps its contrast.
        Span<Vector2> light = stackalloc Vector2[4];
        // Corners follow the outline in order, as a convex fill needs. The slanted side leans
        // right, from 0.25 of the height left of the centre at the bottom to 0.25 right of it at
        // the top.
        light[0] = new Vector2(r.X, r.Y);
        light[1] = new Vector2(r.Center.X - s * 0.25f, r.Y);
        light[2] = new Vector2(r.Center.X + s * 0.25f, r.YMax);
        light[3] = new Vector2(r.X, r.YMax);
        d.FillConvex(light, Tinted(Rgb(0xC98A1C), tint));
        var halo = new Vector2(r.X + r.Width * 0.2f, r.Center.Y);
        for (int i = 0; i < 4; i++) d.FillCircle(halo, s * (0.45f - i * 0.09f), Tinted(Rgb(0xFFE082, 0.18f), tint));
        // Embers rising on the dark side.
        for (int i = 0; i < 16; i++)
        {
            var p = Spot(r, i);
            // Spots on the light side, or too near the slant, are mirrored and squeezed towards
            // the right edge. On a 400 x 100 banner starting at x = 0 the limit is 230: a spot at
            // 28 moves to about 389, and one at 275 stays.
            if (p.X < r.Center.X + s * 0.3f) p.X = r.XMax - (p.X - r.X) * 0.4f;
            d.FillCircle(p, s * (0.015f + (i % 3) * 0.008f), Tinted(Rgb(0xFF6D00, 0.85f), tint));
        }
        d.PopClip();
        d.StrokeRoundedRect(r, radius, MathF.Max(r.Height * 0.02f, 0.0001f), new Color(1, 1, 1, 0.3f * tint.A));
    }

    /// <summary>A red starburst with a darker rim, for the offer's corner tag.</summary>
    private static void Tag(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.02f);
        var c = r.Center;
        float ro = r.Width * 0.5f;
        Burst(d, c + new Vector2(0, -ro * 0.05f), ro, new Color(0, 0, 0, 0.3f * tint.A));
        Burst(d, c, ro, Tinted(Rgb(0x9E1B1B), tint));
        Burst(d, c, ro * 0.88f, Tinted(Rgb(0xE53935), tint));
        // The highlight reaches 0.65 of the radius, short of the inner burst's notches at about
        // 0.70, so it never spills over the outline.
        d.FillCircle(c + new Vector2(0, ro * 0.2f), ro * 0.45f, new Color(1, 1, 1, 0.1f * tint.A));
    }

    /// <summary>
    /// A starburst is not convex, so it is built from triangles: for each point, a spike between
    /// two notches and a wedge from the centre to the same notches. The two share only an edge, so
    /// the translucent shadow burst gets an even tone.
    /// </summary>
    private static void Burst(IDraw d, Vector2 c, float ro, Color color)
    {
        const int Points = 14;
        float ri = ro * 0.8f;
        for (int i = 0; i < Points; i++)
        {
            float a = i * MathF.Tau / Points, b = (i + 0.5f) * MathF.Tau / Points, e = (i + 1) * MathF.Tau / Points;
            var pa = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ri;
            var pb = c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * ro;
            var pe = c + new Vector2(MathF.Cos(e), MathF.Sin(e)) * ri;
            d.FillTriangle(pa, pb, pe, color);
            d.FillTriangle(c, pa, pe, color);
        }
    }
}
