using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>A fading ribbon behind a moving object: points older than <see cref="Time"/> seconds fall off.</summary>
public sealed class TrailRenderer : Renderer
{
    public new float Time = 0.3f;
    public float StartWidth = 0.3f, EndWidth;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0);
    public bool Emitting = true;
    public float MinVertexDistance = 0.1f;

    public void Clear() => throw new NotImplementedException();

    /// <summary>Copies the current points, newest first, into <paramref name="into"/>.</summary>
    public int GetPoints(Span<Vector3> into) => throw new NotImplementedException();
}
