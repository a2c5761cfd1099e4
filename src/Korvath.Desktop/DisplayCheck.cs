using System.Runtime.InteropServices;

namespace Korvath.Desktop;

/// <summary>
/// Whether the window can be opened at all, asked before raylib tries: raylib does not survive a
/// failed window start (it crashes right after), so the game checks first and exits with its
/// "no display" code and a plain message. On Linux the X server named by DISPLAY is connected to
/// and let go at once (tried a few times over half a second, as a display that is just starting
/// may not answer yet); a Wayland session without DISPLAY is left to the window library.
/// </summary>
public static class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be tried; otherwise why it cannot, for the log.</summary>
    public static string? WhyNoDisplay(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "No display to open the window on (DISPLAY is not set); run the game in a desktop session or under xvfb-run"
                : null;
        }
        try
        {
            nint dpy = 0;
            for (int attempt = 0; attempt < 5 && dpy == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                dpy = XOpenDisplay(display);
            }
            if (dpy == 0) return $"No display to open the window on: the X display \"{display}\" (DISPLAY) cannot be reached; check DISPLAY, or run the game under xvfb-run";
            XCloseDisplay(dpy);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display to open the window on: the X library cannot be loaded ({e.Message})";
        }
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
}
