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
/// driver outside the window finds its targets and sees a kill.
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
    private readonly Dictionary<int, string> labelCache = new();
    private string levelLabel = "";
    private int shownLevel = -1;
    private string manaLabel = "";
    private int shownMana = -1, shownMaxMana = -1;
    private readonly DuelHudLayout hud = new();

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
        arena.Hud!.Gui += director.Hud;
    }

    /// <summary>The first single-shot weapon that sets fire (model 0 when the catalogue has none).</summary>
    private static int FireBowId() =>
        EquipmentCatalogue.Weapons.FirstOrDefault(w => w.HasEffect(Equipment_Effect_Type.Burn) && w.NumArrow == 1)?.Id ?? 0;

    protected override void Start()
    {
        Arena.Game.PrepareGame();
        Arena.Game.StartGame();
        NewRound();
    }

    private void NewRound()
    {
        foreach (var s in Arena.Game.sticks)
            if (!s.IsDestroyed) GameObject.Destroy(s.GameObject);
        Arena.Game.sticks.Clear();
        Arena.Controller.archer = null;
        Player = SpawnPlayer();
        Enemy = SpawnEnemy();
        respawnAt = -1f;
    }

    private Stickman SpawnPlayer()
    {
        var p = Arena.Spawn(Player_Side.Left, PlayerLoadout, move: Bobbing);
        Arena.Controller.archer = p;
        if (AutoRain) p.PlayerMaxMana = p.PlayerCurrentMana = 1000f;
        ApplyHealth(p);
        p.OnDie += Fallen;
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
        e.OnDie += Fallen;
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
        if (input.WasPressed(Key.D1)) Arena.Controller.RestoreHealth();
        if (input.WasPressed(Key.D2)) Arena.Controller.OpenShield();
        if (input.WasPressed(Key.D3)) Arena.Controller.RainArrow();
        if (input.WasPressed(Key.D4)) Arena.Controller.Flash();
        if (input.WasPressed(Key.Q)) Player?.ManaUp();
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

    private void Fallen(Stickman victim, Stickman? killer, bool headshot) =>
        Log.Info("Duel: " + (victim == Player ? "player" : "enemy") + " fell to " + Who(killer) + (headshot ? " (headshot)" : ""));

    /// <summary>One line per arrival: where the fighter stands, its chest and ground (world units) and its launch speed.</summary>
    private static void Announce(string who, Stickman s)
    {
        var c = s.chest.Position;
        var g = s.groundPos;
        float speed = s.holdingWeapon != null ? s.holdingWeapon.bowMaxVelocity : 0f;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Duel: {who} at {s.Transform.Position.X:F2}, {s.Transform.Position.Y:F2} chest {c.X:F2}, {c.Y:F2} ground {g.X:F2}, {g.Y:F2} speed {speed:F1}"));
    }

    private void SetLevel(int level)
    {
        EnemyLevel = Math.Clamp(level, 0, 400);
        if (Enemy?.brain != null) Enemy.brain.Level = EnemyLevel;
    }

    private static int Next(EquipmentKind kind, int current, int step)
    {
        var all = EquipmentCatalogue.All(kind);
        int i = 0;
        for (int k = 0; k < all.Count; k++) if (all[k].Id == current) i = k;
        i = ((i + step) % all.Count + all.Count) % all.Count;
        return all[i].Id;
    }

    private string Cost(string name, int cost)
    {
        int key = name.GetHashCode(StringComparison.Ordinal) ^ (cost * 7919);
        if (!labelCache.TryGetValue(key, out var s)) labelCache[key] = s = name + " " + cost.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    private void Hud()
    {
        var p = Player;
        var screen = Host.Screen;
        // The gallery's back button: 96 canvas units, 76 from the bottom-left corner.
        hud.Arrange(screen.Width, screen.Height, 124f * UICanvas.ScaleFor(screen));
        var skills = hud.Skills;
        if (p != null)
        {
            if (GuiButton.Draw(skills[0], "button-green", Cost("Heal", p.healthManaCost))) Arena.Controller.RestoreHealth();
            if (GuiButton.Draw(skills[1], "button-blue", Cost("Shield", p.shieldManaCost))) Arena.Controller.OpenShield();
            if (GuiButton.Draw(skills[2], "button-red", Cost("Rain", p.arrowRainManaCost))) Arena.Controller.RainArrow();
            if (GuiButton.Draw(skills[3], "button-yellow", Cost("Flash", p.flashManaCost))) Arena.Controller.Flash();
            if (GuiButton.Draw(skills[4], "button-grey", "Potion")) p.ManaUp();

            int mana = (int)MathF.Floor(p.PlayerCurrentMana), max = (int)MathF.Round(p.PlayerMaxMana);
            if (mana != shownMana || max != shownMaxMana)
            {
                shownMana = mana;
                shownMaxMana = max;
                manaLabel = "Mana " + mana.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
            }
            // A gauge, not a button: a dark track, the blue fill for the share of mana left, and the
            // count written over both (drawn in a taller box so the text is as large as the skills').
            var g = hud.Gauge;
            float bh = hud.ButtonHeight;
            GuiButton.Draw(g, "bar-bg");
            float share = p.PlayerMaxMana > 0f ? Math.Clamp(p.PlayerCurrentMana / p.PlayerMaxMana, 0f, 1f) : 0f;
            float inset = MathF.Max(3f, g.Height * 0.12f), innerH = g.Height - inset * 2f, innerW = g.Width - inset * 2f;
            if (share > 0f)
                GuiButton.Draw(new Rect(g.X + inset, g.Y + inset, MathF.Max(innerH, innerW * share), innerH), "bar-fill-blue");
            GuiButton.Draw(new Rect(g.X, g.Y + g.Height * 0.5f - bh * 0.5f, g.Width, bh), null, manaLabel);
        }
        if (shownLevel != EnemyLevel)
        {
            shownLevel = EnemyLevel;
            levelLabel = "Enemy level " + EnemyLevel.ToString(CultureInfo.InvariantCulture);
        }
        if (GuiButton.Draw(hud.Level, "button-grey", levelLabel)) SetLevel(EnemyLevel >= 400 ? 0 : EnemyLevel + 40);
        if (GuiButton.Draw(hud.NewRound, "button-grey", "New round")) NewRound();
    }
}
