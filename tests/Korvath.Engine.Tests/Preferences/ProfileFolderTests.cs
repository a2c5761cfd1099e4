using Korvath.Engine.Preferences;

namespace Korvath.Engine.Tests.Preferences;

public sealed class ProfileFolderTests
{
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

    [Fact]
    public void A_profile_folder_that_cannot_be_opened_falls_back_to_a_temporary_store()
    {
        var previous = ProfileFolder.Override;
        var blocker = Path.Combine(Path.GetTempPath(), "korvath-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the profile folder should be");
        string? fallback = null;
        try
        {
            Prefs.Close();
            ProfileFolder.Override = blocker;
            using var log = Korvath.Engine.Core.Log.Capture();
            Prefs.SetInt("Energy", 41);
            Assert.Equal(41, Prefs.GetInt("Energy", 0));
            Assert.True(log.Contains("cannot be opened"));
            fallback = Path.GetDirectoryName(Prefs.Store.FilePath);
            Assert.StartsWith(Path.GetTempPath(), Prefs.Store.FilePath);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fallback!));
            Assert.Equal("a file where the profile folder should be", File.ReadAllText(blocker));
        }
        finally
        {
            Prefs.Close();
            ProfileFolder.Override = previous;
            File.Delete(blocker);
            if (fallback != null) Directory.Delete(fallback, recursive: true);
        }
    }
}
