using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Platform;
using Korvath.Platform.Consent;

namespace Korvath.Game.Services;

/// <summary>
/// The consent step that runs before any advertising: asks the consent service for an update,
/// shows the form if one is required, then starts the ads one frame later whatever the outcome
/// (an update or form error is only logged, so a consent outage never leaves the game without
/// ads). Also decides at once, from the stored status, whether the settings screen offers privacy
/// options (<see cref="ZandorBridge.isHaveGDPR"/>), and decides again once an update succeeds, so
/// a first launch in a region that needs them offers the privacy button in that same launch. The
/// simulated services always answer on the main loop, which is what the ads library is told to
/// do on a device.
/// </summary>
public sealed class GDPRScript : Component
{
    public bool ShowGDPRPopupDone;

    /// <summary>Use the consent service's debug geography (EEA) and test devices; from the settings when not set in the scene.</summary>
    public bool test;

    private bool called;

    protected override void Awake()
    {
        if (PlatformServices.CurrentOrNull?.Settings.ConsentTest == true) test = true;
    }

    public void CallGDPR()
    {
        if (called) return;
        called = true;
        var services = PlatformServices.Current;
        var parameters = test
            ? new ConsentRequestParameters
            {
                TagForUnderAgeOfConsent = false,
                DebugGeography = DebugGeography.Eea,
                TestDeviceHashedIds = services.Settings.ConsentTestDevices,
            }
            : new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        services.Consent.Update(parameters, OnConsentInfoUpdated);
        ReadPrivacyRequirement(logAlways: true);
    }

    private void ReadPrivacyRequirement(bool logAlways)
    {
        bool required = PlatformServices.Current.Consent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
        var bridge = ZandorBridge.instance;
        bool changed = bridge != null && bridge.isHaveGDPR != required;
        if (bridge != null) bridge.isHaveGDPR = required;
        if (logAlways || changed) Log.Info(required ? "GDPR require" : "Not GDPR require");
    }

    public void OnConsentInfoUpdated(string? consentError)
    {
        if (IsDestroyed) return;
        if (consentError != null)
        {
            Log.Error(consentError);
            InitAdsNextFrame();
            return;
        }
        ReadPrivacyRequirement(logAlways: false);
        PlatformServices.Current.Consent.LoadAndShowConsentFormIfRequired(formError =>
        {
            InitAdsNextFrame();
            if (formError != null) Log.Error(formError);
        });
    }

    public void InitADS()
    {
        if (ShowGDPRPopupDone) return;
        ShowGDPRPopupDone = true;
        if (AdsBridge.instance != null) AdsBridge.instance.InitAds();
        else Log.Error("Consent step over but there is no ad bridge to start.");
        Log.Info("Init ads");
    }

    private void InitAdsNextFrame() => StartRoutine(NextFrame());

    private IEnumerator<object?> NextFrame()
    {
        yield return Wait.Frame;
        InitADS();
    }
}
