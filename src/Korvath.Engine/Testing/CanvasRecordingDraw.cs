using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Testing;

/// <summary>One recorded drawing call, with its geometry mapped into the recorder's base space.</summary>
public readonly record struct CanvasDrawCall(string Kind, Rect Bounds, Color Color, string? Text = null, float Size = 0f, Rect? Clip = null);

/// <summary>
/// An <see cref="IDraw"/> for headless canvas tests: it keeps the transform, clip and tint stacks and
/// records every call with its bounds in the base space (the space before any push), its colour
/// with the tint applied and the clip in force. Text measures as a fixed-pitch font: each
/// character is half the size wide. With <see cref="Record"/> off it only counts calls, so a
/// frame loop can be measured for allocations.
/// </summary>
public sealed class CanvasRecordingDraw : IDraw
{
    private readonly Stack<Matrix3x2> transforms = new();
    private readonly Stack<Rect> clips = new();
    private Matrix3x2 current = Matrix3x2.Identity;

    public readonly List<CanvasDrawCall> Calls = new();
    public bool Record = true;
    public int CallCount { get; private set; }

    /// <summary>Width of a character as a share of the text size.</summary>
    public float CharWidth = 0.5f;

    public Color Tint { get; set; } = Color.White;

    public int TransformDepth => transforms.Count;
    public int ClipDepth => clips.Count;

    public void Clear()
    {
        Calls.Clear();
        CallCount = 0;
    }

    public IEnumerable<CanvasDrawCall> Texts => Calls.Where(c => c.Kind == "Text");

    public void PushTransform(Matrix3x2 localToParent)
    {
        transforms.Push(current);
        current = localToParent * current;
    }

    public void PopTransform() => current = transforms.Pop();

    public void PushClip(Rect area)
    {
        var r = ToBase(area);
        if (clips.Count > 0) r = Intersect(clips.Peek(), r);
        clips.Push(r);
    }

    public void PopClip() => clips.Pop();

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private Rect ToBase(Rect r)
    {
        var a = Vector2.Transform(r.Min, current);
        var b = Vector2.Transform(r.Max, current);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), current);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), current);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void Add(string kind, Rect local, Color color, string? text = null, float size = 0f)
    {
        CallCount++;
        if (!Record) return;
        Calls.Add(new CanvasDrawCall(kind, ToBase(local), color * Tint, text, size, clips.Count > 0 ? clips.Peek() : null));
    }

    private static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);

    private static Rect Around(ReadOnlySpan<Vector2> pts)
    {
        if (pts.Length == 0) return default;
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.FromMinMax(min, max);
    }

    public void FillRect(Rect r, Color color) => Add("FillRect", r, color);
    /// <summary>Recorded as "Image" with the picture's format as its text and its byte count as its size.</summary>
    public void Image(byte[] encoded, string format, Rect r, Color color) => Add("Image", r, color, format, encoded.Length);
    public void FillRoundedRect(Rect r, float radius, Color color) => Add("FillRoundedRect", r, color);
    public void FillGradientRect(Rect r, Color bottom, Color top) => Add("FillGradientRect", r, top);
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Add("StrokeRoundedRect", r, color);
    public void FillCircle(Vector2 center, float radius, Color color) => Add("FillCircle", Around(center, radius), color);
    public void FillEllipse(Vector2 center, Vector2 radii, Color color) => Add("FillEllipse", Rect.FromCenter(center, radii * 2), color);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add("StrokeCircle", Around(center, radius), color);

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
        => Add("FillRing", Around(center, outerRadius), color, null, endDegrees - startDegrees);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add("FillTriangle", Around(stackalloc[] { a, b, c }), color);
    public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => Add("FillConvex", Around(points), color);
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Add("Line", Around(stackalloc[] { a, b }), color);
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color) => Add("Polyline", Around(points), color);

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        CallCount++;
        if (!Record) return;
        var s = MeasureText(text, size, bold);
        float x = position.X - s.X * anchor.Across();
        float y = position.Y - s.Y * (1f - anchor.Down());
        Calls.Add(new CanvasDrawCall("Text", ToBase(new Rect(x, y, s.X, s.Y)), color * Tint, text.ToString(), size, clips.Count > 0 ? clips.Peek() : null));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false) => new(text.Length * size * CharWidth, size);
}
