/*
 * Checks the menu's saved tab and what the panel says when the saved verses cannot be read. The
 * tests put entries in through SavedVerses or by showing passages, open the tab, click its rows
 * and buttons by node name and read the labels back. MenuStage supplies the world, the scene and
 * the gaze, and SavedVerses.For gives the tests the keeper for that same world.
 * UnreadableSavedTests builds its own stage, because the damaged file has to be in the folder
 * first.
 */
using Lectern.Runtime;
using Lectern.Scripture.Saved;
using Lectern.Tests.Scripture.Selection;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture.Saved;

public sealed class SavedTabTests : IDisposable
{
    readonly MenuStage _stage = new();

    public void Dispose() => _stage.Dispose();

    SavedVerses Saved => SavedVerses.For(_stage.World);

    /// <summary>
    /// A missing node throws with its path, so a failure says which label was looked for.
    /// </summary>
    string Label(string path) => (_stage.Scene.FindByPath(path) ?? throw new InvalidOperationException("no " + path)).Get<TextLabel>()!.text;

    string Row(int i) => Label($"ReaderMenu/Body/PageSaved/Rows/Saved{i}/Label");

    [Fact]
    public void The_tab_lists_newest_first_in_pages_opens_a_verse_at_the_top_and_removes()
    {
        // Seven bookmarks and the note below make eight entries. Newest first, row 0 is the note,
        // row 1 verse 7 and row 7 verse 1.
        for (int v = 1; v <= 7; v++) Saved.Change(s => s.SetBookmark(new VerseRange("JOH", 3, v), true));
        Saved.Change(s => s.SetNote(new VerseRange("JOH", 3, 16), "For God so loved the world, that he gave his only born Son"));
        _stage.OpenTab("TabSaved");

        Assert.Equal("John 3:16 · note: For God so loved the…", Row(0));
        Assert.Equal("John 3:7 · bookmark", Row(1));
        // Four rows fill a page, Saved0 to Saved3. The numbers run on through the whole list, so
        // the second page holds Saved4 to Saved7, and row 6 there is verse 2.
        Assert.Null(_stage.Scene.FindActive("Saved4"));
        _stage.Click("SavedDown");
        Assert.Equal("John 3:2 · bookmark", Row(6));
        // Eight entries fill two pages exactly, so there is nothing further down and the button
        // goes.
        Assert.Null(_stage.Scene.FindActive("SavedDown"));
        _stage.Click("SavedUp");

        _stage.Click("SavedRemove1");
        // Verse 7 is gone and the rows below it have moved up, so clicking Saved1 next opens verse
        // 6.
        Assert.Equal("John 3:6 · bookmark", Row(1));
        Assert.Equal(7, Saved.Store!.List().Count);

        _stage.Click("Saved1");
        _stage.Frames(6);
        Assert.Equal("John 3", _stage.Title);
        // The verse stands at the top of the view, under the line that leads to it.
        var shown = _stage.Panel.Text!;
        int line = _stage.Panel.LineOfVerse(6);
        // One line is left above the verse, and Max keeps a verse on the first line from asking
        // for a scroll above the top.
        Assert.Equal(Math.Max(0, line - 1) * shown.LineHeight, shown.Node.Get<RectTransform>()!.anchoredPosition.Y, 1f);
        // Opening a verse also leaves the saved tab and goes back to the first one.
        Assert.Equal(0, _stage.Part<Lectern.Interaction.AnimatedTabStyleUIComponents>().selected_tab);
    }

    [Fact]
    public void A_group_button_shows_only_that_groups_bookmarks()
    {
        Saved.Change(s => s.SetBookmark(new VerseRange("PSA", 5, 3), true, "Morning"));
        Saved.Change(s => s.SetBookmark(new VerseRange("ROM", 8, 1), true, "Study"));
        Saved.Change(s => s.SetHighlight(new VerseRange("JOH", 3, 16), HighlightColour.Yellow));
        _stage.OpenTab("TabSaved");
        Assert.Equal(["Morning", "Study"], [Label("ReaderMenu/Body/PageSaved/Rows/SavedGroup0/Label"), Label("ReaderMenu/Body/PageSaved/Rows/SavedGroup1/Label")]);

        // The buttons are numbered in the order of the group names, so 1 is Study. Its list has a
        // single row, with the newer highlight left out.
        _stage.Click("SavedGroup1");
        Assert.Equal("Romans 8:1 · bookmark in Study", Row(0));
        Assert.Null(_stage.Scene.FindActive("Saved1"));
        _stage.Click("SavedGroupAll");
        Assert.Equal("John 3:16 · yellow", Row(0));
    }

    [Fact]
    public void Recent_lists_the_passages_read_with_their_day_and_opens_them()
    {
        // Showing a passage is what records it as read; no test call writes the history.
        _stage.Panel.SetBibleText("JOH 3");
        _stage.Panel.SetBibleText("PSA 23");
        _stage.OpenTab("TabSaved");
        var day = DateTime.Now.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Psalm 23 · " + day, Label("ReaderMenu/Body/PageSaved/Rows/Recent0/Label"));
        Assert.Equal("John 3 · " + day, Label("ReaderMenu/Body/PageSaved/Rows/Recent1/Label"));
        _stage.Click("Recent1");
        _stage.Frames(4);
        Assert.Equal("John 3", _stage.Title);
    }
}

public sealed class UnreadableSavedTests
{
    [Fact]
    public void A_damaged_reader_database_is_set_aside_and_the_panel_and_the_log_say_so()
    {
        var dir = Scratch.Folder("lectern-unreadable-");
        File.WriteAllText(Path.Combine(dir, ReaderStore.FileName), "not a database");
        using var stage = new MenuStage(dataDirectory: dir);

        // The bytes must still be there under the new name. The panel's message gives the file
        // name only, while the log gives the whole path.
        var aside = Assert.Single(Directory.GetFiles(dir, ReaderStore.FileName + ".unreadable-*"));
        Assert.Equal("not a database", File.ReadAllText(aside));
        Assert.StartsWith($"Your saved verses could not be read; the old file was set aside as {Path.GetFileName(aside)}", stage.Text);
        Assert.Contains(stage.LogTexts, l => l.StartsWith("Saved verses: ", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        // The reader goes on keeping verses in the new file.
        Assert.True(SavedVerses.For(stage.World).Change(s => s.SetBookmark(new VerseRange("PSA", 1, 1), true)));
    }
}
