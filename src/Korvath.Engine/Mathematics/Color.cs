/*
 * Holds colours as floats and converts them to and from bytes and hexadecimal text by scaling with
 * 255 alone, with no gamma curve; channels outside 0..1 are stored as given and only limited when
 * read back as bytes.
 */
namespace Korvath.Engine.Mathematics;

/// <summary>A linear RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "RRGGBB" or "RRGGBBAA" hexadecimal text; false when the text is not such a colour.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        // Set before any check, so a caller that ignores a false result gets White, even when a
        // later digit is bad.
        color = White;
        if (hex.Length != 6 && hex.Length != 8) return false;
        Span<byte> b = stackalloc byte[4];
        // Six digits fill only three bytes, so alpha stays opaque unless the text has eight.
        b[3] = 255;
        for (int i = 0; i < hex.Length / 2; i++)
        {
            int hi = HexValue(hex[i * 2]), lo = HexValue(hex[i * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            // The first digit is the high one: "8F" gives 8 * 16 + 15 = 143.
            b[i] = (byte)(hi * 16 + lo);
        }
        color = FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result from running past either end: t = 1.5 acts as 1.
        t = Mathx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);
    /// <summary>
    /// Clamps before the cast, which would otherwise wrap: 1.2 rounds to 306 and gives 255, not 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
