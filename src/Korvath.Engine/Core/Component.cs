using Korvath.Engine.Input;
using Korvath.Engine.Physics;
using Korvath.Engine.Timing;

namespace Korvath.Engine.Core;

/// <summary>Opt-in per-frame call, after input and before routines and frame tweens.</summary>
public interface IUpdate { void Update(); }

/// <summary>Opt-in call once per fixed physics step, before the physics world steps.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Opt-in per-frame call after <see cref="IUpdate"/>, routines and tweens.</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is first live (its object active in the hierarchy of a loaded scene);</item>
/// <item><see cref="OnEnable"/> each time it becomes live (enabled and active);</item>
/// <item><see cref="Start"/> once, at the beginning of the first frame or physics step after its first <see cref="OnEnable"/>;</item>
/// <item>per step / frame: <see cref="IFixedUpdate"/>, trigger and pointer callbacks, <see cref="IUpdate"/>, <see cref="ILateUpdate"/>, only for components that implement them;</item>
/// <item><see cref="OnDisable"/> each time it stops being live; <see cref="OnDestroy"/> once when removed.</item>
/// </list>
/// Disabling or removing a component stops every routine it owns. A callback that throws is logged
/// and skipped; the game and the other components go on (see <see cref="CallbackGuard"/>).
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool destroyed;
    internal int callbackFailures;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameHost Host => GameObject.Host;
    public Clock Time => GameObject.Host.Time;
    public Rng Random => GameObject.Host.Random;
    public string Name => GameObject.Name;

    /// <summary>True once the component or its object was removed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True while enabled, active in the hierarchy and not removed.</summary>
    public bool IsLive => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    /// <summary>A shallow copy, taken when a pooled instance is built (see <see cref="FreshState"/>).</summary>
    internal Component CloneForPool() => (Component)MemberwiseClone();

    /// <summary>Back to the state of a component just added by a template: it hears Awake, OnEnable and Start again when its object is taken.</summary>
    internal void ResetLifecycle(bool enabledWhenBuilt)
    {
        enabled = enabledWhenBuilt;
        awoken = false;
        started = false;
        live = false;
        destroyed = true;
        callbackFailures = 0;
    }

    /// <summary>
    /// Called on the components of an instance a pool makes ahead of time (see
    /// <see cref="TemplatePool.Reserve"/>), before it is ever used: a component makes the buffers
    /// its first use would (particles, trail points) and nothing else; no other callback has run.
    /// </summary>
    internal virtual void PrepareForPool() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger collider on this object (or on a collider it owns) touched <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A solid collision began with <paramref name="other"/>.</summary>
    protected internal virtual void OnCollisionEnter2D(Collider2D other) { }

    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerDrag(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }

    /// <summary>
    /// The pointer came to rest over this object with no press in progress (true), or left it, or a
    /// press began (false). Told once per change, after the frame's pointer events: hover looks need
    /// no per-frame call.
    /// </summary>
    protected internal virtual void OnPointerHover(bool over) { }

    /// <summary>The application lost (true) or regained (false) focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a timed routine owned by this component.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Host.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component (no-op for a finished or foreign handle).</summary>
    public void StopRoutine(Routine? routine) => Host.Routines.Stop(routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this component is disabled or removed first.</summary>
    public Routine Invoke(Action action, float seconds) => Host.Routines.Start(this, Routines.Delayed(action, seconds));

    /// <summary>
    /// The single-instance pattern: the first live copy registers itself in <paramref name="instance"/>
    /// (and optionally survives scene loads); a later copy removes its own object and returns false.
    /// A registration left by a removed object or by another host does not count.
    /// </summary>
    protected bool ClaimInstance<T>(ref T? instance, T self, bool surviveSceneLoads) where T : Component
    {
        if (instance != null && instance != self && !instance.IsDestroyed && instance.GameObject.Host == Host)
        {
            GameObject.Destroy(GameObject);
            return false;
        }
        instance = self;
        if (surviveSceneLoads) GameObject.DontDestroyOnLoad(GameObject);
        return true;
    }
}
