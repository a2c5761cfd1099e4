using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>
/// Draws the sprite named <see cref="Sprite"/> (a painter of the window turns the name into a
/// drawing) at <see cref="Size"/> world units around <see cref="Pivot"/>, under the object's transform.
/// <see cref="Pivot"/> is a fraction of the size: (0.5, 0.5) centres the sprite on the object,
/// (0, 0.5) hangs it to the right of the object (a health bar that shrinks towards its left end).
/// <see cref="FlipX"/> and <see cref="FlipY"/> mirror the picture about the pivot without touching
/// the transform, so children are not mirrored with it. No sprite name draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public string? Sprite;
    public Vector2 Size = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public bool FlipX, FlipY;

    /// <summary>The sprite's rectangle in the object's local space (before flipping).</summary>
    public Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public override void Draw(IDraw draw)
    {
        if (string.IsNullOrEmpty(Sprite) || Color.A <= 0f || Size.X == 0f || Size.Y == 0f) return;
        var m = Transform.WorldMatrix;
        if (FlipX || FlipY) m = Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * m;
        draw.PushTransform(m);
        try
        {
            Sprites.Paint(draw, Sprite, LocalBounds, Color);
        }
        finally
        {
            draw.PopTransform();
        }
    }
}
