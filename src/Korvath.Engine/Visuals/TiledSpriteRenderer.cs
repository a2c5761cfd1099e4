using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>
/// A sprite that repeats, shifted by <see cref="Offset"/> (fractions of its size, wrapped into
/// 0..1): the picture that leaves one edge of its rectangle comes back in at the other, so a
/// seamless painting scrolls without end (clouds drifting, a far ridge sliding by). The rectangle
/// is <see cref="Size"/> around <see cref="Pivot"/>, as for a <see cref="SpriteRenderer"/>. It is
/// made for layers at least as wide (or high) as the view: the shifted copies run on past the
/// rectangle by up to one size in the direction of the shift, off screen for such a layer, rather
/// than being cut there (a cut costs the window a flush of its batch for every layer).
/// </summary>
public sealed class TiledSpriteRenderer : Renderer
{
    public string? Sprite;
    public Vector2 Size = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>How far the picture is shifted, as fractions of the size (x to the left, y down as it grows).</summary>
    public Vector2 Offset;

    public Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public override void Draw(IDraw draw)
    {
        if (string.IsNullOrEmpty(Sprite) || Color.A <= 0f || Size.X <= 0f || Size.Y <= 0f) return;
        var bounds = LocalBounds;
        float ox = Wrap(Offset.X), oy = Wrap(Offset.Y);
        draw.PushTransform(Transform.WorldMatrix);
        try
        {
            int tilesX = ox != 0f ? 2 : 1, tilesY = oy != 0f ? 2 : 1;
            for (int i = 0; i < tilesX; i++)
                for (int j = 0; j < tilesY; j++)
                {
                    var r = new Rect(bounds.X + (i - ox) * Size.X, bounds.Y + (oy - j) * Size.Y, Size.X, Size.Y);
                    Sprites.Paint(draw, Sprite, r, Color);
                }
        }
        finally
        {
            draw.PopTransform();
        }
    }

    private static float Wrap(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        v -= MathF.Floor(v);
        return v >= 1f ? 0f : v;
    }
}
