/*
 * Paints layered background landscapes and small drifting sprites from gradients, discs, ellipses
 * and strips, and registers them by name. Register binds each name to a painter with its colours,
 * wave counts and seeds; Reg builds the layer names. Ridge painters describe a skyline as a Crest
 * and let Under fill the ground below it, while Hash supplies the scatter of ornaments. No state
 * is kept between calls: the same rectangle and tint give the same picture. Y grows upward,
 * positions are fractions of the rectangle, and shapes are painted back to front, so the order of
 * the draw calls matters.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The six world sceneries of the background: for each world "scenery-{w}-sky", -far, -clouds,
/// -mid and -near (Green Meadows, Sunscorch Dunes, Frostfang Peaks, Hollow Woods, Ember Caldera,
/// Sky Citadel), painted once into a texture at their size on the window. Every layer but the sky
/// repeats seamlessly from its right edge to its left (ridges are sums of whole waves across the
/// width, ornaments stay clear of the edges), so a drifting layer never shows a seam. Also the
/// small living things: birds, vulture, eagle, petals, sand, snowflakes, fireflies, embers, stars,
/// lanterns, lava glows and the citadel's floating island.
/// </summary>
public static class SceneryPainters
{
    /// <summary>
    /// A layer painter fills the rectangle r and must pass its own colours through the tint.
    /// </summary>
    private delegate void Layer(IDraw d, Rect r, Color tint);

    /// <summary>
    /// Must run before a scenery name is looked up. The numbers passed here are the design of each
    /// world: colours as 0xRRGGBB, the sun or moon position as fractions from the lower left, and a
    /// seed that picks one fixed arrangement. Changing a seed moves or resizes the ornaments
    /// without touching their colours.
    /// </summary>
    public static void Register()
    {
        // The colour for the bottom of the sky comes before the one for the top. The last number
        // is the sun's radius as a share of the smaller side, so 0.085 on a layer 1000 by 400
        // gives a radius of 34.
        Reg(0, "sky", (d, r, c) => SkyWithSun(d, r, c, 0xFCE7C4, 0x6FB3E8, new Vector2(0.8f, 0.8f), 0xFFF6D8, 0.085f));
        // The height is the level a full-height summit would reach, measured from the bottom of
        // the layer: 0.78 leaves the upper 22 percent free of mountains.
        Reg(0, "far", (d, r, c) => Mountains(d, r, c, 0x93ABC9, 0x7F97B8, snow: true, peaks: 5, height: 0.78f, seed: 1));
        Reg(0, "clouds", (d, r, c) => Clouds(d, r, c, 0xFFFFFF, 0.92f, 6, 2));
        Reg(0, "mid", (d, r, c) => Hills(d, r, c, 0x7DB85C, 0x5E9A48, Trees.Round, 0x3F7A35, 3));
        Reg(0, "near", (d, r, c) => Meadow(d, r, c));

        Reg(1, "sky", (d, r, c) => SkyWithSun(d, r, c, 0xFFE6AE, 0xEC9154, new Vector2(0.3f, 0.62f), 0xFFFBEA, 0.12f));
        Reg(1, "far", (d, r, c) => Mesas(d, r, c));
        Reg(1, "clouds", (d, r, c) => Streaks(d, r, c, 0xFFE2C2, 0.55f, 5, 4));
        Reg(1, "mid", (d, r, c) => Hills(d, r, c, 0xE6B76C, 0xC99547, Trees.Cactus, 0x6E8A3C, 5));
        Reg(1, "near", (d, r, c) => Sand(d, r, c));

        Reg(2, "sky", (d, r, c) => SkyWithSun(d, r, c, 0xEEF6FC, 0x7FA6D6, new Vector2(0.22f, 0.82f), 0xFFFFFF, 0.06f));
        Reg(2, "far", (d, r, c) => Mountains(d, r, c, 0xB7C8DE, 0x97AACB, snow: true, peaks: 7, height: 0.96f, seed: 4));
        Reg(2, "clouds", (d, r, c) => Clouds(d, r, c, 0xF4F7FB, 0.85f, 5, 6));
        Reg(2, "mid", (d, r, c) => Hills(d, r, c, 0xF4F8FC, 0xD9E4EF, Trees.Pine, 0x2F5D50, 7));
        Reg(2, "near", (d, r, c) => Snowbank(d, r, c));

        Reg(3, "sky", (d, r, c) => SkyWithMoon(d, r, c, 0xF1B58A, 0x2C2A4B, new Vector2(0.2f, 0.76f)));
        Reg(3, "far", (d, r, c) => Forest(d, r, c, 0x5E6C80, 0x52607A, 13, tall: 0.7f, seed: 8));
        Reg(3, "clouds", (d, r, c) => Mist(d, r, c));
        Reg(3, "mid", (d, r, c) => Forest(d, r, c, 0x26322D, 0x1E2A25, 7, tall: 1f, seed: 9));
        Reg(3, "near", (d, r, c) => Undergrowth(d, r, c));

        Reg(4, "sky", (d, r, c) => Smoulder(d, r, c));
        Reg(4, "far", (d, r, c) => Volcano(d, r, c));
        // The underlight adds a warm ellipse beneath each cloud; the other Clouds layers leave it
        // at its default, which turns it off.
        Reg(4, "clouds", (d, r, c) => Clouds(d, r, c, 0x3E2D31, 0.9f, 6, 10, underlight: 0xFF7A3A));
        Reg(4, "mid", (d, r, c) => Basalt(d, r, c));
        Reg(4, "near", (d, r, c) => Cracked(d, r, c));

        Reg(5, "sky", (d, r, c) => Twilight(d, r, c));
        Reg(5, "far", (d, r, c) => CitadelRock(d, r, c));
        Reg(5, "clouds", (d, r, c) => Clouds(d, r, c, 0xF6D6E6, 0.8f, 5, 12));
        Reg(5, "mid", (d, r, c) => CloudSea(d, r, c, 0xCFC0EC, 0xB3A3DD, 0.55f, 13));
        Reg(5, "near", (d, r, c) => CloudSea(d, r, c, 0xFFFFFF, 0xE6DCF7, 0.8f, 14));

        Sprites.Register("scenery-5-island", BakedPiece(Island));
        Sprites.Register("scenery-bird", BakedPiece((d, r, c) => Flyer(d, r, c, 0x2B2F3A, 0x2B2F3A)));
        Sprites.Register("scenery-vulture", BakedPiece((d, r, c) => Flyer(d, r, c, 0x4A3222, 0xE8D8C4)));
        Sprites.Register("scenery-eagle", BakedPiece((d, r, c) => Flyer(d, r, c, 0x5A3A22, 0xFFFFFF)));
        // Petal and sand use the caller's colour directly instead of a fixed one, so one sprite
        // can serve in different colours.
        Sprites.Register("scenery-petal", BakedPiece((d, r, c) => d.FillEllipse(r.Center, new Vector2(r.Width * 0.5f, r.Height * 0.3f), c)));
        Sprites.Register("scenery-sand", BakedPiece((d, r, c) => d.FillEllipse(r.Center, r.Size * new Vector2(0.5f, 0.25f), c)));
        Sprites.Register("scenery-snowflake", BakedPiece(Snowflake));
        Sprites.Register("scenery-glow", BakedPiece((d, r, c) => Glow(d, r, c, 0xFFFFFF)));
        Sprites.Register("scenery-ember", BakedPiece((d, r, c) => Glow(d, r, c, 0xFFFFFF)));
        Sprites.Register("scenery-star", BakedPiece(Twinkle));
        Sprites.Register("scenery-lantern", BakedPiece(Lantern));
        Sprites.Register("scenery-lava-glow", BakedPiece((d, r, c) => Glow(d, r, c, 0xFFE0A0)));
    }

    /// <summary>
    /// Joins world and part into the registry name: world 0 with "sky" becomes "scenery-0-sky".
    /// Code that looks a layer up has to build the same string.
    /// </summary>
    private static void Reg(int world, string part, Layer painter)
    {
        // Layer and SpritePainter are separate delegate types with no conversion between them, so
        // a lambda passes the call on.
        SpritePainter p = (d, r, c) => painter(d, r, c);
        Sprites.Register("scenery-" + world.ToString(CultureInfo.InvariantCulture) + "-" + part, Baked(p));
    }

    /// <summary>
    /// Turns a 0xRRGGBB number and an opacity into a tinted colour. The painters take their fixed
    /// colours through here, so that a tint reaches the whole picture.
    /// </summary>
    private static Color C(int hex, Color tint, float alpha = 1f) => Tinted(Rgb(hex, alpha), tint);

    /// <summary>A repeatable pseudo-random value in 0..1 for (<paramref name="seed"/>, <paramref name="i"/>).</summary>
    private static float Hash(int seed, int i)
    {
        // The products may exceed the int range; in C#'s default unchecked context they wrap,
        // which only helps the mixing. The constant keeps seed 0 with index 0 from starting at
        // zero, a value the shifts and the multiplication would leave unchanged.
        uint x = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        x ^= x >> 15;
        // Keeps the low 24 bits, which a float holds exactly, and divides by 2 to the 24th. The
        // largest result is 16777215 / 16777216, so 1 is never reached.
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// A crest line across one period of a layer (t from 0 to 1 over its width): a base height,
    /// two whole-number waves and an optional row of sharp peaks, so it joins up at the edges.
    /// </summary>
    private readonly record struct Crest(float Base, float A1 = 0f, int K1 = 1, float P1 = 0f, float A2 = 0f, int K2 = 1, float P2 = 0f,
        float PeakHeight = 0f, int Peaks = 1, int Seed = 0)
    {
        /// <summary>
        /// Heights are absolute, so Base must already include r.Y. K1 and K2 are ints, which makes
        /// At(0) and At(1) agree apart from rounding. The peaks are skipped when PeakHeight is 0;
        /// otherwise Peaks must be at least 1, because Peak takes a remainder by it.
        /// </summary>
        public float At(float t) => Base + A1 * Wave(t, K1, P1) + A2 * Wave(t, K2, P2) + (PeakHeight != 0f ? PeakHeight * Peak(t, Peaks, Seed) : 0f);
    }

    /// <summary>
    /// Hills uses this crest twice, once to fill the rear ridge and once to stand the trees on it.
    /// Keeping it in one place keeps the trees on the ground when the ridge changes. The height
    /// stays between 0.54 and 0.90 of the layer.
    /// </summary>
    private static Crest BackHills(Rect r) => new(r.Y + r.Height * 0.72f, r.Height * 0.12f, 2, 0.15f, r.Height * 0.06f, 5, 0.4f);

    /// <summary>Fills the area under <paramref name="crest"/> down to the rectangle's bottom.</summary>
    private static void Under(IDraw d, Rect r, in Crest crest, Color color, int steps = 64)
    {
        // One buffer is refilled for each strip, so stack space is taken once rather than on every
        // pass of the loop.
        Span<Vector2> quad = stackalloc Vector2[4];
        float prevX = r.X, prevY = crest.At(0f);
        // Cuts the area into upright strips whose slanted tops follow the crest. Each strip starts
        // where the last one ended, so no gap opens, and the last step gives t = 1 exactly and
        // lands on the right edge. Detail between two samples is lost, which is why ridges with
        // sharp peaks ask for 96 steps instead of 64.
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = r.X + r.Width * t, y = crest.At(t);
            quad[0] = new Vector2(prevX, r.Y);
            quad[1] = new Vector2(x, r.Y);
            quad[2] = new Vector2(x, y);
            quad[3] = new Vector2(prevX, prevY);
            d.FillConvex(quad, color);
            prevX = x;
            prevY = y;
        }
    }

    /// <summary>
    /// The phase is counted in turns, not radians: with phase 0.25 the wave starts at its top.
    /// Since k is whole, t = 1 lies k full turns after t = 0 and gives the same height, which the
    /// seamless layers depend on.
    /// </summary>
    private static float Wave(float t, int k, float phase) => MathF.Sin((t * k + phase) * MathF.Tau);

    // ------------------------------------------------------------------ skies

    private static void SkyWithSun(IDraw d, Rect r, Color tint, int bottom, int top, Vector2 at, int sun, float size)
    {
        d.FillGradientRect(r, C(bottom, tint), C(top, tint));
        var c = new Vector2(r.X + r.Width * at.X, r.Y + r.Height * at.Y);
        float s = MathF.Min(r.Width, r.Height);
        // Ten faint discs shrink from 2.6 to 1.25 times the sun's radius. Their opacities add up
        // towards the middle, to about 0.4 under normal blending, which gives a soft halo without
        // a radial gradient.
        for (int i = 0; i < 10; i++) d.FillCircle(c, s * size * (2.6f - i * 0.15f), C(sun, tint, 0.05f));
        d.FillCircle(c, s * size, C(sun, tint));
    }

    private static void SkyWithMoon(IDraw d, Rect r, Color tint, int bottom, int top, Vector2 at)
    {
        d.FillGradientRect(r, C(bottom, tint), C(top, tint));
        var c = new Vector2(r.X + r.Width * at.X, r.Y + r.Height * at.Y);
        // The moon, its halo, craters and the stars are all measured by this radius, so they keep
        // their proportions when the window changes shape.
        float s = MathF.Min(r.Width, r.Height) * 0.075f;
        for (int i = 0; i < 8; i++) d.FillCircle(c, s * (2.4f - i * 0.16f), C(0xF6EFD6, tint, 0.05f));
        d.FillCircle(c, s, C(0xF7F1D8, tint));
        d.FillCircle(c + new Vector2(-s * 0.3f, s * 0.2f), s * 0.22f, C(0xE3DAB9, tint));
        d.FillCircle(c + new Vector2(s * 0.35f, -s * 0.25f), s * 0.15f, C(0xE3DAB9, tint));
        d.FillCircle(c + new Vector2(s * 0.1f, s * 0.45f), s * 0.1f, C(0xE3DAB9, tint));
        // Hash 3 places the stars across the width and Hash 4 keeps them in the upper 45 percent,
        // clear of the brighter horizon. The two seeds differ so that height does not follow
        // position.
        for (int i = 0; i < 30; i++)
            d.FillCircle(new Vector2(r.X + Hash(3, i) * r.Width, r.Y + r.Height * (0.55f + Hash(4, i) * 0.45f)), s * 0.05f, C(0xFFFFFF, tint, 0.7f));
    }

    private static void Smoulder(IDraw d, Rect r, Color tint)
    {
        // Two gradients make one with three colours. They must meet at the same height with the
        // same colour, here 0x7A2A22 at half height, or a line would show across the sky.
        d.FillGradientRect(new Rect(r.X, r.Y, r.Width, r.Height * 0.5f), C(0xFF8A3C, tint), C(0x7A2A22, tint));
        d.FillGradientRect(new Rect(r.X, r.Y + r.Height * 0.5f, r.Width, r.Height * 0.5f), C(0x7A2A22, tint), C(0x1A0E12, tint));
        for (int i = 0; i < 40; i++)
            d.FillCircle(new Vector2(r.X + Hash(21, i) * r.Width, r.Y + r.Height * (0.35f + Hash(22, i) * 0.6f)), r.Height * 0.004f, C(0xFFB070, tint, 0.6f));
    }

    private static void Twilight(IDraw d, Rect r, Color tint)
    {
        float h = r.Height;
        // The join at 0.4 of the height uses 0x9B6BB0 on both sides, so the two gradients run into
        // each other. Changing one of the two means changing the other.
        d.FillGradientRect(new Rect(r.X, r.Y, r.Width, h * 0.4f), C(0xF6B8A6, tint), C(0x9B6BB0, tint));
        d.FillGradientRect(new Rect(r.X, r.Y + h * 0.4f, r.Width, h * 0.6f), C(0x9B6BB0, tint), C(0x1C1E4C, tint));
        var c = new Vector2(r.X + r.Width * 0.74f, r.Y + h * 0.34f);
        float m = MathF.Min(r.Width, h);
        // The glow shrinks from 0.2 to 0.074 of the smaller side and so stays wider than the solid
        // core of 0.05 drawn after it.
        for (int i = 0; i < 10; i++) d.FillCircle(c, m * (0.2f - i * 0.014f), C(0xFFD9B0, tint, 0.06f));
        d.FillCircle(c, m * 0.05f, C(0xFFEBD0, tint));
    }

    // ------------------------------------------------------------------ far ranges

    private static void Mountains(IDraw d, Rect r, Color tint, int face, int shade, bool snow, int peaks, float height, int seed)
    {
        float baseY = r.Y + r.Height * 0.22f;
        float top = r.Y + r.Height * height;
        // A second, paler range behind.
        Under(d, r, new Crest(baseY, PeakHeight: (top - baseY) * 0.7f, Peaks: peaks + 2, Seed: seed + 7), Lighten(C(face, tint), 0.25f), 96);
        // The rear range has two peaks more and a seed of its own, so its summits do not line up
        // with the ones in front. The front range must use the plain seed, because the loop below
        // works out the same peaks again.
        Under(d, r, new Crest(baseY, PeakHeight: top - baseY, Peaks: peaks, Seed: seed), C(face, tint), 96);
        // The shaded faces: the right flank of every peak.
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < peaks; i++)
        {
            float tc = (i + 0.5f) / peaks;
            // The same formula and seed as in Peak, evaluated at the middle of the slot, so the
            // apex sits exactly on the skyline. If the two drift apart, shade and snow come off
            // the mountains. With 5 peaks on a width of 1000, the first apex lies at 100 and its
            // flanks reach 0 and 200.
            float hk = 0.55f + 0.45f * Hash(seed, i);
            var apex = new Vector2(r.X + r.Width * tc, baseY + (top - baseY) * hk);
            float half = r.Width / peaks * 0.5f;
            tri[0] = apex;
            tri[1] = new Vector2(apex.X + half, baseY);
            tri[2] = new Vector2(apex.X + half * 0.15f, baseY);
            d.FillConvex(tri, C(shade, tint, 0.8f));
            if (!snow) continue;
            // The cap goes 32 percent of the way down and is 32 percent of the half width wide, so
            // its sides run along the slopes of the peak. The two factors have to change together.
            float cap = (apex.Y - baseY) * 0.32f;
            tri[0] = apex;
            tri[1] = new Vector2(apex.X + half * 0.32f, apex.Y - cap);
            tri[2] = new Vector2(apex.X - half * 0.32f, apex.Y - cap);
            d.FillConvex(tri, C(0xFFFFFF, tint, 0.95f));
        }
        d.FillRect(new Rect(r.X, r.Y, r.Width, baseY - r.Y), C(face, tint));
    }

    /// <summary>A row of <paramref name="n"/> sharp peaks across one period, 0..1 high.</summary>
    private static float Peak(float t, int n, int seed)
    {
        float x = t * n;
        // At t = 1 the floor equals n, and the remainder brings it back to peak 0. There f is 0
        // and the height is 0, the same as at t = 0, so both edges meet in a valley. With n = 5, t
        // = 0.5 gives x = 2.5: the summit of peak 2, at its full height h.
        int i = (int)MathF.Floor(x) % n;
        float f = x - MathF.Floor(x);
        float h = 0.55f + 0.45f * Hash(seed, i);
        return h * (1f - MathF.Abs(f - 0.5f) * 2f);
    }

    private static void Mesas(IDraw d, Rect r, Color tint)
    {
        float baseY = r.Y + r.Height * 0.22f;
        Under(d, r, new Crest(baseY + r.Height * 0.18f, r.Height * 0.05f, 3, 0.1f), C(0xE2A46E, tint));
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < 5; i++)
        {
            float cx = r.X + r.Width * (0.12f + i * 0.19f);
            float w = r.Width * (0.06f + 0.05f * Hash(11, i));
            float h = r.Height * (0.4f + 0.35f * Hash(12, i));
            q[0] = new Vector2(cx - w * 1.3f, baseY);
            q[1] = new Vector2(cx + w * 1.3f, baseY);
            q[2] = new Vector2(cx + w, baseY + h);
            q[3] = new Vector2(cx - w, baseY + h);
            d.FillConvex(q, C(0xC9784A, tint));
            // Only the two left corners move; the right ones keep the values of the body, so the
            // darker shape covers just the right side of the mesa.
            q[0] = new Vector2(cx + w * 0.3f, baseY);
            q[3] = new Vector2(cx + w * 0.2f, baseY + h);
            d.FillConvex(q, C(0xA85E38, tint));
            // At 0.6 of the height the sloping sides are still 1.12 * w from the middle, so the
            // band of 2 * w stays inside the rock.
            d.FillRect(new Rect(cx - w, baseY + h * 0.6f, w * 2f, h * 0.06f), C(0xE8A070, tint, 0.6f));
        }
        d.FillRect(new Rect(r.X, r.Y, r.Width, baseY - r.Y), C(0xE2A46E, tint));
    }

    private static void Forest(IDraw d, Rect r, Color tint, int face, int shade, int trees, float tall, int seed)
    {
        var f = C(face, tint);
        var s = C(shade, tint);
        float ground = r.Y + r.Height * 0.18f;
        // Thickets behind the trunks, so the forest has depth and no sky shows under its crowns.
        Under(d, r, new Crest(r.Y + r.Height * 0.42f, r.Height * 0.06f, 6, 0.45f), Lighten(s, 0.08f));
        Under(d, r, new Crest(ground, r.Height * 0.05f, 4, 0.3f), s);
        for (int i = 0; i < trees; i++)
        {
            // A tree may leave the middle of its slot by up to 0.15 of a slot. The widest crown
            // reaches at most 0.144 of a slot to either side, so the outermost trees stay clear of
            // the layer's edges.
            float cx = r.X + r.Width * ((i + 0.5f) / trees + (Hash(seed, i) - 0.5f) * 0.3f / trees);
            float h = r.Height * tall * (0.55f + 0.4f * Hash(seed + 1, i));
            float w = MathF.Min(r.Height, r.Width / trees) * 0.09f;
            d.FillRect(new Rect(cx - w * 0.25f, ground, w * 0.5f, h * 0.6f), s);
            // Three crowns, each smaller and higher than the last, at 0.35, 0.57 and 0.79 of the
            // tree's height. Alternating face and shade colours keeps the overlapping discs apart
            // to the eye.
            for (int k = 0; k < 3; k++)
            {
                float y = ground + h * (0.35f + k * 0.22f);
                float rad = w * (1.6f - k * 0.35f);
                d.FillCircle(new Vector2(cx, y), rad, k % 2 == 0 ? f : s);
            }
        }
        d.FillRect(new Rect(r.X, r.Y, r.Width, ground - r.Y), s);
    }

    private static void Volcano(IDraw d, Rect r, Color tint)
    {
        float baseY = r.Y + r.Height * 0.2f;
        Under(d, r, new Crest(baseY + r.Height * 0.12f, r.Height * 0.06f, 5, 0.2f, r.Height * 0.04f, 9, 0.6f), C(0x2E1B1F, tint));
        var cx = r.X + r.Width * 0.62f;
        float w = r.Width * 0.22f, h = r.Height * 0.66f;
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = new Vector2(cx - w, baseY);
        q[1] = new Vector2(cx + w, baseY);
        q[2] = new Vector2(cx + w * 0.16f, baseY + h);
        q[3] = new Vector2(cx - w * 0.16f, baseY + h);
        d.FillConvex(q, C(0x3A2226, tint));
        // Keeps the two right corners from the cone and moves the left ones to just right of the
        // middle, which shades the right flank.
        q[0] = new Vector2(cx + w * 0.1f, baseY);
        q[3] = new Vector2(cx + w * 0.05f, baseY + h);
        d.FillConvex(q, C(0x2A171A, tint));
        // The crater's glow and the lava running down.
        for (int i = 0; i < 8; i++) d.FillEllipse(new Vector2(cx, baseY + h), new Vector2(w * (0.5f - i * 0.04f), h * (0.12f - i * 0.01f)), C(0xFF7A2A, tint, 0.1f));
        d.FillEllipse(new Vector2(cx, baseY + h), new Vector2(w * 0.15f, h * 0.03f), C(0xFFB060, tint));
        // The three streams start close together at the crater and spread on the way down. They
        // end at a quarter of the height, where the cone is still 0.79 * w wide on each side, so
        // the outer stream at 0.45 * w stays on the rock.
        for (int k = -1; k <= 1; k++)
            d.Line(new Vector2(cx + k * w * 0.05f, baseY + h * 0.98f), new Vector2(cx + k * w * 0.4f + w * 0.05f, baseY + h * 0.25f), r.Height * 0.012f, C(0xFF6A1F, tint, 0.9f));
        d.FillRect(new Rect(r.X, r.Y, r.Width, baseY - r.Y), C(0x2E1B1F, tint));
    }

    private static void CitadelRock(IDraw d, Rect r, Color tint)
    {
        var cx = r.X + r.Width * 0.3f;
        float baseY = r.Y + r.Height * 0.44f;
        float w = r.Width * 0.12f;
        // The rock it stands on, its underside tapering away.
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = new Vector2(cx - w, baseY);
        q[1] = new Vector2(cx + w, baseY);
        q[2] = new Vector2(cx + w * 0.2f, r.Y + r.Height * 0.02f);
        q[3] = new Vector2(cx - w * 0.3f, r.Y + r.Height * 0.06f);
        d.FillConvex(q, C(0x6E5F9E, tint));
        d.FillRect(new Rect(cx - w, baseY - r.Height * 0.02f, w * 2f, r.Height * 0.04f), C(0x8A7BB8, tint));
        var wall = C(0xD9CFEE, tint);
        var roof = C(0xF2C14E, tint);
        // Five towers stand 0.4 * w apart around cx. The middle one, i = 2, gets 0.14 of the layer
        // height on top of its random height, which makes it the likely centrepiece, though the
        // scatter of 0.18 can still bring a neighbour close.
        for (int i = 0; i < 5; i++)
        {
            float x = cx - w * 0.8f + i * w * 0.4f;
            float h = r.Height * (0.16f + 0.18f * Hash(41, i) + (i == 2 ? 0.14f : 0f));
            float tw = w * 0.16f;
            d.FillRect(new Rect(x - tw * 0.5f, baseY, tw, h), wall);
            d.FillTriangle(new Vector2(x - tw * 0.7f, baseY + h), new Vector2(x + tw * 0.7f, baseY + h), new Vector2(x, baseY + h + tw * 1.6f), roof);
            d.FillRect(new Rect(x - tw * 0.12f, baseY + h * 0.55f, tw * 0.24f, h * 0.14f), C(0xFFE7A0, tint));
        }
        // Drawn after the towers so that it covers their feet and joins them into one building.
        d.FillRect(new Rect(cx - w * 0.9f, baseY, w * 1.8f, r.Height * 0.1f), wall);
    }

    // ------------------------------------------------------------------ clouds and mist

    private static void Clouds(IDraw d, Rect r, Color tint, int colour, float alpha, int count, int seed, int underlight = -1)
    {
        var col = C(colour, tint, alpha);
        for (int i = 0; i < count; i++)
        {
            float w = r.Width * (0.09f + 0.06f * Hash(seed, i));
            // Keeps the centre at least 0.7 * w from both edges, while the widest part reaches
            // 0.55 * w, so no cloud is cut at the seam. The random share stays below 0.6 of a
            // slot, so clouds keep their order and their spacing. With a width of 1000 and w = 90,
            // centres run from 63 to 937.
            float cx = r.X + w * 0.7f + (r.Width - w * 1.4f) * ((i + Hash(seed + 1, i) * 0.6f) / count);
            float cy = r.Y + r.Height * (0.25f + 0.5f * Hash(seed + 2, i));
            float h = w * 0.32f;
            // Drawn first and slightly lower, so the cloud covers most of it and the glow shows
            // mainly along the underside.
            if (underlight >= 0) d.FillEllipse(new Vector2(cx, cy - h * 0.3f), new Vector2(w * 0.55f, h * 0.5f), C(underlight, tint, 0.35f));
            d.FillEllipse(new Vector2(cx - w * 0.22f, cy), new Vector2(w * 0.28f, h * 0.55f), col);
            d.FillEllipse(new Vector2(cx + w * 0.05f, cy + h * 0.2f), new Vector2(w * 0.3f, h * 0.8f), col);
            d.FillEllipse(new Vector2(cx + w * 0.28f, cy - h * 0.05f), new Vector2(w * 0.22f, h * 0.5f), col);
            d.FillRoundedRect(new Rect(cx - w * 0.45f, cy - h * 0.45f, w * 0.9f, h * 0.5f), h * 0.25f, col);
        }
    }

    private static void Streaks(IDraw d, Rect r, Color tint, int colour, float alpha, int count, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float w = r.Width * (0.12f + 0.08f * Hash(seed, i));
            // The same placing as in Clouds with a narrower margin: a streak reaches 0.5 * w from
            // its centre and the margin is 0.6 * w.
            float cx = r.X + w * 0.6f + (r.Width - w * 1.2f) * ((i + Hash(seed + 1, i) * 0.5f) / count);
            float cy = r.Y + r.Height * (0.3f + 0.5f * Hash(seed + 2, i));
            d.FillEllipse(new Vector2(cx, cy), new Vector2(w * 0.5f, r.Height * 0.03f), C(colour, tint, alpha));
            d.FillEllipse(new Vector2(cx + w * 0.15f, cy + r.Height * 0.03f), new Vector2(w * 0.3f, r.Height * 0.02f), C(colour, tint, alpha * 0.8f));
        }
    }

    private static void Mist(IDraw d, Rect r, Color tint)
    {
        // Low bands of mist over the trees, each a whole number of waves across.
        Span<Vector2> quad = stackalloc Vector2[4];
        // The bands have 2, 3 and 4 waves and shifted phases, so they do not run in parallel.
        // Whole numbers are needed here too, as this loop does not go through Crest.
        for (int b = 0; b < 3; b++)
        {
            float y0 = r.Y + r.Height * (0.32f + b * 0.22f);
            float amp = r.Height * 0.06f;
            int k = 2 + b;
            const int steps = 48;
            float band = r.Height * 0.12f;
            float prevX = r.X, prevY = y0 + amp * Wave(0, k, b * 0.3f);
            for (int i = 1; i <= steps; i++)
            {
                float t = i / (float)steps;
                float x = r.X + r.Width * t, y = y0 + amp * Wave(t, k, b * 0.3f);
                // The lower edge is the upper one moved down by a fixed amount. Under would fill
                // to the bottom of the layer, while mist has to be a ribbon with the trees visible
                // below it.
                quad[0] = new Vector2(prevX, prevY - band);
                quad[1] = new Vector2(x, y - band);
                quad[2] = new Vector2(x, y);
                quad[3] = new Vector2(prevX, prevY);
                d.FillConvex(quad, C(0xDCE6F0, tint, 0.13f));
                prevX = x;
                prevY = y;
            }
        }
        Clouds(d, r, tint, 0xC8D2E6, 0.18f, 4, 16);
    }

    private static void CloudSea(IDraw d, Rect r, Color tint, int face, int shade, float top, int seed)
    {
        float crest = r.Y + r.Height * top;
        Under(d, r, new Crest(crest, r.Height * 0.06f, 6, 0.1f, r.Height * 0.04f, 11, 0.4f), C(shade, tint), 96);
        int n = 14;
        for (int i = 0; i < n; i++)
        {
            float cx = r.X + r.Width * ((i + 0.5f) / n);
            // The radius is at most 0.26 of a slot and the centres sit in the middle of their
            // slots, so the outer puffs do not touch the edges.
            float rad = MathF.Min(r.Height, r.Width / n) * (0.16f + 0.1f * Hash(seed, i));
            d.FillCircle(new Vector2(cx, crest - rad * 0.25f), rad, C(face, tint));
        }
        // The two waves can lower the shaded crest by 0.06 + 0.04 of the height, exactly the 0.1
        // taken off here. The flat fill therefore never rises above the wavy top. The value of top
        // has to stay above 0.1 to leave a height to fill.
        d.FillRect(new Rect(r.X, r.Y, r.Width, crest - r.Y - r.Height * 0.1f), C(face, tint));
    }

    // ------------------------------------------------------------------ middle grounds

    private enum Trees { Round, Cactus, Pine }

    private static void Hills(IDraw d, Rect r, Color tint, int face, int back, Trees kind, int treeColour, int seed)
    {
        Under(d, r, BackHills(r), C(back, tint));
        Under(d, r, new Crest(r.Y + r.Height * 0.5f, r.Height * 0.1f, 3, 0.6f, r.Height * 0.05f, 7, 0.2f), C(face, tint));
        int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Puts the tree between 0.3 and 0.7 of its slot. On a width of 900 the first tree
            // stands between 30 and 70 and is at most 24 in size, so its crown stays clear of the
            // seam.
            float t = (i + 0.3f + Hash(seed, i) * 0.4f) / n;
            float x = r.X + r.Width * t;
            // Reads the ground height from the ridge filled above and sinks the foot a little, so
            // that the trunk does not hover where the ground slopes.
            float y = BackHills(r).At(t) - r.Height * 0.02f;
            float s = MathF.Min(r.Height, r.Width / n) * (0.16f + 0.08f * Hash(seed + 1, i));
            Tree(d, kind, new Vector2(x, y), s, C(treeColour, tint), tint);
        }
    }

    /// <summary>
    /// Foot is the bottom centre of the tree and s its approximate height. The colour arrives
    /// already tinted; the tint is passed as well for the parts with fixed colours, such as trunk
    /// and snow.
    /// </summary>
    private static void Tree(IDraw d, Trees kind, Vector2 foot, float s, Color colour, Color tint)
    {
        switch (kind)
        {
            case Trees.Round:
                d.FillRect(new Rect(foot.X - s * 0.06f, foot.Y, s * 0.12f, s * 0.5f), C(0x6B4A2F, tint));
                d.FillCircle(foot + new Vector2(0, s * 0.7f), s * 0.4f, colour);
                d.FillCircle(foot + new Vector2(-s * 0.22f, s * 0.55f), s * 0.28f, colour);
                d.FillCircle(foot + new Vector2(s * 0.22f, s * 0.58f), s * 0.3f, Lighten(colour, 0.1f));
                break;
            case Trees.Cactus:
                d.FillRoundedRect(new Rect(foot.X - s * 0.08f, foot.Y, s * 0.16f, s * 0.95f), s * 0.08f, colour);
                d.FillRoundedRect(new Rect(foot.X - s * 0.32f, foot.Y + s * 0.35f, s * 0.12f, s * 0.35f), s * 0.06f, colour);
                // The short bar reaches from the arm into the trunk, overlapping both, so the arm
                // is joined on.
                d.FillRect(new Rect(foot.X - s * 0.3f, foot.Y + s * 0.35f, s * 0.25f, s * 0.1f), colour);
                d.FillRoundedRect(new Rect(foot.X + s * 0.2f, foot.Y + s * 0.45f, s * 0.12f, s * 0.3f), s * 0.06f, colour);
                d.FillRect(new Rect(foot.X + s * 0.05f, foot.Y + s * 0.45f, s * 0.22f, s * 0.1f), colour);
                break;
            // Pine has no case of its own and ends up here, as would a new kind added to the enum
            // without one.
            default:
                d.FillRect(new Rect(foot.X - s * 0.05f, foot.Y, s * 0.1f, s * 0.2f), C(0x5A3E2A, tint));
                for (int k = 0; k < 3; k++)
                {
                    float y = foot.Y + s * (0.15f + k * 0.26f);
                    float w = s * (0.42f - k * 0.1f);
                    d.FillTriangle(new Vector2(foot.X - w, y), new Vector2(foot.X + w, y), new Vector2(foot.X, y + s * 0.42f), colour);
                    // The tier is 0.38 * w wide on each side at this height, so the snow at 0.35 *
                    // w stays within its slopes and shares the tip.
                    d.FillTriangle(new Vector2(foot.X - w * 0.35f, y + s * 0.26f), new Vector2(foot.X + w * 0.35f, y + s * 0.26f), new Vector2(foot.X, y + s * 0.42f), C(0xFFFFFF, tint, 0.85f));
                }
                break;
        }
    }

    private static void Basalt(IDraw d, Rect r, Color tint)
    {
        Under(d, r, new Crest(r.Y + r.Height * 0.62f, r.Height * 0.04f, 3, 0.3f, PeakHeight: r.Height * 0.16f, Peaks: 8, Seed: 31), C(0x2A1A1D, tint), 96);
        // A lava river along the foot of the rocks.
        float y = r.Y + r.Height * 0.2f;
        Under(d, r, new Crest(y, r.Height * 0.05f, 4, 0.2f), C(0xFF6A22, tint));
        // The same wave count and phase as the darker lava, so the bright surface follows its bank
        // and leaves a rim of 0.03 to 0.05 of the height. The rock drawn next ends at 0.08, below
        // the lowest point of the bright lava at 0.12.
        Under(d, r, new Crest(y - r.Height * 0.04f, r.Height * 0.04f, 4, 0.2f), C(0xFFB45A, tint));
        d.FillRect(new Rect(r.X, r.Y, r.Width, r.Height * 0.08f), C(0x1F1214, tint));
    }

    // ------------------------------------------------------------------ foregrounds

    private static void Meadow(IDraw d, Rect r, Color tint)
    {
        Under(d, r, new Crest(r.Y + r.Height * 0.7f, r.Height * 0.08f, 4, 0.2f), C(0x5C9C44, tint));
        Under(d, r, new Crest(r.Y + r.Height * 0.45f, r.Height * 0.06f, 6, 0.5f), C(0x4A8A38, tint));
        int n = 40;
        for (int i = 0; i < n; i++)
        {
            float x = r.X + r.Width * ((i + 0.5f) / n);
            float y = r.Y + r.Height * (0.3f + 0.35f * Hash(51, i));
            float s = MathF.Min(r.Height * 0.16f, r.Width / n * 0.5f);
            d.FillTriangle(new Vector2(x - s * 0.3f, y), new Vector2(x + s * 0.3f, y), new Vector2(x + s * 0.1f, y + s * 1.2f), C(0x6FB552, tint));
            // A flower at every third tuft, its colour taken in turn: i = 0, 3, 6 and 9 use the
            // four colours and i = 12 starts again with the first. Its head reaches 0.9 * s to the
            // right, at most 0.45 of a slot, so the last one stays inside the layer.
            if (i % 3 == 0)
            {
                int[] petals = { 0xF25C5C, 0xFFD54F, 0xFFFFFF, 0xC58BF2 };
                var col = C(petals[i / 3 % petals.Length], tint);
                d.Line(new Vector2(x + s * 0.6f, y), new Vector2(x + s * 0.6f, y + s * 1.1f), s * 0.12f, C(0x3F7A35, tint));
                d.FillCircle(new Vector2(x + s * 0.6f, y + s * 1.2f), s * 0.3f, col);
                d.FillCircle(new Vector2(x + s * 0.6f, y + s * 1.2f), s * 0.12f, C(0xFFF2A8, tint));
            }
        }
    }

    private static void Sand(IDraw d, Rect r, Color tint)
    {
        Under(d, r, new Crest(r.Y + r.Height * 0.72f, r.Height * 0.1f, 3, 0.1f), C(0xDCA65E, tint));
        for (int k = 0; k < 5; k++)
        {
            float y0 = r.Y + r.Height * (0.15f + k * 0.12f);
            for (int i = 0; i < 16; i++)
            {
                // Each dash covers 60 percent of a sixteenth and the rest is the gap. The last
                // dash ends at 15.6 / 16 and the first starts at 0, so the rhythm carries on
                // across the seam. Both ends lie on a wave with 8 whole periods.
                float t0 = i / 16f, t1 = (i + 0.6f) / 16f;
                var a = new Vector2(r.X + r.Width * t0, y0 + r.Height * 0.03f * Wave(t0, 8, k * 0.2f));
                var b = new Vector2(r.X + r.Width * t1, y0 + r.Height * 0.03f * Wave(t1, 8, k * 0.2f));
                d.Line(a, b, r.Height * 0.012f, C(0xBF8A45, tint, 0.6f));
            }
        }
        for (int i = 0; i < 6; i++)
        {
            float x = r.X + r.Width * (0.08f + i * 0.16f + 0.05f * Hash(61, i));
            float s = MathF.Min(r.Height, r.Width / 6f) * (0.1f + 0.08f * Hash(62, i));
            d.FillEllipse(new Vector2(x, r.Y + r.Height * 0.5f), new Vector2(s * 1.2f, s * 0.6f), C(0x9C6B3A, tint));
            // The lighter ellipse sits up and to the left on the stone, which makes it look lit
            // from that side.
            d.FillEllipse(new Vector2(x - s * 0.2f, r.Y + r.Height * 0.53f), new Vector2(s * 0.6f, s * 0.3f), C(0xB98650, tint));
        }
    }

    private static void Snowbank(IDraw d, Rect r, Color tint)
    {
        Under(d, r, new Crest(r.Y + r.Height * 0.72f, r.Height * 0.1f, 3, 0.3f, r.Height * 0.04f, 8, 0.1f), C(0xE4EDF6, tint));
        Under(d, r, new Crest(r.Y + r.Height * 0.5f, r.Height * 0.08f, 5, 0.7f), C(0xFFFFFF, tint));
        for (int i = 0; i < 7; i++)
        {
            // The last shard lies at 0.95 of the width at most. Its size is limited by a seventh
            // of the width, so its right side still ends before the edge.
            float x = r.X + r.Width * (0.07f + i * 0.14f + 0.04f * Hash(71, i));
            float s = MathF.Min(r.Height, r.Width / 7f) * (0.14f + 0.08f * Hash(72, i));
            float y = r.Y + r.Height * 0.55f;
            d.FillTriangle(new Vector2(x - s * 0.2f, y), new Vector2(x + s * 0.2f, y), new Vector2(x, y + s * 1.3f), C(0xBFE3F7, tint, 0.9f));
            d.FillTriangle(new Vector2(x + s * 0.1f, y), new Vector2(x + s * 0.45f, y), new Vector2(x + s * 0.3f, y + s * 0.8f), C(0xD9F0FB, tint, 0.9f));
        }
    }

    private static void Undergrowth(IDraw d, Rect r, Color tint)
    {
        Under(d, r, new Crest(r.Y + r.Height * 0.7f, r.Height * 0.08f, 5, 0.2f), C(0x1B261F, tint));
        for (int i = 0; i < 12; i++)
        {
            float x = r.X + r.Width * ((i + 0.5f) / 12f);
            float s = MathF.Min(r.Height, r.Width) * (0.35f + 0.2f * Hash(81, i));
            float y = r.Y + r.Height * 0.55f;
            // A fern: leaves fanning out of the ground.
            for (int k = -2; k <= 2; k++)
                d.Line(new Vector2(x, y), new Vector2(x + k * s * 0.3f, y + s * (0.9f - MathF.Abs(k) * 0.15f)), s * 0.07f, C(0x2F5A3A, tint));
            // A glowing mushroom beside every second fern. The faint ellipses shrink towards the
            // cap and go under it, so the light seems to come from the cap.
            if (i % 2 == 0)
            {
                float mx = x + s * 0.6f, my = r.Y + r.Height * 0.5f;
                d.FillRect(new Rect(mx - s * 0.04f, my, s * 0.08f, s * 0.22f), C(0xD8E8E0, tint));
                for (int g = 0; g < 4; g++) d.FillEllipse(new Vector2(mx, my + s * 0.25f), new Vector2(s * (0.34f - g * 0.05f), s * (0.16f - g * 0.02f)), C(0x7FE0FF, tint, 0.15f));
                d.FillEllipse(new Vector2(mx, my + s * 0.25f), new Vector2(s * 0.16f, s * 0.09f), C(0x8BE8FF, tint));
            }
        }
    }

    private static void Cracked(IDraw d, Rect r, Color tint)
    {
        Under(d, r, new Crest(r.Y + r.Height * 0.72f, r.Height * 0.07f, 4, 0.4f), C(0x1C1214, tint));
        for (int i = 0; i < 9; i++)
        {
            float x = r.X + r.Width * (0.06f + i * 0.105f);
            float y = r.Y + r.Height * (0.3f + 0.25f * Hash(91, i));
            var a = new Vector2(x, y);
            // Each piece starts where the previous one ended, and subtracting 0.5 lets it bend up
            // or down. The last crack starts at 0.9 and runs 0.055 further, so it ends before the
            // right edge.
            var b = a + new Vector2(r.Width * 0.03f, r.Height * 0.1f * (Hash(92, i) - 0.5f));
            var c = b + new Vector2(r.Width * 0.025f, r.Height * 0.12f * (Hash(93, i) - 0.5f));
            // The wide, faint strokes of both pieces come first, so the thin bright ones lie on
            // top at the bend as well.
            d.Line(a, b, r.Height * 0.04f, C(0xFF5A1F, tint, 0.35f));
            d.Line(b, c, r.Height * 0.04f, C(0xFF5A1F, tint, 0.35f));
            d.Line(a, b, r.Height * 0.015f, C(0xFFB060, tint));
            d.Line(b, c, r.Height * 0.015f, C(0xFFB060, tint));
        }
    }

    // ------------------------------------------------------------------ small things

    private static void Island(IDraw d, Rect r, Color tint)
    {
        var c = r.Center;
        float w = r.Width * 0.5f, h = r.Height;
        Span<Vector2> q = stackalloc Vector2[5];
        float top = r.Y + h * 0.62f;
        q[0] = new Vector2(r.X, top);
        q[1] = new Vector2(r.XMax, top);
        q[2] = new Vector2(c.X + w * 0.55f, r.Y + h * 0.3f);
        q[3] = new Vector2(c.X + w * 0.1f, r.Y);
        q[4] = new Vector2(c.X - w * 0.5f, r.Y + h * 0.25f);
        d.FillConvex(q, C(0x6B5B8E, tint));
        // Replaces the two left corners and keeps the other three, so the darker shape covers the
        // right part of the rock.
        q[0] = new Vector2(c.X, top);
        q[4] = new Vector2(c.X - w * 0.1f, r.Y + h * 0.25f);
        d.FillConvex(q, C(0x554879, tint));
        d.FillRoundedRect(new Rect(r.X, top - h * 0.04f, r.Width, h * 0.12f), h * 0.05f, C(0x7CC47A, tint));
        // Trunk and house start 0.02 * h below the top of the grass strip, so they stand in it
        // without a gap.
        d.FillRect(new Rect(c.X + w * 0.3f, top + h * 0.06f, w * 0.06f, h * 0.18f), C(0x6B4A2F, tint));
        d.FillCircle(new Vector2(c.X + w * 0.33f, top + h * 0.3f), h * 0.12f, C(0x4E9A52, tint));
        d.FillRect(new Rect(c.X - w * 0.45f, top + h * 0.06f, w * 0.22f, h * 0.2f), C(0xE9E1F6, tint));
        d.FillTriangle(new Vector2(c.X - w * 0.5f, top + h * 0.26f), new Vector2(c.X - w * 0.18f, top + h * 0.26f), new Vector2(c.X - w * 0.34f, top + h * 0.38f), C(0xF2C14E, tint));
    }

    private static void Flyer(IDraw d, Rect r, Color tint, int body, int head)
    {
        var c = r.Center;
        float w = r.Width * 0.5f, h = r.Height * 0.5f;
        var b = C(body, tint);
        // The wings mirror each other, with raised tips, and meet at the body. The head is set to
        // the right, so the creature faces right.
        d.FillTriangle(c + new Vector2(-w, h * 0.5f), c + new Vector2(-w * 0.1f, -h * 0.1f), c + new Vector2(0, h * 0.15f), b);
        d.FillTriangle(c + new Vector2(w, h * 0.5f), c + new Vector2(w * 0.1f, -h * 0.1f), c + new Vector2(0, h * 0.15f), b);
        d.FillEllipse(c, new Vector2(w * 0.2f, h * 0.22f), b);
        d.FillCircle(c + new Vector2(w * 0.22f, h * 0.08f), h * 0.16f, C(head, tint));
    }

    private static void Snowflake(IDraw d, Rect r, Color tint)
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        var col = C(0xFFFFFF, tint, 0.95f);
        // Each line runs through the centre, so three of them at 0, 60 and 120 degrees give six
        // arms.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s;
            d.Line(c - dir, c + dir, s * 0.22f, col);
        }
        d.FillCircle(c, s * 0.3f, col);
    }

    private static void Glow(IDraw d, Rect r, Color tint, int core)
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        // The rings follow the shape of the rectangle and become ellipses when it is not square,
        // while the core stays round. Only the core takes the given colour; the halo starts from
        // white.
        for (int i = 0; i < 5; i++) d.FillEllipse(c, r.Size * 0.5f * (1f - i * 0.17f), C(0xFFFFFF, tint, 0.12f));
        d.FillCircle(c, s * 0.25f, C(core, tint));
    }

    private static void Twinkle(IDraw d, Rect r, Color tint)
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        var col = C(0xFFFFFF, tint);
        d.FillTriangle(c + new Vector2(0, s), c + new Vector2(-s * 0.15f, 0), c + new Vector2(s * 0.15f, 0), col);
        d.FillTriangle(c + new Vector2(0, -s), c + new Vector2(-s * 0.15f, 0), c + new Vector2(s * 0.15f, 0), col);
        d.FillTriangle(c + new Vector2(s, 0), c + new Vector2(0, -s * 0.15f), c + new Vector2(0, s * 0.15f), col);
        d.FillTriangle(c + new Vector2(-s, 0), c + new Vector2(0, -s * 0.15f), c + new Vector2(0, s * 0.15f), col);
        // Covers the place where the four narrow rays meet, including their base corners at 0.15 *
        // s.
        d.FillCircle(c, s * 0.22f, col);
    }

    private static void Lantern(IDraw d, Rect r, Color tint)
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        for (int i = 0; i < 4; i++) d.FillCircle(c, s * (1f - i * 0.18f), C(0xFFB860, tint, 0.1f));
        d.FillRoundedRect(new Rect(c.X - s * 0.35f, c.Y - s * 0.45f, s * 0.7f, s * 0.9f), s * 0.2f, C(0xFF9E3D, tint));
        // Smaller than the body on all sides, so an orange frame stays visible around the light.
        d.FillRoundedRect(new Rect(c.X - s * 0.22f, c.Y - s * 0.3f, s * 0.44f, s * 0.6f), s * 0.12f, C(0xFFE08A, tint));
    }
}
