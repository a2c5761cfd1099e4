/*
 * Registers named sprites for the menu, shop, campaign and arena screens, and draws them from
 * plain shapes rather than image files. Register ties names to small lambdas, which call the
 * private painters below with a fixed colour or size when a sprite is painted. A painter gets the
 * draw target, the rectangle to fill and a tint that it applies to its own colours, so callers can
 * fade or recolour a sprite. Coordinates grow upwards: r.Y is the bottom edge and YMax the top.
 * Some painters borrow sprites such as "icon-coin" by name through Sprites.Paint, and those names
 * are not registered here, so they must exist by the time such a painter runs.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The screens' own sprite names: button plates by state ("nenxanh" ready, "nutvang" done,
/// "nutxanhduong" not yet, "ui_btn_normal" idle), shop tabs, header currency icons, daily reward
/// slots and title plates, campaign map boxes, stars and arrows (both pointing right: "next" usable,
/// "back" the greyed one at the end of the map; the map mirrors them for its left arrow), gold and diamond offer piles
/// ("gold1".."gold5", "diamond1".."diamond5", bigger with the number), daily mission icons,
/// chests ("chest-0".."chest-2": common, rare, epic), the prize wheel, team flags, and one arena
/// backdrop per world ("arena-bg-{i}", also "world-{i}" for the world pictures of the screens).
/// </summary>
public static class ScreenPainters
{
    /// <summary>Sky bottom, sky top, far hills, near hills, ground of each world's arena.</summary>
    private static readonly int[][] WorldPalettes =
    {
        new[] { 0xF6C78B, 0x5B8FD6, 0x8DA3C8, 0x6C8A73, 0x4F7356 }, // dusk meadow
        new[] { 0xF2E3B3, 0x7CC2E8, 0xC9B48A, 0xB58B57, 0x8E6A3E }, // desert
        new[] { 0xDDEBF5, 0x8FB3D9, 0xB8C7D9, 0x8FA3BF, 0xE9EEF5 }, // snow
        new[] { 0x9FD6A0, 0x3E8C6E, 0x2F6B4F, 0x24553E, 0x1B4230 }, // forest
        new[] { 0xF08A4B, 0x6B2B3A, 0x5A2A2A, 0x3D1F1F, 0x2A1414 }, // volcano
        new[] { 0x6E5A9E, 0x1D1B3A, 0x3B355E, 0x2A2548, 0x1C1933 }, // night
    };

    /// <summary>
    /// Has to run before a screen asks for one of these names. The strings are the lookup keys, so
    /// odd spellings such as "titile" or "killlll" must stay exactly as the callers write them.
    /// </summary>
    public static void Register()
    {
        Sprites.Register("nenxanh", (d, r, c) => Button(d, r, UiPainters.Green, c));
        Sprites.Register("nutvang", (d, r, c) => Button(d, r, UiPainters.Yellow, c));
        Sprites.Register("nutxanhduong", (d, r, c) => Button(d, r, UiPainters.Blue, c));
        Sprites.Register("ui_btn_normal", (d, r, c) => Button(d, r, UiPainters.Grey, c));
        Sprites.Register("ui_shop_tab_select", (d, r, c) => Tab(d, r, Rgb(0xF5B82E), c));
        Sprites.Register("ui_shop_tab_unselect", (d, r, c) => Tab(d, r, Rgb(0x4A5366), c));
        // The header icons are aliases: they forward to another sprite with the same rectangle and
        // tint, so a change to "icon-coin" or "icon-gem" shows here too.
        Sprites.Register("ui_mainmenu_header_icon_gold", (d, r, c) => Sprites.Paint(d, "icon-coin", r, c));
        Sprites.Register("ui_mainmenu_header_icon_diamond", (d, r, c) => Sprites.Paint(d, "icon-gem", r, c));
        Sprites.Register("ui_daily_reward_slot_active", (d, r, c) => Slot(d, r, Rgb(0xFFF4D6), Rgb(0xF5B82E), c));
        Sprites.Register("ui_daily_reward_slot_lock", (d, r, c) => Slot(d, r, Rgb(0x3A4254), Rgb(0x262C38), c));
        Sprites.Register("ui_daily_reward_contain_titile_active", (d, r, c) => Plate(d, r, Rgb(0xE0483D), c));
        Sprites.Register("ui_daily_reward_contain_titile_lock", (d, r, c) => Plate(d, r, Rgb(0x59606E), c));
        Sprites.Register("ui_campain_box_map_active", BakedPiece((d, r, c) => Slot(d, r, Rgb(0x3D8BE0), Rgb(0x1F4F8F), c)));
        Sprites.Register("ui_campain_box_map_locked", BakedPiece(LockedBox));
        Sprites.Register("ui_campain_box_star_yellow", BakedPiece((d, r, c) => Sprites.Paint(d, "icon-star", r, c)));
        Sprites.Register("ui_campain_box_star_gray", BakedPiece((d, r, c) => Sprites.Paint(d, "icon-star-empty", r, c)));
        Sprites.Register("ui_campain_btn_next", BakedPiece((d, r, c) => Arrow(d, r, UiPainters.Green, c, right: true)));
        Sprites.Register("ui_campain_btn_back", BakedPiece((d, r, c) => Arrow(d, r, UiPainters.Grey, c, right: true)));
        Sprites.Register("ui_campain_btn_prev", BakedPiece((d, r, c) => Arrow(d, r, UiPainters.Green, c, right: false)));
        for (int i = 1; i <= 5; i++)
        {
            // The lambdas run after the loop has ended and a for variable is shared by its
            // closures, so without this copy the five piles would all be painted with size 6.
            int n = i;
            Sprites.Register("gold" + N(n), (d, r, c) => CoinPile(d, r, c, n));
            Sprites.Register("diamond" + N(n), (d, r, c) => GemPile(d, r, c, n));
        }
        // Mission icons pass either a sprite name or a glyph method for the picture on the disc;
        // null for the sprite means the glyph alone draws it.
        Sprites.Register("killlll", (d, r, c) => MissionIcon(d, r, c, Rgb(0xE0483D), "icon-skull"));
        Sprites.Register("arrwww", (d, r, c) => MissionIcon(d, r, c, Rgb(0x3D8BE0), null, ArrowGlyph));
        Sprites.Register("winnnn", (d, r, c) => MissionIcon(d, r, c, Rgb(0xF5B82E), null, CupGlyph));
        Sprites.Register("damageee", (d, r, c) => MissionIcon(d, r, c, Rgb(0xE07A2D), null, BurstGlyph));
        Sprites.Register("surr", (d, r, c) => MissionIcon(d, r, c, Rgb(0x8E5BD9), "icon-heart"));
        Sprites.Register("campp", (d, r, c) => MissionIcon(d, r, c, Rgb(0x4CB548), null, FlagGlyph));
        Sprites.Register("headshotttt", (d, r, c) => MissionIcon(d, r, c, Rgb(0xC23B6E), null, TargetGlyph));
        // The index becomes the number in "chest-0" to "chest-2". ShopPainters holds the same
        // colours in the same order for the open chests, so change both together or a chest will
        // switch colour when it opens.
        int[] chestColours = { 0x8B5A2B, 0x3D7FD6, 0x9B4FD6 };
        for (int i = 0; i < chestColours.Length; i++)
        {
            var body = Rgb(chestColours[i]);
            Sprites.Register("chest-" + N(i), (d, r, c) => Chest(d, r, c, body));
        }
        Sprites.Register("wheel", Wheel);
        Sprites.Register("flag-blue", (d, r, c) => Flag(d, r, c, Rgb(0x3D8BE0)));
        Sprites.Register("flag-red", (d, r, c) => Flag(d, r, c, Rgb(0xE0483D)));
        // The palette count sets how many names exist: six rows give "arena-bg-0" to "arena-bg-5"
        // and the matching "world-" names. A new row needs its five colours, because pal[0] to
        // pal[4] are read when the arena is painted.
        for (int w = 0; w < WorldPalettes.Length; w++)
        {
            var pal = WorldPalettes[w];
            SpritePainter arena = (d, r, c) => WorldPainters.Arena(d, r, c, Rgb(pal[0]), Rgb(pal[1]), Rgb(pal[2]), Rgb(pal[3]), Rgb(pal[4]));
            Sprites.Register("arena-bg-" + N(w), Baked(arena));
            // The small world picture calls the same arena painter directly, over a dark rounded
            // plate that sticks out by 3% of the shorter side and so forms a frame. The clip keeps
            // the scenery inside r, and the push needs its matching pop or later drawing would be
            // clipped too.
            Sprites.Register("world-" + N(w), (d, r, c) =>
            {
                float rad = MathF.Min(r.Width, r.Height) * 0.08f;
                d.FillRoundedRect(r.Inflate(MathF.Min(r.Width, r.Height) * 0.03f), rad, Tinted(Rgb(0x151922), c));
                d.PushClip(r);
                arena(d, r, c);
                d.PopClip();
            });
        }
    }

    /// <summary>
    /// Builds the number part of a sprite name with the invariant culture, so the keys do not
    /// depend on the machine's language settings.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static void Tab(IDraw d, Rect r, Color face, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.25f;
        var f = Tinted(face, tint);
        d.FillRoundedRect(r, radius, Darken(f, 0.3f));
        // The face covers the upper 94% of the tab, so the darker shape beneath stays visible as a
        // lip along the bottom. The gradient colours go bottom first, then top.
        GradientRoundedRect(d, new Rect(r.X, r.Y + r.Height * 0.06f, r.Width, r.Height * 0.94f), radius, Darken(f, 0.05f), Lighten(f, 0.15f));
    }

    /// <summary>
    /// Draws a shadow, a full-size shape in the edge colour, then the face shrunk by 5% of the
    /// shorter side, so the edge shows as an even border. A 200 by 100 slot gets a 5 unit border
    /// and a corner radius of 14.
    /// </summary>
    private static void Slot(IDraw d, Rect r, Color face, Color edge, Color tint)
    {
        float m = MathF.Min(r.Width, r.Height);
        float radius = m * 0.14f;
        // The shadow's strength is multiplied by the tint's alpha so that it fades out together
        // with the slot instead of lingering under a transparent one.
        SoftShadow(d, r, radius, m * 0.05f, 0.35f * tint.A);
        d.FillRoundedRect(r, radius, Tinted(edge, tint));
        GradientRoundedRect(d, r.Inflate(-m * 0.05f), radius * 0.8f, Tinted(Darken(face, 0.08f), tint), Tinted(Lighten(face, 0.1f), tint));
    }

    private static void Plate(IDraw d, Rect r, Color face, Color tint)
    {
        var f = Tinted(face, tint);
        float radius = r.Height * 0.45f;
        d.FillRoundedRect(r, radius, Darken(f, 0.3f));
        GradientRoundedRect(d, new Rect(r.X, r.Y + r.Height * 0.1f, r.Width, r.Height * 0.9f), radius, f, Lighten(f, 0.15f));
    }

    private static void LockedBox(IDraw d, Rect r, Color tint)
    {
        Slot(d, r, Rgb(0x4A5366), Rgb(0x262C38), tint);
        Sprites.Paint(d, "icon-lock", Rect.FromCenter(r.Center, r.Size * 0.5f), tint);
    }

    /// <summary>
    /// Draws a disc over a darker one that is shifted down, then a white triangle. The tip lies
    /// 0.24 s from the centre and the two back corners 0.12 s the other way, so the triangle's
    /// centre of mass falls on the disc's centre; k flips the X offsets for a left arrow.
    /// </summary>
    private static void Arrow(IDraw d, Rect area, Color face, Color tint, bool right)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var f = Tinted(face, tint);
        d.FillCircle(c + new Vector2(0, -s * 0.04f), s * 0.5f, Darken(f, 0.35f));
        d.FillCircle(c, s * 0.47f, f);
        float k = right ? 1 : -1;
        var w = Tinted(Color.White, tint);
        d.FillTriangle(c + new Vector2(k * s * 0.24f, 0), c + new Vector2(-k * s * 0.12f, s * 0.26f), c + new Vector2(-k * s * 0.12f, -s * 0.26f), w);
    }

    /// <summary>
    /// Stacks 1 + 2 * size coins in rows of three, shrinking them as the number grows: size 1 gives
    /// 3 coins of 0.47 s, size 5 gives 11 coins of 0.35 s. Later coins are painted over earlier
    /// ones, so the pile builds upwards from the bottom row.
    /// </summary>
    private static void CoinPile(IDraw d, Rect area, Color tint, int size)
    {
        var r = Square(area, 0.02f);
        float s = r.Width;
        int coins = 1 + size * 2;
        float coin = s * (0.5f - size * 0.03f);
        for (int i = 0; i < coins; i++)
        {
            int row = i % 3;
            // The (i * 37) % 7 - 3 term shifts a coin by -3 to 3 hundredths of s, so the columns
            // look untidy. It depends on i alone, which keeps the pile identical on each repaint;
            // a random number would make it jitter.
            float x = (row - 1) * coin * 0.55f + ((i * 37) % 7 - 3) * s * 0.01f;
            float y = -s * 0.3f + (i / 3) * coin * 0.28f + (row == 1 ? coin * 0.1f : 0);
            Sprites.Paint(d, "icon-coin", Rect.FromCenter(r.Center + new Vector2(x, y), new Vector2(coin, coin)), tint);
        }
    }

    private static void GemPile(IDraw d, Rect area, Color tint, int size)
    {
        var r = Square(area, 0.02f);
        float s = r.Width;
        // Size 1 gives 2 gems of 0.51 s and size 5 gives 6 gems of 0.35 s. With three to a row,
        // the fourth gem starts a second row, 0.35 of a gem higher.
        int gems = size + 1;
        float gem = s * (0.55f - size * 0.04f);
        for (int i = 0; i < gems; i++)
        {
            float x = ((i % 3) - 1) * gem * 0.5f;
            float y = -s * 0.25f + (i / 3) * gem * 0.35f;
            Sprites.Paint(d, "icon-gem", Rect.FromCenter(r.Center + new Vector2(x, y), new Vector2(gem, gem)), tint);
        }
    }

    /// <summary>
    /// Unlike the tint given to a sprite painter, the colour c here is final: MissionIcon has
    /// already tinted it, and a glyph must not tint it again.
    /// </summary>
    private delegate void Glyph(IDraw d, Rect r, Color c);

    private static void MissionIcon(IDraw d, Rect area, Color tint, Color face, string? sprite, Glyph? glyph = null)
    {
        var r = Square(area, 0.04f);
        var f = Tinted(face, tint);
        d.FillCircle(r.Center + new Vector2(0, -r.Width * 0.04f), r.Width * 0.5f, Darken(f, 0.35f));
        d.FillCircle(r.Center, r.Width * 0.47f, f);
        var inner = Rect.FromCenter(r.Center, r.Size * 0.6f);
        // The sprite receives the raw tint because it tints its own colours, while the glyph gets
        // white with the tint already applied. Both draw in the middle 60% of the icon.
        if (sprite != null) Sprites.Paint(d, sprite, inner, tint);
        glyph?.Invoke(d, inner, Tinted(Color.White, tint));
    }

    /// <summary>
    /// A diagonal arrow from lower left to upper right. The shaft stops at 0.32 s and the head
    /// carries on to 0.46 s, so the blunt end of the line is hidden; the two feather triangles
    /// mirror each other across the diagonal.
    /// </summary>
    private static void ArrowGlyph(IDraw d, Rect r, Color c)
    {
        float s = r.Width;
        var a = r.Center + new Vector2(-s * 0.42f, -s * 0.42f);
        var b = r.Center + new Vector2(s * 0.32f, s * 0.32f);
        d.Line(a, b, s * 0.09f, c);
        d.FillTriangle(b + new Vector2(s * 0.14f, s * 0.14f), b + new Vector2(-s * 0.14f, s * 0.02f), b + new Vector2(s * 0.02f, -s * 0.14f), c);
        d.FillTriangle(a, a + new Vector2(s * 0.2f, 0), a + new Vector2(s * 0.06f, s * 0.14f), c);
        d.FillTriangle(a, a + new Vector2(0, s * 0.2f), a + new Vector2(s * 0.14f, s * 0.06f), c);
    }

    private static void CupGlyph(IDraw d, Rect r, Color c)
    {
        float s = r.Width;
        var m = r.Center;
        // Angles are in degrees, and 180 to 360 is the lower half, giving the round bottom of the
        // bowl. Its lowest point is 0.22 s below the centre and the stem reaches up to 0.18 s
        // below, so the two overlap without a gap.
        d.FillRing(m + new Vector2(0, s * 0.12f), 0, s * 0.34f, 180, 360, c);
        d.FillRect(new Rect(m.X - s * 0.34f, m.Y + s * 0.12f, s * 0.68f, s * 0.3f), c);
        d.FillRect(new Rect(m.X - s * 0.06f, m.Y - s * 0.34f, s * 0.12f, s * 0.16f), c);
        d.FillRoundedRect(new Rect(m.X - s * 0.26f, m.Y - s * 0.46f, s * 0.52f, s * 0.13f), s * 0.04f, c);
        d.StrokeCircle(m + new Vector2(-s * 0.36f, s * 0.22f), s * 0.12f, s * 0.06f, c);
        d.StrokeCircle(m + new Vector2(s * 0.36f, s * 0.22f), s * 0.12f, s * 0.06f, c);
    }

    private static void BurstGlyph(IDraw d, Rect r, Color c)
    {
        var m = r.Center;
        float s = r.Width;
        // The buffer is allocated once outside the loop and refilled for each spike, since stack
        // memory taken inside a loop is not released until the method returns.
        Span<Vector2> spike = stackalloc Vector2[3];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 + 0.2f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-dir.Y, dir.X);
            // Even spikes are long and odd ones short, which gives an alternating star of four and
            // four. The 0.2 radian offset above turns it slightly off the axes.
            float len = i % 2 == 0 ? 0.5f : 0.36f;
            spike[0] = m + dir * s * len;
            spike[1] = m + n * s * 0.12f;
            spike[2] = m - n * s * 0.12f;
            d.FillConvex(spike, c);
        }
        d.FillCircle(m, s * 0.2f, c);
    }

    private static void FlagGlyph(IDraw d, Rect r, Color c)
    {
        float s = r.Width;
        var m = r.Center;
        d.FillRect(new Rect(m.X - s * 0.3f, m.Y - s * 0.46f, s * 0.08f, s * 0.92f), c);
        d.FillTriangle(m + new Vector2(-s * 0.22f, s * 0.46f), m + new Vector2(-s * 0.22f, s * 0.02f), m + new Vector2(s * 0.38f, s * 0.24f), c);
    }

    private static void TargetGlyph(IDraw d, Rect r, Color c)
    {
        float s = r.Width;
        var m = r.Center;
        d.StrokeCircle(m, s * 0.4f, s * 0.08f, c);
        d.StrokeCircle(m, s * 0.22f, s * 0.08f, c);
        d.FillCircle(m, s * 0.07f, c);
    }

    /// <summary>
    /// Paints from back to front: ground shadow, box, lid, then the gold fittings. The lid starts
    /// 0.04 s below the box's top edge, and the horizontal gold band is drawn afterwards to cover
    /// that seam.
    /// </summary>
    private static void Chest(IDraw d, Rect area, Color tint, Color body)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var b = Tinted(body, tint);
        var gold = Tinted(Rgb(0xFFC83D), tint);
        var box = new Rect(c.X - s * 0.45f, c.Y - s * 0.38f, s * 0.9f, s * 0.46f);
        d.FillEllipse(new Vector2(c.X, box.Y), new Vector2(s * 0.48f, s * 0.06f), new Color(0, 0, 0, 0.3f * tint.A));
        GradientRoundedRect(d, box, s * 0.05f, Darken(b, 0.25f), b);
        var lid = new Rect(c.X - s * 0.47f, c.Y + s * 0.04f, s * 0.94f, s * 0.3f);
        GradientRoundedRect(d, lid, s * 0.12f, b, Lighten(b, 0.2f));
        d.FillRect(new Rect(c.X - s * 0.47f, c.Y + s * 0.02f, s * 0.94f, s * 0.07f), gold);
        d.FillRect(new Rect(c.X - s * 0.36f, box.Y, s * 0.07f, s * 0.78f), gold);
        d.FillRect(new Rect(c.X + s * 0.29f, box.Y, s * 0.07f, s * 0.78f), gold);
        d.FillRoundedRect(new Rect(c.X - s * 0.09f, c.Y - s * 0.1f, s * 0.18f, s * 0.2f), s * 0.03f, gold);
        d.FillCircle(c + new Vector2(0, -s * 0.01f), s * 0.03f, Tinted(Rgb(0x5A3B00), tint));
    }

    private static void Wheel(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.02f);
        var c = r.Center;
        float rad = r.Width * 0.5f;
        int[] cols = { 0xE0483D, 0xF5B82E, 0x4CB548, 0x3D8BE0, 0x9B4FD6, 0xE07A2D, 0x3FD2F0, 0xC23B6E };
        d.FillCircle(c, rad, Tinted(Rgb(0x3A2410), tint));
        // Eight wedges of 45 degrees close the circle, so adding or removing a colour means
        // changing the angle as well. They stop at 90% of the radius and leave a dark rim for the
        // 16 studs centred at 95%.
        for (int i = 0; i < cols.Length; i++)
            d.FillRing(c, 0, rad * 0.9f, i * 45f, (i + 1) * 45f, Tinted(Rgb(cols[i]), tint));
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            d.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.95f, rad * 0.035f, Tinted(Rgb(0xFFE8A8), tint));
        }
        d.FillCircle(c, rad * 0.16f, Tinted(Rgb(0xFFC83D), tint));
        d.FillCircle(c, rad * 0.08f, Tinted(Rgb(0xB7791F), tint));
    }

    /// <summary>
    /// Uses r as it is, without squaring it, so the flag stretches with its rectangle. The cloth
    /// starts where the pole ends, at 0.16 of the width, and its four corners must stay convex for
    /// FillConvex. The knob is centred on the top edge, so half of it rises above r.
    /// </summary>
    private static void Flag(IDraw d, Rect r, Color tint, Color face)
    {
        float w = r.Width, h = r.Height;
        d.FillRect(new Rect(r.X + w * 0.08f, r.Y, w * 0.08f, h), Tinted(Rgb(0x6B4A2A), tint));
        var f = Tinted(face, tint);
        Span<Vector2> cloth = stackalloc Vector2[4];
        cloth[0] = new Vector2(r.X + w * 0.16f, r.YMax - h * 0.04f);
        cloth[1] = new Vector2(r.XMax, r.YMax - h * 0.12f);
        cloth[2] = new Vector2(r.XMax - w * 0.06f, r.YMax - h * 0.5f);
        cloth[3] = new Vector2(r.X + w * 0.16f, r.YMax - h * 0.46f);
        d.FillConvex(cloth, f);
        d.FillCircle(new Vector2(r.X + w * 0.12f, r.YMax), w * 0.07f, Tinted(Rgb(0xFFC83D), tint));
    }
}
