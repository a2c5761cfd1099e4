using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvath.Engine.Physics;

// Bodies: rigid bodies in and out of the solver, poses synced both ways around each step, and
// the velocity, force and teleport calls of Rigidbody2D.
public sealed partial class PhysicsWorld
{
    private const float TeleportDistance = 4f;
    private const float TeleportAngle = 90f;
    private const float MaxSolverTravel = 2f;
    private readonly List<BodyHandle> writeOrder = new(512);
    private readonly List<Collider2D> colliderScratch = new();
    private bool writeOrderDirty;

    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var body = h.Body;
            var rb = h.Owner;
            if (rb != null) ApplySettings(h, rb);
            var t = h.Transform;
            if (body.BodyType == ABodyType.Dynamic)
            {
                if (t.Version != h.SyncedVersion)
                {
                    body.SetTransform(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad);
                    body.Awake = true;
                    h.SyncedVersion = t.Version;
                }
                if (h.GravityScale != 1f && body.Awake && h.GravityScale != 0f)
                    body.ApplyForce(ToA(gravity * (h.GravityScale * body.Mass)));
                if (h.IsBullet)
                {
                    h.PrevPosition = ToN(body.Position);
                    h.PrevAngle = body.Rotation;
                }
            }
            else if (body.BodyType == ABodyType.Kinematic)
            {
                FollowTransform(h, dt);
            }
            else if (t.Version != h.SyncedVersion)
            {
                body.SetTransform(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad);
                h.SyncedVersion = t.Version;
            }
        }
    }

    /// <summary>
    /// A kinematic body follows its transform with the velocity that reaches the new pose in one
    /// step, so that what it touches is pushed. A body with no contact at all (nothing dynamic near
    /// its bounds) is placed at the pose instead and keeps the velocity only on record
    /// (<see cref="BodyHandle.Placed"/>): the pose after the step and every velocity read are the
    /// same, but the solver need not integrate it, and a body that has not moved may fall asleep.
    /// </summary>
    private static void FollowTransform(BodyHandle h, float dt)
    {
        var body = h.Body;
        var t = h.Transform;
        if (t.Version == h.SyncedVersion)
        {
            if (h.FollowMoving)
            {
                body.LinearVelocity = AVec.Zero;
                body.AngularVelocity = 0f;
                h.FollowMoving = false;
                h.Placed = false;
            }
            return;
        }
        h.SyncedVersion = t.Version;
        var target = t.Position.XY();
        float targetAngle = t.Rotation;
        var current = ToN(body.Position);
        float currentAngle = body.Rotation * Mathx.Rad2Deg;
        var delta = target - current;
        float turn = targetAngle - currentAngle;
        h.Placed = false;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || MathF.Abs(turn) > TeleportAngle)
        {
            body.SetTransform(ToA(target), targetAngle * Mathx.Deg2Rad);
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0f;
            h.FollowMoving = false;
            return;
        }
        var velocity = ToA(delta / dt);
        float spin = turn * Mathx.Deg2Rad / dt;
        h.FollowMoving = true;
        // The solver caps a step's travel; a move beyond that cap lags behind, so it keeps the velocity path.
        if (body.ContactList == null && delta.LengthSquared() <= MaxSolverTravel * MaxSolverTravel)
        {
            // New contacts are looked for once, at the end of the solver step, as for a body the
            // solver moved; searching on every placement would cost a broad-phase pass per body.
            var at = ToA(target);
            body.SetTransformIgnoreContacts(ref at, targetAngle * Mathx.Deg2Rad);
            if (body.LinearVelocity != AVec.Zero) body.LinearVelocity = AVec.Zero;
            if (body.AngularVelocity != 0f) body.AngularVelocity = 0f;
            h.Placed = true;
            h.PlacedVelocity = velocity;
            h.PlacedSpin = spin;
            return;
        }
        body.LinearVelocity = velocity;
        body.AngularVelocity = spin;
    }

    /// <summary>Gives a placed kinematic body the velocity it has on record, before anything reads or changes it.</summary>
    private static void Unplace(BodyHandle h)
    {
        if (!h.Placed) return;
        h.Placed = false;
        h.Body.LinearVelocity = h.PlacedVelocity;
        h.Body.AngularVelocity = h.PlacedSpin;
    }

    private void ApplySettings(BodyHandle h, Rigidbody2D rb)
    {
        var body = h.Body;
        if (h.GravityScale != rb.GravityScale)
        {
            h.GravityScale = rb.GravityScale;
            body.IgnoreGravity = rb.GravityScale != 1f;
        }
        if (h.LinearDamping != rb.LinearDamping) body.LinearDamping = h.LinearDamping = rb.LinearDamping;
        if (h.AngularDamping != rb.AngularDamping) body.AngularDamping = h.AngularDamping = rb.AngularDamping;
        if (h.FreezeRotation != rb.FreezeRotation) body.FixedRotation = h.FreezeRotation = rb.FreezeRotation;
        if (h.IsBullet != rb.IsBullet || body.IgnoreCCD == rb.IsBullet)
        {
            // Only bullets pay for continuous collision: the solver's time-of-impact pass allocates
            // on every contact it examines, and ordinary bodies move well under their size per step.
            body.IsBullet = h.IsBullet = rb.IsBullet;
            body.IgnoreCCD = !rb.IsBullet;
        }
        if (h.Mass != rb.Mass) ApplyMass(h);
    }

    private static void ApplyMass(BodyHandle h)
    {
        var body = h.Body;
        float mass = h.Owner?.Mass ?? 1f;
        if (mass <= 0) mass = 1e-3f;
        h.Mass = h.Owner?.Mass ?? 1f;
        if (body.BodyType != ABodyType.Dynamic) return;
        body.ResetMassData();
        float computed = body.Mass;
        var lc = body.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        float centralInertia = body.Inertia - computed * lc2;
        float k = computed > 0 ? mass / computed : 1f;
        body.Mass = mass;
        if (!body.FixedRotation && centralInertia > 0) body.Inertia = centralInertia * k + mass * lc2;
    }

    private void WriteBack()
    {
        if (writeOrderDirty) RebuildWriteOrder();
        for (int i = 0; i < writeOrder.Count; i++)
            writeOrder[i].Depth = DepthOf(writeOrder[i].Transform);
        // Insertion sort: the order barely changes between steps and this keeps the step allocation-free.
        for (int i = 1; i < writeOrder.Count; i++)
        {
            var h = writeOrder[i];
            int j = i - 1;
            while (j >= 0 && writeOrder[j].Depth > h.Depth)
            {
                writeOrder[j + 1] = writeOrder[j];
                j--;
            }
            writeOrder[j + 1] = h;
        }
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var h = writeOrder[i];
            var body = h.Body;
            if (body.BodyType != ABodyType.Dynamic || !body.Awake && h.Transform.Version == h.SyncedVersion) continue;
            var t = h.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            t.Rotation = body.Rotation * Mathx.Rad2Deg;
        }
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var h = writeOrder[i];
            if (h.Body.BodyType == ABodyType.Dynamic) h.SyncedVersion = h.Transform.Version;
        }
    }

    private void RebuildWriteOrder()
    {
        writeOrder.Clear();
        foreach (var h in bodies)
            if (h.Owner != null && h.Body.BodyType == ABodyType.Dynamic) writeOrder.Add(h);
        writeOrderDirty = false;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.handle != null) return;
        var t = b.Transform;
        BodyHandle h;
        Body body;
        if (b.kept is { } kept)
        {
            // The body this component had before it was switched off (or its object pooled): it
            // comes back as a new one would, with no solver allocation.
            b.kept = null;
            h = kept;
            body = h.Body;
            h.ResetForReuse(t.Version);
            body.Tag = h;
            body.BodyType = ToA(b.BodyType);
            world.Add(body);
            body.SetTransform(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad);
            body.Awake = true;
        }
        else
        {
            body = world.CreateBody(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad, ToA(b.BodyType));
            h = new BodyHandle(body, b, t) { SyncedVersion = t.Version };
            body.Tag = h;
        }
        b.handle = h;
        body.SleepingAllowed = true;
        ApplySettings(h, b);
        ApplyMass(h);
        if (b.pendingVelocity != Vector2.Zero) body.LinearVelocity = ToA(b.pendingVelocity);
        if (b.pendingAngularVelocity != 0) body.AngularVelocity = b.pendingAngularVelocity * Mathx.Deg2Rad;
        b.pendingVelocity = Vector2.Zero;
        b.pendingAngularVelocity = 0;
        AddHandle(h);
        // Colliders of the subtree may now belong to this body instead of a carrier or an ancestor's.
        colliderScratch.Clear();
        b.GameObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.registered) Enqueue(c);
        colliderScratch.Clear();
        jointsPending = true;
    }

    /// <summary>
    /// Makes the solver body of a rigid body that is made ahead in a pool and has never been in the
    /// world, and keeps it as a switched-off body keeps its own: the instance's first life then
    /// adds it as any reused body is added, without building one.
    /// </summary>
    internal void PrepareBody(Rigidbody2D b)
    {
        if (b.handle != null || b.kept != null) return;
        var t = b.Transform;
        var body = world.CreateBody(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad, ToA(b.BodyType));
        b.kept = new BodyHandle(body, b, t) { SyncedVersion = t.Version };
        world.Remove(body);
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        var h = b.handle;
        if (h == null) return;
        foreach (var j in joints)
        {
            if (j.joint != null && (j.joint.BodyA == h.Body || j.joint.BodyB == h.Body))
            {
                world.Remove(j.joint);
                j.joint = null;
                jointsPending = true;
            }
        }
        Unplace(h);
        b.pendingVelocity = ToN(h.Body.LinearVelocity);
        b.pendingAngularVelocity = h.Body.AngularVelocity * Mathx.Rad2Deg;
        while (h.Colliders.Count > 0)
        {
            var c = h.Colliders[^1];
            Detach(c);
            Enqueue(c);
        }
        b.handle = null;
        RemoveHandle(h);
        b.kept = h;
    }

    private void AddHandle(BodyHandle h)
    {
        h.Index = bodies.Count;
        bodies.Add(h);
        writeOrderDirty = true;
    }

    private void RemoveHandle(BodyHandle h)
    {
        int i = h.Index;
        if (i < 0 || i >= bodies.Count || bodies[i] != h) return;
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].Index = i;
        bodies.RemoveAt(last);
        h.Index = -1;
        if (h.Body.World != null) world.Remove(h.Body);
        // The solver keeps removed bodies in its scratch arrays until they are overwritten: without
        // its tag a removed body leads back to nothing of ours, so a removed scene can be collected.
        h.Body.Tag = null;
        writeOrderDirty = true;
    }

    internal void OnBodyTypeChanged(Rigidbody2D b)
    {
        var h = b.handle;
        if (h == null) return;
        var type = ToA(b.BodyType);
        if (h.Body.BodyType == type) return;
        Unplace(h);
        h.Body.BodyType = type;
        h.Body.Awake = true;
        h.FollowMoving = false;
        if (type == ABodyType.Dynamic)
        {
            // A kinematic body reaches its transform only during the next step: a part that goes limp
            // starts from the pose the animation last gave it, keeping the velocity it was moving with.
            var t = h.Transform;
            var v = h.Body.LinearVelocity;
            float w = h.Body.AngularVelocity;
            h.Body.SetTransform(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad);
            h.Body.LinearVelocity = v;
            h.Body.AngularVelocity = w;
            h.SyncedVersion = t.Version;
        }
        else h.SyncedVersion = int.MinValue;
        ApplyMass(h);
        writeOrderDirty = true;
    }

    private static Body BodyOf(Rigidbody2D b) => b.handle?.Body ?? throw new InvalidOperationException($"The rigid body of {b.GameObject.Name} is not in the physics world.");

    internal Vector2 GetVelocity(Rigidbody2D b) => b.handle is { Placed: true } h ? ToN(h.PlacedVelocity) : ToN(BodyOf(b).LinearVelocity);

    internal void SetVelocity(Rigidbody2D b, Vector2 v)
    {
        var body = BodyOf(b);
        Unplace(b.handle!);
        body.LinearVelocity = ToA(v);
        if (v != Vector2.Zero) body.Awake = true;
    }

    internal float GetAngularVelocity(Rigidbody2D b) => (b.handle is { Placed: true } h ? h.PlacedSpin : BodyOf(b).AngularVelocity) * Mathx.Rad2Deg;

    internal void SetAngularVelocity(Rigidbody2D b, float v)
    {
        var body = BodyOf(b);
        Unplace(b.handle!);
        body.AngularVelocity = v * Mathx.Deg2Rad;
        if (v != 0) body.Awake = true;
    }

    internal Vector2 GetPosition(Rigidbody2D b) => ToN(BodyOf(b).Position);

    internal float GetRotation(Rigidbody2D b) => BodyOf(b).Rotation * Mathx.Rad2Deg;

    internal void AddForce(Rigidbody2D b, Vector2 f)
    {
        if (b.handle == null) return;
        Unplace(b.handle);
        b.handle.Body.ApplyForce(ToA(f));
    }

    internal void AddImpulse(Rigidbody2D b, Vector2 i, Vector2? at)
    {
        if (b.handle == null)
        {
            // Not in the world yet: the impulse becomes the starting velocity of a unit of mass.
            b.pendingVelocity += i / (b.Mass > 0 ? b.Mass : 1f);
            return;
        }
        Unplace(b.handle);
        var body = b.handle.Body;
        if (at is { } p) body.ApplyLinearImpulse(ToA(i), ToA(p));
        else body.ApplyLinearImpulse(ToA(i));
    }

    internal void AddTorque(Rigidbody2D b, float t)
    {
        if (b.handle == null) return;
        Unplace(b.handle);
        b.handle.Body.ApplyTorque(t);
    }

    internal void Teleport(Rigidbody2D b, Vector2 p, float r)
    {
        var t = b.Transform;
        t.Position = new Vector3(p, t.Position.Z);
        t.Rotation = r;
        var h = b.handle;
        if (h == null) return;
        Unplace(h);
        h.Body.SetTransform(ToA(p), r * Mathx.Deg2Rad);
        h.Body.Awake = true;
        h.FollowMoving = false;
        h.SyncedVersion = t.Version;
    }
}
