/*
 * Exercises the ways of choosing a passage: chapter keypad, book picker, translation picker, plan
 * steps and the footer's next and previous buttons. Most tests take a ReaderStage from Stage(),
 * act through clicks or direct calls, and read the result from the panel's title, text or search
 * string and from the controls' own labels. The controls share one reading panel, so a chapter
 * opened by one must show in the others. A chosen translation takes effect at the next retrieval,
 * which is why tests set the passage again after switching. Dispose releases the stages a test has
 * made.
 */
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scripture.Selection;

public sealed class SelectionTests : IDisposable
{
    readonly List<ReaderStage> _stages = new();
    // The stage a test made last is the one it reads.
    StoredSettings Settings => _stages[^1].World.Settings;
    public void Dispose() { foreach (var s in _stages) s.Dispose(); }

    /// <summary>
    /// Returns a stage that has run its first frames, so the panel has started and the chapter
    /// count can be known. The stage is listed before those frames run, so Dispose still releases
    /// it if they throw.
    /// </summary>
    ReaderStage Stage(string passage = "PSA 1", IReadOnlyDictionary<string, int>? settings = null)
    {
        var s = new ReaderStage(settings, passage: passage);
        _stages.Add(s);
        s.Frames();
        return s;
    }

    [Fact]
    public void Typing_2_then_3_on_Psalm_shows_the_places_still_open_and_enter_shows_Psalm_23()
    {
        var r = Stage();
        r.Keypad.ResetChapter(); // the panel is live now, so the count is known
        Assert.Equal("Chapters: 150", r.InputLabel);
        // The typed number is filled up with underscores to the width of the last chapter: 2 of
        // 150 gives "__2", and a following 3 makes 23, shown as "_23".
        r.Click("Key2");
        Assert.Equal("__2/150", r.InputLabel);
        r.Click("Key3");
        Assert.Equal("_23/150", r.InputLabel);
        Assert.Equal(Color.Black, r.Keypad.InputButtonText!.color);
        Assert.Equal("Psalm 1", r.Title); // typing alone changes only the label

        // Leaves tab 0 first, so that the last check can show enter returning to it.
        r.Tabs.ToggleComponent(1);
        r.Click("KeyEnter");
        Assert.Equal("Psalm 23", r.Title);
        Assert.Equal("PSA 23", r.Panel.SearchString);
        Assert.Equal("23", r.TabButtonText.text);
        Assert.Equal(0, r.Tabs.selected_tab);
    }

    /// <summary>
    /// Each digit makes the number ten times larger, adds itself, and is then held to the last
    /// chapter. In Genesis 9 stays 9, 99 becomes 50, and a third 9 makes 509, again 50. In Psalms
    /// 1, 15 and 152 end at 150. Obadiah has one chapter, so its label is one digit wide and 12
    /// stays at 1.
    /// </summary>
    [Theory]
    // book, digits typed, label after each digit; the last chapter shows in red
    [InlineData("GEN 1", "999", "__9/50|50/50|50/50")]
    [InlineData("PSA 1", "152", "__1/150|_15/150|150/150")]
    [InlineData("OBA 1", "12", "1/1|1/1")]
    // a 0 first types nothing; after a digit it is the digit's tens
    [InlineData("PSA 1", "010", "Chapters: 150|__1/150|_10/150")]
    [InlineData("PSA 1", "100", "__1/150|_10/150|100/150")]
    [InlineData("GEN 1", "500", "__5/50|50/50|50/50")]
    public void Typing_is_clamped_to_the_books_last_chapter(string passage, string digits, string labels)
    {
        var r = Stage(passage);
        r.Keypad.ResetChapter();
        var seen = new List<string>();
        foreach (var d in digits) { r.Click("Key" + d); seen.Add(r.InputLabel); }
        Assert.Equal(labels, string.Join('|', seen));
        // Red marks the last chapter itself, whether it was typed exactly or reached by clamping;
        // a smaller number stays black.
        Assert.Equal(r.Keypad.Chapter == r.Keypad.__MaxChapter ? Color.Red : Color.Black, r.Keypad.InputButtonText!.color);
    }

    /// <summary>
    /// A 0 counts after another digit, giving 10 or 100. Alone it leaves nothing typed, and enter
    /// then shows Psalm 1.
    /// </summary>
    [Theory]
    [InlineData("10", "Psalm 10")]
    [InlineData("100", "Psalm 100")]
    [InlineData("0", "Psalm 1")]
    public void Typed_chapters_with_a_0_are_shown(string digits, string title)
    {
        var r = Stage();
        r.Keypad.ResetChapter();
        foreach (var d in digits) r.Click("Key" + d);
        r.Click("KeyEnter");
        Assert.Equal(title, r.Title);
    }

    /// <summary>
    /// The tab's number must follow the panel and not the keypad's last entry, so the chapter is
    /// changed in turn by keypad, direct call, book picker and plan.
    /// </summary>
    [Fact]
    public void The_chapter_tab_shows_the_chapter_on_the_panel_whoever_put_it_there()
    {
        var r = Stage();
        r.Keypad.ResetChapter();
        foreach (var d in "111") r.Click("Key" + d);
        r.Click("KeyEnter");
        Assert.Equal("111", r.TabButtonText.text);
        r.Keypad.ResetChapter();        // the keypad's page shown again
        Assert.Equal("111", r.TabButtonText.text);
        r.Panel.SetBibleText("JOH 3:16");
        Assert.Equal("3", r.TabButtonText.text);
        r.Books.ShowBook("ROM");
        Assert.Equal("1", r.TabButtonText.text);
        r.Planner.ActivatePlan(5);
        Assert.Equal(("John 1", "1"), (r.Title, r.TabButtonText.text));
        r.Planner.IncrementPlan();
        Assert.Equal(("John 2", "2"), (r.Title, r.TabButtonText.text));
        r.Panel.SetBibleText("GEN");    // a whole book has no one chapter to show
        Assert.Equal("", r.TabButtonText.text);
    }

    [Fact]
    public void Before_the_panel_has_started_every_digit_clamps_to_0_in_red()
    {
        // Made without Stage(), because that would run the frames this test has to come before.
        var r = new ReaderStage();
        _stages.Add(r);
        // Created, not yet past the panel's first frame: no chapter count.
        Assert.Equal("Chapters: 0", r.InputLabel);
        Assert.Equal(Color.Red, r.Keypad.InputButtonText!.color);
        // With a last chapter of 0, the 5 is clamped to 0. That also equals the last chapter,
        // which is why the label is red.
        r.Keypad.AddClickBehaviour(5);
        Assert.Equal(0, r.Keypad.Chapter);
    }

    /// <summary>
    /// Steps stop at both ends of the book: previous from Psalm 1 and next from Obadiah's only
    /// chapter change nothing. In Genesis two steps on and one back go 1, 2, 3, 2.
    /// </summary>
    [Theory]
    // start passage, operations (N next, P previous, R reset, E enter), expected title
    [InlineData("PSA 1", "RN", "Psalm 2")]
    [InlineData("PSA 1", "RE", "Psalm 1")]
    [InlineData("PSA 1", "RP", "Psalm 1")]
    [InlineData("OBA 1", "RN", "Obadiah 1")]
    [InlineData("GEN 1", "RNNP", "Genesis 2")]
    public void Next_and_previous_step_within_the_book(string passage, string ops, string title)
    {
        var r = Stage(passage);
        foreach (var op in ops)
        {
            switch (op)
            {
                case 'N': r.Keypad.NextChapter(); break;
                case 'P': r.Keypad.PrevChapter(); break;
                case 'R': r.Keypad.ResetChapter(); break;
                case 'E': r.Keypad.SaveValue(); break;
            }
        }
        Assert.Equal(title, r.Title);
    }

    [Fact]
    public void Next_on_the_last_chapter_changes_nothing()
    {
        var r = Stage("GEN 50");
        r.Keypad.ResetChapter();
        // 5 and then 9 make 59, held to 50, so enter shows the last chapter.
        r.Click("Key5"); r.Click("Key9");
        r.Click("KeyEnter");
        Assert.Equal("Genesis 50", r.Title);
        r.Keypad.NextChapter();
        Assert.Equal("Genesis 50", r.Title);
        // The log line proves that the step was asked for, so the unchanged title comes from the
        // limit and not from a call that did nothing.
        Assert.Contains("NEXT CHAPTER", r.LogTexts);
    }

    /// <summary>
    /// The lower-case code comes back as "psa": GetBook does not turn it into capitals.
    /// </summary>
    [Fact]
    public void The_book_code_is_taken_as_it_stands()
    {
        var r = Stage("psa 1");
        Assert.Equal("psa", r.Keypad.GetBook());
        Assert.Equal(1, r.Keypad.GetChapter());
    }

    [Fact]
    public void Following_the_panel_steps_from_the_chapter_shown()
    {
        var r = Stage("JOH 1");
        r.Panel.SetBibleText("JOH 7");
        // Takes over chapter 7 from the panel. Stepping from the John 1 the stage opened with
        // would have given John 2.
        r.Keypad.FollowPanel();
        r.Keypad.NextChapter();
        Assert.Equal("John 8", r.Title);
    }

    [Fact]
    public void Choosing_a_translation_marks_it_and_the_next_retrieval_reads_its_database()
    {
        var r = Stage("JOH 3:16");
        // The two wordings tell the databases apart: "born Son" does not occur within "only
        // begotten Son".
        Assert.Contains("born Son", r.Text);
        r.Translations.ToggleTriggered(1);

        Assert.Contains("ToggleTriggered: 1", r.LogTexts);
        Assert.Equal(1, Settings.GetInt("Bible.Translation"));
        Assert.Equal([false, true, false], r.Translations.ToggleCheckmarks.Select(m => m.Enabled));
        Assert.Contains("born Son", r.Text); // unchanged until the next retrieval
        r.Panel.SetBibleText("JOH 3:16");
        Assert.Contains("only begotten Son", r.Text);
        Assert.EndsWith("BIBLE_KJV", r.Api.dataService!.DatabasePath);
    }

    [Fact]
    public void The_translation_marks_start_from_the_stored_choice()
    {
        // The choice is in the settings before the stage starts, and the marks count from 0, so 2
        // lights the third.
        var r = Stage(settings: new Dictionary<string, int> { ["Bible.Translation"] = 2 });
        Assert.Equal(2, r.Translations.activeTranslation);
        Assert.Equal([false, false, true], r.Translations.ToggleCheckmarks.Select(m => m.Enabled));
    }

    [Fact]
    public void The_toggle_picker_leaves_its_toggles_at_start_and_a_toggle_click_keeps_one_on_without_calling_back()
    {
        // The picker makes the chosen translation's database ready before it stores the choice.
        using var t = new Lectern.Tests.Support.TestRuntime(persistent: true, assetDirectory: ScriptureFixture.AssetDirectory);
        var stored = t.World.Settings;
        // Stored before the scene is made, so that the picker finds it when it starts.
        stored.SetInt("Bible.Translation", 2);
        MyToggleGroup? picker = null;
        t.NewScene("Toggles", s =>
        {
            var node = s.CreateNode("Translations");
            picker = node.Add<MyToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                var toggle = s.CreateNode("Translation" + i, node).Add<Toggle>();
                // Each listener needs its own copy. The loop has one i for all its rounds, and by
                // the time a toggle is clicked it would be 3.
                int n = i;
                // Wired as a scene wires it: a toggle switched on picks its translation.
                toggle.onValueChanged.AddListener(on => { if (on) picker.ToggleTriggered(n); });
                picker.Toggles.Add(toggle);
            }
            // Switched on silently, because a notification would run the listener, pick
            // translation 0 and overwrite the stored 2.
            picker.Toggles[0].SetIsOnWithoutNotify(true);
        });
        t.Frames(1);
        Assert.Equal(2, picker!.activeTranslation);
        // The toggles still show 0 while the active translation is 2. The two are made to differ
        // so that a picker that changed its toggles at start would be caught.
        Assert.Equal([true, false, false], picker.Toggles.Select(x => x.isOn)); // not touched at start

        picker.Toggles[1].isOn = true;
        Assert.Equal(1, stored.GetInt("Bible.Translation"));
        Assert.Equal([false, true, false], picker.Toggles.Select(x => x.isOn));
        // Once only: the picker sets its toggles from within the listener, and a callback from
        // that would log again.
        Assert.Equal(1, t.LogTexts.Count(l => l == "ToggleTriggered: 1"));
        Assert.DoesNotContain(t.LogTexts, l => l is "ToggleTriggered: 0" or "ToggleTriggered: 2");
    }

    [Fact]
    public void Showing_the_keypad_panel_again_and_the_clear_key_reset_what_was_typed()
    {
        var r = Stage();
        var page = r.Keypad.tab_controller!.target_tabs[1].Node;
        var sub = page.Add<ChapterInputSubControl>();
        // Ties the page's activation to the keypad, so that showing the page again resets the
        // typed chapter.
        sub.controller = r.Keypad;
        r.Keypad.ResetChapter();
        r.Click("Key4");
        Assert.Equal("__4/150", r.InputLabel);

        // No frame runs between hiding, showing and checking, so the reset has to happen during
        // activation itself.
        page.SetActive(false);
        page.SetActive(true);
        Assert.Equal((0, 150, "Chapters: 150"), (r.Keypad.Chapter, r.Keypad.__MaxChapter, r.InputLabel));

        r.Click("Key7");
        r.Click("KeyClear");
        Assert.Equal((0, "Chapters: 150"), (r.Keypad.Chapter, r.InputLabel));
        // Clearing affects only what was typed; the tab still gives the chapter on the panel.
        Assert.Equal("1", r.TabButtonText.text);
        r.Click("KeyInput");            // the input button confirms like enter: nothing typed is chapter 1
        Assert.Equal("Psalm 1", r.Title);
    }

    [Fact]
    public void The_book_picker_lists_the_translations_books_by_group_and_opens_chapter_1()
    {
        var r = Stage("PSA 23");
        // The children's order is the picker's order: three group buttons, then the books, with
        // Tobit between Malachi and Matthew. The buttons are the 3 added to the book count below.
        var names = r.Books.Node.Children.Select(c => c.Name).ToList();
        Assert.Equal(["BookGroupOT", "BookGroupDC", "BookGroupNT", "Book_GEN", "Book_EXO"], names.Take(5));
        Assert.True(names.IndexOf("Book_TOB") > names.IndexOf("Book_MAL") && names.IndexOf("Book_TOB") < names.IndexOf("Book_MAT"));
        Assert.Equal("Book_REV", names[^1]);
        Assert.Equal(ScriptureFixture_BookCount + 3, names.Count);
        // One group at a time, opening on the group of the book on the panel; a group button shows its own.
        string[] Shown() => [.. r.Books.Node.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Book_", StringComparison.Ordinal)).Select(c => c.Name)];
        // Psalm 23 is on the panel, so the picker opens on OT, which runs from Genesis to Malachi.
        Assert.Equal(("OT", "Book_GEN", "Book_MAL"), (r.Books.Group, Shown()[0], Shown()[^1]));
        r.Click("BookGroupDC");
        Assert.Equal(("DC", "Book_TOB"), (r.Books.Group, Shown()[0]));
        Assert.DoesNotContain("Book_GEN", Shown());
        r.Click("BookGroupNT");
        Assert.Equal(("NT", "Book_MAT", "Book_REV"), (r.Books.Group, Shown()[0], Shown()[^1]));

        r.Tabs.ToggleComponent(1);
        // A 4 is left half typed on purpose. Opening a book must drop it, so the next step goes
        // from John 1 to John 2 and not to John 5.
        r.Keypad.AddClickBehaviour(4);
        r.Click("Book_JOH");
        Assert.Equal("John 1", r.Title);
        Assert.Equal(0, r.Keypad.Chapter);
        Assert.Equal(0, r.Tabs.selected_tab);
        r.Keypad.NextChapter();
        Assert.Equal("John 2", r.Title);
    }

    /// <summary>
    /// The same step can lead elsewhere in another translation: after Malachi 4 comes Tobit 1 in
    /// translation 0, but Matthew 1 in translation 1, which has no Tobit. Going back enters a book
    /// at its last chapter, as from John 1 to Luke 24. Psalm 200 lies beyond the end, so previous
    /// gives Psalm 150 and not 199. The Bible's two ends hold still.
    /// </summary>
    [Theory]
    // translation, chapter on the panel, the footer's steps (N next, P previous), the chapter shown after each
    [InlineData(0, "MAL 4", "N", "Tobit 1")]
    [InlineData(1, "MAL 4", "N", "Matthew 1")]
    [InlineData(0, "TOB 14", "NP", "Matthew 1|Tobit 14")]
    [InlineData(0, "JOH 1", "PPN", "Luke 24|Luke 23|Luke 24")]
    [InlineData(1, "MAT 1", "P", "Malachi 4")]
    [InlineData(0, "RUT 4", "NN", "1 Samuel 1|1 Samuel 2")]
    [InlineData(0, "OBA 1", "NPP", "Jonah 1|Obadiah 1|Amos 9")]
    [InlineData(0, "GEN 1", "PN", "Genesis 1|Genesis 2")]
    [InlineData(0, "REV 22", "NP", "Revelation 22|Revelation 21")]
    [InlineData(0, "PSA 200", "PN", "Psalm 150|Proverbs 1")]
    // a book the translation lacks steps to the nearest book it has
    [InlineData(1, "TOB 3", "N", "Matthew 1")]
    [InlineData(1, "TOB 3", "P", "Malachi 4")]
    public void The_footer_crosses_into_the_next_and_previous_book_of_the_translation(int translation, string start, string steps, string titles)
    {
        var r = Stage(start);
        r.Translations.ToggleTriggered(translation);
        // Retrieves the passage again, since the switch alone leaves the old translation's text on
        // the panel.
        r.Panel.SetBibleText(start);
        var seen = new List<string>();
        foreach (var step in steps)
        {
            r.Click(step == 'N' ? "NextChapterButton" : "PrevChapterButton");
            seen.Add(r.Title);
        }
        Assert.Equal(titles, string.Join('|', seen));
    }

    [Theory]
    [InlineData("GEN 1", false, true)]
    [InlineData("GEN 2", true, true)]
    [InlineData("REV 22", true, false)]
    [InlineData("MAL 4", true, true)]
    public void At_either_end_of_the_bible_the_button_that_cannot_go_on_shows_it(string passage, bool back, bool on)
    {
        var r = Stage(passage);
        var (prev, next) = (r.Stepper.previousButton!, r.Stepper.nextButton!);
        float LabelAlpha(Selectable b) => b.Node.FindChild("Label")!.Get<TextLabel>()!.color.A;
        Assert.Equal((back, on), (prev.interactable, next.interactable));
        // A button that cannot go on also has a label that is not fully opaque, so alpha is
        // compared with 1.
        Assert.Equal((back, on), (LabelAlpha(prev) == 1f, LabelAlpha(next) == 1f));
        // The read-on label changes only at the forward end; at Genesis 1 it still says "Read on".
        Assert.Equal(on ? "Read on" : r.Stepper.endText, r.Stepper.readOnLabel!.text);
        // Stepping away from the end makes it available again.
        r.Panel.SetBibleText("PSA 23");
        Assert.Equal((true, true, "Read on"), (prev.interactable, next.interactable, r.Stepper.readOnLabel.text));
    }

    /// <summary>
    /// Unlike the footer, which leaves Malachi 4 for the following book, the keypad stops there,
    /// and it stops at Matthew 1 going back. FollowPanel comes before each step so that the keypad
    /// starts from the chapter shown.
    /// </summary>
    [Fact]
    public void The_keypads_own_next_and_previous_stay_inside_the_book()
    {
        var r = Stage("MAL 4");
        r.Keypad.FollowPanel();
        r.Keypad.NextChapter();
        Assert.Equal("Malachi 4", r.Title);
        r.Panel.SetBibleText("MAT 1");
        r.Keypad.FollowPanel();
        r.Keypad.PrevChapter();
        Assert.Equal("Matthew 1", r.Title);
    }

    [Fact]
    public void A_book_the_new_translation_lacks_is_said_in_words_naming_both_and_points_to_the_books_tab()
    {
        var r = Stage("TOB 1");
        Assert.False(r.Panel.BookMissing);
        r.Translations.ToggleTriggered(1);
        r.Panel.SetBibleText("TOB 1");
        Assert.True(r.Panel.BookMissing);
        // Title and search string keep the passage asked for although its text is absent, and both
        // footer buttons stay available as ways out.
        Assert.Equal("Tobit 1", r.Title);
        Assert.StartsWith("Tobit is not in the King James Version.", r.Text);
        Assert.Contains("Books tab", r.Text);
        Assert.Equal("TOB 1", r.Panel.SearchString);
        Assert.True(r.Stepper.previousButton!.interactable && r.Stepper.nextButton!.interactable);

        // A code that is no book at all stays the empty passage it always was.
        r.Panel.SetBibleText("XYZ 1");
        Assert.Equal(("", false), (r.Text, r.Panel.BookMissing));
    }

    static int ScriptureFixture_BookCount => Lectern.Tests.Scripture.ScriptureFixture.Books.Length;

    [Fact]
    public void The_book_picker_rebuilds_only_when_shown_again_after_the_translation_changed()
    {
        var r = Stage();
        // The node itself is kept for comparison, because a rebuilt button has the same name and
        // only identity tells them apart.
        var first = r.Books.Node.FindChild("Book_GEN");
        r.Books.Node.SetActive(false);
        r.Books.Node.SetActive(true);
        Assert.Same(first, r.Books.Node.FindChild("Book_GEN"));

        r.Translations.ToggleTriggered(1);
        r.Books.Node.SetActive(false);
        r.Books.Node.SetActive(true);
        var rebuilt = r.Books.Node.FindChild("Book_GEN");
        Assert.NotNull(rebuilt);
        Assert.NotSame(first, rebuilt);
        Assert.True(first!.IsDestroyed);
        // The old buttons must be gone from the children too, or each change of translation would
        // add a second set.
        Assert.Single(r.Books.Node.Children, c => c.Name == "Book_GEN");
    }
}
