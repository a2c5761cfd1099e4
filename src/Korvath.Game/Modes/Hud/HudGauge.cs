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
/// number "current / maximum" written across it. When the value drops, its <see cref="DropFlash"/>
/// shows the part just lost; below <see cref="PulseBelow"/> the fill throbs (for health running
/// out). A gauge costs nothing per frame beyond its drawing, and the number's text is only rebuilt
/// when a whole number changes.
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

    /// <summary>The number over the gauge (made by <see cref="Create"/>).</summary>
    public UILabel? number;

    /// <summary>The flash over the fill (made by <see cref="Create"/>).</summary>
    public DropFlash? flash;

    /// <summary>A word before the number ("Health 80 / 100"); null for the number alone (a HUD with icons).</summary>
    public string? Caption;

    private float fontSize;
    private float value = 1f;
    private int shownCurrent = int.MinValue, shownMax = int.MinValue;
    private Stickman? followed;
    private bool followsMana;
    private Action<float>? onChange;
    private readonly TextCache<(string? Caption, int Current, int Max)> texts;

    public HudGauge() => texts = new(k =>
    {
        var numbers = Stickman.NumberText(k.Current) + " / " + Stickman.NumberText(k.Max);
        return k.Caption != null ? k.Caption + "  " + numbers : numbers;
    }, capacity: 4 * ReadyTextsUpTo);

    /// <summary>The share shown, 0..1.</summary>
    public float Value => value;

    /// <summary>True while the piece lost by the last drop is on show.</summary>
    public bool Flashing => flash != null && flash.Flashing;

    /// <summary>The piece lost by the last drop (shares of the gauge), meaningful while <see cref="Flashing"/>.</summary>
    public (float From, float To) Drop => flash != null ? flash.Piece : (1f, 1f);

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
        label.Effect = LabelEffect.Shadow;
        label.EffectColor = new Color(0.04f, 0.05f, 0.08f, 0.9f);
        label.Color = new Color(1f, 1f, 1f, 1f);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Depth = 2;
        g.number = label;
        g.flash = new GameObject(go.Host, "DropFlash", go.Transform).AddComponent<DropFlash>();
        g.flash.Depth = 1;
        g.fontSize = fontSize;
        g.Size = size;
        return g;
    }

    protected override void OnLayoutChanged()
    {
        if (flash != null && !flash.IsDestroyed) flash.Size = Size - new Vector2(2f, 2f) * Height * Inset;
        if (number == null || number.IsDestroyed) return;
        number.Size = new Vector2(Width * 0.92f, Height);
        number.FontSize = fontSize > 0f ? fontSize : Height * 0.62f;
        number.EffectDistance = MathF.Max(1.5f, Height * 0.05f);
    }

    /// <summary>Sets the value and the number; a drop starts the flash.</summary>
    public void Show(float current, float max)
    {
        float share = max > 0f && !float.IsNaN(current) ? Mathx.Clamp01(current / max) : 0f;
        value = share;
        flash?.Show(share);
        int c = (int)MathF.Ceiling(MathF.Max(0f, float.IsNaN(current) ? 0f : current) - 1e-3f);
        int m = (int)MathF.Round(MathF.Max(0f, max));
        if (c == shownCurrent && m == shownMax || number == null) return;
        shownCurrent = c;
        shownMax = m;
        number.Text = texts.Get((Caption, c, m));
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
        // A new fighter: no flash for the change from the last one.
        float current = mana ? fighter.PlayerCurrentMana : fighter.PlayerCurrentHealth;
        float max = mana ? fighter.PlayerMaxMana : fighter.PlayerMaxHealth;
        flash?.Reset(max > 0f ? current / max : 0f);
        MakeTexts((int)MathF.Round(MathF.Max(0f, max)));
        Refresh();
    }

    /// <summary>Gauges up to this maximum have every text they can show made when they start following a fighter.</summary>
    public const int ReadyTextsUpTo = 1000;

    /// <summary>
    /// Makes the texts of every value from 0 to <paramref name="max"/> (a fight's hits and burns
    /// then show numbers without building one); the next fighter with the same maximum finds them made.
    /// </summary>
    private void MakeTexts(int max)
    {
        if (number == null || max > ReadyTextsUpTo) return;
        for (int c = 0; c <= max; c++) texts.Get((Caption, c, max));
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
        Sprites.Paint(draw, TrackSprite, r, Color);
        var inner = r.Inflate(-r.Height * Inset);
        var fillColor = Color;
        if (PulseBelow > 0f && value > 0f && value < PulseBelow)
            fillColor = fillColor.WithAlpha(fillColor.A * (0.72f + 0.28f * (0.5f + 0.5f * MathF.Sin(Now * 9f))));
        if (value > 0f)
            Sprites.Paint(draw, FillSprite, new Rect(inner.X, inner.Y, MathF.Max(inner.Height, inner.Width * value), inner.Height), fillColor);
    }
}
