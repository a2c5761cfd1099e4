using Korvath.Engine.Core;

namespace Korvath.Game.Profile;

/// <summary>
/// Authoring aid: copies name, effect list (the same list object, shared), base price, damage,
/// health and mana from <see cref="from"/>[i] to <see cref="to"/>[i]. No game flow calls it.
/// Arrays of unequal length copy the common prefix and log the mismatch; empty slots are skipped.
/// </summary>
public sealed class EquipmentCopier : Component
{
    public Equipment?[] from = Array.Empty<Equipment?>();
    public Equipment?[] to = Array.Empty<Equipment?>();

    public void Copy()
    {
        if (from.Length != to.Length)
            Log.Warning($"EquipmentCopier: {from.Length} sources for {to.Length} targets; copying the first {Math.Min(from.Length, to.Length)}");
        int n = Math.Min(from.Length, to.Length);
        for (int i = 0; i < n; i++)
        {
            var f = from[i];
            var t = to[i];
            if (f == null || t == null) continue;
            t.EquipmentName = f.EquipmentName;
            t.eEffects = f.eEffects;
            t.basePrice = f.basePrice;
            t.baseDamage = f.baseDamage;
            t.baseHealth = f.baseHealth;
            t.baseMana = f.baseMana;
        }
    }
}
