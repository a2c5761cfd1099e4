using System.Diagnostics;
using Korvath.Engine.Core;
using Korvath.Game.Services;
using Korvath.Platform;
using Korvath.Platform.Ads;
using Korvath.Platform.Analytics;
using Korvath.Platform.Consent;
using Korvath.Platform.Store;
using Korvath.Platform.Web;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Services;

/// <summary>
/// A headless host with the simulated platform services over a temporary profile folder, an
/// in-memory profile and a URL opener that records instead of starting a browser. Time moves
/// only through the host's clock.
/// </summary>
public sealed class ServiceRig : IDisposable
{
    private readonly TempFolder folder;

    public ServiceRig(Action<PlatformSettings>? configure = null, TempFolder? sharedFolder = null, MemoryServiceProfile? profile = null)
    {
        Profile = profile ?? new MemoryServiceProfile();
        folder = sharedFolder ?? new TempFolder();
        OwnsFolder = sharedFolder == null;
        Settings = new PlatformSettings
        {
            ProbeUrl = "http://127.0.0.1:9/",
            RemoteConfigSource = "remote-config.json",
            Reachability = "lan",
        };
        configure?.Invoke(Settings);
        Host = new GameHost();
        Services = PlatformServices.CreateSimulated(folder.Path, settings: Settings, urlOpener: new DesktopUrlOpener(psi => { Opened.Add(psi); return true; })).AttachTo(Host);
        Services.Queue.RethrowUnexpectedCalls = true;
        ServiceProfile.Current = Profile;
    }

    public bool OwnsFolder { get; }
    public TempFolder Folder => folder;
    public GameHost Host { get; }
    public PlatformSettings Settings { get; }
    public PlatformServices Services { get; }
    public MemoryServiceProfile Profile { get; }
    public List<ProcessStartInfo> Opened { get; } = new();

    public SimulatedAdMediation Ads => (SimulatedAdMediation)Services.Ads;
    public SimulatedConsent Consent => (SimulatedConsent)Services.Consent;
    public SimulatedStore Store => (SimulatedStore)Services.Store;
    public SimulatedAnalytics Analytics => (SimulatedAnalytics)Services.Analytics;
    public SimulatedRemoteConfig RemoteConfig => (SimulatedRemoteConfig)Services.RemoteConfig;

    /// <summary>The ad bridge and manager alone, with the SDK started and every format loaded.</summary>
    public AdsBridge StartAds()
    {
        var go = new GameObject(Host, "AdsBridge");
        go.AddComponent<AdsManager>();
        var bridge = go.AddComponent<AdsBridge>();
        bridge.InitAds();
        Host.RunSeconds(2.5f);
        return bridge;
    }

    /// <summary>Every service object, as the first scene makes them.</summary>
    public ZandorBridge StartAll()
    {
        var bridge = ServiceObjects.Create(Host);
        Host.RunFrames(1);
        return bridge;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// The game closes and starts again over the same folder and profile: a new host and new
    /// services (the store's ledger is read again), every service object made afresh.
    /// The folder stays with the first rig's owner.
    /// </summary>
    /// <summary>
    /// Runs until <paramref name="reached"/> holds, closing each interstitial that holds it back
    /// once its countdown allows (a match's results wait behind the ad shown after its banners).
    /// </summary>
    public bool RunUntilPastAds(Func<bool> reached)
    {
        for (int i = 0; i < 3 && Host.RunUntil(() => reached() || Ads.Current != null, maxSeconds: 30f) && !reached(); i++)
        {
            Host.RunSeconds((float)Settings.InterstitialSeconds + 0.1f);
            Ads.CloseCurrent();
            Host.RunFrames(2);
        }
        return reached();
    }

    public ServiceRig Restart(Action<PlatformSettings>? configure = null)
    {
        Host.Dispose();
        Services.Dispose();
        var next = new ServiceRig(configure, folder, Profile) { ownedBefore = OwnsFolder ? folder : ownedBefore };
        return next;
    }

    private TempFolder? ownedBefore;

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        if (OwnsFolder) folder.Dispose();
        ownedBefore?.Dispose();
    }
}
