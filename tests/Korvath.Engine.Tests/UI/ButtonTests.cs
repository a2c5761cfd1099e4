/*
 * Drives a button with simulated pointer input and checks its look, scale and clicks. The
 * constructor puts a 300 x 120 sprite button at the canvas centre and counts its clicks; the
 * fixture's helpers turn canvas points into pointer input, and the host's frames play it out.
 * Points within 150 units of the centre sideways hit the button, so the tests use 400, 600 or 800
 * to miss it. The last test checks that idle buttons cost nothing per frame.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class ButtonTests : UiFixture
{
    private readonly UISprite sprite;
    private readonly UIButton button;
    private int clicks;

    public ButtonTests()
    {
        sprite = Add<UISprite>("play", Vector2.Zero, new Vector2(300, 120));
        // The normal look has no property of its own here: the name the sprite carries before the
        // button is added is the one the button goes back to.
        sprite.SpriteName = "button-green";
        button = sprite.AddComponent<UIButton>();
        button.HoverSprite = "button-blue";
        button.PressedSprite = "button-red";
        button.DisabledSprite = "button-grey";
        button.Clicked += () => clicks++;
        host.RunFrames(1);
    }

    [Fact]
    public void Looks_follow_hover_press_and_disabled_and_pressing_scales_the_button()
    {
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal("button-green", sprite.SpriteName);

        host.Input.PushMove(Screen(new Vector2(10, 10))); // a mouse moving over without a press
        // Pushed input is handled when the host ticks, so the state can be read only after this.
        host.Tick(1f / 60f);
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.Equal("button-blue", sprite.SpriteName);
        Assert.Equal(button.HoverColor, sprite.Color);

        Press(new Vector2(10, 10));
        // The scale eases over several frames; twenty are enough for it to settle at its target.
        host.RunFrames(20);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal("button-red", sprite.SpriteName);
        Assert.Equal(button.PressScale, button.Transform.LocalScale.X, 3);

        Release(new Vector2(10, 10));
        host.RunFrames(20);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(1, clicks);

        // Switching the button on or off changes state and look at once, as no frame runs before
        // the checks.
        button.IsEnabled = false;
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal("button-grey", sprite.SpriteName);
        Assert.Equal(button.DisabledColor, sprite.Color);
        button.IsEnabled = true;
        Assert.Equal("button-blue", sprite.SpriteName); // still hovered
    }

    [Fact]
    public void The_press_scale_applies_around_a_scale_set_after_the_button_woke()
    {
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        Press(Vector2.Zero);
        host.RunFrames(20);
        // The press multiplies the scale the object has when pressed, 2 here, and not one
        // remembered from when the button woke.
        Assert.Equal(2f * button.PressScale, button.Transform.LocalScale.X, 3);
        Release(Vector2.Zero);
        host.RunFrames(20);
        // Compared without a tolerance: the easing must land on the resting scale, not just come
        // close to it.
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_added_before_its_sprite_still_clicks()
    {
        var go = new Korvath.Engine.Core.GameObject("late", canvas.Transform);
        go.Transform.LocalPosition = new System.Numerics.Vector3(600, 0, 0);
        var early = go.AddComponent<UIButton>();
        int n = 0;
        early.Clicked += () => n++;
        // The sprite arrives after the button, so the button must not depend on finding one at the
        // moment it is added.
        var s = go.AddComponent<UISprite>();
        s.Size = new Vector2(100, 100);
        host.RunFrames(1);
        Tap(new Vector2(600, 0));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Looks_keep_the_alpha_a_fade_gave_the_sprite()
    {
        sprite.Alpha = 0.3f;
        button.IsEnabled = false;
        // The disabled colour is applied at once, but its own alpha must not replace the 0.3 of a
        // fade in progress.
        Assert.Equal(0.3f, sprite.Color.A);
    }

    [Fact]
    public void The_press_scale_works_in_a_paused_game()
    {
        host.Time.TimeScale = 0f;
        Press(Vector2.Zero);
        // With the time scale at zero these frames carry no game time, so the easing has to run on
        // unscaled time.
        host.RunFrames(20);
        Assert.Equal(button.PressScale, button.Transform.LocalScale.X, 3);
        Release(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each name here is matched by a case in the test's switch. That switch has no default, so a
    /// new row needs its own case or no gesture is played.
    /// </summary>
    public static TheoryData<string, bool> Gestures => new()
    {
        { "tap", true },
        { "release outside", false },
        { "drag away and back", false },
        { "disabled tap", false },
        { "press elsewhere, release on it", false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Only_a_press_and_release_on_an_enabled_button_without_a_drag_clicks(string gesture, bool clicksExpected)
    {
        int sounds = 0;
        // The hook is shared by every host; count only this test's thread.
        int thread = Environment.CurrentManagedThreadId;
        UIButton.ClickSound = () => { if (Environment.CurrentManagedThreadId == thread) sounds++; };
        // The hook is static, so it is cleared even when a gesture throws; otherwise later clicks
        // elsewhere would still call this test's closure.
        try
        {
            switch (gesture)
            {
                case "tap": Tap(Vector2.Zero); break;
                case "release outside": Press(Vector2.Zero); Release(new Vector2(800, 0)); break;
                // The pointer goes 140 units sideways and stays inside the button's half width of
                // 150. The click is therefore lost to the drag itself and not to leaving the
                // button.
                case "drag away and back": DragAndRelease(Vector2.Zero, new Vector2(0, 0.1f), 1, release: false);
                    host.Input.PushMove(Screen(new Vector2(140, 0))); host.Tick(1f / 60f);
                    Release(Vector2.Zero); break;
                case "disabled tap": button.IsEnabled = false; Tap(Vector2.Zero); break;
                case "press elsewhere, release on it": Press(new Vector2(800, 0)); Release(Vector2.Zero); break;
            }
        }
        finally
        {
            UIButton.ClickSound = null;
        }
        Assert.Equal(clicksExpected ? 1 : 0, clicks);
        // One sound per click: a gesture that does not click must be silent too.
        Assert.Equal(clicks, sounds);
        // However the gesture ended, the button has to leave its pressed look and return to full
        // size.
        host.RunFrames(20);
        Assert.NotEqual(ButtonState.Pressed, button.State);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_disabled_button_still_blocks_the_press_from_reaching_what_lies_behind()
    {
        var behind = Add<UISprite>("behind", Vector2.Zero, new Vector2(1000, 1000));
        // The lower depth puts this larger sprite under the button. The first tap, at the centre,
        // lies over both; the second, at 400, lies over this one alone.
        behind.Depth = -1;
        var behindButton = behind.AddComponent<UIButton>();
        int behindClicks = 0;
        behindButton.Clicked += () => behindClicks++;
        host.RunFrames(1);
        button.IsEnabled = false;
        Tap(Vector2.Zero);
        Assert.Equal(0, behindClicks);
        Tap(new Vector2(400, 0));
        Assert.Equal(1, behindClicks);
    }

    /// <summary>
    /// Moves the pointer without a press and lets one frame handle it.
    /// </summary>
    private void MoveTo(Vector2 canvasPoint)
    {
        host.Input.PushMove(Screen(canvasPoint));
        host.Tick(1f / 60f);
    }

    // The button lies at the centre (300 x 120); a cover sprite or a move changes what the pointer rests on.
    public static TheoryData<string, ButtonState> HoverChanges => new()
    {
        { "the pointer comes to rest over it", ButtonState.Hover },
        { "a press elsewhere is dragged over it and released", ButtonState.Hover },
        { "a press elsewhere is held over it", ButtonState.Normal },
        { "a sprite opens on top of it under the resting pointer", ButtonState.Normal },
        { "it moves from under the resting pointer", ButtonState.Normal },
        { "it is switched on under the resting pointer", ButtonState.Hover },
        { "its component is turned off and on under the resting pointer", ButtonState.Hover },
        { "it is pressed and released away", ButtonState.Normal },
    };

    /// <summary>
    /// In several rows the scene changes while the pointer stays still, so no new move event tells
    /// the button about it. The hover state has to be worked out again from what now lies under the
    /// resting pointer.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoverChanges))]
    public void Hover_looks_follow_what_the_pointer_rests_on_without_a_per_frame_check(string change, ButtonState expected)
    {
        switch (change)
        {
            // Starting away from the button makes the second move a real entry.
            case "the pointer comes to rest over it": MoveTo(new Vector2(600, 0)); MoveTo(Vector2.Zero); break;
            case "a press elsewhere is dragged over it and released": DragAndRelease(new Vector2(600, 0), Vector2.Zero, 3); break;
            // While the press is held it belongs to the place where it began, so the button passed
            // over shows no hover until the release.
            case "a press elsewhere is held over it": DragAndRelease(new Vector2(600, 0), Vector2.Zero, 3, release: false); break;
            case "a sprite opens on top of it under the resting pointer":
                MoveTo(Vector2.Zero);
                var cover = Add<UISprite>("cover", Vector2.Zero, new Vector2(400, 400));
                cover.Depth = 5;
                // The cover has to take part in pointer hits, or the button below it would stay
                // hovered.
                cover.RaycastTarget = true;
                break;
            case "it moves from under the resting pointer":
                MoveTo(Vector2.Zero);
                button.Transform.LocalPosition = new Vector3(600, 0, 0);
                break;
            case "it is switched on under the resting pointer":
                // The button is inactive when the pointer arrives, so it gets no entry then;
                // switching it on must find the pointer already there.
                button.GameObject.SetActive(false);
                MoveTo(Vector2.Zero);
                button.GameObject.SetActive(true);
                break;
            case "its component is turned off and on under the resting pointer":
                MoveTo(Vector2.Zero);
                button.Enabled = false;
                // One frame passes with the component off, so turning it on is a change of its own
                // and not undone within the same frame.
                host.RunFrames(1);
                button.Enabled = true;
                break;
            case "it is pressed and released away": Press(Vector2.Zero); Release(new Vector2(600, 0)); break;
        }
        // Leaves time for a hover change that is worked out during a frame instead of at once.
        host.RunFrames(2);
        Assert.Equal(expected, button.State);
        Assert.Equal(expected == ButtonState.Hover ? "button-blue" : "button-green", sprite.SpriteName);
    }

    [Fact]
    public void Hundreds_of_buttons_at_rest_take_no_per_frame_call_and_allocate_nothing()
    {
        // Taken before the 400 buttons exist, so the later comparison shows whether they added any
        // component that updates per frame.
        int updating = host.UpdatingComponents;
        var buttons = new List<UIButton>();
        for (int i = 0; i < 400; i++)
        {
            // A grid of 20 by 20: steps of 90 and 50 leave gaps of 10 between sprites of 80 x 40.
            // Button 0 sits at (-900, -500) and button 399 at (810, 450).
            var s = Add<UISprite>("b" + i, new Vector2(-900 + i % 20 * 90, -500 + i / 20 * 50), new Vector2(80, 40));
            buttons.Add(s.AddComponent<UIButton>());
        }
        MoveTo(new Vector2(-900, -500)); // one of them is hovered: a look, not a per-frame cost
        // Lets the hover change finish before measuring, so that its one-time work is not counted.
        host.RunFrames(2);
        Assert.Equal(ButtonState.Hover, buttons[0].State);
        Assert.Equal(updating, host.UpdatingComponents);
        Assert.Equal(0, host.Routines.Count);

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A press eases the scale in a routine of its own that ends once the scale has settled.
        Press(new Vector2(-900, -500));
        // The press starts exactly one routine, for the pressed button; the others stay idle.
        Assert.Equal(1, host.Routines.Count);
        Release(new Vector2(-900, -500));
        host.RunFrames(20);
        // The routine must end by itself once the scale is back at exactly one, or each button
        // ever pressed would go on costing time per frame.
        Assert.Equal(0, host.Routines.Count);
        Assert.Equal(Vector3.One, buttons[0].Transform.LocalScale);
    }
}
