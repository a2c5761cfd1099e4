using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>
/// A sprite that repeats across its own rectangle, shifted by <see cref="Offset"/> (fractions of
/// the rectangle, wrapped into 0..1): the picture that leaves one edge comes back in at the other,
/// so a horizontally seamless painting scrolls without end (clouds drifting, a far ridge sliding
/// by). The rectangle is <see cref="Size"/> around <see cref="Pivot"/>, as for a
/// <see cref="SpriteRenderer"/>; nothing is drawn outside it.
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
        bool shifted = ox != 0f || oy != 0f;
        if (shifted) draw.PushClip(bounds);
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
            if (shifted) draw.PopClip();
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
