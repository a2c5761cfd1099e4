using System.Text.Json;
using Korvath.Engine.Core;

namespace Korvath.Game.Services;

/// <summary>
/// The transaction ids whose grant was already made, kept in "granted-purchases.json" in the
/// profile folder. A purchase the store delivers again (replayed at start-up because the
/// acknowledgement was lost, or restored) is recognised here and not granted a second time.
/// The id is recorded just before the grant's profile writes and before the store is told the
/// purchase is complete. A replay is therefore never granted twice; the risk chosen instead is a
/// process killed in the few milliseconds between the record and the grant's last write, which
/// loses (part of) that one grant. A double grant on every such crash would be the worse fault,
/// since restores and lost acknowledgements replay far more often than the process dies there.
/// </summary>
public sealed class GrantedPurchases
{
    public const string FileName = "granted-purchases.json";
    private readonly string? path;
    private readonly HashSet<string> ids;

    public GrantedPurchases(string? profileFolder)
    {
        path = profileFolder == null ? null : Path.Combine(profileFolder, FileName);
        ids = Read(path);
    }

    public bool Contains(string transactionId) => ids.Contains(transactionId);

    public void Add(string transactionId)
    {
        if (!ids.Add(transactionId) || path == null) return;
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(ids.Order(StringComparer.Ordinal).ToArray()));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not record granted purchase {transactionId} in \"{path}\": {ex.Message}");
        }
    }

    private static HashSet<string> Read(string? path)
    {
        if (path == null || !File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            var list = JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? [];
            return new HashSet<string>(list.Where(s => !string.IsNullOrEmpty(s)), StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Granted-purchase record \"{path}\" is unreadable ({ex.Message}); kept as \"{FileName}.damaged\".");
            try { File.Copy(path, path + ".damaged", overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { Log.Error(copy.Message); }
            return new(StringComparer.Ordinal);
        }
    }
}
