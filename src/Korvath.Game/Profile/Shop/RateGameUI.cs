using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The rating dialog the shop opens after the 10th, 30th and 60th match. Two layouts by the shop's
/// remote rating mode: a plain ask (mode 0) and a five-star ask that pays 8000 gold (mode 1).
/// Rate now marks the player as having rated (the dialog never opens again), opens the store page
/// and, in the paying layout, gives the gold in the same step as the mark, so it is paid once.
/// </summary>
public sealed class RateGameUI : Component
{
    public const int FiveStarReward = 8000;

    public ShopUI controller = null!;
    public GameObject groupRateNormal = null!;
    public GameObject groupRate5stars = null!;
    public UIDialog dialog = null!;

    public static RateGameUI Build(Transform parent, ShopUI controller)
    {
        var dialog = ShopKit.Dialog(parent, "RateGame", new Vector2(1040, 620), "Enjoying Korvath?");
        var ui = new RateGameUI { controller = controller, dialog = dialog };
        var t = dialog.Transform;
        for (int i = 0; i < 5; i++)
            ScreenKit.Sprite(t, "icon-star", new Vector2(-240 + i * 120, 130), new Vector2(110, 110), 1).GameObject.Name = "Star" + i;

        ui.groupRateNormal = new GameObject(t.GameObject.Host, "Normal", t);
        ScreenKit.Label(ui.groupRateNormal.Transform, "If you like the duels, a rating helps us a lot.", new Vector2(0, 0), new Vector2(880, 110), 44, ShopKit.Ink);
        ScreenKit.Button(ui.groupRateNormal.Transform, "button-grey", "Later", new Vector2(-210, -185), new Vector2(340, 116), ui.Close, 52);
        ScreenKit.Button(ui.groupRateNormal.Transform, "button-green", "Rate now", new Vector2(210, -185), new Vector2(340, 116), ui.RateNow, 52);

        ui.groupRate5stars = new GameObject(t.GameObject.Host, "FiveStars", t);
        ScreenKit.Label(ui.groupRate5stars.Transform, "Rate us 5 stars and get", new Vector2(0, 20), new Vector2(880, 70), 46, ShopKit.Ink);
        ScreenKit.Sprite(ui.groupRate5stars.Transform, "icon-coin", new Vector2(-95, -60), new Vector2(76, 76), 1);
        ScreenKit.Label(ui.groupRate5stars.Transform, "8000", new Vector2(45, -58), new Vector2(220, 80), 64, ShopKit.Ink, bold: true);
        ScreenKit.Button(ui.groupRate5stars.Transform, "button-green", "Rate now", new Vector2(0, -200), new Vector2(420, 116), ui.RateNow, 52);
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    protected override void OnEnable()
    {
        int mode = controller.RateGameType;
        groupRateNormal.SetActive(mode != 1);
        groupRate5stars.SetActive(mode == 1);
    }

    public void RateNow()
    {
        bool pays = controller.RateGameType == 1;
        ProfileKeys.Store.Atomic(() =>
        {
            if (PlayerData.PlayerRateGame == 0 && pays) PlayerData.Coin += FiveStarReward;
            PlayerData.PlayerRateGame = 1;
        });
        var bridge = ZandorBridge.instance;
        if (bridge != null && !bridge.IsDestroyed) bridge.RateGame();
        else Log.Warning("Rate now: no platform bridge to open the store page");
        Close();
    }

    public void Close() => dialog.Close();
}
