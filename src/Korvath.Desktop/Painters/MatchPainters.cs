/*
 * Turns sprite names into drawing code: Register hands Sprites one painter per name, and a painter
 * runs later with a draw surface, a target rectangle and a tint. Painters keep no state between
 * calls; they share two dark colours and helpers such as Disk and the glyph methods. Sizes are
 * fractions of the rectangle, so a sprite scales as a whole, and Y grows upwards, so a positive
 * offset moves towards the top. Shapes are laid back to front, which makes the order of the draw
 * calls part of the picture. The tint multiplies in last, so its alpha fades a sprite.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The match screens' sprites: the HUD ("hud-*": plates, gauge frames and fills, the portrait
/// frame, round skill badges, cost badges, the pause button, enemy tag frames, the
/// countdown ring, ribbons, rows and frames of the pregame, post-game and pause cards), the
/// campaign mission icons ("mission-*"), the video icon, and the parts of the end-of-match banners
/// beside the stars and ribbons of the result artwork ("vic/victory/glow", "vic/victory/title",
/// "vic/defeated/*", "vic/boss/*"). Banner titles are drawn as lettering fitted to the area.
/// <para>The HUD's plates, frames, gauge fills, badges and tags are interface pieces the window
/// draws from textures (<see cref="PainterKit.BakedPiece"/>): a match shows them in every frame at
/// sizes that hold, and a gauge's fill is its full picture cut by the gauge's clip.</para>
/// </summary>
public static class MatchPainters
{
    /// <summary>
    /// Night backs the plates and Outline the gauge, cost and tag capsules. Both are stored opaque,
    /// and the painters set the translucency through WithAlpha at the point of use.
    /// </summary>
    private static readonly Color Night = Rgb(0x141A26);
    private static readonly Color Outline = Rgb(0x0D1017);

    /// <summary>
    /// Has to run before a sprite of these names is painted. The lambdas only bind colours and
    /// glyphs; nothing is drawn here. Mind the argument order in them: Fill takes the face colour
    /// before the tint, while Skill, Mission, TagFrame, Ribbon and SkullBadge take the tint first.
    /// Both are Color values, so a swap still compiles and merely paints wrongly.
    /// </summary>
    public static void Register()
    {
        Sprites.Register("hud-plate", BakedPiece(Plate));
        Sprites.Register("hud-portrait", BakedPiece(Portrait));
        Sprites.Register("hud-gauge-frame", BakedPiece(GaugeFrame));
        // The five fills share one shape and differ in face colour alone, so a change in Fill
        // shows on the health, mana, progress, enemy and countdown gauges together.
        Sprites.Register("hud-health-fill", BakedPiece((d, r, c) => Fill(d, r, Rgb(0x4CC95A), c)));
        Sprites.Register("hud-mana-fill", BakedPiece((d, r, c) => Fill(d, r, Rgb(0x3D9BF0), c)));
        Sprites.Register("hud-progress-fill", BakedPiece((d, r, c) => Fill(d, r, Rgb(0xF5B82E), c)));
        Sprites.Register("hud-enemy-fill", BakedPiece((d, r, c) => Fill(d, r, Rgb(0xEE4B43), c)));
        Sprites.Register("hud-count-fill", BakedPiece((d, r, c) => Fill(d, r, Rgb(0xFF8A3D), c)));
        // An alias: the name "icon-skull" is looked up when the sprite is painted, so it has to be
        // registered by then, not necessarily before this line runs.
        Sprites.Register("hud-skull", (d, r, c) => Sprites.Paint(d, "icon-skull", r, c));
        Sprites.Register("hud-pause", BakedPiece(PauseButton));
        Sprites.Register("hud-skill-heal", BakedPiece((d, r, c) => Skill(d, r, c, Rgb(0x43B65A), HealGlyph)));
        Sprites.Register("hud-skill-shield", BakedPiece((d, r, c) => Skill(d, r, c, Rgb(0x3D7FD6), ShieldGlyph)));
        Sprites.Register("hud-skill-rain", BakedPiece((d, r, c) => Skill(d, r, c, Rgb(0xD9573B), RainGlyph)));
        Sprites.Register("hud-skill-flash", BakedPiece((d, r, c) => Skill(d, r, c, Rgb(0x8E5BD9), FlashGlyph)));
        Sprites.Register("hud-skill-potion", BakedPiece((d, r, c) => Skill(d, r, c, Rgb(0x2A9FB5), PotionGlyph)));
        Sprites.Register("hud-cost", BakedPiece(Cost));
        Sprites.Register("hud-count-ring", CountRing);
        Sprites.Register("hud-tag-frame", BakedPiece((d, r, c) => TagFrame(d, r, c, Rgb(0xF3EBDD))));
        Sprites.Register("hud-tag-frame-boss", BakedPiece((d, r, c) => TagFrame(d, r, c, Rgb(0xFFC83D))));
        Sprites.Register("hud-ribbon", (d, r, c) => Ribbon(d, r, c, Rgb(0xE0483D)));
        Sprites.Register("hud-round", BakedPiece(RoundButton));
        Sprites.Register("hud-off", BakedPiece(Off));
        Sprites.Register("hud-row", Row);
        Sprites.Register("hud-picture-frame", PictureFrame);
        Sprites.Register("icon-video", Video);

        // Mission icons go to Sprites directly, without BakedPiece, and so do the banner parts
        // below. The glyph methods are shared with the skill badges: FlashGlyph serves both
        // "hud-skill-flash" and "mission-skill-kill".
        Sprites.Register("mission-kill", (d, r, c) => Mission(d, r, c, Rgb(0xE0483D), SwordsGlyph));
        Sprites.Register("mission-headshot", (d, r, c) => Mission(d, r, c, Rgb(0xC23B6E), TargetGlyph));
        Sprites.Register("mission-arrow", (d, r, c) => Mission(d, r, c, Rgb(0x3D8BE0), ArrowGlyph));
        Sprites.Register("mission-time", (d, r, c) => Mission(d, r, c, Rgb(0x4CB548), ClockGlyph));
        Sprites.Register("mission-streak", (d, r, c) => Mission(d, r, c, Rgb(0xE07A2D), FlameGlyph));
        Sprites.Register("mission-skill", (d, r, c) => Mission(d, r, c, Rgb(0x8E5BD9), SparkGlyph));
        Sprites.Register("mission-skill-kill", (d, r, c) => Mission(d, r, c, Rgb(0x5B3FA8), FlashGlyph));

        Sprites.Register("vic/victory/glow", Glow);
        Sprites.Register("vic/victory/title", (d, r, c) => Lettering(d, r, c, "VICTORY", Rgb(0xFFFFFF), Rgb(0x7A4A00)));
        Sprites.Register("vic/defeated/title", (d, r, c) => Lettering(d, r, c, "DEFEAT", Rgb(0xF3EBDD), Rgb(0x1E222C)));
        Sprites.Register("vic/defeated/skull", (d, r, c) => SkullBadge(d, r, c, Rgb(0x3A4254)));
        Sprites.Register("vic/boss/band", BossBand);
        Sprites.Register("vic/boss/title", (d, r, c) => Lettering(d, r, c, "BOSS FIGHT", Rgb(0xFFD54A), Rgb(0x3A0A0A)));
        Sprites.Register("vic/boss/skull", (d, r, c) => SkullBadge(d, r, c, Rgb(0xB3261E)));
    }

    /// <summary>
    /// Corner radius and rim both follow the height, so a wide plate keeps the corners of a short
    /// one. A plate 50 high gets a radius of 15 and a rim 1 wide, set 1 inside the edge.
    /// </summary>
    private static void Plate(IDraw d, Rect r, Color tint)
    {
        float radius = r.Height * 0.3f;
        d.FillRoundedRect(r, radius, Tinted(Night.WithAlpha(0.55f), tint));
        // The lower bound of 0.0001 keeps the stroke width above zero when the rectangle has no
        // height; the other strokes in this class use the same floor.
        d.StrokeRoundedRect(r.Inflate(-r.Height * 0.02f), radius, MathF.Max(r.Height * 0.02f, 0.0001f), Tinted(Color.White.WithAlpha(0.12f), tint));
    }

    /// <summary>
    /// Stacks three rounded squares, each smaller than the last, so what stays visible of the lower
    /// two becomes the frame. With a side of 100 that is 4 of dark gold, then 5 of bright gold,
    /// then a dark field 82 wide. The radii shrink along with the insets (18, 15, 11) to keep the
    /// corners looking parallel.
    /// </summary>
    private static void Portrait(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.02f);
        float s = r.Width;
        // SoftShadow takes its strength as a plain number, so the tint's alpha is multiplied in by
        // hand. Without that the shadow would stay at full strength while the sprite fades out.
        SoftShadow(d, r, s * 0.18f, s * 0.05f, 0.4f * tint.A);
        d.FillRoundedRect(r, s * 0.18f, Tinted(Rgb(0xB9862B), tint));
        GradientRoundedRect(d, r.Inflate(-s * 0.04f), s * 0.15f, Tinted(Rgb(0xF5B82E), tint), Tinted(Rgb(0xFFE08A), tint));
        d.FillRoundedRect(r.Inflate(-s * 0.09f), s * 0.11f, Tinted(Rgb(0x2B3242), tint));
    }

    /// <summary>
    /// Draws the dark capsule and the empty track of a gauge. The track is filled, not hollow, so
    /// the gauge's fill has to be painted after the frame.
    /// </summary>
    private static void GaugeFrame(IDraw d, Rect r, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        d.FillRoundedRect(r, radius, Tinted(Outline.WithAlpha(0.92f), tint));
        // The inset is a tenth of the shorter side. A frame of 200 by 20 has a radius of 10 and an
        // inset of 2, which leaves a track of 196 by 16 with a radius of 8, so the inner and outer
        // ends share their centres.
        var inner = r.Inflate(-MathF.Max(MathF.Min(r.Width, r.Height) * 0.1f, 0.0001f));
        GradientRoundedRect(d, inner, inner.Height * 0.5f, Tinted(Rgb(0x2A303D), tint), Tinted(Rgb(0x1B1F28), tint));
        d.StrokeRoundedRect(r, radius, MathF.Max(r.Height * 0.04f, 0.0001f), Tinted(Color.White.WithAlpha(0.18f), tint));
    }

    /// <summary>
    /// Paints the coloured bar of a gauge at the full size of the given rectangle. It knows nothing
    /// of the gauge's value, since the part that shows is decided by the clip around it.
    /// </summary>
    private static void Fill(IDraw d, Rect r, Color face, Color tint)
    {
        // An empty or inverted rectangle draws nothing, so the radius below is positive.
        if (r.Width <= 0 || r.Height <= 0) return;
        // Half the shorter side gives round ends and also stays valid when the bar is narrower
        // than it is high: at 6 by 20 the radius is 3, not 10.
        float radius = MathF.Min(r.Height, r.Width) * 0.5f;
        var f = Tinted(face, tint);
        GradientRoundedRect(d, r, radius, Darken(f, 0.22f), Lighten(f, 0.12f));
        // The gloss is pulled in by half a radius at both ends to stay clear of the round caps. On
        // a bar of 200 by 20 it runs from 5 to 195 across and from 11.6 to 16 up, in the upper
        // half.
        var gloss = new Rect(r.X + radius * 0.5f, r.Y + r.Height * 0.58f, MathF.Max(0, r.Width - radius), r.Height * 0.22f);
        if (gloss.Width > 0) d.FillRoundedRect(gloss, gloss.Height * 0.5f, new Color(1, 1, 1, 0.3f * tint.A));
    }

    /// <summary>
    /// The shared button body under the pause, round, skill and skull badges. The radius comes from
    /// the width alone, so callers pass a rectangle that has already been through Square. The
    /// shadow is shifted down by 7% of the radius and therefore reaches a little below the
    /// rectangle.
    /// </summary>
    private static void Disk(IDraw d, Rect r, Color face, Color tint)
    {
        var c = r.Center;
        float rad = r.Width * 0.5f;
        d.FillCircle(c + new Vector2(0, -rad * 0.07f), rad, Tinted(Color.Black.WithAlpha(0.35f), tint));
        d.FillCircle(c, rad, Tinted(Darken(face, 0.4f), tint));
        d.FillCircle(c + new Vector2(0, rad * 0.04f), rad * 0.9f, Tinted(Darken(face, 0.05f), tint));
        // The two face circles shrink and move up at the same time, which leaves a thin band above
        // and a thick one below, as on a raised button. With a radius of 50 the lighter face
        // leaves 4 of the darker one showing at the top and 12 at the bottom.
        d.FillCircle(c + new Vector2(0, rad * 0.12f), rad * 0.74f, Tinted(Lighten(face, 0.1f), tint));
        // White is built from the tint's alpha only, so the highlight fades with the button but
        // does not take on the tint's hue.
        d.FillEllipse(c + new Vector2(0, rad * 0.5f), new Vector2(rad * 0.5f, rad * 0.18f), new Color(1, 1, 1, 0.22f * tint.A));
    }

    private static void PauseButton(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.03f);
        Disk(d, r, Rgb(0x3D5A80), tint);
        float s = r.Width;
        var c = r.Center;
        var w = Tinted(Color.White, tint);
        // The left edges, -0.17 and 0.05, are chosen so that two bars 0.12 wide mirror each other
        // around the centre. At a side of 100 they are 12 by 40 with a gap of 10.
        d.FillRoundedRect(new Rect(c.X - s * 0.17f, c.Y - s * 0.2f, s * 0.12f, s * 0.4f), s * 0.03f, w);
        d.FillRoundedRect(new Rect(c.X + s * 0.05f, c.Y - s * 0.2f, s * 0.12f, s * 0.4f), s * 0.03f, w);
    }

    private static void RoundButton(IDraw d, Rect area, Color tint) => Disk(d, Square(area, 0.03f), Rgb(0x5B6B85), tint);

    /// <summary>
    /// A "switched off" mark with no backing of its own: only the red ring and slash are painted,
    /// so whatever was drawn before it shows through.
    /// </summary>
    private static void Off(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.05f);
        var red = Tinted(Rgb(0xE0483D), tint);
        float rad = r.Width * 0.5f;
        d.StrokeCircle(r.Center, rad * 0.9f, rad * 0.16f, red);
        // This is a vector at 135 degrees, about (-0.58, 0.58) of the radius, so the slash runs
        // from upper left to lower right. Its length of 0.82 ends short of the ring's radius of
        // 0.9, which lets the strokes meet without the slash poking out past the rim.
        var k = new Vector2(MathF.Cos(MathF.PI * 0.75f), MathF.Sin(MathF.PI * 0.75f)) * rad * 0.82f;
        d.Line(r.Center + k, r.Center - k, rad * 0.16f, red);
    }

    /// <summary>
    /// A white symbol drawn over a badge: c is the badge's centre and s the side length that its
    /// fractions refer to. The ink arrives already tinted, so a glyph must not apply the tint
    /// again; one that brings its own colour takes the alpha from the ink.
    /// </summary>
    private delegate void Glyph(IDraw d, Vector2 c, float s, Color ink);

    /// <summary>
    /// Puts a glyph on a Disk of the skill's colour. The glyph gets the full badge width as its
    /// scale and keeps itself inside the face through its own fractions, mostly within 0.3 of the
    /// centre.
    /// </summary>
    private static void Skill(IDraw d, Rect area, Color tint, Color face, Glyph glyph)
    {
        var r = Square(area, 0.03f);
        Disk(d, r, face, tint);
        glyph(d, r.Center, r.Width, Tinted(Color.White, tint));
    }

    /// <summary>
    /// A flatter coin than Disk, made of two circles without shadow or gloss. The glyph's scale is
    /// cut to 0.9 of the width, so a glyph shared with the skill badges comes out a tenth smaller
    /// here for the same rectangle.
    /// </summary>
    private static void Mission(IDraw d, Rect area, Color tint, Color face, Glyph glyph)
    {
        var r = Square(area, 0.04f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        d.FillCircle(c, rad, Tinted(Darken(face, 0.35f), tint));
        d.FillCircle(c + new Vector2(0, rad * 0.04f), rad * 0.88f, Tinted(face, tint));
        glyph(d, c, r.Width * 0.9f, Tinted(Color.White, tint));
    }

    private static void HealGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        d.FillRoundedRect(Rect.FromCenter(c, new Vector2(s * 0.16f, s * 0.5f)), s * 0.03f, ink);
        d.FillRoundedRect(Rect.FromCenter(c, new Vector2(s * 0.5f, s * 0.16f)), s * 0.03f, ink);
    }

    private static void ShieldGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        // The corners go round the outline in order, starting at the upper left, and form a convex
        // shape, as FillConvex asks. A corner that dents the outline inwards would need the shape
        // split in two.
        Span<Vector2> p = stackalloc Vector2[5];
        p[0] = c + new Vector2(-s * 0.22f, s * 0.22f);
        p[1] = c + new Vector2(s * 0.22f, s * 0.22f);
        p[2] = c + new Vector2(s * 0.2f, -s * 0.04f);
        p[3] = c + new Vector2(0, -s * 0.28f);
        p[4] = c + new Vector2(-s * 0.2f, -s * 0.04f);
        d.FillConvex(p, ink);
        d.FillRect(Rect.FromCenter(c + new Vector2(0, s * 0.01f), new Vector2(s * 0.05f, s * 0.36f)), ink.WithAlpha(ink.A * 0.35f));
    }

    private static void RainGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        for (int i = -1; i <= 1; i++)
        {
            // The outer two arrows start 0.06 lower than the middle one. The sideways shift of
            // 0.06 makes up for the slant: the shaft leans 0.1 to the left on its way down, so the
            // middle one spans 0.06 to -0.04 and the group stays nearly centred.
            var top = c + new Vector2(i * s * 0.15f + s * 0.06f, s * 0.24f - MathF.Abs(i) * s * 0.06f);
            var tip = top + new Vector2(-s * 0.1f, -s * 0.36f);
            d.Line(top, tip, s * 0.045f, ink);
            var dir = Vector2.Normalize(tip - top);
            var side = new Vector2(-dir.Y, dir.X);
            // The head is built along the shaft's own direction, with its point 0.06 past the
            // line's end and its base 0.05 before it, so it hides the blunt end of the line and
            // follows if the slant changes.
            d.FillTriangle(tip + dir * s * 0.06f, tip - dir * s * 0.05f + side * s * 0.05f, tip - dir * s * 0.05f - side * s * 0.05f, ink);
        }
    }

    /// <summary>
    /// A lightning bolt is not convex, so it is drawn as two convex quads. The upper one reaches
    /// down to -0.02 and the lower one starts at 0.04, and this overlap keeps a gap from opening at
    /// the kink.
    /// </summary>
    private static void FlashGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        Span<Vector2> a = stackalloc Vector2[4];
        a[0] = c + new Vector2(s * 0.06f, s * 0.3f);
        a[1] = c + new Vector2(-s * 0.18f, -s * 0.02f);
        a[2] = c + new Vector2(-s * 0.02f, -s * 0.02f);
        a[3] = c + new Vector2(s * 0.14f, s * 0.3f);
        d.FillConvex(a, ink);
        Span<Vector2> b = stackalloc Vector2[4];
        b[0] = c + new Vector2(-s * 0.04f, s * 0.04f);
        b[1] = c + new Vector2(s * 0.18f, s * 0.04f);
        b[2] = c + new Vector2(-s * 0.06f, -s * 0.32f);
        b[3] = c + new Vector2(-s * 0.08f, -s * 0.3f);
        d.FillConvex(b, ink);
    }

    private static void PotionGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        d.FillCircle(c + new Vector2(0, -s * 0.08f), s * 0.2f, ink);
        d.FillRect(Rect.FromCenter(c + new Vector2(0, s * 0.16f), new Vector2(s * 0.12f, s * 0.16f)), ink);
        d.FillRoundedRect(Rect.FromCenter(c + new Vector2(0, s * 0.25f), new Vector2(s * 0.2f, s * 0.06f)), s * 0.02f, ink);
        // The liquid has its own light blue and takes only the ink's alpha, so it fades with the
        // badge but ignores the tint's hue.
        d.FillCircle(c + new Vector2(0, -s * 0.1f), s * 0.13f, Rgb(0x7FE3FF, ink.A));
    }

    private static void SwordsGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        // Stepping by two gives k the values -1 and 1, one sword per diagonal. Point a is the
        // handle end at the bottom and b the blade's point at the top; for k = 1 the sword runs
        // from lower left to upper right.
        for (int k = -1; k <= 1; k += 2)
        {
            var a = c + new Vector2(-k * s * 0.24f, -s * 0.24f);
            var b = c + new Vector2(k * s * 0.2f, s * 0.2f);
            d.Line(a, b, s * 0.07f, ink);
            var dir = Vector2.Normalize(b - a);
            var side = new Vector2(-dir.Y, dir.X);
            // The guard sits 0.12 up from the handle end and is laid along the perpendicular, so
            // it stays square to the blade if the end points are moved.
            var guard = a + dir * s * 0.12f;
            d.Line(guard + side * s * 0.09f, guard - side * s * 0.09f, s * 0.06f, ink);
        }
    }

    private static void TargetGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        d.StrokeCircle(c, s * 0.26f, s * 0.05f, ink);
        d.StrokeCircle(c, s * 0.14f, s * 0.05f, ink);
        d.FillCircle(c, s * 0.05f, ink);
    }

    private static void ArrowGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        var a = c + new Vector2(-s * 0.26f, -s * 0.26f);
        var b = c + new Vector2(s * 0.2f, s * 0.2f);
        d.Line(a, b, s * 0.055f, ink);
        // The shaft lies on the 45-degree diagonal, so shapes on its two sides are mirrored by
        // swapping x and y: the head's rear corners are (-0.1, 0.03) and (0.03, -0.1), and the two
        // feathers below follow the same rule.
        d.FillTriangle(b + new Vector2(s * 0.09f, s * 0.09f), b + new Vector2(-s * 0.1f, s * 0.03f), b + new Vector2(s * 0.03f, -s * 0.1f), ink);
        d.FillTriangle(a, a + new Vector2(s * 0.02f, s * 0.14f), a + new Vector2(s * 0.09f, s * 0.07f), ink);
        d.FillTriangle(a, a + new Vector2(s * 0.14f, s * 0.02f), a + new Vector2(s * 0.07f, s * 0.09f), ink);
    }

    private static void ClockGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        d.StrokeCircle(c, s * 0.26f, s * 0.055f, ink);
        // The longer hand points straight up and the shorter one 18 degrees below the horizontal
        // on the right, between three and four on a dial.
        d.Line(c, c + new Vector2(0, s * 0.17f), s * 0.05f, ink);
        d.Line(c, c + new Vector2(s * 0.12f, -s * 0.04f), s * 0.05f, ink);
    }

    private static void FlameGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        d.FillCircle(c + new Vector2(0, -s * 0.1f), s * 0.17f, ink);
        // The triangle's base is as wide as the circle below (0.17 to both sides) and sits close
        // to its centre line, so the round bottom runs into the tapering tip. The next triangle
        // adds a smaller tongue on the left.
        d.FillTriangle(c + new Vector2(-s * 0.17f, -s * 0.08f), c + new Vector2(s * 0.17f, -s * 0.08f), c + new Vector2(s * 0.02f, s * 0.3f), ink);
        d.FillTriangle(c + new Vector2(-s * 0.17f, -s * 0.06f), c + new Vector2(-s * 0.02f, -s * 0.1f), c + new Vector2(-s * 0.16f, s * 0.14f), ink);
    }

    private static void SparkGlyph(IDraw d, Vector2 c, float s, Color ink)
    {
        Star(d, Rect.FromCenter(c, new Vector2(s * 0.56f, s * 0.56f)), 0.38f, ink);
    }

    private static void Cost(IDraw d, Rect r, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        d.FillRoundedRect(r, radius, Tinted(Outline.WithAlpha(0.9f), tint));
        d.StrokeRoundedRect(r.Inflate(-MathF.Min(r.Width, r.Height) * 0.04f), radius, MathF.Max(MathF.Min(r.Width, r.Height) * 0.06f, 0.0001f), Tinted(Rgb(0x4AA3F5, 0.8f), tint));
    }

    /// <summary>
    /// The ring is three solid disks on top of one another, not a stroked circle. The dark middle
    /// covers whatever lies beneath, so a number shown inside it has to be drawn afterwards.
    /// </summary>
    private static void CountRing(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.02f);
        float rad = r.Width * 0.5f;
        d.FillCircle(r.Center, rad, Tinted(Rgb(0xB9862B), tint));
        d.FillCircle(r.Center, rad * 0.9f, Tinted(Rgb(0xFFC83D), tint));
        d.FillCircle(r.Center, rad * 0.78f, Tinted(Rgb(0x1E222C), tint));
    }

    /// <summary>
    /// Normal and boss tags share this shape, and the rim colour passed in is all that sets them
    /// apart. The rim is 8% of the height, heavier than the hairline of the gauge frame.
    /// </summary>
    private static void TagFrame(IDraw d, Rect r, Color tint, Color rim)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        d.FillRoundedRect(r, radius, Tinted(Outline.WithAlpha(0.9f), tint));
        d.StrokeRoundedRect(r.Inflate(-r.Height * 0.03f), radius, MathF.Max(r.Height * 0.08f, 0.0001f), Tinted(rim, tint));
    }

    /// <summary>A banner ribbon: a raised middle strip over darker tails with a notch cut into each end.</summary>
    private static void Ribbon(IDraw d, Rect r, Color tint, Color face)
    {
        var f = Tinted(face, tint);
        var dark = Darken(f, 0.35f);
        // For a ribbon of 200 by 50, h is 31 and tail is 24. The tails are centred 5 below the
        // middle strip, which makes the strip look raised in front of them.
        float h = r.Height * 0.62f, tail = r.Width * 0.12f;
        float cy = r.Center.Y - r.Height * 0.1f;
        float top = cy + h * 0.5f, bottom = cy - h * 0.5f;
        Span<Vector2> p = stackalloc Vector2[4];
        // Runs once for the left end and once for the right; k flips the direction inwards. The
        // mirrored points also reverse their winding, so FillConvex gets both orders.
        for (int k = -1; k <= 1; k += 2)
        {
            float outer = k < 0 ? r.X : r.XMax;
            // The tail reaches 1.6 tail widths inwards while the strip starts after one, so 0.6 of
            // it lies hidden under the strip and no gap can show. At 200 wide, the left tail spans
            // 0 to 38.4, its notch is at 12, and the strip begins at 24.
            float inner = outer - k * tail * 1.6f;
            float notch = outer - k * tail * 0.5f;
            // A notched tail is concave, so it is filled as an upper and a lower convex quad that
            // meet on the line at cy. The lower one is a shade darker.
            p[0] = new Vector2(inner, top);
            p[1] = new Vector2(outer, top);
            p[2] = new Vector2(notch, cy);
            p[3] = new Vector2(inner, cy);
            d.FillConvex(p, Darken(f, 0.2f));
            p[0] = new Vector2(inner, cy);
            p[1] = new Vector2(notch, cy);
            p[2] = new Vector2(outer, bottom);
            p[3] = new Vector2(inner, bottom);
            d.FillConvex(p, Darken(f, 0.28f));
        }
        var main = new Rect(r.X + tail, r.Center.Y - h * 0.5f, r.Width - tail * 2f, h);
        // The same strip in a darker shade, 8% lower, shows as a thin edge under the main one. It
        // must come before the gradient that covers it.
        d.FillRoundedRect(new Rect(main.X, main.Y - h * 0.08f, main.Width, main.Height), h * 0.12f, dark);
        GradientRoundedRect(d, main, h * 0.12f, Darken(f, 0.12f), Lighten(f, 0.2f));
        d.FillRoundedRect(new Rect(main.X + h * 0.15f, main.Y + h * 0.62f, main.Width - h * 0.3f, h * 0.16f), h * 0.08f, new Color(1, 1, 1, 0.22f * tint.A));
        d.StrokeRoundedRect(main, h * 0.12f, MathF.Max(h * 0.04f, 0.0001f), Darken(f, 0.45f));
    }

    private static void Row(IDraw d, Rect r, Color tint)
    {
        float radius = r.Height * 0.25f;
        d.FillRoundedRect(r, radius, Tinted(Rgb(0xD8C9AE), tint));
        GradientRoundedRect(d, r.Inflate(-r.Height * 0.04f), radius, Tinted(Rgb(0xE9DEC8), tint), Tinted(Rgb(0xF7F0E2), tint));
    }

    /// <summary>
    /// The body is filled across the whole rectangle, so the picture has to be painted on top of
    /// the frame afterwards and kept inside its gold line.
    /// </summary>
    private static void PictureFrame(IDraw d, Rect r, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.08f;
        SoftShadow(d, r, radius, r.Height * 0.04f, 0.35f * tint.A);
        d.FillRoundedRect(r, radius, Tinted(Rgb(0x4A3A28), tint));
        d.StrokeRoundedRect(r.Inflate(-r.Height * 0.025f), radius, MathF.Max(r.Height * 0.015f, 0.0001f), Tinted(Rgb(0xFFC83D), tint));
    }

    private static void Video(IDraw d, Rect area, Color tint)
    {
        var r = area.Inflate(-MathF.Min(area.Width, area.Height) * 0.04f);
        float h = r.Height;
        var w = Tinted(Color.White, tint);
        var body = new Rect(r.X, r.Y + h * 0.12f, r.Width * 0.72f, h * 0.76f);
        d.FillRoundedRect(body, h * 0.14f, w);
        // The lens starts 0.02 of the height inside the body, so the two white shapes overlap and
        // no seam shows. The area is not squared here, so the camera stretches with it.
        d.FillTriangle(new Vector2(body.XMax - h * 0.02f, r.Center.Y), new Vector2(r.XMax, r.YMax - h * 0.1f), new Vector2(r.XMax, r.Y + h * 0.1f), w);
        var c = body.Center;
        d.FillTriangle(c + new Vector2(-h * 0.14f, h * 0.2f), c + new Vector2(-h * 0.14f, -h * 0.2f), c + new Vector2(h * 0.2f, 0), Tinted(Rgb(0x2E8C3A), tint));
    }

    private static void Glow(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.02f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        var ray = Tinted(Rgb(0xFFE08A, 0.35f), tint);
        for (int i = 0; i < 12; i++)
        {
            // A ray starts every 30 degrees and is about 12.9 degrees wide, leaving gaps of about
            // 17.1. The rays are translucent and meet in the centre, where the disk drawn after
            // them forms the bright core.
            float a0 = i * MathF.Tau / 12f, a1 = a0 + MathF.Tau / 28f;
            d.FillTriangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rad, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rad, ray);
        }
        d.FillCircle(c, rad * 0.42f, Tinted(Rgb(0xFFF1C2, 0.35f), tint));
    }

    private static void SkullBadge(IDraw d, Rect area, Color tint, Color face)
    {
        var r = Square(area, 0.03f);
        Disk(d, r, face, tint);
        // The skull is a separate sprite fetched by name, at 62% of the badge and with the same
        // tint, so both fade together.
        Sprites.Paint(d, "icon-skull", Rect.FromCenter(r.Center, r.Size * 0.62f), tint);
    }

    private static void BossBand(IDraw d, Rect r, Color tint)
    {
        var band = Tinted(Rgb(0x5A0E12, 0.92f), tint);
        d.FillRect(r, band);
        var edge = Tinted(Rgb(0xFFC83D), tint);
        float e = r.Height * 0.06f;
        d.FillRect(new Rect(r.X, r.YMax - e, r.Width, e), edge);
        d.FillRect(new Rect(r.X, r.Y, r.Width, e), edge);
        var stripe = Tinted(Color.Black.WithAlpha(0.25f), tint);
        // The stripes are slanted quads that lean right as they rise, and their spacing follows
        // the height so the pattern keeps its look in any band. The loop stops before a stripe
        // would cross the right edge: in a band of 300 by 40 the step is 36, a stripe spans 32.4,
        // and eight fit.
        float step = r.Height * 0.9f;
        Span<Vector2> p = stackalloc Vector2[4];
        for (float x = r.X; x + step * 0.9f < r.XMax; x += step)
        {
            p[0] = new Vector2(x, r.Y + e);
            p[1] = new Vector2(x + step * 0.35f, r.Y + e);
            p[2] = new Vector2(x + step * 0.9f, r.YMax - e);
            p[3] = new Vector2(x + step * 0.55f, r.YMax - e);
            d.FillConvex(p, stripe);
        }
    }

    /// <summary>Heavy lettering fitted to the area, with a thick dark outline and a soft drop.</summary>
    private static void Lettering(IDraw d, Rect r, Color tint, string text, Color face, Color outline)
    {
        float size = r.Height * 0.8f;
        var measured = d.MeasureText(text, size, bold: true);
        // Only shrinks, and relies on the width growing in proportion to the size. In an area of
        // 300 by 50 the size starts at 40; if the text measures 345 against the 276 allowed, it
        // drops to 32.
        if (measured.X > r.Width * 0.92f && measured.X > 0) size *= r.Width * 0.92f / measured.X;
        var c = r.Center;
        float o = size * 0.06f;
        var line = Tinted(outline, tint);
        // The drop is shifted by 1.6 outline widths, so it still shows below the outline, which
        // reaches out by one.
        d.Text(text, c + new Vector2(0, -o * 1.6f), size, Tinted(Color.Black.WithAlpha(0.35f), tint), TextAnchor.MiddleCenter, bold: true);
        // The outline is the text itself drawn eight times, 45 degrees apart, at 6% of the size
        // from the centre. The face has to come last to cover the middle of these copies.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            d.Text(text, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, line, TextAnchor.MiddleCenter, bold: true);
        }
        d.Text(text, c, size, Tinted(face, tint), TextAnchor.MiddleCenter, bold: true);
    }
}
