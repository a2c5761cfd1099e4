namespace Korvath.Window.Tests;

/// <summary>
/// Esc in the real window goes to what is on top and only there: over a gallery scene's open
/// dialog it closes the dialog and leaves the scene where it is; over the start-up ad it never
/// reaches the menu's quit question underneath. Runs alone: keys go to the focused window.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class BackWindowTests
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);

    private static bool Green(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 60;
    private static bool Red(int r, int g, int b) => r > g + 60 && r > b + 60;
    private static bool NearWhite(int r, int g, int b) => r > 225 && g > 225 && b > 215;
    private static bool AdDark(int r, int g, int b) => r < 30 && g < 30 && b < 40;

    // The widget gallery: its "Dialog" button and, in the dialog, the red Close button.
    private static bool UiSceneShown(Screenshot s) => s.ShareAroundCanvas(200, -320, 110, 35, Green) > 0.5f;
    private static bool UiDialogShown(Screenshot s) => s.ShareAroundCanvas(0, -160, 110, 35, Red) > 0.5f;
    private static bool GalleryListShown(Screenshot s) => !UiSceneShown(s) && s.ShareAroundCanvas(0, 455, 200, 45, NearWhite) > 0.03f;

    // The simulated app-open ad: a dark layer over the whole window with a green install button.
    private static bool AdShown(Screenshot s) => s.ShareAroundCanvas(0, -300, 180, 40, Green) > 0.5f && s.ShareAroundCanvas(-900, 0, 40, 200, AdDark) > 0.8f;
    // The quit question's red Quit button.
    private static bool QuitQuestionShown(Screenshot s) => s.ShareAroundCanvas(-200, -110, 120, 30, Red) > 0.5f;

    [WindowFact]
    public void Esc_over_a_dialog_of_a_gallery_scene_closes_the_dialog_and_the_scene_stays()
    {
        using var game = GameWindow.Start("--gallery", "ui");
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.WaitFor(UiSceneShown, Boot, "the widget gallery scene");
        game.ClickCanvas(200, -320);
        game.WaitFor(UiDialogShown, Reaction, "its dialog");

        game.PressKey("Escape");
        game.WaitFor(s => !UiDialogShown(s) && UiSceneShown(s), Reaction, "the scene without its dialog");
        Thread.Sleep(1000);
        Assert.True(UiSceneShown(game.Capture()), "Esc over the dialog also left the scene:\n" + game.Output);

        game.PressKey("Escape");
        game.WaitFor(GalleryListShown, Reaction, "the gallery list after a second Esc");
    }

    [WindowFact]
    public void Esc_during_the_start_up_ad_stays_with_the_ad_and_closes_it_once_it_may_close()
    {
        // The ad is shown only if it is ready when the menu starts: every service answers at once here.
        using var game = GameWindow.Start("--platform", "ad_fill_rate=1", "--platform", "app_open_seconds=4", "--platform", "consent_latency_seconds=0",
            "--platform", "ad_init_latency_seconds=0", "--platform", "ad_load_latency_seconds=0");
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.WaitFor(AdShown, Boot, "the start-up ad");

        game.PressKey("Escape");
        Thread.Sleep(1000);
        Assert.True(AdShown(game.Capture()), "Esc closed the ad during its countdown:\n" + game.Output);

        Thread.Sleep(4000);
        game.PressKey("Escape");
        // Under the ad: the day's calendar of a fresh profile.
        var screen = game.WaitFor(s => !AdShown(s) && Greeting.CalendarShown(s), Reaction, "the calendar once Esc closed the ad");
        Thread.Sleep(500);
        Assert.True(Greeting.CalendarShown(game.Capture()), "Esc over the ad also left the calendar:\n" + game.Output);
        Assert.False(QuitQuestionShown(screen));
    }
}
