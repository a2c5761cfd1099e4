namespace Korvath.Engine.Core;

/// <summary>
/// An asynchronous scene load: progress 0..1 while the scene's builder runs, done once the scene
/// is active. A builder that throws ends the load as done and <see cref="Failed"/>: the scene
/// that was active stays active, so whoever waits for the load is released either way.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, IEnumerator<float> steps, Scene scene)
    {
        SceneName = sceneName;
        Steps = steps;
        Scene = scene;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>True when the load ended because the builder threw; the scene was never activated.</summary>
    public bool Failed { get; internal set; }
    public Scene Scene { get; }
    internal IEnumerator<float> Steps { get; }

    /// <summary>Raised once, on the main thread, right after the scene became active; never for a failed load (see <see cref="Failed"/>).</summary>
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// The registry of named scenes and their loading. A scene is a builder that makes its objects,
/// optionally yielding progress values so a load spreads over several frames. Loading replaces
/// the active scene: its objects are removed, objects kept with DontDestroyOnLoad stay.
/// Loads run one after another in the order they were asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoad> loads = new();
    private Scene? building;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        Persistent = new Scene(host, "persistent") { IsLoaded = true };
        Active = new Scene(host, "empty") { IsLoaded = true };
    }

    /// <summary>The scene whose objects are on screen now.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a newly loaded scene became active (its objects have had Awake and OnEnable).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene new root objects go to: the one being built during a load, else the active one.</summary>
    public Scene CreationScene => building ?? Active;

    public IEnumerable<string> Names => builders.Keys;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public bool IsLoading => loads.Count > 0;

    /// <summary>Registers a scene whose builder yields progress values between 0 and 1.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> builder) => builders[name] = builder;

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = s => Once(builder, s);

    private static IEnumerable<float> Once(Action<Scene> builder, Scene s)
    {
        builder(s);
        yield break;
    }

    /// <summary>Starts loading <paramref name="name"/>; the builder advances one step per frame.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        var scene = new Scene(host, name);
        var load = new SceneLoad(name, Defer(builder, scene).GetEnumerator(), scene);
        loads.Enqueue(load);
        return load;
    }

    private static IEnumerable<float> Defer(Func<Scene, IEnumerable<float>> builder, Scene scene)
    {
        foreach (var p in builder(scene)) yield return p;
    }

    /// <summary>Loads <paramref name="name"/> completely now (tests and tools); throws when its builder failed.</summary>
    public Scene Load(string name)
    {
        var load = LoadAsync(name);
        while (!load.IsDone) Advance();
        if (load.Failed) throw new InvalidOperationException($"Scene \"{name}\" could not be built (see the log).");
        return load.Scene;
    }

    /// <summary>Runs one step of the first pending load. Called by the host once per frame.</summary>
    internal void Advance()
    {
        if (loads.Count == 0) return;
        var load = loads.Peek();
        building = load.Scene;
        bool more;
        try
        {
            more = load.Steps.MoveNext();
            if (more) load.Progress = Math.Clamp(load.Steps.Current, 0f, 0.99f);
        }
        catch (Exception ex)
        {
            building = null;
            Fail(load, ex);
            return;
        }
        finally
        {
            building = null;
        }
        if (more) return;
        loads.Dequeue();
        var old = Active;
        old.DestroyAll();
        host.ForgetPooledStates();
        Active = load.Scene;
        load.Scene.Activate();
        load.Progress = 1f;
        load.IsDone = true;
        try
        {
            SceneLoaded?.Invoke(load.Scene);
        }
        catch (Exception ex)
        {
            Log.Error($"A handler of the loading of scene \"{load.SceneName}\" failed: {ex}");
        }
        try
        {
            load.RaiseCompleted();
        }
        catch (Exception ex)
        {
            Log.Error($"A handler of the loading of scene \"{load.SceneName}\" failed: {ex}");
        }
    }

    /// <summary>Drops a load whose builder threw: the half-built objects go, the active scene stays.</summary>
    private void Fail(SceneLoad load, Exception ex)
    {
        Log.Error($"Scene \"{load.SceneName}\" could not be built: {ex}");
        loads.Dequeue();
        load.Scene.DestroyAll();
        load.Steps.Dispose();
        load.Failed = true;
        load.IsDone = true;
    }

    internal void DestroyEverything()
    {
        Active.DestroyAll();
        Persistent.DestroyAll();
        foreach (var l in loads) l.Scene.DestroyAll();
        loads.Clear();
    }
}
