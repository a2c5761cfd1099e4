using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvath.Engine.Physics;

// Triggers and the bullet sweep: trigger overlaps found by the world itself, and bullets swept
// from their last pose to their new one so that a fast body cannot pass through a trigger unseen.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, long> triggerPairs = new(256);
    private readonly List<long> stalePairs = new(256);
    private readonly List<SweepHit> sweepHits = new(16);
    private readonly RayCastReportFixtureDelegate sweepCallback;
    private SweepItem[] sweepItems = new SweepItem[512];
    private float[] sweepKeys = new float[512];
    private int[] sweepOrder = new int[512];
    private readonly List<NewPair> newPairs = new(64);

    // Sweep state shared with the cached callback (it never nests).
    private Collider2D? sweepCollider;
    private BodyHandle? sweepBody;

    /// <summary>The key of an unordered pair of colliders.</summary>
    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Trigger contacts are found here rather than by the solver: once per step after the bodies
    /// moved, every collider in the world is put in world space once, the colliders are swept
    /// along x by their exact bounds, and each pair whose bounds meet and that holds a trigger is
    /// tested for overlap exactly. A pair raises enter when it starts to overlap; a pair that keeps
    /// overlapping raises nothing more. New pairs are raised in the order of their trigger's
    /// registration (the earlier one when both are triggers), then of the other collider's.
    /// The sweep does not use the solver's tree: that tree holds bounds widened by each body's
    /// motion, and a crowd of fast triggers (a rain of projectiles) makes every query through it
    /// visit much of the tree, so the cost grew faster than the number of triggers.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        int n = 0;
        bool anyTrigger = false;
        if (sweepItems.Length < colliders.Count)
        {
            int size = Math.Max(colliders.Count, sweepItems.Length * 2);
            sweepItems = new SweepItem[size];
            sweepKeys = new float[size];
            sweepOrder = new int[size];
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var f = c.fixture;
            if (f == null || c.holder == null || f.ProxyCount == 0 || f.Body != c.holder.Body) continue;
            var shape = WorldShape(c);
            var box = shape.Bounds();
            sweepItems[n] = new SweepItem(c, shape, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y, i, c.IsTrigger, f.Body.BodyType == ABodyType.Dynamic);
            sweepKeys[n] = box.LowerBound.X;
            sweepOrder[n] = n;
            anyTrigger |= c.IsTrigger;
            n++;
        }
        if (anyTrigger) SweepForTriggerPairs(n);
        // The items name colliders: a removed one must not be kept alive by this step's list.
        Array.Clear(sweepItems, 0, n);
    }

    private void SweepForTriggerPairs(int n)
    {
        Array.Sort(sweepKeys, sweepOrder, 0, n);
        for (int a = 0; a < n; a++)
        {
            ref readonly var p = ref sweepItems[sweepOrder[a]];
            for (int b = a + 1; b < n && sweepKeys[b] <= p.MaxX; b++)
            {
                ref readonly var q = ref sweepItems[sweepOrder[b]];
                if (!p.Trigger && !q.Trigger) continue;
                if (!p.Dynamic && !q.Dynamic) continue;
                if (q.MinY > p.MaxY || p.MinY > q.MaxY) continue;
                // The trigger side of the pair: the earlier registered one when both are triggers.
                bool pFirst = p.Trigger && (!q.Trigger || p.Index < q.Index);
                if (pFirst) TestTriggerPair(in p, in q);
                else TestTriggerPair(in q, in p);
            }
        }
        if (newPairs.Count == 0) return;
        newPairs.Sort(NewPair.ByOrder);
        for (int i = 0; i < newPairs.Count; i++) events.Add(new ContactEvent(newPairs[i].Trigger, newPairs[i].Other, true));
        newPairs.Clear();
    }

    private void TestTriggerPair(in SweepItem t, in SweepItem o)
    {
        var tc = t.Collider;
        var oc = o.Collider;
        var tb = tc.holder!.Body;
        var ob = oc.holder!.Body;
        if (tb == ob) return;
        if (!LayersCollide(tc, oc) || JointConnected(tb, ob)) return;
        if (!t.Shape.Overlaps(o.Shape)) return;
        long key = PairKey(tc, oc);
        if (triggerPairs.TryGetValue(key, out long seen))
        {
            if (seen != stepIndex) triggerPairs[key] = stepIndex;
            return;
        }
        triggerPairs[key] = stepIndex;
        newPairs.Add(new NewPair(((long)t.Index << 32) | (uint)o.Index, tc, oc));
    }

    /// <summary>A collider placed in world space for one step's trigger sweep.</summary>
    private readonly record struct SweepItem(Collider2D Collider, Shape2 Shape, float MinY, float MaxX, float MaxY, int Index, bool Trigger, bool Dynamic);

    /// <summary>A trigger pair that began to overlap this step, with its place in the raising order.</summary>
    private readonly record struct NewPair(long Order, Collider2D Trigger, Collider2D Other)
    {
        public static readonly Comparison<NewPair> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);
    }

    private void DropEndedPairs()
    {
        if (triggerPairs.Count == 0) return;
        foreach (var kv in triggerPairs)
            if (kv.Value != stepIndex) stalePairs.Add(kv.Key);
        for (int i = 0; i < stalePairs.Count; i++) triggerPairs.Remove(stalePairs[i]);
        stalePairs.Clear();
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

    private readonly record struct SweepHit(Collider2D Collider, float Fraction)
    {
        public static readonly Comparison<SweepHit> ByFraction = static (a, b) => a.Fraction.CompareTo(b.Fraction);
    }
}
