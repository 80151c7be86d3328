using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Storage;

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
        var again = new StoredSettings(_dir);
        Assert.Equal(2, again.GetInt("Bible.Translation"));
        Assert.Equal(1, again.GetInt("AUDIO.MUSIC"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        again.DeleteAll();
        Assert.Empty(new StoredSettings(_dir).All);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Bible.Translation\": \"two\"}")]
    [InlineData("{\"Bible.Translation\": 2.5}")]
    [InlineData("null")]
    public void A_corrupt_file_gives_defaults_a_clear_log_line_and_is_kept_aside(string content)
    {
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), content);
        var sink = new MemorySink();
        // The runtime's own sinks hear what loading its settings logs.
        using var world = new World(new WorldOptions { AssetDirectory = _dir, DataDirectory = _dir, LogSinks = [sink] });
        var s = world.Settings;
        Assert.Empty(s.All);
        var line = Assert.Single(sink.Texts, t => t.Contains("could not be read"));
        Assert.Contains(StoredSettings.FileName, line);
        var aside = Assert.Single(Directory.GetFiles(_dir, StoredSettings.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside)); // the reader's old file is not lost
        s.SetInt("Loads", 1);
        Assert.Equal(1, new StoredSettings(_dir).GetInt("Loads"));
    }
}
