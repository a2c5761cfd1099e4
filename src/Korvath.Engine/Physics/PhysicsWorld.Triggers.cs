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
    private readonly QueryReportFixtureDelegate overlapCallback;

    // Overlap and sweep state shared with the cached callbacks (neither nests).
    private Collider2D? overlapCollider;
    private Shape2 overlapShape;
    private Collider2D? sweepCollider;
    private BodyHandle? sweepBody;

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
