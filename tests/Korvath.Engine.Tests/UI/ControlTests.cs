/*
 * Covers controls from two sides: what they do with pointer input, and what they hand to the
 * recording draw object. Input tests push window-pixel events and advance the host with Tick, or
 * use Tap with canvas coordinates. Rendering tests set sprite properties, call Redraw and compare
 * the recorded bounds, clip, colour or size. The immediate-mode button needs both: its callback
 * runs inside a draw pass, so input must be ticked and then followed by Redraw before a click is
 * seen.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

/// <summary>Immediate-mode buttons, toggles, the input area and partial sprite fills.</summary>
public sealed class ControlTests : UiFixture
{
    /// <summary>
    /// Counts the presses that reach the world object, which shows whether a control let one
    /// through.
    /// </summary>
    private sealed class Behind : Component
    {
        public int Downs;
        protected internal override void OnPointerDown(PointerEvent e) => Downs++;
    }

    private sealed class WorldRaycaster(GameObject target) : IPointerRaycaster
    {
        public int Priority => 0;
        public GameObject? Raycast(Vector2 screenPoint) => target;
    }

    [Fact]
    public void Gui_button_reports_a_click_once_and_keeps_the_press_from_the_world()
    {
        var world = new GameObject("world");
        var behind = world.AddComponent<Behind>();
        host.Input.AddRaycaster(new WorldRaycaster(world));
        // Window pixels, top left origin: a 200x100 button 10 px from the top left corner.
        var rect = new Rect(10, 10, 200, 100);
        int clicks = 0;
        canvas.Gui += () => { if (GuiButton.Draw(rect, "test-box", "Play")) clicks++; };

        Redraw(); // the first pass makes the button known to the pointer
        var fill = draw.Calls.Single(c => c.Kind == DrawKind.Rect);
        // Canvas Y points up, so the button's top edge in window pixels corresponds to the
        // recorded rectangle's YMax.
        var topLeft = canvas.ScreenToCanvas(new Vector2(10, 10));
        Assert.Equal(topLeft.X, fill.Bounds.X, 2);
        Assert.Equal(topLeft.Y, fill.Bounds.YMax, 2);
        Assert.Equal("Play", draw.Texts.Single().Text);

        // The button covers window x 10 to 210 and y 10 to 110. Press (50, 50) and release (60,
        // 55) are both inside, so the small movement still counts as a click.
        host.Input.PushDown(new Vector2(50, 50));
        host.Tick(1f / 60f);
        Redraw();
        Assert.Equal(GuiButton.PressedTint, draw.Calls.Single(c => c.Kind == DrawKind.Rect).Color);
        host.Input.PushUp(new Vector2(60, 55));
        host.Tick(1f / 60f);
        Redraw();
        // The second pass would raise the count to 2 if the click were not used up by the first
        // pass that reports it.
        Redraw();
        Assert.Equal(1, clicks);
        Assert.Equal(0, behind.Downs);

        host.Input.PushDown(new Vector2(50, 50));
        // Press and release arrive in the same tick, and the release lies outside the rectangle,
        // so the count must stay at 1.
        host.Input.PushUp(new Vector2(600, 500)); // released off the button
        host.Tick(1f / 60f);
        Redraw();
        Assert.Equal(1, clicks);

        host.Input.PushDown(new Vector2(600, 500)); // elsewhere: the world
        host.Tick(1f / 60f);
        Assert.Equal(1, behind.Downs);
    }

    [Fact]
    public void Gui_button_outside_a_pass_does_nothing()
    {
        // With no Gui callback running there is no pass to draw into, and the call must return
        // false without throwing.
        Assert.False(GuiButton.Draw(new Rect(0, 0, 10, 10), "test-box"));
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_exactly_one_on()
    {
        var row = new GameObject("row", canvas.Transform);
        var toggles = new List<UIToggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var s = Add<UISprite>("t" + i, new Vector2(i * 200, 0), new Vector2(150, 80), row.Transform);
            var check = new GameObject("check", s.Transform);
            var t = s.AddComponent<UIToggle>();
            t.Checkmark = check;
            t.Group = 1;
            // A C# for loop shares one variable between its iterations, so a lambda capturing i
            // would report 3 for each toggle. The copy gives each handler its own index.
            int id = i;
            t.Changed += on => changes.Add($"{id}:{on}");
            toggles.Add(t);
        }
        // Without notification the change list stays empty, so the later comparison sees just what
        // the taps caused.
        toggles[0].Set(true, notify: false);
        host.RunFrames(1);

        Tap(new Vector2(200, 0));
        Tap(new Vector2(200, 0)); // clicking the one that is on leaves it on
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // The toggle being replaced reports off before the new one reports on, and the second tap
        // on the active toggle adds no entry.
        Assert.Equal(new[] { "0:False", "1:True" }, changes);
        Assert.True(toggles[1].Checkmark!.ActiveSelf);
        Assert.False(toggles[0].Checkmark!.ActiveSelf);

        // No group is set here, so two taps turn the toggle on and off again, where a grouped one
        // would have stayed on.
        var solo = Add<UISprite>("solo", new Vector2(0, 300), new Vector2(150, 80)).AddComponent<UIToggle>();
        host.RunFrames(1);
        Tap(new Vector2(0, 300));
        Tap(new Vector2(0, 300));
        Assert.False(solo.IsOn);
    }

    [Fact]
    public void The_input_area_covers_the_whole_window_at_any_aspect_and_reports_the_press_path()
    {
        // Its size is zero, so a press can reach it only if the hit test ignores the widget's own
        // rectangle.
        var area = Add<UIInputArea>("aim", Vector2.Zero, Vector2.Zero);
        var path = new List<string>();
        area.PointerDown += e => path.Add("down " + area.ToCanvas(e.Position));
        area.PointerDrag += e => path.Add("drag");
        area.PointerUp += e => path.Add("up");
        var button = Add<UISprite>("pause", new Vector2(800, 450), new Vector2(100, 100)).AddComponent<UIButton>();
        host.Screen.SetSize(2560, 1080);
        host.RunFrames(1);

        // At 2560x1080 one canvas unit is one pixel, so the point maps to x = 2 - 1280 = -1278 and
        // y = 540 - 1078 = -538. Only the start of the text is compared, which covers X.
        host.Input.PushDown(new Vector2(2, 1078)); // the far bottom-left corner of the wide window
        host.Tick(1f / 60f);
        host.Input.PushMove(new Vector2(300, 900));
        host.Tick(1f / 60f);
        host.Input.PushUp(new Vector2(300, 900));
        host.Tick(1f / 60f);
        Assert.Equal(3, path.Count);
        Assert.StartsWith("down <-1278", path[0]);
        Assert.Equal(new[] { "drag", "up" }, path.Skip(1));
        Assert.False(area.IsHeld);

        Tap(new Vector2(800, 450)); // a button above the area still takes its press
        // The count still being 3 proves that the area saw neither the press nor the release of
        // this tap.
        Assert.Equal(3, path.Count);
    }

    [Theory]
    // flip, expected centre of the marker a painter draws in the top-left corner of a 100x40 sprite at the origin
    [InlineData(SpriteFlip.None, -37.5f, 15f)]
    [InlineData(SpriteFlip.Horizontal, 37.5f, 15f)]
    [InlineData(SpriteFlip.Vertical, -37.5f, -15f)]
    [InlineData(SpriteFlip.Both, 37.5f, -15f)]
    public void Flipping_mirrors_what_the_painter_draws_about_the_sprite_centre(SpriteFlip flip, float x, float y)
    {
        // The sprite spans x -50 to 50 and y -20 to 20. The unflipped marker is centred at (-37.5,
        // 15), and a flip about the centre just negates X, Y or both.
        var s = Add<UISprite>("arrow", Vector2.Zero, new Vector2(100, 40));
        s.SpriteName = "test-left-marker";
        s.Flip = flip;
        host.RunFrames(1);
        Redraw();
        var c = draw.Calls.Single().Bounds.Center;
        Assert.Equal(x, c.X, 2);
        Assert.Equal(y, c.Y, 2);
    }

    [Theory]
    // pivot, a point that must hit, a point that must miss (a 100x100 widget at the origin)
    [InlineData(0.5f, 0.5f, 40f, 40f, 60f, 60f)]
    [InlineData(1f, 1f, -90f, -90f, 10f, 10f)]   // top-right pivot: the widget lies left of and below its position
    [InlineData(0f, 0f, 90f, 90f, -10f, -10f)]
    public void The_pivot_places_the_hit_area_around_the_position(float px, float py, float hx, float hy, float mx, float my)
    {
        var s = Add<UISprite>("pivoted", Vector2.Zero, new Vector2(100, 100));
        // Pivot (1, 1) makes the 100x100 widget span -100 to 0 on both axes, so (-90, -90) hits
        // and (10, 10) misses. Pivot (0, 0) mirrors that to 0 to 100.
        s.Pivot = new Vector2(px, py);
        s.RaycastTarget = true;
        host.RunFrames(1);
        Assert.Same(s.GameObject, canvas.Raycast(Screen(new Vector2(hx, hy))));
        Assert.Null(canvas.Raycast(Screen(new Vector2(mx, my))));
    }

    /// <summary>
    /// Expected clips for a 100x20 bar spanning x -50 to 50 and y -10 to 10. A quarter fill is 25
    /// wide and starts at -50, or at 50 - 25 = 25 when inverted; a vertical half is 10 high,
    /// measured from the bottom.
    /// </summary>
    public static TheoryData<FillMode, bool, float, Rect> Fills => new()
    {
        { FillMode.Horizontal, false, 0.25f, new Rect(-50, -10, 25, 20) },
        { FillMode.Horizontal, true, 0.25f, new Rect(25, -10, 25, 20) },
        { FillMode.Vertical, false, 0.5f, new Rect(-50, -10, 100, 10) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Bar_fills_clip_the_sprite_instead_of_squashing_it(FillMode mode, bool invert, float amount, Rect clip)
    {
        var s = Add<UISprite>("bar", Vector2.Zero, new Vector2(100, 20));
        s.Fill = mode;
        s.FillInvert = invert;
        s.FillAmount = amount;
        host.RunFrames(1);
        Redraw();
        var call = draw.Calls.Single();
        // The bounds keep the full sprite size at any amount; the fill shows in the clip alone.
        Assert.Equal(new Rect(-50, -10, 100, 20), call.Bounds);
        Assert.Equal(clip, call.Clip);
    }

    /// <summary>
    /// NaN needs attention of its own: ordinary less-than and greater-than checks are false for it,
    /// so a plain clamp would let it through. It must end as an empty fill.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(7f, 1)]
    public void Fill_amounts_are_clamped_and_an_empty_fill_draws_nothing(float amount, int calls)
    {
        var s = Add<UISprite>("cooldown", Vector2.Zero, new Vector2(80, 80));
        s.Fill = FillMode.Radial;
        s.FillAmount = amount;
        host.RunFrames(1);
        Redraw();
        Assert.Equal(calls, draw.Calls.Count);
        Assert.InRange(s.FillAmount, 0f, 1f);
        // For a radial fill the recorded Size holds the sweep in degrees: 0.5 gives 180, and 7 is
        // clamped to 1 and gives 360.
        if (calls == 1) Assert.Equal(360f * s.FillAmount, draw.Calls[0].Size, 2);
    }

    [Theory]
    // size, round, radius the pie reaches: a corner-filling pie reaches the corners (clipped to the
    // rectangle), a round one stops at the inscribed circle so a round sprite shows no square wedge.
    [InlineData(80f, 80f, false, 56.57f)]
    [InlineData(80f, 80f, true, 40f)]
    [InlineData(120f, 60f, true, 30f)]
    public void Radial_fills_reach_the_corners_unless_kept_round(float width, float height, bool round, float radius)
    {
        var s = Add<UISprite>("cooldown", Vector2.Zero, new Vector2(width, height));
        s.Fill = FillMode.Radial;
        s.FillRound = round;
        s.FillAmount = 0.3f;
        host.RunFrames(1);
        Redraw();
        var pie = draw.Calls.Single();
        Assert.Equal(DrawKind.Ring, pie.Kind);
        // The recorded width is the pie's diameter. For 80x80 the half diagonal is sqrt(40² + 40²)
        // = 56.57, and the round variant uses half the shorter side, so 120x60 gives 30.
        Assert.Equal(radius * 2f, pie.Bounds.Width, 1);
        Assert.Equal(new Rect(-width / 2f, -height / 2f, width, height), pie.Clip);
    }
}
