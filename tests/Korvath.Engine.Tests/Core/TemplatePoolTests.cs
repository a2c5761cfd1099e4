using System.Runtime.CompilerServices;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Testing;
using Korvath.Engine.Timing;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Core;

public sealed class TemplatePoolTests : IDisposable
{
    private readonly GameHost host = new(seed: 3);

    public TemplatePoolTests()
    {
        Gadget.Log = null;
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A component with every kind of state a pooled one may carry.</summary>
    private sealed class Gadget : Component, IUpdate
    {
        /// <summary>Every lifecycle call of every gadget, in order (a reused gadget's own lists are put back as built).</summary>
        [ThreadStatic] public static List<string>? Log;
        public readonly List<string> Calls = new();
        public int Counter;
        public string Label = "built";
        public float[] Curve = { 1f, 2f, 3f };
        public List<int> Seen = new();
        private readonly List<Vector2> history = new();
        public Transform? Target;
        public Routine? Timer;
        public event Action? Poked;
        public Vector2 LastSeen => history.Count > 0 ? history[^1] : Vector2.Zero;

        protected internal override void Awake() => Call("Awake");
        protected internal override void OnEnable() => Call("OnEnable");
        protected internal override void Start() => Call("Start");
        protected internal override void OnDisable() => Call("OnDisable");
        protected internal override void OnDestroy() => Call("OnDestroy");

        private void Call(string name)
        {
            Calls.Add(name);
            Log?.Add(name);
        }

        public void Update()
        {
            Counter++;
            history.Add(new Vector2(Counter, 0));
        }

        public void Poke() => Poked?.Invoke();

        /// <summary>Changes every piece of state the way a life in a match would.</summary>
        public void Live()
        {
            Label = "used";
            Curve[1] = 99f;
            Curve = new[] { 7f };
            Seen.Add(4);
            Seen = new List<int> { 5, 6 };
            Target = Transform;
            Poked += () => Counter += 100;
            Timer = StartRoutine(Forever());
        }

        private static IEnumerator<object?> Forever()
        {
            while (true) yield return null;
        }
    }

    private static void Build(GameObject root)
    {
        root.Tag = "Built";
        root.AddComponent<Gadget>().Target = null;
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 2.5f;
        root.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
        var pic = new GameObject("Picture", root.Transform);
        pic.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        var sprite = pic.AddComponent<SpriteRenderer>();
        sprite.Sprite = "dot";
        sprite.SortingOrder = 3;
        var sparks = new GameObject("Sparks", root.Transform);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Burst = 12;
        ps.MaxParticles = 16;
        sparks.AddComponent<TrailRenderer>();
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);
    }

    private static Template Pooled() => new("Gadget", Build) { Pooled = true };

    /// <summary>Everything a life can do to an instance: fields, children, components, pose, flags.</summary>
    private void LiveALife(GameObject go)
    {
        host.RunFrames(20);
        var g = go.GetComponent<Gadget>()!;
        g.Live();
        go.Name = "renamed";
        go.Tag = "Other";
        go.Layer = 5;
        go.Transform.Find("Picture")!.LocalRotation = 40f;
        go.Transform.Find("Picture")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite = "other";
        go.Transform.Find("Hidden")!.GameObject.SetActive(true);
        go.Transform.Find("Sparks")!.GameObject.SetActive(false);
        go.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
        go.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3, 4);
        go.GetComponent<BoxCollider2D>()!.Enabled = false;
        GameObject.Destroy(go.Transform.Find("Picture")!.GameObject.GetComponent<SpriteRenderer>());
        go.AddComponent<CircleCollider2D>();
        new GameObject("Passenger", go.Transform).AddComponent<Gadget>();
        host.RunFrames(5);
    }

    [Fact]
    public void A_reused_instance_is_in_every_respect_the_instance_its_template_builds_new()
    {
        var pooled = Pooled();
        var plain = new Template("Gadget", Build);
        var first = pooled.Instantiate(new Vector3(4, 2, 0), 30f);
        LiveALife(first);
        GameObject.Destroy(first);
        host.RunFrames(1);

        var reused = pooled.Instantiate(new Vector3(-6, 1, 0), 10f);
        Assert.Same(first, reused);
        // The new twin is made in a host of its own, where nothing else touches it.
        using var twin = new GameHost(seed: 3);
        twin.RunFrames(1);
        var fresh = plain.Instantiate(new Vector3(-6, 1, 0), 10f);
        Assert.Equal(PoolProbe.Describe(fresh), PoolProbe.Describe(reused));
        host.RunFrames(3);
        twin.RunFrames(3);
        Assert.Equal(PoolProbe.Describe(fresh), PoolProbe.Describe(reused));
        // The simulation too: the body falls from where it was put, as the new one does.
        Assert.Equal(fresh.GetComponent<Rigidbody2D>()!.Velocity, reused.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(fresh.Transform.Position, reused.Transform.Position);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference watched, GameObject pooled, Gadget gadget) PoolSomethingThatNamesTheScene(Template t)
    {
        host.Scenes.Register("match", _ => { });
        host.Scenes.Load("match");
        var fighter = new GameObject("fighter");
        var go = t.Instantiate();
        var g = go.GetComponent<Gadget>()!;
        g.Target = fighter.Transform;
        host.RunFrames(2);
        GameObject.Destroy(go);
        host.RunFrames(1);
        return (new WeakReference(fighter), go, g);
    }

    [Fact]
    public void An_instance_waiting_in_its_pool_keeps_nothing_of_a_scene_that_was_unloaded()
    {
        var t = Pooled();
        var (fighter, go, g) = PoolSomethingThatNamesTheScene(t);
        // Within its scene the waiting instance keeps its last state ...
        Assert.NotNull(g.Target);
        host.Scenes.Register("next", _ => { });
        host.Scenes.Load("next");
        host.RunFrames(1);
        // ... and once that scene is gone it holds nothing of it, and still reads as removed.
        Assert.True(go.IsDestroyed && g.IsDestroyed);
        Assert.Null(g.Target);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(fighter.IsAlive, "the unloaded scene's fighter is kept alive by a pooled instance");
        var again = t.Instantiate();
        host.RunFrames(1);
        Assert.Same(go, again);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, again.GetComponent<Gadget>()!.Calls);
    }

    [Fact]
    public void A_removal_is_heard_as_a_removal_and_the_next_life_starts_with_awake()
    {
        var t = Pooled();
        Gadget.Log = new List<string>();
        var go = t.Instantiate();
        host.RunFrames(2);
        var g = go.GetComponent<Gadget>()!;
        GameObject.Destroy(go);
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, Gadget.Log);
        // While it waits it reads as the removed object it is, its last state kept.
        Assert.Equal(g.Calls, Gadget.Log);
        Assert.True(g.Counter > 0);
        Assert.True(go.IsDestroyed);
        Assert.True(g.IsDestroyed);
        Assert.DoesNotContain(go, host.Scenes.Active.Roots);

        t.Instantiate();
        host.RunFrames(1);
        Assert.False(go.IsDestroyed);
        // The list of calls is the one the builder made, so the new life's calls start it afresh.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, go.GetComponent<Gadget>()!.Calls);
        Assert.Equal(1, go.Life);
        Assert.Equal(1, host.PoolOf(t).Built);
    }

    [Fact]
    public void A_delayed_removal_happens_on_time_and_never_reaches_the_next_life()
    {
        var t = Pooled();
        var go = t.Instantiate();
        GameObject.Destroy(go, 5f);
        host.RunSeconds(4.9f);
        Assert.False(go.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(1, host.PoolOf(t).Waiting);

        // A removal asked for in one life, carried out early by other means, must not remove the
        // next life, even one taken before the host next looked at its timed removals.
        var again = t.Instantiate();
        Assert.Same(go, again);
        GameObject.Destroy(again, 2f);
        host.RunSeconds(1.99f);
        // Removed now (carried out in the next physics step) and taken again by an update of
        // that same frame, just as the two seconds come due.
        GameObject.Destroy(again);
        var taker = new GameObject("taker").AddComponent<TakesOnce>();
        taker.Template = t;
        host.Tick(1f / 60f);
        Assert.Same(go, taker.Taken);
        host.RunSeconds(1f);
        Assert.False(taker.Taken!.IsDestroyed);
    }

    private sealed class TakesOnce : Component, IUpdate
    {
        public Template? Template;
        public GameObject? Taken;

        public void Update() => Taken ??= Template!.Instantiate();
    }

    [Fact]
    public void Pooled_objects_under_a_removed_parent_go_back_to_their_pool_and_strangers_under_a_pooled_one_go_for_good()
    {
        var t = Pooled();
        var holder = new GameObject("holder");
        var stuck = t.Instantiate(Vector3.Zero, 0f, holder.Transform);
        var stranger = new GameObject("stranger", stuck.Transform);
        host.RunFrames(2);
        GameObject.Destroy(holder);
        host.RunFrames(1);
        Assert.Equal(1, host.PoolOf(t).Waiting);
        Assert.True(stranger.IsDestroyed);
        var again = t.Instantiate();
        Assert.Same(stuck, again);
        Assert.Null(again.Transform.Parent);
        Assert.DoesNotContain(again.Transform.Children, c => c.GameObject == stranger);
    }

    [Fact]
    public void An_instance_that_lost_a_built_part_for_good_is_not_handed_out_again()
    {
        var t = Pooled();
        var go = t.Instantiate();
        GameObject.Destroy(go.Transform.Find("Sparks")!.GameObject);
        host.RunFrames(1);
        GameObject.Destroy(go);
        host.RunFrames(1);
        Assert.Equal(0, host.PoolOf(t).Waiting);
        var next = t.Instantiate();
        Assert.NotSame(go, next);
        Assert.NotNull(next.Transform.Find("Sparks"));
    }

    [Fact]
    public void Reserved_instances_wait_unseen_and_are_handed_out_as_new_ones()
    {
        var pooled = Pooled();
        Gadget.Log = new List<string>();
        int roots = host.Scenes.Active.Roots.Count;
        host.PoolOf(pooled).Reserve(3);
        host.RunFrames(2);
        Assert.Equal((3, 3), (host.PoolOf(pooled).Built, host.PoolOf(pooled).Waiting));
        Assert.Empty(Gadget.Log);
        Assert.Equal(roots, host.Scenes.Active.Roots.Count);

        var taken = pooled.Instantiate(new Vector3(-6, 1, 0), 10f);
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, Gadget.Log);
        using var twin = new GameHost(seed: 3);
        twin.RunFrames(1);
        var fresh = new Template("Gadget", Build).Instantiate(new Vector3(-6, 1, 0), 10f);
        twin.RunFrames(1);
        Assert.Equal(PoolProbe.Describe(fresh), PoolProbe.Describe(taken));
        // Reserving again up to a figure already reached builds nothing more.
        host.PoolOf(pooled).Reserve(2);
        Assert.Equal(3, host.PoolOf(pooled).Built);
    }

    [Fact]
    public void The_first_life_of_a_reserved_instance_builds_nothing_its_bodies_colliders_hinge_particles_and_trail_included()
    {
        static void Parts(GameObject root)
        {
            var body = root.AddComponent<Rigidbody2D>();
            body.GravityScale = 2.5f;
            root.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
            var arm = new GameObject("Arm", root.Transform);
            arm.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
            arm.AddComponent<Rigidbody2D>();
            arm.AddComponent<CircleCollider2D>().Radius = 0.3f;
            var hinge = arm.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = body;
            hinge.Anchor = new Vector2(-0.5f, 0);
            var sparks = new GameObject("Sparks", root.Transform);
            var ps = sparks.AddComponent<ParticleSystem>();
            ps.Burst = 12;
            ps.MaxParticles = 16;
            sparks.AddComponent<TrailRenderer>();
        }
        void Life(Template t)
        {
            var go = t.Instantiate(new Vector3(1, 2, 0));
            host.Tick(1f / 60f);
            host.Tick(1f / 60f);
            Assert.True(go.GetComponentInChildren<HingeJoint2D>()!.IsConnected);
            GameObject.Destroy(go);
            host.Tick(1f / 60f);
        }
        // The same parts once through a template of their own, so the code has run before the measure.
        var warm = new Template("warm", Parts) { Pooled = true };
        for (int i = 0; i < 3; i++) Life(warm);

        var reserved = new Template("reserved", Parts) { Pooled = true };
        host.PoolOf(reserved).Reserve(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Life(reserved);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, host.PoolOf(reserved).Built);
    }

    [Fact]
    public void A_reserved_instance_lives_mirrored_and_facing_right_in_turn_without_building_a_shape()
    {
        // A fighter turned to face left is its template's tree with the root's x scale negated:
        // every shape on its bodies, one offset on a child without a body of its own included,
        // sits mirrored on its body, and its colliders need the mirrored fixtures.
        static void Parts(GameObject root)
        {
            root.AddComponent<Rigidbody2D>();
            root.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
            var blade = new GameObject("Blade", root.Transform);
            blade.Transform.LocalPosition = new Vector3(1.2f, 0.4f, 0);
            blade.Transform.LocalRotation = 30f;
            var edge = blade.AddComponent<BoxCollider2D>();
            edge.Size = new Vector2(1f, 0.2f);
            edge.Offset = new Vector2(0.3f, 0.1f);
            var arm = new GameObject("Arm", root.Transform);
            arm.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
            arm.AddComponent<Rigidbody2D>();
            arm.AddComponent<CircleCollider2D>().Offset = new Vector2(-0.2f, 0.3f);
            arm.AddComponent<HingeJoint2D>().ConnectedBody = root.GetComponent<Rigidbody2D>();
        }
        long Life(Template t, bool mirrored)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var go = t.Instantiate(new Vector3(1, 2, 0));
            if (mirrored) go.Transform.LocalScale = new Vector3(-1, 1, 1);
            host.Tick(1f / 60f);
            host.Tick(1f / 60f);
            GameObject.Destroy(go);
            host.Tick(1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var warm = new Template("warm", Parts) { Pooled = true };
        for (int i = 0; i < 4; i++) Life(warm, mirrored: i % 2 == 0);

        var reserved = new Template("reserved", Parts) { Pooled = true };
        host.PoolOf(reserved).Reserve(1);
        var lives = new[] { true, false, true, true, false };
        Assert.Equal(new long[lives.Length], lives.Select(m => Life(reserved, m)).ToArray());
        Assert.Equal(1, host.PoolOf(reserved).Built);
    }

    [Fact]
    public void Taking_and_returning_warm_instances_allocates_nothing()
    {
        var t = Pooled();
        void Cycle()
        {
            var go = t.Instantiate(new Vector3(1, 2, 0));
            host.Tick(1f / 60f);
            GameObject.Destroy(go);
            host.Tick(1f / 60f);
        }
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void LoadScene(string name)
    {
        host.Scenes.Register(name, _ => { });
        host.Scenes.Load(name);
        host.RunFrames(1);
    }

    /// <summary>Takes <paramref name="count"/> instances of <paramref name="t"/> into the active scene, lets them live a moment and removes them.</summary>
    private List<GameObject> Use(Template t, int count = 1)
    {
        var taken = new List<GameObject>();
        for (int i = 0; i < count; i++) taken.Add(t.Instantiate(new Vector3(i * 3, 0, 0)));
        host.RunFrames(2);
        foreach (var go in taken) GameObject.Destroy(go);
        host.RunFrames(1);
        return taken;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference UseOnce(Template t) => new(Use(t)[0]);

    [Fact]
    public void A_pool_no_scene_took_from_for_two_scenes_lets_go_of_its_waiting_instances_while_pools_in_use_or_filled_ahead_keep_theirs()
    {
        var idle = new Template("Idle", Build) { Pooled = true };
        var steady = new Template("Steady", Build) { Pooled = true };
        var ahead = new Template("Ahead", Build) { Pooled = true };
        host.PoolOf(ahead).Reserve(2);
        LoadScene("first");
        var gone = UseOnce(idle);
        Use(steady);
        (int, int, int) Waiting() => (host.PoolOf(idle).Waiting, host.PoolOf(steady).Waiting, host.PoolOf(ahead).Waiting);

        // One scene without a take keeps the pool (a level retried from the menu finds its
        // fighters again); the second lets go.
        LoadScene("second");
        Use(steady);
        LoadScene("third");
        Use(steady);
        Assert.Equal((1, 1, 2), Waiting());
        LoadScene("fourth");
        Assert.Equal((0, 1, 2), Waiting());
        Assert.Equal(0, host.PoolOf(idle).Built);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "an instance let go of is still held");

        // Met again, the template builds a new instance that lives and goes back as any other.
        var again = idle.Instantiate();
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, again.GetComponent<Gadget>()!.Calls);
        Assert.True(again.GetComponent<Rigidbody2D>()!.IsLive);
        GameObject.Destroy(again);
        host.RunFrames(1);
        Assert.Equal((1, 1), (host.PoolOf(idle).Waiting, host.PoolOf(idle).Built));
    }

    [Fact]
    public void A_run_that_meets_one_model_after_another_keeps_the_waiting_instances_of_its_last_scenes_only()
    {
        // Thirty models, three instances of each, met two to a scene in turn as a climbing run
        // meets its enemies: kept for good they would be ninety instances with their bodies.
        var models = Enumerable.Range(0, 30).Select(i => new Template("Model" + i, Build) { Pooled = true }).ToArray();
        int peak = 0;
        for (int scene = 0; scene < models.Length - 1; scene++)
        {
            LoadScene("level" + scene);
            peak = Math.Max(peak, models.Sum(m => host.PoolOf(m).Waiting));
            Use(models[scene], 3);
            Use(models[scene + 1], 3);
        }
        LoadScene("last");
        // At most the models of the scene that ended and of the one before it: three.
        Assert.True(peak <= 9, $"{peak} instances waiting");
        Assert.Equal(9, models.Sum(m => host.PoolOf(m).Waiting));
        Assert.Equal(0, host.Physics.BodyCount);
    }

    [Fact]
    public void An_instance_made_inside_another_builder_is_part_of_that_tree_not_of_a_pool()
    {
        var inner = Pooled();
        var outer = new Template("outer", root => inner.Instantiate(root.Transform));
        var made = outer.Instantiate();
        Assert.False(made.Transform.GetChild(0).GameObject.IsPooled);
        GameObject.Destroy(made);
        host.RunFrames(1);
        Assert.Equal(0, host.PoolOf(inner).Waiting);
    }
}
