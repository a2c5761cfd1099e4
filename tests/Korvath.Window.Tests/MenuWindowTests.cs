namespace Korvath.Window.Tests;

/// <summary>
/// The real executable on a display: it opens its window, boots through the loader to the menu,
/// reacts to clicks and keys, and closes with exit code 0. Screens are recognised by the colours
/// of known regions (the title's gold, the green Play button), not by reading text.
/// </summary>
public sealed class MenuWindowTests
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);

    // Canvas positions of the placeholder menu (1920x1080 reference, origin at the centre, y up).
    private const float TitleY = 250, PlayY = -20, GalleryY = -180, QuitY = -340;
    private const float DialogQuitX = -200, DialogQuitY = -100;
    private const float GalleryTitleY = 455;

    private static bool ButtonGreen(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 60;
    private static bool TitleGold(int r, int g, int b) => r > 220 && g > 140 && b < 110;
    private static bool ButtonRed(int r, int g, int b) => r > g + 60 && r > b + 60;
    private static bool NearWhite(int r, int g, int b) => r > 225 && g > 225 && b > 215;

    private static bool MenuShown(Screenshot s) =>
        s.ShareAroundCanvas(0, PlayY, 200, 40, ButtonGreen) > 0.5f && s.ShareAroundCanvas(0, TitleY, 420, 90, TitleGold) > 0.05f;

    private static bool GalleryShown(Screenshot s) =>
        s.ShareAroundCanvas(0, PlayY, 200, 40, ButtonGreen) < 0.02f && s.ShareAroundCanvas(0, GalleryTitleY, 200, 45, NearWhite) > 0.03f;

    [WindowFact]
    public void Boots_to_the_menu_follows_clicks_and_keys_and_quits_cleanly()
    {
        using var game = GameWindow.Start();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);

        var menu = game.WaitFor(MenuShown, Boot, "the menu (gold title and green Play button)");
        Assert.True(menu.DistinctColours() > 20, "The window looks blank");

        game.ClickCanvas(0, GalleryY);
        game.WaitFor(GalleryShown, Reaction, "the gallery list after clicking Gallery");

        game.PressKey("Escape");
        game.WaitFor(MenuShown, Reaction, "the menu again after Esc on the gallery list");

        game.ClickCanvas(0, QuitY);
        game.WaitFor(s => s.ShareAroundCanvas(DialogQuitX, DialogQuitY, 120, 30, ButtonRed) > 0.5f, Reaction, "the quit confirmation");
        game.ClickCanvas(DialogQuitX, DialogQuitY);

        Assert.True(game.WaitForExit(Reaction), "The game did not close after Quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}:\n{game.Output}");
    }

    [WindowFact]
    public void A_terminate_signal_closes_the_window_with_exit_code_zero()
    {
        using var game = GameWindow.Start();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.Terminate();
        Assert.True(game.WaitForExit(Reaction), "The game ignored SIGTERM:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}:\n{game.Output}");
    }
}
