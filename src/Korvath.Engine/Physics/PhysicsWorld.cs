using System.Numerics;

namespace Korvath.Engine.Physics;

/// <summary>
/// The 2D physics of one host over Aether.Physics2D, stepped by the host once per fixed step.
/// Before each step kinematic bodies take their transforms' poses and per-body gravity scales are
/// applied as forces; after it dynamic bodies write their poses back, fast bodies are swept
/// against triggers, and trigger and collision callbacks are raised on both objects.
/// </summary>
public sealed class PhysicsWorld
{
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (all pairs do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide) => throw new NotImplementedException();

    public bool GetLayerCollision(int a, int b) => throw new NotImplementedException();

    /// <summary>The first collider hit along the segment, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 from, Vector2 to, bool includeTriggers = true) => throw new NotImplementedException();

    /// <summary>The first collider that contains <paramref name="point"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point) => throw new NotImplementedException();

    internal void Step(float dt) { }
    internal void Clear() { }

    internal void AddCollider(Collider2D c) => throw new NotImplementedException();
    internal void RemoveCollider(Collider2D c) => throw new NotImplementedException();
    internal void RebuildCollider(Collider2D c) => throw new NotImplementedException();
    internal (Vector2 min, Vector2 max) BoundsOf(Collider2D c) => throw new NotImplementedException();

    internal void AddBody(Rigidbody2D b) => throw new NotImplementedException();
    internal void RemoveBody(Rigidbody2D b) => throw new NotImplementedException();
    internal void OnBodyTypeChanged(Rigidbody2D b) { }
    internal Vector2 GetVelocity(Rigidbody2D b) => throw new NotImplementedException();
    internal void SetVelocity(Rigidbody2D b, Vector2 v) => throw new NotImplementedException();
    internal float GetAngularVelocity(Rigidbody2D b) => throw new NotImplementedException();
    internal void SetAngularVelocity(Rigidbody2D b, float v) => throw new NotImplementedException();
    internal Vector2 GetPosition(Rigidbody2D b) => throw new NotImplementedException();
    internal void AddForce(Rigidbody2D b, Vector2 f) => throw new NotImplementedException();
    internal void AddImpulse(Rigidbody2D b, Vector2 i, Vector2? at) => throw new NotImplementedException();
    internal void AddTorque(Rigidbody2D b, float t) => throw new NotImplementedException();
    internal void Teleport(Rigidbody2D b, Vector2 p, float r) => throw new NotImplementedException();

    internal void AddJoint(HingeJoint2D j) => throw new NotImplementedException();
    internal void RemoveJoint(HingeJoint2D j) => throw new NotImplementedException();
    internal void RefreshJoint(HingeJoint2D j) { }
    internal float GetJointAngle(HingeJoint2D j) => throw new NotImplementedException();
}
