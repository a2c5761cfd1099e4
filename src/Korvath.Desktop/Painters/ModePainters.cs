/*
 * Paints a small set of match-screen sprites from plain vector shapes, and one registration method
 * ties each sprite name to its painter. A painter receives a drawing surface, an area and a tint;
 * lambdas bind the extra choices, such as arrow direction, team colour or win state, so related
 * sprites share one routine. Shapes are layered back to front, so the order of the draw calls
 * decides what stays visible. Y grows upwards, which puts shadows and lower edges at smaller Y
 * values. No state is kept between calls.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The match screens' own sprites: the key caps of the controls hints ("ui-keycap", and
/// "ui-keycap-up" / "-down" / "-left" / "-right" for the arrow keys), survival's points medal
/// ("hud-points"), the team badges of the two-player HUD ("hud-badge-blue", "hud-badge-red"), and the result artwork: a won star
/// ("vic/victory/sao1"), an empty star ("vic/victory/sao2"), the victory ribbon
/// ("vic/victory/ribbon") and the defeat ribbon ("vic/defeated/ribbon"). The artwork is drawn in
/// skeleton units (small areas), so every size is a fraction of the painted area.
/// </summary>
public static class ModePainters
{
    public static void Register()
    {
        Sprites.Register("ui-keycap", KeyCap);
        Sprites.Register("ui-keycap-up", (d, r, c) => ArrowKey(d, r, c, new Vector2(0, 1)));
        Sprites.Register("ui-keycap-down", (d, r, c) => ArrowKey(d, r, c, new Vector2(0, -1)));
        Sprites.Register("ui-keycap-left", (d, r, c) => ArrowKey(d, r, c, new Vector2(-1, 0)));
        Sprites.Register("ui-keycap-right", (d, r, c) => ArrowKey(d, r, c, new Vector2(1, 0)));
        // On the window surface this painter goes through a texture that cuts off paint beyond the
        // area and its margin. The lowest paint, the shadow, ends 0.51 of s below the centre; with
        // s at 0.92 of the shorter side that is about 0.47 of it, still inside the area.
        Sprites.Register("hud-points", BakedPiece(Points));
        Sprites.Register("hud-badge-blue", (d, r, c) => Badge(d, r, UiPainters.Blue, c));
        Sprites.Register("hud-badge-red", (d, r, c) => Badge(d, r, UiPainters.Red, c));
        Sprites.Register("vic/victory/sao1", (d, r, c) => BigStar(d, r, c, won: true));
        Sprites.Register("vic/victory/sao2", (d, r, c) => BigStar(d, r, c, won: false));
        Sprites.Register("vic/victory/ribbon", (d, r, c) => Ribbon(d, r, c, Rgb(0xE0483D), Rgb(0xFFC83D)));
        Sprites.Register("vic/defeated/ribbon", (d, r, c) => Ribbon(d, r, c, Rgb(0x4A5366), Rgb(0x9AA3B5)));
    }

    /// <summary>
    /// Insets follow the shorter side, so a wide cap keeps the same rim as a square one. A 100 by
    /// 40 cap gets a face inset by 2 at the sides and top but 5.6 at the bottom, which leaves the
    /// thicker lower lip.
    /// </summary>
    private static void KeyCap(IDraw d, Rect r, Color tint)
    {
        float h = MathF.Min(r.Width, r.Height);
        float radius = h * 0.2f;
        d.FillRoundedRect(r, radius, Tinted(Rgb(0x8C94A3), tint));
        var face = new Rect(r.X + h * 0.05f, r.Y + h * 0.14f, r.Width - h * 0.1f, r.Height - h * 0.19f);
        GradientRoundedRect(d, face, radius * 0.85f, Tinted(Rgb(0xD9DEE7), tint), Tinted(Rgb(0xFFFFFF), tint));
    }

    private static void ArrowKey(IDraw d, Rect r, Color tint, Vector2 dir)
    {
        KeyCap(d, r, tint);
        float h = MathF.Min(r.Width, r.Height);
        // The cap's face is centred 0.045 of h above the area's centre because of its lower lip,
        // so the arrow is lifted by about as much.
        var c = r.Center + new Vector2(0, h * 0.04f);
        var side = new Vector2(-dir.Y, dir.X);
        var ink = Tinted(Rgb(0x2A2F3A), tint);
        d.FillTriangle(c + dir * h * 0.26f, c - dir * h * 0.02f + side * h * 0.22f, c - dir * h * 0.02f - side * h * 0.22f, ink);
        // The stem runs from 0.25 of h behind the centre to 0.01 behind it, overlapping the head's
        // base at 0.02 so no gap shows. The size test expects a direction along one axis; a
        // diagonal would give a square.
        var stem = Rect.FromCenter(c - dir * h * 0.13f, new Vector2(MathF.Abs(dir.X) > 0 ? h * 0.24f : h * 0.1f, MathF.Abs(dir.Y) > 0 ? h * 0.24f : h * 0.1f));
        d.FillRect(stem, ink);
    }

    /// <summary>Survival's points: a gold medal on a red ribbon with a star.</summary>
    private static void Points(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var ribbon = Tinted(Rgb(0xE0483D), tint);
        d.FillTriangle(c + new Vector2(-s * 0.3f, s * 0.5f), c + new Vector2(-s * 0.06f, s * 0.5f), c + new Vector2(-s * 0.02f, 0), Darken(ribbon, 0.15f));
        d.FillTriangle(c + new Vector2(s * 0.3f, s * 0.5f), c + new Vector2(s * 0.06f, s * 0.5f), c + new Vector2(s * 0.02f, 0), ribbon);
        // The medal is painted after the ribbon strips and covers the points where they meet at
        // the centre.
        var medal = c + new Vector2(0, -s * 0.14f);
        d.FillCircle(medal + new Vector2(0, -s * 0.03f), s * 0.34f, new Color(0, 0, 0, 0.25f * tint.A));
        d.FillCircle(medal, s * 0.34f, Tinted(Rgb(0xB37400), tint));
        d.FillCircle(medal, s * 0.28f, Tinted(Rgb(0xFFC83D), tint));
        Star(d, Rect.FromCenter(medal, new Vector2(s * 0.36f, s * 0.36f)), 0.5f, Tinted(Rgb(0xFFF1B8), tint));
    }

    private static void Badge(IDraw d, Rect area, Color face, Color tint)
    {
        var r = Square(area, 0.04f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        var f = Tinted(face, tint);
        d.FillCircle(c + new Vector2(0, -rad * 0.08f), rad, new Color(0, 0, 0, 0.3f * tint.A));
        d.FillCircle(c, rad, Tinted(Rgb(0xF3EBDD), tint));
        d.FillCircle(c, rad * 0.86f, Darken(f, 0.25f));
        // Raising the smaller face by 0.05 of rad leaves the dark ring 0.11 of rad thick at the
        // bottom and only 0.01 at the top.
        d.FillCircle(c + new Vector2(0, rad * 0.05f), rad * 0.8f, f);
        d.FillEllipse(c + new Vector2(0, rad * 0.38f), new Vector2(rad * 0.55f, rad * 0.22f), new Color(1, 1, 1, 0.22f * tint.A));
    }

    /// <summary>
    /// Both states build on the same two outlines, so a star keeps its silhouette when it changes
    /// from empty to won.
    /// </summary>
    private static void BigStar(IDraw d, Rect area, Color tint, bool won)
    {
        var r = Square(area, 0.03f);
        if (won)
        {
            d.FillCircle(r.Center, r.Width * 0.5f, Tinted(Rgb(0xFFE9A0, 0.28f), tint));
            Star(d, r, 0.5f, Tinted(Rgb(0xB37400), tint));
            // Star lowers its centre by 3% of its own height, so a smaller star needs its own
            // upward offset to sit well within the larger one.
            Star(d, Rect.FromCenter(r.Center + new Vector2(0, r.Height * 0.02f), r.Size * 0.84f), 0.5f, Tinted(Rgb(0xFFC83D), tint));
            Star(d, Rect.FromCenter(r.Center + new Vector2(0, r.Height * 0.05f), r.Size * 0.5f), 0.5f, Tinted(Rgb(0xFFE27A), tint));
            Star(d, Rect.FromCenter(r.Center + new Vector2(-r.Width * 0.08f, r.Height * 0.12f), r.Size * 0.22f), 0.5f, new Color(1, 1, 1, 0.45f * tint.A));
        }
        else
        {
            Star(d, r, 0.5f, Tinted(Rgb(0x262C38), tint));
            Star(d, Rect.FromCenter(r.Center + new Vector2(0, r.Height * 0.02f), r.Size * 0.84f), 0.5f, Tinted(Rgb(0x59606E), tint));
        }
    }

    /// <summary>A banner ribbon: folded tails at both ends behind a long face with a gold border.</summary>
    private static void Ribbon(IDraw d, Rect r, Color tint, Color face, Color border)
    {
        var f = Tinted(face, tint);
        var b = Tinted(border, tint);
        float h = r.Height, w = r.Width;
        float tail = w * 0.12f;
        // The body overlaps the tails and must be painted after them. For an area 400 wide, tail
        // is 48 and the body starts 33.6 in, with a width of 332.8.
        var body = new Rect(r.X + tail * 0.7f, r.Y + h * 0.12f, w - tail * 1.4f, h * 0.76f);
        Span<Vector2> q = stackalloc Vector2[4];
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            float outer = side == 0 ? r.X : r.XMax;
            float inner = side == 0 ? body.X + tail * 0.6f : body.XMax - tail * 0.6f;
            var dark = Darken(f, 0.35f);
            d.FillTriangle(new Vector2(outer, r.Y + h * 0.05f), new Vector2(inner, r.Y), new Vector2(inner, r.Y + h * 0.62f), dark);
            d.FillTriangle(new Vector2(outer, r.Y + h * 0.05f), new Vector2(outer - s * tail * -0.35f, r.Y + h * 0.38f), new Vector2(inner, r.Y + h * 0.62f), dark);
            // This quad is the fold; the body later hides all of it except the sliver below the
            // body's lower edge.
            q[0] = new Vector2(inner, r.Y);
            q[1] = new Vector2(inner - s * tail * 0.6f, body.Y);
            q[2] = new Vector2(inner - s * tail * 0.6f, body.Y + h * 0.2f);
            q[3] = new Vector2(inner, r.Y + h * 0.2f);
            d.FillConvex(q, Darken(f, 0.55f));
        }
        // The second limit only takes effect when the body is narrower than 0.3 of h, where it
        // keeps the border from swallowing the face.
        float edge = MathF.Min(h * 0.06f, MathF.Min(body.Width, body.Height) * 0.2f);
        // Painted between tails and body, so the shadow also falls on the tails.
        SoftShadow(d, body, h * 0.1f, h * 0.1f, 0.35f * tint.A);
        d.FillRoundedRect(body, h * 0.1f, b);
        GradientRoundedRect(d, body.Inflate(-edge), h * 0.07f, Darken(f, 0.12f), Lighten(f, 0.12f));
        // The cap at a quarter of the body's width leaves the gloss band at least half that width.
        float gloss = MathF.Min(h * 0.12f, body.Width * 0.25f);
        d.FillRoundedRect(new Rect(body.X + gloss, body.Y + body.Height * 0.6f, body.Width - gloss * 2f, body.Height * 0.16f), body.Height * 0.08f,
            new Color(1, 1, 1, 0.16f * tint.A));
    }
}
