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

    /// <summary>
    /// Builds the fixture of a collider made ahead in a pool on the prepared body of the rigid body
    /// it will hang on (see <see cref="PrepareBody"/>) and keeps it as a removed collider keeps its
    /// own, so its first life attaches it without building one; the fixture of the mirrored
    /// placement is built and kept beside it, for a life on the other side (a fighter facing
    /// left). A collider with no rigid body above it (one that will get a carrier of its own) is
    /// left to be built in its first life.
    /// </summary>
    internal void PrepareFixture(Collider2D c)
    {
        if (c.kept != null || c.registered) return;
        Rigidbody2D? rb = null;
        for (var t = c.Transform; t != null && rb == null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count && rb == null; i++)
                if (comps[i] is Rigidbody2D r) rb = r;
        }
        if (rb == null) return;
        PrepareBody(rb);
        if (rb.kept is not { } h) return;
        world.Add(h.Body);
        try
        {
            var rel = RelativeMatrix(c, h);
            var mirrored = Mirrored(rel);
            // The mirrored one first, so that the as-built one ends as the collider's last fixture.
            if (mirrored != rel)
            {
                BuildFixture(c, h, mirrored);
                LetGoOfPrepared(c, h);
            }
            BuildFixture(c, h, rel);
            LetGoOfPrepared(c, h);
            // Listed until the first life clears the list, so the list has its room by then.
            h.Colliders.Add(c);
        }
        finally
        {
            world.Remove(h.Body);
        }
    }

    private static void LetGoOfPrepared(Collider2D c, BodyHandle h)
    {
        h.Body.Remove(c.fixture);
        c.fixture!.Tag = null;
        c.fixture = null;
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
