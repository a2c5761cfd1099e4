namespace Korvath.Engine.Preferences;

/// <summary>
/// Where the player's profile lives: preferences, settings, purchase ledger, analytics log and the
/// legacy inventory file. In order of precedence: the command-line flag <c>--profile-dir PATH</c>,
/// the environment variable <c>KORVATH_PROFILE_DIR</c>, <c>$XDG_DATA_HOME/korvath</c>, and
/// <c>~/.local/share/korvath</c>. A relative <c>XDG_DATA_HOME</c> is ignored, as the XDG base
/// directory rules require; the other two are taken relative to the working directory.
/// </summary>
public static class ProfileFolder
{
    public const string Flag = "--profile-dir";
    public const string EnvironmentVariable = "KORVATH_PROFILE_DIR";
    public const string ApplicationFolderName = "korvath";

    private static string? resolved;

    /// <summary>Set by the desktop from <c>--profile-dir</c> (and by tests); wins over the environment.</summary>
    public static string? Override
    {
        get => overrideFolder;
        set
        {
            overrideFolder = string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value);
            resolved = null;
        }
    }

    private static string? overrideFolder;

    /// <summary>The profile folder's full path (not necessarily existing yet; see <see cref="Ensure"/>).</summary>
    public static string Path => resolved ??= Resolve(Override, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>Creates the folder when missing and returns its path.</summary>
    public static string Ensure()
    {
        var path = Path;
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The full path of <paramref name="fileName"/> inside the profile folder.</summary>
    public static string File(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// Applies <c>--profile-dir PATH</c> or <c>--profile-dir=PATH</c> from the command line.
    /// Returns false (and logs) when the flag is given without a path.
    /// </summary>
    public static bool ApplyArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == Flag)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    Core.Log.Warning($"{Flag} needs a folder; the default profile folder is used");
                    return false;
                }
                Override = args[i + 1];
                return true;
            }
            if (a.StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                var value = a[(Flag.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                {
                    Core.Log.Warning($"{Flag} needs a folder; the default profile folder is used");
                    return false;
                }
                Override = value;
                return true;
            }
        }
        return true;
    }

    /// <summary>The resolution rule itself, with its inputs passed in so it can be checked without touching the process.</summary>
    public static string Resolve(string? flag, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return System.IO.Path.GetFullPath(flag);
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, ApplicationFolderName);
        return System.IO.Path.Combine(home, ".local", "share", ApplicationFolderName);
    }

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? System.IO.Path.GetTempPath();
        return home;
    }
}
