namespace Korvath.Bench.Monkey;

/// <summary>
/// The lines a running game adds to its log file, read as they come. The file is shared with
/// the writer; a line without its end yet waits for the next read. When the game moves a full
/// file aside (to "korvath.log.1") and starts a new one, the rest of the old file is read first.
/// A log line that carries an exception's text spans several file lines: its continuation lines
/// (the stack trace) come with it, so the newest line is held back until the next line begins
/// or <see cref="Drain"/> is called.
/// </summary>
public sealed class LogTail(string folder)
{
    private readonly string path = Path.Combine(folder, "korvath.log");
    private long offset;
    private string partial = "";
    private readonly List<string> held = new();
    private readonly List<string> returned = new();

    /// <summary>The complete log lines written since the last call, each with its continuation lines.</summary>
    public List<string> Read()
    {
        string text;
        if (Length(path) < offset)
        {
            // The file was moved aside and a new one begun: the old one's rest first.
            text = ReadFrom(path + ".1", offset).Text;
            offset = 0;
        }
        else text = "";
        var (rest, end) = ReadFrom(path, offset);
        offset = end;
        var all = partial + text + rest;
        int last = all.LastIndexOf('\n');
        partial = last < 0 ? all : all[(last + 1)..];
        var lines = new List<string>(returned);
        returned.Clear();
        if (last < 0) return lines;
        foreach (var raw in all[..last].Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (IsNewLine(line)) Flush(lines);
            held.Add(line);
        }
        return lines;
    }

    /// <summary>Lines read but not looked at: given out again, first, by the next <see cref="Read"/>.</summary>
    public void PutBack(List<string> lines) => returned.InsertRange(0, lines);

    /// <summary>Everything not given out yet, held lines included: for when the game has stopped.</summary>
    public List<string> Drain()
    {
        var lines = Read();
        if (partial.Length > 0) held.Add(partial);
        partial = "";
        Flush(lines);
        return lines;
    }

    private void Flush(List<string> into)
    {
        if (held.Count == 0) return;
        into.Add(string.Join("\n", held));
        held.Clear();
    }

    /// <summary>A log line starts with its time ("hh:mm:ss.fff "); continuation lines do not.</summary>
    public static bool IsNewLine(string line) =>
        line.Length >= 13 && char.IsAsciiDigit(line[0]) && char.IsAsciiDigit(line[1]) && line[2] == ':' && line[5] == ':' && line[8] == '.' && line[12] == ' ';

    private static long Length(string file)
    {
        try
        {
            return File.Exists(file) ? new FileInfo(file).Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static (string Text, long End) ReadFrom(string file, long from)
    {
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (from > f.Length) return ("", from);
            f.Seek(from, SeekOrigin.Begin);
            var bytes = new byte[f.Length - from];
            int n = 0;
            while (n < bytes.Length)
            {
                int got = f.Read(bytes, n, bytes.Length - n);
                if (got <= 0) break;
                n += got;
            }
            return (System.Text.Encoding.UTF8.GetString(bytes, 0, n), from + n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ("", from);
        }
    }
}
