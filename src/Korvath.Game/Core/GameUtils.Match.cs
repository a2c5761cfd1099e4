using Korvath.Game.Profile;

namespace Korvath.Game.Core;

public static partial class GameUtils
{
    /// <summary>
    /// Sums the effects of a fighter's outfit, weapon and charm, walked in that order: the first
    /// effect object of each kind is kept (in order of first appearance) and later ones of the same
    /// kind add their amount into it. The kept objects are modified, so callers pass the lists of
    /// the fighter's own fresh equipment instances, never catalogue data.
    /// </summary>
    public static List<Equipment_Effect> SumarizeEquipmentEffect(
        List<Equipment_Effect>? body, List<Equipment_Effect>? weapon, List<Equipment_Effect>? jewel)
    {
        var result = new List<Equipment_Effect>();
        Add(result, body);
        Add(result, weapon);
        Add(result, jewel);
        return result;
    }

    /// <summary>
    /// The same sum into <paramref name="into"/> (emptied first), without touching the pieces' lists:
    /// the kept entries are copies, taken from <paramref name="copies"/> (grown as needed), so a
    /// fighter equipped again reuses them and its pieces' own effects stay as authored.
    /// </summary>
    public static void SumarizeEquipmentEffect(List<Equipment_Effect> into, List<Equipment_Effect> copies,
        List<Equipment_Effect>? body, List<Equipment_Effect>? weapon, List<Equipment_Effect>? jewel)
    {
        into.Clear();
        int used = 0;
        AddCopies(into, copies, ref used, body);
        AddCopies(into, copies, ref used, weapon);
        AddCopies(into, copies, ref used, jewel);
    }

    private static void AddCopies(List<Equipment_Effect> into, List<Equipment_Effect> copies, ref int used, List<Equipment_Effect>? list)
    {
        if (list == null) return;
        foreach (var e in list)
        {
            if (e == null) continue;
            Equipment_Effect? found = null;
            foreach (var r in into)
                if (r.eType == e.eType) { found = r; break; }
            if (found != null)
            {
                found.Effect_Amount += e.Effect_Amount;
                continue;
            }
            if (used == copies.Count) copies.Add(new Equipment_Effect());
            var copy = copies[used++];
            copy.eType = e.eType;
            copy.Effect_Amount = e.Effect_Amount;
            into.Add(copy);
        }
    }

    private static void Add(List<Equipment_Effect> result, List<Equipment_Effect>? list)
    {
        if (list == null) return;
        foreach (var e in list)
        {
            if (e == null) continue;
            var found = result.Find(r => r.eType == e.eType);
            if (found == null) result.Add(e);
            else found.Effect_Amount += e.Effect_Amount;
        }
    }
}
