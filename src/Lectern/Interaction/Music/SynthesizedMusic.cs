using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Gives its node's audio source one of Lectern's synthesised pieces, looping: the file the build rendered, or,
/// without it, the piece rendered off the main thread, which arrives a moment later (if the track was asked to
/// play meanwhile, it starts then). A run that plays no sound gets the piece's length without its samples.
/// </summary>
[Requires(typeof(AudioSource))]
public sealed class SynthesizedMusic : Component
{
    /// <summary>Index into <see cref="MusicSynthesis.Pieces"/>.</summary>
    public int piece;
    Task<AudioClip>? __render;

    protected override void OnCreated()
    {
        var source = Get<AudioSource>()!;
        source.loop = true;
        var p = MusicSynthesis.Pieces[piece];
        if (SoundTracks.Prepared(p.Name, World) is { } file) Attach(source, file);
        else if (SoundTracks.Silent(World)) Attach(source, SoundTracks.StandIn(p.Name, (float)p.Seconds));
        else
        {
            __render = MusicSynthesis.ClipAsync(piece);
            TryAttach(source);
        }
    }

    protected override void EveryFrame()
    {
        if (__render != null) TryAttach(Get<AudioSource>()!);
    }

    void TryAttach(AudioSource source)
    {
        if (__render is not { IsCompleted: true } done) return;
        __render = null;
        Attach(source, done.Result);
    }

    void Attach(AudioSource source, AudioClip clip)
    {
        source.clip = clip;
        Log.Info("Music ready: " + clip.Name);
        // A fade that came before the clip could not start the source; a fade-out ends by stopping it again.
        bool wanted = source.volume > 0 || Get<Lectern.Interaction.AudioFader>() is { __locked: true };
        if (wanted && !source.isPlaying) source.Play();
    }
}
