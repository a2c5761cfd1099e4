using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Window.Tests;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Korvath.Journey.Tests;

/// <summary>
/// A newcomer's journey through the real window, by mouse and keys, as one story: the first
/// launch (splash, the consent form, the day's reward claimed, the menu), the first campaign
/// level won with slingshot drags, the victory spin, the next level's start, the spin's prize
/// equipped in the armory and the forge, diamonds bought in the shop and a rare chest bought with
/// them and opened, a survival match (won, or left through its pause after two minutes), a
/// two-player minute with the left side on the mouse
/// and the right one on the keyboard, the settings (music off), a quit through the menu's
/// question, and a relaunch on the same profile that finds every saved value as the quit left
/// it. Each screen passed is photographed into the test output's "journey-shots" folder
/// (tests/Korvath.Journey.Tests/bin/CONFIGURATION/net10.0/journey-shots), numbered in the order
/// passed. It runs on an Xvfb of its own, beside the window suite.
/// <para>The spin's prize is drawn at random (three slots of ten hold an item): when it is no item
/// the test output says so and the armory comes after the chest, whose first item is equipped.</para>
/// </summary>
public sealed class NewcomerJourneyTests(ITestOutputHelper output)
{
    // Canvas points (1920x1080 reference, origin at the centre, y up) of the buttons pressed.
    private const float ConsentX = -230, ConsentY = -230;
    private const float ClaimX = -250, ClaimY = -325;
    private const float CampaignX = 0, CampaignY = -392, SurvivalX = -540, TwoPlayersX = 540, ModeY = -385;
    private const float FirstLevelX = -444, FirstLevelY = 227;
    private const float PlayX = 270, PlayY = -307, PregameMenuX = -345;
    private const float SpinContinueX = 290, SpinContinueY = -460;
    private const float NextLevelX = 585, NextLevelY = -405;
    private const float SideX = -856, ArmoryY = 318, ShopY = -18;
    private const float ForgeX = -270, ForgeY = 247.5f, FirstItemX = 72, FirstItemY = 130.5f, EquipX = -370.5f, EquipY = -357;
    private const float TabY = 244.5f, ChestsTabX = -487.5f, DiamondsTabX = 160.5f;
    private const float DiamondPackX = -321, DiamondPackY = -370.5f, StoreBuyX = -200, StoreBuyY = -200;
    private const float RareChestX = 0, RareChestY = -393, ChestContinueX = 0, ChestContinueY = -435;
    private const float SurvivalMenuX = -700.5f, SurvivalMenuY = -415.5f, FightX = 0, FightY = -295.5f;
    private const float TwoPlayersMenuX = -400.5f, TwoPlayersMenuY = -415.5f, PauseMenuX = 0, PauseMenuY = -100;
    private const float SettingsX = -740, SettingsY = 460, MusicX = 309, MusicY = 183;
    private const float QuitX = -876, QuitY = 460, QuitYesX = -200, QuitYesY = -105;

    public static string ShotsFolder => Path.Combine(AppContext.BaseDirectory, "journey-shots");

    [WindowFact]
    public void A_newcomer_plays_through_the_game_quits_and_finds_everything_as_it_was()
    {
        if (Directory.Exists(ShotsFolder)) Directory.Delete(ShotsFolder, recursive: true);
        string profile = Path.Combine(Path.GetTempPath(), "korvath-journey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        try
        {
            int shots;
            Dictionary<string, string> atQuit;
            ChestReward? prize;
            // The consent form comes over the splash once the consent service answers; its answer
            // is slowed here to a few seconds so that the splash is seen (and photographed) alone first.
            using (var j = new Journey(GameWindow.StartFromSplash("--profile-dir", profile, "--platform", "consent_region_requires_form=true",
                "--platform", FormattableString.Invariant($"consent_latency_seconds={ConsentSeconds}")), ShotsFolder))
            {
                Assert.True(j.Game.WaitForWindow(TimeSpan.FromSeconds(40)), "No window titled Korvath appeared:\n" + j.Game.Output);
                FirstLaunch(j);
                var won = FirstLevel(j, profile);
                output.WriteLine($"The first level's victory spin won {won}.");
                prize = SpinPrize(won);
                if (prize is { } item)
                {
                    output.WriteLine($"The victory spin's prize is an item ({item.Kind} {item.id}): it is equipped in the armory.");
                    ArmoryAndForge(j);
                    ChestFromTheShop(j);
                }
                else
                {
                    output.WriteLine($"The victory spin's prize is no item ({won}): the rare chest's item is equipped instead.");
                    ChestFromTheShop(j);
                    ArmoryAndForge(j);
                }
                SurvivalMatch(j, profile);
                TwoPlayerMatch(j);
                MusicOff(j);
                QuitThroughTheMenu(j);
                shots = j.ShotCount;
                atQuit = Saved(profile);
            }
            // What the journey did is in the profile the quit left: music off, the first level's
            // star and the second level open, the spin's (or the chest's) item worn.
            Assert.Equal("0", atQuit["Music"]);
            var levels = atQuit["UnlockedCampaign"].Split('-');
            Assert.True(levels.Length >= 2 && levels[0] != "0:0" && levels[0].StartsWith("0:", StringComparison.Ordinal) && levels[1].StartsWith("1:", StringComparison.Ordinal),
                "The campaign's progress is not saved: " + atQuit["UnlockedCampaign"]);
            // The starting kit is items 0, 1 and 2 (weapon, outfit, charm); the equipped item replaced one of them.
            var worn = new[] { ("UsingBowID", "0", ItemType.Bow), ("UsingOutfitID", "1", ItemType.Outfit), ("UsingJewelID", "2", ItemType.Jewel) }
                .Where(w => atQuit.GetValueOrDefault(w.Item1, w.Item2) != w.Item2).Select(w => w.Item3).ToList();
            Assert.True(worn.Count > 0, "The equipped item is not saved");
            if (prize is { } spun) Assert.True(worn.Contains(spun.Kind), $"The spin's {spun.Kind} is not the item worn ({string.Join(", ", worn)} changed)");

            using (var j = new Journey(GameWindow.Start("--profile-dir", profile), ShotsFolder, shots, Journey.LogLength(profile)))
            {
                Assert.True(j.Game.WaitForWindow(TimeSpan.FromSeconds(40)), "No window titled Korvath appeared on the relaunch:\n" + j.Game.Output);
                j.WaitTop("^menu: MainMenu", 40);
                var again = Saved(profile);
                var changed = atQuit.Keys.Union(again.Keys)
                    .Where(k => atQuit.GetValueOrDefault(k) != again.GetValueOrDefault(k) && !(Ticking.Contains(k) && NotBack(atQuit, again, k)))
                    .Select(k => $"{k}: {atQuit.GetValueOrDefault(k) ?? "(none)"} -> {again.GetValueOrDefault(k) ?? "(none)"}").ToList();
                Assert.True(changed.Count == 0, "The relaunch changed saved values:\n" + string.Join("\n", changed));
                // The relaunched menu as the player finds it: what greets the return (the day's deal) is
                // photographed and closed first.
                j.ToBareMenu();
                j.Keep("relaunched-menu", MenuEntranceSeconds);
                j.Game.Terminate();
                Assert.True(j.Game.WaitForExit(TimeSpan.FromSeconds(15)), "The relaunched game ignored SIGTERM");
            }
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The energy refills with time, also while the game is closed: it and its clock may only have moved on.</summary>
    private static readonly HashSet<string> Ticking = new(StringComparer.Ordinal) { "Energy", "LastTimeChangeEnergy" };

    private static bool NotBack(Dictionary<string, string> before, Dictionary<string, string> after, string key) =>
        double.TryParse(before.GetValueOrDefault(key), System.Globalization.CultureInfo.InvariantCulture, out var b)
        && double.TryParse(after.GetValueOrDefault(key), System.Globalization.CultureInfo.InvariantCulture, out var a) && a >= b;

    /// <summary>Seconds the main menu's entrance takes: the title, then its buttons one after another down both edges.</summary>
    private const double MenuEntranceSeconds = 3;

    /// <summary>Seconds the consent service takes to answer on the first launch: the splash shows alone until then.</summary>
    private const double ConsentSeconds = 4;

    private static void FirstLaunch(Journey j)
    {
        j.Reach("^splash$", "splash", settle: 0.8);
        // The picture must be the splash alone: the consent form has not come over it yet.
        Assert.True(j.Top == "splash", $"The consent form came before the splash was photographed (on top: \"{j.Top}\")\n{j.Tail()}");
        j.Reach("consent$", "consent", seconds: 40);
        j.Press(ConsentX, ConsentY, "^menu: DailyReward$", 40);
        Thread.Sleep(900);
        j.Photograph("daily-reward");
        j.Press(ClaimX, ClaimY, "^menu: MainMenu");
        j.ToBareMenu();
        j.Keep("menu", MenuEntranceSeconds);
    }

    /// <summary>The first level won, its spin, the result and the next level's start; returns the spin's prize (its grant record's payload).</summary>
    private static string FirstLevel(Journey j, string profile)
    {
        j.Press(CampaignX, CampaignY, "^menu: Campaign$");
        j.Keep("world-map");
        j.Press(FirstLevelX, FirstLevelY, "^gameplay-campaign: Pregame$", 40);
        j.Keep("level-1-pregame");
        j.Press(PlayX, PlayY, "^gameplay-campaign: Ingame$");
        j.Photograph("level-1-fight");
        var spins = SpinGrants(profile);
        j.FightUntil("VictorySpin$");
        var won = SpinStopped(j, profile, spins, "victory-spin");
        j.Press(SpinContinueX, SpinContinueY, "^gameplay-campaign: PostGame$");
        j.Keep("level-1-won");
        j.Press(NextLevelX, NextLevelY, "^gameplay-campaign: Pregame$", 40);
        j.Keep("level-2-pregame");
        j.Press(PregameMenuX, PlayY, "^menu: MainMenu", 40);
        j.ToBareMenu();
        return won;
    }

    /// <summary>
    /// Waits for the victory spin's wheel to stop: the game records the prize as owed the moment
    /// the highlight stops on it (a grant record not among <paramref name="before"/>). The shot is
    /// taken once the wheel has come to rest and Continue has popped in (two seconds later), so it
    /// shows the prize ticked. Returns the record's payload ("grade:type.id.amount").
    /// </summary>
    private static string SpinStopped(Journey j, string profile, IReadOnlyDictionary<string, string> before, string name)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            var won = SpinGrants(profile).Where(g => !before.ContainsKey(g.Key)).Select(g => g.Value).FirstOrDefault();
            if (won != null)
            {
                j.Keep(name, 2.6);
                return won;
            }
            if (j.Game.HasExited || DateTime.UtcNow > until) j.Fail("The victory spin's wheel did not stop on a prize within 30 s");
            Thread.Sleep(100);
        }
    }

    /// <summary>Diamonds bought from the store, a rare chest bought with them and opened.</summary>
    private static void ChestFromTheShop(Journey j)
    {
        j.Press(SideX, ShopY, "> Shop$");
        Thread.Sleep(900);
        j.Click(DiamondsTabX, TabY);
        Thread.Sleep(700);
        j.Photograph("shop-diamonds");
        j.Press(DiamondPackX, DiamondPackY, "> store$");
        j.Keep("store-confirmation", 0.5);
        j.Press(StoreBuyX, StoreBuyY, "> Shop$");
        j.Click(ChestsTabX, TabY);
        Thread.Sleep(700);
        j.Photograph("shop-chests");
        j.Press(RareChestX, RareChestY, "> ChestPanel$");
        j.Keep("chest-opened", 2.5);
        j.Press(ChestContinueX, ChestContinueY, "> Shop$");
        j.Key("Escape");
        j.WaitTop("^menu: MainMenu$");
    }

    /// <summary>A spin's prize from its grant record's payload, when it is an item (a weapon, an outfit or a charm).</summary>
    private static ChestReward? SpinPrize(string payload)
    {
        int colon = payload.IndexOf(':');
        if (colon < 0 || !ChestReward.TryParse(payload.AsSpan(colon + 1), out var r)) return null;
        return r.Kind is ItemType.Bow or ItemType.Outfit or ItemType.Jewel ? r : null;
    }

    /// <summary>The profile's spin grant records, owed or granted, by id (payload "grade:type.id.amount").</summary>
    private static Dictionary<string, string> SpinGrants(string profile)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        using var db = ReadOnly(profile);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, payload FROM grants WHERE kind = $kind";
        cmd.Parameters.AddWithValue("$kind", PendingRewards.Spin);
        using var r = cmd.ExecuteReader();
        while (r.Read()) all[r.GetString(0)] = r.GetString(1);
        return all;
    }

    /// <summary>The first item of the armory's list (the only one, or the best: the chest's) equipped, then the forge looked at.</summary>
    private static void ArmoryAndForge(Journey j)
    {
        Thread.Sleep(600);
        j.Press(SideX, ArmoryY, "^menu: Armory$");
        j.Keep("armory");
        j.Press(FirstItemX, FirstItemY, "Armory > ItemStats$");
        j.Keep("armory-item", 0.5);
        j.Press(EquipX, EquipY, "^menu: Armory$");
        Thread.Sleep(700);
        j.Photograph("armory-equipped");
        j.Press(ForgeX, ForgeY, "^menu: Armory forge$");
        j.Keep("forge");
        j.Key("Escape");
        j.WaitTop("^menu: Armory$");
        Thread.Sleep(600);
        j.Key("Escape");
        j.WaitTop("^menu: MainMenu$");
    }

    /// <summary>
    /// A survival match fought for up to two minutes. Its arena and its boss are drawn at random,
    /// so a match still going then is left as a player leaves it: paused, and Menu.
    /// </summary>
    private static void SurvivalMatch(Journey j, string profile)
    {
        Thread.Sleep(600);
        j.Press(SurvivalX, ModeY, "^gameplay-survival: Pregame$", 40);
        j.Keep("survival-pregame");
        j.Press(PlayX, PlayY, "^gameplay-survival: Ingame$");
        j.Photograph("survival-fight");
        var spins = SpinGrants(profile);
        if (!j.FightUntil("VictorySpin$|PostGame$", seconds: 120, orStop: true))
        {
            j.Key("Escape");
            j.Reach("^gameplay-survival: Pause$", "survival-paused");
            j.Press(PauseMenuX, PauseMenuY, "^menu: MainMenu", 40);
        }
        else
        {
            if (j.Top.EndsWith("VictorySpin", StringComparison.Ordinal))
            {
                SpinStopped(j, profile, spins, "survival-victory-spin");
                j.Press(SpinContinueX, SpinContinueY, "^gameplay-survival: PostGame$");
            }
            j.Keep("survival-result");
            j.Press(SurvivalMenuX, SurvivalMenuY, "^menu: MainMenu", 40);
        }
        j.ToBareMenu();
    }

    private static void TwoPlayerMatch(Journey j)
    {
        Thread.Sleep(600);
        j.Press(TwoPlayersX, ModeY, "^gameplay-2players: Pregame$", 40);
        j.Keep("two-players-pregame");
        j.Press(FightX, FightY, "^gameplay-2players: Ingame$");
        j.Photograph("two-players-fight");
        j.FightUntil("PostGame$", twoPlayers: true, seconds: 120);
        j.Keep("two-players-result", 1.5);
        j.Press(TwoPlayersMenuX, TwoPlayersMenuY, "^menu: MainMenu", 40);
        j.ToBareMenu();
    }

    private static void MusicOff(Journey j)
    {
        Thread.Sleep(600);
        j.Press(SettingsX, SettingsY, "^menu: Settings$");
        Thread.Sleep(900);
        j.Click(MusicX, MusicY);
        Thread.Sleep(500);
        j.Photograph("settings-music-off");
        j.Key("Escape");
        j.WaitTop("^menu: MainMenu$");
    }

    private static void QuitThroughTheMenu(Journey j)
    {
        Thread.Sleep(600);
        j.Press(QuitX, QuitY, "QuitDialog$");
        j.Keep("quit-question");
        j.Click(QuitYesX, QuitYesY);
        Assert.True(j.Game.WaitForExit(TimeSpan.FromSeconds(15)), "The game did not close after Quit:\n" + j.Tail());
        Assert.True(j.Game.ExitCode == 0, $"Exit code {j.Game.ExitCode} after Quit:\n{j.Tail()}");
    }

    /// <summary>Every saved value of the profile, read straight from its file without writing to it.</summary>
    private static Dictionary<string, string> Saved(string profile)
    {
        using var db = ReadOnly(profile);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read()) all[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return all;
    }

    /// <summary>The profile's file opened read-only: reading it never writes to it.</summary>
    private static SqliteConnection ReadOnly(string profile)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(profile, "preferences.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        return db;
    }
}
