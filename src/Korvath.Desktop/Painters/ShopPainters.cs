/*
 * Registers named sprites for the shop, reward and spin screens, and draws them with code.
 * Register links a name either straight to a painter method or to a lambda that adds a colour or a
 * size. The painters keep no state between calls: they work out their shapes from the rectangle
 * and tint they are given, layering them from back to front. Soft light is made by stacking faint
 * shapes of decreasing size, so the overlap is strongest in the middle. Coins, bolts and the close
 * icon are borrowed by name through Sprites.Paint and must be registered before those painters
 * run.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The shop's and reward screens' sprite names: the dialog title ribbon, round close, plus, info
/// and video buttons, the currency bar's pill, offer cards, the dark reveal backdrop and its light
/// burst, open chests ("chest-{i}-open") and an open gift box, the mana potion, energy offer
/// pictures ("energy1".."energy3") and the spin wheel's highlight frame.
/// </summary>
public static class ShopPainters
{
    /// <summary>
    /// The index is the chest number in "chest-{i}-open". Order and colours match the closed chests
    /// in ScreenPainters, and the array's length decides how many open chests are registered.
    /// </summary>
    private static readonly int[] ChestBodies = { 0x8B5A2B, 0x3D7FD6, 0x9B4FD6 };

    public static void Register()
    {
        Sprites.Register("ui_title_ribbon", Ribbon);
        Sprites.Register("button-close", (d, r, c) => Sprites.Paint(d, "icon-close", r, c));
        Sprites.Register("button-plus", BakedPiece(Plus));
        Sprites.Register("button-info", Info);
        Sprites.Register("icon-video", Video);
        Sprites.Register("ui_currency_pill", BakedPiece(Pill));
        Sprites.Register("ui_offer_card", Card);
        Sprites.Register("fx-reveal-bg", RevealBackground);
        Sprites.Register("fx-light-burst", LightBurst);
        for (int i = 0; i < ChestBodies.Length; i++)
        {
            var body = Rgb(ChestBodies[i]);
            Sprites.Register("chest-" + i.ToString(CultureInfo.InvariantCulture) + "-open", (d, r, c) => OpenChest(d, r, c, body));
        }
        Sprites.Register("fx-giftbox-open", OpenGift);
        Sprites.Register("mana-potion", Potion);
        for (int i = 1; i <= 3; i++)
        {
            // A separate copy for each lambda; with the shared loop variable, the three energy
            // pictures would all see the value 4.
            int n = i;
            Sprites.Register("energy" + n.ToString(CultureInfo.InvariantCulture), (d, r, c) => EnergyPile(d, r, c, n));
        }
        Sprites.Register("ui_spin_highlight", Highlight);
    }

    private static void Ribbon(IDraw d, Rect r, Color tint)
    {
        float h = r.Height;
        var face = Tinted(Rgb(0xE0553D), tint);
        var dark = Darken(face, 0.35f);
        // The tail follows the height but is capped at 14% of the width, so a short ribbon keeps
        // room for its title. At 400 by 80 it is 44 (from the height), at 200 by 80 it is 28 (from
        // the width).
        float tail = MathF.Min(h * 0.55f, r.Width * 0.14f);
        var band = new Rect(r.X + tail * 0.7f, r.Y + h * 0.18f, r.Width - tail * 1.4f, h * 0.78f);
        // The band was inset by 0.7 of a tail on each side, and the same amount is handed to the
        // ends as their size. They are drawn first so that the band and its shadow lie over them.
        RibbonEnds(d, band, tail * 0.7f, h * 0.16f, Darken(face, 0.28f), Darken(face, 0.55f));
        SoftShadow(d, band, h * 0.12f, h * 0.06f, 0.4f * tint.A);
        d.FillRoundedRect(band, h * 0.12f, dark);
        // The face begins 0.06 h above the band's bottom, leaving the dark shape below visible as
        // a lip.
        GradientRoundedRect(d, new Rect(band.X, band.Y + h * 0.06f, band.Width, band.Height - h * 0.06f), h * 0.12f, face, Lighten(face, 0.18f));
        d.FillRoundedRect(new Rect(band.X + h * 0.1f, band.Y + band.Height * 0.62f, band.Width - h * 0.2f, band.Height * 0.18f), band.Height * 0.09f, new Color(1, 1, 1, 0.16f * tint.A));
    }

    private static void Plus(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        UiPainters.Round(d, r, UiPainters.Green, tint);
        float s = r.Width;
        var c = r.Center + new Vector2(0, s * 0.02f);
        var w = Tinted(Color.White, tint);
        d.FillRoundedRect(Rect.FromCenter(c, new Vector2(s * 0.5f, s * 0.14f)), s * 0.05f, w);
        d.FillRoundedRect(Rect.FromCenter(c, new Vector2(s * 0.14f, s * 0.5f)), s * 0.05f, w);
    }

    private static void Info(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        UiPainters.Round(d, r, UiPainters.Blue, tint);
        float s = r.Width;
        var c = r.Center;
        var w = Tinted(Color.White, tint);
        // The upright's top is at 0.10 s and the dot's lowest point at 0.125 s, so a narrow gap
        // separates them; enlarging either one closes it.
        d.FillCircle(c + new Vector2(0, s * 0.2f), s * 0.075f, w);
        d.FillRoundedRect(Rect.FromCenter(c + new Vector2(0, -s * 0.09f), new Vector2(s * 0.14f, s * 0.38f)), s * 0.05f, w);
    }

    private static void Video(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.06f);
        float s = r.Width;
        var c = r.Center;
        var body = new Rect(c.X - s * 0.46f, c.Y - s * 0.3f, s * 0.66f, s * 0.6f);
        d.FillRoundedRect(body.Inflate(s * 0.035f), s * 0.12f, Tinted(Rgb(0x7A1F1F), tint));
        GradientRoundedRect(d, body, s * 0.1f, Tinted(Rgb(0xD8322F), tint), Tinted(Rgb(0xFF6B5B), tint));
        // The lens points at the body's right edge, which lies at -0.46 s + 0.66 s = 0.2 s from
        // the centre, so moving or resizing the body means moving this triangle too.
        d.FillTriangle(c + new Vector2(s * 0.2f, 0), c + new Vector2(s * 0.5f, s * 0.26f), c + new Vector2(s * 0.5f, -s * 0.26f), Tinted(Rgb(0xD8322F), tint));
        var w = Tinted(Color.White, tint);
        // The body sits left of the icon's centre to make room for the lens, so the play mark is
        // placed from the body's own centre.
        var m = body.Center;
        d.FillTriangle(m + new Vector2(-s * 0.09f, s * 0.14f), m + new Vector2(-s * 0.09f, -s * 0.14f), m + new Vector2(s * 0.15f, 0), w);
    }

    private static void Pill(IDraw d, Rect r, Color tint)
    {
        float radius = r.Height * 0.5f;
        d.FillRoundedRect(r.Inflate(r.Height * 0.06f), radius * 1.06f, Tinted(Rgb(0x0B0E14, 0.75f), tint));
        GradientRoundedRect(d, r, radius, Tinted(Rgb(0x1C2230, 0.88f), tint), Tinted(Rgb(0x394257, 0.88f), tint));
        // The shine starts 0.6 of the radius in from each end to stay clear of the round caps. For
        // a pill of 200 by 40 the radius is 20, so it starts 12 in and is 176 wide.
        d.FillRoundedRect(new Rect(r.X + radius * 0.6f, r.Y + r.Height * 0.62f, r.Width - radius * 1.2f, r.Height * 0.16f), r.Height * 0.08f, new Color(1, 1, 1, 0.08f * tint.A));
    }

    private static void Card(IDraw d, Rect r, Color tint)
    {
        float m = MathF.Min(r.Width, r.Height);
        float radius = m * 0.08f;
        SoftShadow(d, r, radius, m * 0.03f, 0.3f * tint.A);
        d.FillRoundedRect(r, radius, Tinted(Rgb(0xC9B593), tint));
        var inner = r.Inflate(-m * 0.018f);
        GradientRoundedRect(d, inner, radius * 0.85f, Tinted(Rgb(0xFBF3E3), tint), Tinted(Rgb(0xFFFDF7), tint));
        // A warm shade over the upper half of the card. Its lower colour is the same tone with
        // zero alpha, so it fades in from the middle without a visible line, and its radius
        // matches the inner card's so the top corners coincide.
        var top = new Rect(inner.X, inner.YMax - inner.Height * 0.5f, inner.Width, inner.Height * 0.5f);
        GradientRoundedRect(d, top, radius * 0.85f, Tinted(Rgb(0xF3E6CC, 0f), tint), Tinted(Rgb(0xF3E6CC, 0.9f), tint));
    }

    private static void RevealBackground(IDraw d, Rect r, Color tint)
    {
        // Opaque: the screen behind (the shop's own texts) must not read between the prizes.
        d.FillRect(r, Tinted(Rgb(0x07080D), tint));
        var c = r.Center + new Vector2(0, r.Height * 0.1f);
        float reach = MathF.Max(r.Width, r.Height) * 0.55f;
        // Six faint discs share one centre, which all six cover, while the outermost band gets
        // only one. With ordinary blending at 0.07 each, the centre ends up about 35% blue (1 -
        // 0.93^6), falling off in steps outwards.
        for (int i = 6; i >= 1; i--)
            d.FillCircle(c, reach * i / 6f, Tinted(Rgb(0x2B3B6B, 0.07f), tint));
    }

    private static void LightBurst(IDraw d, Rect area, Color tint)
    {
        var r = Square(area);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        const int Rays = 16;
        for (int i = 0; i < Rays; i++)
        {
            float a = i * MathF.Tau / Rays;
            // Each ray in three layers, narrower and brighter towards its middle, shorter every other one.
            float len = rad * (i % 2 == 0 ? 1f : 0.78f);
            for (int layer = 0; layer < 3; layer++)
            {
                // Half the ray's angle. A sixteenth of half a turn is 11.25 degrees, so the three
                // layers reach about 7, 5 and 2.9 degrees to each side. The widest ray spans 14 of
                // the 22.5 degrees between rays, leaving dark gaps.
                float half = MathF.PI / Rays * (0.62f - layer * 0.18f);
                float reach = len * (1f - layer * 0.18f);
                var p1 = c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * reach;
                var p2 = c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * reach;
                d.FillTriangle(c, p1, p2, Tinted(Rgb(0xFFE9A0, 0.1f), tint));
            }
        }
        for (int i = 6; i >= 1; i--)
            d.FillCircle(c, rad * 0.075f * i, Tinted(Rgb(0xFFF4CF, 0.09f), tint));
    }

    private static void OpenChest(IDraw d, Rect area, Color tint, Color body)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        // The whole chest sits 0.08 s lower than the square's centre to make room for the raised
        // lid.
        var c = r.Center + new Vector2(0, -s * 0.08f);
        var b = Tinted(body, tint);
        var gold = Tinted(Rgb(0xFFC83D), tint);
        var box = new Rect(c.X - s * 0.45f, c.Y - s * 0.38f, s * 0.9f, s * 0.44f);
        d.FillEllipse(new Vector2(c.X, box.Y), new Vector2(s * 0.48f, s * 0.06f), new Color(0, 0, 0, 0.3f * tint.A));
        // The lid stands open behind the box, seen from inside.
        var lid = new Rect(c.X - s * 0.45f, box.YMax - s * 0.02f, s * 0.9f, s * 0.34f);
        GradientRoundedRect(d, lid, s * 0.1f, Darken(b, 0.45f), Darken(b, 0.2f));
        d.FillRect(new Rect(lid.X, lid.YMax - s * 0.06f, lid.Width, s * 0.05f), Darken(gold, 0.15f));
        // The glow of what is inside.
        d.FillEllipse(new Vector2(c.X, box.YMax + s * 0.02f), new Vector2(s * 0.42f, s * 0.12f), Tinted(Rgb(0xFFF1B0), tint));
        for (int i = 3; i >= 1; i--)
            d.FillEllipse(new Vector2(c.X, box.YMax + s * 0.08f), new Vector2(s * 0.16f * i, s * 0.13f * i), Tinted(Rgb(0xFFE27A, 0.16f), tint));
        // Five overlapping coins in a row, with the odd ones 0.04 s higher. They are painted
        // before the box, whose front then hides their lower parts so that they seem to lie
        // inside; drawing the box earlier would leave them floating in front.
        for (int i = 0; i < 5; i++)
        {
            float x = c.X + (i - 2) * s * 0.14f;
            Sprites.Paint(d, "icon-coin", Rect.FromCenter(new Vector2(x, box.YMax + s * (0.03f + (i % 2) * 0.04f)), new Vector2(s * 0.16f, s * 0.16f)), tint);
        }
        GradientRoundedRect(d, box, s * 0.05f, Darken(b, 0.25f), b);
        d.FillRect(new Rect(box.X, box.YMax - s * 0.06f, box.Width, s * 0.06f), gold);
        d.FillRect(new Rect(c.X - s * 0.36f, box.Y, s * 0.07f, box.Height), gold);
        d.FillRect(new Rect(c.X + s * 0.29f, box.Y, s * 0.07f, box.Height), gold);
        d.FillRoundedRect(new Rect(c.X - s * 0.09f, box.YMax - s * 0.2f, s * 0.18f, s * 0.16f), s * 0.03f, gold);
    }

    private static void OpenGift(IDraw d, Rect area, Color c)
    {
        var r = Square(area, 0.02f);
        float s = r.Width;
        var box = new Rect(r.X + s * 0.08f, r.Y, s * 0.84f, s * 0.58f);
        for (int i = 3; i >= 1; i--)
            d.FillEllipse(new Vector2(r.Center.X, box.YMax), new Vector2(s * 0.13f * i, s * 0.1f * i), Tinted(Rgb(0xFFE27A, 0.15f), c));
        d.FillRoundedRect(box, s * 0.07f, Tinted(Rgb(0xD8322F), c));
        d.FillRect(new Rect(r.Center.X - s * 0.08f, box.Y, s * 0.16f, box.Height), Tinted(Rgb(0xF7D24A), c));
        // The lid lies tipped open against the box's back edge.
        var hinge = new Vector2(box.X, box.YMax + s * 0.06f);
        // Turns the lid by 0.2 radians, about 11 degrees, around its lower left corner, which
        // stays put while the right end rises by roughly 0.14 s. The transform must be popped
        // after the lid and its band, or later drawing would be tilted as well.
        d.PushTransform(Matrix3x2.CreateRotation(0.2f, hinge));
        var lid = new Rect(hinge.X, hinge.Y, s * 0.7f, s * 0.13f);
        d.FillRoundedRect(lid, s * 0.05f, Tinted(Rgb(0xB8282A), c));
        d.FillRect(new Rect(lid.Center.X - s * 0.08f, lid.Y, s * 0.16f, lid.Height), Tinted(Rgb(0xF7D24A), c));
        d.PopTransform();
    }

    private static void Potion(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.06f);
        float s = r.Width;
        // Shifting the flask down by 0.1 s centres the whole bottle: the round part then ends 0.46
        // s below the middle and the cork 0.46 s above it.
        var c = r.Center + new Vector2(0, -s * 0.1f);
        var glass = Tinted(Rgb(0xCFE9FF, 0.9f), tint);
        d.FillCircle(c, s * 0.36f, Tinted(Rgb(0x1E3A66), tint));
        d.FillCircle(c, s * 0.33f, glass);
        d.FillRing(c, 0, s * 0.31f, 200, 340, Tinted(Rgb(0x3C8CF0), tint));
        d.FillCircle(c + new Vector2(0, -s * 0.05f), s * 0.25f, Tinted(Rgb(0x4AA3F5), tint));
        // The neck starts at 0.28 s, inside the flask's 0.33 s radius, so the two join without a
        // gap, and the cork overlaps the neck's top in the same way.
        d.FillRect(new Rect(c.X - s * 0.1f, c.Y + s * 0.28f, s * 0.2f, s * 0.2f), glass);
        d.FillRoundedRect(new Rect(c.X - s * 0.14f, c.Y + s * 0.44f, s * 0.28f, s * 0.12f), s * 0.03f, Tinted(Rgb(0x8B5A2B), tint));
        d.FillEllipse(c + new Vector2(-s * 0.13f, s * 0.1f), new Vector2(s * 0.06f, s * 0.1f), new Color(1, 1, 1, 0.6f * tint.A));
    }

    private static void EnergyPile(IDraw d, Rect area, Color tint, int size)
    {
        var r = Square(area, 0.02f);
        float s = r.Width;
        for (int i = 3; i >= 1; i--)
            d.FillCircle(r.Center, s * 0.15f * i, Tinted(Rgb(0xFFE27A, 0.12f), tint));
        // Sizes 1 and 2 give that many bolts, and other values give three. More bolts means
        // smaller ones: 0.8 s, 0.62 s or 0.55 s.
        int bolts = size == 1 ? 1 : size == 2 ? 2 : 3;
        float bolt = s * (bolts == 1 ? 0.8f : bolts == 2 ? 0.62f : 0.55f);
        for (int i = 0; i < bolts; i++)
        {
            // Spreads the bolts evenly around the centre, half a bolt apart: two sit at -0.155 s
            // and 0.155 s, three at -0.275 s, 0 and 0.275 s. With three, the middle one is also
            // raised by 0.08 s.
            float x = bolts == 1 ? 0 : (i - (bolts - 1) * 0.5f) * bolt * 0.5f;
            float y = bolts == 3 && i == 1 ? s * 0.08f : 0;
            Sprites.Paint(d, "icon-energy", Rect.FromCenter(r.Center + new Vector2(x, y), new Vector2(bolt, bolt)), tint);
        }
    }

    private static void Highlight(IDraw d, Rect r, Color tint)
    {
        float m = MathF.Min(r.Width, r.Height);
        float radius = m * 0.14f;
        for (int i = 3; i >= 1; i--)
            d.StrokeRoundedRect(r.Inflate(-m * 0.02f * (3 - i)), radius, m * 0.03f * i, Tinted(Rgb(0xFFE27A, 0.22f), tint));
        d.StrokeRoundedRect(r.Inflate(-m * 0.06f), radius * 0.8f, m * 0.045f, Tinted(Rgb(0xFFD23F), tint));
    }
}
