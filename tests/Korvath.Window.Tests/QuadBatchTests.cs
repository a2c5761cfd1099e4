using System.Numerics;
using Korvath.Desktop;
using Raylib_cs;

namespace Korvath.Window.Tests;

/// <summary>
/// The window's quad batch in a real GL context (a small hidden window in this process): a frame
/// of more quads than the vertex array holds must still draw every quad, those at the seams
/// between the parts it is sent in included, and texture changes must not drop any.
/// </summary>
[Collection(InProcessRaylib.Name)]
public sealed class QuadBatchTests(HiddenWindow window)
{
    private const int W = 256, H = 64, Size = 16;

    [InProcessWindowFact]
    public void Every_quad_is_drawn_when_a_frame_overflows_the_array() => window.Run((_, _) =>
    {
        using var batch = new QuadBatch();
        uint blank = Rlgl.GetTextureIdDefault();
        var whiteImage = Raylib.GenImageColor(1, 1, Color.White);
        var white = Raylib.LoadTextureFromImage(whiteImage);
        Raylib.UnloadImage(whiteImage);
        // Quads that are points draw nothing; the squares sit at the seams of the array.
        int total = QuadBatch.Capacity * 2 + 10;
        int[] seams = { 0, QuadBatch.Capacity - 1, QuadBatch.Capacity, 2 * QuadBatch.Capacity - 1, 2 * QuadBatch.Capacity, total - 1 };
        var frame = HiddenWindow.Frame(Color.Black, () =>
        {
            // One shape of more quads than fit (sent in parts as it is written), then single quads
            // that alternate between two textures.
            batch.Begin(blank, 2 * QuadBatch.Capacity);
            int q = 0;
            for (; q < 2 * QuadBatch.Capacity; q++) Quad(batch, q, seams);
            for (; q < total; q++)
            {
                batch.Begin(q % 2 == 0 ? blank : white.Id, 1);
                Quad(batch, q, seams);
                // Sends part way, as a clip does: what follows is appended, not written over it.
                if (q == total - 3) batch.Submit();
            }
            batch.EndFrame();
        });
        Raylib.UnloadTexture(white);
        for (int i = 0; i < seams.Length; i++)
        {
            var c = HiddenWindow.Pixel(frame, i * (Size + 4) + Size / 2, Size / 2);
            Assert.True(c.R > 200 && c.G > 200 && c.B > 200, $"the square of quad {seams[i]} is missing ({c.R},{c.G},{c.B})");
        }
        var gap = HiddenWindow.Pixel(frame, seams.Length * (Size + 4) + Size, Size / 2);
        Assert.True(gap.R < 30 && gap.G < 30 && gap.B < 30, "the background was drawn over");
    });

    [InProcessWindowFact]
    public void Quads_wholly_outside_the_target_are_dropped_and_straddling_ones_drawn() => window.Run((_, _) =>
    {
        using var batch = new QuadBatch();
        batch.SetBounds(W, H);
        var frame = HiddenWindow.Frame(Color.Black, () =>
        {
            batch.Begin(Rlgl.GetTextureIdDefault(), 6);
            // Above, below, left and right of the window: dropped.
            foreach (var (x, y) in new[] { (100f, -40f), (100f, 80f), (-40f, 20f), (300f, 20f) })
                Square(batch, x, y, 20);
            Assert.Equal(0, batch.PendingVertices);
            // Across the top edge and across the right edge: kept and drawn.
            Square(batch, 20, -10, 20);
            Square(batch, 246, 30, 20);
            Assert.Equal(8, batch.PendingVertices);
            batch.EndFrame();
        });
        Assert.True(HiddenWindow.Pixel(frame, 30, 5).R > 200, "the square across the top edge is missing");
        Assert.True(HiddenWindow.Pixel(frame, 250, 40).R > 200, "the square across the right edge is missing");
    });

    [InProcessWindowFact]
    public void A_clip_cuts_quads_on_the_cpu_keeping_colours_and_never_sends_the_batch_early() => window.Run((_, _) =>
    {
        using var batch = new QuadBatch();
        batch.SetBounds(W, H);
        var frame = HiddenWindow.Frame(Color.Black, () =>
        {
            batch.Begin(Rlgl.GetTextureIdDefault(), 4);
            batch.SetClip(40, 10, 120, 50);
            // A horizontal gradient from red to blue across the whole width, cut to the clip.
            batch.Vertex(new Vector2(0, 0), 0, 0, 0xFF0000FF);
            batch.Vertex(new Vector2(0, H), 0, 0, 0xFF0000FF);
            batch.Vertex(new Vector2(W, H), 0, 0, 0xFFFF0000);
            batch.Vertex(new Vector2(W, 0), 0, 0, 0xFFFF0000);
            // A diamond (a quad turned 45 degrees) across the clip's right edge, and one wholly outside.
            batch.Vertex(new Vector2(120, 14), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(106, 28), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(120, 42), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(134, 28), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(200, 20), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(200, 30), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(210, 30), 0, 0, 0xFFFFFFFF);
            batch.Vertex(new Vector2(210, 20), 0, 0, 0xFFFFFFFF);
            batch.ClearClip();
            // After the clip, quads are whole again.
            Square(batch, 220, 40, 16);
            Assert.True(batch.PendingVertices >= 16, "the cut pieces wait in the batch with the rest");
            batch.EndFrame();
        });
        var outside = HiddenWindow.Pixel(frame, 20, 30);
        Assert.True(outside.R < 30 && outside.B < 30, "nothing left of the clip");
        Assert.True(HiddenWindow.Pixel(frame, 100, 5).R < 30, "nothing above the clip");
        var left = HiddenWindow.Pixel(frame, 44, 30);
        var right = HiddenWindow.Pixel(frame, 100, 30);
        // The colour at a point is the gradient's colour there, not the colour of a cut end.
        Assert.InRange(left.R, 190, 240);
        Assert.InRange(right.R, 140, 170);
        Assert.True(HiddenWindow.Pixel(frame, 114, 28).G > 200, "the diamond's part inside the clip is drawn");
        Assert.True(HiddenWindow.Pixel(frame, 126, 28).G < 30, "the diamond's part outside the clip is cut");
        Assert.True(HiddenWindow.Pixel(frame, 205, 25).G < 30, "a quad outside the clip is dropped");
        Assert.True(HiddenWindow.Pixel(frame, 228, 48).G > 200, "after the clip quads are whole again");
    });

    private static void Square(QuadBatch batch, float x, float y, float size)
    {
        const uint White = 0xFFFFFFFF;
        batch.Vertex(new Vector2(x, y), 0, 0, White);
        batch.Vertex(new Vector2(x, y + size), 0, 0, White);
        batch.Vertex(new Vector2(x + size, y + size), 0, 0, White);
        batch.Vertex(new Vector2(x + size, y), 0, 0, White);
    }

    private static void Quad(QuadBatch batch, int q, int[] seams)
    {
        int slot = Array.IndexOf(seams, q);
        const uint White = 0xFFFFFFFF;
        if (slot < 0)
        {
            for (int k = 0; k < 4; k++) batch.Vertex(Vector2.Zero, 0, 0, White);
            return;
        }
        float x = slot * (Size + 4);
        batch.Vertex(new Vector2(x, 0), 0, 0, White);
        batch.Vertex(new Vector2(x, Size), 0, 0, White);
        batch.Vertex(new Vector2(x + Size, Size), 0, 0, White);
        batch.Vertex(new Vector2(x + Size, 0), 0, 0, White);
    }
}

/// <summary>Tests that use raylib inside the test process: one at a time, as raylib keeps one global state, sharing one hidden window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessRaylib : ICollectionFixture<HiddenWindow>
{
    public const string Name = "raylib in the test process";
}

/// <summary>A fact that opens a GL window in the test process itself: it needs DISPLAY set (as under xvfb-run).</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "In-process window tests run on Linux only";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "In-process window test skipped: DISPLAY is unset (run under xvfb-run -a)";
    }
}
