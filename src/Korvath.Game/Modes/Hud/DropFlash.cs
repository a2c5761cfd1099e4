using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Game.Modes.Hud;

/// <summary>
/// The flash of a bar when its value drops, laid over the bar's fill (same rectangle, drawn above
/// it): the part just lost shows as a bright piece that holds a moment and then shrinks into the
/// fill, and a rim around the fill lights up briefly. Drops in quick succession (a burn's ticks)
/// read as one piece from the first top. The fill is taken to grow from the left edge of the
/// rectangle (from the right edge with <see cref="FromRight"/>). The animation is worked out from the time of the drop when drawn, on unscaled time
/// (it finishes over a paused match), so nothing runs per frame between drops.
/// <para>Use: <see cref="Attach"/> to a bar's fill widget and call <see cref="Show"/> with the
/// bar's share every time it is set; <see cref="Reset"/> when the bar starts showing someone else.</para>
/// </summary>
public sealed class DropFlash : Widget
{
    public Color PieceColor = new(1f, 0.96f, 0.78f, 1f);
    public Color RimColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>Seconds the lost piece holds, then shrinks; the rim flash lasts <see cref="RimSeconds"/>.</summary>
    public float HoldSeconds = 0.15f, ShrinkSeconds = 0.5f, RimSeconds = 0.3f;

    /// <summary>Corner radius of the piece as a share of the height (0.5: round ends, as on a rounded bar).</summary>
    public float Round = 0.5f;

    /// <summary>The bar fills from its right edge (a mirrored bar).</summary>
    public bool FromRight;

    private float last = 1f;
    private float from, to;
    private float at = -100f;

    private float Now => Host.Time.UnscaledTime;

    /// <summary>True while the piece lost by the last drop is on show.</summary>
    public bool Flashing => Now - at < HoldSeconds + ShrinkSeconds;

    /// <summary>The piece lost by the last drop (shares of the bar), meaningful while <see cref="Flashing"/>.</summary>
    public (float From, float To) Piece => (from, to);

    /// <summary>A flash laid over <paramref name="fill"/>, matching its rectangle.</summary>
    public static DropFlash Attach(Widget fill)
    {
        var go = new GameObject(fill.Host, "DropFlash", fill.Transform);
        var d = go.AddComponent<DropFlash>();
        d.Size = fill.Size;
        d.Pivot = fill.Pivot;
        d.Depth = fill.Depth + 1;
        return d;
    }

    /// <summary>
    /// A flash beside a fill whose width is the bar's value (rather than one clipped to it): made
    /// under the fill's parent at the fill's place with the bar's full size.
    /// </summary>
    public static DropFlash Beside(Widget fill, Vector2 fullSize, bool fromRight)
    {
        var parent = fill.Transform.Parent ?? fill.Transform;
        var go = new GameObject(fill.Host, "DropFlash", parent);
        go.Transform.LocalPosition = fill.Transform.LocalPosition;
        var d = go.AddComponent<DropFlash>();
        d.Size = fullSize;
        d.Pivot = fill.Pivot;
        d.Depth = fill.Depth + 1;
        d.FromRight = fromRight;
        return d;
    }

    /// <summary>The bar now shows <paramref name="share"/>; less than before starts the flash.</summary>
    public void Show(float share)
    {
        share = float.IsNaN(share) ? 0f : Mathx.Clamp01(share);
        if (share < last - 1e-4f)
        {
            from = Flashing ? MathF.Max(from, last) : last;
            to = share;
            at = Now;
        }
        last = share;
    }

    /// <summary>The bar shows <paramref name="share"/> without a flash (a new fighter, a refill).</summary>
    public void Reset(float share)
    {
        last = float.IsNaN(share) ? 0f : Mathx.Clamp01(share);
        at = -100f;
    }

    public override void Draw(IDraw draw)
    {
        float t = Now - at;
        if (t >= MathF.Max(HoldSeconds + ShrinkSeconds, RimSeconds)) return;
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (t < HoldSeconds + ShrinkSeconds)
        {
            float k = t <= HoldSeconds ? 0f : (t - HoldSeconds) / ShrinkSeconds;
            float right = Mathx.Lerp(from, to, k * k);
            float w = r.Width * (right - to);
            float left = FromRight ? r.XMax - r.Width * right : r.X + r.Width * to;
            if (w > 0.5f)
                draw.FillRoundedRect(new Rect(left, r.Y, w, r.Height), MathF.Min(r.Height, w) * Round, PieceColor.WithAlpha(PieceColor.A * (1f - 0.6f * k)) * Color);
        }
        if (t < RimSeconds)
        {
            float a = 1f - t / RimSeconds;
            float pad = r.Height * 0.22f;
            draw.StrokeRoundedRect(r.Inflate(pad), (r.Height * 0.5f + pad) * Round * 2f, MathF.Max(2f, r.Height * 0.12f), RimColor.WithAlpha(RimColor.A * a) * Color);
        }
    }
}
