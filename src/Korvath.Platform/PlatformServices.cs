using Korvath.Engine.Core;
using Korvath.Platform.Ads;
using Korvath.Platform.Analytics;
using Korvath.Platform.Consent;
using Korvath.Platform.Store;
using Korvath.Platform.Web;

namespace Korvath.Platform;

/// <summary>
/// Every platform service the game calls, made once per run and reached through
/// <see cref="Current"/>. <see cref="CreateSimulated"/> builds the simulated set over one profile
/// folder; its answers are pumped by the host it is attached to. Tests make their own set (with
/// a temporary folder) and install it as <see cref="Current"/>.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private static PlatformServices? current;

    public required PlatformSettings Settings { get; init; }
    public required MainThreadQueue Queue { get; init; }
    public required string ProfileFolder { get; init; }
    public required IAdMediation Ads { get; init; }
    public required IConsentService Consent { get; init; }
    public required IStore Store { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IRemoteConfig RemoteConfig { get; init; }
    public required IWebClient Web { get; init; }
    public required IReachability Reachability { get; init; }
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The running set. Reading it before one was installed is a set-up fault and throws.</summary>
    public static PlatformServices Current
    {
        get => current ?? throw new UnexpectedServiceCallException("Platform services used before they were created.");
        set => current = value;
    }

    public static PlatformServices? CurrentOrNull => current;

    /// <summary>Installs <paramref name="services"/> (or none) as <see cref="Current"/>.</summary>
    public static void Install(PlatformServices? services) => current = services;

    /// <summary>The simulated services over <paramref name="profileFolder"/>, with settings read from it and <paramref name="args"/>.</summary>
    public static PlatformServices CreateSimulated(string profileFolder, IReadOnlyList<string>? args = null, PlatformSettings? settings = null, IUrlOpener? urlOpener = null)
    {
        Directory.CreateDirectory(profileFolder);
        settings ??= PlatformSettings.Load(profileFolder, args);
        var queue = new MainThreadQueue();
        var web = new HttpWebClient(settings, queue);
        return new PlatformServices
        {
            Settings = settings,
            Queue = queue,
            ProfileFolder = profileFolder,
            Ads = new SimulatedAdMediation(settings, queue),
            Consent = new SimulatedConsent(settings, queue, profileFolder),
            Store = new SimulatedStore(settings, queue, profileFolder),
            Analytics = new SimulatedAnalytics(settings, queue, profileFolder),
            RemoteConfig = new SimulatedRemoteConfig(settings, queue, web, profileFolder),
            Web = web,
            Reachability = new OsReachability(settings),
            UrlOpener = urlOpener ?? new DesktopUrlOpener(),
        };
    }

    /// <summary>Installs this set as <see cref="Current"/> and pumps its answers from <paramref name="host"/>'s frames.</summary>
    public PlatformServices AttachTo(GameHost host)
    {
        Queue.AttachTo(host);
        current = this;
        return this;
    }

    public void Dispose()
    {
        (Web as IDisposable)?.Dispose();
        if (current == this) current = null;
    }
}
