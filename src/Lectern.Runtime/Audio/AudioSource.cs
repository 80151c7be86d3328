namespace Lectern.Runtime;

/// <summary>
/// Plays an audio clip at its node. The source only keeps playback state; the desktop's audio output reads it every
/// frame (<see cref="isPlaying"/>, <see cref="time"/>, <see cref="OutputVolume"/>, and <see cref="PlayCount"/> to
/// notice a restart). Playback time runs on unscaled frame time, so pausing the game does not bend the music.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip to play, or null for none.</summary>
    public AudioClip? clip;
    /// <summary>Loudness in 0..1; values outside are clamped each frame.</summary>
    public float volume = 1f;
    /// <summary>Start again from the beginning when the clip ends, instead of stopping.</summary>
    public bool loop;
    /// <summary>Start playing whenever the source is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Silences the output without stopping playback.</summary>
    public bool mute;

    /// <summary>Whether the clip is playing now.</summary>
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

    /// <summary>Stops playback and rewinds to the start.</summary>
    public void Stop() { isPlaying = false; time = 0; }

    /// <summary>Holds the position; <see cref="UnPause"/> continues from it.</summary>
    public void Pause() => isPlaying = false;

    /// <summary>Continues from the held position (nothing without a clip).</summary>
    public void UnPause() => isPlaying = clip != null;

    /// <summary>The output calls this when a clip whose length was unknown ran out.</summary>
    public void ReachedEnd()
    {
        if (loop) time = 0;
        else Stop();
    }

    /// <summary>Starts playing when <see cref="playOnAwake"/> is set.</summary>
    protected internal override void OnEnabled()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Stops playback and rewinds.</summary>
    protected internal override void OnDisabled() => Stop();

    /// <summary>Clamps the volume and advances the playback time, looping or stopping at the clip's end.</summary>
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
