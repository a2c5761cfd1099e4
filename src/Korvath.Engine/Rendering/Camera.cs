using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Rendering;

/// <summary>
/// An orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world units;
/// the visible half-width follows from the screen's aspect (32 × 16/9 ≈ 56.9 at 16:9). Screen
/// points are window pixels with the origin at the top left and y growing downwards; world y grows
/// upwards. The first live camera tagged "MainCamera" is the host's main camera.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 32f;
    public Color BackgroundColor = Color.FromBytes(40, 44, 52);

    protected internal override void OnEnable()
    {
        if (GameObject.Tag == "Untagged") GameObject.Tag = "MainCamera";
        Host.RegisterCamera(this);
    }

    protected internal override void OnDisable() => Host.UnregisterCamera(this);

    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Host.Screen.Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / Host.Screen.Height;

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var s = Host.Screen;
        var c = Transform.Position;
        float k = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - s.Width * 0.5f) * k, c.Y - (screen.Y - s.Height * 0.5f) * k, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Host.Screen;
        var c = Transform.Position;
        float k = 1f / UnitsPerPixel;
        return new Vector2(s.Width * 0.5f + (world.X - c.X) * k, s.Height * 0.5f - (world.Y - c.Y) * k);
    }
}
