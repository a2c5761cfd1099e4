/*
 * Checks how the profile folder is chosen, what happens when the choice cannot be used, and how
 * temporary folders are cleaned up. Resolve is tested as a plain function, with its variables and
 * home passed in. The other choices go through static state on ProfileFolder and Prefs, so those
 * tests save it, replace it and put it back in a finally block. The fallback test follows a whole
 * run: resolve, write a preference, close, remove the temporary folder.
 */
using Korvath.Engine.Preferences;

namespace Korvath.Engine.Tests.Preferences;

public sealed class ProfileFolderTests
{
    /// <summary>
    /// The flag and the variable name the profile folder itself, while the XDG and home locations
    /// get a korvath folder inside them. An empty variable counts as unset, and a relative XDG path
    /// is passed over.
    /// </summary>
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/flag")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/korvath")]
    [InlineData(null, "", "/xdg", "/xdg/korvath")]
    [InlineData(null, null, null, "/home/p/.local/share/korvath")]
    [InlineData(null, null, "relative/data", "/home/p/.local/share/korvath")]
    public void Resolution_order_is_flag_then_variable_then_xdg_then_home(string? flag, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { [ProfileFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg };
        var path = ProfileFolder.Resolve(flag, k => vars.GetValueOrDefault(k), "/home/p");
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// A flag with no path after it, with an empty one or followed by another option returns false
    /// and sets nothing. Leaving the flag out is fine and returns true.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--skip-splash", "--profile-dir", "/tmp/p1" }, true, "/tmp/p1")]
    [InlineData(new[] { "--profile-dir=/tmp/p2", "--gallery" }, true, "/tmp/p2")]
    [InlineData(new[] { "--profile-dir" }, false, null)]
    [InlineData(new[] { "--profile-dir", "--gallery" }, false, null)]
    [InlineData(new[] { "--profile-dir=" }, false, null)]
    [InlineData(new[] { "--gallery" }, true, null)]
    public void The_command_line_flag_sets_the_folder_and_a_missing_path_is_reported(string[] args, bool ok, string? folder)
    {
        var previous = ProfileFolder.Override;
        try
        {
            // Cleared first, so a null afterwards means that the arguments set nothing.
            ProfileFolder.Override = null;
            using var log = Korvath.Engine.Core.Log.Capture();
            Assert.Equal(ok, ProfileFolder.ApplyArguments(args));
            Assert.Equal(folder, ProfileFolder.Override);
            Assert.Equal(!ok, log.Contains("--profile-dir needs a folder"));
        }
        finally
        {
            ProfileFolder.Override = previous;
        }
    }

    /// <summary>
    /// The words in braces are filled in by the test. The /proc paths are used because Linux lets
    /// nobody create folders there, not even root, so these cases do not depend on who runs the
    /// tests.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> BadFolders => new()
    {
        // what is wrong, --profile-dir, KORVATH_PROFILE_DIR, XDG_DATA_HOME (HOME is a usable folder unless said), what is used
        { "the flag names a file", "{file}", null, "{usable}", "default" },
        { "the flag names a folder under a file", "{file}/sub", null, "{usable}", "default" },
        { "the variable names a file", null, "{file}", "{usable}", "default" },
        { "the variable names a folder that cannot be made", null, "/proc/korvath-{id}", "{usable}", "default" },
        { "the default location is a file", null, null, "{file-parent}", "temporary" },
        { "a read-only home and nothing else", null, null, null, "temporary" },
        { "every place is unusable", "{file}", "/proc/korvath-{id}", "/proc/korvath-{id}", "temporary" },
    };

    /// <summary>
    /// A folder that cannot be used never stops the start: it is named in the log with the
    /// reason, the default location is used instead, and when that cannot be used either, a
    /// private temporary folder that goes away when the run ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFolders))]
    public void An_unusable_profile_folder_falls_back_to_the_default_then_to_a_private_temporary_one(string what, string? flag, string? env, string? xdg, string used)
    {
        _ = what;
        string id = Guid.NewGuid().ToString("N");
        string work = Path.Combine(Path.GetTempPath(), "korvath-folders-" + id);
        Directory.CreateDirectory(work);
        string file = Path.Combine(work, "a-file");
        File.WriteAllText(file, "a file where a folder should be");
        Directory.CreateDirectory(Path.Combine(work, "file-parent"));
        // For the case where the default location is a file: XDG_DATA_HOME is then file-parent,
        // and the name of the application folder inside it is already taken.
        File.WriteAllText(Path.Combine(work, "file-parent", ProfileFolder.ApplicationFolderName), "a file where the profile folder should be");
        // Turns "{file}/sub" into a path below a-file. A null stays null and so stands for a flag
        // or variable that is not set. The usable folder is not created beforehand.
        string? Fill(string? v) => v?.Replace("{file-parent}", Path.Combine(work, "file-parent")).Replace("{file}", file)
            .Replace("{usable}", Path.Combine(work, "xdg")).Replace("{id}", id);
        var vars = new Dictionary<string, string?> { [ProfileFolder.EnvironmentVariable] = Fill(env), ["XDG_DATA_HOME"] = Fill(xdg) };
        var (previousOverride, previousEnv, previousHome) = (ProfileFolder.Override, ProfileFolder.ReadEnvironment, ProfileFolder.Home);
        try
        {
            // Closes a store left open by earlier code, so that the write below opens one in the
            // folder chosen here.
            Prefs.Close();
            ProfileFolder.ReadEnvironment = k => vars.GetValueOrDefault(k);
            // A home that cannot be created, so the rows without a usable XDG folder have nothing
            // left but the temporary one.
            ProfileFolder.Home = () => "/proc/korvath-home-" + id;
            ProfileFolder.Override = Fill(flag);
            using var log = Korvath.Engine.Core.Log.Capture();
            var folder = ProfileFolder.EnsureUsable();
            Assert.Equal(folder, ProfileFolder.Path);
            // A real write, to show that the chosen folder works and that Prefs puts its file
            // there.
            Prefs.SetInt("Energy", 41);
            Assert.Equal(Path.Combine(folder, PreferenceStore.DefaultFileName), Prefs.Store.FilePath);
            Assert.Equal(used == "temporary", ProfileFolder.IsTemporary);
            if (used == "default") Assert.Equal(Path.Combine(work, "xdg", ProfileFolder.ApplicationFolderName), folder);
            else
            {
                Assert.StartsWith(Path.Combine(Path.GetTempPath(), ProfileFolder.TemporaryPrefix), folder);
                // Owner access only, mode 0700, because the system's temporary folder is shared
                // between users.
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
                Assert.Contains(log.Lines, l => l.Contains("this run keeps its profile in the temporary folder"));
            }
            Assert.Contains(log.Lines, l => l.Contains("cannot be used"));
            Assert.Equal("a file where a folder should be", File.ReadAllText(file));

            // The store has to be closed first, since its database file lies in the folder about
            // to be removed.
            Prefs.Close();
            ProfileFolder.RemoveTemporary();
            // RemoveTemporary deletes only the fallback folder; a profile in the default location
            // stays.
            Assert.Equal(used == "default", Directory.Exists(folder));
        }
        finally
        {
            Prefs.Close();
            ProfileFolder.RemoveTemporary();
            (ProfileFolder.Override, ProfileFolder.ReadEnvironment, ProfileFolder.Home) = (previousOverride, previousEnv, previousHome);
            // Comes after the sources are restored, so that the next folder is worked out from
            // them and not from this test's values.
            ProfileFolder.Forget();
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void Temporary_profile_folders_of_runs_that_are_gone_are_removed_at_the_next_start()
    {
        // The command ends at once, which gives the id of a process that has existed and is gone.
        using var finished = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        finished.WaitForExit();
        var stale = Directory.CreateTempSubdirectory(ProfileFolder.TemporaryPrefix).FullName;
        File.WriteAllText(Path.Combine(stale, ".owner-pid"), finished.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        File.WriteAllText(Path.Combine(stale, PreferenceStore.DefaultFileName), "left by a killed run");
        var live = Directory.CreateTempSubdirectory(ProfileFolder.TemporaryPrefix).FullName;
        // This folder's owner is the test process itself, which is running, so the cleanup has to
        // leave it alone.
        File.WriteAllText(Path.Combine(live, ".owner-pid"), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            ProfileFolder.RemoveStaleTemporaries();
            Assert.False(Directory.Exists(stale));
            Assert.True(Directory.Exists(live));
        }
        finally
        {
            // When the test passes this folder is already gone; the check covers a failure before
            // or during the cleanup.
            if (Directory.Exists(stale)) Directory.Delete(stale, true);
            Directory.Delete(live, true);
        }
    }
}
