using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>What an arena is built with; the defaults give a full match arena.</summary>
public sealed record ArenaSetup
{
    /// <summary>
    /// A match object with the human's drag area, its controller and the moving obstacle. Off for
    /// the menu's background arena, whose fighters need no match and take no input.
    /// </summary>
    public bool Match { get; init; } = true;

    /// <summary>The backdrop sprite behind the arena ("arena-bg-2" for a world's); null: none, the camera's colour shows.</summary>
    public string? Backdrop { get; init; } = "arena-bg";

    /// <summary>The colour around the backdrop (seen only while the backdrop is still being painted).</summary>
    public Color Sky { get; init; } = Color.FromBytes(91, 143, 214);

    public static readonly ArenaSetup Default = new();
}

/// <summary>
/// The duel arena of a scene: camera, walls, spawn grid, combat feedback, backdrop and, for a
/// match, the match object, the human's drag area with its controller, aiming line, power cue and
/// trace of the last throw, the moving obstacle, and a canvas for the match's screens with the
/// first-match aiming hint on it. Every arena of the game is made by <see cref="Build"/> (or
/// <see cref="Build{TMatch}"/>): the three modes' scenes, the menu's background arena, the gallery
/// duel, the start-up warm-up and the tests.
/// <para>The arena is a fixed area of <see cref="HalfSize"/> world units around the origin,
/// whatever the window's shape: the camera keeps it whole (a narrow or tall window shows more
/// sky, a wide one more land) and the backdrop covers the rest of the view. Walls, spawn points
/// and the fighters' layout come from that area, so a match plays the same in every window.</para>
/// <para>A mode's scene builder calls <c>Arena.Build&lt;CampaignMode&gt;(scene.Host)</c>, takes its mode
/// as <c>(CampaignMode)arena.Game</c>, wires <see cref="Controller"/> into it and puts its screens
/// under <see cref="Hud"/>. The menu's background arena calls
/// <c>Arena.Build(host, new ArenaSetup { Match = false })</c> and places its own fighters.</para>
/// </summary>
public sealed class Arena
{
    /// <summary>Half-width and half-height of the arena in world units (16:9, 32 units up from the centre).</summary>
    public static readonly Vector2 HalfSize = new(32f * 16f / 9f, 32f);

    /// <summary>The obstacle's size in world units: a pillar in the middle of the arena.</summary>
    public static readonly Vector2 ObstacleSize = new(2.2f, 16f);

    private const string HeadlessSceneName = "arena";

    private readonly Core.Game? game;
    private readonly DragScreen? drag;
    private readonly PlayerController? controller;

    private Arena(Camera camera, GameBounder walls, SpawnGrid grid, ParticlesController particles, FloatingTextController texts,
        SpriteRenderer? backdrop, Core.Game? game, DragScreen? drag, PlayerController? controller, UICanvas? hud)
    {
        Camera = camera;
        Walls = walls;
        Grid = grid;
        Particles = particles;
        Texts = texts;
        Backdrop = backdrop;
        this.game = game;
        this.drag = drag;
        this.controller = controller;
        Hud = hud;
    }

    public Camera Camera { get; }
    public GameBounder Walls { get; }
    public SpawnGrid Grid { get; }
    public ParticlesController Particles { get; }
    public FloatingTextController Texts { get; }

    /// <summary>The backdrop sprite (null when the setup asked for none); a mode may change its sprite to its world's.</summary>
    public SpriteRenderer? Backdrop { get; }

    public bool HasMatch => game != null;

    /// <summary>The match object (the mode's own type when built with <see cref="Build{TMatch}"/>).</summary>
    public Core.Game Game => game ?? throw NoMatch();

    /// <summary>The human's drag area.</summary>
    public DragScreen Drag => drag ?? throw NoMatch();

    /// <summary>The human's slingshot controller; its <see cref="PlayerController.archer"/> is set by whoever spawns the player.</summary>
    public PlayerController Controller => controller ?? throw NoMatch();

    /// <summary>The canvas of the match's screens (HUD, pause, end of match); null without a match.</summary>
    public UICanvas? Hud { get; }

    /// <summary>
    /// The first-match aiming hint on <see cref="Hud"/> (it shows itself while the match runs, until
    /// the player's throw first strikes a fighter); null without a match.
    /// </summary>
    public Modes.Hud.AimHint? Hint { get; private init; }

    /// <summary>The second player's drag area once <see cref="SplitControls"/> gave it the right half.</summary>
    public DragScreen? RightDrag { get; private set; }

    /// <summary>The second player's controller once <see cref="SplitControls"/> made it.</summary>
    public PlayerController? RightController { get; private set; }

    /// <summary>
    /// Splits the window between two players: the arena's drag area keeps the left half of the
    /// window and a second drag area, with its own controller and aiming line, takes the right
    /// half. Each half takes only the presses that start in it, so two fingers (or the mouse and a
    /// finger) aim both sides at once. Returns the right side's controller; a second call returns
    /// the same one.
    /// </summary>
    public PlayerController SplitControls()
    {
        if (RightController != null) return RightController;
        var host = Controller.Host;
        var leftArea = Drag.GetComponent<DragArea>()!;
        leftArea.Contains = p => p.X < host.Screen.Width * 0.5f;
        var (drag, controller) = MakeTouch(host, "Right");
        drag.GetComponent<DragArea>()!.Contains = p => p.X >= host.Screen.Width * 0.5f;
        RightDrag = drag;
        RightController = controller;
        return controller;
    }

    private static InvalidOperationException NoMatch() => new("This arena was built without a match.");

    /// <summary>Builds a match arena with the plain match base into the scene being loaded.</summary>
    public static Arena Build(Scene scene, ArenaSetup? setup = null) => Build<Core.Game>(scene, setup);

    /// <summary>
    /// Builds the arena into <paramref name="scene"/> while it is being loaded (call it from the
    /// scene's builder); with a match, the match object is a <typeparamref name="TMatch"/>.
    /// </summary>
    public static Arena Build<TMatch>(Scene scene, ArenaSetup? setup = null) where TMatch : Core.Game, new()
    {
        setup ??= ArenaSetup.Default;
        var host = scene.Host;
        host.Physics.SetLayerCollision(MatchTemplates.BodyLayer, MatchTemplates.BodyLayer, false);
        var camera = BootVisuals.Camera(scene);
        camera.Fit = HalfSize;
        camera.BackgroundColor = setup.Sky;

        var walls = new GameObject(host, "Bounder").AddComponent<GameBounder>();
        var grid = new GameObject(host, "SpawnGrid").AddComponent<SpawnGrid>();
        var templates = GameData.Templates;
        var (particles, texts) = FeedbackTemplates.Install(templates);
        var backdrop = setup.Backdrop != null ? BootVisuals.Backdrop(scene, setup.Backdrop) : null;
        if (!setup.Match) return new Arena(camera, walls, grid, particles, texts, backdrop, null, null, null, null);
        ReserveMatchPools(host, templates, particles);

        var game = new GameObject(host, "Game").AddComponent<TMatch>();
        game.spwnGrid = grid;
        game.lineDrawerPrefab = templates.LineDrawer;
        game.hpBar = templates.HpBar;
        game.boxObject = templates.HolidayBox;
        game.ThanhLenXuong = MakeObstacle(host);

        var (drag, controller) = MakeTouch(host);
        var hud = new GameObject(host, "MatchCanvas").AddComponent<UICanvas>();
        var hint = Modes.Hud.AimHint.Build(hud, controller, game);
        return new Arena(camera, walls, grid, particles, texts, backdrop, game, drag, controller, hud) { Hint = hint };
    }

    /// <summary>
    /// Fills the pools of a match's busiest moments while the arena loads, so that two arrow rains
    /// with their stuck projectiles, their blood and their numbers, and a burn and a headshot beside
    /// them, find their objects ready instead of building them in the middle of a fight. The rarer
    /// effects (a torn-off head, a freeze, a shield and its break, heals, mana, a flash, a revive,
    /// a boss) get room for both fighters, since the first of each may come long into a fight. The
    /// templates are the process's and the pools outlive the scene: only the first match arena of
    /// a host builds anything.
    /// </summary>
    private static void ReserveMatchPools(GameHost host, MatchTemplates templates, ParticlesController particles)
    {
        host.PoolOf(templates.Projectile).Reserve(64);
        host.PoolOf(templates.FloatingText).Reserve(12);
        var p = particles;
        foreach (var (effect, count) in new[]
        {
            (p.Hit_Blood, 32), (p.Fire_Burn, 4), (p.Poison_Toxic, 4), (p.Headshot, 4), (p.Shield, 4),
            (p.Creep_Appear, 2), (p.Boss_Appear, 2), (p.Tear_Blood, 2), (p.Freeze, 2), (p.Shield_Break, 2),
            (p.Heal, 2), (p.Mana, 2), (p.Flash_Out, 2), (p.Flash_In, 2), (p.Respawn, 2),
        })
            if (effect != null) host.PoolOf(effect).Reserve(count);
    }

    /// <summary>
    /// Loads a scene holding only an arena into <paramref name="host"/> at once and returns it:
    /// for hosts without a window (the warm-up, tests, benchmarks). No frame has run yet.
    /// </summary>
    public static Arena LoadInto(GameHost host, ArenaSetup? setup = null)
    {
        Arena? built = null;
        host.Scenes.Register(HeadlessSceneName, s => built = Build(s, setup));
        host.Scenes.Load(HeadlessSceneName);
        return built!;
    }

    /// <summary>The pillar in the middle: tagged as ground (projectiles stick in it), hidden until the match switches it on.</summary>
    private static TweenPosition MakeObstacle(GameHost host)
    {
        var go = new GameObject(host, "Obstacle") { Tag = "Ground" };
        go.Transform.ReserveChildren(2 * MatchTemplates.StuckRoom);
        go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = ObstacleSize;
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = "fx-obstacle";
        look.Size = ObstacleSize;
        var move = go.AddComponent<TweenPosition>();
        var spin = go.AddComponent<TweenRotation>();
        spin.From = 0;
        spin.To = 360;
        spin.Style = TweenStyle.Loop;
        spin.Enabled = false;
        go.SetActive(false);
        return move;
    }

    private static (DragScreen, PlayerController) MakeTouch(GameHost host, string prefix = "")
    {
        var dragGo = new GameObject(host, prefix + "DragArea");
        dragGo.AddComponent<DragArea>();
        var drag = dragGo.AddComponent<DragScreen>();
        var lineGo = new GameObject(host, prefix + "DragLine");
        var line = lineGo.AddComponent<LineRenderer>();
        line.StartWidth = 0.35f;
        line.EndWidth = 0.12f;
        line.StartColor = Color.White.WithAlpha(0.85f);
        line.EndColor = Color.White.WithAlpha(0.35f);
        line.SortingLayer = "Upper";
        var start = DragCircle(host, "StartCircle", lineGo.Transform);
        var end = DragCircle(host, "EndCircle", lineGo.Transform);
        var markGo = new GameObject(host, prefix + "FullPowerMark", lineGo.Transform);
        var mark = markGo.AddComponent<SpriteRenderer>();
        mark.SortingLayer = "Upper";
        mark.SortingOrder = 1;
        markGo.SetActive(false);
        var controller = dragGo.AddComponent<PlayerController>();
        controller.dragger = drag;
        controller.line = line;
        controller.startCircle = start;
        controller.endCircle = end;
        var cue = lineGo.AddComponent<PowerCue>();
        cue.controller = controller;
        cue.line = line;
        cue.endCircle = end;
        cue.mark = mark;
        lineGo.SetActive(false);
        var trace = new GameObject(host, prefix + "FlightTrace").AddComponent<FlightTrace>();
        trace.controller = controller;
        trace.SortingOrder = -110;
        return (drag, controller);
    }

    private static Transform DragCircle(GameHost host, string name, Transform parent)
    {
        var go = new GameObject(host, name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = "fx-drag-circle";
        r.Size = new Vector2(2.2f, 2.2f);
        r.SortingLayer = "Upper";
        return go.Transform;
    }

    /// <summary>
    /// Spawns a fighter by loadout through the match's <see cref="Core.Game.SpawnStickman"/>, at a
    /// free point of its half unless <paramref name="at"/> is given. A computer fighter gets its brain
    /// switched on at <paramref name="aiLevel"/>; the first human of team 0 becomes the controller's archer.
    /// </summary>
    public Stickman Spawn(Player_Side side, Loadout loadout, Vector3? at = null, int team = -1, bool computer = false, int aiLevel = 0,
        bool move = false, string? name = null)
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
}
