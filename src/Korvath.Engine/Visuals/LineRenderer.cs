using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>A polyline with widths and colours interpolated from start to end; points in world space or in the object's space.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> points = new();
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    public bool UseWorldSpace = true;
    public bool Dotted;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            while (points.Count < value) points.Add(Vector3.Zero);
            if (points.Count > value) points.RemoveRange(value, points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public Vector3 GetPosition(int index) => points[index];
    public IReadOnlyList<Vector3> Points => points;
}
