namespace Korvath.Engine.Rendering;

/// <summary>The size of the window (or of the headless host's imaginary screen) in pixels.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Raised after a size change with the new width and height.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    public float Aspect => Width / (float)Height;

    private string? screenshotPath;

    /// <summary>Asks the window to save the next presented frame as a picture at <paramref name="path"/> (PNG or JPEG by its extension).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>The window's side: the picture asked for since the last call, if any.</summary>
    public bool TakeScreenshotRequest(out string path)
    {
        path = screenshotPath ?? "";
        screenshotPath = null;
        return path.Length > 0;
    }
}
