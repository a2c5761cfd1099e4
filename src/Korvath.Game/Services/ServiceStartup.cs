using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Platform;

namespace Korvath.Game.Services;

/// <summary>
/// Starts the platform side of a run, once, from the first scene: the simulated services over
/// the profile folder (settings from "platform-settings.json" and <c>--platform NAME=VALUE</c>),
/// their overlays, and the persistent service objects (the bridge then runs consent, which
/// starts the ads; analytics fetches remote configuration). Services already installed (tests,
/// a second call) are kept.
/// </summary>
public static class ServiceStartup
{
    public static PlatformServices Start(GameHost host, IReadOnlyList<string>? args = null)
    {
        var services = PlatformServices.CurrentOrNull ?? PlatformServices.CreateSimulated(ProfileFolder.EnsureUsable(), args);
        services.AttachTo(host);
        if (ZandorBridge.instance == null || ZandorBridge.instance.IsDestroyed || ZandorBridge.instance.Host != host)
            ServiceObjects.Create(host);
        return services;
    }
}
