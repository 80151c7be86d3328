using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Gives its node's audio source the synthesised birdsong, looping: the file the build rendered for the seed, or the
/// song made at once (it takes a few milliseconds); a run that plays no sound gets its length without its samples.
/// </summary>
[Requires(typeof(AudioSource))]
public sealed class SynthesizedBirdsong : Component
{
    public int seed = SoundTracks.DefaultBirdsongSeed;

    protected override void OnCreated()
    {
        var source = Get<AudioSource>()!;
        source.loop = true;
        var name = SoundTracks.BirdsongName(seed);
        source.clip = SoundTracks.Prepared(name, World)
            ?? (SoundTracks.Silent(World) ? SoundTracks.StandIn(name, BirdsongSynthesis.LoopSeconds)
                : new AudioClip(name, BirdsongSynthesis.Render(seed), BirdsongSynthesis.SampleRate));
    }
}
