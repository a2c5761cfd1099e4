/*
 * Lets drawing code run in full at next to no cost: the drawing, transform and clip calls return
 * at once from empty bodies, and only the tint and the text measure give anything back, neither
 * depending on what was pushed or drawn before.
 */
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Testing;

/// <summary>A drawing surface that draws nothing and allocates nothing, for allocation checks in tests and benchmarks.</summary>
public sealed class NullDraw : IDraw
{
    /// <summary>
    /// Holds whatever was last set, so code that reads the tint, changes it and puts it back still
    /// works; no method here applies it.
    /// </summary>
    public Color Tint { get; set; } = Color.White;
    public void PushTransform(System.Numerics.Matrix3x2 localToParent) { }
    /// <summary>
    /// Keeps no stack, so an unmatched pop passes silently, where RecordingDraw throws.
    /// </summary>
    public void PopTransform() { }
    public void PushClip(Rect area) { }
    public void PopClip() { }
    public void FillRect(Rect r, Color color) { }
    public void FillRoundedRect(Rect r, float radius, Color color) { }
    public void FillGradientRect(Rect r, Color bottom, Color top) { }
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) { }
    public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
    public void FillEllipse(System.Numerics.Vector2 center, System.Numerics.Vector2 radii, Color color) { }
    public void StrokeCircle(System.Numerics.Vector2 center, float radius, float thickness, Color color) { }
    public void FillRing(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) { }
    public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) { }
    public void FillConvex(ReadOnlySpan<System.Numerics.Vector2> points, Color color) { }
    public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float width, Color color) { }
    public void Polyline(ReadOnlySpan<System.Numerics.Vector2> points, float width, Color color) { }
    public void Text(ReadOnlySpan<char> text, System.Numerics.Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false) { }
    /// <summary>
    /// Counts each character as one full size wide and ignores bold: "abc" at size 10 gives (30,
    /// 10), and empty text is 0 wide but still 10 high. The result is a struct, so measuring puts
    /// nothing on the heap.
    /// </summary>
    public System.Numerics.Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false) => new(text.Length * size, size);
}
