/*
 * Checks that stepping a warmed-up world allocates no managed memory. Each test builds a scene,
 * runs frames to warm it up, reads the allocation counter of the current thread, runs more frames
 * and expects a difference of zero. Thrower and Ticker keep sweeps, trigger callbacks and routine
 * waits going while the counter is watched.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Physics;

public sealed class AllocationTests : IDisposable
{
    private readonly GameHost host = new(seed: 29);

    public void Dispose() => host.Dispose();

    /// <summary>Throws the spear at the wall again each time it has crossed it: sweeps, trigger callbacks and teleports every second.</summary>
    private sealed class Thrower : Component, IFixedUpdate
    {
        public int Hits;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;

        public void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // Leaves the spear in flight until it passes x = 20 or drops to y = -8. At 90 units a
            // second the 40 units from -20 take about 0.44 s, so it crosses the wall at x = 0 many
            // times in a run.
            if (rb.Position.X < 20f && rb.Position.Y > -8f) return;
            rb.Teleport(new Vector2(-20f, 0), 0);
            rb.Velocity = new Vector2(90f, 12f);
        }
    }

    private sealed class Ticker : Component
    {
        protected internal override void Start() => StartRoutine(Loop());

        private IEnumerator<object?> Loop()
        {
            // Never ends, so each routine is started once, during warm-up, and the measured frames
            // see only the three kinds of wait resuming.
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                yield return null;
                yield return Wait.FixedStep;
            }
        }
    }

    [Fact]
    public void Steady_frames_with_bodies_joints_sweeps_tweens_and_routines_allocate_nothing()
    {
        var ground = Build.Box("ground", new Vector2(0, -10), new Vector2(60, 1));
        var wall = Build.Box("part", new Vector2(0, 0), new Vector2(0.1f, 30), BodyType.Kinematic);
        var spear = Build.Ball("spear", new Vector2(-20, 0), 0.05f, trigger: true);
        spear.Body().IsBullet = true;
        spear.Body().GravityScale = 2.5f;
        var thrower = spear.AddComponent<Thrower>();
        var upper = Build.Box("upper", new Vector2(-8, -8), new Vector2(0.4f, 2f));
        upper.AddComponent<Rigidbody2D>();
        var lower = Build.Box("lower", new Vector2(-8, -6), new Vector2(0.4f, 2f));
        var knee = lower.AddComponent<Rigidbody2D>().GameObject.AddComponent<HingeJoint2D>();
        knee.ConnectedBody = upper.Body();
        // The anchor is in lower's own space: -6 - 1 = -7, which is also upper's top edge at -8 +
        // 1, so the boxes meet at the hinge.
        knee.Anchor = new Vector2(0, -1);
        knee.SetLimits(-90, 0);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("deco " + i);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Ticker>();
            var t = go.AddComponent<TweenAlpha>();
            t.From = 1;
            t.To = 0;
            t.Style = TweenStyle.PingPong;
        }
        host.RunFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hitsBefore = thrower.Hits;
        host.RunFrames(300);
        // Taken before the asserts, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(thrower.Hits > hitsBefore, "the spear kept hitting the wall");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowd_of_bodies_landing_finds_its_solver_contacts_ready()
    {
        // The solver keeps the contacts it let go of for reuse but makes each new one on first need:
        // a crowd landing a few bodies a step, touching more at once than any moment before
        // (ragdolls and dropped weapons piling up late in a fight), must find them made with the world.
        var ground = Build.Box("ground", new Vector2(0, -10), new Vector2(200, 1));
        var crate = Build.Box("crate", new Vector2(80, -9f), new Vector2(1f, 1f), BodyType.Dynamic);
        host.RunFrames(60);
        var crowd = new List<GameObject>();
        // Crates 2.5 apart and 1 wide do not touch each other, and the eight starting heights,
        // from -6 to 3.1, spread the landings over many steps.
        for (int i = 0; i < 48; i++)
            crowd.Add(Build.Box("crate", new Vector2(-60 + 2.5f * i, -6f + (i % 8) * 1.3f), new Vector2(1f, 1f), BodyType.Dynamic));
        host.RunFrames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(150);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The ground's top is at -10 + 0.5 = -9.5, so a crate resting on it has its centre at -9.
        // This shows that the whole crowd did land.
        Assert.All(crowd, c => Assert.InRange(c.Transform.Position.Y, -9.1f, -8.9f));
        Assert.Equal(0, bytes);
        Assert.NotNull(ground);
        Assert.NotNull(crate);
    }
}
