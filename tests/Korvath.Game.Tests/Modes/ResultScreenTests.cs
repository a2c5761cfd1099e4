/*
 * Plays matches of the three modes to their end and inspects the results screen for leftovers of
 * the fight and for layout faults. Play turns an ending's name into a finished match and returns
 * an Ending, whose disposal releases the rig behind it. The tests then either read the host's draw
 * order or measure widget rectangles in canvas units. The layout tests resize the screen after the
 * match and let 1.5 seconds run before they measure. The rectangle helpers near the end share one
 * overlap rule with a small tolerance.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Tests.Campaign;
using Korvath.Game.Tests.Survival;

namespace Korvath.Game.Tests.Modes;

/// <summary>The end-of-match screens of the three modes as a player sees them: what shows behind them and how their cards are laid out.</summary>
public sealed class ResultScreenTests
{
    /// <summary>A match played to its results: the host, the results screen and the rig to dispose.</summary>
    private sealed record Ending(GameHost Host, Component Results, IDisposable Rig) : IDisposable
    {
        /// <summary>
        /// For the two-player ending this also runs ModeRig's check of the log, so a callback that
        /// failed during play fails the test here.
        /// </summary>
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Each case drives its own rig as far as the results; the caller must dispose the Ending,
    /// since the rig stays alive for the checks.
    /// </summary>
    private static Ending Play(string ending)
    {
        switch (ending)
        {
            case "campaign won":
            {
                var rig = new CampaignRig(0, 0);
                rig.Win(2);
                return new Ending(rig.Host, rig.Post, rig);
            }
            case "campaign lost":
            {
                var rig = new CampaignRig(1, 0);
                rig.Play();
                rig.UntilPlayerFalls();
                // The offer to respawn must appear within 0.6 seconds of the fall, and declining
                // it is what leads to the lost match's results.
                Assert.True(rig.Host.RunUntil(() => rig.Hud.groupRespawn.ActiveSelf, 0.6f));
                rig.Click(rig.Hud.noThanksButton);
                rig.UntilPostGame();
                return new Ending(rig.Host, rig.Post, rig);
            }
            case "survival won":
            {
                var rig = new SurvivalRig();
                rig.Play();
                rig.Win(headshots: true);
                return new Ending(rig.Host, rig.Post, rig);
            }
            case "survival lost":
            {
                var rig = new SurvivalRig();
                rig.Play();
                rig.PlayerFalls();
                rig.Host.RunSeconds(0.7f);
                rig.Click(rig.Hud.noThanksButton);
                rig.UntilPostGame();
                return new Ending(rig.Host, rig.Post, rig);
            }
            // Reached by "two players", but also by any other name not listed above, so a new
            // ending needs its own case.
            default:
            {
                // Filled by the build callback, which ModeRig runs inside its constructor, so it
                // is set by the time the next statements use it.
                TwoPlayersScene? scene = null;
                var rig = new ModeRig(s => scene = TwoPlayersScene.Make(s));
                var mode = scene!.mode;
                rig.Click(mode.pregame!, "Start");
                rig.Frames(2);
                ModeRig.Kill(mode.controllerRight.archer!, mode.controllerLeft.archer!, headshot: false);
                // Long enough for the rest of the match to run out; the state check after it fails
                // if the results have not been reached.
                rig.Seconds(62f);
                Assert.Equal(Gameplay_State.PostGame, mode.GameState);
                return new Ending(rig.Host, mode.postgame!, rig);
            }
        }
    }

    [Theory]
    [InlineData("campaign won")]
    [InlineData("campaign lost")]
    [InlineData("survival won")]
    [InlineData("survival lost")]
    [InlineData("two players")]
    public void While_the_results_show_the_arena_draws_only_its_backdrop_and_the_screen_its_own_figures(string ending)
    {
        using var played = Play(ending);
        Assert.True(played.Results.GameObject.ActiveInHierarchy);
        AssertOnlyTheBackdrop(played.Host, "when the results open");
        // Fallen fighters, stuck projectiles and effects have timers of their own: nothing comes back.
        played.Host.RunSeconds(4f);
        AssertOnlyTheBackdrop(played.Host, "4 s later");

        var figures = played.Results.GameObject.GetComponentsInChildren<Stickman>(true);
        // Assert.All passes on an empty list, so the presence of figures is checked first.
        Assert.NotEmpty(figures);
        Assert.All(figures, f => Assert.True(f.GameObject.ActiveInHierarchy, "the screen's own figure stands"));
    }

    private static void AssertOnlyTheBackdrop(GameHost host, string when)
    {
        var drawn = new List<Renderer>();
        host.Renderers.GetDrawOrder(drawn);
        // Every live renderer outside the Background layer counts as part of the fight. Full paths
        // are collected so that a failure names the objects at fault.
        var fight = drawn.Where(r => r.IsLive && r.SortingLayer != "Background").Select(r => Path(r.Transform)).ToList();
        Assert.True(fight.Count == 0, $"{when} the arena still draws: {string.Join(", ", fight.Take(6))}");
        // Without this check a host that draws nothing at all would pass.
        Assert.Contains(drawn, r => r.IsLive && r.SortingLayer == "Background");
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving for example
    /// "Arena/Fighter/Arm".
    /// </summary>
    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    [Theory]
    [InlineData("survival won", 1280, 720)]
    [InlineData("survival won", 1920, 1080)]
    [InlineData("survival lost", 1024, 768)]
    [InlineData("campaign won", 1280, 720)]
    [InlineData("campaign won", 1920, 1080)]
    public void Every_line_of_the_results_card_keeps_its_text_inside_its_row_and_clear_of_its_neighbours(string ending, int width, int height)
    {
        using var played = Play(ending);
        played.Host.Screen.SetSize(width, height);
        played.Host.RunSeconds(1.5f);
        // Single throws unless exactly one sprite has this name, so a missing or doubled card
        // fails here.
        var card = played.Results.GameObject.GetComponentsInChildren<UISprite>().Single(s => s.GameObject.Name == "Results");
        AssertLinesClear(card);
        var rows = Pieces(card).OfType<UISprite>().Where(s => s.SpriteName == "hud-row").ToList();
        Assert.NotEmpty(rows);
        // Pieces returns direct children only, so labels that sit on a row are missed by the check
        // of the card and need one for each row.
        foreach (var row in rows) AssertLinesClear(row);
        AssertApart(played.Results, card);
    }

    /// <summary>
    /// The rows and buttons on the card, and the buttons beside it and the card itself, keep 8
    /// units between each other: nothing a player reads or presses touches its neighbour.
    /// </summary>
    private static void AssertApart(Component results, UISprite card)
    {
        const float gap = 8f;
        // Ribbons are left out and may therefore touch other pieces.
        var onCard = Pieces(card).OfType<UISprite>().Where(s => s.SpriteName != "hud-ribbon").ToList();
        // Buttons already counted on the card are dropped, because a widget listed twice would be
        // compared with itself and always overlap.
        var beside = results.GameObject.GetComponentsInChildren<UIButton>()
            .Select(b => b.GetComponent<Widget>()!)
            .Where(w => !onCard.Contains(w))
            .ToList();
        var all = onCard.Cast<Widget>().Concat(beside).Append(card).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var (a, b) = (all[i], all[j]);
                // The card necessarily overlaps the pieces on it, so those pairs are skipped; the
                // buttons beside it are still measured against the card.
                if (a == card && onCard.Contains(b) || b == card && onCard.Contains(a)) continue;
                // Each rectangle grows by half the gap on every side. Two widgets 6 units apart
                // then overlap by 2 and fail, while at 8 apart they only touch and pass.
                Assert.False(Overlap(a.CanvasRect.Inflate(gap / 2), b.CanvasRect.Inflate(gap / 2)),
                    $"{a.GameObject.Name} {a.CanvasRect.Min}..{a.CanvasRect.Max} and {b.GameObject.Name} {b.CanvasRect.Min}..{b.CanvasRect.Max} are closer than {gap}");
            }
    }

    /// <summary>
    /// Takes the active direct children in order; OfType also drops those without a widget, for
    /// which GetComponent gives null.
    /// </summary>
    private static List<Widget> Pieces(Widget frame) =>
        frame.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<Widget>()).OfType<Widget>().ToList();

    /// <summary>
    /// Each label right under <paramref name="frame"/> lies 10 units inside what it is written on
    /// (the frame, or a ribbon or plate of the frame's under it) and overlaps none of the frame's other pieces.
    /// </summary>
    private static void AssertLinesClear(UISprite frame)
    {
        const float margin = 10f;
        var pieces = Pieces(frame);
        foreach (var label in pieces.OfType<UILabel>())
        {
            var r = label.CanvasRect;
            // The ground of a label is the first sibling sprite that contains its centre, and the
            // frame itself when there is none.
            var on = pieces.OfType<UISprite>().FirstOrDefault(s => s.CanvasRect.Contains(r.Center)) ?? (Widget)frame;
            // A negative amount shrinks the rectangle: an edge from 0 to 100 leaves 10 to 90 for
            // the text.
            var inner = on.CanvasRect.Inflate(-margin);
            Assert.True(r.X >= inner.X && r.Y >= inner.Y && r.XMax <= inner.XMax && r.YMax <= inner.YMax,
                $"\"{label.Text}\" at {r.Min}..{r.Max} comes within {margin} of the edge of {on.GameObject.Name}, {on.CanvasRect.Min}..{on.CanvasRect.Max}");
            // The label and its ground are skipped, as they overlap by nature.
            foreach (var other in pieces.Where(p => p != label && p != on))
                Assert.False(Overlap(r, other.CanvasRect), $"\"{label.Text}\" overlaps {other.GameObject.Name} in {frame.GameObject.Name}");
        }
    }

    /// <summary>
    /// Edges that merely meet do not count, and rounding is forgiven up to 0.01: if a ends at 100,
    /// a b starting at 100 is clear and one starting at 99.9 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    [Theory]
    [InlineData("survival won", 1280, 720)]
    [InlineData("survival won", 1920, 1080)]
    [InlineData("survival lost", 1024, 768)]
    public void The_matchs_name_lies_on_the_stand_under_the_figures_feet_and_clear_of_the_artwork(string ending, int width, int height)
    {
        using var played = Play(ending);
        played.Host.Screen.SetSize(width, height);
        played.Host.RunSeconds(1.5f);
        // The cast relies on the endings listed above, which are all survival matches; an ending
        // with another results component would throw here.
        var post = (MatchPostGameUI)played.Results;
        var left = post.posLeft.Parent!;
        Rect Part(string name) => left.Children.Single(c => c.GameObject.Name == name).GameObject.GetComponent<Widget>()!.CanvasRect;
        var stand = Part("Stand");
        // The shadow is found by its sprite's name, unlike the stand, which is found by its
        // object's name.
        var shadow = left.Children.Select(c => c.GameObject.GetComponent<UISprite>()).OfType<UISprite>().Single(s => s.SpriteName == "shadow").CanvasRect;
        var title = post.lbTitle.CanvasRect;
        Assert.False(string.IsNullOrEmpty(post.lbTitle.Text));
        // Y grows upwards, so the top of the name must not pass the bottom edge of the shadow.
        Assert.True(title.YMax <= shadow.Y, $"the name {title.Min}..{title.Max} reaches up to the figure's shadow {shadow.Min}..{shadow.Max}");
        // Only the sides and the bottom are compared with the stand; the shadow already limits the
        // top.
        Assert.True(title.X >= stand.X && title.XMax <= stand.XMax && title.Y >= stand.Y, $"the name {title.Min}..{title.Max} leaves the stand {stand.Min}..{stand.Max}");
        // The victory light is clipped at the ribbon's foot, where the ribbon hangs over the stand's
        // top edge: it never falls across the stand below it or the figure's head.
        var clip = post.LeftWin.Transform.Parent!.GameObject.GetComponent<UIPanel>();
        Assert.True(clip is { Clipping: true }, "the victory artwork is not clipped");
        // The light may cover no more than the top 15 percent of the stand: for one from 0 to 200
        // the clip must end at 170 or higher.
        Assert.True(clip!.CanvasRect.Y >= stand.YMax - 0.15f * stand.Height, $"the victory light reaches down to {clip.CanvasRect.Y}, into the stand {stand.Min}..{stand.Max}");
    }
}
