using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>
/// A short decaying shake of the main camera, kicked by head kills with the vector from victim to
/// killer. Sits on the camera object; the camera's rest position is where it was at start.
/// </summary>
public sealed class CameraShake : Component, ILateUpdate
{
    [ThreadStatic] private static CameraShake? active;
    private Vector3 rest;
    private Vector2 kick;
    private float left;

    public float Duration = 0.25f;
    public float Strength = 0.6f;

    protected override void Start()
    {
        rest = Transform.Position;
        active = this;
    }

    protected override void OnDestroy()
    {
        if (active == this) active = null;
    }

    public static void Shake(Vector3 vector)
    {
        var s = active;
        if (s == null || s.IsDestroyed) return;
        var d = Mathx.Normalized(new Vector2(vector.X, vector.Y));
        s.kick = d * s.Strength;
        s.left = s.Duration;
    }

    public void LateUpdate()
    {
        if (left <= 0) return;
        left -= Time.UnscaledDeltaTime;
        float k = Math.Max(left, 0f) / Duration;
        float wobble = MathF.Sin(left * 60f);
        Transform.Position = rest + new Vector3(kick * wobble * k, 0);
        if (left <= 0) Transform.Position = rest;
    }
}
