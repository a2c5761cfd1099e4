using System.Diagnostics;
using System.Runtime.InteropServices;
using Korvath.Desktop.Painters;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Platform;
using Korvath.Game.Services;
using Raylib_cs;
using KColor = Korvath.Engine.Mathematics.Color;

namespace Korvath.Desktop;

/// <summary>
/// The native window around one game host. Each frame: poll input, advance the host by the
/// real frame time, then draw the world and the UI. The window closes (exit code 0) on the close
/// button, a quit request from the game, SIGTERM/SIGINT, or the frame limit of --frames.
/// </summary>
public sealed class DesktopApp
{
    private readonly LaunchOptions options;
    private readonly IReadOnlyList<string> args;
    private readonly Stopwatch sinceStart;
    private volatile bool signalledQuit;

    public DesktopApp(LaunchOptions options, IReadOnlyList<string> args, Stopwatch sinceStart)
    {
        this.options = options;
        this.args = args;
        this.sinceStart = sinceStart;
    }

    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "Assets");

    public int Run()
    {
        foreach (var p in options.Problems) Log.Warning(p);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Korvath");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            return 2;
        }
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        using var fonts = new FontSet(Path.Combine(AssetsDirectory, "Fonts"));
        var draw = new RaylibDraw(fonts);
        var drawer = new SceneDrawer();
        var input = new RaylibInput();
        var audio = RaylibAudioBackend.TryCreate();
        using var host = new GameHost(options.Seed ?? Environment.TickCount);
        host.Audio.Backend = audio;
        host.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.ProfileDirectory != null) ProfileFolder.Override = options.ProfileDirectory;
        using var services = PlatformServices.CreateSimulated(ProfileFolder.Ensure(), args).AttachTo(host);
        PainterSet.RegisterAll();
        Boot.Start(host, new BootOptions(options.SkipSplash, options.Gallery));

        int frames = 0;
        while (!Raylib.WindowShouldClose() && !signalledQuit && !AppLifetime.QuitRequested)
        {
            input.Poll(host);
            if (input.FullscreenToggleRequested) Raylib.ToggleBorderlessWindowed();
            host.Tick(frames == 0 ? 1f / 60f : Raylib.GetFrameTime());
            audio?.Update();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(drawer.Background(host)));
            draw.BeginFrame();
            drawer.DrawWorld(host, draw);
            SceneDrawer.DrawUi(host, draw);
            frames++;
            bool last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();

            if (frames == 1 && options.ExitAfterFirstFrame)
            {
                Console.WriteLine($"first frame presented after {sinceStart.Elapsed.TotalMilliseconds:0} ms");
                break;
            }
            if (last) break;
        }

        host.Dispose();
        audio?.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalledQuit = true;
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot could not be written to \"{path}\"");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Raylib_cs.Color ToRaylib(KColor c) => new(c.R8, c.G8, c.B8, (byte)255);
}
