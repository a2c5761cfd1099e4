using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The main menu's look: the title in the middle of the sky, the three ways to play along the
/// bottom, the meta-game's doors down the left edge (armory, forge, shop, missions, daily reward),
/// the offers down the right edge (today's deal, free try and the pack offers, closing up when one
/// is hidden), and quit, settings and leaderboard in the top-left corner; the top-right corner is
/// the currency bar's. The middle band stays open for the duel behind. The entrance: the title
/// fades and grows in, then the play buttons rise one after another, then the side buttons slide
/// in from their edges, and the offers on sale light up.
/// </summary>
public static class MainMenuLayout
{
    /// <summary>The play buttons' height on a 16:9 window; on other shapes they keep that distance from the bottom edge.</summary>
    public const float PlayY = -392f;
    public const float TitleY = 262f;
    public const float CampaignX = 0f, SurvivalX = -525f, TwoPlayersX = 525f;
    public const float SideButton = 138f;
    public const float SideGap = 168f;
    public const float SideTop = 318f;

    /// <summary>
    /// How far the side columns' middles stand in from the canvas edges: the widest caption
    /// ("ETERNAL WAR", as wide as 1.5 buttons) keeps clear of the window's edge.
    /// </summary>
    public const float SideInset = 112f;

    public static void Build(MenuContext ctx, GameObject main)
    {
        var menu = ctx.Menu;
        var t = main.Transform;
        var panel = main.AddComponent<UIPanel>();
        panel.Size = new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        var anim = main.AddComponent<MenuAnimation>();

        // Title.
        var logo = ScreenKit.Sprite(t, "logo", new Vector2(0, TitleY), new Vector2(920, 260));
        logo.GameObject.Name = "Title";
        anim.titleAlpha = MenuKit.FadeIn(logo.GameObject, 0f, 0.45f);
        anim.titleScale = MenuKit.PopIn(logo.GameObject, 0.6f, 0.55f);

        // The three ways to play.
        // Kept at the bottom edge on any window shape, so while waiting to rise they are out of sight.
        var bottom = MenuKit.Anchored(t, "Play", AnchorSide.Bottom, new Vector2(0, PlayY + UICanvas.ReferenceHeight * 0.5f));
        var campaign = PlayButton(bottom, "button-green", "CAMPAIGN", CampaignX, new Vector2(520, 168), 66, menu.PlayCampaign);
        var survival = PlayButton(bottom, "button-blue", "SURVIVAL", SurvivalX, new Vector2(440, 148), 58, menu.PlaySurvival);
        var versus = PlayButton(bottom, "button-yellow", "2 PLAYERS", TwoPlayersX, new Vector2(440, 148), 58, menu.PlayTwoPlayers);
        anim.tweeners.Add(MenuKit.SlideIn(campaign, new Vector2(0, -320)));
        anim.tweeners.Add(MenuKit.SlideIn(survival, new Vector2(0, -320)));
        anim.tweeners.Add(MenuKit.SlideIn(versus, new Vector2(0, -320)));

        // The meta-game down the left edge.
        var leftIn = new List<Tween>();
        var rightIn = new List<Tween>();
        var left = MenuKit.Anchored(t, "Left", AnchorSide.Left, new Vector2(SideInset, 0));
        var leftGrid = Column(left);
        var armory = Side(leftGrid, leftIn, "menu-round-orange", "menu-icon-armory", "ARMORY", menu.ShowArmory, fromLeft: true);
        Side(leftGrid, leftIn, "menu-round-orange", "menu-icon-forge", "FORGE", menu.ShowCraft, fromLeft: true);
        var shop = Side(leftGrid, leftIn, "menu-round-purple", "menu-icon-shop", "SHOP", menu.ShowShop, fromLeft: true);
        var missions = Side(leftGrid, leftIn, "menu-round-blue", "menu-icon-missions", "MISSIONS", menu.ShowDailyMissions, fromLeft: true);
        Side(leftGrid, leftIn, "menu-round-blue", "menu-icon-calendar", "DAILY", menu.ShowDailyReward, fromLeft: true);
        menu.ArmoryIconAlert = MenuKit.Badge(Plate(armory), SideButton);
        menu.ShopIconAlert = MenuKit.Badge(Plate(shop), SideButton);
        menu.missionIconAlert = MenuKit.Badge(Plate(missions), SideButton);

        // The offers down the right edge; hidden ones leave no gap.
        var right = MenuKit.Anchored(t, "Right", AnchorSide.Right, new Vector2(-SideInset, 0));
        var rightGrid = Column(right);
        var deal = Side(rightGrid, rightIn, "menu-round-red", "menu-icon-deal", "DEAL", menu.ShowTodayDeal, fromLeft: false);
        var tryFree = Side(rightGrid, rightIn, "menu-round-green", "menu-icon-try", "FREE TRY", menu.ShowTodayTry, fromLeft: false);
        var starter = Side(rightGrid, rightIn, "menu-round-purple", "menu-icon-starter", "STARTER", menu.ShowStarterPack, fromLeft: false);
        var first = Side(rightGrid, rightIn, "menu-round-purple", "menu-icon-firsttime", "OFFER", menu.ShowFirstTime, fromLeft: false);
        var xmas = Side(rightGrid, rightIn, "menu-round-red", "menu-icon-xmas", "HOLIDAY", menu.ShowChristmasPack, fromLeft: false);
        var war = Side(rightGrid, rightIn, "menu-round-purple", "menu-icon-eternalwar", "ETERNAL WAR", menu.ShowAngelVsDemon, fromLeft: false);
        menu.DealIconAlert = MenuKit.Badge(Plate(deal), SideButton);
        menu.TryFreeAlert = MenuKit.Badge(Plate(tryFree), SideButton);
        anim.objectDeal = MenuKit.Glow(Plate(deal), SideButton);
        anim.objectTry = MenuKit.Glow(Plate(tryFree), SideButton);
        anim.objectStarter = MenuKit.Glow(Plate(starter), SideButton);
        anim.objectFirstTime = MenuKit.Glow(Plate(first), SideButton);
        anim.objectpromotion = MenuKit.Glow(Plate(xmas), SideButton);
        menu.starterPackIcon = starter;
        menu.firstTimePackIcon = first;
        menu.xmasIcon = xmas;
        menu.eternalWarIcon = war;
        menu.Refreshed += () => rightGrid.Reposition();

        // Quit, settings and leaderboard in the top-left corner.
        var corner = MenuKit.Anchored(t, "TopLeft", AnchorSide.TopLeft, new Vector2(84, -80));
        var quit = MenuKit.IconButton(corner, "menu-round-grey", "menu-icon-quit", "", Vector2.Zero, 112, () => ctx.Panels.HandleBack());
        quit.GameObject.Name = "Quit";
        var settings = MenuKit.IconButton(corner, "menu-round-blue", "icon-settings", "", new Vector2(136, 0), 112, menu.ShowSetting);
        settings.GameObject.Name = "Settings";
        var board = MenuKit.IconButton(corner, "menu-round-blue", "menu-icon-trophy", "", new Vector2(272, 0), 112, menu.ShowLeaderboards);
        board.GameObject.Name = "Leaderboard";
        anim.tweeners2.Add(MenuKit.SlideIn(quit.GameObject, new Vector2(0, 240)));
        anim.tweeners2.Add(MenuKit.SlideIn(settings.GameObject, new Vector2(0, 240)));
        anim.tweeners2.Add(MenuKit.SlideIn(board.GameObject, new Vector2(0, 240)));
        // Both edges fill at once, top down.
        for (int i = 0; i < Math.Max(leftIn.Count, rightIn.Count); i++)
        {
            if (i < leftIn.Count) anim.tweeners2.Add(leftIn[i]);
            if (i < rightIn.Count) anim.tweeners2.Add(rightIn[i]);
        }

        // What is on offer lights up once the buttons are in.
        anim.ButtonsShown += () =>
        {
            if (menu.DealIconAlert is { ActiveSelf: true }) anim.ShowLightTodayDeal();
            if (menu.TryFreeAlert is { ActiveSelf: true }) anim.ShowLightTryFree();
            if (starter.ActiveSelf) anim.ShowLightStarter();
            if (first.ActiveSelf) anim.ShowLightFirstTime();
            if (xmas.ActiveSelf) anim.ShowLightXmas();
        };
    }

    private static GameObject PlayButton(Transform parent, string sprite, string caption, float x, Vector2 size, float font, Action onClick)
    {
        var b = ScreenKit.Button(parent, sprite, caption, new Vector2(x, 0), size, onClick, font);
        return b.GameObject;
    }

    /// <summary>A column of side buttons, top down from <see cref="SideTop"/>, closing up over hidden ones.</summary>
    private static UIGrid Column(Transform holder)
    {
        var go = new GameObject(holder.GameObject.Host, "Column", holder);
        go.Transform.LocalPosition = new Vector3(0, SideTop, 0);
        var grid = go.AddComponent<UIGrid>();
        grid.Arrangement = GridArrangement.Vertical;
        grid.CellHeight = SideGap;
        grid.CellWidth = SideButton;
        grid.MaxPerLine = 0;
        grid.Pivot = new Vector2(0f, 1f);
        return grid;
    }

    /// <summary>
    /// One side button in a column: a cell object the grid places, holding the button, which slides
    /// in from its edge (the grid moves the cell, the entrance moves the button inside it).
    /// </summary>
    private static GameObject Side(UIGrid column, List<Tween> entrance, string plate, string icon, string caption, Action onClick, bool fromLeft)
    {
        var cell = new GameObject(column.Host, caption, column.Transform);
        var b = MenuKit.IconButton(cell.Transform, plate, icon, caption, Vector2.Zero, SideButton, onClick);
        entrance.Add(MenuKit.SlideIn(b.GameObject, new Vector2(fromLeft ? -300 : 300, 0)));
        return cell;
    }

    private static Transform Plate(GameObject cell) => cell.Transform.GetChild(0);
}
