/*
 * Covers three runtime services: settings kept on disk, requests for asset URLs, and the per-frame
 * state of keys and buttons. The settings and request tests work on real files in a scratch
 * directory that goes away with the test instance. The input tests drive a `TestRuntime` frame by
 * frame and read the result through the static `Input` methods, so a change made on the world's
 * input is looked at only after a frame has run.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lectern-settings-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_reopen_and_delete_all_empties_the_file()
    {
        var s = new StoredSettings(_dir);
        s.SetInt("Bible.Translation", 2);
        s.SetInt("AUDIO.MUSIC", 1);
        // Opening a second instance on the same directory with no save or close call in between
        // shows that `SetInt` has already reached the disk.
        var again = new StoredSettings(_dir);
        Assert.Equal(2, again.GetInt("Bible.Translation"));
        Assert.Equal(1, again.GetInt("AUDIO.MUSIC"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        again.DeleteAll();
        Assert.Empty(new StoredSettings(_dir).All);
        // No temporary file may stay behind after the writes and the delete.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The four contents fail in different ways: broken syntax, a string where an integer belongs,
    /// a fraction, and valid JSON that holds no object. Each must lead to empty settings, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Bible.Translation\": \"two\"}")]
    [InlineData("{\"Bible.Translation\": 2.5}")]
    [InlineData("null")]
    public void A_corrupt_file_gives_defaults_a_clear_log_line_and_is_kept_aside(string content)
    {
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), content);
        var sink = new MemorySink();
        // The log's sinks are shared by the process, so the `finally` takes this one out again
        // even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var s = new StoredSettings(_dir);
            Assert.Empty(s.All);
            var line = Assert.Single(sink.Texts, t => t.Contains("could not be read"));
            Assert.Contains(StoredSettings.FileName, line);
            var aside = Assert.Single(Directory.GetFiles(_dir, StoredSettings.FileName + ".unreadable-*"));
            Assert.Equal(content, File.ReadAllText(aside)); // the reader's old file is not lost
            // Once the unreadable file is set aside, the store must work as usual: a new value is
            // written and a fresh instance reads it back.
            s.SetInt("Loads", 1);
            Assert.Equal(1, new StoredSettings(_dir).GetInt("Loads"));
        }
        finally { Log.RemoveSink(sink); }
    }
}

public sealed class WebRequestTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lectern-assets-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void File_and_archive_urls_read_from_the_asset_directory_and_failures_carry_an_error()
    {
        File.WriteAllText(Path.Combine(_dir, "BIBLE_KJV"), "data");
        foreach (var url in new[] { "jar:file:///app.apk!/assets/BIBLE_KJV", "file://" + Path.Combine(_dir, "BIBLE_KJV") })
        {
            var r = WebRequest.Get(url, _dir);
            r.WaitUntilDone();
            Assert.Null(r.Error);
            Assert.Equal("data", r.Text);
        }
        var missing = WebRequest.Get("jar:file:///app.apk!/assets/NOPE", _dir);
        missing.WaitUntilDone();
        // A failed request still counts as done, with an error and empty, non-null bytes, so
        // callers that wait for completion don't hang.
        Assert.True(missing.IsDone);
        Assert.NotNull(missing.Error);
        Assert.Empty(missing.Bytes);
        // The `..` steps lead out of the asset directory, and such a request must end in an error.
        var escape = WebRequest.Get("jar:file:///app.apk!/assets/../../etc/passwd", _dir);
        escape.WaitUntilDone();
        Assert.NotNull(escape.Error);
    }
}

public sealed class InputStateTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_held_key_goes_down_once_stays_held_and_goes_up_once()
    {
        var input = _t.World.Input;
        var seen = new List<(bool down, bool held, bool up)>();
        input.SetHeld(Key.Space, true);
        // The key is set before frame 0, which sees down and held. Frame 1 sees only held. The
        // release just before frame 2 gives up alone, so down and up each last one frame.
        for (int i = 0; i < 3; i++)
        {
            if (i == 2) input.SetHeld(Key.Space, false);
            _t.Frames(1);
            seen.Add((global::Lectern.Runtime.Input.GetKeyDown(Key.Space), global::Lectern.Runtime.Input.GetKey(Key.Space), global::Lectern.Runtime.Input.GetKeyUp(Key.Space)));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], seen);
    }

    [Fact]
    public void Named_buttons_follow_their_keys()
    {
        // A tap needs no release: the button is down in the next frame and no longer held in the
        // one after. Left control maps to Fire1 and must leave Fire2 alone.
        _t.World.Input.Tap(Key.LeftControl);
        _t.Frames(1);
        Assert.True(global::Lectern.Runtime.Input.GetButtonDown("Fire1"));
        Assert.False(global::Lectern.Runtime.Input.GetButtonDown("Fire2"));
        _t.Frames(1);
        Assert.False(global::Lectern.Runtime.Input.GetButton("Fire1"));
    }
}
