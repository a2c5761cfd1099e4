using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the rigid body on its own object or, failing
/// that, on the nearest ancestor; without any it is static. A trigger reports contacts through
/// OnTriggerEnter2D on both objects and never pushes anything. Disabling the component (or its
/// object) removes the shape from the world until it is enabled again.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
    public Vector2 Offset;
    public float Friction = 0.4f;
    public float Restitution;
    public float Density = 1f;

    /// <summary>The body this collider's shape is attached to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    /// <summary>Call after changing size, offset or trigger flag of a live collider.</summary>
    public void Rebuild() => Host.Physics.RebuildCollider(this);

    /// <summary>World-space axis-aligned bounds (min, max).</summary>
    public abstract (Vector2 min, Vector2 max) WorldBounds { get; }

    protected internal override void OnEnable() => Host.Physics.AddCollider(this);
    protected internal override void OnDisable() => Host.Physics.RemoveCollider(this);

    internal object? fixture;
}

/// <summary>A box of <see cref="Size"/> world units (before the object's scale) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    public override (Vector2 min, Vector2 max) WorldBounds => Host.Physics.BoundsOf(this);
}

/// <summary>A circle of <see cref="Radius"/> world units (scaled by the larger axis of the object's scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    public override (Vector2 min, Vector2 max) WorldBounds => Host.Physics.BoundsOf(this);
}
