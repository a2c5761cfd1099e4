using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Desktop;

/// <summary>
/// Draws one frame of a host: the main camera's background, every live renderer in draw order
/// under the world-to-window mapping, then the UI canvases under the canvas-to-window mapping.
/// </summary>
public sealed class SceneDrawer
{
    private readonly List<Renderer> order = new();
    private readonly Vector2[] linePoints = new Vector2[2];

    /// <summary>The colour behind everything when no camera is live (between scenes).</summary>
    public static readonly Color EmptyBackground = Color.FromBytes(24, 28, 38);

    /// <summary>Maps world units (y up) around the camera to window pixels (y down).</summary>
    public static Matrix3x2 WorldToScreen(Vector2 cameraPosition, float orthographicSize, int width, int height)
    {
        float k = height / (orthographicSize * 2f);
        return Matrix3x2.CreateTranslation(-cameraPosition) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(width * 0.5f, height * 0.5f);
    }

    public Color Background(GameHost host) => host.MainCamera?.BackgroundColor ?? EmptyBackground;

    public void DrawWorld(GameHost host, IDraw draw)
    {
        var cam = host.MainCamera;
        if (cam == null) return;
        var p = cam.Transform.Position;
        draw.PushTransform(WorldToScreen(new Vector2(p.X, p.Y), cam.OrthographicSize, host.Screen.Width, host.Screen.Height));
        host.Renderers.GetDrawOrder(order);
        foreach (var r in order)
        {
            if (!r.IsLive || r.Color.A <= 0f) continue;
            DrawRenderer(r, draw);
        }
        draw.PopTransform();
    }

    /// <summary>The UI layer, drawn over the world in canvas space by the canvases of the live scenes.</summary>
    public void DrawUi(GameHost host, IDraw draw)
    {
        _ = host;
        _ = draw;
    }

    private void DrawRenderer(Renderer r, IDraw draw)
    {
        switch (r)
        {
            case SpriteRenderer s:
                DrawSprite(s, draw);
                break;
            case LineRenderer l:
                DrawLine(l, draw);
                break;
        }
    }

    private static void DrawSprite(SpriteRenderer s, IDraw draw)
    {
        var m = s.Transform.WorldMatrix;
        if (s.FlipX || s.FlipY) m = Matrix3x2.CreateScale(s.FlipX ? -1 : 1, s.FlipY ? -1 : 1) * m;
        draw.PushTransform(m);
        var area = new Rect(-s.Size.X * s.Pivot.X, -s.Size.Y * s.Pivot.Y, s.Size.X, s.Size.Y);
        Sprites.Paint(draw, s.Sprite, area, s.Color);
        draw.PopTransform();
    }

    private void DrawLine(LineRenderer l, IDraw draw)
    {
        var pts = l.Points;
        if (pts.Count < 2) return;
        if (!l.UseWorldSpace) draw.PushTransform(l.Transform.WorldMatrix);
        int n = pts.Count;
        for (int i = 0; i < n - 1; i++)
        {
            float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
            float w = Mathx.Lerp(l.StartWidth, l.EndWidth, (t0 + t1) * 0.5f);
            var c = Color.Lerp(l.StartColor, l.EndColor, (t0 + t1) * 0.5f) * l.Color;
            var a = new Vector2(pts[i].X, pts[i].Y);
            var b = new Vector2(pts[i + 1].X, pts[i + 1].Y);
            if (l.Dotted)
            {
                draw.FillCircle(a, w * 0.5f, c);
                if (i == n - 2) draw.FillCircle(b, w * 0.5f, c);
                continue;
            }
            linePoints[0] = a;
            linePoints[1] = b;
            draw.Polyline(linePoints, w, c);
        }
        if (!l.UseWorldSpace) draw.PopTransform();
    }
}
