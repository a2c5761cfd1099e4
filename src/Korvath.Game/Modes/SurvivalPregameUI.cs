/*
 * Lays out and fills the screen shown before a survival match begins. Build creates the widget
 * tree once and keeps references to the widgets that change; each activation then runs OnEnable,
 * which copies the current level, world, target and rewards into them. Values are read only at
 * that moment, so a change made while the screen is open shows at the next enable. The mode
 * reference must be set before the first enable, because OnEnable uses it without a null check.
 * The two buttons lead out: Play to the mode's StartGame, Menu to the menu scene.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Survival's pregame screen over the empty arena: "Survival - Level N" (the whole level, from 1),
/// the drawn world's picture and name, the level's point target and what a kill and a headshot
/// earn; in today's free try it says so and names the borrowed outfit and weapon. Play starts the
/// match; Menu goes back (the energy spent on the start is not refunded). Lifecycle: built
/// inactive; filled each time it is enabled (the mode enables it in Pregame).
/// </summary>
public sealed class SurvivalPregameUI : Component
{
    public SurvivalMode survival = null!;
    public UILabel lbLevel = null!, lbWorld = null!;
    public UISprite sprWorld = null!;
    public UILabel lbTarget = null!, lbRewards = null!, lbWin = null!;
    public UISprite sprWin = null!;
    public UIButton playButton = null!, menuButton = null!;

    protected override void OnEnable()
    {
        lbLevel.Text = Title(PlayerData.LevelSurvival);
        var hub = GameData.instance;
        int world = survival.currentWorld;
        // Without a data hub the world's name stays blank, while the picture below is still
        // chosen.
        lbWorld.Text = hub != null ? hub.GetWorld(world).name : "";
        var sprites = survival.worldSprs;
        // The unsigned cast lets one comparison reject both ends: world -1 becomes 4294967295,
        // which is beyond any array length, so it takes the ArenaBackdrops picture just as a too
        // large index does.
        sprWorld.SpriteName = (uint)world < (uint)sprites.Length ? sprites[world] : ArenaBackdrops.Picture(world);
        lbTarget.Text = "Reach " + Number(survival.GetLevelTarget()) + " points, then beat the boss";
        lbRewards.Text = "Kill +" + Number(survival.killReward) + "    Headshot +" + Number(survival.headshotReward);
        // The borrowed outfit and weapon ids live on the hub, so a free try without a hub falls
        // through to the ordinary win text.
        if (survival.IsFreeTry && hub != null)
        {
            // An id missing from the catalogue leaves an empty name instead of stopping the screen
            // from opening.
            string outfit = EquipmentCatalogue.TryGetOutfit(hub.TryOutfit, out var o) ? o.Name : "";
            string weapon = EquipmentCatalogue.TryGetWeapon(hub.TryBow, out var w) ? w.Name : "";
            lbWin.Text = "Today's free try:\n" + outfit + " + " + weapon;
            sprWin.SpriteName = "menu-icon-try";
        }
        else
        {
            // Both branches set the text and the icon, because the same two widgets are reused and
            // would otherwise keep what an earlier enable wrote.
            lbWin.Text = "A win: the next level and +2 energy,\na diamond for every headshot";
            sprWin.SpriteName = "ui_mainmenu_header_icon_diamond";
        }
        ModeKit.PlayEntrance(GameObject);
    }

    /// <summary>The pregame title of survival level <paramref name="level"/> (stored from 0).</summary>
    public static string Title(int level) => "Survival - Level " + (level + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The cast drops the fraction instead of rounding, so 12.9 shows as 12; the invariant culture
    /// keeps the digits the same on every device.
    /// </summary>
    private static string Number(float v) => ((long)v).ToString(CultureInfo.InvariantCulture);

    public void StartPlayGame()
    {
        // A press that arrives once the state has left Pregame is ignored, so StartGame is not
        // called again for a running match.
        if (survival.GameState != Gameplay_State.Pregame) return;
        survival.StartGame();
    }

    public void BackToMenu()
    {
        // The pattern fails for a null hub and for a destroyed one; in both cases the menu scene
        // is loaded directly.
        if (GameData.instance is { IsDestroyed: false } hub) hub.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
    }

    /// <summary>Builds the screen, inactive, under the match canvas.</summary>
    public static SurvivalPregameUI Build(UICanvas canvas, SurvivalMode mode)
    {
        var ui = ModeKit.Screen<SurvivalPregameUI>(canvas, "SurvivalPregameUI");
        // Relies on ModeKit.Screen having put a UIPanel on the object; without one this line
        // throws.
        ui.GetComponent<UIPanel>()!.Depth = 70;
        ui.survival = mode;
        var t = ui.Transform;
        ModeKit.Veil(t, 0.45f, true);

        var card = ScreenKit.Sprite(t, "panel", new Vector2(0, -20), new Vector2(1280, 800), depth: 1);
        card.RaycastTarget = true;
        card.GameObject.Name = "Card";
        var c = card.Transform;
        // Positions under the card are measured from its centre. Its top edge is at 800 / 2 = 400,
        // so the ribbon, 160 high around 385, reaches 65 units above it.
        ScreenKit.Sprite(c, "hud-ribbon", new Vector2(0, 385), new Vector2(820, 160), depth: 1);
        ui.lbLevel = ModeKit.Outlined(c, "Survival - Level 1", new Vector2(0, 393), new Vector2(700, 100), 66, ScreenKit.TextLight);
        // One above the ribbon's depth of 1, so that the title is drawn over it.
        ui.lbLevel.Depth = 2;

        var frame = ScreenKit.Sprite(c, "hud-picture-frame", new Vector2(-345, 120), new Vector2(470, 330), depth: 1);
        // The picture is 40 units smaller than its frame each way, which leaves a border of 20 on
        // every side.
        ui.sprWorld = ScreenKit.Sprite(frame.Transform, "world-0", Vector2.Zero, new Vector2(430, 290), depth: 1);
        ui.lbWorld = ScreenKit.Label(c, "", new Vector2(-345, -88), new Vector2(500, 70), 44, MenuKit.Ink, bold: true);

        ScreenKit.Label(c, "Endless waves", new Vector2(270, 250), new Vector2(600, 60), 46, MenuKit.Ink, bold: true);
        var row1 = ScreenKit.Sprite(c, "hud-row", new Vector2(270, 140), new Vector2(650, 120), depth: 1);
        ScreenKit.Sprite(row1.Transform, "hud-points", new Vector2(-262, 0), new Vector2(84, 84), depth: 1);
        // The label spans -211 to 319 inside a row that ends at 325, and the icon ends at -220. A
        // wider label or icon would make them overlap.
        ui.lbTarget = ScreenKit.Label(row1.Transform, "", new Vector2(54, 0), new Vector2(530, 100), 34, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var row2 = ScreenKit.Sprite(c, "hud-row", new Vector2(270, 10), new Vector2(650, 104), depth: 1);
        ScreenKit.Sprite(row2.Transform, "mission-headshot", new Vector2(-262, 0), new Vector2(80, 80), depth: 1);
        ui.lbRewards = ScreenKit.Label(row2.Transform, "", new Vector2(54, 0), new Vector2(530, 84), 34, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var row3 = ScreenKit.Sprite(c, "hud-row", new Vector2(270, -106), new Vector2(650, 104), depth: 1);
        ui.sprWin = ScreenKit.Sprite(row3.Transform, "ui_mainmenu_header_icon_diamond", new Vector2(-262, 0), new Vector2(76, 76), depth: 1);
        ui.lbWin = ScreenKit.Label(row3.Transform, "", new Vector2(54, 0), new Vector2(530, 88), 29, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        // The delays grow by 0.08 from row to row and Play follows at 0.35, so the entrances start
        // from top to bottom.
        MenuKit.SlideIn(row1.GameObject, new Vector2(120, 0), 0.35f).Delay = 0.1f;
        MenuKit.SlideIn(row2.GameObject, new Vector2(120, 0), 0.35f).Delay = 0.18f;
        MenuKit.SlideIn(row3.GameObject, new Vector2(120, 0), 0.35f).Delay = 0.26f;

        var play = ui.playButton = ModeKit.CaptionButton(c, "button-green", "icon-play", "Play", new Vector2(270, -290), new Vector2(520, 150), ui.StartPlayGame, 68);
        MenuKit.PopIn(play.GameObject, 0.6f, 0.35f).Delay = 0.35f;
        ui.menuButton = ScreenKit.Button(c, "button-grey", "Menu", new Vector2(-345, -290), new Vector2(330, 120), ui.BackToMenu, 52);
        MenuKit.PopIn(card.GameObject, 0.8f, 0.35f);
        return ui;
    }
}
