using System.Diagnostics;
using System.Runtime.InteropServices;
using Korvath.Desktop;
using Korvath.Desktop.Painters;
using Korvath.Engine.Core;
using Raylib_cs;

namespace Korvath.Bench;

/// <summary>One frame of a host measured by <see cref="WindowFrames"/>, in milliseconds; bytes are the main thread's over the whole frame.</summary>
public readonly record struct FrameSample(double Update, double UpdateCpu, double Draw, double DrawCpu, double Gl, long Bytes, int Gcs, int Vertices)
{
    /// <summary>Our update and draw calls, wall time.</summary>
    public double Ours => Update + Draw;

    /// <summary>The main thread's CPU time in our update and draw calls: the work, whatever else the machine did meanwhile.</summary>
    public double OursCpu => UpdateCpu + DrawCpu;
}

/// <summary>
/// A host's frames drawn through the window's own drawing path (the raylib surface, its quad
/// batch, the GL) in a hidden window of this process, each measured as the game's window measures
/// its own: the update, our draw calls up to the hand-over of the frame's vertices, and the GL
/// apart (the hand-over and the end of the frame, where a software GL rasterises), in wall time
/// and the main thread's CPU time, with the bytes the main thread allocated and the collections
/// during the frame. Needs a display: DISPLAY, or a private Xvfb it starts.
/// </summary>
public sealed partial class WindowFrames : IDisposable
{
    private readonly Process? xvfb;
    private readonly FontSet fonts;
    private readonly RaylibDraw draw;
    private readonly SceneDrawer drawer = new();

    private WindowFrames(Process? xvfb, int width, int height)
    {
        this.xvfb = xvfb;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Korvath benchmark");
        fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
        draw = new RaylibDraw(fonts);
        PainterSet.RegisterAll();
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A hidden window of the given size, or null (said in the verdict) when no display can be had.</summary>
    public static WindowFrames? Open(Verdict verdict, int width, int height)
    {
        var (xvfb, display) = GameWindowRun.Display(verdict);
        if (display == null) return null;
        // The window library reads the process's own environment, not .NET's copy of it.
        if (xvfb != null) SetEnv("DISPLAY", display, 1);
        var frames = new WindowFrames(xvfb, width, height);
        if (Raylib.IsWindowReady()) return frames;
        frames.Dispose();
        verdict.CannotRun($"the hidden window did not open on display {display}");
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>One frame of <paramref name="host"/>: the update by <paramref name="dt"/>, then the world and the interface drawn and shown.</summary>
    public FrameSample Frame(GameHost host, float dt = 1f / 60f)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        host.Screen.SetSize(Width, Height);
        long t0 = Stopwatch.GetTimestamp();
        long c0 = ThreadClock.Nanoseconds();
        host.Tick(dt);
        long t1 = Stopwatch.GetTimestamp();
        long c1 = ThreadClock.Nanoseconds();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        draw.BeginFrame();
        drawer.DrawWorld(host, draw);
        SceneDrawer.DrawUi(host, draw);
        long t2 = Stopwatch.GetTimestamp();
        long c2 = ThreadClock.Nanoseconds();
        draw.EndFrame();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        return new FrameSample(Ms(t0, t1), (c1 - c0) / 1e6, Ms(t1, t2), (c2 - c1) / 1e6, Ms(t2, t3),
            GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(0) - gcs, draw.VerticesThisFrame);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void Dispose()
    {
        draw.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        if (xvfb is { HasExited: false }) xvfb.Kill();
    }
}
