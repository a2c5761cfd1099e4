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
        LaunchTrace.Mark("main");
        foreach (var p in options.Problems) Log.Warning(p);
        // raylib does not survive a failed window start (it crashes right after), so a machine
        // without a display is told so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display to open the window on (DISPLAY is not set); run the game in a desktop session or under xvfb-run");
            return 2;
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // Fonts, the profile store and the platform services get ready on worker threads while
        // the window and its GL context start (the slowest part of a launch).
        using var fonts = new FontSet(Path.Combine(AssetsDirectory, "Fonts"));
        if (options.ProfileDirectory != null) ProfileFolder.Override = options.ProfileDirectory;
        // One off-screen duel compiles the fight and death paths before the first real match.
        var warmUp = Task.Run(Korvath.Game.Core.MatchWarmUp.Run);
        var servicesReady = Task.Run(() =>
        {
            var opened = OpenProfile(args);
            LaunchTrace.Mark("profile and services ready");
            return opened;
        });
        LaunchTrace.Mark("workers started");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software GL (virtual displays, machines without a GPU driver)
        // it nearly doubles the time to the first frame, and the flat style reads well without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Korvath");
        LaunchTrace.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            servicesReady.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion).Wait();
            return 2;
        }
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null);
        // With frame statistics the loop paces itself, so that EndDrawing is timed without
        // raylib's wait for the next frame inside it.
        var stats = options.FrameStatsPath != null ? new FrameStats() : null;
        stats?.WatchLog();
        var pacing = new FramePacing(Raylib.SetTargetFPS, selfPaced: stats != null);
        pacing.Follow(0);

        var draw = new RaylibDraw(fonts);
        var drawer = new SceneDrawer();
        using var buttons = X11ButtonWatch.TryOpen();
        var input = new RaylibInput(buttons);
        var audio = RaylibAudioBackend.TryCreate();
        LaunchTrace.Mark("audio");
        using var host = new GameHost(options.Seed ?? Environment.TickCount);
        LaunchTrace.Mark("host");
        host.Audio.Backend = audio;
        host.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var services = servicesReady.GetAwaiter().GetResult().AttachTo(host);
        LaunchTrace.Mark("services");
        PainterSet.RegisterAll();
        LaunchTrace.Mark("painters");
        Boot.Start(host, new BootOptions(options.SkipSplash, options.Gallery, options.GalleryScene));
        LaunchTrace.Mark("boot");

        int frames = 0;
        long frameStart = Stopwatch.GetTimestamp();
        var clear = new BackBufferClear();
        using var runDelay = stats != null ? new RunQueueDelay() : null;
        long lastRunDelay = runDelay?.Nanoseconds() ?? 0;
        while (!Raylib.WindowShouldClose() && !signalledQuit && !AppLifetime.QuitRequested)
        {
            input.Poll(host);
            if (input.FullscreenToggleRequested) Raylib.ToggleBorderlessWindowed();
            // The back buffer is cleared before the update, with the last frame's background:
            // a software GL can hold the clear until the rasteriser and the display have let go
            // of the buffer, and that wait is the GL's, timed apart from the update and draw.
            long clearStart = Stopwatch.GetTimestamp();
            clear.Clear(ToRaylib(drawer.Background(host)));
            long clearEnd = Stopwatch.GetTimestamp();
            long tickStart = Stopwatch.GetTimestamp();
            long tickCpu = stats != null ? ThreadClock.Nanoseconds() : 0;
            host.Tick(frames == 0 ? 1f / pacing.Rate : Raylib.GetFrameTime());
            long tickEnd = Stopwatch.GetTimestamp();
            long tickCpuEnd = stats != null ? ThreadClock.Nanoseconds() : 0;
            pacing.Follow(host.TargetFrameRate);
            if (frames == 0) LaunchTrace.Mark("first tick");
            audio?.Update();

            long drawStart = Stopwatch.GetTimestamp();
            long drawCpu = stats != null ? ThreadClock.Nanoseconds() : 0;
            Raylib.BeginDrawing();
            var background = ToRaylib(drawer.Background(host));
            clear.EnsureCleared(background);
            draw.BeginFrame();
            drawer.DrawWorld(host, draw);
            SceneDrawer.DrawUi(host, draw);
            long drawEnd = Stopwatch.GetTimestamp();
            long drawCpuEnd = stats != null ? ThreadClock.Nanoseconds() : 0;
            if (frames == 0) LaunchTrace.Mark("first frame drawn");
            frames++;
            bool last = options.Frames > 0 && frames >= options.Frames;
            // The frame's geometry goes to the GL here, as raylib's own batch would inside
            // EndDrawing: under a software GL this is where the vertices are processed.
            long endStart = Stopwatch.GetTimestamp();
            draw.EndFrame();
            long submitEnd = Stopwatch.GetTimestamp();
            if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            if (host.Screen.TakeScreenshotRequest(out var asked)) SaveScreenshot(asked);
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long endEnd = Stopwatch.GetTimestamp();
            if (frames == 1) LaunchTrace.Mark("first frame presented");
            if (stats != null)
            {
                pacing.WaitForNextFrame(frameStart);
                long next = Stopwatch.GetTimestamp();
                long delay = runDelay!.Nanoseconds();
                stats.Add(new FrameStats.Sample(sinceStart.Elapsed.TotalMilliseconds, FrameStats.Ms(tickStart, tickEnd), FrameStats.Ms(drawStart, drawEnd),
                    FrameStats.Ms(endStart, submitEnd) + FrameStats.Ms(swapStart, endEnd), FrameStats.Ms(endStart, submitEnd),
                    FrameStats.Ms(clearStart, clearEnd), FrameStats.Ms(frameStart, next),
                    (tickCpuEnd - tickCpu) / 1e6, (drawCpuEnd - drawCpu) / 1e6, draw.VerticesThisFrame, (delay - lastRunDelay) / 1e6, warmUp.IsCompleted));
                lastRunDelay = delay;
                frameStart = next;
            }

            if (frames == 1 && options.ExitAfterFirstFrame)
            {
                Console.WriteLine($"first frame presented after {sinceStart.Elapsed.TotalMilliseconds:0} ms");
                break;
            }
            if (last) break;
        }
        if (stats != null) stats.Write(options.FrameStatsPath!);

        host.Dispose();
        if (Prefs.IsOpen) Prefs.Store.Save();
        audio?.Dispose();
        fonts.Dispose();
        draw.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Opens the profile store and the platform services over the profile folder. A folder that
    /// cannot be created or written (a mistyped --profile-dir, a read-only disk) is logged and the
    /// default folder is used instead, so the game still starts with the player's usual profile.
    /// </summary>
    private static PlatformServices OpenProfile(IReadOnlyList<string> args)
    {
        try
        {
            var folder = ProfileFolder.Ensure();
            _ = Prefs.Store;
            return PlatformServices.CreateSimulated(folder, args);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && ProfileFolder.Override != null)
        {
            Log.Error($"The profile folder \"{ProfileFolder.Path}\" cannot be used ({e.Message}); using the default profile folder");
            ProfileFolder.Override = null;
            var folder = ProfileFolder.Ensure();
            _ = Prefs.Store;
            return PlatformServices.CreateSimulated(folder, args);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalledQuit = true;
    }

    /// <summary>Reads the back buffer into a PNG; the frame's drawing must have been submitted.</summary>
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
