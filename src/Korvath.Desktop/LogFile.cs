using System.Globalization;
using System.Text;
using Korvath.Engine.Core;

namespace Korvath.Desktop;

/// <summary>
/// The game's log file, "korvath.log" in the profile folder: every log line of the run, each
/// after its local time and, for warnings and errors, its level. It stays within
/// <see cref="MaxBytes"/>: a line that would take it past the bound first moves the file to
/// "korvath.log.1" (replacing the one there), so at most two files and twice the bound are ever
/// kept, the older holding the lines just before the current file began. A run appends to the
/// file the last run left. Lines logged before the profile folder is known are kept in memory and
/// written first when <see cref="Open"/> is called. Lines may come from any thread; each is
/// written through at once, so a crash loses nothing logged before it. A folder that cannot be
/// written is reported once on the console and the run goes on without a file.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "korvath.log";
    public const string PreviousFileName = "korvath.log.1";

    /// <summary>The size bound of each of the two files: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1L << 20;

    private readonly object gate = new();
    private readonly string startLine = $"{Stamp(DateTime.Now)} Korvath started ({DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)})";
    private readonly List<string> early = new();
    private readonly Action<LogLevel, string>? previousSink, ownSink;
    private FileStream? stream;
    private string? path;
    private bool failed, disposed;

    /// <param name="maxBytes">The bound of each file.</param>
    /// <param name="attach">Takes the game's log lines (<see cref="Log.Sink"/>); false: only what <see cref="Add"/> is given.</param>
    public LogFile(long maxBytes = DefaultMaxBytes, bool attach = true)
    {
        MaxBytes = Math.Max(256, maxBytes);
        if (!attach) return;
        previousSink = Log.Sink;
        ownSink = (level, line) =>
        {
            previousSink?.Invoke(level, line);
            Add(level, line);
        };
        Log.Sink = ownSink;
    }

    public long MaxBytes { get; }

    /// <summary>The file being written, once opened.</summary>
    public string? Path => path;

    /// <summary>Starts writing into <paramref name="folder"/>: first the lines logged so far, then every new one.</summary>
    public void Open(string folder)
    {
        lock (gate)
        {
            if (disposed || stream != null) return;
            path = System.IO.Path.Combine(folder, FileName);
            try
            {
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
                return;
            }
            Append(startLine);
            foreach (var line in early) Append(line);
            early.Clear();
        }
    }

    /// <summary>Writes one log line (or keeps it until <see cref="Open"/>).</summary>
    public void Add(LogLevel level, string line)
    {
        var now = DateTime.Now;
        lock (gate)
        {
            if (disposed || failed) return;
            if (stream == null)
            {
                // Before the folder is known; a start-up that never opens the file keeps little.
                if (early.Count < 1000) early.Add(level == LogLevel.Info ? $"{Stamp(now)} {line}" : $"{Stamp(now)} [{level}] {line}");
                return;
            }
            // Put together in buffers kept for the next line: a line logged in play (a fighter's
            // fall) allocates nothing once the buffers have the size of the longest line so far.
            int n = 0;
            Put(ref n, Stamp(now, stamp));
            Put(ref n, " ");
            if (level != LogLevel.Info)
            {
                Put(ref n, "[");
                Put(ref n, LevelName(level));
                Put(ref n, "] ");
            }
            Put(ref n, line);
            Append(chars.AsSpan(0, n));
        }
    }

    private char[] chars = new char[256];
    private byte[] bytes = new byte[512];
    private readonly char[] stamp = new char[16];

    private void Put(ref int n, ReadOnlySpan<char> text)
    {
        if (n + text.Length > chars.Length) Array.Resize(ref chars, Math.Max(chars.Length * 2, n + text.Length));
        text.CopyTo(chars.AsSpan(n));
        n += text.Length;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };

    private static string Stamp(DateTime now) => now.ToString(StampFormat, CultureInfo.InvariantCulture);

    private static ReadOnlySpan<char> Stamp(DateTime now, char[] into)
    {
        now.TryFormat(into, out int written, StampFormat, CultureInfo.InvariantCulture);
        return into.AsSpan(0, written);
    }

    private const string StampFormat = "HH:mm:ss.fff";

    /// <summary>Writes <paramref name="text"/> and a line end, turning to a new file first when it would pass the bound.</summary>
    private void Append(ReadOnlySpan<char> text)
    {
        if (stream == null) return;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length + 1);
        if (most > bytes.Length) bytes = new byte[Math.Max(bytes.Length * 2, most)];
        int length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length++] = (byte)'\n';
        try
        {
            if (stream.Length > 0 && stream.Length + length > MaxBytes) Rotate();
            // A single line longer than the whole bound is cut, so the bound always holds.
            int count = (int)Math.Min(length, MaxBytes);
            stream!.Write(bytes, 0, count);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        var previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, PreviousFileName);
        File.Move(path!, previous, overwrite: true);
        stream = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Fail(Exception e)
    {
        failed = true;
        stream?.Dispose();
        stream = null;
        early.Clear();
        // Straight to the console: the log itself would come back here.
        Console.Error.WriteLine($"[Warning] The log file \"{path}\" cannot be written ({e.Message}); the run goes on without it");
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            stream?.Dispose();
            stream = null;
        }
        if (ownSink != null && Log.Sink == ownSink) Log.Sink = previousSink;
    }
}
