using Korvath.Engine.Core;
using Korvath.Engine.Rendering;

namespace Korvath.Game.Gallery;

/// <summary>
/// Keeps at least <see cref="HalfWidth"/> world units visible either side of the camera: on windows
/// narrower than 16:9 the camera shows more height instead of cutting off the scene's outer columns.
/// On wider windows the usual half-height of <see cref="HalfHeight"/> stays.
/// </summary>
public sealed class FitWidth : Component, ILateUpdate
{
    public float HalfWidth = 32f * 16f / 9f;
    public float HalfHeight = 32f;

    protected override void Start() => Fit();

    public void LateUpdate() => Fit();

    private void Fit()
    {
        var cam = GameObject.GetComponent<Camera>();
        if (cam == null || Host.Screen.Height <= 0) return;
        float size = MathF.Max(HalfHeight, HalfWidth / Host.Screen.Aspect);
        if (cam.OrthographicSize != size) cam.OrthographicSize = size;
    }

    /// <summary>Adds the fit to a camera.</summary>
    public static FitWidth On(Camera cam) => cam.GameObject.GetComponent<FitWidth>() ?? cam.GameObject.AddComponent<FitWidth>();
}
