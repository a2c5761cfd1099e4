using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Menus;

/// <summary>
/// Scrolls a repeating picture (drifting clouds, a sliding far ridge): every physics step it adds
/// <see cref="speedX"/> × step and <see cref="speedY"/> × step (each taken modulo 1) to
/// <see cref="offset"/>, a coordinate going back to 0 when it reaches 1, and gives the offset to
/// <see cref="quadRenderer"/>.
/// </summary>
public sealed class AutoScrollUV : Component, IFixedUpdate
{
    /// <summary>Texture offsets per second, as fractions of the picture.</summary>
    public float speedX, speedY;
    public TiledSpriteRenderer? quadRenderer;
    public Vector2 offset;

    protected override void Awake() => quadRenderer ??= GetComponent<TiledSpriteRenderer>();

    public void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        offset.X = Step(offset.X, speedX * dt % 1f);
        offset.Y = Step(offset.Y, speedY * dt % 1f);
        if (quadRenderer != null) quadRenderer.Offset = offset;
    }

    private static float Step(float at, float by)
    {
        float next = at + by;
        if (next >= 1f) next = 0f;
        else if (next < 0f) next += 1f;
        return next;
    }
}
