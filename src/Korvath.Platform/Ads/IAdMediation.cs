namespace Korvath.Platform.Ads;

/// <summary>Ad formats the mediation service serves.</summary>
public enum AdFormat { Interstitial, Rewarded, Banner, AppOpen, MRec }

/// <summary>Where a banner is placed.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the service reports about an ad: its unit, format text, network and revenue.</summary>
public sealed record AdInfo(string AdUnitId, string AdFormat, string NetworkName, double Revenue);

/// <summary>Why a load or a display failed; <see cref="ToString"/> is the text the game logs.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>
/// The callbacks of one ad format. Every event is raised on the game's main loop. Revenue is
/// reported for every impression; <see cref="RewardReceived"/> only for rewarded ads.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    internal void RaiseLoadFailed(string unit, AdError e) => LoadFailed?.Invoke(unit, e);
    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    internal void RaiseDisplayFailed(string unit, AdError e, AdInfo info) => DisplayFailed?.Invoke(unit, e, info);
    internal void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    internal void RaiseRewardReceived(string unit, AdInfo info) => RewardReceived?.Invoke(unit, info);
    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
}

/// <summary>
/// The ad-mediation service as the game's ad manager uses it. Answers arrive later, on the main
/// loop, through the per-format events. Full-screen ads are shown one at a time.
/// </summary>
public interface IAdMediation
{
    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }
    AdFormatEvents Banner { get; }
    AdFormatEvents AppOpen { get; }
    AdFormatEvents MRec { get; }

    bool IsInitialized { get; }

    void SetSdkKey(string key);

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs once it is ready.</summary>
    void Initialize(Action onInitialized);

    void LoadAd(AdFormat format, string adUnitId);
    bool IsAdReady(AdFormat format, string adUnitId);

    /// <summary>Shows a loaded full-screen ad (interstitial, rewarded or app-open).</summary>
    void ShowAd(AdFormat format, string adUnitId);

    /// <summary>Creates (or re-creates) a banner and starts loading it; it stays hidden until <see cref="ShowBanner"/>.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerWidth(string adUnitId, float width);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>The SDK's privacy flow for a user who already answered (the settings' privacy button); <paramref name="onCompleted"/> gets an error text or null.</summary>
    void ShowCmpForExistingUser(Action<string?>? onCompleted = null);
}
