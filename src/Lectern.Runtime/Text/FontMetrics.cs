using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace Lectern.Runtime;

/// <summary>
/// Horizontal metrics of one TrueType file, read headless. Advances follow the desktop renderer's rule:
/// scale from the pixel height, each glyph's advance truncated to whole pixels, no kerning.
/// </summary>
public sealed unsafe class FontMetrics
{
    static readonly ConcurrentDictionary<string, FontMetrics> ByPath = new(StringComparer.Ordinal);

    readonly StbTrueType.stbtt_fontinfo _info;
    // Unscaled advances per UTF-16 code unit; int.MinValue = not read yet.
    readonly int[] _unscaled = new int[65536];
    readonly ConcurrentDictionary<int, int[]> _bySize = new();
    readonly Lock _lock = new();
    readonly int _fallbackUnscaled;

    FontMetrics(string path, byte[] data)
    {
        Path = path;
        _info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"{path} is not a TrueType font file");
        Array.Fill(_unscaled, int.MinValue);
        _fallbackUnscaled = ReadUnscaled('?', fallback: 0);
    }

    public string Path { get; }

    /// <summary>The metrics of the font file at <paramref name="path"/>, read once per file.</summary>
    public static FontMetrics Of(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (ByPath.TryGetValue(full, out var m)) return m;
        if (!File.Exists(full)) throw new FileNotFoundException($"font file {full} does not exist", full);
        return ByPath.GetOrAdd(full, p => new FontMetrics(p, File.ReadAllBytes(p)));
    }

    /// <summary>The metrics of a font asset.</summary>
    public static FontMetrics Of(FontAsset font) =>
        Of(font.Path ?? throw new InvalidOperationException($"font {font.Name} has no file"));

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    int[]? _codepoints;

    /// <summary>
    /// Every code point below U+10000 the font has a glyph for, ascending. The renderer loads these so that what it
    /// draws uses the same glyphs (and advances) as the layout.
    /// </summary>
    public IReadOnlyList<int> Codepoints
    {
        get
        {
            if (_codepoints != null) return _codepoints;
            var list = new List<int>();
            for (int c = 32; c < 65536; c++)
                if (c is < 0xD800 or > 0xDFFF && HasGlyph(c)) list.Add(c);
            return _codepoints = list.ToArray();
        }
    }

    /// <summary>The scale from font units to pixels at <paramref name="pixelHeight"/>.</summary>
    public float Scale(float pixelHeight) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelHeight);

    /// <summary>
    /// Whole-pixel advances at <paramref name="fontSize"/>, indexed by UTF-16 code unit (characters the font lacks
    /// take the advance of '?'). Built once per size.
    /// </summary>
    public int[] Advances(int fontSize) => _bySize.GetOrAdd(fontSize, BuildAdvances);

    /// <summary>The whole-pixel advance of one code point at <paramref name="fontSize"/>.</summary>
    public int Advance(int codepoint, int fontSize)
    {
        if (codepoint is >= 0 and < 65536) return Advances(fontSize)[codepoint];
        return (int)(ReadUnscaled(codepoint, _fallbackUnscaled) * Scale(fontSize));
    }

    int[] BuildAdvances(int fontSize)
    {
        float scale = Scale(fontSize);
        var a = new int[65536];
        lock (_lock)
        {
            for (int c = 0; c < 65536; c++)
            {
                int u = _unscaled[c];
                if (u == int.MinValue) _unscaled[c] = u = ReadUnscaled(c, _fallbackUnscaled);
                a[c] = (int)(u * scale);
            }
        }
        return a;
    }

    int ReadUnscaled(int codepoint, int fallback)
    {
        int glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        if (glyph == 0) return fallback;
        // The renderer's font loader gives an outline-less glyph no advance unless it is the plain space
        // (it makes no bitmap for it); no-break space is the case that shows in Crimson Text.
        if (codepoint != ' ' && StbTrueType.stbtt_IsGlyphEmpty(_info, glyph) != 0) return 0;
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb);
        return advance;
    }
}
