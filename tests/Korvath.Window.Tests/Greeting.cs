namespace Korvath.Window.Tests;

/// <summary>
/// What greets a fresh profile: the day's reward calendar over the main menu. Tests about the menu
/// itself leave it with Esc, as a player who does not claim would.
/// </summary>
public static class Greeting
{
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);

    private static bool Green(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 60;
    private static bool Yellow(int r, int g, int b) => r > 200 && g > 130 && b < 110 && r > b + 100;

    /// <summary>The calendar's green Claim and yellow double-claim buttons side by side under the days.</summary>
    public static bool CalendarShown(Screenshot s) =>
        s.ShareAroundCanvas(-250, -330, 140, 30, Green) > 0.5f && s.ShareAroundCanvas(250, -330, 60, 30, Yellow) > 0.5f;

    /// <summary>Waits for the calendar or <paramref name="menuShown"/>; over the calendar presses Esc and waits for the menu.</summary>
    public static Screenshot PastTheCalendar(GameWindow game, Func<Screenshot, bool> menuShown, TimeSpan timeout)
    {
        var first = game.WaitFor(s => CalendarShown(s) || menuShown(s), timeout, "the day's calendar or the menu");
        if (!CalendarShown(first)) return first;
        game.PressKey("Escape");
        return game.WaitFor(s => !CalendarShown(s) && menuShown(s), Reaction, "the menu after Esc on the calendar");
    }
}
