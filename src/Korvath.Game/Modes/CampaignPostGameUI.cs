using System.Globalization;
using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// After a campaign match: on the left the result artwork (the stars earned on the victory
/// ribbon, or the defeat ribbon) over the player's fighter, with the gift chest and the more-coins
/// video; on the right the level, the match's numbers (kills, headshots, damage, throws), one line
/// per mission with its mark and prize, the gold and diamonds paid, and Menu, Replay and Next
/// level, each behind the paced interstitial.
/// <para>Opening the screen settles the match once (<see cref="CampaignSettlement"/>): the profile
/// is paid and the next level unlocked in one step, then, for a win, the victory spin opens over
/// the screen (the holiday boxes instead during the holiday event). A prize shows 40 % of its
/// reward on a level that already had a star (diamonds are still paid in full).</para>
/// <para>The gift and more coins are the shared ones of <see cref="MatchPostGameUI"/>; the gift
/// behind a video is a rare chest from the second world on.</para>
/// </summary>
public sealed class CampaignPostGameUI : MatchPostGameUI
{
    public CampaignMode campaign = null!;
    public UILabel[] lbMission = Array.Empty<UILabel>(), lbPrize = Array.Empty<UILabel>();
    public UISprite[] sprUnit = Array.Empty<UISprite>(), sprIconShow = Array.Empty<UISprite>(), sprStar = Array.Empty<UISprite>();
    public GameObject NextLevelButton = null!;
    public int starCount;

    public GameObject[] missionRows = Array.Empty<GameObject>();
    public UILabel lbLevel = null!;
    public UIButton menuButton = null!, replayButton = null!, nextButton = null!;

    /// <summary>The rewards line; it sits under the last mission line.</summary>
    public Transform rewards = null!;

    /// <summary>The settlement of this match, once the screen has opened.</summary>
    public CampaignSettlement? result;

    private static readonly Color Unmet = new(0.16f, 0.17f, 0.22f);

    protected override WaveMode Mode => campaign;

    /// <summary>Rare from the second world on, else common.</summary>
    protected override int GiftChestAfterVideo => PlayerData.LastPlayedCampaign >= 100 ? ChestTables.Rare : ChestTables.Common;

    protected override void OnEnable()
    {
        if (result == null) Settle();
        SpawnStick(posLeft, 0);
        // The match is over: its fighters, their islands and health bars leave the arena, so only
        // the player's figure stands on the screen.
        MatchStage.ClearForResults(Host);
    }

    /// <summary>Pays the match and fills the screen; runs once per match.</summary>
    private void Settle()
    {
        var p = campaign.Player;
        bool won = campaign.IsGameWin;
        var r = result = CampaignSettlement.Compute(campaign.World, campaign.LevelIndex, campaign.playingLevel, p, won, campaign.BonusGold, Random);
        r.Apply(p);
        if (!r.Saved) PlayerNotices.Post("Progress not saved", "This match's rewards could not be saved. Check the free space of the disk.");
        multiple = r.Multiple;
        starCount = r.StarCount;
        ShowResults(won, r.Gold, (int)Math.Min(int.MaxValue, r.Diamonds));
        lbTitle.Text = won ? "Level complete!" : "Level failed";
        lbLevel.Text = campaign.LevelTitle();

        var missions = campaign.playingLevel.missionList;
        var stars = WaveMode.SkeletonOf(LeftWin);
        for (int i = 0; i < missionRows.Length; i++)
        {
            bool has = i < missions.Length;
            missionRows[i].SetActive(has);
            if (!has) continue;
            var m = missions[i];
            bool achieved = r.Achieved[i];
            lbMission[i].Text = m.Description;
            sprIconShow[i].SpriteName = CampaignPregameUI.MissionIcon(m.Kind);
            sprIconShow[i].Color = achieved ? Color.White : Unmet;
            sprStar[i].Color = achieved ? Color.White : Unmet;
            bool paid = achieved && m.rType is (int)ItemType.Gold or (int)ItemType.Diamond;
            sprUnit[i].GameObject.SetActive(paid);
            if (paid) sprUnit[i].SpriteName = m.rType == (int)ItemType.Gold ? "ui_mainmenu_header_icon_gold" : "ui_mainmenu_header_icon_diamond";
            long prize = r.IsReplay ? CampaignSettlement.Nearest(m.rAmount * CampaignSettlement.ReplayShare) : m.rAmount;
            lbPrize[i].Text = "+" + Number(prize);
            lbPrize[i].Color = achieved ? ModeKit.Ink : Unmet.WithAlpha(0.6f);
            stars?.SetAttachment(StarBanner.StarSlots[i], achieved ? StarBanner.WonStar : StarBanner.EmptyStar);
        }
        for (int i = missions.Length; i < StarBanner.StarSlots.Length; i++) stars?.SetAttachment(StarBanner.StarSlots[i], StarBanner.EmptyStar);
        int lines = Math.Clamp(missions.Length, 1, missionRows.Length);
        rewards.LocalPosition = new System.Numerics.Vector3(0, RowY(lines - 1) - 118f, 0);
        lbMoreCoins.Text = "+" + Number(totalGoldWin * multiple);
        NextLevelButton.SetActive(r.HasNextLevel);
        if (won) OpenWinReward();
    }

    /// <summary>Height of mission line <paramref name="i"/> on the results card.</summary>
    private static float RowY(int i) => 62f - i * 96f;

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The victory spin, or the holiday boxes during the holiday event.</summary>
    private void OpenWinReward()
    {
        var shop = ShopUI.instance;
        if (shop == null || shop.IsDestroyed) return;
        if (PlayerData.IsHollidayActive == 1) shop.ShowHollidayBox(campaign.HollidayBoxCount, campaign.LevelIndex);
        else shop.ShowVictorySpin(campaign.World <= 3 ? campaign.LevelIndex : campaign.LevelIndex + 20);
    }

    public override void BackToMenu() => MatchNavigation.AfterInterstitial(() =>
    {
        var hub = GameData.instance;
        if (hub == null)
        {
            SceneLoading.GoTo(Host, GameScene.Menu);
            return;
        }
        hub.fromGameplay = true;
        hub.toCampaign = true;
        hub.LoadMenu();
    });

    public void NextLevel()
    {
        if (CheckNetwork.instance is { IsDestroyed: false } net && !net.IsConnected())
        {
            net.ActiveInternet(true);
            return;
        }
        MatchNavigation.AfterInterstitial(() =>
        {
            int world = campaign.World, level = campaign.LevelIndex;
            if (GameUtils.GetNextWorld(ref world, ref level)) GameData.instance?.LoadGame(GameMode.Campaign, world, level);
        });
    }

    public void Replay() => MatchNavigation.AfterInterstitial(() => GameData.instance?.LoadGame(GameMode.Campaign, campaign.World, campaign.LevelIndex));

    /// <summary>Builds the screen, inactive, on the match canvas.</summary>
    public static CampaignPostGameUI Build(UICanvas canvas, CampaignMode mode)
    {
        var ui = ModeKit.Screen<CampaignPostGameUI>(canvas, "CampaignPostGameUI");
        ui.GetComponent<UIPanel>()!.Depth = 75;
        ui.campaign = mode;
        var root = ui.Transform;
        ModeKit.Veil(root, 0.8f);
        BuildArtwork(ui, root);
        BuildResults(ui, root);
        // The player's figure is made with the hidden screen, not in the frame the results open.
        ui.SpawnStick(ui.posLeft, 0);
        return ui;
    }

    private static void BuildArtwork(CampaignPostGameUI ui, Transform root)
    {
        var left = ModeKit.Group(root, "Artwork", new Vector2(-560, 0));
        ScreenKit.Sprite(left, "shadow", new Vector2(0, -290), new Vector2(300, 54));
        ui.posLeft = TwoPlayersPregameUI.FigureStand(left, "posLeft", new Vector2(0, -90), 0.8f);
        ui.LeftWin = ModeKit.Group(left, "LeftWin", new Vector2(0, 270)).GameObject;
        // The titles lie on the ribbons, so they draw after them; the ribbon's skeleton is the second child.
        ModeKit.Outlined(ui.LeftWin.Transform, "VICTORY", new Vector2(0, -24), new Vector2(520, 90), 66, ScreenKit.TextLight).Depth = 5;
        StarBanner.Build(ui.LeftWin.Transform, "Stars", new Vector2(0, 0), 100f);
        ui.LeftLose = ModeKit.Group(left, "LeftLose", new Vector2(0, 270)).GameObject;
        ModeKit.Outlined(ui.LeftLose.Transform, "DEFEAT", new Vector2(0, -24), new Vector2(520, 90), 66, ScreenKit.TextLight).Depth = 5;
        var lost = StarBanner.Build(ui.LeftLose.Transform, "Ribbon", new Vector2(0, 0), 100f, victory: false);
        // A lost match earns no star: the defeat artwork is the ribbon alone.
        foreach (var slot in StarBanner.StarSlots) lost.SetAttachment(slot, null);

        // The two buttons keep a gap between them and from the results card on their right.
        ui.giftButton = ModeKit.CaptionButton(left, "button-yellow", "chest-0", "Gift", new Vector2(-175, -395), new Vector2(320, 120), ui.OpenGift, 50);
        ui.moreCoinsButton = ModeKit.CaptionButton(left, "button-blue", "icon-video", "", new Vector2(163, -395), new Vector2(320, 120), ui.GetMoreCoins, 46);
        ui.moreCoinsButton.GameObject.Name = "MoreCoins";
        var coins = ModeKit.Group(ui.moreCoinsButton.Transform, "Pay", new Vector2(34, 4));
        ScreenKit.Sprite(coins, "icon-coin", new Vector2(-62, 0), new Vector2(52, 52), depth: 2);
        ui.lbMoreCoins = ModeKit.Outlined(coins, "+0", new Vector2(40, 0), new Vector2(150, 70), 46, ModeKit.Gold);
        ui.lbMoreCoins.Depth = 2;
    }

    private static void BuildResults(CampaignPostGameUI ui, Transform root)
    {
        var card = ScreenKit.Sprite(root, "panel", new Vector2(330, -55), new Vector2(1080, 860), depth: 1);
        card.RaycastTarget = true;
        card.GameObject.Name = "Results";
        var c = card.Transform;
        ScreenKit.Sprite(c, "hud-ribbon", new Vector2(0, 405), new Vector2(720, 150), depth: 1);
        ui.lbTitle = ModeKit.Outlined(c, "", new Vector2(0, 413), new Vector2(580, 90), 60, ScreenKit.TextLight);
        ui.lbTitle.Depth = 2;
        ui.lbLevel = ScreenKit.Label(c, "", new Vector2(0, 300), new Vector2(900, 60), 44, ModeKit.Ink, bold: true);

        var stats = new (string icon, string caption)[] { ("mission-kill", "Kills"), ("mission-headshot", "Headshots"), ("damageee", "Damage"), ("mission-arrow", "Throws") };
        var values = new UILabel[4];
        for (int i = 0; i < stats.Length; i++)
        {
            var tile = ScreenKit.Sprite(c, "hud-row", new Vector2(-375 + i * 250, 190), new Vector2(230, 120), depth: 1);
            tile.GameObject.Name = stats[i].caption;
            // Icon and value over the caption, each clear of the others and of the tile's rim.
            ScreenKit.Sprite(tile.Transform, stats[i].icon, new Vector2(-68, 16), new Vector2(64, 64), depth: 1);
            values[i] = ScreenKit.Label(tile.Transform, "0", new Vector2(34, 18), new Vector2(120, 56), 46, ModeKit.Ink, bold: true);
            ScreenKit.Label(tile.Transform, stats[i].caption, new Vector2(0, -35), new Vector2(200, 30), 26, Color.FromBytes(110, 100, 88));
        }
        (ui.lbKill, ui.lbHeadshot, ui.lbDamage, ui.lbArrow) = (values[0], values[1], values[2], values[3]);

        int slots = LevelMapReader.MaxMissionsPerLevel;
        ui.missionRows = new GameObject[slots];
        ui.lbMission = new UILabel[slots];
        ui.lbPrize = new UILabel[slots];
        ui.sprUnit = new UISprite[slots];
        ui.sprIconShow = new UISprite[slots];
        ui.sprStar = new UISprite[slots];
        for (int i = 0; i < slots; i++)
        {
            var row = ScreenKit.Sprite(c, "hud-row", new Vector2(0, RowY(i)), new Vector2(980, 88), depth: 1);
            row.GameObject.Name = "Mission" + i.ToString(CultureInfo.InvariantCulture);
            ui.missionRows[i] = row.GameObject;
            var r = row.Transform;
            ui.sprStar[i] = ScreenKit.Sprite(r, "icon-star", new Vector2(-445, 0), new Vector2(66, 66), depth: 1);
            ui.sprIconShow[i] = ScreenKit.Sprite(r, "mission-kill", new Vector2(-370, 0), new Vector2(66, 66), depth: 1);
            ui.lbMission[i] = ScreenKit.Label(r, "", new Vector2(-75, 0), new Vector2(500, 60), 34, ModeKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
            ui.sprUnit[i] = ScreenKit.Sprite(r, "ui_mainmenu_header_icon_gold", new Vector2(300, 0), new Vector2(54, 54), depth: 1);
            ui.lbPrize[i] = ScreenKit.Label(r, "", new Vector2(402, 0), new Vector2(130, 60), 36, ModeKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
            MenuKit.SlideIn(row.GameObject, new Vector2(140, 0), 0.35f).Delay = 0.15f + i * 0.08f;
        }

        ui.rewards = ModeKit.Group(c, "Rewards", new Vector2(0, -235));
        var rw = ui.rewards;
        // Each amount starts a little right of its coin or gem, never against it.
        ScreenKit.Label(rw, "Rewards", new Vector2(-330, 0), new Vector2(240, 60), 40, ModeKit.Ink, bold: true);
        ScreenKit.Sprite(rw, "icon-coin", new Vector2(-160, 0), new Vector2(72, 72), depth: 1);
        ui.lbGoldGet = ScreenKit.Label(rw, "+0", new Vector2(-22, 0), new Vector2(180, 70), 52, ModeKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        ui.rewardDiamondOnWin = ModeKit.Group(rw, "Diamonds", new Vector2(200, 0)).GameObject;
        ScreenKit.Sprite(ui.rewardDiamondOnWin.Transform, "icon-gem", Vector2.Zero, new Vector2(68, 68), depth: 1);
        ui.lbDiamondGet = ScreenKit.Label(ui.rewardDiamondOnWin.Transform, "+0", new Vector2(138, 0), new Vector2(180, 70), 52, ModeKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);

        ui.menuButton = ScreenKit.Button(c, "button-grey", "Menu", new Vector2(-380, -395), new Vector2(240, 110), ui.BackToMenu, 48);
        ui.replayButton = ScreenKit.Button(c, "button-blue", "Replay", new Vector2(-110, -395), new Vector2(260, 110), ui.Replay, 48);
        ui.nextButton = ModeKit.CaptionButton(c, "button-green", "icon-play", "Next level", new Vector2(255, -395), new Vector2(430, 120), ui.NextLevel, 50);
        ui.NextLevelButton = ui.nextButton.GameObject;
        MenuKit.PopIn(card.GameObject, 0.85f, 0.35f);
        MenuKit.PopIn(ui.nextButton.GameObject, 0.6f, 0.35f).Delay = 0.45f;
    }
}
