using System.Diagnostics;

namespace Korvath.Desktop;

/// <summary>
/// Timestamps of the steps to the first frame, written to the error stream when the environment
/// variable KORVATH_LAUNCH_TRACE is set (to see where a slow start goes). Times are milliseconds
/// since the process was created, so the runtime's own start-up shows as the first mark.
/// </summary>
public static class LaunchTrace
{
    public static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORVATH_LAUNCH_TRACE"));
    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        double ms = (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
        Console.Error.WriteLine($"[launch] {ms,7:0.0} ms  {step} (thread {Environment.CurrentManagedThreadId})");
    }
}
