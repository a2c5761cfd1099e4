using System.Numerics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>
/// Draws the sprite named <see cref="Sprite"/> (a painter of the window turns the name into a
/// drawing) at <see cref="Size"/> world units around <see cref="Pivot"/>, under the object's transform.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public string? Sprite;
    public Vector2 Size = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public bool FlipX, FlipY;
}
