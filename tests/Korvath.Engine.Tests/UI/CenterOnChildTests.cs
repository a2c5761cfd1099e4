/*
 * Exercises the centring component that brings a scroll view to rest on one of its pages. The
 * constructor builds a view with five pages and records the Centered and Finished events in one
 * ordered list. Tests then drag, fling, turn the wheel, tap or call CenterOn, let the spring run
 * with Settle, and compare the event order with the page that ended in the middle. Page names end
 * in their child index, which lets a test turn CenteredObject's name back into an index for
 * CenterXOf.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class CenterOnChildTests : UiFixture
{
    private readonly UIScrollView view;
    private readonly UICenterOnChild centerer;
    private readonly List<string> events = new();

    public CenterOnChildTests()
    {
        // Five 600-wide pages 600 apart in a grid that carries the centring, as a world map does.
        view = Add<UIScrollView>("view", Vector2.Zero, new Vector2(1200, 600));
        var gridGo = new GameObject("pages", view.Content);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.CellWidth = 600;
        grid.Pivot = new Vector2(0f, 0.5f);
        for (int i = 0; i < 5; i++)
            Add<UISprite>("page" + i, Vector2.Zero, new Vector2(600, 500), gridGo.Transform).AddComponent<UIDragScrollView>();
        centerer = gridGo.AddComponent<UICenterOnChild>();
        // Subscribing before the first frames matters: an event raised while the layout settles
        // would land in the list and break the tests that expect it to be empty.
        centerer.Centered += g => events.Add("centered " + g.Name);
        centerer.Finished += () => events.Add("finished");
        host.RunFrames(2);
    }

    /// <summary>
    /// Distance from the page's centre to the view's centre in canvas units; zero means the page is
    /// exactly centred. The argument is a child index of the grid.
    /// </summary>
    private float CenterXOf(int page)
    {
        var t = ((UIGrid)centerer.GetComponent<UIGrid>()!).Transform.GetChild(page);
        return view.CanvasRect.Center.X - (t.GameObject.GetComponent<Widget>()!.CanvasRect.Center.X);
    }

    private void Settle() => host.RunFrames(180);

    [Theory]
    [InlineData(-250f, "page0")] // less than half a page: back to the first
    [InlineData(-350f, "page1")] // more than half: the next one
    [InlineData(-1150f, "page2")]
    [InlineData(400f, "page0")]  // pulled past the start: the first page
    public void A_slow_drag_centres_the_nearest_page_then_finishes_once(float drag, string expected)
    {
        // The pointer is held still for ten frames before release, so no fling speed is left and
        // distance alone decides. Pages are 600 apart: a drag of -350 is 350 from page0 but 250
        // from page1, and -1150 is 50 from page2.
        DragAndRelease(new Vector2(300, 0), new Vector2(300 + drag, 0), 40, release: false);
        host.RunFrames(10);
        Release(new Vector2(300 + drag, 0));
        Settle();
        Assert.Equal(new[] { "centered " + expected, "finished" }, events);
        Assert.Equal(expected, centerer.CenteredObject!.Name);
        Assert.Equal(0f, CenterXOf(int.Parse(expected[4..])), 1);
    }

    [Fact]
    public void The_wheel_moves_one_page_a_notch_and_stops_at_the_last()
    {
        host.Input.PushMove(Screen(new Vector2(0, 0)));
        host.Input.PushWheel(-1f);
        Settle();
        Assert.Equal("page1", centerer.CenteredObject!.Name);
        Assert.Equal(0f, CenterXOf(1), 1);
        // Two notches from page1 lead to page3, and nine more would run far past the end, so the
        // result must stop at page4, the last index.
        host.Input.PushWheel(-2f);
        host.Tick(1f / 60f);
        host.Input.PushWheel(-9f);
        Settle();
        Assert.Equal("page4", centerer.CenteredObject!.Name);
        host.Input.PushWheel(1f);
        Settle();
        Assert.Equal("page3", centerer.CenteredObject!.Name);
        Assert.Equal(0f, CenterXOf(3), 1);
    }

    [Fact]
    public void A_fling_counts_where_it_would_coast_to()
    {
        // The same distance as a slow drag but in 3 steps and released while moving. The exact
        // page is left open; the test asks that it is not page0 and that it ends up centred.
        DragAndRelease(new Vector2(300, 0), new Vector2(0, 0), 3);
        Settle();
        Assert.Single(events, e => e == "finished");
        var chosen = centerer.CenteredObject!.Name;
        Assert.NotEqual("page0", chosen); // a 300-unit drag alone would have gone back to page0
        Assert.Equal(0f, CenterXOf(int.Parse(chosen[4..])), 1);
    }

    [Fact]
    public void CenterOn_springs_to_the_chosen_page_and_a_new_centring_replaces_the_old_one()
    {
        var pages = centerer.Transform;
        // The first call passes a Transform and the second a GameObject, covering both overloads.
        // The replaced centring has already raised its Centered event but never raises Finished,
        // so one "finished" follows two "centered" entries.
        centerer.CenterOn(pages.GetChild(3));
        host.RunFrames(3);
        centerer.CenterOn(pages.GetChild(2).GameObject);
        Settle();
        Assert.Equal(new[] { "centered page3", "centered page2", "finished" }, events);
        Assert.Equal(0f, CenterXOf(2), 1);
    }

    [Fact]
    public void A_tap_on_a_resting_page_does_not_centre_again_but_a_tap_during_the_spring_resumes_it()
    {
        Tap(new Vector2(0, 0));
        host.RunFrames(30);
        Assert.Empty(events);

        centerer.CenterOn(centerer.Transform.GetChild(1));
        host.RunFrames(2);
        Tap(new Vector2(0, 0)); // stops the spring mid-way; letting go must still settle on a page
        Settle();
        // Which page wins after the tap is not fixed here, just that the spring ends and the
        // reported page is truly in the middle.
        Assert.Equal("finished", events[^1]);
        Assert.Equal(0f, CenterXOf(int.Parse(centerer.CenteredObject!.Name[4..])), 1);
    }

    [Fact]
    public void An_instant_centring_lands_at_once_and_raises_both_events()
    {
        centerer.CenterOn(centerer.Transform.GetChild(3), instant: true);
        // Both events must be raised inside the call, since no frame has run yet. The 30 frames
        // afterwards show that no spring was left running to move the page or raise them again.
        Assert.Equal(new[] { "centered page3", "finished" }, events);
        Assert.Equal(0f, CenterXOf(3), 1);
        host.RunFrames(30);
        Assert.Equal(2, events.Count);
        Assert.Equal(0f, CenterXOf(3), 1);
    }

    [Fact]
    public void A_drag_during_the_spring_interrupts_it_without_finishing()
    {
        centerer.CenterOn(centerer.Transform.GetChild(4));
        host.RunFrames(3);
        // With the pointer still down, the list must hold nothing beyond the first event. Release
        // starts a new centring, and that one supplies the single "finished".
        DragAndRelease(new Vector2(0, 0), new Vector2(10, 0), 2, release: false);
        Assert.Equal(new[] { "centered page4" }, events);
        host.RunFrames(10);
        Release(new Vector2(10, 0));
        Settle();
        Assert.Equal("finished", events[^1]);
        Assert.Single(events, e => e == "finished");
    }

    [Fact]
    public void Before_any_centring_the_centred_page_is_the_one_nearest_the_centre()
    {
        Assert.Equal("page0", centerer.CenteredObject!.Name);
        // Setting the offset directly moves the content without starting a centring. 1300 / 600 is
        // about 2.17, so page2 is nearest, and reading CenteredObject raises no event.
        view.Offset = -1300f;
        Assert.Equal("page2", centerer.CenteredObject!.Name);
        Assert.Empty(events);
    }

    [Fact]
    public void Hidden_pages_are_skipped()
    {
        var pages = centerer.Transform;
        pages.GetChild(1).GameObject.SetActive(false);
        centerer.GetComponent<UIGrid>()!.Reposition();
        // The drag is 400 units. With page1 hidden and the grid laid out again, page2 takes the
        // slot at 600, which is 200 away, while page0 is 400 away. Without closing the gap page2
        // would be at 1200 and page0 would win.
        DragAndRelease(new Vector2(300, 0), new Vector2(-100, 0), 40, release: false);
        host.RunFrames(10);
        Release(new Vector2(-100, 0));
        Settle();
        Assert.Equal("page2", centerer.CenteredObject!.Name);
    }
}
