namespace Korvath.Game.Menus;

/// <summary>A panel's own way back to the main menu (its Close or Back button), taken by the back action too.</summary>
public interface IPanelBack
{
    void Back();
}
