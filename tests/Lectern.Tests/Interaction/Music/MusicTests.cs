/*
 * Runs the music selection in a TestRuntime and checks volumes, playing state and stored settings
 * after simulated time. Build has to come first in the tests that use it: it creates the scene
 * with the AudioInterface, three faders and their checkmarks, and fills the shared fields. Advance
 * then turns seconds into frames. A new choice is stored at once and fades out the old track,
 * while its own fade-in starts about 2 s later and takes half a second, which explains most of the
 * waiting times. The last tests use a lone fader and the synthesised pieces.
 */
using Lectern.Content;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Interaction.Music;

public sealed class MusicTests : IDisposable
{
    static readonly string[] Names = ["Track0", "Track1", "Track2"];
    /// <summary>
    /// 1600 samples at 16000 a second last only 0.1 s, so a source must loop for isPlaying to stay
    /// true over the seconds a test runs.
    /// </summary>
    static readonly AudioClip Tone = new("tone", new float[1600], 16000);
    /// <summary>
    /// xUnit creates the class anew for each test, so stored settings do not leak between tests,
    /// but they do last across two Build calls within one.
    /// </summary>
    readonly TestRuntime _t = new();
    StoredSettings Settings => _t.World.Settings;
    AudioInterface _music = null!;
    AudioFader[] _faders = null!;
    AudioSelectionToggleGroup _marks = null!;
    TextLabel _label = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>Three tracks, silent and stopped, the chosen one given by the stored value (absent when null).</summary>
    void Build(int? stored)
    {
        // Written before the scene exists, because the music reads it on starting. Null leaves the
        // setting untouched, so a second Build goes on from what the first one stored.
        if (stored is { } v) Settings.SetInt("AUDIO.MUSIC", v);
        _t.NewScene("Music", s =>
        {
            var root = s.CreateNode("Music");
            _music = root.Add<AudioInterface>();
            _music.Faders = Names;
            _label = s.CreateNode("Label").Add<TextLabel>();
            _music.text_area = _label;
            _music.text_content = "Music: ";
            // The nodes carry the same names as the interface's Faders list, and the array keeps
            // that order, so an index here is a track number.
            _faders = Names.Select(n =>
            {
                var node = s.CreateNode(n);
                var src = node.Add<AudioSource>();
                src.clip = Tone; src.volume = 0; src.loop = true;
                return node.Add<AudioFader>();
            }).ToArray();
            var marks = s.CreateNode("Marks");
            _marks = marks.Add<AudioSelectionToggleGroup>();
            _marks.ToggleCheckmarks = Names.Select(n => s.CreateNode(n + "Mark", marks).Add<Image>()).ToArray();
        });
    }

    /// <summary>
    /// Rounds to the nearest whole frame, since a division such as 0.55 / 0.05 may land just under
    /// 11 and a plain cast would then lose a frame.
    /// </summary>
    void Advance(float seconds, float dt = 0.05f) => _t.Frames((int)Math.Round(seconds / dt), dt);

    float[] Volumes => _faders.Select(f => f.the_source!.volume).ToArray();
    bool[] Playing => _faders.Select(f => f.the_source!.isPlaying).ToArray();

    /// <summary>
    /// The track chosen at the start has no silent gap before it, so one second is enough for it to
    /// reach full volume.
    /// </summary>
    [Fact]
    public void Start_fades_in_the_stored_track_and_shows_its_name()
    {
        Build(stored: 2);
        Advance(1f);
        Assert.Same(_music, AudioInterface.instance);
        Assert.Equal([0f, 0f, 1f], Volumes);
        Assert.Equal([false, false, true], Playing);
        Assert.Equal("Music: Track2", _label.text);
    }

    /// <summary>
    /// Toggling past track 2 wraps to 0. The old track is silent and stopped within 0.6 s, and the
    /// new one stays at 0 until the gap ends.
    /// </summary>
    [Fact]
    public void Toggling_from_the_last_track_stores_0_at_once_and_fades_it_in_after_the_gap()
    {
        Build(stored: 2);
        Advance(1f);
        _music.ToggleMusic();
        Assert.Equal(0, _music.__selected);
        Assert.Equal(0, Settings.GetInt("AUDIO.MUSIC"));

        Advance(0.6f);
        Assert.Equal([0f, 0f, 0f], Volumes);
        Assert.Equal([false, false, false], Playing);
        Advance(1.3f); // 1.9 s after the toggle: still the silent gap
        Assert.Equal(0f, Volumes[0]);
        Advance(0.7f);
        // Now 2.6 s after the toggle, so the 2 s gap and the half-second fade are both over.
        Assert.Equal([1f, 0f, 0f], Volumes);
        Assert.Equal([true, false, false], Playing);
    }

    /// <summary>
    /// A number out of range falls back to 0 and is not wrapped: 7 would give 1 if it were taken
    /// modulo the three tracks.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(3, 0)]
    [InlineData(1, 1)]
    public void A_track_number_past_the_last_selects_track_0(int asked, int chosen)
    {
        Build(stored: null);
        Advance(1f);
        _music.ExternalNewTrackSelected(asked);
        Advance(3f);
        Assert.Equal(chosen, _music.__selected);
        Assert.Equal(chosen, Settings.GetInt("AUDIO.MUSIC"));
        Assert.Equal(1f, Volumes[chosen]);
    }

    /// <summary>
    /// A delayed fade-in looks up the choice when it runs, not when it was asked for. The call from
    /// the first toggle comes at 2 s, after the second toggle has already moved the choice to 1, so
    /// track 0 is never raised.
    /// </summary>
    [Fact]
    public void Two_toggles_a_second_apart_both_fade_in_the_last_choice()
    {
        Build(stored: 2);
        Advance(1f);
        _music.ToggleMusic();           // → 0
        Advance(1f);
        _music.ToggleMusic();           // → 1
        Advance(1.2f);                  // the first delayed fade-in has run, for track 1
        Assert.Equal(1, _music.__selected);
        // At 2.2 s the fade is only 0.2 s old, yet the volume is past 0.9 because most of the
        // change comes early.
        Assert.True(Volumes[1] > 0.9f, $"track 1 at {Volumes[1]}");
        Advance(1.5f);                  // and the second found it already up
        Assert.Equal([0f, 1f, 0f], Volumes);
        Assert.Equal([false, true, false], Playing);
    }

    /// <summary>
    /// A locked fader ignores the request and does not queue it, so track 1 finishes its fade-in
    /// and stays up after its lock is released.
    /// </summary>
    [Fact]
    public void A_fader_still_fading_in_drops_a_fade_out_request()
    {
        Build(stored: 0);
        Advance(1f);
        _music.ExternalNewTrackSelected(1);
        Advance(2.1f);                  // track 1 is fading in (locked until 2.5 s)
        Assert.True(_faders[1].__locked);
        _music.ExternalNewTrackSelected(2); // asks track 1 to fade out while it is locked
        // Short enough that the delayed fade-in of track 2 is still to come, so only the dropped
        // request can affect track 1.
        Advance(0.6f);
        Assert.Equal(1f, Volumes[1]);
        Assert.False(_faders[1].__locked);
    }

    /// <summary>
    /// Only the sound stops. The choice in memory and the stored one are unchanged.
    /// </summary>
    [Fact]
    public void Teleport_silences_every_track_and_keeps_the_choice()
    {
        Build(stored: 1);
        Advance(1f);
        _music.FadeOutForTeleport();
        Advance(0.55f);
        Assert.Equal([0f, 0f, 0f], Volumes);
        Assert.Equal([false, false, false], Playing);
        Assert.Equal(1, _music.__selected);
        Assert.Equal(1, Settings.GetInt("AUDIO.MUSIC"));
    }

    [Fact]
    public void Music_switched_off_fades_out_stays_silent_through_track_changes_and_a_new_start_and_fades_in_when_on()
    {
        Build(stored: 1);
        Advance(1f);
        _music.SetMusicOn(false);
        Assert.Equal(1, SettingKeys.MusicMuted.Read(Settings));
        Advance(0.55f);
        Assert.Equal([0f, 0f, 0f], Volumes);
        // Another track is chosen, but nothing plays while the music is off.
        _music.ToggleMusic();
        // Longer than the gap and the fade together, so a delayed fade-in that ignored the mute
        // would show up by now.
        Advance(3f);
        Assert.Equal([false, false, false], Playing);
        Assert.Equal(2, SettingKeys.MusicTrack.Read(Settings));

        // The choice is kept: the next start is silent too.
        Build(stored: null);
        Advance(1f);
        // Both the mute and track 2 come from the settings, as the second Build stored nothing
        // itself.
        Assert.True(_music.__muted);
        Assert.Equal([false, false, false], Playing);
        _music.SetMusicOn(true);
        // Switching on fades in without the 2 s gap, and it raises track 2, the one chosen while
        // the music was off.
        Advance(1f);
        Assert.Equal([0f, 0f, 1f], Volumes);
        Assert.Equal(0, SettingKeys.MusicMuted.Read(Settings));
    }

    [Fact]
    public void Without_a_stored_track_both_the_music_and_the_checkmarks_start_on_track_0()
    {
        Build(stored: null);
        Advance(0.6f);
        Assert.Equal(0, _music.__selected);
        Assert.Equal([true, false, false], _marks.ToggleCheckmarks.Select(m => m.Enabled));
        Assert.Equal(1f, Volumes[0]);
    }

    /// <summary>
    /// The checkmark index is passed on as the track number, so a mark sets the choice at once and
    /// the sound follows after the usual gap.
    /// </summary>
    [Fact]
    public void A_checkmark_picks_its_track_and_is_the_only_one_on()
    {
        Build(stored: 0);
        Advance(1f);
        _marks.ToggleTriggered(2);
        Assert.Contains("ToggleTriggered: 2", _t.LogTexts);
        Assert.Equal([false, false, true], _marks.ToggleCheckmarks.Select(m => m.Enabled));
        Assert.Equal(2, _music.__selected);
        Advance(2.6f);
        Assert.Equal([0f, 0f, 1f], Volumes);
    }

    [Fact]
    public void Choosing_the_track_already_playing_leaves_it_up_and_the_others_silent()
    {
        Build(stored: 1);
        Advance(1f);
        _music.ExternalNewTrackSelected(1);
        // Long enough for a fade-out to show: the chosen track must be left out when the others
        // are silenced.
        Advance(0.3f);
        Assert.Equal([0f, 1f, 0f], Volumes);
        Advance(2.5f);                  // the delayed fade-in finds the track already at 1
        Assert.Equal([0f, 1f, 0f], Volumes);
        Assert.Equal([false, true, false], Playing);
        // Choosing the same track again must not leave a lock behind, or the fader would refuse
        // the next request.
        Assert.All(_faders, f => Assert.False(f.__locked));
    }

    /// <summary>
    /// Covers both sides of the valid range 0 to 2. The fallback is also written back, so the bad
    /// number is gone from the settings.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_track_the_scene_does_not_have_starts_track_0(int stored)
    {
        Build(stored);
        Advance(1f);
        Assert.Equal(0, _music.__selected);
        Assert.Equal(0, Settings.GetInt("AUDIO.MUSIC"));
        Assert.Equal([1f, 0f, 0f], Volumes);
        // The music starts before the checkmarks here, so they read the track it stored.
        Assert.Equal([true, false, false], _marks.ToggleCheckmarks.Select(m => m.Enabled));
    }

    [Fact]
    public void A_fader_created_on_a_silent_playing_source_stops_it_and_a_faded_out_track_stops_at_the_end()
    {
        AudioSource? src = null;
        AudioFader? fader = null;
        _t.NewScene("Fader", s =>
        {
            var node = s.CreateNode("Track");
            src = node.Add<AudioSource>();
            src.clip = Tone; src.volume = 0; src.loop = true; src.playOnAwake = true;
            fader = node.Add<AudioFader>();
        });
        Assert.Same(src, fader!.the_source);
        // playOnAwake started the source, and the fader stopped it because its volume was 0.
        Assert.False(src!.isPlaying);

        fader.FadeIn();
        fader.FadeOut();                // dropped: the fade-in holds the lock
        Advance(0.6f);
        Assert.Equal((1f, true), (src.volume, src.isPlaying));
        Assert.True(fader.__isPlaying);
        fader.FadeOut();
        Advance(0.1f);
        // An even fade over half a second would still be at 0.8 after 0.1 s, so the upper limit of
        // 0.5 holds the curve to its fast start.
        Assert.InRange(src.volume, 0.01f, 0.5f); // most of the change comes early
        Advance(0.5f);
        Assert.Equal((0f, false), (src.volume, src.isPlaying));
    }

    [Fact]
    public void Marking_a_track_chosen_elsewhere_moves_the_checkmark_without_choosing_again()
    {
        Build(stored: 0);
        Advance(1f);
        _marks.MarkActive(2);
        Assert.Equal([false, false, true], _marks.ToggleCheckmarks.Select(m => m.Enabled));
        Assert.Equal(0, _music.__selected);
        // Choosing a track would leave a delayed fade-in waiting; an empty queue shows that
        // MarkActive moved the mark only.
        Assert.Equal(0, _t.World.DelayedCalls.Count);
    }

    [Fact]
    public void Each_synthesised_piece_is_calm_long_enough_deterministic_and_seamless()
    {
        Assert.Equal(3, MusicSynthesis.Pieces.Count);
        foreach (var piece in MusicSynthesis.Pieces)
        {
            var a = MusicSynthesis.Render(piece);
            // The array length is in samples, so 60 times the sample rate asks for at least a
            // minute.
            Assert.True(a.Length >= 60 * MusicSynthesis.SampleRate, $"{piece.Name} lasts {a.Length / (float)MusicSynthesis.SampleRate} s");
            // Renders the piece a second time and compares sample by sample, so any randomness
            // without a fixed seed would fail here.
            Assert.Equal(a, MusicSynthesis.Render(piece));
            Assert.InRange(a.Max(MathF.Abs), 0.45f, 0.5f);
            // No sample-to-sample jump anywhere, the wrap from the end to the start included.
            float worst = MathF.Abs(a[0] - a[^1]);
            for (int i = 1; i < a.Length; i++) worst = MathF.Max(worst, MathF.Abs(a[i] - a[i - 1]));
            // The pieces are looped, so a large step at the wrap would be heard as a click on each
            // round, just like one in the middle.
            Assert.True(worst < 0.2f, $"{piece.Name} jumps by {worst}");
        }
        Assert.Equal("Still Waters", MusicSynthesis.Clip(0).Name);
        // The clip is kept after the first request: both calls return the same object.
        Assert.Same(MusicSynthesis.Clip(1), MusicSynthesis.Clip(1));
    }

    /// <summary>
    /// The fader is asked to play while its source has no clip assigned by the test. The request
    /// must be remembered until SynthesizedMusic supplies the clip, and the fade then runs from
    /// there.
    /// </summary>
    [Fact]
    public async Task A_synthesised_track_asked_to_fade_in_before_its_clip_is_ready_starts_once_it_arrives()
    {
        AudioFader? fader = null;
        _t.NewScene("Synth", s =>
        {
            var node = s.CreateNode("Evening Psalm");
            node.Add<AudioSource>().volume = 0;
            node.Add<SynthesizedMusic>().piece = 2;
            fader = node.Add<AudioFader>();
        });
        fader!.FadeIn();
        await MusicSynthesis.ClipAsync(2);
        // Awaiting the clip runs no frames, so the scene needs these to pick it up and complete
        // the half-second fade.
        Advance(0.6f);

        var src = fader.the_source!;
        Assert.Equal("Evening Psalm", src.clip!.Name);
        Assert.True(src.loop);
        Assert.True(src.isPlaying);
        Assert.Equal(1f, src.volume);
    }
}
