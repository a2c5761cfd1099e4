using System.Globalization;
using System.Numerics;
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
/// The post-game screen a wave mode's match ends on (survival's derives from it): the victory or
/// defeat artwork with its three stars, the player's fighter, the match's figures (kills,
/// headshots, damage to the nearest whole number with halves to even, projectiles thrown), the
/// gold and diamonds paid, a gift chest, more gold for a video, and the ways on. A derived screen
/// settles its match when it opens and fills the figures with <see cref="ShowResults"/>.
/// <para>The gift: the first two gifts are free common chests; the third needs a rewarded video
/// (after it the counter starts again) and its chest may be better (<see cref="GiftChestAfterVideo"/>).
/// The gift counter's change is written with the chest's record, so a crash keeps both or neither.
/// One gift per end screen: once a chest came out the button is spent, so a gift cannot be
/// drawn again and again on the same screen. More gold: a rewarded video pays the match's gold
/// again, times <see cref="multiple"/>, for every video watched. Without a ready video both say so
/// and nothing else happens.</para>
/// <para>Layout: the artwork over a dark stand, the figure on its shadow under the artwork's light
/// and the match's name across the stand's foot; in each figure's row the caption and the value
/// keep clear of each other and of the row's ends. While the screen shows, the arena behind it keeps
/// only its backdrop (<see cref="MatchStage"/>).</para>
/// <para>Lifecycle: built inactive; the mode enables it once, in PostGame.</para>
/// </summary>
public abstract class MatchPostGameUI : Component
{
    public UILabel lbGoldGet = null!, lbDiamondGet = null!, lbKill = null!, lbHeadshot = null!, lbDamage = null!, lbArrow = null!;
    public GameObject LeftWin = null!, LeftLose = null!;
    public GameObject rewardDiamondOnWin = null!;
    public long totalGoldWin;
    public int totalDiamondWin;
    public int multiple = 1;
    public Transform posLeft = null!;
    public UIButton giftButton = null!, moreCoinsButton = null!;
    public UILabel lbMoreCoins = null!, lbTitle = null!;

    private Toast? toast;
    private Stickman? figure;
    private bool giftTaken;

    /// <summary>The mode whose match this screen ends.</summary>
    protected abstract WaveMode Mode { get; }

    /// <summary>The chest a gift behind a video opens (<see cref="ChestTables.Common"/> or <see cref="ChestTables.Rare"/>).</summary>
    protected abstract int GiftChestAfterVideo { get; }

    public abstract void BackToMenu();

    /// <summary>
    /// The player's figure on the stand: the equipped outfit with its weapon and charm (also after
    /// the free try), scaled by 35 and standing 65 units below the anchor.
    /// </summary>
    public void SpawnStick(Transform dummyPos, int side)
    {
        if (figure != null && !figure.IsDestroyed) return;
        figure = FighterFigure.Spawn(dummyPos, WaveMode.EquippedLoadout(), 0, side == 0 ? Player_Side.Left : Player_Side.Right, 35f, 65f);
    }

    /// <summary>Fills the figures, the paid amounts and the artwork for a match won or lost.</summary>
    protected void ShowResults(bool won, long gold, int diamonds)
    {
        totalGoldWin = gold;
        totalDiamondWin = diamonds;
        var p = Mode.Player;
        rewardDiamondOnWin.SetActive(won);
        lbKill.Text = Number(p?.kills ?? 0);
        lbHeadshot.Text = Number(p?.headshots ?? 0);
        lbArrow.Text = Number(p?.arrows ?? 0);
        lbDamage.Text = Number(Mathx.RoundToInt(p?.damage_dealt ?? 0f));
        LeftWin.SetActive(won);
        LeftLose.SetActive(!won);
        var art = WaveMode.SkeletonOf(won ? LeftWin : LeftLose);
        if (won && art != null)
            foreach (var slot in StarBanner.StarSlots) art.SetAttachment(slot, StarBanner.WonStar);
        art?.SetAnimation(0, won ? "appear" : "defeated", false);
        art?.QueueAnimation(0, "loop", true, 0f);
        lbGoldGet.Text = "+" + gold.ToString(CultureInfo.InvariantCulture);
        lbDiamondGet.Text = "+" + diamonds.ToString(CultureInfo.InvariantCulture);
        lbMoreCoins.Text = "x" + multiple.ToString(CultureInfo.InvariantCulture);
        giftTaken = false;
        giftButton.IsEnabled = true;
        ModeKit.PlayEntrance(GameObject);
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gift chest: free twice, then behind a rewarded video; one per end screen.</summary>
    public void OpenGift()
    {
        if (giftTaken) return;
        var shop = ShopUI.instance;
        if (shop == null || shop.IsDestroyed) return;
        if (PlayerData.IsRewardedHere())
        {
            int chest = GiftChestAfterVideo;
            bool shown = AdsBridge.instance is { IsDestroyed: false } ads && ads.ShowRewarAds(() =>
            {
                shop.OpenChest(chest, PlayerData.ResetWinCount);
                SpendGift();
            });
            if (!shown) Say("No video is ready yet. Try again in a moment.");
            return;
        }
        shop.OpenChest(ChestTables.Common, PlayerData.AddWinCount);
        SpendGift();
    }

    private void SpendGift()
    {
        giftTaken = true;
        if (giftButton != null && !giftButton.IsDestroyed) giftButton.IsEnabled = false;
    }

    /// <summary>More gold: a rewarded video pays the match's gold again, times <see cref="multiple"/>.</summary>
    public void GetMoreCoins()
    {
        long more = totalGoldWin * multiple;
        bool shown = AdsBridge.instance is { IsDestroyed: false } ads && ads.ShowRewarAds(() => PlayerData.Coin = SurvivalMode.PayInto(PlayerData.Coin, more));
        if (!shown) Say("No video is ready yet. Try again in a moment.");
    }

    /// <summary>To the armory: the menu opens on it; no interstitial.</summary>
    public void LoadArmory()
    {
        if (GameData.instance is not { IsDestroyed: false } hub) return;
        hub.fromGameplay = true;
        hub.toArmory = true;
        hub.LoadMenu();
    }

    /// <summary>The chest shop over this screen.</summary>
    public void LoadShop() => ShopUI.instance?.OpenShopChest();

    /// <summary>A short message over the screen.</summary>
    protected void Say(string text)
    {
        toast ??= GameObject.GetComponent<Toast>() ?? GameObject.AddComponent<Toast>();
        toast.Show(text);
    }

    /// <summary>
    /// Builds the shared parts under <paramref name="root"/>: the artwork and the figure on the
    /// left, the figures and rewards card on the right with the gift and more-gold buttons. The
    /// derived screen adds its title and its buttons.
    /// </summary>
    // The win artwork's clip, in the artwork's own units: from the ribbon's foot (the ribbon is 300
    // tall about the artwork's middle) up past the light's reach.
    private const float WinClipTop = 700f;
    private const float WinClipHeight = 850f;

    protected void BuildWidgets(Transform root)
    {
        ModeKit.Veil(root, 0.72f, true);
        var left = ModeKit.Group(root, "Left", new Vector2(-470, 0));
        // A card under the artwork and the figure: the fighters of the finished match stand behind it.
        var stand = ScreenKit.Sprite(left, "panel-dark", new Vector2(0, -40), new Vector2(640, 560));
        stand.GameObject.Name = "Stand";
        var artGroup = ModeKit.Group(left, "Artwork", new Vector2(0, 250));
        artGroup.LocalScale = new Vector3(0.56f, 0.56f, 1f);
        // The victory light turns behind the ribbon; below the ribbon's foot it would fall across the
        // stand and the figure's head, so the win artwork is clipped there.
        var winClip = ModeKit.Group(artGroup, "WinClip", new Vector2(0, WinClipTop - WinClipHeight / 2));
        var clip = winClip.GameObject.AddComponent<UIPanel>();
        clip.Clipping = true;
        clip.Size = new Vector2(2400, WinClipHeight);
        LeftWin = MatchBanners.Victory(winClip, 3);
        LeftLose = MatchBanners.Defeat(artGroup);
        LeftWin.Transform.LocalPosition = new Vector3(0, WinClipHeight / 2 - WinClipTop, 0);
        LeftLose.Transform.LocalPosition = Vector3.Zero;
        // The figure stands on its shadow under the artwork's light; the match's name lies across
        // the stand's foot, clear of both.
        ScreenKit.Sprite(left, "shadow", new Vector2(0, -234), new Vector2(240, 44));
        posLeft = TwoPlayersPregameUI.FigureStand(left, "posLeft", new Vector2(0, -74), 0.56f);
        lbTitle = ModeKit.Outlined(left, "", new Vector2(0, -286), new Vector2(560, 52), 40, ScreenKit.TextLight);
        lbTitle.GameObject.Name = "Title";

        var card = ScreenKit.Sprite(root, "panel", new Vector2(430, 30), new Vector2(820, 640), depth: 1);
        card.RaycastTarget = true;
        card.GameObject.Name = "Results";
        var c = card.Transform;
        ScreenKit.Label(c, "Results", new Vector2(0, 262), new Vector2(600, 70), 52, MenuKit.Ink, bold: true);
        lbKill = Row(c, "killlll", "Kills", new Vector2(-200, 170));
        lbHeadshot = Row(c, "headshotttt", "Headshots", new Vector2(200, 170));
        lbDamage = Row(c, "damageee", "Damage", new Vector2(-200, 60));
        lbArrow = Row(c, "arrwww", "Thrown", new Vector2(200, 60));

        var gold = ScreenKit.Sprite(c, "hud-row", new Vector2(-122, -70), new Vector2(496, 104), depth: 1);
        gold.GameObject.Name = "GoldLine";
        ScreenKit.Sprite(gold.Transform, "ui_mainmenu_header_icon_gold", new Vector2(-188, 0), new Vector2(76, 76), depth: 1);
        lbGoldGet = ScreenKit.Label(gold.Transform, "+0", new Vector2(40, 0), new Vector2(360, 80), 52, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var diamond = ScreenKit.Sprite(c, "hud-row", new Vector2(-122, -184), new Vector2(496, 104), depth: 1);
        diamond.GameObject.Name = "DiamondLine";
        rewardDiamondOnWin = diamond.GameObject;
        ScreenKit.Sprite(diamond.Transform, "ui_mainmenu_header_icon_diamond", new Vector2(-188, 0), new Vector2(76, 76), depth: 1);
        lbDiamondGet = ScreenKit.Label(diamond.Transform, "+0", new Vector2(40, 0), new Vector2(360, 80), 52, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);

        moreCoinsButton = ModeKit.CaptionButton(c, "button-yellow", "icon-video", "x1", new Vector2(270, -70), new Vector2(230, 104), GetMoreCoins, 46);
        moreCoinsButton.GameObject.Name = "MoreCoins";
        lbMoreCoins = moreCoinsButton.GameObject.GetComponentInChildren<UILabel>(true)!;
        giftButton = ModeKit.CaptionButton(c, "button-blue", "chest-0", "Gift", new Vector2(270, -184), new Vector2(230, 104), OpenGift, 44);
        MenuKit.PopIn(card.GameObject, 0.85f, 0.35f);
        MenuKit.SlideIn(left.GameObject, new Vector2(-300, 0), 0.35f);
    }

    private static UILabel Row(Transform card, string icon, string caption, Vector2 at)
    {
        var row = ScreenKit.Sprite(card, "hud-row", at, new Vector2(370, 96), depth: 1);
        row.GameObject.Name = caption;
        ScreenKit.Sprite(row.Transform, icon, new Vector2(-140, 0), new Vector2(70, 70), depth: 1);
        // Caption and value share the row without touching each other or its rounded ends.
        ScreenKit.Label(row.Transform, caption, new Vector2(-92, 0), new Vector2(134, 60), 32, MenuKit.InkMuted, bold: true, alignment: TextAnchor.MiddleLeft)
            .Pivot = new Vector2(0f, 0.5f);
        return ScreenKit.Label(row.Transform, "0", new Vector2(104, 0), new Vector2(116, 70), 46, MenuKit.Ink, bold: true, alignment: TextAnchor.MiddleRight);
    }
}
