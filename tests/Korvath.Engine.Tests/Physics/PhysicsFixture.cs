/*
 * Supplies the physics tests with ready-made scene objects and a component that records contact
 * callbacks. The builders create a game object, place it, give it a body where one is wanted and
 * then a collider, and Body fetches that body again for the test to steer or read.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>Records the contact callbacks an object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collider2D> Triggers = new();
    public readonly List<Collider2D> Collisions = new();
    protected internal override void OnTriggerEnter2D(Collider2D other) => Triggers.Add(other);
    protected internal override void OnCollisionEnter2D(Collider2D other) => Collisions.Add(other);
}

/// <summary>Small builders for physics scenes.</summary>
internal static class Build
{
    public static GameObject Box(string name, Vector2 at, Vector2 size, BodyType? body = null, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Without a parent the point is in world space; with one it is local, so the parent's
        // position and scale apply to it.
        if (parent == null) go.Transform.Position = new Vector3(at, 0);
        else go.Transform.LocalPosition = new Vector3(at, 0);
        // A null body type adds no Rigidbody2D at all, leaving only the collider.
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject Ball(string name, Vector2 at, float radius, BodyType body = BodyType.Dynamic, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>().BodyType = body;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Gives null, despite its non-null type, for a box built without a body type.
    /// </summary>
    public static Rigidbody2D Body(this GameObject go) => go.GetComponent<Rigidbody2D>()!;
}
