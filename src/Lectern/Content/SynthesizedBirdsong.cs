using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>Gives its node's audio source the synthesised birdsong, looping. It is made at once: it takes a few milliseconds.</summary>
[Requires(typeof(AudioSource))]
public sealed class SynthesizedBirdsong : Component
{
    public int seed = 1;

    protected override void OnCreated()
    {
        var source = Get<AudioSource>()!;
        source.loop = true;
        source.clip = new AudioClip("Birdsong", BirdsongSynthesis.Render(seed), BirdsongSynthesis.SampleRate);
    }
}
