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
}
