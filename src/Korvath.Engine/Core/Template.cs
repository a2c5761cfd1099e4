using System.Numerics;

namespace Korvath.Engine.Core;

/// <summary>
/// A builder of a scene object tree: the game's prefabs. <see cref="Instantiate(Vector3, float, Transform?)"/>
/// makes the root, runs the builder with the lifecycle held, then releases it, so every component
/// of the new tree is configured before the first of them hears Awake.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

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
