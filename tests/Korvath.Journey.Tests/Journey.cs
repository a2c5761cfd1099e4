using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Korvath.Game.Modes;
using Korvath.Game.Testing;
using Korvath.Window.Tests;

namespace Korvath.Journey.Tests;

/// <summary>This assembly drives a display of its own, so it runs beside the window suite without meeting its windows.</summary>
internal static class OwnDisplay
{
    [ModuleInitializer]
    internal static void Claim() => Display.OwnServer = true;
}

/// <summary>
/// The running game as the journey drives it: every wait is on the game's own "On top:" log
/// lines (what a back action would reach: the scene, its screen or panel, the top dialog), never
/// on a guessed delay; each screen passed is photographed into <see cref="Shots"/> with a running
/// number. Clicks are at points of the 1920x1080 reference canvas.
/// </summary>
internal sealed class Journey : IDisposable
{
    private static readonly Regex OnTop = new(@"^\d\d:\d\d:\d\d\.\d{3} On top: (.*)$", RegexOptions.Multiline | RegexOptions.Compiled);

    private readonly int logFrom;
    private int seen;
    private int shot;

    /// <param name="firstShot">The number of photographs already in <paramref name="shots"/> (a relaunch goes on numbering).</param>
    /// <param name="logFrom">
    /// Where this run's lines begin in the profile's log: a run appends to the log the last run
    /// left, so a relaunch reads only what follows the earlier runs' lines (see <see cref="LogLength"/>).
    /// </param>
    public Journey(GameWindow game, string shots, int firstShot = 0, int logFrom = 0)
    {
        Game = game;
        Shots = shots;
        shot = firstShot;
        this.logFrom = logFrom;
    }

    /// <summary>The length of the log in <paramref name="profile"/> as the last run left it (0 when there is none).</summary>
    public static int LogLength(string profile)
    {
        var path = Path.Combine(profile, "korvath.log");
        return File.Exists(path) ? File.ReadAllText(path).Length : 0;
    }

    /// <summary>This run's part of the game's log (all of it when the log was moved aside and begun afresh).</summary>
    private string RunLog
    {
        get
        {
            var all = Game.LogFileText;
            return all.Length >= logFrom ? all[logFrom..] : all;
        }
    }

    public GameWindow Game { get; }

    /// <summary>The folder the photographs go to.</summary>
    public string Shots { get; }

    public int ShotCount => shot;

    /// <summary>What is on top now ("" before the game's first line).</summary>
    public string Top
    {
        get
        {
            var all = OnTop.Matches(RunLog);
            return all.Count == 0 ? "" : all[^1].Groups[1].Value.TrimEnd('\r');
        }
    }

    /// <summary>
    /// Waits until an "On top:" line written since the last wait matches <paramref name="pattern"/>
    /// and is still the latest; returns it. Fails with the log's tail when it does not come.
    /// </summary>
    public string WaitTop(string pattern, double seconds = 20)
    {
        var regex = new Regex(pattern);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var all = OnTop.Matches(RunLog);
            if (all.Count > 0)
            {
                var last = all[^1].Groups[1].Value.TrimEnd('\r');
                bool fresh = false;
                for (int i = seen; i < all.Count; i++) fresh |= regex.IsMatch(all[i].Groups[1].Value);
                if (fresh && regex.IsMatch(last))
                {
                    seen = all.Count;
                    return last;
                }
            }
            if (Game.HasExited) Fail($"the game exited ({Game.ExitCode}) while waiting for \"{pattern}\"");
            if (DateTime.UtcNow > until) Fail($"\"{pattern}\" never came on top (last: \"{(all.Count > 0 ? all[^1].Groups[1].Value : "")}\")");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits for a screen, lets its entrance play, and photographs it under <paramref name="name"/>.</summary>
    public string Reach(string pattern, string name, double seconds = 20, double settle = 0.9)
    {
        var top = WaitTop(pattern, seconds);
        Keep(name, settle);
        return top;
    }

    /// <summary>Lets the screen now on top play its entrance, then photographs it under <paramref name="name"/>.</summary>
    public void Keep(string name, double settle = 0.9)
    {
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        Photograph(name);
    }

    public void Photograph(string name)
    {
        Directory.CreateDirectory(Shots);
        Game.Capture(Path.Combine(Shots, $"{++shot:00}-{name}.png"));
    }

    public void Click(float x, float y) => Game.ClickCanvas(x, y);

    /// <summary>
    /// Clicks a button and waits for <paramref name="expect"/> to come on top. A click that lands
    /// while the screen's entrance still holds its input is given again (up to three times).
    /// </summary>
    public string Press(float x, float y, string expect, double seconds = 20)
    {
        for (int attempt = 0; ; attempt++)
        {
            Click(x, y);
            try
            {
                return WaitTop(expect, attempt < 2 ? Math.Min(seconds, 5) : seconds);
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 2 && !Game.HasExited)
            {
            }
        }
    }

    public void Key(string key) => Game.PressKey(key);

    /// <summary>
    /// The main menu with nothing over it: dialogs that greet a return (the day's deal, an offer)
    /// are photographed and closed by Esc; the menu counts as bare once it stayed so for a moment.
    /// </summary>
    public void ToBareMenu()
    {
        var top = Top.StartsWith("menu: MainMenu", StringComparison.Ordinal) ? Top : WaitTop("^menu: MainMenu", 40);
        for (int i = 0; i < 6; i++)
        {
            if (top == "menu: MainMenu")
            {
                Thread.Sleep(1200);
                if (Top == top) return;
                top = Top;
                continue;
            }
            Assert.True(top.StartsWith("menu: MainMenu > ", StringComparison.Ordinal), $"Not the main menu: \"{top}\"\n{Tail()}");
            Keep("menu-greeting-" + top["menu: MainMenu > ".Length..].ToLowerInvariant(), 0.6);
            Key("Escape");
            top = WaitTop("^menu: MainMenu");
        }
        Fail($"The main menu stayed covered: \"{top}\"");
    }

    public string Tail() => string.Join("\n", RunLog.Split('\n').TakeLast(40));

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string why) => throw new Xunit.Sdk.XunitException($"{why}\n--- the log's last lines ---\n{Tail()}\n--- console ---\n{Game.ConsoleOutput}");

    // ---- fighting with the mouse ----

    private static float PixelsPerUnit(int width, int height) => MathF.Min(width / (2f * Arena.HalfSize.X), height / (2f * Arena.HalfSize.Y));

    private static Vector2 ToWorld(float x, float y, int width, int height)
    {
        float k = PixelsPerUnit(width, height);
        return new Vector2((x - width / 2f) / k, (height / 2f - y) / k);
    }

    private static bool BarRed(int r, int g, int b) => r > 190 && g is > 55 and < 105 && b is > 50 and < 100;
    /// <summary>The empty rest of a bar: near black with a little blue, whatever the arena behind it.</summary>
    private static bool BarEmpty(int r, int g, int b) => r < 36 && g < 40 && b < 44 && b - r <= 16;
    private static bool BarGreen(int r, int g, int b) => r is > 60 and < 110 && g > 170 && b is > 50 and < 100;

    /// <summary>
    /// Health bars on the photograph: bar pixels (the filled part and the empty rest, so a
    /// wounded fighter's bar is as wide as a healthy one's) on a coarse grid grouped into boxes,
    /// those at least a bar wide and no taller than one kept (centre, width). Fighters stand from
    /// the top of the arena down to the skill buttons; the HUD's own gauges (the second player's
    /// too in a two-player match), the kill counter and the pause button are left out of the search.
    /// </summary>
    private static List<(float X, float Y, float Width)> Bars(Screenshot s, Func<int, int, int, bool> test, int x0, int x1, bool twoPlayers)
    {
        const int step = 3;
        int w = s.Width, h = s.Height;
        float rightHud = twoPlayers ? 0.64f : 0.9f;
        bool Hud(int x, int y) => (x < w * 0.35f && y < h * 0.2f) || (x > w * 0.36f && x < w * 0.64f && y < h * 0.16f) || (x > w * rightHud && y < h * 0.18f);
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        int top = (int)(h * 0.04f), bottom = (int)(h * 0.8f);
        for (int y = top; y < bottom; y += step)
            for (int x = x0; x < x1; x += step)
            {
                if (Hud(x, y)) continue;
                var (r, g, b) = s.At(x, y);
                if (!test(r, g, b)) continue;
                int i = boxes.FindIndex(q => x >= q.X0 - 2 * step && x <= q.X1 + 2 * step && y >= q.Y0 - 2 * step && y <= q.Y1 + 2 * step);
                if (i < 0) boxes.Add((x, y, x, y));
                else boxes[i] = (Math.Min(boxes[i].X0, x), Math.Min(boxes[i].Y0, y), Math.Max(boxes[i].X1, x), Math.Max(boxes[i].Y1, y));
            }
        float unit = PixelsPerUnit(w, h);
        return boxes.Where(q => q.X1 - q.X0 >= unit * 5f && q.Y1 - q.Y0 < unit * 3f)
            .Select(q => ((q.X0 + q.X1) / 2f, (q.Y0 + q.Y1) / 2f, (float)(q.X1 - q.X0))).ToList();
    }

    /// <summary>
    /// Fights with slingshot drags until <paramref name="over"/> comes on top: each throw is aimed
    /// from the photograph (the player's green bar on the left, the widest enemy bar on the right)
    /// and the aim is walked up and down by a few degrees while throws miss. In a two-player match
    /// the mouse plays the left side (its drags start on the left half) and the keyboard the right
    /// one: between the mouse's throws the right side draws with Enter held and lets go.
    /// </summary>
    /// <returns>True when the match came to <paramref name="over"/>; false when <paramref name="orStop"/> let it run out of time instead.</returns>
    public bool FightUntil(string over, bool twoPlayers = false, double seconds = 150, bool orStop = false)
    {
        float[] offsets = [0f, 1.5f, -1.5f, 3f, -3f, 4.5f, -4.5f];
        int throws = 0, misses = 0;
        float lastFill = -1;
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var regex = new Regex(over);
        while (!regex.IsMatch(Top))
        {
            if (DateTime.UtcNow > until)
            {
                if (orStop) return false;
                Photograph("fight-not-over");
                Fail($"\"{over}\" did not come within {seconds} s of fighting ({throws} throws; the last picture is kept)");
            }
            if (Game.HasExited) Fail("the game exited during the fight");
            var s = Game.Capture();
            var enemies = Bars(s, (r, g, b) => (twoPlayers ? BarGreen(r, g, b) : BarRed(r, g, b)) || BarEmpty(r, g, b), s.Width / 2, s.Width, twoPlayers);
            var players = Bars(s, (r, g, b) => BarGreen(r, g, b) || BarEmpty(r, g, b), 0, s.Width / 2, twoPlayers);
            if (enemies.Count == 0 || players.Count == 0)
            {
                Thread.Sleep(250);
                continue;
            }
            var enemy = enemies.MaxBy(e => e.Width);
            var player = players.MaxBy(p => p.Width);
            // The bars hang over the heads: the bow leaves from a little lower and to the right, the chest is lower still.
            var from = ToWorld(player.X, player.Y, s.Width, s.Height) + new Vector2(1.5f, -4.6f);
            var target = ToWorld(enemy.X, enemy.Y, s.Width, s.Height) + new Vector2(0, -5f);
            // A throw that left the target's filled part as it was missed: the next one tries another angle.
            float fill = s.Share((int)(enemy.X - enemy.Width / 2), (int)enemy.Y - 1, (int)(enemy.X + enemy.Width / 2), (int)enemy.Y + 2,
                twoPlayers ? BarGreen : BarRed);
            if (lastFill >= 0 && MathF.Abs(fill - lastFill) < 0.02f) misses++;
            lastFill = fill;
            float deg = AimSolver.AngleTo(from, target, 65f, new Vector2(0, -9.81f)) + offsets[misses % offsets.Length];
            Throw(deg, s.Width, s.Height, pressX: twoPlayers ? s.Width / 4 : s.Width / 2);
            throws++;
            if (twoPlayers)
                Tools.Run("xdotool", "windowfocus", "--sync", Game.WindowId!, "keydown", "Return", "sleep", "0.7", "keyup", "Return");
            Thread.Sleep(1100);
        }
        return true;
    }

    /// <summary>A full-draw slingshot throw at <paramref name="degrees"/>: press, eight moves away from the throw, release.</summary>
    private void Throw(float degrees, int width, int height, int pressX)
    {
        float rad = degrees * MathF.PI / 180f;
        float length = 16f * PixelsPerUnit(width, height);
        int px = pressX, py = (int)(height * 0.45f);
        var dir = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
        var id = Game.WindowId!;
        var args = new List<string> { "mousemove", "--window", id, I(px), I(py), "sleep", "0.06", "mousedown", "1", "sleep", "0.06" };
        for (int i = 1; i <= 8; i++)
        {
            var p = new Vector2(px, py) - dir * length * i / 8;
            args.AddRange(["mousemove", "--window", id, I((int)p.X), I((int)p.Y), "sleep", "0.03"]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Tools.Run("xdotool", args.ToArray());
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();
}
