using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>Textures and fonts loaded once each; bilinear, without mipmaps (sharpest for text on a panel).</summary>
sealed class GpuTextures : IDisposable
{
    readonly Dictionary<Texture, RL.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture, long> _lastDrawn = new(ReferenceEqualityComparer.Instance);

    /// <summary>The frame being drawn, as the renderer counts them.</summary>
    public long Frame { get; set; }
    /// <summary>A font at one size: the glyphs rasterised so far, and the atlas that holds them.</summary>
    sealed class SizedFont
    {
        public RL.Font Font;
        public readonly HashSet<int> Glyphs = new();
        public HashSet<int>? Available;
    }

    readonly Dictionary<(string path, int size), SizedFont> _fonts = new();
    RL.Texture2D? _white;

    /// <summary>Latin-1 (with the pilcrow) and General Punctuation (curly quotes, dashes, ellipsis): what a font without metrics gets.</summary>
    static readonly int[] BasicCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x2000, 0x70)).ToArray();

    /// <summary>
    /// Every glyph the font has, as the layout measures with: a character the layout measured with its own
    /// advance must not be drawn as a missing-glyph mark with another.
    /// </summary>
    static HashSet<int> CodepointsOf(FontAsset font)
    {
        try { return FontMetrics.Of(font).Codepoints.ToHashSet(); }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException) { return BasicCodepoints.ToHashSet(); }
    }

    /// <summary>What every atlas starts with, so that ordinary text never makes one again: printable ASCII.</summary>
    static readonly int[] FirstGlyphs = Enumerable.Range(32, 95).ToArray();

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

    /// <summary>Where an image that cannot be decoded is named: the running runtime's log.</summary>
    public Log Log { get; set; } = Log.Process;

    public RL.Texture2D Get(Texture texture)
    {
        _lastDrawn[texture] = Frame;
        if (_textures.TryGetValue(texture, out var t)) return t;
        // A damaged file was named when it was loaded; it shows as a blank surface.
        t = texture.Problem != null ? White : Load(texture);
        if (!IsTextureValid(t))
        {
            Log.Error($"Image {texture.Path ?? texture.Name} cannot be shown: the image could not be decoded; it is left out");
            t = White;
        }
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

    /// <summary>
    /// The font file rasterised at exactly <paramref name="size"/> pixels, so glyphs are drawn unscaled, holding every
    /// glyph of <paramref name="text"/>. An atlas holds only the glyphs asked for so far (all of a font's hundreds at
    /// every size took a tenth of a second and large textures), and is made again when a text brings new ones.
    /// </summary>
    public RL.Font Font(FontAsset font, int size, string text)
    {
        var key = (font.Path ?? "built-in:" + font.Name, size);
        if (!_fonts.TryGetValue(key, out var f))
        {
            f = new SizedFont();
            if (font.Data != null || font.Path != null && File.Exists(font.Path))
            {
                f.Available = CodepointsOf(font);
                foreach (var c in FirstGlyphs) if (f.Available.Contains(c)) f.Glyphs.Add(c);
                Rasterise(font, size, f);
            }
            else f.Font = GetFontDefault();
            _fonts[key] = f;
        }
        if (f.Available == null) return f.Font;
        bool grew = false;
        foreach (var rune in text.EnumerateRunes())
            if (!f.Glyphs.Contains(rune.Value) && f.Available.Contains(rune.Value)) grew |= f.Glyphs.Add(rune.Value);
        if (grew)
        {
            // Glyphs of the old atlas may still wait in the batch to be drawn.
            RL.Rlgl.DrawRenderBatchActive();
            UnloadFont(f.Font);
            Rasterise(font, size, f);
        }
        return f.Font;
    }

    static void Rasterise(FontAsset font, int size, SizedFont f)
    {
        var codepoints = f.Glyphs.Order().ToArray();
        f.Font = font.Data is { } data
            ? LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length)
            : LoadFontEx(font.Path!, size, codepoints, codepoints.Length);
        SetTextureFilter(f.Font.Texture, RL.TextureFilter.Bilinear);
    }

    /// <summary>Unloads the textures not drawn since <paramref name="frame"/> (fonts stay: they serve every scene); returns how many.</summary>
    public int ReleaseUndrawnSince(long frame)
    {
        var gone = _lastDrawn.Where(p => p.Value < frame).Select(p => p.Key).ToList();
        foreach (var texture in gone)
        {
            if (_textures.Remove(texture, out var t) && (_white is not { } white || t.Id != white.Id)) UnloadTexture(t);
            _lastDrawn.Remove(texture);
        }
        return gone.Count;
    }

    /// <summary>How many textures are loaded for images (not counting fonts).</summary>
    public int Count => _textures.Count;

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (_white is not { } white || t.Id != white.Id) UnloadTexture(t);
        foreach (var f in _fonts.Values) if (f.Font.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f.Font);
        if (_white is { } w) UnloadTexture(w);
        _textures.Clear(); _fonts.Clear(); _lastDrawn.Clear();
    }
}
