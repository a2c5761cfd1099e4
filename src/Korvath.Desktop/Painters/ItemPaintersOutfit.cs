/*
 * Paints a character's head gear and torso dress as layered flat shapes on an IDraw surface.
 * PaintHeadGear and PaintBody work alike: they tint the look's three colours once, then switch on
 * the style, and a style without a case paints nothing. Sizes are shares of the head radius or of
 * the torso rectangle, so one drawing fits different scales, with y growing upwards and the front
 * towards +x. Shapes cover those painted before them, so the order of calls within a case matters.
 * Band, Antler and Star hold no state, and PaintSpear also uses Star.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

public static partial class ItemPainters
{
    /// <summary>Head gear over the head circle inscribed in <paramref name="a"/>; the face looks towards +x.</summary>
    public static void PaintHeadGear(IDraw d, Rect a, Color tint, OutfitLook look)
    {
        var c = a.Center;
        // The shorter side sets the radius, so the circle fits a rectangle that isn't square: 40
        // by 60 gives r = 20. The rectangle is no limit for the gear, though; the wizard hat's tip
        // is 2.6r above the centre, here 52, so the caller needs free room around the head.
        float r = MathF.Min(a.Width, a.Height) * 0.5f;
        // Shades made later with Darken or Lighten start from these tinted values and must not be
        // tinted again, whereas fixed colours such as the pumpkin's orange go through T where they
        // are made.
        var main = T(look.Main, tint);
        var trim = T(look.Trim, tint);
        var acc = T(look.Accent, tint);
        switch (look.Gear)
        {
            case HeadGear.None:
                break;
            case HeadGear.Headband:
                Band(d, c, r, 0.2f, 0.22f, main);
                // Angles run anticlockwise from +x, so those between 90 and 270 lie behind the
                // head. Both tails start at 0.95r, just inside the head circle, which leaves no
                // gap at the knot.
                d.FillTriangle(Polar(c, r * 0.95f, 165), Polar(c, r * 1.9f, 190), Polar(c, r * 1.75f, 205), main);
                d.FillTriangle(Polar(c, r * 0.95f, 170), Polar(c, r * 1.7f, 160), Polar(c, r * 1.6f, 175), trim);
                break;
            case HeadGear.Bandana:
                // An inner radius of 0 turns the ring into a filled sector. It starts at 15
                // degrees instead of 0, which keeps a wedge of the forehead uncovered in front.
                d.FillRing(c, 0, r * 1.04f, 15, 180, main);
                Band(d, c, r, 0.08f, 0.16f, trim);
                d.FillTriangle(Polar(c, r, 170), Polar(c, r * 1.7f, 200), Polar(c, r * 1.45f, 220), main);
                for (int i = 0; i < 3; i++) d.FillCircle(Polar(c, r * 0.6f, 60 + i * 40), r * 0.09f, acc);
                break;
            case HeadGear.Hood:
                // The peak goes first because the hood's disc must hide its base: both base points
                // lie about 1.1r from the disc's centre, inside its radius of 1.22r.
                d.FillTriangle(Polar(c, r * 1.15f, 100), Polar(c, r * 1.15f, 175), Polar(c, r * 1.95f, 150), main);
                d.FillCircle(new Vector2(c.X - r * 0.08f, c.Y + r * 0.05f), r * 1.22f, main);
                d.FillEllipse(new Vector2(c.X + r * 0.38f, c.Y - r * 0.02f), new Vector2(r * 0.62f, r * 0.78f), T(Darken(Stick, 0.2f), tint));
                // Same centre and outer radius as the hood's disc, so the trim follows its lower
                // rim from 200 to 330 degrees; change both together.
                d.FillRing(new Vector2(c.X - r * 0.08f, c.Y + r * 0.05f), r * 1.05f, r * 1.22f, 200, 330, trim);
                break;
            case HeadGear.Helmet:
                d.FillRing(c, 0, r * 1.1f, 0, 180, main);
                d.FillRect(new Rect(c.X - r * 1.25f, c.Y - r * 0.05f, r * 2.5f, r * 0.22f), trim);
                d.FillRect(new Rect(c.X - r * 0.08f, c.Y + r * 0.1f, r * 0.16f, r * 1f), acc);
                break;
            case HeadGear.KnightHelm:
                d.FillCircle(c, r * 1.1f, main);
                d.FillRect(new Rect(c.X + r * 0.1f, c.Y + r * 0.05f, r * 1f, r * 0.16f), Darken(main, 0.75f));
                d.FillRect(new Rect(c.X + r * 0.35f, c.Y - r * 0.45f, r * 0.12f, r * 0.4f), Darken(main, 0.6f));
                d.StrokeCircle(c, r * 1.1f, r * 0.12f, trim);
                d.FillTriangle(Polar(c, r * 1.05f, 95), Polar(c, r * 1.05f, 140), Polar(c, r * 2f, 160), acc);
                break;
            case HeadGear.VikingHelm:
                d.FillRing(c, 0, r * 1.08f, 0, 180, main);
                d.FillRect(new Rect(c.X - r * 1.15f, c.Y - r * 0.05f, r * 2.3f, r * 0.25f), trim);
                // The second horn mirrors the first: 125 and 150 are 180 minus 55 and 30, and the
                // tip's x changes sign. Bases at 0.9r sit inside the dome of 1.08r.
                d.FillTriangle(Polar(c, r * 0.9f, 30), Polar(c, r * 0.9f, 55), new Vector2(c.X + r * 1.6f, c.Y + r * 1.7f), acc);
                d.FillTriangle(Polar(c, r * 0.9f, 125), Polar(c, r * 0.9f, 150), new Vector2(c.X - r * 1.6f, c.Y + r * 1.7f), acc);
                break;
            case HeadGear.SamuraiKabuto:
                d.FillRing(c, 0, r * 1.1f, 0, 180, main);
                d.FillTriangle(new Vector2(c.X - r * 1.1f, c.Y), new Vector2(c.X - r * 1.7f, c.Y - r * 0.7f), new Vector2(c.X - r * 0.6f, c.Y - r * 0.2f), trim);
                d.FillTriangle(new Vector2(c.X + r * 1.1f, c.Y), new Vector2(c.X + r * 1.6f, c.Y - r * 0.5f), new Vector2(c.X + r * 0.7f, c.Y - r * 0.1f), trim);
                d.FillTriangle(new Vector2(c.X, c.Y + r * 0.9f), new Vector2(c.X - r * 0.9f, c.Y + r * 2f), new Vector2(c.X - r * 0.2f, c.Y + r * 1.1f), acc);
                d.FillTriangle(new Vector2(c.X, c.Y + r * 0.9f), new Vector2(c.X + r * 0.9f, c.Y + r * 2f), new Vector2(c.X + r * 0.2f, c.Y + r * 1.1f), acc);
                break;
            case HeadGear.Crown:
            {
                float y0 = c.Y + r * 0.55f, h = r * 0.35f;
                d.FillRect(new Rect(c.X - r * 0.85f, y0, r * 1.7f, h), main);
                for (int i = 0; i < 5; i++)
                {
                    // The step of 0.425r is a quarter of the band's 1.7r, so the five centres run
                    // from one end of the band to the other. Even spikes rise 0.7r and odd ones
                    // 0.5r, which puts tall ones at both ends and in the middle, their points 1.6r
                    // above the head's centre.
                    float x = c.X - r * 0.85f + i * r * 0.425f;
                    d.FillTriangle(new Vector2(x - r * 0.2f, y0 + h), new Vector2(x + r * 0.2f, y0 + h), new Vector2(x, y0 + h + r * (i % 2 == 0 ? 0.7f : 0.5f)), main);
                }
                d.FillCircle(new Vector2(c.X, y0 + h * 0.5f), r * 0.12f, acc);
                d.FillCircle(new Vector2(c.X - r * 0.5f, y0 + h * 0.5f), r * 0.08f, trim);
                d.FillCircle(new Vector2(c.X + r * 0.5f, y0 + h * 0.5f), r * 0.08f, trim);
                break;
            }
            case HeadGear.WizardHat:
                d.FillEllipse(new Vector2(c.X, c.Y + r * 0.55f), new Vector2(r * 1.5f, r * 0.25f), main);
                // The tip lies at -0.9r, so the cone leans backwards. At the star's height it
                // spans roughly -0.84r to 0.16r, and a star of radius 0.22r at x = -0.15r stays
                // inside it.
                d.FillTriangle(new Vector2(c.X - r * 0.8f, c.Y + r * 0.6f), new Vector2(c.X + r * 0.8f, c.Y + r * 0.6f), new Vector2(c.X - r * 0.9f, c.Y + r * 2.6f), main);
                d.FillRect(new Rect(c.X - r * 0.75f, c.Y + r * 0.6f, r * 1.5f, r * 0.2f), trim);
                Star(d, new Vector2(c.X - r * 0.15f, c.Y + r * 1.35f), r * 0.22f, acc);
                break;
            case HeadGear.TopHat:
                d.FillRect(new Rect(c.X - r * 1.2f, c.Y + r * 0.55f, r * 2.4f, r * 0.2f), main);
                d.FillRect(new Rect(c.X - r * 0.75f, c.Y + r * 0.7f, r * 1.5f, r * 1.4f), main);
                d.FillRect(new Rect(c.X - r * 0.75f, c.Y + r * 0.75f, r * 1.5f, r * 0.25f), trim);
                d.FillCircle(new Vector2(c.X + r * 0.45f, c.Y + r * 0.88f), r * 0.1f, acc);
                break;
            case HeadGear.CowboyHat:
                d.FillEllipse(new Vector2(c.X, c.Y + r * 0.55f), new Vector2(r * 1.8f, r * 0.3f), main);
                d.FillRoundedRect(new Rect(c.X - r * 0.7f, c.Y + r * 0.55f, r * 1.4f, r * 0.95f), r * 0.35f, main);
                d.FillRect(new Rect(c.X - r * 0.7f, c.Y + r * 0.62f, r * 1.4f, r * 0.2f), trim);
                d.FillCircle(new Vector2(c.X + r * 0.3f, c.Y + r * 0.72f), r * 0.1f, acc);
                break;
            case HeadGear.NinjaMask:
                d.FillCircle(c, r * 1.05f, main);
                d.FillRect(new Rect(c.X - r * 0.1f, c.Y + r * 0.05f, r * 1.1f, r * 0.32f), Lighten(main, 0.7f));
                d.FillCircle(new Vector2(c.X + r * 0.55f, c.Y + r * 0.2f), r * 0.1f, T(Color.Black, tint));
                d.FillTriangle(Polar(c, r, 160), Polar(c, r * 2f, 185), Polar(c, r * 1.9f, 200), acc);
                d.FillTriangle(Polar(c, r, 165), Polar(c, r * 1.8f, 150), Polar(c, r * 1.9f, 165), acc);
                break;
            case HeadGear.PlagueMask:
                d.FillCircle(c, r * 1.02f, main);
                d.FillTriangle(new Vector2(c.X + r * 0.6f, c.Y + r * 0.2f), new Vector2(c.X + r * 0.6f, c.Y - r * 0.45f), new Vector2(c.X + r * 2.1f, c.Y - r * 0.55f), acc);
                d.FillCircle(new Vector2(c.X + r * 0.45f, c.Y + r * 0.3f), r * 0.2f, T(Color.FromBytes(255, 213, 79), tint));
                d.FillEllipse(new Vector2(c.X, c.Y + r * 0.75f), new Vector2(r * 1.6f, r * 0.2f), trim);
                d.FillRoundedRect(new Rect(c.X - r * 0.75f, c.Y + r * 0.75f, r * 1.5f, r * 0.8f), r * 0.2f, trim);
                break;
            case HeadGear.Horns:
                d.FillTriangle(Polar(c, r * 0.85f, 40), Polar(c, r * 0.95f, 70), new Vector2(c.X + r * 1.3f, c.Y + r * 2f), main);
                d.FillTriangle(Polar(c, r * 0.85f, 140), Polar(c, r * 0.95f, 110), new Vector2(c.X - r * 1.3f, c.Y + r * 2f), main);
                // These share the tips of the horns below but start at 1.2r instead of about 0.9r,
                // so the main colour stays visible at the root and the accent covers the upper
                // part.
                d.FillTriangle(Polar(c, r * 1.2f, 48), Polar(c, r * 1.3f, 62), new Vector2(c.X + r * 1.3f, c.Y + r * 2f), acc);
                d.FillTriangle(Polar(c, r * 1.2f, 132), Polar(c, r * 1.3f, 118), new Vector2(c.X - r * 1.3f, c.Y + r * 2f), acc);
                break;
            case HeadGear.Halo:
            {
                // The last of the 25 points falls a full turn after the first, on the same spot,
                // which closes the outline with 24 segments.
                Span<Vector2> ring = stackalloc Vector2[25];
                var hc = new Vector2(c.X, c.Y + r * 1.45f);
                for (int i = 0; i < ring.Length; i++)
                {
                    float t = i / (float)(ring.Length - 1) * MathF.Tau;
                    ring[i] = new Vector2(hc.X + MathF.Cos(t) * r * 0.85f, hc.Y + MathF.Sin(t) * r * 0.25f);
                }
                // The wide pass at 35% alpha is the glow and has to come before the narrow solid
                // ring, or it would veil it.
                d.Polyline(ring, r * 0.3f, acc.WithAlpha(acc.A * 0.35f));
                d.Polyline(ring, r * 0.14f, acc);
                break;
            }
            case HeadGear.SantaHat:
                d.FillTriangle(new Vector2(c.X - r * 0.95f, c.Y + r * 0.5f), new Vector2(c.X + r * 0.95f, c.Y + r * 0.5f), new Vector2(c.X - r * 0.2f, c.Y + r * 1.9f), main);
                // This second triangle is the folded tip; the bobble is centred near its far
                // corner at -1.4r, and the cuff is painted over the cone's lower edge to hide it.
                d.FillTriangle(new Vector2(c.X - r * 0.55f, c.Y + r * 1.3f), new Vector2(c.X - r * 0.05f, c.Y + r * 1.9f), new Vector2(c.X - r * 1.4f, c.Y + r * 1.1f), main);
                d.FillRoundedRect(new Rect(c.X - r * 1.05f, c.Y + r * 0.35f, r * 2.1f, r * 0.38f), r * 0.18f, trim);
                d.FillCircle(new Vector2(c.X - r * 1.45f, c.Y + r * 1.05f), r * 0.26f, trim);
                break;
            case HeadGear.Antlers:
                Antler(d, c, r, 1f, main);
                Antler(d, c, r, -1f, main);
                Band(d, c, r, 0.3f, 0.12f, trim);
                break;
            case HeadGear.Feathers:
                Band(d, c, r, 0.25f, 0.2f, trim);
                for (int i = 0; i < 3; i++)
                {
                    // Bases step by 20 degrees and tips by 22, so the feathers spread slightly
                    // towards the back. The quill runs from b to tip, along one edge of the
                    // triangle, not its middle.
                    var b = Polar(c, r * 1.05f, 120 + i * 20);
                    var tip = Polar(c, r * 2.2f, 112 + i * 22);
                    d.FillTriangle(b, tip, Polar(c, r * 1.5f, 126 + i * 22), i == 1 ? acc : main);
                    d.Line(b, tip, r * 0.05f, T(Color.White, tint));
                }
                break;
            case HeadGear.Skull:
                d.FillCircle(new Vector2(c.X, c.Y + r * 0.08f), r * 1.05f, main);
                d.FillRect(new Rect(c.X - r * 0.1f, c.Y - r * 0.95f, r * 0.95f, r * 0.45f), main);
                d.FillCircle(new Vector2(c.X + r * 0.45f, c.Y + r * 0.15f), r * 0.24f, acc);
                d.FillCircle(new Vector2(c.X - r * 0.15f, c.Y + r * 0.15f), r * 0.22f, acc);
                d.FillTriangle(new Vector2(c.X + r * 0.2f, c.Y - r * 0.2f), new Vector2(c.X + r * 0.35f, c.Y - r * 0.2f), new Vector2(c.X + r * 0.27f, c.Y), acc);
                for (int i = 0; i < 4; i++) d.Line(new Vector2(c.X + r * (0.05f + i * 0.22f), c.Y - r * 0.95f), new Vector2(c.X + r * (0.05f + i * 0.22f), c.Y - r * 0.6f), r * 0.05f, trim);
                break;
            case HeadGear.Pumpkin:
            {
                // The pumpkin uses fixed colours, so the look's three have no effect here and only
                // the tint changes it.
                var orange = T(Color.FromBytes(245, 124, 0), tint);
                d.FillEllipse(c, new Vector2(r * 1.3f, r * 1.15f), orange);
                d.FillEllipse(c, new Vector2(r * 0.55f, r * 1.15f), Darken(orange, 0.15f));
                d.FillRect(new Rect(c.X - r * 0.1f, c.Y + r * 1.05f, r * 0.2f, r * 0.4f), T(Color.FromBytes(56, 142, 60), tint));
                var glow = T(Color.FromBytes(255, 235, 59), tint);
                d.FillTriangle(new Vector2(c.X + r * 0.2f, c.Y + r * 0.15f), new Vector2(c.X + r * 0.6f, c.Y + r * 0.15f), new Vector2(c.X + r * 0.4f, c.Y + r * 0.5f), glow);
                d.FillTriangle(new Vector2(c.X - r * 0.4f, c.Y + r * 0.15f), new Vector2(c.X, c.Y + r * 0.15f), new Vector2(c.X - r * 0.2f, c.Y + r * 0.5f), glow);
                d.FillTriangle(new Vector2(c.X - r * 0.6f, c.Y - r * 0.3f), new Vector2(c.X + r * 0.8f, c.Y - r * 0.3f), new Vector2(c.X + r * 0.1f, c.Y - r * 0.7f), glow);
                break;
            }
            case HeadGear.Turban:
                d.FillEllipse(new Vector2(c.X, c.Y + r * 0.55f), new Vector2(r * 1.15f, r * 0.5f), main);
                d.FillEllipse(new Vector2(c.X - r * 0.1f, c.Y + r * 0.9f), new Vector2(r * 0.95f, r * 0.45f), trim);
                d.FillEllipse(new Vector2(c.X - r * 0.15f, c.Y + r * 1.2f), new Vector2(r * 0.6f, r * 0.35f), main);
                d.FillCircle(new Vector2(c.X + r * 0.55f, c.Y + r * 0.65f), r * 0.16f, acc);
                break;
            case HeadGear.Goggles:
                Band(d, c, r, 0.3f, 0.16f, trim);
                d.FillCircle(new Vector2(c.X + r * 0.55f, c.Y + r * 0.38f), r * 0.3f, main);
                d.FillCircle(new Vector2(c.X + r * 0.55f, c.Y + r * 0.38f), r * 0.2f, acc);
                d.FillCircle(new Vector2(c.X, c.Y + r * 0.42f), r * 0.26f, main);
                d.FillCircle(new Vector2(c.X, c.Y + r * 0.42f), r * 0.16f, acc);
                break;
            case HeadGear.Mohawk:
                for (int i = 0; i < 5; i++)
                {
                    // Neighbouring spikes stand 20 degrees apart and reach 10 to each side, so
                    // their bases meet without a gap. The tip's extra 6 degrees lean each one
                    // backwards.
                    float deg = 60 + i * 20;
                    d.FillTriangle(Polar(c, r * 0.9f, deg - 10), Polar(c, r * 0.9f, deg + 10), Polar(c, r * 1.8f, deg + 6), i % 2 == 0 ? acc : main);
                }
                break;
            case HeadGear.StrawHat:
                d.FillEllipse(new Vector2(c.X, c.Y + r * 0.55f), new Vector2(r * 1.9f, r * 0.3f), acc);
                d.FillRing(new Vector2(c.X, c.Y + r * 0.55f), 0, r * 0.75f, 0, 180, acc);
                d.FillRect(new Rect(c.X - r * 0.75f, c.Y + r * 0.55f, r * 1.5f, r * 0.18f), trim);
                break;
        }
    }

    /// <summary>A band around the forehead at <paramref name="at"/> (share of r above centre) with thickness share <paramref name="h"/>.</summary>
    private static void Band(IDraw d, Vector2 c, float r, float at, float h, Color color)
    {
        float y = c.Y + r * at;
        // Half the chord of a unit circle at that height, widened by 4% to stick out a little on
        // both sides: at = 0.3 gives sqrt(0.91), about 0.954, and then 0.992r. The Max keeps the
        // root from becoming NaN if at lies outside -1 to 1; the band then has no width.
        float halfW = MathF.Sqrt(MathF.Max(0f, 1f - at * at)) * r * 1.04f;
        d.FillRect(new Rect(c.X - halfW, y, halfW * 2f, r * h), color);
    }

    /// <summary>
    /// One antler as a bent beam of two lines with two thinner tines. Every x offset is multiplied
    /// by side, so 1 draws the front antler and -1 its mirror image. The base is about 0.96r from
    /// the centre, just inside the head circle, so it joins the head.
    /// </summary>
    private static void Antler(IDraw d, Vector2 c, float r, float side, Color color)
    {
        float w = r * 0.14f;
        var b = new Vector2(c.X + side * r * 0.45f, c.Y + r * 0.85f);
        var m = new Vector2(c.X + side * r * 0.9f, c.Y + r * 1.6f);
        var t = new Vector2(c.X + side * r * 1.5f, c.Y + r * 2.1f);
        d.Line(b, m, w, color);
        d.Line(m, t, w, color);
        d.Line(m, new Vector2(m.X + side * r * 0.6f, m.Y - r * 0.05f), w * 0.8f, color);
        d.Line(Vector2.Lerp(b, m, 0.5f), new Vector2(c.X + side * r * 0.35f, c.Y + r * 1.6f), w * 0.8f, color);
    }

    /// <summary>
    /// A five-pointed star built from ten triangles that meet at the centre. Each point has a notch
    /// at 0.4r on both sides, 36 degrees away, and neighbours share it: 90 + 36 equals 162 - 36.
    /// Starting at 90 makes the first point face up.
    /// </summary>
    private static void Star(IDraw d, Vector2 c, float r, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            float deg = 90 + i * 72;
            d.FillTriangle(c, Polar(c, r, deg), Polar(c, r * 0.4f, deg + 36), color);
            d.FillTriangle(c, Polar(c, r, deg), Polar(c, r * 0.4f, deg - 36), color);
        }
    }

    /// <summary>The torso dress for a rectangle along the spine: hips at the bottom edge, neck at the top, front towards +x.</summary>
    public static void PaintBody(IDraw d, Rect a, Color tint, OutfitLook look)
    {
        var main = T(look.Main, tint);
        var trim = T(look.Trim, tint);
        var acc = T(look.Accent, tint);
        float w = a.Width, h = a.Height;
        // Corner radii, dots and line widths use the shorter side so that they keep their shape on
        // a long torso, while positions use w and h.
        float s = MathF.Min(w, h);
        switch (look.Body)
        {
            case BodyStyle.Bare:
                d.FillRect(new Rect(a.X - w * 0.05f, a.Y + h * 0.08f, w * 1.1f, h * 0.1f), trim);
                break;
            case BodyStyle.Tunic:
                d.FillRoundedRect(new Rect(a.X - w * 0.1f, a.Y - h * 0.08f, w * 1.2f, h * 1.02f), s * 0.25f, main);
                d.FillRect(new Rect(a.X - w * 0.1f, a.Y + h * 0.12f, w * 1.2f, h * 0.1f), trim);
                d.FillRect(new Rect(a.Center.X - w * 0.1f, a.Y + h * 0.12f, w * 0.2f, h * 0.1f), acc);
                break;
            case BodyStyle.Vest:
                // The parts join edge to edge: this panel ends at 0.5w, the strip fills 0.5w to
                // 0.62w and the other panel ends at 1.12w. Moving one edge means moving its
                // neighbour.
                d.FillRoundedRect(new Rect(a.X - w * 0.12f, a.Y + h * 0.05f, w * 0.62f, h * 0.9f), s * 0.15f, main);
                d.FillRoundedRect(new Rect(a.X + w * 0.62f, a.Y + h * 0.05f, w * 0.5f, h * 0.9f), s * 0.15f, main);
                d.FillRect(new Rect(a.X + w * 0.5f, a.Y + h * 0.05f, w * 0.12f, h * 0.9f), trim);
                d.FillCircle(P(a, 0.85f, 0.6f), s * 0.06f, acc);
                d.FillCircle(P(a, 0.85f, 0.35f), s * 0.06f, acc);
                break;
            case BodyStyle.Robe:
            {
                Span<Vector2> robe = stackalloc Vector2[4];
                // Corners must follow the outline round, here neck, neck, hem, hem; swapping two
                // would make the sides cross. The robe flares from 1.1w at the neck to 1.9w at the
                // hem, 0.45h below the hips.
                robe[0] = P(a, -0.05f, 0.98f); robe[1] = P(a, 1.05f, 0.98f);
                robe[2] = P(a, 1.45f, -0.45f); robe[3] = P(a, -0.45f, -0.45f);
                d.FillConvex(robe, main);
                d.Line(P(a, -0.43f, -0.4f), P(a, 1.43f, -0.4f), s * 0.12f, trim);
                d.FillRect(new Rect(a.X - w * 0.1f, a.Y + h * 0.15f, w * 1.2f, h * 0.08f), acc);
                d.Line(P(a, 0.7f, 0.98f), P(a, 0.95f, 0.2f), s * 0.08f, trim);
                break;
            }
            case BodyStyle.Sash:
            {
                Span<Vector2> band = stackalloc Vector2[4];
                band[0] = P(a, -0.1f, 0.95f); band[1] = P(a, 0.35f, 0.98f);
                band[2] = P(a, 1.1f, 0.1f); band[3] = P(a, 0.65f, 0.05f);
                d.FillConvex(band, main);
                // The belt comes after the sash because it hides the sash's lower end, whose
                // corners at 0.05 and 0.1 lie within the belt's 0.02 to 0.12.
                d.FillRect(new Rect(a.X - w * 0.1f, a.Y + h * 0.02f, w * 1.2f, h * 0.1f), trim);
                d.FillCircle(P(a, 0.5f, 0.07f), s * 0.1f, acc);
                break;
            }
            case BodyStyle.Chainmail:
                d.FillRoundedRect(new Rect(a.X - w * 0.15f, a.Y - h * 0.1f, w * 1.3f, h * 1.05f), s * 0.2f, main);
                // Six rows of three rings, from just below the hips to 0.83 of the height. The
                // belt that follows crosses the second row, so it must be painted after them.
                for (int row = 0; row < 6; row++)
                    for (int col = 0; col < 3; col++)
                        d.StrokeCircle(P(a, 0.12f + col * 0.38f, -0.02f + row * 0.17f), s * 0.08f, s * 0.03f, Darken(main, 0.3f));
                d.FillRect(new Rect(a.X - w * 0.15f, a.Y + h * 0.1f, w * 1.3f, h * 0.08f), trim);
                d.FillRect(new Rect(a.X + w * 0.3f, a.Y + h * 0.5f, w * 0.4f, h * 0.2f), acc);
                break;
            case BodyStyle.PlateArmor:
            {
                Span<Vector2> plate = stackalloc Vector2[6];
                plate[0] = P(a, -0.2f, 0.95f); plate[1] = P(a, 1.2f, 0.95f); plate[2] = P(a, 1.25f, 0.45f);
                plate[3] = P(a, 0.9f, 0.05f); plate[4] = P(a, 0.1f, 0.05f); plate[5] = P(a, -0.25f, 0.45f);
                d.FillConvex(plate, main);
                d.Line(P(a, 0.5f, 0.9f), P(a, 0.5f, 0.1f), s * 0.08f, Lighten(main, 0.35f));
                d.FillCircle(P(a, -0.2f, 0.9f), s * 0.35f, trim);
                d.FillCircle(P(a, 1.2f, 0.9f), s * 0.35f, trim);
                d.FillRect(new Rect(a.X - w * 0.1f, a.Y - h * 0.05f, w * 1.2f, h * 0.12f), trim);
                d.FillCircle(P(a, 0.5f, 0.6f), s * 0.14f, acc);
                break;
            }
            case BodyStyle.Ribs:
                d.Line(P(a, 0.5f, 0.95f), P(a, 0.5f, 0.05f), s * 0.18f, main);
                for (int i = 0; i < 4; i++)
                {
                    // The ribs end up at 0.79, 0.61, 0.43 and 0.25 of the height after the 0.06 is
                    // taken off. Only the rear end gets a trim dot.
                    float v = 0.85f - i * 0.18f;
                    d.Line(P(a, -0.25f, v - 0.06f), P(a, 1.25f, v - 0.06f), s * 0.1f, main);
                    d.FillCircle(P(a, -0.25f, v - 0.06f), s * 0.06f, trim);
                }
                d.FillEllipse(P(a, 0.5f, 0.05f), new Vector2(w * 0.8f, h * 0.08f), main);
                break;
            case BodyStyle.Cape:
            {
                Span<Vector2> cape = stackalloc Vector2[4];
                cape[0] = P(a, 0.3f, 1f); cape[1] = P(a, -0.1f, 1f);
                cape[2] = P(a, -1.6f, -0.3f); cape[3] = P(a, -0.3f, -0.25f);
                d.FillConvex(cape, main);
                d.Line(P(a, -1.55f, -0.28f), P(a, -0.3f, -0.23f), s * 0.12f, trim);
                d.FillCircle(P(a, 0.6f, 0.95f), s * 0.16f, acc);
                d.Line(P(a, 0.2f, 0.98f), P(a, 0.6f, 0.95f), s * 0.08f, trim);
                break;
            }
            case BodyStyle.Wings:
            {
                var root = P(a, 0f, 0.85f);
                for (int i = 0; i < 4; i++)
                {
                    // Each feather is shorter than the last, with k going 1, 0.8, 0.6, 0.4, while
                    // both outer corners move down, which spreads the fan. Spans use h rather than
                    // w, so a slim torso doesn't shrink the wings.
                    float k = 1f - i * 0.2f;
                    d.FillTriangle(root, new Vector2(root.X - h * 1.3f * k, root.Y + h * (0.6f - i * 0.25f)), new Vector2(root.X - h * 0.9f * k, root.Y - h * (0.1f + i * 0.2f)), i % 2 == 0 ? main : trim);
                }
                d.FillRoundedRect(new Rect(a.X + w * 0.15f, a.Y + h * 0.05f, w * 0.7f, h * 0.9f), s * 0.2f, trim.WithAlpha(trim.A * 0.9f));
                d.FillCircle(root, s * 0.2f, acc);
                break;
            }
            case BodyStyle.Coat:
                // The coat runs from 0.45h below the hips to 0.97h; the hem strip further down
                // repeats this rectangle's x, y and width, so keep the two in step.
                d.FillRoundedRect(new Rect(a.X - w * 0.15f, a.Y - h * 0.45f, w * 1.3f, h * 1.42f), s * 0.2f, main);
                d.FillTriangle(P(a, 0.3f, 0.98f), P(a, 1.1f, 0.98f), P(a, 0.7f, 0.65f), trim);
                for (int i = 0; i < 3; i++) d.FillCircle(P(a, 0.78f, 0.5f - i * 0.25f), s * 0.07f, acc);
                d.FillRect(new Rect(a.X - w * 0.15f, a.Y - h * 0.45f, w * 1.3f, h * 0.08f), trim);
                break;
            case BodyStyle.Gi:
                d.FillRoundedRect(new Rect(a.X - w * 0.15f, a.Y - h * 0.15f, w * 1.3f, h * 1.12f), s * 0.2f, main);
                d.Line(P(a, 0.1f, 0.97f), P(a, 0.9f, 0.3f), s * 0.12f, trim);
                // This lapel crosses the first one and lies on top, being painted later.
                d.Line(P(a, 0.9f, 0.97f), P(a, 0.45f, 0.55f), s * 0.12f, trim);
                d.FillRect(new Rect(a.X - w * 0.15f, a.Y + h * 0.08f, w * 1.3f, h * 0.1f), acc);
                d.FillTriangle(P(a, 0.2f, 0.13f), P(a, -0.2f, -0.15f), P(a, 0.05f, -0.2f), acc);
                break;
        }
    }
}
