namespace Korvath.Game.Modes;

/// <summary>A post-game screen as its mode's back action sees it.</summary>
public interface IMatchResults
{
    /// <summary>Leaves for the menu behind the paced interstitial.</summary>
    void BackToMenu();
}
