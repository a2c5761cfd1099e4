using System.Text.Json;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;

namespace Korvath.Game.Services;

/// <summary>
/// "granted-purchases.json", a list of transaction ids whose grants were made, which a profile
/// folder may hold beside the grant ledger. It is read once and its ids are recorded as
/// granted purchases in the profile's grant ledger, all in one transaction; the file is then
/// renamed "granted-purchases.json.migrated" and never read again. An unreadable file is kept as a
/// dated damaged copy and removed, its ids unknown: the store's own acknowledgements still stop
/// those purchases from being granted twice. When the ids cannot be recorded (the profile cannot
/// be written), the file stays for the next start and its ids are still honoured for this run.
/// </summary>
public static class GrantedPurchases
{
    public const string FileName = "granted-purchases.json";
    public const string MigratedSuffix = ".migrated";

    /// <summary>The kind under which purchases are recorded in the grant ledger.</summary>
    public const string GrantKind = "purchase";

    /// <summary>Moves the file of <paramref name="profileFolder"/> (if any) into <paramref name="profile"/>; returns the ids that could not be moved, to be honoured in memory.</summary>
    public static IReadOnlySet<string> MoveInto(IServiceProfile profile, string? profileFolder)
    {
        if (profileFolder == null) return Empty;
        var path = Path.Combine(profileFolder, FileName);
        if (!File.Exists(path)) return Empty;
        string[] ids;
        try
        {
            ids = (JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? []).Where(s => !string.IsNullOrEmpty(s)).ToArray();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var copy = DamagedCopy.Keep(path);
            Log.Error($"The granted-purchase record \"{path}\" is unreadable ({ex.Message}); {(copy != null ? $"kept as \"{copy}\"" : "no copy could be kept")}. The store's own records still keep finished purchases from being granted again.");
            if (copy != null) TryDelete(path);
            return Empty;
        }
        bool saved = true;
        bool ok = profile.Atomic(() =>
        {
            foreach (var id in ids)
                if (!profile.MarkGranted(id, GrantKind, "")) saved = false;
        });
        if (!ok || !saved)
        {
            Log.Error($"The granted-purchase record \"{path}\" could not be moved into the profile; it is kept and tried again at the next start");
            return new HashSet<string>(ids, StringComparer.Ordinal);
        }
        try
        {
            File.Move(path, path + MigratedSuffix, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The ids are in the profile: reading the file again at a later start only repeats that.
            Log.Warning($"The granted-purchase record \"{path}\" was moved into the profile but could not be renamed: {ex.Message}");
        }
        Log.Info($"{ids.Length} granted purchases were moved from \"{path}\" into the profile");
        return Empty;
    }

    private static readonly IReadOnlySet<string> Empty = new HashSet<string>();

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove \"{path}\": {ex.Message}"); }
    }
}
