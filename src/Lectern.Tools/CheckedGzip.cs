using System.Buffers.Binary;
using System.IO.Compression;
using Lectern.Runtime;

namespace Lectern.Tools;

/// <summary>
/// A gzip file read to its end and checked: the decompressor stops without a word where a file is cut short, so the
/// length and CRC-32 that close the file are compared with what was read, and a file that does not match is refused
/// with its name.
/// </summary>
public sealed class CheckedGzip : Stream
{
    /// <summary>The gzip header and the closing CRC and length: no gzip file is shorter.</summary>
    const int Smallest = 18;

    readonly string _path;
    readonly FileStream _file;
    readonly GZipStream _gzip;
    uint _crc;
    long _length;
    bool _ended;

    CheckedGzip(string path)
    {
        _path = path;
        _file = File.OpenRead(path);
        _gzip = new GZipStream(_file, CompressionMode.Decompress, leaveOpen: true);
    }

    /// <summary>Opens <paramref name="path"/>: a ".gz" file decompressed and checked, any other as it is.</summary>
    public static Stream OpenRead(string path) =>
        path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase) ? new CheckedGzip(path) : File.OpenRead(path);

    /// <summary>Opens the gzip file <paramref name="path"/>, whatever its name, decompressed and checked.</summary>
    public static Stream OpenGzip(string path) => new CheckedGzip(path);

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int read;
        try { read = _gzip.Read(buffer); }
        // Once text has come out of it the file is gzip; what goes wrong later is damage.
        catch (InvalidDataException e) when (_length > 0) { throw Damaged(e.Message); }
        if (read > 0)
        {
            _crc = Crc32.Append(_crc, buffer[..read]);
            _length += read;
        }
        else if (buffer.Length > 0 && !_ended)
        {
            _ended = true;
            Check();
        }
        return read;
    }

    void Check()
    {
        if (_file.Length < Smallest) throw Damaged($"it is {_file.Length} bytes, shorter than any gzip file");
        Span<byte> tail = stackalloc byte[8];
        _file.Position = _file.Length - 8;
        _file.ReadExactly(tail);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(tail), length = BinaryPrimitives.ReadUInt32LittleEndian(tail[4..]);
        if (crc != _crc || length != (uint)_length)
            throw Damaged($"{_length} bytes were read where its end gives {length}, and its check does not match");
    }

    InvalidDataException Damaged(string why) => new($"{_path} is cut short or damaged: {why}");

    protected override void Dispose(bool disposing)
    {
        if (disposing) { _gzip.Dispose(); _file.Dispose(); }
        base.Dispose(disposing);
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _length; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
