namespace Korvath.Game.Menus;

/// <summary>The armory screen of panel 4, as the menu opens it.</summary>
public interface IArmoryScreen
{
    /// <summary>Shows the loadout view; <paramref name="fromGameplay"/> is false from the menu.</summary>
    void ShowLoadOut(bool fromGameplay);

    /// <summary>Shows the forge view.</summary>
    void ShowCraft();
}
