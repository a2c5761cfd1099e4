namespace Korvath.Engine.Core;

/// <summary>
/// The put-away instances of one pooled template (<see cref="Template.Pooled"/>) in one host.
/// Instantiating the template takes one (or builds one when none is waiting); removing an
/// instance (<see cref="GameObject.Destroy(GameObject, float)"/>, its parent's removal, its scene
/// unloading) puts it back here at the moment it would have been removed; while it waits it keeps
/// the state it was removed with, as any removed object does, and it is restored as its template
/// built it when it is taken again. When a scene is unloaded every waiting instance is restored at
/// once (it still reads as removed): the last state of an effect or a projectile names the
/// fighters and screens of its scene, and kept in a pool it would keep that whole scene in memory.
/// Instances are only handed out again by the host they were made in.
/// <para>
/// A pool that was never filled ahead (<see cref="Reserve"/>) and that no scene took from in the
/// last <see cref="IdleScenes"/> scenes lets go of its waiting instances when the next scene
/// replaces the active one: a run that meets one enemy model after another (a climbing survival
/// run, a campaign across worlds) keeps the fighters of the scenes it plays and of the one before,
/// not of every model it ever met. A model met again is built anew. Pools filled ahead keep
/// theirs, so their instances' first lives stay free of building.
/// </para>
/// </summary>
public sealed class TemplatePool
{
    private readonly Stack<GameObject> free = new();
    private readonly GameHost host;

    /// <summary>Scenes in a row without a take after which a pool lets go of its waiting instances.</summary>
    public const int IdleScenes = 2;

    // The host's scene change during which an instance was last taken (or the pool was made).
    private int lastTaken;

    internal TemplatePool(GameHost host, Template template)
    {
        this.host = host;
        Template = template;
        lastTaken = host.SceneChanges;
    }

    /// <summary>True once the pool was filled ahead (<see cref="Reserve"/>): it keeps its waiting instances.</summary>
    public bool FilledAhead { get; private set; }

    public Template Template { get; }

    /// <summary>Instances waiting to be taken.</summary>
    public int Waiting => free.Count;

    /// <summary>Instances this pool has built in all (the most that were ever out at once), less those it let go of while idle.</summary>
    public int Built { get; private set; }

    /// <summary>Most instances kept waiting; one removed beyond that is thrown away.</summary>
    public int Capacity { get; set; } = 512;

    /// <summary>A waiting instance, or a new one built by <paramref name="build"/>, held (no callbacks) until released.</summary>
    internal GameObject Take(Transform? parent, Func<Transform?, GameObject> build)
    {
        lastTaken = host.SceneChanges;
        if (free.Count > 0)
        {
            var go = free.Pop();
            go.fresh!.Restore();
            go.Revive(host.Scenes.CreationScene, parent);
            return go;
        }
        var made = build(parent);
        made.fresh = new FreshState(made);
        made.pool = this;
        Built++;
        return made;
    }

    /// <summary>
    /// The active scene was replaced: a pool idle for <see cref="IdleScenes"/> scenes lets go of its
    /// waiting instances (see the class summary); any other restores every waiting instance as
    /// built, keeping it removed, so it holds nothing of the scene that went.
    /// </summary>
    internal void SceneReplaced()
    {
        // The scenes that ended, the one just gone included, after the one of the last take.
        int idle = host.SceneChanges - lastTaken - 1;
        if (!FilledAhead && idle >= IdleScenes)
        {
            LetGoOfWaiting();
            return;
        }
        foreach (var go in free) go.fresh!.Scrub();
    }

    /// <summary>
    /// Drops the waiting instances: they stay the removed objects they are, belong to no pool any
    /// more and are collected as any removed object (their solver bodies left the physics world
    /// when they were put away, and hold nothing of ours).
    /// </summary>
    private void LetGoOfWaiting()
    {
        while (free.Count > 0)
        {
            var go = free.Pop();
            go.fresh!.Scrub();
            go.fresh = null;
            go.pool = null;
            Built--;
        }
    }

    /// <summary>
    /// Builds instances, put away at once (none is shown or hears a callback), until the pool has
    /// made <paramref name="count"/> in all: a scene sizes the pools of its busiest moments (a rain
    /// of projectiles and its hits) while it loads, so those moments find their objects ready.
    /// </summary>
    public void Reserve(int count)
    {
        FilledAhead = true;
        while (Built < count)
        {
            var made = Template.BuildHeld(null);
            Prepare(made);
            made.fresh = new FreshState(made);
            made.pool = this;
            Built++;
            made.Scene.RemoveRoot(made);
            made.inPool = true;
            made.destroyRequested = true;
            made.SetInactiveTree();
            free.Push(made);
        }
    }

    private static void Prepare(GameObject go)
    {
        foreach (var c in go.Components) c.PrepareForPool();
        foreach (var child in go.Transform.Children) Prepare(child.GameObject);
    }

    /// <summary>
    /// Puts back an instance whose removal is being carried out; false when it cannot be kept
    /// (an object of its tree was removed for good, the pool is full, the host is closing), and its
    /// removal goes on as for any object.
    /// </summary>
    internal bool TryReturn(GameObject go)
    {
        var fresh = go.fresh!;
        if (host.Closing || free.Count >= Capacity || !fresh.Intact)
        {
            go.pool = null;
            go.fresh = null;
            return false;
        }
        go.inPool = true;
        fresh.TearDown();
        // Put back as built only when taken again: until then it reads as the removed object it is.
        go.SetInactiveTree();
        free.Push(go);
        return true;
    }
}
