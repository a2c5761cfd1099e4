using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Rendering;

/// <summary>
/// An orthographic camera. Without <see cref="Fit"/>, <see cref="OrthographicSize"/> is half the
/// visible height in world units and the visible half-width follows from the window's aspect
/// (32 × 16/9 ≈ 56.9 at 16:9). With <see cref="Fit"/> set, the camera shows that area whole at
/// every window shape: a window wider than the area shows more width, a taller one more height,
/// and the area itself is never cut. Screen points are window pixels with the origin at the top
/// left and y growing downwards; world y grows upwards. The first live camera tagged "MainCamera"
/// is the host's main camera.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 32f;
    public Color BackgroundColor = Color.FromBytes(40, 44, 52);

    /// <summary>
    /// Half-extents of the world area around the camera that always stays whole in the window
    /// (zero, the default: none, the view is <see cref="OrthographicSize"/> high). Read every frame,
    /// so the view follows window resizes by itself.
    /// </summary>
    public Vector2 Fit;

    protected internal override void OnEnable()
    {
        if (GameObject.Tag == "Untagged") GameObject.Tag = "MainCamera";
        Host.RegisterCamera(this);
    }

    protected internal override void OnDisable() => Host.UnregisterCamera(this);

    private bool Fitted => Fit.X > 0f && Fit.Y > 0f;

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight => Fitted ? MathF.Max(Fit.Y, Fit.X / Host.Screen.Aspect) : OrthographicSize;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => HalfHeight * Host.Screen.Aspect;

    /// <summary>
    /// Half-extents of the area a scene lays itself out in: <see cref="Fit"/> when set (it is
    /// whole on screen and does not change with the window), else the visible area.
    /// </summary>
    public Vector2 FramedHalfSize => Fitted ? Fit : new Vector2(HalfWidth, HalfHeight);

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => HalfHeight * 2f / Host.Screen.Height;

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
