using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Korvath.Window.Tests;

/// <summary>
/// The built game started against each bad setting, bad profile row, bad profile folder and bad
/// display in turn: it either starts (and stops by itself after a few frames, exit code 0) or
/// exits with its "no display" code 2, and says what was wrong in one clear line. None crashes
/// (exit code 1 for an unexpected error, a signal for a native crash). Its windows would confuse
/// the tests that look for the game's window by title, so it runs alone on the display.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class StartupTests
{
    /// <summary>One start: what is wrong, how to set it up in a fresh folder, the exit code and the line expected.</summary>
    public sealed record Case(string What, Action<Setup> Arrange, int ExitCode, string Message);

    /// <summary>A fresh folder for one start: a usable home, no profile flag or variable unless the case adds them.</summary>
    public sealed class Setup(string root)
    {
        public string Root { get; } = root;
        public string Home => Path.Combine(Root, "home");
        public string Profile => Path.Combine(Root, "profile");
        public string AFile => Path.Combine(Root, "a-file");
        public List<string> Args { get; } = new();
        public Dictionary<string, string> Environment { get; } = new();

        public void ProfileFlag() => Args.AddRange(["--profile-dir", Profile]);

        public void ProfileFile(string name, string text)
        {
            Directory.CreateDirectory(Profile);
            File.WriteAllText(Path.Combine(Profile, name), text);
        }

        /// <summary>A preference file whose table was made by hand, so rows without a key or kind fit in it.</summary>
        public void PreferenceRows(string rows)
        {
            Directory.CreateDirectory(Profile);
            using var db = new SqliteConnection($"Data Source={Path.Combine(Profile, "preferences.db")};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"CREATE TABLE prefs (key, kind, value); INSERT INTO prefs VALUES ('Coin', 1, 500.0), {rows};";
            cmd.ExecuteNonQuery();
        }
    }

    public static readonly Case[] Cases =
    [
        new("a web timeout of 1e12 on the command line", s => { s.ProfileFlag(); s.Args.AddRange(["--platform", "web_timeout_seconds=1e12"]); }, 0, "Platform setting web_timeout_seconds"),
        new("a web timeout of 1e300 in the settings file", s => { s.ProfileFlag(); s.ProfileFile("platform-settings.json", """{ "web_timeout_seconds": 1e300 }"""); }, 0, "Platform setting web_timeout_seconds"),
        new("a probe timeout past any time span in the settings file", s => { s.ProfileFlag(); s.ProfileFile("platform-settings.json", """{ "probe_timeout_seconds": 1e18, "ad_fill_rate": 0 }"""); }, 0, "Platform setting probe_timeout_seconds"),
        new("one field of the wrong type in the settings file", s => { s.ProfileFlag(); s.ProfileFile("platform-settings.json", """{ "ad_fill_rate": "lots", "reachability": "lan" }"""); }, 0, "Platform setting ad_fill_rate"),
        new("a settings file that is not JSON", s => { s.ProfileFlag(); s.ProfileFile("platform-settings.json", "{{{"); }, 0, "are unreadable"),
        new("a preference row without a key", s => { s.ProfileFlag(); s.PreferenceRows("(NULL, 0, 3)"); }, 0, "was not in the store's own shape"),
        new("a preference row without a kind", s => { s.ProfileFlag(); s.PreferenceRows("('Energy', NULL, 3)"); }, 0, "was not in the store's own shape"),
        new("a preference file that is not a database", s => { s.ProfileFlag(); s.ProfileFile("preferences.db", "not a database at all"); }, 0, "is damaged"),
        new("--profile-dir names a file", s => { File.WriteAllText(s.AFile, "x"); s.Args.AddRange(["--profile-dir", s.AFile]); }, 0, "(--profile-dir) cannot be used"),
        new("KORVATH_PROFILE_DIR names a file", s => { File.WriteAllText(s.AFile, "x"); s.Environment["KORVATH_PROFILE_DIR"] = s.AFile; }, 0, "(KORVATH_PROFILE_DIR) cannot be used"),
        new("KORVATH_PROFILE_DIR cannot be made", s => s.Environment["KORVATH_PROFILE_DIR"] = "/proc/korvath-" + Guid.NewGuid().ToString("N"), 0, "(KORVATH_PROFILE_DIR) cannot be used"),
        new("the default profile folder is a file", s =>
        {
            Directory.CreateDirectory(Path.Combine(s.Home, ".local", "share"));
            File.WriteAllText(Path.Combine(s.Home, ".local", "share", "korvath"), "x");
        }, 0, "temporary folder"),
        new("a read-only home", s => s.Environment["HOME"] = "/proc/korvath-home-" + Guid.NewGuid().ToString("N"), 0, "temporary folder"),
        new("a window far larger than any screen", s => { s.ProfileFlag(); s.Args.AddRange(["--windowed", "100000", "100000"]); }, 0, "--windowed needs"),
        new("a DISPLAY that names no server", s => { s.ProfileFlag(); s.Environment["DISPLAY"] = ":987"; }, 2, "cannot be reached"),
        new("a DISPLAY that is not a display name", s => { s.ProfileFlag(); s.Environment["DISPLAY"] = "garbage"; }, 2, "cannot be reached"),
    ];

    [WindowFact]
    public async Task Every_bad_setting_row_folder_and_display_starts_or_exits_with_its_code_and_one_clear_line()
    {
        using var gate = new SemaphoreSlim(4);
        var results = await Task.WhenAll(Cases.Select(async c =>
        {
            await gate.WaitAsync();
            try
            {
                var fault = await Task.Run(() => Run(c));
                // On a machine shared with other test runs the test display itself can drop a
                // connection now and then; that is the machine's, not the game's: try once more.
                if (fault != null && c.ExitCode == 0 && (fault.Contains($"\"{Display.Name}\" (DISPLAY) cannot be reached", StringComparison.Ordinal)
                    || fault.Contains($"Failed to open display {Display.Name}", StringComparison.Ordinal)))
                    fault = await Task.Run(() => Run(c));
                return fault;
            }
            finally { gate.Release(); }
        }));
        var faults = results.Where(r => r != null).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n\n", faults));
    }

    /// <summary>Starts the game for <paramref name="c"/>; null when it behaved, otherwise what went wrong with its output.</summary>
    private static string? Run(Case c)
    {
        var root = Path.Combine(Path.GetTempPath(), "korvath-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var setup = new Setup(root);
            Directory.CreateDirectory(setup.Home);
            c.Arrange(setup);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(GameWindow.GameAssembly);
            foreach (var a in new[] { "--skip-splash", "--frames", "5", "--seed", "7", "--platform", "ad_fill_rate=0" }) psi.ArgumentList.Add(a);
            foreach (var a in setup.Args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display.Name;
            psi.Environment["HOME"] = setup.Home;
            psi.Environment["DOTNET_CLI_HOME"] = root;
            psi.Environment.Remove("XDG_DATA_HOME");
            psi.Environment.Remove("KORVATH_PROFILE_DIR");
            foreach (var (k, v) in setup.Environment) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            var output = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
            if (!p.WaitForExit(90_000))
            {
                p.Kill(entireProcessTree: true);
                return $"{c.What}: the game did not stop by itself";
            }
            var text = string.Join("\n", output.Result);
            int lines = text.Split('\n').Count(l => l.Contains(c.Message, StringComparison.Ordinal));
            if (p.ExitCode != c.ExitCode || lines != 1)
                return $"{c.What}: exit code {p.ExitCode} (expected {c.ExitCode}), {lines} lines with \"{c.Message}\" (expected one):\n{text}";
            // A profile kept in a temporary folder goes with the run.
            var temporary = System.Text.RegularExpressions.Regex.Match(text, @"temporary folder (\S+),");
            if (temporary.Success && Directory.Exists(temporary.Groups[1].Value))
                return $"{c.What}: the temporary profile folder {temporary.Groups[1].Value} is left behind";
            return null;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
