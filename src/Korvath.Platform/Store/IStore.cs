namespace Korvath.Platform.Store;

public enum ProductType { Consumable, NonConsumable, Subscription }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid,
    UserCancelledPurchase, PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>What the service must return from <see cref="IStoreListener.ProcessPurchase"/>.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>A product known to the store.</summary>
public sealed class Product(string id, ProductType type, string storeSpecificId, bool availableToPurchase, string localizedPrice)
{
    public string Id { get; } = id;
    public ProductType Type { get; } = type;
    public string StoreSpecificId { get; } = storeSpecificId;
    public bool AvailableToPurchase { get; } = availableToPurchase;
    public string LocalizedPrice { get; } = localizedPrice;
}

/// <summary>
/// One purchase the store reports: new, replayed at start-up, or restored. <paramref name="Acknowledged"/>
/// is the store's own record that the game already finished this transaction (answered "complete"
/// or confirmed it): a restore delivers such purchases again, and they must not be granted again.
/// </summary>
public sealed record PurchaseEventArgs(Product PurchasedProduct, string TransactionId, bool Acknowledged = false);

/// <summary>The store as the game's purchase manager sees it once initialised.</summary>
public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }
    Product? WithId(string productId);
    void InitiatePurchase(Product product);

    /// <summary>Finishes a purchase the game answered with <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(PurchaseEventArgs purchase);
}

/// <summary>The game's side of the store: every call arrives on the main loop.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason reason, string? message);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The in-app purchasing service.</summary>
public interface IStore
{
    /// <summary>Declares the products and starts initialisation; the answer goes to <paramref name="listener"/>.</summary>
    void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener);

    /// <summary>Whether <see cref="RestoreTransactions"/> is available on this platform.</summary>
    bool SupportsRestore { get; }

    /// <summary>The running platform's name, as logged when restoring is not supported.</summary>
    string PlatformName { get; }

    /// <summary>Re-delivers every owned non-consumable through <see cref="IStoreListener.ProcessPurchase"/>, then answers.</summary>
    void RestoreTransactions(Action<bool> onDone);
}
