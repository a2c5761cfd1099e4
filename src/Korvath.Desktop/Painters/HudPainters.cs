using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>The match HUD's own pictures: the hand of the aiming hint, and the icon of the throw-trace setting.</summary>
public static class HudPainters
{
    public static void Register()
    {
        Sprites.Register("hud-hint-hand", Hand);
        Sprites.Register("icon-trace", Trace);
    }

    /// <summary>The trace of a throw: a faint arc of dots rising from the lower left and falling to a stuck point.</summary>
    private static void Trace(IDraw d, Rect r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = r.Center;
        var shadow = Tinted(new Color(0f, 0f, 0f, 0.3f), tint);
        var dot = Tinted(Color.White, tint);
        const int n = 7;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1);
            var p = o + new Vector2((u - 0.5f) * s * 0.8f, s * (-0.3f + 1.2f * u - 1.05f * u * u));
            float rad = s * (i == n - 1 ? 0.1f : 0.055f);
            d.FillCircle(p + new Vector2(s * 0.02f, -s * 0.02f), rad, shadow);
            d.FillCircle(p, rad, dot);
        }
    }

    /// <summary>
    /// A pointing hand seen from the back, index finger up: the fingertip is at the top of the area,
    /// 30 % in from its left edge (where the hint puts the touch), the palm below and to the right.
    /// </summary>
    private static void Hand(IDraw d, Rect r, Color tint)
    {
        var skin = Tinted(Rgb(0xFFFFFF), tint);
        var line = Tinted(new Color(0.1f, 0.12f, 0.18f, 0.85f), tint);
        float w = r.Width, h = r.Height;
        float fw = w * 0.22f;
        var finger = new Rect(r.X + w * 0.3f - fw * 0.5f, r.Y + h * 0.42f, fw, h * 0.58f);
        var palm = new Rect(r.X + w * 0.16f, r.Y, w * 0.74f, h * 0.56f);
        var knuckles = new Rect(r.X + w * 0.42f, r.Y + h * 0.36f, w * 0.46f, h * 0.22f);
        float o = MathF.Max(1.5f, w * 0.035f);
        // The outline first, then the fill over it, so the shapes merge into one hand.
        d.FillRoundedRect(finger.Inflate(o), fw * 0.5f + o, line);
        d.FillRoundedRect(palm.Inflate(o), w * 0.2f + o, line);
        d.FillRoundedRect(knuckles.Inflate(o), knuckles.Height * 0.5f + o, line);
        Span<Vector2> thumb = stackalloc Vector2[]
        {
            new(r.X + w * 0.2f, r.Y + h * 0.42f), new(r.X, r.Y + h * 0.3f), new(r.X + w * 0.04f, r.Y + h * 0.2f), new(r.X + w * 0.26f, r.Y + h * 0.22f),
        };
        d.FillConvex(thumb, line);
        d.FillRoundedRect(finger, fw * 0.5f, skin);
        d.FillRoundedRect(palm, w * 0.2f, skin);
        d.FillRoundedRect(knuckles, knuckles.Height * 0.5f, skin);
        Span<Vector2> thumbFill = stackalloc Vector2[]
        {
            new(r.X + w * 0.2f, r.Y + h * 0.4f), new(r.X + w * 0.03f, r.Y + h * 0.29f), new(r.X + w * 0.07f, r.Y + h * 0.22f), new(r.X + w * 0.26f, r.Y + h * 0.24f),
        };
        d.FillConvex(thumbFill, skin);
        d.Line(new Vector2(knuckles.X + knuckles.Width * 0.33f, knuckles.Y + knuckles.Height * 0.2f), new Vector2(knuckles.X + knuckles.Width * 0.33f, knuckles.YMax), o * 0.7f, line);
        d.Line(new Vector2(knuckles.X + knuckles.Width * 0.66f, knuckles.Y + knuckles.Height * 0.2f), new Vector2(knuckles.X + knuckles.Width * 0.66f, knuckles.YMax), o * 0.7f, line);
    }
}
