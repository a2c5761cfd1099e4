using System.Globalization;
using Korvath.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Korvath.Engine.Preferences;

/// <summary>
/// A persistent key-value store of 32-bit integers, 32-bit floats and strings, one SQLite file per
/// profile. Contracts:
/// <list type="bullet">
/// <item>Every write is committed at once (write-ahead log, synchronous NORMAL): a value whose
/// setter returned survives the process being killed. Only a power loss may drop the last writes.</item>
/// <item>Reads are served from memory (the file is read once when the store opens), so a read never
/// touches the disk and never allocates.</item>
/// <item>Reading a key stored as another kind logs once per key and returns the default; the
/// stored value is left alone.</item>
/// <item>A damaged file (not a database, or failing its integrity check) is logged, moved aside
/// under a dated name (kept for inspection) and the store starts empty. Other open failures (the
/// file locked or unreadable) are not damage and are thrown to the caller, so a healthy profile is
/// never set aside. A write that fails (disk full, file removed) is logged; the value stays in
/// memory for the rest of the run.</item>
/// </list>
/// Single-threaded, like the rest of the game: all calls come from the main thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DefaultFileName = "preferences.db";

    // Only these mean the file itself is damaged; a busy or unreadable file is not moved aside.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert, deleteOne, deleteAll;
    private SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;

    private struct Entry
    {
        public PreferenceKind Kind;
        public int Int;
        public float Float;
        public string? String;
    }

    /// <summary>Opens (or creates) <paramref name="fileName"/> in <paramref name="folder"/>, creating the folder as needed.</summary>
    public PreferenceStore(string folder, PreferenceTable? table = null, string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        Table = table;
        try
        {
            OpenDatabase();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            CloseDatabase();
            MoveAside(e.Message);
            values.Clear();
            OpenDatabase();
        }
    }

    public string FilePath { get; }

    /// <summary>The declared keys, or none: reads without a default then use 0, 0 and "".</summary>
    public PreferenceTable? Table { get; set; }

    /// <summary>Where the damaged file was moved when the store had to start fresh; null otherwise.</summary>
    public string? RecoveredFrom { get; private set; }

    public int Count => values.Count;

    private void OpenDatabase()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new SqliteException($"integrity check failed: {result}", SqliteCorrupt);
        }
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        LoadAll();

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$t", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        upsert.Prepare();

        deleteOne = connection.CreateCommand();
        deleteOne.CommandText = "DELETE FROM prefs WHERE key = $k;";
        deleteKey = deleteOne.Parameters.Add("$k", SqliteType.Text);
        deleteOne.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";
        deleteAll.Prepare();
    }

    private void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void LoadAll()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            var e = new Entry { Kind = (PreferenceKind)kind };
            bool ok = true;
            switch (kind)
            {
                case (long)PreferenceKind.Int when reader.GetFieldType(2) == typeof(long):
                    long l = reader.GetInt64(2);
                    ok = l is >= int.MinValue and <= int.MaxValue;
                    e.Int = (int)l;
                    break;
                case (long)PreferenceKind.Float when reader.GetFieldType(2) == typeof(double) || reader.GetFieldType(2) == typeof(long):
                    e.Float = (float)reader.GetDouble(2);
                    break;
                case (long)PreferenceKind.String when reader.GetFieldType(2) == typeof(string):
                    e.String = reader.GetString(2);
                    break;
                default:
                    ok = false;
                    break;
            }
            if (ok) values[key] = e;
            else Log.Warning($"Preference \"{key}\" holds an unreadable value and is ignored");
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            RecoveredFrom = target;
            Log.Error($"The preference file {FilePath} is damaged ({reason}); it was moved to {target} and a fresh profile starts");
        }
        catch (IOException e)
        {
            Log.Error($"The preference file {FilePath} is damaged ({reason}) and could not be moved aside ({e.Message})");
            throw;
        }
    }

    private void CloseDatabase()
    {
        upsert?.Dispose();
        deleteOne?.Dispose();
        deleteAll?.Dispose();
        upsert = deleteOne = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The kind <paramref name="key"/> is stored as, or null when absent.</summary>
    public PreferenceKind? KindOf(string key) => values.TryGetValue(key, out var e) ? e.Kind : null;

    public int GetInt(string key) => GetInt(key, DeclaredDefault(key, PreferenceKind.Int).IntDefault);

    public int GetInt(string key, int defaultValue)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == PreferenceKind.Int) return e.Int;
        ReportMismatch(key, e.Kind, PreferenceKind.Int);
        return defaultValue;
    }

    public float GetFloat(string key) => GetFloat(key, DeclaredDefault(key, PreferenceKind.Float).FloatDefault);

    public float GetFloat(string key, float defaultValue)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == PreferenceKind.Float) return e.Float;
        ReportMismatch(key, e.Kind, PreferenceKind.Float);
        return defaultValue;
    }

    public string GetString(string key) => GetString(key, DeclaredDefault(key, PreferenceKind.String).StringDefault);

    public string GetString(string key, string defaultValue)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == PreferenceKind.String) return e.String!;
        ReportMismatch(key, e.Kind, PreferenceKind.String);
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        values[key] = new Entry { Kind = PreferenceKind.Int, Int = value };
        Write(key, PreferenceKind.Int, value);
    }

    /// <summary>Stores <paramref name="value"/> exactly (as a double holding the 32-bit float).</summary>
    public void SetFloat(string key, float value)
    {
        values[key] = new Entry { Kind = PreferenceKind.Float, Float = value };
        Write(key, PreferenceKind.Float, (double)value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        values[key] = new Entry { Kind = PreferenceKind.String, String = value };
        Write(key, PreferenceKind.String, value);
    }

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        reportedMismatches.Remove(key);
        Run(() =>
        {
            deleteKey!.Value = key;
            deleteOne!.ExecuteNonQuery();
        }, $"Preference \"{key}\" could not be deleted");
    }

    public void DeleteAll()
    {
        values.Clear();
        reportedMismatches.Clear();
        Run(() => deleteAll!.ExecuteNonQuery(), "The preferences could not be erased");
    }

    /// <summary>
    /// Folds the write-ahead log into the main file. Writes are durable without it; this only
    /// keeps the log short (for example after erasing the store, or when the game exits).
    /// </summary>
    public void Save() => Run(() => Execute("PRAGMA wal_checkpoint(TRUNCATE);"), "The preferences could not be checkpointed");

    private void Write(string key, PreferenceKind kind, object value)
    {
        Run(() =>
        {
            upsertKey!.Value = key;
            upsertKind!.Value = (long)kind;
            upsertValue!.SqliteType = kind switch
            {
                PreferenceKind.Int => SqliteType.Integer,
                PreferenceKind.Float => SqliteType.Real,
                _ => SqliteType.Text,
            };
            upsertValue.Value = value;
            upsert!.ExecuteNonQuery();
        }, $"Preference \"{key}\" could not be written");
    }

    private void Run(Action action, string failure)
    {
        if (connection == null)
        {
            Log.Error($"{failure}: the store is closed");
            return;
        }
        try
        {
            action();
        }
        catch (SqliteException e)
        {
            Log.Error($"{failure}: {e.Message}");
        }
    }

    private PreferenceDefinition DeclaredDefault(string key, PreferenceKind kind)
    {
        if (Table != null && Table.TryGet(key, out var d))
        {
            if (d.Kind != kind) ReportMismatch(key, d.Kind, kind);
            else return d;
        }
        return kind switch
        {
            PreferenceKind.Int => UndeclaredInt,
            PreferenceKind.Float => UndeclaredFloat,
            _ => UndeclaredString,
        };
    }

    private static readonly PreferenceDefinition UndeclaredInt = PreferenceDefinition.Int("", 0);
    private static readonly PreferenceDefinition UndeclaredFloat = PreferenceDefinition.Float("", 0f);
    private static readonly PreferenceDefinition UndeclaredString = PreferenceDefinition.String("", "");

    private void ReportMismatch(string key, PreferenceKind stored, PreferenceKind asked)
    {
        if (!reportedMismatches.Add(key)) return;
        Log.Warning($"Preference \"{key}\" is a {Name(stored)} but was read as a {Name(asked)}; the default is used");
    }

    private static string Name(PreferenceKind k) => k switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    public void Dispose() => CloseDatabase();
}
