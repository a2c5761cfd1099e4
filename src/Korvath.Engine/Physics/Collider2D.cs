using System.Numerics;
using Korvath.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvath.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the live rigid body on its own object or, failing
/// that, on the nearest ancestor; without any it rides a kinematic carrier body of its own that
/// follows its transform (so it can be moved by tweens or code like any scene object). The shape
/// follows the transform: offset, size, the object's scale (a negative x mirrors it) and the scales
/// of its parents. A trigger reports contacts through OnTriggerEnter2D on both objects and never
/// pushes anything; a solid collider reports OnCollisionEnter2D. Contacts need at least one dynamic
/// body, as in the underlying solver. Disabling the component (or its object) removes the shape
/// from the world until it is enabled again. Changes of offset, size, radius, trigger flag or
/// material are picked up before the next physics step; <see cref="Rebuild"/> applies them at once.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
    public Vector2 Offset;
    public float Friction = 0.4f;
    public float Restitution;
    public float Density = 1f;

    /// <summary>The rigid body this collider's shape is attached to, or null for a collider without one.</summary>
    public Rigidbody2D? AttachedRigidbody => holder?.Owner;

    /// <summary>Applies changed size, offset or trigger flag of a live collider at once.</summary>
    public void Rebuild() => Host.Physics.RebuildCollider(this);

    /// <summary>World-space axis-aligned bounds (min, max).</summary>
    public (Vector2 min, Vector2 max) WorldBounds => Host.Physics.BoundsOf(this);

    protected internal override void OnEnable() => Host.Physics.AddCollider(this);
    internal override void PrepareForPool() => Host.Physics.PrepareFixture(this);
    protected internal override void OnDisable() => Host.Physics.RemoveCollider(this);

    // Physics world bookkeeping.
    internal Fixture? fixture;
    internal BodyHandle? holder;
    internal bool registered;
    internal bool pending;
    internal int builtVersion = int.MinValue;
    internal Matrix3x2 builtRelative;
    internal Vector2 builtOffset;
    internal Vector2 builtSize;
    internal bool builtTrigger;
    internal float builtFriction, builtRestitution, builtDensity;
    internal Vector2 bodyLocalCenter;
    internal int builtLayer;
    internal int id;
    internal Vector2 localAxisU, localAxisV;
    internal float halfX, halfY, shapeRadius;

    /// <summary>The last solver fixture built, kept with what it was built from, to be attached again when nothing changed.</summary>
    [KeepOnReuse] internal KeptFixture? kept;

    /// <summary>The fixture built before <see cref="kept"/> (the other side's, for an object that lives both ways round).</summary>
    [KeepOnReuse] internal KeptFixture? keptOther;

    /// <summary>Size for a box, (radius, radius) for a circle: the shape parameter compared between steps.</summary>
    internal abstract Vector2 ShapeSize { get; }
}

/// <summary>
/// A collider's solver fixture with the values it was built from: a collider switched off and on
/// again (a flash, a stuck projectile, a pooled object's next life) with the same shape, material
/// and place on its body gets the same fixture back instead of a new one.
/// </summary>
internal sealed class KeptFixture(Fixture fixture)
{
    public readonly Fixture Fixture = fixture;
    public Matrix3x2 Relative;
    public Vector2 Offset, Size, Center, AxisU, AxisV;
    public bool Trigger;
    public float Friction, Restitution, Density, HalfX, HalfY, Radius;

    /// <summary>True when the fixture is free and a new one built now would be the same, to the last bit.</summary>
    public bool Matches(Collider2D c, in Matrix3x2 rel) =>
        Fixture.Body == null && Offset == c.Offset && Size == c.ShapeSize && Trigger == c.IsTrigger
        && Friction == c.Friction && Restitution == c.Restitution && Density == c.Density && rel == Relative;
}

/// <summary>A box of <see cref="Size"/> world units (before the object's scale) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override Vector2 ShapeSize => Size;
}

/// <summary>A circle of <see cref="Radius"/> world units, scaled by the larger axis of the object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override Vector2 ShapeSize => new(Radius, Radius);
}
