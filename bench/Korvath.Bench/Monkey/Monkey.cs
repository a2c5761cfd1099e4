using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using Korvath.Window.Tests;

namespace Korvath.Bench.Monkey;

/// <summary>How a monkey run goes: how many events, from which seed, and where to keep a picture of each screen.</summary>
public sealed record MonkeyOptions
{
    /// <summary>Input events in the whole run, shared out between its two profiles.</summary>
    public int Events { get; init; } = 10_000;

    public int Seed { get; init; } = 1;

    /// <summary>When set, a picture of each screen the first time it is seen on top is kept in this folder.</summary>
    public string? Shots { get; init; }

    /// <summary>Told a line now and then while the run goes (how far it is, what it found).</summary>
    public Action<string>? Progress { get; init; }

    /// <summary>The game to start (a path to its Korvath.dll); null: the build next to these tests.</summary>
    public string? Game { get; init; }

    /// <summary>
    /// Called after every event with its number (from 0, over the whole run), the running game and
    /// its profile folder: a test's way to spoil a run on purpose (kill the game, write an
    /// exception into its log) and see the monkey report it.
    /// </summary>
    public Action<int, GameWindow, string>? AfterEvent { get; init; }
}

/// <summary>
/// The monkey: random input over the real window, as a careless player would give it, while the
/// run watches the game's log for exceptions and the process for life. Events: quick taps and
/// long presses anywhere in the window, drags (slingshot throws in a match, swipes on a map or a
/// list), wheel turns, the mouse's back button, keys (Esc most of all, F11 and Alt+Enter,
/// Enter, Space, the aiming and skill keys, any letter, held keys), window resizes from the
/// smallest window to the whole screen, and rests that let a match or an ad run on. The run
/// plays on two profiles, half the events each: a first launch from the splash (consent form,
/// calendar, an empty purse) and a seasoned profile (gold, diamonds, unlocked levels, a full
/// armory), both with ads that fill, so every door of the game can open. Which screen is on
/// top comes from the game's own "On top:" log lines; a screen the monkey cannot leave for a
/// long while gets an Esc. A quit through the menu's question is the player's right: the game
/// is started again on the same profile and the quit is counted, not reported. Addresses the
/// game asks the desktop to open (the rating's store page) are caught by a stand-in for
/// xdg-open and listed, never opened.
/// </summary>
public static class MonkeyRun
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);
    private static readonly Regex ExceptionText = new(@"\b[A-Za-z_][\w.]*Exception\b", RegexOptions.Compiled);

    /// <summary>Events without a change of screen after which the monkey presses Esc.</summary>
    private const int Stuck = 150;

    /// <summary>Keys a player might press, Esc weighted up: it is the way out of everything.</summary>
    private static readonly string[] Keys =
    [
        "Escape", "Escape", "Escape", "Escape", "Escape", "F11", "alt+Return", "Return", "KP_Enter", "space", "Tab", "BackSpace",
        "w", "a", "s", "d", "q", "b", "1", "2", "3", "4", "Up", "Down", "Left", "Right", "Shift_L", "Shift_R",
    ];

    private static readonly string[] HeldKeys = ["space", "Shift_L", "Shift_R", "Return", "w", "s", "a", "d", "Up", "Down", "Left", "Right"];

    public static MonkeyReport Run(MonkeyOptions options)
    {
        var report = new MonkeyReport();
        var clock = Stopwatch.StartNew();
        if (options.Game != null) GameWindow.OtherBuild = options.Game;
        var work = Directory.CreateTempSubdirectory("korvath-monkey-").FullName;
        try
        {
            var stub = StubOpener(work);
            int first = options.Events / 2;
            Phase(options, report, work, "first-launch", first, fromSplash: true, seed: null, stub);
            Phase(options, report, work, "seasoned", options.Events - first, fromSplash: false, seed: Seasoned, stub);
            foreach (var line in File.Exists(stub.Record) ? File.ReadAllLines(stub.Record) : []) report.Addresses.Add(line);
        }
        finally
        {
            report.Duration = clock.Elapsed;
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
        return report;
    }

    /// <summary>A profile that has played a while: a full purse, the first world cleared, the second begun, an armory of items.</summary>
    private static void Seasoned(PreferenceStore store)
    {
        store.SetFloat(ProfileKeys.Coin, 250_000);
        store.SetFloat(ProfileKeys.Diamond, 20_000);
        store.SetFloat(ProfileKeys.ManaPotion, 5);
        store.SetInt(ProfileKeys.LevelSurvival, 3);
        var levels = Enumerable.Range(0, 20).Select(l => $"{l}:{1 + l % 3}").Concat(["100:2", "101:0"]);
        store.SetString(ProfileKeys.UnlockedCampaign, string.Join("-", levels));
        var items = new List<string> { "0:0:0:0", "1:1:0:0", "2:2:0:0" };
        int id = 3;
        foreach (var kind in new[] { EquipmentKind.Weapon, EquipmentKind.Outfit, EquipmentKind.Charm })
            foreach (var model in EquipmentCatalogue.OfRank(kind, 1).Take(4))
                items.Add(string.Create(CultureInfo.InvariantCulture, $"{id++}:{(int)kind}:{model.Id}:{id % 4}"));
        store.SetString(ProfileKeys.MyItemInventory, string.Create(CultureInfo.InvariantCulture, $"{id}-") + string.Join("-", items));
        store.SetInt(ProfileKeys.UsingBowID, 0);
        store.SetInt(ProfileKeys.UsingOutfitID, 1);
        store.SetInt(ProfileKeys.UsingJewelID, 2);
    }

    private sealed record Opener(string Folder, string Record);

    /// <summary>A stand-in for xdg-open, first on the game's PATH, that writes down the address it was given.</summary>
    private static Opener StubOpener(string work)
    {
        var folder = Path.Combine(work, "bin");
        Directory.CreateDirectory(folder);
        var record = Path.Combine(work, "opened.txt");
        var script = Path.Combine(folder, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\necho \"$*\" >> '{record}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new Opener(folder, record);
    }

    private sealed class Life(GameWindow game, LogTail log)
    {
        public GameWindow Game { get; } = game;
        public LogTail Log { get; } = log;
        public int Width = GameWindow.StartWidth, Height = GameWindow.StartHeight;
    }

    private static void Phase(MonkeyOptions options, MonkeyReport report, string work, string name, int events, bool fromSplash,
        Action<PreferenceStore>? seed, Opener opener)
    {
        var profile = Path.Combine(work, name);
        Directory.CreateDirectory(profile);
        if (seed != null)
        {
            using var store = new PreferenceStore(profile, ProfileKeys.Table);
            seed(store);
        }
        var random = new Random(options.Seed * 7919 + name.Length);
        var tail = new LogTail(profile);
        string top = "";
        int sinceChange = 0;
        var life = Launch(options, report, profile, opener, tail, fromSplash, ref top);
        options.Progress?.Invoke($"{name}: {events} events");
        for (int i = 0; i < events; i++)
        {
            if (life == null || life.Game.HasExited)
            {
                if (life != null) Ended(report, life, tail, ref top, options);
                life?.Game.Dispose();
                // A start that shows no window is a death of its own; the run tries again (three
                // such starts in a row end the phase) so that one fault hides none of the rest.
                life = null;
                for (int attempt = 0; attempt < 3 && life == null; attempt++)
                    life = Launch(options, report, profile, opener, tail, fromSplash: false, ref top);
                if (life == null) break;
            }
            string kind = Send(life, random, sinceChange >= Stuck);
            if (sinceChange >= Stuck) sinceChange = 0;
            report.Events++;
            report.EventsByKind[kind] = report.EventsByKind.GetValueOrDefault(kind) + 1;
            options.AfterEvent?.Invoke(report.Events - 1, life.Game, profile);
            if (i % 10 == 9)
            {
                var before = top;
                Watch(report, life, tail, ref top, options);
                sinceChange = top == before ? sinceChange + 10 : 0;
            }
            if (i % 1000 == 999) options.Progress?.Invoke($"{name}: {i + 1} events, {report.Screens.Count} screens, {report.Exceptions.Count} exceptions, {report.Deaths.Count} deaths");
        }
        if (life == null) return;
        if (!life.Game.HasExited)
        {
            life.Game.Terminate();
            if (!life.Game.WaitForExit(TimeSpan.FromSeconds(20))) report.Deaths.Add($"{name}: the game did not close on SIGTERM\n{LastLines(tail, report, life, ref top, options)}");
            else if (life.Game.ExitCode != 0) report.Deaths.Add($"{name}: exit code {life.Game.ExitCode} on SIGTERM\n{LastLines(tail, report, life, ref top, options)}");
            else Watch(report, life, tail, ref top, options, drain: true);
        }
        else Ended(report, life, tail, ref top, options);
        life.Game.Dispose();
    }

    private static Life? Launch(MonkeyOptions options, MonkeyReport report, string profile, Opener opener, LogTail tail, bool fromSplash, ref string top)
    {
        var env = new Dictionary<string, string> { ["PATH"] = opener.Folder + ":" + (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin") };
        var args = new List<string>
        {
            "--profile-dir", profile, "--seed", options.Seed.ToString(CultureInfo.InvariantCulture),
            "--platform", "ad_fill_rate=1", "--platform", "rewarded_seconds=3", "--platform", "interstitial_seconds=2",
            "--platform", "app_open_seconds=2", "--platform", "consent_region_requires_form=true", "--platform", "reachability=lan",
        };
        var game = fromSplash ? GameWindow.StartFromSplash(env, args.ToArray()) : GameWindow.Start(env, args.ToArray());
        if (!game.WaitForWindow(Boot))
        {
            report.Deaths.Add($"no window within {Boot.TotalSeconds:0} s (exit code {(game.HasExited ? game.ExitCode.ToString(CultureInfo.InvariantCulture) : "none, still running")})\n{Tail(game.ConsoleOutput)}");
            game.Dispose();
            return null;
        }
        var life = new Life(game, tail);
        Measure(life);
        return life;
    }

    /// <summary>A run of the game ended by itself: a quit through the menu, or a death.</summary>
    private static void Ended(MonkeyReport report, Life life, LogTail tail, ref string top, MonkeyOptions options)
    {
        life.Game.WaitForExit(TimeSpan.FromSeconds(10));
        var lines = Watch(report, life, tail, ref top, options, drain: true);
        int code = life.Game.ExitCode;
        if (code == 0)
        {
            report.Quits++;
            return;
        }
        report.Deaths.Add($"exit code {code} on {top}\n{string.Join("\n", lines.TakeLast(15))}\n{Tail(life.Game.ConsoleOutput)}");
    }

    private static string LastLines(LogTail tail, MonkeyReport report, Life life, ref string top, MonkeyOptions options) =>
        string.Join("\n", Watch(report, life, tail, ref top, options, drain: true).TakeLast(15));

    private static string Tail(string text) => string.Join("\n", text.Split('\n').TakeLast(15));

    /// <summary>Reads the new log lines: screens on top (a picture of each new one when asked), exceptions.</summary>
    private static List<string> Watch(MonkeyReport report, Life life, LogTail tail, ref string top, MonkeyOptions options, bool drain = false)
    {
        var lines = drain ? tail.Drain() : tail.Read();
        string? fresh = null;
        foreach (var line in lines)
        {
            int at = line.IndexOf("On top: ", StringComparison.Ordinal);
            if (at >= 0 && at <= 13)
            {
                top = line[(at + "On top: ".Length)..];
                if (!report.Screens.ContainsKey(top)) fresh = top;
                report.Screens[top] = report.Screens.GetValueOrDefault(top) + 1;
                if (fresh != null && fresh != top) fresh = null;
            }
            if (ExceptionText.IsMatch(line))
            {
                report.Exceptions.Add(line);
                options.Progress?.Invoke("exception: " + line.Split('\n')[0]);
            }
        }
        if (fresh != null && options.Shots != null && !life.Game.HasExited) Picture(report, life, tail, fresh, options.Shots);
        return lines;
    }

    /// <summary>
    /// Photographs the window for a screen seen on top for the first time, and keeps the picture
    /// only when no other screen came on top meanwhile (the lines read to know go back to the log
    /// tail, for the next look).
    /// </summary>
    private static void Picture(MonkeyReport report, Life life, LogTail tail, string screen, string folder)
    {
        Directory.CreateDirectory(folder);
        var name = Regex.Replace(screen, @"[^A-Za-z0-9]+", "-").Trim('-').ToLowerInvariant();
        var file = Path.Combine(folder, $"{report.Screens.Count:000}-{name}.png");
        Tools.Run("import", "-window", life.Game.WindowId!, file);
        var after = tail.Read();
        tail.PutBack(after);
        if (after.Exists(l => l.Contains("On top: ", StringComparison.Ordinal)) && File.Exists(file)) File.Delete(file);
    }

    /// <summary>Reads the window's size (it changes with resizes and fullscreen).</summary>
    private static void Measure(Life life)
    {
        var (_, geometry) = Tools.Run("xdotool", "getwindowgeometry", life.Game.WindowId!);
        var m = Regex.Match(geometry, @"Geometry: (\d+)x(\d+)");
        if (!m.Success) return;
        life.Width = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        life.Height = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    private static string F(double seconds) => seconds.ToString("0.000", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends one random event (Esc when <paramref name="stuck"/>) and says its kind.</summary>
    private static string Send(Life life, Random r, bool stuck)
    {
        var id = life.Game.WindowId!;
        (string x, string y) Point() => (I(r.Next(life.Width)), I(r.Next(life.Height)));
        if (stuck)
        {
            Tools.Run("xdotool", "windowfocus", "--sync", id, "key", "--clearmodifiers", "Escape");
            Thread.Sleep(200);
            return "esc when stuck";
        }
        int roll = r.Next(100);
        string kind;
        if (roll < 30)
        {
            var (x, y) = Point();
            Tools.Run("xdotool", "mousemove", "--window", id, x, y, "click", "1");
            kind = "tap";
        }
        else if (roll < 42)
        {
            var (x, y) = Point();
            Tools.Run("xdotool", "mousemove", "--window", id, x, y, "mousedown", "1", "sleep", F(0.04 + r.NextDouble() * 0.3), "mouseup", "1");
            kind = "press";
        }
        else if (roll < 58)
        {
            var (x0, y0) = Point();
            var args = new List<string> { "mousemove", "--window", id, x0, y0, "mousedown", "1" };
            int steps = r.Next(2, 9);
            int x1 = r.Next(life.Width), y1 = r.Next(life.Height);
            for (int s = 1; s <= steps; s++)
            {
                args.AddRange(["sleep", F(0.017 + r.NextDouble() * 0.02)]);
                args.AddRange(["mousemove", "--window", id, I(int.Parse(x0, CultureInfo.InvariantCulture) + (x1 - int.Parse(x0, CultureInfo.InvariantCulture)) * s / steps),
                    I(int.Parse(y0, CultureInfo.InvariantCulture) + (y1 - int.Parse(y0, CultureInfo.InvariantCulture)) * s / steps)]);
            }
            args.AddRange(["sleep", F(0.02 + r.NextDouble() * 0.08), "mouseup", "1"]);
            Tools.Run("xdotool", args.ToArray());
            kind = "drag";
        }
        else if (roll < 64)
        {
            var (x, y) = Point();
            Tools.Run("xdotool", "mousemove", "--window", id, x, y, "click", "--repeat", I(r.Next(1, 6)), "--delay", "30", r.Next(2) == 0 ? "4" : "5");
            kind = "wheel";
        }
        else if (roll < 65)
        {
            var (x, y) = Point();
            Tools.Run("xdotool", "mousemove", "--window", id, x, y, "click", "8");
            kind = "mouse back";
        }
        else if (roll < 85)
        {
            var key = Keys[r.Next(Keys.Length)];
            Tools.Run("xdotool", "windowfocus", "--sync", id, "key", "--clearmodifiers", key);
            if (key is "F11" or "alt+Return") Measure(life);
            kind = key.StartsWith("Esc", StringComparison.Ordinal) ? "esc" : key is "F11" or "alt+Return" ? "fullscreen" : "key";
        }
        else if (roll < 89)
        {
            var key = HeldKeys[r.Next(HeldKeys.Length)];
            Tools.Run("xdotool", "windowfocus", "--sync", id, "keydown", key, "sleep", F(0.05 + r.NextDouble() * 0.6), "keyup", key);
            kind = "held key";
        }
        else if (roll < 92)
        {
            var (sw, sh) = GameWindow.ScreenSize();
            int w = r.Next(2) == 0 ? GameWindow.StartWidth : r.Next(400, sw + 1);
            int h = w == GameWindow.StartWidth ? GameWindow.StartHeight : r.Next(270, sh + 1);
            life.Game.Resize(w, h);
            Measure(life);
            kind = "resize";
        }
        else
        {
            Thread.Sleep(r.Next(200, 1500));
            kind = "rest";
        }
        Thread.Sleep(r.Next(5, 25));
        return kind;
    }
}
