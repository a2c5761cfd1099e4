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
/// and lists have reached their working size, the JIT has settled), then times each frame and
/// counts the bytes the frames allocate. The targets: a mean under a millisecond and not one byte
/// allocated by a steady frame.
/// </summary>
public static class EngineFrameBenchmark
{
    public const int Objects = 1000;
    public const int MinWarmupFrames = 1200;
    public const int MaxWarmupFrames = 10_000;
    public const int QuietWindowFrames = 600;
    public const int MeasuredFrames = 2000;

    public static int Run()
    {
        using var host = new GameHost(seed: 42);
        Populate(host);
        int warmup = WarmUp(host);
        if (warmup < 0)
        {
            Console.WriteLine($"engine-frame: still allocating after {MaxWarmupFrames} warm-up frames");
            warmup = MaxWarmupFrames;
        }

        var times = new double[MeasuredFrames];
        var sw = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            sw.Restart();
            host.Tick(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(MeasuredFrames * 0.99)];
        Console.WriteLine($"engine-frame: {Objects} objects, {host.Physics.BodyCount} bodies, {MeasuredFrames} frames after {warmup} warm-up frames");
        Console.WriteLine($"engine-frame: mean {mean:F3} ms, p99 {p99:F3} ms per frame");
        double perFrame = allocated / (double)MeasuredFrames;
        Console.WriteLine($"engine-frame: {perFrame:F1} bytes allocated per frame ({allocated} in total)");
        bool met = mean < 1.0 && allocated == 0;
        if (!met) Console.WriteLine("engine-frame: target missed (mean under 1 ms, 0 bytes per frame)");
        return met ? 0 : 1;
    }

    /// <summary>Runs frames until the last <see cref="QuietWindowFrames"/> allocated nothing; the frames it took, or -1 if it never settled.</summary>
    private static int WarmUp(GameHost host)
    {
        int frames = 0;
        for (; frames < MinWarmupFrames; frames++) host.Tick(1f / 60f);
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
