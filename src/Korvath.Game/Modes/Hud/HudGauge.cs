using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;

namespace Korvath.Game.Modes.Hud;

/// <summary>
/// A HUD gauge for the player's health or mana: a track, a fill for the share left and the
/// number "current / maximum" written across it. When the value drops, the part just lost shows
/// as a bright piece that holds a moment and then shrinks into the fill, and the rim flashes;
/// below <see cref="PulseBelow"/> the fill throbs (for health running out). The animations are
/// worked out from the time of the drop when the gauge is drawn, so a gauge costs nothing per
/// frame beyond its drawing, and the number's text is only rebuilt when a whole number changes.
/// <para>Use: <see cref="Create"/> under a HUD's widgets, then <see cref="Show"/> with the value
/// and its maximum whenever it changes (the fighter's <c>OnHealthChange</c> or <c>OnManaChange</c>),
/// or <see cref="Follow"/> a fighter to have that done. Drawn on unscaled time, so the flash
/// finishes over a paused match.</para>
/// </summary>
public sealed class HudGauge : Widget
{
    public string? TrackSprite = "bar-bg";
    public string? FillSprite = "bar-fill";

    /// <summary>Inset of the fill inside the track, as a share of the height.</summary>
    public float Inset = 0.14f;

    /// <summary>Fill share under which the fill throbs (0: never).</summary>
    public float PulseBelow;

    public Color DropColor = new(1f, 0.96f, 0.78f, 1f);
    public Color RimColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>Seconds the lost piece holds, then shrinks; the rim flash lasts <see cref="RimSeconds"/>.</summary>
    public float HoldSeconds = 0.15f, ShrinkSeconds = 0.5f, RimSeconds = 0.3f;

    /// <summary>The number over the gauge (made by <see cref="Create"/>).</summary>
    public UILabel? number;

    /// <summary>A word before the number ("Health 80 / 100"); null for the number alone (a HUD with icons).</summary>
    public string? Caption;

    private float fontSize;
    private float value = 1f;
    private float dropFrom, dropTo;
    private float droppedAt = -100f;
    private int shownCurrent = int.MinValue, shownMax = int.MinValue;
    private Stickman? followed;
    private bool followsMana;
    private Action<float>? onChange;

    /// <summary>The share shown, 0..1.</summary>
    public float Value => value;

    /// <summary>True while the piece lost by the last drop is on show.</summary>
    public bool Flashing => Now - droppedAt < HoldSeconds + ShrinkSeconds;

    /// <summary>The piece lost by the last drop (shares of the gauge), meaningful while <see cref="Flashing"/>.</summary>
    public (float From, float To) Drop => (dropFrom, dropTo);

    private float Now => Host.Time.UnscaledTime;

    /// <summary>A gauge with its number, centred at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static HudGauge Create(Transform parent, string name, Vector2 position, Vector2 size, string fillSprite, float fontSize = 0f)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var g = go.AddComponent<HudGauge>();
        g.FillSprite = fillSprite;
        var label = new GameObject(go.Host, "Number", go.Transform).AddComponent<UILabel>();
        label.Bold = true;
        label.Effect = LabelEffect.Outline;
        label.EffectColor = new Color(0.04f, 0.05f, 0.08f, 0.9f);
        label.Color = new Color(1f, 1f, 1f, 1f);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Depth = 1;
        g.number = label;
        g.fontSize = fontSize;
        g.Size = size;
        return g;
    }

    protected override void OnLayoutChanged()
    {
        if (number == null || number.IsDestroyed) return;
        number.Size = new Vector2(Width * 0.92f, Height);
        number.FontSize = fontSize > 0f ? fontSize : Height * 0.62f;
        number.EffectDistance = MathF.Max(1.5f, Height * 0.05f);
    }

    /// <summary>Sets the value and the number; a drop starts the flash.</summary>
    public void Show(float current, float max)
    {
        float share = max > 0f && !float.IsNaN(current) ? Mathx.Clamp01(current / max) : 0f;
        if (share < value - 1e-4f)
        {
            dropFrom = Flashing ? MathF.Max(dropFrom, value) : value;
            dropTo = share;
            droppedAt = Now;
        }
        value = share;
        int c = (int)MathF.Ceiling(MathF.Max(0f, float.IsNaN(current) ? 0f : current) - 1e-3f);
        int m = (int)MathF.Round(MathF.Max(0f, max));
        if (c == shownCurrent && m == shownMax || number == null) return;
        shownCurrent = c;
        shownMax = m;
        var numbers = Stickman.NumberText(c) + " / " + Stickman.NumberText(m);
        number.Text = Caption != null ? Caption + "  " + numbers : numbers;
    }

    /// <summary>Shows a fighter's health (or mana with <paramref name="mana"/>) and keeps showing it; null lets go.</summary>
    public void Follow(Stickman? fighter, bool mana = false)
    {
        if (followed != null && onChange != null)
        {
            if (followsMana) followed.OnManaChange -= onChange;
            else followed.OnHealthChange -= onChange;
        }
        followed = fighter;
        followsMana = mana;
        if (fighter == null) return;
        onChange ??= _ => Refresh();
        if (mana) fighter.OnManaChange += onChange;
        else fighter.OnHealthChange += onChange;
        // A new fighter starts full: no flash for the change from the last one.
        value = 1f;
        droppedAt = -100f;
        Refresh();
    }

    private void Refresh()
    {
        var f = followed;
        if (f == null) return;
        if (followsMana) Show(f.PlayerCurrentMana, f.PlayerMaxMana);
        else Show(f.PlayerCurrentHealth, f.PlayerMaxHealth);
    }

    protected override void OnDestroy() => Follow(null);

    public override void Draw(IDraw draw)
    {
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float t = Now - droppedAt;
        Sprites.Paint(draw, TrackSprite, r, Color);
        float inset = r.Height * Inset;
        var inner = r.Inflate(-inset);
        var fillColor = Color;
        if (PulseBelow > 0f && value > 0f && value < PulseBelow)
            fillColor = fillColor.WithAlpha(fillColor.A * (0.72f + 0.28f * (0.5f + 0.5f * MathF.Sin(Now * 9f))));
        if (value > 0f)
            Sprites.Paint(draw, FillSprite, new Rect(inner.X, inner.Y, MathF.Max(inner.Height, inner.Width * value), inner.Height), fillColor);
        float span = HoldSeconds + ShrinkSeconds;
        if (t < span)
        {
            float k = t <= HoldSeconds ? 0f : (t - HoldSeconds) / ShrinkSeconds;
            float right = Mathx.Lerp(dropFrom, dropTo, k * k);
            float left = inner.X + inner.Width * dropTo, w = inner.Width * (right - dropTo);
            if (w > 0.5f)
                draw.FillRoundedRect(new Rect(left, inner.Y, w, inner.Height), MathF.Min(inner.Height, w) * 0.5f, DropColor.WithAlpha(DropColor.A * (1f - 0.6f * k)) * Color);
        }
        if (t < RimSeconds)
        {
            float a = 1f - t / RimSeconds;
            draw.StrokeRoundedRect(r.Inflate(r.Height * 0.04f), r.Height * 0.54f, MathF.Max(2f, r.Height * 0.09f), RimColor.WithAlpha(RimColor.A * a) * Color);
        }
    }
}
