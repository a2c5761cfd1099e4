using Korvath.Engine.Core;
using Raylib_cs;

namespace Korvath.Desktop;

/// <summary>
/// The bundled Noto Sans faces (regular and bold), rasterised once at a large base size with
/// mipmaps and trilinear filtering so both big titles and small labels stay smooth. The glyphs
/// are rasterised and packed, and the atlas's mipmaps made, on a worker thread started with the
/// set (it overlaps the window's start-up); the atlas is uploaded to the GPU on first use, on
/// the main thread, so a window that never draws text pays only for the worker. raylib's
/// built-in pixel font is never used: a missing file falls back to the other face, and only when
/// both are missing to the built-in font, with an error in the log.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    /// <summary>Shift of the text box, in line heights, so capitals sit centred on a middle anchor.</summary>
    public const float VerticalNudge = -0.02f;

    private const int GlyphPadding = 4;

    private readonly string directory;
    private readonly Task<Prepared?[]> preparing;
    private Font regular, bold;
    private bool loaded;
    private bool disposed;

    /// <summary>Glyph data and a packed atlas image made off the main thread (pointers owned by raylib's allocator).</summary>
    private sealed record Prepared(string Path, nint Glyphs, nint Recs, Image Atlas, int Count);

    public FontSet(string directory)
    {
        this.directory = directory;
        var cps = GameCodepoints();
        preparing = Task.Run(() =>
        {
            var faces = new[] { Prepare("NotoSans-Regular.ttf", cps), Prepare("NotoSans-Bold.ttf", cps) };
            LaunchTrace.Mark("font atlases packed");
            return faces;
        });
    }

    public Font Get(bool isBold)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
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
        var prepared = preparing.GetAwaiter().GetResult();
        LaunchTrace.Mark("font atlases awaited");
        bool hasRegular = TryUpload(prepared[0], out regular);
        bool hasBold = TryUpload(prepared[1], out bold);
        if (!hasRegular && hasBold) regular = bold;
        if (!hasBold && hasRegular) bold = regular;
        LaunchTrace.Mark("font atlases uploaded");
        if (!hasRegular && !hasBold)
        {
            Log.Error($"No font found in \"{directory}\"; text falls back to the built-in font");
            regular = bold = Raylib.GetFontDefault();
        }
    }

    /// <summary>Reads and rasterises one face and packs its atlas image: CPU work only, safe off the main thread.</summary>
    private unsafe Prepared? Prepare(string file, int[] cps)
    {
        string path = Path.Combine(directory, file);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Font file missing: \"{path}\"");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cp = cps)
                glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cp, cps.Length, FontType.Default);
            if (glyphs == null)
            {
                Log.Warning($"Font file could not be read: \"{path}\"");
                return null;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
            // The mipmap chain is made here rather than by the GPU driver: a software GL spends
            // over 100 ms compiling its mipmap pass on first use, on the main thread.
            Raylib.ImageMipmaps(&atlas);
            return new Prepared(path, (nint)glyphs, (nint)recs, atlas, cps.Length);
        }
        catch (IOException e)
        {
            Log.Warning($"Font file could not be read: \"{path}\" ({e.Message})");
            return null;
        }
    }

    private static unsafe bool TryUpload(Prepared? p, out Font font)
    {
        font = default;
        if (p == null) return false;
        var texture = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        if (texture.Id == 0)
        {
            Log.Warning($"Font atlas could not be uploaded: \"{p.Path}\"");
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)p.Recs,
            Glyphs = (GlyphInfo*)p.Glyphs,
        };
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!loaded)
        {
            // Prepared but never used: the atlases and glyph tables still need freeing.
            if (preparing.IsCompletedSuccessfully)
                foreach (var p in preparing.Result)
                    if (p != null) Raylib.UnloadImage(p.Atlas);
            return;
        }
        var def = Raylib.GetFontDefault();
        if (regular.Texture.Id != 0 && regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != 0 && bold.Texture.Id != regular.Texture.Id && bold.Texture.Id != def.Texture.Id) Raylib.UnloadFont(bold);
        loaded = false;
    }
}
