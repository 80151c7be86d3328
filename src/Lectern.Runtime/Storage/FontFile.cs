/*
 * Checks a font from the outside in: file header, table directory, header tables, glyph index,
 * then character map, and returns the first problem it meets as a phrase. Each read relies on an
 * earlier length check, so the order matters: a read moved ahead of its check would throw on a
 * short file instead of returning a message. Numbers are read big-endian, and no state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Lectern.Runtime;

/// <summary>
/// A check of a TrueType or OpenType file's structure before a font parser is given it: the parsers trust the offsets
/// in the file and read wherever they point, so an empty, cut-short or overwritten font would take the program down.
/// Every table the parsers read must lie inside the file, and the offsets within them too.
/// </summary>
public static class FontFile
{
    /// <summary>What is wrong with the font file's bytes, in a few words; null when it can be read.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 12) return $"the file is cut short ({data.Length} bytes)";
        uint version = U32(data, 0);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */))
            return "it is not a TrueType or OpenType font";
        int tables = U16(data, 4);
        if (12 + 16L * tables > data.Length) return "the file is cut short (its table of contents is incomplete)";
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data.Slice(record, 4));
            // Held as long so that the sum of two 32-bit values cannot wrap; once it is within
            // data.Length, both fit the int casts below. A repeated tag keeps its last record.
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length) return $"the file is cut short (its table \"{tag.Trim()}\" runs past the end)";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.ContainsKey(required)) return $"it has no \"{required}\" table";
        bool outlines = found.ContainsKey("glyf") && found.ContainsKey("loca");
        // Tags are stored untrimmed, so the trailing space is part of the key.
        if (!outlines && !found.ContainsKey("CFF ")) return "it has no glyph outlines";

        var head = Table(data, found["head"]);
        var maxp = Table(data, found["maxp"]);
        var hhea = Table(data, found["hhea"]);
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36) return "one of its header tables is too short";
        if (U16(head, 18) == 0) return "its size in font units is zero";
        int glyphs = U16(maxp, 4), metrics = U16(hhea, 34);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs) return "its glyph counts do not agree";
        // The first glyphs take 4 bytes each and the rest 2: 100 glyphs with 10 metrics need 40 +
        // 180 = 220 bytes.
        if (found["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its glyph widths table is too short";

        if (outlines)
        {
            var loca = Table(data, found["loca"]);
            int glyfLength = found["glyf"].Length;
            bool longOffsets = U16(head, 50) == 1;
            // The index has one entry more than there are glyphs, the last marking the end, hence
            // the <= in the loop: 100 glyphs need 202 bytes with short offsets, 404 with long
            // ones.
            if (loca.Length < (glyphs + 1L) * (longOffsets ? 4 : 2)) return "its glyph index is too short";
            for (int g = 0; g <= glyphs; g++)
            {
                // Short entries hold half the real offset.
                long at = longOffsets ? U32(loca, 4 * g) : 2L * U16(loca, 2 * g);
                if (at > glyfLength) return "its glyph index points past its glyphs";
            }
        }
        return CmapProblem(Table(data, found["cmap"]));
    }

    static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its character map is too short";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) return "its character map is cut short";
        for (int i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4 > cmap.Length) return "its character map points past its end";
            int format = U16(cmap, (int)offset);
            // The place and width of the length field depend on the format; an unknown format, or
            // one cut off before its length, gives -1 and is refused below.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(cmap, (int)offset + 2),
                8 or 10 or 12 or 13 when offset + 8 <= cmap.Length => U32(cmap, (int)offset + 4),
                14 when offset + 6 <= cmap.Length => U32(cmap, (int)offset + 2),
                _ => -1,
            };
            if (length < 0 || offset + length > cmap.Length) return "its character map points past its end";
            // The field at 6 is twice the segment count, and each segment takes 8 bytes over four
            // arrays: 3 segments store 6 and need 16 + 24 = 40 bytes. Testing length first keeps
            // that read inside the table.
            if (format == 4 && (length < 16 || 16 + 4L * U16(cmap, (int)offset + 6) > length)) return "its character map is damaged";
            // Each group takes 12 bytes after a 16-byte header, so 2 groups need 40.
            if (format == 12 && (length < 16 || 16 + 12L * U32(cmap, (int)offset + 12) > length)) return "its character map is damaged";
        }
        return null;
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, (int Offset, int Length) at) => data.Slice(at.Offset, at.Length);
    static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
