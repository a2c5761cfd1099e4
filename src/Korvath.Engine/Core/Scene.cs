namespace Korvath.Engine.Core;

/// <summary>A named set of root objects. Objects are made inert while their scene is still loading.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public GameHost Host { get; }
    public string Name { get; }

    /// <summary>False while the scene is being built by an asynchronous load; its objects receive no callbacks until then.</summary>
    public bool IsLoaded { get; internal set; }

    public ListView<GameObject> Roots => new(roots);

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>The first component of type <typeparamref name="T"/> on a live object of this scene, depth first.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
            if (!r.IsDestroyed) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    internal void DestroyAll()
    {
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
    }

    internal void Activate()
    {
        IsLoaded = true;
        foreach (var r in roots.ToArray()) r.RefreshTree();
    }

    public override string ToString() => Name;
}
