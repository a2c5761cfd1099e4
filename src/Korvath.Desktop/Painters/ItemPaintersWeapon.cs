/*
 * Paints a bow or spear as held, and the projectile it sends off, from flat shapes sized as shares
 * of the given rectangle. PaintWeapon picks PaintSpear or PaintBow by type; PaintProjectile hands
 * a spear to the same PaintSpear and draws an arrow itself, so a change to the spear shows in the
 * hand and in flight. The front is +x and y grows upwards. Later shapes cover earlier ones: glows
 * come before the shafts and limbs they surround, and grips, heads and tips come after them. No
 * state is kept between calls.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

public static partial class ItemPainters
{
    private static readonly Color ArrowWood = Color.FromBytes(161, 136, 107);

    /// <summary>
    /// The weapon as held, filling <paramref name="a"/>: a spear lies along +x with its head at the
    /// right edge; a bow stands upright with the grip towards +x and the string on the left. The
    /// caller sizes the rectangle (by <see cref="WeaponLook.Length"/> for a weapon's own length).
    /// <paramref name="frame"/> replaces the authored limb or shaft colour (the team skins).
    /// </summary>
    public static void PaintWeapon(IDraw d, Rect a, Color tint, WeaponModel m, Color frame)
    {
        // Any type other than Spear is drawn as a bow, so a new weapon type needs its own branch
        // here and in PaintProjectile.
        if (m.Type == WeaponType.Spear) PaintSpear(d, a, tint, m.Look, frame);
        else PaintBow(d, a, tint, m.Look, frame);
    }

    /// <summary>The projectile in flight along +x: an arrow for a bow, the spear itself for a spear.</summary>
    public static void PaintProjectile(IDraw d, Rect a, Color tint, WeaponModel m, Color fletch)
    {
        if (m.Type == WeaponType.Spear)
        {
            // A spear in flight takes its own Frame colour, not one from the caller, and fletch
            // has no effect on it.
            PaintSpear(d, a, tint, m.Look, m.Look.Frame);
            return;
        }
        var look = m.Look;
        float h = a.Height, w = a.Width;
        float cy = a.Center.Y;
        // Zero alpha means no glow. The two ellipses overlap towards the head, where the glow is
        // strongest, and come first so that the arrow lies on top.
        if (look.Glow.A > 0f)
        {
            var glow = T(look.Glow, tint);
            d.FillEllipse(new Vector2(a.X + w * 0.62f, cy), new Vector2(w * 0.42f, h * 0.55f), glow.WithAlpha(glow.A * 0.35f));
            d.FillEllipse(new Vector2(a.X + w * 0.75f, cy), new Vector2(w * 0.25f, h * 0.4f), glow.WithAlpha(glow.A * 0.5f));
        }
        // The wood colour weighs 60% and the look's frame 40%, so arrows of different bows stay
        // wooden with a hint of the bow.
        var shaft = T(Color.Lerp(look.Frame, ArrowWood, 0.6f), tint);
        // Capping the tip at 1.6 times the height stops it from stretching on long thin
        // rectangles: 1 by 0.1 gives min(0.18, 0.16) = 0.16.
        float tipLen = MathF.Min(w * 0.18f, h * 1.6f);
        float tipX = a.XMax - tipLen;
        // The shaft runs 20% into the tip so that no gap shows where they meet, and its width has
        // a floor of 0.02 so that small arrows don't vanish.
        d.Line(new Vector2(a.X + w * 0.02f, cy), new Vector2(tipX + tipLen * 0.2f, cy), MathF.Max(h * 0.14f, 0.02f), shaft);
        var f = T(fletch, tint);
        float fl = w * 0.16f;
        d.FillTriangle(new Vector2(a.X, cy + h * 0.45f), new Vector2(a.X + fl, cy), new Vector2(a.X + fl * 0.35f, cy), f);
        d.FillTriangle(new Vector2(a.X, cy - h * 0.45f), new Vector2(a.X + fl, cy), new Vector2(a.X + fl * 0.35f, cy), f);
        var metal = T(look.Tip is ArrowTip.Crystal ? Color.FromBytes(178, 235, 242) : Color.FromBytes(176, 190, 197), tint);
        var tipStart = new Vector2(tipX, cy);
        var point = new Vector2(a.XMax, cy);
        switch (look.Tip)
        {
            case ArrowTip.Bodkin:
                d.FillTriangle(new Vector2(tipX, cy + h * 0.2f), new Vector2(tipX, cy - h * 0.2f), point, metal);
                break;
            case ArrowTip.Broadhead:
                d.FillTriangle(new Vector2(tipX, cy + h * 0.42f), new Vector2(tipX, cy - h * 0.42f), point, metal);
                break;
            case ArrowTip.Barbed:
                d.FillTriangle(new Vector2(tipX, cy + h * 0.3f), new Vector2(tipX, cy - h * 0.3f), point, metal);
                // The barbs reach back half a tip length behind the base and end inside the point,
                // at 20%, so the three triangles read as one shape.
                d.FillTriangle(new Vector2(tipX, cy + h * 0.3f), new Vector2(tipX - tipLen * 0.5f, cy + h * 0.38f), new Vector2(tipX + tipLen * 0.2f, cy), metal);
                d.FillTriangle(new Vector2(tipX, cy - h * 0.3f), new Vector2(tipX - tipLen * 0.5f, cy - h * 0.38f), new Vector2(tipX + tipLen * 0.2f, cy), metal);
                break;
            case ArrowTip.Crystal:
            {
                Span<Vector2> gem = stackalloc Vector2[4];
                gem[0] = tipStart; gem[1] = new Vector2(tipX + tipLen * 0.45f, cy + h * 0.35f);
                gem[2] = point; gem[3] = new Vector2(tipX + tipLen * 0.45f, cy - h * 0.35f);
                d.FillConvex(gem, metal);
                d.Line(tipStart, point, h * 0.06f, T(Color.White, tint));
                break;
            }
            case ArrowTip.Flame:
                d.FillEllipse(new Vector2(tipX + tipLen * 0.3f, cy), new Vector2(tipLen * 0.7f, h * 0.45f), T(Color.FromBytes(255, 111, 0, 200), tint));
                d.FillTriangle(new Vector2(tipX, cy + h * 0.22f), new Vector2(tipX, cy - h * 0.22f), point, T(Color.FromBytes(255, 214, 0), tint));
                break;
            case ArrowTip.Orb:
                d.FillCircle(new Vector2(a.XMax - h * 0.4f, cy), h * 0.5f, T(look.Detail.WithAlpha(0.5f), tint));
                d.FillCircle(new Vector2(a.XMax - h * 0.4f, cy), h * 0.3f, T(Color.White, tint));
                break;
        }
    }

    /// <summary>
    /// Samples the limb's centre line once into 17 points, from the bottom tip to the top one, and
    /// derives the string, glow, limb and ornaments from them, so a new curve shape only needs a
    /// change in that loop.
    /// </summary>
    private static void PaintBow(IDraw d, Rect a, Color tint, WeaponLook look, Color frame)
    {
        float w = a.Width, h = a.Height;
        var c = a.Center;
        float gripX = a.X + w * 0.75f;
        // Curve is held to 0 to 1, giving 0.3w to 0.7w. With the grip at 0.75w the deepest tips
        // stay 0.05w inside the left edge.
        float depth = w * (0.3f + 0.4f * Math.Clamp(look.Curve, 0f, 1f));
        // On a narrow rectangle the height takes over: 0.2 by 1 gives max(0.028, 0.045) = 0.045.
        // The longbow's 20% cut comes afterwards and may go below that.
        float thick = MathF.Max(w * 0.14f, h * 0.045f);
        if (look.Bow == BowStyle.Longbow) thick *= 0.8f;
        var limb = T(frame, tint);
        var detail = T(look.Detail, tint);
        // Odd, so that point N / 2 = 8 falls exactly on the grip, where t is 0.
        const int N = 17;
        Span<Vector2> pts = stackalloc Vector2[N];
        for (int i = 0; i < N; i++)
        {
            float t = -1f + 2f * i / (N - 1);
            float x = gripX - depth * t * t;
            if (look.Bow is BowStyle.Recurve or BowStyle.Winged or BowStyle.Bone)
            {
                // k is 0 up to |t| = 0.72 and reaches 1 at the tip, where the limb bends forward
                // again by 0.55 of depth, leaving the tip 0.45 of depth behind the grip. Squaring
                // it makes the bend start without a kink.
                float k = MathF.Max(0f, (MathF.Abs(t) - 0.72f) / 0.28f);
                x += depth * 0.55f * k * k;
            }
            if (look.Bow == BowStyle.Compound) x = gripX - depth * 0.5f * MathF.Abs(t);
            pts[i] = new Vector2(x, c.Y + t * h * 0.5f);
        }
        var top = pts[N - 1];
        var bottom = pts[0];
        if (look.String.A > 0f)
        {
            var str = T(look.String, tint);
            d.Line(top, bottom, MathF.Max(thick * 0.18f, 0.01f), str);
            if (look.Bow == BowStyle.Compound)
            {
                d.Line(top, new Vector2(bottom.X + thick, bottom.Y + h * 0.1f), thick * 0.12f, str);
                d.Line(bottom, new Vector2(top.X + thick, top.Y - h * 0.1f), thick * 0.12f, str);
            }
        }
        if (look.Bow == BowStyle.Winged)
        {
            var feather = Lighten(limb, 0.45f);
            for (int i = 1; i < N - 1; i += 2)
            {
                if (i == N / 2) continue;
                var p = pts[i];
                // Feathers above the centre slant up and those below slant down. They are painted
                // before the limb, which then hides their roots.
                float side = p.Y > c.Y ? 1f : -1f;
                d.FillTriangle(p, new Vector2(p.X + thick * 0.6f, p.Y), new Vector2(p.X + w * 0.28f, p.Y + side * h * 0.07f), feather);
            }
        }
        if (look.Glow.A > 0f)
        {
            // A soft halo along the limbs of a magical bow.
            var glow = T(look.Glow, tint);
            // Widest and faintest first. Both passes lie over the string and feathers but under
            // the limb.
            d.Polyline(pts, thick * 3.2f, glow.WithAlpha(glow.A * 0.35f));
            d.Polyline(pts, thick * 2f, glow.WithAlpha(glow.A * 0.6f));
        }
        d.Polyline(pts, thick, limb);
        switch (look.Bow)
        {
            case BowStyle.Compound:
                d.FillCircle(top, thick * 0.9f, detail);
                d.FillCircle(bottom, thick * 0.9f, detail);
                d.FillRect(new Rect(gripX - thick * 0.9f, c.Y - h * 0.22f, thick * 1.6f, h * 0.44f), limb);
                break;
            case BowStyle.Bone:
                // Knobs at points 2, 5, 8, 11 and 14, evenly placed about the centre; the grip
                // later covers the middle one.
                for (int i = 2; i < N - 1; i += 3) d.FillCircle(pts[i], thick * 0.75f, Lighten(limb, 0.25f));
                break;
            case BowStyle.Crystal:
                for (int i = 1; i < N - 1; i += 3)
                {
                    var p = pts[i];
                    d.FillTriangle(new Vector2(p.X, p.Y - h * 0.04f), new Vector2(p.X, p.Y + h * 0.04f), new Vector2(p.X + w * 0.22f, p.Y), Lighten(limb, 0.5f));
                }
                break;
            default:
                d.FillCircle(top, thick * 0.45f, detail);
                d.FillCircle(bottom, thick * 0.45f, detail);
                break;
        }
        d.FillRoundedRect(new Rect(gripX - thick * 0.75f, c.Y - h * 0.09f, thick * 1.5f, h * 0.18f), thick * 0.4f, detail);
    }

    /// <summary>
    /// Draws the shaft along the middle of the rectangle from x0 to hb, the base of the head, then
    /// the head from hb towards x1. Positions along the head are shares of its length added to hb
    /// or taken from x1, so a new head should be built on the same points.
    /// </summary>
    private static void PaintSpear(IDraw d, Rect a, Color tint, WeaponLook look, Color frame)
    {
        var c = a.Center;
        float len = a.Width;
        float x0 = c.X - len * 0.5f, x1 = c.X + len * 0.5f;
        float h = a.Height;
        float th = MathF.Max(h * 0.16f, 0.01f);
        // At most a fifth of the length, and no more than 2.2 times the height: 2 by 0.1 gives
        // min(0.4, 0.22) = 0.22.
        float head = MathF.Min(len * 0.2f, h * 2.2f);
        float hb = x1 - head;
        var shaft = T(frame, tint);
        var metal = T(look.Detail, tint);
        if (look.Glow.A > 0f)
        {
            var glow = T(look.Glow, tint);
            d.FillCircle(new Vector2(hb + head * 0.55f, c.Y), MathF.Min(head * 0.75f, h * 0.7f), glow.WithAlpha(glow.A * 0.3f));
            d.FillCircle(new Vector2(hb + head * 0.55f, c.Y), MathF.Min(head * 0.5f, h * 0.5f), glow.WithAlpha(glow.A * 0.5f));
        }
        d.Line(new Vector2(x0, c.Y), new Vector2(hb + head * 0.1f, c.Y), th, shaft);
        var band = Darken(metal, 0.25f);
        d.FillRect(new Rect(x0, c.Y - th * 0.8f, len * 0.03f, th * 1.6f), band);
        d.FillRect(new Rect(c.X - len * 0.08f, c.Y - th * 0.7f, len * 0.16f, th * 1.4f), Darken(shaft, 0.4f));
        d.FillRect(new Rect(hb - len * 0.02f, c.Y - th * 0.8f, len * 0.03f, th * 1.6f), band);
        var tip = new Vector2(x1, c.Y);
        switch (look.Head)
        {
            case SpearHead.Leaf:
            {
                Span<Vector2> leaf = stackalloc Vector2[4];
                leaf[0] = new Vector2(hb, c.Y); leaf[1] = new Vector2(hb + head * 0.45f, c.Y + h * 0.3f);
                leaf[2] = tip; leaf[3] = new Vector2(hb + head * 0.45f, c.Y - h * 0.3f);
                d.FillConvex(leaf, metal);
                d.Line(new Vector2(hb, c.Y), tip, th * 0.3f, Lighten(metal, 0.4f));
                break;
            }
            case SpearHead.Triangle:
                d.FillTriangle(new Vector2(hb, c.Y + h * 0.35f), new Vector2(hb, c.Y - h * 0.35f), tip, metal);
                break;
            case SpearHead.Needle:
                // The needle's tip goes 20% of the head past x1, so it isn't bounded by the
                // rectangle; Trident and Flame overshoot by less.
                d.FillTriangle(new Vector2(hb, c.Y + h * 0.16f), new Vector2(hb, c.Y - h * 0.16f), new Vector2(x1 + head * 0.2f, c.Y), metal);
                break;
            case SpearHead.Barbed:
                d.FillTriangle(new Vector2(hb + head * 0.3f, c.Y + h * 0.25f), new Vector2(hb + head * 0.3f, c.Y - h * 0.25f), tip, metal);
                d.FillTriangle(new Vector2(hb + head * 0.3f, c.Y + h * 0.25f), new Vector2(hb - head * 0.15f, c.Y + h * 0.42f), new Vector2(hb + head * 0.55f, c.Y), metal);
                d.FillTriangle(new Vector2(hb + head * 0.3f, c.Y - h * 0.25f), new Vector2(hb - head * 0.15f, c.Y - h * 0.42f), new Vector2(hb + head * 0.55f, c.Y), metal);
                break;
            case SpearHead.Trident:
                d.Line(new Vector2(hb, c.Y + h * 0.38f), new Vector2(hb, c.Y - h * 0.38f), th * 1.1f, metal);
                d.Line(new Vector2(hb, c.Y + h * 0.36f), new Vector2(x1 - head * 0.15f, c.Y + h * 0.36f), th * 0.8f, metal);
                d.Line(new Vector2(hb, c.Y - h * 0.36f), new Vector2(x1 - head * 0.15f, c.Y - h * 0.36f), th * 0.8f, metal);
                d.Line(new Vector2(hb, c.Y), new Vector2(x1 - head * 0.1f, c.Y), th * 0.9f, metal);
                // i = -1, 0, 1 gives the same three heights as the prongs above, so each point
                // sits on its prong.
                for (int i = -1; i <= 1; i++)
                {
                    float y = c.Y + i * h * 0.36f;
                    d.FillTriangle(new Vector2(x1 - head * 0.2f, y + th * 0.7f), new Vector2(x1 - head * 0.2f, y - th * 0.7f), new Vector2(x1 + head * 0.05f, y), metal);
                }
                break;
            case SpearHead.Halberd:
            {
                d.FillTriangle(new Vector2(hb + head * 0.4f, c.Y + th), new Vector2(hb + head * 0.4f, c.Y - th), tip, metal);
                Span<Vector2> blade = stackalloc Vector2[4];
                blade[0] = new Vector2(hb, c.Y); blade[1] = new Vector2(hb + head * 0.5f, c.Y);
                blade[2] = new Vector2(hb + head * 0.65f, c.Y + h * 0.5f); blade[3] = new Vector2(hb - head * 0.15f, c.Y + h * 0.45f);
                d.FillConvex(blade, metal);
                d.FillTriangle(new Vector2(hb, c.Y), new Vector2(hb + head * 0.3f, c.Y), new Vector2(hb - head * 0.1f, c.Y - h * 0.4f), metal);
                break;
            }
            case SpearHead.Crescent:
            {
                var cc = new Vector2(hb - head * 0.1f, c.Y);
                // Degrees -75 to 75 face +x. The arc bulges forward to 0.7 of the head beyond hb,
                // which lets the spike that follows stand out by the last 30%.
                d.FillRing(cc, head * 0.55f, head * 0.8f, -75f, 75f, metal);
                d.FillTriangle(new Vector2(hb, c.Y + th), new Vector2(hb, c.Y - th), tip, metal);
                break;
            }
            case SpearHead.Flame:
                // Painted from largest to smallest; the reverse order would hide the inner flames,
                // whose colours are fixed apart from the tint.
                d.FillTriangle(new Vector2(hb, c.Y + h * 0.42f), new Vector2(hb, c.Y - h * 0.42f), new Vector2(x1 + head * 0.1f, c.Y), metal);
                d.FillTriangle(new Vector2(hb + head * 0.1f, c.Y + h * 0.3f), new Vector2(hb + head * 0.1f, c.Y - h * 0.3f), new Vector2(x1 - head * 0.15f, c.Y + h * 0.05f), T(Color.FromBytes(255, 171, 0), tint));
                d.FillTriangle(new Vector2(hb + head * 0.2f, c.Y + h * 0.16f), new Vector2(hb + head * 0.2f, c.Y - h * 0.16f), new Vector2(x1 - head * 0.35f, c.Y), T(Color.FromBytes(255, 241, 118), tint));
                break;
            case SpearHead.Axe:
            {
                d.FillTriangle(new Vector2(hb + head * 0.3f, c.Y + th), new Vector2(hb + head * 0.3f, c.Y - th), tip, metal);
                Span<Vector2> blade = stackalloc Vector2[5];
                blade[0] = new Vector2(hb, c.Y + th); blade[1] = new Vector2(hb + head * 0.45f, c.Y + th);
                blade[2] = new Vector2(hb + head * 0.75f, c.Y + h * 0.55f); blade[3] = new Vector2(hb + head * 0.2f, c.Y + h * 0.7f);
                blade[4] = new Vector2(hb - head * 0.25f, c.Y + h * 0.55f);
                d.FillConvex(blade, metal);
                d.Line(new Vector2(hb + head * 0.75f, c.Y + h * 0.55f), new Vector2(hb - head * 0.25f, c.Y + h * 0.55f), th * 0.4f, Lighten(metal, 0.5f));
                break;
            }
            case SpearHead.Star:
                d.FillTriangle(new Vector2(hb, c.Y + th), new Vector2(hb, c.Y - th), tip, metal);
                // The spike goes first so that the star lies on top of it; the white dot then
                // covers the centre where the star's triangles meet.
                Star(d, new Vector2(hb + head * 0.35f, c.Y), h * 0.42f, metal);
                d.FillCircle(new Vector2(hb + head * 0.35f, c.Y), h * 0.1f, T(Color.White, tint));
                break;
        }
    }
}
