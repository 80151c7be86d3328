using System.Collections.Concurrent;

namespace Lectern.Runtime;

/// <summary>Something loaded from the asset directory by name.</summary>
public abstract class Asset
{
    /// <summary>An asset named <paramref name="name"/>, read from <paramref name="path"/> or, when it is null, made in memory.</summary>
    protected Asset(string name, string? path) { Name = name; Path = path; }
    /// <summary>The name the asset is known by.</summary>
    public string Name { get; }
    /// <summary>The file it came from, or null for assets made in memory.</summary>
    public string? Path { get; }
    readonly object _checking = new();
    Func<string?>? _check;
    string? _problem;

    /// <summary>
    /// What is wrong with its file, when it is damaged: it then stands in the scene with nothing to show or play, and
    /// one line names the file and the fault. A file whose check waits (an image not yet drawn) is checked when this is
    /// first asked for, or by <see cref="AssetStore.CheckWaiting"/> in the frames after the first.
    /// </summary>
    public string? Problem
    {
        get { CheckNow(); return _problem; }
        internal set { lock (_checking) { _check = null; _problem = value; } }
    }

    /// <summary>Leaves the file's check to the first time its problem is asked for.</summary>
    internal void CheckLater(Func<string?> check) { lock (_checking) _check = check; }

    /// <summary>Runs a check that waits, once.</summary>
    internal void CheckNow()
    {
        if (Volatile.Read(ref _check) == null) return;
        lock (_checking)
        {
            if (_check is not { } check) return;
            _check = null;
            _problem = check();
        }
    }
    /// <summary>The asset's name.</summary>
    public override string ToString() => Name;
}

/// <summary>
/// An image. Pixels come from <see cref="Asset.Path"/> (PNG), from a PNG file's bytes held in memory (a download), or
/// are given in memory (RGBA, top row first), as a JPEG file's are once decoded.
/// </summary>
public sealed class Texture : Asset
{
    int _width = -1, _height = -1;

    /// <summary>A texture of the PNG file at <paramref name="path"/>, read when it is first used.</summary>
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

    /// <summary>A texture of pixels in memory: four bytes (RGBA) a pixel, top row first.</summary>
    /// <exception cref="ArgumentException"><paramref name="rgba"/> is not width × height × 4 bytes long.</exception>
    public Texture(string name, int width, int height, byte[] rgba) : base(name, null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: {rgba.Length} bytes for {width}×{height} pixels");
        _width = width; _height = height; Pixels = rgba;
    }

    /// <summary>The RGBA pixels, top row first, for a texture made from pixels; null for one of a PNG file.</summary>
    public byte[]? Pixels { get; }
    /// <summary>The bytes of a PNG file, for a texture made from a download.</summary>
    public byte[]? Png { get; }
    /// <summary>Width in pixels, read from the PNG header when first asked; 0 for a damaged file.</summary>
    /// <exception cref="InvalidDataException">the file is not a PNG image.</exception>
    public int Width { get { ReadSize(); return _width; } }
    /// <summary>Height in pixels, read from the PNG header when first asked; 0 for a damaged file.</summary>
    /// <exception cref="InvalidDataException">the file is not a PNG image.</exception>
    public int Height { get { ReadSize(); return _height; } }

    void ReadSize()
    {
        if (_width >= 0 || Path == null && Png == null) return;
        if (Problem != null) { _width = _height = 0; return; }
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
    /// <summary>A sprite showing the whole of <paramref name="texture"/>; its path is the texture's.</summary>
    public Sprite(string name, Texture texture) : base(name, texture.Path) => Texture = texture;
    /// <summary>The texture shown.</summary>
    public Texture Texture { get; }
}

/// <summary>A TrueType font: a file, or the built-in font held in memory.</summary>
public sealed class FontAsset : Asset
{
    /// <summary>A font read from the file at <paramref name="path"/>.</summary>
    public FontAsset(string name, string path) : base(name, path) { }

    FontAsset(string name, byte[] data) : base(name, null) => Data = data;

    /// <summary>The font file's bytes, for the built-in font; null for a font read from its file.</summary>
    public byte[]? Data { get; }

    static readonly Lazy<FontAsset> Builtin = new(() =>
    {
        using var stream = typeof(FontAsset).Assembly.GetManifestResourceStream("Lectern.BuiltInFont.ttf")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return new FontAsset("built-in font", bytes);
    });

    /// <summary>The font built into the program, for text whose own font is missing or damaged.</summary>
    public static FontAsset BuiltIn => Builtin.Value;
}

/// <summary>A sound. Samples come from a file (WAV, OGG) or are given in memory (mono float samples).</summary>
public sealed class AudioClip : Asset
{
    /// <summary>A clip read from <paramref name="path"/>; without a path, one that only has a length (nothing to play).</summary>
    public AudioClip(string name, string? path, float length) : base(name, path) => Length = length;

    /// <summary>A clip of mono samples in memory, played at <paramref name="sampleRate"/> samples a second.</summary>
    public AudioClip(string name, float[] samples, int sampleRate) : base(name, null)
    {
        Samples = samples; SampleRate = sampleRate; Length = samples.Length / (float)sampleRate;
    }

    /// <summary>The mono samples, for a clip made in memory; null for one read from a file.</summary>
    public float[]? Samples { get; }
    /// <summary>Samples a second of <see cref="Samples"/>; 0 for a clip read from a file.</summary>
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
}

/// <summary>
/// Loads assets by name from the asset directory and keeps one instance of each.
/// Names may carry their folder ("images/ring.png") or be bare ("ring"); bare names are looked up
/// in the folder of their kind, with or without extension.
/// </summary>
/// <param name="root">The asset directory.</param>
/// <param name="log">Where a damaged file is named; the process's log when null.</param>
/// <param name="checkImagesLater">
/// Whether an image's bytes are checked only when it is first drawn or measured, or by <see cref="CheckWaiting"/>,
/// rather than when it is loaded: a store whose owner runs frames (a world) calls that after its first frame.
/// </param>
public sealed class AssetStore(string root, Log? log = null, bool checkImagesLater = false)
{
    readonly ConcurrentDictionary<(Type, string), Asset?> _cache = new();
    readonly ConcurrentDictionary<string, Asset> _made = new();

    /// <summary>The asset directory names are looked up in; no file outside it is loaded.</summary>
    public string Root { get; } = root;

    static readonly Dictionary<Type, (string folder, string[] ext)> Kinds = new()
    {
        [typeof(Texture)] = ("images", new[] { ".png", ".jpg", ".jpeg" }),
        [typeof(Sprite)] = ("images", new[] { ".png" }),
        [typeof(FontAsset)] = ("fonts", new[] { ".ttf", ".otf" }),
        [typeof(AudioClip)] = ("audio", new[] { ".wav", ".ogg", ".mp3" }),
    };

    readonly ConcurrentQueue<Asset> _waiting = new();

    /// <summary>Whether some loaded file's check still waits.</summary>
    public bool HasWaitingChecks => !_waiting.IsEmpty;

    /// <summary>Checks every loaded file whose check waits, naming each damaged one in the log.</summary>
    public void CheckWaiting()
    {
        while (_waiting.TryDequeue(out var asset)) asset.CheckNow();
    }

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
        if (t == typeof(Texture)) return CheckedTexture(bare, path);
        if (t == typeof(Sprite))
        {
            // One texture for the image, however it is asked for, so a damaged file is named once.
            var texture = _cache.GetOrAdd((typeof(Texture), name), _ => CheckedTexture(bare, path)) as Texture ?? CheckedTexture(bare, path);
            return new Sprite(bare, texture);
        }
        if (t == typeof(FontAsset)) return CheckedFont(name, path);
        if (t == typeof(AudioClip)) return CheckedClip(bare, path);
        return null;
    }

    Texture CheckedTexture(string name, string path)
    {
        if (path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase))
        {
            try { return Texture.FromJpeg(name, File.ReadAllBytes(path)); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                NameOnce(path, $"Image file {path} cannot be shown: {e.Message}; it is left out");
                return new Texture(name, path) { Problem = e.Message };
            }
        }
        // Reading and checking every byte of each image took a share of the start; an image is checked before it is
        // first drawn or measured, and the rest in the frames after the first (CheckWaiting), still named in the log.
        var texture = new Texture(name, path);
        texture.CheckLater(() =>
        {
            var problem = Problem(path, bytes => MediaFiles.PngProblem(bytes));
            if (problem != null) NameOnce(path, $"Image file {path} cannot be shown: {problem}; it is left out");
            return problem;
        });
        if (checkImagesLater) _waiting.Enqueue(texture);
        else texture.CheckNow();
        return texture;
    }

    AudioClip CheckedClip(string name, string path)
    {
        float seconds = 0;
        string? problem = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? WavProblem(path, out seconds)
            : null;
        var clip = new AudioClip(name, path, seconds) { Problem = problem };
        if (problem != null) NameOnce(path, $"Sound file {path} cannot be played: {problem}; it is left out");
        return clip;
    }

    /// <summary>The damaged files named so far: a program has several stores on one asset directory, and says it once.</summary>
    static readonly ConcurrentDictionary<string, bool> Named = new(StringComparer.Ordinal);

    readonly Log _log = log ?? Log.Process;

    void NameOnce(string path, string line)
    {
        if (Named.TryAdd(path, true)) _log.Error(line);
    }

    delegate string? Check(ReadOnlySpan<byte> bytes);

    static string? Problem(string path, Check check)
    {
        try { return check(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    static string? WavProblem(string path, out float seconds)
    {
        seconds = 0;
        try { return MediaFiles.WavProblem(path, out seconds); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    // What each font file's check found, by its path: a scene naming the font with and without its extension reads and
    // checks the file once.
    readonly ConcurrentDictionary<string, string?> _fontProblems = new(StringComparer.Ordinal);

    /// <summary>The font file at <paramref name="path"/>, or the built-in font (with one line) when it cannot be read.</summary>
    FontAsset CheckedFont(string name, string path)
    {
        var problem = _fontProblems.GetOrAdd(path, static p =>
        {
            try
            {
                var bytes = File.ReadAllBytes(p);
                var found = FontFile.Problem(bytes);
                // The checked bytes are what the font's metrics are read from next: the file is read once.
                if (found == null) FontMetrics.Offer(p, bytes);
                return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        });
        if (problem == null) return new FontAsset(System.IO.Path.GetFileName(name), path);
        NameOnce(path, $"Font file {path} cannot be used: {problem}; its text is drawn with the built-in font");
        return FontAsset.BuiltIn;
    }

    /// <summary>The file for an asset name, or null.</summary>
    public string? FindFile(Type t, string name)
    {
        if (!Kinds.TryGetValue(t, out var kind)) return null;
        if ((Inside(name) ?? Inside(System.IO.Path.Combine(kind.folder, name))) is { } found) return found;
        foreach (var e in kind.ext)
            if ((Inside(name + e) ?? Inside(System.IO.Path.Combine(kind.folder, name + e))) is { } withExtension) return withExtension;
        return null;
    }

    // The asset directory's full path with its separator, so that a name cannot reach a folder beside it that merely
    // begins with the same letters ("assets-old").
    string RootWithSeparator => _root ??= System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(Root)) + System.IO.Path.DirectorySeparatorChar;
    string? _root;

    /// <summary>The file at that path under the asset directory, when it is a file there; null otherwise.</summary>
    string? Inside(string relative)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, relative));
        return full.StartsWith(RootWithSeparator, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}

/// <summary>Reads the length of audio files without decoding them.</summary>
public static class AudioFiles
{
    /// <summary>The length in seconds of a WAV file; 0 for another kind or a damaged one.</summary>
    public static float LengthOf(string path)
    {
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return 0;
        try { return MediaFiles.WavProblem(path, out var seconds) == null ? seconds : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
