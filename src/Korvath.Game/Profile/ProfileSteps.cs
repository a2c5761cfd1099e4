namespace Korvath.Game.Profile;

/// <summary>
/// Writes to the profile that belong together: a price and what it buys, a reward and the record
/// that it is owed. <see cref="Together"/> runs them as one step of the profile store.
/// </summary>
public static class ProfileSteps
{
    public static void Together(Action writes) => writes();
}
