using System.Text;
using System.Text.Json;

namespace Korvath.Harness.Kills;

/// <summary>
/// One line of a lane's journal: what the harness saw the game commit. "restart" is the profile
/// as a start left it (after collecting what was owed); "begin" is a step about to be played, with
/// its plan (and the profile then, for a path whose planning plays the game); "done" is the profile
/// after that step ended. <see cref="Now"/> is the game's clock, <see cref="Ms"/> the child's
/// milliseconds since it was started.
/// </summary>
public sealed record JournalEntry(string Kind, int N, string? Path, string? Plan, DateTime Now, ProfileSnapshot? Snapshot, double Ms = 0)
{
    public const string Restart = "restart", Begin = "begin", Done = "done";
}

/// <summary>
/// A lane's journal, one JSON line per entry, appended by each child the lane starts and read by
/// the harness. Each line is handed to the system in one write before the game goes on, so a
/// SIGKILL can cut only the line being written, never one before it; such a cut line is ignored
/// (a "begin" that was cut had not started its step, a "done" that was cut leaves its step in flight).
/// </summary>
public sealed class KillJournal : IDisposable
{
    public const string FileName = "journal.jsonl";

    private static readonly JsonSerializerOptions Json = new();
    private readonly FileStream file;

    public KillJournal(string laneFolder)
    {
        var path = System.IO.Path.Combine(laneFolder, FileName);
        bool cut = false;
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            old.Position = old.Length - 1;
            cut = old.ReadByte() != '\n';
        }
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // The line a kill cut short is ended here, so it cannot swallow this child's first line.
        if (cut) file.Write("\n"u8);
    }

    public void Write(JournalEntry entry)
    {
        var line = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(entry, Json) + "\n");
        file.Write(line);
        file.Flush();
    }

    public void Dispose() => file.Dispose();

    /// <summary>Every whole entry of the lane's journal from byte <paramref name="offset"/> on; <paramref name="offset"/> moves past them.</summary>
    public static List<JournalEntry> ReadFrom(string laneFolder, ref long offset)
    {
        var list = new List<JournalEntry>();
        var path = System.IO.Path.Combine(laneFolder, FileName);
        if (!File.Exists(path)) return list;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        f.Position = offset;
        using var reader = new StreamReader(f, Encoding.UTF8);
        var rest = reader.ReadToEnd();
        int start = 0;
        while (true)
        {
            int end = rest.IndexOf('\n', start);
            if (end < 0) break;
            var line = rest[start..end];
            offset += Encoding.UTF8.GetByteCount(line) + 1;
            start = end + 1;
            try
            {
                if (JsonSerializer.Deserialize<JournalEntry>(line, Json) is { } e) list.Add(e);
            }
            catch (JsonException)
            {
                // A line cut by a kill.
            }
        }
        return list;
    }

    /// <summary>The clock of the lane's last entry, or null for a lane never started.</summary>
    public static DateTime? LastNow(string laneFolder)
    {
        long offset = 0;
        var all = ReadFrom(laneFolder, ref offset);
        return all.Count == 0 ? null : all[^1].Now;
    }
}
