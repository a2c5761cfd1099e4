using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The main menu's entrance as drawn, frame by frame: a label may slide in from beyond the
/// window's edge, but none stands still cut by it, and once the buttons are in every label is
/// whole with room to spare. Coming back from a panel, every button answers a click at its place
/// at once.
/// </summary>
public sealed class MenuEntranceTests : IDisposable
{
    private readonly MenuRig rig = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public void Dispose() => rig.Dispose();

    /// <summary>Canvas units a still label keeps from the window's edge.</summary>
    private const float Margin = 8f;

    private MenuRig Claimed(int width, int height)
    {
        PlayerData.DailyReward = rig.TodayReward(3);
        rig.Host.Screen.SetSize(width, height);
        return rig.Open();
    }

    /// <summary>Every printed line of the frame, keyed by its text and how many times that text came before.</summary>
    private Dictionary<string, Rect> Frame(RecordingDraw draw)
    {
        draw.Clear();
        UICanvas.DrawAll(rig.Host, draw);
        var lines = new Dictionary<string, Rect>();
        foreach (var t in draw.Texts)
        {
            string key = t.Text ?? "";
            int n = 0;
            while (lines.ContainsKey(key + "#" + n)) n++;
            lines[key + "#" + n] = t.Bounds;
        }
        return lines;
    }

    private static bool Cut(Rect line, Rect canvas) =>
        (line.X < canvas.X && line.XMax > canvas.X) || (line.X < canvas.XMax && line.XMax > canvas.XMax)
        || (line.Y < canvas.Y && line.YMax > canvas.Y) || (line.Y < canvas.YMax && line.YMax > canvas.YMax);

    /// <summary>Plays <paramref name="seconds"/> of frames of <paramref name="dt"/>; fails on a line that stands still across the window's edge.</summary>
    private void NoneStandsCut(float seconds, float dt, string what)
    {
        var draw = new RecordingDraw();
        var canvas = rig.Canvas.Bounds;
        var before = new Dictionary<string, Rect>();
        for (float t = 0; t < seconds; t += dt)
        {
            rig.Host.RunFrames(1, dt);
            var now = Frame(draw);
            foreach (var (key, line) in now)
                if (Cut(line, canvas) && before.TryGetValue(key, out var last) && last == line)
                    Assert.Fail($"{what}: \"{key}\" stands still across the window's edge at {t:F2} s ({line})");
            before = now;
        }
    }

    private void AllWhole(string what)
    {
        var canvas = rig.Canvas.Bounds;
        var inner = new Rect(canvas.X + Margin, canvas.Y + Margin, canvas.Width - 2 * Margin, canvas.Height - 2 * Margin);
        var lines = Frame(new RecordingDraw());
        Assert.Contains(lines.Keys, k => k.StartsWith("ETERNAL WAR#", StringComparison.Ordinal));
        foreach (var (key, line) in lines)
            Assert.True(line.X >= inner.X && line.XMax <= inner.XMax && line.Y >= inner.Y && line.YMax <= inner.YMax,
                $"{what}: \"{key}\" is not whole inside the window ({line} in {canvas})");
        // A caption keeps off the other buttons (a side button's caption hangs under its plate, beside the play row).
        foreach (var button in rig.Menu.GameObject.GetComponentsInChildren<UIButton>().Where(b => b.IsLive))
        {
            var area = button.GetComponent<Widget>()!.CanvasRect;
            var own = button.GameObject.GetComponentsInChildren<UILabel>().Select(l => l.PlainText).ToHashSet();
            foreach (var (key, line) in lines)
            {
                string text = key[..key.LastIndexOf('#')];
                bool overlaps = line.X < area.XMax && line.XMax > area.X && line.Y < area.YMax && line.YMax > area.Y;
                Assert.False(!own.Contains(text) && overlaps, $"{what}: \"{text}\" runs into the {button.Name} button");
            }
        }
    }

    /// <summary>Window sizes: the usual two, a squarer and a wider one; frames at 60 per second and a busy machine's 12.</summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        { 1280, 720, 1f / 60f }, { 1920, 1080, 1f / 60f }, { 1280, 720, 1f / 12f }, { 1024, 768, 1f / 60f }, { 2560, 1080, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_label_stands_cut_by_the_window_edge_in_the_entrance_or_after_it(int width, int height, float dt)
    {
        Claimed(width, height);
        NoneStandsCut(3f, dt, "the first entrance");
        AllWhole("after the first entrance");

        rig.Click("Settings");
        rig.Back();
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        NoneStandsCut(1.5f, dt, "the entrance back from the settings");
        AllWhole("back from the settings");
    }

    [Fact]
    public void Back_from_a_panel_every_button_answers_a_click_at_its_place_at_once()
    {
        Claimed(1280, 720).Start();
        rig.Host.RunSeconds(3f);
        var buttons = rig.Menu.GameObject.GetComponentsInChildren<UIButton>().Where(b => b.IsLive).ToList();
        Assert.True(buttons.Count >= 12, $"only {buttons.Count} buttons on the main menu");
        var places = buttons.ToDictionary(b => b, b => b.GetComponent<Widget>()!.CanvasRect.Center);

        foreach (var panel in new[] { "DAILY", "MISSIONS", "Settings" })
        {
            rig.Click(panel);
            Assert.NotEqual(PanelsController.MainMenu, rig.Panels.Current);
            rig.Back();
            Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
            rig.Host.RunSeconds(0.2f);
            foreach (var (button, at) in places)
            {
                var hit = rig.Canvas.HitWidget(rig.Canvas.CanvasToScreen(at));
                bool onButton = false;
                for (var node = hit?.Transform; node != null && !onButton; node = node.Parent) onButton = node == button.Transform;
                Assert.True(onButton, $"back from {panel}, a click on {button.Name} 0.2 s later hit {hit?.Name ?? "nothing"}");
            }
        }
    }
}
