using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The rating dialog, opened by the shop after some match ends. Its layout follows the shop's
/// <see cref="IMenuShop.RateGameType"/> when it opens: the plain question (0) or the offer of
/// 8,000 gold for rating (1). Rate now marks the player as having rated (the prompt never comes
/// back), opens the game's store page, pays the gold in the second layout, and closes.
/// </summary>
public sealed class RateGameUI : Component
{
    public const int Reward = 8000;

    /// <summary>The shop, whose rating kind picks the layout.</summary>
    public IMenuShop? controller;
    public GameObject? groupRateNormal, groupRate5stars;
    public UIDialog dialog = null!;

    private int RateType => controller?.RateGameType ?? 0;

    protected override void OnEnable()
    {
        int type = RateType;
        groupRateNormal?.SetActive(type != 1);
        groupRate5stars?.SetActive(type == 1);
    }

    public void RateNow()
    {
        PlayerData.PlayerRateGame = 1;
        var bridge = ZandorBridge.instance;
        if (bridge != null && !bridge.IsDestroyed) bridge.RateGame();
        else Log.Warning("No platform bridge to open the store page");
        if (RateType == 1) PlayerData.Coin += Reward;
        Close();
    }

    public void Close() => dialog.Close();

    /// <summary>Makes the dialog (closed) on <paramref name="canvas"/> for <paramref name="shop"/>; open it with the canvas's dialog stack.</summary>
    public static RateGameUI Build(UICanvas canvas, IMenuShop? shop)
    {
        var dialog = MenuKit.Dialog(canvas, "RateGame", new Vector2(1000, 640), "ENJOYING KORVATH?");
        var ui = dialog.GameObject.AddComponent<RateGameUI>();
        ui.dialog = dialog;
        ui.controller = shop;
        var t = dialog.Transform;
        var stars = new GameObject(canvas.Host, "Stars", t);
        stars.Transform.LocalPosition = new Vector3(0, 110, 0);
        for (int i = 0; i < 5; i++) ScreenKit.Sprite(stars.Transform, "icon-star", new Vector2((i - 2) * 120, i % 2 == 0 ? 0 : 14), new Vector2(104, 104));

        var normal = new GameObject(canvas.Host, "Normal", t);
        ScreenKit.Label(normal.Transform, "Tell other archers what you think:\na rating helps the game grow.", new Vector2(0, -20), new Vector2(820, 120), 40, MenuKit.Ink);
        ScreenKit.Button(normal.Transform, "button-grey", "LATER", new Vector2(-200, -190), new Vector2(330, 120), ui.Close, 50).GameObject.Name = "Later";
        ScreenKit.Button(normal.Transform, "button-green", "RATE NOW", new Vector2(200, -190), new Vector2(330, 120), ui.RateNow, 50).GameObject.Name = "RateNow";
        ui.groupRateNormal = normal;

        var reward = new GameObject(canvas.Host, "FiveStars", t);
        ScreenKit.Label(reward.Transform, "Rate us five stars and get", new Vector2(0, 0), new Vector2(820, 60), 42, MenuKit.Ink);
        ScreenKit.Sprite(reward.Transform, "icon-coin", new Vector2(-120, -70), new Vector2(80, 80));
        ScreenKit.Label(reward.Transform, "8,000", new Vector2(40, -70), new Vector2(260, 80), 64, MenuKit.Ink, bold: true);
        ScreenKit.Button(reward.Transform, "button-grey", "NO THANKS", new Vector2(-200, -200), new Vector2(330, 110), ui.Close, 44).GameObject.Name = "NoThanks";
        ScreenKit.Button(reward.Transform, "button-green", "RATE NOW", new Vector2(200, -200), new Vector2(330, 110), ui.RateNow, 50).GameObject.Name = "RateNow";
        ui.groupRate5stars = reward;
        return ui;
    }
}
