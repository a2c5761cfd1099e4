using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.UI;

/// <summary>World visuals under a render group are drawn once, by the interface, in the group's space.</summary>
public sealed class RenderGroupTests : UiFixture
{
    private (RecordingDraw world, RecordingDraw ui) Frame()
    {
        host.RunFrames(1);
        var world = new RecordingDraw();
        host.Renderers.DrawAll(world);
        var ui = new RecordingDraw();
        UICanvas.DrawAll(host, ui);
        return (world, ui);
    }

    [Fact]
    public void A_figure_under_a_group_draws_in_canvas_units_among_the_widgets_and_never_in_the_world_pass()
    {
        var group = Add<UIRenderGroup>("Stand", new Vector2(300, -100), new Vector2(200, 200));
        group.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var figure = new GameObject("Figure", group.Transform);
        figure.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        var part = new GameObject("Part", figure.Transform);
        part.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Sprite = "test-box";
        sprite.Size = new Vector2(2f, 4f);
        var back = part.AddComponent<LineRenderer>();
        var inWorld = new GameObject("InWorld").AddComponent<SpriteRenderer>();
        inWorld.Sprite = "test-other";

        var (world, ui) = Frame();
        Assert.Single(world.Calls);
        Assert.Equal(DrawKind.RoundedRect, world.Calls[0].Kind);
        var box = Assert.Single(ui.OfKind(DrawKind.Rect));
        // 1 unit right of the figure at scale 10 under a group of scale 2: 20 canvas units from the group.
        Assert.Equal(new Rect(300 + 20 - 20, -100 - 40, 40, 80), box.Bounds);
        Assert.Equal(2, group.Count);

        // A part taken out of the group goes back to the world pass (from the group's next draw on).
        part.Transform.SetParent(null);
        Frame();
        (world, ui) = Frame();
        Assert.Empty(ui.OfKind(DrawKind.Rect));
        Assert.Equal(2, world.Calls.Count);
        Assert.Equal(0, group.Count);

        // Made under a hidden group, a visual shows with the group, in the interface only.
        group.GameObject.SetActive(false);
        var late = new GameObject("Late", figure.Transform).AddComponent<SpriteRenderer>();
        late.Sprite = "test-box";
        (world, ui) = Frame();
        Assert.Empty(ui.OfKind(DrawKind.Rect));
        group.GameObject.SetActive(true);
        (world, ui) = Frame();
        Assert.Single(ui.OfKind(DrawKind.Rect));
        Assert.Equal(2, world.Calls.Count);
        GC.KeepAlive(back);
    }
}
