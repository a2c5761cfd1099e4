using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Testing;

/// <summary>
/// A throw-away profile for a test or a benchmark: a temporary folder with its own preference
/// store installed as the game's store, the profile folder pointed at the same folder (legacy
/// inventory file, damaged copies), and a fixed local clock (<see cref="Now"/>, moved with
/// <see cref="Advance"/>). Disposing puts the previous store, folder and clock back and deletes the
/// folder. The store, the folder and the clock are process-wide: one profile at a time.
/// </summary>
public sealed class TestProfile : IDisposable
{
    private readonly IDisposable restoreStore;
    private readonly Func<DateTime> previousClock;
    private readonly string? previousFolder;

    public TestProfile(DateTime? now = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "korvath-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = new PreferenceStore(Folder, ProfileKeys.Table);
        restoreStore = Prefs.Use(Store);
        Now = now ?? new DateTime(2026, 3, 14, 12, 0, 0);
        previousClock = GameUtils.LocalClock;
        GameUtils.LocalClock = () => Now;
        previousFolder = ProfileFolder.Override;
        ProfileFolder.Override = Folder;
    }

    public string Folder { get; }
    public PreferenceStore Store { get; private set; }
    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;

    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>Closes and reopens the store, as a restart of the game would.</summary>
    public void Restart()
    {
        Store.Dispose();
        Store = new PreferenceStore(Folder, ProfileKeys.Table);
        Prefs.Use(Store);
    }

    public void Dispose()
    {
        restoreStore.Dispose();
        GameUtils.LocalClock = previousClock;
        ProfileFolder.Override = previousFolder;
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
