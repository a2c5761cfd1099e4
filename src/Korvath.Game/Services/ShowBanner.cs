using Korvath.Engine.Core;
using Korvath.Platform;

namespace Korvath.Game.Services;

/// <summary>
/// Shows the banner while its screen is enabled, if the connectivity probe answers and a banner
/// is loaded; hides it otherwise and when removed. The probe blocks for at most the probe timeout.
/// </summary>
public sealed class ShowBanner : Component
{
    public static ShowBanner? instance;
    public GameObject? panelBlack;

    /// <summary>The probe page; the settings' probe page when not set in the scene.</summary>
    public string hostedURL = "";

    protected override void Awake()
    {
        instance = this;
        if (hostedURL.Length == 0) hostedURL = PlatformServices.CurrentOrNull?.Settings.ProbeUrl ?? "";
    }

    protected override void OnEnable() => CheckBanner();

    public void CheckBanner()
    {
        var bridge = AdsBridge.instance;
        if (bridge == null) return;
        // The cheap question first: with no banner loaded the blocking probe of the network is not needed.
        if (bridge.availableBanner() && IsConnected(hostedURL)) bridge.ShowBannerAds();
        else bridge.HidenBannerAds();
    }

    /// <summary>Online when the probe page answers; with no network interface up the probe is not even tried (it could only wait for its timeout).</summary>
    public static bool IsConnected(string url)
    {
        var services = PlatformServices.CurrentOrNull;
        if (services == null || services.Reachability.Current == Korvath.Platform.Web.NetworkReachability.NotReachable) return false;
        return VessaWebRequests.GetHtmlFromUrl(url).Length > 0;
    }

    public void CheckMask(bool isActive) => panelBlack?.SetActive(isActive);

    protected override void OnDestroy()
    {
        AdsBridge.instance?.HidenBannerAds();
        if (instance == this) instance = null;
    }
}

/// <summary>Hides the banner (and its backdrop <see cref="bg"/>) each time its screen is enabled.</summary>
public sealed class HiddenBanner : Component
{
    public GameObject? bg;

    protected override void OnEnable()
    {
        bg?.SetActive(false);
        AdsBridge.instance?.HidenBannerAds();
    }
}

/// <summary>
/// Runs the start-up app-open check when its scene (the main menu) starts, and only then: an ad
/// that is ready shows before the player has touched the menu; one that is not (the ad SDK still
/// starting on a quick boot) is not shown later over a menu already in use. The check runs once
/// per launch either way; later visits only ask for the next ad.
/// </summary>
public sealed class CheckAOA : Component
{
    protected override void Start() => AdsBridge.instance?.CheckOpenAds();
}
