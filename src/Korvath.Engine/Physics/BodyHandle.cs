using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Korvath.Engine.Core.Transform;

namespace Korvath.Engine.Physics;

/// <summary>The world's record of one solver body: a rigid body's, or the carrier of a collider without one.</summary>
internal sealed class BodyHandle(Body body, Rigidbody2D? owner, Transform transform)
{
    public readonly Body Body = body;
    public readonly Rigidbody2D? Owner = owner;
    public readonly Transform Transform = transform;
    public readonly List<Collider2D> Colliders = new();
    public int Index = -1;
    public int SyncedVersion;
    public int Depth;
    public bool FollowMoving;
    /// <summary>A kinematic body placed at its pose this step rather than moved there by the solver; its velocity is on record here.</summary>
    public bool Placed;
    public AVec PlacedVelocity;
    public float PlacedSpin;
    public Vector2 PrevPosition;
    public float PrevAngle;
    public float GravityScale = 1f;
    public float LinearDamping;
    public float AngularDamping;
    public float Mass = float.NaN;
    public bool FreezeRotation;
    public bool IsBullet;

    /// <summary>
    /// Back to the record of a body just made, its solver body too, before it joins the world again
    /// (a rigid body enabled once more, a pooled object's next life).
    /// </summary>
    public void ResetForReuse(int syncedVersion)
    {
        Colliders.Clear();
        Index = -1;
        SyncedVersion = syncedVersion;
        Depth = 0;
        FollowMoving = false;
        Placed = false;
        PlacedVelocity = default;
        PlacedSpin = 0f;
        PrevPosition = default;
        PrevAngle = 0f;
        GravityScale = 1f;
        LinearDamping = 0f;
        AngularDamping = 0f;
        Mass = float.NaN;
        FreezeRotation = false;
        IsBullet = false;
        Body.ResetDynamics();
        Body.IgnoreGravity = false;
        Body.LinearDamping = 0f;
        Body.AngularDamping = 0f;
        Body.FixedRotation = false;
        Body.IsBullet = false;
        Body.IgnoreCCD = false;
        Body.SleepingAllowed = true;
        Body.Enabled = true;
    }
}
