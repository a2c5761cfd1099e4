/*
 * Builds a two-part arm and checks that its hinge keeps its angle limits, lets go when destroyed,
 * and reconnects after its other body was disabled. Each test gets the arm from Arm with both
 * parts still kinematic, then switches the forearm to dynamic so that gravity swings it about the
 * elbow. Positions are read back from the forearm's transform, whose origin is the elbow itself.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly GameHost host = new(seed: 9);

    public void Dispose() => host.Dispose();

    /// <summary>A fixed upper bone and a forearm sticking out along local +x, hinged at the elbow; the forearm starts kinematic.</summary>
    private (GameObject root, GameObject forearm, HingeJoint2D elbow) Arm(float scaleX)
    {
        var root = new GameObject("fighter");
        root.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        var upper = Build.Box("upper", Vector2.Zero, new Vector2(0.3f, 0.3f), BodyType.Kinematic, parent: root.Transform);
        var forearm = Build.Box("forearm", new Vector2(0.2f, 0), new Vector2(1f, 0.2f), BodyType.Kinematic, parent: root.Transform);
        // Half the box's length of 1, so the box spans local x 0 to 1: the hinge sits at its near
        // end and local (1, 0) is the tip.
        forearm.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0.5f, 0);
        var elbow = forearm.AddComponent<HingeJoint2D>();
        elbow.ConnectedBody = upper.Body();
        // Runs a frame at the built scale, so a caller that changes the scale afterwards flips an
        // arm that has already been stepped.
        host.RunFrames(1);
        return (root, forearm, elbow);
    }

    [Theory]
    [InlineData(1f, 1f, -45f, 0f)]
    [InlineData(-1f, -1f, 0f, 45f)]
    [InlineData(1f, -1f, 0f, 45f)]
    public void Hinge_limits_hold_in_degrees_under_mirroring(float builtScale, float ragdollScale, float lower, float upper)
    {
        var (root, forearm, elbow) = Arm(builtScale);
        root.Transform.LocalScale = new Vector3(ragdollScale, 1, 1);
        elbow.SetLimits(lower, upper);
        host.RunFrames(1);
        forearm.Body().BodyType = BodyType.Dynamic;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            host.Tick(1f / 60f);
            min = MathF.Min(min, elbow.JointAngle);
            max = MathF.Max(max, elbow.JointAngle);
        }
        Assert.InRange(min, lower - 3f, upper + 3f);
        Assert.InRange(max, lower - 3f, upper + 3f);
        // Gravity pulls the forearm down onto the limit that faces the floor.
        float resting = ragdollScale > 0 ? lower : upper;
        // The tolerance works out at 0.05 * 45 + 1 = 3.25 degrees.
        Assert.Equal(resting, elbow.JointAngle, 0.05f * 45f + 1f);
        // Seen on screen, the mirrored arm is the mirror image of the other one.
        var tip = forearm.Transform.TransformPoint(new Vector3(1f, 0, 0));
        // The elbow is 0.2 from the root and the forearm hangs 45 degrees down, so the tip is at x
        // = 0.2 + 0.707 = 0.907 and y = -0.707; mirrored, only the sign of x changes.
        Assert.Equal(0.2f + MathF.Cos(MathF.PI / 4), MathF.Abs(tip.X), 0.12f);
        Assert.Equal(-MathF.Sin(MathF.PI / 4), tip.Y, 0.12f);
        Assert.Equal(MathF.Sign(ragdollScale), MathF.Sign(tip.X));
    }

    [Fact]
    public void Removing_a_joint_frees_the_part()
    {
        var (_, forearm, elbow) = Arm(1f);
        forearm.Body().BodyType = BodyType.Dynamic;
        host.RunFrames(60);
        Assert.True(forearm.Transform.Position.Y > -1.2f, "hinged forearm stays at the elbow");
        GameObject.Destroy(elbow);
        // No frame has run since Destroy, so the joint must report the break at once.
        Assert.False(elbow.IsConnected);
        host.RunFrames(60);
        Assert.True(forearm.Transform.Position.Y < -3f, $"free forearm fell to {forearm.Transform.Position.Y}");
    }

    [Fact]
    public void A_hinge_waits_for_a_body_that_left_the_world()
    {
        var (_, forearm, elbow) = Arm(1f);
        var upperBody = elbow.ConnectedBody!;
        // Disabling the connected body breaks the hinge immediately, but the reconnection is
        // checked only after a frame has run.
        upperBody.Enabled = false;
        Assert.False(elbow.IsConnected);
        upperBody.Enabled = true;
        host.RunFrames(1);
        Assert.True(elbow.IsConnected);
        forearm.Body().BodyType = BodyType.Dynamic;
        host.RunFrames(60);
        Assert.True(forearm.Transform.Position.Y > -1.2f);
    }
}
