using Korvath.Engine.Core;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Services;

/// <summary>
/// The one entry point screens use for ads: the switches, the paced interstitial and the
/// rewarded-ad contract. Survives scene loads; a second copy removes its own object. Carries its
/// <see cref="AdsManager"/> on the same object (made in <see cref="Awake"/> when absent).
/// <para>Interstitial contract: <see cref="ShowInterAds"/> false means nothing was shown and the
/// caller runs its continuation at once; true means the continuation runs once, when the ad closes.</para>
/// <para>Rewarded contract: <see cref="ShowRewarAds"/> false means no ad was ready and nothing runs
/// later; true means the completion runs once after the ad closes if the reward was earned,
/// the failure action otherwise.</para>
/// </summary>
public sealed class AdsBridge : Component
{
    public static AdsBridge? instance;

    public AdsManager adsManager = null!;

    /// <summary>Game time (scaled seconds since launch) at which the last interstitial was shown.</summary>
    public float lastTimeShowAd;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        adsManager = GetComponent<AdsManager>() ?? AddComponent<AdsManager>();
    }

    /// <summary>"Mediation_CanShowAd": 1 lets interstitials and the banner show.</summary>
    public int CanShowAd
    {
        get => ServiceProfile.Current.GetInt(K.MediationCanShowAd);
        set => ServiceProfile.Current.SetInt(K.MediationCanShowAd, value);
    }

    /// <summary>"Mediation_TimeShowAds": minimum game seconds between interstitials.</summary>
    public float TimeShowAds
    {
        get => ServiceProfile.Current.GetFloat(K.MediationTimeShowAds);
        set => ServiceProfile.Current.SetFloat(K.MediationTimeShowAds, value);
    }

    /// <summary>Starts the ad SDK; called once, when the consent step is over.</summary>
    public void InitAds() => adsManager.InitMediationSdk();

    /// <summary>Paced interstitial; see the class summary for the caller's side.</summary>
    public bool ShowInterAds(Action? onClose)
    {
        if (CanShowAd != 1 || ZandorBridge.CanShowAdSwitch != 1) return false;
        if (Time.Time - lastTimeShowAd < TimeShowAds) return false;
        if (!adsManager.ShowInterstitial(onClose)) return false;
        lastTimeShowAd = Time.Time;
        return true;
    }

    public bool ShowRewarAds(Action? onCompleted, Action? onFailed = null) => adsManager.ShowReward(onCompleted, onFailed);

    public void ShowBannerAds()
    {
        if (CanShowAd == 1 && ZandorBridge.CanShowAdSwitch == 1) adsManager.ShowBanner();
    }

    public void HidenBannerAds() => adsManager.HidenBanner();

    public bool availableBanner() => adsManager.isBannerLoaded;

    public void CheckOpenAds() => adsManager.ShowAdsOnStartUp();

    /// <summary>The settings' privacy button: the ad SDK's consent flow for an existing user.</summary>
    public void ShowPrivacyOptions() => adsManager.ShowPrivacyOptions();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
