using System.Collections.Concurrent;

namespace Lectern.Runtime;

/// <summary>Something loaded from the asset directory by name.</summary>
public abstract class Asset
{
    protected Asset(string name, string? path) { Name = name; Path = path; }
    public string Name { get; }
    /// <summary>The file it came from, or null for assets made in memory.</summary>
    public string? Path { get; }
    public override string ToString() => Name;
}

/// <summary>
/// An image. Pixels come from <see cref="Asset.Path"/> (PNG), from a PNG file's bytes held in memory (a download), or
/// are given in memory (RGBA, top row first), as a JPEG file's are once decoded.
/// </summary>
public sealed class Texture : Asset
{
    int _width = -1, _height = -1;

    public Texture(string name, string path) : base(name, path) { }

    Texture(string name, byte[] png) : base(name, null) => Png = png;

    /// <summary>A texture of a PNG file's bytes; throws <see cref="InvalidDataException"/> when they are not a PNG image.</summary>
    public static Texture FromPng(string name, byte[] png)
    {
        var t = new Texture(name, png);
        t.ReadSize();
        return t;
    }

    /// <summary>
    /// A texture of an image file's bytes, PNG or JPEG (a JPEG is decoded here, since the renderer takes PNG or pixels);
    /// throws <see cref="InvalidDataException"/> when they are neither.
    /// </summary>
    public static Texture FromImage(string name, byte[] bytes)
    {
        if (IsJpeg(bytes)) return FromJpeg(name, bytes);
        try { return FromPng(name, bytes); }
        catch (InvalidDataException) { throw new InvalidDataException($"{name} is not a PNG or JPEG image"); }
    }

    /// <summary>A JPEG file starts with the start-of-image marker and another marker.</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>A JPEG file's bytes decoded to RGBA; throws <see cref="InvalidDataException"/> when they cannot be decoded.</summary>
    public static Texture FromJpeg(string name, byte[] jpeg)
    {
        StbImageSharp.ImageResult image;
        try { image = StbImageSharp.ImageResult.FromMemory(jpeg, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name} is not a JPEG image that can be read: {e.Message}", e);
        }
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    public Texture(string name, int width, int height, byte[] rgba) : base(name, null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: {rgba.Length} bytes for {width}×{height} pixels");
        _width = width; _height = height; Pixels = rgba;
    }

    public byte[]? Pixels { get; }
    /// <summary>The bytes of a PNG file, for a texture made from a download.</summary>
    public byte[]? Png { get; }
    public int Width { get { ReadSize(); return _width; } }
    public int Height { get { ReadSize(); return _height; } }

    void ReadSize()
    {
        if (_width >= 0 || Path == null && Png == null) return;
        // The PNG header holds the size in the IHDR chunk at bytes 16..23.
        Span<byte> head = stackalloc byte[24];
        int read;
        if (Png != null) { read = Math.Min(head.Length, Png.Length); Png.AsSpan(0, read).CopyTo(head); }
        else { using var f = File.OpenRead(Path!); read = f.Read(head); }
        if (read < 24 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
            throw new InvalidDataException($"{Path ?? Name} is not a PNG file");
        _width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        _height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
    }
}

/// <summary>A texture shown by an image widget or a cursor.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture) : base(name, texture.Path) => Texture = texture;
    public Texture Texture { get; }
}

/// <summary>A TrueType font file.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, string path) : base(name, path) { }
}

/// <summary>A sound. Samples come from a file (WAV, OGG) or are given in memory (mono float samples).</summary>
public sealed class AudioClip : Asset
{
    /// <summary>A clip read from <paramref name="path"/>; without a path, one that only has a length (nothing to play).</summary>
    public AudioClip(string name, string? path, float length) : base(name, path) => Length = length;

    public AudioClip(string name, float[] samples, int sampleRate) : base(name, null)
    {
        Samples = samples; SampleRate = sampleRate; Length = samples.Length / (float)sampleRate;
    }

    public float[]? Samples { get; }
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
}

/// <summary>
/// Loads assets by name from the asset directory and keeps one instance of each.
/// Names may carry their folder ("images/ring.png") or be bare ("ring"); bare names are looked up
/// in the folder of their kind, with or without extension.
/// </summary>
public sealed class AssetStore(string root)
{
    readonly ConcurrentDictionary<(Type, string), Asset?> _cache = new();
    readonly ConcurrentDictionary<string, Asset> _made = new();

    public string Root { get; } = root;

    static readonly Dictionary<Type, (string folder, string[] ext)> Kinds = new()
    {
        [typeof(Texture)] = ("images", new[] { ".png", ".jpg", ".jpeg" }),
        [typeof(Sprite)] = ("images", new[] { ".png" }),
        [typeof(FontAsset)] = ("fonts", new[] { ".ttf", ".otf" }),
        [typeof(AudioClip)] = ("audio", new[] { ".wav", ".ogg", ".mp3" }),
    };

    /// <summary>Registers an asset made in memory under its name (procedural sprites, synthesised clips).</summary>
    public void Register(Asset asset) => _made[asset.GetType().Name + ":" + asset.Name] = asset;

    /// <summary>The asset named <paramref name="name"/>, or null when no file or registered asset has that name.</summary>
    public T? Load<T>(string name) where T : Asset => (T?)_cache.GetOrAdd((typeof(T), name), k => Find(typeof(T), k.Item2));

    Asset? Find(Type t, string name)
    {
        if (_made.TryGetValue(t.Name + ":" + name, out var made)) return made;
        if (t == typeof(Sprite) && _made.TryGetValue(nameof(Texture) + ":" + name, out var tex)) return new Sprite(name, (Texture)tex);
        var path = FindFile(t, name);
        if (path == null) return null;
        var bare = System.IO.Path.GetFileNameWithoutExtension(path);
        if (t == typeof(Texture))
            return path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase)
                ? Texture.FromJpeg(bare, File.ReadAllBytes(path))
                : new Texture(bare, path);
        if (t == typeof(Sprite)) return new Sprite(bare, new Texture(bare, path));
        if (t == typeof(FontAsset)) return new FontAsset(System.IO.Path.GetFileName(name), path);
        if (t == typeof(AudioClip)) return new AudioClip(bare, path, AudioFiles.LengthOf(path));
        return null;
    }

    /// <summary>The file for an asset name, or null.</summary>
    public string? FindFile(Type t, string name)
    {
        if (!Kinds.TryGetValue(t, out var kind)) return null;
        var candidates = new List<string> { name, System.IO.Path.Combine(kind.folder, name) };
        foreach (var e in kind.ext) { candidates.Add(name + e); candidates.Add(System.IO.Path.Combine(kind.folder, name + e)); }
        foreach (var c in candidates)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, c));
            if (full.StartsWith(System.IO.Path.GetFullPath(Root), StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>Reads the length of audio files without decoding them.</summary>
public static class AudioFiles
{
    public static float LengthOf(string path)
    {
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return 0;
        using var f = File.OpenRead(path);
        using var r = new BinaryReader(f);
        if (f.Length < 44) return 0;
        f.Position = 22; int channels = r.ReadInt16(); int rate = r.ReadInt32();
        f.Position = 34; int bits = r.ReadInt16();
        // Walk the chunks to find "data".
        f.Position = 12;
        while (f.Position + 8 <= f.Length)
        {
            var id = new string(r.ReadChars(4)); int size = r.ReadInt32();
            if (id == "data") return channels * rate * bits == 0 ? 0 : size / (float)(channels * rate * (bits / 8));
            f.Position += size + (size & 1);
        }
        return 0;
    }
}
