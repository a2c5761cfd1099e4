/*
 * Checks the axes, angle and scale that RaylibDraw.ReadingFrame takes from a transform, using
 * plain matrices and no window.
 */
using System.Numerics;
using Korvath.Desktop;

namespace Korvath.Window.Tests;

/// <summary>Text under the camera and canvas mappings must read upright and unmirrored, and follow rotations.</summary>
public sealed class ReadingFrameTests
{
    /// <summary>
    /// Flips y, as the window's y runs down: (10, 5) lands on (660, 350). In the cases the matrix
    /// on the left applies first.
    /// </summary>
    private static readonly Matrix3x2 Window = Matrix3x2.CreateScale(2f, -2f) * Matrix3x2.CreateTranslation(640, 360);

    /// <summary>
    /// Mirrored cases expect the plain axes. The quarter turn sends local (1, 0) to (0, 1), which
    /// the flip makes (0, -1), up the window, hence -90 degrees.
    /// </summary>
    public static TheoryData<string, Matrix3x2, Vector2, Vector2, float> Cases => new()
    {
        { "plain", Window, new(1, 0), new(0, 1), 0f },
        { "mirrored fighter", Matrix3x2.CreateScale(-1f, 1f) * Window, new(1, 0), new(0, 1), 0f },
        { "upside-down mirror", Matrix3x2.CreateScale(1f, -1f) * Window, new(1, 0), new(0, 1), 0f },
        { "turned a quarter anticlockwise", Matrix3x2.CreateRotation(MathF.PI / 2) * Window, new(0, -1), new(1, 0), -90f },
        { "scaled label", Matrix3x2.CreateScale(3f) * Window, new(1, 0), new(0, 1), 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_reads_left_to_right_and_downwards_on_the_window(string _, Matrix3x2 m, Vector2 right, Vector2 down, float angle)
    {
        var f = RaylibDraw.ReadingFrame(m);
        Assert.True(Vector2.Distance(right, f.Right) < 1e-4f, $"right {f.Right}");
        Assert.True(Vector2.Distance(down, f.Down) < 1e-4f, $"down {f.Down}");
        Assert.Equal(angle, f.AngleDegrees, 3);
    }

    [Fact]
    public void The_text_scale_is_window_pixels_per_local_unit()
    {
        // The label's 3 times the window's 2 gives 6; a mirror leaves the scale positive.
        Assert.Equal(6f, RaylibDraw.ReadingFrame(Matrix3x2.CreateScale(3f) * Window).Scale, 4);
        Assert.Equal(2f, RaylibDraw.ReadingFrame(Matrix3x2.CreateScale(-1f, 1f) * Window).Scale, 4);
    }
}
