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
    public BarDrop Timing = new(0.12f, 0.45f, 0.22f);

    /// <summary>Seconds an emptied bar takes to fade out once its flash is over.</summary>
    public float Vanish = 0.35f;

    public Color DropColor = new(1f, 0.97f, 0.78f, 1f);
    public Color RimColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>The bar's own renderers, faded out after it has been emptied.</summary>
    public Renderer[] bar = Array.Empty<Renderer>();

    private bool emptied;

    /// <summary>True while a drop is being shown.</summary>
    public bool Flashing => Timing.Flashing(Time.Time);

    /// <summary>The lost piece being shown, as fractions of the bar (valid while <see cref="Flashing"/>).</summary>
    public (float From, float To) Piece => Timing.Piece;

    /// <summary>The bar now shows <paramref name="share"/>: a drop flashes, an emptied bar fades after its flash, a refilled one shows again.</summary>
    public void Show(float share)
    {
        if (Timing.Show(share, Time.Time)) emptied = share <= 0f;
        else if (share > 0f && emptied)
        {
            emptied = false;
            SetBarAlpha(1f);
        }
    }

    public override void Draw(IDraw draw)
    {
        float now = Time.Time;
        float t = Timing.Since(now);
        float flash = Timing.Hold + Timing.Shrink;
        if (emptied && t > flash)
        {
            float a = 1f - Mathx.Clamp01((t - flash) / Vanish);
            if (bar.Length > 0 && bar[0].Color.A != a) SetBarAlpha(a);
            return;
        }
        if (!Timing.Showing(now)) return;
        float w = FloatingHPBar.FullWidth, h = FloatingHPBar.Height;
        var (_, to) = Timing.Piece;
        draw.PushTransform(Transform.WorldMatrix);
        try
        {
            if (Timing.PieceAt(now, out float right, out float alpha))
                draw.FillRect(new Rect(to * w, -h * 0.5f, (right - to) * w, h), DropColor.WithAlpha(DropColor.A * alpha) * Color);
            float rim = Timing.RimAt(now);
            if (rim > 0f)
            {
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
