using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;


namespace Korvath.Game.Testing;

/// <summary>What a fighter is built from: outfit, weapon and charm model ids with their levels, and the player level.</summary>
public readonly record struct Loadout(int Outfit = 0, int Weapon = 0, int Charm = 0, int OutfitLevel = 0, int WeaponLevel = 0, int CharmLevel = 0, int PlayerLevel = 0)
{
    public static readonly Loadout Default = new();
}

/// <summary>
/// A duel arena without a window, for tests, benchmarks and the gallery: camera, walls, spawn
/// grid, match base, combat feedback and the human's drag area with its controller. Spawn
/// fighters by loadout, push pointer events at screen points through the host's input, and step
/// the clock. <see cref="Build"/> makes the same arena inside a scene being loaded.
/// </summary>
public sealed class MatchHarness : IDisposable
{
    private readonly bool ownsHost;

    public MatchHarness(int seed = 1, int width = 1280, int height = 720)
    {
        Host = new GameHost(seed);
        ownsHost = true;
        Host.Screen.SetSize(width, height);
        Host.Scenes.Register("duel-arena", s => Build(this));
        Host.Scenes.Load("duel-arena");
        Host.RunFrames(1);
    }

    private MatchHarness(GameHost host)
    {
        Host = host;
        ownsHost = false;
    }

    public GameHost Host { get; }
    public Core.Game Game { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public DragScreen Drag { get; private set; } = null!;
    public PlayerController Controller { get; private set; } = null!;
    public SpawnGrid Grid { get; private set; } = null!;
    public MatchTemplates Templates => Profile.GameData.Templates;

    /// <summary>Builds the arena into the scene being loaded by <paramref name="host"/> and returns its handle.</summary>
    public static MatchHarness BuildInto(GameHost host)
    {
        var h = new MatchHarness(host);
        Build(h);
        return h;
    }

    private static void Build(MatchHarness h)
    {
        var host = h.Host;
        host.Physics.SetLayerCollision(MatchTemplates.BodyLayer, MatchTemplates.BodyLayer, false);
        var camGo = new GameObject("Main Camera");
        camGo.Tag = "MainCamera";
        camGo.Transform.Position = new Vector3(0, 0, -10);
        h.Camera = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraShake>();

        new GameObject("Bounder").AddComponent<GameBounder>();
        h.Grid = new GameObject("SpawnGrid").AddComponent<SpawnGrid>();

        var templates = Profile.GameData.Templates;
        FeedbackTemplates.Install(templates);

        var gameGo = new GameObject("Game");
        var game = gameGo.AddComponent<Core.Game>();
        game.spwnGrid = h.Grid;
        game.lineDrawerPrefab = templates.LineDrawer;
        game.hpBar = templates.HpBar;
        game.boxObject = templates.HolidayBox;
        h.Game = game;

        var dragGo = new GameObject("DragArea");
        dragGo.AddComponent<DragArea>();
        h.Drag = dragGo.AddComponent<DragScreen>();
        var lineGo = new GameObject("DragLine");
        var line = lineGo.AddComponent<LineRenderer>();
        line.StartWidth = 0.35f;
        line.EndWidth = 0.12f;
        line.StartColor = Engine.Mathematics.Color.White.WithAlpha(0.85f);
        line.EndColor = Engine.Mathematics.Color.White.WithAlpha(0.35f);
        line.SortingLayer = "Upper";
        var start = Circle("StartCircle");
        var end = Circle("EndCircle");
        start.Transform.SetParent(lineGo.Transform, false);
        end.Transform.SetParent(lineGo.Transform, false);
        lineGo.SetActive(false);
        var pc = dragGo.AddComponent<PlayerController>();
        pc.dragger = h.Drag;
        pc.line = line;
        pc.startCircle = start.Transform;
        pc.endCircle = end.Transform;
        h.Controller = pc;
    }

    private static GameObject Circle(string name)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = "fx-drag-circle";
        r.Size = new Vector2(2.2f, 2.2f);
        r.SortingLayer = "Upper";
        return go;
    }

    /// <summary>Spawns a fighter by loadout; the human player (team 0, left) also becomes the controller's archer.</summary>
    public Stickman Spawn(Player_Side side, Loadout loadout, Vector3? at = null, int team = -1, bool computer = false, int aiLevel = 0, bool move = false, string? name = null)
    {
        if (team < 0) team = side == Player_Side.Left ? 0 : 1;
        var pos = at ?? Game.GetSpawnPosition(side == Player_Side.Left, Vector2.Zero);
        var s = Game.SpawnStickman(name ?? (side == Player_Side.Left ? "Player" : "Enemy"), pos, side, team, loadout.PlayerLevel,
            loadout.Outfit, loadout.OutfitLevel, loadout.Weapon, loadout.WeaponLevel, loadout.Charm, loadout.CharmLevel, move);
        if (computer)
        {
            s.brain!.Level = aiLevel;
            s.brain.Enabled = true;
        }
        else if (team == 0 && Controller.archer == null) Controller.archer = s;
        return s;
    }

    /// <summary>Points the brains of every computer fighter at <paramref name="target"/> of the other team.</summary>
    public void SetTargets()
    {
        foreach (var s in Game.sticks)
        {
            if (s.brain == null || !s.brain.Enabled) continue;
            foreach (var o in Game.sticks)
                if (o.teamID != s.teamID && o.IsAlive) { s.brain.enemy = o; break; }
        }
    }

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

    /// <summary>
    /// A full-draw slingshot throw of the controller's fighter at a world point: presses, drags
    /// to a first guess, then corrects the drag twice from the weapon's actual shoot point (the
    /// pose moves it) before releasing. Returns the screen points of the press and the release.
    /// </summary>
    public (Vector2 press, Vector2 release) ThrowAt(Vector3 target, float force = 1f)
    {
        var archer = Controller.archer ?? throw new InvalidOperationException("No fighter to throw with.");
        var pressWorld = new Vector3(0, -10, 0);
        var press = ToScreen(pressWorld);
        Host.Input.PushDown(press);
        Host.Tick(1f / 60f);
        var bow = archer.holdingWeapon;
        Vector2 release = press;
        var from = new Vector2(archer.chest.Position.X, archer.chest.Position.Y);
        for (int pass = 0; pass < 3; pass++)
        {
            float deg = AimSolver.AngleTo(from, new Vector2(target.X, target.Y), bow.bowMaxVelocity * force, Host.Physics.Gravity, Host.Time.FixedDeltaTime);
            var d = new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            var endWorld = pressWorld - new Vector3(d * PlayerController.FullDrawLength * force * 1.0001f, 0);
            release = ToScreen(endWorld);
            Host.Input.PushMove(release + new Vector2(pass * 0.01f, 0));
            Host.Tick(1f / 60f);
            var sp = bow.shootPositions[0].Position;
            from = new Vector2(sp.X, sp.Y);
        }
        Host.Input.PushUp(release);
        Host.Tick(1f / 60f);
        return (press, release);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        if (ownsHost) Host.Dispose();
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
