using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>
/// Keeps its object on another object's world position and/or rotation every physics step (and
/// every frame, so drawing never lags). A removed target leaves the object where it was.
/// </summary>
public sealed class FollowTransform : Component, IFixedUpdate, ILateUpdate
{
    public Transform? transformToFollow;
    public bool followPosition;
    public bool followRotation;

    public void SetFollow(Transform? t, bool allowPosition, bool allowRotation)
    {
        transformToFollow = t;
        followPosition = allowPosition;
        followRotation = allowRotation;
    }

    /// <summary>Applies the follow at once (after set-up, so the first frame is right).</summary>
    public void SnapNow() => Apply();

    public void FixedUpdate() => Apply();
    public void LateUpdate() => Apply();

    private void Apply()
    {
        var t = transformToFollow;
        if (t == null || t.GameObject.IsDestroyed) return;
        // Writing an unchanged pose would still mark the subtree moved and make its bodies follow.
        if (followPosition)
        {
            var p = t.Position;
            if (Vector3.DistanceSquared(p, Transform.Position) > 1e-10f) Transform.Position = p;
        }
        if (followRotation)
        {
            float r = t.Rotation;
            if (MathF.Abs(Mathx.WrapAngle(r - Transform.Rotation)) > 1e-4f) Transform.Rotation = r;
        }
    }
}
