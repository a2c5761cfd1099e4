/*
 * Checks scrolling in UIScrollView: its range, drags, flings, wheel, spring-back, scroll bar and
 * clipping. The constructor builds a horizontal strip of cards that the tests share as a setup,
 * and some add a vertical list in front of it. Input is pushed at canvas points and takes effect
 * on the next tick, so tests alternate input with frames and then read Offset and Velocity. Offset
 * is 0 at the start; later items lie at negative offsets on the horizontal strip and at positive
 * ones on a vertical list.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class ScrollViewTests : UiFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the view starts unscrolled every time.
    /// </summary>
    private readonly UIScrollView view;

    public ScrollViewTests()
    {
        // An 800-wide viewport over ten 200-wide cards laid out from the left edge: 2000 wide in all.
        view = Add<UIScrollView>("view", Vector2.Zero, new Vector2(800, 300));
        for (int i = 0; i < 10; i++)
        {
            // Centres run from -300 to 1500, so the cards cover -400 to 1600 and the first one
            // touches the viewport's left edge at -400.
            var card = Add<UISprite>("card" + i, new Vector2(-300 + i * 200, 0), new Vector2(200, 250), view.Content);
            card.AddComponent<UIDragScrollView>();
            card.RaycastTarget = true;
        }
        host.RunFrames(1);
    }

    /// <summary>
    /// Returns how many ticks ran before the view came to rest, 0 if it was already still. It
    /// returns max when the view never settles, so callers must compare the result with a smaller
    /// bound or check the state themselves.
    /// </summary>
    private int FramesUntilStill(int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (!view.IsMoving) return i;
            host.Tick(1f / 60f);
        }
        return max;
    }

    [Fact]
    public void Range_lets_the_far_edge_reach_the_viewport_and_rests_small_content_at_the_start()
    {
        // The lower end is 800 - 2000 = -1200, where the last card's right edge meets the
        // viewport's.
        Assert.Equal((-1200f, 0f), view.Range());

        var vertical = Add<UIScrollView>("list", new Vector2(0, 0), new Vector2(300, 600));
        vertical.Axis = ScrollAxis.Vertical;
        Add<UISprite>("row", new Vector2(0, 250), new Vector2(300, 100), vertical.Content);
        host.RunFrames(1);
        var (lo, hi) = vertical.Range();
        // One 100-high row in a 600-high viewport leaves nothing to scroll, so both ends of the
        // range coincide.
        Assert.Equal(lo, hi);
        Assert.Equal(0f, lo, 3); // the row already touches the top
    }

    [Fact]
    public void A_reset_followed_by_a_grid_rearrangement_in_the_same_frame_still_opens_at_the_start()
    {
        view.Offset = -700f;
        var strip = new GameObject("strip", view.Content);
        var grid = strip.AddComponent<UIGrid>();
        grid.CellWidth = 200;
        grid.Pivot = new Vector2(0f, 0.5f);
        // At x -3000 these tiles would move the content's left edge to -3100 if the reset measured
        // it at once. After the grid runs they sit at 0, 200 and 400, within the span of the
        // cards, so the start is still the first card's edge.
        for (int i = 0; i < 3; i++) Add<UISprite>("extra" + i, new Vector2(-3000, 0), new Vector2(200, 250), strip.Transform);
        view.ResetPosition();  // the new tiles still sit far to the left
        grid.Reposition();
        host.RunFrames(1);
        Assert.Equal(0f, view.Offset, 2); // the original first card at the left edge again
    }

    [Fact]
    public void A_vertical_list_follows_the_finger_up_and_stops_at_the_last_row()
    {
        var list = Add<UIScrollView>("list", new Vector2(0, 0), new Vector2(300, 400));
        list.Axis = ScrollAxis.Vertical;
        // The list overlaps the strip, and the higher depth puts it in front to receive the
        // pointer.
        list.Depth = 5;
        for (int i = 0; i < 6; i++)
            Add<UISprite>("row" + i, new Vector2(0, 150 - i * 100), new Vector2(300, 100), list.Content);
        host.RunFrames(1);
        Assert.Equal((0f, 200f), list.Range()); // 600 of rows in a 400 viewport, first row at the top
        DragAndRelease(new Vector2(0, -100), new Vector2(0, 50), 30, release: false); // finger moves up
        Assert.Equal(150f, list.Offset, 1);
        host.Input.PushMove(Screen(new Vector2(0, 150))); // 100 more: 50 in range, 50 beyond at half
        host.Tick(1f / 60f);
        Assert.Equal(225f, list.Offset, 1);
        // Holding still lets the drag speed die away, so the release tests only the spring back to
        // 200 and not a fling.
        host.RunFrames(10);
        Release(new Vector2(0, 150));
        host.RunFrames(120);
        Assert.Equal(200f, list.Offset, 2);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_towards_later_items_and_stops_at_the_ends()
    {
        var list = Add<UIScrollView>("list", new Vector2(0, 0), new Vector2(300, 400));
        list.Axis = ScrollAxis.Vertical;
        list.Depth = 5;
        for (int i = 0; i < 6; i++)
            Add<UISprite>("row" + i, new Vector2(0, 150 - i * 100), new Vector2(300, 100), list.Content).RaycastTarget = true;
        var strip = view; // the horizontal strip of cards, behind the list
        host.RunFrames(1);

        // Over the list: towards the user (negative) goes down the list, 160 a notch, easing there.
        host.Input.PushMove(Screen(new Vector2(0, 100)));
        host.Input.PushWheel(-1f);
        host.Tick(1f / 60f);
        // The wheel eases towards its target, so the offset is read only after 90 frames.
        host.RunFrames(90);
        Assert.Equal(160f, list.Offset, 1);
        Assert.Equal(0f, strip.Offset, 3); // the strip behind it stays
        // Two quick notches add up and stop at the last row (range 0..200).
        host.Input.PushWheel(-1f);
        host.Tick(1f / 60f);
        host.Input.PushWheel(-1f);
        host.RunFrames(90);
        // The target would be 160 + 320 = 480 without the limit at 200.
        Assert.Equal(200f, list.Offset, 1);
        // Three notches back are 480 units, more than the 200 available, so the list stops at its
        // start.
        host.Input.PushWheel(3f);
        host.RunFrames(90);
        Assert.Equal(0f, list.Offset, 1);

        // Over a card of the strip, outside the list: the strip moves on towards its later cards.
        host.Input.PushMove(Screen(new Vector2(-300, 0)));
        host.Input.PushWheel(-2f);
        host.RunFrames(90);
        Assert.Equal(-320f, strip.Offset, 1);
        Assert.Equal(0f, list.Offset, 1);

        // Over nothing of either: nothing moves.
        host.Input.PushMove(Screen(new Vector2(0, 480)));
        host.Input.PushWheel(-1f);
        host.RunFrames(90);
        Assert.Equal(-320f, strip.Offset, 1);
        Assert.Equal(0f, list.Offset, 1);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]  // a smaller window: screen pixels are not canvas units
    [InlineData(2560, 1080)]
    public void A_slow_drag_moves_the_content_by_the_drag_and_leaves_no_fling(int w, int h)
    {
        // Resize before dragging: Screen converts with the current size, so the same 300 canvas
        // units are dragged in every window.
        host.Screen.SetSize(w, h);
        DragAndRelease(new Vector2(200, 0), new Vector2(-100, 0), 30, release: false);
        Assert.Equal(-300f, view.Offset, 1);
        host.RunFrames(10); // hold still before letting go
        Release(new Vector2(-100, 0));
        Assert.True(FramesUntilStill() < 5);
        Assert.Equal(-300f, view.Offset, 1);
    }

    [Fact]
    public void A_fling_coasts_with_decaying_speed_and_stops_inside_the_range()
    {
        // Three steps of 100 units at 60 frames a second are about 6000 units a second; the -2000
        // bound leaves room for smoothing.
        DragAndRelease(new Vector2(300, 0), new Vector2(0, 0), 3);
        float after = view.Offset;
        float v0 = view.Velocity;
        Assert.True(v0 < -2000f, $"fling speed {v0}");
        host.RunFrames(10);
        float v1 = view.Velocity;
        Assert.True(view.Offset < after, "keeps moving after release");
        // Speed must have dropped by over a tenth but not reached zero, which tells a gradual
        // decay from a dead stop.
        Assert.True(MathF.Abs(v1) < MathF.Abs(v0) * 0.9f && MathF.Abs(v1) > 0f);
        FramesUntilStill();
        Assert.Equal(0f, view.Velocity);
        var (lo, hi) = view.Range();
        Assert.InRange(view.Offset, lo - 0.01f, hi + 0.01f);
    }

    [Fact]
    public void A_flick_released_in_the_same_frame_as_its_move_still_flings()
    {
        host.Input.PushDown(Screen(new Vector2(300, 0)));
        host.Tick(1f / 60f);
        // Move and release are queued before a single tick, so the speed has to come from a move
        // that no earlier frame has seen.
        host.Input.PushMove(Screen(new Vector2(200, 0)));
        host.Input.PushUp(Screen(new Vector2(200, 0)));
        host.Tick(1f / 60f);
        Assert.True(view.Velocity < -1000f, $"fling speed {view.Velocity}");
    }

    [Fact]
    public void The_fling_decays_on_unscaled_time_in_a_paused_game()
    {
        // Game time stands still while Tick still passes real frame time, so any further movement
        // comes from unscaled time.
        host.Time.TimeScale = 0f;
        DragAndRelease(new Vector2(300, 0), new Vector2(100, 0), 3);
        float after = view.Offset;
        host.RunFrames(5);
        Assert.True(view.Offset < after);
    }

    [Theory]
    [InlineData(300f, 0f)]      // pulled right past the start
    [InlineData(-1500f, -1200f)] // pulled left past the end
    public void Pulling_past_an_end_gives_half_the_movement_and_springs_back(float pull, float end)
    {
        // A press with a zero-length move leaves the pointer down at the centre without scrolling.
        DragAndRelease(Vector2.Zero, Vector2.Zero, 1, release: false);
        float start = view.Offset;
        // Jumps to the far end while the pointer is held, so only the part beyond the end has to
        // be dragged.
        if (pull < 0) { view.Offset = -1200f; start = -1200f; }
        float over = pull < 0 ? pull + 1200f : pull;
        host.Input.PushMove(Screen(new Vector2(over, 0)));
        host.Tick(1f / 60f);
        // For -1500 the excess is -300, giving -1200 - 150 = -1350; for 300 it is 0 + 150.
        Assert.Equal(start + over * 0.5f, view.Offset, 1);
        host.RunFrames(10); // let the drag speed settle to zero
        Release(new Vector2(over, 0));
        Assert.True(FramesUntilStill() < 120);
        Assert.Equal(end, view.Offset, 2);
    }

    [Fact]
    public void A_tap_on_a_tile_button_clicks_but_a_drag_from_it_scrolls_without_clicking()
    {
        // Card 1 is centred at -100, which is where the tap and the drag below begin.
        var tile = view.Content.GetChild(1).GameObject;
        var button = tile.AddComponent<UIButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        host.RunFrames(1);
        Tap(new Vector2(-100, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, view.Offset, 1);
        // The tile follows the pointer, so the release still happens over it; the click has to be
        // dropped because of the drag, not because the pointer left the button.
        DragAndRelease(new Vector2(-100, 0), new Vector2(-250, 0), 5);
        Assert.Equal(1, clicks);
        Assert.True(view.Offset < -100f);
    }

    [Fact]
    public void The_scroll_bar_shows_the_visible_share_and_moves_with_the_content()
    {
        view.ShowScrollBar = true;
        // The bar is found by its colour, so no other call may use the same one.
        view.ScrollBarColor = new Korvath.Engine.Mathematics.Color(0, 1, 0, 1);
        Redraw();
        var bar = draw.Calls.Single(c => c.Color == view.ScrollBarColor);
        Assert.Equal(320f, bar.Bounds.Width, 1); // 800 of 2000 visible
        Assert.Equal(-400f, bar.Bounds.X, 1);    // at the start
        view.Offset = -1200f;
        Redraw();
        bar = draw.Calls.Single(c => c.Color == view.ScrollBarColor);
        Assert.Equal(400f, bar.Bounds.XMax, 1);  // at the end
    }

    [Fact]
    public void Content_is_clipped_to_the_viewport_and_cards_wholly_outside_are_not_drawn()
    {
        Redraw();
        Assert.All(draw.Calls, c => Assert.Equal(new Korvath.Engine.Mathematics.Rect(-400, -150, 800, 300), c.Clip));
        // Five of ten cards are drawn; the one at 400 only touches the right edge.
        Assert.Equal(new[] { -400f, -200f, 0f, 200f, 400f }, draw.Calls.Select(c => c.Bounds.X));
        view.Offset = -1000f;
        Redraw();
        // Shifted by -1000, card 4 spans -600 to -400 and card 9 starts at 400, so both just touch
        // an edge.
        Assert.Equal(new[] { -600f, -400f, -200f, 0f, 200f, 400f }, draw.Calls.Select(c => c.Bounds.X)); // edge-touching cards count as visible
    }
}
