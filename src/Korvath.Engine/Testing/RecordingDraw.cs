using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Testing;

/// <summary>What a <see cref="RecordingDraw"/> saw drawn.</summary>
public enum DrawKind { Rect, RoundedRect, GradientRect, StrokeRoundedRect, Circle, Ellipse, StrokeCircle, Ring, Triangle, Convex, Line, Polyline, Text, Image }

/// <summary>
/// One recorded primitive, in the space the recorder was given at the bottom of its stack (world
/// space when a visual's <c>Draw</c> is called directly, canvas units under a canvas), after every
/// pushed transform. <see cref="Points"/>: the corners of a rectangle (lower-left, lower-right,
/// upper-right, upper-left), the centre of a circle, ellipse or ring, the vertices of a triangle,
/// polygon or line, the anchor of a text. <see cref="Bounds"/>: the box around what is drawn (a
/// circle's whole disc, a text's measured box placed by its anchor). <see cref="Size"/>: the
/// radius, width or text size as passed, scaled by the transform's x axis; a ring's sweep in
/// degrees; a picture's byte count. <see cref="Color"/> has the tint applied (a gradient records its
/// bottom colour). <see cref="Clip"/> is the clip in force, in the same space, or null.
/// <see cref="Mirrored"/> is true when the transform in force flips handedness.
/// </summary>
public sealed record DrawCall(DrawKind Kind, Vector2[] Points, Rect Bounds, float Size, Color Color, string? Text, Matrix3x2 Transform, bool Mirrored, Rect? Clip)
{
    /// <summary>The first point (a circle's centre, a text's anchor).</summary>
    public Vector2 At => Points.Length > 0 ? Points[0] : Vector2.Zero;
}

/// <summary>
/// A drawing surface for tests: it keeps every call, with its points carried through the transform
/// stack and the clip in force, and checks that pushes and pops pair up. Text is measured as
/// <see cref="CharWidth"/> × size per character wide (bold a tenth wider) and size high, so layout
/// code has stable numbers to work with. With <see cref="Record"/> off it only counts calls, so a
/// frame loop can be measured for allocations.
/// </summary>
public sealed class RecordingDraw : IDraw
{
    private readonly Stack<Matrix3x2> transforms = new();
    private readonly Stack<Rect> clips = new();

    public RecordingDraw() => transforms.Push(Matrix3x2.Identity);

    public List<DrawCall> Calls { get; } = new();
    public Color Tint { get; set; } = Color.White;

    /// <summary>Off: calls are counted in <see cref="CallCount"/> and nothing is kept.</summary>
    public bool Record { get; set; } = true;
    public int CallCount { get; private set; }

    /// <summary>Width of a character as a share of the text size.</summary>
    public float CharWidth { get; set; } = 0.6f;

    /// <summary>Pushed transforms not yet popped (0 when every visual left the stack as it found it).</summary>
    public int TransformDepth => transforms.Count - 1;
    public int ClipDepth => clips.Count;

    public IEnumerable<DrawCall> OfKind(DrawKind kind) => Calls.Where(c => c.Kind == kind);
    public IEnumerable<DrawCall> Texts => OfKind(DrawKind.Text);

    public void Clear()
    {
        Calls.Clear();
        CallCount = 0;
    }

    public void PushTransform(Matrix3x2 localToParent) => transforms.Push(localToParent * transforms.Peek());

    public void PopTransform()
    {
        if (transforms.Count <= 1) throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        transforms.Pop();
    }

    public void PushClip(Rect area)
    {
        var r = ToBase(area);
        if (clips.Count > 0) r = Intersect(clips.Peek(), r);
        clips.Push(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clips.Pop();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private Rect ToBase(Rect r)
    {
        var m = transforms.Peek();
        ReadOnlySpan<Vector2> corners =
        [
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
        ];
        return Around(corners);
    }

    private Vector2[] Transformed(ReadOnlySpan<Vector2> local)
    {
        var m = transforms.Peek();
        var pts = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) pts[i] = Vector2.Transform(local[i], m);
        return pts;
    }

    private static Rect Around(ReadOnlySpan<Vector2> pts)
    {
        if (pts.Length == 0) return default;
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    private static Vector2[] Corners(Rect r) => new[] { r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax) };

    /// <summary>Records a call whose points are its outline: the bounds are the box around them.</summary>
    private void Add(DrawKind kind, float size, Color color, string? text, ReadOnlySpan<Vector2> local)
    {
        CallCount++;
        if (!Record) return;
        var pts = Transformed(local);
        Keep(kind, pts, Around(pts), size, color, text);
    }

    /// <summary>Records a rectangle by its corners (built only when recording: counting allocates nothing).</summary>
    private void Add(DrawKind kind, float size, Color color, string? text, Rect r)
    {
        if (Record) Add(kind, size, color, text, Corners(r));
        else CallCount++;
    }

    /// <summary>Records a call placed at <paramref name="at"/> that covers <paramref name="area"/>.</summary>
    private void Add(DrawKind kind, float size, Color color, string? text, Vector2 at, Rect area)
    {
        CallCount++;
        if (!Record) return;
        Keep(kind, Transformed([at]), ToBase(area), size, color, text);
    }

    private void Keep(DrawKind kind, Vector2[] points, Rect bounds, float size, Color color, string? text)
    {
        var m = transforms.Peek();
        Calls.Add(new DrawCall(kind, points, bounds, size, color * Tint, text, m, m.GetDeterminant() < 0, clips.Count > 0 ? clips.Peek() : null));
    }

    /// <summary>A length of the current space in the base space, along the transform's x axis.</summary>
    private float Scaled(float length)
    {
        var m = transforms.Peek();
        return length * new Vector2(m.M11, m.M12).Length();
    }

    private static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);

    public void FillRect(Rect r, Color color) => Add(DrawKind.Rect, 0, color, null, r);
    public void FillRoundedRect(Rect r, float radius, Color color) => Add(DrawKind.RoundedRect, Scaled(radius), color, null, r);
    public void FillGradientRect(Rect r, Color bottom, Color top) => Add(DrawKind.GradientRect, 0, bottom, null, r);
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Add(DrawKind.StrokeRoundedRect, Scaled(thickness), color, null, r);
    public void FillCircle(Vector2 center, float radius, Color color) => Add(DrawKind.Circle, Scaled(radius), color, null, center, Around(center, radius));
    public void FillEllipse(Vector2 center, Vector2 radii, Color color) => Add(DrawKind.Ellipse, Scaled(radii.X), color, null, center, Rect.FromCenter(center, radii * 2));
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add(DrawKind.StrokeCircle, Scaled(radius), color, null, center, Around(center, radius));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(DrawKind.Triangle, 0, color, null, [a, b, c]);
    public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => Add(DrawKind.Convex, 0, color, null, points);
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Add(DrawKind.Line, Scaled(width), color, null, [a, b]);
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color) => Add(DrawKind.Polyline, Scaled(width), color, null, points);

    /// <summary>Recorded with the sweep in degrees as its size.</summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
        => Add(DrawKind.Ring, endDegrees - startDegrees, color, null, center, Around(center, outerRadius));

    /// <summary>Recorded with the picture's format as its text and its byte count as its size.</summary>
    public void Image(byte[] encoded, string format, Rect r, Color color) => Add(DrawKind.Image, encoded.Length, color, format, r);

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var s = MeasureText(text, size, bold);
        var box = new Rect(position.X - s.X * anchor.Across(), position.Y - s.Y * (1f - anchor.Down()), s.X, s.Y);
        Add(DrawKind.Text, Scaled(size), color, Record ? text.ToString() : null, position, box);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false)
        => new(text.Length * size * CharWidth * (bold ? 1.1f : 1f), size);
}
