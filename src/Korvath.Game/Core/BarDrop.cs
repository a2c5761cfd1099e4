using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>
/// The timing of a bar's drop flash, shared by the fighter's bar over its head and the HUD's bars:
/// the share just lost holds for <see cref="Hold"/> seconds, then shrinks into the fill over
/// <see cref="Shrink"/> seconds while it fades, and a rim lights up for <see cref="Rim"/> seconds.
/// Drops in quick succession keep the top of the first, so a burn's ticks read as one piece. The
/// owner passes its clock's time; nothing here runs by itself. Made with its constructor.
/// </summary>
public struct BarDrop
{
    public float Hold, Shrink, Rim;

    private float last, from, to, at;

    public BarDrop(float hold, float shrink, float rim)
    {
        Hold = hold;
        Shrink = shrink;
        Rim = rim;
        last = 1f;
        from = to = 0f;
        at = float.NegativeInfinity;
    }

    /// <summary>The piece lost by the last drop, as shares of the bar.</summary>
    public readonly (float From, float To) Piece => (from, to);

    /// <summary>True while the lost piece shows at <paramref name="now"/>.</summary>
    public readonly bool Flashing(float now) => now - at < Hold + Shrink;

    /// <summary>True while anything (the piece or the rim) shows at <paramref name="now"/>.</summary>
    public readonly bool Showing(float now) => now - at < MathF.Max(Hold + Shrink, Rim);

    /// <summary>The bar now shows <paramref name="share"/>; less than before starts a flash at <paramref name="now"/>. Returns whether it did.</summary>
    public bool Show(float share, float now)
    {
        share = float.IsNaN(share) ? 0f : Mathx.Clamp01(share);
        bool dropped = share < last - 1e-4f;
        if (dropped)
        {
            from = Flashing(now) ? MathF.Max(from, last) : last;
            to = share;
            at = now;
        }
        last = share;
        return dropped;
    }

    /// <summary>The bar shows <paramref name="share"/> without a flash (another fighter, a refill).</summary>
    public void Reset(float share)
    {
        last = float.IsNaN(share) ? 0f : Mathx.Clamp01(share);
        at = float.NegativeInfinity;
    }

    /// <summary>Where the shrinking piece ends at <paramref name="now"/> (a share of the bar) and how opaque it is; false once it is gone.</summary>
    public readonly bool PieceAt(float now, out float right, out float alpha)
    {
        float t = now - at;
        right = to;
        alpha = 0f;
        if (t >= Hold + Shrink) return false;
        float k = t <= Hold ? 0f : (t - Hold) / Shrink;
        right = Mathx.Lerp(from, to, k * k);
        alpha = 1f - 0.6f * k;
        return right > to;
    }

    /// <summary>How bright the rim is at <paramref name="now"/>, 0 once it has faded.</summary>
    public readonly float RimAt(float now)
    {
        float t = now - at;
        return t < Rim ? 1f - t / Rim : 0f;
    }

    /// <summary>Seconds since the last drop (infinite before any).</summary>
    public readonly float Since(float now) => now - at;
}
