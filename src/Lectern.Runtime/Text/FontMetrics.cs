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
    // Unscaled advances of the UTF-16 code units, a page of them at a time as text first asks for one: a text
    // reaches few pages, and reading all 65,536 from the font took a good part of a start.
    readonly int[]?[] _unscaled = new int[]?[AdvanceTable.Pages];
    readonly ConcurrentDictionary<int, AdvanceTable> _bySize = new();
    readonly Lock _lock = new();
    readonly int _fallbackUnscaled;

    FontMetrics(string path, byte[] data)
    {
        Path = path;
        _info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"{path} is not a TrueType font file");
        _fallbackUnscaled = ReadUnscaled('?', fallback: 0);
    }

    /// <summary>The font file's path.</summary>
    public string Path { get; }

    /// <summary>The metrics of the font file at <paramref name="path"/>, read once per file.</summary>
    public static FontMetrics Of(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (ByPath.TryGetValue(full, out var m)) return m;
        if (!File.Exists(full)) throw new FileNotFoundException($"font file {full} does not exist", full);
        return ByPath.GetOrAdd(full, p => Read(p, Offered.TryRemove(p, out var bytes) ? bytes : File.ReadAllBytes(p)));
    }

    // A font file's bytes as its check read them, until its metrics are read from them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Offered = new(StringComparer.Ordinal);

    /// <summary>Hands over the bytes just read from a font file, for its metrics not to read the file again.</summary>
    internal static void Offer(string path, byte[] bytes)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!ByPath.ContainsKey(full)) Offered[full] = bytes;
    }

    /// <summary>The metrics of a font asset.</summary>
    public static FontMetrics Of(FontAsset font) =>
        font.Data is { } data ? ByPath.GetOrAdd("built-in:" + font.Name, p => Read(p, data))
        : Of(font.Path ?? throw new InvalidOperationException($"font {font.Name} has no file"));

    /// <summary>The parser reads wherever the file's offsets point: a damaged file is refused before it is given one.</summary>
    static FontMetrics Read(string path, byte[] data) =>
        FontFile.Problem(data) is { } problem ? throw new InvalidDataException($"font file {path} cannot be used: {problem}") : new FontMetrics(path, data);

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

    /// <summary>How tall a capital letter ('H') stands at <paramref name="pixelHeight"/>, in the same units.</summary>
    public float CapHeight(float pixelHeight)
    {
        int x0, y0, x1, y1;
        if (StbTrueType.stbtt_GetCodepointBox(_info, 'H', &x0, &y0, &x1, &y1) == 0) return 0;
        return (y1 - y0) * Scale(pixelHeight);
    }

    /// <summary>The scale from font units to pixels at <paramref name="pixelHeight"/>.</summary>
    public float Scale(float pixelHeight) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelHeight);

    /// <summary>
    /// Whole-pixel advances at <paramref name="fontSize"/>, indexed by UTF-16 code unit (characters the font lacks
    /// take the advance of '?'). One table per size.
    /// </summary>
    public AdvanceTable Advances(int fontSize) => _bySize.GetOrAdd(fontSize, size => new AdvanceTable(this, Scale(size)));

    /// <summary>The whole-pixel advance of one code point at <paramref name="fontSize"/>.</summary>
    public int Advance(int codepoint, int fontSize)
    {
        if (codepoint is >= 0 and < 65536) return Advances(fontSize)[(char)codepoint];
        return (int)(ReadUnscaled(codepoint, _fallbackUnscaled) * Scale(fontSize));
    }

    /// <summary>The unscaled advances of one page of code units, read from the font the first time.</summary>
    internal int[] UnscaledPage(int page)
    {
        if (Volatile.Read(ref _unscaled[page]) is { } known) return known;
        lock (_lock)
        {
            if (_unscaled[page] is { } raced) return raced;
            var advances = new int[AdvanceTable.PageSize];
            int first = page * AdvanceTable.PageSize;
            for (int i = 0; i < advances.Length; i++) advances[i] = ReadUnscaled(first + i, _fallbackUnscaled);
            Volatile.Write(ref _unscaled[page], advances);
            return advances;
        }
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

/// <summary>
/// Whole-pixel advances of one font at one size, indexed by UTF-16 code unit. A page of 256 code units is worked out
/// the first time a character of it is asked for, so the table holds only the scripts its texts use.
/// </summary>
public sealed class AdvanceTable
{
    internal const int PageBits = 8, PageSize = 1 << PageBits, Pages = 65536 >> PageBits;

    readonly FontMetrics _font;
    readonly float _scale;
    readonly int[]?[] _pages = new int[]?[Pages];

    internal AdvanceTable(FontMetrics font, float scale) => (_font, _scale) = (font, scale);

    /// <summary>How far the pen moves after <paramref name="c"/>, in whole pixels at this size.</summary>
    public int this[char c] => (Volatile.Read(ref _pages[c >> PageBits]) ?? Page(c >> PageBits))[c & (PageSize - 1)];

    int[] Page(int page)
    {
        var unscaled = _font.UnscaledPage(page);
        var scaled = new int[PageSize];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = (int)(unscaled[i] * _scale);
        // Two threads may both work a page out; either result is the same.
        Volatile.Write(ref _pages[page], scaled);
        return scaled;
    }
}
