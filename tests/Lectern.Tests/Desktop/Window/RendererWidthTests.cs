namespace Lectern.Tests.Desktop.Window;

using Lectern.Runtime;
using Lectern.Tests.Runtime.Interface;
using Raylib_cs;

/// <summary>The layout's glyph advances are the ones the desktop renderer's font loader produces (no window needed).</summary>
[Collection(Lectern.Tests.Support.InProcessRaylib.Name)]
public sealed class RendererWidthTests
{
    const string Spanish = "áéíóúüñÁÉÍÓÚÑ¿¡«»’“”—";

    /// <summary>
    /// Loading the font's own code points (as the renderer does), every advance equals the layout's, and characters
    /// the font lacks are left to the renderer's '?' fallback, which the layout uses too.
    /// </summary>
    [Theory]
    [InlineData("CrimsonText-Roman.ttf", 24)]
    [InlineData("CrimsonText-Roman.ttf", 48)]
    [InlineData("CrimsonText-Roman.ttf", 61)]
    [InlineData("CrimsonText-Bold.ttf", 48)]
    public unsafe void Advances_match_the_renderers_font_loader(string file, int size)
    {
        var path = Path.Combine(InterfaceRuntime.AssetDirectory, "fonts", file);
        var data = File.ReadAllBytes(path);
        var metrics = FontMetrics.Of(path);
        var codepoints = metrics.Codepoints.ToArray();
        Assert.Superset(Enumerable.Range(32, 95).Concat(Spanish.Select(c => (int)c)).ToHashSet(), codepoints.ToHashSet());
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null);
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
                Assert.True(glyphs[i].Value == codepoints[i] && glyphs[i].AdvanceX == metrics.Advance(codepoints[i], size),
                    $"U+{codepoints[i]:X4} at {size}: renderer {glyphs[i].Value}/{glyphs[i].AdvanceX}, layout {metrics.Advance(codepoints[i], size)}");
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }
}
