/*
 * Keeps a corner and a size and derives the far edges on each read; the containment and overlap
 * tests presume that Width and Height are not negative.
 */
using System.Numerics;

namespace Korvath.Engine.Mathematics;

/// <summary>An axis-aligned rectangle in a y-up space: <see cref="X"/>,<see cref="Y"/> is its lower-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    public static Rect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Shared edges count: rectangles spanning 0..1 and 1..2 in x overlap when their y ranges also
    /// meet.
    /// </summary>
    public bool Overlaps(Rect o) => o.X <= XMax && o.XMax >= X && o.Y <= YMax && o.YMax >= Y;

    /// <summary>
    /// Moves each side out by the amount, so a width of 2 inflated by 1 becomes 4 and the centre
    /// stays.
    /// </summary>
    public Rect Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}
