using System.Buffers.Binary;

namespace Lectern.Runtime;

/// <summary>
/// Checks of image and sound files before they are handed to a decoder, so that a damaged one is named once with
/// what is wrong with it and left out, instead of being dropped without a word or failing later without its name.
/// </summary>
public static class MediaFiles
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>What is wrong with a PNG file's bytes: cut short, a chunk whose check does not match, no image data; null when whole.</summary>
    public static string? PngProblem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 8 || !data[..8].SequenceEqual(PngSignature)) return "it is not a PNG image";
        int at = 8;
        bool first = true, image = false;
        while (true)
        {
            if (at + 12 > data.Length) return "the file is cut short";
            long length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            if (at + 12 + length > data.Length) return "the file is cut short";
            var typeAndData = data.Slice(at + 4, 4 + (int)length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (Crc32.Of(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]))
                return $"its \"{type}\" chunk is damaged";
            if (first && (type != "IHDR" || length != 13)) return "it does not start with an image header";
            first = false;
            if (type == "IDAT") image = true;
            if (type == "IEND") return image ? null : "it holds no image data";
            at += 12 + (int)length;
        }
    }

    /// <summary>
    /// What is wrong with a WAV file, or null; with <paramref name="seconds"/> its length. Only the chunk headers are
    /// read, up to the sound data: a clip is checked when its scene is built, and reading megabytes of samples for a
    /// length cost the start more than the rest of the scene.
    /// </summary>
    public static string? WavProblem(Stream file, out float seconds)
    {
        seconds = 0;
        long length = file.Length;
        if (length == 0) return "the file is empty";
        Span<byte> head = stackalloc byte[16];
        if (length < 12 || !ReadAt(file, 0, head[..12]) || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "it is not a WAV sound";
        int channels = 0, rate = 0, bits = 0;
        long at = 12;
        while (at + 8 <= length)
        {
            if (!ReadAt(file, at, head[..8])) return "the file is cut short";
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            if (head[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || at + 8 + 16 > length || !ReadAt(file, at + 8, head)) return "its format chunk is cut short";
                channels = BinaryPrimitives.ReadUInt16LittleEndian(head[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(head[14..]);
                if (channels == 0 || rate <= 0 || bits is 0 or > 64 || bits % 8 != 0) return "its format is damaged";
            }
            else if (head[..4].SequenceEqual("data"u8))
            {
                if (channels == 0) return "its sound data comes before its format";
                // A file written as a stream may give no true size: what is there is played.
                size = Math.Min(size, length - at - 8);
                seconds = size / (float)(channels * rate * (bits / 8));
                return null;
            }
            at += 8 + size + (size & 1);
        }
        return "it holds no sound data";
    }

    /// <summary>The WAV file at <paramref name="path"/> checked as <see cref="WavProblem(Stream, out float)"/> does.</summary>
    public static string? WavProblem(string path, out float seconds)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        return WavProblem(file, out seconds);
    }

    static bool ReadAt(Stream file, long at, Span<byte> into)
    {
        file.Position = at;
        return file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
    }
}
