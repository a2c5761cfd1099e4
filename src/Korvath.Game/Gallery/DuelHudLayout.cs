using Korvath.Engine.Mathematics;

namespace Korvath.Game.Gallery;

/// <summary>
/// Where the gallery duel's HUD goes in a window of any shape (window pixels, origin top left):
/// the five skill buttons in one centred row along the bottom, or, when the window is too narrow
/// for that, three above two; buttons and text grow and shrink with the window's height; the
/// player's mana gauge above their left end and the health gauge above that; the enemy level at the top
/// right and New round at the top centre (or top left when the centre would touch the level).
/// Nothing overlaps, nothing leaves the window, and the bottom-left corner of
/// <see cref="Arrange"/>'s <c>corner</c> pixels stays free for the gallery's back button.
/// The rectangles are kept and only worked out again when the window changes.
/// </summary>
public sealed class DuelHudLayout
{
    public const float Margin = 14f, Gap = 10f;
    public const int SkillCount = 5;

    /// <summary>Heal, Shield, Rain, Flash, Potion.</summary>
    public readonly Rect[] Skills = new Rect[SkillCount];
    /// <summary>The player's mana gauge.</summary>
    public Rect Gauge { get; private set; }

    /// <summary>The player's health gauge, above the mana gauge.</summary>
    public Rect Health { get; private set; }
    public Rect Level { get; private set; }
    public Rect NewRound { get; private set; }

    /// <summary>Height of a skill button (text and gauge are sized from it).</summary>
    public float ButtonHeight { get; private set; }

    private float laidW = -1, laidH = -1, laidCorner = -1;

    public void Arrange(float w, float h, float corner)
    {
        if (w == laidW && h == laidH && corner == laidCorner) return;
        laidW = w;
        laidH = h;
        laidCorner = corner;

        float bh = MathF.Max(28f, h * 0.065f), bw = MathF.Max(bh * 2.5f, w * 0.1f);
        float side = MathF.Max(Margin, corner + Gap);
        int perRow = SkillCount;
        float oneRow = (w - 2f * side - (SkillCount - 1) * Gap) / SkillCount;
        // A row a little tighter than the design still reads; much tighter, and it wraps.
        if (oneRow < bw * 0.85f)
        {
            perRow = 3;
            bw = MathF.Min(bw, (w - 2f * Margin - (perRow - 1) * Gap) / perRow);
        }
        else bw = MathF.Min(bw, oneRow);
        ButtonHeight = bh;
        int rows = (SkillCount + perRow - 1) / perRow;
        float topRowY = h - Margin - bh - (rows - 1) * (bh + Gap);
        float topRowLeft = 0f;
        for (int i = 0; i < SkillCount; i++)
        {
            int row = i / perRow, inRow = row < rows - 1 ? perRow : SkillCount - perRow * (rows - 1);
            float rowLeft = w * 0.5f - (inRow * bw + (inRow - 1) * Gap) * 0.5f;
            if (row == 0) topRowLeft = rowLeft;
            Skills[i] = new Rect(rowLeft + (i % perRow) * (bw + Gap), topRowY + row * (bh + Gap), bw, bh);
        }
        float gh = bh * 0.7f;
        float gw = MathF.Min(bw * 1.6f, w - topRowLeft - Margin);
        Gauge = new Rect(topRowLeft, topRowY - gh - Gap, gw, gh);
        Health = new Rect(topRowLeft, Gauge.Y - gh - Gap * 0.6f, gw, gh);

        float th = bh * 0.8f;
        float tw = MathF.Min(MathF.Max(bh * 3.9f, w * 0.16f), (w - 3f * Margin) / 1.7f);
        Level = new Rect(w - tw - Margin, Margin, tw, th);
        float nw = tw * 0.7f, nx = w * 0.5f - nw * 0.5f;
        if (nx + nw + Gap > Level.X) nx = Margin;
        NewRound = new Rect(nx, Margin, nw, th);
    }
}
