using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Game.Modes;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The currency bar: gold, diamonds and energy at the top right of every screen. A balance label
/// follows the profile's change events; a gain bursts coins (or gems, or bolts) out of the icon, a
/// loss floats the amount down in red; a flash (<see cref="TingTing"/>) tells the player he is short.
/// Gold and diamonds (<see cref="CurrencyGroup"/>) and energy (<see cref="EnergyGroup"/>) are shown
/// and hidden apart: matches hide energy, the menu shows it.
/// </summary>
public sealed partial class ShopUI
{
    public UILabel lbCoin = null!, lbDiamond = null!, lbEnergy = null!;
    public UILabel lbCoinEff = null!, lbDiamondEff = null!, lbEnergyEff = null!;
    public CurrencyBurst coinAddEff = null!, diamondAddEff = null!, energyAddEff = null!;
    public GameObject CurrencyGroup = null!;
    public GameObject EnergyGroup = null!;

    private Action<long, long>? onCoin, onDiamond;
    private Action<int, int>? onEnergy;

    private void SubscribeBar()
    {
        onCoin ??= ShowCoin;
        onDiamond ??= ShowDiamond;
        onEnergy ??= ShowEnergy;
        PlayerData.OnCoinChange += onCoin;
        PlayerData.OnDiamondChange += onDiamond;
        PlayerData.OnEnergyChange += onEnergy;
        ShowCoin(PlayerData.Coin, 0);
        ShowDiamond(PlayerData.Diamond, 0);
        ShowEnergy(PlayerData.Energy, 0);
    }

    private void UnsubscribeBar()
    {
        if (onCoin != null) PlayerData.OnCoinChange -= onCoin;
        if (onDiamond != null) PlayerData.OnDiamondChange -= onDiamond;
        if (onEnergy != null) PlayerData.OnEnergyChange -= onEnergy;
    }

    /// <summary>Shows or hides gold and diamonds (matches switch it as they prepare, start and end).</summary>
    public void ShowCurrenncy(bool flag) => CurrencyGroup.SetActive(flag);

    /// <summary>Shows or hides the energy counter and the menu's background arena; showing restarts the arena.</summary>
    public void ShowEnergy(bool flag)
    {
        EnergyGroup.SetActive(flag);
        ArenaStickBG.Show(flag);
    }

    public void ShowCoin(long coin, long addorminus) => ShowBalance(lbCoin, lbCoinEff, coinAddEff, coin.ToString(CultureInfo.InvariantCulture), addorminus);

    public void ShowDiamond(long diamond, long addorminus) => ShowBalance(lbDiamond, lbDiamondEff, diamondAddEff, diamond.ToString(CultureInfo.InvariantCulture), addorminus);

    public void ShowEnergy(int energy, int addorminus)
        => ShowBalance(lbEnergy, lbEnergyEff, energyAddEff, string.Create(CultureInfo.InvariantCulture, $"{energy}/{PlayerData.MaxEnergy}"), addorminus);

    private static void ShowBalance(UILabel label, UILabel effect, CurrencyBurst burst, string text, long delta)
    {
        label.Text = text;
        if (delta > 0)
        {
            burst.Play();
            label.GetComponent<TweenScale>()?.Restart();
        }
        else if (delta < 0)
        {
            effect.Text = delta.ToString(CultureInfo.InvariantCulture);
            effect.GetComponent<TweenAlpha>()?.Restart();
            effect.GetComponent<TweenPosition>()?.Restart();
        }
    }

    /// <summary>Flashes the gold or diamond counter (the player is short of it); other kinds do nothing.</summary>
    public void TingTing(ItemType itemType)
    {
        var label = itemType switch
        {
            ItemType.Gold => lbCoin,
            ItemType.Diamond => lbDiamond,
            _ => null,
        };
        if (label == null) return;
        label.GetComponent<TweenColor>()?.Restart();
        label.GetComponent<TweenScale>()?.Restart();
    }

    /// <summary>True while the counter of <paramref name="itemType"/> is flashing.</summary>
    public bool IsFlashing(ItemType itemType) => (itemType switch
    {
        ItemType.Gold => lbCoin,
        ItemType.Diamond => lbDiamond,
        _ => null,
    })?.GetComponent<TweenColor>()?.Enabled == true;

    /// <summary>
    /// The bar's "+" buttons open the shop over the screen or over the shop's own dialogs, never
    /// over a reward screen or another dialog the player is in the middle of.
    /// </summary>
    private bool BarShopReachable
    {
        get
        {
            var top = canvas.Dialogs.Top;
            return top == null || top == purchaseUI.dialog || top == energyUI.dialog;
        }
    }

    private void BuildBar(Transform root)
    {
        var host = root.GameObject.Host;
        CurrencyGroup = new GameObject(host, "CurrencyGroup", root);
        var anchor = CurrencyGroup.AddComponent<UIAnchor>();
        anchor.Side = AnchorSide.TopRight;
        anchor.Offset = new Vector2(-(PillRight + EdgeGap), -64);
        (lbDiamond, lbDiamondEff, diamondAddEff) = Pill(CurrencyGroup.Transform, "Diamonds", new Vector2(0, 0), "icon-gem", "icon-gem", () => { if (BarShopReachable) OpenShopDiamond(); });
        (lbCoin, lbCoinEff, coinAddEff) = Pill(CurrencyGroup.Transform, "Gold", new Vector2(-PillStep, 0), "icon-coin", "icon-coin", () => { if (BarShopReachable) OpenShopCoin(); });

        EnergyGroup = new GameObject(host, "EnergyGroup", root);
        var energyAnchor = EnergyGroup.AddComponent<UIAnchor>();
        energyAnchor.Side = AnchorSide.TopRight;
        energyAnchor.Offset = new Vector2(-(PillRight + EdgeGap) - 2 * PillStep, -64);
        (lbEnergy, lbEnergyEff, energyAddEff) = Pill(EnergyGroup.Transform, "Energy", Vector2.Zero, "icon-energy", "icon-energy", () => { if (BarShopReachable) OpenShopEnergy(null); });
    }

    // One counter: its icon over the pill's left end, the balance, the "+" past its right end. The
    // three stand a gap apart with the energy counter leftmost, and the whole bar keeps left of the
    // window's top-right corner so that a panel's title plate beside the back button stays clear
    // of it on the narrowest canvas (1920 wide).
    private const float PillWidth = 290f, PillHeight = 76f, IconX = -140f, IconSize = 88f, PlusX = 122f, PlusSize = 60f;
    private const float PillLeft = -IconX + IconSize / 2, PillRight = PlusX + PlusSize / 2;
    private const float PillGap = 20f, EdgeGap = 24f;
    private const float PillStep = PillLeft + PillRight + PillGap;

    private static (UILabel Balance, UILabel Effect, CurrencyBurst Burst) Pill(Transform parent, string name, Vector2 at, string icon, string burstSprite, Action onPlus)
    {
        var pill = ScreenKit.Sprite(parent, "ui_currency_pill", at, new Vector2(PillWidth, PillHeight));
        pill.GameObject.Name = name;
        var p = pill.Transform;
        var iconSprite = ScreenKit.Sprite(p, icon, new Vector2(IconX, 2), new Vector2(IconSize, IconSize), 2);
        iconSprite.GameObject.Name = "Icon";
        var label = ScreenKit.Label(p, "0", new Vector2(-2, 2), new Vector2(170, 60), 42, ScreenKit.TextLight, bold: true, depth: 1);
        label.GameObject.Name = "Balance";
        label.Effect = LabelEffect.Shadow;
        label.EffectDistance = 2f;
        label.MinFontSize = 24f;
        var flash = label.GameObject.AddComponent<TweenColor>();
        flash.From = ShopKit.Flash;
        flash.To = ScreenKit.TextLight;
        flash.Duration = 0.7f;
        flash.Ease = Ease.EaseIn;
        flash.IgnoreTimeScale = true;
        flash.Enabled = false;
        var pulse = label.GameObject.AddComponent<TweenScale>();
        pulse.From = new Vector3(1.22f, 1.22f, 1f);
        pulse.To = Vector3.One;
        pulse.Duration = 0.35f;
        pulse.Ease = Ease.EaseOut;
        pulse.IgnoreTimeScale = true;
        pulse.Enabled = false;

        var plus = ScreenKit.Button(p, "button-plus", "", new Vector2(PlusX, 2), new Vector2(PlusSize, PlusSize), onPlus);
        plus.GameObject.Name = "Plus";
        plus.GetComponent<UISprite>()!.Depth = 2;
        plus.GetComponent<UISprite>()!.TouchPadding = 14f;

        var effect = ScreenKit.Label(p, "", new Vector2(0, -64), new Vector2(260, 56), 42, ShopKit.Flash, bold: true, depth: 3);
        effect.GameObject.Name = "Effect";
        effect.Effect = LabelEffect.Outline;
        effect.EffectDistance = 2.5f;
        effect.EffectColor = new Color(0.15f, 0f, 0f, 0.8f);
        effect.Alpha = 0f;
        var fade = effect.GameObject.AddComponent<TweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Duration = 1.2f;
        fade.Ease = Ease.EaseIn;
        fade.IgnoreTimeScale = true;
        fade.Enabled = false;
        var drift = effect.GameObject.AddComponent<TweenPosition>();
        drift.From = new Vector3(0, -56, 0);
        drift.To = new Vector3(0, -130, 0);
        drift.Duration = 1.2f;
        drift.Ease = Ease.EaseOut;
        drift.IgnoreTimeScale = true;
        drift.Enabled = false;

        var burstGo = new GameObject(p.GameObject.Host, "Burst", iconSprite.Transform);
        var burst = burstGo.AddComponent<CurrencyBurst>();
        burst.Sprite = burstSprite;
        burst.Depth = 4;
        burst.Size = new Vector2(10, 10);
        return (label, effect, burst);
    }
}
