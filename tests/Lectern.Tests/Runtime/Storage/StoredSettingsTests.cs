/*
 * Tests StoredSettings, whole-number values kept in one JSON file, both directly and through a
 * World whose log is captured in memory. Changes go to disk as they are made, so most tests set
 * values and then open a second store on the same folder to see what was really written.
 * FailingFiles stands between store and disk, failing chosen operations, faking a file's shape or
 * recording the calls. Much of the checking is about what must not happen: a lost value, an
 * overwritten file, a repeated warning or a stray file in the folder.
 */
using System.Text.Json;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and log,
    /// and Dispose removes the folder afterwards.
    /// </summary>
    readonly string _dir = Scratch.Folder("lectern-settings-");
    readonly MemorySink _log = new();
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string FilePath => Path.Combine(_dir, StoredSettings.FileName);

    /// <summary>A runtime on the folder, so that what loading its settings logs is heard.</summary>
    World Open(bool readOnly = false, DataFiles? files = null) =>
        new(new WorldOptions { AssetDirectory = _dir, DataDirectory = _dir, LogSinks = [_log], ReadOnlySettings = readOnly, Files = files ?? DataFiles.Disk });

    /// <summary>
    /// Names everything in the folder except the settings file, so a forgotten temporary file and a
    /// copy set aside both show up here.
    /// </summary>
    string[] Leftovers() => [.. Directory.GetFiles(_dir).Select(Path.GetFileName).Where(n => n != StoredSettings.FileName)!];

    [Fact]
    public void Values_survive_a_reopen_and_delete_all_empties_the_file()
    {
        var s = new StoredSettings(_dir);
        s.SetInt("Bible.Translation", 2);
        s.SetInt("AUDIO.MUSIC", 1);
        // There is no save call in between: SetInt itself has to have written the file for a
        // second store to find the values.
        var again = new StoredSettings(_dir);
        Assert.Equal(2, again.GetInt("Bible.Translation"));
        Assert.Equal(1, again.GetInt("AUDIO.MUSIC"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        again.DeleteAll();
        Assert.Empty(new StoredSettings(_dir).All);
        Assert.Empty(Leftovers());
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold, so it is dropped like a fraction or a string
    /// instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData("\"two\"")]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1}")]
    public void A_value_that_is_not_a_whole_number_is_left_out_with_one_line_and_the_others_are_kept(string value)
    {
        var text = $"{{\"Bible.Translation\":2,\"BiblePlan.StepOfPlan\":40,\"X\":{value}}}";
        File.WriteAllText(FilePath, text);

        using var world = Open();

        Assert.Equal(new Dictionary<string, int> { ["Bible.Translation"] = 2, ["BiblePlan.StepOfPlan"] = 40 }, world.Settings.All);
        var line = Assert.Single(_log.Texts);
        Assert.Contains("\"X\"", line, StringComparison.Ordinal);
        Assert.Contains(value, line, StringComparison.Ordinal);
        // Leaving out a value while loading must not rewrite the file; the text stays exactly as
        // it was.
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.Empty(Leftovers());
    }

    /// <summary>
    /// "null", "[1, 2]" and "3" are valid JSON but not objects, so parsing without an error is not
    /// enough for a file to be accepted.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("3")]
    public void A_file_that_is_not_an_object_of_settings_is_set_aside_and_the_run_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        using var world = Open();
        var s = world.Settings;
        Assert.Empty(s.All);
        var line = Assert.Single(_log.Texts);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
        Assert.Contains(StoredSettings.FileName, line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_dir, StoredSettings.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside)); // the reader's old file is not lost
        s.SetInt("Loads", 1);
        // With the bad file moved away its name is free, so the store writes as usual. A file that
        // cannot be opened is treated differently and stays in place.
        Assert.Equal(1, new StoredSettings(_dir).GetInt("Loads"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Bible.Translation\":2,\"X\":1.5}")]
    [InlineData("{\"Bible.Translation\":2}")]
    public void A_read_only_store_moves_nothing_aside_and_writes_nothing(string content)
    {
        File.WriteAllText(FilePath, content);
        // The time is compared as well as the content, since rewriting the same text would
        // otherwise go unnoticed.
        var before = File.GetLastWriteTimeUtc(FilePath);
        using (var world = Open(readOnly: true))
        {
            // Changes to a read-only store live in memory: the new value can be read back, yet
            // neither the change nor closing the world touches the file.
            world.Settings.SetInt("Bible.Translation", 1);
            world.Settings.DeleteKey("X");
            Assert.Equal(1, world.Settings.GetInt("Bible.Translation"));
        }
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Equal(before, File.GetLastWriteTimeUtc(FilePath));
        Assert.Empty(Leftovers());
    }

    [Theory]
    [InlineData("ReadAllText", "denied")]
    [InlineData("ReadAllText", "disk")]
    [InlineData("Exists", "denied")]
    public void A_file_that_cannot_be_read_gives_one_line_defaults_and_is_never_written_over(string operation, string failure)
    {
        File.WriteAllText(FilePath, "{\"Bible.Translation\":2}");
        // Only the reading operations on this one path fail; a write would succeed. The unchanged
        // file at the end therefore shows that the store itself holds back. Writing without
        // knowing the old content would replace the stored translation with "Loads" alone.
        var files = new FailingFiles { Fail = (op, path) => op == operation && path == FilePath ? (failure == "denied" ? FailingFiles.Denied(path) : FailingFiles.DiskFull()) : null };

        using (var world = Open(files: files))
        {
            Assert.Empty(world.Settings.All);
            world.Settings.SetInt("Loads", 1);
            Assert.Equal(1, world.Settings.GetInt("Loads"));
        }

        var line = Assert.Single(_log.Texts);
        Assert.Contains($"{FilePath} cannot be read", line, StringComparison.Ordinal);
        Assert.Equal("{\"Bible.Translation\":2}", File.ReadAllText(FilePath));
        Assert.Empty(Leftovers());
    }

    [Theory]
    [InlineData("CreateDirectory", "denied")]
    [InlineData("WriteDurably", "denied")]
    [InlineData("WriteDurably", "disk")]
    [InlineData("Move", "disk")]
    public void A_write_that_fails_is_logged_once_leaves_no_temporary_file_and_keeps_the_values(string operation, string failure)
    {
        File.WriteAllText(FilePath, "{\"Bible.Translation\":2}");
        bool failing = true;
        // The lambda looks at the failing flag on each call, so clearing the flag later repairs
        // the disk for the same open store.
        var files = new FailingFiles { Fail = (op, path) => failing && op == operation ? (failure == "denied" ? FailingFiles.Denied(path) : FailingFiles.DiskFull()) : null };
        using var world = Open(files: files);
        var s = world.Settings;

        // Five changes mean five failed attempts, but the reader of the log should see one warning
        // and the last value, 5, must stay in memory.
        for (int i = 1; i <= 5; i++) s.SetInt("BiblePlan.StepOfPlan", i);

        Assert.Equal(5, s.GetInt("BiblePlan.StepOfPlan"));
        var line = Assert.Single(_log.Lines, l => l.Level >= LogLevel.Warning).Text;
        // A folder that cannot even be made is said at the start, for every store at once.
        Assert.Contains(operation == "CreateDirectory" ? $"The data folder {_dir} cannot be written" : $"could not be written to {FilePath}", line, StringComparison.Ordinal);
        Assert.Equal("{\"Bible.Translation\":2}", File.ReadAllText(FilePath));
        // In the "Move" case the temporary file has already been written when the rename fails, so
        // the store has to delete it.
        Assert.Empty(Leftovers());

        // Once the disk has room again, the next change writes everything kept meanwhile.
        failing = false;
        s.SetInt("Loads", 1);
        // The result joins three sources: 2 was in the file from the start, 5 was kept from the
        // failed writes, and 1 is the change that triggered this write.
        Assert.Equal(new Dictionary<string, int> { ["Bible.Translation"] = 2, ["BiblePlan.StepOfPlan"] = 5, ["Loads"] = 1 }, new StoredSettings(_dir).All);
    }

    [Fact]
    public void A_write_reaches_the_disk_before_the_rename_and_the_folder_after_it()
    {
        var files = new FailingFiles();
        var s = new StoredSettings(_dir, files: files);

        s.SetInt("Loads", 1);

        // These operations are filtered out so that only the steps that write remain; the added
        // space makes the whole operation name match, not just its beginning.
        string[] looks = ["Exists", "CreateDirectory", "Describe", "ReadAllText", "TryLock", "Find"];
        var writes = files.Calls.Where(c => !looks.Any(l => c.StartsWith(l + " ", StringComparison.Ordinal))).ToList();
        Assert.Equal(3, writes.Count);
        // The new content goes to a temporary file beside the real one, named with two numbers. It
        // must be on disk before the rename, or a crash could leave the settings name pointing at
        // incomplete data.
        Assert.Matches($@"^WriteDurably {FilePath}\.\d+-\d+\.tmp$", writes[0]);
        // Slicing the path out of the first call checks that the file renamed is the very one just
        // written.
        Assert.Equal($"Move {writes[0]["WriteDurably ".Length..]} -> {FilePath}", writes[1]);
        // The rename is a change to the folder, so the folder is flushed last to make that durable
        // too.
        Assert.Equal($"FlushDirectory {_dir}", writes[2]);
    }

    [Fact]
    public void Two_stores_on_one_folder_each_write_only_what_they_changed_and_neither_undoes_the_other()
    {
        using var world = Open(); // hears what the stores log from either thread
        var (a, b) = (new StoredSettings(_dir, log: world.Log), new StoredSettings(_dir, log: world.Log));
        a.SetInt("Bible.Translation", 2);
        b.SetInt("AUDIO.MUSIC", 3); // b never saw the translation change
        a.DeleteKey("Bible.Translation");
        // If b wrote out its whole memory, it could bring back the translation that a has just
        // deleted. It may add only its own key to what the file holds now.
        b.SetInt("Loads", 1);
        Assert.Equal(new Dictionary<string, int> { ["AUDIO.MUSIC"] = 3, ["Loads"] = 1 }, new StoredSettings(_dir).All);

        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        void Hammer(StoredSettings store, string key)
        {
            // Exceptions are collected so that a failure on either thread reaches the assertion as
            // itself, not wrapped by Parallel.Invoke.
            try { for (int i = 0; i < 300; i++) store.SetInt(key, i); }
            catch (Exception e) { failures.Add(e); }
        }
        Parallel.Invoke(() => Hammer(a, "A"), () => Hammer(b, "B"));

        Assert.Empty(failures);
        Assert.Empty(_log.Texts);
        // Parsing the file directly checks the JSON on disk without relying on the store's own
        // loading.
        var written = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))!;
        Assert.Equal(new Dictionary<string, int> { ["A"] = 299, ["AUDIO.MUSIC"] = 3, ["B"] = 299, ["Loads"] = 1 }, written);
        // Each sees what the other had written by its own last write; a store opened now sees both.
        Assert.Equal((299, 299), (a.GetInt("A"), b.GetInt("B")));
        Assert.Equal(written, new StoredSettings(_dir).All);
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Counters_of_several_stores_at_once_add_to_what_is_on_the_disk()
    {
        var stores = Enumerable.Range(0, 8).Select(_ => new StoredSettings(_dir)).ToArray();
        // Each store was opened before any count existed. If each added to its remembered value
        // the total would fall short of 8 × 10 = 80, so the read, the addition and the write must
        // happen as one step across stores.
        Parallel.ForEach(stores, s => { for (int i = 0; i < 10; i++) s.Increment("Loads"); });
        Assert.Equal(80, new StoredSettings(_dir).GetInt("Loads"));
    }

    [Fact]
    public void A_change_that_could_not_be_written_is_merged_into_the_file_with_the_next()
    {
        bool failing = true;
        var files = new FailingFiles { Fail = (op, path) => failing && op == "WriteDurably" ? FailingFiles.DiskFull() : null };
        using var world = Open(files: files);
        // The failed increment has to be remembered as "add one", not as the value 1, because the
        // count on disk may move before the next write succeeds.
        world.Settings.Increment("Loads");
        world.Settings.SetInt("Bible.Translation", 1);
        // This store uses the real disk, so its write goes through while the world's writes still
        // fail.
        new StoredSettings(_dir).SetInt("Loads", 10); // another copy's count, written meanwhile
        failing = false;
        world.Settings.SetInt("AUDIO.MUSIC", 2);
        // Loads is 10 from the other store plus the pending 1, giving 11; keeping the absolute
        // value would have put it back to 1.
        Assert.Equal(new Dictionary<string, int> { ["AUDIO.MUSIC"] = 2, ["Bible.Translation"] = 1, ["Loads"] = 11 }, new StoredSettings(_dir).All);
    }

    /// <summary>
    /// The value decides, not the spelling: 2.5E1 is 25 and accepted, although it has a fraction
    /// before the exponent is applied.
    /// </summary>
    [Theory]
    [InlineData("1.0", 1)]
    [InlineData("1e0", 1)]
    [InlineData("2.5E1", 25)]
    [InlineData("-3.000", -3)]
    [InlineData("2147483647.0", int.MaxValue)]
    public void A_whole_number_written_with_a_point_or_an_exponent_is_read(string written, int value)
    {
        File.WriteAllText(FilePath, $"{{\"Loads\":{written}}}");
        using var world = Open();
        Assert.Equal(value, world.Settings.GetInt("Loads"));
        Assert.Empty(_log.Texts);
    }

    [Fact]
    public void A_value_nested_too_deep_is_dropped_alone()
    {
        // The brackets balance, so this is well-formed JSON, but far deeper than the 64 levels
        // System.Text.Json allows by default. "Loads" comes after the deep value to show that
        // reading carries on past it.
        File.WriteAllText(FilePath, $"{{\"Bible.Translation\":2,\"X\":{new string('[', 5000)}{new string(']', 5000)},\"Loads\":7}}");
        using var world = Open();
        Assert.Equal(new Dictionary<string, int> { ["Bible.Translation"] = 2, ["Loads"] = 7 }, world.Settings.All);
        Assert.Contains("\"X\"", Assert.Single(_log.Texts), StringComparison.Ordinal);
        Assert.Empty(Leftovers());
    }

    [Theory]
    [InlineData(false, 0L, "not an ordinary file")]
    [InlineData(true, StoredSettings.MaxFileLength + 1, "more than")]
    public void A_settings_file_that_is_no_ordinary_file_or_too_large_is_not_read_and_left_alone(bool regular, long length, string said)
    {
        File.WriteAllText(FilePath, "{\"Bible.Translation\":2}");
        // Shape changes only what the store is told about the file; the file on disk stays small
        // and ordinary. The length case is a single byte over the limit.
        var files = new FailingFiles { Shape = p => p == FilePath ? (regular, length) : null };
        using (var world = Open(files: files))
        {
            Assert.Empty(world.Settings.All);
            world.Settings.SetInt("Loads", 1);
            Assert.Equal(1, world.Settings.GetInt("Loads"));
        }
        // The shape has to be checked before reading, so no read call for this path may appear at
        // all.
        Assert.DoesNotContain(files.Calls, c => c == $"ReadAllText {FilePath}");
        Assert.Contains(said, Assert.Single(_log.Texts), StringComparison.Ordinal);
        Assert.Equal("{\"Bible.Translation\":2}", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_settings_file_that_links_to_a_device_is_not_read()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Reading /dev/null would give empty text, which would count as an unreadable file and be
        // moved aside. The check on the kind of file has to come first.
        File.CreateSymbolicLink(FilePath, "/dev/null");
        using (var world = Open()) Assert.Empty(world.Settings.All);
        Assert.Contains("not an ordinary file", Assert.Single(_log.Texts), StringComparison.Ordinal);
        Assert.Equal("/dev/null", new FileInfo(FilePath).LinkTarget); // neither set aside nor written over
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_one_line_however_often_it_fails()
    {
        // The pattern with "or" binds tighter than &&, so the path condition applies to all three
        // operations and only paths under the data folder are refused.
        var files = new FailingFiles { Fail = (op, path) => op is "CreateDirectory" or "OpenAppend" or "WriteDurably" && path.StartsWith(_dir, StringComparison.Ordinal) ? FailingFiles.Denied(path) : null };
        using (var world = new World(new WorldOptions { AssetDirectory = _dir, DataDirectory = _dir, LogSinks = [_log], Files = files, LogToFile = true }))
        {
            for (int i = 0; i < 5; i++) world.Settings.SetInt("Loads", i);
            // Another part's complaint about the same folder is covered by the first warning, so
            // it must not be heard as a second one.
            world.Log.Warning($"Analytics record could not be written to {_dir}/analytics.jsonl: denied");
            world.Log.Warning("A line about something else"); // still heard
            Assert.Equal(4, world.Settings.GetInt("Loads"));
        }
        var loud = _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        // The five failed settings writes, the log file and the analytics line together leave one
        // warning about the folder, plus the unrelated one.
        Assert.Equal(2, loud.Count);
        Assert.StartsWith($"The data folder {_dir} cannot be written", loud[0], StringComparison.Ordinal);
        Assert.Equal("A line about something else", loud[1]);
        // The details are not lost: the settings failure is still logged, at Info.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("Stored settings could not be written", StringComparison.Ordinal));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Temporary_files_of_processes_that_are_gone_are_removed_at_the_next_start()
    {
        // Temporary names carry a process id and a number. This id is chosen to belong to no
        // running process, while the next name uses the id of the test itself.
        var gone = FilePath + ".2147483646-1.tmp";
        var running = $"{FilePath}.{Environment.ProcessId}-999999.tmp";
        // It ends in .tmp but lacks the two numbers, so cleaning up must not take it for a store's
        // file.
        var notOurs = FilePath + ".notes.tmp";
        foreach (var f in new[] { gone, running, notOurs }) File.WriteAllText(f, "{}");

        using (var world = Open(readOnly: true)) Assert.True(File.Exists(gone)); // a read-only run changes nothing
        // Opening and closing is enough, because the clean-up belongs to starting and needs no
        // change to a setting.
        using (var world = Open()) { }

        Assert.False(File.Exists(gone));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(notOurs));
    }

    /// <summary>
    /// The last two rows surround the limit: 2147483646 still goes up by one, while 2147483647
    /// stays where it is instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_counter_stops_at_the_largest_value(int stored, int next)
    {
        var s = new StoredSettings(_dir);
        s.SetInt("Loads", stored);
        Assert.Equal(next, s.Increment("Loads"));
        Assert.Equal(next, new StoredSettings(_dir).GetInt("Loads"));
    }
}
