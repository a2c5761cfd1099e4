using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The prize wheel after a won match: ten prize tiles in a ring around a turning wheel. A highlight
/// runs around the tiles, quick at first and slowing to a stop; the tile it stops on is won. A
/// rewarded video spins once more for a second, different prize. Continue grants exactly what was
/// won and closes. The highlight lands on (start + steps) mod 10 with the start drawn from 0..9 and
/// the steps from 20..29, so every tile is equally likely; only the pace of the steps eases out.
/// <para>A won prize is recorded as owed the moment it is won (the second prize replaces the
/// record with both), so closing the game before Continue loses nothing: the shop shows it again
/// at the next start. Continue before the first spin ends grants nothing (its button is not there).</para>
/// </summary>
public sealed class VictorySpinUI : Component, IUpdate
{
    public const int Slots = 10;

    /// <summary>Scale of the prize tiles in the ring.</summary>
    public const float TileScale = 0.78f;

    /// <summary>Mean seconds per step of the highlight.</summary>
    public const float StepSeconds = 0.1f;

    public List<ChestReward> cRewards = new();
    public ChestRewardItem[] items = [];
    public UISprite choose = null!;
    public TweenScale SpinAgain = null!;
    public TweenScale Continue = null!;
    public int prize1 = -1;
    public int prize2 = -1;
    public UIDialog dialog = null!;

    private TweenAlpha chooseFlash = null!;
    private UISprite firstMark = null!;
    private UISprite wheel = null!;
    private UILabel status = null!;
    private Toast? toast;
    private PendingGrant? pending;
    private int level;
    private float wheelSpeed;

    /// <summary>True while the highlight runs.</summary>
    public bool Spinning { get; private set; }

    /// <summary>The tile the highlight stands on, or -1.</summary>
    public int Position { get; private set; } = -1;

    public static VictorySpinUI Build(Transform parent)
    {
        var dialog = ShopKit.Dialog(parent, "VictorySpin", new Vector2(1600, 900), "Victory Spin", closeButton: false, sprite: "panel-dark");
        dialog.Transform.LocalPosition = new Vector3(0, -70, 0);
        dialog.CloseOnBack = false;
        var ui = new VictorySpinUI { dialog = dialog };
        // Back is Continue, once it is offered.
        dialog.OnBack = () => { if (ui.ContinueOffered) ui.CloseSpin(); };
        var t = dialog.Transform;
        var center = new Vector2(0, 0);
        // The wheel fits between the two rows, clear of the highlight on any tile. The band between
        // the rows is too low for a line of text under the wheel, so "You won!" stands beside it,
        // the two centred together in the middle of the ring.
        const float WheelSize = 124f, Gap = 28f, StatusWidth = 240f;
        float left = -(WheelSize + Gap + StatusWidth) / 2;
        ui.wheel = ScreenKit.Sprite(t, "wheel", center + new Vector2(left + WheelSize / 2, 0), new Vector2(WheelSize, WheelSize), 1);
        ui.status = ScreenKit.Label(t, "", center + new Vector2(left + WheelSize + Gap + StatusWidth / 2, 0), new Vector2(StatusWidth, 80), 46, ScreenKit.TextLight, bold: true, depth: 3);
        ui.status.GameObject.Name = "Status";
        ui.status.Effect = LabelEffect.Outline;
        ui.status.EffectDistance = 3f;
        ui.status.EffectColor = new Color(0, 0, 0, 0.6f);

        var ring = new GameObject(t.GameObject.Host, "Ring", t);
        ui.items = new ChestRewardItem[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var tile = ChestRewardItem.Build(ring.Transform, "Slot" + i);
            tile.Transform.LocalPosition = new Vector3(center + RingPosition(i), 0);
            tile.Transform.LocalScale = new Vector3(TileScale, TileScale, 1);
            tile.lbName.FontSize = 44f;
            tile.tscl.To = tile.Transform.LocalScale;
            tile.tscl.From = tile.Transform.LocalScale * 0.4f;
            tile.Depth = 2;
            ui.items[i] = tile;
        }
        var chooseGo = new GameObject(t.GameObject.Host, "Choose", ring.Transform);
        ui.choose = chooseGo.AddComponent<UISprite>();
        ui.choose.SpriteName = "ui_spin_highlight";
        ui.choose.Size = new Vector2(ChestRewardItem.TileWidth * TileScale + 40, ChestRewardItem.TileHeight * TileScale + 40);
        ui.choose.Depth = 5;
        ui.chooseFlash = chooseGo.AddComponent<TweenAlpha>();
        ui.chooseFlash.From = 0.2f;
        ui.chooseFlash.To = 1f;
        ui.chooseFlash.Duration = 0.18f;
        ui.chooseFlash.Style = TweenStyle.Once;
        ui.chooseFlash.IgnoreTimeScale = true;
        ui.chooseFlash.Enabled = false;

        ui.firstMark = ScreenKit.Sprite(ring.Transform, "ui_spin_highlight", Vector2.Zero, ui.choose.Size, 4);
        ui.firstMark.GameObject.Name = "FirstPrize";
        ui.firstMark.Color = new Color(1f, 0.85f, 0.4f, 0.75f);
        ui.firstMark.GameObject.SetActive(false);

        var again = ShopKit.PriceButton(t, "button-yellow", "icon-video", "Spin again", new Vector2(-290, -394), new Vector2(440, 100), ui.WatchVideoSpinAgain, 50);
        again.GameObject.Name = "SpinAgain";
        again.GetComponent<UISprite>()!.Depth = 6;
        ui.SpinAgain = PopTween(again.GameObject);
        var cont = ScreenKit.Button(t, "button-green", "Continue", new Vector2(290, -394), new Vector2(440, 100), ui.CloseSpin, 54);
        cont.GameObject.Name = "Continue";
        cont.GetComponent<UISprite>()!.Depth = 6;
        ui.Continue = PopTween(cont.GameObject);
        ui.toast = dialog.GameObject.AddComponent<Toast>();
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    /// <summary>
    /// Where slot <paramref name="i"/> stands around the wheel, going clockwise: four along the top
    /// from the left, one on the right, four along the bottom from the right, one on the left.
    /// </summary>
    public static Vector2 RingPosition(int i)
    {
        // Far enough apart that the highlight on one tile never covers its neighbour.
        const float Row = 200f, Side = 670f;
        ReadOnlySpan<float> xs = [-465f, -155f, 155f, 465f];
        return i switch
        {
            < 4 => new Vector2(xs[i], Row),
            4 => new Vector2(Side, 0),
            < 9 => new Vector2(xs[8 - i], -Row),
            _ => new Vector2(-Side, 0),
        };
    }

    private static TweenScale PopTween(GameObject go)
    {
        var s = go.AddComponent<TweenScale>();
        s.From = new Vector3(0, 0, 1);
        s.To = Vector3.One;
        s.Duration = 0.3f;
        s.Ease = Ease.BackOut;
        s.IgnoreTimeScale = true;
        s.Enabled = false;
        s.ResetToBeginning();
        return s;
    }

    private static bool Shown(TweenScale t) => t.Transform.LocalScale.X > 0.5f;

    /// <summary>True once the Continue button is offered.</summary>
    public bool ContinueOffered => Shown(Continue);

    /// <summary>True while the spin-again button is offered.</summary>
    public bool SpinAgainOffered => Shown(SpinAgain);

    /// <summary>Prepares the wheel for <paramref name="level"/> and starts the first spin after 1.5 s.</summary>
    public void SetVictorySpin(int level)
    {
        StopAllRoutines();
        this.level = level;
        choose.GameObject.SetActive(false);
        firstMark.GameObject.SetActive(false);
        prize1 = prize2 = -1;
        Position = -1;
        pending = null;
        Rewind(SpinAgain);
        Rewind(Continue);
        status.Text = "";
        cRewards = PrizeTables.VictorySpin(level);
        for (int i = 0; i < Slots; i++) items[i].SetItem(cRewards[i]);
        if (IsLive) StartRoutine(Entrance());
        Spin(1.5f);
    }

    private static void Rewind(TweenScale t)
    {
        t.Enabled = false;
        t.ResetToBeginning();
    }

    protected override void OnEnable() => wheelSpeed = 0f;

    public void Update()
    {
        wheel.Transform.LocalRotation -= wheelSpeed * Time.UnscaledDeltaTime;
        if (!Spinning) wheelSpeed = MathF.Max(0f, wheelSpeed - 240f * Time.UnscaledDeltaTime);
    }

    private IEnumerator<object?> Entrance()
    {
        for (int i = 0; i < Slots; i++)
        {
            items[i].taph.Restart();
            items[i].tscl.Restart();
            yield return Wait.RealSeconds(0.1f);
        }
    }

    /// <summary>Starts a spin after <paramref name="waitBefore"/> seconds.</summary>
    public void Spin(float waitBefore)
    {
        if (!IsLive) return;
        StartRoutine(SpinRoutine(waitBefore));
    }

    private IEnumerator<object?> SpinRoutine(float waitBefore)
    {
        var rng = Core.GameUtils.Random;
        int steps = rng.Range(20, 30);
        int position = rng.Range(0, Slots);
        if (waitBefore > 0f) yield return Wait.RealSeconds(waitBefore);
        Spinning = true;
        status.Text = "";
        for (int k = 0; k < steps; k++)
        {
            float u = (k + 1f) / steps;
            // Quick at first, slowing to a stop; the mean step stays about StepSeconds.
            float interval = StepSeconds * (0.45f + 2.2f * u * u * u);
            wheelSpeed = 720f * (1f - u) + 60f;
            yield return Wait.RealSeconds(interval);
            choose.GameObject.SetActive(true);
            position = (position + 1) % Slots;
            Place(position);
            GameData.instance?.PlayClickButtonSound();
        }
        Spinning = false;
        chooseFlash.Restart();
        if (prize1 == -1)
        {
            prize1 = position;
            items[prize1].TickIt();
            firstMark.Transform.LocalPosition = items[prize1].Transform.LocalPosition;
            firstMark.GameObject.SetActive(true);
            status.Text = "You won!";
            pending = PendingRewards.Add(PendingRewards.Spin, level, [cRewards[prize1]]);
            ShopUI.instance?.MarkDrawnThisRun(pending);
            yield return Wait.RealSeconds(1f);
            SpinAgain.Restart();
            yield return Wait.RealSeconds(1f);
            Continue.Restart();
        }
        else
        {
            if (position == prize1)
            {
                position = SecondPrize(position, prize1);
                Place(position);
            }
            prize2 = position;
            items[prize2].TickIt();
            status.Text = "You won!";
            if (pending != null && PendingRewards.Replace(pending, [cRewards[prize1], cRewards[prize2]], out var both))
            {
                pending = both;
                ShopUI.instance?.MarkDrawnThisRun(both);
            }
            yield return Wait.RealSeconds(1f);
            Continue.Restart();
        }
    }

    /// <summary>The second prize of a spin landing on <paramref name="landing"/>: the next slot when it is the first prize.</summary>
    public static int SecondPrize(int landing, int firstPrize) => landing == firstPrize ? (landing + 1) % Slots : landing;

    private void Place(int position)
    {
        Position = position;
        choose.Transform.LocalPosition = items[position].Transform.LocalPosition;
    }

    /// <summary>The spin-again button: a rewarded video whose reward starts the second spin.</summary>
    public void WatchVideoSpinAgain()
    {
        if (prize1 == -1 || prize2 != -1 || Spinning || !SpinAgainOffered) return;
        if (!ShopServices.RewardedVideo(SpinAgainNow)) toast?.Show("No video right now. Try again soon.");
    }

    /// <summary>The video's reward: the second spin starts at once; both buttons wait for its end.</summary>
    public void SpinAgainNow()
    {
        if (prize1 == -1 || prize2 != -1) return;
        StopAllRoutines();
        Spin(0f);
        Rewind(SpinAgain);
        Rewind(Continue);
        ShopServices.LogEvent(AnalyticsEvents.RewardSpin);
    }

    /// <summary>Continue: grants the won prizes once and closes.</summary>
    public void CloseSpin()
    {
        if (prize1 == -1 || Spinning) return;
        var owed = pending;
        pending = null;
        if (owed != null && PendingRewards.Grant(owed)) ShopUI.instance?.OnRewardsGranted();
        StopAllRoutines();
        dialog.Close();
    }
}
