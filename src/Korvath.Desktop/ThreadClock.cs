using System.Runtime.InteropServices;

namespace Korvath.Desktop;

/// <summary>
/// The CPU time the calling thread has run, for the frame statistics: what a phase of the frame
/// cost in work, as against its wall time, which also counts waits inside the GL driver and
/// time the thread was not scheduled. Reads 0 where the clock is not available.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool available = OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (!available) return 0;
        try
        {
            if (ClockGetTime(ClockThreadCpuTime, out var t) != 0) return 0;
            return t.Seconds * 1_000_000_000L + t.Nanoseconds;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return 0;
        }
    }
}
