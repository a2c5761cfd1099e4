using Korvath.Game.Profile;

namespace Korvath.Game.Testing;

/// <summary>The kit a player has earned by a level: the starting outfit, weapon and charm, upgraded evenly with the gold so far. The balance simulator plays with it and the campaign reach checks measure against it.</summary>
public static class ReferenceKit
{
    /// <summary>The highest level to which all three starting items can be upgraded with <paramref name="gold"/>.</summary>
    public static int ReachableLevel(long gold)
    {
        var kit = new Equipment[] { Copy(EquipmentCatalogue.Outfit(0)), Copy(EquipmentCatalogue.Weapon(0)), Copy(EquipmentCatalogue.Charm(0)) };
        int level = 0;
        while (true)
        {
            long step = 0;
            foreach (var e in kit)
            {
                e.Level = level;
                step += e.Price;
            }
            if (step > gold) return level;
            gold -= step;
            level++;
        }
    }

    /// <summary>A private copy: the catalogue's data objects belong to the screens.</summary>
    private static Equipment Copy(EquipmentModel model)
    {
        var e = new Jewel();
        model.ApplyTo(e);
        return e;
    }
}
