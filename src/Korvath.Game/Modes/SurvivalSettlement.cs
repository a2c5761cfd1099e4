namespace Korvath.Game.Modes;

/// <summary>What a finished survival match paid, as its end screen shows it.</summary>
/// <param name="LevelBefore">The survival level the match was played at.</param>
/// <param name="Saved">False when the profile could not be written (nothing was paid).</param>
public sealed record SurvivalSettlement(bool Won, bool FreeTry, long Gold, int Diamonds, int Multiple, int LevelBefore, bool Saved);
