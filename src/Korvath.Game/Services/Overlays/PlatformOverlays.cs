using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Platform;
using Korvath.Platform.Ads;
using Korvath.Platform.Consent;
using Korvath.Platform.Store;
using static Korvath.Game.Services.Overlays.OverlayKit;

namespace Korvath.Game.Services.Overlays;

/// <summary>
/// What the simulated platform services look like in the window: the full-screen interstitial,
/// rewarded and app-open ads with their countdown and close button, the banner strip at the
/// bottom centre, the consent form, the store's purchase confirmation and the notices the player
/// must read (<see cref="PlayerNotices"/>, one at a time until closed). It sits on its own
/// canvas above every screen and follows the services' state each frame; texts are rebuilt only
/// when what they show changes. Closing a rewarded video before its end is allowed and earns
/// nothing (the overlay says so while the video plays). Services that are not the simulated ones
/// draw their own screens, so then nothing is shown here. The cross-promotion button (the
/// platform bridge's <see cref="PromotionManager"/>) is drawn here too, whatever the services:
/// its downloaded picture in its screen corner while the manager says it is visible.
/// The back action (Esc) over a full-screen ad works as its close button (nothing while it cannot
/// be closed yet) and reaches nothing under it; over the purchase confirmation it cancels the
/// purchase; the consent form must be answered; the no-internet panel closes as with its OK.
/// </summary>
public sealed class PlatformOverlays : Component, IUpdate, IBackCover
{
    /// <summary>Canvas order of the overlays: above every game screen.</summary>
    public const int CanvasOrder = 900;

    private SimulatedAdMediation? ads;
    private SimulatedConsent? consent;
    private SimulatedStore? store;

    private UICanvas canvas = null!;
    private GameObject adLayer = null!;
    private UILabel adBadge = null!, adTitle = null!, adCountdown = null!, adHint = null!;
    private UIProgressBar adProgress = null!;
    private UIButton adClose = null!;
    private GameObject banner = null!;
    private UIDialog consentDialog = null!;
    private UIDialog storeDialog = null!;
    private UILabel storeProduct = null!, storePrice = null!;
    private UISprite storePlate = null!, storePicture = null!;
    private UIDialog internetDialog = null!;
    private UIDialog noticeDialog = null!;
    private UILabel noticeTitle = null!, noticeText = null!;
    private PromotionPicture promoPicture = null!;

    /// <summary>The live overlays (the network check shows its panel here when the scene gave it none).</summary>
    public static PlatformOverlays? Current { get; private set; }

    /// <summary>The no-internet panel.</summary>
    public UIDialog NoInternetDialog => internetDialog;

    private ShownAd? shownAd;
    private int shownSeconds = -1;
    private bool shownEarned;

    /// <summary>Makes the overlay canvas; <paramref name="persistent"/> keeps it across scene loads.</summary>
    public static PlatformOverlays Create(GameHost host, bool persistent = true)
    {
        var go = new GameObject(host, "PlatformOverlays");
        if (persistent) GameObject.DontDestroyOnLoad(go);
        var c = go.AddComponent<UICanvas>();
        c.SortOrder = CanvasOrder;
        return go.AddComponent<PlatformOverlays>();
    }

    public bool AdShowing => adLayer.ActiveSelf;
    public bool BannerShowing => banner.ActiveSelf;
    public bool ConsentShowing => consentDialog.IsOpen;
    public bool StoreShowing => storeDialog.IsOpen;
    public bool PromotionShowing => promoPicture.GameObject.ActiveSelf;
    public bool NoticeShowing => noticeDialog.IsOpen;

    /// <summary>The text of the notice on screen ("" when none is).</summary>
    public string NoticeText => noticeDialog.IsOpen ? noticeText.Text : "";

    protected override void Awake()
    {
        canvas = GetComponent<UICanvas>() ?? AddComponent<UICanvas>();
        var services = PlatformServices.CurrentOrNull;
        ads = services?.Ads as SimulatedAdMediation;
        consent = services?.Consent as SimulatedConsent;
        store = services?.Store as SimulatedStore;
        BuildAdLayer();
        BuildBanner();
        BuildPromotion();
        consentDialog = BuildConsentDialog();
        storeDialog = BuildStoreDialog();
        internetDialog = BuildInternetDialog();
        noticeDialog = BuildNoticeDialog();
        previous = Current;
        Current = this;
        UIBack.AddCover(Host, this);
    }

    bool IBackCover.Covering => AdShowing;

    void IBackCover.Back() => CloseAd();

    private PlatformOverlays? previous;

    /// <summary>A scene's own overlays (the gallery's) hand the role back to the ones they replaced.</summary>
    protected override void OnDestroy()
    {
        UIBack.RemoveCover(Host, this);
        if (Current != this) return;
        Current = previous is { IsDestroyed: false } p && p.Host == Host ? p : null;
    }

    private UIDialog BuildInternetDialog()
    {
        var d = MakeDialog("no-internet", new Vector2(900, 560), "No internet connection");
        d.OnBack = () => CheckNetwork.instance?.HiddenInternetCheckPanel();
        var t = d.Transform;
        Sprite(t, "icon", "icon-no-signal", new Vector2(0, 80), new Vector2(130, 130));
        Label(t, "This needs a connection. Check your network and try again.", new Vector2(0, -40), new Vector2(780, 110), 36, Muted);
        Button(t, "ok", "button-green", "OK", new Vector2(0, -180), new Vector2(320, 110), () => CheckNetwork.instance?.HiddenInternetCheckPanel());
        return d;
    }

    private UIDialog BuildNoticeDialog()
    {
        var d = Widget<UIDialog>(Transform, "notice", Vector2.Zero, new Vector2(1100, 620));
        d.BackgroundSprite = "panel";
        d.CloseOnBack = true;
        d.RaycastTarget = true;
        var t = d.Transform;
        noticeTitle = Label(t, "", new Vector2(0, 240), new Vector2(1020, 70), 56, Ink, bold: true);
        Sprite(t, "icon", "icon-warning", new Vector2(0, 125), new Vector2(110, 110));
        noticeText = Label(t, "", new Vector2(0, -40), new Vector2(960, 230), 34, Muted);
        Button(t, "notice-ok", "button-green", "OK", new Vector2(0, -220), new Vector2(320, 110), () => noticeDialog.Close());
        d.GameObject.SetActive(false);
        return d;
    }

    private void UpdateNotice()
    {
        if (noticeDialog.IsOpen || !PlayerNotices.TryTake(out var notice)) return;
        noticeTitle.Text = notice.Title;
        noticeText.Text = notice.Text;
        canvas.Dialogs.Push(noticeDialog);
    }

    /// <summary>Opens or closes the no-internet panel.</summary>
    public void ShowNoInternet(bool open)
    {
        if (open && !internetDialog.IsOpen) canvas.Dialogs.Push(internetDialog);
        else if (!open && internetDialog.IsOpen) internetDialog.Close();
    }

    private void BuildAdLayer()
    {
        var layerObject = new GameObject(Host, "ad", Transform);
        var layer = layerObject.AddComponent<FullScreenPanel>();
        layer.BackgroundSprite = "white-square";
        layer.BackgroundColor = new Color(0.05f, 0.06f, 0.09f);
        layer.RaycastTarget = true;
        layer.Depth = 20000;
        adLayer = layerObject;
        var t = layerObject.Transform;

        // The creative: a card advertising a game, as a network's ad would.
        Sprite(t, "card", "panel-dark", new Vector2(0, 20), new Vector2(1240, 800));
        Sprite(t, "art", "arena-bg", new Vector2(0, 150), new Vector2(1160, 470));
        Sprite(t, "logo", "logo", new Vector2(0, 180), new Vector2(560, 240));
        adTitle = Label(t, "", new Vector2(0, -150), new Vector2(1100, 70), 54, Color.White, bold: true);
        Label(t, "Spears, arrows and one perfect headshot. Free to play.", new Vector2(0, -212), new Vector2(1100, 50), 34, new Color(0.8f, 0.82f, 0.88f));
        Button(t, "install", "button-green", "PLAY NOW", new Vector2(0, -300), new Vector2(420, 100), () => ads?.ClickCurrent());

        var badge = Sprite(t, "badge", "button-yellow", Vector2.Zero, new Vector2(96, 52));
        adBadge = Label(badge.Transform, "AD", Vector2.Zero, new Vector2(80, 40), 32, Ink, bold: true);
        var badgeAnchor = badge.AddComponent<UIAnchor>();
        badgeAnchor.Side = AnchorSide.TopLeft;
        badgeAnchor.Offset = new Vector2(80, -60);

        adCountdown = Label(t, "", new Vector2(760, 490), new Vector2(420, 60), 38, Color.White, bold: true, TextAnchor.MiddleRight);
        var countAnchor = adCountdown.AddComponent<UIAnchor>();
        countAnchor.Side = AnchorSide.TopRight;
        countAnchor.Offset = new Vector2(-330, -50);

        adHint = Label(t, "", new Vector2(0, -470), new Vector2(1400, 50), 32, new Color(0.75f, 0.77f, 0.82f));
        var hintAnchor = adHint.AddComponent<UIAnchor>();
        hintAnchor.Side = AnchorSide.Bottom;
        hintAnchor.Offset = new Vector2(0, 60);

        adProgress = Widget<UIProgressBar>(t, "progress", new Vector2(0, -425), new Vector2(1160, 28));
        adProgress.FillSprite = "bar-fill";

        adClose = Button(t, "close", "icon-close", null, new Vector2(890, 480), new Vector2(96, 96), CloseAd);
        var closeAnchor = adClose.AddComponent<UIAnchor>();
        closeAnchor.Side = AnchorSide.TopRight;
        closeAnchor.Offset = new Vector2(-70, -70);
        layerObject.SetActive(false);
    }

    private void BuildBanner()
    {
        var strip = Sprite(Transform, "banner", "panel-dark", Vector2.Zero, new Vector2(640, 100));
        strip.RaycastTarget = true;
        var anchor = strip.AddComponent<UIAnchor>();
        anchor.Side = AnchorSide.Bottom;
        anchor.Offset = new Vector2(0, 54);
        var t = strip.Transform;
        Sprite(t, "icon", "icon-gem", new Vector2(-262, 0), new Vector2(64, 64));
        Label(t, "Korvath - free duels, every day", new Vector2(-20, 14), new Vector2(400, 40), 30, Color.White, bold: true, TextAnchor.MiddleLeft);
        Label(t, "Sponsored", new Vector2(-20, -22), new Vector2(400, 30), 22, new Color(0.7f, 0.72f, 0.78f), align: TextAnchor.MiddleLeft);
        Button(t, "open", "button-blue", "OPEN", new Vector2(250, 0), new Vector2(110, 64), () => { }, 28);
        Label(t, "Ad", new Vector2(300, 38), new Vector2(40, 20), 18, new Color(1f, 0.85f, 0.3f), bold: true);
        banner = strip.GameObject;
        banner.SetActive(false);
    }

    private void BuildPromotion()
    {
        promoPicture = Widget<PromotionPicture>(Transform, "cross-promotion", Vector2.Zero, new Vector2(160, 160));
        promoPicture.Depth = 100;
        promoPicture.AddComponent<UIButton>().Clicked += () => ZandorBridge.instance?.promo?.Click();
        promoPicture.GameObject.SetActive(false);
    }

    // The manager places its button in window pixels (origin top left); the canvas is y up from the centre.
    private void UpdatePromotion()
    {
        var promo = ZandorBridge.instance?.promo;
        bool show = promo is { IsDestroyed: false, IsVisible: true };
        if (promoPicture.GameObject.ActiveSelf != show) promoPicture.GameObject.SetActive(show);
        if (!show) return;
        var screen = Host.Screen;
        var r = promo!.ButtonRect(screen.Width, screen.Height);
        float k = UICanvas.ScaleFor(screen);
        promoPicture.Transform.LocalPosition = new Vector3((r.Center.X - screen.Width * 0.5f) / k, (screen.Height * 0.5f - r.Center.Y) / k, 0);
        promoPicture.Size = new Vector2(r.Width / k, r.Height / k);
        promoPicture.Picture = promo.TextureLoaded;
    }

    private UIDialog MakeDialog(string name, Vector2 size, string title)
    {
        var d = Widget<UIDialog>(Transform, name, Vector2.Zero, size);
        d.BackgroundSprite = "panel";
        d.CloseOnBack = false;
        d.RaycastTarget = true;
        Label(d.Transform, title, new Vector2(0, size.Y / 2 - 70), new Vector2(size.X - 80, 70), 56, Ink, bold: true);
        d.GameObject.SetActive(false);
        return d;
    }

    private UIDialog BuildConsentDialog()
    {
        var d = MakeDialog("consent", new Vector2(1100, 680), "Your privacy matters");
        var t = d.Transform;
        Sprite(t, "icon", "icon-shield", new Vector2(0, 150), new Vector2(110, 110));
        Label(t,
            "Korvath and its advertising partners would like to use your device's data to show ads that suit you and to measure how they perform.\n\nYou can change your choice at any time from Settings > Privacy.",
            new Vector2(0, -10), new Vector2(960, 220), 34, Muted);
        Button(t, "consent", "button-green", "CONSENT", new Vector2(-230, -230), new Vector2(400, 110), () => consent?.Dismiss(true));
        Button(t, "refuse", "button-grey", "DO NOT CONSENT", new Vector2(230, -230), new Vector2(400, 110), () => consent?.Dismiss(false), 36);
        return d;
    }

    private UIDialog BuildStoreDialog()
    {
        var d = MakeDialog("store", new Vector2(900, 600), "Confirm purchase");
        d.OnBack = () => store?.Cancel();
        var t = d.Transform;
        // What is bought: a pack's icon on its plate, or the pile of diamonds.
        storePlate = Sprite(t, "plate", "menu-round-purple", new Vector2(0, 96), new Vector2(150, 150));
        storePicture = Sprite(t, "picture", "diamond1", new Vector2(0, 96), new Vector2(150, 150));
        storeProduct = Label(t, "", new Vector2(0, -20), new Vector2(800, 60), 42, Ink, bold: true);
        storePrice = Label(t, "", new Vector2(0, -80), new Vector2(800, 50), 36, Muted);
        Button(t, "buy", "button-green", "BUY", new Vector2(-200, -200), new Vector2(340, 110), () => store?.Confirm());
        Button(t, "cancel", "button-grey", "CANCEL", new Vector2(200, -200), new Vector2(340, 110), () => store?.Cancel());
        return d;
    }

    private void CloseAd() => ads?.CloseCurrent();

    public void Update()
    {
        UpdateAd();
        UpdatePromotion();
        UpdateNotice();
        banner.SetActive(ads?.VisibleBanner != null && ads.Current == null);
        Follow(consentDialog, consent?.FormShowing == true);
        bool confirming = store?.AwaitingConfirmation != null;
        if (confirming && !storeDialog.IsOpen)
        {
            var p = store!.AwaitingConfirmation!;
            ShowProduct(ProductCatalog.LookOf(p.Id));
            storePrice.Text = p.LocalizedPrice.Length > 0 ? p.LocalizedPrice + " - charged to your account" : "Charged to your account";
        }
        Follow(storeDialog, confirming);
    }

    private void Follow(UIDialog dialog, bool open)
    {
        if (open && !dialog.IsOpen) canvas.Dialogs.Push(dialog);
        else if (!open && dialog.IsOpen) dialog.Close();
    }

    private void UpdateAd()
    {
        var current = ads?.Current;
        if (current != shownAd)
        {
            shownAd = current;
            shownSeconds = -1;
            shownEarned = false;
            adLayer.SetActive(current != null);
            if (current != null)
            {
                adTitle.Text = current.Format switch
                {
                    AdFormat.Rewarded => "Watch to the end to earn your reward",
                    // Shown at start-up as well as on return, to first-time players too.
                    AdFormat.AppOpen => "Continue to Korvath",
                    _ => "KORVATH: DUEL OF SPEARS",
                };
            }
        }
        if (current == null) return;
        double left = Math.Max(0, current.Length - ads!.Elapsed);
        int seconds = (int)Math.Ceiling(left - 1e-9);
        adProgress.Value = current.Length > 0 ? (float)(1 - left / current.Length) : 1f;
        bool earned = current.RewardEarned;
        if (seconds == shownSeconds && earned == shownEarned) return;
        shownSeconds = seconds;
        shownEarned = earned;
        bool rewarded = current.Format == AdFormat.Rewarded;
        adClose.GameObject.SetActive(ads.CanCloseCurrent);
        adCountdown.Text = rewarded
            ? (earned ? "[7CFC7CFF]Reward earned[-]" : $"Reward in {seconds} s")
            : (seconds > 0 ? $"Close in {seconds} s" : "");
        adHint.Text = rewarded
            ? (earned ? "Close the video to collect your reward." : "Closing the video now earns no reward.")
            : (seconds > 0 ? "The ad can be closed when the countdown ends." : "Close the ad to continue.");
    }

    private void ShowProduct(ProductCatalog.ProductLook look)
    {
        storeProduct.Text = look.Title;
        storePlate.GameObject.SetActive(look.Plate != null);
        if (look.Plate != null) storePlate.SpriteName = look.Plate;
        storePicture.GameObject.SetActive(look.Picture.Length > 0);
        storePicture.SpriteName = look.Picture.Length > 0 ? look.Picture : null;
        // A pack's icon sits on its plate as on the menu's button; a pile of diamonds fills the space.
        // (A pile is painted in the lower half of its square.)
        bool plate = look.Plate != null;
        storePicture.Size = plate ? new Vector2(150f * 0.62f, 150f * 0.62f) : new Vector2(220f, 220f);
        storePicture.Transform.LocalPosition = new Vector3(0, plate ? 100f : 130f, 0);
    }
}

/// <summary>A downloaded picture stretched over the widget (the cross-promotion button's face).</summary>
public sealed class PromotionPicture : Widget
{
    public WebImage? Picture;

    public override void Draw(IDraw draw)
    {
        var r = LocalRect;
        if (Picture == null || r.Width <= 0f || r.Height <= 0f) return;
        draw.Image(Picture.Data, Picture.Format, r, Color);
    }
}
