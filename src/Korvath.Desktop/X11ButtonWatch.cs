using System.Runtime.InteropServices;
using Korvath.Engine.Core;

namespace Korvath.Desktop;

/// <summary>
/// Counts releases of the left mouse button as the X server reports them, on an X connection of
/// its own: XInput 2 raw button events selected on the root window, which the server sends to
/// every client that asks and takes from none (the window keeps receiving its usual events).
/// raylib keeps only the last state of each button per input poll, so a press and release that
/// arrive within one poll (a touchpad's tap-to-click, a synthetic click) leave no trace there;
/// the count here still has them. Raw events carry no position and come from clicks anywhere on
/// the screen: the caller decides whether a click was meant for the window.
/// Only on Linux under X11 (also XWayland) with XInput 2; <see cref="TryOpen"/> gives null
/// elsewhere and the game then reads raylib alone.
/// </summary>
public sealed unsafe class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllDevices = 0;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private nint display;
    private readonly int xiOpcode;

    private X11ButtonWatch(nint display, int xiOpcode)
    {
        this.display = display;
        this.xiOpcode = xiOpcode;
    }

    /// <summary>Left-button releases seen so far (clicks anywhere on the screen).</summary>
    public long Releases { get; private set; }

    /// <summary>Opens the watch on the display the window uses; null when it cannot be had.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint dpy = 0;
        try
        {
            dpy = XOpenDisplay(null);
            if (dpy == 0) return null;
            if (XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _) == 0) return Fail(dpy, "the X server has no XInput extension");
            int major = 2, minor = 0;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0) return Fail(dpy, "the X server has no XInput 2");
            // Every device, so that clicks made by input helpers (XTEST) count too. A click can then
            // also arrive a second time, as the master pointer's copy of its physical device's
            // event; only the physical device's own copy (device == source) is counted.
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 3, Mask = bits };
            if (XISelectEvents(dpy, XDefaultRootWindow(dpy), &mask, 1) != 0) return Fail(dpy, "raw button events could not be selected");
            XFlush(dpy);
            return new X11ButtonWatch(dpy, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (dpy != 0) XCloseDisplay(dpy);
            Log.Warning($"Quick taps may be missed: the X libraries could not be used ({e.Message})");
            return null;
        }
    }

    private static X11ButtonWatch? Fail(nint dpy, string why)
    {
        XCloseDisplay(dpy);
        Log.Warning($"Quick taps may be missed: {why}");
        return null;
    }

    /// <summary>Reads the events that arrived since the last call (never blocks).</summary>
    public void Drain()
    {
        if (display == 0) return;
        var ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != xiOpcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            if (cookie->EvType == XIRawButtonRelease)
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == LeftButton && raw->DeviceId == raw->SourceId) Releases++;
            }
            XFreeEventData(display, cookie);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    /// <summary>sizeof(XEvent): a union padded to 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
