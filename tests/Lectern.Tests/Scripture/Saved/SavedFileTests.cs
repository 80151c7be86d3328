/*
 * Runs the "saved" commands in this process through Cli.Run and checks what they print, the code
 * they return and what the store then holds. Export and import are tried as a round trip between
 * two data folders, and import also on files with bad entries and on files of the wrong kind. The
 * last test calls Merge on the store directly, to fix the times that decide which entry wins. Each
 * test works in its own scratch folder and gives every command a data folder inside it.
 */
using Lectern.Desktop;
using Lectern.Scripture.Saved;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture.Saved;

public sealed class SavedFileTests : IDisposable
{
    readonly string _dir = Scratch.Folder("lectern-saved-file-");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (int Code, string Out, string Err) Lectern(params string[] args)
    {
        // Both writers are new for each call, so the text returned belongs to that command alone.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Export_a_fresh_folder_and_import_give_the_same_list_and_a_second_import_changes_nothing()
    {
        var home = Path.Combine(_dir, "home");
        // The block closes the store before the export command opens the same folder.
        using (var store = ReaderStore.Open(home))
        {
            store.SetBookmark(new VerseRange("JOH", 3, 16, 17), true, "Morning");
            store.SetHighlight(new VerseRange("PSA", 23, 1), HighlightColour.Blue);
            // The dash and the curly quotes are there to show that text outside ASCII comes
            // through the file unchanged.
            store.SetNote(new VerseRange("ROM", 8, 28), "All things — “together” for good");
            store.RecordRead("PSA", 23);
        }
        var file = Path.Combine(_dir, "kept.json");
        Assert.Equal(0, Lectern("saved", "export", file, "--data-dir", home).Code);

        var away = Path.Combine(_dir, "away");
        var imported = Lectern("saved", "import", file, "--data-dir", away);
        Assert.Equal(0, imported.Code);
        // The bookmark over verses 16 and 17 is one entry, unlike a highlight, which is one a
        // verse; with the highlight and the note that makes 3. The chapter recorded as read is not
        // in the count.
        Assert.Contains("3 added or updated", imported.Out);
        var again = Lectern("saved", "import", file, "--data-dir", away);
        Assert.Contains("0 added or updated, 3 held already", again.Out);

        var listed = Lectern("saved", "--data-dir", home);
        // The whole printed list is compared, the Recent part with it, so the import must give the
        // new folder the same history to show as well as the same entries.
        Assert.Equal(listed.Out, Lectern("saved", "--data-dir", away).Out);
        Assert.StartsWith("Romans 8:28 · note: All things — “together” for good\n", listed.Out.ReplaceLineEndings("\n"));
        Assert.Contains("Recent", listed.Out);
    }

    [Fact]
    public void Bad_entries_are_named_by_index_and_skipped_the_good_ones_merged_and_the_run_exits_1()
    {
        var file = Path.Combine(_dir, "mixed.json");
        // Entries 1 to 5 have one flaw each: an unknown book, chapter 0, an unknown colour, a note
        // without text and a time that is not a date. Entries 0 and 6 are good and must still be
        // merged.
        File.WriteAllText(file, """
        { "format": "lectern-saved", "version": 1, "entries": [
          { "book": "JOH", "chapter": 3, "verse": 16, "kind": "bookmark", "time": "2027-01-01T09:00:00Z" },
          { "book": "XYZ", "chapter": 3, "verse": 16, "kind": "bookmark", "time": "2027-01-01T09:00:00Z" },
          { "book": "JOH", "chapter": 0, "verse": 16, "kind": "note", "text": "x", "time": "2027-01-01T09:00:00Z" },
          { "book": "JOH", "chapter": 3, "verse": 16, "kind": "highlight", "colour": "purple", "time": "2027-01-01T09:00:00Z" },
          { "book": "JOH", "chapter": 3, "verse": 16, "kind": "note", "time": "2027-01-01T09:00:00Z" },
          { "book": "JOH", "chapter": 3, "verse": 16, "kind": "note", "text": "ok", "time": "yesterday" },
          { "book": "JOH", "chapter": 3, "verse": 17, "kind": "highlight", "colour": "pink", "time": "2027-01-01T09:00:01Z" }
        ] }
        """);
        var data = Path.Combine(_dir, "data");
        var run = Lectern("saved", "import", file, "--data-dir", data);

        Assert.Equal(1, run.Code);
        var lines = run.Err.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // One line for each bad entry and nothing else on the error output; the numbers in the
        // messages count from 0, as in the file's array.
        Assert.Equal(5, lines.Length);
        Assert.Contains("entry 1: \"book\" \"XYZ\" is not a book code", lines[0]);
        Assert.Contains("entry 2: \"chapter\" must be a whole number from 1, not 0", lines[1]);
        Assert.Contains("entry 3: \"purple\" is not a highlight colour", lines[2]);
        Assert.Contains("entry 4: a note needs a \"text\"", lines[3]);
        Assert.Contains("entry 5: \"time\" \"yesterday\"", lines[4]);
        using var store = ReaderStore.Open(data);
        // The highlight's time is one second after the bookmark's, so it comes first.
        Assert.Equal(["John 3:17 · pink", "John 3:16 · bookmark"], store.List().Select(e => e.Describe()));
    }

    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("""{ "entries": [] }""", "not a file of kept verses")]
    [InlineData("""{ "format": "lectern-saved", "version": 2, "entries": [] }""", "version 2 is newer")]
    public void A_file_that_is_not_one_of_kept_verses_changes_nothing(string text, string said)
    {
        var file = Path.Combine(_dir, "other.json");
        File.WriteAllText(file, text);
        var data = Path.Combine(_dir, "data");
        var run = Lectern("saved", "import", file, "--data-dir", data);
        Assert.Equal(1, run.Code);
        Assert.Contains(said, run.Err);
        // The file is refused before a store is opened, so not even an empty database is left in
        // the data folder.
        Assert.False(File.Exists(Path.Combine(data, ReaderStore.FileName)));
    }

    [Fact]
    public void An_older_entry_for_a_verse_does_not_replace_a_newer_one()
    {
        var data = Path.Combine(_dir, "data");
        // The store's clock stands still at 2 January 2027, which becomes the time of the note set
        // below.
        using var store = ReaderStore.Open(data, () => DateTimeOffset.Parse("2027-01-02T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        store.SetNote(new VerseRange("JOH", 3, 16), "newer");
        var older = new SavedEntry(0, SavedKind.Note, new VerseRange("JOH", 3, 16), HighlightColour.None, null, "older", DateTimeOffset.Parse("2027-01-01T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds());
        // Merge returns how many entries it added or updated. The entry of 1 January loses to the
        // note of the 2nd, so the count is 0.
        Assert.Equal(0, store.Merge([older]));
        Assert.Equal("newer", store.List().Single().Text);
        // Two days of 86,400,000 ms move the entry to 3 January, past the note that is held. It
        // still has id 0, yet it must replace that note rather than stand beside it, as Single
        // requires below.
        Assert.Equal(1, store.Merge([older with { Text = "newest", Time = older.Time + 2 * 86_400_000L }]));
        Assert.Equal("newest", store.List().Single().Text);
    }
}
