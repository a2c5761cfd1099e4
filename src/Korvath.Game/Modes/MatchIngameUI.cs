using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Modes.Hud;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The in-game HUD of a wave mode (the campaign's and survival's derive from it): the player's
/// portrait with health and mana gauges that carry their numbers and flash what a drop took, the
/// level title and progress gauge, the four skill buttons with their mana costs (each dark while
/// the mana cannot pay for it, filling up as the mana comes back), the mana potion, the pause
/// button, a health tag over each enemy's head, the dark mask of the end sequence and the respawn offer.
/// <para>Respawn offer: <see cref="ShowRespawn"/> shows the panel and starts <see cref="CountIt"/>,
/// which counts 10 s of game time down in physics steps (the number reads 9 … 0) and calls
/// <see cref="NoThanks"/> one step after it reaches 0. <see cref="WatchVideoToRespawn"/> asks for a
/// rewarded video: a video watched to the end respawns the player with both gauges full; one
/// closed early counts as no thanks. While no video is ready the offer stays open with its
/// countdown and says so. <see cref="countingSurvive"/> is true from the death until the offer is
/// decided; the mode holds the end of the match while it is.</para>
/// <para>Lifecycle: the scene builds the HUD inactive; the mode switches it on when the match
/// starts (the player's fighter exists then), which fills the title, costs, potions and portrait.
/// Keys 1 to 4 and Q are the skills and the potion.</para>
/// </summary>
public abstract class MatchIngameUI : Component, IUpdate
{
    /// <summary>Seconds of the respawn countdown.</summary>
    public const float RespawnSeconds = 10f;

    public UISprite playerHealth = null!, playerMana = null!, gameProgress = null!, respawnBar = null!;
    public UILabel levelText = null!, respawnCountText = null!, manaPotText = null!;
    public UILabel healthCost = null!, shieldCost = null!, arrowCost = null!, flashCost = null!;
    public GameObject groupPrice = null!, groupAmount = null!;
    public GameObject mask = null!;
    public GameObject groupRespawn = null!;

    /// <summary>The portrait; <see cref="ShowPlayerIcon"/> shows the outfit's picture in it.</summary>
    public UISprite playerIcon = null!;

    /// <summary>Numbers on the gauges: "current / maximum" health and mana, "kills / target" progress.</summary>
    public UILabel healthNumber = null!, manaNumber = null!, progressNumber = null!;

    /// <summary>The skill buttons (heal, shield, arrow rain, flash).</summary>
    public UIButton[] skillButtons = Array.Empty<UIButton>();

    /// <summary>One charge per skill button: dark while the mana is short of its cost, filling up as it comes back.</summary>
    public SkillCharge[] skillCharges = Array.Empty<SkillCharge>();

    /// <summary>The flashes of the health and mana gauges when they drop.</summary>
    public DropFlash healthFlash = null!, manaFlash = null!;

    public UIButton pauseButton = null!, potionButton = null!;

    /// <summary>The skill bar and the pause button, hidden while the respawn offer is open and under the end sequence's mask.</summary>
    public GameObject controls = null!;
    public UIButton reviveButton = null!, noThanksButton = null!;
    public UILabel respawnNote = null!;
    public EnemyHealthTags enemyTags = null!;

    /// <summary>The respawn offer is open.</summary>
    public bool countingSurvive;

    /// <summary>The running countdown, if any.</summary>
    public Routine? cRespawn;

    private Stickman? followed;
    private PlayerController? followedController;
    private Action<float>? onHealth, onMana;
    private Action? onPotion;
    private int shownHealth = int.MinValue, shownMaxHealth, shownMana = int.MinValue, shownMaxMana, shownCount = int.MinValue, shownPotions = int.MinValue;

    /// <summary>The mode this HUD belongs to.</summary>
    protected abstract WaveMode Mode { get; }

    /// <summary>The level title shown when the match starts.</summary>
    protected abstract string LevelTitle();

    private Stickman? Player => Mode.Player;

    protected override void OnEnable()
    {
        levelText.Text = LevelTitle();
        var p = Player;
        if (p != null)
        {
            healthCost.Text = p.healthManaCost.ToString(CultureInfo.InvariantCulture);
            shieldCost.Text = p.shieldManaCost.ToString(CultureInfo.InvariantCulture);
            arrowCost.Text = p.arrowRainManaCost.ToString(CultureInfo.InvariantCulture);
            flashCost.Text = p.flashManaCost.ToString(CultureInfo.InvariantCulture);
            ShowPlayerHealth(p.PlayerMaxHealth > 0 ? p.PlayerCurrentHealth / p.PlayerMaxHealth : 0f);
            ShowPlayerMana(p.PlayerMaxMana > 0 ? p.PlayerCurrentMana / p.PlayerMaxMana : 0f);
        }
        ShowManaPotions();
        ShowPlayerIcon(Mode.PlayerOutfit);
        ShowSkills();
    }

    /// <summary>Binds the gauges to a (new) player fighter and the potion count to its controller.</summary>
    public void Follow(Stickman s, PlayerController controller)
    {
        if (followed != null)
        {
            if (onHealth != null) followed.OnHealthChange -= onHealth;
            if (onMana != null) followed.OnManaChange -= onMana;
        }
        if (followedController != null && onPotion != null) followedController.OnUseMana -= onPotion;
        onHealth ??= ShowPlayerHealth;
        onMana ??= ShowPlayerMana;
        onPotion ??= ShowManaPotions;
        followed = s;
        followedController = controller;
        // A new fighter: its gauges start where it stands, without flashing the change.
        healthFlash?.Reset(s.PlayerMaxHealth > 0 ? s.PlayerCurrentHealth / s.PlayerMaxHealth : 0f);
        manaFlash?.Reset(s.PlayerMaxMana > 0 ? s.PlayerCurrentMana / s.PlayerMaxMana : 0f);
        s.OnHealthChange += onHealth;
        s.OnManaChange += onMana;
        controller.OnUseMana += onPotion;
    }

    public void ShowPlayerHealth(float amount)
    {
        playerHealth.FillAmount = Mathx.Clamp01(amount);
        healthFlash?.Show(playerHealth.FillAmount);
        var p = Player;
        if (p != null) SetPair(healthNumber, p.PlayerCurrentHealth, p.PlayerMaxHealth, ref shownHealth, ref shownMaxHealth);
    }

    public void ShowPlayerMana(float amount)
    {
        playerMana.FillAmount = Mathx.Clamp01(amount);
        manaFlash?.Show(playerMana.FillAmount);
        var p = Player;
        if (p != null) SetPair(manaNumber, p.PlayerCurrentMana, p.PlayerMaxMana, ref shownMana, ref shownMaxMana);
    }

    public void ShowGameProgress(float amount) => gameProgress.FillAmount = Mathx.Clamp01(amount);

    /// <summary>The progress number: "done / target" (kills, points).</summary>
    public void ShowProgressCount(int done, int target)
    {
        int key = done * 100000 + target;
        if (key == shownCount) return;
        shownCount = key;
        progressNumber.Text = done.ToString(CultureInfo.InvariantCulture) + " / " + target.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetPair(UILabel label, float current, float max, ref int shownCurrent, ref int shownMax)
    {
        // Both rounded up, so a full gauge never reads one more than its maximum.
        int m = (int)MathF.Ceiling(max), c = Math.Min(m, (int)MathF.Ceiling(MathF.Max(0f, current)));
        if (c == shownCurrent && m == shownMax) return;
        shownCurrent = c;
        shownMax = m;
        label.Text = c.ToString(CultureInfo.InvariantCulture) + " / " + m.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The potion button: the gold price without a potion, the count with some; "x" and the count either way.</summary>
    public void ShowManaPotions()
    {
        long n = PlayerData.ManaPotion;
        groupPrice.SetActive(n < 1);
        groupAmount.SetActive(n > 0);
        if (n == shownPotions) return;
        shownPotions = (int)Math.Clamp(n, int.MinValue, int.MaxValue);
        manaPotText.Text = "x" + n.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPlayerIcon(int id) => playerIcon.SpriteName = "icon-outfit-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The end sequence's dark mask; the controls that can no longer be used go with it.</summary>
    public void ShowMask()
    {
        mask.SetActive(true);
        ModeKit.PlayEntrance(mask);
        controls.SetActive(false);
    }

    /// <summary>The pause button (and Esc): pauses a running match; nothing while it is ending.</summary>
    public void PauseGame()
    {
        var mode = Mode;
        if (mode.GameState != Gameplay_State.Ingame || mode.waittoend) return;
        mode.PauseGame();
        GameData.instance?.PlayClickButtonSound();
    }

    public void ShowRespawn()
    {
        groupRespawn.SetActive(true);
        controls.SetActive(false);
        respawnNote.Text = "Watch a short video to fight on";
        ModeKit.PlayEntrance(groupRespawn);
        StopRoutine(cRespawn);
        cRespawn = StartRoutine(CountIt());
    }

    /// <summary>The countdown: 10 s of game time in physics steps; at 0 the offer closes as a loss.</summary>
    public IEnumerator<object?> CountIt()
    {
        float t = RespawnSeconds;
        while (true)
        {
            yield return Wait.FixedStep;
            if (t <= 0f)
            {
                NoThanks();
                yield break;
            }
            t -= Time.FixedDeltaTime;
            respawnCountText.Text = CountText((int)t);
            respawnBar.FillAmount = Mathx.Clamp01(t / RespawnSeconds);
        }
    }

    private static readonly string[] countTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    private static string CountText(int n) => n >= 0 && n < countTexts.Length ? countTexts[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The offer's video button. The offer stops holding the end of the match only once a video is
    /// actually on screen; without one ready it stays open, keeps counting and says so.
    /// </summary>
    public void WatchVideoToRespawn()
    {
        var ads = AdsBridge.instance;
        countingSurvive = false;
        bool shown = ads != null && ads.ShowRewarAds(() =>
        {
            groupRespawn.SetActive(false);
            controls.SetActive(true);
            Mode.RespawnPlayer();
            ShowPlayerHealth(1f);
            ShowPlayerMana(1f);
        }, NoThanks);
        if (shown)
        {
            StopRoutine(cRespawn);
            cRespawn = null;
            return;
        }
        countingSurvive = true;
        respawnNote.Text = "No video is ready yet - try again in a moment";
    }

    /// <summary>The offer's no-thanks button and the end of its countdown: the match is lost.</summary>
    public void NoThanks()
    {
        countingSurvive = false;
        StopRoutine(cRespawn);
        cRespawn = null;
        groupRespawn.SetActive(false);
        var mode = Mode;
        mode.IsGameWin = false;
        mode.Endgame();
    }

    /// <summary>Desktop keys for the skill bar and dims the skills the mana cannot pay for.</summary>
    public void Update()
    {
        var mode = Mode;
        if (mode.GameState != Gameplay_State.Ingame || mode.waittoend || countingSurvive) return;
        var input = Host.Input;
        var c = mode.controller;
        if (input.WasPressed(Key.D1)) Press(0);
        if (input.WasPressed(Key.D2)) Press(1);
        if (input.WasPressed(Key.D3)) Press(2);
        if (input.WasPressed(Key.D4)) Press(3);
        if (input.WasPressed(Key.Q)) c.RestoreMana();
        ShowSkills();
    }

    private void Press(int skill)
    {
        if (skill < skillButtons.Length) skillButtons[skill].Click();
    }

    /// <summary>Each skill button's look for the player's mana against its cost.</summary>
    private void ShowSkills()
    {
        var p = Player;
        if (p == null) return;
        for (int i = 0; i < skillCharges.Length; i++)
            skillCharges[i].Show(p.PlayerCurrentMana, SkillCharge.CostOf(p, (SkillKind)i), p.IsAlive);
    }

    /// <summary>A skill button's press: the skill, and a refusal flash on the button when the mana cannot pay for it.</summary>
    private Action SkillPress(int i, Action skill) => () =>
    {
        if (i < skillCharges.Length && !skillCharges[i].Available) skillCharges[i].Refuse();
        skill();
    };

    /// <summary>
    /// Builds the HUD's widgets under <paramref name="root"/> (an inactive object) and wires them to this component and
    /// to <paramref name="controller"/>'s skill calls. Called once by the mode's scene builder.
    /// </summary>
    public void BuildWidgets(Transform root, PlayerController controller, string progressIcon)
    {
        var left = MenuKit.Anchored(root, "PlayerPanel", AnchorSide.TopLeft, new Vector2(36, -36));
        var plate = ScreenKit.Sprite(left, "hud-plate", new Vector2(300, -86), new Vector2(600, 160));
        plate.GameObject.Name = "Plate";
        var frame = ScreenKit.Sprite(left, "hud-portrait", new Vector2(86, -86), new Vector2(152, 152), depth: 2);
        playerIcon = ScreenKit.Sprite(frame.Transform, "icon-outfit-0", Vector2.Zero, new Vector2(118, 118), depth: 1);
        (playerHealth, healthNumber) = ModeKit.Gauge(left, "Health", new Vector2(384, -58), new Vector2(400, 60), "hud-health-fill", 36);
        healthFlash = DropFlash.Attach(playerHealth);
        ScreenKit.Sprite(left, "icon-heart", new Vector2(186, -58), new Vector2(60, 60), depth: 3);
        (playerMana, manaNumber) = ModeKit.Gauge(left, "Mana", new Vector2(364, -122), new Vector2(360, 46), "hud-mana-fill", 29);
        manaFlash = DropFlash.Attach(playerMana);
        ScreenKit.Sprite(left, "icon-mana", new Vector2(186, -122), new Vector2(50, 50), depth: 3);

        var top = MenuKit.Anchored(root, "LevelPanel", AnchorSide.Top, new Vector2(0, -36));
        levelText = ModeKit.Outlined(top, "", new Vector2(0, -32), new Vector2(700, 60), 42, ScreenKit.TextLight);
        (gameProgress, progressNumber) = ModeKit.Gauge(top, "Progress", new Vector2(14, -98), new Vector2(460, 46), "hud-progress-fill", 29);
        ScreenKit.Sprite(top, progressIcon, new Vector2(-240, -98), new Vector2(62, 62), depth: 3);

        controls = ModeKit.Group(root, "Controls", Vector2.Zero).GameObject;
        var corner = MenuKit.Anchored(controls.Transform, "PauseCorner", AnchorSide.TopRight, new Vector2(-100, -100));
        pauseButton = ScreenKit.Button(corner, "hud-pause", "", Vector2.Zero, new Vector2(132, 132), PauseGame);

        var bar = MenuKit.Anchored(controls.Transform, "SkillBar", AnchorSide.Bottom, new Vector2(0, 118));
        var skills = new (string sprite, string key, Action act)[]
        {
            ("hud-skill-heal", "1", controller.RestoreHealth),
            ("hud-skill-shield", "2", controller.OpenShield),
            ("hud-skill-rain", "3", controller.RainArrow),
            ("hud-skill-flash", "4", controller.Flash),
        };
        var costs = new UILabel[4];
        skillButtons = new UIButton[4];
        skillCharges = new SkillCharge[4];
        for (int i = 0; i < skills.Length; i++)
        {
            var b = SkillButton(bar, skills[i].sprite, skills[i].key, new Vector2(-420 + i * 200, 0), SkillPress(i, skills[i].act));
            skillButtons[i] = b;
            var badge = ScreenKit.Sprite(b.Transform, "hud-cost", new Vector2(0, -78), new Vector2(118, 48), depth: 2);
            ScreenKit.Sprite(badge.Transform, "icon-mana", new Vector2(-34, 0), new Vector2(36, 36), depth: 1);
            costs[i] = ModeKit.Outlined(badge.Transform, "0", new Vector2(16, 1), new Vector2(70, 40), 30, ScreenKit.TextLight);
            costs[i].Depth = 1;
            // Over the round face of the button, under its cost badge and key cap.
            var charge = skillCharges[i] = SkillCharge.Attach(b.GameObject.GetComponent<UISprite>()!, costs[i], "circle");
            charge.Size = new Vector2(140, 140);
            charge.Depth = 1;
        }
        (healthCost, shieldCost, arrowCost, flashCost) = (costs[0], costs[1], costs[2], costs[3]);

        var potion = potionButton = SkillButton(bar, "hud-skill-potion", "Q", new Vector2(420, 0), controller.RestoreMana);
        groupAmount = ModeKit.Group(potion.Transform, "Amount", new Vector2(0, -78)).GameObject;
        var amountBadge = ScreenKit.Sprite(groupAmount.Transform, "hud-cost", Vector2.Zero, new Vector2(118, 48), depth: 2);
        manaPotText = ModeKit.Outlined(amountBadge.Transform, "x0", new Vector2(0, 1), new Vector2(100, 40), 30, ScreenKit.TextLight);
        manaPotText.Depth = 1;
        groupPrice = ModeKit.Group(potion.Transform, "Price", new Vector2(0, -78)).GameObject;
        var priceBadge = ScreenKit.Sprite(groupPrice.Transform, "hud-cost", Vector2.Zero, new Vector2(130, 48), depth: 2);
        ScreenKit.Sprite(priceBadge.Transform, "icon-coin", new Vector2(-38, 0), new Vector2(36, 36), depth: 1);
        var price = ModeKit.Outlined(priceBadge.Transform, PlayerController.PotionGoldPrice.ToString(CultureInfo.InvariantCulture), new Vector2(14, 1), new Vector2(80, 40), 30, ModeKit.Gold);
        price.Depth = 1;

        var tagsGo = ModeKit.Group(root, "EnemyTags", Vector2.Zero).GameObject;
        enemyTags = tagsGo.AddComponent<EnemyHealthTags>();
        enemyTags.mode = Mode;

        var veil = ModeKit.Veil(root, 0.55f, true);
        veil.Depth = 50;
        mask = veil.GameObject;
        mask.Name = "Mask";
        MenuKit.FadeIn(mask, 0f, 0.4f).To = 0.55f;
        mask.SetActive(false);

        BuildRespawnOffer(root);
    }

    private static UIButton SkillButton(Transform parent, string sprite, string key, Vector2 position, Action onClick)
    {
        var b = ScreenKit.Button(parent, sprite, "", position, new Vector2(158, 158), onClick);
        var hint = ModeKit.Group(b.Transform, "Key", Vector2.Zero);
        hint.GameObject.AddComponent<UIPanel>().Depth = 3;
        ModeKit.KeyCap(hint, key, new Vector2(-86, 62), 46f);
        return b;
    }

    private void BuildRespawnOffer(Transform root)
    {
        groupRespawn = ModeKit.Group(root, "RespawnOffer", Vector2.Zero).GameObject;
        var offer = groupRespawn.Transform;
        ModeKit.Veil(offer, 0.5f, true);
        var card = groupRespawn.AddComponent<UIPanel>();
        card.Depth = 60;
        var body = ScreenKit.Sprite(offer, "panel-dark", new Vector2(0, 10), new Vector2(980, 620), depth: 1);
        body.RaycastTarget = true;
        var t = body.Transform;
        ModeKit.Outlined(t, "Second chance!", new Vector2(0, 225), new Vector2(860, 90), 64, ModeKit.Gold);
        var ring = ScreenKit.Sprite(t, "hud-count-ring", new Vector2(0, 80), new Vector2(170, 170), depth: 1);
        respawnCountText = ModeKit.Outlined(ring.Transform, "9", new Vector2(0, 2), new Vector2(140, 130), 96, ScreenKit.TextLight);
        respawnCountText.Depth = 1;
        var barFrame = ScreenKit.Sprite(t, "hud-gauge-frame", new Vector2(0, -45), new Vector2(786.6f + 16f, 73.81f + 16f), depth: 1);
        respawnBar = ScreenKit.Sprite(barFrame.Transform, "hud-count-fill", Vector2.Zero, new Vector2(786.6f, 73.81f), depth: 1);
        respawnBar.Fill = FillMode.Horizontal;
        respawnNote = ScreenKit.Label(t, "", new Vector2(0, -120), new Vector2(860, 56), 36, ModeKit.Soft);
        var watch = reviveButton = ModeKit.CaptionButton(t, "button-green", "icon-video", "Revive", new Vector2(0, -205), new Vector2(460, 120), WatchVideoToRespawn, 54);
        watch.GameObject.Name = "Revive";
        var later = ModeKit.Group(offer, "NoThanksGroup", new Vector2(0, -365)).GameObject;
        later.AddComponent<UIPanel>().Depth = 2;
        var no = noThanksButton = ScreenKit.Button(later.Transform, "button-grey", "No thanks", Vector2.Zero, new Vector2(330, 90), NoThanks, 40);
        no.GameObject.Name = "NoThanks";
        MenuKit.PopIn(body.GameObject, 0.6f, 0.35f);
        MenuKit.FadeIn(later, 0f, 0.3f).Delay = 1.2f;
        groupRespawn.SetActive(false);
    }
}
