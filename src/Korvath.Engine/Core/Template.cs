using System.Numerics;

namespace Korvath.Engine.Core;

/// <summary>
/// A builder of a scene object tree: the game's prefabs. <see cref="Instantiate(Vector3, float, Transform?)"/>
/// makes the root, runs the builder with the lifecycle held, then releases it, so every component
/// of the new tree is configured before the first of them hears Awake.
/// <para>
/// A <see cref="Pooled"/> template keeps its removed instances in its host's pool
/// (<see cref="GameHost.PoolOf"/>) and instantiating it hands one of them out again, reset to
/// exactly what its builder made: the caller cannot tell a reused instance from a new one. The
/// caller removes it as any object (<see cref="GameObject.Destroy(GameObject, float)"/>, or with
/// its parent); a reference kept after that removal may meet the instance in its next life (see
/// <see cref="GameObject.Life"/>). An instance made inside another template's builder is a plain
/// part of that tree and is not pooled.
/// </para>
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;
    private readonly Func<Transform?, GameObject> buildInstance;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
        buildInstance = Build;
    }

    public string Name { get; }

    /// <summary>Whether removed instances go back to a pool to be handed out again (see the class summary).</summary>
    public bool Pooled { get; init; }

    /// <summary>An instance at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var go = Make(parent);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        Release(go);
        return go;
    }

    /// <summary>An instance under <paramref name="parent"/> at the parent's origin.</summary>
    public GameObject Instantiate(Transform parent)
    {
        var go = Make(parent);
        Release(go);
        return go;
    }

    /// <summary>An instance at the world origin in the current scene.</summary>
    public GameObject Instantiate() => Instantiate(Vector3.Zero);

    public T Instantiate<T>(Vector3 position, float rotation = 0f, Transform? parent = null) where T : class
        => Instantiate(position, rotation, parent).GetComponent<T>()
           ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");

    public T Instantiate<T>(Transform parent) where T : class
        => Instantiate(parent).GetComponent<T>()
           ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");

    private GameObject Make(Transform? parent)
    {
        if (Pooled && (parent == null || !parent.GameObject.InHeldTree))
        {
            var host = parent?.GameObject.Host ?? GameHost.Current;
            return host.PoolOf(this).Take(parent, buildInstance);
        }
        return Build(parent);
    }

    /// <summary>A new instance, held (its components hear nothing until it is released): a pool's way to make one.</summary>
    internal GameObject BuildHeld(Transform? parent) => Build(parent);

    private GameObject Build(Transform? parent)
    {
        var go = parent == null ? new GameObject(GameHost.Current, Name) : new GameObject(Name, parent);
        go.held = true;
        build(go);
        return go;
    }

    private static void Release(GameObject go)
    {
        go.held = false;
        go.RefreshTree();
    }
}
