using Korvath.Engine.Audio;
using Korvath.Engine.Input;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Timing;

namespace Korvath.Engine.Core;

/// <summary>
/// Runs the game: one clock, one random source, one scene manager, one physics world and the
/// lists of live components. The window drives it with real frame times; tests drive it with
/// exact steps (<see cref="Tick"/>, <see cref="RunFrames"/>, <see cref="RunSeconds"/>).
/// One frame, in order: scene loading step, pending Starts, the physics steps due (each: fixed
/// updates, routines waiting for a step, physics, trigger callbacks, removals), pointer and key
/// dispatch, updates, routines, late updates, removals.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;

    private readonly ComponentList<IUpdate> updates = new("update", "Update");
    private readonly ComponentList<IFixedUpdate> fixedUpdates = new("fixed", "FixedUpdate");
    private readonly ComponentList<ILateUpdate> lateUpdates = new("late", "LateUpdate");
    // The lists every frame walks start at the size of a busy match, so its peaks do not grow them.
    private readonly List<Component> pendingStart = new(256);
    private readonly List<Component> startBatch = new();
    private readonly List<(GameObject obj, int life)> destroyQueue = new(256);
    private readonly List<(GameObject obj, int life, double at)> delayedDestroy = new(256);
    private readonly Dictionary<Template, TemplatePool> pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> cameras = new();
    private readonly List<Component> pauseScratch = new();
    private bool disposed;

    public GameHost(int seed = 1)
    {
        Time = new Clock();
        Random = new Rng(seed);
        Routines = new RoutineRunner(Time);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld();
        Input = new PointerInput();
        Screen = new Screen();
        Audio = new AudioSystem();
        Renderers = new RenderList();
        current = this;
    }

    /// <summary>The host of the calling thread: the last one made or ticked on it.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running on this thread.");
    public static GameHost? CurrentOrNull => current;

    public Clock Time { get; }
    public Rng Random { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public PointerInput Input { get; }
    public Screen Screen { get; }
    public AudioSystem Audio { get; }
    public RenderList Renderers { get; }

    /// <summary>The first live camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.GameObject.Tag == "MainCamera") return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>True while the application is in the background.</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>
    /// Frames per second the game asks its window for; 0 (the default) leaves the pace to the
    /// window. The window reads it every frame, so a change takes effect on the next frame.
    /// </summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Raised at the end of every frame (after late updates and removals).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        current = this;
        var prof = Profile;
        Time.BeginFrame(realDelta);
        prof?.Begin();
        Scenes.Advance();
        RunStarts();
        prof?.Mark("starts");
        int steps = 0;
        while (Time.TryTakeStep(steps))
        {
            FixedStep(prof);
            steps++;
        }
        Input.Dispatch();
        prof?.Mark("input");
        updates.ForEach(static c => c.Update(), prof);
        prof?.Mark("update");
        Routines.UpdateFrame(prof);
        ProcessDelayedDestroys();
        prof?.Mark("routines");
        lateUpdates.ForEach(static c => c.LateUpdate(), prof);
        prof?.Mark("late-update");
        FlushDestroys();
        FrameEnded?.Invoke();
        prof?.Mark("destroys+frame-ended");
    }

    /// <summary>How many live components take an <see cref="IUpdate"/> call each frame (a diagnostic).</summary>
    public int UpdatingComponents => updates.Count;

    /// <summary>When set, every frame's phases and per-frame callbacks are timed into it (a diagnostic; costs time itself).</summary>
    public FrameProfile? Profile { get; set; }

    private void FixedStep(FrameProfile? prof)
    {
        Time.InFixedStep = true;
        try
        {
            RunStarts();
            prof?.Mark("starts");
            fixedUpdates.ForEach(static c => c.FixedUpdate(), prof);
            prof?.Mark("fixed-update");
            Physics.Step(Time.FixedDeltaTime, prof);
            Time.EndStep();
            Routines.UpdateFixed(prof);
            prof?.Mark("fixed-routines");
            FlushDestroys();
            prof?.Mark("destroys");
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Tick(dt);
        }
        return condition();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        current = this;
        pauseScratch.Clear();
        foreach (var root in Scenes.Persistent.Roots) root.GetComponentsInChildren(pauseScratch);
        foreach (var root in Scenes.Active.Roots) root.GetComponentsInChildren(pauseScratch);
        foreach (var c in pauseScratch)
        {
            if (!c.IsLive) continue;
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception ex)
            {
                CallbackGuard.Report(c, "OnApplicationPause", ex);
            }
        }
        // Emptied after use as well: held until the next pause, it would keep a scene left since.
        pauseScratch.Clear();
    }

    internal void OnComponentLive(Component c)
    {
        if (c is IUpdate u) updates.Add(c, u);
        if (c is IFixedUpdate f) fixedUpdates.Add(c, f);
        if (c is ILateUpdate l) lateUpdates.Add(c, l);
        if (!c.started) pendingStart.Add(c);
    }

    internal void OnComponentDead(Component c)
    {
        if (c is IUpdate) updates.Remove(c);
        if (c is IFixedUpdate) fixedUpdates.Remove(c);
        if (c is ILateUpdate) lateUpdates.Remove(c);
        Routines.StopAll(c);
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.started || !c.IsLive) continue;
                c.started = true;
                CallbackGuard.Run(c, "Start", static x => x.Start());
            }
        }
        // The last batch is not kept: its components may be removed long before anything else starts.
        startBatch.Clear();
    }

    internal void QueueDestroy(GameObject obj) => destroyQueue.Add((obj, obj.Life));

    internal void ScheduleDestroy(GameObject obj, float delay) => delayedDestroy.Add((obj, obj.Life, Time.TimeAsDouble + delay));

    private void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, life, at) = delayedDestroy[i];
            // Gone already, or a pooled object that was removed and taken again meanwhile.
            if (obj.IsDestroyed || obj.Life != life) { delayedDestroy.RemoveAt(i); continue; }
            if (Time.TimeAsDouble + 1e-7 < at) continue;
            delayedDestroy.RemoveAt(i);
            GameObject.Destroy(obj);
        }
    }

    private void FlushDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var (obj, life) = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            if (obj.Life == life) obj.DestroyNow();
        }
    }

    /// <summary>
    /// A scene was unloaded: the pools let go of what their waiting instances still held of it, and
    /// pools no scene took from lately of their waiting instances (see <see cref="TemplatePool"/>).
    /// </summary>
    internal void ForgetPooledStates()
    {
        SceneChanges++;
        foreach (var pool in pools.Values) pool.SceneReplaced();
    }

    /// <summary>How many times the active scene was replaced by a loaded one.</summary>
    public int SceneChanges { get; private set; }

    /// <summary>The pool of a pooled template in this host (made on first use).</summary>
    public TemplatePool PoolOf(Template template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new TemplatePool(this, template);
        return pool;
    }

    /// <summary>True while the host is being disposed: removed objects are not pooled any more.</summary>
    internal bool Closing { get; private set; }

    internal void RegisterCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void UnregisterCamera(Camera c) => cameras.Remove(c);

    /// <summary>Removes every object of every scene and stops all routines.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Closing = true;
        Scenes.DestroyEverything();
        FlushDestroys();
        Routines.StopEverything();
        Physics.Clear();
        Input.Reset();
        if (current == this) current = null;
    }
}

/// <summary>
/// A list of live components with one callback interface, safe to change while it is walked:
/// removals leave a hole that is compacted after the walk, additions join the next walk.
/// </summary>
internal sealed class ComponentList<T>(string name, string callback) where T : class
{
    private readonly List<(Component c, T cb)> items = new(256);
    private readonly Dictionary<Component, int> index = new(256, ReferenceEqualityComparer.Instance);
    private int walking;
    private bool holes;

    public int Count => index.Count;

    public void Add(Component c, T cb)
    {
        if (index.ContainsKey(c)) return;
        index[c] = items.Count;
        items.Add((c, cb));
    }

    public void Remove(Component c)
    {
        if (!index.Remove(c, out int i)) return;
        if (walking > 0)
        {
            items[i] = (null!, null!);
            holes = true;
            return;
        }
        RemoveAtCompact(i);
    }

    private void RemoveAtCompact(int i)
    {
        items.RemoveAt(i);
        for (int k = i; k < items.Count; k++)
            if (items[k].c != null) index[items[k].c] = k;
    }

    /// <summary>Calls every live item; one that throws is logged under the callback's name ("Update", ...) and the walk goes on.</summary>
    public void ForEach(Action<T> call, FrameProfile? prof = null)
    {
        walking++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var (c, cb) = items[i];
                if (c == null || !c.live) continue;
                try
                {
                    if (prof == null) call(cb);
                    else
                    {
                        long b0 = GC.GetAllocatedBytesForCurrentThread();
                        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        call(cb);
                        prof.AddCallback(name, cb.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
                    }
                }
                catch (Exception ex)
                {
                    CallbackGuard.Report(c, callback, ex);
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes) Compact();
    }

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            if (items[r].c == null) continue;
            items[w] = items[r];
            index[items[w].c] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
