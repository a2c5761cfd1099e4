using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// A group of widgets: its <see cref="Widget.Alpha"/> fades the whole subtree (so one alpha tween
/// fades a dialog with everything on it), it may clip its subtree to its rectangle, and it may
/// paint a background sprite. Not a raycast target unless asked.
/// </summary>
public class UIPanel : Widget
{
    /// <summary>Restricts drawing and hits of the subtree to <see cref="ClipRect"/>.</summary>
    public bool Clipping;

    /// <summary>Optional background sprite, drawn at full size under the children.</summary>
    public string? BackgroundSprite;

    /// <summary>Colour of the background; the panel's own alpha already fades it with the subtree.</summary>
    public Color BackgroundColor = Color.White;

    public virtual Rect ClipRect => LocalRect;

    public override void Draw(IDraw draw)
    {
        if (!string.IsNullOrEmpty(BackgroundSprite)) Sprites.Paint(draw, BackgroundSprite, LocalRect, BackgroundColor);
    }
}
