using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Modes;
using Korvath.Game.Testing;

namespace Korvath.Window.Tests;

/// <summary>
/// A duel played through the real window with the mouse: slingshot drags (press, several moves,
/// release, as a finger would) thrown at the computer enemy until it falls. The duel scene logs
/// where each fighter arrives and who fell to whom; the throws are aimed from those lines and the
/// enemy's health bar shows whether a throw landed. Photographs of the aim, a hit, the burn and the
/// ragdoll are kept in the test's output folder under window-shots/duel. It runs alone: the mouse,
/// the keyboard focus and the window lookup by title are shared by everything on the display.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class DuelWindowTests
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(25);
    private static readonly TimeSpan Fight = TimeSpan.FromSeconds(40);

    private static readonly Regex Arrival = new(
        @"Duel: (player|enemy) at \S+, \S+ chest (?<cx>-?[\d.]+), (?<cy>-?[\d.]+) ground (?<gx>-?[\d.]+), (?<gy>-?[\d.]+) speed (?<v>[\d.]+)",
        RegexOptions.Compiled);

    /// <summary>Window pixels per world unit: the camera keeps the whole arena in the window, centred on the origin.</summary>
    private static float PixelsPerUnitIn(int width, int height) => MathF.Min(width / (2f * Arena.HalfSize.X), height / (2f * Arena.HalfSize.Y));

    private static float PixelsPerUnit => PixelsPerUnitIn(GameWindow.Width, GameWindow.Height);

    private static (int x, int y) WorldToWindow(Vector2 w, int width, int height)
    {
        float k = PixelsPerUnitIn(width, height);
        return ((int)MathF.Round(width / 2f + w.X * k), (int)MathF.Round(height / 2f - w.Y * k));
    }

    private static bool BarGreen(int r, int g, int b) => g > 140 && g > r + 40 && g > b + 40;

    private sealed record Fighter(Vector2 Chest, Vector2 Ground, float Speed);

    private static Fighter? Latest(string output, string who)
    {
        Fighter? last = null;
        foreach (Match m in Arrival.Matches(output))
        {
            if (m.Groups[1].Value != who) continue;
            float F(string g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            last = new Fighter(new Vector2(F("cx"), F("cy")), new Vector2(F("gx"), F("gy")), F("v"));
        }
        return last;
    }

    /// <summary>True while the latest player to arrive has not fallen yet.</summary>
    private static bool PlayerStanding(string output) =>
        output.LastIndexOf("Duel: player at", StringComparison.Ordinal) > output.LastIndexOf("Duel: player fell", StringComparison.Ordinal);

    /// <summary>Share of green in the right part of the fighter's health bar (full health fills it).</summary>
    private static float BarRightGreen(Screenshot s, Fighter f)
    {
        int width = s.Width, height = s.Height;
        (int, int) WorldToWindow(Vector2 w) => DuelWindowTests.WorldToWindow(w, width, height);
        // The bar object sits on the ground object, 0.25 left and 0.25 up, scaled by 3.5; its picture
        // hangs over the head, 1.339 x 0.13 scaled again by the template's look scale.
        var look = MatchTemplates.HpBarLookAt * 3.5f;
        var centre = f.Ground + new Vector2(-0.25f, 0.25f) + look;
        float half = FloatingHPBar.FullWidth * 3.5f * MatchTemplates.HpBarLookScale.X / 2f;
        float tall = FloatingHPBar.Height * 3.5f * MatchTemplates.HpBarLookScale.Y / 2f;
        var (x0, y0) = WorldToWindow(centre + new Vector2(half * 0.35f, tall * 0.4f));
        var (x1, y1) = WorldToWindow(centre + new Vector2(half * 0.9f, -tall * 0.4f));
        return s.Share(x0, y0, x1, y1 + 1, BarGreen);
    }

    [WindowFact]
    public void Aimed_drags_kill_the_computer_enemy_and_the_fall_is_seen()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "duel");
        Directory.CreateDirectory(shots);
        using var game = GameWindow.Start("--gallery", "duel", "--seed", "7");
        Assert.True(game.WaitForWindow(Boot), "No window titled Korvath appeared:\n" + game.Output);
        var until = DateTime.UtcNow + Boot;
        while (Latest(game.Output, "enemy") == null && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(100);
        Assert.True(Latest(game.Output, "enemy") != null, "The duel never announced its fighters:\n" + game.Output);
        // The slowest enemy keeps the player alive long enough to finish the job.
        Tools.Run("xdotool", "windowfocus", "--sync", game.WindowId!);
        for (int i = 0; i < 3; i++) HoldKey("Down");

        bool aimShot = false, hitShot = false;
        float[] offsets = { 0f, 1.5f, -1.5f, 3f, -3f, 4.5f, -4.5f };
        int miss = 0;
        var fightUntil = DateTime.UtcNow + Fight;
        while (!game.Output.Contains("Duel: enemy fell to the player", StringComparison.Ordinal))
        {
            Assert.False(DateTime.UtcNow > fightUntil, "No kill within the time allowed:\n" + game.Output);
            Assert.False(game.HasExited, "The game exited during the duel:\n" + game.Output);
            string output = game.Output;
            var player = Latest(output, "player");
            var enemy = Latest(output, "enemy");
            if (player == null || enemy == null || !PlayerStanding(output))
            {
                Thread.Sleep(200);
                continue;
            }

            var before = game.Capture();
            float green = BarRightGreen(before, enemy);
            // The first hit goes for the legs, so the burn shows on a fighter still standing;
            // then the middle of the body, the tallest part of the target, finishes it.
            var target = hitShot ? enemy.Chest - new Vector2(0, 2f) : enemy.Ground + new Vector2(0, 4f);
            float deg = AimSolver.AngleTo(player.Chest, target, player.Speed > 0 ? player.Speed : 65f, new Vector2(0, -9.81f)) + offsets[miss % offsets.Length];
            Drag(game, deg, keepAimAs: aimShot ? null : Path.Combine(shots, "aiming.png"));
            aimShot = true;

            bool landed = false;
            var flight = DateTime.UtcNow + TimeSpan.FromSeconds(1.8);
            while (DateTime.UtcNow < flight && !landed)
            {
                var s = game.Capture();
                if (BarRightGreen(s, enemy) < green * 0.5f || game.Output.Contains("Duel: enemy fell", StringComparison.Ordinal))
                {
                    landed = true;
                    if (!hitShot)
                    {
                        game.Capture(Path.Combine(shots, "hit.png"));
                        Thread.Sleep(600);
                        game.Capture(Path.Combine(shots, "burn.png"));
                        hitShot = true;
                    }
                }
            }
            if (!landed) miss++;
            Thread.Sleep(250);
        }

        Thread.Sleep(700);
        var fallen = game.Capture(Path.Combine(shots, "ragdoll.png"));
        var last = Latest(game.Output, "enemy")!;
        Assert.True(BarRightGreen(fallen, last) < 0.05f, "The fallen enemy's health bar is not empty");
        Assert.True(hitShot, "A kill without a visible hit on the health bar");

        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "The game ignored SIGTERM:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}:\n{game.Output}");
    }

    /// <summary>
    /// The duel in a tall, a very wide and the usual window: both fighters stand in the window
    /// (their full health bars show where the log says they arrived) and the HUD's buttons are
    /// where its layout puts them. The photographs are kept under window-shots/shapes.
    /// </summary>
    [WindowTheory]
    [InlineData(400, 700)]
    [InlineData(1600, 500)]
    [InlineData(1280, 720)]
    public void Both_fighters_and_the_whole_hud_show_at_every_window_shape(int width, int height)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "shapes");
        Directory.CreateDirectory(shots);
        string shot = Path.Combine(shots, $"duel-{width}x{height}.png");
        using var game = GameWindow.Start("--gallery", "duel", "--windowed", $"{width}", $"{height}", "--frames", "150", "--screenshot", shot);
        Assert.True(game.WaitForExit(Boot), "The duel did not stop after its frames:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        var s = GameWindow.ReadPng(shot, width);
        Assert.Equal(height, s.Height);

        foreach (var who in new[] { "player", "enemy" })
        {
            var f = Latest(game.Output, who);
            Assert.True(f != null, $"The {who} never arrived:\n" + game.Output);
            Assert.True(BarRightGreen(s, f!) > 0.5f, $"The {who}'s full health bar is not in the {width}x{height} window");
        }

        var hud = new DuelHudLayout();
        hud.Arrange(width, height, 124f * MathF.Min(width / 1920f, height / 1080f));
        bool Shows(Korvath.Engine.Mathematics.Rect r, Func<int, int, int, bool> test) =>
            s.Share((int)(r.X + r.Width * 0.2f), (int)(r.Y + r.Height * 0.25f), (int)(r.XMax - r.Width * 0.2f), (int)(r.Y + r.Height * 0.45f), test) > 0.5f;
        Assert.True(Shows(hud.Skills[0], (r, g, b) => g > r + 40 && g > b + 40), "no green Heal button where the layout puts it");
        Assert.True(Shows(hud.Skills[2], (r, g, b) => r > g + 60 && r > b + 60), "no red Rain button where the layout puts it");
        Assert.True(Shows(hud.Skills[3], (r, g, b) => r > 200 && g > 150 && b < 120), "no yellow Flash button where the layout puts it");
        Assert.True(Shows(hud.Level, (r, g, b) => Math.Abs(r - b) < 30 && r > 90 && r < 200), "no grey enemy level button where the layout puts it");
    }

    /// <summary>A key held for a few frames: a press and release inside one frame would go unseen.</summary>
    private static void HoldKey(string key)
    {
        Tools.Run("xdotool", "keydown", key);
        Thread.Sleep(120);
        Tools.Run("xdotool", "keyup", key);
        Thread.Sleep(60);
    }

    /// <summary>
    /// A slingshot drag throwing at <paramref name="degrees"/>: press, eight moves away from the
    /// throw with short pauses (the window reads the button once a frame), release.
    /// </summary>
    private static void Drag(GameWindow game, float degrees, string? keepAimAs)
    {
        float rad = degrees * MathF.PI / 180f;
        // Well past the full draw so the throw is at full speed.
        float length = 16f * PixelsPerUnit;
        int px = GameWindow.Width / 2, py = (int)(GameWindow.Height * 0.45f);
        var dir = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
        Tools.Run("xdotool", "mousemove", "--window", game.WindowId!, $"{px}", $"{py}");
        Thread.Sleep(60);
        Tools.Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        const int steps = 8;
        for (int i = 1; i <= steps; i++)
        {
            var p = new Vector2(px, py) - dir * length * i / steps;
            Tools.Run("xdotool", "mousemove", "--window", game.WindowId!, $"{(int)p.X}", $"{(int)p.Y}");
            Thread.Sleep(30);
        }
        Thread.Sleep(120);
        if (keepAimAs != null) game.Capture(keepAimAs);
        Tools.Run("xdotool", "mouseup", "1");
    }
}

/// <summary>Window tests in this collection run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string Name = "Alone on the display";
}
