using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Survival's end screen (see <see cref="MatchPostGameUI"/>). When it opens it settles the match
/// (<see cref="SurvivalMode.Settle"/>) and shows what was paid: the diamond line only after a win,
/// the next level after a win, a replay after a loss, and after today's free try only Continue.
/// Next level, replay and continue all start a new survival match at the player's own level
/// through <see cref="ContinueSurvival"/> (behind a paced interstitial, with the energy check and
/// cost, and only with a network connection). Menu leaves behind an interstitial; the armory
/// opens in the menu; the shop opens over this screen.
/// </summary>
public sealed class SurvivalPostGameUI : MatchPostGameUI
{
    public SurvivalMode survival = null!;
    public GameObject NextLevelButton = null!, ReplayButton = null!, ContinueButton = null!;

    protected override WaveMode Mode => survival;

    /// <summary>From survival level 20 on, a gift behind a video is a rare chest.</summary>
    protected override int GiftChestAfterVideo => PlayerData.LevelSurvival >= 20 ? ChestTables.Rare : ChestTables.Common;

    protected override void OnEnable()
    {
        if (survival == null) return;
        SpawnStick(posLeft, 0);
        var r = survival.Settle();
        multiple = r.Multiple;
        ShowResults(r.Won, r.Gold, r.Diamonds);
        MatchStage.ClearForResults(Host);
        NextLevelButton.SetActive(r.Won && !r.FreeTry);
        ReplayButton.SetActive(!r.Won && !r.FreeTry);
        ContinueButton.SetActive(r.FreeTry);
        lbTitle.Text = r.FreeTry ? "Today's free try" : SurvivalPregameUI.Title(r.LevelBefore);
    }

    public override void BackToMenu() => MatchNavigation.AfterInterstitial(() =>
    {
        if (GameData.instance is { IsDestroyed: false } hub) hub.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
    });

    /// <summary>
    /// A new survival match at the player's own level (also after the free try): without a network
    /// connection the no-internet notice shows instead; otherwise behind a paced interstitial, with
    /// the data hub's energy check and cost.
    /// </summary>
    public void ContinueSurvival()
    {
        var net = CheckNetwork.instance;
        if (net != null && !net.IsDestroyed && !net.IsConnected())
        {
            net.ActiveInternet(true);
            return;
        }
        MatchNavigation.AfterInterstitial(() =>
        {
            if (GameData.instance is { IsDestroyed: false } hub) hub.LoadGame(GameMode.Survival, 0, 0);
        });
    }

    /// <summary>Builds the screen, inactive, under the match canvas.</summary>
    public static SurvivalPostGameUI Build(UICanvas canvas, SurvivalMode mode)
    {
        var ui = ModeKit.Screen<SurvivalPostGameUI>(canvas, "SurvivalPostGameUI");
        ui.GetComponent<UIPanel>()!.Depth = 70;
        ui.survival = mode;
        var t = ui.Transform;
        ui.BuildWidgets(t);
        var bottom = ModeKit.Group(t, "Buttons", new Vector2(0, -420));
        ScreenKit.Button(bottom, "button-grey", "Menu", new Vector2(-700, 0), new Vector2(280, 120), ui.BackToMenu, 50).GameObject.Name = "Menu";
        ScreenKit.Button(bottom, "button-blue", "Armory", new Vector2(-400, 0), new Vector2(280, 120), ui.LoadArmory, 50).GameObject.Name = "Armory";
        ScreenKit.Button(bottom, "button-yellow", "Shop", new Vector2(-100, 0), new Vector2(280, 120), ui.LoadShop, 50).GameObject.Name = "Shop";
        ui.NextLevelButton = ModeKit.CaptionButton(bottom, "button-green", "icon-play", "Next level", new Vector2(480, 0), new Vector2(520, 140), ui.ContinueSurvival, 58).GameObject;
        ui.ReplayButton = ModeKit.CaptionButton(bottom, "button-green", "icon-play", "Replay", new Vector2(480, 0), new Vector2(520, 140), ui.ContinueSurvival, 58).GameObject;
        ui.ContinueButton = ModeKit.CaptionButton(bottom, "button-green", "icon-play", "Continue", new Vector2(480, 0), new Vector2(520, 140), ui.ContinueSurvival, 58).GameObject;
        return ui;
    }
}
