using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body. A dynamic body is moved by the simulation and writes its pose into the
/// object's transform after every step (parents before children, so nested ragdoll parts land
/// where the simulation put them); moving the transform of a dynamic body by code teleports it.
/// A kinematic body follows its transform (set by animation or code): before each step it is
/// given the velocity that carries it to the transform's pose over the step, so it pushes dynamic
/// bodies out of its way; a jump of more than a few units or a quarter turn is a teleport.
/// <see cref="GravityScale"/> multiplies the world gravity for this body alone.
/// <see cref="Mass"/> is the body's mass whatever the colliders' densities (densities only spread
/// it over the shapes). Angles are in degrees, angular velocity in degrees per second. Velocity and
/// angular velocity set before the body is in the world are applied when it joins.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (GameObject != null) Host.Physics.OnBodyTypeChanged(this);
        }
    }

    public float GravityScale = 1f;
    public float Mass = 1f;
    public float LinearDamping;
    public float AngularDamping = 0.05f;
    public bool FreezeRotation;

    /// <summary>
    /// Sweeps the body between steps so it cannot skip through thin colliders: every trigger
    /// contact along the path from the previous to the current position is raised in the step
    /// it happened, nearest first.
    /// </summary>
    public bool IsBullet;

    public Vector2 Velocity
    {
        get => handle != null ? Host.Physics.GetVelocity(this) : pendingVelocity;
        set
        {
            if (handle != null) Host.Physics.SetVelocity(this, value);
            else pendingVelocity = value;
        }
    }

    public float AngularVelocity
    {
        get => handle != null ? Host.Physics.GetAngularVelocity(this) : pendingAngularVelocity;
        set
        {
            if (handle != null) Host.Physics.SetAngularVelocity(this, value);
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's world position as the simulation sees it (the transform's before it joins the world).</summary>
    public Vector2 Position => handle != null ? Host.Physics.GetPosition(this) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's world angle in degrees as the simulation sees it.</summary>
    public float Rotation => handle != null ? Host.Physics.GetRotation(this) : Transform.Rotation;

    /// <summary>True while the body takes part in the simulation (live and in the world).</summary>
    public bool IsSimulated => handle != null;

    public void AddForce(Vector2 force) => Host.Physics.AddForce(this, force);
    public void AddImpulse(Vector2 impulse) => Host.Physics.AddImpulse(this, impulse, null);
    public void AddImpulseAtPosition(Vector2 impulse, Vector2 worldPoint) => Host.Physics.AddImpulse(this, impulse, worldPoint);
    public void AddTorque(float torque) => Host.Physics.AddTorque(this, torque);

    /// <summary>Moves the body and its transform at once, without sweeping (rotation in degrees).</summary>
    public void Teleport(Vector2 position, float rotation) => Host.Physics.Teleport(this, position, rotation);

    protected internal override void OnEnable() => Host.Physics.AddBody(this);
    protected internal override void OnDisable() => Host.Physics.RemoveBody(this);
    internal override void PrepareForPool() => Host.Physics.PrepareBody(this);

    private BodyType bodyType = BodyType.Dynamic;
    internal BodyHandle? handle;

    /// <summary>The solver body kept while this component is off, so enabling it again makes none.</summary>
    [KeepOnReuse] internal BodyHandle? kept;
    internal Vector2 pendingVelocity;
    internal float pendingAngularVelocity;
}

/// <summary>
/// A hinge between this object's body and <see cref="ConnectedBody"/> (the world when null) at
/// <see cref="Anchor"/>, a point in this object's local space. The joint angle is this body's
/// world angle minus the connected body's, minus their difference when the hinge was made, in
/// degrees; with <see cref="UseLimits"/> it stays within [<see cref="LowerAngle"/>,
/// <see cref="UpperAngle"/>]. When the pair is mirrored (a negative x scale up the chain flips) the
/// rest angle and anchors are mirrored with it, so limits keep their meaning as angles seen on
/// screen; mirrored figures set mirrored limits. The two bodies do not collide with each other.
/// Removing the component (GameObject.Destroy(joint)) or disabling it removes the hinge at once;
/// a hinge whose bodies leave the world waits until both are back.
/// </summary>
public sealed class HingeJoint2D : Component
{
    public Rigidbody2D? ConnectedBody;
    public Vector2 Anchor;
    public bool UseLimits;
    public float LowerAngle;
    public float UpperAngle;

    /// <summary>Sets both limits and turns them on.</summary>
    public void SetLimits(float lower, float upper)
    {
        LowerAngle = lower;
        UpperAngle = upper;
        UseLimits = true;
        if (GameObject != null && IsLive) Host.Physics.RefreshJoint(this);
    }

    /// <summary>Relative angle of the two bodies in degrees (0 while the hinge is not in the world).</summary>
    public float JointAngle => Host.Physics.GetJointAngle(this);

    /// <summary>True while the hinge is in the world.</summary>
    public bool IsConnected => joint != null;

    protected internal override void OnEnable() => Host.Physics.AddJoint(this);
    protected internal override void OnDisable() => Host.Physics.RemoveJoint(this);
    internal override void PrepareForPool() => Host.Physics.PrepareJoint(this);

    internal nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint? joint;

    /// <summary>The solver's hinge, kept while the component is off to be used again for the same two bodies.</summary>
    [KeepOnReuse] internal nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint? kept;
    internal bool registered;
    internal float referenceAtBuild;
    internal int mirrorAtBuild;
    internal bool warnedSelf;
}

/// <summary>One result of a ray cast.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Fraction);
