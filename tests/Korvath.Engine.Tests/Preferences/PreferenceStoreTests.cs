using Korvath.Tests.Support;
using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Microsoft.Data.Sqlite;

namespace Korvath.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private PreferenceStore Open(PreferenceTable? table = null) => new(folder.Path, table);

    [Fact]
    public void Values_of_every_kind_survive_reopening_and_deletes_stay_deleted()
    {
        using (var s = Open())
        {
            s.SetInt("Energy", -5);
            s.SetFloat("Coin", 16_777_217f);
            s.SetFloat("Tiny", 1e-30f);
            s.SetString("UnlockedCampaign", "0:3-1:0");
            s.SetString("Empty", "");
            s.SetString("Gone", "x");
            s.SetInt("Energy", 7);
            s.DeleteKey("Gone");
        }
        using var again = Open();
        Assert.Equal(7, again.GetInt("Energy", 60));
        Assert.Equal(16_777_217f, again.GetFloat("Coin", 0));
        Assert.Equal(1e-30f, again.GetFloat("Tiny", 0));
        Assert.Equal("0:3-1:0", again.GetString("UnlockedCampaign", "0:0"));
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
        using var log = Log.Capture();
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
        Assert.Equal(0, s.GetInt("Undeclared"));
        s.SetInt("Energy", 3);
        Assert.Equal(3, s.GetInt("Energy"));
        Assert.Throws<ArgumentException>(() => table.Add(PreferenceDefinition.Int("Energy", 1)));
    }

    public static TheoryData<string> DamagedFiles => new() { "text instead of a database", "database with overwritten pages" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts(string damage)
    {
        var path = folder.File(PreferenceStore.DefaultFileName);
        if (damage.StartsWith("text", StringComparison.Ordinal))
        {
            File.WriteAllText(path, "Coin=100\nEnergy=60\n" + new string('x', 5000));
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
            for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0x5A;
            File.WriteAllBytes(path, bytes);
        }
        var original = File.ReadAllBytes(path);

        using var log = Log.Capture();
        using var store = Open();

        Assert.Equal(0, store.Count);
        Assert.NotNull(store.RecoveredFrom);
        Assert.Equal(original, File.ReadAllBytes(store.RecoveredFrom!));
        Assert.True(log.Contains("is damaged"));
        store.SetInt("Energy", 12);
        store.Dispose();
        using var again = Open();
        Assert.Equal(12, again.GetInt("Energy", 0));
    }

    [Fact]
    public void A_row_with_a_value_of_the_wrong_kind_is_skipped_not_fatal()
    {
        using (var s = Open()) s.SetInt("Good", 1);
        using (var raw = new SqliteConnection($"Data Source={folder.File(PreferenceStore.DefaultFileName)};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ('Bad', 0, 'not a number'), ('Odd', 9, 1);";
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        using var store = Open();
        Assert.Equal(1, store.GetInt("Good", 0));
        Assert.False(store.HasKey("Bad"));
        Assert.False(store.HasKey("Odd"));
        Assert.True(log.Contains("\"Bad\" holds an unreadable value"));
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
        start.Environment[KilledWriterChild.FolderVariable] = folder.Path;

        using var child = Process.Start(start)!;
        try
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("written", line);
        }
        finally
        {
            child.Kill(entireProcessTree: true); // SIGKILL on Unix: no shutdown code runs
            await child.WaitForExitAsync();
        }
        Assert.NotEqual(0, child.ExitCode);

        using var store = Open();
        Assert.Equal(KilledWriterChild.IntValue, store.GetInt("Int", 0));
        Assert.Equal(KilledWriterChild.FloatValue, store.GetFloat("Float", 0));
        Assert.Equal(KilledWriterChild.StringValue, store.GetString("String", ""));
    }
}
