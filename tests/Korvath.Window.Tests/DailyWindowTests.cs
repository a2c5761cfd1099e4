namespace Korvath.Window.Tests;

/// <summary>
/// The daily screens and offers in the real window: the calendar that greets a fresh profile, and
/// from the main menu's buttons the calendar, the missions, today's deal, today's try and the
/// starter pack, each left once by its own back or close button and once by Esc. Screens are
/// recognised by the colours of known regions. Runs alone: keys go to the focused window.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class DailyWindowTests
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);

    private static bool Green(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 60;
    private static bool Gold(int r, int g, int b) => r > 220 && g > 140 && b < 110;
    private static bool Dark(int r, int g, int b) => r < 80 && g < 90 && b < 110;
    private static bool Blue(int r, int g, int b) => b > 170 && b > r + 70;

    // Canvas positions (1920x1080, origin at the centre, y up) of the main menu's side buttons.
    private const float LeftX = -856, RightX = 856, MissionsY = -186, DailyY = -354, DealY = 318, TryY = 150, StarterY = -18;
    // A panel's back button in the top-left corner; the close button of the offer dialogs.
    private const float BackX = -864, BackY = 462, CloseX = 678, CloseY = 358, PackCloseX = 682, PackCloseY = 352;

    private static bool MenuShown(Screenshot s) =>
        s.ShareAroundCanvas(0, -392, 200, 40, Green) > 0.5f && s.ShareAroundCanvas(0, 286, 420, 90, Gold) > 0.05f;

    /// <summary>Two dark mission rows on the missions board.</summary>
    private static bool MissionsShown(Screenshot s) =>
        s.ShareAroundCanvas(-250, 152, 300, 40, Dark) > 0.7f && s.ShareAroundCanvas(-250, -24, 300, 40, Dark) > 0.7f;

    /// <summary>The dark stage of the deal and try dialogs with a green button on the right.</summary>
    private static bool OfferShown(Screenshot s) =>
        s.ShareAroundCanvas(-390, 230, 150, 25, Dark) > 0.5f && s.ShareAroundCanvas(260, -230, 120, 30, Green) > 0.5f;

    /// <summary>The deal: the offer with a gold coin beside its price.</summary>
    private static bool DealShown(Screenshot s) => OfferShown(s) && s.ShareAroundCanvas(190, -118, 22, 22, Gold) > 0.4f;

    private static bool TryShown(Screenshot s) => OfferShown(s) && s.ShareAroundCanvas(190, -118, 22, 22, Gold) < 0.1f;

    /// <summary>The starter pack: its blue banner over the contents and the green buy button.</summary>
    private static bool StarterShown(Screenshot s) =>
        s.ShareAroundCanvas(250, 250, 250, 25, Blue) > 0.5f && s.ShareAroundCanvas(0, -294, 180, 30, Green) > 0.5f;

    private static bool PlateGrey(int r, int g, int b) => r is > 55 and < 150 && Math.Abs(r - g) < 25 && b >= g && b - r < 45;

    /// <summary>The menu with its entrance played: the quit button arrived in its corner, the side buttons follow it in.</summary>
    private static void MenuReady(GameWindow game)
    {
        game.WaitFor(s => MenuShown(s) && s.ShareAroundCanvas(-876, 460, 45, 45, PlateGrey) > 0.3f, Reaction, "the menu's entrance");
        Thread.Sleep(1500);
    }

    private static void LeaveBoth(GameWindow game, string what, Func<Screenshot, bool> shown, float openX, float openY, float closeX, float closeY)
    {
        MenuReady(game);
        game.ClickCanvas(openX, openY);
        game.WaitFor(shown, Reaction, what + " after its menu button");
        game.PressKey("Escape");
        game.WaitFor(s => !shown(s) && MenuShown(s), Reaction, "the menu after Esc on " + what);
        MenuReady(game);
        game.ClickCanvas(openX, openY);
        game.WaitFor(shown, Reaction, what + " again");
        game.ClickCanvas(closeX, closeY);
        game.WaitFor(s => !shown(s) && MenuShown(s), Reaction, "the menu after the back or close button of " + what);
    }

    [WindowFact]
    public void Each_daily_screen_opens_from_the_menu_and_closes_by_its_button_and_by_Esc()
    {
        using var game = GameWindow.Start();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.WaitFor(Greeting.CalendarShown, Boot, "the calendar that greets a fresh profile");
        game.PressKey("Escape");
        game.WaitFor(MenuShown, Reaction, "the menu after Esc on the calendar");

        LeaveBoth(game, "the calendar", Greeting.CalendarShown, LeftX, DailyY, BackX, BackY);
        LeaveBoth(game, "the missions", MissionsShown, LeftX, MissionsY, BackX, BackY);
        LeaveBoth(game, "today's deal", DealShown, RightX, DealY, CloseX, CloseY);
        LeaveBoth(game, "today's try", TryShown, RightX, TryY, CloseX, CloseY);
        LeaveBoth(game, "the starter pack", StarterShown, RightX, StarterY, PackCloseX, PackCloseY);
        Assert.DoesNotContain("No painter", game.LogFileText);
    }
}
