using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>The arena and other world basics: backdrop, ground, soft shadows, clouds.</summary>
public static class WorldPainters
{
    public static void Register()
    {
        Sprites.Register("arena-bg", Baked(ArenaBackground));
        Sprites.Register("ground", Ground);
        Sprites.Register("shadow", (d, r, c) => d.FillEllipse(r.Center, r.Size * 0.5f, Tinted(new Color(0, 0, 0, 0.28f), c)));
        Sprites.Register("cloud", Cloud);
    }

    /// <summary>Dusk sky, two layers of hills and a mountain line; fills any area (the whole arena view).</summary>
    private static void ArenaBackground(IDraw d, Rect r, Color tint) =>
        Arena(d, r, tint, Rgb(0xF6C78B), Rgb(0x5B8FD6), Rgb(0x8DA3C8), Rgb(0x6C8A73), Rgb(0x4F7356));

    /// <summary>An arena backdrop in one palette: sky gradient, a soft sun, three bands of hills.</summary>
    public static void Arena(IDraw d, Rect r, Color tint, Color skyBottom, Color skyTop, Color far, Color mid, Color near)
    {
        d.FillGradientRect(r, Tinted(skyBottom, tint), Tinted(skyTop, tint));
        // High in the right-hand sky, placed by the height so it sits in the same spot of the view
        // whether the backdrop is a window-sized screen or the wider world strip, and right of a
        // centred title.
        float s = r.Height;
        var sun = new Vector2(MathF.Min(r.Center.X + s * 0.66f, r.XMax - s * 0.16f), r.Y + s * 0.84f);
        // Many faint rings rather than a few strong ones: the halo fades without visible bands.
        // Each ring has the opacity of two of 1.8 %, which keeps the halo's strength at half the
        // rings (every ring is a large blended disc for the window's rasteriser).
        const int Glow = 14;
        const float RingAlpha = 1f - (1f - 0.018f) * (1f - 0.018f);
        for (int i = 0; i < Glow; i++)
            d.FillCircle(sun, s * (0.2f - 0.11f * i / Glow), Tinted(Rgb(0xFFE8A8, RingAlpha), tint));
        d.FillCircle(sun, s * 0.085f, Tinted(Rgb(0xFFF1C4), tint));
        Hills(d, r, r.Y + r.Height * 0.42f, r.Height * 0.12f, 3, 0.3f, Tinted(far, tint));
        Hills(d, r, r.Y + r.Height * 0.33f, r.Height * 0.1f, 5, 1.7f, Tinted(mid, tint));
        Hills(d, r, r.Y + r.Height * 0.25f, r.Height * 0.07f, 7, 0.9f, Tinted(near, tint));
    }

    /// <summary>A band of rolling hills: a filled wave whose crest line sits at <paramref name="baseY"/> ± <paramref name="amplitude"/>.</summary>
    private static void Hills(IDraw d, Rect r, float baseY, float amplitude, int waves, float phase, Color color)
    {
        const int Steps = 48;
        Span<Vector2> quad = stackalloc Vector2[4];
        float prevX = r.X, prevY = HillY(0);
        for (int i = 1; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            float x = r.X + r.Width * t, y = HillY(t);
            quad[0] = new Vector2(prevX, r.Y);
            quad[1] = new Vector2(x, r.Y);
            quad[2] = new Vector2(x, y);
            quad[3] = new Vector2(prevX, prevY);
            d.FillConvex(quad, color);
            prevX = x;
            prevY = y;
        }

        float HillY(float t) => baseY + amplitude * (0.6f * MathF.Sin(t * waves * MathF.PI + phase) + 0.4f * MathF.Sin(t * waves * 2.3f * MathF.PI + phase * 2f));
    }

    private static void Ground(IDraw d, Rect r, Color tint)
    {
        d.FillGradientRect(r, Tinted(Rgb(0x3E2F22), tint), Tinted(Rgb(0x5E4630), tint));
        float grass = MathF.Min(r.Height * 0.25f, r.Width * 0.05f);
        d.FillGradientRect(new Rect(r.X, r.YMax - grass, r.Width, grass), Tinted(Rgb(0x4C8A3A), tint), Tinted(Rgb(0x79B84F), tint));
    }

    private static void Cloud(IDraw d, Rect r, Color tint)
    {
        var col = Tinted(new Color(1, 1, 1, 0.85f), tint);
        var c = r.Center;
        float w = r.Width, h = r.Height;
        d.FillEllipse(c + new Vector2(-w * 0.22f, -h * 0.1f), new Vector2(w * 0.26f, h * 0.32f), col);
        d.FillEllipse(c + new Vector2(w * 0.05f, h * 0.08f), new Vector2(w * 0.3f, h * 0.42f), col);
        d.FillEllipse(c + new Vector2(w * 0.27f, -h * 0.12f), new Vector2(w * 0.22f, h * 0.28f), col);
        d.FillRoundedRect(new Rect(r.X + w * 0.06f, r.Y + h * 0.08f, w * 0.88f, h * 0.3f), h * 0.15f, col);
    }
}
