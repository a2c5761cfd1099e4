using Korvath.Engine.Core;
using Korvath.Platform;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Services;

/// <summary>
/// The one persistent object through which game code reaches analytics, remote configuration,
/// purchases and their grants, the store page, the cross-promotion button and the consent state.
/// Lifecycle: <see cref="Awake"/> claims <see cref="instance"/> (a later copy removes itself);
/// <see cref="Start"/> asks for 60 frames per second and starts the consent step, which ends by
/// starting the ads. Its references (<see cref="analytics"/>, <see cref="iap"/>, <see cref="promo"/>,
/// <see cref="gdpr"/>) are set by the scene; missing ones are looked up on the same object.
/// </summary>
public sealed class ZandorBridge : Component
{
    public static ZandorBridge? instance;

    /// <summary>Frames per second the bridge asks the engine for when it starts.</summary>
    public const int FrameRate = 60;

    /// <summary>The game's app-store page, opened for rating.</summary>
    public string url = "";
    public bool isHaveGDPR;
    public AnalyticsManager? analytics;
    public InAppPurchaseManager? iap;
    public PromotionManager? promo;
    public GDPRScript? gdpr;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        if (url.Length == 0) url = PlatformServices.CurrentOrNull?.Settings.StorePageUrl ?? "";
        analytics ??= GetComponent<AnalyticsManager>();
        iap ??= GetComponent<InAppPurchaseManager>();
        promo ??= GetComponent<PromotionManager>();
        gdpr ??= GetComponent<GDPRScript>();
    }

    protected override void Start()
    {
        if (instance != this) return;
        Host.TargetFrameRate = FrameRate;
        gdpr?.CallGDPR();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>"CanShowAd": 1 lets interstitials, the banner and the start-up app-open ad show.</summary>
    public int CanShowAd { get => CanShowAdSwitch; set => ServiceProfile.Current.SetInt(K.CanShowAd, value); }

    /// <summary>"TimeShowAds": the remote pacing value, kept beside the ad layer's own copy.</summary>
    public float TimeShowAds { get => ServiceProfile.Current.GetFloat(K.TimeShowAds); set => ServiceProfile.Current.SetFloat(K.TimeShowAds, value); }

    /// <summary>"TimeShowAOA": seconds in the background before a resume app-open ad.</summary>
    public float TimeShowAOA { get => TimeShowAOASwitch; set => ServiceProfile.Current.SetFloat(K.TimeShowAOA, value); }

    internal static int CanShowAdSwitch => ServiceProfile.Current.GetInt(K.CanShowAd);
    internal static float TimeShowAOASwitch => ServiceProfile.Current.GetFloat(K.TimeShowAOA);

    public void LogEvent(string eventName)
    {
        if (analytics != null) analytics.LogGameEvent(eventName);
        else AnalyticsManager.LogToService(eventName);
    }

    public string GetConfig(string cfgName) => analytics?.GetConfigData(cfgName) ?? "";

    public void PurchaseIAP(string sku, Action? onSuccess)
    {
        if (iap == null) { Log.Error("PurchaseIAP: no purchase manager."); return; }
        iap.BuyProduct(sku, onSuccess);
    }

    public void RestorePurchase()
    {
        if (iap == null) { Log.Error("RestorePurchase: no purchase manager."); return; }
        iap.RestorePurchases();
    }

    public void RateGame() => PlatformServices.Current.UrlOpener.Open(url);
    public void Rate() => RateGame();

    /// <summary>Sharing has no behaviour on this platform.</summary>
    public void ShareGame() { }
    public void Share() { }

    public PromotionManager? Crosspromotion => promo;

    public void SetCrosspromotionPosition(int positionID)
    {
        if (promo != null) promo.SetPosition((CrossPromotionPosition)positionID);
    }

    public void ShowPromotion() => promo?.ShowPromotion();
    public void HidePromotion() => promo?.HidePromotion();

    /// <summary>Grants a diamond product; any other identifier does nothing.</summary>
    public void CheckCoinIap(string sku_iap)
    {
        foreach (var (sku, diamonds) in ProductCatalog.DiamondPacks)
        {
            if (sku != sku_iap) continue;
            ServiceProfile.Current.AddDiamond(diamonds);
            return;
        }
    }

    /// <summary>Grants one of the four packs (items at level 0, currencies, bought flag); any other identifier does nothing.</summary>
    public void CheckPackIap(string sku_iap)
    {
        foreach (var pack in ProductCatalog.Packs)
        {
            if (pack.Sku != sku_iap) continue;
            var p = ServiceProfile.Current;
            foreach (var (type, id) in pack.Items)
                if (!p.AddItem(type, id, 0)) Log.Error($"Pack {pack.Sku}: the inventory refused item kind {type} model {id}.");
            if (pack.Diamonds > 0) p.AddDiamond(pack.Diamonds);
            if (pack.Coins > 0) p.AddCoin(pack.Coins);
            if (pack.ManaPotions > 0) p.AddManaPotion(pack.ManaPotions);
            p.SetInt(pack.BoughtFlag, 1);
            return;
        }
    }
}
