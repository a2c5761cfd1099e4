using Korvath.Desktop;
using Raylib_cs;

namespace Korvath.Window.Tests;

/// <summary>The window's own glyph lookup must pick the glyph raylib would for every codepoint, present or missing.</summary>
[Collection(InProcessRaylib.Name)]
public sealed unsafe class GlyphIndexTests
{
    [Fact]
    public void Lookup_agrees_with_raylib_for_the_game_codepoints_and_for_missing_ones()
    {
        var cps = FontSet.GameCodepoints();
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSans-Regular.ttf"));
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, 16, cp, cps.Length, FontType.Default);
        Assert.True(glyphs != null);
        var recs = new Rectangle[cps.Length];
        try
        {
            fixed (Rectangle* r = recs)
            {
                var font = new Font { BaseSize = 16, GlyphCount = cps.Length, Glyphs = glyphs, Recs = r, Texture = new Texture2D { Id = 7 } };
                var index = new GlyphIndex();
                // Every codepoint of the set, the gaps between its ranges, and codepoints past the lookup table.
                var probes = cps.Concat(Enumerable.Range(0, 0x3000)).Concat(new[] { 0x1F600, 0x10FFFF, -1 });
                foreach (int c in probes)
                    Assert.True(Raylib.GetGlyphIndex(font, c) == index.Of(font, c), $"codepoint U+{c:X4}");
                // A missing codepoint draws as '?'.
                Assert.Equal('?', glyphs[index.Of(font, 0x4E00)].Value);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}
