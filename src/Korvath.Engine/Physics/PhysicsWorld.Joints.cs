using System.Linq.Expressions;
using System.Reflection;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvath.Engine.Physics;

// Joints: hinges built once both bodies exist, their limits kept current and their rest pose
// mirrored when the object flips.
public sealed partial class PhysicsWorld
{
    private Body? anchorBody;
    private readonly List<HingeJoint2D> joints = new();
    private bool jointsPending;

    internal void AddJoint(HingeJoint2D j)
    {
        if (j.registered) return;
        j.registered = true;
        joints.Add(j);
        jointsPending = true;
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        if (!j.registered) return;
        j.registered = false;
        joints.Remove(j);
        if (j.joint != null)
        {
            if (j.joint.World != null) world.Remove(j.joint);
            j.joint = null;
        }
    }

    /// <summary>
    /// Makes the solver hinge of a hinge made ahead in a pool between the prepared bodies it joins
    /// (see <see cref="PrepareBody"/>) and keeps it as a switched-off hinge keeps its own, so the
    /// first time the hinge is made (a fighter's first fall) builds none. A hinge to the world is
    /// left to be built then.
    /// </summary>
    internal void PrepareJoint(HingeJoint2D j)
    {
        if (j.kept != null || j.registered || j.ConnectedBody == null || clearJoint == null) return;
        var own = j.GameObject.GetComponent<Rigidbody2D>();
        if (own == null || own == j.ConnectedBody) return;
        PrepareBody(own);
        PrepareBody(j.ConnectedBody);
        if (own.kept is not { } a || j.ConnectedBody.kept is not { } b) return;
        j.kept = new RevoluteJoint(b.Body, a.Body, AVec.Zero, AVec.Zero, false);
    }

    internal void RefreshJoint(HingeJoint2D j)
    {
        if (j.joint == null) return;
        ApplyLimits(j);
    }

    internal float GetJointAngle(HingeJoint2D j) => j.joint == null ? 0f : j.joint.JointAngle * Mathx.Rad2Deg;

    private void BuildPendingJoints()
    {
        jointsPending = false;
        foreach (var j in joints)
        {
            if (j.joint != null) continue;
            if (!TryBuildJoint(j)) jointsPending = true;
        }
    }

    private bool TryBuildJoint(HingeJoint2D j)
    {
        var own = j.GameObject.GetComponent<Rigidbody2D>()?.handle;
        if (own == null) return false;
        Body other;
        if (j.ConnectedBody != null)
        {
            if (j.ConnectedBody.IsDestroyed) return false;
            var oh = j.ConnectedBody.handle;
            if (oh == null) return false;
            if (oh == own)
            {
                if (!j.warnedSelf) Log.Warning($"Hinge of {j.GameObject.Name} is connected to its own body; it is left out.");
                j.warnedSelf = true;
                return true;
            }
            other = oh.Body;
        }
        else
        {
            anchorBody ??= world.CreateBody(AVec.Zero, 0f, ABodyType.Static);
            other = anchorBody;
        }
        // Anchors and rest angle come from the transforms, which kinematic bodies only reach after the next step.
        var anchor = j.Transform.TransformPoint(new Vector3(j.Anchor, 0)).XY();
        var otherT = j.ConnectedBody?.Transform;
        var anchorA = ToA(LocalPoint(otherT, anchor));
        var anchorB = ToA(LocalPoint(own.Transform, anchor));
        RevoluteJoint joint;
        if (j.kept is { World: null } kept && kept.BodyA == other && kept.BodyB == own.Body && clearJoint != null)
        {
            // The same two bodies are hinged again (a ragdoll made again from a pooled fighter):
            // the kept joint is put back as a new one, nothing carried over from its last use.
            joint = kept;
            joint.LocalAnchorA = anchorA;
            joint.LocalAnchorB = anchorB;
            joint.Enabled = true;
            clearJoint(joint);
        }
        else
        {
            joint = new RevoluteJoint(other, own.Body, anchorA, anchorB, false);
            j.kept = joint;
        }
        joint.ReferenceAngle = (own.Transform.Rotation - (otherT?.Rotation ?? 0f)) * Mathx.Deg2Rad;
        world.Add(joint);
        j.joint = joint;
        j.referenceAtBuild = joint.ReferenceAngle;
        j.mirrorAtBuild = MirrorSign(j);
        ApplyLimits(j);
        return true;
    }

    /// <summary>
    /// Clears what a hinge accumulates while it works (the impulses it warm-starts from, its limit
    /// state), so a kept hinge added again starts as a new one; null when the solver's hinge does
    /// not have those fields (a kept hinge is then never reused).
    /// </summary>
    private static readonly Action<RevoluteJoint>? clearJoint = ClearJoint();

    private static Action<RevoluteJoint>? ClearJoint()
    {
        var j = Expression.Parameter(typeof(RevoluteJoint), "j");
        var assignments = new List<Expression>();
        foreach (var name in new[] { "_impulse", "_motorImpulse", "_limitState" })
        {
            var f = typeof(RevoluteJoint).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
            if (f == null) return null;
            assignments.Add(Expression.Assign(Expression.Field(j, f), Expression.Default(f.FieldType)));
        }
        return Expression.Lambda<Action<RevoluteJoint>>(Expression.Block(assignments), j).Compile();
    }

    /// <summary>A world point in the frame of a body that follows <paramref name="t"/> (the world's frame for null).</summary>
    private static Vector2 LocalPoint(Transform? t, Vector2 world)
    {
        if (t == null) return world;
        var p = t.Position;
        return Rotate(world - new Vector2(p.X, p.Y), -t.Rotation * Mathx.Deg2Rad);
    }

    private static int MirrorSign(HingeJoint2D j) => j.Transform.IsMirrored ? -1 : 1;

    private static void ApplyLimits(HingeJoint2D j)
    {
        var joint = j.joint!;
        float lower = j.LowerAngle * Mathx.Deg2Rad, upper = j.UpperAngle * Mathx.Deg2Rad;
        if (lower > upper) (lower, upper) = (upper, lower);
        if (joint.LowerLimit != lower || joint.UpperLimit != upper) joint.SetLimits(lower, upper);
        if (joint.LimitEnabled != j.UseLimits) joint.LimitEnabled = j.UseLimits;
    }

    private void SyncJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var joint = j.joint;
            if (joint == null) continue;
            int mirror = MirrorSign(j);
            if (mirror != j.mirrorAtBuild)
            {
                // A flip mirrors the rest pose: the rest angle changes sign and the anchors swap sides.
                j.mirrorAtBuild = mirror;
                j.referenceAtBuild = -j.referenceAtBuild;
                joint.ReferenceAngle = j.referenceAtBuild;
                var anchor = j.Transform.TransformPoint(new Vector3(j.Anchor, 0)).XY();
                joint.LocalAnchorA = ToA(LocalPoint(j.ConnectedBody?.Transform, anchor));
                joint.LocalAnchorB = ToA(LocalPoint(j.Transform, anchor));
            }
            ApplyLimits(j);
        }
    }
}
