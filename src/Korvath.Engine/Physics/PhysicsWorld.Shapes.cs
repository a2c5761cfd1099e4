using System.Numerics;
using Korvath.Engine.Mathematics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvath.Engine.Physics;

// Shape geometry: solver fixtures built from colliders and rebuilt when their transform or
// parameters change, world bounds, and the world-space shapes of the trigger overlap test.
public sealed partial class PhysicsWorld
{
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

    private void BuildFixture(Collider2D c, BodyHandle h) => BuildFixture(c, h, RelativeMatrix(c, h));

    /// <summary>
    /// Attaches the collider's shape for the placement <paramref name="rel"/> on its body: one of
    /// its two kept fixtures when either was built from the same values (an object that lives
    /// both facing right and mirrored, as a fighter on either side, keeps one for each), else a
    /// new one, which is kept in place of the older of the two.
    /// </summary>
    private void BuildFixture(Collider2D c, BodyHandle h, in Matrix3x2 rel)
    {
        if (c.fixture != null)
        {
            if (c.fixture.Body != null) h.Body.Remove(c.fixture);
            // Stale contacts in the solver's scratch arrays may still name the fixture.
            c.fixture.Tag = null;
            c.fixture = null;
        }
        c.builtRelative = rel;
        c.builtVersion = c.Transform.Version;
        c.builtOffset = c.Offset;
        c.builtSize = c.ShapeSize;
        c.builtTrigger = c.IsTrigger;
        c.builtFriction = c.Friction;
        c.builtRestitution = c.Restitution;
        c.builtDensity = c.Density;
        if (c.keptOther != null && c.keptOther.Matches(c, rel)) (c.kept, c.keptOther) = (c.keptOther, c.kept);
        if (c.kept == null || !c.kept.Matches(c, rel))
        {
            c.keptOther = c.kept;
            c.kept = NewFixture(c, rel);
        }
        Reattach(c, h, c.kept);
    }

    /// <summary>A solver fixture, on no body yet, for the collider's shape placed by <paramref name="rel"/>, with the values it was built from.</summary>
    private static KeptFixture NewFixture(Collider2D c, in Matrix3x2 rel)
    {
        float density = c.Density > 0 ? c.Density : 1e-3f;
        Shape shape;
        Vector2 center, axisU = Vector2.UnitX, axisV = Vector2.UnitY;
        float radius = 0, halfX = 0, halfY = 0;
        if (c is CircleCollider2D circle)
        {
            float sx = MathF.Sqrt(rel.M11 * rel.M11 + rel.M12 * rel.M12);
            float sy = MathF.Sqrt(rel.M21 * rel.M21 + rel.M22 * rel.M22);
            radius = MathF.Max(circle.Radius * MathF.Max(sx, sy), 0.005f);
            center = Vector2.Transform(c.Offset, rel);
            shape = new CircleShape(radius, density) { Position = ToA(center) };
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
            halfX = ex.Length() * 0.5f;
            halfY = ey.Length() * 0.5f;
            if (halfX > 0) axisU = ex / (2f * halfX);
            if (halfY > 0) axisV = ey / (2f * halfY);
            if (!verts.IsCounterClockWise()) verts.ForceCounterClockWise();
            shape = new PolygonShape(verts, density);
            center = Vector2.Transform(c.Offset, rel);
        }
        return new KeptFixture(new Fixture(shape))
        {
            Relative = rel, Offset = c.Offset, Size = c.ShapeSize, Trigger = c.IsTrigger, Friction = c.Friction,
            Restitution = c.Restitution, Density = c.Density, Center = center, Radius = radius,
            HalfX = halfX, HalfY = halfY, AxisU = axisU, AxisV = axisV,
        };
    }

    /// <summary>The placement of a collider whose object is mirrored (its x scale negated) at or above its body's.</summary>
    private static Matrix3x2 Mirrored(in Matrix3x2 rel)
    {
        var m = rel * Matrix3x2.CreateScale(-1f, 1f);
        return new Matrix3x2(Snap(m.M11), Snap(m.M12), Snap(m.M21), Snap(m.M22), Snap(m.M31), Snap(m.M32));
    }

    /// <summary>Attaches the collider's kept fixture, built from the same values, to <paramref name="h"/>'s body.</summary>
    private void Reattach(Collider2D c, BodyHandle h, KeptFixture k)
    {
        c.bodyLocalCenter = k.Center;
        c.shapeRadius = k.Radius;
        c.halfX = k.HalfX;
        c.halfY = k.HalfY;
        c.localAxisU = k.AxisU;
        c.localAxisV = k.AxisV;
        var f = k.Fixture;
        f.Tag = c;
        h.Body.Add(f);
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
        ApplyLayer(c, f);
        c.fixture = f;
        if (h.Owner != null) ApplyMass(h);
    }

    /// <summary>
    /// The collider's local-to-body matrix: its world matrix seen from the holder body's pose
    /// (position and world angle), rounded to a millionth of a unit so that the same placement
    /// gives the same matrix whatever pose the body has (a collider on its body's own object is
    /// then exactly its scale), and a fixture kept from an earlier life fits it exactly.
    /// </summary>
    private static Matrix3x2 RelativeMatrix(Collider2D c, BodyHandle h)
    {
        var world = c.Transform.WorldMatrix;
        var bt = h.Transform;
        var p = bt.Position;
        var inv = Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-bt.Rotation * Mathx.Deg2Rad);
        var m = world * inv;
        return new Matrix3x2(Snap(m.M11), Snap(m.M12), Snap(m.M21), Snap(m.M22), Snap(m.M31), Snap(m.M32));
    }

    private static float Snap(float v) => MathF.Round(v * 1048576f) / 1048576f;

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
}
