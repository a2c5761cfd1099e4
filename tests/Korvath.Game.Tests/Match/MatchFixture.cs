using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Match;

/// <summary>
/// A headless duel arena on a throwaway profile (sound on, no potions) with the logs kept quiet.
/// Disposing removes the arena and puts the previous profile store back.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    private readonly IDisposable restoreStore;
    private readonly PreferenceStore store;
    private readonly string folder;

    public MatchFixture(int seed = 1, int width = 1280, int height = 720)
    {
        folder = Path.Combine(Path.GetTempPath(), "korvath-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = new PreferenceStore(folder, ProfileKeys.Table);
        restoreStore = Prefs.Use(store);
        Engine.Core.Log.Console = false;
        H = new MatchHarness(seed, width, height);
    }

    public MatchHarness H { get; }
    public Core.Game Game => H.Game;

    public Stickman Player(Loadout? l = null, System.Numerics.Vector3? at = null) =>
        H.Spawn(Player_Side.Left, l ?? Loadout.Default, at ?? new System.Numerics.Vector3(-35, 0, 0));

    public Stickman Enemy(Loadout? l = null, System.Numerics.Vector3? at = null, bool computer = false, int level = 0) =>
        H.Spawn(Player_Side.Right, l ?? Loadout.Default, at ?? new System.Numerics.Vector3(35, 0, 0), computer: computer, aiLevel: level);

    public void Dispose()
    {
        H.Dispose();
        restoreStore.Dispose();
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
