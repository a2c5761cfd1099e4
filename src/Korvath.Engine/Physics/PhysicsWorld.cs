using System.Numerics;
using Korvath.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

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
public sealed partial class PhysicsWorld
{
    private World world;
    private readonly List<BodyHandle> bodies = new(512);
    private readonly List<Collider2D> colliders = new(512);
    private readonly List<ContactEvent> events = new(256);
    private readonly uint[] layerMasks = new uint[32];
    private long stepIndex;

    public PhysicsWorld()
    {
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = uint.MaxValue;
        beginCallback = OnBeginContact;
        rayCallback = OnRayHit;
        sweepCallback = OnSweepHit;
        pointCallback = OnPointQuery;
        world = MakeWorld();
    }

    /// <summary>
    /// Boxes in the row a new world steps once to fill the solver's contact store (see
    /// <see cref="ReadyContactStore"/>): about twice as many contacts, over twice the most a duel
    /// with rains, ragdolls and dropped weapons was seen to keep at once.
    /// </summary>
    public const int ReadyContactRow = 40;

    private World MakeWorld(bool readyContacts = true)
    {
        var w = new World(ToA(gravity));
        if (readyContacts) ReadyContactStore(w, ReadyContactRow);
        w.ContactManager.BeginContact = beginCallback;
        return w;
    }

    /// <summary>
    /// The solver keeps the contacts it let go of for reuse, but makes each new one, and grows what
    /// it keeps per island and per body, the first time so many bodies touch at once, which a fight
    /// reaches late (ragdolls and dropped weapons piling up on the ground). So a new world steps
    /// once a row of <paramref name="count"/> overlapping boxes lying on one kinematic bar, one
    /// island of about twice as many touching contacts, and removes it: the contacts wait in the
    /// solver's store and its arrays have their room. The world is empty then, so nothing else moves.
    /// </summary>
    private static void ReadyContactStore(World w, int count)
    {
        var row = new Body[count];
        var bar = w.CreateBody(new AVec(count * 0.45f, -0.9f), 0f, ABodyType.Kinematic);
        bar.CreateRectangle(count + 2f, 1f, 1f, AVec.Zero);
        for (int i = 0; i < row.Length; i++)
        {
            var b = w.CreateBody(new AVec(i * 0.9f, 0), 0f, ABodyType.Dynamic);
            b.CreateRectangle(1f, 1f, 1f, AVec.Zero);
            b.IgnoreGravity = true;
            row[i] = b;
        }
        w.Step(1f / 60f);
        foreach (var b in row) w.Remove(b);
        w.Remove(bar);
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

    internal void Step(float dt, FrameProfile? prof = null)
    {
        if (dt <= 0) return;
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
        Dispatch(prof);
        prof?.Mark("physics: callbacks");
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
        // Cleared when its host closes: the world that stays needs no contacts made ahead.
        world = MakeWorld(readyContacts: false);
    }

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
}
