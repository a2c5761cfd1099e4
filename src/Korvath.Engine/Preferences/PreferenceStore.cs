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
/// under a dated name (every damaged copy is kept) and the store starts empty. Other open failures
/// (the file locked or unreadable) are not damage and are thrown to the caller, so a healthy profile
/// is never set aside. A row that cannot be read (a missing key or kind, a value of another kind)
/// is skipped with a log line and left in the file.</item>
/// <item>A write that fails (disk full, file removed) is logged, answered false to its caller and
/// raised as <see cref="WriteFailed"/>; the value stays in memory for the rest of the run.</item>
/// <item><see cref="Atomic"/> runs several writes as one transaction: they all land or none does,
/// in the file and in memory alike. The <see cref="Grants"/> ledger records one-time rewards in the
/// same transaction as their effects.</item>
/// </list>
/// Single-threaded, like the rest of the game: all calls come from the main thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DefaultFileName = "preferences.db";

    // Only these mean the file itself is damaged; a busy or unreadable file is not moved aside.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // A statement that does not fit the tables found (a column missing, a view in a table's place):
    // the file is not the store's shape. Busy, locked, read-only or I/O errors are never this.
    private const int SqliteError = 1;
    private const int SqliteMismatch = 20;

    // SQLite's own code for a full disk; the disk-full seam fails writes with it.
    private const int SqliteFull = 13;

    // Rows that cannot be read are named one by one up to this many, then counted.
    private const int ReportedBadRows = 10;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    private SqliteConnection? connection;

    // The open atomic block: how deep it is nested, what it changed in memory (the first previous
    // entry of each key, to put back on rollback) and what runs when it ends.
    private int atomicDepth;
    private long atomicSerial;
    private bool atomicWriteFailed;
    private readonly HashSet<string> journaled = new(StringComparer.Ordinal);
    private Previous[] journal = new Previous[32];
    private int journalCount;
    private readonly List<Action> onRollback = new();
    private readonly List<Action> afterCommit = new();
    private SqliteCommand? upsert, deleteOne, deleteAll;
    private SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;

    private struct Entry
    {
        public PreferenceKind Kind;
        public int Int;
        public float Float;
        public string? String;
    }

    // A key's entry before an atomic block first changed it (none when it was absent). Kept in a
    // plain array rather than a collection of this struct, whose code would be compiled at the
    // first block of a run, in the middle of play.
    private struct Previous
    {
        public string Key;
        public bool Had;
        public Entry Entry;
    }

    /// <summary>Opens (or creates) <paramref name="fileName"/> in <paramref name="folder"/>, creating the folder as needed.</summary>
    public PreferenceStore(string folder, PreferenceTable? table = null, string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        Table = table;
        Grants = new GrantLedger(this);
        try
        {
            OpenDatabase();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            CloseDatabase();
            MoveAside(e.Message);
            values.Clear();
            Grants.Clear();
            OpenDatabase();
        }
    }

    /// <summary>One-time rewards (purchases, chests, spins) recorded with their effects; see <see cref="GrantLedger"/>.</summary>
    public GrantLedger Grants { get; }

    /// <summary>
    /// Raised with a description each time a write outside an atomic block fails (the caller is
    /// also answered false). A failed atomic block answers its own caller and does not raise it.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>
    /// Test seam: while set, every write fails as on a full disk (SQLite's "database or disk is
    /// full"), through the same path a real full disk takes. Reads keep working.
    /// </summary>
    public bool SimulateDiskFull { get; set; }

    /// <summary>An atomic block is open (its writes land together when it ends).</summary>
    public bool InTransaction => atomicDepth > 0;

    /// <summary>Changes with every atomic block opened, so a caller can tell one block from the next.</summary>
    public long TransactionSerial => atomicSerial;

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
        try
        {
            EnsureTable("prefs", PrefsTable, "key, kind, value", "typeof(key) = 'text' AND typeof(kind) = 'integer'");
            LoadAll();
            Grants.Open(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteError or SqliteMismatch)
        {
            // Tables that are not the store's own shape (columns missing, another kind of object
            // under the name) make the file unusable as it stands: it is damaged, and kept aside.
            throw new SqliteException($"the tables cannot be read ({e.Message})", SqliteCorrupt);
        }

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

    private const string PrefsTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    /// <summary>
    /// Creates table <paramref name="name"/> as <paramref name="create"/> says, or checks that the
    /// one in the file was made so. A table of another shape (made by hand without its key or its
    /// NOT NULL rules, so rows without a key can sit in it) is rebuilt: a dated copy of the whole
    /// file is kept first, then the rows that fit (<paramref name="fits"/>) move into a table of the
    /// right shape, in one transaction. A table missing a column cannot be rebuilt; that error
    /// marks the file as damaged.
    /// </summary>
    internal void EnsureTable(string name, string create, string columns, string fits)
    {
        using (var find = connection!.CreateCommand())
        {
            find.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = $n;";
            find.Parameters.AddWithValue("$n", name);
            switch (find.ExecuteScalar())
            {
                case null:
                    Execute(create + ";");
                    return;
                case string sql when sql == create:
                    return;
            }
        }
        var copy = DamagedCopy.FreeName(FilePath);
        using (var keep = connection.CreateCommand())
        {
            keep.CommandText = "VACUUM INTO $p;";
            keep.Parameters.AddWithValue("$p", copy);
            keep.ExecuteNonQuery();
        }
        // The rows go through a scratch table so that the rebuilt one is made by the very
        // statement above and is recognised as the store's own at the next start.
        string scratch = name + "_rebuild";
        Execute("BEGIN IMMEDIATE;");
        try
        {
            Execute($"DROP TABLE IF EXISTS {scratch};");
            Execute($"CREATE TABLE {scratch} AS SELECT {columns} FROM {name} WHERE {fits};");
            Execute($"DROP TABLE {name};");
            Execute(create + ";");
            Execute($"INSERT OR REPLACE INTO {name} ({columns}) SELECT {columns} FROM {scratch};");
            Execute($"DROP TABLE {scratch};");
            Execute("COMMIT;");
        }
        catch (SqliteException)
        {
            Execute("ROLLBACK;");
            throw;
        }
        Log.Warning($"The table \"{name}\" in {FilePath} was not in the store's own shape; its readable rows were moved into a rebuilt one (the file as it was is kept as {copy})");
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
        int bad = 0;
        while (reader.Read())
        {
            // A file edited by hand can hold any column type, NULLs included: each column is
            // checked before it is read, and a row that does not fit is skipped, not fatal.
            string? key = reader.IsDBNull(0) ? null : reader.GetValue(0) as string;
            object kindValue = reader.GetValue(1);
            if (key == null || kindValue is not long kind)
            {
                if (++bad <= ReportedBadRows) Log.Warning($"A preference row without a readable key or kind (key {(key == null ? "missing" : "\"" + key + "\"")}) is ignored");
                continue;
            }
            var e = new Entry { Kind = (PreferenceKind)kind };
            bool ok = true;
            var type = reader.IsDBNull(2) ? null : reader.GetFieldType(2);
            switch (kind)
            {
                case (long)PreferenceKind.Int when type == typeof(long):
                    long l = reader.GetInt64(2);
                    ok = l is >= int.MinValue and <= int.MaxValue;
                    e.Int = (int)l;
                    break;
                case (long)PreferenceKind.Float when type == typeof(double) || type == typeof(long):
                    e.Float = (float)reader.GetDouble(2);
                    break;
                case (long)PreferenceKind.String when type == typeof(string):
                    e.String = reader.GetString(2);
                    break;
                default:
                    ok = false;
                    break;
            }
            if (ok) values[key] = e;
            else if (++bad <= ReportedBadRows) Log.Warning($"Preference \"{key}\" holds an unreadable value and is ignored");
        }
        if (bad > ReportedBadRows) Log.Warning($"{bad} preference rows in all could not be read and are ignored (left in the file)");
    }

    private void MoveAside(string reason)
    {
        var target = DamagedCopy.FreeName(FilePath);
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
        Grants.Close();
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

    /// <summary>Stores <paramref name="value"/>; false when it could not be written (it stays in memory for the run).</summary>
    public bool SetInt(string key, int value)
    {
        Remember(key);
        values[key] = new Entry { Kind = PreferenceKind.Int, Int = value };
        return Write(key, PreferenceKind.Int, value);
    }

    /// <summary>
    /// Stores <paramref name="value"/> exactly (as a double holding the 32-bit float); false when it could not be written.
    /// A NaN has no stored form (the database would keep it as nothing): it is refused like a failed write, and the
    /// key keeps the value it had.
    /// </summary>
    public bool SetFloat(string key, float value)
    {
        if (float.IsNaN(value)) return Failed($"Preference \"{key}\" could not be written: the value is not a number");
        Remember(key);
        values[key] = new Entry { Kind = PreferenceKind.Float, Float = value };
        return Write(key, PreferenceKind.Float, (double)value);
    }

    /// <summary>Stores <paramref name="value"/>; false when it could not be written.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remember(key);
        values[key] = new Entry { Kind = PreferenceKind.String, String = value };
        return Write(key, PreferenceKind.String, value);
    }

    public bool DeleteKey(string key)
    {
        if (!values.ContainsKey(key)) return true;
        Remember(key);
        values.Remove(key);
        reportedMismatches.Remove(key);
        return Run(() =>
        {
            deleteKey!.Value = key;
            deleteOne!.ExecuteNonQuery();
        }, $"Preference \"{key}\" could not be deleted");
    }

    public bool DeleteAll()
    {
        foreach (var key in values.Keys) Remember(key);
        values.Clear();
        reportedMismatches.Clear();
        return Run(() => deleteAll!.ExecuteNonQuery(), "The preferences could not be erased");
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: every write it makes lands, or none does,
    /// in the file and in memory. True when it was committed. When a write inside fails (or the
    /// commit does), the block stops at that write, everything it changed is put back as it was,
    /// the actions given to <see cref="OnRollback"/> run, and the answer is false. An exception
    /// thrown by <paramref name="writes"/> itself rolls back the same way and is rethrown.
    /// A block opened inside another joins it: only the outermost one commits, and its answer is
    /// the one that counts.
    /// </summary>
    public bool Atomic(Action writes)
    {
        if (atomicDepth > 0)
        {
            writes();
            return true;
        }
        if (connection == null)
        {
            Log.Error("An atomic profile change could not be made: the store is closed");
            return false;
        }
        try
        {
            ThrowIfDiskFull();
            Execute("BEGIN IMMEDIATE;");
        }
        catch (SqliteException e)
        {
            Log.Error($"An atomic profile change could not be started: {e.Message}");
            return false;
        }
        atomicDepth = 1;
        atomicSerial++;
        atomicWriteFailed = false;
        try
        {
            writes();
            // A failed write stops the block by throwing; code that caught and went on must not commit the rest.
            if (atomicWriteFailed) throw new AtomicWriteFailed();
            ThrowIfDiskFull();
            Execute("COMMIT;");
        }
        catch (Exception e)
        {
            RollBack();
            if (e is AtomicWriteFailed) return false;
            if (e is SqliteException se)
            {
                Log.Error($"An atomic profile change could not be committed: {se.Message}");
                return false;
            }
            throw;
        }
        atomicDepth = 0;
        ClearJournal();
        onRollback.Clear();
        var done = afterCommit.ToArray();
        afterCommit.Clear();
        foreach (var a in done) a();
        return true;
    }

    /// <summary>Inside an atomic block: <paramref name="undo"/> runs if the block is rolled back (callers keeping copies in memory put them back). Outside one: ignored.</summary>
    public void OnRollback(Action undo)
    {
        if (atomicDepth > 0) onRollback.Add(undo);
    }

    /// <summary>Inside an atomic block: <paramref name="action"/> runs once the block is committed, and never if it is rolled back. Outside one: runs now.</summary>
    public void AfterCommit(Action action)
    {
        if (atomicDepth > 0) afterCommit.Add(action);
        else action();
    }

    private void RollBack()
    {
        atomicDepth = 0;
        try
        {
            if (connection != null) Execute("ROLLBACK;");
        }
        catch (SqliteException e)
        {
            // SQLite rolls a transaction back by itself after some failures; nothing is left to undo then.
            Log.Warning($"Rolling back an atomic profile change: {e.Message}");
        }
        for (int i = 0; i < journalCount; i++)
        {
            ref var before = ref journal[i];
            if (before.Had) values[before.Key] = before.Entry;
            else values.Remove(before.Key);
        }
        ClearJournal();
        afterCommit.Clear();
        var undo = onRollback.ToArray();
        onRollback.Clear();
        for (int i = undo.Length - 1; i >= 0; i--) undo[i]();
    }

    // The first previous entry of a key changed inside an atomic block, to put back on rollback.
    private void Remember(string key)
    {
        if (atomicDepth == 0 || !journaled.Add(key)) return;
        if (journalCount == journal.Length)
        {
            var grown = new Previous[journal.Length * 2];
            Array.Copy(journal, grown, journalCount);
            journal = grown;
        }
        bool had = values.TryGetValue(key, out var e);
        journal[journalCount++] = new Previous { Key = key, Had = had, Entry = e };
    }

    private void ClearJournal()
    {
        Array.Clear(journal, 0, journalCount);
        journalCount = 0;
        journaled.Clear();
    }

    private sealed class AtomicWriteFailed : Exception;

    private void FailBlock()
    {
        atomicWriteFailed = true;
        throw new AtomicWriteFailed();
    }

    private void ThrowIfDiskFull()
    {
        if (SimulateDiskFull) throw new SqliteException("SQLite Error 13: 'database or disk is full'.", SqliteFull);
    }

    /// <summary>
    /// Folds the write-ahead log into the main file. Writes are durable without it; this only
    /// keeps the log short (for example after erasing the store, or when the game exits).
    /// </summary>
    public void Save()
    {
        if (atomicDepth > 0 || connection == null) return;
        try
        {
            Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e)
        {
            // Nothing is lost: the log keeps every committed write until a later checkpoint.
            Log.Warning($"The preferences could not be checkpointed: {e.Message}");
        }
    }

    private bool Write(string key, PreferenceKind kind, object value)
    {
        return Run(() =>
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

    /// <summary>
    /// Runs one write. A failure outside an atomic block is logged, raised as <see cref="WriteFailed"/>
    /// and answered false; inside one it is logged and stops the block, which then rolls back.
    /// </summary>
    internal bool Run(Action action, string failure)
    {
        if (connection == null) return Failed($"{failure}: the store is closed", failure);
        try
        {
            ThrowIfDiskFull();
            action();
            return true;
        }
        catch (SqliteException e)
        {
            return Failed($"{failure}: {e.Message}");
        }
    }

    // A write that did not happen: logged, the atomic block it was part of stopped, the failure raised; always false.
    private bool Failed(string message, string? raised = null)
    {
        Log.Error(message);
        if (atomicDepth > 0) FailBlock();
        WriteFailed?.Invoke(raised ?? message);
        return false;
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
