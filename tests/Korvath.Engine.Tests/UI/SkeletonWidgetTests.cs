using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public class SkeletonWidgetTests : UiFixture
{
    /// <summary>
    /// A banner skeleton on a canvas paints in canvas units, where its slots and its pose put
    /// them, and never also in the world pass (a skeleton left drawing there shows a second,
    /// world-sized banner behind the arena).
    /// </summary>
    [Fact]
    public void A_skeleton_on_a_canvas_draws_its_posed_slots_there_and_nothing_in_the_world()
    {
        var go = new GameObject("Banner", canvas.Transform);
        go.Transform.LocalPosition = new Vector3(100, 50, 0);
        var widget = go.AddComponent<UISkeleton>();
        var sk = widget.Skeleton;
        sk.AddSlot("ribbon", "test-box", Vector2.Zero, new Vector2(200, 40));
        sk.AddSlot("star", null, new Vector2(0, 60), new Vector2(20, 20));
        sk.AddAnimation("grow", 1f, (s, t) => s.SlotRenderer("ribbon")!.Transform.LocalScale = new Vector3(1f + t, 1f, 1f));
        sk.SetAnimation(0, "grow", false);
        host.RunFrames(1);
        Assert.Equal(0, host.Renderers.Count);

        host.RunSeconds(0.5f);
        canvas.Draw(draw);
        var ribbon = Assert.Single(draw.Calls);
        Assert.Equal(new Rect(100 - 150, 50 - 20, 300, 40), ribbon.Bounds, new RectNear(4f));

        sk.SetAttachment("star", "test-other");
        draw.Calls.Clear();
        canvas.Draw(draw);
        Assert.Equal(2, draw.Calls.Count);
        Assert.Equal(new Rect(90, 100, 20, 20), draw.Calls[1].Bounds, new RectNear(0.01f));
        Assert.Equal(0, host.Renderers.Count);
    }

    private sealed class RectNear(float slack) : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) <= slack && MathF.Abs(a.Y - b.Y) <= slack && MathF.Abs(a.Width - b.Width) <= slack && MathF.Abs(a.Height - b.Height) <= slack;

        public int GetHashCode(Rect r) => 0;
    }
}
