/*
 * Draws the interface sprites from plain shapes and registers a painter for each sprite name.
 * Register hands Sprites one delegate per name, and a lambda fixes the face colour or variant
 * where several names share a painter. Each icon painter first takes a square from its area, then
 * places its shapes as fractions of that square's width around its centre. Shapes are painted from
 * back to front, so the order of the calls decides what covers what. Y grows upwards, which is why
 * shadows have negative Y offsets. The only shared state is the set of read-only colours.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The generic interface set: panels, buttons, bars and icons. Every painter fills the area it is
/// given and multiplies its palette by the tint, so a white tint shows the designed colours and
/// any other tint recolours or fades the whole drawing.
/// </summary>
public static class UiPainters
{
    /// <summary>
    /// Base colours before any tint; painters tint them at draw time. Changing one can move several
    /// drawings at once: Blue is the face of the blue button and also the disc behind the back and
    /// pause icons.
    /// </summary>
    public static readonly Color Green = Rgb(0x4CB548);
    public static readonly Color Blue = Rgb(0x3D8BE0);
    public static readonly Color Red = Rgb(0xE0483D);
    public static readonly Color Yellow = Rgb(0xF5B82E);
    public static readonly Color Grey = Rgb(0x8A93A3);
    public static readonly Color Gold = Rgb(0xFFC83D);
    public static readonly Color Gem = Rgb(0x3FD2F0);
    public static readonly Color PanelFace = Rgb(0xF3EBDD);
    public static readonly Color PanelDarkFace = Rgb(0x2B3242);
    public static readonly Color Ink = Rgb(0x2A2F3A);

    /// <summary>
    /// Each delegate receives the drawing target, the area and the tint. The lambdas only add fixed
    /// arguments, so all five buttons run the same Button code from PainterKit, and the empty star
    /// is the gold star's painter with another face colour.
    /// </summary>
    public static void Register()
    {
        Sprites.Register("white-square", (d, r, c) => d.FillRect(r, c));
        Sprites.Register("circle", (d, r, c) => d.FillEllipse(r.Center, r.Size * 0.5f, c));
        Sprites.Register("panel", (d, r, c) => Panel(d, r, PanelFace, Rgb(0xC9B99E), c));
        Sprites.Register("panel-dark", (d, r, c) => Panel(d, r, PanelDarkFace, Rgb(0x151922), c));
        Sprites.Register("button-green", BakedPiece((d, r, c) => Button(d, r, Green, c)));
        Sprites.Register("button-blue", BakedPiece((d, r, c) => Button(d, r, Blue, c)));
        Sprites.Register("button-red", BakedPiece((d, r, c) => Button(d, r, Red, c)));
        Sprites.Register("button-yellow", BakedPiece((d, r, c) => Button(d, r, Yellow, c)));
        Sprites.Register("button-grey", BakedPiece((d, r, c) => Button(d, r, Grey, c)));
        Sprites.Register("bar-bg", BarBackground);
        Sprites.Register("bar-fill", (d, r, c) => BarFill(d, r, Rgb(0x5BD05A), c));
        Sprites.Register("bar-fill-red", (d, r, c) => BarFill(d, r, Rgb(0xF0524A), c));
        Sprites.Register("bar-fill-blue", (d, r, c) => BarFill(d, r, Rgb(0x4AA3F5), c));
        Sprites.Register("icon-coin", BakedPiece(Coin));
        Sprites.Register("icon-gem", GemIcon);
        Sprites.Register("icon-energy", Energy);
        Sprites.Register("icon-star", BakedPiece((d, r, c) => StarIcon(d, r, Gold, c)));
        Sprites.Register("icon-star-empty", BakedPiece((d, r, c) => StarIcon(d, r, Rgb(0x59606E), c)));
        Sprites.Register("icon-lock", BakedPiece(Lock));
        Sprites.Register("icon-close", Close);
        Sprites.Register("icon-back", Back);
        Sprites.Register("icon-settings", Settings);
        Sprites.Register("icon-sound", (d, r, c) => Speaker(d, r, c, music: false));
        Sprites.Register("icon-music", (d, r, c) => Speaker(d, r, c, music: true));
        Sprites.Register("icon-play", Play);
        Sprites.Register("icon-pause", Pause);
        Sprites.Register("icon-heart", (d, r, c) => HeartIcon(d, r, Rgb(0xF0524A), c));
        Sprites.Register("icon-mana", (d, r, c) => DropIcon(d, r, Rgb(0x4AA3F5), c));
        Sprites.Register("icon-skull", Skull);
        Sprites.Register("logo", BakedPiece(Logo));
        Sprites.Register("loading-bg", LoadingBackground);
    }

    /// <summary>
    /// Shadow, rim and face are drawn in that order, each covering the middle of the last. Sizes
    /// follow the shorter side m: an 800 by 600 area gives m = 600, a corner radius of 48 (0.12 m
    /// would be 72), a rim 10.8 thick and an inner radius of 37.2.
    /// </summary>
    public static void Panel(IDraw d, Rect r, Color face, Color rim, Color tint)
    {
        float m = MathF.Min(r.Width, r.Height);
        // The cap takes effect only on canvas-sized areas whose shorter side is over 400, since
        // 0.12 × 400 = 48. For areas up to 40 it comes to 0.12 of the longer side, which can't be
        // less than 0.12 of the shorter.
        float radius = MathF.Min(m * 0.12f, 48f * Unit(r));
        SoftShadow(d, r, radius, m * 0.04f, 0.45f * tint.A);
        d.FillRoundedRect(r, radius, Tinted(rim, tint));
        float inset = MathF.Max(m * 0.018f, 0.0001f);
        var inner = r.Inflate(-inset);
        // The radius shrinks by the same inset as the sides, which keeps the rim equally thick
        // around the corners.
        GradientRoundedRect(d, inner, radius - inset, Tinted(Darken(face, 0.06f), tint), Tinted(Lighten(face, 0.06f), tint));
    }

    /// <summary>A size-independent unit: 1 for a canvas-sized area, proportionally less for world-sized ones.</summary>
    private static float Unit(Rect r) => MathF.Max(r.Width, r.Height) > 40f ? 1f : MathF.Max(r.Width, r.Height) / 400f;

    /// <summary>
    /// The rim is grown outwards from r, so a fill drawn into the same r leaves it visible. Its
    /// radius grows as well: 0.56 of the height is half of the rim's 1.12, so the ends stay full
    /// half circles.
    /// </summary>
    private static void BarBackground(IDraw d, Rect r, Color tint)
    {
        float radius = r.Height * 0.5f;
        d.FillRoundedRect(r.Inflate(r.Height * 0.06f), radius + r.Height * 0.06f, Tinted(Rgb(0x10131A, 0.9f), tint));
        GradientRoundedRect(d, r, radius, Tinted(Rgb(0x2E3442), tint), Tinted(Rgb(0x1E222C), tint));
    }

    private static void BarFill(IDraw d, Rect r, Color face, Color tint)
    {
        if (r.Width <= 0) return;
        // A nearly empty bar is narrower than it is high, so the radius must follow the width too.
        // At height 20 and width 6 it is 3, not 10, and the corners still fit.
        float radius = MathF.Min(r.Height * 0.5f, r.Width * 0.5f);
        // The tint goes on before the shading here, so both ends of the gradient are worked out
        // from the recoloured face.
        var f = Tinted(face, tint);
        GradientRoundedRect(d, r, radius, Darken(f, 0.18f), Lighten(f, 0.15f));
        // The gloss starts half a radius in from each end and covers 0.55 to 0.80 of the height,
        // which keeps it off the rounded ends.
        var gloss = new Rect(r.X + radius * 0.5f, r.Y + r.Height * 0.55f, MathF.Max(0, r.Width - radius), r.Height * 0.25f);
        // Highlights take only the tint's alpha: they fade with the drawing but stay white under a
        // coloured tint. The other painters' white highlights follow the same rule.
        if (gloss.Width > 0) d.FillRoundedRect(gloss, gloss.Height * 0.5f, new Color(1, 1, 1, 0.25f * tint.A));
    }

    private static void Coin(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        // The dark disc is larger than the face and sits lower, so it shows mostly as a thick edge
        // along the bottom.
        d.FillCircle(c + new Vector2(0, -rad * 0.08f), rad, Tinted(Rgb(0xB7791F), tint));
        d.FillCircle(c, rad * 0.96f, Tinted(Gold, tint));
        d.FillCircle(c, rad * 0.72f, Tinted(Rgb(0xF5A623), tint));
        d.FillCircle(c + new Vector2(0, rad * 0.04f), rad * 0.64f, Tinted(Rgb(0xFFD45C), tint));
        Star(d, Rect.FromCenter(c, new Vector2(rad * 0.8f, rad * 0.8f)), 0.45f, Tinted(Rgb(0xF59E0B), tint));
        d.FillEllipse(c + new Vector2(-rad * 0.35f, rad * 0.45f), new Vector2(rad * 0.22f, rad * 0.12f), new Color(1, 1, 1, 0.55f * tint.A));
    }

    /// <summary>
    /// The crown's corners run around its outline: top left, top right, right, left. Crown and
    /// lower triangle share the line at mid, so moving mid moves both without opening a gap. The
    /// darker centre facet and the white glint lie over them and must come later.
    /// </summary>
    private static void GemIcon(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.06f);
        float s = r.Width;
        var c = r.Center;
        var top = c.Y + s * 0.32f;
        var mid = c.Y + s * 0.08f;
        var bottom = c.Y - s * 0.46f;
        Span<Vector2> crown = stackalloc Vector2[4];
        crown[0] = new Vector2(c.X - s * 0.28f, top);
        crown[1] = new Vector2(c.X + s * 0.28f, top);
        crown[2] = new Vector2(c.X + s * 0.48f, mid);
        crown[3] = new Vector2(c.X - s * 0.48f, mid);
        d.FillConvex(crown, Tinted(Rgb(0x8BEBFF), tint));
        d.FillTriangle(new Vector2(c.X - s * 0.48f, mid), new Vector2(c.X + s * 0.48f, mid), new Vector2(c.X, bottom), Tinted(Gem, tint));
        d.FillTriangle(new Vector2(c.X - s * 0.16f, mid), new Vector2(c.X + s * 0.16f, mid), new Vector2(c.X, bottom), Tinted(Rgb(0x1FA7C9), tint));
        d.FillTriangle(new Vector2(c.X - s * 0.28f, top), new Vector2(c.X - s * 0.08f, top), new Vector2(c.X - s * 0.3f, mid), new Color(1, 1, 1, 0.5f * tint.A));
    }

    /// <summary>
    /// A lightning bolt is not convex, so it is built from two convex quads. They overlap between
    /// -0.04 and 0.06 of the size around the centre, which joins the halves without a seam.
    /// </summary>
    private static void Energy(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var col = Tinted(Rgb(0xFFD23F), tint);
        var edge = Tinted(Rgb(0xE08A00), tint);
        Span<Vector2> upper = stackalloc Vector2[4];
        upper[0] = c + new Vector2(s * 0.12f, s * 0.5f);
        upper[1] = c + new Vector2(-s * 0.32f, -s * 0.04f);
        upper[2] = c + new Vector2(0.02f * s, -s * 0.04f);
        upper[3] = c + new Vector2(s * 0.2f, s * 0.5f);
        Span<Vector2> lower = stackalloc Vector2[4];
        lower[0] = c + new Vector2(-s * 0.02f, s * 0.06f);
        lower[1] = c + new Vector2(s * 0.32f, s * 0.06f);
        lower[2] = c + new Vector2(-s * 0.12f, -s * 0.5f);
        lower[3] = c + new Vector2(-s * 0.1f, -s * 0.06f);
        // Both halves are first drawn in the edge colour, moved down by 0.03 of the size. The pop
        // has to come before the face is drawn, or the face would move along and hide the edge
        // completely.
        d.PushTransform(Matrix3x2.CreateTranslation(0, -s * 0.03f));
        d.FillConvex(upper, edge);
        d.FillConvex(lower, edge);
        d.PopTransform();
        d.FillConvex(upper, col);
        d.FillConvex(lower, col);
    }

    /// <summary>
    /// The face's box is 0.86 of the full one and raised by 0.02, so the dark star behind it has a
    /// margin of 0.05 above and 0.09 below, which reads as thickness.
    /// </summary>
    private static void StarIcon(IDraw d, Rect area, Color face, Color tint)
    {
        var r = Square(area, 0.02f);
        Star(d, r, 0.5f, Tinted(Darken(face, 0.3f), tint));
        Star(d, Rect.FromCenter(r.Center + new Vector2(0, r.Height * 0.02f), r.Size * 0.86f), 0.5f, Tinted(face, tint));
        Star(d, Rect.FromCenter(r.Center + new Vector2(-r.Width * 0.06f, r.Height * 0.1f), r.Size * 0.3f), 0.5f, new Color(1, 1, 1, 0.35f * tint.A));
    }

    /// <summary>
    /// The shackle is a half ring with two straight legs. The legs are 0.11 wide, matching the ring
    /// (0.28 - 0.17), and end at 0.12 above the centre, where the ring begins.
    /// </summary>
    private static void Lock(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.06f);
        float s = r.Width;
        var c = r.Center;
        d.FillRing(c + new Vector2(0, s * 0.12f), s * 0.17f, s * 0.28f, 0, 180, Tinted(Rgb(0xAEB6C4), tint));
        d.FillRect(new Rect(c.X - s * 0.28f, c.Y + s * 0.02f, s * 0.11f, s * 0.1f), Tinted(Rgb(0xAEB6C4), tint));
        d.FillRect(new Rect(c.X + s * 0.17f, c.Y + s * 0.02f, s * 0.11f, s * 0.1f), Tinted(Rgb(0xAEB6C4), tint));
        // The body's top is at 0.06 and the legs start at 0.02, so it hides their lower ends. It
        // must therefore be drawn after the shackle and before the keyhole.
        var body = new Rect(c.X - s * 0.38f, c.Y - s * 0.46f, s * 0.76f, s * 0.52f);
        GradientRoundedRect(d, body, s * 0.09f, Tinted(Rgb(0xD99A1E), tint), Tinted(Rgb(0xFFC83D), tint));
        d.FillCircle(c + new Vector2(0, -s * 0.16f), s * 0.08f, Tinted(Rgb(0x5A3B00), tint));
        d.FillRect(new Rect(c.X - s * 0.03f, c.Y - s * 0.34f, s * 0.06f, s * 0.16f), Tinted(Rgb(0x5A3B00), tint));
    }

    /// <summary>
    /// The disc behind the close, back, play and pause icons, drawn before their white symbol. The
    /// radius comes from the width alone, so r should be square. The face is 0.88 of the radius and
    /// raised by 0.05, leaving a rim of 0.07 above and 0.17 below.
    /// </summary>
    public static void Round(IDraw d, Rect r, Color face, Color tint)
    {
        var c = r.Center;
        float rad = r.Width * 0.5f;
        d.FillCircle(c + new Vector2(0, -rad * 0.08f), rad, new Color(0, 0, 0, 0.3f * tint.A));
        d.FillCircle(c, rad, Tinted(Darken(face, 0.3f), tint));
        d.FillCircle(c + new Vector2(0, rad * 0.05f), rad * 0.88f, Tinted(face, tint));
        d.FillEllipse(c + new Vector2(0, rad * 0.45f), new Vector2(rad * 0.55f, rad * 0.22f), new Color(1, 1, 1, 0.2f * tint.A));
    }

    private static void Close(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        Round(d, r, Red, tint);
        float s = r.Width * 0.22f;
        var c = r.Center;
        var w = Tinted(Color.White, tint);
        d.Line(c + new Vector2(-s, -s), c + new Vector2(s, s), r.Width * 0.12f, w);
        d.Line(c + new Vector2(-s, s), c + new Vector2(s, -s), r.Width * 0.12f, w);
    }

    private static void Back(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        Round(d, r, Blue, tint);
        float s = r.Width;
        var c = r.Center;
        var w = Tinted(Color.White, tint);
        d.FillTriangle(c + new Vector2(-s * 0.28f, 0), c + new Vector2(-s * 0.02f, s * 0.24f), c + new Vector2(-s * 0.02f, -s * 0.24f), w);
        // The shaft begins at -0.04, just inside the arrowhead, whose base is at -0.02; the
        // overlap hides the join.
        d.FillRect(new Rect(c.X - s * 0.04f, c.Y - s * 0.08f, s * 0.3f, s * 0.16f), w);
    }

    private static void Settings(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        var c = r.Center;
        float s = r.Width;
        var col = Tinted(Rgb(0xD6DCE6), tint);
        var shade = Tinted(Rgb(0x7D8594), tint);
        // Allocated once outside the loop, because stack memory taken inside it would not be
        // released until the method returns.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, one every 45 degrees; dir points outwards along the tooth and n across
            // it. Each tooth tapers from a half width of 0.09 to 0.07. Its base at 0.3 lies inside
            // the disc of 0.36 drawn afterwards, so no gap shows between tooth and wheel.
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-dir.Y, dir.X);
            tooth[0] = c + dir * s * 0.3f - n * s * 0.09f;
            tooth[1] = c + dir * s * 0.48f - n * s * 0.07f;
            tooth[2] = c + dir * s * 0.48f + n * s * 0.07f;
            tooth[3] = c + dir * s * 0.3f + n * s * 0.09f;
            d.FillConvex(tooth, col);
        }
        d.FillCircle(c, s * 0.36f, col);
        // The hub is painted in the shade colour, not cut out, so the background does not show
        // through it.
        d.FillCircle(c, s * 0.15f, shade);
    }

    /// <summary>
    /// Two separate drawings share this painter: with music set it draws a pair of joined notes and
    /// returns, otherwise a loudspeaker with two sound waves.
    /// </summary>
    private static void Speaker(IDraw d, Rect area, Color tint, bool music)
    {
        var r = Square(area, 0.06f);
        var c = r.Center;
        float s = r.Width;
        var col = Tinted(Color.White, tint);
        if (music)
        {
            d.FillEllipse(c + new Vector2(-s * 0.2f, -s * 0.28f), new Vector2(s * 0.15f, s * 0.11f), col);
            d.FillEllipse(c + new Vector2(s * 0.24f, -s * 0.18f), new Vector2(s * 0.15f, s * 0.11f), col);
            d.FillRect(new Rect(c.X - s * 0.08f, c.Y - s * 0.28f, s * 0.07f, s * 0.66f), col);
            d.FillRect(new Rect(c.X + s * 0.36f, c.Y - s * 0.18f, s * 0.07f, s * 0.56f), col);
            // Both stems end at 0.38 above the centre. The beam spans 0.22 to 0.38 at the left
            // edge and 0.32 to 0.48 at the right, so it covers both ends while sloping upwards.
            Span<Vector2> beam = stackalloc Vector2[4];
            beam[0] = c + new Vector2(-s * 0.08f, s * 0.38f);
            beam[1] = c + new Vector2(s * 0.43f, s * 0.48f);
            beam[2] = c + new Vector2(s * 0.43f, s * 0.32f);
            beam[3] = c + new Vector2(-s * 0.08f, s * 0.22f);
            d.FillConvex(beam, col);
            return;
        }
        d.FillRect(new Rect(c.X - s * 0.42f, c.Y - s * 0.13f, s * 0.18f, s * 0.26f), col);
        Span<Vector2> cone = stackalloc Vector2[4];
        cone[0] = c + new Vector2(-s * 0.26f, s * 0.13f);
        cone[1] = c + new Vector2(s * 0.02f, s * 0.36f);
        cone[2] = c + new Vector2(s * 0.02f, -s * 0.36f);
        cone[3] = c + new Vector2(-s * 0.26f, -s * 0.13f);
        d.FillConvex(cone, col);
        // The waves are arcs of 100 degrees facing right, around a point just past the cone's wide
        // end at 0.02.
        d.FillRing(c + new Vector2(s * 0.04f, 0), s * 0.14f, s * 0.2f, -50, 50, col);
        d.FillRing(c + new Vector2(s * 0.04f, 0), s * 0.28f, s * 0.34f, -50, 50, col);
    }

    private static void Play(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        Round(d, r, Green, tint);
        float s = r.Width;
        var c = r.Center;
        // The triangle reaches 0.26 to the right but only 0.14 to the left. Its centre of mass,
        // (-0.14 - 0.14 + 0.26) / 3, is then almost exactly the disc's centre, so it looks
        // centred.
        d.FillTriangle(c + new Vector2(-s * 0.14f, s * 0.24f), c + new Vector2(-s * 0.14f, -s * 0.24f), c + new Vector2(s * 0.26f, 0), Tinted(Color.White, tint));
    }

    private static void Pause(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        Round(d, r, Blue, tint);
        float s = r.Width;
        var c = r.Center;
        var w = Tinted(Color.White, tint);
        d.FillRoundedRect(new Rect(c.X - s * 0.2f, c.Y - s * 0.22f, s * 0.13f, s * 0.44f), s * 0.03f, w);
        d.FillRoundedRect(new Rect(c.X + s * 0.07f, c.Y - s * 0.22f, s * 0.13f, s * 0.44f), s * 0.03f, w);
    }

    /// <summary>
    /// Same layering as the star, with the face raised by 0.03: the dark margin is 0.04 above and
    /// 0.10 below.
    /// </summary>
    private static void HeartIcon(IDraw d, Rect area, Color face, Color tint)
    {
        var r = Square(area, 0.04f);
        Heart(d, r, Tinted(Darken(face, 0.3f), tint));
        Heart(d, Rect.FromCenter(r.Center + new Vector2(0, r.Height * 0.03f), r.Size * 0.86f), Tinted(face, tint));
        d.FillEllipse(r.Center + new Vector2(-r.Width * 0.2f, r.Height * 0.2f), new Vector2(r.Width * 0.09f, r.Width * 0.06f), new Color(1, 1, 1, 0.5f * tint.A));
    }

    private static void DropIcon(IDraw d, Rect area, Color face, Color tint)
    {
        var r = Square(area, 0.04f);
        Drop(d, r, Tinted(Darken(face, 0.3f), tint));
        Drop(d, Rect.FromCenter(r.Center + new Vector2(0, r.Height * 0.02f), r.Size * 0.86f), Tinted(face, tint));
        d.FillEllipse(r.Center + new Vector2(-r.Width * 0.1f, -r.Height * 0.1f), new Vector2(r.Width * 0.06f, r.Width * 0.1f), new Color(1, 1, 1, 0.5f * tint.A));
    }

    private static void Skull(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.06f);
        var c = r.Center;
        float s = r.Width;
        var bone = Tinted(Rgb(0xEDE7DA), tint);
        var hole = Tinted(Rgb(0x2A2F3A), tint);
        // The cranium reaches down to -0.30 and the jaw up to -0.16, so the two overlap and read
        // as one shape.
        d.FillEllipse(c + new Vector2(0, s * 0.08f), new Vector2(s * 0.42f, s * 0.38f), bone);
        d.FillRoundedRect(new Rect(c.X - s * 0.24f, c.Y - s * 0.46f, s * 0.48f, s * 0.3f), s * 0.08f, bone);
        d.FillCircle(c + new Vector2(-s * 0.16f, s * 0.04f), s * 0.11f, hole);
        d.FillCircle(c + new Vector2(s * 0.16f, s * 0.04f), s * 0.11f, hole);
        d.FillTriangle(c + new Vector2(0, -s * 0.06f), c + new Vector2(-s * 0.05f, -s * 0.16f), c + new Vector2(s * 0.05f, -s * 0.16f), hole);
        // Three dark lines at -0.1, 0 and 0.1 split the jaw into teeth, each rising 0.12 from its
        // lower edge.
        for (int i = -1; i <= 1; i++) d.FillRect(new Rect(c.X + i * s * 0.1f - s * 0.015f, c.Y - s * 0.46f, s * 0.03f, s * 0.12f), hole);
    }

    /// <summary>The title: "KORVATH" in heavy letters over a crossed spear and arrow.</summary>
    private static void Logo(IDraw d, Rect r, Color tint)
    {
        var c = r.Center;
        float h = r.Height;
        // The letters are limited by height or by width, whichever is tighter: 460 by 100 gives 62
        // from the height, 230 by 100 gives 50 from the width.
        float textSize = MathF.Min(h * 0.62f, r.Width / 4.6f);
        var wood = Tinted(Rgb(0x8B5A2B), tint);
        var steel = Tinted(Rgb(0xD9DEE7), tint);
        var outline = Tinted(Rgb(0x2A1A0C, 0.9f), tint);
        // Each shaft as long as it can be with its head and feathers inside the area.
        var slant = Vector2.Normalize(new Vector2(1, 0.26f));
        // The length is measured from the centre to where the head begins, so the head's 0.3 is
        // subtracted at the end. For 460 by 100 with text size 62, the width allows 211.6, the
        // text 167.4 and the height about 156, so the height decides.
        float len = MathF.Min(MathF.Min(r.Width * 0.46f, textSize * 2.7f),
            MathF.Min((h * 0.5f - textSize * 0.1f * slant.X) / slant.Y, (r.Width * 0.5f - textSize * 0.1f * slant.Y) / slant.X) - textSize * 0.3f);
        // Both passes draw the same shaft, head and feathers; k only mirrors the slope, and the
        // rising one lies on top.
        for (int k = -1; k <= 1; k += 2)
        {
            var dir = new Vector2(slant.X, slant.Y * k);
            var a = c - dir * len;
            var b = c + dir * len;
            d.Line(a, b, textSize * 0.095f, outline);
            d.Line(a, b, textSize * 0.06f, wood);
            var n = new Vector2(-dir.Y, dir.X);
            d.FillTriangle(b + dir * textSize * 0.3f, b + n * textSize * 0.1f, b - n * textSize * 0.1f, steel);
            d.FillTriangle(a, a - dir * textSize * 0.16f + n * textSize * 0.1f, a + dir * textSize * 0.06f + n * textSize * 0.02f, Tinted(Rgb(0xE0483D), tint));
            d.FillTriangle(a, a - dir * textSize * 0.16f - n * textSize * 0.1f, a + dir * textSize * 0.06f - n * textSize * 0.02f, Tinted(Rgb(0xE0483D), tint));
        }
        // The soft shadow is drawn first, down and to the right. Eight copies in a circle of 0.03
        // of the text size then form the outline, and the bright letters cover their middle.
        float o = textSize * 0.05f;
        d.Text("KORVATH", c + new Vector2(o * 0.6f, -o), textSize, Tinted(Rgb(0x1A1D26, 0.85f), tint), bold: true);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            d.Text("KORVATH", c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o * 0.6f, textSize, Tinted(Rgb(0x3A2410), tint), bold: true);
        }
        d.Text("KORVATH", c, textSize, Tinted(Rgb(0xFFD45C), tint), bold: true);
        // The clip covers the band from just below the centre down to half the text size, so the
        // second, darker copy recolours only the lower part of the letters. It must use the same
        // position and size as the copy above, and the clip must be popped or it would cut later
        // drawing.
        d.PushClip(new Rect(r.X, c.Y - textSize * 0.5f, r.Width, textSize * 0.48f));
        d.Text("KORVATH", c, textSize, Tinted(Rgb(0xF59E0B), tint), bold: true);
        d.PopClip();
    }

    private static void LoadingBackground(IDraw d, Rect r, Color tint)
    {
        d.FillGradientRect(r, Tinted(Rgb(0x11141D), tint), Tinted(Rgb(0x2E3A55), tint));
        var c = r.Center + new Vector2(0, r.Height * 0.08f);
        float s = MathF.Max(r.Width, r.Height);
        const int Rings = 20;
        for (int i = 0; i < Rings; i++)
        {
            // k falls from 1 to 0.05, so the ellipses shrink towards c and their faint layers add
            // up there. Where all 20 overlap, the opacity is 1 - 0.991^20, about 0.17 at full tint
            // alpha. The cast matters: integer division would leave k at 1.
            float k = 1f - i / (float)Rings;
            d.FillEllipse(c, new Vector2(s * 0.5f * k, s * 0.32f * k), new Color(0.55f, 0.65f, 0.9f, 0.009f * tint.A));
        }
    }
}
