using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Game.Menus;

/// <summary>
/// A patrol (a bird gliding over the hills, a vulture circling, a lantern drifting): it heads for
/// <see cref="positions"/>[0] and every physics step moves towards its target at
/// <see cref="speed"/> units a second; within 0.1 of it the next point becomes the target, after
/// the last the first. Positions are local to the object's parent.
/// </summary>
public sealed class DemoMove : Component, IFixedUpdate
{
    public const float Arrived = 0.1f;

    public List<Vector3> positions = new() { new(-10, 0, 0), new(0, 5, 0), new(10, 0, 0), new(0, -5, 0) };
    public int currentPosID;
    public Vector3 targetPos;
    public bool moving;
    public float speed = 1f;

    /// <summary>Turns the picture to face where it flies (a bird), when set.</summary>
    public bool faceHeading;

    protected override void Start()
    {
        if (positions.Count == 0) return;
        currentPosID = 0;
        targetPos = positions[0];
        moving = true;
    }

    public void FixedUpdate()
    {
        if (!moving || positions.Count == 0) return;
        var p = Transform.LocalPosition;
        var to = targetPos - p;
        float d = to.Length();
        if (d <= Arrived)
        {
            currentPosID = (currentPosID + 1) % positions.Count;
            targetPos = positions[currentPosID];
            return;
        }
        float stepLength = speed * Time.FixedDeltaTime;
        Transform.LocalPosition = stepLength >= d ? targetPos : p + to / d * stepLength;
        if (faceHeading && MathF.Abs(to.X) > 1e-3f)
        {
            var s = Transform.LocalScale;
            float sx = MathF.Abs(s.X) * (to.X < 0 ? -1f : 1f);
            if (sx != s.X) Transform.LocalScale = new Vector3(sx, s.Y, s.Z);
        }
    }
}
