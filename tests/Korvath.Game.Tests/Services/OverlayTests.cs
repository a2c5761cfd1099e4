/*
 * Drives the ad, banner, consent, store, no-internet and cross-promotion overlays on a host
 * stepped by hand. A test starts the services through the rig, asks the bridge for something, runs
 * frames so the overlays can follow the service's state, then taps a button or presses Esc and
 * checks both the overlay and the effect behind it. The consent form comes up within a second of
 * StartAll, so tests that need another overlay after that call dismiss it first.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Game.Services;
using Korvath.Game.Services.Overlays;
using Korvath.Platform.Ads;

namespace Korvath.Game.Tests.Services;

/// <summary>The overlays are driven through the pointer, as a player would in the window.</summary>
public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// The waits below are chosen around these lengths: 5.1 seconds just outlasts the
    /// interstitial's 5, and 3 and 10.5 fall on either side of the rewarded video's 10.
    /// </summary>
    private readonly ServiceRig rig = new(s => { s.InterstitialSeconds = 5; s.RewardedSeconds = 10; s.ConsentRegionRequiresForm = true; });
    private readonly PlatformOverlays overlays;

    public OverlayTests()
    {
        rig.Host.Screen.SetSize(1920, 1080);
        overlays = PlatformOverlays.Create(rig.Host);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Inactive buttons are searched too, so a test can check that one is still hidden. Single
    /// throws if the name is missing or used twice, which keeps names unique across the overlays.
    /// </summary>
    private UIButton ButtonNamed(string name) =>
        overlays.GameObject.GetComponentsInChildren<UIButton>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>
    /// Aims at the centre of the button's widget, converted from canvas to screen coordinates, so
    /// the press passes through the engine's own hit testing instead of calling the button's
    /// handler.
    /// </summary>
    private void Tap(string name)
    {
        var button = ButtonNamed(name);
        var widget = button.GetComponent<Widget>()!;
        var at = overlays.GetComponent<UICanvas>()!.CanvasToScreen(widget.CanvasRect.Center);
        rig.Host.Input.PushDown(at);
        // A frame runs between press and release so that the two arrive in separate frames, as a
        // real tap's do; the frames after the release let the overlay react before the caller
        // checks it.
        rig.Host.Tick(1f / 60f);
        rig.Host.Input.PushUp(at);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public void Interstitial_close_button_appears_after_the_countdown_and_closes_once()
    {
        // Zeroed in each test that shows an interstitial, so that the stored time has no say in
        // whether ShowInterAds returns true.
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        int closes = 0;
        Assert.True(bridge.ShowInterAds(() => closes++));
        rig.Host.RunFrames(2);
        Assert.True(overlays.AdShowing);
        Assert.False(ButtonNamed("close").GameObject.ActiveSelf);
        rig.Seconds(5.1f);
        Assert.True(ButtonNamed("close").GameObject.ActiveSelf);
        Tap("close");
        Assert.False(overlays.AdShowing);
        // The callback is counted, not just flagged, so a second call for the same close would
        // fail here.
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// After 3 of the 10 seconds the close button already works but earns nothing; after 10.5 the
    /// same tap earns one reward.
    /// </summary>
    [Theory]
    [InlineData(3f, 0)]
    [InlineData(10.5f, 1)]
    public void Closing_a_rewarded_video_early_earns_nothing(float watchSeconds, int rewards)
    {
        var bridge = rig.StartAds();
        int earned = 0;
        Assert.True(bridge.ShowRewarAds(() => earned++));
        rig.Seconds(watchSeconds);
        Tap("close");
        Assert.False(overlays.AdShowing);
        Assert.Equal(rewards, earned);
    }

    [Fact]
    public void Banner_strip_follows_the_service()
    {
        var bridge = rig.StartAds();
        bridge.ShowBannerAds();
        // The overlay picks up the banner's state on the next frame, hence one frame after each
        // call.
        rig.Host.RunFrames(1);
        Assert.True(overlays.BannerShowing);
        bridge.HidenBannerAds();
        rig.Host.RunFrames(1);
        Assert.False(overlays.BannerShowing);
    }

    [Fact]
    public void Consent_dialog_answers_the_form_and_ads_start_after_it()
    {
        var zandor = rig.StartAll();
        rig.Seconds(1);
        Assert.True(overlays.ConsentShowing);
        Tap("refuse");
        rig.Seconds(1);
        Assert.False(overlays.ConsentShowing);
        Assert.False(rig.Consent.Consented);
        // A refusal completes the flow just as consent does; only Consented tells the two apart.
        Assert.True(zandor.gdpr!.ShowGDPRPopupDone);
    }

    [Theory]
    [InlineData("buy", 20)]
    [InlineData("cancel", 0)]
    public void Store_dialog_buys_or_cancels(string button, int diamonds)
    {
        var zandor = rig.StartAll();
        rig.Seconds(1);
        // The consent form is answered first so that it does not lie over the store dialog.
        rig.Consent.Dismiss(true);
        rig.Host.RunFrames(2);
        zandor.PurchaseIAP(ProductCatalog.Diamond099, null);
        rig.Host.RunFrames(2);
        Assert.True(overlays.StoreShowing);
        Tap(button);
        Assert.False(overlays.StoreShowing);
        // The cancel case shows that the profile starts with no diamonds, so the 20 after buying
        // is the whole grant.
        Assert.Equal(diamonds, rig.Profile.Diamond);
    }

    /// <summary>
    /// The purchase sheet shows what is being bought, for every product the game sells: a pack
    /// by its own name and menu icon (never a diamond), a diamond product by a pile of diamonds
    /// that grows with the grant; the price is the store's own text for that product.
    /// </summary>
    [Fact]
    public void The_purchase_sheet_shows_each_product_and_the_price_the_store_gives()
    {
        var zandor = rig.StartAll();
        rig.Seconds(1);
        rig.Consent.Dismiss(true);
        rig.Host.RunFrames(2);
        // Looked up once while still closed, hence includeInactive; the same dialog then serves
        // every product in the loop.
        var sheet = overlays.GameObject.GetComponentsInChildren<UIDialog>(includeInactive: true).Single(d => d.Name == "store");
        var seen = new List<string>();
        foreach (var product in ProductCatalog.Products)
        {
            zandor.PurchaseIAP(product.Id, null);
            rig.Host.RunFrames(2);
            Assert.True(overlays.StoreShowing, product.Id);
            // Only live sprites and labels count, so parts of the sheet hidden for this product
            // cannot satisfy or break the checks.
            var sprites = sheet.GameObject.GetComponentsInChildren<UISprite>().Where(s => s.IsLive).Select(s => s.SpriteName).ToList();
            var texts = sheet.GameObject.GetComponentsInChildren<UILabel>().Where(l => l.IsLive).Select(l => l.Text).ToList();
            // A product whose id matches a pack's Sku is checked as a pack; one with no match must
            // be in DiamondPacks, or the Single below throws.
            var pack = Korvath.Game.Menus.PackPanelUI.Looks.SingleOrDefault(l => l.Sku == product.Id);
            if (pack != null)
            {
                Assert.DoesNotContain(sprites, s => s != null && (s.StartsWith("diamond", StringComparison.Ordinal) || s == "icon-gem"));
                Assert.Contains(sprites, s => s != null && s.StartsWith("menu-icon-", StringComparison.Ordinal));
                Assert.Contains(pack.Title, texts);
            }
            else
            {
                int grant = ProductCatalog.DiamondPacks.Single(d => d.sku == product.Id).diamonds;
                // Exactly one diamond picture may show; its name is kept for the comparison after
                // the loop.
                seen.Add(Assert.Single(sprites, s => s != null && s.StartsWith("diamond", StringComparison.Ordinal))!);
                Assert.Contains(grant + " Diamonds", texts);
            }
            string price = rig.Store.WithId(product.Id)!.LocalizedPrice;
            // Needed before the prefix check, which an empty price would pass against any text.
            Assert.NotEmpty(price);
            Assert.Contains(texts, t => t.StartsWith(price, StringComparison.Ordinal));
            // Cancelling closes the sheet, so the next product has to open it anew.
            Tap("cancel");
            Assert.False(overlays.StoreShowing);
        }
        // No two diamond products may share a picture: a repeated name makes the distinct count
        // smaller than the list.
        Assert.Equal(seen.Distinct().Count(), seen.Count);
    }

    /// <summary>
    /// Esc goes to the platform's layer on top and never through it to the screen below: an ad
    /// whose countdown runs swallows it, a closable ad closes, the purchase sheet cancels, the
    /// consent form waits for an answer. Only with nothing of theirs on top does the screen hear it.
    /// </summary>
    [Fact]
    public void Esc_over_an_ad_the_purchase_sheet_or_the_consent_form_never_reaches_the_screen_below()
    {
        // Plays the game screen underneath; its back handler counts each Esc that gets past the
        // overlays.
        var screen = new GameObject(rig.Host, "Screen").AddComponent<UICanvas>();
        int screenBacks = 0;
        screen.OnBack = () => screenBacks++;
        void Esc()
        {
            rig.Host.Input.PushKey(Engine.Input.Key.Escape);
            rig.Host.RunFrames(2);
        }

        var zandor = rig.StartAll();
        rig.Seconds(1);
        Assert.True(overlays.ConsentShowing);
        Esc();
        Assert.True(overlays.ConsentShowing);
        rig.Consent.Dismiss(true);
        // Leaves time after the answer for the ads to start and an interstitial to be ready, since
        // ShowInterAds must return true below.
        rig.Seconds(2.5f);

        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        int closes = 0;
        Assert.True(AdsBridge.instance!.ShowInterAds(() => closes++));
        rig.Host.RunFrames(2);
        Esc();
        Assert.True(overlays.AdShowing, "Esc closed the ad during its countdown");
        // The first Esc came two frames into the 5-second countdown; after this wait the same key
        // closes the ad.
        rig.Seconds(5.1f);
        Esc();
        Assert.False(overlays.AdShowing);
        Assert.Equal(1, closes);

        zandor.PurchaseIAP(ProductCatalog.Diamond099, null);
        rig.Host.RunFrames(2);
        Assert.True(overlays.StoreShowing);
        Esc();
        Assert.False(overlays.StoreShowing);
        Assert.Equal(0, rig.Profile.Diamond);
        // Four presses so far, over the form, the running ad, the closable ad and the sheet, and
        // none reached the screen.
        Assert.Equal(0, screenBacks);

        // With nothing on top the fifth press does arrive, which proves the counter is wired and
        // the zero above means something.
        Esc();
        Assert.Equal(1, screenBacks);
    }

    [Fact]
    public void No_internet_panel_opens_from_the_network_check_and_ok_closes_it()
    {
        var net = new GameObject(rig.Host, "CheckNetwork").AddComponent<CheckNetwork>();
        // True asks for the no-internet panel here; it does not report that a connection exists.
        net.ActiveInternet(true);
        rig.Host.RunFrames(1);
        Assert.True(overlays.NoInternetDialog.IsOpen);
        Tap("ok");
        Assert.False(overlays.NoInternetDialog.IsOpen);
    }

    // The start-up app-open ad meets brand-new players too: nothing in it may greet them as returning.
    [Fact]
    public void The_app_open_ad_of_a_first_launch_says_nothing_untrue()
    {
        var bridge = rig.StartAds();
        bridge.CheckOpenAds();
        rig.Host.RunFrames(2);
        Assert.True(overlays.AdShowing);
        // Labels on inactive objects are left out, so only texts belonging to what is showing are
        // judged.
        var texts = overlays.GameObject.GetComponentsInChildren<UILabel>().Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text).ToList();
        Assert.Contains("Continue to Korvath", texts);
        // Matches any part of a text in any case, so "Welcome back" would fail, and so would a
        // longer word containing "back".
        Assert.DoesNotContain(texts, t => t.Contains("back", StringComparison.OrdinalIgnoreCase) || t.Contains("again", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Ad_texts_are_not_rebuilt_while_the_countdown_second_is_unchanged()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        Assert.True(bridge.ShowInterAds(null));
        var draw = new RecordingDraw();
        var canvas = overlays.GetComponent<UICanvas>()!;
        // The first draw comes before the count is taken, so building the labels initially is not
        // mistaken for a rebuild.
        rig.Host.RunFrames(2);
        canvas.Draw(draw);
        var labels = overlays.GameObject.GetComponentsInChildren<UILabel>();
        int before = labels.Sum(l => l.Rebuilds);
        // Twenty frames are a third of a second at sixty a second, which keeps the loop inside the
        // countdown's first second. Each frame is drawn as well, so work put off until drawing is
        // counted too.
        for (int i = 0; i < 20; i++)
        {
            rig.Host.RunFrames(1);
            canvas.Draw(draw);
        }
        Assert.Equal(before, labels.Sum(l => l.Rebuilds));
    }

    // The button is drawn from the downloaded picture in the manager's corner (window pixels,
    // here 1920 x 1080, so canvas units are pixels about the centre) and a tap on it opens the page.
    [Fact]
    public void Cross_promotion_button_draws_its_downloaded_picture_in_its_corner_and_a_tap_opens_the_page()
    {
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 2, 0, 0, 0, 3 };
        using var server = new Korvath.Tests.Support.LoopbackHttpServer();
        server.Route("/promo.png", 200, png);
        var bridge = rig.StartAll();
        var promo = bridge.promo!;
        promo.SetData("https://example.com/other", server.Url("/promo.png"), new(200, 200));
        promo.SetPosition(CrossPromotionPosition.BottomLeft);
        bridge.ShowPromotion();
        rig.Host.RunFrames(1);
        // Asking for the promotion is not enough: nothing shows until its picture has arrived.
        Assert.False(overlays.PromotionShowing);
        // The condition itself drains the background queue, so the download gets real time to
        // finish while the host's frames are stepped by hand.
        rig.Host.RunUntil(() => { rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5)); return promo.TextureLoaded != null; }, 2);
        rig.Host.RunFrames(1);
        Assert.True(overlays.PromotionShowing);

        var draw = new RecordingDraw();
        overlays.GetComponent<UICanvas>()!.Draw(draw);
        var image = Assert.Single(draw.Calls, c => c.Kind == DrawKind.Image);
        Assert.Equal((".png", png.Length), (image.Text, (int)image.Size));
        // The canvas runs from -960 to 960 across and -540 to 540 up, so the bottom-left corner is
        // (-960, -540); a margin of 10 on both sides gives (-950, -530), with Y as the lower edge.
        Assert.Equal((-950f, -530f, 200f, 200f), (image.Bounds.X, image.Bounds.Y, image.Bounds.Width, image.Bounds.Height));

        Tap("cross-promotion");
        // Exactly one page may be opened by the tap, and its address must be the one given to
        // SetData, not the picture's.
        Assert.Equal("https://example.com/other", Assert.Single(rig.Opened).ArgumentList[0]);
        Assert.Contains(rig.Analytics.Recorded, e => e.name == "click_cross_promotion");
        bridge.HidePromotion();
        rig.Host.RunFrames(1);
        Assert.False(overlays.PromotionShowing);
    }
}
