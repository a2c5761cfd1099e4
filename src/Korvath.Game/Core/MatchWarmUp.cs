using System.Diagnostics;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Core;

/// <summary>
/// A short duel played once, off screen, in a private host: spawns, aims, throws, burns, a rain,
/// a head kill with its ragdoll and a reflected kill, so the first real death does not pay
/// several milliseconds of just-in-time compilation in the middle of a match. Meant to run on a
/// worker thread while the window starts (each host lives on its own thread; the match's shared
/// storages are safe to fill from two threads). Touches no profile data and plays no sound.
/// </summary>
public static class MatchWarmUp
{
    [ThreadStatic] private static bool running;
    private static int done;

    /// <summary>True on the thread that is running the warm-up.</summary>
    public static bool Running => running;

    /// <summary>Runs the warm-up once per process; later calls return at once. Returns the time it took in milliseconds.</summary>
    public static double Run()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return 0;
        var sw = Stopwatch.StartNew();
        running = true;
        try
        {
            // The shared sounds are synthesised here too, not at the first hit of a match.
            _ = Profile.GameData.SharedClips;
            using var host = new GameHost(12345);
            var arena = Arena.LoadInto(host);
            host.RunFrames(1);
            var a = arena.Spawn(Player_Side.Left, Loadout.Default);
            var b = arena.Spawn(Player_Side.Right, new Loadout(Outfit: 1, Weapon: 1), computer: true, aiLevel: 100);
            b.brain!.enemy = a;
            host.RunFrames(5);
            a.Aim(new Vector3(1, 0.3f, 0), 1f);
            a.Attack(1f);
            a.PlayerCurrentMana = a.PlayerMaxMana = 1000;
            a.ArrowShower();
            a.ShieldUp();
            a.HealUp();
            a.Burn(b, 10);
            host.RunFrames(40);
            b.parts[(int)Bone.Head].TakeDamage(1e6f, new Vector3(1, 0, 0), a, false);
            a.TakeDamageFromOtherResources(1e6f, b, 0);
            host.RunFrames(60);
        }
        catch (Exception e)
        {
            // A failed warm-up only costs the first death its compile time; the game goes on.
            Log.Warning($"Match warm-up failed: {e.Message}");
        }
        finally
        {
            running = false;
        }
        return sw.Elapsed.TotalMilliseconds;
    }
}
