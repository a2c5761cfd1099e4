using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Core;

/// <summary>
/// The match base every mode derives from: the state machine (each real change raises
/// <see cref="OnGameStateChange"/> once), fighter creation with weapon, charm, aiming guides and
/// health bar, the list of the match's fighters, spawn points, the moving obstacle and the
/// holiday boxes of headshot kills. It decides nothing about winning: modes override the virtual
/// operations. The scene's live match base is <see cref="instance"/>.
/// </summary>
public class Game : Component
{
    [ThreadStatic] public static Game? instance;

    /// <summary>At most this many holiday boxes drop in one match.</summary>
    public const int MaxHolidayBoxes = 10;

    public Template lineDrawerPrefab = null!;
    public List<Stickman> sticks = new();
    public SpawnGrid spwnGrid = null!;
    public string[] worldSprs = Array.Empty<string>();
    private Gameplay_State _gState = Gameplay_State.None;
    public event Action<Gameplay_State>? OnGameStateChange;
    public Template hpBar = null!;
    public TweenPosition? ThanhLenXuong;
    public Template? boxObject;
    public int HollidayBoxCount;

    /// <summary>Whether the seasonal event is on; reads the profile unless a test or the event screen overrides it.</summary>
    public static Func<bool> IsHolidayActive = () => PlayerData.IsHollidayActive == 1;

    private readonly List<Vector3> spawnScratch = new();

    /// <summary>The shop of this match's host (its currency bar and rating prompt), or null in a bare scene.</summary>
    private ShopUI? Shop => ShopUI.instance is { IsDestroyed: false } s && s.Host == Host ? s : null;

    public Gameplay_State GameState
    {
        get => _gState;
        set
        {
            if (_gState == value) return;
            _gState = value;
            OnGameStateChange?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Host != Host) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void PrepareGame()
    {
        GameState = Gameplay_State.Pregame;
        Shop?.ShowCurrenncy(true);
    }

    public virtual void StartGame()
    {
        GameState = Gameplay_State.Ingame;
        Shop?.ShowCurrenncy(false);
        HollidayBoxCount = 0;
    }

    public virtual void PauseGame()
    {
        Time.TimeScale = 0f;
        GameState = Gameplay_State.Pause;
    }

    public virtual void ResumeGame()
    {
        Time.TimeScale = 1f;
        GameState = Gameplay_State.Ingame;
    }

    public virtual void Endgame()
    {
        Shop?.ShowCurrenncy(true);
        Shop?.OpenRateGame();
        GameState = Gameplay_State.PostGame;
    }

    /// <summary>
    /// Runs for every death of a fighter made by <see cref="SpawnStickman"/>. Empty here; modes
    /// override it. <paramref name="k"/> may be null (no fighter caused the death) or a fighter whose
    /// object is already removed, as for <see cref="Stickman.OnDie"/>.
    /// </summary>
    public virtual void StickmanDie(Stickman s, Stickman? k, bool headshot) { }

    private void OnFighterDie(Stickman s, Stickman? k, bool headshot) => StickmanDie(s, k, headshot);

    private readonly Action<Stickman, Stickman?, bool> onFighterDie;

    public Game() => onFighterDie = OnFighterDie;

    /// <summary>
    /// Creates and wires one fighter: outfit instance, team look, levels, weapon and charm as
    /// children, one aiming guide per projectile, team and side, equipment stats, death binding,
    /// health bar under the ground object, the optional bobbing, and the entry in <see cref="sticks"/>.
    /// Unknown model ids fall back to model 0 (logged by the storages).
    /// </summary>
    public Stickman SpawnStickman(string name, Vector3 position, Player_Side side, int team, int playerlevel,
        int outfitid, int outfitlevel, int bowid, int bowlevel, int jewelid, int jewellevel, bool move)
    {
        var templates = GameData.Templates;
        var s = templates.OutfitOrDefault(outfitid).Instantiate<Stickman>(position);
        if (s.sprite != null) s.sprite.isRed = side == Player_Side.Right;
        s.Level = outfitlevel;
        var b = templates.WeaponOrDefault(bowid).Instantiate<Bow>(s.Transform);
        b.Level = bowlevel;
        var j = templates.CharmOrDefault(jewelid).Instantiate<Jewel>(s.Transform);
        j.Level = jewellevel;
        if (b.drawer.Length != Math.Max(1, b.numArrow)) b.drawer = new GuideLineDrawer[Math.Max(1, b.numArrow)];
        for (int i = 0; i < b.drawer.Length; i++) b.drawer[i] = lineDrawerPrefab.Instantiate<GuideLineDrawer>(s.Transform);
        s.teamID = team;
        s.PlayerLevel = playerlevel;
        s.GameObject.Name = name;
        s.SetSide(side);
        s.EquipPlayer(b, j);
        s.OnDie += onFighterDie;

        var bar = hpBar.Instantiate<FloatingHPBar>(s.GroundTF);
        s.OnHealthChange += bar.ShowHPAction;
        bar.Transform.LocalScale = new Vector3(3.5f, 3.5f, 3.5f);
        bar.Transform.LocalPosition = new Vector3(-0.25f, 0.25f, 0);

        if (move)
        {
            float sign = Random.Sign();
            float range = Random.Range(0.55f, 0.75f);
            float x = s.Transform.Position.X;
            var tween = s.GameObject.AddComponent<TweenPosition>();
            tween.From = new Vector3(x, sign * range * spwnGrid.bestY, 0);
            tween.To = new Vector3(x, -sign * range * spwnGrid.bestY, 0);
            tween.Duration = Random.Range(1.8f, 2.4f);
            tween.Style = TweenStyle.PingPong;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        sticks.Add(s);
        return s;
    }

    /// <summary>A free spawn point on the requested half, away from the fighters already standing there.</summary>
    public Vector3 GetSpawnPosition(bool left, Vector2 boxed)
    {
        spawnScratch.Clear();
        foreach (var s in sticks)
        {
            if (s == null || s.IsDestroyed) continue;
            var p = s.Transform.Position;
            if (left ? p.X < 0 : p.X > 0) spawnScratch.Add(p);
        }
        return spwnGrid.GetNextSpawnPoint(spawnScratch, left, boxed);
    }

    /// <summary>Shows the moving obstacle with a random up-and-down motion (and a spin in about half of the matches), or hides it.</summary>
    public void SetupLenXuong(bool flag)
    {
        if (ThanhLenXuong == null) return;
        ThanhLenXuong.GameObject.SetActive(flag);
        if (!flag) return;
        float sign = Random.Sign();
        float range = Random.Range(0.7f, 0.9f);
        ThanhLenXuong.From = new Vector3(0, sign * range * spwnGrid.bestY, 0);
        ThanhLenXuong.To = new Vector3(0, -sign * range * spwnGrid.bestY, 0);
        ThanhLenXuong.Duration = Random.Range(1.8f, 2.4f);
        ThanhLenXuong.Style = TweenStyle.PingPong;
        ThanhLenXuong.ResetToBeginning();
        ThanhLenXuong.PlayForward();
        if (Random.Sign() > 0)
        {
            var spin = ThanhLenXuong.GetComponent<TweenRotation>();
            if (spin != null)
            {
                spin.Duration = Random.Range(1f, 1.5f);
                spin.Enabled = true;
            }
        }
    }

    /// <summary>Drops one holiday box at <paramref name="position"/> while the event is on, at most ten per match.</summary>
    public void IncreaseHollidayCount(Vector3 position)
    {
        if (!IsHolidayActive()) return;
        if (HollidayBoxCount > MaxHolidayBoxes - 1) return;
        HollidayBoxCount += 1;
        if (boxObject == null) return;
        var box = boxObject.Instantiate(position);
        var body = box.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            int n = Random.Range(10, 20);
            float r = Random.Range(-15f, 15f);
            body.AddImpulse(new Vector2(r, n));
        }
        GameObject.Destroy(box, 3f);
    }
}
