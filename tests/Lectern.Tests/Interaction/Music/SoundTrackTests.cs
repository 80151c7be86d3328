/*
 * Runs the render-music tool into a scratch folder and checks the WAV files it writes, then starts
 * a scene on such a folder, and on an empty one, to see which clips its audio sources receive.
 * Start is the shared path: it shows a scene with one music node and one birdsong node and hands
 * back both clips and the log. The scratch folder belongs to a single test, because xUnit creates
 * the class anew for each case and disposes it afterwards.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Interaction.Music;

/// <summary>The music and birdsong: rendered once by the build, read from their files at start, and not made at all for a silent run.</summary>
public sealed class SoundTrackTests : IDisposable
{
    readonly string _assets = Scratch.Folder("lectern-tracks-");

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void Render_music_writes_every_track_as_a_16_bit_wav_of_its_samples_and_length()
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, global::Lectern.Tools.Tools.Run(["render-music", "--out", _assets], o, e));

        // GetFiles promises no order, so the names are sorted ordinally before the lists are
        // compared.
        var written = Directory.GetFiles(Path.Combine(_assets, "audio", "music")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["Birdsong 1.wav", "Evening Psalm.wav", "Morning Light.wav", "Still Waters.wav"], written);
        var piece = MusicSynthesis.Pieces[0];
        var path = Path.Combine(_assets, "audio", "music", piece.Name + ".wav");
        Assert.Equal((float)piece.Seconds, AudioFiles.LengthOf(path), 3);
        var bytes = File.ReadAllBytes(path);
        // The piece is rendered a second time here, so the comparison holds only while Render
        // gives the same samples on every call. The expected size is a 44-byte header and two
        // bytes a sample: 1000 samples would make 2044 bytes.
        var samples = MusicSynthesis.Render(piece);
        Assert.Equal(44 + 2 * samples.Length, bytes.Length);
        foreach (int i in new[] { 0, 1000, samples.Length / 2, samples.Length - 1 })
            Assert.Equal(samples[i], BitConverter.ToInt16(bytes, 44 + 2 * i) / (float)short.MaxValue, 3);
    }

    [Fact]
    public void A_rendered_file_is_played_from_its_path_at_once_and_a_silent_run_gets_lengths_without_samples()
    {
        Assert.Equal(0, global::Lectern.Tools.Tools.Run(["render-music", "--out", _assets], TextWriter.Null, TextWriter.Null));
        var (music, birds, log) = Start(_assets, silent: false);
        Assert.Equal(Path.Combine(_assets, "audio", "music", "Morning Light.wav"), music.Path);
        Assert.Null(music.Samples);
        Assert.Contains("Music ready: Morning Light", log);
        Assert.EndsWith("Birdsong 1.wav", birds.Path);

        var empty = Scratch.Folder("lectern-tracks-");
        try
        {
            // Nothing was rendered into this folder, so the lengths can't come from a file.
            var (silentMusic, silentBirds, silentLog) = Start(empty, silent: true);
            Assert.Equal((null, null), (silentMusic.Path, silentMusic.Samples));
            Assert.Equal((float)MusicSynthesis.Pieces[1].Seconds, silentMusic.Length, 3);
            Assert.Equal((null, null, BirdsongSynthesis.LoopSeconds), (silentBirds.Path, silentBirds.Samples, silentBirds.Length));
            Assert.Contains("Music ready: Morning Light", silentLog);
        }
        finally { Directory.Delete(empty, true); }
    }

    static (AudioClip music, AudioClip birds, List<string> log) Start(string assets, bool silent)
    {
        var lines = new MemorySink();
        using var world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = null, Silent = silent, LogSinks = [lines] });
        var scene = new Scene("Tracks");
        var music = scene.CreateNode("Music");
        music.Add<AudioSource>();
        // Index 1 is Morning Light, which is why the silent check takes its length from Pieces[1].
        music.Add<SynthesizedMusic>().piece = 1;
        var birds = scene.CreateNode("Birds");
        birds.Add<AudioSource>();
        birds.Add<SynthesizedBirdsong>();
        world.Show(scene);
        // The clips are fetched and the log copied before the using declaration disposes the world
        // on return.
        return (music.Get<AudioSource>()!.clip!, birds.Get<AudioSource>()!.clip!, lines.Texts.ToList());
    }
}
