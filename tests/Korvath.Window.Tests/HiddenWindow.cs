using System.Collections.Concurrent;
using Korvath.Desktop;
using Raylib_cs;

namespace Korvath.Window.Tests;

/// <summary>
/// One small hidden raylib window for the whole test run, for tests of the window's drawing code
/// against a real GL context. It lives on a thread of its own (a GL context belongs to the thread
/// that made it current, and test code runs on whichever thread the runner picks), is opened on
/// first use and closed when the run ends; tests hand it their work with <see cref="Run"/>.
/// Opening and closing a window per test brought the test host down now and then.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    public const int Width = 640, Height = 200;

    private readonly BlockingCollection<(Action<RaylibDraw, FontSet> Work, TaskCompletionSource Done)> queue = new();
    private readonly TaskCompletionSource opened = new();
    private readonly object gate = new();
    private Thread? thread;
    private RaylibDraw? draw;
    private FontSet? fonts;

    /// <summary>Runs <paramref name="test"/> on the window's thread and waits; its exceptions (failed asserts) come back here.</summary>
    public void Run(Action<RaylibDraw, FontSet> test)
    {
        // Opened by the first test that draws, so a run without a display (those tests skipped) never tries.
        lock (gate)
        {
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "hidden test window" };
                thread.Start();
            }
        }
        opened.Task.GetAwaiter().GetResult();
        var done = new TaskCompletionSource();
        queue.Add((test, done));
        done.Task.GetAwaiter().GetResult();
    }

    private unsafe void Loop()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "Korvath test window");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the hidden test window did not open");
            fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
            draw = new RaylibDraw(fonts);
            opened.SetResult();
        }
        catch (Exception e)
        {
            opened.SetException(e);
            return;
        }
        foreach (var (work, done) in queue.GetConsumingEnumerable())
        {
            try
            {
                work(draw!, fonts!);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        draw!.Dispose();
        fonts!.Dispose();
        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (thread != null && opened.Task.IsCompletedSuccessfully) thread.Join(TimeSpan.FromSeconds(10));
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
        unsafe
        {
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        }
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>The pixel at (x, y) of a frame read by <see cref="Frame"/>.</summary>
    public static (byte R, byte G, byte B) Pixel(byte[] frame, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (frame[i], frame[i + 1], frame[i + 2]);
    }
}
