using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Storage;

/// <summary>An asset directory whose font, image or sound file is damaged: one line names the file and the fault, and the run goes on.</summary>
public sealed class DamagedAssetTests : IDisposable
{
    readonly string _assets = Lectern.Tests.Support.Scratch.Folder("lectern-assets-");
    readonly MemorySink _log = new();
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    static readonly byte[] Font = File.ReadAllBytes(Path.Combine(Repo.Assets, "fonts", "CrimsonText-Roman.ttf"));
    static readonly byte[] Png = File.ReadAllBytes(Path.Combine(Repo.Assets, "images", "ui-card.png"));

    World Open() => new(new WorldOptions { AssetDirectory = _assets, DataDirectory = null, LogSinks = [_log] });

    /// <summary>
    /// Returns the full path because the log line is expected to contain it.
    /// </summary>
    string Put(string folder, string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(_assets, folder));
        var path = Path.Combine(_assets, folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Repeatable filler, the same on each run: it starts 0, 138, 25. The remainder stays below
    /// 251, so the cast to byte loses nothing.
    /// </summary>
    static byte[] Garbage(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)(i * 7919 % 251))];

    /// <summary>
    /// Works on a clone because the shipped bytes are shared by the other cases in this class. The
    /// XOR turns over a single bit.
    /// </summary>
    static byte[] Flipped(byte[] bytes, int at) { var copy = (byte[])bytes.Clone(); copy[at] ^= 0x40; return copy; }

    /// <summary>
    /// The last case aims at the first table record, which follows the 12-byte header. Its offset
    /// field starts 8 bytes in, high byte first, so flipping 0x40 there moves the table by about a
    /// gigabyte.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFonts => new()
    {
        { "empty", [], "empty" },
        { "a header only", Font[..12], "cut short" },
        { "cut to a third", Font[..(Font.Length / 3)], "cut short" },
        { "cut 4 KB short", Font[..^4096], "cut short" },
        { "garbage", Garbage(50_000), "not a TrueType" },
        { "a table offset past the end", Flipped(Font, 12 + 8), "cut short" },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_named_once_and_text_is_laid_out_with_the_built_in_font(string damage, byte[] bytes, string fault)
    {
        var path = Put("fonts", "CrimsonText-Roman.ttf", bytes);
        using var world = Open();
        var scene = new Scene("Text");
        var label = scene.CreateNode("Label").Add<TextLabel>();
        label.text = "In the beginning";
        label.fontSize = 40;
        world.Show(scene);

        // Asks for the lines three times, so a fault reported at each layout would break the
        // single log line expected below.
        for (int frame = 0; frame < 3; frame++) Assert.Equal("In the beginning", Assert.Single(label.Lines).Text);

        Assert.Same(FontAsset.BuiltIn, label.ResolvedFont);
        Assert.True(label.PreferredWidth > 0, damage);
        var line = Assert.Single(_log.Texts);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => FontMetrics.Of(path)); // never handed to the parser
    }

    [Fact]
    public void The_shipped_fonts_are_whole()
    {
        // The font's path is the assertion message, so a failure tells which file was refused.
        foreach (var font in Directory.GetFiles(Path.Combine(Repo.Assets, "fonts"), "*.ttf"))
            Assert.True(FontFile.Problem(File.ReadAllBytes(font)) == null, font);
    }

    /// <summary>
    /// Thirty bytes from the end lies before the closing 12-byte chunk and the 4-byte checksum
    /// ahead of it, so the flip spoils content while the file keeps its length and structure.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedImages => new()
    {
        { "empty", [], "empty" },
        { "garbage", Garbage(4000), "not a PNG" },
        { "cut short", Png[..(Png.Length / 2)], "cut short" },
        { "a flipped bit in its pixels", Flipped(Png, Png.Length - 30), "damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedImages))]
    public void A_damaged_image_is_named_once_and_stands_in_empty(string damage, byte[] bytes, string fault)
    {
        var path = Put("images", "ui-card.png", bytes);
        using var world = Open();
        // Loading gives an object even for a damaged file; the fault shows in Problem and in the
        // zero size, not as null.
        var texture = world.Assets.Load<Texture>("ui-card")!;
        var sprite = world.Assets.Load<Sprite>("ui-card")!;

        Assert.NotNull(texture.Problem);
        // The sprite uses the very texture loaded before it, which is why two loads still log one
        // line.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((0, 0), (texture.Width, texture.Height));
        var line = Assert.Single(_log.Texts);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
        Assert.True(damage.Length > 0);
    }

    [Fact]
    public void A_damaged_image_nobody_has_drawn_yet_is_named_in_the_frame_after_the_first()
    {
        var path = Put("images", "ui-card.png", Garbage(4000));
        using var world = Open();
        var texture = world.Assets.Load<Texture>("ui-card")!;
        world.Show(new Scene("Waiting"));
        Assert.Empty(_log.Texts); // the start does not wait on reading it

        world.Frame(1 / 60f);
        // The first frame does not read the image either; the report comes with the second.
        Assert.Empty(_log.Texts);
        world.Frame(1 / 60f);
        Assert.Contains(path, Assert.Single(_log.Texts), StringComparison.Ordinal);

        // Asked only after the log has been checked, since asking for Problem might itself cause
        // the file to be read.
        Assert.NotNull(texture.Problem);
        world.Frame(1 / 60f);
        Assert.Single(_log.Texts);
    }

    [Fact]
    public void Every_shipped_image_is_whole()
    {
        foreach (var png in Directory.GetFiles(Path.Combine(Repo.Assets, "images"), "*.png"))
            Assert.True(MediaFiles.PngProblem(File.ReadAllBytes(png)) == null, png);
    }

    /// <summary>
    /// Builds a silent PCM WAV in memory. With the defaults the data is 8000 * 1 * 16 / 8 = 16000
    /// bytes, one second, and the size in the header is 16036.
    /// </summary>
    static byte[] Wav(int channels = 1, int rate = 8000, int bits = 16, int samples = 8000)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        int data = samples * channels * bits / 8;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // The casts to short matter: they choose the two-byte overload of Write, and a four-byte
        // value there would shift the fields after it.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        w.Flush();
        return m.ToArray();
    }

    [Theory]
    [InlineData("garbage", "not a WAV")]
    [InlineData("empty", "empty")]
    [InlineData("no bits a sample", "format is damaged")]
    [InlineData("a chunk size that walks past the end", "no sound data")]
    public void A_damaged_sound_is_named_once_with_its_file_and_has_no_length(string damage, string fault)
    {
        // The last case puts a "junk" chunk right after the 12-byte header. Its size reads as
        // 0x7FFFFFF0, so adding it to the position after the chunk header, 20, goes beyond
        // int.MaxValue. The real format and data chunks come after it and are not reached.
        var bytes = damage switch
        {
            "garbage" => Garbage(3000),
            "empty" => [],
            "no bits a sample" => Wav(bits: 0),
            _ => [.. Wav()[..12], .. "junk"u8, 0xF0, 0xFF, 0xFF, 0x7F, .. Wav()[12..]],
        };
        var path = Put("audio", "bell.wav", bytes);
        using var world = Open();
        var clip = world.Assets.Load<AudioClip>("bell")!;
        Assert.Equal(0, clip.Length);
        Assert.NotNull(clip.Problem);
        var line = Assert.Single(_log.Texts);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_whole_sound_has_its_length()
    {
        Put("audio", "bell.wav", Wav(channels: 2, rate: 8000, bits: 16, samples: 4000));
        using var world = Open();
        var clip = world.Assets.Load<AudioClip>("bell")!;
        Assert.Null(clip.Problem);
        // 4000 samples per channel at 8000 a second last 0.5 s. Leaving the second channel out of
        // the reckoning would give 1 s.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Empty(_log.Texts);
    }
}
