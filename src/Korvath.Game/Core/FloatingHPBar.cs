using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>
/// A fighter's health bar: its drawn size is (fraction × 1.339, 0.13), the fraction clamped to
/// [0, 1]. The template hangs it over the fighter's head, large enough to read across the arena,
/// and gives it a <see cref="ghost"/> that flashes the health each drop takes.
/// </summary>
public sealed class FloatingHPBar : Component
{
    public const float FullWidth = 1.339f;
    public const float Height = 0.13f;

    public SpriteRenderer? sprRend;

    /// <summary>Shows what a drop took; optional.</summary>
    public HealthBarGhost? ghost;

    /// <summary><see cref="ShowHP"/> as one delegate made with the bar, for the fighter's health event.</summary>
    public readonly Action<float> ShowHPAction;

    public FloatingHPBar() => ShowHPAction = ShowHP;

    public void ShowHP(float value)
    {
        float v = Math.Clamp(value, 0f, 1f);
        if (float.IsNaN(value)) v = 0f;
        if (sprRend != null) sprRend.Size = new Vector2(v * FullWidth, Height);
        ghost?.Show(v);
    }
}
