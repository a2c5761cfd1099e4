using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Platform;
using Korvath.Platform.Store;

namespace Korvath.Game.Services;

/// <summary>
/// Declares the nine products to the store, starts purchases and restores, and grants each
/// purchase the store reports through the bridge's <see cref="ZandorBridge.CheckCoinIap"/> and
/// <see cref="ZandorBridge.CheckPackIap"/>, exactly once per transaction id, whatever happens to
/// the process:
/// <list type="bullet">
/// <item>The grant's profile writes and the record of its transaction id are one transaction of
/// the profile store (<see cref="IServiceProfile.Grant"/>): killed at any moment, the profile
/// holds both or neither. Only then is the store told the purchase is complete; a purchase
/// whose grant did not land stays unacknowledged, and the store delivers it again at the next
/// start.</item>
/// <item>A purchase the store's ledger shows as acknowledged (a restore delivers those again) is
/// never granted again, whatever else was lost; nor is one the profile records as granted.</item>
/// <item>A grant that could not be saved (a full disk) changes nothing, stays pending for the next
/// start, and the player is told (<see cref="PlayerNotices"/>).</item>
/// </list>
/// The store controller is kept at class level, so it outlives scene changes; it belongs to the
/// store that made it, and a new set of platform services starts uninitialised.
/// <para>The completion action given to <see cref="BuyProduct"/> runs once, after the grant of a
/// new purchase of that product is saved; it must not grant again (close a dialog, refresh a
/// label). Replays, restores and grants that could not be saved run no action.</para>
/// </summary>
public sealed class InAppPurchaseManager : Component, IStoreListener
{
    public static IStoreController? m_StoreController;
    public static IStore? m_StoreExtensionProvider;

    public Action? onPurchaseCompleted;
    private string? awaitedProduct;
    private IReadOnlySet<string>? legacyGranted;
    private static bool initializing;

    public const string NotSavedTitle = "Purchase not saved";
    public const string NotSavedText = "Your purchase went through, but the game could not save it on this computer (the disk may be full). It is kept by the store and given to you the next time the game starts.";

    protected override void Start()
    {
        if (m_StoreController == null || !IsInitialized()) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var store = PlatformServices.Current.Store;
        if (initializing && m_StoreExtensionProvider == store) return;
        initializing = true;
        m_StoreController = null;
        m_StoreExtensionProvider = store;
        store.Initialize(ProductCatalog.Products, this);
    }

    public bool IsInitialized() =>
        m_StoreController != null && m_StoreExtensionProvider != null && m_StoreExtensionProvider == PlatformServices.CurrentOrNull?.Store;

    public void BuyProduct(string productId, Action? purchaseCompleted)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.WithId(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        onPurchaseCompleted = purchaseCompleted;
        awaitedProduct = productId;
        Log.Info($"Purchasing product asychronously: '{product.Id}'");
        m_StoreController.InitiatePurchase(product);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var store = m_StoreExtensionProvider!;
        if (!store.SupportsRestore)
        {
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + store.PlatformName);
            return;
        }
        Log.Info("RestorePurchases started ...");
        store.RestoreTransactions(result =>
            Log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }

    public void OnInitialized(IStoreController controller)
    {
        Log.Info("OnInitialized: PASS");
        initializing = false;
        m_StoreController = controller;
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
        initializing = false;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        string sku = args.PurchasedProduct.Id;
        string tx = args.TransactionId;
        var profile = ServiceProfile.Current;
        legacyGranted ??= GrantedPurchases.MoveInto(profile, PlatformServices.CurrentOrNull?.ProfileFolder);
        if (args.Acknowledged)
        {
            Log.Info($"Purchase {sku} ({tx}) is finished in the store's records; it is not granted again.");
            return PurchaseProcessingResult.Complete;
        }
        if (profile.IsGranted(tx) || legacyGranted.Contains(tx))
        {
            Log.Info($"Purchase {sku} ({tx}) was already granted; completing it again without a grant.");
            return PurchaseProcessingResult.Complete;
        }
        var bridge = ZandorBridge.instance;
        if (bridge == null)
        {
            // Left unacknowledged, the store delivers it again at the next initialisation.
            Log.Error($"Purchase {sku} arrived with no platform bridge to grant it; left pending.");
            return PurchaseProcessingResult.Pending;
        }
        if (ProductCatalog.Packs.FirstOrDefault(p => p.Sku == sku) is { } pack && pack.Items.Length > profile.FreeInventorySlots)
        {
            // A paid pack is never granted in part: left unacknowledged, it is delivered again at
            // the next start, once the player has made room.
            Log.Error($"Purchase {sku} ({tx}) needs {pack.Items.Length} free inventory slots but only {profile.FreeInventorySlots} are free; left pending until there is room.");
            return PurchaseProcessingResult.Pending;
        }
        var outcome = profile.Grant(tx, GrantedPurchases.GrantKind, sku, () =>
        {
            bridge.CheckCoinIap(sku);
            bridge.CheckPackIap(sku);
        });
        if (outcome == GrantOutcome.NotSaved)
        {
            Log.Error($"Purchase {sku} ({tx}) could not be saved in the profile; nothing was granted and it stays pending for the next start.");
            PlayerNotices.Post(NotSavedTitle, NotSavedText);
            if (awaitedProduct == sku)
            {
                onPurchaseCompleted = null;
                awaitedProduct = null;
            }
            return PurchaseProcessingResult.Pending;
        }
        if (outcome == GrantOutcome.Granted && awaitedProduct == sku)
        {
            var action = onPurchaseCompleted;
            onPurchaseCompleted = null;
            awaitedProduct = null;
            action?.Invoke();
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");
        if (awaitedProduct == product.Id)
        {
            awaitedProduct = null;
            onPurchaseCompleted = null;
        }
    }
}
