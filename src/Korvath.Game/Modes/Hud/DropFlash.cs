using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Game.Core;

namespace Korvath.Game.Modes.Hud;

/// <summary>
/// The flash of a bar when its value drops, laid over the bar's fill (same rectangle, drawn above
/// it): the part just lost shows as a bright piece that holds a moment and then shrinks into the
/// fill, and a rim around the fill lights up briefly. Drops in quick succession (a burn's ticks)
/// read as one piece from the first top (<see cref="BarDrop"/>). The fill is taken to grow from
/// the left edge of the rectangle (from the right edge with <see cref="FromRight"/>). The animation
/// is worked out from the time of the drop when drawn, on unscaled time (it finishes over a paused
/// match), so nothing runs per frame between drops.
/// <para>Use: <see cref="Attach"/> to a bar's fill widget and call <see cref="Show"/> with the
/// bar's share every time it is set; <see cref="Reset"/> when the bar starts showing someone else.</para>
/// </summary>
public sealed class DropFlash : Widget
{
    public Color PieceColor = new(1f, 0.88f, 0.55f, 0.95f);
    public Color RimColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>Corner radius of the piece as a share of the height (0.5: round ends, as on a rounded bar).</summary>
    public float Round = 0.5f;

    /// <summary>The bar fills from its right edge (a mirrored bar).</summary>
    public bool FromRight;

    /// <summary>How long the piece holds and shrinks and the rim shines.</summary>
    public BarDrop Timing = new(0.15f, 0.5f, 0.3f);

    private float Now => Host.Time.UnscaledTime;

    /// <summary>True while the piece lost by the last drop is on show.</summary>
    public bool Flashing => Timing.Flashing(Now);

    /// <summary>The piece lost by the last drop (shares of the bar), meaningful while <see cref="Flashing"/>.</summary>
    public (float From, float To) Piece => Timing.Piece;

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
    public void Show(float share) => Timing.Show(share, Now);

    /// <summary>The bar shows <paramref name="share"/> without a flash (a new fighter, a refill).</summary>
    public void Reset(float share) => Timing.Reset(share);

    public override void Draw(IDraw draw)
    {
        float now = Now;
        if (!Timing.Showing(now)) return;
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var (_, to) = Timing.Piece;
        if (Timing.PieceAt(now, out float right, out float alpha))
        {
            float w = r.Width * (right - to);
            float left = FromRight ? r.XMax - r.Width * right : r.X + r.Width * to;
            if (w > 0.5f)
                draw.FillRoundedRect(new Rect(left, r.Y, w, r.Height), MathF.Min(r.Height, w) * Round, PieceColor.WithAlpha(PieceColor.A * alpha) * Color);
        }
        float rim = Timing.RimAt(now);
        if (rim > 0f)
        {
            float pad = r.Height * 0.22f;
            draw.StrokeRoundedRect(r.Inflate(pad), (r.Height * 0.5f + pad) * Round * 2f, MathF.Max(2f, r.Height * 0.12f), RimColor.WithAlpha(RimColor.A * rim) * Color);
        }
    }
}
