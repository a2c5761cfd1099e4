using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Visuals;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The campaign's pregame screen over the empty arena: "Campaign", the world's picture, the
/// world's name and level number, the stars already earned on this level, and one line per star
/// mission with its icon and prize; Play starts the match, Menu goes back (the energy spent on
/// the start is not refunded). Lifecycle: built inactive; filled each time it is enabled (the
/// mode enables it in Pregame).
/// </summary>
public sealed class CampaignPregameUI : Component
{
    public CampaignMode campaign = null!;
    public UILabel lbLevel = null!, lbWorld = null!;
    public UILabel[] lbMission = Array.Empty<UILabel>();
    public UISprite sprWorld = null!;
    public UIButton playButton = null!, menuButton = null!;

    /// <summary>Per mission slot: the row, its icon, the prize's currency icon and the prize.</summary>
    public GameObject[] rows = Array.Empty<GameObject>();
    public UISprite[] missionIcons = Array.Empty<UISprite>(), prizeIcons = Array.Empty<UISprite>();
    public UILabel[] prizes = Array.Empty<UILabel>();

    /// <summary>The level's stored stars (three small stars; grey ones not yet earned).</summary>
    public UISprite[] storedStars = Array.Empty<UISprite>();

    protected override void OnEnable()
    {
        int world = campaign.World, level = campaign.LevelIndex;
        lbLevel.Text = "Campaign";
        lbWorld.Text = campaign.LevelTitle();
        sprWorld.SpriteName = WorldSprite(world);
        var missions = campaign.playingLevel.missionList;
        for (int i = 0; i < lbMission.Length; i++)
        {
            bool has = i < missions.Length;
            rows[i].SetActive(has);
            if (!has) continue;
            var m = missions[i];
            lbMission[i].Text = m.Description;
            missionIcons[i].SpriteName = MissionIcon(m.Kind);
            bool paid = m.rType is 0 or 1;
            prizeIcons[i].GameObject.SetActive(paid);
            if (paid) prizeIcons[i].SpriteName = m.rType == 0 ? "ui_mainmenu_header_icon_gold" : "ui_mainmenu_header_icon_diamond";
            prizes[i].Text = paid ? "+" + m.rAmount.ToString(CultureInfo.InvariantCulture) : "";
        }
        int stars = Math.Max(0, PlayerData.GetCampaignStar(world, level));
        for (int i = 0; i < storedStars.Length; i++) storedStars[i].SpriteName = i < stars ? "icon-star" : "icon-star-empty";
        ModeKit.PlayEntrance(GameObject);
    }

    /// <summary>The world's picture: the mode's world sprites when the scene gives them, else the painted world cards.</summary>
    private string WorldSprite(int world)
    {
        var sprites = campaign.worldSprs;
        return (uint)world < (uint)sprites.Length ? sprites[world] : ArenaBackdrops.Picture(world);
    }

    /// <summary>The icon of a mission kind on the campaign screens.</summary>
    public static string MissionIcon(Campaign_Mission_Type kind) => kind switch
    {
        Campaign_Mission_Type.Kill => "mission-kill",
        Campaign_Mission_Type.Headshot => "mission-headshot",
        Campaign_Mission_Type.Arrow => "mission-arrow",
        Campaign_Mission_Type.Time => "mission-time",
        Campaign_Mission_Type.KillStreak => "mission-streak",
        Campaign_Mission_Type.Skill_Use => "mission-skill",
        Campaign_Mission_Type.Skill_Kill => "mission-skill-kill",
        _ => "icon-star-empty",
    };

    public void StartPlayGame()
    {
        if (campaign.GameState != Gameplay_State.Pregame) return;
        campaign.StartGame();
    }

    /// <summary>Back to the menu, with its energy counter and background arena on again.</summary>
    public void BackToMenu()
    {
        if (GameData.instance is { IsDestroyed: false } hub) hub.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
        if (ShopUI.instance is { IsDestroyed: false } shop) shop.ShowEnergy(true);
    }

    /// <summary>A mission row's prize: the coin's centre and side, where the amount's text starts and how wide it may be (in the row's space; the row is 650 wide).</summary>
    public const float PrizeCoinX = 172f, PrizeCoin = 54f, PrizeTextX = 214f, PrizeTextWidth = 100f;

    /// <summary>Builds the screen, inactive, under the match canvas.</summary>
    public static CampaignPregameUI Build(UICanvas canvas, CampaignMode mode)
    {
        var ui = ModeKit.Screen<CampaignPregameUI>(canvas, "CampaignPregameUI");
        ui.GetComponent<UIPanel>()!.Depth = 70;
        ui.campaign = mode;
        var t = ui.Transform;
        ModeKit.Veil(t, 0.45f, true);

        var card = ScreenKit.Sprite(t, "panel", new Vector2(0, -20), new Vector2(1280, 800), depth: 1);
        card.RaycastTarget = true;
        card.GameObject.Name = "Card";
        var c = card.Transform;
        ScreenKit.Sprite(c, "hud-ribbon", new Vector2(0, 385), new Vector2(700, 160), depth: 1);
        ui.lbLevel = ModeKit.Outlined(c, "Campaign", new Vector2(0, 393), new Vector2(560, 100), 72, ScreenKit.TextLight);
        ui.lbLevel.Depth = 2;

        var frame = ScreenKit.Sprite(c, "hud-picture-frame", new Vector2(-345, 130), new Vector2(470, 330), depth: 1);
        ui.sprWorld = ScreenKit.Sprite(frame.Transform, "world-0", Vector2.Zero, new Vector2(430, 290), depth: 1);
        ui.lbWorld = ScreenKit.Label(c, "", new Vector2(-345, -78), new Vector2(500, 70), 42, MenuKit.Ink, bold: true);
        ui.storedStars = new UISprite[3];
        for (int i = 0; i < 3; i++) ui.storedStars[i] = ScreenKit.Sprite(c, "icon-star-empty", new Vector2(-425 + i * 80, -150), new Vector2(70, 70), depth: 1);

        ScreenKit.Label(c, "Missions", new Vector2(270, 265), new Vector2(600, 60), 44, MenuKit.Ink, bold: true);
        int slots = LevelMapReader.MaxMissionsPerLevel;
        ui.lbMission = new UILabel[slots];
        ui.rows = new GameObject[slots];
        ui.missionIcons = new UISprite[slots];
        ui.prizeIcons = new UISprite[slots];
        ui.prizes = new UILabel[slots];
        for (int i = 0; i < slots; i++)
        {
            var row = ScreenKit.Sprite(c, "hud-row", new Vector2(270, 160 - i * 118), new Vector2(650, 104), depth: 1);
            row.GameObject.Name = "Mission" + i.ToString(CultureInfo.InvariantCulture);
            var r = row.Transform;
            ui.rows[i] = row.GameObject;
            ui.missionIcons[i] = ScreenKit.Sprite(r, "mission-kill", new Vector2(-265, 0), new Vector2(82, 82), depth: 1);
            // Icon, text, then the prize at the row's right end: its coin and, a gap after it, the amount.
            ui.lbMission[i] = ScreenKit.Label(r, "", new Vector2(-40, 0), new Vector2(350, 84), 34, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
            ui.prizeIcons[i] = ScreenKit.Sprite(r, "ui_mainmenu_header_icon_gold", new Vector2(PrizeCoinX, 0), new Vector2(PrizeCoin, PrizeCoin), depth: 1);
            ui.prizes[i] = ScreenKit.Label(r, "", new Vector2(PrizeTextX + PrizeTextWidth * 0.5f, 0), new Vector2(PrizeTextWidth, 60), 36, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
            MenuKit.SlideIn(row.GameObject, new Vector2(120, 0), 0.35f).Delay = 0.1f + i * 0.08f;
        }

        var play = ui.playButton = ModeKit.CaptionButton(c, "button-green", "icon-play", "Play", new Vector2(270, -290), new Vector2(520, 150), ui.StartPlayGame, 68);
        MenuKit.PopIn(play.GameObject, 0.6f, 0.35f).Delay = 0.35f;
        ui.menuButton = ScreenKit.Button(c, "button-grey", "Menu", new Vector2(-345, -290), new Vector2(330, 120), ui.BackToMenu, 52);
        MenuKit.PopIn(card.GameObject, 0.8f, 0.35f);
        return ui;
    }
}
