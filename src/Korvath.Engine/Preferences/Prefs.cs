namespace Korvath.Engine.Preferences;

/// <summary>
/// The game's preference store as a class-level facade, for the game's static profile classes.
/// The store opens lazily in <see cref="ProfileFolder"/> the first time it is used; the desktop
/// and tests may install another one with <see cref="Use"/>.
/// </summary>
public static class Prefs
{
    private static PreferenceStore? store;
    private static PreferenceTable? table;

    /// <summary>The declared keys, applied to the current store and to any store opened later.</summary>
    public static PreferenceTable? Table
    {
        get => table;
        set
        {
            table = value;
            if (store != null && value != null) store.Table = value;
        }
    }

    public static PreferenceStore Store => store ??= OpenDefault();

    /// <summary>
    /// The profile folder's store. A folder that cannot be used, or a store file that cannot be
    /// opened there (a folder in the file's place, no permission), is logged and the run continues
    /// on a store in a private temporary folder (<see cref="ProfileFolder.UseTemporary"/>), so the
    /// game still starts; what is played then is not kept. When even that fails the error is
    /// logged and thrown: without any store the profile classes cannot work.
    /// </summary>
    private static PreferenceStore OpenDefault()
    {
        try
        {
            return Open(ProfileFolder.EnsureUsable());
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            string? fallback = null;
            try
            {
                fallback = ProfileFolder.UseTemporary($"The profile in {ProfileFolder.Path} cannot be opened ({e.Message})");
                return Open(fallback);
            }
            catch (Exception again) when (IsOpenFailure(again))
            {
                Core.Log.Error($"Nor can a temporary store be opened in {fallback ?? System.IO.Path.GetTempPath()} ({again.Message}); the game cannot keep preferences");
                throw;
            }
        }
    }

    private static bool IsOpenFailure(Exception e) => e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException;

    public static bool IsOpen => store != null;

    /// <summary>
    /// Checkpoints and closes the store this facade opened or was given, and forgets it; the next
    /// use opens the profile folder's store again. The desktop calls it on exit.
    /// </summary>
    public static void Close()
    {
        var s = store;
        store = null;
        if (s == null) return;
        s.Save();
        s.Dispose();
    }

    /// <summary>Opens the store of <paramref name="folder"/> with the declared table (does not install it).</summary>
    public static PreferenceStore Open(string folder) => new(folder, table);

    /// <summary>
    /// Installs <paramref name="replacement"/> (the caller keeps ownership) and returns a scope that
    /// puts the previous store back when disposed.
    /// </summary>
    public static IDisposable Use(PreferenceStore replacement)
    {
        var previous = store;
        if (table != null && replacement.Table == null) replacement.Table = table;
        store = replacement;
        return new Restore(previous);
    }

    private sealed class Restore(PreferenceStore? previous) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            store = previous;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key) => Store.GetString(key);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
