using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>The health bar under a fighter: its drawn size is (fraction × 1.339, 0.13), the fraction clamped to [0, 1].</summary>
public sealed class FloatingHPBar : Component
{
    public const float FullWidth = 1.339f;
    public const float Height = 0.13f;

    public SpriteRenderer? sprRend;

    public void ShowHP(float value)
    {
        float v = Math.Clamp(value, 0f, 1f);
        if (float.IsNaN(value)) v = 0f;
        if (sprRend != null) sprRend.Size = new Vector2(v * FullWidth, Height);
    }
}
