using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Rendering;

/// <summary>
/// The drawing surface every visual is painted on: the window implements it with raylib, tests
/// with a recorder. Coordinates are in the current space, y up: world units for world visuals,
/// canvas units (1920x1080 reference, origin at the centre) for the UI. Transforms stack; a pushed
/// transform maps the painter's local space into the parent space. Colours carry their own alpha,
/// multiplied by <see cref="Tint"/>.
/// </summary>
public interface IDraw
{
    /// <summary>Multiplied into every colour drawn (alpha fades of whole widgets or sprites).</summary>
    Color Tint { get; set; }

    void PushTransform(Matrix3x2 localToParent);
    void PopTransform();

    /// <summary>Restricts drawing to <paramref name="area"/> (in the current space, axis-aligned after transform) until popped.</summary>
    void PushClip(Rect area);
    void PopClip();

    void FillRect(Rect r, Color color);
    void FillRoundedRect(Rect r, float radius, Color color);
    void FillGradientRect(Rect r, Color bottom, Color top);
    void StrokeRoundedRect(Rect r, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void FillEllipse(Vector2 center, Vector2 radii, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    /// <summary>A ring sector between two angles in degrees, counter-clockwise from +x.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A convex polygon given in either winding.</summary>
    void FillConvex(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 a, Vector2 b, float width, Color color);
    void Polyline(ReadOnlySpan<Vector2> points, float width, Color color);

    /// <summary>
    /// Draws text (already free of colour tags) with its anchor at <paramref name="position"/>;
    /// <paramref name="size"/> is the line height in the current space.
    /// </summary>
    void Text(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false);
    Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false);

    /// <summary>
    /// Draws an encoded picture (PNG or JPEG file bytes, <paramref name="format"/> ".png" or ".jpg")
    /// stretched over <paramref name="r"/> and multiplied by <paramref name="color"/>. For pictures
    /// that arrive at run time (downloads), not for the game's own art. A surface decodes each
    /// distinct byte array once and keeps it; bytes it cannot decode draw nothing (logged once).
    /// A surface that cannot show pictures fills the rectangle instead.
    /// </summary>
    void Image(byte[] encoded, string format, Rect r, Color color) => FillRect(r, color);
}

/// <summary>Paints one named sprite into a rectangle of the current space.</summary>
public delegate void SpritePainter(IDraw draw, Rect area, Color color);

/// <summary>
/// Sprite names to painters. The window registers its painters at start; a name without a
/// painter draws as a visible magenta placeholder (and is logged once) so a missing drawing is
/// never silent.
/// </summary>
public static class Sprites
{
    // Painters are registered from more than one thread in tests (parallel test classes), and read
    // every frame: a concurrent map keeps the reads lock-free.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SpritePainter> painters = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> reported = new(StringComparer.Ordinal);

    public static void Register(string name, SpritePainter painter) => painters[name] = painter;

    public static bool Has(string name) => painters.ContainsKey(name);

    /// <summary>The painter registered for <paramref name="name"/>, if any.</summary>
    public static bool TryGetPainter(string name, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out SpritePainter painter) => painters.TryGetValue(name, out painter);

    public static IEnumerable<string> Names => painters.Keys;

    public static void Paint(IDraw draw, string? name, Rect area, Color color)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (painters.TryGetValue(name, out var p))
        {
            p(draw, area, color);
            return;
        }
        if (reported.TryAdd(name, 0)) Core.Log.Warning($"No painter for sprite \"{name}\"");
        draw.FillRect(area, new Color(1f, 0f, 1f, color.A));
    }
}
