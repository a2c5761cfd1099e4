using System.Text.Json;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;

namespace Korvath.Platform.Store;

/// <summary>One purchase the store has taken payment for.</summary>
public sealed class LedgerEntry
{
    public string TransactionId { get; set; } = "";
    public string ProductId { get; set; } = "";
    public ProductType ProductType { get; set; }

    /// <summary>The game answered "complete" (or confirmed it later); an unacknowledged entry is delivered again at the next initialisation.</summary>
    public bool Acknowledged { get; set; }

    /// <summary>Payment still pending (held by the store); delivered once released.</summary>
    public bool Deferred { get; set; }

    public DateTime PurchasedUtc { get; set; }
}

/// <summary>
/// The store's record of purchases, "purchase-ledger.json" in the profile folder. Written after
/// every change (a new file, then renamed over the old one, so a crash leaves one or the other
/// whole). A damaged file is copied to a dated "purchase-ledger.json.damaged-..." (every damaged
/// copy is kept) and the store starts from an empty ledger.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "purchase-ledger.json";
    private readonly string path;

    public PurchaseLedger(string profileFolder)
    {
        path = Path.Combine(profileFolder, FileName);
        Entries = Read();
    }

    public List<LedgerEntry> Entries { get; }

    /// <summary>Writes the ledger; false (logged) when it could not be written, the file then keeps its previous content.</summary>
    public bool Save()
    {
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, JsonSerializer.Serialize(Entries, PlatformSettings.Json));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the purchase ledger \"{path}\": {ex.Message}");
            try { File.Delete(tmp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private List<LedgerEntry> Read()
    {
        if (!File.Exists(path)) return new();
        try
        {
            var list = JsonSerializer.Deserialize<List<LedgerEntry>>(File.ReadAllText(path), PlatformSettings.Json) ?? new();
            list.RemoveAll(e => string.IsNullOrEmpty(e.TransactionId) || string.IsNullOrEmpty(e.ProductId));
            return list;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var copy = DamagedCopy.Keep(path);
            Log.Error($"Purchase ledger \"{path}\" is unreadable ({ex.Message}); {(copy != null ? $"kept as \"{copy}\"" : "no copy could be kept")}, starting empty.");
            return new();
        }
    }
}
