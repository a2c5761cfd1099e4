using Korvath.Engine.Core;

namespace Korvath.Game.Profile;

/// <summary>
/// The screens' part of the data hub: the catalogue data of an owned item, to show its name,
/// stats at a level, upgrade price and effect lines without building a fighter.
/// </summary>
public partial class GameData
{
    /// <summary>
    /// The shared equipment data of model <paramref name="id"/> of an outfit, bow or jewel kind
    /// (<see cref="EquipmentModel.Data"/>): the caller writes the level it shows into
    /// <see cref="Equipment.Level"/> before reading stats. Null, with a log line, for a kind that
    /// is not equipment or a model the catalogue does not have (a damaged or newer save), so the
    /// screen can leave that item out.
    /// </summary>
    public static Equipment? GetEquipmentData(ItemType type, int id)
    {
        EquipmentModel? model = type switch
        {
            ItemType.Outfit => EquipmentCatalogue.TryGetOutfit(id, out var o) ? o : null,
            ItemType.Bow => EquipmentCatalogue.TryGetWeapon(id, out var w) ? w : null,
            ItemType.Jewel => EquipmentCatalogue.TryGetCharm(id, out var c) ? c : null,
            _ => null,
        };
        if (model == null) Log.Warning($"Equipment data: there is no {type} model with id {id}; the item is not shown");
        return model?.Data;
    }
}
