using Korvath.Engine.Core;
using Korvath.Platform;
using Korvath.Platform.Ads;
using Korvath.Platform.Analytics;

namespace Korvath.Game.Services;

/// <summary>
/// The game's layer over the ad-mediation SDK: start-up after consent, loading with a capped
/// back-off (2, 4, 8, 16, 32, 64, 64... seconds of game time), showing, the SDK's callbacks and
/// revenue reporting ("ad_impression"). Does nothing until <see cref="InitMediationSdk"/>.
/// Close and reward outcomes are run from the every-frame checks (<see cref="CheckInterstitial"/>,
/// <see cref="CheckRewardedVideo"/>) through one-shot flags, so each runs exactly once even when
/// the SDK reports a close twice. Screens reach it through <see cref="AdsBridge"/>.
/// The ad layer leaves the game's audio alone while an ad is on screen.
/// </summary>
public sealed class AdsManager : Component, IUpdate
{
    public string mediationSdkKey = "";
    public string adUnitIdInter = "";
    public string adUnitIdReward = "";
    public string bannerAdUnitID = "";
    public string appOpenId = "";

    public float timeStart;
    public int retryAttemptInter;
    public int retryAttemptReward;
    public int retryAttemptBanner;

    // The retries' calls, made once: a load that fails again and again (no fill, no network)
    // retries for the whole launch, and each retry allocates nothing.
    private Action? delayInitBanner, loadInterstitial, loadRewardedAd;
    // The banner failure's two log lines, made again only for another error or unit.
    private AdError? bannerError;
    private string? bannerFailUnit;
    private string bannerErrorLine = "", bannerFailLine = "";
    public bool isAppOpenAdsShowOnStartUp;
    public bool isCanShowAOAWhenBackToGame = true;

    /// <summary>
    /// Wall clock used for the time spent in the background (tests replace it). Universal time, so
    /// a daylight-saving change or a time-zone trip is not counted as time away.
    /// </summary>
    public Func<DateTime> wallClock = () => DateTime.UtcNow;
    public DateTime _timeStartPause;

    public bool interClosedFlag;
    public Action? onInterClose;
    public bool rewardClosedFlag;
    public bool rewardCompletedFlag;
    public Action? rvCompletetd;
    public Action? rvFailed;
    public bool isBannerLoaded;

    private IAdMediation? sdk;
    private bool initRequested;
    private bool bannerCreated;

    /// <summary>True once the SDK reported itself initialised.</summary>
    public bool SdkReady => sdk is { IsInitialized: true };

    protected override void Awake()
    {
        _timeStartPause = wallClock();
        var s = PlatformServices.CurrentOrNull?.Settings;
        if (s == null) return;
        if (mediationSdkKey.Length == 0) mediationSdkKey = s.MediationSdkKey;
        if (adUnitIdInter.Length == 0) adUnitIdInter = s.AdUnitInterstitial;
        if (adUnitIdReward.Length == 0) adUnitIdReward = s.AdUnitRewarded;
        if (bannerAdUnitID.Length == 0) bannerAdUnitID = s.AdUnitBanner;
        if (appOpenId.Length == 0) appOpenId = s.AdUnitAppOpen;
    }

    /// <summary>Starts the SDK once; a second call is ignored.</summary>
    public void InitMediationSdk()
    {
        if (initRequested) return;
        initRequested = true;
        sdk = PlatformServices.Current.Ads;
        sdk.SetSdkKey(mediationSdkKey);
        sdk.Initialize(OnSdkInitialized);
        sdk.Interstitial.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.Rewarded.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.Banner.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.MRec.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.AppOpen.RevenuePaid += OnAdRevenuePaidEvent;
    }

    private void OnSdkInitialized()
    {
        if (IsDestroyed) return;
        timeStart = Time.Time;
        sdk!.LoadAd(AdFormat.AppOpen, appOpenId);
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // ---- banner ----

    private void InitializeBannerAds()
    {
        sdk!.Banner.Loaded += BannerOnAdLoadedEvent;
        sdk.Banner.LoadFailed += BannerOnAdLoadFailedEvent;
        Invoke(DelayInitBanner, 0.5f);
    }

    public void DelayInitBanner()
    {
        if (!SdkReady) return;
        sdk!.CreateBanner(bannerAdUnitID, BannerPosition.BottomCenter);
        bannerCreated = true;
        sdk.SetBannerExtraParameter(bannerAdUnitID, "adaptive_banner", "false");
        sdk.SetBannerWidth(bannerAdUnitID, 320);
    }

    public void BannerOnAdLoadedEvent(string adUnitId, AdInfo info)
    {
        retryAttemptBanner = 0;
        isBannerLoaded = true;
        Log.Info("Banner Loaded:" + adUnitId);
    }

    public void BannerOnAdLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttemptBanner++;
        Invoke(delayInitBanner ??= DelayInitBanner, BackOff(retryAttemptBanner));
        isBannerLoaded = false;
        if (error != bannerError || adUnitId != bannerFailUnit)
        {
            bannerError = error;
            bannerFailUnit = adUnitId;
            bannerErrorLine = "Banner failed to load with error code: " + error;
            bannerFailLine = "Load Banner Fail:" + adUnitId;
        }
        Log.Info(bannerErrorLine);
        Log.Info(bannerFailLine);
    }

    public void ShowBanner()
    {
        if (bannerCreated) sdk!.ShowBanner(bannerAdUnitID);
    }

    public void HidenBanner()
    {
        if (bannerCreated) sdk!.HideBanner(bannerAdUnitID);
    }

    public bool isAvailableBanner() => isBannerLoaded;

    // ---- interstitial ----

    private void InitializeInterstitialAds()
    {
        var e = sdk!.Interstitial;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.Displayed += OnInterstitialDisplayedEvent;
        e.Clicked += OnInterstitialClickedEvent;
        e.Hidden += OnInterstitialHiddenEvent;
        e.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        if (SdkReady) sdk!.LoadAd(AdFormat.Interstitial, adUnitIdInter);
    }

    public bool isAvailableInter() => SdkReady && sdk!.IsAdReady(AdFormat.Interstitial, adUnitIdInter);

    /// <summary>Shows an interstitial if one is ready; then <paramref name="onClose"/> replaces any earlier close action.</summary>
    public bool ShowInterstitial(Action? onClose)
    {
        if (!isAvailableInter())
        {
            // The caller runs its continuation itself, so it is not kept (it could run a second
            // time); the close action of an ad already on screen stays as it was.
            Log.Info("Ad not ready");
            return false;
        }
        onInterClose = onClose;
        interClosedFlag = false;
        Log.Info("Showing");
        isCanShowAOAWhenBackToGame = false;
        sdk!.ShowAd(AdFormat.Interstitial, adUnitIdInter);
        return true;
    }

    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo info) => retryAttemptInter = 0;

    public void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttemptInter++;
        Invoke(loadInterstitial ??= LoadInterstitial, BackOff(retryAttemptInter));
    }

    public void OnInterstitialDisplayedEvent(string adUnitId, AdInfo info) { }

    /// <summary>The ad never appeared: its close action is dropped (the screen keeps its buttons) and a new ad is requested.</summary>
    public void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo info)
    {
        onInterClose = null;
        interClosedFlag = false;
        LoadInterstitial();
    }

    public void OnInterstitialClickedEvent(string adUnitId, AdInfo info) { }

    public void OnInterstitialHiddenEvent(string adUnitId, AdInfo info) => interClosedFlag = true;

    /// <summary>Runs a due close action once and asks for the next interstitial.</summary>
    public void CheckInterstitial()
    {
        if (!interClosedFlag) return;
        interClosedFlag = false;
        var action = onInterClose;
        onInterClose = null;
        // A throwing continuation must not stop interstitials for the rest of the launch.
        try { action?.Invoke(); }
        finally { LoadInterstitial(); }
    }

    // ---- rewarded ----

    private void InitializeRewardedAds()
    {
        var e = sdk!.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        e.Hidden += OnRewardedAdHiddenEvent;
        e.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        if (SdkReady) sdk!.LoadAd(AdFormat.Rewarded, adUnitIdReward);
    }

    public bool isAvailableVideo() => SdkReady && sdk!.IsAdReady(AdFormat.Rewarded, adUnitIdReward);

    /// <summary>
    /// The rewarded-ad contract (see <see cref="AdsBridge"/>). Not gated by the ad switches or pacing.
    /// A refused request touches nothing: nothing of it runs later, and a video already on screen
    /// (or closed but not yet checked) keeps its actions and an earned reward.
    /// </summary>
    public bool ShowReward(Action? onCompleted, Action? onFailed = null)
    {
        if (!isAvailableVideo())
        {
            Log.Info("Ad not ready");
            return false;
        }
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        rvCompletetd = onCompleted;
        rvFailed = onFailed;
        Log.Info("Showing");
        isCanShowAOAWhenBackToGame = false;
        sdk!.ShowAd(AdFormat.Rewarded, adUnitIdReward);
        return true;
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo info) => retryAttemptReward = 0;

    public void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttemptReward++;
        Invoke(loadRewardedAd ??= LoadRewardedAd, BackOff(retryAttemptReward));
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo info) { }

    /// <summary>The video never appeared: neither action runs and a new ad is requested.</summary>
    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo info)
    {
        rvCompletetd = null;
        rvFailed = null;
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        LoadRewardedAd();
    }

    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo info) { }

    public void OnRewardedAdHiddenEvent(string adUnitId, AdInfo info)
    {
        rewardClosedFlag = true;
        CheckRewardedVideo();
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdInfo info) => rewardCompletedFlag = true;

    public void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo info) { }

    /// <summary>Runs the outcome of a closed rewarded ad once: the completion if the reward was earned, else the failure action.</summary>
    public void CheckRewardedVideo()
    {
        if (!rewardClosedFlag) return;
        rewardClosedFlag = false;
        var action = rewardCompletedFlag ? rvCompletetd : rvFailed;
        rvCompletetd = null;
        rvFailed = null;
        rewardCompletedFlag = false;
        // A throwing reward action must not stop rewarded ads for the rest of the launch.
        try { action?.Invoke(); }
        finally { LoadRewardedAd(); }
    }

    // ---- app-open ----

    /// <summary>An app-open ad is loaded and may be shown.</summary>
    public bool isAvailableAppOpen() => SdkReady && sdk!.IsAdReady(AdFormat.AppOpen, appOpenId);

    /// <summary>The start-up app-open check: at most one start-up ad per launch.</summary>
    public void ShowAdsOnStartUp()
    {
        if (SdkReady)
        {
            if (sdk!.IsAdReady(AdFormat.AppOpen, appOpenId) && ZandorBridge.CanShowAdSwitch == 1 && !isAppOpenAdsShowOnStartUp)
                sdk.ShowAd(AdFormat.AppOpen, appOpenId);
            else
                RequestAppOpen();
        }
        isAppOpenAdsShowOnStartUp = true;
    }

    /// <summary>Resume rule: shows a ready app-open ad, otherwise asks for one.</summary>
    public void ShowAdIfReady()
    {
        if (!SdkReady) return;
        if (sdk!.IsAdReady(AdFormat.AppOpen, appOpenId)) sdk.ShowAd(AdFormat.AppOpen, appOpenId);
        else RequestAppOpen();
    }

    private void RequestAppOpen()
    {
        timeStart = Time.Time;
        sdk!.LoadAd(AdFormat.AppOpen, appOpenId);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _timeStartPause = wallClock();
            return;
        }
        double away = (wallClock() - _timeStartPause).TotalSeconds;
        if (away > ZandorBridge.TimeShowAOASwitch && isCanShowAOAWhenBackToGame) ShowAdIfReady();
    }

    // ---- privacy ----

    /// <summary>Re-opens the consent flow for an existing user (the settings' privacy button); no completion handling.</summary>
    public void ShowPrivacyOptions()
    {
        if (!SdkReady)
        {
            Log.Info("Privacy options are not available before the ad SDK has started.");
            return;
        }
        sdk!.ShowCmpForExistingUser();
    }

    // ---- revenue ----

    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo info)
    {
        PlatformServices.CurrentOrNull?.Analytics.LogEvent(AnalyticsEvents.AdImpression,
            new AnalyticsParameter("ad_platform", "Mediation"),
            new AnalyticsParameter("ad_source", info.NetworkName),
            new AnalyticsParameter("ad_unit_name", adUnitId),
            new AnalyticsParameter("ad_format", info.AdFormat),
            new AnalyticsParameter("value", info.Revenue),
            new AnalyticsParameter("currency", "USD"));
    }

    /// <summary>Seconds before retry number <paramref name="attempts"/>: 2^min(6, attempts).</summary>
    public static float BackOff(int attempts) => MathF.Pow(2, Math.Min(6, attempts));

    public void Update()
    {
        CheckInterstitial();
        CheckRewardedVideo();
    }
}
