using System.Globalization;

namespace Korvath.Platform.Store;

/// <summary>
/// A store simulated on the main loop. <see cref="IStoreController.InitiatePurchase"/> opens a
/// confirmation (<see cref="AwaitingConfirmation"/>; the dialog calls <see cref="Confirm"/> or
/// <see cref="Cancel"/>). A confirmed purchase enters the <see cref="PurchaseLedger"/> unacknowledged
/// and is handed to <see cref="IStoreListener.ProcessPurchase"/>; it is acknowledged when the game
/// answers "complete" or confirms it later, and otherwise delivered again at the next
/// initialisation. Owned non-consumables are delivered again by a restore with their original
/// transaction ids, marked as acknowledged when the game finished them before. A purchase whose
/// ledger entry cannot be written is refused (failure reason Unknown) and never charged. One-call
/// switches make the next step fail or hold.
/// </summary>
public sealed class SimulatedStore : IStore, IStoreController
{
    private readonly PlatformSettings settings;
    private readonly MainThreadQueue queue;
    private readonly PurchaseLedger ledger;
    private readonly List<Product> products = new();
    private IStoreListener? listener;
    private bool initialized;
    private PurchaseFailureReason? failNext;
    private int holdNext;
    private int failInit;
    private long counter;

    public SimulatedStore(PlatformSettings settings, MainThreadQueue queue, string profileFolder)
    {
        this.settings = settings;
        this.queue = queue;
        ledger = new PurchaseLedger(profileFolder);
    }

    public bool SupportsRestore => settings.StoreSupportsRestore;
    public string PlatformName => settings.StorePlatformName;
    public IReadOnlyList<Product> Products => products;
    public IReadOnlyList<LedgerEntry> Ledger => ledger.Entries;

    /// <summary>The product waiting for the player's buy or cancel, or null.</summary>
    public Product? AwaitingConfirmation { get; private set; }

    /// <summary>Raised when a confirmation opens or closes (the dialog listens).</summary>
    public event Action? ConfirmationChanged;

    public void FailNextPurchase(PurchaseFailureReason reason = PurchaseFailureReason.PaymentDeclined) => failNext = reason;

    /// <summary>
    /// Takes a declared product off sale, as a store console can: it stays listed, with
    /// <see cref="Product.AvailableToPurchase"/> false, and buying it is a call nobody should make.
    /// </summary>
    public void WithdrawProduct(string productId)
    {
        int i = products.FindIndex(p => p.Id == productId);
        if (i < 0) throw new UnexpectedServiceCallException($"Product \"{productId}\" was never declared to this store.");
        var p = products[i];
        products[i] = new Product(p.Id, p.Type, p.StoreSpecificId, false, p.LocalizedPrice);
    }
    public void HoldNextPurchaseAsPending() => holdNext++;
    public void FailNextInitialize() => failInit++;

    public void Initialize(IReadOnlyList<ProductDefinition> definitions, IStoreListener storeListener)
    {
        if (listener != null) throw new UnexpectedServiceCallException("The store was initialised twice.");
        listener = storeListener;
        queue.Schedule(settings.StoreInitLatencySeconds, () =>
        {
            if (failInit > 0 || settings.StoreInitFailure.Length > 0)
            {
                if (failInit > 0) failInit--;
                var reason = Enum.TryParse<InitializationFailureReason>(settings.StoreInitFailure, out var r) ? r : InitializationFailureReason.PurchasingUnavailable;
                listener = null;
                storeListener.OnInitializeFailed(reason, "The simulated store is unavailable.");
                return;
            }
            products.Clear();
            foreach (var d in definitions)
                products.Add(new Product(d.Id, d.Type, "sim." + d.Id, true, PriceOf(d.Id)));
            initialized = true;
            storeListener.OnInitialized(this);
            foreach (var e in ledger.Entries.ToArray())
                if (!e.Acknowledged && !e.Deferred) Deliver(e);
        });
    }

    public Product? WithId(string productId) => products.Find(p => p.Id == productId);

    public void InitiatePurchase(Product product)
    {
        RequireInitialized();
        if (!products.Contains(product)) throw new UnexpectedServiceCallException($"Product \"{product.Id}\" was never declared to this store.");
        if (!product.AvailableToPurchase) throw new UnexpectedServiceCallException($"Product \"{product.Id}\" is not on sale.");
        if (AwaitingConfirmation != null)
        {
            queue.Schedule(0, () => listener!.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        if (product.Type == ProductType.NonConsumable && ledger.Entries.Exists(e => e.ProductId == product.Id))
        {
            queue.Schedule(0, () => listener!.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction));
            return;
        }
        AwaitingConfirmation = product;
        ConfirmationChanged?.Invoke();
        if (settings.StoreAutoConfirm) queue.Schedule(0, Confirm);
    }

    /// <summary>The player presses Buy in the confirmation dialog.</summary>
    public void Confirm()
    {
        if (AwaitingConfirmation is not { } product) return;
        AwaitingConfirmation = null;
        ConfirmationChanged?.Invoke();
        var configured = settings.StorePurchaseFailure.Length == 0 ? (PurchaseFailureReason?)null
            : Enum.TryParse<PurchaseFailureReason>(settings.StorePurchaseFailure, out var named) ? named : PurchaseFailureReason.Unknown;
        if ((failNext ?? configured) is { } reason)
        {
            failNext = null;
            queue.Schedule(0, () => listener!.OnPurchaseFailed(product, reason));
            return;
        }
        var entry = new LedgerEntry
        {
            TransactionId = "SIM." + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "." + (++counter).ToString(CultureInfo.InvariantCulture),
            ProductId = product.Id,
            ProductType = product.Type,
            PurchasedUtc = DateTime.UtcNow,
        };
        if (holdNext > 0)
        {
            holdNext--;
            entry.Deferred = true;
        }
        ledger.Entries.Add(entry);
        if (!ledger.Save())
        {
            // A payment the store cannot record is not taken, as a store whose servers fail would refuse it.
            ledger.Entries.Remove(entry);
            queue.Schedule(0, () => listener!.OnPurchaseFailed(product, PurchaseFailureReason.Unknown));
            return;
        }
        if (!entry.Deferred) queue.Schedule(0, () => Deliver(entry));
    }

    /// <summary>The player presses Cancel in the confirmation dialog.</summary>
    public void Cancel()
    {
        if (AwaitingConfirmation is not { } product) return;
        AwaitingConfirmation = null;
        ConfirmationChanged?.Invoke();
        queue.Schedule(0, () => listener!.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelledPurchase));
    }

    /// <summary>Payment for held purchases clears: they are delivered now.</summary>
    public void ReleaseHeldPurchases()
    {
        foreach (var e in ledger.Entries)
        {
            if (!e.Deferred) continue;
            e.Deferred = false;
            if (initialized) { var entry = e; queue.Schedule(0, () => Deliver(entry)); }
        }
        ledger.Save();
    }

    public void ConfirmPendingPurchase(PurchaseEventArgs purchase)
    {
        var e = ledger.Entries.Find(x => x.TransactionId == purchase.TransactionId)
            ?? throw new UnexpectedServiceCallException($"No purchase with transaction \"{purchase.TransactionId}\" to confirm.");
        if (e.Acknowledged) return;
        e.Acknowledged = true;
        ledger.Save();
    }

    public void RestoreTransactions(Action<bool> onDone)
    {
        RequireInitialized();
        if (!SupportsRestore) throw new UnexpectedServiceCallException($"Restoring purchases is not supported on {PlatformName}.");
        queue.Schedule(0, () =>
        {
            foreach (var e in ledger.Entries.ToArray())
                if (e.ProductType == ProductType.NonConsumable && !e.Deferred) Deliver(e);
            onDone(true);
        });
    }

    private void Deliver(LedgerEntry e)
    {
        var product = WithId(e.ProductId) ?? new Product(e.ProductId, e.ProductType, "sim." + e.ProductId, false, "");
        var result = listener!.ProcessPurchase(new PurchaseEventArgs(product, e.TransactionId, e.Acknowledged));
        if (result == PurchaseProcessingResult.Complete && !e.Acknowledged)
        {
            e.Acknowledged = true;
            ledger.Save();
        }
    }

    private void RequireInitialized()
    {
        if (!initialized) throw new UnexpectedServiceCallException("Store call before the store reported itself initialised.");
    }

    private static string PriceOf(string id)
    {
        int us = id.LastIndexOf('_');
        if (us >= 0 && int.TryParse(id[(us + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int cents) && cents > 0)
            return "$" + (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture);
        return "";
    }
}
