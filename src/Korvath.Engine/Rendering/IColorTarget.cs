using Korvath.Engine.Mathematics;

namespace Korvath.Engine.Rendering;

/// <summary>Something with a tint that alpha and colour tweens can drive (renderers and UI widgets).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
