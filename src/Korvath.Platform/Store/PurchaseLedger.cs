using System.Text.Json;
using Korvath.Engine.Core;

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
/// every change. A damaged file is moved aside to "purchase-ledger.json.damaged" (so nothing is
/// lost) and the store starts from an empty ledger.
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

    public void Save()
    {
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(Entries, PlatformSettings.Json));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the purchase ledger \"{path}\": {ex.Message}");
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
            Log.Error($"Purchase ledger \"{path}\" is unreadable ({ex.Message}); kept as \"{FileName}.damaged\", starting empty.");
            try { File.Copy(path, path + ".damaged", overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { Log.Error($"Could not keep the damaged ledger: {copy.Message}"); }
            return new();
        }
    }
}
