/*
 * Draws sprites, lines and particles into test doubles and checks the result. RendererDrawTests
 * calls Draw on single renderers with a RecordingDraw and compares the recorded bounds, points,
 * sizes and colours with hand-worked world positions; one test goes through DrawAll instead, to
 * see how a failing renderer is handled. DrawAllocationTests runs a moving scene of several visual
 * kinds through tick and draw, and requires that no memory is allocated once it has warmed up.
 * Both register a painter that fills its whole area, so a sprite's recorded bounds are exactly the
 * area it was given.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Visuals;

/// <summary>Where visuals land in the world once their object's transform (mirrors included) is applied.</summary>
public sealed class RendererDrawTests : IDisposable
{
    private const string Box = "test/box";
    private readonly GameHost host = new(seed: 5);

    /// <summary>
    /// Runs before each test, since xUnit creates the class anew each time, so Register has to
    /// accept a name it already holds.
    /// </summary>
    public RendererDrawTests() => Sprites.Register(Box, static (d, area, color) => d.FillRect(area, color));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A scaleX of -1 mirrors the fighter and everything hung below it about its own x.
    /// </summary>
    private static GameObject Fighter(float x, float scaleX, float rotation = 0f)
    {
        var go = new GameObject("fighter");
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        go.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        go.Transform.LocalRotation = rotation;
        return go;
    }

    // A 2×1 sprite hung at local (2, 0) of a fighter standing at x = 10.
    [Theory]
    [InlineData(1f, false, 0f, 12f, 14f, false)]   // pivot at the left end: the sprite reaches right
    [InlineData(-1f, false, 0f, 6f, 8f, true)]     // mirrored fighter: it reaches left of x = 8
    [InlineData(-1f, true, 0f, 8f, 10f, false)]    // flipped inside a mirror: back to the right of the pivot, unmirrored
    [InlineData(1f, true, 0f, 10f, 12f, true)]     // flip alone mirrors about the pivot
    [InlineData(-1f, false, 0.5f, 7f, 9f, true)]   // centred pivot
    public void Sprite_bounds_follow_mirror_flip_and_pivot(float scaleX, bool flipX, float pivotX, float minX, float maxX, bool mirrored)
    {
        var fighter = Fighter(10, scaleX);
        var part = new GameObject("bar", fighter.Transform);
        // Places the pivot at x = 12, or at 10 - 2 = 8 under a mirrored fighter. The sprite spans
        // 0 to 2 from the pivot, and flipping makes that -2 to 0. Mirrored without a flip it
        // covers 8 - 2 = 6 to 8; mirrored and flipped, 8 to 10.
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        var sr = part.AddComponent<SpriteRenderer>();
        sr.Sprite = Box;
        sr.Size = new Vector2(2, 1);
        sr.Pivot = new Vector2(pivotX, 0.5f);
        sr.FlipX = flipX;
        var draw = new RecordingDraw();

        sr.Draw(draw);

        var call = Assert.Single(draw.Calls);
        Assert.Equal(minX, call.Bounds.X, 3);
        Assert.Equal(maxX, call.Bounds.XMax, 3);
        Assert.Equal(-0.5f, call.Bounds.Y, 3);
        // Two mirrors cancel out: the picture is mirrored when just one of negative scale and
        // FlipX applies.
        Assert.Equal(mirrored, call.Mirrored);
        Assert.Equal(0, draw.TransformDepth);
    }

    [Fact]
    public void Sprite_turns_with_its_object_and_carries_its_tint()
    {
        var go = Fighter(0, 1, rotation: 90);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Box;
        sr.Size = new Vector2(4, 1);
        sr.Color = new Color(1, 0, 0, 0.5f);
        var draw = new RecordingDraw();
        sr.Draw(draw);
        var b = draw.Calls[0].Bounds;
        // A quarter turn swaps the sides: the 4 by 1 sprite has bounds of 1 by 4.
        Assert.Equal(1f, b.Width, 3);
        Assert.Equal(4f, b.Height, 3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), draw.Calls[0].Color);
    }

    private sealed class Broken : Renderer
    {
        public int Draws;

        public override void Draw(IDraw draw)
        {
            // Counted before the throw, so Draws holds the number of attempts.
            Draws++;
            throw new InvalidOperationException("painter broke");
        }
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_and_switched_off_and_the_others_still_draw()
    {
        using var capture = Log.Capture();
        var broken = new GameObject("banner").AddComponent<Broken>();
        broken.SortingOrder = -1; // drawn before the sprite
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = Box;
        var draw = new RecordingDraw();
        host.Renderers.DrawAll(draw);
        // A second pass with no tick between: the failed renderer must already be off, so its
        // count stays at 1, while the sprite is drawn in both passes and gives 2 rectangles.
        host.Renderers.DrawAll(draw);
        Assert.Equal(1, broken.Draws);
        Assert.False(broken.Enabled);
        Assert.Equal(2, draw.OfKind(DrawKind.Rect).Count());
        // The joined lines are only the failure message, showing what was logged instead.
        Assert.True(capture.Contains("Renderer on \"banner\" (Broken) failed to draw and was switched off: painter broke"), string.Join("\n", capture.Lines));
    }

    [Fact]
    public void Sprite_without_a_painter_shows_the_placeholder_instead_of_nothing()
    {
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = "test/never-registered";
        var draw = new RecordingDraw();
        sr.Draw(draw);
        // Magenta marks a sprite name with no painter, so a missing picture is visible on screen.
        Assert.Equal(new Color(1, 0, 1, 1), Assert.Single(draw.Calls).Color);
    }

    [Fact]
    public void Local_space_line_moves_and_mirrors_with_its_object_while_a_world_line_stays()
    {
        var fighter = Fighter(10, -1);
        var local = fighter.AddComponent<LineRenderer>();
        local.UseWorldSpace = false;
        local.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 0) });
        // Hung under the same mirrored fighter on purpose: its points must come out untouched even
        // though its parent is moved and flipped.
        var world = new GameObject("w", fighter.Transform).AddComponent<LineRenderer>();
        world.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 0) });
        var draw = new RecordingDraw();

        local.Draw(draw);
        world.Draw(draw);

        // The local point (3, 1) lands at 10 - 3 = 7 because of the mirror.
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(7, 1) }, draw.Calls[0].Points);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(3, 1) }, draw.Calls[1].Points);
        Assert.Equal(0.1f, draw.Calls[0].Size, 4);
    }

    [Fact]
    public void Line_width_and_colour_run_from_start_to_end_along_the_length()
    {
        var lr = new GameObject("l").AddComponent<LineRenderer>();
        // The points are unevenly spaced so that blending by length and by index differ. By length
        // the widths are 0.875 and 0.375; by index they would be 0.75 and 0.25.
        lr.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0) });
        lr.StartWidth = 1f;
        lr.EndWidth = 0f;
        lr.StartColor = Color.White;
        lr.EndColor = Color.Black;
        var draw = new RecordingDraw();
        lr.Draw(draw);
        var segs = draw.OfKind(DrawKind.Line).ToList();
        Assert.Equal(2, segs.Count);
        // Midpoints at 0.5 and 2.5 of a length of 4.
        Assert.Equal(1f - 0.5f / 4f, segs[0].Size, 4);
        Assert.Equal(1f - 2.5f / 4f, segs[1].Size, 4);
        Assert.Equal(1f - 2.5f / 4f, segs[1].Color.R, 4);
    }

    [Fact]
    public void Dotted_line_draws_one_dot_per_point()
    {
        var lr = new GameObject("l").AddComponent<LineRenderer>();
        lr.Dotted = true;
        lr.StartWidth = lr.EndWidth = 0.4f;
        // The count comes first: SetPosition then fills the points by index.
        lr.PositionCount = 5;
        for (int i = 0; i < 5; i++) lr.SetPosition(i, new Vector3(i, i * i * 0.1f, 0));
        var draw = new RecordingDraw();
        lr.Draw(draw);
        var dots = draw.OfKind(DrawKind.Circle).ToList();
        Assert.Equal(5, dots.Count);
        // A circle's recorded size is its radius, half of the 0.4 line width.
        Assert.All(dots, d => Assert.Equal(0.2f, d.Size, 4));
        Assert.Equal(new Vector2(4, 1.6f), dots[4].At);
    }
}

/// <summary>
/// Keeps per-frame garbage out of the draw path by measuring the bytes allocated over many whole
/// frames.
/// </summary>
public sealed class DrawAllocationTests : IDisposable
{
    private readonly GameHost host = new(seed: 6);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Turns and moves the fighter on each tick, so transforms change constantly and the trail has
    /// new ground to record.
    /// </summary>
    private sealed class Spinner : Component, IUpdate
    {
        public void Update()
        {
            Transform.LocalRotation += 3f;
            Transform.LocalPosition += new Vector3(0.2f, 0, 0);
        }
    }

    [Fact]
    public void Drawing_every_visual_kind_each_frame_allocates_nothing_after_warm_up()
    {
        Sprites.Register("test/alloc", static (d, area, color) => d.FillRect(area, color));
        var fighter = new GameObject("fighter");
        fighter.Transform.LocalScale = new Vector3(-1, 1, 1);
        fighter.AddComponent<Spinner>();
        var sprite = new GameObject("body", fighter.Transform).AddComponent<SpriteRenderer>();
        sprite.Sprite = "test/alloc";
        sprite.FlipX = true;
        var line = new GameObject("aim", fighter.Transform).AddComponent<LineRenderer>();
        line.PositionCount = 6;
        line.StartWidth = 0.2f;
        line.EndWidth = 0.05f;
        var dots = new GameObject("dots", fighter.Transform).AddComponent<LineRenderer>();
        dots.Dotted = true;
        dots.PositionCount = 6;
        new GameObject("trail", fighter.Transform).AddComponent<TrailRenderer>();
        var text = new GameObject("hp", fighter.Transform).AddComponent<TextMesh>();
        // The colour tag and the line break take the text through its markup and multi-line
        // handling.
        text.Text = "Burn [FF7F27FF]12[-]\nfor 4 s";
        var fx = new Template("fx", root =>
        {
            var ps = root.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.RateOverTime = 80;
            ps.Sprite = "test/alloc";
            ps.RotationMax = 90;
            ps.WorldSpace = false;
        }).Instantiate(fighter.Transform);
        // RecordingDraw would not do here: it keeps each call in a list and would itself allocate.
        var draw = new NullDraw();

        void Frame()
        {
            host.Tick(1f / 60f);
            // Rewritten after the tick, so the line follows the fighter's new position and its
            // points change before each draw.
            for (int i = 0; i < line.PositionCount; i++) line.SetPosition(i, fighter.Transform.Position + new Vector3(i, i * 0.5f, 0));
            host.Renderers.DrawAll(draw);
        }

        // Warm-up: first-use costs and buffers that grow to their working size fall outside the
        // measured 300 frames.
        for (int i = 0; i < 30; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass, where nothing is allocated because no particle was ever
        // emitted.
        Assert.True(fx.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }
}
