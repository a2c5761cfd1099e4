using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The daily screens' and offers' sprite names: the tick on a day already taken ("icon-check").
/// </summary>
public static class DailyPainters
{
    public static void Register()
    {
        Sprites.Register("icon-check", Check);
    }

    /// <summary>A green disc with a white tick.</summary>
    private static void Check(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        UiPainters.Round(d, r, UiPainters.Green, tint);
        float s = r.Width;
        var c = r.Center + new Vector2(0, s * 0.02f);
        var w = Tinted(Color.White, tint);
        float thick = s * 0.13f;
        var a = c + new Vector2(-s * 0.22f, s * 0.02f);
        var b = c + new Vector2(-s * 0.06f, -s * 0.15f);
        var e = c + new Vector2(s * 0.24f, s * 0.18f);
        d.Line(a, b, thick, w);
        d.Line(b, e, thick, w);
        d.FillCircle(b, thick * 0.5f, w);
    }
}
