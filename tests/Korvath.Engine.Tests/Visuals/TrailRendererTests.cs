/*
 * Checks how a TrailRenderer records, ages and draws the path of a moving object. Projectile pairs
 * a trail with a Mover that shifts the object on each tick; a test then runs frames and reads the
 * points back through Points, newest first. Points leave by age, by a full ring or by clearing,
 * and each test sets Time and Capacity so that only the cause it studies can act.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Visuals;

public sealed class TrailRendererTests : IDisposable
{
    private readonly GameHost host = new(seed: 9);

    public void Dispose() => host.Dispose();

    private sealed class Mover : Component, IUpdate
    {
        public Vector3 Step = new(0.5f, 0, 0);
        /// <summary>
        /// Moves a fixed step per tick whatever the time scale, so the object keeps moving during a
        /// pause.
        /// </summary>
        public void Update() => Transform.Position += Step;
    }

    private (TrailRenderer trail, Mover mover) Projectile(float time = 0.3f, int capacity = 64)
    {
        var go = new GameObject("projectile");
        var mover = go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.Capacity = capacity;
        // Well below the default step of 0.5, so each frame of movement records a point.
        trail.MinVertexDistance = 0.1f;
        return (trail, mover);
    }

    private static Vector3[] Points(TrailRenderer t)
    {
        // Must exceed the largest capacity in use, or the points read back could be cut short.
        var buf = new Vector3[256];
        int n = t.GetPoints(buf);
        return buf[..n];
    }

    [Fact]
    public void Points_older_than_the_trail_time_fall_off_newest_first()
    {
        var (trail, _) = Projectile(time: 0.3f);
        host.RunFrames(60);
        var pts = Points(trail);
        // 0.3 s at 60 frames a second: the frame that made a point exactly 0.3 s ago may still be there.
        Assert.InRange(pts.Length, 18, 19);
        Assert.True(pts[0].X > pts[^1].X);
        Assert.Equal(trail.Transform.Position.X, pts[0].X, 3);
        // At most 19 points of 0.5 units each, so the tail trails by no more than 9.5.
        Assert.True(trail.Transform.Position.X - pts[^1].X <= 0.5f * 19 + 1e-3f);
    }

    [Fact]
    public void Stopping_emission_lets_the_trail_age_out_and_a_pause_freezes_it()
    {
        var (trail, _) = Projectile(time: 0.5f);
        host.RunFrames(30);
        // Emission goes off before the pause because Mover ignores the time scale and would
        // otherwise go on offering new points.
        trail.Emitting = false;
        host.RunFrames(6);
        int during = trail.PointCount;
        Assert.InRange(during, 1, 30);
        host.Time.TimeScale = 0f;
        host.RunFrames(120);
        Assert.Equal(during, trail.PointCount);
        host.Time.TimeScale = 1f;
        // As long as the trail time itself, so even the newest point has aged out.
        host.RunSeconds(0.5f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_resting_object_records_one_point_not_one_per_frame()
    {
        var (trail, mover) = Projectile(time: 5f);
        mover.Step = new Vector3(0.01f, 0, 0);
        host.RunFrames(40);
        // 0.4 units of travel with a point every 0.1.
        Assert.InRange(trail.PointCount, 4, 5);
    }

    [Fact]
    public void A_full_ring_drops_the_oldest_point_and_never_grows()
    {
        // A trail time of 100 s rules out ageing: only the capacity of 8 can remove points.
        var (trail, _) = Projectile(time: 100f, capacity: 8);
        host.RunFrames(50);
        var pts = Points(trail);
        Assert.Equal(8, pts.Length);
        Assert.Equal(trail.Transform.Position.X, pts[0].X, 3);
        // Eight points have seven gaps of 0.5, so the oldest lies 3.5 behind the object.
        Assert.Equal(trail.Transform.Position.X - 7 * 0.5f, pts[^1].X, 3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Re_enabling_starts_a_fresh_trail_and_clear_empties_it()
    {
        var (trail, _) = Projectile(time: 10f);
        host.RunFrames(10);
        trail.Enabled = false;
        // A jump far from the old points near x = 5: any of them left after re-enabling would fail
        // the check below -30.
        trail.Transform.Position = new Vector3(-40, 0, 0);
        trail.Enabled = true;
        host.RunFrames(1);
        Assert.All(Points(trail), p => Assert.True(p.X < -30));
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Drawn_ribbon_runs_from_the_object_and_fades_toward_its_tail()
    {
        var (trail, _) = Projectile(time: 0.5f);
        trail.StartColor = new Color(0.07f, 0.18f, 0.64f, 0.85f);
        trail.EndColor = new Color(0.07f, 0.18f, 0.64f, 0.2f);
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        host.RunFrames(20);
        var draw = new RecordingDraw();
        trail.Draw(draw);
        var segs = draw.OfKind(DrawKind.Line).ToList();
        Assert.NotEmpty(segs);
        // The object moves toward +X, so the head is the larger X of the first segment, whichever
        // end was passed first.
        Assert.Equal(trail.Transform.Position.X, Math.Max(segs[0].Points[0].X, segs[0].Points[1].X), 3);
        for (int i = 1; i < segs.Count; i++)
        {
            // Segments come head first, so alpha and width may only fall from one to the next; the
            // small margin covers float error.
            Assert.True(segs[i].Color.A <= segs[i - 1].Color.A + 1e-5f);
            Assert.True(segs[i].Size <= segs[i - 1].Size + 1e-5f);
        }
        Assert.InRange(segs[0].Color.A, 0.2f, 0.85f);
    }
}
