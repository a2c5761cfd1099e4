using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Desktop.Painters;

/// <summary>
/// Shared drawing recipes of the game's flat vector look: rounded shapes with a vertical
/// gradient, a soft shadow below, a light rim on top. All sizes are fractions of the painted
/// area so a painter looks the same at any size and in world or canvas space.
/// </summary>
public static class PainterKit
{
    public static Color Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static Color Lighten(Color c, float by) => new(c.R + (1 - c.R) * by, c.G + (1 - c.G) * by, c.B + (1 - c.B) * by, c.A);

    public static Color Darken(Color c, float by) => new(c.R * (1 - by), c.G * (1 - by), c.B * (1 - by), c.A);

    /// <summary>
    /// A static, opaque sprite (a backdrop) that the window paints once into a texture at its
    /// size on screen and then draws as one picture; on other surfaces it paints as usual.
    /// Its tint multiplies the finished picture, which is what tinting every part amounts to
    /// for an opaque painting.
    /// </summary>
    public static SpritePainter Baked(SpritePainter painter) => (d, r, c) =>
    {
        if (d is RaylibDraw window) window.PaintBaked(painter, r, c);
        else painter(d, r, c);
    };

    /// <summary>
    /// An interface piece (a button plate, an icon, a badge) that the window paints into a texture
    /// at its size on screen and then draws as one picture, as <see cref="Baked"/> does, but
    /// whose size may change from frame to frame (entrance tweens, the press of a button): sizes
    /// are taken in steps so that a growing piece is painted again only now and then.
    /// </summary>
    public static SpritePainter BakedPiece(SpritePainter painter) => Keep((d, r, c) =>
    {
        if (d is RaylibDraw window) window.PaintBaked(painter, r, c, stepped: true);
        else painter(d, r, c);
    });

    // The painters made by BakedPiece (painters are registered from more than one thread in tests).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<SpritePainter, byte> pieces = new();

    private static SpritePainter Keep(SpritePainter piece)
    {
        pieces.TryAdd(piece, 0);
        return piece;
    }

    /// <summary>
    /// Whether <paramref name="painter"/> was made by <see cref="BakedPiece"/>: the window draws it
    /// through a texture of its area and a margin of <see cref="RaylibDraw.PieceMargin"/>, and
    /// whatever it paints beyond that is cut off.
    /// </summary>
    public static bool IsBakedPiece(SpritePainter painter) => pieces.ContainsKey(painter);

    /// <summary>Multiplies a palette colour by the sprite's tint (white keeps the palette).</summary>
    public static Color Tinted(Color palette, Color tint) => palette * tint;

    /// <summary>A rounded rectangle with a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static void GradientRoundedRect(IDraw d, Rect r, float radius, Color bottom, Color top)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius < 0.001f)
        {
            d.FillGradientRect(r, bottom, top);
            return;
        }
        Color At(float y) => Color.Lerp(bottom, top, (y - r.Y) / r.Height);
        var lowEdge = At(r.Y + radius);
        var highEdge = At(r.YMax - radius);
        d.FillGradientRect(new Rect(r.X, r.Y + radius, r.Width, r.Height - 2 * radius), lowEdge, highEdge);
        d.FillGradientRect(new Rect(r.X + radius, r.Y, r.Width - 2 * radius, radius), bottom, lowEdge);
        d.FillGradientRect(new Rect(r.X + radius, r.YMax - radius, r.Width - 2 * radius, radius), highEdge, top);
        // The rounded ends are cut into horizontal bands, each in the gradient's colour at its
        // middle, so pill shapes (all ends, no middle) shade as smoothly as tall panels.
        const int Bands = 6;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int side = 0; side < 2; side++)
        {
            float baseY = side == 0 ? r.Y + radius : r.YMax - radius;
            float dir = side == 0 ? -1f : 1f;
            for (int i = 0; i < Bands; i++)
            {
                float t0 = i / (float)Bands, t1 = (i + 1) / (float)Bands;
                float y0 = baseY + dir * radius * t0, y1 = baseY + dir * radius * t1;
                float inset0 = radius - MathF.Sqrt(MathF.Max(0f, 1f - t0 * t0)) * radius;
                float inset1 = radius - MathF.Sqrt(MathF.Max(0f, 1f - t1 * t1)) * radius;
                var colour = At((y0 + y1) * 0.5f);
                quad[0] = new Vector2(r.X + inset0, y0);
                quad[1] = new Vector2(r.X + radius, y0);
                quad[2] = new Vector2(r.X + radius, y1);
                quad[3] = new Vector2(r.X + inset1, y1);
                d.FillConvex(quad, colour);
                quad[0] = new Vector2(r.XMax - inset0, y0);
                quad[1] = new Vector2(r.XMax - radius, y0);
                quad[2] = new Vector2(r.XMax - radius, y1);
                quad[3] = new Vector2(r.XMax - inset1, y1);
                d.FillConvex(quad, colour);
            }
        }
    }

    /// <summary>A soft shadow under a rounded shape: a few widening, fading layers offset downwards.</summary>
    public static void SoftShadow(IDraw d, Rect r, float radius, float spread, float alpha)
    {
        if (alpha <= 0) return;
        for (int i = 3; i >= 1; i--)
        {
            float grow = spread * i / 3f;
            var s = new Rect(r.X - grow * 0.5f, r.Y - spread * 0.6f - grow * 0.5f, r.Width + grow, r.Height + grow);
            d.FillRoundedRect(s, radius + grow * 0.5f, new Color(0, 0, 0, alpha * (0.5f / i)));
        }
    }

    /// <summary>A glossy button body: shadow, darker base edge, gradient face and a light top band.</summary>
    public static void Button(IDraw d, Rect r, Color face, Color tint)
    {
        float h = MathF.Min(r.Width, r.Height);
        float radius = h * 0.22f;
        float edge = h * 0.08f;
        var f = Tinted(face, tint);
        SoftShadow(d, r, radius, h * 0.08f, 0.35f * tint.A);
        d.FillRoundedRect(r, radius, Darken(f, 0.35f));
        var faceRect = new Rect(r.X, r.Y + edge, r.Width, r.Height - edge);
        GradientRoundedRect(d, faceRect, radius, Darken(f, 0.08f), Lighten(f, 0.18f));
        var gloss = new Rect(r.X + h * 0.08f, r.Y + r.Height * 0.55f, r.Width - h * 0.16f, r.Height * 0.32f);
        d.FillRoundedRect(gloss, gloss.Height * 0.5f, new Color(1, 1, 1, 0.16f * tint.A));
        d.StrokeRoundedRect(faceRect, radius, MathF.Max(h * 0.025f, 0.0001f), new Color(1, 1, 1, 0.22f * tint.A));
    }

    /// <summary>The largest square centred in <paramref name="r"/>, shrunk by <paramref name="margin"/> (a fraction of its side).</summary>
    /// <summary>
    /// The two folded ends of a title ribbon, painted before its <paramref name="band"/>: each end
    /// comes out from behind the band, <paramref name="reach"/> beyond it and <paramref name="drop"/>
    /// lower, with a swallowtail notch cut into its outer edge and the darker fold where it turns
    /// under the band.
    /// </summary>
    public static void RibbonEnds(IDraw d, Rect band, float reach, float drop, Color end, Color fold)
    {
        float top = band.Y + band.Height * 0.55f;
        float bottom = band.Y - drop;
        float mid = (top + bottom) * 0.5f;
        float notch = reach * 0.42f;
        Span<Vector2> q = stackalloc Vector2[4];
        Span<Vector2> t = stackalloc Vector2[3];
        for (int side = -1; side <= 1; side += 2)
        {
            float edge = side < 0 ? band.X : band.XMax;
            float outer = edge + side * reach;
            float inner = edge - side * reach * 0.5f;
            float cut = outer - side * notch;
            // The notch makes the end concave: it is painted as an upper and a lower half.
            q[0] = new Vector2(inner, mid); q[1] = new Vector2(cut, mid); q[2] = new Vector2(outer, top); q[3] = new Vector2(inner, top);
            if (side > 0) q.Reverse();
            d.FillConvex(q, end);
            q[0] = new Vector2(inner, bottom); q[1] = new Vector2(outer, bottom); q[2] = new Vector2(cut, mid); q[3] = new Vector2(inner, mid);
            if (side > 0) q.Reverse();
            d.FillConvex(q, end);
            // The fold: where the end turns under the band, below the band's corner.
            t[0] = new Vector2(edge, band.Y); t[1] = new Vector2(edge + side * reach * 0.55f, band.Y); t[2] = new Vector2(edge, bottom);
            if (side > 0) t.Reverse();
            d.FillConvex(t, fold);
        }
    }

    public static Rect Square(Rect r, float margin = 0f)
    {
        float s = MathF.Min(r.Width, r.Height) * (1 - 2 * margin);
        return Rect.FromCenter(r.Center, new Vector2(s, s));
    }

    /// <summary>A five-pointed star filling the square <paramref name="r"/>.</summary>
    public static void Star(IDraw d, Rect r, float innerRatio, Color color)
    {
        var c = r.Center + new Vector2(0, -r.Height * 0.03f);
        float ro = r.Width * 0.5f, ri = ro * innerRatio;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? ro : ri;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        for (int i = 0; i < 10; i += 2)
            d.FillTriangle(pts[i], pts[(i + 9) % 10], pts[(i + 1) % 10], color);
        d.FillConvex(InnerPentagon(pts, stackalloc Vector2[5]), color);
    }

    private static ReadOnlySpan<Vector2> InnerPentagon(ReadOnlySpan<Vector2> star, Span<Vector2> into)
    {
        for (int i = 0; i < 5; i++) into[i] = star[i * 2 + 1];
        return into;
    }

    /// <summary>A heart filling the square <paramref name="r"/>.</summary>
    public static void Heart(IDraw d, Rect r, Color color)
    {
        float s = r.Width;
        var c = r.Center;
        float lobe = s * 0.26f;
        d.FillCircle(c + new Vector2(-s * 0.22f, s * 0.12f), lobe, color);
        d.FillCircle(c + new Vector2(s * 0.22f, s * 0.12f), lobe, color);
        d.FillTriangle(c + new Vector2(-s * 0.465f, s * 0.04f), c + new Vector2(s * 0.465f, s * 0.04f), c + new Vector2(0, -s * 0.44f), color);
    }

    /// <summary>A water drop (mana) filling the square <paramref name="r"/>.</summary>
    public static void Drop(IDraw d, Rect r, Color color)
    {
        float s = r.Width;
        var c = r.Center + new Vector2(0, -s * 0.12f);
        d.FillCircle(c, s * 0.3f, color);
        d.FillTriangle(c + new Vector2(-s * 0.28f, s * 0.1f), c + new Vector2(s * 0.28f, s * 0.1f), c + new Vector2(0, s * 0.6f), color);
    }
}
