using System.Runtime.CompilerServices;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

/// <summary>
/// A throwaway profile for one test: a temporary folder with its own preference store installed
/// as the game's store, and a fixed local clock (<see cref="Now"/>, moved with <see cref="Advance"/>); the
/// profile folder (legacy inventory file, damaged copies) is the same temporary folder.
/// Disposing puts the previous store and clock back and deletes the folder.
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

    /// <summary>
    /// Points the default profile folder of the whole test run at a temporary folder, so a test
    /// that forgets its own profile never writes into the real player's one.
    /// </summary>
#pragma warning disable CA2255 // test-run wide safety net, see the summary
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepTestsOutOfTheRealProfile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvath-test-run-" + Environment.ProcessId);
        ProfileFolder.Override = folder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
