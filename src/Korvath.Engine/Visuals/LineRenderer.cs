using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>
/// A polyline with widths and colours interpolated from start to end along its length; points in
/// world space or in the object's space (<see cref="UseWorldSpace"/> false: they move, turn and mirror
/// with the object). Widths are world units either way, so a scaled object keeps a readable line.
/// The colours are tinted by the renderer's <see cref="Renderer.Color"/>. <see cref="Dotted"/> draws
/// a round dot of the local width at every point instead of segments (the aiming arc).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> points = new();
    [KeepOnReuse] private Vector2[] scratch = new Vector2[8];
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    public bool UseWorldSpace = true;
    public bool Dotted;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) value = 0;
            while (points.Count < value) points.Add(Vector3.Zero);
            if (points.Count > value) points.RemoveRange(value, points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public Vector3 GetPosition(int index) => points[index];
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Replaces every point (the count follows the span).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        for (int i = 0; i < positions.Length; i++) points[i] = positions[i];
    }

    public override void Draw(IDraw draw)
    {
        int n = points.Count;
        if (n == 0 || Color.A <= 0f) return;
        if (scratch.Length < n + 1) scratch = new Vector2[Math.Max(n + 1, scratch.Length * 2)];
        var m = UseWorldSpace ? Matrix3x2.Identity : Transform.WorldMatrix;
        for (int i = 0; i < n; i++) scratch[i] = Vector2.Transform(new Vector2(points[i].X, points[i].Y), m);
        bool loop = Loop && n > 2 && !Dotted;
        if (loop) scratch[n] = scratch[0];
        int count = loop ? n + 1 : n;

        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector2.Distance(scratch[i - 1], scratch[i]);

        if (Dotted || count == 1)
        {
            float along = 0f;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) along += Vector2.Distance(scratch[i - 1], scratch[i]);
                float t = Fraction(along, total, i, n);
                float w = Mathx.LerpUnclamped(StartWidth, EndWidth, t);
                if (w > 0f) draw.FillCircle(scratch[i], w * 0.5f, Color.Lerp(StartColor, EndColor, t) * Color);
            }
            return;
        }

        if (StartWidth == EndWidth && StartColor == EndColor)
        {
            if (StartWidth > 0f) draw.Polyline(scratch.AsSpan(0, count), StartWidth, StartColor * Color);
            return;
        }

        float at = 0f;
        for (int i = 1; i < count; i++)
        {
            float len = Vector2.Distance(scratch[i - 1], scratch[i]);
            float t = Fraction(at + len * 0.5f, total, i, count);
            at += len;
            float w = Mathx.LerpUnclamped(StartWidth, EndWidth, t);
            if (w > 0f) draw.Line(scratch[i - 1], scratch[i], w, Color.Lerp(StartColor, EndColor, t) * Color);
        }
    }

    /// <summary>Position along the line in 0..1; by index when every point sits on the same spot.</summary>
    private static float Fraction(float along, float total, int index, int count)
    {
        if (total > 1e-6f) return Mathx.Clamp01(along / total);
        return count > 1 ? index / (float)(count - 1) : 0f;
    }
}
