using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

public enum FillMode { None, Horizontal, Vertical, Radial }

[Flags]
public enum SpriteFlip { None = 0, Horizontal = 1, Vertical = 2, Both = 3 }

/// <summary>
/// A named sprite stretched over the widget's rectangle and tinted by <see cref="Widget.Color"/>.
/// A partial fill shows bars and cooldowns: horizontal fills grow from the left (from the right
/// with <see cref="FillInvert"/>), vertical ones from the bottom (top), both by clipping the
/// sprite so it is never squashed. A radial fill is a pie in the sprite's colour, clipped to the
/// rectangle, growing clockwise from twelve o'clock (anti-clockwise when inverted): cooldown
/// overlays are flat shapes, so the pie needs no sprite.
/// </summary>
public class UISprite : Widget
{
    private float fillAmount = 1f;

    public string? SpriteName;
    public FillMode Fill = FillMode.None;
    public bool FillInvert;

    /// <summary>A radial fill stays inside the rectangle's inscribed circle instead of filling its corners (round overlays).</summary>
    public bool FillRound;
    public SpriteFlip Flip;

    /// <summary>The filled part, 0..1 (values outside are clamped; NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public override void Draw(IDraw draw)
    {
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (Fill != FillMode.None && fillAmount <= 0f) return;
        bool flipped = Flip != SpriteFlip.None;
        if (flipped)
        {
            var c = r.Center;
            float sx = (Flip & SpriteFlip.Horizontal) != 0 ? -1f : 1f;
            float sy = (Flip & SpriteFlip.Vertical) != 0 ? -1f : 1f;
            draw.PushTransform(Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(c));
        }
        PaintFilled(draw, r);
        if (flipped) draw.PopTransform();
    }

    private void PaintFilled(IDraw draw, Rect r)
    {
        float f = fillAmount;
        switch (Fill)
        {
            case FillMode.None:
                Sprites.Paint(draw, SpriteName, r, Color);
                return;
            case FillMode.Horizontal:
            {
                float w = r.Width * f;
                var part = FillInvert ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                PaintClipped(draw, r, part, f);
                return;
            }
            case FillMode.Vertical:
            {
                float h = r.Height * f;
                var part = FillInvert ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                PaintClipped(draw, r, part, f);
                return;
            }
            case FillMode.Radial:
            {
                float radius = FillRound ? MathF.Min(r.Width, r.Height) * 0.5f : r.Size.Length() * 0.5f;
                float sweep = 360f * f;
                draw.PushClip(r);
                if (FillInvert) draw.FillRing(r.Center, 0f, radius, 90f, 90f + sweep, Color);
                else draw.FillRing(r.Center, 0f, radius, 90f - sweep, 90f, Color);
                draw.PopClip();
                return;
            }
        }
    }

    private void PaintClipped(IDraw draw, Rect full, Rect part, float f)
    {
        if (f >= 1f)
        {
            Sprites.Paint(draw, SpriteName, full, Color);
            return;
        }
        draw.PushClip(part);
        Sprites.Paint(draw, SpriteName, full, Color);
        draw.PopClip();
    }
}
