using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// The shop and its reward screens over the arena backdrop, one button each: the purchase panel on
/// each tab, a chest of each grade, the energy shop, the rating dialog, the victory spin and the
/// holiday boxes, and buttons that add or take gold and diamonds to see the currency bar react.
/// It plays on the real profile of the run, like the game.
/// </summary>
public static class ShopScene
{
    public const string Name = "shop";

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        ScreenKit.Camera(host, Color.FromBytes(91, 143, 214));
        var canvas = ScreenKit.Canvas(host, "ShopGalleryCanvas");
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "arena-bg");
        var shop = ShopUI.Ensure(host);
        shop.ShowCurrenncy(true);
        shop.ShowEnergy(true);
        var panel = ScreenKit.Sprite(t, "panel-dark", new Vector2(0, -40), new Vector2(1500, 760));
        panel.Color = panel.Color.WithAlpha(0.9f);
        ScreenKit.Label(panel.Transform, "Shop and rewards", new Vector2(0, 320), new Vector2(1200, 90), 64, ScreenKit.TextLight, bold: true);
        (string Caption, string Sprite, Action Click)[] buttons =
        [
            ("Chests", "button-blue", shop.OpenShopChest),
            ("Gold offers", "button-blue", shop.OpenShopCoin),
            ("Diamond offers", "button-blue", shop.OpenShopDiamond),
            ("Free rewards", "button-blue", shop.OpenShopFree),
            ("Common chest", "button-green", () => shop.OpenChest(ChestTables.Common)),
            ("Rare chest", "button-green", () => shop.OpenChest(ChestTables.Rare)),
            ("Epic chest", "button-green", () => shop.OpenChest(ChestTables.Epic)),
            ("Energy shop", "button-yellow", () => shop.OpenShopEnergy(null)),
            ("Rating", "button-yellow", () => shop.Open(shop.rateUI.dialog)),
            ("Victory spin", "button-yellow", () => shop.ShowVictorySpin(12)),
            ("Holiday boxes", "button-yellow", () => shop.ShowHollidayBox(7, 12)),
            ("+1000 gold", "button-grey", () => PlayerData.Coin += 1000),
            ("-500 gold", "button-grey", () => { if (shop.CheckEnoughCoin(500)) PlayerData.Coin -= 500; }),
            ("+50 diamonds", "button-grey", () => PlayerData.Diamond += 50),
            ("-10 energy", "button-grey", () => PlayerData.Energy -= 10),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, sprite, click) = buttons[i];
            int col = i % 3, row = i / 3;
            ScreenKit.Button(panel.Transform, sprite, caption, new Vector2(-460 + col * 460, 190 - row * 125), new Vector2(420, 104), click, 44);
        }
    }
}
