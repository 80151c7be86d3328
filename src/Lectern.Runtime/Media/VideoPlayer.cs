namespace Lectern.Runtime;

/// <summary>
/// Plays a video at its node. The player keeps playback state only: whether it plays and how far it is. No
/// frames are decoded, so a scene can hold a player (and a component can stop it) without a video file.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Name of the video in the asset directory; empty for none.</summary>
    public string clip = "";
    /// <summary>Start playing whenever the player is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Whether the player is playing.</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Seconds played since the last start.</summary>
    public double time { get; private set; }

    /// <summary>Plays from where it was paused, or from the start.</summary>
    public void Play() => isPlaying = true;

    /// <summary>Holds the position; <see cref="Play"/> continues from it.</summary>
    public void Pause() => isPlaying = false;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        isPlaying = false;
        time = 0;
    }

    /// <summary>Starts playing when <see cref="playOnAwake"/> says so.</summary>
    protected internal override void OnEnabled()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Stops.</summary>
    protected internal override void OnDisabled() => Stop();

    /// <summary>Moves the playback on by the frame's time.</summary>
    protected internal override void EveryFrame()
    {
        if (isPlaying) time += Clock.FrameTime;
    }
}
