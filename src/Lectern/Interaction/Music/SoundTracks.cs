using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// The sounds Lectern makes from numbers and plays on a loop: the music pieces and the garden's birdsong. The build
/// renders them once into the asset directory ("audio/music/NAME.wav", by lectern-tools render-music), so a
/// start reads a file header instead of computing a minute of samples. Without the files (a test's asset
/// directory) they are rendered when first wanted, off the main thread; a run that plays no sound renders nothing.
/// </summary>
public static class SoundTracks
{
    /// <summary>The asset name of a track's file, below the asset directory's audio folder.</summary>
    public static string AssetName(string track) => "music/" + track;

    /// <summary>The birdsong of the seed that scenes use unless they choose another.</summary>
    public const int DefaultBirdsongSeed = 1;

    public static string BirdsongName(int seed) => "Birdsong " + seed;

    /// <summary>Every track the build renders: its name, and how to make its samples.</summary>
    public static IEnumerable<(string Name, int SampleRate, Func<float[]> Render)> All()
    {
        foreach (var piece in MusicSynthesis.Pieces)
            yield return (piece.Name, MusicSynthesis.SampleRate, () => MusicSynthesis.Render(piece));
        yield return (BirdsongName(DefaultBirdsongSeed), BirdsongSynthesis.SampleRate, () => BirdsongSynthesis.Render(DefaultBirdsongSeed));
    }

    /// <summary>The rendered file of a track in <paramref name="world"/>'s asset directory, or null.</summary>
    public static AudioClip? Prepared(string track, World world) => world.Assets.Load<AudioClip>(AssetName(track));

    /// <summary>Whether <paramref name="world"/> plays no sound, so that nothing need be rendered for it.</summary>
    public static bool Silent(World world) => world.Options.Silent;

    /// <summary>A clip with the track's length and no samples: what a silent run's sources hold.</summary>
    public static AudioClip StandIn(string track, float seconds) => new(track, path: null, seconds);
}
