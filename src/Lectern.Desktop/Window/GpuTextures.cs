using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>Textures and fonts loaded once each; bilinear, without mipmaps (sharpest for text on a panel).</summary>
sealed class GpuTextures : IDisposable
{
    readonly Dictionary<Texture, RL.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(string path, int size), RL.Font> _fonts = new();
    RL.Texture2D? _white;

    /// <summary>Latin-1 (with the pilcrow) and General Punctuation (curly quotes, dashes, ellipsis): what a font without metrics gets.</summary>
    static readonly int[] BasicCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x2000, 0x70)).ToArray();

    /// <summary>
    /// Every glyph the font has, as the layout measures with: a character the layout measured with its own
    /// advance must not be drawn as a missing-glyph mark with another.
    /// </summary>
    static int[] CodepointsOf(FontAsset font)
    {
        try { return FontMetrics.Of(font).Codepoints.ToArray(); }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException) { return BasicCodepoints; }
    }

    /// <summary>A 1×1 white texture, for untextured materials.</summary>
    public RL.Texture2D White
    {
        get
        {
            if (_white is { } w) return w;
            var img = GenImageColor(1, 1, RL.Color.White);
            var t = LoadTextureFromImage(img);
            UnloadImage(img);
            _white = t;
            return t;
        }
    }

    public RL.Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var t)) return t;
        t = Load(texture);
        _textures[texture] = t;
        return t;
    }

    static unsafe RL.Texture2D Load(Texture texture)
    {
        RL.Texture2D t;
        if (texture.Pixels is { } px)
        {
            fixed (byte* p = px)
            {
                var img = new RL.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                t = LoadTextureFromImage(img);
            }
        }
        else if (texture.Png is { } png)
        {
            var img = LoadImageFromMemory(".png", png);
            t = LoadTextureFromImage(img);
            UnloadImage(img);
        }
        else t = LoadTexture(texture.Path!);
        SetTextureFilter(t, RL.TextureFilter.Bilinear);
        return t;
    }

    /// <summary>The font file rasterised at exactly <paramref name="size"/> pixels, so glyphs are drawn unscaled.</summary>
    public RL.Font Font(FontAsset font, int size)
    {
        var key = (font.Path ?? "", size);
        if (_fonts.TryGetValue(key, out var f)) return f;
        if (font.Path != null && File.Exists(font.Path))
        {
            var codepoints = CodepointsOf(font);
            f = LoadFontEx(font.Path, size, codepoints, codepoints.Length);
        }
        else f = GetFontDefault();
        SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        _fonts[key] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) UnloadTexture(t);
        foreach (var f in _fonts.Values) if (f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
        if (_white is { } w) UnloadTexture(w);
        _textures.Clear(); _fonts.Clear();
    }
}
