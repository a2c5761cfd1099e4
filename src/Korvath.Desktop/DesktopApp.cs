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
/// button, a quit request from the game, SIGTERM/SIGINT, or the frame limit of --frames (exit
/// code 1 when the --screenshot of that last frame could not be written). The log goes to the
/// profile folder's log file from the moment the folder is known.
/// </summary>
public sealed class DesktopApp
{
    private readonly LaunchOptions options;
    private readonly IReadOnlyList<string> args;
    private readonly Stopwatch sinceStart;
    private readonly LogFile logFile;
    private volatile bool signalledQuit;

    public DesktopApp(LaunchOptions options, IReadOnlyList<string> args, Stopwatch sinceStart, LogFile logFile)
    {
        this.options = options;
        this.args = args;
        this.sinceStart = sinceStart;
        this.logFile = logFile;
    }

    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "Assets");

    public int Run()
    {
        LaunchTrace.Mark("main");
        foreach (var p in options.Problems) Log.Warning(p);
        if (DisplayCheck.WhyNoDisplay() is { } noDisplay)
        {
            Log.Error(noDisplay);
            return 2;
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // Fonts, the profile store and the platform services get ready on worker threads while
        // the window and its GL context start (the slowest part of a launch).
        using var fonts = new FontSet(Path.Combine(AssetsDirectory, "Fonts"));
        if (options.ProfileDirectory != null) ProfileFolder.Override = options.ProfileDirectory;
        // The data hub's start-up work (sounds, catalogue, level map) gets going before the window.
        Korvath.Game.Profile.GameData.Prepare();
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
        Raylib.SetWindowMinSize(LaunchOptions.MinWidth, LaunchOptions.MinHeight);
        FitIntoScreen();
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
        logFile.Open(ProfileFolder.Path);
        LaunchTrace.Mark("services");
        PainterSet.RegisterAll();
        LaunchTrace.Mark("painters");
        Boot.Start(host, new BootOptions(options.SkipSplash, options.Gallery, options.GalleryScene));
        LaunchTrace.Mark("boot");

        int frames = 0;
        bool screenshotFailed = false;
        long frameStart = Stopwatch.GetTimestamp();
        var clear = new BackBufferClear();
        using var runDelay = stats != null ? new RunQueueDelay() : null;
        long lastRunDelay = runDelay?.Nanoseconds() ?? 0;
        while (!Raylib.WindowShouldClose() && !signalledQuit && !AppLifetime.QuitRequested)
        {
            long bytesAtStart = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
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
            long tickBytes = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.Tick(frames == 0 ? 1f / pacing.Rate : Raylib.GetFrameTime());
            long tickEnd = Stopwatch.GetTimestamp();
            long tickCpuEnd = stats != null ? ThreadClock.Nanoseconds() : 0;
            if (stats != null) tickBytes = GC.GetAllocatedBytesForCurrentThread() - tickBytes;
            pacing.Follow(host.TargetFrameRate);
            if (frames == 0) LaunchTrace.Mark("first tick");
            audio?.Update();

            long drawStart = Stopwatch.GetTimestamp();
            long drawCpu = stats != null ? ThreadClock.Nanoseconds() : 0;
            long drawBytes = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            Raylib.BeginDrawing();
            var background = ToRaylib(drawer.Background(host));
            clear.EnsureCleared(background);
            draw.BeginFrame();
            drawer.DrawWorld(host, draw);
            SceneDrawer.DrawUi(host, draw);
            long drawEnd = Stopwatch.GetTimestamp();
            long drawCpuEnd = stats != null ? ThreadClock.Nanoseconds() : 0;
            if (stats != null) drawBytes = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
            if (frames == 0) LaunchTrace.Mark("first frame drawn");
            frames++;
            bool last = options.Frames > 0 && frames >= options.Frames;
            // The frame's geometry goes to the GL here, as raylib's own batch would inside
            // EndDrawing: under a software GL this is where the vertices are processed.
            long endStart = Stopwatch.GetTimestamp();
            draw.EndFrame();
            long submitEnd = Stopwatch.GetTimestamp();
            if (last && options.ScreenshotPath != null) screenshotFailed = !SaveScreenshot(options.ScreenshotPath);
            if (host.Screen.TakeScreenshotRequest(out var asked)) SaveScreenshot(asked);
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long endEnd = Stopwatch.GetTimestamp();
            long bytes = stats != null ? GC.GetAllocatedBytesForCurrentThread() - bytesAtStart : 0;
            if (frames == 1) LaunchTrace.Mark("first frame presented");
            if (stats != null)
            {
                pacing.WaitForNextFrame(frameStart);
                long next = Stopwatch.GetTimestamp();
                long delay = runDelay!.Nanoseconds();
                stats.Add(new FrameStats.Sample(sinceStart.Elapsed.TotalMilliseconds, FrameStats.Ms(tickStart, tickEnd), FrameStats.Ms(drawStart, drawEnd),
                    FrameStats.Ms(endStart, submitEnd) + FrameStats.Ms(swapStart, endEnd), FrameStats.Ms(endStart, submitEnd),
                    FrameStats.Ms(clearStart, clearEnd), FrameStats.Ms(frameStart, next),
                    (tickCpuEnd - tickCpu) / 1e6, (drawCpuEnd - drawCpu) / 1e6, draw.VerticesThisFrame, (delay - lastRunDelay) / 1e6, warmUp.IsCompleted, bytes, tickBytes, drawBytes));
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
        if (Prefs.IsOpen) Prefs.Close();
        ProfileFolder.RemoveTemporary();
        audio?.Dispose();
        fonts.Dispose();
        draw.Dispose();
        Raylib.CloseWindow();
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// Opens the profile store and the platform services over the profile folder. A folder that
    /// cannot be created or written (a mistyped --profile-dir, a file in its place, a read-only
    /// home) is logged and the next one is used: the default folder, else a private temporary one
    /// for this run only, so the game always starts.
    /// </summary>
    private static PlatformServices OpenProfile(IReadOnlyList<string> args)
    {
        ProfileFolder.RemoveStaleTemporaries();
        ProfileFolder.EnsureUsable();
        _ = Prefs.Store;
        return PlatformServices.CreateSimulated(ProfileFolder.Path, args);
    }

    /// <summary>A window asked for larger than its screen is brought down to the screen's size, keeping nothing off screen.</summary>
    private static void FitIntoScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        Log.Warning($"The window ({w} x {h}) is larger than the screen ({mw} x {mh}); it is brought down to fit");
        Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        Raylib.SetWindowPosition(0, 0);
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalledQuit = true;
    }

    /// <summary>
    /// Reads the back buffer into a PNG; the frame's drawing must have been submitted. A path that
    /// cannot be written (a missing drive, a read-only folder, a name that is a folder) is said
    /// once, with the reason, and gives false.
    /// </summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Ask the file system first: raylib only says that it failed, and not why.
            using (new FileStream(full, FileMode.Create, FileAccess.Write)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to \"{path}\": {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            Log.Error($"Screenshot could not be written to \"{path}\"");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Raylib_cs.Color ToRaylib(KColor c) => new(c.R8, c.G8, c.B8, (byte)255);
}
