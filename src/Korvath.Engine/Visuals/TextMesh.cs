using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>World-space text; <see cref="Text"/> may carry colour tags [RRGGBBAA]…[-].</summary>
public sealed class TextMesh : Renderer
{
    public string Text = "";
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize = 1f;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public bool Bold;
    public Color OutlineColor = Color.Black.WithAlpha(0.6f);
}

/// <summary>One run of text with a single colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>Parses the inline colour tags [RRGGBBAA] (or [RRGGBB]) … [-]; unknown brackets are kept as text.</summary>
public static class ColorTags
{
    /// <summary>Removes the tags and fills <paramref name="runs"/> with the coloured runs of the plain text.</summary>
    public static string Parse(string text, Color baseColor, List<TextRun> runs) => throw new NotImplementedException();

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) => throw new NotImplementedException();
}
