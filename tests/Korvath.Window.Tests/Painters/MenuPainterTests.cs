/*
 * Paints each registered sprite whose name starts with "menu-" into a recording draw target and
 * checks the recorded calls, so no window is needed. The name list is built once, in a static
 * field, and the tests share it. An empty list would let both painting loops pass unnoticed; the
 * check for known names rules that out.
 */
using Korvath.Desktop.Painters;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;

namespace Korvath.Window.Tests.Painters;

/// <summary>The menu's painters: each draws finite shapes near its area at canvas and world sizes and in odd shapes, and fades with its tint.</summary>
public class MenuPainterTests
{
    private static readonly string[] Names = Registered();

    /// <summary>
    /// Painters must be registered before the names are read, since the list is a snapshot. The
    /// prefix filter drops what the other two sets add under different names.
    /// </summary>
    private static string[] Registered()
    {
        UiPainters.Register();
        ScreenPainters.Register();
        MenuPainters.Register();
        return Sprites.Names.Where(n => n.StartsWith("menu-", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void The_menu_names_have_painters()
    {
        foreach (var n in new[] { "menu-round-blue", "menu-badge", "menu-glow", "menu-ribbon", "menu-title-plate", "menu-icon-armory", "menu-icon-trophy" })
            Assert.Contains(n, Names);
    }

    [Theory]
    [InlineData(-150f, -100f, 300f, 200f)]
    [InlineData(-1f, -0.75f, 2f, 1.5f)]
    [InlineData(10f, 10f, 600f, 90f)]
    [InlineData(0f, 0f, 0.4f, 3f)]
    public void Every_menu_painter_draws_finite_shapes_near_its_area(float x, float y, float w, float h)
    {
        var area = new Rect(x, y, w, h);
        // The margin is a fifth of the longer side, on all four sides: the 600 by 90 area gets
        // 120, so y may run from -110 to 220.
        var allowed = area.Inflate(MathF.Max(w, h) * 0.2f);
        foreach (var name in Names)
        {
            var d = new RecordingDraw();
            Sprites.Paint(d, name, area, Color.White);
            // Without a call the point checks below would have nothing to test and would pass.
            Assert.True(d.Calls.Count > 0, $"{name} draws nothing");
            Assert.Equal(0, d.TransformDepth);
            Assert.Equal(0, d.ClipDepth);
            foreach (var c in d.Calls)
                foreach (var p in c.Points)
                {
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(c.Size), $"{name}: {c.Kind} at {p}");
                    Assert.True(allowed.Contains(p), $"{name}: {c.Kind} at {p} lies outside {area}");
                }
        }
    }

    [Fact]
    public void Every_menu_painter_fades_with_its_tint()
    {
        foreach (var name in Names)
        {
            var d = new RecordingDraw();
            // Zero alpha survives any multiplication, so a colour that still has alpha was not
            // scaled by the tint.
            Sprites.Paint(d, name, new Rect(0, 0, 200, 120), Color.White.WithAlpha(0f));
            Assert.All(d.Calls, c => Assert.True(c.Color.A == 0f, $"{name}: a {c.Kind} keeps alpha {c.Color.A} under a transparent tint"));
        }
    }
}
