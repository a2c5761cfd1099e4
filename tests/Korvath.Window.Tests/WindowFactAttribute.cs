namespace Korvath.Window.Tests;

/// <summary>
/// A fact that needs a real window: it reports itself skipped, with the reason, when there is no
/// display to open one on (neither DISPLAY nor an Xvfb to start) or when the tools that drive and
/// photograph it (xdotool, ImageMagick's import) are missing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why != null) Skip = why;
    }
}

/// <summary>A table of window cases: skipped, with the reason, where a <see cref="WindowFactAttribute"/> would be.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why != null) Skip = why;
    }
}
