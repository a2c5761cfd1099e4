using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Modes;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The menu scene: the camera over the persistent world scenery and the background arena, the
/// combat effects the arena plays, and the menu canvas with its panels (one line per panel, in
/// the panel table's order) and dialogs. The panel controller shows the main menu on the first
/// frame and the main menu greets the player.
/// </summary>
public static class MenuScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var host = scene.Host;
        // The arena's camera, walls and combat effects; no match, no backdrop (the scenery is behind).
        var arena = Arena.Build(scene, new ArenaSetup { Match = false, Backdrop = null, Sky = Color.FromBytes(91, 143, 214) });
        AnimatedBackgroundController.Ensure(host);
        ArenaStickBG.Ensure(host, arena.Particles);
        yield return 0.2f;

        var canvas = ScreenKit.Canvas(host, "MenuCanvas");
        var panelRoot = new GameObject(host, "Panels", canvas.Transform).Transform;
        var controller = canvas.GameObject.AddComponent<PanelsController>();
        var main = new GameObject(host, "MainMenu", panelRoot);
        var menu = main.AddComponent<OutMenuUI>();
        menu.panels = controller;
        var ctx = new MenuContext(host, canvas, panelRoot, controller, menu);
        MainMenuLayout.Build(ctx, main);
        ctx.SetPanel(PanelsController.MainMenu, main);
        ctx.SetPanel(PanelsController.Armory, Profile.Armory.ArmoryUI.Build(ctx));
        yield return 0.5f;

        ctx.SetPanel(PanelsController.DailyReward, DailyRewardUI.Build(ctx));
        ctx.SetPanel(PanelsController.Settings, SettingUI.Build(ctx));
        ctx.SetPanel(PanelsController.DailyMissions, DailyMissionUI.Build(ctx));
        menu.todayDealUI = TodayDealUI.Build(ctx);
        menu.todayTryUI = TodayTryUI.Build(ctx).dialog;
        ctx.SetPanel(PanelsController.Campaign, CampaignUI.Build(ctx));
        yield return 0.75f;

        menu.leaderboardUI = LeaderboardUI.Build(ctx);
        var quit = QuitDialog.Build(ctx);
        controller.BackOnMainMenu += () => quit.Ask(canvas);

        // The shop (currency bar, purchase panel, chests) is made with the first menu and lives on.
        if (MenuShop.Current == null) Profile.Shop.ShopUI.Ensure(host);
        canvas.GameObject.AddComponent<ShowBanner>();
        canvas.GameObject.AddComponent<CheckAOA>();
        canvas.GameObject.AddComponent<ShowCrossPromotion>();
        new GameObject(host, "Music").AddComponent<MusicBox>();
        canvas.GameObject.AddComponent<ScreenshotTheGame>();
    }
}
