namespace Korvath.Window.Tests;

/// <summary>
/// The menu as a player goes through it in the real window, by clicks and keys: a first launch
/// from the splash through the loader to the day's calendar and the menu; every panel and dialog
/// of the main menu opened and closed again by a click and by Esc; the world map swiped to its last
/// world and a level box starting a level. With KORVATH_TOUR_SHOTS set to a folder, a picture of
/// every screen reached is kept there. Screens are recognised by the colours of known regions.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class MenuTourWindowTests
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);

    private static bool Green(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 60;
    private static bool TitleGold(int r, int g, int b) => r > 220 && g > 140 && b < 110;
    private static bool Cream(int r, int g, int b) => r > 225 && g > 215 && b > 195 && r - b is > 8 and < 45;
    private static bool PlateGrey(int r, int g, int b) => r is > 55 and < 150 && Math.Abs(r - g) < 25 && b >= g && b - r < 45;
    private static bool Dark(int r, int g, int b) => r < 70 && g < 75 && b < 90;

    // Canvas points (1920x1080 reference, origin at the centre, y up) at the 1280x720 start size.
    private const float CampaignY = -392, QuitX = -876, QuitY = 460, BackX = -864, BackY = 462;
    private const float LeftColumnX = -856, RightColumnX = 856;
    private static float SideY(int row) => 318 - row * 168;

    private static bool Blue(int r, int g, int b) => b > 170 && b > r + 60;

    /// <summary>The main menu with its entrance over: Campaign, the quit button and the last buttons to arrive (leaderboard, daily, the last offer) in place.</summary>
    private static bool MenuShown(Screenshot s) =>
        s.ShareAroundCanvas(0, CampaignY, 200, 40, Green) > 0.5f && s.ShareAroundCanvas(QuitX, QuitY, 45, 45, PlateGrey) > 0.3f
        && s.ShareAroundCanvas(-604, 460, 40, 40, Blue) > 0.3f && s.ShareAroundCanvas(LeftColumnX, SideY(4), 40, 40, Blue) > 0.3f;

    private static bool SplashShown(Screenshot s) =>
        s.ShareAroundCanvas(0, 60, 420, 90, TitleGold) > 0.05f && s.ShareAroundCanvas(-680, -250, 80, 15, Green) < 0.05f;

    private static bool LoaderShown(Screenshot s) =>
        s.ShareAroundCanvas(0, 200, 420, 80, TitleGold) > 0.05f && s.ShareAroundCanvas(-1585f / 2 + 120, -250, 80, 15, Green) > 0.5f;

    private static string? Shots => Environment.GetEnvironmentVariable("KORVATH_TOUR_SHOTS");

    private static void Keep(GameWindow game, string name)
    {
        var folder = Shots;
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        game.Capture(Path.Combine(folder, name + ".png"));
    }

    [WindowFact]
    public void A_first_launch_goes_from_the_splash_through_the_loader_to_the_calendar_then_the_menu()
    {
        using var game = GameWindow.StartFromSplash();
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.WaitFor(SplashShown, Boot, "the splash");
        Keep(game, "splash");
        game.WaitFor(s => LoaderShown(s) || Greeting.CalendarShown(s), Boot, "the loader after the splash");
        game.WaitFor(Greeting.CalendarShown, Boot, "the day's calendar greeting a first launch");
        Keep(game, "calendar");
        game.ClickCanvas(BackX, BackY);
        game.WaitFor(MenuShown, Reaction, "the main menu after leaving the calendar by its back button");
        Keep(game, "menu");
        // Nothing went wrong on the way: not even a warning reached the console.
        Assert.True(game.ConsoleOutput.Trim().Length == 0, "A first launch printed on the console:\n" + game.Output);
    }

    /// <summary>A door of the main menu: where its button is, how its screen is recognised, and where its own close button is.</summary>
    public sealed record Door(string Name, float X, float Y, Func<Screenshot, bool> Shown, float CloseX, float CloseY, int Backs = 1)
    {
        public override string ToString() => Name;
    }

    private static bool MenuGone(Screenshot s) => s.ShareAroundCanvas(0, CampaignY, 200, 40, Green) < 0.05f;

    public static TheoryData<Door> Doors => new()
    {
        new Door("settings", -740, 460, s => s.ShareAroundCanvas(-310, 150, 120, 30, Green) > 0.5f && s.ShareAroundCanvas(310, 150, 120, 30, Green) > 0.5f, BackX, BackY),
        new Door("leaderboard", -604, 460, s => s.ShareAroundCanvas(0, -370, 300, 15, Cream) > 0.5f, 528, 298),
        new Door("campaign map", 0, CampaignY, s => s.ShareAroundCanvas(RightColumnX - 6, -40, 30, 30, Green) > 0.4f && MenuGone(s), BackX, BackY),
        new Door("daily reward", LeftColumnX, SideY(4), s => s.ShareAroundCanvas(0, -330, 280, 25, Dark) > 0.5f && s.ShareAroundCanvas(-700, -330, 40, 25, Cream) > 0.5f, BackX, BackY),
        new Door("daily missions", LeftColumnX, SideY(3), s => MenuGone(s) && s.ShareAroundCanvas(BackX, BackY, 30, 30, PlateGrey) < 0.3f, BackX, BackY),
        new Door("armory", LeftColumnX, SideY(0), s => MenuGone(s), BackX, BackY),
        // The forge's way back leads through the armory.
        new Door("forge", LeftColumnX, SideY(1), s => MenuGone(s), BackX, BackY, Backs: 2),
        new Door("shop", LeftColumnX, SideY(2), s => MenuGone(s), 840, 352),
        new Door("quit question", QuitX, QuitY, s => s.ShareAroundCanvas(200, -110, 120, 30, Green) > 0.5f, 200, -110),
    };

    [WindowTheory]
    [MemberData(nameof(Doors))]
    public void Each_door_of_the_menu_opens_and_closes_by_a_click_and_by_Esc(Door door)
    {
        var profile = ClaimedProfile();
        using var game = GameWindow.Start("--profile-dir", profile);
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.WaitFor(MenuShown, Boot, "the main menu");

        game.ClickCanvas(door.X, door.Y);
        game.WaitFor(door.Shown, Reaction, $"the {door.Name} after its button");
        Keep(game, door.Name.Replace(' ', '-'));
        for (int i = 0; i < door.Backs; i++)
        {
            Thread.Sleep(600);
            game.ClickCanvas(door.CloseX, door.CloseY);
        }
        game.WaitFor(MenuShown, Reaction, $"the main menu after closing the {door.Name} by its button");

        game.ClickCanvas(door.X, door.Y);
        game.WaitFor(door.Shown, Reaction, $"the {door.Name} opened again");
        for (int i = 0; i < door.Backs; i++)
        {
            Thread.Sleep(600);
            game.PressKey("Escape");
        }
        game.WaitFor(MenuShown, Reaction, $"the main menu after Esc on the {door.Name}");
    }

    [WindowFact]
    public void The_world_map_swipes_to_its_last_world_and_a_level_box_starts_the_level()
    {
        var profile = ClaimedProfile();
        using var game = GameWindow.Start("--profile-dir", profile);
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        game.WaitFor(MenuShown, Boot, "the main menu");
        game.ClickCanvas(0, CampaignY);
        game.WaitFor(s => s.ShareAroundCanvas(RightColumnX - 6, -40, 30, 30, Green) > 0.4f, Reaction, "the world map with its next arrow");

        bool RightArrowGreyed(Screenshot s) => s.ShareAroundCanvas(RightColumnX - 6, -40, 30, 30, Green) < 0.05f
            && s.ShareAroundCanvas(RightColumnX - 6, -40, 30, 30, PlateGrey) > 0.3f;
        for (int i = 0; i < 8 && !RightArrowGreyed(game.Capture()); i++)
        {
            game.DragCanvas(500, -40, -500, -40);
            Thread.Sleep(1200);
        }
        game.WaitFor(RightArrowGreyed, Reaction, "the last world, its next arrow greyed");
        Keep(game, "campaign-last-world");

        // Back to the first world with the left arrow, then the first level's box.
        for (int i = 0; i < 8; i++)
        {
            game.ClickCanvas(-RightColumnX + 6, -40);
            Thread.Sleep(700);
        }
        game.WaitFor(s => s.ShareAroundCanvas(-RightColumnX + 6, -40, 30, 30, Green) < 0.05f, Reaction, "the first world, its back arrow greyed");
        float firstBoxX = -2 * 222f, firstBoxY = -40 + 1.5f * 178f;
        game.ClickCanvas(firstBoxX, firstBoxY);
        // The level loads behind the loading panel; the start took its energy and named the level.
        Thread.Sleep(4000);
        Keep(game, "campaign-level");
        game.Terminate();
        Assert.True(game.WaitForExit(Reaction), "The game ignored SIGTERM:\n" + game.Output);
        using var store = new Korvath.Engine.Preferences.PreferenceStore(profile, Korvath.Game.Profile.ProfileKeys.Table);
        Assert.Equal(60 - 3, store.GetInt(Korvath.Game.Profile.ProfileKeys.Energy));
        Assert.Equal(0, store.GetInt(Korvath.Game.Profile.ProfileKeys.LastPlayedCampaign));
    }

    /// <summary>
    /// A profile folder whose day's reward is already claimed and today's deal already bought, so
    /// neither the calendar nor the deal's offer greets it: the menu opens on the main menu.
    /// </summary>
    private static string ClaimedProfile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvath-tour-" + Guid.NewGuid().ToString("N"));
        using var store = new Korvath.Engine.Preferences.PreferenceStore(folder, Korvath.Game.Profile.ProfileKeys.Table);
        string today = Korvath.Game.Core.GameUtils.FormatDate(DateTime.Now);
        store.SetString(Korvath.Game.Profile.ProfileKeys.DailyReward, today + ":1");
        store.SetString(Korvath.Game.Profile.ProfileKeys.LastDealDate, today + ":1:1:1");
        return folder;
    }
}
