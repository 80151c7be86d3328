/*
 * A fade request takes the lock and starts a tween, which calls back by name: doFade with each new
 * volume, then Unlock at the end. The lock spans the whole fade.
 */
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Fades one music track's source in or out by a value tween; a request during a fade is dropped.</summary>
[Requires(typeof(AudioSource))]
public sealed class AudioFader : Component
{
    public AudioSource? the_source;
    /// <summary>Length of every fade, in seconds; fixed.</summary>
    public float fade_time { get; } = 0.5f;
    public bool __locked;
    public bool __isPlaying;

    protected override void OnCreated()
    {
        the_source ??= Get<AudioSource>();
        if (!__locked && the_source!.volume == 0) the_source.Stop();
    }

    public void FadeIn()
    {
        if (__locked) return;
        Lock();
        StartTween(1f);
        if (!the_source!.isPlaying) the_source.Play();
    }

    public void FadeOut()
    {
        if (__locked) return;
        Lock();
        StartTween(0f);
    }

    public void Lock() => __locked = true;

    public void Unlock()
    {
        __locked = false;
        // Both fades end here, and the volume tells them apart: at 0 the source stops, at 1 it
        // plays on.
        if (the_source!.volume == 0) the_source.Stop();
    }

    public void doFade(float val) => the_source!.volume = val;

    protected override void EveryFrame() => __isPlaying = the_source?.isPlaying ?? false;

    /// <summary>
    /// Starting from the current volume avoids a jump; going from 0.4 to 1 still takes the full
    /// fade_time.
    /// </summary>
    void StartTween(float to) => Tweens.ValueTo(Node, new Dictionary<string, object>
    {
        ["from"] = the_source!.volume,
        ["to"] = to,
        ["time"] = fade_time,
        ["onupdate"] = nameof(doFade),
        ["oncomplete"] = nameof(Unlock),
    });
}
