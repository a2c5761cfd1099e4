using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// Today's free try: a strong outfit and weapon drawn for the day by the data hub, shown on a
/// posed fighter and as two item tiles, to play one survival match with. Five tries a day: the
/// first free, the others for a rewarded video. Once tried, a common chest can be claimed once.
/// <para>The record ("TodayTryData": year:month:day:tries:outfit:weapon:claimed) is the hub's;
/// this dialog writes the try count before the match starts and the claimed mark together with
/// the chest's own record, so a crash can neither lose the gift nor give it twice. On opening,
/// and once a second while open, a day later than the record's draws the new day's loadout by
/// the game's one clock.</para>
/// <para>Lifecycle: OnEnable refreshes and starts the day check (stopped when the dialog hides).</para>
/// </summary>
public sealed class TodayTryUI : Component
{
    public const int TriesPerDay = 5;
    public const string TryOnceText = "Try once to get this gift";
    public const string ComebackText = "Comeback tomorrow for more";
    public const string LeftText = "Today's left: ";
    public const string TryAgainText = "TRY AGAIN";
    public const string NoTriesText = "NO TRIES LEFT";

    public Transform dummy = null!;
    public GameObject FreeTryButton = null!, VideoTryButton = null!, ClaimRewardButton = null!;
    public UILabel lbClaimDesc = null!, lbVideoLeft = null!;
    public UISprite sprVideoTry = null!;

    /// <summary>The video button's caption: "TRY AGAIN", or "NO TRIES LEFT" once the day's five are made.</summary>
    public UILabel lbVideoTry = null!;
    public ArmorySlot outfitSlot = null!, bowSlot = null!;
    public UIDialog dialog = null!;

    private UIButton videoButton = null!;
    private GameObject videoIcon = null!;
    private Vector3 videoCaptionAt;
    private Vector2 videoCaptionSize, videoCaptionWide;
    private OfferLoadout loadout = null!;
    private GameObject giftIcon = null!;
    private Toast toast = null!;

    /// <summary>The display fighter wearing today's try, once shown.</summary>
    public Stickman? dummyStickman => loadout.Figure;

    private static GameData? Hub => GameData.instance is { IsDestroyed: false } hub ? hub : null;

    public static TodayTryUI Build(MenuContext ctx)
    {
        var dialog = MenuKit.Dialog(ctx.Canvas, "TodayTry", new Vector2(1400, 760), "TODAY'S FREE TRY");
        var ui = new TodayTryUI { dialog = dialog };
        var host = ctx.Host;

        ui.loadout = OfferLoadout.Build(dialog, "Play a survival match with this loadout!", 100);
        ui.toast = ui.loadout.Toast;
        var right = ui.loadout.Offer;
        ui.dummy = ui.loadout.Dummy;
        ui.outfitSlot = ui.loadout.OutfitSlot;
        ui.bowSlot = ui.loadout.BowSlot;

        ui.giftIcon = ScreenKit.Sprite(right, "chest-0", new Vector2(-268, -112), new Vector2(104, 86), depth: 1).GameObject;
        ui.lbClaimDesc = ScreenKit.Label(right, "", new Vector2(66, -112), new Vector2(520, 60), 40, MenuKit.Ink, bold: true, TextAnchor.MiddleLeft, depth: 1);
        ui.lbClaimDesc.GameObject.Name = "ClaimDescription";
        var claim = ShopKit.PriceButton(right, "button-yellow", "chest-0", "CLAIM GIFT", new Vector2(0, -112), new Vector2(420, 104), ui.ClaimReward, 50);
        claim.GameObject.Name = "ClaimGift";
        claim.GetComponent<UISprite>()!.Depth = 1;
        ui.ClaimRewardButton = claim.GameObject;

        var free = ScreenKit.Button(right, "button-green", "TRY FOR FREE", new Vector2(0, -232), new Vector2(460, 112), ui.TryThisLoadout, 54);
        free.GameObject.Name = "TryFree";
        free.GetComponent<UISprite>()!.Depth = 1;
        ui.FreeTryButton = free.GameObject;
        var videoSize = new Vector2(460, 112);
        ui.videoButton = ScreenKit.Button(right, "nenxanh", "", new Vector2(0, -232), videoSize, ui.WatchVideoToTryThisLoadout);
        ui.videoButton.GameObject.Name = "TryVideo";
        ui.lbVideoTry = ShopKit.PriceCaption(ui.videoButton.Transform, "icon-video", TryAgainText, videoSize, 52);
        ui.videoCaptionAt = ui.lbVideoTry.Transform.LocalPosition;
        ui.videoCaptionSize = ui.lbVideoTry.Size;
        ui.videoCaptionWide = new Vector2(videoSize.X * 0.86f, ui.videoCaptionSize.Y);
        ui.videoIcon = ui.videoButton.GameObject.GetComponentsInChildren<UISprite>(true).First(s => s.GameObject.Name == "Icon").GameObject;
        ui.videoButton.DisabledColor = Color.White;
        ui.sprVideoTry = ui.videoButton.GetComponent<UISprite>()!;
        ui.sprVideoTry.Depth = 1;
        ui.VideoTryButton = ui.videoButton.GameObject;
        ui.lbVideoLeft = ScreenKit.Label(right, "", new Vector2(0, -322), new Vector2(600, 54), 36, MenuKit.InkMuted, bold: true, depth: 1);
        ui.lbVideoLeft.GameObject.Name = "TriesLeft";

        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    protected override void OnEnable()
    {
        Refresh();
        StartRoutine(DayCheck());
    }

    /// <summary>Draws today's try: the fighter and tiles, which buttons show, the tries left and the gift's line.</summary>
    public void Refresh()
    {
        var hub = Hub;
        if (hub == null)
        {
            Log.Warning("Today's try: no data hub is running; nothing to show");
            return;
        }
        hub.CheckAndSetupNewTodayTry();
        int outfit = hub.TryOutfit, bow = hub.TryBow, count = hub.TryCount;
        bool claimed = hub.TryClaim == 1;
        loadout.Show(outfit, bow);
        FreeTryButton.SetActive(count == 0);
        VideoTryButton.SetActive(count > 0);
        bool claimable = count > 0 && !claimed;
        ClaimRewardButton.SetActive(claimable);
        videoButton.IsEnabled = count < TriesPerDay;
        DailyMissionUI.SetSprite(videoButton, count > TriesPerDay - 1 ? "nutxanhduong" : "nenxanh");
        // Out of tries the button says so, without the video icon, instead of offering a try it refuses.
        bool spent = count >= TriesPerDay;
        videoIcon.SetActive(!spent);
        lbVideoTry.Text = spent ? NoTriesText : TryAgainText;
        lbVideoTry.Transform.LocalPosition = spent ? new Vector3(0, videoCaptionAt.Y, videoCaptionAt.Z) : videoCaptionAt;
        lbVideoTry.Size = spent ? videoCaptionWide : videoCaptionSize;
        lbVideoLeft.Text = LeftText + Math.Clamp(TriesPerDay - count, 0, TriesPerDay).ToString(CultureInfo.InvariantCulture);
        lbClaimDesc.Text = count == 0 ? TryOnceText : claimed ? ComebackText : "";
        lbClaimDesc.GameObject.SetActive(!claimable);
        giftIcon.SetActive(!claimable);
    }

    /// <summary>Once a second while open: a new day draws the day's loadout and resets the tries.</summary>
    private IEnumerator<object?> DayCheck()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (Hub is { } hub && GameUtils.Today > hub.TryDate) Refresh();
        }
    }

    /// <summary>Counts a try and starts today's free-try match (a survival match with this loadout, no energy needed).</summary>
    public void TryThisLoadout()
    {
        var hub = Hub;
        if (hub == null) return;
        if (hub.TryCount >= TriesPerDay)
        {
            Refresh();
            return;
        }
        hub.ModifyTryDate(hub.TryCount + 1, hub.TryClaim);
        hub.LoadGame(GameMode.FreeTry, 0, 0);
        PanelsController.ShowEnergy(false);
    }

    /// <summary>Another try for a rewarded video, while fewer than five were made today.</summary>
    public void WatchVideoToTryThisLoadout()
    {
        var hub = Hub;
        if (hub == null || hub.TryCount > TriesPerDay - 1) return;
        bool shown = ShopServices.RewardedVideo(TryThisLoadout);
        if (!shown) toast.Show("No video right now. Try again soon.");
    }

    /// <summary>The common chest of today's try, once it was tried; its record and the claimed mark land together.</summary>
    public void ClaimReward()
    {
        var hub = Hub;
        if (hub == null || hub.TryCount == 0 || hub.TryClaim == 1) return;
        var shop = ShopUI.instance;
        if (shop == null || shop.IsDestroyed)
        {
            Log.Warning("Today's try: the gift cannot be shown without the shop; it stays to be claimed");
            return;
        }
        int count = hub.TryCount;
        shop.OpenChest(ChestTables.Common, () => hub.ModifyTryDate(count, 1));
        Refresh();
        MenuKit.RefreshMainMenu(Host);
    }

    public void Close() => dialog.Close();
}
