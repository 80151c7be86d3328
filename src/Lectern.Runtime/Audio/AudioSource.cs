namespace Lectern.Runtime;

/// <summary>Plays an audio clip at its node; the desktop's audio output reads its state every frame.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    public bool isPlaying { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public float time { get; set; }

    public void Play() { isPlaying = clip != null; time = 0; }
    public void Stop() { isPlaying = false; time = 0; }
    public void Pause() => isPlaying = false;
}
