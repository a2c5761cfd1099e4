using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>Spawns the combat effects from its fifteen templates. The scene's first controller is <see cref="instance"/>.</summary>
public sealed class ParticlesController : Component
{
    /// <summary>The scene's controller; one per thread, as each game host runs on its own thread.</summary>
    [ThreadStatic] public static ParticlesController? instance;

    public Template? Creep_Appear, Boss_Appear, Hit_Blood, Tear_Blood, Fire_Burn, Poison_Toxic, Headshot, Heal,
        Freeze, Shield, Mana, Flash_Out, Flash_In, Respawn, Shield_Break;

    /// <summary>
    /// The menu arena that effects played with <c>val</c> become children of. The menu arena sets
    /// it while it lives (and clears it on removal); until then such effects stay in the scene root.
    /// </summary>
    public static Transform? MenuArena;

    /// <summary>The first live controller registers; a later copy stays unregistered and keeps its object (it may carry other components).</summary>
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Host != Host) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Template? Get(ParticleKind kind) => kind switch
    {
        ParticleKind.Creep_Appear => Creep_Appear,
        ParticleKind.Boss_Appear => Boss_Appear,
        ParticleKind.Hit_Blood => Hit_Blood,
        ParticleKind.Tear_Blood => Tear_Blood,
        ParticleKind.Fire_Burn => Fire_Burn,
        ParticleKind.Poison_Toxic => Poison_Toxic,
        ParticleKind.Headshot => Headshot,
        ParticleKind.Heal => Heal,
        ParticleKind.Freeze => Freeze,
        ParticleKind.Shield => Shield,
        ParticleKind.Mana => Mana,
        ParticleKind.Flash_Out => Flash_Out,
        ParticleKind.Flash_In => Flash_In,
        ParticleKind.Respawn => Respawn,
        _ => Shield_Break,
    };

    public GameObject? PlayParticle(ParticleKind kind, Vector3 position, float destroyTime, bool val = false)
        => PlayParticle(Get(kind), position, destroyTime, val);

    /// <summary>An effect at a point, removed after <paramref name="destroyTime"/> seconds (kept for 0).</summary>
    public GameObject? PlayParticle(Template? ps, Vector3 position, float destroyTime, bool val = false)
    {
        if (ps == null) return null;
        var go = ps.Instantiate(position);
        if (val && MenuArena != null && !MenuArena.GameObject.IsDestroyed) go.Transform.SetParent(MenuArena, true);
        Play(go);
        if (destroyTime > 0) GameObject.Destroy(go, destroyTime);
        return go;
    }

    public GameObject? PlayParticleAndFollow(ParticleKind kind, Transform parent, Vector3 position, bool autoDestroy)
        => PlayParticleAndFollow(Get(kind), parent, position, autoDestroy);

    /// <summary>An effect made as a child of <paramref name="parent"/> at <paramref name="position"/>; removed after 5 s with <paramref name="autoDestroy"/>.</summary>
    public GameObject? PlayParticleAndFollow(Template? ps, Transform parent, Vector3 position, bool autoDestroy)
    {
        if (ps == null || parent == null || parent.GameObject.IsDestroyed) return null;
        var go = ps.Instantiate(parent);
        go.Transform.Position = position;
        Play(go);
        if (autoDestroy) GameObject.Destroy(go, 5f);
        return go;
    }

    [ThreadStatic] private static List<ParticleSystem>? scratch;

    private static void Play(GameObject go)
    {
        var list = scratch ??= new List<ParticleSystem>();
        list.Clear();
        go.GetComponentsInChildren(list);
        foreach (var p in list) p.Play();
    }
}
