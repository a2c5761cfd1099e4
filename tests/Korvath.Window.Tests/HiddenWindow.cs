using Korvath.Desktop;
using Raylib_cs;

namespace Korvath.Window.Tests;

/// <summary>
/// A small hidden raylib window in the test process, for tests of the window's drawing code
/// against a real GL context: opened, handed to the test with the bundled fonts and a drawing
/// surface, and closed again. Tests using it belong to the <see cref="InProcessRaylib"/> collection.
/// </summary>
public static unsafe class HiddenWindow
{
    public static void Run(int width, int height, Action<RaylibDraw, FontSet> test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Korvath test window");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the hidden test window did not open");
            using var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
            var draw = new RaylibDraw(fonts);
            try
            {
                test(draw, fonts);
            }
            finally
            {
                draw.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame cleared to <paramref name="background"/> and painted by <paramref name="paint"/>, read back as RGBA bytes, top row first.</summary>
    public static byte[] Frame(Color background, Action paint)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        paint();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>The pixel at (x, y) of a frame read by <see cref="Frame"/>.</summary>
    public static (byte R, byte G, byte B) Pixel(byte[] frame, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (frame[i], frame[i + 1], frame[i + 2]);
    }
}
