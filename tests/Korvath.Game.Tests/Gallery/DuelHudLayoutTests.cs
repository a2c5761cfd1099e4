/*
 * Arranges the HUD for each window size and tests the resulting rectangles against the window, a
 * minimum size, the back button and one another. Only the layout's arithmetic is exercised;
 * nothing is drawn.
 */
using Korvath.Engine.Mathematics;
using Korvath.Game.Gallery;

namespace Korvath.Game.Tests.Gallery;

/// <summary>The duel's HUD at window shapes from the smallest window to a wide screen: all of it on screen, nothing stacked.</summary>
public class DuelHudLayoutTests
{
    /// <summary>
    /// Rectangles overlap only if they do so on both axes. The 0.01 margin lets neighbours share an
    /// edge: a part ending at 100 and one starting at 100 do not count.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    [Theory]
    [InlineData(400, 270)]
    [InlineData(480, 270)]
    [InlineData(400, 700)]
    [InlineData(700, 1600)]
    [InlineData(1280, 720)]
    [InlineData(1600, 500)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 1080)]
    public void Every_part_is_inside_the_window_apart_from_the_others_and_clear_of_the_back_button(int w, int h)
    {
        // The button scales with the tighter axis: at 400 by 270 the width decides, 400 / 1920 =
        // 0.208, which makes it about 26 wide.
        float corner = 124f * MathF.Min(w / 1920f, h / 1080f);
        var layout = new DuelHudLayout();
        layout.Arrange(w, h, corner);
        var parts = layout.Skills.Append(layout.Gauge).Append(layout.Health).Append(layout.Level).Append(layout.NewRound).ToArray();
        var back = new Rect(0, h - corner, corner, corner);
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            Assert.True(p.X >= 0 && p.Y >= 0 && p.XMax <= w && p.YMax <= h, $"part {i} {p} leaves the {w}x{h} window");
            Assert.True(p.Width >= 60f && p.Height >= 18f, $"part {i} {p} is too small to read");
            Assert.False(Overlap(p, back), $"part {i} {p} covers the back button");
            // Starting at i + 1 tests each pair once and never a part against itself.
            for (int j = i + 1; j < parts.Length; j++) Assert.False(Overlap(p, parts[j]), $"parts {i} {p} and {j} {parts[j]} overlap");
        }
        // The skills read in order: left to right, then the next row.
        for (int i = 1; i < DuelHudLayout.SkillCount; i++)
            Assert.True(layout.Skills[i].Y > layout.Skills[i - 1].Y || layout.Skills[i].X > layout.Skills[i - 1].X);
    }
}
