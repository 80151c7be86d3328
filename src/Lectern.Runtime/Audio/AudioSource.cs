namespace Lectern.Runtime;

/// <summary>
/// Plays an audio clip at its node. The source only keeps playback state; the desktop's audio output reads it every
/// frame (<see cref="isPlaying"/>, <see cref="time"/>, <see cref="OutputVolume"/>, and <see cref="PlayCount"/> to
/// notice a restart). Playback time runs on unscaled frame time, so pausing the game does not bend the music.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Loudness in 0..1; values outside are clamped each frame.</summary>
    public float volume = 1f;
    public bool loop;
    /// <summary>Start playing whenever the source is enabled.</summary>
    public bool playOnAwake = true;
    public bool mute;

    public bool isPlaying { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public float time { get; set; }

    /// <summary>Bumped by every <see cref="Play"/>, so an output can tell a restart from a continuation.</summary>
    public int PlayCount { get; private set; }

    /// <summary>What the output should play at: the clamped volume, or 0 while muted.</summary>
    public float OutputVolume => mute ? 0 : Math.Clamp(volume, 0f, 1f);

    /// <summary>Plays the clip from its start (nothing without a clip).</summary>
    public void Play()
    {
        time = 0;
        isPlaying = clip != null;
        if (isPlaying) PlayCount++;
    }

    public void Stop() { isPlaying = false; time = 0; }

    /// <summary>Holds the position; <see cref="UnPause"/> continues from it.</summary>
    public void Pause() => isPlaying = false;

    public void UnPause() => isPlaying = clip != null;

    /// <summary>The output calls this when a clip whose length was unknown ran out.</summary>
    public void ReachedEnd()
    {
        if (loop) time = 0;
        else Stop();
    }

    protected internal override void OnEnabled()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void EveryFrame()
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (!isPlaying || clip == null) return;
        time += Clock.UnscaledFrameTime;
        float length = clip.Length;
        // A length of 0 means the file did not say; the output reports the end then.
        if (length <= 0 || time < length) return;
        if (loop) time %= length;
        else Stop();
    }
}
