using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The holiday boxes after a won match during the holiday event: the ten boxes of the match, the
/// collected ones bright and the others greyed. Open turns each collected box into a random prize
/// of the level's table (repeats allowed) with a burst; a rewarded video opens them all once more,
/// and Continue grants everything won in the dialog (twice the boxes after a second opening).
/// <para>What was won is recorded as owed as soon as the boxes open (and again with the second
/// draw), so a close or a crash before Continue loses nothing.</para>
/// </summary>
public sealed class HollidayBoxRewardUI : Component
{
    public const int MaxBoxes = 10;

    public List<ChestReward> cRewards = new();
    public ChestRewardItem[] items = [];
    public UISprite[] boxes = [];
    public CurrencyBurst[] effectOpens = [];
    public GameObject OpenButton = null!, OpenAgainButton = null!, ContinueButton = null!;
    public int numItem;
    public List<ChestReward> listRewards = new();
    public UILabel gotNumber = null!;
    public UIDialog dialog = null!;

    private Toast? toast;
    private PendingGrant? pending;
    private int level;
    private int openings;

    /// <summary>How many times the boxes were opened in this dialog (0, 1 or 2).</summary>
    public int Openings => openings;

    public static HollidayBoxRewardUI Build(Transform parent)
    {
        var dialog = ShopKit.Dialog(parent, "HolidayBoxes", new Vector2(1600, 900), "Holiday Boxes", closeButton: false, sprite: "panel-dark");
        dialog.Transform.LocalPosition = new Vector3(0, -70, 0);
        dialog.CloseOnBack = false;
        var ui = new HollidayBoxRewardUI { dialog = dialog };
        // Back is Continue, once it is offered.
        dialog.OnBack = () => { if (Offered(ui.ContinueButton)) ui.Close(); };
        var t = dialog.Transform;
        ui.gotNumber = ScreenKit.Label(t, "", new Vector2(0, 300), new Vector2(1300, 70), 52, ScreenKit.TextLight, bold: true, depth: 1);
        ui.boxes = new UISprite[MaxBoxes];
        ui.items = new ChestRewardItem[MaxBoxes];
        ui.effectOpens = new CurrencyBurst[MaxBoxes];
        for (int i = 0; i < MaxBoxes; i++)
        {
            var at = new Vector2(-560 + i % 5 * 280, 130 - i / 5 * 285);
            var box = ScreenKit.Sprite(t, "fx-giftbox", at, new Vector2(190, 190), 1);
            box.GameObject.Name = "Box" + i;
            var fade = box.GameObject.AddComponent<TweenAlpha>();
            fade.From = 0f;
            fade.To = 1f;
            fade.Duration = 0.3f;
            fade.IgnoreTimeScale = true;
            fade.Enabled = false;
            ui.boxes[i] = box;
            var tile = ChestRewardItem.Build(t, "Prize" + i);
            tile.Transform.LocalPosition = new Vector3(at.X, at.Y - 12, 0);
            tile.Transform.LocalScale = new Vector3(0.82f, 0.82f, 1);
            tile.lbName.FontSize = 40f;
            tile.tscl.From = new Vector3(0.4f, 0.4f, 1);
            tile.tscl.To = tile.Transform.LocalScale;
            tile.Depth = 2;
            tile.GameObject.SetActive(false);
            ui.items[i] = tile;
            var burstGo = new GameObject(t.GameObject.Host, "Burst" + i, t);
            burstGo.Transform.LocalPosition = new Vector3(at, 0);
            var burst = burstGo.AddComponent<CurrencyBurst>();
            burst.Sprite = "icon-star";
            burst.Reach = 150f;
            burst.IconSize = 40f;
            burst.Depth = 4;
            ui.effectOpens[i] = burst;
        }
        ui.OpenButton = Pop(ScreenKit.Button(t, "button-green", "Open", new Vector2(0, -378), new Vector2(440, 108), ui.OpenBox, 56).GameObject);
        ui.OpenAgainButton = Pop(ShopKit.PriceButton(t, "button-yellow", "icon-video", "Open again", new Vector2(-290, -378), new Vector2(440, 108), ui.OpenAgain, 50).GameObject);
        ui.ContinueButton = Pop(ScreenKit.Button(t, "button-green", "Continue", new Vector2(290, -378), new Vector2(440, 108), ui.Close, 54).GameObject);
        ui.toast = dialog.GameObject.AddComponent<Toast>();
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    private static GameObject Pop(GameObject button)
    {
        button.GetComponent<UISprite>()!.Depth = 6;
        var s = button.AddComponent<TweenScale>();
        s.From = new Vector3(0, 0, 1);
        s.To = Vector3.One;
        s.Duration = 0.3f;
        s.Ease = Ease.BackOut;
        s.IgnoreTimeScale = true;
        s.Enabled = false;
        button.SetActive(false);
        return button;
    }

    private static void ShowButton(GameObject b)
    {
        b.SetActive(true);
        b.GetComponent<TweenScale>()!.Restart();
    }

    /// <summary>True while <paramref name="button"/> is on screen.</summary>
    public static bool Offered(GameObject button) => button.ActiveSelf;

    /// <summary>Shows <paramref name="num"/> collected boxes of ten for <paramref name="level"/> and offers to open them.</summary>
    public void ShowRewardBox(int num, int level)
    {
        StopAllRoutines();
        numItem = Math.Clamp(num, 1, MaxBoxes);
        this.level = level;
        openings = 0;
        pending = null;
        listRewards = new List<ChestReward>();
        cRewards = PrizeTables.HolidayBoxes(level);
        gotNumber.Text = "You got " + numItem.ToString(CultureInfo.InvariantCulture) + "/10 holliday boxes!";
        if (IsLive) StartRoutine(Entrance());
    }

    private IEnumerator<object?> Entrance()
    {
        OpenButton.SetActive(false);
        OpenAgainButton.SetActive(false);
        ContinueButton.SetActive(false);
        foreach (var item in items) item.GameObject.SetActive(false);
        foreach (var box in boxes) box.GameObject.SetActive(false);
        for (int i = 0; i < boxes.Length; i++)
        {
            var fade = boxes[i].GetComponent<TweenAlpha>()!;
            fade.To = i < numItem ? 1f : 0.5f;
            boxes[i].Color = i < numItem ? Color.White : new Color(0.55f, 0.55f, 0.6f, 0f);
            boxes[i].GameObject.SetActive(true);
            fade.Restart();
            yield return Wait.RealSeconds(0.1f);
        }
        yield return Wait.RealSeconds(0.5f);
        ShowButton(OpenButton);
    }

    public void OpenBox() => OpenNow(true);

    /// <summary>The open-again button: a rewarded video whose reward opens the boxes once more.</summary>
    public void OpenAgain()
    {
        if (openings != 1) return;
        if (!ShopServices.RewardedVideo(() => OpenNow(false))) toast?.Show("No video right now. Try again soon.");
    }

    /// <summary>
    /// Draws one prize per collected box, records everything won so far as owed, and reveals the
    /// prizes. Only while the dialog is open: a video's reward that arrives after Continue opens nothing.
    /// </summary>
    public void OpenNow(bool canAgain)
    {
        if (!dialog.IsOpen || openings >= 2 || (canAgain && openings != 0)) return;
        StopAllRoutines();
        OpenButton.SetActive(false);
        OpenAgainButton.SetActive(false);
        ContinueButton.SetActive(false);
        var rng = Core.GameUtils.Random;
        for (int i = 0; i < numItem; i++)
        {
            var prize = cRewards[rng.Range(0, cRewards.Count)];
            items[i].SetItem(prize);
            listRewards.Add(prize);
        }
        openings++;
        if (pending == null)
        {
            pending = PendingRewards.Add(PendingRewards.Boxes, level, listRewards);
            ShopUI.instance?.MarkDrawnThisRun(pending);
        }
        else if (PendingRewards.Replace(pending, listRewards, out var both))
        {
            pending = both;
            ShopUI.instance?.MarkDrawnThisRun(both);
        }
        if (IsLive) StartRoutine(Reveal(canAgain));
    }

    private IEnumerator<object?> Reveal(bool canAgain)
    {
        for (int i = 0; i < numItem; i++)
        {
            boxes[i].GameObject.SetActive(false);
            items[i].GameObject.SetActive(true);
            items[i].taph.ResetToBeginning();
        }
        for (int i = 0; i < numItem; i++)
        {
            items[i].taph.Restart();
            items[i].tscl.Restart();
            effectOpens[i].Play();
            yield return Wait.RealSeconds(0.1f);
        }
        if (canAgain)
        {
            ShowButton(OpenAgainButton);
            yield return Wait.RealSeconds(2f);
        }
        ShowButton(ContinueButton);
    }

    /// <summary>Continue: grants everything won in the dialog once and closes.</summary>
    public void Close()
    {
        if (openings == 0) return;
        RewardPlayer();
        StopAllRoutines();
        dialog.Close();
    }

    /// <summary>Grants the prizes won in the dialog; a second call grants nothing.</summary>
    public void RewardPlayer()
    {
        var owed = pending;
        pending = null;
        if (owed != null && PendingRewards.Grant(owed)) ShopUI.instance?.OnRewardsGranted();
    }
}
