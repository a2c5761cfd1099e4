using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>
/// The self-playing duel behind the main menu: one blue computer fighter on the left against one
/// red one on the right; when one falls, a new fighter of a random template takes its place. The
/// first copy is <see cref="instance"/> and survives scene loads (a later copy removes its own
/// object). It is shown with the menu's energy counter and hidden during matches;
/// <see cref="SetStart"/> (on every show) clears both sides, the ground objects and the projectiles
/// and starts the loop again, which brings a fighter to each empty side once a second of game time.
/// The arena needs no match object; the scene supplies the particle controller its effects use.
/// <para>Lifecycle: Awake claims the instance; Start runs <see cref="SetStart"/>; disabling the
/// object (hiding the arena) stops the loop.</para>
/// </summary>
public sealed class ArenaStickBG : Component
{
    public static ArenaStickBG? instance;

    /// <summary>Fighter templates; a new fighter is one of the first ten.</summary>
    public Template[] prefabsStick = Array.Empty<Template>();

    /// <summary>Containers of the left and right fighter.</summary>
    public Transform blue = null!, red = null!;

    /// <summary>Container of what the fighters leave: ground objects and thrown projectiles.</summary>
    public Transform assets = null!;

    public StickmanBGAI? compeBlue, compeRed;

    /// <summary>The running arena loop.</summary>
    public Routine? create;

    /// <summary>Seconds of game time between two passes of the loop.</summary>
    public const float PassSeconds = 1f;

    /// <summary>Where new fighters stand (local position in their container; upper bounds excluded).</summary>
    public const int BlueMinX = -45, BlueMaxX = -23, RedMinX = 24, RedMaxX = 37, MinY = -10, MaxY = 12;

    /// <summary>
    /// The arena of <paramref name="host"/>, made with its three containers and the ten templates
    /// when there is none; the pools of its fighters, their projectiles and the combat effects of
    /// <paramref name="effects"/> are filled while the scene loads (see <see cref="ArenaFighters.Reserve"/>).
    /// </summary>
    public static ArenaStickBG Ensure(GameHost host, ParticlesController? effects = null)
    {
        var a = instance;
        if (a != null && !a.IsDestroyed && a.Host == host) return a;
        var go = new GameObject(host, "ArenaStickBG");
        var arena = new ArenaStickBG
        {
            prefabsStick = ArenaFighters.All,
            blue = new GameObject(host, "blue", go.Transform).Transform,
            red = new GameObject(host, "red", go.Transform).Transform,
            assets = new GameObject(host, "assets", go.Transform).Transform,
        };
        go.AddComponent(arena);
        ArenaFighters.Reserve(host, effects);
        return instance ?? arena;
    }

    /// <summary>Shows the arena restarted from an empty field, or hides it.</summary>
    public static void Show(bool flag)
    {
        var a = instance;
        if (a == null || a.IsDestroyed) return;
        a.GameObject.SetActive(flag);
        if (flag) a.SetStart();
    }

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        ParticlesController.MenuArena = Transform;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (ParticlesController.MenuArena == Transform) ParticlesController.MenuArena = null;
    }

    protected override void Start() => SetStart();

    /// <summary>Clears both sides and what they left, and starts the loop again.</summary>
    public void SetStart()
    {
        Clear(blue);
        Clear(red);
        Clear(assets);
        compeBlue = compeRed = null;
        if (create != null) StopRoutine(create);
        create = IsLive ? StartRoutine(Create()) : null;
    }

    private static void Clear(Transform container)
    {
        if (container == null) return;
        for (int i = 0; i < container.ChildCount; i++) GameObject.Destroy(container.GetChild(i).GameObject);
    }

    private IEnumerator<object?> Create()
    {
        while (true)
        {
            if (IsEmpty(blue)) CreBlue();
            if (IsEmpty(red)) CreRed();
            SetCompe();
            yield return Wait.Seconds(PassSeconds);
        }
    }

    /// <summary>True when the container holds no fighter that stays (one on its way out does not count).</summary>
    private static bool IsEmpty(Transform container)
    {
        for (int i = 0; i < container.ChildCount; i++)
            if (!container.GetChild(i).GameObject.IsDestroyed) return false;
        return true;
    }

    public void CreBlue() => compeBlue = Create(blue, Random.Range(BlueMinX, BlueMaxX), team: 0, Player_Side.Left);

    public void CreRed() => compeRed = Create(red, Random.Range(RedMinX, RedMaxX), team: 1, Player_Side.Right);

    private StickmanBGAI? Create(Transform container, int x, int team, Player_Side side)
    {
        if (prefabsStick.Length == 0) return null;
        int k = Random.Range(0, Math.Min(10, prefabsStick.Length));
        int y = Random.Range(MinY, MaxY);
        var local = new Vector3(x, y, 0);
        var go = prefabsStick[k].Instantiate(container.TransformPoint(local), 0f, container);
        go.Transform.LocalPosition = local;
        var s = go.GetComponent<StickmanBGAI>()!;
        ArenaFighters.Equip(s, k);
        if (s.sprite != null) s.sprite.isRed = side == Player_Side.Right;
        s.teamID = team;
        s.SetSide(side);
        // The weapon takes its holder's team look (the default bow's string and colour).
        s.SetWeapon(s.holdingWeapon);
        if (s.brain != null) s.brain.Enabled = true;
        ParticlesController.instance?.PlayParticle(ParticleKind.Boss_Appear, Transform.TransformPoint(local), 5f, val: true);
        return s;
    }

    /// <summary>Points each side's brain at the other side's fighter.</summary>
    public void SetCompe()
    {
        if (Exists(compeRed) && Exists(compeBlue) && compeBlue!.brain != null) compeBlue.brain.enemy = compeRed;
        if (Exists(compeBlue) && Exists(compeRed) && compeRed!.brain != null) compeRed.brain.enemy = compeBlue;
    }

    private static bool Exists(StickmanBGAI? s) => s != null && !s.IsDestroyed;
}
