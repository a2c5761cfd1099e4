using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// The daily screens and the offers over the arena backdrop, built as the menu builds them: the
/// reward calendar, the missions screen, today's deal, today's try and the four pack dialogs, one
/// button each, with buttons that put the profile in the states worth seeing (a new day for the
/// calendar, every mission done, gold to buy the deal). Each gallery entry opens its screen at
/// once. It plays on the real profile of the run, like the game.
/// </summary>
public static class DailyScene
{
    public const string Calendar = "daily-reward", Missions = "daily-missions", Deal = "todays-deal", Try = "todays-try", Packs = "packs";

    public static void BuildCalendar(Scene scene) => Build(scene, Calendar);
    public static void BuildMissions(Scene scene) => Build(scene, Missions);
    public static void BuildDeal(Scene scene) => Build(scene, Deal);
    public static void BuildTry(Scene scene) => Build(scene, Try);
    public static void BuildPacks(Scene scene) => Build(scene, Packs);

    private static void Build(Scene scene, string open)
    {
        var host = scene.Host;
        // The data hub (missions, today's try) and the services (ads, store) the screens call.
        Boot.CreateServiceObjects(host);
        ScreenKit.Camera(host, Color.FromBytes(91, 143, 214));
        var canvas = ScreenKit.Canvas(host, "DailyGalleryCanvas");
        ScreenKit.Backdrop(canvas.Transform, "arena-bg");
        var panelRoot = new GameObject(host, "Panels", canvas.Transform).Transform;
        var controller = canvas.GameObject.AddComponent<PanelsController>();
        controller.BackOnMainMenu += () => SceneLoading.GoTo(host, GalleryReturn.BackTo);
        var menuObject = new GameObject(host, "Menu", canvas.Transform);
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<OutMenuUI>();
        menu.panels = controller;
        var ctx = new MenuContext(host, canvas, panelRoot, controller, menu);
        var list = new GameObject(host, "GalleryButtons", panelRoot);
        list.AddComponent<Engine.UI.UIPanel>().Size = new Vector2(1920, 1080);
        ctx.SetPanel(PanelsController.MainMenu, list);
        ctx.SetPanel(PanelsController.DailyReward, DailyRewardUI.Build(ctx));
        ctx.SetPanel(PanelsController.DailyMissions, DailyMissionUI.Build(ctx));
        var deal = TodayDealUI.Build(ctx);
        var tryUI = TodayTryUI.Build(ctx);
        menu.todayDealUI = deal;
        menu.todayTryUI = tryUI.dialog;
        var shop = ShopUI.Ensure(host);

        var board = ScreenKit.Sprite(list.Transform, "panel-dark", new Vector2(0, -60), new Vector2(1500, 720));
        board.Color = board.Color.WithAlpha(0.92f);
        ScreenKit.Label(board.Transform, "Daily screens and offers", new Vector2(0, 295), new Vector2(1200, 90), 64, ScreenKit.TextLight, bold: true);
        (string Caption, string Sprite, Action Click)[] buttons =
        [
            ("Daily reward", "button-blue", () => controller.ShowPanel(PanelsController.DailyReward)),
            ("Daily missions", "button-blue", () => { controller.ShowPanel(PanelsController.DailyMissions); PanelsController.ShowEnergy(false); }),
            ("Today's deal", "button-blue", deal.ShowDealPanel),
            ("Today's try", "button-blue", () => canvas.Dialogs.Push(tryUI.dialog)),
            ("Starter pack", "button-green", shop.OpenStarterPack),
            ("First-time pack", "button-green", shop.OpenFirstTimePurchase),
            ("Christmas pack", "button-green", shop.OpenXmas),
            ("Angel vs demon", "button-green", shop.OpenAngelVsDemon),
            ("+5000 gold", "button-grey", () => PlayerData.Coin += 5000),
            ("Calendar: a new day", "button-grey", () => PlayerData.DailyReward = GameUtils.FormatDate(GameUtils.Today.AddDays(-1)) + ":" + DailyRewardUI.checkOrder),
            ("Missions: all done", "button-grey", () => FinishMissions()),
            ("Try: tried once", "button-grey", () => GameData.instance?.ModifyTryDate(1, 0)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, sprite, click) = buttons[i];
            int col = i % 3, row = i / 3;
            ScreenKit.Button(board.Transform, sprite, caption, new Vector2(-460 + col * 460, 170 - row * 128), new Vector2(420, 104), click, 42);
        }

        Action? first = open switch
        {
            Calendar => buttons[0].Click,
            Missions => buttons[1].Click,
            Deal => buttons[2].Click,
            Try => buttons[3].Click,
            Packs => shop.OpenStarterPack,
            _ => null,
        };
        if (first != null) canvas.GameObject.AddComponent<OpenOnStart>().open = first;
    }

    private static void FinishMissions()
    {
        var dm = GameData.instance?.dmController;
        if (dm == null) return;
        foreach (var m in dm.todayMissions)
            if (m != null) m.CurrentProgress = m.Amount;
    }

    /// <summary>Opens the scene's screen after the panel controller showed its first panel.</summary>
    private sealed class OpenOnStart : Component
    {
        public Action? open;

        protected override void Start()
        {
            var a = open;
            open = null;
            // One frame later, so the controller's own first showing comes before.
            Invoke(() => a?.Invoke(), 0f);
        }
    }
}
