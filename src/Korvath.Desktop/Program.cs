/*
 * Starts the clock, parses the arguments and sets the console log level before running the app;
 * Main returns the app's exit code, or logs an escaped exception and returns 1.
 */
using System.Diagnostics;
using Korvath.Engine.Core;

namespace Korvath.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var options = LaunchOptions.Parse(args);
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        using var logFile = new LogFile();
        try
        {
            return new DesktopApp(options, args, clock, logFile).Run();
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            return 1;
        }
    }
}
