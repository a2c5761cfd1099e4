using System.Globalization;
using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// After a two-player match: the result ("Player 1 Wins", "Player 2 Wins" or "DRAW!") on the
/// victory artwork with its three stars, both fighters with their kills and headshots, and three
/// buttons (menu, share, replay), each behind a paced interstitial: its action runs when the ad
/// closes, or at once when none is shown.
/// <para>A win lights the three stars gold and puts a star on the winner's plate. A draw keeps
/// the artwork with its three stars empty (grey) and no winner's star: nobody earned them, and the
/// empty slots say so more plainly than a ribbon without stars would.</para>
/// <para>While the screen shows, the arena behind it keeps only its backdrop (<see cref="MatchStage"/>).</para>
/// </summary>
public sealed class TwoPlayersPostGameUI : Component
{
    public TwoPlayersMode twoplayers = null!;
    public UILabel lbKillLeft = null!, lbKillRight = null!, lbHeadShotLeft = null!, lbHeadShotRight = null!, lbResult = null!;
    public Transform posLeft = null!, posRight = null!;
    public SkeletonAnimation vic = null!;
    public GameObject winnerLeft = null!, winnerRight = null!;

    private Stickman? figureLeft, figureRight;

    public static TwoPlayersPostGameUI Build(UICanvas canvas, TwoPlayersMode mode)
    {
        var ui = ModeKit.Screen<TwoPlayersPostGameUI>(canvas, "TwoPlayersPostGame");
        ui.twoplayers = mode;
        var root = ui.Transform;
        ModeKit.Veil(root, 0.55f);
        // The artwork stays under the currency bar that holds the top right corner.
        var top = ModeKit.Group(root, "Result", new Vector2(0, 250));
        ui.vic = StarBanner.Build(top, "vic", Vector2.Zero, 92f);
        ui.lbResult = ModeKit.Outlined(top, "DRAW!", new Vector2(0, -30), new Vector2(470, 96), 70, ScreenKit.TextLight);
        ui.lbResult.GameObject.Name = "ResultText";

        (ui.posLeft, ui.lbKillLeft, ui.lbHeadShotLeft, ui.winnerLeft) = Side(root, 0, new Vector2(-580, -40));
        (ui.posRight, ui.lbKillRight, ui.lbHeadShotRight, ui.winnerRight) = Side(root, 1, new Vector2(580, -40));

        ScreenKit.Button(root, "button-red", "Menu", new Vector2(-400, -420), new Vector2(340, 124), ui.BackToMenu, 58).GameObject.Name = "Menu";
        ScreenKit.Button(root, "button-blue", "Share", new Vector2(0, -420), new Vector2(340, 124), ui.Share, 58).GameObject.Name = "Share";
        ScreenKit.Button(root, "button-green", "Replay", new Vector2(400, -420), new Vector2(340, 124), ui.Replay, 58).GameObject.Name = "Replay";
        return ui;
    }

    private static (Transform pos, UILabel kills, UILabel headshots, GameObject winner) Side(Transform root, int team, Vector2 at)
    {
        var group = ModeKit.Group(root, team == 0 ? "Player1" : "Player2", at);
        var card = ScreenKit.Sprite(group, "panel-dark", new Vector2(0, -10), new Vector2(460, 560));
        card.GameObject.Name = "Card";
        ModeKit.Plate(group, team == 0 ? "button-blue" : "button-red", team == 0 ? "PLAYER 1" : "PLAYER 2", new Vector2(0, 250), new Vector2(360, 96), 46);
        var anchor = TwoPlayersPregameUI.FigureStand(group, team == 0 ? "posLeft" : "posRight", new Vector2(0, 60), TwoPlayersPregameUI.StandScale);
        var kills = ModeKit.Outlined(group, "Kills: 0", new Vector2(0, -170), new Vector2(420, 64), 54, ScreenKit.TextLight);
        kills.GameObject.Name = "Kills";
        var heads = ModeKit.Outlined(group, "Headshots: 0", new Vector2(0, -236), new Vector2(420, 56), 42, ModeKit.TeamText(team), bold: false);
        heads.GameObject.Name = "Headshots";
        var winner = ScreenKit.Sprite(group, "icon-star", new Vector2(-150, 250), new Vector2(96, 96));
        winner.GameObject.Name = "Winner";
        winner.GameObject.SetActive(false);
        return (anchor, kills, heads, winner.GameObject);
    }

    protected override void OnEnable()
    {
        if (twoplayers == null) return;
        if (figureLeft == null || figureLeft.IsDestroyed) figureLeft = TwoPlayersPregameUI.SpawnStick(posLeft, 1);
        if (figureRight == null || figureRight.IsDestroyed) figureRight = TwoPlayersPregameUI.SpawnStick(posRight, 0);
        // Only the two cards' figures stand on the screen: the match's fighters and islands go.
        MatchStage.ClearForResults(Host);
        lbKillLeft.Text = "Kills: " + twoplayers.leftKill.ToString(CultureInfo.InvariantCulture);
        lbHeadShotLeft.Text = "Headshots: " + twoplayers.leftHeadshot.ToString(CultureInfo.InvariantCulture);
        lbKillRight.Text = "Kills: " + twoplayers.rightKill.ToString(CultureInfo.InvariantCulture);
        lbHeadShotRight.Text = "Headshots: " + twoplayers.rightHeadshot.ToString(CultureInfo.InvariantCulture);
        lbResult.Text = ResultText(twoplayers.winSide);
        lbResult.Color = twoplayers.winSide switch { 1 => ModeKit.BlueText, 2 => ModeKit.RedText, _ => ModeKit.Gold };
        winnerLeft.SetActive(twoplayers.winSide == 1);
        winnerRight.SetActive(twoplayers.winSide == 2);
        string star = twoplayers.winSide is 1 or 2 ? StarBanner.WonStar : StarBanner.EmptyStar;
        foreach (var slot in StarBanner.StarSlots) vic.SetAttachment(slot, star);
        StarBanner.Play(vic);
    }

    public static string ResultText(int winSide) => winSide switch
    {
        1 => "Player 1 Wins",
        2 => "Player 2 Wins",
        _ => "DRAW!",
    };

    public void BackToMenu() => MatchNavigation.AfterInterstitial(() =>
    {
        if (GameData.instance != null) GameData.instance.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
    });

    public void Share() => MatchNavigation.AfterInterstitial(() => ZandorBridge.instance?.ShareGame());

    public void Replay() => MatchNavigation.AfterInterstitial(() =>
    {
        if (GameData.instance != null) GameData.instance.LoadGame(GameMode.TwoPlayers, 0, 0);
        else SceneLoading.GoTo(Host, GameScene.TwoPlayers);
    });
}
