/*
 * Draws one charm, with the look's Shape choosing the figure and its Metal and Gem giving the two
 * main colours. RegisterAll, in the class's other part, calls it for the bare trinket and, on an
 * inset area, for the icons. The hanging loop is common to all shapes; then a single switch case
 * paints the body from back to front. Measurements are multiples of one radius around one centre,
 * so a charm scales as a whole.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

public static partial class ItemPainters
{
    /// <summary>A charm hanging from a small loop at the top of <paramref name="a"/>.</summary>
    public static void PaintCharm(IDraw d, Rect a, Color tint, CharmLook look)
    {
        float s = MathF.Min(a.Width, a.Height);
        // The centre is lowered to make room for the loop. In a 100 by 100 area it lies at height
        // 44 with r = 36, and the loop's centre is at about 88.
        var c = new Vector2(a.Center.X, a.Center.Y - s * 0.06f);
        float r = s * 0.36f;
        // The tint is applied here once. The dark shade below is derived from the tinted metal, so
        // it must not be tinted again.
        var metal = T(look.Metal, tint);
        var gem = T(look.Gem, tint);
        var dark = Darken(metal, 0.45f);
        var shine = T(Color.White.WithAlpha(0.75f), tint);
        d.StrokeCircle(new Vector2(c.X, c.Y + r * 1.22f), r * 0.16f, r * 0.07f, dark);
        // There is no default case: a shape not listed here shows just the loop.
        switch (look.Shape)
        {
            case CharmShape.Amulet:
                d.FillCircle(c, r, metal);
                d.StrokeCircle(c, r * 0.9f, r * 0.08f, dark);
                d.FillCircle(c, r * 0.55f, gem);
                d.FillCircle(new Vector2(c.X - r * 0.18f, c.Y + r * 0.2f), r * 0.14f, shine);
                break;
            case CharmShape.Ring:
                d.StrokeCircle(new Vector2(c.X, c.Y - r * 0.15f), r * 0.75f, r * 0.24f, metal);
                // The ring is lowered by 0.15 r and has radius 0.75 r, so its top lies at 0.6 r,
                // where the gem is set over the band.
                d.FillCircle(new Vector2(c.X, c.Y + r * 0.62f), r * 0.38f, gem);
                d.FillCircle(new Vector2(c.X - r * 0.1f, c.Y + r * 0.72f), r * 0.1f, shine);
                break;
            case CharmShape.Rune:
                d.FillRoundedRect(Rect.FromCenter(c, new Vector2(r * 1.5f, r * 2f)), r * 0.45f, metal);
                d.Line(new Vector2(c.X, c.Y + r * 0.7f), new Vector2(c.X, c.Y - r * 0.7f), r * 0.16f, gem);
                // The two branches leave the stem at different heights, and both rise by 0.4 r as
                // they go outwards.
                d.Line(new Vector2(c.X, c.Y + r * 0.2f), new Vector2(c.X + r * 0.45f, c.Y + r * 0.6f), r * 0.16f, gem);
                d.Line(new Vector2(c.X, c.Y - r * 0.1f), new Vector2(c.X - r * 0.45f, c.Y + r * 0.3f), r * 0.16f, gem);
                break;
            case CharmShape.Feather:
            {
                // Six points run clockwise from the tip. The sides differ slightly for a natural
                // look, but the outline has to stay convex for FillConvex.
                Span<Vector2> vane = stackalloc Vector2[6];
                vane[0] = new Vector2(c.X, c.Y + r * 1.05f); vane[1] = new Vector2(c.X + r * 0.42f, c.Y + r * 0.4f);
                vane[2] = new Vector2(c.X + r * 0.3f, c.Y - r * 0.5f); vane[3] = new Vector2(c.X, c.Y - r * 0.9f);
                vane[4] = new Vector2(c.X - r * 0.3f, c.Y - r * 0.4f); vane[5] = new Vector2(c.X - r * 0.38f, c.Y + r * 0.5f);
                d.FillConvex(vane, metal);
                // The quill runs on 0.3 r below the vane, forming the bare end of the feather.
                d.Line(new Vector2(c.X, c.Y + r * 1.05f), new Vector2(c.X, c.Y - r * 1.2f), r * 0.08f, gem);
                for (int i = 0; i < 3; i++) d.Line(new Vector2(c.X, c.Y + r * (0.5f - i * 0.4f)), new Vector2(c.X + r * 0.32f, c.Y + r * (0.25f - i * 0.4f)), r * 0.05f, gem);
                break;
            }
            case CharmShape.Skull:
                d.FillCircle(new Vector2(c.X, c.Y + r * 0.15f), r * 0.85f, metal);
                // The jaw reaches up to about -0.38 r while the cranium goes down to -0.7 r, so
                // the two overlap and read as one bone.
                d.FillRoundedRect(Rect.FromCenter(new Vector2(c.X, c.Y - r * 0.65f), new Vector2(r * 0.9f, r * 0.55f)), r * 0.15f, metal);
                d.FillCircle(new Vector2(c.X - r * 0.32f, c.Y + r * 0.15f), r * 0.22f, gem);
                d.FillCircle(new Vector2(c.X + r * 0.32f, c.Y + r * 0.15f), r * 0.22f, gem);
                d.FillTriangle(new Vector2(c.X - r * 0.1f, c.Y - r * 0.3f), new Vector2(c.X + r * 0.1f, c.Y - r * 0.3f), new Vector2(c.X, c.Y - r * 0.08f), dark);
                break;
            case CharmShape.Crystal:
            {
                Span<Vector2> hex = stackalloc Vector2[6];
                // Starting at 90 degrees puts hex[0] at the top, and the points then go
                // counter-clockwise. The different factors for x and y stretch the hexagon into a
                // tall crystal.
                for (int i = 0; i < 6; i++) hex[i] = new Vector2(c.X + MathF.Cos(i * MathF.PI / 3f + MathF.PI / 2f) * r * 0.6f, c.Y + MathF.Sin(i * MathF.PI / 3f + MathF.PI / 2f) * r * 1.05f);
                d.FillConvex(hex, gem);
                // Light falls from the upper left: points 0 and 1 bound that facet, and 3 and 4
                // bound the opposite one at the lower right, which is darkened. Changing the start
                // angle would move both.
                d.FillTriangle(hex[0], hex[1], c, Lighten(gem, 0.35f));
                d.FillTriangle(hex[3], hex[4], c, Darken(gem, 0.25f));
                // The cap spans 0.9 r to 1.08 r and is drawn last, so it covers the crystal's tip
                // at 1.05 r.
                d.FillRect(new Rect(c.X - r * 0.3f, c.Y + r * 0.9f, r * 0.6f, r * 0.18f), metal);
                break;
            }
            case CharmShape.Coin:
                // The dark disc shows only as a rim 0.12 r wide around the metal one.
                d.FillCircle(c, r, dark);
                d.FillCircle(c, r * 0.88f, metal);
                d.StrokeCircle(c, r * 0.65f, r * 0.07f, dark);
                Star(d, c, r * 0.42f, gem);
                break;
            case CharmShape.Eye:
                d.FillEllipse(c, new Vector2(r, r * 0.6f), metal);
                d.FillEllipse(c, new Vector2(r * 0.78f, r * 0.45f), T(Color.White, tint));
                // The iris radius of 0.38 r is below the white's half height of 0.45 r, so the
                // iris is not cut by the lids.
                d.FillCircle(c, r * 0.38f, gem);
                d.FillCircle(c, r * 0.16f, T(Color.Black, tint));
                d.FillCircle(new Vector2(c.X + r * 0.1f, c.Y + r * 0.12f), r * 0.07f, shine);
                break;
            case CharmShape.Fang:
                // The tip is shifted 0.15 r to the right, which gives the tooth its curve. The
                // metal cap, wider than the root, then hides its straight top edge.
                d.FillTriangle(new Vector2(c.X - r * 0.45f, c.Y + r * 0.65f), new Vector2(c.X + r * 0.45f, c.Y + r * 0.65f), new Vector2(c.X + r * 0.15f, c.Y - r * 1.05f), gem);
                d.FillRoundedRect(Rect.FromCenter(new Vector2(c.X, c.Y + r * 0.75f), new Vector2(r * 1.05f, r * 0.35f)), r * 0.12f, metal);
                break;
            case CharmShape.Star:
                Star(d, c, r * 1.05f, metal);
                d.FillCircle(c, r * 0.32f, gem);
                break;
            case CharmShape.Heart:
                // Two overlapping circles form the lobes and a triangle the point.
                d.FillCircle(new Vector2(c.X - r * 0.42f, c.Y + r * 0.25f), r * 0.5f, metal);
                d.FillCircle(new Vector2(c.X + r * 0.42f, c.Y + r * 0.25f), r * 0.5f, metal);
                d.FillTriangle(new Vector2(c.X - r * 0.9f, c.Y + r * 0.12f), new Vector2(c.X + r * 0.9f, c.Y + r * 0.12f), new Vector2(c.X, c.Y - r * 0.95f), metal);
                // The same construction again, smaller and in the gem colour, leaves a metal
                // border. Adjust both sets together or the border becomes uneven.
                d.FillCircle(new Vector2(c.X - r * 0.38f, c.Y + r * 0.25f), r * 0.34f, gem);
                d.FillCircle(new Vector2(c.X + r * 0.38f, c.Y + r * 0.25f), r * 0.34f, gem);
                d.FillTriangle(new Vector2(c.X - r * 0.68f, c.Y + r * 0.12f), new Vector2(c.X + r * 0.68f, c.Y + r * 0.12f), new Vector2(c.X, c.Y - r * 0.68f), gem);
                break;
            case CharmShape.Leaf:
                d.FillEllipse(c, new Vector2(r * 0.6f, r), gem);
                d.Line(new Vector2(c.X, c.Y + r * 1.1f), new Vector2(c.X, c.Y - r * 0.9f), r * 0.08f, metal);
                break;
            case CharmShape.Hourglass:
                d.FillRect(new Rect(c.X - r * 0.7f, c.Y + r * 0.85f, r * 1.4f, r * 0.18f), metal);
                d.FillRect(new Rect(c.X - r * 0.7f, c.Y - r * 1.03f, r * 1.4f, r * 0.18f), metal);
                // The upper glass uses 60 % of the gem's own alpha, so it looks emptier than the
                // lower one and still fades with the tint: alpha 0.5 becomes 0.3.
                d.FillTriangle(new Vector2(c.X - r * 0.55f, c.Y + r * 0.85f), new Vector2(c.X + r * 0.55f, c.Y + r * 0.85f), c, gem.WithAlpha(gem.A * 0.6f));
                d.FillTriangle(new Vector2(c.X - r * 0.55f, c.Y - r * 0.85f), new Vector2(c.X + r * 0.55f, c.Y - r * 0.85f), c, gem);
                d.Line(new Vector2(c.X - r * 0.62f, c.Y + r * 0.85f), new Vector2(c.X - r * 0.62f, c.Y - r * 0.85f), r * 0.08f, dark);
                d.Line(new Vector2(c.X + r * 0.62f, c.Y + r * 0.85f), new Vector2(c.X + r * 0.62f, c.Y - r * 0.85f), r * 0.08f, dark);
                break;
            case CharmShape.Scarab:
                // Three pairs of legs, fanned out: the upper pair climbs from 0.35 r to 0.5 r, the
                // middle is level and the lower mirrors the upper. They are drawn first so that
                // the body covers their inner ends.
                for (int i = -1; i <= 1; i++)
                {
                    d.Line(new Vector2(c.X, c.Y + i * r * 0.35f), new Vector2(c.X - r * 0.95f, c.Y + i * r * 0.5f), r * 0.07f, dark);
                    d.Line(new Vector2(c.X, c.Y + i * r * 0.35f), new Vector2(c.X + r * 0.95f, c.Y + i * r * 0.5f), r * 0.07f, dark);
                }
                d.FillEllipse(new Vector2(c.X, c.Y - r * 0.1f), new Vector2(r * 0.6f, r * 0.8f), gem);
                // The head overlaps the top of the body, which ends at 0.7 r, so no gap shows
                // between them.
                d.FillCircle(new Vector2(c.X, c.Y + r * 0.78f), r * 0.3f, metal);
                d.Line(new Vector2(c.X, c.Y + r * 0.55f), new Vector2(c.X, c.Y - r * 0.85f), r * 0.06f, metal);
                break;
        }
    }
}
