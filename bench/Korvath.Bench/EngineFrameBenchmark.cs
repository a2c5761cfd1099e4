using System.Diagnostics;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;
using Korvath.Game.Gallery;

namespace Korvath.Bench;

/// <summary>
/// "engine-frame": a headless scene of 1,000 objects, each with a per-frame component, a running
/// routine and a tween (position, rotation, scale or alpha), plus bouncing balls and two limp
/// ragdolls in a walled box. It warms up until a whole window of frames allocates nothing (pools
/// and lists have reached their working size, the JIT has settled), then times each frame by the
/// main thread's CPU time and counts the bytes the frames allocate. Held: the mean frame under a
/// millisecond, and not one byte allocated by a measured frame. Wall times are shown beside.
/// </summary>
public static class EngineFrameBenchmark
{
    public const int Objects = 1000;
    public const int MinWarmupFrames = 1200;
    public const int MaxWarmupFrames = 10_000;
    public const int QuietWindowFrames = 600;
    public const int MeasuredFrames = 2000;
    public const double TargetMeanMs = 1.0;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("engine-frame");
        using var host = new GameHost(seed: 42);
        Populate(host);
        BenchFakes.Join(host, options);
        int warmup = WarmUp(host, options.Scaled(MinWarmupFrames, 60));
        if (warmup < 0) verdict.Note($"still allocating after {MaxWarmupFrames} warm-up frames");

        int measured = options.Scaled(MeasuredFrames, 100);
        var cpu = new double[measured];
        var wall = new double[measured];
        var sw = new Stopwatch();
        // The clock's own first call is not the frames' allocation.
        Korvath.Desktop.ThreadClock.Nanoseconds();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            long c0 = Korvath.Desktop.ThreadClock.Nanoseconds();
            sw.Restart();
            host.Tick(1f / 60f);
            sw.Stop();
            wall[i] = sw.Elapsed.TotalMilliseconds;
            long c = Korvath.Desktop.ThreadClock.Nanoseconds() - c0;
            cpu[i] = c > 0 ? c / 1e6 : wall[i];
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        verdict.Note($"{Objects} objects, {host.Physics.BodyCount} bodies, {measured} frames after {(warmup < 0 ? MaxWarmupFrames : warmup)} warm-up frames; CPU p99 {Stats.P(cpu, 0.99):0.000} ms");
        verdict.Machine($"wall time per frame: mean {wall.Average():0.000} ms, p99 {Stats.P(wall, 0.99):0.000} ms");
        verdict.AtMost("bytes allocated over the measured frames", allocated, 0, " B", "0");
        verdict.AtMost("frame update, mean of the main thread's CPU time", cpu.Average(), TargetMeanMs, " ms", "0.000");
        return verdict;
    }

    /// <summary>Runs frames until the last <see cref="QuietWindowFrames"/> allocated nothing; the frames it took, or -1 if it never settled.</summary>
    private static int WarmUp(GameHost host, int least)
    {
        int frames = 0;
        for (; frames < least; frames++) host.Tick(1f / 60f);
        while (frames + QuietWindowFrames <= MaxWarmupFrames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < QuietWindowFrames; i++) host.Tick(1f / 60f);
            frames += QuietWindowFrames;
            if (GC.GetAllocatedBytesForCurrentThread() == before) return frames;
        }
        return -1;
    }

    private static void Populate(GameHost host)
    {
        var rng = host.Random;
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject(host, "object " + i);
            go.Transform.Position = new Vector3(rng.Range(-50f, 50f), rng.Range(-28f, 28f), 0);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = "white-square";
            go.AddComponent<Wobble>();
            Tween tween = (i % 4) switch
            {
                0 => Position(go, rng),
                1 => go.AddComponent<TweenRotation>(),
                2 => go.AddComponent<TweenScale>(),
                _ => go.AddComponent<TweenAlpha>(),
            };
            if (tween is TweenRotation r) r.To = 360f;
            if (tween is TweenScale s) s.To = new Vector3(1.5f, 1.5f, 1);
            if (tween is TweenAlpha a) a.To = 0.2f;
            tween.Duration = rng.Range(0.5f, 2.5f);
            tween.Style = i % 3 == 0 ? TweenStyle.Loop : TweenStyle.PingPong;
            tween.Ease = (Ease)(i % 7);
            tween.UseFixedUpdate = i % 10 == 0;
        }

        Box(host, new Vector2(0, -30), new Vector2(110, 2));
        Box(host, new Vector2(-55, 0), new Vector2(2, 60));
        Box(host, new Vector2(55, 0), new Vector2(2, 60));
        for (int i = 0; i < 30; i++)
        {
            var ball = new GameObject(host, "ball " + i);
            ball.Transform.Position = new Vector3(rng.Range(-45f, 45f), rng.Range(0f, 25f), 0);
            var rb = ball.AddComponent<Rigidbody2D>();
            rb.GravityScale = i % 2 == 0 ? 2.5f : 1f;
            var c = ball.AddComponent<CircleCollider2D>();
            c.Radius = 0.8f;
            c.Restitution = 0.9f;
        }
        host.Physics.SetLayerCollision(RagdollScene.PartLayer, RagdollScene.PartLayer, false);
        for (int i = 0; i < 2; i++)
        {
            var figure = RagdollScene.MakeFigure(host, new Vector2(-20 + 40 * i, 10), i == 1, Color.White);
            host.Tick(1f / 60f);
            RagdollScene.Ragdoll(figure, new Vector2(5, 5), 90);
        }
    }

    private static TweenPosition Position(GameObject go, Rng rng)
    {
        var t = go.AddComponent<TweenPosition>();
        t.From = go.Transform.LocalPosition;
        t.To = t.From + new Vector3(rng.Range(-5f, 5f), rng.Range(-5f, 5f), 0);
        return t;
    }

    private static void Box(GameHost host, Vector2 at, Vector2 size)
    {
        var go = new GameObject(host, "wall");
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>A per-frame component with a routine: drifts its sprite's sorting order and pulses its colour now and then.</summary>
    private sealed class Wobble : Component, IUpdate
    {
        private SpriteRenderer? sprite;
        private float phase;

        protected override void Start()
        {
            sprite = GetComponent<SpriteRenderer>();
            phase = Random.Range(0f, 6f);
            StartRoutine(Pulse());
        }

        public void Update()
        {
            phase += Time.DeltaTime;
            if (sprite != null) sprite.SortingOrder = (int)(MathF.Sin(phase) * 10f);
        }

        private IEnumerator<object?> Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(Random.Range(0.1f, 0.6f));
                if (sprite != null) sprite.Color = sprite.Color.WithAlpha(Random.Range(0.5f, 1f));
                yield return null;
                yield return Wait.FixedStep;
            }
        }
    }
}
