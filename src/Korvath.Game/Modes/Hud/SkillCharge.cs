using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Game.Core;

namespace Korvath.Game.Modes.Hud;

/// <summary>The four mana skills, in the order of the skill bar.</summary>
public enum SkillKind { Heal, Shield, ArrowRain, Flash }

/// <summary>
/// Tells on a skill button whether the fighter can pay for the skill. Laid over the button (same
/// size, drawn above it), it darkens the whole button while the mana is short of the cost and lets
/// the button "fill up" from the bottom as the mana regenerates: the lit part is the share of the
/// cost already there. The moment the cost is covered the shade goes and the button flashes once;
/// a press on a skill that cannot be paid can show <see cref="Refuse"/>, a short red flash. The
/// cost's label, when given, turns red while short. The button itself stays pressable.
/// <para>Use: <see cref="Attach"/> on each skill button of a HUD, then <see cref="Show"/> with
/// the fighter's mana and the skill's cost on every mana change (or <see cref="Follow"/> a fighter
/// to have that done). State changes only happen in <see cref="Show"/>; the flashes are drawn from
/// their start time, so nothing runs per frame.</para>
/// </summary>
public sealed class SkillCharge : Widget
{
    /// <summary>The shape of the button (its own sprite, tinted dark); null: a rounded rectangle.</summary>
    public string? ShadeSprite;

    public Color ShadeColor = new(0.04f, 0.05f, 0.09f, 0.66f);
    public Color ChargeColor = new(0.04f, 0.05f, 0.09f, 0.34f);
    public Color ReadyColor = new(1f, 1f, 1f, 0.6f);
    public Color RefuseColor = new(1f, 0.2f, 0.15f, 0.55f);
    public static readonly Color ShortColor = Color.FromBytes(255, 110, 96);

    /// <summary>The label that shows the cost, turned <see cref="ShortColor"/> while short.</summary>
    public UILabel? costLabel;

    public float FlashSeconds = 0.35f;

    private bool available = true;
    private float share = 1f;
    private float readyAt = -100f, refusedAt = -100f;
    private Color costColor;
    private bool costColorKnown;
    private Stickman? followed;
    private SkillKind followedSkill;
    private Action<float>? onMana;

    /// <summary>True when the fighter can pay for the skill.</summary>
    public bool Available => available;

    /// <summary>How much of the cost the mana covers, 0..1 (1 when available).</summary>
    public float Share => share;

    private float Now => Host.Time.UnscaledTime;

    /// <summary>The mana <paramref name="skill"/> costs <paramref name="s"/>.</summary>
    public static int CostOf(Stickman s, SkillKind skill) => skill switch
    {
        SkillKind.Heal => s.healthManaCost,
        SkillKind.Shield => s.shieldManaCost,
        SkillKind.ArrowRain => s.arrowRainManaCost,
        _ => s.flashManaCost,
    };

    /// <summary>Lays a charge over <paramref name="button"/>'s widget, matching its size.</summary>
    public static SkillCharge Attach(Widget button, UILabel? costLabel = null, string? shadeSprite = null)
    {
        var go = new GameObject(button.Host, "Charge", button.Transform);
        var c = go.AddComponent<SkillCharge>();
        c.Size = button.Size;
        c.Pivot = button.Pivot;
        c.Depth = -1;
        c.costLabel = costLabel;
        c.ShadeSprite = shadeSprite;
        return c;
    }

    /// <summary>Sets the look for <paramref name="mana"/> against <paramref name="cost"/>; a fallen fighter can pay for nothing.</summary>
    public void Show(float mana, int cost, bool alive = true)
    {
        float s = !alive ? 0f : cost <= 0 ? 1f : Mathx.Clamp01(mana / cost);
        bool can = alive && mana >= cost;
        if (can && !available) readyAt = Now;
        available = can;
        share = can ? 1f : MathF.Min(s, 0.999f);
        if (costLabel != null)
        {
            if (!costColorKnown)
            {
                costColor = costLabel.Color;
                costColorKnown = true;
            }
            var want = can ? costColor : ShortColor;
            if (costLabel.Color != want) costLabel.Color = want;
        }
    }

    /// <summary>Shows <paramref name="fighter"/>'s mana against <paramref name="skill"/> and keeps showing it; null lets go.</summary>
    public void Follow(Stickman? fighter, SkillKind skill)
    {
        if (followed != null && onMana != null) followed.OnManaChange -= onMana;
        followed = fighter;
        followedSkill = skill;
        if (fighter == null) return;
        onMana ??= _ => Refresh();
        fighter.OnManaChange += onMana;
        available = true;
        Refresh();
    }

    /// <summary>Reads the followed fighter again (after a change that raises no mana event, such as its death).</summary>
    public void Refresh()
    {
        var f = followed;
        if (f == null || f.IsDestroyed) return;
        Show(f.PlayerCurrentMana, CostOf(f, followedSkill), f.IsAlive);
    }

    /// <summary>A short red flash: the press was refused for want of mana.</summary>
    public void Refuse() => refusedAt = Now;

    protected override void OnDestroy() => Follow(null, followedSkill);

    public override void Draw(IDraw draw)
    {
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (!available)
        {
            // Dark above the charge line, lighter below it: the button fills up with the mana.
            float line = r.Y + r.Height * share;
            draw.PushClip(new Rect(r.X, line, r.Width, r.YMax - line));
            Shade(draw, r, ShadeColor);
            draw.PopClip();
            if (share > 0f)
            {
                draw.PushClip(new Rect(r.X, r.Y, r.Width, line - r.Y));
                Shade(draw, r, ChargeColor);
                draw.PopClip();
            }
        }
        float now = Now;
        Flash(draw, r, now - readyAt, ReadyColor);
        Flash(draw, r, now - refusedAt, RefuseColor);
    }

    private void Flash(IDraw draw, Rect r, float t, Color c)
    {
        if (t < 0f || t >= FlashSeconds) return;
        Shade(draw, r, c.WithAlpha(c.A * (1f - t / FlashSeconds)));
    }

    private void Shade(IDraw draw, Rect r, Color c)
    {
        if (ShadeSprite != null) Sprites.Paint(draw, ShadeSprite, r, c * Color);
        else draw.FillRoundedRect(r, MathF.Min(r.Width, r.Height) * 0.22f, c * Color);
    }
}
