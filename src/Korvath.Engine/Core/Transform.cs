using System.Numerics;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Core;

/// <summary>
/// Position, rotation (degrees about z) and scale of a scene object relative to its parent.
/// World values are derived from the parent chain as a 2D affine transform and cached until
/// something up the chain changes. A negative x scale mirrors the object and its children;
/// z is kept for draw ordering only.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix3x2 world = Matrix3x2.Identity;
    private float worldZ;
    private float worldRotation;
    private bool mirrored;
    private bool dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => parent;
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, for an object that gathers many while it
    /// lives (the projectiles stuck in a body part or a ledge): putting them under it then
    /// allocates nothing. The room is kept when a pooled instance is reused.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int i) => children[i];

    /// <summary>Bumped on every change of this transform or one of its ancestors.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>The local-to-world matrix of x and y.</summary>
    public Matrix3x2 WorldMatrix
    {
        get { Refresh(); return world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(world.M31, world.M32, worldZ); }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
        }
    }

    /// <summary>True when an odd number of mirrored scales lie on the chain (the object is drawn flipped).</summary>
    public bool IsMirrored
    {
        get { Refresh(); return mirrored; }
    }

    /// <summary>
    /// World rotation in degrees. Under a mirrored parent a positive local rotation turns the
    /// other way on screen, so the world angle is the parent's minus the local one there.
    /// </summary>
    public float Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            Refresh();
            return worldRotation;
        }
        set
        {
            if (parent == null) { LocalRotation = value; return; }
            float rel = value - parent.Rotation;
            LocalRotation = parent.IsMirrored ? -rel : rel;
        }
    }

    /// <summary>The product of the scales along the chain (signs included).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>The direction of the object's local x axis in world space (unit length).</summary>
    public Vector3 Right
    {
        get
        {
            Refresh();
            var v = Mathx.Normalized(new Vector2(world.M11, world.M12));
            return new Vector3(v, 0);
        }
    }

    /// <summary>The direction of the object's local y axis in world space (unit length).</summary>
    public Vector3 Up
    {
        get
        {
            Refresh();
            var v = Mathx.Normalized(new Vector2(world.M21, world.M22));
            return new Vector3(v, 0);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), world);
        return new Vector3(p, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        Matrix3x2.Invert(world, out var inv);
        var p = Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), inv);
        return new Vector3(p, worldPoint.Z - worldZ);
    }

    public Vector3 TransformDirection(Vector3 local)
    {
        Refresh();
        var d = Vector2.TransformNormal(new Vector2(local.X, local.Y), world);
        return new Vector3(d, local.Z);
    }

    /// <summary>Reparents; with <paramref name="keepWorld"/> the world position, rotation and scale sign are kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = Position;
        float rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.OnParentChanged();
        if (keepWorld)
        {
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            MarkDirty();
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty();
        GameObject.AfterReparent(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by object name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// Puts back a pooled object's transform as its template built it: the local pose, the parent
    /// (null for the instance's root) and the children, in their order. Nothing is told: the
    /// object is out of every scene while this happens.
    /// </summary>
    internal void RestoreFresh(Transform? freshParent, ReadOnlySpan<Transform> freshChildren, Vector3 position, float rotation, Vector3 scale)
    {
        parent = freshParent;
        children.Clear();
        foreach (var c in freshChildren) children.Add(c);
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        dirty = true;
        MarkChildren();
    }

    private void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotation * Mathx.Deg2Rad)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent != null)
        {
            world = local * parent.WorldMatrix;
            worldZ = parent.worldZ + localPosition.Z;
            worldRotation = parent.Rotation + (parent.mirrored ? -localRotation : localRotation);
        }
        else
        {
            world = local;
            worldZ = localPosition.Z;
            worldRotation = localRotation;
        }
        mirrored = world.GetDeterminant() < 0;
        dirty = false;
    }
}
