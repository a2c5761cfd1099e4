using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Game.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Testing;

/// <summary>
/// A duel arena in a host of its own, for tests and benchmarks: the production arena
/// (<see cref="Arena.LoadInto"/>) plus what tests add, pointer events pushed at screen points
/// through the host's input, scripted throws, and stepping the clock.
/// </summary>
public sealed class MatchHarness : IDisposable
{
    public MatchHarness(int seed = 1, int width = 1280, int height = 720)
    {
        Host = new GameHost(seed);
        Host.Screen.SetSize(width, height);
        Arena = Arena.LoadInto(Host);
        Host.RunFrames(1);
    }

    public GameHost Host { get; }
    public Arena Arena { get; }
    public Core.Game Game => Arena.Game;
    public Camera Camera => Arena.Camera;
    public DragScreen Drag => Arena.Drag;
    public PlayerController Controller => Arena.Controller;
    public SpawnGrid Grid => Arena.Grid;
    public MatchTemplates Templates => Profile.GameData.Templates;

    /// <summary>Spawns a fighter by loadout (<see cref="Arena.Spawn"/>).</summary>
    public Stickman Spawn(Player_Side side, Loadout loadout, Vector3? at = null, int team = -1, bool computer = false, int aiLevel = 0, bool move = false, string? name = null) =>
        Arena.Spawn(side, loadout, at, team, computer, aiLevel, move, name);

    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(world);

    public Vector3 ToWorld(Vector2 screen) => Camera.ScreenToWorld(screen);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames (screen pixels).</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps = 6)
    {
        Host.Input.PushDown(from);
        Host.Tick(1f / 60f);
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.PushMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Tick(1f / 60f);
        }
    }

    public void Release(Vector2 at)
    {
        Host.Input.PushUp(at);
        Host.Tick(1f / 60f);
    }

    /// <summary>
    /// A full slingshot throw of the human fighter along a world-space aim: drags from the screen
    /// centre away from <paramref name="direction"/> by <paramref name="force"/> of a full draw, then releases.
    /// </summary>
    public void Throw(Vector2 direction, float force = 1f, int steps = 6)
    {
        var d = Engine.Mathematics.Mathx.Normalized(direction);
        var fromWorld = new Vector3(0, -10, 0);
        var toWorld = fromWorld - new Vector3(d * PlayerController.FullDrawLength * force, 0);
        var a = ToScreen(fromWorld);
        var b = ToScreen(toWorld);
        DragTo(a, b, steps);
        Release(b);
    }

    /// <summary>A full-draw slingshot throw of the controller's fighter at a world point (<see cref="PointerThrows.ThrowAt"/>).</summary>
    public (Vector2 press, Vector2 release) ThrowAt(Vector3 target, float force = 1f) => PointerThrows.ThrowAt(Host, Camera, Controller, target, force);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>Throws through the pointer path, as the player's finger makes them.</summary>
public static class PointerThrows
{
    /// <summary>
    /// A full-draw slingshot throw of the controller's fighter at a world point: presses, drags
    /// to a first guess, then corrects the drag twice from the weapon's actual shoot point (the
    /// pose moves it) before releasing. Returns the screen points of the press and the release.
    /// </summary>
    public static (Vector2 press, Vector2 release) ThrowAt(GameHost host, Camera camera, PlayerController controller, Vector3 target, float force = 1f)
    {
        var archer = controller.archer ?? throw new InvalidOperationException("No fighter to throw with.");
        var pressWorld = new Vector3(0, -10, 0);
        var press = camera.WorldToScreen(pressWorld);
        host.Input.PushDown(press);
        host.Tick(1f / 60f);
        var bow = archer.holdingWeapon;
        Vector2 release = press;
        var from = new Vector2(archer.chest.Position.X, archer.chest.Position.Y);
        for (int pass = 0; pass < 3; pass++)
        {
            float deg = AimSolver.AngleTo(from, new Vector2(target.X, target.Y), bow.bowMaxVelocity * force, host.Physics.Gravity, host.Time.FixedDeltaTime);
            var d = new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            var endWorld = pressWorld - new Vector3(d * PlayerController.FullDrawLength * force * 1.0001f, 0);
            release = camera.WorldToScreen(endWorld);
            host.Input.PushMove(release + new Vector2(pass * 0.01f, 0));
            host.Tick(1f / 60f);
            var sp = bow.shootPositions[0].Position;
            from = new Vector2(sp.X, sp.Y);
        }
        host.Input.PushUp(release);
        host.Tick(1f / 60f);
        return (press, release);
    }
}

/// <summary>Aiming help for scripted throws: the launch angle that lands a full-draw throw on a point.</summary>
public static class AimSolver
{
    /// <summary>
    /// The angle in degrees (from +x, counter-clockwise) at which a projectile leaving
    /// <paramref name="from"/> at <paramref name="speed"/> passes closest to <paramref name="target"/>,
    /// searched over the flat arcs with the physics' own stepping.
    /// </summary>
    public static float AngleTo(Vector2 from, Vector2 target, float speed, Vector2 gravity, float step = 1f / 60f)
    {
        bool right = target.X >= from.X;
        float best = 0, bestErr = float.MaxValue;
        for (float a = -60f; a <= 70f; a += 0.05f)
        {
            float deg = right ? a : 180f - a;
            var v = new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)) * speed;
            float err = Miss(from, target, v, gravity, step);
            if (err < bestErr) { bestErr = err; best = deg; }
        }
        return best;
    }

    private static float Miss(Vector2 p, Vector2 target, Vector2 v, Vector2 gravity, float step)
    {
        var a = gravity * TrajectoryPredictor.GravityScale;
        float best = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            v += a * step;
            var next = p + v * step;
            var seg = next - p;
            float t = seg.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(target - p, seg) / seg.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(target, p + seg * t));
            p = next;
            if (p.Y < target.Y - 40) break;
        }
        return best;
    }
}
