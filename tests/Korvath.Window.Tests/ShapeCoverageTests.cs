using System.Numerics;
using Korvath.Desktop;
using Raylib_cs;
using KColor = Korvath.Engine.Mathematics.Color;
using Rect = Korvath.Engine.Mathematics.Rect;

namespace Korvath.Window.Tests;

/// <summary>
/// The window's round shapes are fans and strips of points taken from kept unit-circle tables,
/// each corner of a rounded rectangle being the same quarter turned into place. Drawn on the
/// window, every pixel well inside the true shape must be lit and every pixel well outside it
/// dark: a corner turned the wrong way, a table of the wrong size or a ring turning the wrong
/// way round leaves lit pixels outside or dark ones inside.
/// </summary>
[Collection(InProcessRaylib.Name)]
public sealed class ShapeCoverageTests(HiddenWindow window)
{
    /// <summary>How far from the true edge a pixel centre must lie to be judged (the edge's own pixels are blended).</summary>
    private const float Band = 1.5f;

    [InProcessWindowFact]
    public void Rounded_rectangles_ellipses_and_ring_arcs_cover_exactly_their_shapes() => window.Run((draw, _) =>
    {
        var wide = new Rect(12, 14, 190, 120);
        var small = new Rect(14, 150, 80, 36);
        var framed = new Rect(110, 146, 90, 44);
        var ellipseCentre = new Vector2(300, 100);
        var ellipseRadii = new Vector2(85, 60);
        var ringCentre = new Vector2(500, 100);
        const float inner = 28f, outer = 80f, from = 30f, to = 250f;
        const float frameRadius = 10f, frameThickness = 6f;
        var frame = HiddenWindow.Frame(Color.Black, () =>
        {
            draw.BeginFrame();
            draw.FillRoundedRect(wide, 40f, KColor.White);
            draw.FillRoundedRect(small, 6f, KColor.White);
            draw.StrokeRoundedRect(framed, frameRadius, frameThickness, KColor.White);
            draw.FillEllipse(ellipseCentre, ellipseRadii, KColor.White);
            draw.FillRing(ringCentre, inner, outer, from, to, KColor.White);
            draw.EndFrame();
        });

        // Signed distance of a point to each shape (negative inside), in window pixels.
        float Rounded(Vector2 p, Rect r, float radius)
        {
            var half = r.Size * 0.5f - new Vector2(radius);
            var q = Vector2.Abs(p - r.Center) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }
        float Ellipse(Vector2 p)
        {
            var d = (p - ellipseCentre) / ellipseRadii;
            // Near enough the true distance within a few pixels of the edge.
            return (d.Length() - 1f) * MathF.Min(ellipseRadii.X, ellipseRadii.Y);
        }
        float Ring(Vector2 p)
        {
            var d = p - ringCentre;
            float r = d.Length();
            float radial = MathF.Max(inner - r, r - outer);
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            if (angle < 0f) angle += 360f;
            float mid = (from + to) * 0.5f, halfSweep = (to - from) * 0.5f;
            float off = MathF.Abs(angle - mid) - halfSweep;
            float angular = off * MathF.PI / 180f * r;
            return MathF.Max(radial, angular);
        }

        var wrong = new List<string>();
        for (int y = 0; y < HiddenWindow.Height; y++)
            for (int x = 0; x < HiddenWindow.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float framedOuter = Rounded(p, framed.Inflate(frameThickness * 0.5f), frameRadius + frameThickness * 0.5f);
                float framedInner = Rounded(p, framed.Inflate(-frameThickness * 0.5f), frameRadius - frameThickness * 0.5f);
                float d = MathF.Min(MathF.Min(Rounded(p, wide, 40f), Rounded(p, small, 6f)),
                    MathF.Min(MathF.Max(framedOuter, -framedInner), MathF.Min(Ellipse(p), Ring(p))));
                if (MathF.Abs(d) < Band) continue;
                var (r, _, _) = HiddenWindow.Pixel(frame, x, y);
                bool lit = r > 127;
                if (lit != d < 0f && wrong.Count < 12) wrong.Add($"({x}, {y}) is {(lit ? "lit" : "dark")} at {d:0.0} px from the edge");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    });
}
