using Korvath.Engine.Animation;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.UI;

/// <summary>
/// Shows a <see cref="SkeletonAnimation"/> on a canvas: banners, stars and chests that belong to
/// a screen rather than to the world. The skeleton lives on the same object (made on first use of
/// <see cref="Skeleton"/>) with its world drawing switched off; this widget paints its slots in
/// slot order in canvas units, each with the slot renderer's sprite, size, local position,
/// rotation, scale and colour (pose functions animate those; flips are not drawn), tinted by the widget's colour and
/// the alpha of the panels above it. Slot positions and sizes are canvas units here.
/// </summary>
public sealed class UISkeleton : Widget
{
    private SkeletonAnimation? skeleton;

    public SkeletonAnimation Skeleton
    {
        get
        {
            if (skeleton != null && !skeleton.IsDestroyed) return skeleton;
            skeleton = GetComponent<SkeletonAnimation>() ?? AddComponent<SkeletonAnimation>();
            skeleton.DrawSlotsInWorld = false;
            return skeleton;
        }
    }

    public override void Draw(IDraw draw)
    {
        var sk = Skeleton;
        var order = sk.SlotOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var r = sk.SlotRenderer(order[i].Name);
            if (r == null || string.IsNullOrEmpty(r.Sprite) || !r.GameObject.ActiveSelf) continue;
            var tint = r.Color * Color;
            if (tint.A <= 0f || r.Size.X == 0f || r.Size.Y == 0f) continue;
            draw.PushTransform(UIMath.LocalMatrix(r.Transform));
            try
            {
                Sprites.Paint(draw, r.Sprite, r.LocalBounds, tint);
            }
            finally
            {
                draw.PopTransform();
            }
        }
    }
}
