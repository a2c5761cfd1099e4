using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile.Shop;

/// <summary>One drawn reward set that the player has been shown but not yet collected.</summary>
public sealed record PendingGrant(int Serial, string Origin, int Grade, ChestReward[] Rewards);

/// <summary>
/// Rewards that were drawn (and, for a bought chest, paid for) but not yet granted: a chest whose
/// panel is open, a won victory-spin prize, opened holiday boxes. They are kept in the profile
/// ("PendingRewards") from the moment they are drawn until the player collects them, so a close or
/// a crash in between loses nothing: the shop shows them again at the next start.
/// <para>Each change is one step with what goes with it: a chest's payment lands with its record,
/// a grant lands with the record's removal, so a kill at any moment leaves either the record or the
/// granted reward, never both and never neither.</para>
/// <para>Stored text: grants joined by "|", each "serial:origin:grade:rewards" with the rewards
/// "type.id.amount" joined by ",". An entry that cannot be read is logged and dropped.</para>
/// </summary>
public static class PendingRewards
{
    public const string Chest = "chest";
    public const string Spin = "spin";
    public const string Boxes = "boxes";

    private static string? lastReported;

    /// <summary>Every grant still owed, oldest first.</summary>
    public static List<PendingGrant> All()
    {
        var list = new List<PendingGrant>();
        var text = K.Store.GetString(K.PendingRewards);
        if (text.Length == 0) return list;
        bool damaged = false;
        foreach (var entry in text.Split('|'))
        {
            if (TryParse(entry, out var g)) list.Add(g);
            else damaged = true;
        }
        if (damaged && lastReported != text)
        {
            lastReported = text;
            Log.Warning($"Pending rewards \"{text}\" hold entries that cannot be read; they are dropped");
        }
        return list;
    }

    /// <summary>True while <paramref name="grant"/> is still owed.</summary>
    public static bool IsPending(PendingGrant grant) => All().Exists(g => g.Serial == grant.Serial);

    /// <summary>
    /// Records <paramref name="rewards"/> as owed. <paramref name="alongside"/> (the chest's
    /// payment, the free timer's restart) is written in the same step as the record.
    /// </summary>
    public static PendingGrant Add(string origin, int grade, IReadOnlyList<ChestReward> rewards, Action? alongside = null)
    {
        PendingGrant? made = null;
        ProfileSteps.Together(() =>
        {
            alongside?.Invoke();
            var all = All();
            int serial = 1;
            foreach (var g in all) serial = Math.Max(serial, g.Serial + 1);
            made = new PendingGrant(serial, origin, grade, rewards.ToArray());
            all.Add(made);
            Write(all);
        });
        return made!;
    }

    /// <summary>Replaces the rewards of an owed grant (a second spin, boxes opened again); false when it is no longer owed.</summary>
    public static bool Replace(PendingGrant grant, IReadOnlyList<ChestReward> rewards, out PendingGrant updated)
    {
        updated = grant;
        var all = All();
        int i = all.FindIndex(g => g.Serial == grant.Serial);
        if (i < 0) return false;
        updated = grant with { Rewards = rewards.ToArray() };
        all[i] = updated;
        Write(all);
        return true;
    }

    /// <summary>
    /// Grants an owed reward set and forgets it, in one step. False (nothing granted) when it is not
    /// owed any more, so a second tap or a replayed call can never grant twice.
    /// </summary>
    public static bool Grant(PendingGrant grant)
    {
        bool granted = false;
        ProfileSteps.Together(() =>
        {
            var all = All();
            int i = all.FindIndex(g => g.Serial == grant.Serial);
            if (i < 0) return;
            var owed = all[i];
            all.RemoveAt(i);
            RewardGrant.Apply(owed.Rewards);
            Write(all);
            granted = true;
        });
        return granted;
    }

    private static void Write(List<PendingGrant> all)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < all.Count; i++)
        {
            if (i > 0) sb.Append('|');
            var g = all[i];
            sb.Append(CultureInfo.InvariantCulture, $"{g.Serial}:{g.Origin}:{g.Grade}:");
            for (int r = 0; r < g.Rewards.Length; r++)
            {
                if (r > 0) sb.Append(',');
                sb.Append(g.Rewards[r].ToString());
            }
        }
        K.Store.SetString(K.PendingRewards, sb.ToString());
    }

    private static bool TryParse(string entry, out PendingGrant grant)
    {
        grant = null!;
        var parts = entry.Split(':');
        if (parts.Length != 4) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int serial)) return false;
        if (parts[1] is not (Chest or Spin or Boxes)) return false;
        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int grade)) return false;
        var rewards = new List<ChestReward>();
        if (parts[3].Length > 0)
        {
            foreach (var r in parts[3].Split(','))
            {
                if (!ChestReward.TryParse(r, out var reward)) return false;
                rewards.Add(reward);
            }
        }
        grant = new PendingGrant(serial, parts[1], grade, rewards.ToArray());
        return true;
    }
}
