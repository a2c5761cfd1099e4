using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Korvath.Engine.Core.Transform;

namespace Korvath.Engine.Physics;

/// <summary>
/// The 2D physics of one host over Aether.Physics2D, stepped by the host once per fixed step.
/// One step, in order: colliders waiting for a body are attached; kinematic bodies take their
/// transforms' poses (dynamic bodies whose transform was moved by code are teleported); shapes
/// whose transform, size or offset changed are rebuilt; per-body gravity scales are applied as
/// forces; the solver steps; dynamic bodies write their poses back (parents first); triggers are
/// tested for overlap against what their bounds touch; bullet bodies are swept against triggers;
/// then collision and trigger enter callbacks are raised on both objects. Callbacks run after the
/// solver, so they may change bodies, colliders and joints freely.
/// Nothing here allocates per step once bodies and shapes exist. The solver moves a body at most
/// 2 units per step (120 units per second at 60 steps per second), above the fastest spear.
/// Continuous (time-of-impact) collision is left to the solver only between two bullets; a bullet
/// meets triggers through the sweep, and ordinary bodies step discretely.
/// </summary>
public sealed class PhysicsWorld
{
    private const float TeleportDistance = 4f;
    private const float TeleportAngle = 90f;
    private const float MaxSolverTravel = 2f;

    private World world;
    private Body? anchorBody;
    private readonly List<BodyHandle> bodies = new();
    private readonly List<BodyHandle> writeOrder = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<HingeJoint2D> joints = new();
    private readonly List<ContactEvent> events = new();
    private readonly Dictionary<long, long> triggerPairs = new();
    private readonly List<long> stalePairs = new();
    private int nextColliderId = 1;
    private readonly List<SweepHit> sweepHits = new();
    private readonly List<Collider2D> colliderScratch = new();
    private readonly List<Component> componentScratch = new();
    private readonly uint[] layerMasks = new uint[32];
    private bool writeOrderDirty;
    private bool jointsPending;
    private long stepIndex;
    private float stepDt = 1f / 60f;

    private readonly BeginContactDelegate beginCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly RayCastReportFixtureDelegate sweepCallback;
    private readonly QueryReportFixtureDelegate pointCallback;

    // Query state shared with the cached callbacks (queries never nest).
    private bool rayIncludeTriggers;
    private uint rayLayerMask;
    private RaycastHit2D? rayBest;
    private AVec pointQuery;
    private uint pointLayerMask;
    private Collider2D? pointFound;
    private Collider2D? sweepCollider;
    private BodyHandle? sweepBody;
    private readonly QueryReportFixtureDelegate overlapCallback;
    private Collider2D? overlapCollider;
    private Shape2 overlapShape;

    public PhysicsWorld()
    {
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = uint.MaxValue;
        beginCallback = OnBeginContact;
        rayCallback = OnRayHit;
        sweepCallback = OnSweepHit;
        pointCallback = OnPointQuery;
        overlapCallback = OnOverlapCandidate;
        world = MakeWorld();
    }

    private World MakeWorld()
    {
        var w = new World(ToA(gravity));
        w.ContactManager.BeginContact = beginCallback;
        return w;
    }

    private Vector2 gravity = new(0, -9.81f);

    public Vector2 Gravity
    {
        get => gravity;
        set { gravity = value; world.Gravity = ToA(value); }
    }

    /// <summary>Diagnostic: counts of the solver's bodies by type and state, fixtures, contacts and joints.</summary>
    public string DescribeSolver()
    {
        int dyn = 0, dynAwake = 0, kin = 0, kinAwake = 0, stat = 0, fixtures = 0, sensors = 0;
        foreach (var b in world.BodyList)
        {
            if (b.BodyType == ABodyType.Dynamic) { dyn++; if (b.Awake) dynAwake++; }
            else if (b.BodyType == ABodyType.Kinematic) { kin++; if (b.Awake) kinAwake++; }
            else stat++;
            foreach (var f in b.FixtureList) { fixtures++; if (f.IsSensor) sensors++; }
        }
        int contacts = 0, touching = 0;
        foreach (var c in world.ContactList) { contacts++; if (c.IsTouching) touching++; }
        var bare = new Dictionary<string, int>();
        foreach (var h in bodies)
            if (h.Body.BodyType == ABodyType.Dynamic && h.Body.FixtureList.Count == 0)
            {
                string n = h.Transform.GameObject.Name + (h.Owner?.Enabled == false ? " (off)" : "");
                bare[n] = bare.GetValueOrDefault(n) + 1;
            }
        return string.Join(", ", bare.Select(kv => kv.Key + " x" + kv.Value)) + $" | dynamic {dyn} ({dynAwake} awake), kinematic {kin} ({kinAwake} awake), static {stat}, fixtures {fixtures} ({sensors} sensors), contacts {contacts} ({touching} touching), joints {world.JointList.Count}";
    }

    /// <summary>Number of bodies in the world, the carriers of body-less colliders included.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (all pairs do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(a >= 32 || a < 0 ? nameof(a) : nameof(b));
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        foreach (var c in colliders)
            if (c.fixture != null) ApplyLayer(c, c.fixture);
    }

    public bool GetLayerCollision(int a, int b)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return false;
        return (layerMasks[a] & (1u << b)) != 0;
    }

    private bool LayersCollide(Collider2D a, Collider2D b)
    {
        int la = a.GameObject.Layer, lb = b.GameObject.Layer;
        if ((uint)la >= 32 || (uint)lb >= 32) return true;
        return (layerMasks[la] & (1u << lb)) != 0;
    }

    private static bool InMask(Collider2D c, uint mask)
    {
        int l = c.GameObject.Layer;
        return (uint)l >= 32 || (mask & (1u << l)) != 0;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The first collider hit along the segment from <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 from, Vector2 to, bool includeTriggers = true, int layerMask = ~0)
    {
        FlushPendingColliders();
        if (Vector2.DistanceSquared(from, to) < 1e-12f) return null;
        rayIncludeTriggers = includeTriggers;
        rayLayerMask = (uint)layerMask;
        rayBest = null;
        world.RayCast(rayCallback, ToA(from), ToA(to));
        var hit = rayBest;
        rayBest = null;
        return hit;
    }

    private float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c) return -1f;
        if (!rayIncludeTriggers && f.IsSensor) return -1f;
        if (!InMask(c, rayLayerMask)) return -1f;
        rayBest = new RaycastHit2D(c, ToN(point), ToN(normal), fraction);
        return fraction;
    }

    /// <summary>The first collider that contains <paramref name="point"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        FlushPendingColliders();
        pointQuery = ToA(point);
        pointLayerMask = (uint)layerMask;
        pointFound = null;
        var box = new AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        world.QueryAABB(pointCallback, ref box);
        var found = pointFound;
        pointFound = null;
        return found;
    }

    private bool OnPointQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !InMask(c, pointLayerMask)) return true;
        if (!f.TestPoint(ref pointQuery)) return true;
        pointFound = c;
        return false;
    }

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt, FrameProfile? prof = null)
    {
        if (dt <= 0) return;
        stepDt = dt;
        stepIndex++;
        FlushPendingColliders();
        if (jointsPending) BuildPendingJoints();
        SyncBeforeStep(dt);
        prof?.Mark("physics: bodies in");
        SyncColliders();
        SyncJoints();
        prof?.Mark("physics: shapes, joints");
        world.Step(dt);
        prof?.Mark("physics: solver");
        if (prof != null)
        {
            prof.Add("  solver: add/remove", world.AddRemoveTime);
            prof.Add("  solver: new contacts", world.NewContactsTime);
            prof.Add("  solver: contacts update", world.ContactsUpdateTime);
            prof.Add("  solver: solve", world.SolveUpdateTime);
            prof.Add("  solver: continuous", world.ContinuousPhysicsTime);
            prof.Add("  solver: controllers", world.ControllersUpdateTime);
        }
        WriteBack();
        prof?.Mark("physics: bodies out");
        FindTriggerOverlaps();
        Sweep();
        DropEndedPairs();
        prof?.Mark("physics: triggers, sweep");
        Dispatch();
        prof?.Mark("physics: callbacks");
    }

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

    private void SyncColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.holder == null) continue;
            if (c.fixture != null && c.GameObject.Layer != c.builtLayer) ApplyLayer(c, c.fixture);
            if (c.Transform.Version == c.builtVersion && !ParamsChanged(c)) continue;
            var rel = RelativeMatrix(c, c.holder);
            c.builtVersion = c.Transform.Version;
            if (!ParamsChanged(c) && Near(rel, c.builtRelative)) continue;
            BuildFixture(c, c.holder);
        }
    }

    private static bool ParamsChanged(Collider2D c) =>
        c.Offset != c.builtOffset || c.ShapeSize != c.builtSize || c.IsTrigger != c.builtTrigger
        || c.Friction != c.builtFriction || c.Restitution != c.builtRestitution || c.Density != c.builtDensity;

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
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

    // ---------------------------------------------------------------- contacts

    /// <summary>Layers become solver categories, so a changed layer or matrix refilters existing contacts too.</summary>
    private void ApplyLayer(Collider2D c, Fixture f)
    {
        int layer = c.GameObject.Layer;
        c.builtLayer = layer;
        if ((uint)layer >= 32) layer = 0;
        var category = (Category)(int)(1u << layer);
        // Triggers never make solver contacts: their overlaps are found by the world itself.
        var mask = c.IsTrigger ? Category.None : (Category)(int)layerMasks[layer];
        if (f.CollisionCategories != category) f.CollisionCategories = category;
        if (f.CollidesWith != mask) f.CollidesWith = mask;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        events.Add(new ContactEvent(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor));
        return true;
    }

    /// <summary>The key of an unordered pair of colliders.</summary>
    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Trigger contacts are found here rather than by the solver: every live trigger is tested
    /// against the colliders its bounds touch, exactly, once per step after the bodies moved. A pair
    /// raises enter when it starts to overlap; a pair that keeps overlapping raises nothing more.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger || c.fixture == null || c.holder == null) continue;
            overlapCollider = c;
            overlapShape = WorldShape(c);
            var box = overlapShape.Bounds();
            world.QueryAABB(overlapCallback, ref box);
        }
        overlapCollider = null;
    }

    private bool OnOverlapCandidate(Fixture f)
    {
        var t = overlapCollider!;
        if (f.Tag is not Collider2D other || other == t || other.holder == null || other.fixture != f) return true;
        if (f.Body == t.holder!.Body) return true;
        if (f.Body.BodyType != ABodyType.Dynamic && t.holder.Body.BodyType != ABodyType.Dynamic) return true;
        if (!LayersCollide(t, other) || JointConnected(t.holder.Body, f.Body)) return true;
        if (!overlapShape.Overlaps(WorldShape(other))) return true;
        long key = PairKey(t, other);
        if (triggerPairs.TryGetValue(key, out long seen))
        {
            if (seen != stepIndex) triggerPairs[key] = stepIndex;
            return true;
        }
        triggerPairs[key] = stepIndex;
        events.Add(new ContactEvent(t, other, true));
        return true;
    }

    private void DropEndedPairs()
    {
        if (triggerPairs.Count == 0) return;
        foreach (var kv in triggerPairs)
            if (kv.Value != stepIndex) stalePairs.Add(kv.Key);
        for (int i = 0; i < stalePairs.Count; i++) triggerPairs.Remove(stalePairs[i]);
        stalePairs.Clear();
    }

    /// <summary>The collider's shape in world space, from its body's pose after the step.</summary>
    private static Shape2 WorldShape(Collider2D c)
    {
        var body = c.holder!.Body;
        var p = ToN(body.Position);
        float a = body.Rotation;
        var center = p + Rotate(c.bodyLocalCenter, a);
        if (c is CircleCollider2D) return Shape2.Circle(center, c.shapeRadius);
        return Shape2.Box(center, Rotate(c.localAxisU, a), Rotate(c.localAxisV, a), c.halfX, c.halfY);
    }

    private void Sweep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            if (!h.IsBullet || h.Body.BodyType != ABodyType.Dynamic) continue;
            var cur = ToN(h.Body.Position);
            float curAngle = h.Body.Rotation;
            for (int k = 0; k < h.Colliders.Count; k++)
            {
                var c = h.Colliders[k];
                if (c.fixture == null) continue;
                var from = h.PrevPosition + Rotate(c.bodyLocalCenter, h.PrevAngle);
                var to = cur + Rotate(c.bodyLocalCenter, curAngle);
                if (Vector2.DistanceSquared(from, to) < 1e-8f) continue;
                sweepCollider = c;
                sweepBody = h;
                sweepHits.Clear();
                world.RayCast(sweepCallback, ToA(from), ToA(to));
                sweepHits.Sort(SweepHit.ByFraction);
                for (int n = 0; n < sweepHits.Count; n++)
                {
                    var other = sweepHits[n].Collider;
                    long key = PairKey(c, other);
                    // Overlapping already (or met earlier this step): not a new entry.
                    if (triggerPairs.ContainsKey(key)) continue;
                    triggerPairs[key] = stepIndex;
                    events.Add(new ContactEvent(c, other, true));
                }
            }
        }
        sweepCollider = null;
        sweepBody = null;
        sweepHits.Clear();
    }

    private float OnSweepHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D other || sweepCollider == null || sweepBody == null) return -1f;
        if (f.Body == sweepBody.Body) return -1f;
        if (!f.IsSensor && !sweepCollider.IsTrigger) return -1f;
        if (!LayersCollide(sweepCollider, other)) return -1f;
        if (JointConnected(sweepBody.Body, f.Body)) return -1f;
        sweepHits.Add(new SweepHit(other, fraction));
        return 1f;
    }

    private static bool JointConnected(Body a, Body b)
    {
        for (var je = a.JointList; je != null; je = je.Next)
            if (je.Other == b && !je.Joint.CollideConnected) return true;
        return false;
    }

    private void Dispatch()
    {
        // Events raised by callbacks of this dispatch wait for the next step.
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            // A collider switched off by an earlier callback of this step (a spear that stuck into
            // the first part it met) reports nothing more; an event that is raised goes to both sides.
            if (!e.A.IsLive || !e.B.IsLive) continue;
            Raise(e.A, e.B, e.Trigger);
            Raise(e.B, e.A, e.Trigger);
        }
        events.RemoveRange(0, count);
    }

    private void Raise(Collider2D self, Collider2D other, bool trigger)
    {
        RaiseOn(self.GameObject, other, trigger);
        var owner = self.holder?.Owner;
        if (owner != null && owner.GameObject != self.GameObject) RaiseOn(owner.GameObject, other, trigger);
    }

    private void RaiseOn(GameObject go, Collider2D other, bool trigger)
    {
        int start = componentScratch.Count;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) componentScratch.Add(list[i]);
        for (int i = start; i < componentScratch.Count; i++)
        {
            var c = componentScratch[i];
            if (!c.IsLive) continue;
            try
            {
                if (trigger) c.OnTriggerEnter2D(other);
                else c.OnCollisionEnter2D(other);
            }
            catch (Exception ex)
            {
                CallbackGuard.Report(c, trigger ? "OnTriggerEnter2D" : "OnCollisionEnter2D", ex);
            }
        }
        componentScratch.RemoveRange(start, componentScratch.Count - start);
    }

    // ---------------------------------------------------------------- colliders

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
            c.fixture = null;
        }
        h.Colliders.Remove(c);
        c.holder = null;
        if (h.Owner == null && h.Colliders.Count == 0) RemoveHandle(h);
        else if (h.Owner != null) ApplyMass(h);
    }

    private void BuildFixture(Collider2D c, BodyHandle h)
    {
        if (c.fixture != null)
        {
            if (c.fixture.Body != null) h.Body.Remove(c.fixture);
            c.fixture = null;
        }
        var rel = RelativeMatrix(c, h);
        c.builtRelative = rel;
        c.builtVersion = c.Transform.Version;
        c.builtOffset = c.Offset;
        c.builtSize = c.ShapeSize;
        c.builtTrigger = c.IsTrigger;
        c.builtFriction = c.Friction;
        c.builtRestitution = c.Restitution;
        c.builtDensity = c.Density;
        float density = c.Density > 0 ? c.Density : 1e-3f;
        Shape shape;
        if (c is CircleCollider2D circle)
        {
            float sx = MathF.Sqrt(rel.M11 * rel.M11 + rel.M12 * rel.M12);
            float sy = MathF.Sqrt(rel.M21 * rel.M21 + rel.M22 * rel.M22);
            float r = MathF.Max(circle.Radius * MathF.Max(sx, sy), 0.005f);
            var center = Vector2.Transform(c.Offset, rel);
            shape = new CircleShape(r, density) { Position = ToA(center) };
            c.bodyLocalCenter = center;
            c.shapeRadius = r;
        }
        else
        {
            var box = (BoxCollider2D)c;
            float hx = MathF.Max(MathF.Abs(box.Size.X) * 0.5f, 0.005f);
            float hy = MathF.Max(MathF.Abs(box.Size.Y) * 0.5f, 0.005f);
            var verts = new nkast.Aether.Physics2D.Common.Vertices(4)
            {
                ToA(Vector2.Transform(c.Offset + new Vector2(-hx, -hy), rel)),
                ToA(Vector2.Transform(c.Offset + new Vector2(hx, -hy), rel)),
                ToA(Vector2.Transform(c.Offset + new Vector2(hx, hy), rel)),
                ToA(Vector2.Transform(c.Offset + new Vector2(-hx, hy), rel)),
            };
            var ex = ToN(verts[1]) - ToN(verts[0]);
            var ey = ToN(verts[3]) - ToN(verts[0]);
            c.halfX = ex.Length() * 0.5f;
            c.halfY = ey.Length() * 0.5f;
            c.localAxisU = c.halfX > 0 ? ex / (2f * c.halfX) : Vector2.UnitX;
            c.localAxisV = c.halfY > 0 ? ey / (2f * c.halfY) : Vector2.UnitY;
            if (!verts.IsCounterClockWise()) verts.ForceCounterClockWise();
            shape = new PolygonShape(verts, density);
            c.bodyLocalCenter = Vector2.Transform(c.Offset, rel);
        }
        var f = h.Body.CreateFixture(shape);
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
        f.Tag = c;
        ApplyLayer(c, f);
        c.fixture = f;
        if (h.Owner != null) ApplyMass(h);
    }

    /// <summary>The collider's local-to-body matrix: its world matrix seen from the holder body's pose (position and world angle).</summary>
    private static Matrix3x2 RelativeMatrix(Collider2D c, BodyHandle h)
    {
        var world = c.Transform.WorldMatrix;
        var bt = h.Transform;
        var p = bt.Position;
        var inv = Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-bt.Rotation * Mathx.Deg2Rad);
        return world * inv;
    }

    internal (Vector2 min, Vector2 max) BoundsOf(Collider2D c)
    {
        var m = c.Transform.WorldMatrix;
        if (c is CircleCollider2D circle)
        {
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float r = circle.Radius * MathF.Max(sx, sy);
            var center = Vector2.Transform(c.Offset, m);
            return (center - new Vector2(r), center + new Vector2(r));
        }
        var box = (BoxCollider2D)c;
        var half = box.Size * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = c.Offset + new Vector2((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y);
            var w = Vector2.Transform(corner, m);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        return (min, max);
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(Rigidbody2D b)
    {
        if (b.handle != null) return;
        var t = b.Transform;
        var body = world.CreateBody(ToA(t.Position.XY()), t.Rotation * Mathx.Deg2Rad, ToA(b.BodyType));
        var h = new BodyHandle(body, b, t) { SyncedVersion = t.Version };
        body.Tag = h;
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

    // ---------------------------------------------------------------- joints

    internal void AddJoint(HingeJoint2D j)
    {
        if (j.registered) return;
        j.registered = true;
        joints.Add(j);
        jointsPending = true;
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        if (!j.registered) return;
        j.registered = false;
        joints.Remove(j);
        if (j.joint != null)
        {
            if (j.joint.World != null) world.Remove(j.joint);
            j.joint = null;
        }
    }

    internal void RefreshJoint(HingeJoint2D j)
    {
        if (j.joint == null) return;
        ApplyLimits(j);
    }

    internal float GetJointAngle(HingeJoint2D j) => j.joint == null ? 0f : j.joint.JointAngle * Mathx.Rad2Deg;

    private void BuildPendingJoints()
    {
        jointsPending = false;
        foreach (var j in joints)
        {
            if (j.joint != null) continue;
            if (!TryBuildJoint(j)) jointsPending = true;
        }
    }

    private bool TryBuildJoint(HingeJoint2D j)
    {
        var own = j.GameObject.GetComponent<Rigidbody2D>()?.handle;
        if (own == null) return false;
        Body other;
        if (j.ConnectedBody != null)
        {
            if (j.ConnectedBody.IsDestroyed) return false;
            var oh = j.ConnectedBody.handle;
            if (oh == null) return false;
            if (oh == own)
            {
                if (!j.warnedSelf) Log.Warning($"Hinge of {j.GameObject.Name} is connected to its own body; it is left out.");
                j.warnedSelf = true;
                return true;
            }
            other = oh.Body;
        }
        else
        {
            anchorBody ??= world.CreateBody(AVec.Zero, 0f, ABodyType.Static);
            other = anchorBody;
        }
        // Anchors and rest angle come from the transforms, which kinematic bodies only reach after the next step.
        var anchor = j.Transform.TransformPoint(new Vector3(j.Anchor, 0)).XY();
        var otherT = j.ConnectedBody?.Transform;
        var joint = new RevoluteJoint(other, own.Body, ToA(LocalPoint(otherT, anchor)), ToA(LocalPoint(own.Transform, anchor)), false);
        joint.ReferenceAngle = (own.Transform.Rotation - (otherT?.Rotation ?? 0f)) * Mathx.Deg2Rad;
        world.Add(joint);
        j.joint = joint;
        j.referenceAtBuild = joint.ReferenceAngle;
        j.mirrorAtBuild = MirrorSign(j);
        ApplyLimits(j);
        return true;
    }

    /// <summary>A world point in the frame of a body that follows <paramref name="t"/> (the world's frame for null).</summary>
    private static Vector2 LocalPoint(Transform? t, Vector2 world)
    {
        if (t == null) return world;
        var p = t.Position;
        return Rotate(world - new Vector2(p.X, p.Y), -t.Rotation * Mathx.Deg2Rad);
    }

    private static int MirrorSign(HingeJoint2D j) => j.Transform.IsMirrored ? -1 : 1;

    private static void ApplyLimits(HingeJoint2D j)
    {
        var joint = j.joint!;
        float lower = j.LowerAngle * Mathx.Deg2Rad, upper = j.UpperAngle * Mathx.Deg2Rad;
        if (lower > upper) (lower, upper) = (upper, lower);
        if (joint.LowerLimit != lower || joint.UpperLimit != upper) joint.SetLimits(lower, upper);
        if (joint.LimitEnabled != j.UseLimits) joint.LimitEnabled = j.UseLimits;
    }

    private void SyncJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var joint = j.joint;
            if (joint == null) continue;
            int mirror = MirrorSign(j);
            if (mirror != j.mirrorAtBuild)
            {
                // A flip mirrors the rest pose: the rest angle changes sign and the anchors swap sides.
                j.mirrorAtBuild = mirror;
                j.referenceAtBuild = -j.referenceAtBuild;
                joint.ReferenceAngle = j.referenceAtBuild;
                var anchor = j.Transform.TransformPoint(new Vector3(j.Anchor, 0)).XY();
                joint.LocalAnchorA = ToA(LocalPoint(j.ConnectedBody?.Transform, anchor));
                joint.LocalAnchorB = ToA(LocalPoint(j.Transform, anchor));
            }
            ApplyLimits(j);
        }
    }

    internal void Clear()
    {
        foreach (var c in colliders)
        {
            c.fixture = null;
            c.holder = null;
            c.registered = false;
            c.pending = false;
        }
        foreach (var h in bodies)
            if (h.Owner != null) h.Owner.handle = null;
        foreach (var j in joints)
        {
            j.joint = null;
            j.registered = false;
        }
        colliders.Clear();
        pendingColliders.Clear();
        bodies.Clear();
        writeOrder.Clear();
        joints.Clear();
        events.Clear();
        triggerPairs.Clear();
        anchorBody = null;
        world.Clear();
        world = MakeWorld();
    }

    // ---------------------------------------------------------------- helpers

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    internal static AVec ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToN(AVec v) => new(v.X, v.Y);

    private static ABodyType ToA(BodyType t) => t switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    private readonly record struct ContactEvent(Collider2D A, Collider2D B, bool Trigger);

    /// <summary>A circle or an oriented box in world space, for the trigger overlap test.</summary>
    private readonly struct Shape2
    {
        private readonly Vector2 center, u, v;
        private readonly float hx, hy, radius;
        private readonly bool circle;

        private Shape2(Vector2 center, Vector2 u, Vector2 v, float hx, float hy, float radius, bool circle)
        {
            this.center = center;
            this.u = u;
            this.v = v;
            this.hx = hx;
            this.hy = hy;
            this.radius = radius;
            this.circle = circle;
        }

        public static Shape2 Circle(Vector2 c, float r) => new(c, Vector2.UnitX, Vector2.UnitY, 0, 0, r, true);
        public static Shape2 Box(Vector2 c, Vector2 u, Vector2 v, float hx, float hy) => new(c, u, v, hx, hy, 0, false);

        public AABB Bounds()
        {
            Vector2 e = circle
                ? new Vector2(radius)
                : new Vector2(hx * MathF.Abs(u.X) + hy * MathF.Abs(v.X), hx * MathF.Abs(u.Y) + hy * MathF.Abs(v.Y));
            return new AABB(ToA(center - e), ToA(center + e));
        }

        public bool Overlaps(in Shape2 o)
        {
            if (circle && o.circle)
            {
                float r = radius + o.radius;
                return Vector2.DistanceSquared(center, o.center) <= r * r;
            }
            if (circle) return o.ContainsWithin(center, radius);
            if (o.circle) return ContainsWithin(o.center, o.radius);
            return !Separated(u, o) && !Separated(v, o) && !Separated(o.u, o) && !Separated(o.v, o);
        }

        /// <summary>Whether the disc at <paramref name="p"/> of radius <paramref name="r"/> touches this box.</summary>
        private bool ContainsWithin(Vector2 p, float r)
        {
            var d = p - center;
            float px = Math.Clamp(Vector2.Dot(d, u), -hx, hx);
            float py = Math.Clamp(Vector2.Dot(d, v), -hy, hy);
            var closest = center + u * px + v * py;
            return Vector2.DistanceSquared(p, closest) <= r * r;
        }

        private bool Separated(Vector2 axis, in Shape2 o)
        {
            float ra = hx * MathF.Abs(Vector2.Dot(u, axis)) + hy * MathF.Abs(Vector2.Dot(v, axis));
            float rb = o.hx * MathF.Abs(Vector2.Dot(o.u, axis)) + o.hy * MathF.Abs(Vector2.Dot(o.v, axis));
            return MathF.Abs(Vector2.Dot(o.center - center, axis)) > ra + rb;
        }
    }

    private readonly record struct SweepHit(Collider2D Collider, float Fraction)
    {
        public static readonly Comparison<SweepHit> ByFraction = static (a, b) => a.Fraction.CompareTo(b.Fraction);
    }
}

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
