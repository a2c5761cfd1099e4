using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Before a two-player match: the players pick the arena (previous and next wrap around; each
/// arena shows its world's name, and the arena behind the screen follows the choice), see their
/// two fighters, blue on the left and red on the right, with each side's controls beneath, and
/// start. The arenas offered are the painted ones, never more than the level map has worlds,
/// since each shows its world's name.
/// </summary>
public sealed class TwoPlayersPregameUI : Component
{
    public TwoPlayersMode controller = null!;
    public UISprite bgImage = null!;
    public string[] backgrounds = Array.Empty<string>();
    public UILabel lbWorldName = null!;
    public UILabel lbArenaCount = null!;
    public Transform posLeft = null!, posRight = null!;

    private Stickman? figureLeft, figureRight;

    public static TwoPlayersPregameUI Build(UICanvas canvas, TwoPlayersMode mode)
    {
        var ui = ModeKit.Screen<TwoPlayersPregameUI>(canvas, "TwoPlayersPregame");
        ui.controller = mode;
        int worlds = GameData.instance?.GetWorldCount() ?? ArenaBackdrops.Painted;
        int count = Math.Max(1, Math.Min(worlds, ArenaBackdrops.Painted));
        ui.backgrounds = new string[count];
        for (int i = 0; i < count; i++) ui.backgrounds[i] = ArenaBackdrops.Picture(i);

        var root = ui.Transform;
        ModeKit.Veil(root, 0.4f);
        // The title keeps left of the middle: the currency bar holds the top right corner.
        var top = ModeKit.Anchored(root, "Top", AnchorSide.Top, new Vector2(-300, -84));
        ModeKit.Plate(top, "ui_daily_reward_contain_titile_active", "TWO PLAYERS", Vector2.Zero, new Vector2(680, 118), 66);
        ModeKit.Outlined(top, "Most kills in 60 seconds wins. Headshots break a tie.", new Vector2(300, -102), new Vector2(1100, 50), 36, ScreenKit.TextLight, bold: false);

        var picker = ModeKit.Group(root, "ArenaPicker", new Vector2(0, 96));
        var frame = ScreenKit.Sprite(picker, "panel-dark", Vector2.Zero, new Vector2(640, 400));
        frame.GameObject.Name = "ArenaFrame";
        ModeKit.Outlined(frame.Transform, "ARENA", new Vector2(0, 160), new Vector2(400, 50), 38, ModeKit.Gold);
        ui.bgImage = ScreenKit.Sprite(frame.Transform, ui.backgrounds[0], new Vector2(0, 0), new Vector2(544, 252));
        ui.bgImage.GameObject.Name = "ArenaPicture";
        ui.lbWorldName = ModeKit.Outlined(frame.Transform, "", new Vector2(0, -162), new Vector2(560, 56), 46, ScreenKit.TextLight);
        ui.lbWorldName.GameObject.Name = "WorldName";
        ui.lbArenaCount = ScreenKit.Label(picker, "", new Vector2(0, -236), new Vector2(300, 40), 32, ScreenKit.TextMuted);
        ScreenKit.Button(picker, "ui_campain_btn_prev", "", new Vector2(-400, 0), new Vector2(120, 120), ui.PrevWorld).GameObject.Name = "PrevArena";
        ScreenKit.Button(picker, "ui_campain_btn_next", "", new Vector2(400, 0), new Vector2(120, 120), ui.NextWorld).GameObject.Name = "NextArena";

        ui.posLeft = Side(root, 0, new Vector2(-660, 14));
        ui.posRight = Side(root, 1, new Vector2(660, 14));
        TwoPlayersControls.Card(root, 0, new Vector2(-626, -334));
        TwoPlayersControls.Card(root, 1, new Vector2(626, -334));

        ScreenKit.Button(root, "button-green", "FIGHT!", new Vector2(0, -300), new Vector2(440, 150), ui.StartGame, 72).GameObject.Name = "Start";
        var corner = ModeKit.Anchored(root, "TopLeft", AnchorSide.TopLeft, new Vector2(84, -84));
        ScreenKit.Button(corner, "icon-back", "", Vector2.Zero, new Vector2(112, 112), ui.BackToMenu).GameObject.Name = "Back";
        return ui;
    }

    /// <summary>Canvas scale of the figures' stands: a figure at its scale of 40 is 0.66 × 40 canvas units per world unit.</summary>
    public const float StandScale = 0.66f;

    /// <summary>A fighter's stand: the name plate, a shadow and the anchor the figure hangs under.</summary>
    private static Transform Side(Transform root, int team, Vector2 at)
    {
        var group = ModeKit.Group(root, team == 0 ? "Player1" : "Player2", at);
        ModeKit.Plate(group, team == 0 ? "button-blue" : "button-red", team == 0 ? "PLAYER 1" : "PLAYER 2", new Vector2(0, 214), new Vector2(340, 92), 44);
        ScreenKit.Sprite(group, "shadow", new Vector2(0, -150), new Vector2(240, 44));
        return FigureStand(group, team == 0 ? "posLeft" : "posRight", new Vector2(0, 10), StandScale);
    }

    /// <summary>The anchor a screen's figure hangs under: a render group scaled by <paramref name="scale"/>.</summary>
    public static Transform FigureStand(Transform parent, string name, Vector2 at, float scale)
    {
        var anchor = new GameObject(parent.GameObject.Host, name, parent);
        anchor.AddComponent<UIRenderGroup>().Size = new Vector2(12f, 18f) * 40f;
        anchor.Transform.LocalPosition = new Vector3(at, 0);
        anchor.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return anchor.Transform;
    }

    protected override void OnEnable()
    {
        if (controller == null) return;
        SetBackground(controller.currentWorld);
        if (figureLeft == null || figureLeft.IsDestroyed) figureLeft = SpawnStick(posLeft, 1);
        if (figureRight == null || figureRight.IsDestroyed) figureRight = SpawnStick(posRight, 0);
    }

    /// <summary>
    /// The figure on <paramref name="dummyPos"/>: the basic fighter with the basic weapon and charm,
    /// of team 1 − <paramref name="side"/>, facing like the left fighter when <paramref name="side"/> is 1.
    /// </summary>
    public static Stickman SpawnStick(Transform dummyPos, int side) =>
        FighterFigure.Spawn(dummyPos, Loadout.Default, 1 - side, side == 1 ? Player_Side.Left : Player_Side.Right, 40f, 30f);

    /// <summary>Shows arena <paramref name="id"/>: its picture, its world's name, and the arena behind the screen.</summary>
    public void SetBackground(int id)
    {
        if (backgrounds.Length == 0) return;
        id = Math.Clamp(id, 0, backgrounds.Length - 1);
        controller.currentWorld = id;
        var hub = GameData.instance;
        lbWorldName.Text = hub != null ? hub.GetWorld(id).name : "Arena " + (id + 1).ToString(CultureInfo.InvariantCulture);
        bgImage.SpriteName = backgrounds[id];
        lbArenaCount.Text = (id + 1).ToString(CultureInfo.InvariantCulture) + " / " + backgrounds.Length.ToString(CultureInfo.InvariantCulture);
        controller.ShowBackground(id);
    }

    public void NextWorld()
    {
        int next = controller.currentWorld + 1;
        if (next >= backgrounds.Length) next = 0;
        SetBackground(next);
    }

    public void PrevWorld()
    {
        int prev = controller.currentWorld - 1;
        if (prev < 0) prev = backgrounds.Length - 1;
        SetBackground(prev);
    }

    public void StartGame() => controller.StartGame();

    public void BackToMenu()
    {
        if (GameData.instance != null) GameData.instance.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
    }
}
