/*
 * Sets up a test bench for the simulated platform services. Build prepares an empty folder,
 * creates the services over it, then the overlays that draw them, and last a canvas with a grid of
 * buttons. Most buttons call GalleryServices, which asks a service for something; PlatformOverlays
 * notices the service's new state in its own update and shows the matching screen, and results
 * come back through callbacks to the status line. When the rig is destroyed it puts the previous
 * services back and deletes the folder.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Preferences;
using Korvath.Engine.UI;
using Korvath.Platform;
using Korvath.Platform.Ads;
using Korvath.Platform.Consent;
using Korvath.Platform.Store;
using static Korvath.Game.Services.Overlays.OverlayKit;

namespace Korvath.Game.Services.Overlays;

/// <summary>
/// Gallery scene "platform-overlays": a column of buttons that bring up each simulated service's
/// screen (interstitial, rewarded video, banner, consent form, store dialog, no-internet panel)
/// and the notice a player gets when a purchase could not be saved.
/// It runs on its own simulated services over a throwaway folder inside the profile folder
/// ("gallery-platform", emptied each time the scene opens and removed when it closes), so the
/// player's consent answer and purchase ledger are never touched and nothing is left elsewhere;
/// leaving the scene puts the previous services back.
/// </summary>
public static class PlatformOverlaysScene
{
    public const string Name = "platform-overlays";

    /// <summary>The scene's own folder inside the profile folder.</summary>
    public const string ThrowawayFolder = "gallery-platform";

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        BootVisuals.Camera(scene);
        BootVisuals.Backdrop(scene, "loading-bg");

        var folder = Path.Combine(ProfileFolder.EnsureUsable(), ThrowawayFolder);
        // Must run before the services are created over this path. Leftovers are possible, because
        // the clean-up in OnDestroy tolerates a failed delete.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var settings = new PlatformSettings
        {
            AdInitLatencySeconds = 0,
            AdLoadLatencySeconds = 0.3,
            InterstitialSeconds = 5,
            RewardedSeconds = 10,
            AppOpenSeconds = 3,
            ConsentRegionRequiresForm = true,
            ConsentLatencySeconds = 0.2,
            StoreInitLatencySeconds = 0,
        };
        // Taken before the gallery's services are created, so that the rig holds the set to
        // restore and not its own.
        var previous = PlatformServices.CurrentOrNull;
        var services = PlatformServices.CreateSimulated(folder, settings: settings);
        services.AttachTo(host);

        var rig = new GameObject(host, "gallery-services").AddComponent<GalleryServices>();
        rig.Services = services;
        rig.Previous = previous;
        rig.Folder = folder;

        // PlatformOverlays looks up the current services once, in Awake, so it has to be created
        // after them; made earlier, it would follow the previous set.
        var overlays = PlatformOverlays.Create(host, persistent: false);

        var canvasObject = new GameObject(host, "gallery-canvas");
        var canvas = canvasObject.AddComponent<UICanvas>();
        var t = canvas.Transform;
        Label(t, "Platform overlays", new Vector2(0, 440), new Vector2(1400, 100), 72, Color.White, bold: true).Effect = LabelEffect.Shadow;
        Label(t, "Each button opens what the simulated service shows in the window.", new Vector2(0, 360), new Vector2(1400, 50), 34, new Color(0.85f, 0.87f, 0.92f));

        var actions = new (string label, string sprite, Action run)[]
        {
            ("Interstitial", "button-blue", rig.ShowInterstitial),
            ("Rewarded video", "button-green", rig.ShowRewarded),
            ("Banner on / off", "button-yellow", rig.ToggleBanner),
            ("Consent form", "button-blue", rig.ShowConsent),
            ("Store dialog", "button-green", rig.ShowStore),
            ("No internet", "button-red", () => overlays.ShowNoInternet(true)),
            ("Notice", "button-yellow", () => PlayerNotices.Post(InAppPurchaseManager.NotSavedTitle, InAppPurchaseManager.NotSavedText)),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var (label, sprite, run) = actions[i];
            // Fills two columns row by row: i = 5 gives column 1, row 2, at (270, -80), and i = 6
            // gives column 0, row 3, at (-270, -230). A fifth row would land at y = -380, on top
            // of the status line at -390.
            int col = i % 2, row = i / 2;
            Button(t, label, sprite, label, new Vector2(col == 0 ? -270 : 270, 220 - row * 150), new Vector2(480, 130), run);
        }
        rig.Status = Label(t, "", new Vector2(0, -390), new Vector2(1400, 50), 32, new Color(0.85f, 0.87f, 0.92f));
    }

    /// <summary>Drives the gallery's own services: starts the ad SDK and the store, reloads ads after they close.</summary>
    private sealed class GalleryServices : Component, IStoreListener
    {
        public PlatformServices Services = null!;
        public PlatformServices? Previous;
        public string Folder = "";
        public UILabel? Status;
        private SimulatedAdMediation ads = null!;
        private IStoreController? controller;
        private bool bannerOn;

        private PlatformSettings S => Services.Settings;

        /// <summary>
        /// Needs Services, which Build assigns after AddComponent returns; work done during the add
        /// would still find it null.
        /// </summary>
        protected override void Start()
        {
            ads = (SimulatedAdMediation)Services.Ads;
            ads.SetSdkKey(S.MediationSdkKey);
            // The ad units are loaded from the callback, once the mediation reports that it is
            // initialised.
            ads.Initialize(() =>
            {
                ads.LoadAd(AdFormat.Interstitial, S.AdUnitInterstitial);
                ads.LoadAd(AdFormat.Rewarded, S.AdUnitRewarded);
                ads.CreateBanner(S.AdUnitBanner, BannerPosition.BottomCenter);
                ads.SetBannerWidth(S.AdUnitBanner, 320);
            });
            // A closed ad is replaced at once so its button can be used again. A tap before the
            // new one is ready gets "Ad not ready yet".
            ads.Interstitial.Hidden += (_, _) => ads.LoadAd(AdFormat.Interstitial, S.AdUnitInterstitial);
            ads.Rewarded.Hidden += (_, _) => ads.LoadAd(AdFormat.Rewarded, S.AdUnitRewarded);
            ads.Rewarded.RewardReceived += (_, _) => Say("Reward earned.");
            Services.Store.Initialize(ProductCatalog.Products, this);
        }

        private void Say(string text)
        {
            // Build sets Status as its last step, so a message that came before then would be
            // dropped.
            if (Status != null) Status.Text = text;
        }

        public void ShowInterstitial() => Show(AdFormat.Interstitial, S.AdUnitInterstitial);
        public void ShowRewarded() => Show(AdFormat.Rewarded, S.AdUnitRewarded);

        private void Show(AdFormat format, string unit)
        {
            if (!ads.IsInitialized || !ads.IsAdReady(format, unit)) { Say("Ad not ready yet"); return; }
            // Clears the previous result, so "Reward earned." from an earlier video does not
            // linger when this one is closed early.
            Say("");
            ads.ShowAd(format, unit);
        }

        public void ToggleBanner()
        {
            // Returns before flipping bannerOn, so an ignored tap does not put the flag out of
            // step with the banner.
            if (!ads.IsInitialized) return;
            bannerOn = !bannerOn;
            if (bannerOn) ads.ShowBanner(S.AdUnitBanner); else ads.HideBanner(S.AdUnitBanner);
        }

        /// <summary>
        /// True from the tap until the update fails or the form's callback runs. Both endings must
        /// clear it, or the button would stay dead.
        /// </summary>
        private bool consentAsked;

        // One request at a time: a second tap while the update is on its way (the form not up yet) does nothing.
        public void ShowConsent()
        {
            var consent = (SimulatedConsent)Services.Consent;
            if (consent.FormShowing || consentAsked) return;
            consentAsked = true;
            // The stored answer is dropped before the update because the later call shows a form
            // only if one is required; this lets the button bring it up repeatedly.
            consent.ForgetAnswer();
            consent.Update(new ConsentRequestParameters { DebugGeography = DebugGeography.Eea }, error =>
            {
                if (error != null) { consentAsked = false; Say(error); return; }
                consent.LoadAndShowConsentFormIfRequired(formError =>
                {
                    consentAsked = false;
                    Say(formError ?? (consent.Consented ? "Consent given." : "Consent refused."));
                });
            });
        }

        public void ShowStore()
        {
            // A controller that has not arrived yet and an unknown product both end in the same
            // message. Otherwise the purchase waits for the overlay's dialog, and its outcome
            // arrives in ProcessPurchase or OnPurchaseFailed.
            var product = controller?.WithId(ProductCatalog.StarterPack);
            if (product == null) { Say("Store not ready yet"); return; }
            controller!.InitiatePurchase(product);
        }

        public void OnInitialized(IStoreController c) => controller = c;
        public void OnInitializeFailed(InitializationFailureReason reason, string? message) => Say("Store failed: " + reason);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
        {
            Say("Purchased " + args.PurchasedProduct.Id + ".");
            // Complete tells the store that the purchase is finished; the gallery grants no goods,
            // it just reports the product's id.
            return PurchaseProcessingResult.Complete;
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Say("Purchase: " + reason);

        protected override void OnDestroy()
        {
            Services.Queue.Detach();
            // Restores the previous set only while this one is still installed, so services
            // installed by someone else in the meantime stay in place.
            if (PlatformServices.CurrentOrNull == Services) PlatformServices.Install(Previous);
            Services.Dispose();
            // Comes after Dispose, since the services work over this folder. An IOException, which
            // includes a folder that is already gone, is ignored; Build empties any remains the
            // next time.
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
