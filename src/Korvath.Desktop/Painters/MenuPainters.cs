/*
 * Draws the menu's button plates, badges, icons and campaign map pieces, each as a function that
 * Register ties to a sprite name. When a sprite is painted, its function usually fits a square
 * into the area, takes one length from it and places its shapes as fractions of that length around
 * the centre, with Y growing upwards. Layers go from back to front, and colours pass through the
 * tint on the way. Some icons place sprites registered elsewhere, such as the star or the coin,
 * inside their own picture, so those names must be known by the time the icon is painted.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The main menu and its panels: round button plates by colour ("menu-round-blue", -green, -red,
/// -orange, -purple, -grey), the panel title plate and dialog ribbon, the red "!" badge, the
/// breathing glow behind offers on sale, and the door icons of the main menu (armory, forge, shop,
/// missions, calendar, deal, free try, the four packs, quit, trophy). The pieces are painted once
/// into textures by the window (<see cref="PainterKit.BakedPiece"/>): a menu screen holds dozens.
/// </summary>
public static class MenuPainters
{
    public static readonly Color Orange = Rgb(0xF08A24);
    /// <summary>
    /// The same purple is written out as a number in MatchPainters for the flash skill and the
    /// skill mission, so a change here does not reach those.
    /// </summary>
    public static readonly Color Purple = Rgb(0x8E5BD9);

    /// <summary>
    /// Has to run before the menu paints a sprite of these names. Most painters are wrapped in
    /// BakedPiece; the campaign board and the two row backgrounds are registered bare and run as
    /// plain drawing code. The colours from UiPainters are read inside the lambdas, at the time of
    /// painting.
    /// </summary>
    public static void Register()
    {
        Sprites.Register("menu-round-blue", BakedPiece((d, r, c) => RoundPlate(d, r, UiPainters.Blue, c)));
        Sprites.Register("menu-round-green", BakedPiece((d, r, c) => RoundPlate(d, r, UiPainters.Green, c)));
        Sprites.Register("menu-round-red", BakedPiece((d, r, c) => RoundPlate(d, r, UiPainters.Red, c)));
        Sprites.Register("menu-round-orange", BakedPiece((d, r, c) => RoundPlate(d, r, Orange, c)));
        Sprites.Register("menu-round-purple", BakedPiece((d, r, c) => RoundPlate(d, r, Purple, c)));
        Sprites.Register("menu-round-grey", BakedPiece((d, r, c) => RoundPlate(d, r, Rgb(0x5C6577), c)));
        Sprites.Register("menu-title-plate", BakedPiece(TitlePlate));
        Sprites.Register("menu-ribbon", BakedPiece(Ribbon));
        Sprites.Register("menu-badge", BakedPiece(Badge));
        Sprites.Register("menu-glow", BakedPiece(Glow));
        Sprites.Register("menu-icon-armory", BakedPiece(Armory));
        Sprites.Register("menu-icon-forge", BakedPiece(Forge));
        Sprites.Register("menu-icon-shop", BakedPiece(Shop));
        Sprites.Register("menu-icon-missions", BakedPiece(Missions));
        Sprites.Register("menu-icon-calendar", BakedPiece(Calendar));
        Sprites.Register("menu-icon-deal", BakedPiece(Deal));
        Sprites.Register("menu-icon-try", BakedPiece(TryFree));
        Sprites.Register("menu-icon-starter", BakedPiece(Starter));
        Sprites.Register("menu-icon-firsttime", BakedPiece(FirstTime));
        Sprites.Register("menu-icon-xmas", BakedPiece(Xmas));
        Sprites.Register("menu-icon-eternalwar", BakedPiece(EternalWar));
        Sprites.Register("menu-icon-quit", BakedPiece(Quit));
        Sprites.Register("menu-icon-trophy", BakedPiece(Trophy));
        Sprites.Register("menu-icon-language", BakedPiece(Globe));
        // An alias for the heart sprite under a menu name, resolved by name when it is painted.
        Sprites.Register("menu-icon-blood", BakedPiece((d, r, c) => Sprites.Paint(d, "icon-heart", r, c)));
        Sprites.Register("menu-dot-on", BakedPiece((d, r, c) => Dot(d, r, UiPainters.Gold, c)));
        Sprites.Register("menu-dot-off", BakedPiece((d, r, c) => Dot(d, r, Rgb(0x5C6577), c)));
        Sprites.Register("campaign-board", Board);
        // The two row backgrounds differ in colour only. At 55% opacity the panel behind shows
        // through, and the corners follow the shorter side, so a long row keeps modest corners.
        Sprites.Register("menu-row-light", (d, r, c) => d.FillRoundedRect(r, MathF.Min(r.Width, r.Height) * 0.3f, Tinted(Rgb(0xFFFFFF, 0.55f), c)));
        Sprites.Register("menu-row-dark", (d, r, c) => d.FillRoundedRect(r, MathF.Min(r.Width, r.Height) * 0.3f, Tinted(Rgb(0xD9CDB8, 0.55f), c)));
        Sprites.Register("campaign-seal", BakedPiece(Seal));
    }

    /// <summary>A round glossy plate: drop shadow, dark rim, gradient face, a light band on top.</summary>
    public static void RoundPlate(IDraw d, Rect area, Color face, Color tint)
    {
        // Works on a square inside the area, so the plate stays round in a wide or tall rectangle.
        var r = Square(area, 0.02f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        var f = Tinted(face, tint);
        // Slightly larger than the plate and shifted down, the shadow ends 1.12 radii below the
        // centre while the plate ends at 1. Shadow and highlights use only the tint's alpha, so
        // they fade with the plate without being coloured by it.
        d.FillCircle(c + new Vector2(0, -rad * 0.1f), rad * 1.02f, new Color(0, 0, 0, 0.32f * tint.A));
        d.FillCircle(c, rad, Darken(f, 0.4f));
        d.FillCircle(c + new Vector2(0, rad * 0.04f), rad * 0.9f, Darken(f, 0.12f));
        // The face moves up as it shrinks, so the darker ring beneath shows more at the bottom.
        // With a radius of 50 that is 2 at the top against 8 at the bottom, which reads as
        // thickness.
        d.FillCircle(c + new Vector2(0, rad * 0.1f), rad * 0.8f, f);
        d.FillEllipse(c + new Vector2(0, rad * 0.5f), new Vector2(rad * 0.56f, rad * 0.24f), new Color(1, 1, 1, 0.22f * tint.A));
        // Uses the centre and radius of the darker circle drawn above, so the pale line follows
        // that circle's edge. Change the two together.
        d.StrokeCircle(c + new Vector2(0, rad * 0.04f), rad * 0.9f, MathF.Max(rad * 0.03f, 0.0001f), new Color(1, 1, 1, 0.18f * tint.A));
    }

    private static void TitlePlate(IDraw d, Rect r, Color tint)
    {
        // The unit is the height, held to half the width so that the corners and insets still fit
        // a narrow plate. At 60 by 50 it is 30, which gives corners of 9 instead of 15.
        float h = MathF.Min(r.Height, r.Width * 0.5f);
        var dark = Tinted(Rgb(0x1C2233, 0.92f), tint);
        SoftShadow(d, r, h * 0.3f, h * 0.1f, 0.4f * tint.A);
        // The gold sheet is covered by the dark one except for 7% of h on all sides, and that
        // remainder is the border.
        d.FillRoundedRect(r, h * 0.3f, Tinted(Rgb(0xF5B82E), tint));
        GradientRoundedRect(d, r.Inflate(-h * 0.07f), h * 0.25f, dark, Tinted(Rgb(0x34405C, 0.95f), tint));
        d.FillRoundedRect(new Rect(r.X + h * 0.3f, r.YMax - h * 0.34f, r.Width - h * 0.6f, h * 0.12f), h * 0.06f, new Color(1, 1, 1, 0.1f * tint.A));
    }

    private static void Ribbon(IDraw d, Rect r, Color tint)
    {
        // Held to 0.3 of the width so the tails never eat up the body. At 400 by 80, h stays 80
        // and the body is 320 wide, 40 in from both ends; in a narrow area the ribbon gets lower
        // and remains centred vertically.
        float h = MathF.Min(r.Height, r.Width * 0.3f);
        var face = Tinted(Rgb(0xE0483D), tint);
        float y = r.Center.Y - h * 0.5f;
        var body = new Rect(r.X + h * 0.5f, y + h * 0.2f, r.Width - h, h * 0.76f);
        // The ends go first because the body and its shadow have to lie over them. They get the
        // same 0.5 h that the body leaves free on both sides, so a change to one needs the other.
        RibbonEnds(d, body, h * 0.5f, h * 0.2f, Darken(face, 0.3f), Darken(face, 0.55f));
        SoftShadow(d, body, h * 0.12f, h * 0.06f, 0.35f * tint.A);
        GradientRoundedRect(d, body, h * 0.12f, Darken(face, 0.12f), Lighten(face, 0.12f));
        d.FillRect(new Rect(body.X, body.YMax - h * 0.1f, body.Width, h * 0.05f), new Color(1, 1, 1, 0.18f * tint.A));
    }

    private static void Badge(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        d.FillCircle(c + new Vector2(0, -rad * 0.1f), rad, new Color(0, 0, 0, 0.3f * tint.A));
        d.FillCircle(c, rad, Tinted(Color.White, tint));
        d.FillCircle(c, rad * 0.82f, Tinted(Rgb(0xE53935), tint));
        var w = Tinted(Color.White, tint);
        // The exclamation mark is a bar from 0.08 below the centre to 0.54 above it, with the
        // dot's upper edge at 0.21 below. That leaves a gap of 0.13 of the radius between them.
        d.FillRoundedRect(new Rect(c.X - rad * 0.13f, c.Y - rad * 0.08f, rad * 0.26f, rad * 0.62f), rad * 0.1f, w);
        d.FillCircle(c + new Vector2(0, -rad * 0.36f), rad * 0.15f, w);
    }

    /// <summary>Warm rays and a soft halo; drawn behind a button and turned slowly.</summary>
    private static void Glow(IDraw d, Rect area, Color tint)
    {
        var r = Square(area);
        var c = r.Center;
        // The glow is centred in its square, so turning the sprite about its middle does not make
        // it wobble.
        float rad = r.Width * 0.5f;
        // Six faint disks with radii from 0.72 down to 0.32 lie on top of one another, so opacity
        // builds up in steps towards the middle: 7% under the outermost alone, about 35% where all
        // six overlap.
        for (int i = 0; i < 6; i++)
            d.FillCircle(c, rad * (0.72f - i * 0.08f), Tinted(Rgb(0xFFE08A, 0.07f), tint));
        const int Rays = 12;
        // FillRing takes its angles in degrees, unlike the MathF functions. A ray begins every 30
        // degrees and covers 9, and starts at 0.3 of the radius to leave the halo's centre free of
        // rays.
        for (int i = 0; i < Rays; i++)
            d.FillRing(c, rad * 0.3f, rad, i * 360f / Rays, i * 360f / Rays + 9f, Tinted(Rgb(0xFFF1B0, 0.2f), tint));
    }

    // ------------------------------------------------------------------ icons

    private static void Armory(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var steel = Tinted(Rgb(0xE3E8EF), tint);
        var edge = Tinted(Rgb(0x7D8797), tint);
        var gold = Tinted(UiPainters.Gold, tint);
        var wood = Tinted(Rgb(0x6D4C2F), tint);
        // Crossed swords behind a shield.
        for (int k = -1; k <= 1; k += 2)
        {
            // One sword per diagonal: k = -1 points to the upper left and 1 to the upper right.
            // Everything on the sword is placed along this unit vector and its perpendicular, so
            // hilt, guard and grip stay aligned.
            var dir = Vector2.Normalize(new Vector2(k, 1));
            var hilt = c - dir * s * 0.36f;
            var tip = c + dir * s * 0.46f;
            // A wide dark line under a narrower light one gives the blade an edge without a
            // separate outline, 0.0175 of the side on both flanks.
            d.Line(hilt, tip, s * 0.1f, edge);
            d.Line(hilt, tip, s * 0.065f, steel);
            var n = new Vector2(-dir.Y, dir.X);
            d.Line(hilt + dir * s * 0.08f - n * s * 0.12f, hilt + dir * s * 0.08f + n * s * 0.12f, s * 0.06f, gold);
            d.Line(hilt, hilt - dir * s * 0.1f, s * 0.07f, wood);
        }
        Span<Vector2> shield = stackalloc Vector2[6];
        float w = s * 0.25f;
        shield[0] = c + new Vector2(-w, s * 0.24f);
        shield[1] = c + new Vector2(w, s * 0.24f);
        shield[2] = c + new Vector2(w, -s * 0.02f);
        shield[3] = c + new Vector2(w * 0.5f, -s * 0.2f);
        shield[4] = c + new Vector2(0, -s * 0.28f);
        shield[5] = c + new Vector2(-w * 0.5f, -s * 0.2f);
        d.FillConvex(shield, Tinted(Rgb(0x8E2B22), tint));
        // Shrinks the same points to 80% around the centre and lifts them slightly, overwriting
        // the outer outline. The dark shield must therefore be filled before this loop; the upper
        // left corner goes from (-0.25, 0.24) to (-0.2, 0.202).
        for (int i = 0; i < shield.Length; i++) shield[i] = c + (shield[i] - c) * 0.8f + new Vector2(0, s * 0.01f);
        d.FillConvex(shield, Tinted(Rgb(0xD84B3E), tint));
        d.FillRect(new Rect(c.X - s * 0.025f, c.Y - s * 0.2f, s * 0.05f, s * 0.4f), gold);
        d.FillRect(new Rect(c.X - s * 0.17f, c.Y + s * 0.04f, s * 0.34f, s * 0.05f), gold);
    }

    private static void Forge(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var iron = Tinted(Rgb(0x4A505C), tint);
        var ironLight = Tinted(Rgb(0x7A8290), tint);
        // Anvil.
        Span<Vector2> top = stackalloc Vector2[4];
        // The face of the anvil is a quad with a long overhang on the left as its horn. The waist
        // and foot below overlap each other by 0.01 of the side, and the waist runs 0.02 into the
        // face, so the iron reads as one piece.
        top[0] = c + new Vector2(-s * 0.46f, s * 0.02f);
        top[1] = c + new Vector2(s * 0.4f, s * 0.02f);
        top[2] = c + new Vector2(s * 0.3f, -s * 0.1f);
        top[3] = c + new Vector2(-s * 0.22f, -s * 0.1f);
        d.FillConvex(top, iron);
        d.FillRect(new Rect(c.X - s * 0.4f, c.Y + s * 0.02f, s * 0.8f, s * 0.07f), ironLight);
        d.FillRect(new Rect(c.X - s * 0.12f, c.Y - s * 0.3f, s * 0.24f, s * 0.22f), iron);
        d.FillRoundedRect(new Rect(c.X - s * 0.28f, c.Y - s * 0.42f, s * 0.56f, s * 0.13f), s * 0.03f, iron);
        // Hammer raised over it.
        var head = c + new Vector2(s * 0.16f, s * 0.34f);
        // The handle is drawn before the head, so its upper end disappears under it.
        d.Line(head + new Vector2(-s * 0.02f, -s * 0.02f), c + new Vector2(-s * 0.22f, s * 0.12f), s * 0.07f, Tinted(Rgb(0x8B5A2B), tint));
        // Tilts only the head, by about 26 degrees clockwise around its own centre. The pop has to
        // follow at once, or the sparks would be turned too.
        d.PushTransform(Matrix3x2.CreateRotation(-0.45f, head));
        d.FillRoundedRect(Rect.FromCenter(head, new Vector2(s * 0.34f, s * 0.16f)), s * 0.03f, ironLight);
        d.PopTransform();
        // Sparks.
        var spark = Tinted(Rgb(0xFFC83D), tint);
        d.FillCircle(c + new Vector2(s * 0.38f, s * 0.16f), s * 0.04f, spark);
        d.FillCircle(c + new Vector2(s * 0.44f, s * 0.3f), s * 0.03f, spark);
        d.FillCircle(c + new Vector2(-s * 0.02f, s * 0.2f), s * 0.03f, Tinted(Rgb(0xFF7A1A), tint));
    }

    private static void Shop(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var bag = Tinted(Rgb(0xFFB74D), tint);
        var bagDark = Tinted(Rgb(0xE08A1E), tint);
        // Half a ring from 0 to 180 degrees is the upper arc. Its centre lies 0.02 of the side
        // below the bag's top edge, so the body drawn next covers the ends of the handle.
        d.FillRing(c + new Vector2(0, s * 0.16f), s * 0.12f, s * 0.18f, 0, 180, Tinted(Rgb(0x8B5A2B), tint));
        var body = new Rect(c.X - s * 0.36f, c.Y - s * 0.42f, s * 0.72f, s * 0.6f);
        GradientRoundedRect(d, body, s * 0.1f, bagDark, bag);
        d.FillRect(new Rect(body.X, body.YMax - s * 0.1f, body.Width, s * 0.1f), Tinted(Rgb(0xFFCC80), tint));
        Sprites.Paint(d, "icon-coin", Rect.FromCenter(c + new Vector2(0, -s * 0.13f), new Vector2(s * 0.36f, s * 0.36f)), tint);
    }

    private static void Missions(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var paper = Tinted(Rgb(0xFFF3D6), tint);
        var ink = Tinted(Rgb(0x6B4A2A), tint);
        var board = new Rect(c.X - s * 0.32f, c.Y - s * 0.44f, s * 0.64f, s * 0.82f);
        d.FillRoundedRect(board, s * 0.06f, Tinted(Rgb(0x8B5A2B), tint));
        d.FillRoundedRect(board.Inflate(-s * 0.05f), s * 0.04f, paper);
        // The clip straddles the upper edge of the board, 0.08 of the side below it and 0.04
        // above, so it looks fastened there.
        d.FillRoundedRect(new Rect(c.X - s * 0.14f, board.YMax - s * 0.08f, s * 0.28f, s * 0.12f), s * 0.03f, Tinted(Rgb(0xB0B8C4), tint));
        var check = Tinted(UiPainters.Green, tint);
        for (int i = 0; i < 3; i++)
        {
            // Rows run from top to bottom at 0.18, -0.02 and -0.22 of the side. The tick's two
            // strokes share the point (-0.16, y - 0.05), which keeps the corner closed if y
            // changes.
            float y = c.Y + s * 0.18f - i * s * 0.2f;
            d.Line(new Vector2(c.X - s * 0.22f, y), new Vector2(c.X - s * 0.16f, y - s * 0.05f), s * 0.045f, check);
            d.Line(new Vector2(c.X - s * 0.16f, y - s * 0.05f), new Vector2(c.X - s * 0.06f, y + s * 0.06f), s * 0.045f, check);
            d.FillRoundedRect(new Rect(c.X - s * 0.02f, y - s * 0.025f, s * 0.24f, s * 0.05f), s * 0.02f, ink);
        }
    }

    private static void Calendar(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var page = new Rect(c.X - s * 0.38f, c.Y - s * 0.38f, s * 0.76f, s * 0.76f);
        d.FillRoundedRect(page, s * 0.08f, Tinted(Rgb(0xF3F4F7), tint));
        d.FillRoundedRect(new Rect(page.X, page.YMax - s * 0.22f, page.Width, s * 0.22f), s * 0.08f, Tinted(Rgb(0xE53935), tint));
        // The header is a rounded rectangle, so its lower corners would be round as well. This
        // square-cornered strip is as tall as the corner radius and fills them in, leaving only
        // the upper corners round.
        d.FillRect(new Rect(page.X, page.YMax - s * 0.22f, page.Width, s * 0.08f), Tinted(Rgb(0xE53935), tint));
        var ring = Tinted(Rgb(0x5C6577), tint);
        d.FillRoundedRect(new Rect(c.X - s * 0.22f, page.YMax - s * 0.06f, s * 0.07f, s * 0.16f), s * 0.03f, ring);
        d.FillRoundedRect(new Rect(c.X + s * 0.15f, page.YMax - s * 0.06f, s * 0.07f, s * 0.16f), s * 0.03f, ring);
        var dot = Tinted(Rgb(0xB0B8C4), tint);
        // Two rows of three day boxes, 0.21 apart across and 0.18 up. With row counted from the
        // bottom, row 1 is the upper one.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                d.FillRoundedRect(new Rect(page.X + s * 0.09f + col * s * 0.21f, page.Y + s * 0.08f + row * s * 0.18f, s * 0.14f, s * 0.12f), s * 0.02f, dot);
        // Centred almost exactly on the last box of the upper row, marking that day, so it must be
        // painted after the boxes. If the grid's offsets change, these have to follow.
        Sprites.Paint(d, "icon-star", new Rect(page.X + s * 0.49f, page.Y + s * 0.23f, s * 0.2f, s * 0.2f), tint);
    }

    private static void Deal(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        // A price tag with a percent sign.
        Span<Vector2> tag = stackalloc Vector2[5];
        tag[0] = c + new Vector2(-s * 0.44f, 0);
        tag[1] = c + new Vector2(-s * 0.18f, s * 0.3f);
        tag[2] = c + new Vector2(s * 0.42f, s * 0.3f);
        tag[3] = c + new Vector2(s * 0.42f, -s * 0.3f);
        tag[4] = c + new Vector2(-s * 0.18f, -s * 0.3f);
        // From here to the pop, shapes are given as if the tag lay level, and the transform tilts
        // them together by about 20 degrees anticlockwise.
        d.PushTransform(Matrix3x2.CreateRotation(0.35f, c));
        d.FillConvex(tag, Tinted(Rgb(0xB8860B), tint));
        // Reuses the outline for the inner gold tag by pulling the points in to 86% around the
        // centre. This only works after the darker one has been filled.
        for (int i = 0; i < tag.Length; i++) tag[i] = c + (tag[i] - c) * 0.86f;
        d.FillConvex(tag, Tinted(UiPainters.Gold, tint));
        d.FillCircle(c + new Vector2(-s * 0.24f, 0), s * 0.06f, Tinted(Rgb(0x8B5A2B), tint));
        var ink = Tinted(Rgb(0xB3261E), tint);
        // The percent sign: a slash rising to the right, with one circle above it on the left and
        // one below it on the right. It sits right of the centre because the hole takes up the
        // pointed left end.
        d.Line(c + new Vector2(-s * 0.02f, -s * 0.17f), c + new Vector2(s * 0.26f, s * 0.17f), s * 0.05f, ink);
        d.StrokeCircle(c + new Vector2(0.02f * s, s * 0.1f), s * 0.055f, s * 0.035f, ink);
        d.StrokeCircle(c + new Vector2(s * 0.23f, -s * 0.1f), s * 0.055f, s * 0.035f, ink);
        d.PopTransform();
    }

    private static void TryFree(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        // A ticket with a star.
        var ticket = new Rect(c.X - s * 0.44f, c.Y - s * 0.24f, s * 0.88f, s * 0.48f);
        // Tilts the whole ticket by about 14 degrees clockwise. The star is painted before the pop
        // and so leans with it.
        d.PushTransform(Matrix3x2.CreateRotation(-0.25f, c));
        d.FillRoundedRect(ticket, s * 0.06f, Tinted(Rgb(0x2E7D32), tint));
        d.FillRoundedRect(ticket.Inflate(-s * 0.04f), s * 0.04f, Tinted(Rgb(0xA5D6A7), tint));
        var notch = Tinted(Rgb(0x2E7D32), tint);
        d.FillCircle(new Vector2(ticket.X, c.Y), s * 0.07f, notch);
        d.FillCircle(new Vector2(ticket.XMax, c.Y), s * 0.07f, notch);
        // Four dashes form the tear line. They are 0.05 tall and 0.1 apart, starting 0.07 above
        // the lower edge, so the last ends 0.06 below the upper one.
        for (int i = 0; i < 4; i++) d.FillRect(new Rect(c.X + s * 0.18f, ticket.Y + s * 0.07f + i * s * 0.1f, s * 0.03f, s * 0.05f), notch);
        Sprites.Paint(d, "icon-star", Rect.FromCenter(c + new Vector2(-s * 0.06f, 0), new Vector2(s * 0.32f, s * 0.32f)), tint);
        d.PopTransform();
    }

    /// <summary>
    /// A wrapped present used by FirstTime and Xmas. It takes plain colours and tints them itself,
    /// so callers must not tint them first. Measures come from the width, so r has to be square.
    /// </summary>
    private static void Gift(IDraw d, Rect r, Color box, Color ribbon, Color tint)
    {
        float s = r.Width;
        var c = r.Center;
        var b = Tinted(box, tint);
        var rb = Tinted(ribbon, tint);
        var body = new Rect(c.X - s * 0.36f, c.Y - s * 0.42f, s * 0.72f, s * 0.52f);
        GradientRoundedRect(d, body, s * 0.04f, Darken(b, 0.2f), b);
        var lid = new Rect(c.X - s * 0.42f, c.Y + s * 0.08f, s * 0.84f, s * 0.16f);
        GradientRoundedRect(d, lid, s * 0.04f, b, Lighten(b, 0.2f));
        // The band goes over box and lid in one piece, from the bottom of the box to the top of
        // the lid, and so hides where they overlap.
        d.FillRect(new Rect(c.X - s * 0.06f, body.Y, s * 0.12f, lid.YMax - body.Y), rb);
        d.FillEllipse(c + new Vector2(-s * 0.14f, s * 0.33f), new Vector2(s * 0.15f, s * 0.09f), rb);
        d.FillEllipse(c + new Vector2(s * 0.14f, s * 0.33f), new Vector2(s * 0.15f, s * 0.09f), rb);
        d.FillCircle(c + new Vector2(0, s * 0.28f), s * 0.06f, Darken(rb, 0.2f));
    }

    private static void Starter(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        Sprites.Paint(d, "chest-1", r, tint);
        // The star sits in the upper right corner, 2% in from both edges, and is painted second to
        // lie over the chest.
        Sprites.Paint(d, "icon-star", new Rect(r.XMax - r.Width * 0.42f, r.YMax - r.Height * 0.42f, r.Width * 0.4f, r.Height * 0.4f), tint);
    }

    private static void FirstTime(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        // The present is cut to 86% and moved to the left and down, and the gem then overlaps its
        // lower right corner.
        Gift(d, Rect.FromCenter(c + new Vector2(-s * 0.06f, -s * 0.04f), r.Size * 0.86f), Rgb(0x7E57C2), UiPainters.Gold, tint);
        Sprites.Paint(d, "icon-gem", new Rect(r.XMax - s * 0.4f, r.Y, s * 0.4f, s * 0.4f), tint);
    }

    private static void Xmas(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        // A small fir with a star behind a red present.
        var fir = Tinted(Rgb(0x2E7D32), tint);
        // Three triangles from the bottom up, with half widths of 0.3, 0.23 and 0.16 of the side.
        // They are 0.24 tall but only 0.17 apart, so neighbours overlap by 0.07 and the tree has
        // no gaps.
        for (int i = 0; i < 3; i++)
        {
            float y = c.Y - s * 0.02f + i * s * 0.17f;
            float w = s * (0.3f - i * 0.07f);
            d.FillTriangle(new Vector2(c.X + s * 0.14f - w, y), new Vector2(c.X + s * 0.14f + w, y), new Vector2(c.X + s * 0.14f, y + s * 0.24f), fir);
        }
        Sprites.Paint(d, "icon-star", Rect.FromCenter(c + new Vector2(s * 0.14f, s * 0.44f), new Vector2(s * 0.18f, s * 0.18f)), tint);
        // Painted last because the present stands in front of the tree and hides part of its lower
        // branches.
        Gift(d, Rect.FromCenter(c + new Vector2(-s * 0.16f, -s * 0.16f), r.Size * 0.6f), Rgb(0xD32F2F), Rgb(0xFFFFFF), tint);
    }

    private static void EternalWar(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        // An angel's white wing and a demon's dark wing around a crossed blade.
        Wing(d, c + new Vector2(-s * 0.06f, 0), s, -1, Tinted(Rgb(0xFFFFFF), tint), Tinted(Rgb(0xFFD54F), tint));
        Wing(d, c + new Vector2(s * 0.06f, 0), s, 1, Tinted(Rgb(0x5E1A1A), tint), Tinted(Rgb(0xE53935), tint));
        d.Line(c + new Vector2(0, -s * 0.42f), c + new Vector2(0, s * 0.36f), s * 0.07f, Tinted(Rgb(0xE3E8EF), tint));
        d.Line(c + new Vector2(-s * 0.12f, -s * 0.22f), c + new Vector2(s * 0.12f, -s * 0.22f), s * 0.06f, Tinted(UiPainters.Gold, tint));
    }

    /// <summary>
    /// Fans four thin triangles out from one root. Side is -1 for the left wing and 1 for the right
    /// and only mirrors the x direction; the rim colour goes to the first feather, the longest and
    /// lowest.
    /// </summary>
    private static void Wing(IDraw d, Vector2 root, float s, int side, Color face, Color rim)
    {
        for (int i = 0; i < 4; i++)
        {
            // The angles come to 31.5, 60.3, 89.1 and 117.9 degrees, while the length falls from
            // 0.42 to 0.27 of s. Taking 0.3 off the y part below flattens the fan, so dir is no
            // longer of length one and a feather's real length and base width vary with it.
            float a = (0.35f + i * 0.32f) * MathF.PI * 0.5f;
            var dir = new Vector2(MathF.Cos(a) * side, MathF.Sin(a) - 0.3f);
            var tip = root + dir * s * (0.42f - i * 0.05f);
            var n = new Vector2(-dir.Y, dir.X) * s * 0.06f;
            d.FillTriangle(root + n, root - n, tip, i == 0 ? rim : face);
        }
    }

    private static void Quit(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.1f);
        float s = r.Width;
        var c = r.Center;
        var w = Tinted(Color.White, tint);
        // An arc of 300 degrees, written as 120 to 420 so that it passes through 360 without a
        // break. It leaves 60 to 120 degrees open at the top, and the upright bar drawn next
        // stands in that gap to complete the power symbol.
        d.FillRing(c, s * 0.26f, s * 0.36f, 120f, 420f, w);
        d.FillRoundedRect(new Rect(c.X - s * 0.05f, c.Y - s * 0.02f, s * 0.1f, s * 0.44f), s * 0.04f, w);
    }

    private static void Trophy(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.05f);
        float s = r.Width;
        var c = r.Center;
        var gold = Tinted(UiPainters.Gold, tint);
        var dark = Tinted(Rgb(0xB7791F), tint);
        // The handles are whole circles. The bowl is painted afterwards and covers their inner
        // halves, so only the outer arcs remain.
        d.StrokeCircle(c + new Vector2(-s * 0.3f, s * 0.22f), s * 0.12f, s * 0.06f, dark);
        d.StrokeCircle(c + new Vector2(s * 0.3f, s * 0.22f), s * 0.12f, s * 0.06f, dark);
        // With an inner radius of 0 the ring becomes a solid sector, and 180 to 360 degrees is its
        // lower half: the bowl. The flat rim rests on the line through its centre.
        d.FillRing(c + new Vector2(0, s * 0.36f), 0, s * 0.32f, 180, 360, gold);
        d.FillRect(new Rect(c.X - s * 0.32f, c.Y + s * 0.36f, s * 0.64f, s * 0.08f), gold);
        d.FillRect(new Rect(c.X - s * 0.06f, c.Y - s * 0.2f, s * 0.12f, s * 0.2f), dark);
        d.FillRoundedRect(new Rect(c.X - s * 0.24f, c.Y - s * 0.42f, s * 0.48f, s * 0.14f), s * 0.03f, dark);
        d.FillRoundedRect(new Rect(c.X - s * 0.18f, c.Y - s * 0.3f, s * 0.36f, s * 0.1f), s * 0.03f, gold);
        d.FillEllipse(c + new Vector2(-s * 0.12f, s * 0.22f), new Vector2(s * 0.05f, s * 0.1f), new Color(1, 1, 1, 0.4f * tint.A));
    }

    private static void Globe(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.06f);
        var c = r.Center;
        // Here s is the radius, not the full side as in the other icons of this class, so
        // fractions copied from those would come out at half the size.
        float s = r.Width * 0.5f;
        d.FillCircle(c, s, Tinted(Rgb(0x3FA9F5), tint));
        var land = Tinted(Rgb(0x6CCB5F), tint);
        d.FillEllipse(c + new Vector2(-s * 0.3f, s * 0.25f), new Vector2(s * 0.35f, s * 0.28f), land);
        d.FillEllipse(c + new Vector2(s * 0.35f, -s * 0.2f), new Vector2(s * 0.3f, s * 0.4f), land);
        var line = Tinted(new Color(1, 1, 1, 0.6f), tint);
        d.StrokeCircle(c, s, s * 0.08f, line);
        d.Line(c + new Vector2(-s, 0), c + new Vector2(s, 0), s * 0.06f, line);
        d.Line(c + new Vector2(0, -s), c + new Vector2(0, s), s * 0.06f, line);
    }

    /// <summary>
    /// The on and off dots share this shape and differ only in the face colour, so switching
    /// between them shifts nothing. The dark rim is 0.12 of the width.
    /// </summary>
    private static void Dot(IDraw d, Rect area, Color face, Color tint)
    {
        var r = Square(area, 0.1f);
        d.FillCircle(r.Center, r.Width * 0.5f, Tinted(Darken(face, 0.4f), tint));
        d.FillCircle(r.Center, r.Width * 0.38f, Tinted(face, tint));
    }

    /// <summary>A world page of the campaign map: a dark translucent board with a light rim.</summary>
    private static void Board(IDraw d, Rect r, Color tint)
    {
        // The shorter side sets corners, shadow and rim, so a wide page does not get heavier
        // lines. At 600 by 400 the corners are 24 and the rim is 3.2 wide, set 4 inside the edge.
        float m = MathF.Min(r.Width, r.Height);
        float radius = m * 0.06f;
        SoftShadow(d, r, radius, m * 0.03f, 0.35f * tint.A);
        d.FillRoundedRect(r, radius, Tinted(Rgb(0x10131C, 0.72f), tint));
        d.StrokeRoundedRect(r.Inflate(-m * 0.01f), radius, MathF.Max(m * 0.008f, 0.0001f), Tinted(Rgb(0xFFFFFF, 0.18f), tint));
    }

    /// <summary>The seal over a world still locked: a dark band with a padlock on its left.</summary>
    private static void Seal(IDraw d, Rect r, Color tint)
    {
        // The height, held to half the width, so that the padlock cannot outgrow a narrow seal.
        float h = MathF.Min(r.Height, r.Width * 0.5f);
        var band = Rect.FromCenter(r.Center, new Vector2(r.Width, h * 0.72f));
        SoftShadow(d, band, h * 0.2f, h * 0.08f, 0.45f * tint.A);
        d.FillRoundedRect(band, h * 0.2f, Tinted(Rgb(0x1C2233, 0.94f), tint));
        d.StrokeRoundedRect(band, h * 0.2f, MathF.Max(h * 0.03f, 0.0001f), Tinted(UiPainters.Gold, tint));
        // At 300 by 100 the band is 72 high and the padlock 70, just fitting inside. It spans 20
        // to 90 from the left, so its margin equals the band's corner radius and the rest of the
        // band stays free.
        Sprites.Paint(d, "icon-lock", Rect.FromCenter(new Vector2(band.X + h * 0.55f, band.Center.Y), new Vector2(h * 0.7f, h * 0.7f)), tint);
    }
}
