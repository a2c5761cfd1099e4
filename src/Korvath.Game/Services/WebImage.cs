using System.Buffers.Binary;

namespace Korvath.Game.Services;

/// <summary>
/// A downloaded image: its encoded bytes (PNG or JPEG, decoded by the window) and, for PNG, its
/// size read from the header. <see cref="TryCreate"/> refuses anything that is not an image.
/// </summary>
public sealed class WebImage
{
    private WebImage(byte[] data, string format, int width, int height)
    {
        Data = data;
        Format = format;
        Width = width;
        Height = height;
    }

    public byte[] Data { get; }

    /// <summary>".png" or ".jpg".</summary>
    public string Format { get; }

    /// <summary>Pixel size from the header; 0 when the format does not state it up front.</summary>
    public int Width { get; }
    public int Height { get; }

    public static WebImage? TryCreate(byte[] data)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data.AsSpan(0, 8).SequenceEqual(png))
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16, 4));
            int h = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20, 4));
            return w > 0 && h > 0 ? new WebImage(data, ".png", w, h) : null;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return new WebImage(data, ".jpg", 0, 0);
        return null;
    }
}
