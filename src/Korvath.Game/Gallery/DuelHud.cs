using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Modes.Hud;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// The gallery duel's HUD, built from the match HUD's widgets: the player's health and mana
/// gauges with their numbers (both flash when they drop), the four skill buttons with their costs
/// (each dark while the mana cannot pay for it, filling up as the mana comes back), the potion,
/// the enemy level and New round. Placed by <see cref="DuelHudLayout"/> from the window's size and
/// placed again whenever the window changes. Lifecycle: built once with the scene; the duel tells
/// it each new player fighter (<see cref="Follow"/>), after which the gauges and skills follow
/// that fighter's events without a per-frame call.
/// </summary>
public sealed class DuelHud : Component
{
    public static readonly string[] SkillSprites = { "button-green", "button-blue", "button-red", "button-yellow", "button-grey" };
    public static readonly string[] SkillNames = { "Heal", "Shield", "Rain", "Flash", "Potion" };

    public UICanvas canvas = null!;
    public PlayerController controller = null!;

    /// <summary>Runs when the potion button or New round is pressed, and when the level button is.</summary>
    public Action? onPotion, onNewRound, onLevel;

    public HudGauge health = null!, mana = null!;
    public readonly UIButton[] skills = new UIButton[DuelHudLayout.SkillCount];
    public readonly SkillCharge[] charges = new SkillCharge[4];
    public UIButton level = null!, newRound = null!;

    private readonly UILabel[] captions = new UILabel[DuelHudLayout.SkillCount];
    private readonly DuelHudLayout layout = new();
    private Stickman? player;
    private Action? onResized;
    private int shownLevel = -1;

    /// <summary>Builds the HUD's widgets on <paramref name="canvas"/>.</summary>
    public static DuelHud Build(UICanvas canvas, PlayerController controller)
    {
        var go = new GameObject(canvas.Host, "DuelHud", canvas.Transform);
        var hud = go.AddComponent<DuelHud>();
        hud.canvas = canvas;
        hud.controller = controller;
        var root = go.Transform;
        hud.health = HudGauge.Create(root, "Health", Vector2.Zero, new Vector2(300, 50), "bar-fill-red");
        hud.health.Caption = "Health";
        hud.health.PulseBelow = 0.3f;
        hud.mana = HudGauge.Create(root, "Mana", Vector2.Zero, new Vector2(300, 50), "bar-fill-blue");
        hud.mana.Caption = "Mana";
        for (int i = 0; i < DuelHudLayout.SkillCount; i++)
        {
            int skill = i;
            var b = ScreenKit.Button(root, SkillSprites[i], SkillNames[i], Vector2.Zero, new Vector2(200, 70), () => hud.Press(skill), 40);
            hud.skills[i] = b;
            hud.captions[i] = b.GameObject.GetComponentInChildren<UILabel>()!;
            if (i < hud.charges.Length) hud.charges[i] = SkillCharge.Attach(b.GameObject.GetComponent<UISprite>()!, hud.captions[i], SkillSprites[i]);
        }
        hud.level = ScreenKit.Button(root, "button-grey", "Enemy level", Vector2.Zero, new Vector2(300, 60), () => hud.onLevel?.Invoke(), 36);
        hud.newRound = ScreenKit.Button(root, "button-grey", "New round", Vector2.Zero, new Vector2(200, 60), () => hud.onNewRound?.Invoke(), 36);
        return hud;
    }

    protected override void OnEnable()
    {
        onResized ??= Arrange;
        canvas.Resized += onResized;
        Arrange();
    }

    protected override void OnDisable()
    {
        if (onResized != null) canvas.Resized -= onResized;
    }

    /// <summary>Binds the gauges and skills to a (new) player fighter; null when there is none.</summary>
    public void Follow(Stickman? p)
    {
        player = p;
        health.Follow(p);
        mana.Follow(p, mana: true);
        for (int i = 0; i < charges.Length; i++)
        {
            charges[i].Follow(p, (SkillKind)i);
            captions[i].Text = p != null ? costCaptions.Get((i, SkillCharge.CostOf(p, (SkillKind)i))) : SkillNames[i];
        }
        if (p != null) p.OnDie += refreshOnDie;
    }

    private readonly TextCache<(int Skill, int Cost)> costCaptions = new(k => SkillNames[k.Skill] + " " + k.Cost.ToString(CultureInfo.InvariantCulture));
    private readonly Action<Stickman, Stickman?, bool> refreshOnDie;

    public DuelHud() => refreshOnDie = (_, _, _) => RefreshSkills();

    /// <summary>The skills' looks again (a death, which raises no mana event, makes every skill unavailable).</summary>
    public void RefreshSkills()
    {
        foreach (var c in charges) c.Refresh();
    }

    public void ShowLevel(int enemyLevel)
    {
        if (enemyLevel == shownLevel) return;
        shownLevel = enemyLevel;
        level.GameObject.GetComponentInChildren<UILabel>()!.Text = "Enemy level " + enemyLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A skill button (or its key): the skill if it can be paid, else a refusal flash on the button.</summary>
    public void Press(int skill)
    {
        if (skill == 4)
        {
            onPotion?.Invoke();
            return;
        }
        if (player != null && !charges[skill].Available) charges[skill].Refuse();
        switch (skill)
        {
            case 0: controller.RestoreHealth(); break;
            case 1: controller.OpenShield(); break;
            case 2: controller.RainArrow(); break;
            default: controller.Flash(); break;
        }
    }

    /// <summary>Puts every widget where the layout says for the window's size.</summary>
    public void Arrange()
    {
        var screen = Host.Screen;
        float scale = UICanvas.ScaleFor(screen);
        // The gallery's back button: 96 canvas units, 76 from the bottom-left corner.
        layout.Arrange(screen.Width, screen.Height, 124f * scale);
        Place(health, layout.Health);
        Place(mana, layout.Gauge);
        for (int i = 0; i < skills.Length; i++) PlaceButton(skills[i], layout.Skills[i], 0.45f);
        PlaceButton(level, layout.Level, 0.45f);
        PlaceButton(newRound, layout.NewRound, 0.45f);
        for (int i = 0; i < charges.Length; i++) charges[i].Size = skills[i].GameObject.GetComponent<UISprite>()!.Size;
    }

    /// <summary>A window rectangle (pixels, top-left origin) as a centre and size on the canvas.</summary>
    private (Vector2 centre, Vector2 size) ToCanvas(Rect r)
    {
        var a = canvas.ScreenToCanvas(new Vector2(r.X, r.Y));
        var b = canvas.ScreenToCanvas(new Vector2(r.XMax, r.YMax));
        var box = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return (box.Center, box.Size);
    }

    private void Place(Widget w, Rect r)
    {
        var (c, size) = ToCanvas(r);
        w.Transform.LocalPosition = new Vector3(c, 0);
        w.Size = size;
    }

    private void PlaceButton(UIButton b, Rect r, float textShare)
    {
        var sprite = b.GameObject.GetComponent<UISprite>()!;
        Place(sprite, r);
        var label = b.GameObject.GetComponentInChildren<UILabel>();
        if (label == null) return;
        var size = sprite.Size;
        label.Size = new Vector2(size.X * 0.9f, size.Y * 0.8f);
        label.FontSize = size.Y * textShare;
        label.Transform.LocalPosition = new Vector3(0, size.Y * 0.03f, 0);
    }
}
