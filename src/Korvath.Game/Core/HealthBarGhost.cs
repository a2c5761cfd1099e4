using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Game.Core;

/// <summary>
/// The flash of a fighter's health bar when it drops: the health just lost shows as a bright
/// piece beside the fill, holds for a moment, then shrinks into the fill and fades, and the bar's
/// rim lights up briefly. Several drops in a row keep the top of the first, so a burn's ticks read
/// as one shrinking piece. When the bar is emptied the whole bar fades away after the flash.
/// Drawn in the fill's space (its left end at the origin, <see cref="FloatingHPBar.FullWidth"/>
/// long); the animation is worked out from the time of the drop when drawn, so nothing runs
/// per frame between drops.
/// </summary>
public sealed class HealthBarGhost : Renderer
{
    public float Hold = 0.12f, Shrink = 0.45f, Vanish = 0.35f;
    public Color DropColor = new(1f, 0.97f, 0.78f, 1f);
    public Color RimColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>The bar's own renderers, faded out after it has been emptied.</summary>
    public Renderer[] bar = Array.Empty<Renderer>();

    private float from, to;
    private float at = -1f;
    private bool emptied;

    /// <summary>True while a drop is being shown.</summary>
    public bool Flashing => at >= 0f && Time.Time - at < Hold + Shrink;

    /// <summary>The lost piece being shown, as fractions of the bar (valid while <see cref="Flashing"/>).</summary>
    public (float From, float To) Piece => (from, to);

    public void Drop(float before, float after)
    {
        if (after >= before) return;
        from = Flashing ? MathF.Max(from, before) : before;
        to = after;
        at = Time.Time;
        emptied = after <= 0f;
        if (!emptied) SetBarAlpha(1f);
    }

    public override void Draw(IDraw draw)
    {
        if (at < 0f) return;
        float t = Time.Time - at;
        if (emptied && t > Hold + Shrink)
        {
            SetBarAlpha(1f - Mathx.Clamp01((t - Hold - Shrink) / Vanish));
            if (t > Hold + Shrink + Vanish) at = -1f;
            return;
        }
        if (t > Hold + Shrink) return;
        float k = t <= Hold ? 0f : (t - Hold) / Shrink;
        float right = Mathx.Lerp(from, to, k * k);
        float a = 1f - k * 0.7f;
        float w = FloatingHPBar.FullWidth, h = FloatingHPBar.Height;
        draw.PushTransform(Transform.WorldMatrix);
        try
        {
            if (right > to) draw.FillRect(new Rect(to * w, -h * 0.5f, (right - to) * w, h), DropColor.WithAlpha(DropColor.A * a) * Color);
            if (t < Hold + 0.1f)
            {
                float rim = 1f - t / (Hold + 0.1f);
                var frame = new Rect(-0.04f, -h * 0.5f - 0.04f, w + 0.08f, h + 0.08f);
                draw.StrokeRoundedRect(frame, frame.Height * 0.5f, 0.035f, RimColor.WithAlpha(RimColor.A * rim) * Color);
            }
        }
        finally
        {
            draw.PopTransform();
        }
    }

    private void SetBarAlpha(float a)
    {
        foreach (var r in bar) r.Color = r.Color.WithAlpha(a);
    }
}
