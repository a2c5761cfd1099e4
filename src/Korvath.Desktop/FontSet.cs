using Korvath.Engine.Core;
using Raylib_cs;

namespace Korvath.Desktop;

/// <summary>
/// The bundled Noto Sans faces (regular and bold), rasterised once at a large base size with
/// mipmaps and trilinear filtering so both big titles and small labels stay smooth. Loaded on
/// first use, so a window that never draws text pays nothing. raylib's built-in pixel font is
/// never used: a missing file falls back to the other face, and only when both are missing to
/// the built-in font, with an error in the log.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    /// <summary>Shift of the text box, in line heights, so capitals sit centred on a middle anchor.</summary>
    public const float VerticalNudge = -0.02f;

    private readonly string directory;
    private Font regular, bold;
    private bool loaded;

    public FontSet(string directory) => this.directory = directory;

    public Font Get(bool isBold)
    {
        if (!loaded) Load();
        return isBold ? bold : regular;
    }

    /// <summary>Latin-1, Latin Extended-A, general punctuation, the euro sign, arrows and a few symbols.</summary>
    public static int[] GameCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x205E; c++) list.Add(c);
        list.Add(0x20AC);
        list.Add(0x2122);
        for (int c = 0x2190; c <= 0x2199; c++) list.Add(c);
        list.AddRange(new[] { 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715, 0x2764 });
        return list.ToArray();
    }

    private void Load()
    {
        loaded = true;
        var cps = GameCodepoints();
        bool hasRegular = TryLoad("NotoSans-Regular.ttf", cps, out regular);
        bool hasBold = TryLoad("NotoSans-Bold.ttf", cps, out bold);
        if (!hasRegular && hasBold) regular = bold;
        if (!hasBold && hasRegular) bold = regular;
        if (!hasRegular && !hasBold)
        {
            Log.Error($"No font found in \"{directory}\"; text falls back to the built-in font");
            regular = bold = Raylib.GetFontDefault();
        }
    }

    private bool TryLoad(string file, int[] cps, out Font font)
    {
        font = default;
        string path = Path.Combine(directory, file);
        if (!File.Exists(path))
        {
            Log.Warning($"Font file missing: \"{path}\"");
            return false;
        }
        font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"Font file could not be read: \"{path}\"");
            return false;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        var def = Raylib.GetFontDefault();
        if (regular.Texture.Id != 0 && regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != 0 && bold.Texture.Id != regular.Texture.Id && bold.Texture.Id != def.Texture.Id) Raylib.UnloadFont(bold);
        loaded = false;
    }
}
