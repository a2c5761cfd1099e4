using System.Numerics;

namespace Korvath.Engine.Core;

/// <summary>
/// What one pooled instance was when its template had just built it: each object of its tree
/// (name, tag, layer, own active flag, local pose, children, components) and a copy of every
/// component. Taken once, when the instance is made; put back each time the instance is taken
/// from its pool again, so that the next life starts exactly as a fresh instance would (every
/// component hears Awake, OnEnable and Start again).
/// </summary>
internal sealed class FreshState
{
    private readonly Node[] nodes;

    private sealed class Node(GameObject obj, Node? parent)
    {
        public readonly GameObject Object = obj;
        public readonly Node? Parent = parent;
        public readonly string Name = obj.Name;
        public readonly string Tag = obj.Tag;
        public readonly int Layer = obj.Layer;
        public readonly bool ActiveSelf = obj.ActiveSelf;
        public readonly Vector3 Position = obj.Transform.LocalPosition;
        public readonly float Rotation = obj.Transform.LocalRotation;
        public readonly Vector3 Scale = obj.Transform.LocalScale;
        public Transform[] Children = Array.Empty<Transform>();
        public Node[] ChildNodes = Array.Empty<Node>();
        public Component[] Components = Array.Empty<Component>();
        public Component[] Copies = Array.Empty<Component>();
        public object?[][] Containers = Array.Empty<object?[]>();
        public bool[] Enabled = Array.Empty<bool>();
    }

    public FreshState(GameObject root)
    {
        var list = new List<Node>();
        Record(root, null, list);
        nodes = list.ToArray();
    }

    private static Node Record(GameObject obj, Node? parent, List<Node> into)
    {
        var node = new Node(obj, parent);
        into.Add(node);
        var comps = obj.ComponentList;
        node.Components = comps.ToArray();
        node.Copies = new Component[comps.Count];
        node.Containers = new object?[comps.Count][];
        node.Enabled = new bool[comps.Count];
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            node.Copies[i] = FieldRestorer.For(c.GetType()).Snapshot(c, out node.Containers[i]);
            node.Enabled[i] = c.Enabled;
        }
        var kids = obj.Transform.Children;
        node.Children = new Transform[kids.Count];
        node.ChildNodes = new Node[kids.Count];
        for (int i = 0; i < kids.Count; i++)
        {
            node.Children[i] = kids[i];
            node.ChildNodes[i] = Record(kids[i].GameObject, node, into);
        }
        return node;
    }

    /// <summary>False when an object of the built tree was removed for good (it cannot be put back).</summary>
    public bool Intact
    {
        get
        {
            for (int i = 1; i < nodes.Length; i++)
                if (nodes[i].Object.destroyed) return false;
            return true;
        }
    }

    /// <summary>
    /// The instance's removal, as <see cref="GameObject.DestroyNow"/> would carry it out (its root
    /// was asked for removal, so every live component has heard OnDisable): objects put under it
    /// since it was built are removed for good (or go back to their own pools), every component
    /// of the built tree hears OnDestroy and loses its routines, and the root leaves its scene.
    /// </summary>
    public void TearDown()
    {
        TearDown(nodes[0]);
        var root = nodes[0].Object;
        if (root.Transform.Parent == null) root.Scene.RemoveRoot(root);
        root.Transform.DetachFromParentForDestroy();
    }

    /// <summary>In the order of a removal: the children first (from the last), then the object's own components.</summary>
    private static void TearDown(Node node)
    {
        var obj = node.Object;
        obj.destroyed = true;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            if (i >= t.ChildCount) continue;
            var child = t.GetChild(i);
            int built = Array.IndexOf(node.Children, child);
            if (built >= 0)
            {
                TearDown(node.ChildNodes[built]);
                continue;
            }
            child.GameObject.DestroyNow();
            // A child already removed for good before is only let go of here.
            if (i < t.ChildCount && t.GetChild(i) == child) child.DetachFromParentForDestroy();
        }
        obj.TearDownComponents();
    }

    /// <summary>Puts the waiting instance back as built while it stays removed, so it holds nothing of the scene it was removed from.</summary>
    public void Scrub()
    {
        Restore();
        foreach (var node in nodes) node.Object.destroyed = true;
    }

    /// <summary>Puts every object and component back as built, as the instance is taken again (it reads as removed until it is revived).</summary>
    public void Restore()
    {
        foreach (var node in nodes)
        {
            var obj = node.Object;
            obj.Name = node.Name;
            obj.Tag = node.Tag;
            obj.Layer = node.Layer;
            obj.ActiveSelfField = node.ActiveSelf;
            obj.held = false;
            obj.Transform.RestoreFresh(node.Parent?.Object.Transform, node.Children, node.Position, node.Rotation, node.Scale);
            var comps = obj.ComponentList;
            comps.Clear();
            for (int i = 0; i < node.Components.Length; i++)
            {
                var c = node.Components[i];
                FieldRestorer.For(c.GetType()).Restore(c, node.Copies[i], node.Containers[i]);
                c.ResetLifecycle(node.Enabled[i]);
                comps.Add(c);
            }
            obj.destroyRequested = true;
            obj.destroyed = false;
        }
        nodes[0].Object.SetInactiveTree();
    }
}
