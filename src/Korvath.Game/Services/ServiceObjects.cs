using Korvath.Engine.Core;

namespace Korvath.Game.Services;

/// <summary>
/// Makes the persistent service objects of the first scene: the ad bridge with its manager, the
/// platform bridge with analytics, purchases, cross-promotion and consent, the network check, and
/// the overlays that show the simulated services in the window (unless some are already live).
/// Needs <see cref="Korvath.Platform.PlatformServices.Current"/> installed first. Objects already
/// present (a second call, a reloaded scene) remove themselves as the single-instance rule says.
/// </summary>
public static class ServiceObjects
{
    public static ZandorBridge Create(GameHost host)
    {
        var overlays = Overlays.PlatformOverlays.Current;
        if (overlays == null || overlays.IsDestroyed || overlays.Host != host) Overlays.PlatformOverlays.Create(host);

        var adsObject = new GameObject(host, "AdsBridge");
        adsObject.AddComponent<AdsManager>();
        adsObject.AddComponent<AdsBridge>();

        var bridgeObject = new GameObject(host, "ZandorBridge");
        var analytics = bridgeObject.AddComponent<AnalyticsManager>();
        var iap = bridgeObject.AddComponent<InAppPurchaseManager>();
        var promo = bridgeObject.AddComponent<PromotionManager>();
        var gdpr = bridgeObject.AddComponent<GDPRScript>();
        var bridge = bridgeObject.AddComponent(new ZandorBridge { analytics = analytics, iap = iap, promo = promo, gdpr = gdpr });

        var net = new GameObject(host, "CheckNetwork");
        net.AddComponent<CheckNetwork>();
        return ZandorBridge.instance ?? bridge;
    }
}
