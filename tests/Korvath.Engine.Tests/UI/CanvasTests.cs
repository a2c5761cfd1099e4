/*
 * Checks how the UI canvas maps between window pixels and canvas units, and how it picks, draws,
 * tweens and anchors widgets. Tests build a small widget tree with the inherited Add helper and
 * run frames through host. They then send input through Tap or ask canvas.Raycast, or call Redraw
 * and inspect what the recording draw object collected. xUnit creates a new instance of the class
 * for each test case, so widgets and recorded calls do not carry over. Canvas coordinates have
 * their origin at the window centre with Y up, while window coordinates start at the top left with
 * Y down.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class CanvasTests : UiFixture
{
    [Theory]
    // width, height, expected visible canvas width and height
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(2560, 1080, 2560, 1080)] // wider window: extra canvas at the sides
    [InlineData(1024, 768, 1920, 1440)]  // 4:3: extra canvas above and below
    [InlineData(1080, 1920, 1920, 3413.333f)]
    public void Visible_canvas_keeps_the_reference_area_and_expands_the_longer_side(int w, int h, float cw, float ch)
    {
        // The expected sizes equal the window divided by the smaller of w/1920 and h/1080. For
        // 1024x768 the ratios are 0.533 and 0.711, so 0.533 is used and gives 1920x1440; dividing
        // by the larger one would cut the width to 1440, below the reference.
        host.Screen.SetSize(w, h);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
        Assert.True(canvas.Size.X >= UICanvas.ReferenceWidth - 0.01f && canvas.Size.Y >= UICanvas.ReferenceHeight - 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Canvas_and_screen_mapping_round_trip_and_put_corners_at_the_window_corners(int w, int h)
    {
        host.Screen.SetSize(w, h);
        var half = canvas.Size / 2;
        // The Y signs differ because canvas Y grows upward and window Y downward: the canvas
        // corner (-half.X, +half.Y) is window pixel (0, 0).
        AssertClose(new Vector2(0, 0), canvas.CanvasToScreen(new Vector2(-half.X, half.Y)));
        AssertClose(new Vector2(w, h), canvas.CanvasToScreen(new Vector2(half.X, -half.Y)));
        AssertClose(new Vector2(w / 2f, h / 2f), canvas.CanvasToScreen(Vector2.Zero));
        var p = new Vector2(123.5f, -321.25f);
        AssertClose(p, canvas.ScreenToCanvas(canvas.CanvasToScreen(p)));
        // The static matrix is a second route to the same mapping, so it must agree with the
        // instance method for the same screen.
        var m = UICanvas.CanvasToScreenMatrix(host.Screen);
        AssertClose(canvas.CanvasToScreen(p), Vector2.Transform(p, m));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private sealed class PressLog : Component
    {
        public readonly List<string> Log = new();
        protected internal override void OnPointerDown(PointerEvent e) => Log.Add("down " + Name);
        protected internal override void OnPointerUp(PointerEvent e) => Log.Add("up " + Name);
    }

    /// <summary>
    /// Returns its target for any point, so a press that the canvas does not take is bound to show
    /// up in the world object's log.
    /// </summary>
    private sealed class WorldRaycaster(GameObject target) : IPointerRaycaster
    {
        public int Priority => 0;
        public GameObject? Raycast(Vector2 screenPoint) => target;
    }

    [Fact]
    public void A_press_reaches_only_the_topmost_raycast_target_and_not_the_world_behind()
    {
        var world = new GameObject("world");
        var worldLog = world.AddComponent<PressLog>();
        host.Input.AddRaycaster(new WorldRaycaster(world));

        var back = Add<UISprite>("back", Vector2.Zero, new Vector2(400, 400));
        back.RaycastTarget = true;
        var backLog = back.AddComponent<PressLog>();
        var front = Add<UISprite>("front", new Vector2(100, 0), new Vector2(200, 200));
        front.RaycastTarget = true;
        var frontLog = front.AddComponent<PressLog>();
        // A label-like widget on top that is not a target must not steal the press.
        Add<UISprite>("overlay", new Vector2(100, 0), new Vector2(200, 200)).Depth = 5;
        host.RunFrames(1);

        // Back spans x -200 to 200 and front spans 0 to 200, so x = 100 lies in both, -150 in back
        // alone and 600 in neither.
        Tap(new Vector2(100, 0));   // front and back overlap: front (later sibling) wins
        Tap(new Vector2(-150, 0));  // only back
        Tap(new Vector2(600, 0));   // no widget: the world
        Assert.Equal(new[] { "down front", "up front" }, frontLog.Log);
        Assert.Equal(new[] { "down back", "up back" }, backLog.Log);
        Assert.Equal(new[] { "down world", "up world" }, worldLog.Log);

        // Depth reorders siblings: back now draws on top and takes the shared point.
        back.Depth = 10;
        Tap(new Vector2(100, 0));
        // Back's two earlier entries plus a new down and up make four, while front stays at two
        // because the shared point no longer reaches it.
        Assert.Equal(4, backLog.Log.Count);
        Assert.Equal(2, frontLog.Log.Count);
    }

    [Fact]
    public void Hidden_or_disabled_widgets_are_neither_drawn_nor_hit()
    {
        var a = Add<UISprite>("a", Vector2.Zero, new Vector2(100, 100));
        a.RaycastTarget = true;
        var child = Add<UISprite>("child", Vector2.Zero, new Vector2(50, 50), a.Transform);
        host.RunFrames(1);
        Redraw();
        Assert.Equal(2, draw.Calls.Count);
        // The child covers the centre too, but it is not a raycast target, so the hit goes to its
        // parent.
        Assert.Same(a.GameObject, canvas.Raycast(Screen(Vector2.Zero)));

        a.Enabled = false; // the widget itself stops; its children still draw
        Redraw();
        Assert.Single(draw.Calls);
        Assert.Null(canvas.Raycast(Screen(Vector2.Zero)));

        // Enabling the widget again leaves the inactive object as the one possible cause of the
        // empty draw and the missed hit below.
        a.Enabled = true;
        a.GameObject.SetActive(false); // an inactive object hides its subtree
        Redraw();
        Assert.Empty(draw.Calls);
        Assert.Null(canvas.Raycast(Screen(Vector2.Zero)));
        Assert.False(child.IsVisible);
    }

    [Fact]
    public void Draw_order_is_parent_first_then_siblings_by_depth_and_panels_fade_and_clip_their_subtree()
    {
        // Centred at (100, 50) with size 200x100, the panel spans x 0 to 200 and y 0 to 100, which
        // is the clip rectangle expected further down. Early sits at local (20, 0), so its centre
        // is (120, 50) and its lower-left corner (115, 45).
        var panel = Add<UIPanel>("panel", new Vector2(100, 50), new Vector2(200, 100));
        panel.Clipping = true;
        panel.Alpha = 0.5f;
        var late = Add<UISprite>("late", Vector2.Zero, new Vector2(10, 10), panel.Transform);
        var early = Add<UISprite>("early", new Vector2(20, 0), new Vector2(10, 10), panel.Transform);
        early.Depth = -1;
        late.Color = new Color(1, 0, 0, 1);
        host.RunFrames(1);
        Redraw();

        Assert.Equal(2, draw.Calls.Count);
        Assert.Equal(new Rect(115, 45, 10, 10), draw.Calls[0].Bounds); // early first, at panel + local
        Assert.Equal(new Color(1, 0, 0, 0.5f), draw.Calls[1].Color);   // panel alpha multiplies
        Assert.Equal(new Rect(0, 0, 200, 100), draw.Calls[1].Clip);
        // Transforms, clips and tint must be back at their starting state after a pass; a push
        // left without its pop would shift, cut or fade whatever is drawn next.
        Assert.Equal(0, draw.TransformDepth);
        Assert.Equal(0, draw.ClipDepth);
        Assert.Equal(Color.White, draw.Tint);

        // A point inside the child but outside the clipping panel does not hit it.
        late.RaycastTarget = true;
        // At 600 wide, late spans x -200 to 400. The point x = 150 is inside both late and the
        // panel, while 350 is inside late but past the panel's right edge at 200.
        late.Size = new Vector2(600, 10);
        Assert.Same(late.GameObject, canvas.Raycast(Screen(new Vector2(150, 50))));
        Assert.Null(canvas.Raycast(Screen(new Vector2(350, 50))));
    }

    [Fact]
    public void Alpha_and_colour_tweens_drive_widgets_and_a_panel_fade_carries_its_subtree()
    {
        var panel = Add<UIPanel>("dialog", Vector2.Zero, new Vector2(400, 300));
        var child = Add<UISprite>("icon", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        var fade = panel.AddComponent<Korvath.Engine.Tweens.TweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        var tint = child.AddComponent<Korvath.Engine.Tweens.TweenColor>();
        tint.From = Color.White;
        tint.To = new Color(1, 0, 0, 1);
        // No duration is set, so the ranges rely on the tweens' default being about one second.
        // Half a second gives values near 0.5, with slack for frame steps, and the further 0.6
        // seconds carries both past their end.
        host.RunSeconds(0.5f);
        Redraw();
        var c = draw.Calls.Single().Color;
        Assert.InRange(c.A, 0.4f, 0.6f);   // the panel's fade reaches the child
        Assert.InRange(c.G, 0.4f, 0.6f);   // and the child's own tint is half way to red
        host.RunSeconds(0.6f);
        Redraw();
        // At alpha zero the child is expected to issue no draw call at all, not a fully
        // transparent one.
        Assert.Empty(draw.Calls);
    }

    private sealed class Faulty : Widget
    {
        public override void Draw(Korvath.Engine.Rendering.IDraw draw) => throw new InvalidOperationException("broken painter");
    }

    [Fact]
    public void A_widget_that_fails_to_draw_is_logged_and_switched_off_and_the_rest_still_draws()
    {
        Add<Faulty>("faulty", Vector2.Zero, new Vector2(10, 10));
        Add<UISprite>("fine", Vector2.Zero, new Vector2(10, 10));
        host.RunFrames(1);
        using var log = Log.Capture();
        // Two passes are needed: a widget left enabled after its first failure would throw again
        // and add a second log line. The single recorded call also shows that Redraw begins with
        // an empty list, since the working sprite is drawn in both passes.
        Redraw();
        Redraw();
        Assert.Single(draw.Calls);
        Assert.Single(log.Lines);
        Assert.Contains("\"faulty\"", log.Lines[0]);
        // Holds only if the transform set up for the failing widget is undone even though its Draw
        // threw.
        Assert.Equal(0, draw.TransformDepth);
    }

    [Fact]
    public void Anchors_follow_the_window_edges_when_it_resizes()
    {
        var go = new GameObject("corner", canvas.Transform);
        var anchor = go.AddComponent<UIAnchor>();
        anchor.Side = AnchorSide.TopRight;
        anchor.Offset = new Vector2(-50, -40);
        host.RunFrames(1);
        // The top-right corner of a 1920x1080 canvas is (960, 540), and adding the offset (-50,
        // -40) gives (910, 500).
        Assert.Equal(new Vector3(910, 500, 0), go.Transform.LocalPosition);
        // No frame runs between the resize and the next check, so the anchor has to move during
        // SetSize itself. Half of 2560 is 1280, less 50 gives 1230.
        host.Screen.SetSize(2560, 1080);
        Assert.Equal(new Vector3(1230, 500, 0), go.Transform.LocalPosition);

        var bar = Add<UISprite>("top-bar", Vector2.Zero, new Vector2(10, 120));
        var barAnchor = bar.AddComponent<UIAnchor>();
        barAnchor.Side = AnchorSide.Top;
        barAnchor.Offset = new Vector2(0, -60);
        // The value is added to the canvas width: 2560 - 40 = 2520. At 1024x768 the canvas is
        // 1920x1440, giving a width of 1880 and a Y of 720 - 60 = 660.
        barAnchor.StretchWidth = -40;
        host.RunFrames(1);
        Assert.Equal(2520f, bar.Width, 2);
        host.Screen.SetSize(1024, 768);
        Assert.Equal(1880f, bar.Width, 2);
        Assert.Equal(660f, bar.Transform.LocalPosition.Y, 2);
    }
}
