using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through raylib's audio device. A clip from a file streams; a clip
/// made in memory becomes a sound. Without a device every call is a no-op, so a machine with no
/// sound card runs silent.
/// </summary>
sealed class AudioOutput : IDisposable
{
    /// <summary>
    /// At most one of Music and Sound is set; both stay null for a clip that could not be loaded.
    /// </summary>
    sealed class Voice
    {
        public RL.Music? Music;
        public RL.Sound? Sound;
        public bool Started;
    }

    readonly Dictionary<AudioClip, Voice> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, AudioClip> _playing = new(ReferenceEqualityComparer.Instance);

    public AudioOutput()
    {
        QuietNative.Run(InitAudioDevice);
        Ready = IsAudioDeviceReady();
    }

    public bool Ready { get; }

    // The device is opened before there is a runtime to tell; the first scene played hears of a missing one.
    bool _toldSilent;

    public void Update(Scene scene)
    {
        var log = scene.Services?.Log ?? Log.Process;
        if (!Ready)
        {
            if (!_toldSilent) log.Warning("No audio device: running silent");
            _toldSilent = true;
            return;
        }
        var wanted = new Dictionary<AudioSource, AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var s in scene.Gather<AudioSource>())
            if (s.IsActiveAndEnabled && s.isPlaying && s.clip != null) wanted[s] = s.clip;

        foreach (var (source, clip) in _playing.ToList())
            if (!wanted.TryGetValue(source, out var now) || now != clip)
            {
                Stop(clip);
                _playing.Remove(source);
            }

        foreach (var (source, clip) in wanted)
        {
            var v = VoiceFor(clip, log);
            if (v == null) continue;
            float volume = source.mute ? 0 : Math.Clamp(source.volume, 0, 1);
            if (v.Music is { } music)
            {
                var m = music;
                m.Looping = source.loop;
                v.Music = m;
                SetMusicVolume(m, volume);
                if (!v.Started) { PlayMusicStream(m); v.Started = true; }
                UpdateMusicStream(m);
            }
            else if (v.Sound is { } sound)
            {
                SetSoundVolume(sound, volume);
                if (!v.Started || (source.loop && !IsSoundPlaying(sound))) { PlaySound(sound); v.Started = true; }
            }
            _playing[source] = clip;
        }
    }

    Voice? VoiceFor(AudioClip clip, Log log)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = new Voice();
        try
        {
            if (clip.Samples is { } samples) v.Sound = SoundFrom(samples, clip.SampleRate);
            else if (clip.Path != null && clip.Problem == null) // a damaged file was named when it was loaded
            {
                var m = LoadMusicStream(clip.Path);
                if (IsMusicValid(m)) v.Music = m;
                else log.Warning($"Audio clip {clip.Name} cannot be played from {clip.Path}");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Audio clip {clip.Name} cannot be played: {e.Message}");
        }
        _clips[clip] = v;
        return v.Music == null && v.Sound == null ? null : v;
    }

    static unsafe RL.Sound SoundFrom(float[] samples, int rate)
    {
        fixed (float* p = samples)
        {
            // With one channel, the sample count equals the array length.
            var wave = new RL.Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)rate, SampleSize = 32, Channels = 1, Data = p };
            // The sound keeps its own copy of the samples.
            return LoadSoundFromWave(wave);
        }
    }

    void Stop(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var v)) return;
        if (v.Music is { } m) StopMusicStream(m);
        if (v.Sound is { } s) StopSound(s);
        v.Started = false;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _clips.Values)
        {
            if (v.Music is { } m) UnloadMusicStream(m);
            if (v.Sound is { } s) UnloadSound(s);
        }
        _clips.Clear();
        CloseAudioDevice();
    }
}
