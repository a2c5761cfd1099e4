namespace Korvath.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Lines go to <see cref="Sink"/> (the desktop's log file), to standard error from
/// <see cref="ConsoleLevel"/> up, and to any capture scope opened on the current async flow (tests
/// use <see cref="Capture"/> to read what a piece of code reported).
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<List<string>?> captured = new();

    /// <summary>Extra sink, for example a log file of the desktop build.</summary>
    public static Action<LogLevel, string>? Sink;

    /// <summary>When false nothing is written to standard error (benchmarks, noisy tests).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>The least level written to standard error (the desktop game shows warnings and errors only unless --verbose).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        captured.Value?.Add(line);
        Sink?.Invoke(level, line);
        if (Console && level >= ConsoleLevel) System.Console.Error.WriteLine(level == LogLevel.Info ? line : $"[{level}] {line}");
    }

    /// <summary>Records every line logged on this async flow until the returned scope is disposed.</summary>
    public static CaptureScope Capture() => new();

    public sealed class CaptureScope : IDisposable
    {
        private readonly List<string>? previous;
        public List<string> Lines { get; } = new();

        internal CaptureScope()
        {
            previous = captured.Value;
            captured.Value = Lines;
        }

        public bool Contains(string fragment) => Lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

        public void Dispose() => captured.Value = previous;
    }
}
