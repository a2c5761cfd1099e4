using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.UI;

/// <summary>
/// A bar: a background sprite, a fill sprite clipped from the left to <see cref="Value"/> and,
/// when <see cref="Label"/> is used, a label centred on top (made as a child on first use).
/// </summary>
public class UIProgressBar : Widget
{
    private float value = 1f;
    private UILabel? label;

    public string? BackgroundSprite = "bar-bg";
    public string? FillSprite = "bar-fill";
    public Color BackgroundColor = Color.White;
    public Color FillColor = Color.White;

    /// <summary>Inset of the fill inside the background, in canvas units.</summary>
    public float Padding = 4f;

    /// <summary>Fill from the right instead of the left.</summary>
    public bool Invert;

    /// <summary>The filled share, 0..1 (clamped; NaN counts as 0).</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>The bar's text label, made on first use and sized to the bar.</summary>
    public UILabel Label
    {
        get
        {
            if (label != null && !label.IsDestroyed) return label;
            var go = new GameObject(Host, "Label", Transform);
            label = go.AddComponent<UILabel>();
            label.Size = Size;
            label.FontSize = Height * 0.6f;
            label.Effect = LabelEffect.Outline;
            label.Alignment = TextAnchor.MiddleCenter;
            return label;
        }
    }

    protected override void OnLayoutChanged()
    {
        if (label != null && !label.IsDestroyed) label.Size = Size;
    }

    public override void Draw(IDraw draw)
    {
        var r = LocalRect;
        Sprites.Paint(draw, BackgroundSprite, r, BackgroundColor * Color);
        if (value <= 0f) return;
        var inner = r.Inflate(-Padding);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        float w = inner.Width * value;
        var part = Invert ? new Rect(inner.XMax - w, inner.Y, w, inner.Height) : new Rect(inner.X, inner.Y, w, inner.Height);
        draw.PushClip(part);
        Sprites.Paint(draw, FillSprite, inner, FillColor * Color);
        draw.PopClip();
    }
}
