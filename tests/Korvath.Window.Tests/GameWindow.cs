using System.Diagnostics;

namespace Korvath.Window.Tests;

/// <summary>
/// The built game started as a real process on the test display, with a fresh profile folder,
/// and the few ways the tests look at and touch it: find its window, photograph it, click at a
/// point of the 1920x1080 reference canvas, press keys.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    /// <summary>The window's current size (changed with <see cref="Resize"/>).</summary>
    public static int Width { get; private set; } = StartWidth;
    public static int Height { get; private set; } = StartHeight;

    private readonly Process process;
    private readonly string profileDir;
    private readonly bool ownProfile;
    private readonly System.Text.StringBuilder log = new();

    public string? WindowId { get; private set; }

    private GameWindow(Process process, string profileDir, bool ownProfile)
    {
        this.process = process;
        this.profileDir = profileDir;
        this.ownProfile = ownProfile;
    }

    public static string RepositoryRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Korvath.slnx"))) return d.FullName;
            throw new InvalidOperationException("The repository root (Korvath.slnx) was not found above the test folder");
        }
    }

    /// <summary>Another build of the game to start (its Korvath.dll) in place of <see cref="GameAssembly"/>'s; the benchmarks start the Release build.</summary>
    public static string? OtherBuild { get; set; }

    /// <summary>The game built with the tests' own configuration (the test project references it), or <see cref="OtherBuild"/>.</summary>
    public static string GameAssembly
    {
        get
        {
            if (OtherBuild != null) return OtherBuild;
#if DEBUG
            const string config = "Debug";
#else
            const string config = "Release";
#endif
            var path = Path.Combine(RepositoryRoot, "src", "Korvath.Desktop", "bin", config, "net10.0", "Korvath.dll");
            if (!File.Exists(path)) throw new InvalidOperationException($"The game is not built at {path}");
            return path;
        }
    }

    public static GameWindow Start(params string[] extraArgs) => Start(null, extraArgs);

    /// <summary>Starts the game from its splash screen, as a player launches it (the other starts skip the splash).</summary>
    public static GameWindow StartFromSplash(params string[] extraArgs) => Start(null, skipSplash: false, extraArgs);

    /// <summary>Starts the game from its splash screen with extra environment variables as well (see <see cref="Start(IReadOnlyDictionary{string, string}?, string[])"/>).</summary>
    public static GameWindow StartFromSplash(IReadOnlyDictionary<string, string>? environment, params string[] extraArgs) => Start(environment, skipSplash: false, extraArgs);

    /// <summary>Starts the game with extra flags (later flags win) and extra environment variables (an empty value removes one).</summary>
    public static GameWindow Start(IReadOnlyDictionary<string, string>? environment, params string[] extraArgs) => Start(environment, skipSplash: true, extraArgs);

    private static GameWindow Start(IReadOnlyDictionary<string, string>? environment, bool skipSplash, string[] extraArgs)
    {
        // A profile folder given in the flags (the last one wins) is the caller's: its log is read, and it is neither made nor removed here.
        int given = Array.LastIndexOf(extraArgs, "--profile-dir");
        bool ownProfile = given < 0 || given + 1 >= extraArgs.Length;
        string profile = ownProfile ? Path.Combine(Path.GetTempPath(), "korvath-window-" + Guid.NewGuid().ToString("N")) : extraArgs[given + 1];
        if (ownProfile) Directory.CreateDirectory(profile);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(GameAssembly)!,
        };
        psi.ArgumentList.Add(GameAssembly);
        // Ads never fill here: the start-up app-open ad would otherwise cover the screens under test
        // at a moment that depends on the simulated latency.
        if (skipSplash) psi.ArgumentList.Add("--skip-splash");
        foreach (var a in new[] { "--profile-dir", profile, "--windowed", $"{StartWidth}", $"{StartHeight}", "--seed", "7", "--platform", "ad_fill_rate=0" }) psi.ArgumentList.Add(a);
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        if (environment == null || !environment.ContainsKey("DISPLAY")) psi.Environment["DISPLAY"] = Display.Name;
        psi.Environment.Remove("KORVATH_PROFILE_DIR");
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v.Length == 0) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = Process.Start(psi)!;
        Width = StartWidth;
        Height = StartHeight;
        var w = new GameWindow(p, profile, ownProfile);
        p.OutputDataReceived += (_, e) => { lock (w.log) w.log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (w.log) w.log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return w;
    }

    /// <summary>What the game printed (warnings and errors), then its log file as written so far (every line).</summary>
    public string Output
    {
        get
        {
            string console;
            lock (log) console = log.ToString();
            return console + "\n--- log file ---\n" + LogFileText;
        }
    }

    /// <summary>The game's log file in its profile folder ("" while there is none).</summary>
    public string LogFileText
    {
        get
        {
            try
            {
                using var f = new FileStream(LogFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(f);
                return reader.ReadToEnd();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "";
            }
        }
    }

    public string LogFilePath => Path.Combine(profileDir, "korvath.log");

    /// <summary>What the game printed on its console alone.</summary>
    public string ConsoleOutput
    {
        get { lock (log) return log.ToString(); }
    }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>Decodes a PNG the game wrote into RGB pixels with ImageMagick's stream.</summary>
    public static Screenshot ReadPng(string path, int width)
    {
        string raw = path + ".rgb";
        var (code, output) = Tools.Run("stream", "-map", "rgb", "-storage-type", "char", path, raw);
        if (code != 0) throw new InvalidOperationException($"stream failed: {output}");
        var bytes = File.ReadAllBytes(raw);
        File.Delete(raw);
        return new Screenshot(width, bytes.Length / 3 / width, bytes);
    }
    public int ProcessId => process.Id;

    /// <summary>Waits for the window titled "Korvath" to be mapped; false on timeout or an early exit.</summary>
    public bool WaitForWindow(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            var (code, output) = Tools.Run("xdotool", "search", "--onlyvisible", "--name", "^Korvath$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            if (code == 0 && id != null)
            {
                WindowId = id;
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Photographs the window's contents.</summary>
    public Screenshot Capture(string? keepAs = null)
    {
        string raw = Path.Combine(Path.GetTempPath(), $"korvath-shot-{Guid.NewGuid():N}.rgb");
        var (code, output) = Tools.Run("import", "-window", WindowId ?? "root", "-depth", "8", "rgb:" + raw);
        if (code != 0) throw new InvalidOperationException($"import failed: {output}");
        var bytes = File.ReadAllBytes(raw);
        File.Delete(raw);
        var (_, geometry) = Tools.Run("xdotool", "getwindowgeometry", WindowId ?? "");
        int width = Width;
        var m = System.Text.RegularExpressions.Regex.Match(geometry, @"Geometry: (\d+)x(\d+)");
        if (m.Success) width = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var shot = new Screenshot(width, bytes.Length / 3 / width, bytes);
        if (keepAs != null) Tools.Run("import", "-window", WindowId ?? "root", keepAs);
        return shot;
    }

    /// <summary>Polls photographs until <paramref name="condition"/> holds; returns the last one.</summary>
    public Screenshot WaitFor(Func<Screenshot, bool> condition, TimeSpan timeout, string what)
    {
        var until = DateTime.UtcNow + timeout;
        Screenshot shot;
        do
        {
            if (process.HasExited) throw new Xunit.Sdk.XunitException($"The game exited ({process.ExitCode}) while waiting for {what}:\n{Output}");
            shot = Capture();
            if (condition(shot)) return shot;
            Thread.Sleep(150);
        } while (DateTime.UtcNow < until);
        throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}:\n{Output}");
    }

    /// <summary>Window pixel of a point of the 1920x1080 canvas (origin at the centre, y up).</summary>
    public static (int x, int y) CanvasToWindow(float cx, float cy)
    {
        float s = Math.Min(Width / 1920f, Height / 1080f);
        return ((int)MathF.Round(Width / 2f + cx * s), (int)MathF.Round(Height / 2f - cy * s));
    }

    public void ClickCanvas(float cx, float cy)
    {
        var (x, y) = CanvasToWindow(cx, cy);
        Tools.Run("xdotool", "mousemove", "--window", WindowId!, $"{x}", $"{y}");
        Thread.Sleep(80);
        Tools.Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Tools.Run("xdotool", "mouseup", "1");
    }

    /// <summary>A swipe: press at one canvas point, move to another in a few steps over about a quarter second, release.</summary>
    public void DragCanvas(float fromX, float fromY, float toX, float toY, int steps = 8)
    {
        var (x0, y0) = CanvasToWindow(fromX, fromY);
        var (x1, y1) = CanvasToWindow(toX, toY);
        Tools.Run("xdotool", "mousemove", "--window", WindowId!, $"{x0}", $"{y0}");
        Thread.Sleep(80);
        Tools.Run("xdotool", "mousedown", "1");
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(30);
            Tools.Run("xdotool", "mousemove", "--window", WindowId!, $"{x0 + (x1 - x0) * i / steps}", $"{y0 + (y1 - y0) * i / steps}");
        }
        Thread.Sleep(60);
        Tools.Run("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// A tap quicker than a frame: xdotool's click sends the press and the release together, so
    /// the game reads both between the same two frames.
    /// </summary>
    public void TapCanvas(float cx, float cy)
    {
        var (x, y) = CanvasToWindow(cx, cy);
        Tools.Run("xdotool", "mousemove", "--window", WindowId!, $"{x}", $"{y}");
        Thread.Sleep(80);
        Tools.Run("xdotool", "click", "1");
    }

    /// <summary>A quick tap at a point of the screen (root window pixels), wherever the window is.</summary>
    public static void TapScreen(int x, int y) => Tools.Run("xdotool", "mousemove", $"{x}", $"{y}", "click", "1");

    /// <summary>The screen's size in pixels.</summary>
    public static (int width, int height) ScreenSize()
    {
        var (code, output) = Tools.Run("xdotool", "getdisplaygeometry");
        if (code != 0) throw new InvalidOperationException($"xdotool getdisplaygeometry failed ({code}): {output}");
        var parts = output.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the window's top-left corner to a point of the screen.</summary>
    public void MoveTo(int x, int y) => Tools.Run("xdotool", "windowmove", "--sync", WindowId!, $"{x}", $"{y}");

    /// <summary>Resizes the window as a window manager would.</summary>
    public void Resize(int width, int height)
    {
        Tools.Run("xdotool", "windowsize", "--sync", WindowId!, $"{width}", $"{height}");
        Width = width;
        Height = height;
    }

    public void PressKey(string key)
    {
        Tools.Run("xdotool", "windowfocus", "--sync", WindowId!);
        Tools.Run("xdotool", "key", "--clearmodifiers", key);
    }

    public void Terminate() => Tools.Run("kill", "-TERM", $"{process.Id}");

    /// <summary>Waits for the process to end; once it has, also for the last of its output to arrive.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit((int)timeout.TotalMilliseconds)) return false;
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
        if (!ownProfile) return;
        try
        {
            Directory.Delete(profileDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An RGB photograph of the window with the pixel tests the window tests use.</summary>
public sealed class Screenshot
{
    private readonly byte[] rgb;

    public Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>How many different colours appear on a coarse grid (a blank or cleared window has one or two).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += 7)
            for (int x = 0; x < Width; x += 7)
            {
                var (r, g, b) = At(x, y);
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    /// <summary>The share (0..1) of pixels in a rectangle of the window that pass <paramref name="test"/>.</summary>
    public float Share(int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                all++;
                if (test(r, g, b)) hits++;
            }
        return all == 0 ? 0 : hits / (float)all;
    }

    /// <summary>Share of pixels around a canvas point (a box of <paramref name="halfW"/> x <paramref name="halfH"/> canvas units) passing the test.</summary>
    public float ShareAroundCanvas(float cx, float cy, float halfW, float halfH, Func<int, int, int, bool> test)
    {
        var (x0, y0) = GameWindow.CanvasToWindow(cx - halfW, cy + halfH);
        var (x1, y1) = GameWindow.CanvasToWindow(cx + halfW, cy - halfH);
        return Share(x0, y0, x1, y1, test);
    }
}
