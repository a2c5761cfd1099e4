/*
 * Answers draw calls without rendering: a call that pushes, pops, fills, strokes or writes text
 * adds one to a shared counter and drops its arguments, while the tint and text measuring leave
 * the count alone.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Bench;

/// <summary>A drawing surface that only counts calls, so the figure is our update and draw-call cost.</summary>
internal sealed class CountingDraw : IDraw
{
    /// <summary>
    /// Runs on for the object's whole life, so the count for one frame is the difference between
    /// two readings; a push and its pop add two.
    /// </summary>
    public int Calls;
    public Color Tint { get; set; } = Color.White;
    public void PushTransform(Matrix3x2 localToParent) => Calls++;
    public void PopTransform() => Calls++;
    public void PushClip(Rect area) => Calls++;
    public void PopClip() => Calls++;
    public void FillRect(Rect r, Color color) => Calls++;
    public void FillRoundedRect(Rect r, float radius, Color color) => Calls++;
    public void FillGradientRect(Rect r, Color bottom, Color top) => Calls++;
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
    public void FillEllipse(Vector2 center, Vector2 radii, Color color) => Calls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
    /// <summary>
    /// Adds one however many points the span holds, and reads none of them.
    /// </summary>
    public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => Calls++;
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Calls++;
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color) => Calls++;
    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false) => Calls++;
    /// <summary>
    /// Estimates the width as half the size per char, ignoring bold: 10 chars at size 20 give 100
    /// by 20, and empty text gives zero width but keeps its height.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);
}
