using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Menus;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The currency bar over the menu's panels: each counter's icon, pill and "+" keep apart from the
/// next counter's, the bar stays inside the window, and a panel's title plate beside the back
/// button stays clear of the energy counter.
/// </summary>
public sealed class CurrencyBarLayoutTests : IDisposable
{
    private readonly DailyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Canvas units kept between pieces that must not touch.</summary>
    private const float Gap = 8f;

    private static Rect RectOf(GameObject o) => o.GetComponent<Widget>()!.CanvasRect;

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Each counter's pieces: the pill, its icon and its "+".</summary>
    private List<(string Counter, Rect Piece)> BarPieces()
    {
        var pieces = new List<(string, Rect)>();
        foreach (var group in new[] { rig.Shop.CurrencyGroup, rig.Shop.EnergyGroup })
            foreach (var pill in group.Transform.Children.Select(c => c.GameObject))
            {
                pieces.Add((pill.Name, RectOf(pill)));
                foreach (var part in new[] { "Icon", "Plus" })
                    pieces.Add((pill.Name, RectOf(pill.Transform.Find(part)!.GameObject)));
            }
        return pieces;
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 1600, 600 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_counters_keep_apart_inside_the_window_and_clear_of_a_panel_title(int width, int height)
    {
        rig.Host.Screen.SetSize(width, height);
        rig.Open();
        rig.Panels.ShowPanel(PanelsController.Settings);
        rig.Seconds(1.5f);
        Assert.True(rig.Shop.EnergyGroup.ActiveInHierarchy, "the settings panel shows the energy counter");

        var pieces = BarPieces();
        Assert.Equal(new[] { "Diamonds", "Energy", "Gold" }, pieces.Select(p => p.Counter).Distinct().Order());
        var canvas = rig.Canvas.Bounds;
        foreach (var (counter, piece) in pieces)
        {
            Assert.True(piece.X >= canvas.X + Gap && piece.XMax <= canvas.XMax - Gap && piece.YMax <= canvas.YMax,
                $"a piece of the {counter} counter is not inside the window ({piece} in {canvas})");
            foreach (var (other, near) in pieces)
                Assert.False(other != counter && Grown(piece, Gap / 2).Overlaps(Grown(near, Gap / 2)),
                    $"the {counter} counter touches the {other} counter ({piece} / {near})");
        }

        var settings = rig.Host.Scenes.Active.FindObjectOfType<SettingUI>()!.GameObject;
        var title = settings.GetComponentsInChildren<UISprite>().Single(s => s.GameObject.Name == "Title").GameObject;
        var plate = Grown(RectOf(title), Gap);
        foreach (var (counter, piece) in pieces)
            Assert.False(plate.Overlaps(piece), $"the panel's title plate touches the {counter} counter ({RectOf(title)} / {piece})");
    }
}
