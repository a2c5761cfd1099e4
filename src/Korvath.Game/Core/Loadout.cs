namespace Korvath.Game.Core;

/// <summary>What a fighter is built from: outfit, weapon and charm model ids with their levels, and the player level.</summary>
public readonly record struct Loadout(int Outfit = 0, int Weapon = 0, int Charm = 0, int OutfitLevel = 0, int WeaponLevel = 0, int CharmLevel = 0, int PlayerLevel = 0)
{
    public static readonly Loadout Default = new();
}
