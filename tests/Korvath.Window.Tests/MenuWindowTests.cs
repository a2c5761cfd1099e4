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

    // Canvas positions on the main menu (1920x1080 reference, origin at the centre, y up): the
    // title, the Campaign button, and the quit button in the top-left corner; the quit dialog's
    // Quit and Stay buttons.
    private const float TitleY = 262, PlayY = -392, QuitX = -876, QuitY = 460;
    private const float DialogQuitX = -200, DialogStayX = 200, DialogButtonY = -110;

    private static bool ButtonGreen(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 60;
    private static bool TitleGold(int r, int g, int b) => r > 220 && g > 140 && b < 110;
    private static bool ButtonRed(int r, int g, int b) => r > g + 60 && r > b + 60;
    private static bool NearWhite(int r, int g, int b) => r > 225 && g > 225 && b > 215;
    private static bool PlateGrey(int r, int g, int b) => r is > 55 and < 150 && Math.Abs(r - g) < 25 && b >= g && b - r < 45;

    private static bool MenuShown(Screenshot s) => MenuShown(s, PlayY);

    /// <summary>The menu with its play row at canvas height <paramref name="playY"/> (the row keeps its distance from the bottom edge).</summary>
    private static bool MenuShown(Screenshot s, float playY) =>
        s.ShareAroundCanvas(0, playY, 200, 40, ButtonGreen) > 0.5f && s.ShareAroundCanvas(0, TitleY, 420, 90, TitleGold) > 0.05f;

    /// <summary>The menu with its quit button arrived in the corner (the last of the entrance).</summary>
    private static bool QuitButtonShown(Screenshot s) => MenuShown(s) && s.ShareAroundCanvas(QuitX, QuitY, 45, 45, PlateGrey) > 0.3f;

    private static bool QuitAsked(Screenshot s) =>
        s.ShareAroundCanvas(DialogQuitX, DialogButtonY, 120, 30, ButtonRed) > 0.5f && s.ShareAroundCanvas(DialogStayX, DialogButtonY, 120, 30, ButtonGreen) > 0.5f;

    [WindowFact]
    public void Boots_to_the_menu_follows_clicks_and_keys_and_quits_cleanly()
    {
        using var game = GameWindow.Start();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);

        var menu = Greeting.PastTheCalendar(game, QuitButtonShown, Boot);
        Assert.True(menu.DistinctColours() > 20, "The window looks blank");

        game.ClickCanvas(QuitX, QuitY);
        game.WaitFor(QuitAsked, Reaction, "the quit question after clicking the quit button");
        game.ClickCanvas(DialogStayX, DialogButtonY);
        game.WaitFor(s => MenuShown(s) && !QuitAsked(s), Reaction, "the menu again after Stay");

        game.Resize(900, 700);
        // 900x700 shows a canvas 1920 wide and 1493 high: the play row stays 148 above its bottom edge.
        float narrowPlayY = PlayY - (700f * 1920f / 900f - 1080f) / 2f;
        game.WaitFor(s => MenuShown(s, narrowPlayY), Reaction, "the menu laid out again for a narrower window");
        game.PressKey("Escape");
        game.WaitFor(QuitAsked, Reaction, "the quit question after Esc on the menu");
        game.ClickCanvas(DialogQuitX, DialogButtonY);

        Assert.True(game.WaitForExit(Reaction), "The game did not close after Quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}:\n{game.Output}");
    }

    /// <summary>
    /// A press and release that both fall between two frames (xdotool's click sends them
    /// together) still press the button. A few taps in a row, so that one landing across a frame
    /// boundary by luck cannot hide a fault.
    /// </summary>
    [WindowFact]
    public void Taps_shorter_than_a_frame_press_the_menu_buttons()
    {
        using var game = GameWindow.Start();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        Greeting.PastTheCalendar(game, QuitButtonShown, Boot);
        for (int tap = 1; tap <= 3; tap++)
        {
            game.TapCanvas(QuitX, QuitY);
            game.WaitFor(QuitAsked, Reaction, $"the quit question after quick tap {tap} on the quit button");
            game.PressKey("Escape");
            game.WaitFor(s => MenuShown(s) && !QuitAsked(s), Reaction, $"the menu again after Esc (tap {tap})");
        }
    }

    /// <summary>
    /// A tap elsewhere on the screen is not one for the window, even though the pointer left the
    /// window over a button; a tap on the button afterwards still works.
    /// </summary>
    [WindowFact]
    public void A_tap_outside_the_window_does_not_press_the_button_the_pointer_left()
    {
        using var game = GameWindow.Start();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.MoveTo(0, 0);
        game.Resize(480, 270);
        Greeting.PastTheCalendar(game, QuitButtonShown, Boot);
        var (x, y) = GameWindow.CanvasToWindow(QuitX, QuitY);
        Tools.Run("xdotool", "mousemove", "--window", game.WindowId!, $"{x}", $"{y}");
        Thread.Sleep(200);

        var (screenW, screenH) = GameWindow.ScreenSize();
        GameWindow.TapScreen(screenW - 10, screenH - 10);
        Thread.Sleep(1500);
        Assert.True(MenuShown(game.Capture()) && !QuitAsked(game.Capture()), "A tap outside the window pressed the quit button:\n" + game.Output);

        game.Resize(GameWindow.StartWidth, GameWindow.StartHeight);
        game.WaitFor(QuitButtonShown, Reaction, "the menu at the usual size");
        game.TapCanvas(QuitX, QuitY);
        game.WaitFor(QuitAsked, Reaction, "the quit question after a tap on the quit button");
    }

    [WindowFact]
    public void A_profile_folder_that_cannot_be_made_is_reported_and_the_default_one_is_used()
    {
        var home = Path.Combine(Path.GetTempPath(), "korvath-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            var blocker = Path.Combine(home, "a-file");
            File.WriteAllText(blocker, "not a folder");
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") };
            using var game = GameWindow.Start(env, "--profile-dir", Path.Combine(blocker, "profile"));
            Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
            Greeting.PastTheCalendar(game, MenuShown, Boot);
            Assert.Contains("cannot be used", game.Output);
            Assert.True(File.Exists(Path.Combine(home, "data", "korvath", "preferences.db")), "the default profile folder was not used");
            game.Terminate();
            Assert.True(game.WaitForExit(Reaction), "The game ignored SIGTERM:\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The second frame shows the loading panel with the menu's load under way.</summary>
    [WindowFact]
    public void The_loading_panel_shows_the_title_a_partly_filled_bar_and_its_percentage()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"korvath-loader-{Guid.NewGuid():N}.png");
        Screenshot s;
        try
        {
            using var run = GameWindow.Start("--frames", "2", "--screenshot", shot);
            Assert.True(run.WaitForExit(Boot), "The game did not stop after two frames:\n" + run.Output);
            Assert.Equal(0, run.ExitCode);
            s = GameWindow.ReadPng(shot, GameWindow.StartWidth);
        }
        finally
        {
            File.Delete(shot);
        }
        Assert.True(s.ShareAroundCanvas(0, 200, 420, 80, TitleGold) > 0.05f, "no gold title on the loading panel");
        const float barY = -250, barLeft = -GameLoaderBarHalfWidth;
        Assert.True(s.ShareAroundCanvas(barLeft + 120, barY, 80, 15, ButtonGreen) > 0.5f, "the bar's start is not filled");
        Assert.True(s.ShareAroundCanvas(-barLeft - 120, barY, 80, 15, ButtonGreen) < 0.02f, "the bar is full while the menu is still loading");
        Assert.True(s.ShareAroundCanvas(0, barY, 60, 14, NearWhite) > 0.02f, "no percentage on the bar");
    }

    private const float GameLoaderBarHalfWidth = 1585f / 2f;

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_two()
    {
        using var game = GameWindow.Start(new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.True(game.WaitForExit(Boot), "The game kept running without a display");
        Assert.Equal(2, game.ExitCode);
        Assert.Contains("No display", game.Output);
    }

    /// <summary>
    /// A normal run prints only warnings and errors on the console and writes every log line to
    /// the log file in the profile folder; --verbose puts them all on the console too.
    /// </summary>
    [WindowFact]
    public void A_normal_run_keeps_its_log_in_the_profile_folder_and_the_console_for_warnings()
    {
        using (var quiet = GameWindow.Start("--frames", "150"))
        {
            Assert.True(quiet.WaitForExit(Boot), "The game did not stop after its frames:\n" + quiet.Output);
            Assert.Equal(0, quiet.ExitCode);
            var said = quiet.ConsoleOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(said.All(l => l.StartsWith("[Warning] ", StringComparison.Ordinal) || l.StartsWith("[Error] ", StringComparison.Ordinal)),
                "A normal run printed more than warnings and errors:\n" + quiet.ConsoleOutput);
            Assert.Contains("Korvath started", quiet.LogFileText);
            Assert.Contains("Init ads", quiet.LogFileText);
        }
        using var verbose = GameWindow.Start("--frames", "150", "--verbose");
        Assert.True(verbose.WaitForExit(Boot), "The game did not stop after its frames:\n" + verbose.Output);
        Assert.Contains("Init ads", verbose.ConsoleOutput);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_said_once_and_the_run_fails()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "korvath-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file, not a folder");
        try
        {
            using var run = GameWindow.Start("--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png"));
            Assert.True(run.WaitForExit(Boot), "The game did not stop after its frames:\n" + run.Output);
            Assert.Equal(1, run.ExitCode);
            int said = run.ConsoleOutput.Split("Screenshot could not be written").Length - 1;
            Assert.True(said == 1, $"The failed screenshot was reported {said} times:\n{run.Output}");
        }
        finally
        {
            File.Delete(blocker);
        }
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
