using Korvath.Engine.Mathematics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Korvath.Engine.Physics;

// Colliders: registration, and attaching each collider to the nearest rigid body above it (or to a
// kinematic carrier of its own when there is none).
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> pendingColliders = new();
    private int nextColliderId = 1;

    internal void AddCollider(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        if (c.id == 0) c.id = nextColliderId++;
        colliders.Add(c);
        Enqueue(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        if (c.pending)
        {
            c.pending = false;
            pendingColliders.Remove(c);
        }
        Detach(c);
    }

    internal void RebuildCollider(Collider2D c)
    {
        if (!c.registered) return;
        if (c.pending || c.holder == null) { FlushPendingColliders(); return; }
        BuildFixture(c, c.holder);
    }

    private void Enqueue(Collider2D c)
    {
        if (c.pending || !c.registered) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    private void FlushPendingColliders()
    {
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            if (!c.registered || !c.IsLive) continue;
            var target = FindHolderBody(c);
            if (target == null)
            {
                if (c.holder != null && c.holder.Owner == null) { BuildFixture(c, c.holder); continue; }
                Detach(c);
                target = MakeCarrier(c);
            }
            else if (c.holder != target)
            {
                Detach(c);
            }
            Attach(c, target);
        }
        pendingColliders.Clear();
    }

    private static BodyHandle? FindHolderBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { handle: not null } rb) return rb.handle;
        }
        return null;
    }

    private BodyHandle MakeCarrier(Collider2D c)
    {
        var t = c.Transform;
        var body = world.CreateBody(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad, ABodyType.Kinematic);
        body.IgnoreCCD = true;
        var h = new BodyHandle(body, null, t) { SyncedVersion = t.Version };
        body.Tag = h;
        AddHandle(h);
        return h;
    }

    private void Attach(Collider2D c, BodyHandle h)
    {
        c.holder = h;
        if (!h.Colliders.Contains(c)) h.Colliders.Add(c);
        BuildFixture(c, h);
    }

    private void Detach(Collider2D c)
    {
        var h = c.holder;
        if (h == null) return;
        if (c.fixture != null)
        {
            if (c.fixture.Body != null) h.Body.Remove(c.fixture);
            // Stale contacts in the solver's scratch arrays may still name the fixture.
            c.fixture.Tag = null;
            c.fixture = null;
        }
        h.Colliders.Remove(c);
        c.holder = null;
        if (h.Owner == null && h.Colliders.Count == 0) RemoveHandle(h);
        else if (h.Owner != null) ApplyMass(h);
    }
}
