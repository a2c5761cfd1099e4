using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvath.Engine.Physics;

// Queries: ray casts and point overlaps against the colliders in the world.
public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate pointCallback;

    // Query state shared with the cached callbacks (queries never nest).
    private bool rayIncludeTriggers;
    private uint rayLayerMask;
    private RaycastHit2D? rayBest;
    private AVec pointQuery;
    private uint pointLayerMask;
    private Collider2D? pointFound;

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
}
