using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Desktop;

/// <summary>
/// Draws one frame of a host: the main camera's background, every live renderer in draw order
/// under the world-to-window mapping, then the UI canvases under the canvas-to-window mapping.
/// </summary>
public sealed class SceneDrawer
{
    /// <summary>The colour behind everything when no camera is live (between scenes).</summary>
    public static readonly Color EmptyBackground = Color.FromBytes(24, 28, 38);

    /// <summary>Maps world units (y up) around the camera to window pixels (y down).</summary>
    public static Matrix3x2 WorldToScreen(Vector2 cameraPosition, float halfHeight, int width, int height)
    {
        float k = height / (halfHeight * 2f);
        return Matrix3x2.CreateTranslation(-cameraPosition) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(width * 0.5f, height * 0.5f);
    }

    public Color Background(GameHost host) => host.MainCamera?.BackgroundColor ?? EmptyBackground;

    public void DrawWorld(GameHost host, IDraw draw)
    {
        var cam = host.MainCamera;
        if (cam == null) return;
        var p = cam.Transform.Position;
        draw.PushTransform(WorldToScreen(new Vector2(p.X, p.Y), cam.HalfHeight, host.Screen.Width, host.Screen.Height));
        host.Renderers.DrawAll(draw);
        draw.PopTransform();
    }

    /// <summary>The UI layer, drawn over the world in canvas space by the canvases of the live scenes.</summary>
    public static void DrawUi(GameHost host, IDraw draw)
    {
        draw.PushTransform(UICanvas.CanvasToScreenMatrix(host.Screen));
        UICanvas.DrawAll(host, draw);
        draw.PopTransform();
    }
}
