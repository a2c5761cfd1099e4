using Raylib_cs;

namespace Korvath.Desktop;

/// <summary>
/// Clears the window's back buffer once per frame, ahead of the frame's update, with the
/// background colour the last frame had. A software GL (Mesa's llvmpipe under a virtual display)
/// blocks in the clear until the rasteriser and the display server have let go of the buffer,
/// for up to several milliseconds; cleared first, that wait is kept out of the update and the
/// draw calls (the frame statistics time it apart). The draw clears again when the colour has
/// changed since (a new scene's camera) or the window has been resized.
/// </summary>
internal sealed class BackBufferClear
{
    private Color colour;
    private int width = -1, height = -1;

    /// <summary>Called as the draw begins: clears unless the buffer was already cleared with <paramref name="background"/> at the current size.</summary>
    public void EnsureCleared(Color background)
    {
        if (Same(background, colour) && width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight()) return;
        Clear(background);
    }

    /// <summary>Clears now; the draw keeps this clear if nothing has changed by then.</summary>
    public void Clear(Color background)
    {
        Raylib.ClearBackground(background);
        colour = background;
        width = Raylib.GetRenderWidth();
        height = Raylib.GetRenderHeight();
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
