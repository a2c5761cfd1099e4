using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Testing;

/// <summary>What a <see cref="RecordingDraw"/> saw drawn.</summary>
public enum DrawKind { Rect, RoundedRect, GradientRect, StrokeRoundedRect, Circle, Ellipse, StrokeCircle, Ring, Triangle, Convex, Line, Polyline, Text, Image }

/// <summary>
/// One recorded primitive. <see cref="Points"/> are in the space the recorder was given at the
/// bottom of its stack (world space when a visual's <c>Draw</c> is called directly), after every
/// pushed transform: the corners of a rectangle (lower-left, lower-right, upper-right, upper-left),
/// the centre of a circle, the ends of a line, the anchor of a text. <see cref="Size"/> is the
/// radius, width or text size as passed, scaled by the transform's x axis. <see cref="Color"/> has
/// the tint applied. <see cref="Mirrored"/> is true when the transform in force flips handedness.
/// </summary>
public sealed record DrawCall(DrawKind Kind, Vector2[] Points, float Size, Color Color, string? Text, Matrix3x2 Transform, bool Mirrored)
{
    /// <summary>The first point (a circle's centre, a text's anchor).</summary>
    public Vector2 At => Points.Length > 0 ? Points[0] : Vector2.Zero;

    /// <summary>The axis-aligned box around the points.</summary>
    public Rect Bounds
    {
        get
        {
            if (Points.Length == 0) return default;
            var min = Points[0];
            var max = Points[0];
            foreach (var p in Points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>
/// A drawing surface for tests: it keeps every call, with points carried through the transform
/// stack, and checks that pushes and pops pair up. Text is measured as 0.6 × size per character
/// wide and size high (bold 0.66), so layout code has stable numbers to work with.
/// </summary>
public sealed class RecordingDraw : IDraw
{
    private readonly Stack<Matrix3x2> transforms = new();
    private int clipDepth;

    public RecordingDraw() => transforms.Push(Matrix3x2.Identity);

    public List<DrawCall> Calls { get; } = new();
    public Color Tint { get; set; } = Color.White;

    /// <summary>Pushed transforms not yet popped (0 when every visual left the stack as it found it).</summary>
    public int TransformDepth => transforms.Count - 1;
    public int ClipDepth => clipDepth;
    public int PushCount { get; private set; }

    public Matrix3x2 Current => transforms.Peek();

    public IEnumerable<DrawCall> OfKind(DrawKind kind) => Calls.Where(c => c.Kind == kind);

    public void Clear()
    {
        Calls.Clear();
        PushCount = 0;
    }

    public void PushTransform(Matrix3x2 localToParent)
    {
        transforms.Push(localToParent * transforms.Peek());
        PushCount++;
    }

    public void PopTransform()
    {
        if (transforms.Count <= 1) throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        transforms.Pop();
    }

    public void PushClip(Rect area) => clipDepth++;

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clipDepth--;
    }

    private void Add(DrawKind kind, float size, Color color, string? text, params Vector2[] local)
    {
        var m = transforms.Peek();
        var pts = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) pts[i] = Vector2.Transform(local[i], m);
        float scale = new Vector2(m.M11, m.M12).Length();
        Calls.Add(new DrawCall(kind, pts, size * scale, color * Tint, text, m, m.GetDeterminant() < 0));
    }

    private static Vector2[] Corners(Rect r) => new[] { r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax) };

    public void FillRect(Rect r, Color color) => Add(DrawKind.Rect, 0, color, null, Corners(r));
    /// <summary>Recorded with the picture's format as its text and its byte count as its size.</summary>
    public void Image(byte[] encoded, string format, Rect r, Color color) => Add(DrawKind.Image, encoded.Length, color, format, Corners(r));
    public void FillRoundedRect(Rect r, float radius, Color color) => Add(DrawKind.RoundedRect, radius, color, null, Corners(r));
    public void FillGradientRect(Rect r, Color bottom, Color top) => Add(DrawKind.GradientRect, 0, bottom, null, Corners(r));
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Add(DrawKind.StrokeRoundedRect, thickness, color, null, Corners(r));
    public void FillCircle(Vector2 center, float radius, Color color) => Add(DrawKind.Circle, radius, color, null, center);
    public void FillEllipse(Vector2 center, Vector2 radii, Color color) => Add(DrawKind.Ellipse, radii.X, color, null, center);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add(DrawKind.StrokeCircle, radius, color, null, center);
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => Add(DrawKind.Ring, outerRadius, color, null, center);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(DrawKind.Triangle, 0, color, null, a, b, c);
    public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => Add(DrawKind.Convex, 0, color, null, points.ToArray());
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Add(DrawKind.Line, width, color, null, a, b);
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color) => Add(DrawKind.Polyline, width, color, null, points.ToArray());

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
        => Add(DrawKind.Text, size, color, text.ToString(), position);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false)
        => new(text.Length * size * (bold ? 0.66f : 0.6f), size);
}
