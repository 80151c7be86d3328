/*
 * Checks playback state, time and volume of `AudioSource` by stepping a `World` with chosen frame
 * times. `Source` puts a configured source into the shown scene, and the tests then drive it
 * through the world's frames, its node's active state or its own methods. The clip lasts one
 * second, so times can be read as parts of it.
 */
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Audio;


public sealed class AudioSourceTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath() });
    readonly Scene _scene;
    // One second of silence.
    readonly AudioClip _clip = new("tone", new float[100], 100);

    public AudioSourceTests() => _scene = _runtime.Show(new Scene("Audio"));

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The node joins the scene last, because that is when play-on-awake takes effect and the clip
    /// and flags must be set by then. A null `clip` falls back to the shared one.
    /// </summary>
    AudioSource Source(bool loop, bool playOnAwake = true, AudioClip? clip = null)
    {
        var n = new Node("Music");
        var s = n.Add<AudioSource>();
        s.clip = clip ?? _clip;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        _scene.AddRoot(n);
        return s;
    }

    [Theory]
    [InlineData(false, 1f, false, 0f)]
    [InlineData(true, 1f, true, 0.25f)]
    [InlineData(false, 0f, false, 0f)]
    [InlineData(true, 0f, true, 0.25f)]
    public void Playback_time_runs_on_unscaled_time_and_a_clip_without_loop_stops_at_its_end(bool loop, float timeScale, bool playingAfter, float timeAfter)
    {
        var s = Source(loop);
        Assert.True(s.isPlaying);
        _runtime.TimeScale = timeScale;

        _runtime.Run(3, 0.25f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.75f, s.time, 1e-5f);

        // Five frames of 0.25 s make 1.25 s: a looping clip wraps to 0.25, the other has stopped
        // and reads 0. A time scale of 0 changes neither.
        _runtime.Run(2, 0.25f);
        Assert.Equal(playingAfter, s.isPlaying);
        Assert.Equal(timeAfter, s.time, 1e-5f);
    }

    [Fact]
    public void Enabling_plays_when_set_to_play_on_awake_and_disabling_stops()
    {
        var auto = Source(loop: true);
        var manual = Source(loop: true, playOnAwake: false);
        var silent = Source(loop: true, clip: null);
        silent.clip = null;
        silent.Play();
        Assert.True(auto.isPlaying);
        Assert.False(manual.isPlaying);
        Assert.False(silent.isPlaying);

        _runtime.Run(2, 0.25f);
        auto.Node.SetActive(false);
        Assert.False(auto.isPlaying);
        Assert.Equal(0f, auto.time);
        auto.Node.SetActive(true);
        Assert.True(auto.isPlaying);
        Assert.Equal(2, auto.PlayCount);

        // Plays 0.25 s, pauses for a frame that does not count, then resumes for another 0.25 s,
        // which gives 0.5.
        manual.Play();
        _runtime.Frame(0.25f);
        manual.Pause();
        _runtime.Frame(0.25f);
        manual.UnPause();
        _runtime.Frame(0.25f);
        Assert.Equal(0.5f, manual.time, 1e-5f);
    }

    [Fact]
    public void Volume_is_kept_within_zero_and_one_and_mute_silences_the_output()
    {
        var s = Source(loop: true);
        s.volume = 1.5f;
        _runtime.Frame(0.1f);
        Assert.Equal(1f, s.volume);
        s.volume = -0.5f;
        Assert.Equal(0f, s.OutputVolume);
        // A volume above zero, so that the silence below can come only from `mute`.
        s.volume = 0.4f;
        s.mute = true;
        Assert.Equal(0f, s.OutputVolume);
    }
}
