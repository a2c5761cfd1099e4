namespace Korvath.Game.Profile;

/// <summary>What <see cref="GameData.LoadGame"/> starts; the numbers are the ones the menu and the match screens pass.</summary>
public enum GameMode
{
    Campaign = 0,
    Survival = 1,
    TwoPlayers = 2,

    /// <summary>Today's free try: a survival match with a borrowed outfit and weapon.</summary>
    FreeTry = 3,
}
