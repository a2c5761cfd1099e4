using System.Numerics;

namespace Korvath.Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, a layer, a transform and a list of components.
/// Removal (<see cref="Destroy(GameObject, float)"/>) is requested at once and carried out at the
/// end of the current frame or physics step, so lists may be walked while objects are removed.
/// The instance of a pooled template (<see cref="Template.Pooled"/>) is not thrown away when it
/// is removed: at the same moment it leaves its scene, its components hear OnDisable and
/// OnDestroy as on any removal, and it goes back to its template's pool as the template built it,
/// to be taken again by a later instantiation (<see cref="Life"/> tells the two lives apart).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal bool held;
    internal bool destroyRequested;
    internal bool destroyed;

    // The pool a pooled instance's root goes back to, and its template-built state.
    internal TemplatePool? pool;
    internal FreshState? fresh;
    internal bool inPool;

    // Components being refreshed, shared by nested refreshes (each works on its own range).
    [ThreadStatic] private static List<Component>? refreshScratch;

    /// <summary>Makes an object in the scene being built (during a load) or the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(parent?.GameObject.Host ?? GameHost.Current, name, parent) { }

    public GameObject(GameHost host, string name, Transform? parent = null)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        if (parent == null)
        {
            Scene = host.Scenes.CreationScene;
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            Scene = parent.GameObject.Scene;
            activeInHierarchy = parent.GameObject.ActiveInHierarchy;
            Transform.SetParent(parent, false);
        }
    }

    public GameHost Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public ListView<Component> Components => new(components);

    /// <summary>True from the moment removal was asked for (for a pooled instance: until it is taken again).</summary>
    public bool IsDestroyed => destroyRequested;

    /// <summary>
    /// Which life of a pooled instance this is: 0 when made, one more each time its pool hands it
    /// out again (always 0 for objects of templates that are not pooled). Code that must keep a
    /// pooled object beyond its life keeps the pair (object, <see cref="Life"/>) and treats a
    /// changed life as removed.
    /// </summary>
    public int Life { get; internal set; }

    /// <summary>True for the root of a pooled template's instance.</summary>
    public bool IsPooled => pool != null;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("The component is already attached.");
        component.GameObject = this;
        components.Add(component);
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Adds the components of this object and its subtree, depth first, to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        UpdateHierarchyActive();
    }

    private void UpdateHierarchyActive()
    {
        bool parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Children see the change before this object's components hear OnEnable, as a parent's
        // OnEnable may look at its children; on the way down OnDisable runs in the same order.
        RefreshComponents();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.UpdateHierarchyActive();
    }

    internal void OnParentChanged()
    {
        var root = Transform.Parent == null;
        if (root)
        {
            if (!Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            var newScene = Transform.Parent!.GameObject.Scene;
            if (newScene != Scene) SetSceneRecursive(newScene);
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    internal void AfterReparent(bool wasActive)
    {
        UpdateHierarchyActive();
        if (wasActive == activeInHierarchy) RefreshTree();
    }

    /// <summary>Whether components of this object may receive lifecycle callbacks now.</summary>
    private bool LifecycleReady
    {
        get
        {
            if (!Scene.IsLoaded || destroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.held) return false;
            return true;
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed) return;
        bool ready = activeInHierarchy && !destroyRequested && LifecycleReady;
        if (ready && !c.awoken)
        {
            c.awoken = true;
            CallbackGuard.Run(c, "Awake", static x => x.Awake());
            if (c.destroyed || destroyRequested || !activeInHierarchy) return;
        }
        bool shouldLive = ready && c.Enabled;
        if (shouldLive && !c.live)
        {
            c.live = true;
            Host.OnComponentLive(c);
            CallbackGuard.Run(c, "OnEnable", static x => x.OnEnable());
        }
        else if (!shouldLive && c.live)
        {
            c.live = false;
            Host.OnComponentDead(c);
            CallbackGuard.Run(c, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Re-evaluates every component of the subtree (after a scene activation or a template build).</summary>
    internal void RefreshTree()
    {
        RefreshComponents();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshTree();
    }

    /// <summary>
    /// Refreshes the components this object has now; one added by a callback meanwhile was
    /// refreshed by its own AddComponent, one removed is skipped. The list of the moment is kept
    /// in a shared scratch list, so a refresh allocates nothing, nested ones included.
    /// </summary>
    private void RefreshComponents()
    {
        var scratch = refreshScratch ??= new List<Component>();
        int start = scratch.Count;
        scratch.AddRange(components);
        int end = scratch.Count;
        try
        {
            for (int i = start; i < end; i++) RefreshComponent(scratch[i]);
        }
        finally
        {
            scratch.RemoveRange(start, scratch.Count - start);
        }
    }

    /// <summary>Removes <paramref name="obj"/> and its subtree at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyRequested) return;
        if (delay > 0f) { obj.Host.ScheduleDestroy(obj, delay); return; }
        obj.MarkDestroyRequested();
        obj.Host.QueueDestroy(obj);
    }

    /// <summary>Asks for the removal of <paramref name="obj"/> only if it is still in life <paramref name="life"/> (a delayed removal of a pooled object).</summary>
    internal static void Destroy(GameObject obj, int life)
    {
        if (obj.Life == life) Destroy(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        var go = component.GameObject;
        component.Enabled = false;
        component.destroyed = true;
        if (component.awoken) CallbackGuard.Run(component, "OnDestroy", static x => x.OnDestroy());
        go.Host.Routines.StopAll(component);
        go.components.Remove(component);
    }

    private void MarkDestroyRequested()
    {
        destroyRequested = true;
        var scratch = refreshScratch ??= new List<Component>();
        int start = scratch.Count;
        scratch.AddRange(components);
        try
        {
            for (int i = start; i < scratch.Count; i++)
            {
                var c = scratch[i];
                if (!c.live) continue;
                c.live = false;
                Host.OnComponentDead(c);
                CallbackGuard.Run(c, "OnDisable", static x => x.OnDisable());
            }
        }
        finally
        {
            scratch.RemoveRange(start, scratch.Count - start);
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.MarkDestroyRequested();
    }

    /// <summary>Final teardown: OnDestroy for every awoken component, then detach from the tree (or back to the pool).</summary>
    internal void DestroyNow()
    {
        if (destroyed || inPool) return;
        if (!destroyRequested) MarkDestroyRequested();
        if (pool != null && pool.TryReturn(this)) return;
        TearDown();
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.DetachFromParentForDestroy();
    }

    internal void TearDown()
    {
        destroyed = true;
        // Walked from the end: a pooled child leaves the list as it goes back to its pool.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= Transform.ChildCount) continue;
            var child = Transform.GetChild(i).GameObject;
            if (child.pool != null) child.DestroyNow();
            else child.TearDown();
        }
        TearDownComponents();
    }

    /// <summary>OnDestroy for every awoken component not removed yet; their routines stop.</summary>
    internal void TearDownComponents()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            Host.Routines.StopAll(c);
            if (c.awoken) CallbackGuard.Run(c, "OnDestroy", static x => x.OnDestroy());
        }
    }

    // ---- pooling: what a pool needs to put an instance away and hand it out again ----------

    internal List<Component> ComponentList => components;

    internal bool ActiveSelfField
    {
        get => activeSelf;
        set => activeSelf = value;
    }

    /// <summary>Out of every scene, in a pool: nothing of the subtree is active until it is taken.</summary>
    internal void SetInactiveTree()
    {
        activeInHierarchy = false;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.SetInactiveTree();
    }

    /// <summary>Takes a pooled instance out of its pool into <paramref name="scene"/> (as a root) or under <paramref name="parent"/>, held until released.</summary>
    internal void Revive(Scene scene, Transform? parent)
    {
        inPool = false;
        Life++;
        held = true;
        ReviveTree();
        if (parent == null)
        {
            SetSceneRecursive(scene);
            scene.AddRoot(this);
            activeInHierarchy = activeSelf;
            var kids = Transform.Children;
            for (int i = 0; i < kids.Count; i++) kids[i].GameObject.UpdateHierarchyActive();
        }
        else
        {
            SetSceneRecursive(parent.GameObject.Scene);
            Transform.SetParent(parent, false);
        }
    }

    private void ReviveTree()
    {
        destroyRequested = false;
        destroyed = false;
        for (int i = 0; i < components.Count; i++) components[i].destroyed = false;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.ReviveTree();
    }

    /// <summary>True while this object or one above it is being built or taken from a pool.</summary>
    internal bool InHeldTree
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.held) return true;
            return false;
        }
    }

    /// <summary>Keeps <paramref name="obj"/>'s root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (root.Scene == root.Host.Scenes.Persistent) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(root.Host.Scenes.Persistent);
        root.Scene.AddRoot(root);
    }

    /// <summary>Makes an instance of <paramref name="template"/>; see <see cref="Template"/>.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);
}
