using Korvath.Game.Core;

namespace Korvath.Game.Tests.Match;

/// <summary>
/// A headless duel arena on a throw-away profile (sound on, no potions) with the logs kept quiet.
/// Disposing removes the arena and puts the previous profile back.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    private readonly TestProfile profile = new();

    public MatchFixture(int seed = 1, int width = 1280, int height = 720)
    {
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
        profile.Dispose();
    }
}
