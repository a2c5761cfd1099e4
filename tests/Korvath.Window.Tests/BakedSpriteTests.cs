using System.Numerics;
using Korvath.Desktop;
using Korvath.Desktop.Painters;
using Korvath.Engine.Rendering;
using Raylib_cs;
using KColor = Korvath.Engine.Mathematics.Color;
using Rect = Korvath.Engine.Mathematics.Rect;

namespace Korvath.Window.Tests;

/// <summary>
/// A backdrop drawn from its baked texture must look as the backdrop painted directly, faint
/// translucent layers included, and be painted again only when its size on the window changes.
/// </summary>
[Collection(InProcessRaylib.Name)]
public sealed class BakedSpriteTests(HiddenWindow window)
{
    private const int W = 320, H = 180;

    [InProcessWindowFact]
    public void A_baked_backdrop_matches_the_painted_one_and_is_painted_once_per_size() => window.Run((draw, _) =>
    {
        SpritePainter backdrop = (d, r, c) => WorldPainters.Arena(d, r, c,
            PainterKit.Rgb(0xF6C78B), PainterKit.Rgb(0x5B8FD6), PainterKit.Rgb(0x8DA3C8), PainterKit.Rgb(0x6C8A73), PainterKit.Rgb(0x4F7356));
        var area = new Rect(-8, -4.5f, 16, 9);
        // A y-up space of 16 x 9 units over the window, as the camera maps the arena.
        var view = Matrix3x2.CreateScale(W / 16f, -H / 9f) * Matrix3x2.CreateTranslation(W / 2f, H / 2f);
        var painted = Render(draw, view, () => backdrop(draw, area, KColor.White));
        int before = draw.Bakes;
        var baked = Render(draw, view, () => draw.PaintBaked(backdrop, area, KColor.White));
        Render(draw, view, () => draw.PaintBaked(backdrop, area, new KColor(1, 1, 1, 0.5f)));
        Assert.Equal(1, draw.Bakes - before);

        int differing = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var a = HiddenWindow.Pixel(painted, x, y);
                var b = HiddenWindow.Pixel(baked, x, y);
                if (Math.Abs(a.R - b.R) > 6 || Math.Abs(a.G - b.G) > 6 || Math.Abs(a.B - b.B) > 6) differing++;
            }
        Assert.True(differing < W * H / 200, $"{differing} pixels of the baked backdrop differ from the painted one");

        // Twice the size on the window: painted into a new texture once.
        var zoomed = Matrix3x2.CreateScale(2f) * view;
        Render(draw, zoomed, () => draw.PaintBaked(backdrop, area, KColor.White));
        Render(draw, zoomed, () => draw.PaintBaked(backdrop, area, KColor.White));
        Assert.Equal(2, draw.Bakes - before);
    });

    [InProcessWindowFact]
    public void More_backdrops_in_a_frame_than_textures_kept_are_not_baked_anew_every_frame() => window.Run((draw, _) =>
    {
        // Two thumbnails more than the textures kept, in one frame, as a sheet of painters shows them.
        int count = RaylibDraw.MaxBaked + 2;
        var painters = Enumerable.Range(0, count).Select(i => (SpritePainter)((d, r, c) => d.FillRect(r, new KColor(i / (float)count, 0.5f, 0.5f)))).ToArray();
        var view = Matrix3x2.CreateTranslation(0, H) * Matrix3x2.CreateScale(1f, -1f);
        void Sheet() => Render(draw, view, () =>
        {
            for (int i = 0; i < painters.Length; i++) draw.PaintBaked(painters[i], new Rect(10 + i % 6 * 50, 10 + i / 6 * 50, 40, 40), KColor.White);
        });
        // Pieces an earlier frame left due are baked as the next frame starts: out of the count.
        Render(draw, view, () => { });
        int before = draw.Bakes;
        Sheet();
        int first = draw.Bakes - before;
        Sheet();
        Sheet();
        Assert.Equal(RaylibDraw.MaxBaked, first);
        Assert.Equal(first, draw.Bakes - before);
    });

    [InProcessWindowFact]
    public void A_turned_piece_is_drawn_from_its_texture_and_looks_as_painted() => window.Run((draw, _) =>
    {
        SpritePainter badge = (d, r, c) =>
        {
            d.FillRoundedRect(r, r.Height * 0.2f, new KColor(0.9f, 0.3f, 0.2f) * c);
            d.FillCircle(r.Center, r.Height * 0.3f, new KColor(1f, 0.9f, 0.4f) * c);
        };
        var area = new Rect(-40, -25, 80, 50);
        var turned = Matrix3x2.CreateRotation(0.5f) * Matrix3x2.CreateTranslation(W / 2f, H / 2f);
        var painted = Render(draw, turned, () => badge(draw, area, KColor.White));
        int before = draw.Bakes;
        // A piece that has held its size for two frames is baked as the next frame starts.
        Render(draw, turned, () => draw.PaintBaked(badge, area, KColor.White, stepped: true));
        Render(draw, turned, () => draw.PaintBaked(badge, area, KColor.White, stepped: true));
        Assert.Equal(0, draw.Bakes - before);
        var baked = Render(draw, turned, () => draw.PaintBaked(badge, area, KColor.White, stepped: true));
        Assert.Equal(1, draw.Bakes - before);
        // Turning further keeps the texture: its size along the sprite's own axes is unchanged.
        Render(draw, Matrix3x2.CreateRotation(1.2f) * Matrix3x2.CreateTranslation(W / 2f, H / 2f), () => draw.PaintBaked(badge, area, KColor.White, stepped: true));
        Assert.Equal(1, draw.Bakes - before);

        int differing = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var a = HiddenWindow.Pixel(painted, x, y);
                var b = HiddenWindow.Pixel(baked, x, y);
                if (Math.Abs(a.R - b.R) > 40 || Math.Abs(a.G - b.G) > 40 || Math.Abs(a.B - b.B) > 40) differing++;
            }
        // Only the anti-aliased rim may differ.
        Assert.True(differing < 260, $"{differing} pixels of the turned piece differ from the painted one");
    });

    [InProcessWindowFact]
    public void Motes_shrinking_through_every_size_share_a_few_textures() => window.Run((draw, _) =>
    {
        SpritePainter mote = (d, r, c) => d.FillCircle(r.Center, r.Width * 0.5f, c);
        var view = Matrix3x2.CreateTranslation(0, H) * Matrix3x2.CreateScale(1f, -1f);
        int before = draw.Bakes;
        // A particle system's motes, each a little smaller than the one before, frame after frame.
        for (int frame = 0; frame < 4; frame++)
            Render(draw, view, () =>
            {
                for (float s = 64f; s >= 16f; s -= 0.37f) draw.PaintBaked(mote, new Rect(W / 2f - s / 2, H / 2f - s / 2, s, s), new KColor(1, 1, 1, s / 64f), stepped: true);
            });
        int bakes = draw.Bakes - before;
        // From 16 to 64 pixels, each texture serving sizes up to a quarter smaller: about six.
        Assert.InRange(bakes, 1, 8);
    });

    [InProcessWindowFact]
    public void A_screen_of_new_pieces_is_baked_a_few_a_frame_once_they_hold_their_size() => window.Run((draw, _) =>
    {
        // Twenty plates of a screen that has just opened, each its own painter.
        var plates = Enumerable.Range(0, 20).Select(i => (SpritePainter)((d, r, c) => d.FillRoundedRect(r, 6f, new KColor(0.2f, i / 20f, 0.6f) * c))).ToArray();
        var view = Matrix3x2.CreateTranslation(0, H) * Matrix3x2.CreateScale(1f, -1f);
        var perFrame = new List<int>();
        for (int frame = 0; frame < 5; frame++)
        {
            int before = draw.Bakes;
            Render(draw, view, () =>
            {
                for (int i = 0; i < plates.Length; i++) draw.PaintBaked(plates[i], new Rect(10 + i % 5 * 60, 10 + i / 5 * 40, 50, 30), KColor.White, stepped: true);
            });
            perFrame.Add(draw.Bakes - before);
        }
        int cap = RaylibDraw.MaxPieceBakesPerFrame;
        // Asked in frames 0 and 1, baked from the start of frame 2 on, a few a frame.
        Assert.Equal(new[] { 0, 0, cap, cap, 20 - 2 * cap }, perFrame);
    });

    [InProcessWindowFact]
    public void Bakes_evictions_and_new_shape_sizes_allocate_nothing_once_warm() => window.Run((draw, _) =>
    {
        // Painters made ahead, as a game's are: 160 backdrops (more than the textures kept, so the
        // later ones give up older textures), one painter at many sizes, stepped plates, circles
        // of every radius, and a line longer than any a screen shows.
        SpritePainter Backdrop(int i) => (d, r, c) => d.FillRoundedRect(r, 4f + i % 7, new KColor(i / 160f, 0.5f, 0.3f) * c);
        var backdrops = Enumerable.Range(0, 160).Select(Backdrop).ToArray();
        var warm = Enumerable.Range(0, 160).Select(Backdrop).ToArray();
        var plates = Enumerable.Range(0, 12).Select(Backdrop).ToArray();
        SpritePainter sizes = (d, r, c) => d.FillCircle(r.Center, r.Width * 0.4f, c);
        var line = new string('x', 1500);
        var view = Matrix3x2.CreateTranslation(0, H) * Matrix3x2.CreateScale(1f, -1f);

        long Frame(Action paint)
        {
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            draw.BeginFrame();
            draw.PushTransform(view);
            paint();
            draw.PopTransform();
            draw.EndFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
            return bytes;
        }

        // Warm-up: every path once (a full store giving a texture up included), with painters and
        // sizes the measured frames do not use.
        for (int f = 0; f < 4; f++)
            Frame(() =>
            {
                for (int i = f * 40; i < f * 40 + 40; i++) draw.PaintBaked(warm[i], new Rect(5 + i % 20 * 15, 5, 14, 14), KColor.White);
                draw.PaintBaked(warm[0], new Rect(5, 40, 30, 20), KColor.White, stepped: true);
                draw.FillCircle(new Vector2(100, 100), 3f, KColor.White);
                draw.Text("warm", new Vector2(50, 150), 12f, KColor.White);
            });

        int bakesBefore = draw.Bakes;
        var cases = new (string What, Action<int> Paint)[]
        {
            ("new backdrops, the store filling up and giving textures up", f =>
            {
                for (int i = f * 40; i < f * 40 + 40; i++) draw.PaintBaked(backdrops[i], new Rect(i % 20 * 15, 10 + i / 20 * 20, 14 + i % 5, 12), KColor.White);
            }),
            ("one painter at twelve sizes", _ =>
            {
                for (int i = 0; i < 12; i++) draw.PaintBaked(sizes, new Rect(10 + i * 24, 60, 10 + i, 10 + i), KColor.White);
            }),
            ("stepped plates asked, then baked as a frame starts", _ =>
            {
                for (int i = 0; i < plates.Length; i++) draw.PaintBaked(plates[i], new Rect(10 + i % 6 * 50, 10 + i / 6 * 40, 44, 30), KColor.White, stepped: true);
            }),
            ("circles and rounded corners at every size", _ =>
            {
                for (float r = 0.5f; r < 260f; r *= 1.07f)
                {
                    draw.FillCircle(new Vector2(160, 90), r, KColor.White);
                    draw.FillRoundedRect(new Rect(10, 10, 2 * r + 1, 2 * r + 1), r, KColor.White);
                }
            }),
            ("a long line of text", _ => draw.Text(line, new Vector2(160, 90), 8f, KColor.White)),
        };
        foreach (var (what, paint) in cases)
        {
            // Each case over four frames: the backdrops forty new ones a frame, the stepped plates
            // baked as the third and fourth frames start.
            long bytes = 0;
            for (int f = 0; f < 4; f++) bytes += Frame(() => paint(f));
            Assert.True(bytes == 0, $"{what}: {bytes} B allocated");
        }
        // The frames did bake: 160 backdrops (more than the store holds), twelve sizes, twelve plates.
        Assert.True(draw.Bakes - bakesBefore >= 160 + 12 + plates.Length, $"{draw.Bakes - bakesBefore} bakes");
    });

    private static byte[] Render(RaylibDraw draw, Matrix3x2 view, Action paint) => HiddenWindow.Frame(Color.Magenta, () =>
    {
        draw.BeginFrame();
        draw.PushTransform(view);
        paint();
        draw.PopTransform();
        draw.EndFrame();
    });
}
