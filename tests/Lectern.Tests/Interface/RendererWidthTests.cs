/*
 * Compares the advance that `FontMetrics` gives for a glyph with the one Raylib's font loader
 * computes from the same font file at the same pixel size. Both must agree exactly, because text
 * laid out with one is drawn with the other. The characters are codes 32 to 126 and the Spanish
 * letters and marks.
 */
namespace Lectern.Tests.Interface;

using Lectern.Runtime;
using Raylib_cs;

/// <summary>The layout's glyph advances are the ones the desktop renderer's font loader produces (no window needed).</summary>
public sealed class RendererWidthTests
{
    const string Spanish = "áéíóúüñÁÉÍÓÚÑ¿¡«»’“”—";

    [Theory]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(61)]
    public unsafe void Advances_match_the_renderers_font_loader(int size)
    {
        var path = Path.Combine(InterfaceRuntime.AssetDirectory, "fonts", "CrimsonText-Roman.ttf");
        var data = File.ReadAllBytes(path);
        var codepoints = Enumerable.Range(32, 95).Concat(Spanish.Select(c => (int)c)).ToArray();
        var metrics = FontMetrics.Of(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null);
        // The glyph array is native memory, which the garbage collector does not free, so it is
        // released even when an assertion throws.
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
                Assert.True(glyphs[i].AdvanceX == metrics.Advance(codepoints[i], size),
                    $"'{(char)codepoints[i]}' at {size}: renderer {glyphs[i].AdvanceX}, layout {metrics.Advance(codepoints[i], size)}");
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }
}
