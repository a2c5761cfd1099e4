using System.Globalization;
using Korvath.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Korvath.Engine.Preferences;

/// <summary>What became of a <see cref="GrantLedger.Grant"/>.</summary>
public enum GrantOutcome
{
    /// <summary>The effects and the record were committed together now.</summary>
    Granted,

    /// <summary>The record says this grant was made before; nothing was changed.</summary>
    AlreadyGranted,

    /// <summary>The profile could not be written: nothing was changed, in the file or in memory. The grant may be tried again.</summary>
    NotSaved,
}

/// <summary>One grant of the ledger: its id, what kind of reward it is, the caller's payload, whether it was granted, and when it was first recorded.</summary>
public sealed record GrantRecord(string Id, string Kind, string Payload, bool Granted, DateTime RecordedUtc);

/// <summary>
/// One-time rewards kept in the profile store's own file (table "grants"), so that a reward is
/// granted exactly once whatever happens to the process. The contract:
/// <list type="bullet">
/// <item><see cref="Grant"/> runs the reward's effects (any preference writes, currencies and
/// inventory included) and writes the "granted" record in one transaction: after a crash either
/// both are in the file or neither is. A grant already recorded is never made again.</item>
/// <item><see cref="RecordPending"/> keeps a reward that is decided but not yet given (a chest's
/// drawn rewards waiting for the player's tap, a won spin, a purchase being delivered) with a
/// payload of the caller's choosing; the first payload recorded for an id stays, so a reward
/// drawn before a crash is the one shown after it. <see cref="Pending"/> lists what is still owed,
/// for the game to show again at start.</item>
/// <item>Records are never removed once granted; <see cref="Discard"/> drops only pending ones.</item>
/// </list>
/// Ids are the caller's: a store transaction id, or a fresh id per chest or spin. Kinds group them
/// ("purchase", "chest"...). Reads are served from memory, like the store's.
/// </summary>
public sealed class GrantLedger
{
    private const int ReportedBadRows = 10;

    private readonly PreferenceStore store;
    private readonly Dictionary<string, GrantRecord> records = new(StringComparer.Ordinal);
    private SqliteCommand? upsert, delete;
    private SqliteParameter? upId, upKind, upState, upPayload, upRecorded, delId;

    internal GrantLedger(PreferenceStore store) => this.store = store;

    public int Count => records.Count;

    public bool IsGranted(string id) => records.TryGetValue(id, out var r) && r.Granted;

    public bool IsPending(string id) => records.TryGetValue(id, out var r) && !r.Granted;

    /// <summary>The record of <paramref name="id"/>, or null when there is none.</summary>
    public GrantRecord? Find(string id) => records.GetValueOrDefault(id);

    /// <summary>The grants of <paramref name="kind"/> still owed, oldest first.</summary>
    public IReadOnlyList<GrantRecord> Pending(string kind)
    {
        var list = new List<GrantRecord>();
        foreach (var r in records.Values)
            if (!r.Granted && r.Kind == kind) list.Add(r);
        list.Sort((a, b) => a.RecordedUtc != b.RecordedUtc ? a.RecordedUtc.CompareTo(b.RecordedUtc) : string.CompareOrdinal(a.Id, b.Id));
        return list;
    }

    /// <summary>
    /// Records a reward that is owed but not given yet. An id already recorded (pending or granted)
    /// is left as it is and answers true. False when the record could not be written.
    /// </summary>
    public bool RecordPending(string id, string kind, string payload)
    {
        if (records.ContainsKey(id)) return true;
        return Write(new GrantRecord(id, kind, payload, false, DateTime.UtcNow));
    }

    /// <summary>
    /// Grants <paramref name="id"/> once: runs <paramref name="effects"/> and records the grant in
    /// one transaction. A pending record keeps its first payload and time. See <see cref="GrantOutcome"/>.
    /// Called inside another atomic block, the grant joins it, and that block's outcome is the one that counts.
    /// </summary>
    public GrantOutcome Grant(string id, string kind, string payload, Action effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        if (IsGranted(id)) return GrantOutcome.AlreadyGranted;
        bool committed = store.Atomic(() =>
        {
            effects();
            Write(Granted(id, kind, payload));
        });
        return committed ? GrantOutcome.Granted : GrantOutcome.NotSaved;
    }

    /// <summary>Records <paramref name="id"/> as granted without effects (a grant made and recorded elsewhere). False when it could not be written.</summary>
    public bool MarkGranted(string id, string kind, string payload)
    {
        if (IsGranted(id)) return true;
        return Write(Granted(id, kind, payload));
    }

    /// <summary>Drops a pending grant (a reward that lapsed). Granted records are kept: false, and nothing changes.</summary>
    public bool Discard(string id)
    {
        if (!records.TryGetValue(id, out var r)) return true;
        if (r.Granted) return false;
        Track(id);
        records.Remove(id);
        return store.Run(() =>
        {
            delId!.Value = id;
            delete!.ExecuteNonQuery();
        }, $"The pending grant \"{id}\" could not be dropped");
    }

    private GrantRecord Granted(string id, string kind, string payload) =>
        records.TryGetValue(id, out var pending)
            ? pending with { Granted = true }
            : new GrantRecord(id, kind, payload, true, DateTime.UtcNow);

    private bool Write(GrantRecord r)
    {
        Track(r.Id);
        records[r.Id] = r;
        return store.Run(() =>
        {
            upId!.Value = r.Id;
            upKind!.Value = r.Kind;
            upState!.Value = r.Granted ? 1L : 0L;
            upPayload!.Value = r.Payload;
            upRecorded!.Value = r.RecordedUtc.ToString("O", CultureInfo.InvariantCulture);
            upsert!.ExecuteNonQuery();
        }, $"The grant \"{r.Id}\" could not be recorded");
    }

    // Inside an atomic block, a record changed in memory is put back if the block rolls back.
    private void Track(string id)
    {
        if (!store.InTransaction) return;
        var before = records.GetValueOrDefault(id);
        store.OnRollback(() =>
        {
            if (before == null) records.Remove(id);
            else records[id] = before;
        });
    }

    private const string Table = "CREATE TABLE grants (id TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, state INTEGER NOT NULL, payload TEXT NOT NULL, recorded TEXT NOT NULL) WITHOUT ROWID";

    internal void Open(SqliteConnection connection)
    {
        store.EnsureTable("grants", Table, "id, kind, state, payload, recorded",
            "typeof(id) = 'text' AND typeof(kind) = 'text' AND typeof(state) = 'integer' AND typeof(payload) = 'text' AND typeof(recorded) = 'text'");
        Load(connection);
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO grants (id, kind, state, payload, recorded) VALUES ($i, $k, $s, $p, $r) ON CONFLICT(id) DO UPDATE SET state = excluded.state;";
        upId = upsert.Parameters.Add("$i", SqliteType.Text);
        upKind = upsert.Parameters.Add("$k", SqliteType.Text);
        upState = upsert.Parameters.Add("$s", SqliteType.Integer);
        upPayload = upsert.Parameters.Add("$p", SqliteType.Text);
        upRecorded = upsert.Parameters.Add("$r", SqliteType.Text);
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM grants WHERE id = $i AND state = 0;";
        delId = delete.Parameters.Add("$i", SqliteType.Text);
        delete.Prepare();
    }

    private void Load(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id, kind, state, payload, recorded FROM grants;";
        using var reader = cmd.ExecuteReader();
        int bad = 0;
        while (reader.Read())
        {
            if (reader.GetValue(0) is string id && id.Length > 0 && reader.GetValue(1) is string kind
                && reader.GetValue(2) is long state && state is 0 or 1 && reader.GetValue(3) is string payload)
            {
                var recorded = reader.GetValue(4) is string text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
                    ? t.ToUniversalTime() : DateTime.MinValue;
                records[id] = new GrantRecord(id, kind, payload, state == 1, recorded);
            }
            else if (++bad <= ReportedBadRows) Log.Warning("A grant record that cannot be read is ignored (left in the file)");
        }
        if (bad > ReportedBadRows) Log.Warning($"{bad} grant records in all could not be read and are ignored");
    }

    internal void Close()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = delete = null;
    }

    internal void Clear() => records.Clear();
}
