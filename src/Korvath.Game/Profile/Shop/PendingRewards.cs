using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile.Shop;

/// <summary>One drawn reward set the player has been shown but not yet collected.</summary>
public sealed record PendingGrant(string Id, string Origin, int Grade, ChestReward[] Rewards);

/// <summary>
/// Rewards that were drawn (and, for a bought chest, paid for) but not yet granted: a chest whose
/// panel is open, a won victory-spin prize, opened holiday boxes. They live in the profile store's
/// grant ledger from the moment they are drawn until the player collects them, so a close or a
/// crash in between loses nothing: the shop shows them again at the next start.
/// <para>Each change is one transaction with what goes with it: a chest's payment lands with its
/// record, a grant lands with the record that it was made, so a kill at any moment leaves either
/// the owed record or the granted reward, never both and never neither. A record's payload is
/// "grade:rewards" with the rewards "type.id.amount" joined by ","; its kind is the origin
/// ("chest", "spin", "boxes").</para>
/// </summary>
public static class PendingRewards
{
    public const string Chest = "chest";
    public const string Spin = "spin";
    public const string Boxes = "boxes";

    private static readonly string[] Origins = [Chest, Spin, Boxes];

    private static PreferenceStore Store => K.Store;

    /// <summary>Every grant still owed, oldest first; a record that cannot be read is logged and left alone.</summary>
    public static List<PendingGrant> All()
    {
        var records = new List<GrantRecord>();
        foreach (var origin in Origins) records.AddRange(Store.Grants.Pending(origin));
        records.Sort((a, b) => a.RecordedUtc != b.RecordedUtc ? a.RecordedUtc.CompareTo(b.RecordedUtc) : string.CompareOrdinal(a.Id, b.Id));
        var list = new List<PendingGrant>(records.Count);
        foreach (var r in records)
        {
            if (TryParse(r, out var g)) list.Add(g);
            else Log.Warning($"The owed reward \"{r.Id}\" holds \"{r.Payload}\", which cannot be read; it is left as it is");
        }
        return list;
    }

    /// <summary>True while <paramref name="grant"/> is still owed.</summary>
    public static bool IsPending(PendingGrant grant) => Store.Grants.IsPending(grant.Id);

    /// <summary>
    /// Records <paramref name="rewards"/> as owed. <paramref name="alongside"/> (a chest's payment,
    /// a free timer's restart, a gift's claimed mark) is written in the same transaction. Null,
    /// with nothing changed, when the profile could not be written.
    /// </summary>
    public static PendingGrant? Add(string origin, int grade, IReadOnlyList<ChestReward> rewards, Action? alongside = null)
    {
        var grant = new PendingGrant(origin + ":" + NewId(), origin, grade, rewards.ToArray());
        bool saved = Store.Atomic(() =>
        {
            alongside?.Invoke();
            if (!Store.Grants.RecordPending(grant.Id, origin, Payload(grant))) throw new IOException("the owed reward could not be recorded");
        });
        return saved ? grant : null;
    }

    /// <summary>
    /// Replaces an owed grant by one with <paramref name="rewards"/> (a second spin, boxes opened
    /// again), in one transaction. False, with the old one kept, when it is not owed any more or
    /// the profile could not be written.
    /// </summary>
    public static bool Replace(PendingGrant grant, IReadOnlyList<ChestReward> rewards, out PendingGrant updated)
    {
        updated = grant;
        if (!IsPending(grant)) return false;
        var next = new PendingGrant(grant.Origin + ":" + NewId(), grant.Origin, grant.Grade, rewards.ToArray());
        bool saved = Store.Atomic(() =>
        {
            if (!Store.Grants.Discard(grant.Id) || !Store.Grants.RecordPending(next.Id, next.Origin, Payload(next)))
                throw new IOException("the owed reward could not be replaced");
        });
        if (saved) updated = next;
        return saved;
    }

    /// <summary>
    /// Grants an owed reward set and records that it was granted, in one transaction. False
    /// (nothing granted) when it was granted before or the profile could not be written, so a second
    /// tap or a replayed call can never grant twice.
    /// </summary>
    public static bool Grant(PendingGrant grant)
    {
        var outcome = Store.Grants.Grant(grant.Id, grant.Origin, Payload(grant), () => RewardGrant.Apply(grant.Rewards));
        if (outcome == GrantOutcome.NotSaved) Log.Error($"The rewards of {grant.Id} could not be saved; they stay owed");
        return outcome == GrantOutcome.Granted;
    }

    /// <summary>
    /// A fresh record id: a new GUID's 16 bytes as 32 lowercase hex digits. Spelt out here: the
    /// framework's own GUID formatting is vectorised code that is compiled when first used, a
    /// hitch in the frame a spin lands or a chest opens.
    /// </summary>
    private static string NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        Span<char> hex = stackalloc char[32];
        for (int i = 0; i < bytes.Length; i++)
        {
            hex[2 * i] = HexDigits[bytes[i] >> 4];
            hex[2 * i + 1] = HexDigits[bytes[i] & 0xF];
        }
        return new string(hex);
    }

    private const string HexDigits = "0123456789abcdef";

    private static string Payload(PendingGrant g)
    {
        var sb = new StringBuilder();
        sb.Append(g.Grade.ToString(CultureInfo.InvariantCulture)).Append(':');
        for (int i = 0; i < g.Rewards.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(g.Rewards[i].ToString());
        }
        return sb.ToString();
    }

    private static bool TryParse(GrantRecord record, out PendingGrant grant)
    {
        grant = null!;
        var text = record.Payload;
        int colon = text.IndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int grade)) return false;
        var rewards = new List<ChestReward>();
        var rest = text[(colon + 1)..];
        if (rest.Length > 0)
        {
            foreach (var r in rest.Split(','))
            {
                if (!ChestReward.TryParse(r, out var reward)) return false;
                rewards.Add(reward);
            }
        }
        grant = new PendingGrant(record.Id, record.Kind, grade, rewards.ToArray());
        return true;
    }
}
