/*
 * Checks the preference store against real SQLite files in a temporary folder. The tests write
 * through one store, close it and read through another on the same folder, so a value that stayed
 * only in memory shows up as a failure. Others prepare the file by hand first, with raw SQL or
 * overwritten bytes, and then look at what opening it returns, logs and leaves on disk. The last
 * one starts this assembly as a child process and kills it after its writes. Stores and raw
 * connections have to be closed before the file is read, copied or changed directly.
 */
using Korvath.Tests.Support;
using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Microsoft.Data.Sqlite;

namespace Korvath.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, each theory row
    /// included, starts with a folder of its own.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Every call opens the same folder, which is how a test gets a second store that can only know
    /// what reached the disk.
    /// </summary>
    private PreferenceStore Open(PreferenceTable? table = null) => new(folder.Path, table);

    [Fact]
    public void Values_of_every_kind_survive_reopening_and_deletes_stay_deleted()
    {
        using (var s = Open())
        {
            s.SetInt("Energy", -5);
            // A float has 24 significant bits, so this literal is rounded to 16,777,216 here and
            // again in the assertion; the test compares the rounded value.
            s.SetFloat("Coin", 16_777_217f);
            s.SetFloat("Tiny", 1e-30f);
            s.SetString("UnlockedCampaign", "0:3-1:0");
            s.SetString("Empty", "");
            s.SetString("Gone", "x");
            // The second write to the same key has to replace the first: 7 comes back, not -5 and
            // not the default of 60.
            s.SetInt("Energy", 7);
            s.DeleteKey("Gone");
        }
        using var again = Open();
        Assert.Equal(7, again.GetInt("Energy", 60));
        Assert.Equal(16_777_217f, again.GetFloat("Coin", 0));
        Assert.Equal(1e-30f, again.GetFloat("Tiny", 0));
        Assert.Equal("0:3-1:0", again.GetString("UnlockedCampaign", "0:0"));
        // An empty string is a stored value. HasKey is true and the default is not used, unlike
        // for the deleted key below.
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal("fallback", again.GetString("Gone", "fallback"));
    }

    [Fact]
    public void Delete_all_empties_the_file_not_only_memory()
    {
        using (var s = Open())
        {
            s.SetInt("A", 1);
            s.SetString("B", "b");
            s.DeleteAll();
            // Written after the erase, so it must survive while A and B do not: the erase may not
            // be applied late, over newer writes.
            s.SetInt("C", 3);
            s.Save();
        }
        using var again = Open();
        Assert.False(again.HasKey("A"));
        Assert.False(again.HasKey("B"));
        Assert.Equal(3, again.GetInt("C", 0));
    }

    [Fact]
    public void A_key_rewritten_as_another_kind_takes_the_new_kind()
    {
        using (var s = Open())
        {
            s.SetString("K", "12");
            s.SetInt("K", 12);
        }
        using var again = Open();
        Assert.Equal(PreferenceKind.Int, again.KindOf("K"));
        Assert.Equal(12, again.GetInt("K", 0));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_as_the_wrong_kind_logs_once_and_returns_the_default(string stored)
    {
        using var s = Open();
        switch (stored)
        {
            case "int": s.SetInt("K", 5); break;
            case "float": s.SetFloat("K", 5f); break;
            default: s.SetString("K", "5"); break;
        }
        // Capturing starts after the write, so Lines[0] is the first message caused by a read.
        using var log = Log.Capture();
        // Two or three of these reads ask for the wrong kind: a stored int is read once as a float
        // and twice as a string. Together they may log only one line for the key.
        if (stored != "int") Assert.Equal(-1, s.GetInt("K", -1));
        if (stored != "float") Assert.Equal(-1f, s.GetFloat("K", -1f));
        if (stored != "string") Assert.Equal("d", s.GetString("K", "d"));
        if (stored != "string") Assert.Equal("d", s.GetString("K", "d"));
        Assert.Single(log.Lines, l => l.Contains("\"K\"", StringComparison.Ordinal));
        Assert.Contains($"is a {stored}", log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Declared_defaults_answer_reads_without_a_default()
    {
        var table = new PreferenceTable(new[]
        {
            PreferenceDefinition.Int("Energy", 60),
            PreferenceDefinition.Float("TimeShowAds", 45f),
            PreferenceDefinition.String("MissionDay", "1:1:1970"),
        });
        using var s = Open(table);
        Assert.Equal(60, s.GetInt("Energy"));
        Assert.Equal(45f, s.GetFloat("TimeShowAds"));
        Assert.Equal("1:1:1970", s.GetString("MissionDay"));
        // A key that is neither stored nor declared reads as 0.
        Assert.Equal(0, s.GetInt("Undeclared"));
        s.SetInt("Energy", 3);
        Assert.Equal(3, s.GetInt("Energy"));
        // Declaring a key twice is refused, even while a store is using the table.
        Assert.Throws<ArgumentException>(() => table.Add(PreferenceDefinition.Int("Energy", 1)));
    }

    /// <summary>
    /// The test picks its way of damaging the file by the first word of these texts, and the
    /// overwritten pages case is what is left over. Changing a first word changes the branch.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "text instead of a database", "database with overwritten pages", "tables of another shape", "free pages overwritten" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts(string damage)
    {
        var path = folder.File(PreferenceStore.DefaultFileName);
        if (damage.StartsWith("text", StringComparison.Ordinal))
        {
            File.WriteAllText(path, "Coin=100\nEnergy=60\n" + new string('x', 5000));
        }
        else if (damage.StartsWith("tables", StringComparison.Ordinal))
        {
            // Without pooling the file is released when the connection is disposed at the end of
            // this block, before the bytes are read below.
            using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
            raw.Open();
            using var cmd = raw.CreateCommand();
            // A valid database whose table has the right name but lacks the kind and value
            // columns, so only a check of the table's shape can reject it.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT); INSERT INTO prefs VALUES ('Coin');";
            cmd.ExecuteNonQuery();
        }
        else if (damage.StartsWith("free", StringComparison.Ordinal))
        {
            // Every value still reads; only the integrity check sees that the free pages, where the
            // next writes would go, are garbage.
            using (var s = Open())
            {
                // About 200 KB of values fill many pages. Erasing them puts those pages on
                // SQLite's free list, which the steps below then damage.
                for (int i = 0; i < 2000; i++) s.SetString("key" + i, new string('v', 100));
                s.DeleteAll();
                s.SetInt("Energy", 40);
                s.Save();
            }
            var bytes = File.ReadAllBytes(path);
            // SQLite keeps its page size in header bytes 16 and 17, high byte first: 0x10 0x00
            // gives 4096.
            int pageSize = (bytes[16] << 8) | bytes[17];
            // Header bytes 32 to 35 hold the number of the first free-list page, or 0 when no page
            // is free.
            int trunk = (bytes[32] << 24) | (bytes[33] << 16) | (bytes[34] << 8) | bytes[35];
            Assert.True(trunk > 1, "the erased keys left free pages");
            // Pages count from 1, so page 5 of 4096 bytes starts at offset 16384. The first 8
            // bytes of the page stay, and the 32 after them, eight entries of 4 bytes in its list
            // of free pages, become impossible page numbers.
            for (int i = 8; i < 40; i++) bytes[(trunk - 1) * pageSize + i] = 0xFF;
            File.WriteAllBytes(path, bytes);
        }
        else
        {
            using (var s = Open())
            {
                for (int i = 0; i < 2000; i++) s.SetString("key" + i, new string('v', 100));
                s.Save();
            }
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 3 * 4096);
            // The first 4096 bytes keep the database header, so the file still looks like SQLite
            // at first sight and fails only further in.
            for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0x5A;
            File.WriteAllBytes(path, bytes);
        }
        // Taken before the store touches the file, to compare with the copy it sets aside.
        var original = File.ReadAllBytes(path);

        using var log = Log.Capture();
        using var store = Open();

        Assert.Equal(0, store.Count);
        Assert.NotNull(store.RecoveredFrom);
        if (damage.StartsWith("tables", StringComparison.Ordinal))
        {
            // SQLite marks the file's header when it opens it; the table and its row are what is kept.
            using var kept = new SqliteConnection($"Data Source={store.RecoveredFrom};Pooling=False");
            kept.Open();
            using var cmd = kept.CreateCommand();
            cmd.CommandText = "SELECT key FROM prefs;";
            Assert.Equal("Coin", cmd.ExecuteScalar());
            // From here on the comparison is with the kept copy as it is now, so the last check
            // still shows that a second recovery leaves it alone.
            original = File.ReadAllBytes(store.RecoveredFrom!);
        }
        else Assert.Equal(original, File.ReadAllBytes(store.RecoveredFrom!));
        Assert.True(log.Contains("is damaged"));
        store.SetInt("Energy", 12);
        // Closed early so that the next store reads the file alone. The using declaration disposes
        // it again at the end, so a second Dispose has to be harmless.
        store.Dispose();
        using (var again = Open()) Assert.Equal(12, again.GetInt("Energy", 0));

        // Damaged again the same second: the first copy is kept, the second gets a name of its own.
        File.WriteAllText(path, "damaged again");
        using var third = Open();
        Assert.NotEqual(store.RecoveredFrom, third.RecoveredFrom);
        Assert.Equal(original, File.ReadAllBytes(store.RecoveredFrom!));
        Assert.Equal("damaged again", File.ReadAllText(third.RecoveredFrom!));
    }

    private const string HandMadeTable = "CREATE TABLE prefs (key, kind, value)";
    /// <summary>
    /// SQLite column types convert where they can but do not refuse: 'int' stays text in the
    /// INTEGER column and a blob stays a blob in the key. Only a null or repeated key and a null
    /// kind are turned away.
    /// </summary>
    private const string StoreTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    /// <summary>
    /// Each row spoils one thing: the value, the kind or the key. Kind 0 is the one GetInt reads,
    /// as the good row shows.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { StoreTable, "('Bad', 0, 'not a number')" },
        { StoreTable, "('Bad', 9, 1)" },
        { StoreTable, "('Bad', 'int', 1)" },
        { StoreTable, "(x'00ff', 0, 1)" },
        { StoreTable, "('Bad', 2, NULL)" },
        { HandMadeTable, "(NULL, 0, 1)" },
        { HandMadeTable, "('Bad', NULL, 1)" },
        { HandMadeTable, "('Bad', 0, 'not a number')" },
    };

    /// <summary>
    /// A row that cannot be read never stops a start and never costs the other values. In the
    /// store's own table it is skipped and left in place; a table made by hand without the key and
    /// NOT NULL rules (the only way a row without a key or kind gets in) is rebuilt once with its
    /// readable rows, after a dated copy of the file is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_cannot_be_read_never_stops_a_start_nor_loses_the_good_rows(string table, string row)
    {
        var path = folder.File(PreferenceStore.DefaultFileName);
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = $"{table}; INSERT INTO prefs VALUES ('Good', 0, 1), {row};";
            cmd.ExecuteNonQuery();
        }
        // The first start finds no Written value, reads 0 and stores 1; the second reads 1. That
        // shows the table still takes writes and keeps them with the bad row around.
        for (int start = 0; start < 2; start++)
        {
            using var store = Open();
            Assert.Null(store.RecoveredFrom);
            Assert.Equal(1, store.GetInt("Good", 0));
            Assert.False(store.HasKey("Bad"));
            Assert.Equal(start, store.GetInt("Written", 0));
            Assert.True(store.SetInt("Written", start + 1));
        }
        // One copy after two starts means the rebuilt table was accepted the second time. The
        // store's own table is never copied.
        Assert.Equal(table == HandMadeTable ? 1 : 0, Directory.GetFiles(folder.Path, "*.damaged-*").Length);
    }

    [Fact]
    public void Thousands_of_bad_rows_log_a_summary_not_a_line_each()
    {
        var path = folder.File(PreferenceStore.DefaultFileName);
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // The recursive query counts from 1 to 5000 and makes keys k1 to k5000, each marked as
            // an int but holding text.
            cmd.CommandText = $"{StoreTable}; WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5000) INSERT INTO prefs SELECT 'k' || i, 0, 'text' FROM n;";
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        using var store = Open();
        Assert.True(log.Lines.Count < 20, $"{log.Lines.Count} lines logged");
        Assert.True(log.Contains("5000 preference rows in all could not be read"));
    }

    [Fact]
    public void Closing_the_profile_folds_its_log_into_the_file_even_while_another_reader_has_it_open()
    {
        var path = folder.File(PreferenceStore.DefaultFileName);
        using (var s = Open()) s.SetInt("Created", 1);
        // A second program (a backup, a second copy of the game) holds the file, so closing the
        // game's own connection does not fold the log by itself.
        using var reader = new SqliteConnection($"Data Source={path};Pooling=False");
        reader.Open();
        using (var look = reader.CreateCommand())
        {
            look.CommandText = "SELECT count(*) FROM prefs;";
            // The query makes the reader really use the file, since SQLite puts off that work when
            // opening. Its command is disposed here, so no unfinished read holds up the folding,
            // while the connection stays open.
            Assert.Equal(1L, look.ExecuteScalar());
        }
        var store = Open();
        using (Prefs.Use(store))
        {
            store.SetInt("Energy", 7);
            store.SetString("MissionDay", "14:3:2026");
            Prefs.Close();
        }
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0, "the log still holds writes");
        // The database file alone, as a copy of it would be, holds every value.
        using var copy = new TempFolder();
        // Only the main file is copied. A value still in the log would be missing here and read as
        // 0 or an empty string.
        File.Copy(path, copy.File(PreferenceStore.DefaultFileName));
        using var fromCopy = new PreferenceStore(copy.Path);
        Assert.Equal((7, "14:3:2026"), (fromCopy.GetInt("Energy", 0), fromCopy.GetString("MissionDay", "")));
    }

    [Fact]
    public async Task A_value_written_just_before_the_process_is_killed_survives()
    {
        var testAssembly = typeof(KilledWriterChild).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        // Set for the child alone. Loading the assembly there runs KilledWriterChild's module
        // initializer, which writes to this folder and then sleeps.
        start.Environment[KilledWriterChild.FolderVariable] = folder.Path;

        using var child = Process.Start(start)!;
        try
        {
            // The child prints the line after its three Set calls have returned, so the kill
            // cannot come too early. A silent child fails the test after 60 seconds and is still
            // killed below.
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("written", line);
        }
        finally
        {
            child.Kill(entireProcessTree: true); // SIGKILL on Unix: no shutdown code runs
            await child.WaitForExitAsync();
        }
        // A nonzero code shows that the child was killed and did not end normally.
        Assert.NotEqual(0, child.ExitCode);

        // The child never saved or disposed its store, so these values were already on disk when
        // each Set returned.
        using var store = Open();
        Assert.Equal(KilledWriterChild.IntValue, store.GetInt("Int", 0));
        Assert.Equal(KilledWriterChild.FloatValue, store.GetFloat("Float", 0));
        Assert.Equal(KilledWriterChild.StringValue, store.GetString("String", ""));
    }
}
