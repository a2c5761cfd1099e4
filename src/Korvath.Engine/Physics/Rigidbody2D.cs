using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body. A dynamic body is moved by the simulation and writes its pose into the
/// object's transform after every step; a kinematic body follows its transform (set by animation
/// or code) and pushes dynamic bodies out of its way. <see cref="GravityScale"/> multiplies the
/// world gravity for this body alone. Angles are in degrees, angular velocity in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType
    {
        get => bodyType;
        set { bodyType = value; Host.Physics.OnBodyTypeChanged(this); }
    }

    public float GravityScale = 1f;
    public float Mass = 1f;
    public float LinearDamping;
    public float AngularDamping = 0.05f;
    public bool FreezeRotation;

    /// <summary>Sweeps the body between steps so it cannot skip through thin colliders.</summary>
    public bool IsBullet;

    public Vector2 Velocity
    {
        get => Host.Physics.GetVelocity(this);
        set => Host.Physics.SetVelocity(this, value);
    }

    public float AngularVelocity
    {
        get => Host.Physics.GetAngularVelocity(this);
        set => Host.Physics.SetAngularVelocity(this, value);
    }

    /// <summary>The body's world position as the simulation sees it.</summary>
    public Vector2 Position => Host.Physics.GetPosition(this);

    public void AddForce(Vector2 force) => Host.Physics.AddForce(this, force);
    public void AddImpulse(Vector2 impulse) => Host.Physics.AddImpulse(this, impulse, null);
    public void AddImpulseAtPosition(Vector2 impulse, Vector2 worldPoint) => Host.Physics.AddImpulse(this, impulse, worldPoint);
    public void AddTorque(float torque) => Host.Physics.AddTorque(this, torque);

    /// <summary>Moves the body (and its transform) at once, without sweeping.</summary>
    public void Teleport(Vector2 position, float rotation) => Host.Physics.Teleport(this, position, rotation);

    protected internal override void OnEnable() => Host.Physics.AddBody(this);
    protected internal override void OnDisable() => Host.Physics.RemoveBody(this);

    private BodyType bodyType = BodyType.Dynamic;
    internal object? body;
}

/// <summary>
/// A hinge between this object's body and <see cref="ConnectedBody"/> at <see cref="Anchor"/>
/// (a point in this object's local space). With <see cref="UseLimits"/> the relative angle stays
/// within [<see cref="LowerAngle"/>, <see cref="UpperAngle"/>] degrees. Removing the component
/// (GameObject.Destroy(joint)) removes the hinge at once.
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
        Host.Physics.RefreshJoint(this);
    }

    /// <summary>Relative angle of the two bodies in degrees.</summary>
    public float JointAngle => Host.Physics.GetJointAngle(this);

    protected internal override void OnEnable() => Host.Physics.AddJoint(this);
    protected internal override void OnDisable() => Host.Physics.RemoveJoint(this);

    internal object? joint;
}

/// <summary>One result of a ray cast.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Fraction);
