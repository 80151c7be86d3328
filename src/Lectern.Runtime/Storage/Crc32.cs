namespace Lectern.Runtime;

/// <summary>The CRC-32 of PNG chunks and gzip streams (the reflected polynomial 0xEDB88320).</summary>
public static class Crc32
{
    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>Carries a CRC on over <paramref name="data"/>: start from 0, pass each result to the next part.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        uint c = ~crc;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    /// <summary>The CRC of <paramref name="data"/> alone.</summary>
    public static uint Of(ReadOnlySpan<byte> data) => Append(0, data);
}
