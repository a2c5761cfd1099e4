namespace Korvath.Engine.Preferences;

/// <summary>
/// Where the player's profile lives: preferences, settings, purchase ledger, analytics log and the
/// legacy inventory file. In order of precedence: the command-line flag <c>--profile-dir PATH</c>,
/// the environment variable <c>KORVATH_PROFILE_DIR</c>, <c>$XDG_DATA_HOME/korvath</c>, and
/// <c>~/.local/share/korvath</c>. A relative <c>XDG_DATA_HOME</c> is ignored, as the XDG base
/// directory rules require; the other two are taken relative to the working directory.
/// <para>
/// <see cref="EnsureUsable"/> checks the chosen folder before the game relies on it. One that
/// cannot be created or written (a file in its place, no permission, a read-only home) is
/// reported in the log and the next one is tried: a flag's or the variable's folder falls back to
/// the default location, and when no folder can be used the run keeps its profile in a private
/// temporary folder (<see cref="UseTemporary"/>), so the game still starts. Such a folder is
/// removed when the game exits, and any left by a run that was killed is removed at the next start.
/// </para>
/// </summary>
public static class ProfileFolder
{
    public const string Flag = "--profile-dir";
    public const string EnvironmentVariable = "KORVATH_PROFILE_DIR";
    public const string ApplicationFolderName = "korvath";

    /// <summary>Names of the private temporary profile folders begin with this.</summary>
    public const string TemporaryPrefix = "korvath-run-";

    // Inside a temporary profile folder: the id of the process that made it.
    private const string OwnerFile = ".owner-pid";

    private static string? resolved;
    private static string? checkedUsable;
    private static string? temporary;
    private static bool exitHooked;

    /// <summary>The run keeps its profile in a private temporary folder (no other folder could be used).</summary>
    public static bool IsTemporary => temporary != null && resolved == temporary;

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
    public static string Path => resolved ??= Resolve(Override, ReadEnvironment, Home());

    /// <summary>Where the environment and the home folder are read from (tests give their own, so the real profile is never touched).</summary>
    internal static Func<string, string?> ReadEnvironment = Environment.GetEnvironmentVariable;
    internal static Func<string> Home = HomeFolder;

    /// <summary>Forgets the folder worked out so far (tests that change the environment seam).</summary>
    internal static void Forget() => resolved = null;

    /// <summary>Creates the folder when missing and returns its path.</summary>
    public static string Ensure()
    {
        var path = Path;
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// The first folder that can be created and written, in the order of the class summary,
    /// falling back to a private temporary one; every folder refused is logged with the reason.
    /// <see cref="Path"/> names the answer from then on.
    /// </summary>
    public static string EnsureUsable()
    {
        if (IsTemporary) return temporary!;
        if (resolved != null && resolved == checkedUsable) return resolved;
        string? refused = null;
        foreach (var (folder, source) in Candidates())
        {
            if (refused != null) Core.Log.Error(refused);
            var why = WhyUnusable(folder);
            if (why == null)
            {
                resolved = checkedUsable = folder;
                return folder;
            }
            refused = $"The profile folder \"{folder}\" ({source}) cannot be used: {why}";
        }
        return UseTemporary(refused);
    }

    private static IEnumerable<(string folder, string source)> Candidates()
    {
        string fallback = Resolve(null, name => name == EnvironmentVariable ? null : ReadEnvironment(name), Home());
        if (Override != null) yield return (Override, Flag);
        var env = ReadEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env) && Override == null) yield return (System.IO.Path.GetFullPath(env), EnvironmentVariable);
        yield return (fallback, "the default location");
    }

    /// <summary>Null when <paramref name="folder"/> exists (or could be created) and takes a new file; otherwise why not.</summary>
    public static string? WhyUnusable(string folder)
    {
        try
        {
            if (System.IO.File.Exists(folder)) return "a file is in its place";
            Directory.CreateDirectory(folder);
            var probe = System.IO.Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            System.IO.File.WriteAllText(probe, "");
            System.IO.File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Makes this run keep its profile in a new private temporary folder (readable by this user
    /// only, under a name nobody can pick in advance) and answers it; <see cref="Path"/> names it
    /// from then on. It is removed when the process exits; folders of earlier runs whose process
    /// is gone are removed first. Logged, since nothing played in it is kept.
    /// </summary>
    public static string UseTemporary(string? because = null)
    {
        if (temporary != null && Directory.Exists(temporary))
        {
            resolved = temporary;
            return temporary;
        }
        RemoveStaleTemporaries();
        temporary = Directory.CreateTempSubdirectory(TemporaryPrefix).FullName;
        System.IO.File.WriteAllText(System.IO.Path.Combine(temporary, OwnerFile), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        resolved = temporary;
        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveTemporary();
        }
        var line = $"this run keeps its profile in the temporary folder {temporary}, which is removed when the game closes: nothing played now is kept";
        Core.Log.Error(because != null ? because + "; " + line : char.ToUpperInvariant(line[0]) + line[1..]);
        return temporary;
    }

    /// <summary>Removes this run's temporary profile folder, if it made one (the desktop calls it on exit, after closing the store).</summary>
    public static void RemoveTemporary()
    {
        var folder = temporary;
        if (folder == null) return;
        temporary = null;
        if (resolved == folder) resolved = null;
        TryDelete(folder);
    }

    /// <summary>Removes temporary profile folders left by runs whose process is gone (killed before they could remove their own).</summary>
    public static void RemoveStaleTemporaries()
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(System.IO.Path.GetTempPath(), TemporaryPrefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in folders)
        {
            if (folder == temporary) continue;
            int pid;
            try
            {
                if (!int.TryParse(System.IO.File.ReadAllText(System.IO.Path.Combine(folder, OwnerFile)), out pid)) pid = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another user's folder, or one still being made: not ours to remove.
                continue;
            }
            if (pid > 0 && IsRunning(pid)) continue;
            TryDelete(folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"The temporary profile folder {folder} could not be removed: {e.Message}");
        }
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
