using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Modes;

namespace Korvath.Game.Gallery;

/// <summary>
/// The playable duel of the gallery: the human fighter on the left (drag to aim, release to
/// throw) against one computer fighter on the right. Buttons and keys: 1 heal, 2 shield,
/// 3 arrow rain, 4 flash, Q mana potion (free here), Up/Down enemy level, W/S and Left/Right
/// the player's and the enemy's weapon, O/P outfits, C charm, B moving obstacle, M bobbing
/// fighters, R a fresh round. The dead fall as ragdolls and are replaced after three seconds.
/// The player starts with a fire bow so a first hit already shows a burn. Every arrival and fall
/// is written to the log ("Duel: enemy at …", "Duel: enemy fell to the player"), which is how a
/// driver outside the window finds its targets and sees a kill; the arrow-rain showcase logs its
/// falls only.
/// </summary>
public sealed class DuelScene : Component, IUpdate
{
    public Arena Arena = null!;
    public Stickman? Player;
    public Stickman? Enemy;
    public int EnemyLevel = 60;
    public Loadout PlayerLoadout = new(Weapon: FireBowId());
    public Loadout EnemyLoadout = new(Outfit: 3, Weapon: 5, Charm: 2);
    public bool Bobbing;
    public bool Obstacle;

    /// <summary>In the arrow-rain showcase the player rains every few seconds by itself.</summary>
    public bool AutoRain;

    /// <summary>
    /// Health every fighter of the scene starts with, in place of its loadout's (0: the loadout's).
    /// The arrow-rain showcase sets it low so that its rains keep killing and respawning fighters.
    /// </summary>
    public float FighterHealth;

    private float respawnAt = -1f;
    private float nextRain = 1f;

    /// <summary>The scene's HUD: the player's gauges and skills, the enemy level, New round.</summary>
    public DuelHud Hud = null!;

    public static void Build(Scene scene) => BuildScene(scene, false);

    public static void BuildArrowRain(Scene scene) => BuildScene(scene, true);

    private static void BuildScene(Scene scene, bool rain)
    {
        var host = scene.Host;
        var arena = Arena.Build(scene);
        var director = new GameObject(host, "Duel").AddComponent<DuelScene>();
        director.Arena = arena;
        director.AutoRain = rain;
        if (rain)
        {
            director.EnemyLoadout = new Loadout(Outfit: 1, Weapon: 1);
            director.EnemyLevel = 400;
            director.FighterHealth = 40f;
        }
        var hud = DuelHud.Build(arena.Hud!, arena.Controller);
        hud.onPotion = () => director.Player?.ManaUp();
        hud.onNewRound = director.NewRound;
        hud.onLevel = () => director.SetLevel(director.EnemyLevel >= 400 ? 0 : director.EnemyLevel + 40);
        director.Hud = hud;
    }

    /// <summary>The first single-shot weapon that sets fire (model 0 when the catalogue has none).</summary>
    private static int FireBowId() =>
        EquipmentCatalogue.Weapons.FirstOrDefault(w => w.HasEffect(Equipment_Effect_Type.Burn) && w.NumArrow == 1)?.Id ?? 0;

    protected override void Start()
    {
        Arena.Game.PrepareGame();
        Arena.Game.StartGame();
        Hud?.ShowLevel(EnemyLevel);
        NewRound();
    }

    private void NewRound()
    {
        foreach (var s in Arena.Game.sticks)
            if (!s.IsDestroyed) GameObject.Destroy(s.GameObject);
        Arena.Game.sticks.Clear();
        Arena.Controller.archer = null;
        ReserveReplacements();
        Player = SpawnPlayer();
        Enemy = SpawnEnemy();
        respawnAt = -1f;
    }

    /// <summary>
    /// Sizes the pools of the fighters and their pieces for replacements taken while the fallen
    /// still lie there (both fighters may fall together), so that a replacement builds nothing.
    /// </summary>
    private void ReserveReplacements()
    {
        var t = GameData.Templates;
        var counts = new Dictionary<Template, int>(ReferenceEqualityComparer.Instance);
        void Two(Template? x)
        {
            if (x != null) counts[x] = counts.GetValueOrDefault(x) + 2;
        }
        foreach (var l in new[] { PlayerLoadout, EnemyLoadout })
        {
            Two(t.OutfitOrDefault(l.Outfit));
            Two(t.WeaponOrDefault(l.Weapon));
            Two(t.CharmOrDefault(l.Charm));
            Two(t.Ground);
            Two(t.HpBar);
            Two(t.LineDrawer);
        }
        foreach (var (template, count) in counts) Host.PoolOf(template).Reserve(count);
    }

    private Stickman SpawnPlayer()
    {
        var p = Arena.Spawn(Player_Side.Left, PlayerLoadout, move: Bobbing);
        Arena.Controller.archer = p;
        if (AutoRain) p.PlayerMaxMana = p.PlayerCurrentMana = 1000f;
        ApplyHealth(p);
        p.OnDie += fallen;
        Hud?.Follow(p);
        Announce("player", p);
        return p;
    }

    private Stickman SpawnEnemy()
    {
        var e = Arena.Spawn(Player_Side.Right, EnemyLoadout, computer: true, aiLevel: EnemyLevel, move: Bobbing);
        e.brain!.enemy = Player;
        ApplyHealth(e);
        ParticlesController.instance?.PlayParticle(ParticleKind.Creep_Appear, e.groundPos, 5f);
        e.PlayShowAudio();
        e.OnDie += fallen;
        Announce("enemy", e);
        return e;
    }

    private void ApplyHealth(Stickman s)
    {
        if (FighterHealth > 0f) s.PlayerMaxHealth = s.PlayerCurrentHealth = FighterHealth;
    }

    public void Update()
    {
        var input = Host.Input;
        if (input.WasPressed(Key.D1)) Hud.Press(0);
        if (input.WasPressed(Key.D2)) Hud.Press(1);
        if (input.WasPressed(Key.D3)) Hud.Press(2);
        if (input.WasPressed(Key.D4)) Hud.Press(3);
        if (input.WasPressed(Key.Q)) Hud.Press(4);
        if (input.WasPressed(Key.Up)) SetLevel(EnemyLevel + 20);
        if (input.WasPressed(Key.Down)) SetLevel(EnemyLevel - 20);
        if (input.WasPressed(Key.W)) { PlayerLoadout = PlayerLoadout with { Weapon = Next(EquipmentKind.Weapon, PlayerLoadout.Weapon, 1) }; NewRound(); }
        if (input.WasPressed(Key.S)) { PlayerLoadout = PlayerLoadout with { Weapon = Next(EquipmentKind.Weapon, PlayerLoadout.Weapon, -1) }; NewRound(); }
        if (input.WasPressed(Key.Right)) { EnemyLoadout = EnemyLoadout with { Weapon = Next(EquipmentKind.Weapon, EnemyLoadout.Weapon, 1) }; NewRound(); }
        if (input.WasPressed(Key.Left)) { EnemyLoadout = EnemyLoadout with { Weapon = Next(EquipmentKind.Weapon, EnemyLoadout.Weapon, -1) }; NewRound(); }
        if (input.WasPressed(Key.O)) { PlayerLoadout = PlayerLoadout with { Outfit = Next(EquipmentKind.Outfit, PlayerLoadout.Outfit, 1) }; NewRound(); }
        if (input.WasPressed(Key.P)) { EnemyLoadout = EnemyLoadout with { Outfit = Next(EquipmentKind.Outfit, EnemyLoadout.Outfit, 1) }; NewRound(); }
        if (input.WasPressed(Key.C)) { PlayerLoadout = PlayerLoadout with { Charm = Next(EquipmentKind.Charm, PlayerLoadout.Charm, 1) }; NewRound(); }
        if (input.WasPressed(Key.B)) { Obstacle = !Obstacle; Arena.Game.SetupLenXuong(Obstacle); }
        if (input.WasPressed(Key.M)) { Bobbing = !Bobbing; NewRound(); }
        if (input.WasPressed(Key.R)) NewRound();

        if (AutoRain && Player != null && Player.IsAlive && Time.Time >= nextRain)
        {
            nextRain = Time.Time + 2.5f;
            Player.PlayerCurrentMana = Player.PlayerMaxMana;
            Player.ArrowShower();
        }

        bool someoneDown = (Player != null && !Player.IsAlive) || (Enemy != null && !Enemy.IsAlive);
        if (someoneDown && respawnAt < 0) respawnAt = Time.Time + 3f;
        if (respawnAt >= 0 && Time.Time >= respawnAt) Replace();
    }

    /// <summary>The dead leave (their ragdolls go) and fresh fighters take their places.</summary>
    private void Replace()
    {
        respawnAt = -1f;
        if (Enemy != null && !Enemy.IsAlive)
        {
            Arena.Game.sticks.Remove(Enemy);
            GameObject.Destroy(Enemy.GameObject);
            Enemy = SpawnEnemy();
        }
        if (Player != null && !Player.IsAlive)
        {
            Arena.Game.sticks.Remove(Player);
            GameObject.Destroy(Player.GameObject);
            Arena.Controller.archer = null;
            Player = SpawnPlayer();
            if (Enemy != null) Enemy.brain!.enemy = Player;
        }
    }

    private string Who(Stickman? s) => s == null ? "nobody" : s == Player ? "the player" : s == Enemy ? "the enemy" : s.GameObject.Name;

    // Every line a fall of the player or the enemy can log, made with the scene, so a long duel logs them without allocating.
    private static readonly string[] fallLines = FallLines();

    private static string[] FallLines()
    {
        var lines = new string[16];
        string[] killers = { "nobody", "the player", "the enemy" };
        for (int key = 0; key < lines.Length; key++)
        {
            int by = (key >> 1) & 3;
            if (by == 3) continue;
            lines[key] = "Duel: " + ((key & 1) == 1 ? "player" : "enemy") + " fell to " + killers[by] + ((key & 8) != 0 ? " (headshot)" : "");
        }
        return lines;
    }
    private readonly Action<Stickman, Stickman?, bool> fallen;

    public DuelScene() => fallen = Fallen;

    private void Fallen(Stickman victim, Stickman? killer, bool headshot)
    {
        int by = killer == null ? 0 : killer == Player ? 1 : killer == Enemy ? 2 : 3;
        int key = (victim == Player ? 1 : 0) | by << 1 | (headshot ? 8 : 0);
        // A fighter other than these two is named by its object: that line is made each time.
        Log.Info(by == 3 ? "Duel: " + (victim == Player ? "player" : "enemy") + " fell to " + Who(killer) + (headshot ? " (headshot)" : "") : fallLines[key]);
    }

    /// <summary>
    /// One line per arrival in the playable duel: where the fighter stands, its chest and ground
    /// (world units) and its launch speed, for whoever aims at it from outside the window. The
    /// arrow-rain showcase plays itself and announces nobody.
    /// </summary>
    private void Announce(string who, Stickman s)
    {
        if (AutoRain) return;
        var p = s.Transform.Position;
        var c = s.chest.Position;
        var g = s.groundPos;
        float speed = s.holdingWeapon != null ? s.holdingWeapon.bowMaxVelocity : 0f;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Duel: {who} at {p.X:F2}, {p.Y:F2} chest {c.X:F2}, {c.Y:F2} ground {g.X:F2}, {g.Y:F2} speed {speed:F1}"));
    }

    private void SetLevel(int level)
    {
        EnemyLevel = Math.Clamp(level, 0, 400);
        if (Enemy?.brain != null) Enemy.brain.Level = EnemyLevel;
        Hud?.ShowLevel(EnemyLevel);
    }

    private static int Next(EquipmentKind kind, int current, int step)
    {
        var all = EquipmentCatalogue.All(kind);
        int i = 0;
        for (int k = 0; k < all.Count; k++) if (all[k].Id == current) i = k;
        i = ((i + step) % all.Count + all.Count) % all.Count;
        return all[i].Id;
    }
}
