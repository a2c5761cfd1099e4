using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The daily reward calendar (menu panel 1): seven days of prizes ending on a chest. Today's slot
/// is claimed once per calendar day, or at twice its value after a rewarded video; the calendar
/// moves on one slot per claimed day however many days lie between claims, and starts over after
/// the last. A claim also sets energy to 60 and today's gold and diamond videos to 5 each.
/// <para>Prize codes (<see cref="prize"/>): above 0 that many coins, below 0 that many diamonds,
/// 0 a rare chest (an epic one when doubled). The claim, the refills and the stored "DailyReward"
/// (year:month:day of the claim and the next slot) are one profile transaction; a chest's record
/// joins the same transaction, so a crash can neither lose a claimed prize nor pay one twice.</para>
/// <para>A day can be claimed only while today (the local date of the game's one clock,
/// <see cref="GameUtils.LocalClock"/>) is later than the stored date: a second claim the same day
/// and a claim after the clock was set back are refused. While nothing can be claimed the panel
/// counts down to the next day and turns claimable at midnight without being reopened.</para>
/// <para>Lifecycle: OnEnable reads the stored slot, draws the calendar and starts the one-second
/// refresh (stopped when the panel hides).</para>
/// </summary>
public sealed class DailyRewardUI : Component, IPanelBack
{
    /// <summary>The calendar: six days of gold and diamonds, then a chest.</summary>
    public static readonly int[] Calendar = [500, 1000, -10, 2000, -20, 3000, 0];

    /// <summary>Energy after a claim (capped by the energy cap).</summary>
    public const int ClaimEnergy = 60;

    /// <summary>Gold and diamond videos left today after a claim.</summary>
    public const int ClaimVideos = 5;

    /// <summary>Tint of the slots already passed.</summary>
    public static readonly Color PassedTint = Color.FromBytes(180, 180, 180);

    public const string SlotActive = "ui_daily_reward_slot_active";
    public const string SlotLock = "ui_daily_reward_slot_lock";
    public const string TitleActive = "ui_daily_reward_contain_titile_active";
    public const string TitleLock = "ui_daily_reward_contain_titile_lock";

    /// <summary>Index of today's slot, read from "DailyReward" by the greeting and on every showing.</summary>
    public static int checkOrder;

    public PanelsController controller = null!;
    public List<UISprite> sprBGItem = new();
    public List<UISprite> sprFGItem = new();

    /// <summary>One per slot except the last.</summary>
    public List<UILabel> lbPrize = new();

    public List<int> prize = new(Calendar);

    public UIButton btnClaim = null!, btnClaimX2 = null!;

    /// <summary>"Next reward in hh:mm:ss" while today is claimed.</summary>
    public UILabel lbNext = null!;

    private readonly List<GameObject> ticks = new();
    private readonly List<TweenScale> pulses = new();
    private readonly List<UILabel> dayLabels = new();
    private GameObject claimGroup = null!, waitGroup = null!;
    private Toast toast = null!;
    private bool drawnClaimable;

    /// <summary>Raised after a claim was saved, with the prize code and the multiplier (1 or 2).</summary>
    public event Action<int, int>? Claimed;

    /// <summary>True while today's slot can be claimed: today is later than the last claim's date.</summary>
    public static bool CanClaimToday
    {
        get
        {
            return GameUtils.Today > Stored(out _);
        }
    }

    private sealed record StoredRead(string Value, DateTime Date, int Order);

    private static StoredRead? lastRead;

    /// <summary>
    /// The date and next slot of the stored "DailyReward". The panel looks at it every second, so
    /// a value is read (and, when damaged, logged) once, not on every look.
    /// </summary>
    private static DateTime Stored(out int order)
    {
        var value = PlayerData.DailyReward;
        var read = lastRead;
        if (read == null || read.Value != value)
        {
            var date = OutMenuUI.ParseDailyReward(value, out int parsed);
            lastRead = read = new StoredRead(value, date, parsed);
        }
        order = read.Order;
        return read.Date;
    }

    // ------------------------------------------------------------------ building

    /// <summary>Makes the calendar panel under the menu's panel root.</summary>
    public static GameObject Build(MenuContext ctx)
    {
        var (root, entrance) = MenuKit.Panel(ctx, "DailyReward");
        var ui = new DailyRewardUI { controller = ctx.Panels };
        var bt = MenuKit.Board(root, entrance, "DAILY REWARD", new Vector2(1760, 820), ui.Back);
        ScreenKit.Label(bt, "Come back every day: the seventh day holds a chest!", new Vector2(0, 300), new Vector2(1400, 60), 40, MenuKit.InkMuted, bold: true);

        const float W = 200f, Last = 300f, H = 300f, Gap = 22f;
        int n = ui.prize.Count;
        float total = (n - 1) * W + Last + (n - 1) * Gap;
        float x = -total * 0.5f;
        for (int i = 0; i < n; i++)
        {
            bool last = i == n - 1;
            float w = last ? Last : W;
            ui.BuildSlot(bt, i, new Vector2(x + w * 0.5f, 40), new Vector2(w, H), last, entrance);
            x += w + Gap;
        }

        ui.claimGroup = new GameObject(ctx.Host, "Claim", bt);
        ui.claimGroup.Transform.LocalPosition = new Vector3(0, -290, 0);
        var ct = ui.claimGroup.Transform;
        ui.btnClaim = ScreenKit.Button(ct, "button-green", "CLAIM", new Vector2(-250, 0), new Vector2(420, 130), () => ui.Claim(), 60);
        ui.btnClaim.GameObject.Name = "Claim";
        ui.btnClaimX2 = ShopKit.PriceButton(ct, "button-yellow", "icon-video", "CLAIM x2", new Vector2(250, 0), new Vector2(420, 130), ui.ClaimX2, 56);
        ui.btnClaimX2.GameObject.Name = "ClaimX2";
        entrance.tweener.Add(MenuKit.SlideIn(ui.btnClaim.GameObject, new Vector2(0, -260)));
        entrance.tweener.Add(MenuKit.SlideIn(ui.btnClaimX2.GameObject, new Vector2(0, -260)));

        ui.waitGroup = new GameObject(ctx.Host, "Wait", bt);
        ui.waitGroup.Transform.LocalPosition = new Vector3(0, -290, 0);
        var plate = ScreenKit.Sprite(ui.waitGroup.Transform, "panel-dark", Vector2.Zero, new Vector2(900, 130));
        ScreenKit.Label(plate.Transform, "Today's reward is claimed", new Vector2(0, 28), new Vector2(820, 54), 40, ScreenKit.TextMuted, bold: true);
        ui.lbNext = ScreenKit.Label(plate.Transform, "", new Vector2(0, -26), new Vector2(820, 60), 48, MenuKit.Gold, bold: true);
        ui.lbNext.GameObject.Name = "NextReward";

        ui.toast = root.AddComponent<Toast>();
        root.AddComponent(ui);
        return root;
    }

    private void BuildSlot(Transform parent, int i, Vector2 at, Vector2 size, bool last, PanelAnimations entrance)
    {
        var host = parent.GameObject.Host;
        var cell = new GameObject(host, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), parent);
        cell.Transform.LocalPosition = new Vector3(at, 0);
        var ct = cell.Transform;
        var card = new GameObject(host, "Card", ct);
        var cardT = card.Transform;
        var bg = ScreenKit.Sprite(cardT, SlotLock, Vector2.Zero, size);
        sprBGItem.Add(bg);
        var fg = ScreenKit.Sprite(cardT, TitleLock, new Vector2(0, size.Y * 0.5f - 34), new Vector2(size.X - 30, 58), depth: 1);
        sprFGItem.Add(fg);
        var day = ScreenKit.Label(fg.Transform, "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0, 3), new Vector2(size.X - 50, 46), 36, ScreenKit.TextLight, bold: true, depth: 1);
        dayLabels.Add(day);

        int code = prize[i];
        var (icon, iconSize) = PrizeIcon(code, last);
        ScreenKit.Sprite(cardT, icon, new Vector2(0, last ? -6 : 8), iconSize, depth: 1).GameObject.Name = "Icon";
        if (!last)
        {
            var lb = ScreenKit.Label(cardT, "", new Vector2(0, -size.Y * 0.5f + 44), new Vector2(size.X - 24, 58), 46, MenuKit.Ink, bold: true, depth: 2);
            lb.GameObject.Name = "Prize";
            lbPrize.Add(lb);
        }
        else
        {
            var lb = ScreenKit.Label(cardT, "CHEST", new Vector2(0, -size.Y * 0.5f + 44), new Vector2(size.X - 24, 58), 44, MenuKit.Gold, bold: true, depth: 2);
            lb.Effect = LabelEffect.Outline;
            lb.EffectDistance = 3f;
            lb.EffectColor = new Color(0, 0, 0, 0.55f);
        }
        var tick = ScreenKit.Sprite(cardT, "icon-check", new Vector2(size.X * 0.5f - 36, -size.Y * 0.5f + 96), new Vector2(76, 76), depth: 3);
        ticks.Add(tick.GameObject);

        var pulse = card.AddComponent<TweenScale>();
        pulse.From = Vector3.One;
        pulse.To = new Vector3(1.06f, 1.06f, 1f);
        pulse.Duration = 0.7f;
        pulse.Style = TweenStyle.PingPong;
        pulse.Ease = Ease.EaseInOut;
        pulse.IgnoreTimeScale = true;
        pulse.Enabled = false;
        pulses.Add(pulse);
        entrance.tweener.Add(MenuKit.PopIn(cell, 0.4f, 0.3f));
    }

    /// <summary>The picture of a prize: a coin pile or a heap of gems growing with the amount, or a chest.</summary>
    public static (string Sprite, Vector2 Size) PrizeIcon(int code, bool last)
    {
        if (code == 0) return ("chest-1", last ? new Vector2(230, 190) : new Vector2(150, 124));
        int amount = Math.Abs(code);
        int pile = code > 0
            ? amount switch { <= 500 => 1, <= 1000 => 2, <= 2000 => 3, <= 3000 => 4, _ => 5 }
            : amount switch { <= 10 => 1, <= 20 => 2, <= 50 => 3, <= 100 => 4, _ => 5 };
        return ((code > 0 ? "gold" : "diamond") + pile.ToString(CultureInfo.InvariantCulture), new Vector2(150, 130));
    }

    // ------------------------------------------------------------------ showing

    protected override void OnEnable()
    {
        Stored(out checkOrder);
        Draw();
        StartRoutine(Refresh());
    }

    /// <summary>Draws every slot: today's lit and pulsing, those passed greyed with a tick, those to come dark.</summary>
    public void Draw()
    {
        int today = prize.Count == 0 ? 0 : checkOrder % prize.Count;
        bool claimable = CanClaimToday;
        for (int i = 0; i < prize.Count && i < sprBGItem.Count; i++)
        {
            if (i < lbPrize.Count && i < prize.Count - 1)
                lbPrize[i].Text = "+" + Math.Abs(prize[i]).ToString(CultureInfo.InvariantCulture);
            bool active = i == today;
            bool passed = i < today;
            sprBGItem[i].SpriteName = active ? SlotActive : SlotLock;
            sprFGItem[i].SpriteName = active ? TitleActive : TitleLock;
            sprBGItem[i].Color = active ? Color.White : passed ? PassedTint : Color.White;
            if (i < lbPrize.Count) lbPrize[i].Color = active ? MenuKit.Ink : ScreenKit.TextLight;
            ticks[i].SetActive(passed);
            var pulse = pulses[i];
            if (active && claimable)
            {
                if (!pulse.Enabled) pulse.Restart();
            }
            else
            {
                pulse.Enabled = false;
                pulse.Transform.LocalScale = Vector3.One;
            }
        }
        claimGroup.SetActive(claimable);
        waitGroup.SetActive(!claimable);
        if (!claimable) lbNext.Text = "Next reward in " + GameUtils.FormatCountdown(TimeToNextDay());
        drawnClaimable = claimable;
    }

    /// <summary>Ticks until the next claim may be made: midnight after the stored claim date.</summary>
    public static long TimeToNextDay()
    {
        return Math.Max(0L, GameUtils.GetTimeLeftInTicks(Stored(out _), 1));
    }

    /// <summary>Once a second: the countdown, and the calendar redrawn when the day turns.</summary>
    private IEnumerator<object?> Refresh()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (CanClaimToday != drawnClaimable) Draw();
            else if (!drawnClaimable) lbNext.Text = "Next reward in " + GameUtils.FormatCountdown(TimeToNextDay());
        }
    }

    // ------------------------------------------------------------------ claiming

    /// <summary>Claims today's prize once. False (nothing changes) when today was already claimed or the claim could not be saved.</summary>
    public bool Claim() => ClaimWith(1);

    /// <summary>Shows a rewarded video; when it is watched to its end, today's prize is claimed at twice its value.</summary>
    public void ClaimX2()
    {
        if (!CanClaimToday) return;
        bool shown = ShopServices.RewardedVideo(() => ClaimWith(2));
        if (!shown) toast.Show("No video right now. Try again soon.");
    }

    private bool ClaimWith(int multiplier)
    {
        if (prize.Count == 0) return false;
        var stored = Stored(out int order);
        var today = GameUtils.Today;
        if (today <= stored)
        {
            Log.Info($"Daily reward: already claimed for {GameUtils.FormatDate(stored)}; nothing is paid today");
            Draw();
            return false;
        }
        order %= prize.Count;
        int code = prize[order];
        int next = order + 1 >= prize.Count ? 0 : order + 1;
        string record = GameUtils.FormatDate(today) + ":" + next.ToString(CultureInfo.InvariantCulture);
        void Refill()
        {
            PlayerData.Energy = ClaimEnergy;
            PlayerData.NumVideoCoinLeft = ClaimVideos;
            PlayerData.NumVideoDiamondLeft = ClaimVideos;
            PlayerData.DailyReward = record;
        }

        bool saved;
        if (code == 0)
        {
            var shop = ShopUI.instance;
            if (shop == null || shop.IsDestroyed)
            {
                Log.Warning("Daily reward: the chest cannot be shown without the shop; nothing is claimed");
                return false;
            }
            // The chest's record and the claim land together; the chest is granted on its Continue.
            shop.OpenChest(multiplier == 2 ? ChestTables.Epic : ChestTables.Rare, Refill);
            saved = PlayerData.DailyReward == record;
        }
        else
        {
            saved = ProfileKeys.Store.Atomic(() =>
            {
                if (code > 0) PlayerData.Coin += (long)code * multiplier;
                else PlayerData.Diamond += (long)-code * multiplier;
                Refill();
            });
        }
        if (!saved)
        {
            Log.Error("Daily reward: the claim could not be saved; nothing was paid");
            return false;
        }
        checkOrder = next;
        Claimed?.Invoke(code, multiplier);
        controller.ShowOutMenu();
        return true;
    }

    /// <summary>Back (button and Esc): the main menu.</summary>
    public void Back() => controller.ShowOutMenu();
}
