/*
 * Works the reading scene's menu as a reader would, by gaze and click on a MenuStage, and checks
 * the title, passage, stored settings and marks that follow. Stage builds each run and appends it
 * to _stages; Settings and ScrollSpeedScaler read the last entry, so after a restart they speak
 * for the new run. Restart passes the data directory of one run to the next, which is how the
 * tests see what is kept. _today goes in when a stage is built, so a test must set it before
 * calling Stage or Restart. Dispose ends the stages still listed.
 */
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Scripture;
using Lectern.Tests.Scripture.Selection;

namespace Lectern.Tests.Scenes;

/// <summary>The shipped reader menu in a reading scene, driven by gaze and the select key alone.</summary>
public sealed class ReaderMenuTests : IDisposable
{
    /// <summary>
    /// Holds the runs this test still has to dispose of. Restart takes a run out before handing its
    /// directory on, so Dispose does not reach that one again.
    /// </summary>
    readonly List<MenuStage> _stages = new();
    // The stage a test made last is the one it reads.
    StoredSettings Settings => _stages[^1].World.Settings;
    /// <summary>
    /// Taken from the running world's services and not from the stored setting, so a test can tell
    /// that a click reached the scroller and not only the settings.
    /// </summary>
    float ScrollSpeedScaler => Quill_PanelControllerScrollText.TextSpeedOf(_stages[^1].World.Services).Scaler;
    public void Dispose() { foreach (var s in _stages) s.Dispose(); }

    /// <summary>The day the next run takes as today; null follows the clock.</summary>
    DateTime? _today;

    /// <summary>
    /// The date is passed by value here, so changing _today afterwards leaves a stage that already
    /// exists on its old day.
    /// </summary>
    MenuStage Stage(string? dataDirectory = null, IReadOnlyDictionary<string, int>? settings = null, DataFiles? files = null)
    {
        var s = new MenuStage(dataDirectory, settings, _today, files);
        _stages.Add(s);
        return s;
    }

    /// <summary>A second run of the program on the data directory of <paramref name="earlier"/>.</summary>
    MenuStage Restart(MenuStage earlier)
    {
        // Once the new stage is appended, Settings no longer reads the earlier run. A value needed
        // from that run, such as its scroll position, must be taken before the restart.
        _stages.Remove(earlier);
        return Stage(earlier.HandOver());
    }

    static readonly string[] Tabs = ["TabRead", "TabChapter", "TabBooks", "TabTranslation", "TabPlans", "TabSettings"];

    /// <summary>The tab that shows each named control, and the group button within it; null for the controls always shown.</summary>
    public static TheoryData<string?, string> NamedControls()
    {
        // The first string of a row is a route: the tab to open, then the buttons to click, parted
        // by spaces. "TabBooks BookGroupDC" opens the book tab and clicks that group before
        // Book_TOB is looked for. The rows come to 47, and each runs on a stage of its own.
        var data = new TheoryData<string?, string>();
        foreach (var name in Tabs.Concat(["NextChapterButton", "PrevChapterButton"])) data.Add(null, name);
        // The second argument of Range is a count, so this gives Key1 to Key9. Translations and
        // music tracks are numbered from 0 instead, and plans from 1.
        foreach (var name in Enumerable.Range(1, 9).Select(k => "Key" + k).Concat(["KeyEnter", "KeyInput", "KeyClear"])) data.Add("TabChapter", name);
        foreach (var name in new[] { "BookGroupOT", "BookGroupDC", "BookGroupNT", "Book_GEN", "Book_PSA" }) data.Add("TabBooks", name);
        data.Add("TabBooks BookGroupDC", "Book_TOB");
        foreach (var name in new[] { "Book_JOH", "Book_REV" }) data.Add("TabBooks BookGroupNT", name);
        foreach (var i in Enumerable.Range(0, 3)) data.Add("TabTranslation", "Translation" + i);
        foreach (var name in Enumerable.Range(1, 6).Select(p => "Plan" + p).Concat(["PlanReset", "PlanRestart", "PlanNext", "PlanBack"])) data.Add("TabPlans", name);
        foreach (var name in new[] { "HideUIButton", "TextSpeedButton", "MusicDropdown", "Music0", "Music1", "Music2" }) data.Add("TabSettings", name);
        return data;
    }

    /// <summary>
    /// The gaze hits colliders while the reader sees rectangles, so the test first demands equal
    /// sizes and then looks at five points. The pairs are fractions of width and height: (0.06,
    /// 0.1) lies 6% in from one side and 10% from another, near a corner but clear of the edge. A
    /// neighbour overlapping any of these points fails the row, and the message names what was hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedControls))]
    public void Every_named_control_is_hit_by_the_gaze_over_its_whole_drawn_rectangle(string? tab, string name)
    {
        var r = Stage();
        if (tab != null)
        {
            // Only the first step is a tab and goes through OpenTab; the rest, if there are any,
            // are plain clicks inside its page.
            var steps = tab.Split(' ');
            r.OpenTab(steps[0]);
            foreach (var step in steps.Skip(1)) r.Click(step);
        }
        var node = r.Control(name);
        var rect = node.Get<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector3(rect.Width, rect.Height, 0), node.Get<BoxCollider>()!.size);
        // The middle and points near each corner of what the reader sees all land on the control itself.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.06f, 0.1f), (0.94f, 0.1f), (0.06f, 0.9f), (0.94f, 0.9f) })
            Assert.True(r.LookAt(name, u, v)?.Node == node, $"{name} at ({u}, {v}): the gaze rests on {r.Gaze.CurrentInteractible?.Node.Path ?? "nothing"}");
    }

    /// <summary>
    /// Collects the buttons group by group and compares the whole sequence with the fixture's
    /// books. A missing book, one offered under two groups, or one out of order therefore fails
    /// alike.
    /// </summary>
    [Fact]
    public void The_book_tab_offers_every_book_of_the_current_translation()
    {
        var r = Stage();
        r.OpenTab("TabBooks");
        var offered = new List<string>();
        foreach (var group in new[] { "BookGroupOT", "BookGroupDC", "BookGroupNT" })
        {
            r.Click(group);
            // Only active children count. A button that stays in the list but is switched off for
            // the chosen group would otherwise be collected again under each group.
            foreach (var node in r.Scene.FindByPath("ReaderMenu/Body/PageBooks/BookList")!.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Book_", StringComparison.Ordinal)))
            {
                Assert.NotNull(node.Get<VRInteractiveItem>());
                Assert.Equal(node.Get<RectTransform>()!.Width, node.Get<BoxCollider>()!.size.X);
                offered.Add(node.Name);
            }
        }
        Assert.Equal(ScriptureFixture.Books.Select(b => "Book_" + b.Code), offered);
    }

    /// <summary>
    /// A control on a closed page must not be found as active, and selected_tab must follow the
    /// click. The index counts from 0, so 1 is TabChapter, the second button.
    /// </summary>
    [Fact]
    public void Only_the_chosen_tab_takes_the_gaze()
    {
        var r = Stage();
        r.OpenTab("TabPlans");
        Assert.Null(r.Scene.FindActive("Key1"));
        Assert.Equal("Plan3", r.LookAt("Plan3")?.Node.Name);
        r.OpenTab("TabChapter");
        Assert.Null(r.Scene.FindActive("Plan3"));
        Assert.Equal(1, r.Part<AnimatedTabStyleUIComponents>().selected_tab);
    }

    [Fact]
    public void The_open_tab_alone_carries_the_mark_under_its_button()
    {
        var r = Stage();
        string[] tabs = ["TabRead", "TabChapter", "TabBooks", "TabTranslation", "TabPlans", "TabSettings"];
        // Reads the marks afresh on each call, in the order of the tabs array. Comparing all six
        // values at once proves that the old mark went out as well as that the new one came on.
        bool[] Marked() => tabs.Select(t => r.Scene.FindByPath($"ReaderMenu/Body/TabBar/{t}/Mark")!.Get<Image>()!.Enabled).ToArray();
        Assert.Equal([true, false, false, false, false, false], Marked());
        r.OpenTab("TabPlans");
        Assert.Equal([false, false, false, false, true, false], Marked());
        r.OpenTab("TabBooks");
        Assert.Equal([false, false, true, false, false, false], Marked());
    }

    /// <summary>
    /// Digits enter from the right into three places padded with underscores: 2 gives "__2", then 3
    /// gives "_23", that is 2 × 10 + 3. The 150 is the number of chapters in Psalms, the book open
    /// at the start. Before the first digit the same label shows that count alone.
    /// </summary>
    [Fact]
    public void The_keypad_shows_Psalm_23_and_returns_to_the_reading_tab()
    {
        var r = Stage();
        r.OpenTab("TabChapter");
        var input = r.Control("KeyInput").FindChild("Label")!.Get<TextLabel>()!;
        Assert.Equal("Chapters: 150", input.text);
        r.Click("Key2");
        Assert.Equal("__2/150", input.text);
        r.Click("Key3");
        Assert.Equal("_23/150", input.text);
        r.Click("KeyEnter");
        Assert.Equal("Psalm 23", r.Title);
        Assert.Equal("23", r.Scene.FindByPath("ReaderMenu/Body/TabBar/TabChapter/Number")!.Get<TextLabel>()!.text);
        // Enter must also leave the keypad page: index 0 is TabRead.
        Assert.Equal(0, r.Part<AnimatedTabStyleUIComponents>().selected_tab);
    }

    /// <summary>
    /// The choice has to reload the open chapter by itself, with no further click, and later
    /// chapter steps must stay in the new translation. The stored number is the suffix of the
    /// button, here 1.
    /// </summary>
    [Fact]
    public void A_new_translation_shows_the_chapter_in_it_at_once_and_the_next_chapter_follows()
    {
        var r = Stage();
        Assert.Contains("WEB PSA 1:1.", r.Text);
        r.OpenTab("TabTranslation");
        r.Click("Translation1");
        Assert.Equal(1, Settings.GetInt("Bible.Translation"));
        Assert.Equal([false, true, false], Checks(r, "Translation"));
        Assert.Equal("Psalm 1", r.Title);
        Assert.Contains("KJV PSA 1:1.", r.Text);
        r.Click("NextChapterButton");
        Assert.Equal("Psalm 2", r.Title);
        Assert.Contains("KJV PSA 2:1.", r.Text);
    }

    /// <summary>A disk that is full for the copy of one database.</summary>
    static Support.FailingFiles FullFor(string database) =>
        new()
        {
            // The copy's own temporary file, not its stamp's.
            Fail = (op, path) => op == "WriteDurably" && Path.GetFileName(path).StartsWith(database + ".", StringComparison.Ordinal)
                && path.EndsWith(".tmp", StringComparison.Ordinal) && !path.Contains(".stamp", StringComparison.Ordinal) ? Support.FailingFiles.DiskFull() : null,
        };

    /// <summary>
    /// The wording is compared exactly. It stands alone when no passage can be shown, and is
    /// followed by the name of the translation still being read when there is one.
    /// </summary>
    const string NoRoomForKjv = "The King James Version cannot be opened: there is not enough room left on this device to copy it. Free some space, then try again.";

    /// <summary>
    /// The write of the temporary copy fails, so the choice must be undone as a whole: setting,
    /// checkmark and title stay as they were, and the notice goes above the old passage instead of
    /// replacing it.
    /// </summary>
    [Fact]
    public void A_translation_that_cannot_be_copied_keeps_the_one_before_and_the_panel_says_why()
    {
        var r = Stage(files: FullFor("BIBLE_KJV"));
        r.OpenTab("TabTranslation");
        r.Click("Translation1");

        // The failed choice must not be stored, or the restart at the end of this test would try
        // to open it again.
        Assert.Equal(0, Settings.GetInt("Bible.Translation"));
        Assert.Equal([true, false, false], Checks(r, "Translation"));
        Assert.Equal("Psalm 1", r.Title);
        Assert.Equal(NoRoomForKjv + " You are still reading the World English Bible.\r\n\r\n1. WEB PSA 1:1.\r\n\r\n2. WEB PSA 1:2.", r.Text);
        // No part of the failed copy is left; the reader's own database stands beside the settings.
        Assert.Equal(["BIBLE_WEB_v50", "BIBLE_WEB_v50.stamp", "settings.json"],
            Directory.GetFiles(r.DataDirectory).Select(Path.GetFileName).Where(f => !f!.StartsWith("reader.db", StringComparison.Ordinal)).Order());
        // "   at " is how .NET begins each line of a stack trace, so its absence shows that the
        // failure was logged as a message only.
        Assert.DoesNotContain(r.LogTexts, l => l.Contains("   at ", StringComparison.Ordinal));
        Assert.Contains(r.LogTexts, l => l.StartsWith("Database BIBLE_KJV could not be copied to ", StringComparison.Ordinal) && l.Contains("No space left on device", StringComparison.Ordinal));

        // The reader's next step clears the notice; a restart opens the translation kept, at the place kept.
        r.Click("NextChapterButton");
        Assert.Equal(("Psalm 2", "1. WEB PSA 2:1.\r\n\r\n2. WEB PSA 2:2."), (r.Title, r.Text));
        var again = Restart(r);
        Assert.Equal("1. WEB PSA 2:1.\r\n\r\n2. WEB PSA 2:2.", again.Text);
    }

    /// <summary>
    /// Here the unreadable translation is already stored when the run begins, so there is no
    /// earlier passage to keep and the notice is the whole text. The title still names the chapter
    /// that would be read.
    /// </summary>
    [Fact]
    public void A_stored_translation_whose_copy_cannot_be_made_is_explained_on_the_panel_without_a_stack_trace()
    {
        var r = Stage(settings: new Dictionary<string, int> { ["Bible.Translation"] = 1 }, files: FullFor("BIBLE_KJV"));

        Assert.Equal(("Psalm 1", NoRoomForKjv), (r.Title, r.Text));
        // The menu's other pages that read the database wait for it without failing.
        r.OpenTab("TabBooks");
        r.OpenTab("TabPlans");
        r.Click("Plan3");
        r.Click("NextChapterButton");
        // A plan and a chapter step have both been asked for without a readable database; neither
        // may move the title or wipe the notice.
        Assert.Equal(("Psalm 1", NoRoomForKjv), (r.Title, r.Text));
        Assert.DoesNotContain(r.LogTexts, l => l.Contains("   at ", StringComparison.Ordinal));
        // The pattern takes in the copy, its stamp and any temporary file, since these all begin
        // with the database's name.
        Assert.Empty(Directory.GetFiles(r.DataDirectory, "BIBLE_KJV*"));
        // The other translations still open, and choosing one reads it at once.
        r.OpenTab("TabTranslation");
        r.Click("Translation0");
        Assert.Equal("1. WEB PSA 1:1.\r\n\r\n2. WEB PSA 1:2.", r.Text);
    }

    /// <summary>
    /// The title and the book buttons must change language together with the translation, and
    /// change back when an English one is chosen. John stays open through the last switch, so "Juan
    /// 1" becomes "John 1".
    /// </summary>
    [Fact]
    public void The_reina_valera_titles_and_lists_its_books_in_spanish_and_the_others_in_english()
    {
        var r = Stage();
        r.OpenTab("TabTranslation");
        r.Click("Translation2");
        Assert.Equal("Salmos 1", r.Title);
        Assert.Contains("RV PSA 1:1.", r.Text);
        r.OpenTab("TabBooks");
        // Finds the label by its path and not through the gaze, so buttons of different groups can
        // be read without clicking each group. The text is read anew at each call.
        string Button(string code) => r.Scene.FindByPath("ReaderMenu/Body/PageBooks/BookList/Book_" + code + "/Label")!.Get<TextLabel>()!.text;
        Assert.Equal(("Juan", "Deut.", "Apocalipsis"), (Button("JOH"), Button("DEU"), Button("REV")));
        // This translation has no such book, so the button must be gone from the list altogether,
        // not merely hidden.
        Assert.Null(r.Scene.FindByPath("ReaderMenu/Body/PageBooks/BookList/Book_TOB"));
        r.Click("BookGroupNT");
        r.Click("Book_JOH");
        Assert.Equal("Juan 1", r.Title);

        r.OpenTab("TabTranslation");
        r.Click("Translation1");
        Assert.Equal("John 1", r.Title);
        r.OpenTab("TabBooks");
        Assert.Equal(("John", "Deut."), (Button("JOH"), Button("DEU")));
    }

    /// <summary>
    /// Stepping back crosses a book's boundary: John 2 goes to John 1, and from there to Luke,
    /// which ends with chapter 24.
    /// </summary>
    [Fact]
    public void A_book_opens_at_chapter_1_and_next_steps_from_there()
    {
        var r = Stage();
        r.OpenTab("TabBooks");
        r.Click("BookGroupNT");
        r.Click("Book_JOH");
        Assert.Equal("John 1", r.Title);
        r.Seconds(1);
        r.Click("NextChapterButton");
        Assert.Equal("John 2", r.Title);
        r.Click("PrevChapterButton");
        Assert.Equal("John 1", r.Title);
        r.Click("PrevChapterButton");
        Assert.Equal("Luke 24", r.Title); // the book before, at its last chapter
    }

    /// <summary>
    /// A plan's place follows from the day it was started. 10 April 2027 is day 31 + 28 + 31 + 10 =
    /// 100 of the year, which is stored; a run on day 101 is one day further and opens the second
    /// chapter.
    /// </summary>
    [Fact]
    public void A_plan_started_by_gaze_shows_its_first_chapter_and_the_next_day_its_second()
    {
        _today = new DateTime(2027, 4, 10);
        var r = Stage();
        r.OpenTab("TabPlans");
        r.Click("Plan3");
        Assert.Equal("Genesis 1", r.Title);
        Assert.Equal(3, Settings.GetInt("BiblePlan.Active"));
        Assert.Equal(new DateTime(2027, 4, 10).DayOfYear, Settings.GetInt("BiblePlan.DayOfYearActivated"));

        // Set before Restart, because the new stage takes its date when it is built.
        _today = new DateTime(2027, 4, 11);
        var next = Restart(r);
        Assert.Equal("Genesis 2", next.Title);
        next.Seconds(0.5f);
        next.Click("NextChapterButton"); // the chapter buttons step from the plan's chapter
        Assert.Equal("Genesis 3", next.Title);
    }

    /// <summary>
    /// Next and back move the day by one, restart returns to day 1 of the same plan, and reset goes
    /// to plan 1, which opens at Matthew 1. The label counts from 1, so one step forward from the
    /// start reads "day 2 of 21".
    /// </summary>
    [Fact]
    public void The_plan_controls_step_back_forward_and_start_again()
    {
        _today = new DateTime(2027, 4, 10);
        var r = Stage();
        r.OpenTab("TabPlans");
        r.Click("Plan5");
        r.Seconds(1);
        r.OpenTab("TabPlans");
        r.Click("PlanNext");
        Assert.Equal("John 2", r.Title);
        var status = r.Control("PlanStatus").Get<TextLabel>()!;
        Assert.Equal("Gospel of John · day 2 of 21", status.text);
        r.Click("PlanBack");
        Assert.Equal("John 1", r.Title);
        // Moves off day 1 first; otherwise the restart would have nothing to change and the check
        // after it would prove nothing.
        r.Click("PlanNext");
        r.Click("PlanRestart");
        Assert.Equal(("John 1", 5, "Gospel of John · day 1 of 21"), (r.Title, Settings.GetInt("BiblePlan.Active"), status.text));
        r.Click("PlanReset");
        Assert.Equal("Matthew 1", r.Title);
        Assert.Equal(1, Settings.GetInt("BiblePlan.Active"));
    }

    [Fact]
    public void Hiding_the_menu_leaves_the_reading_panel_in_view_and_the_menu_button_brings_it_back()
    {
        var r = Stage();
        r.OpenTab("TabSettings");
        r.Click("HideUIButton");
        Assert.False(r.Scene.FindByPath("ReaderMenu/Body")!.ActiveSelf);
        Assert.Equal(1, Settings.GetInt("VISUAL.HIDEUI"));
        // TabRead itself was not switched off, only the Body above it, so the search has to take a
        // node's ancestors into account.
        Assert.Null(r.Scene.FindActive("TabRead"));
        // The whole text area still takes the gaze (and so scrolls), nothing of the menu in front of it.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.05f, 0.1f), (0.95f, 0.9f) })
            Assert.Equal("ReadingPanel", r.LookAtPanel(u, v)?.Node.Name);
        Assert.True(r.Panel.Node.ActiveInHierarchy);

        // This button lies outside Body. If it were hidden with the rest, the reader could not
        // bring the menu back.
        r.Click("MenuButton");
        Assert.True(r.Scene.FindByPath("ReaderMenu/Body")!.ActiveSelf);
        Assert.Equal(0, Settings.GetInt("VISUAL.HIDEUI"));
        Assert.Equal("False >", r.Control("HideUIButton").FindChild("Label")!.Get<TextLabel>()!.text);
    }

    [Fact]
    public void The_text_speed_button_flips_the_scroll_factor_and_its_label()
    {
        var r = Stage();
        Assert.Equal(0.7f, ScrollSpeedScaler);
        r.OpenTab("TabSettings");
        r.Click("TextSpeedButton");
        Assert.Equal(1.8f, ScrollSpeedScaler);
        Assert.Equal("< Fast", r.Control("TextSpeedButton").FindChild("Label")!.Get<TextLabel>()!.text);
        Assert.Equal(1, Settings.GetInt("VISUAL.TEXTSPEED"));
    }

    /// <summary>
    /// The checkmarks, the dropdown and the player each show the chosen track, so a choice made
    /// through either control is checked in all of them. Tracks count from 0: "Item 2" is the third
    /// one.
    /// </summary>
    [Fact]
    public void The_music_checkmarks_and_the_dropdown_choose_a_track_and_show_the_same_one()
    {
        var r = Stage();
        var music = r.Scene.FindByPath("Music")!.Get<AudioInterface>()!;
        r.OpenTab("TabSettings");
        var dropdown = r.Control("MusicDropdown");
        Assert.Equal(0, music.__selected);

        r.Click("Music1");
        Assert.Equal(1, Settings.GetInt("AUDIO.MUSIC"));
        Assert.Equal([false, true, false], Checks(r, "Music"));
        Assert.Equal(1, dropdown.Get<Dropdown>()!.value);
        // The tracks fade into one another; the wait lets the fade finish, since the next line
        // expects volumes of exactly 0 and 1.
        r.Seconds(2.6f);
        Assert.Equal([0f, 1f, 0f], Volumes(r, music));

        r.Click("MusicDropdown");
        Assert.True(dropdown.Get<Dropdown>()!.IsExpanded);
        r.Click("Item 2: Evening Psalm");
        Assert.False(dropdown.Get<Dropdown>()!.IsExpanded);
        Assert.Equal(2, music.__selected);
        Assert.Equal([false, false, true], Checks(r, "Music"));
        Assert.Equal("Evening Psalm", dropdown.FindChild("Caption")!.Get<TextLabel>()!.text);
        r.Seconds(2.6f);
        Assert.Equal([0f, 0f, 1f], Volumes(r, music));
    }

    /// <summary>
    /// Raises the input flag directly and runs one frame, so the change does not come from the
    /// menu. The menu's marks must still follow it from track 0 to track 1.
    /// </summary>
    [Fact]
    public void A_track_changed_by_the_music_key_is_the_one_the_list_and_the_dropdown_mark()
    {
        var r = Stage();
        r.OpenTab("TabSettings");
        var gaze = r.Scene.AllNodes().Select(n => n.Get<VREventSystem>()).First(g => g != null)!;
        gaze.music = true;
        r.Frames(1);
        Assert.Equal(1, Settings.GetInt("AUDIO.MUSIC"));
        Assert.Equal([false, true, false], Checks(r, "Music"));
        Assert.Equal(1, r.Control("MusicDropdown").Get<Dropdown>()!.value);
    }

    /// <summary>
    /// Changes one thing on each page, then checks the next run on the same directory. The hidden
    /// menu is the exception: it comes back in view and its setting returns to 0, so that a reader
    /// does not start without a menu.
    /// </summary>
    [Fact]
    public void A_restart_keeps_translation_plan_music_and_speed_and_shows_a_hidden_menu()
    {
        _today = new DateTime(2027, 4, 10);
        var r = Stage();
        r.OpenTab("TabTranslation");
        r.Click("Translation1");
        r.OpenTab("TabPlans");
        r.Click("Plan6");
        r.OpenTab("TabPlans");
        r.Click("PlanNext");
        r.OpenTab("TabSettings");
        r.Click("Music2");
        r.Click("TextSpeedButton");
        r.Click("HideUIButton");
        Assert.Equal("Romans 2", r.Title);

        var again = Restart(r);
        again.Seconds(1);
        Assert.Equal("Romans 2", again.Title);
        Assert.Contains("KJV ROM 2:1.", again.Text);
        // The date is the same in both runs, so the step is still the 2 that PlanNext made it.
        Assert.Equal([6, 2], new[] { Settings.GetInt("BiblePlan.Active"), Settings.GetInt("BiblePlan.StepOfPlan") });
        var music = again.Scene.FindByPath("Music")!.Get<AudioInterface>()!;
        Assert.Equal(2, music.__selected);
        Assert.Equal([0f, 0f, 1f], Volumes(again, music));
        // The factor expected after a restart is 1.2, while a click within a run gives 1.8; the
        // label reads "< Fast" in both cases.
        Assert.Equal(1.2f, ScrollSpeedScaler);
        Assert.True(again.Scene.FindByPath("ReaderMenu/Body")!.ActiveSelf);
        Assert.Equal(0, Settings.GetInt("VISUAL.HIDEUI"));

        again.OpenTab("TabSettings");
        Assert.Equal([false, false, true], Checks(again, "Music"));
        Assert.Equal("Evening Psalm", again.Control("MusicDropdown").FindChild("Caption")!.Get<TextLabel>()!.text);
        Assert.Equal("< Fast", again.Control("TextSpeedButton").FindChild("Label")!.Get<TextLabel>()!.text);
        again.OpenTab("TabTranslation");
        Assert.Equal([false, true, false], Checks(again, "Translation"));
    }

    /// <summary>Scrolls the passage toward its end with the down arrow, as a reader does, and lets it settle.</summary>
    static float ScrollDown(MenuStage r, int frames)
    {
        r.LookAt("TabRead");                 // the gaze off the panel, so the arrow alone scrolls
        r.World.Input.SetHeld(Key.Down, true);
        r.Frames(frames);
        r.World.Input.SetHeld(Key.Down, false);
        r.Seconds(1);
        // Returns the position the scroller is heading for. What is drawn may still trail behind
        // it, which the restart test relies on.
        return r.Scroller.ScrollPosition;
    }

    [Fact]
    public void The_place_is_kept_book_chapter_and_scroll_across_a_restart()
    {
        var r = Stage();
        r.OpenTab("TabBooks");
        r.Click("BookGroupNT");
        r.Click("Book_JOH");
        r.Seconds(0.5f);
        r.Click("NextChapterButton");
        r.Click("NextChapterButton");
        Assert.Equal("John 3", r.Title);
        float scrolled = ScrollDown(r, 8);
        // Keeps clear of both ends: a position of 0 after the restart could not be told from a
        // place that was never stored.
        Assert.InRange(scrolled, 0.05f, 0.95f);
        Assert.Equal((58, 3), (Settings.GetInt("Reader.Book"), Settings.GetInt("Reader.Chapter")));
        // The text is still gliding toward where the arrow sent it: what the reader sees is kept, not the goal.
        float shown = r.Scroller.ShownPosition;
        Assert.True(scrolled - shown > 0.01f, $"shown {shown}, going to {scrolled}");

        var again = Restart(r);
        again.Frames(5);
        Assert.Equal("John 3", again.Title);
        // The position is stored as a whole number and comes back as a fraction, so it is compared
        // to three decimals. Goal, drawn position and scrollbar must agree at once, with no glide
        // from the top.
        Assert.Equal(shown, again.Scroller.ScrollPosition, 3);
        Assert.Equal(shown, again.Scroller.ShownPosition, 3);
        Assert.Equal(shown, again.Scroller.TheScrollbar!.value, 3);

        // A new chapter is read from its start, and that is kept.
        again.Click("NextChapterButton");
        again.Seconds(1);
        Assert.Equal((4, 0), (Settings.GetInt("Reader.Chapter"), Settings.GetInt("Reader.Scroll")));
    }

    /// <summary>
    /// Two rules meet here. On the day the plan last moved, the place the reader chose wins, so
    /// Romans 1 returns; on the next day the plan's second chapter, John 2, replaces it and is
    /// stored as the new place.
    /// </summary>
    [Fact]
    public void On_a_new_day_of_a_plan_the_plans_chapter_wins_over_the_kept_place_and_the_same_day_keeps_it()
    {
        _today = new DateTime(2027, 4, 10);
        var r = Stage();
        r.OpenTab("TabPlans");
        r.Click("Plan5");
        r.Seconds(1);
        r.OpenTab("TabBooks");
        // No group button is clicked first, so the book page must already show the New Testament
        // while John is being read.
        r.Click("Book_ROM");
        Assert.Equal("Romans 1", r.Title);

        var sameDay = Restart(r);
        sameDay.Frames(2);
        Assert.Equal("Romans 1", sameDay.Title);

        _today = new DateTime(2027, 4, 11);
        var nextDay = Restart(sameDay);
        nextDay.Frames(2);
        Assert.Equal("John 2", nextDay.Title);
        Assert.Equal((58, 2), (Settings.GetInt("Reader.Book"), Settings.GetInt("Reader.Chapter")));
    }

    /// <summary>
    /// The cases are a book number above the range, one below it, and a valid book with chapter 0,
    /// since chapters count from 1. Each must fall back to the opening passage and leave a line in
    /// the log.
    /// </summary>
    [Theory]
    [InlineData(99, 3)]
    [InlineData(0, 3)]
    [InlineData(58, 0)]
    public void A_stored_place_that_is_no_place_in_the_bible_opens_where_the_scene_does(int book, int chapter)
    {
        var r = Stage(settings: new Dictionary<string, int> { ["Reader.Book"] = book, ["Reader.Chapter"] = chapter, ["Reader.Scroll"] = 5000 });
        r.Frames(5);
        Assert.Equal("Psalm 1", r.Title);
        Assert.Contains(r.LogTexts, l => l.Contains("is no place in the Bible", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the state of the marks on the controls numbered 0 to 2, in that order. It reads each
    /// image's own flag by path, so the page need not be in view.
    /// </summary>
    static bool[] Checks(MenuStage r, string prefix) =>
        Enumerable.Range(0, 3).Select(i => r.Scene.FindByPath(PathOf(r, prefix + i) + "/Check")!.Get<Image>()!.Enabled).ToArray();

    /// <summary>
    /// Takes the first node of that name in scene order and throws if there is none, so a renamed
    /// control fails here and not in the comparison.
    /// </summary>
    static string PathOf(MenuStage r, string name) =>
        r.Scene.AllNodes().First(n => n.Name == name).Path;

    /// <summary>
    /// The volumes come in the order of Faders, so the index in the result is the track's number.
    /// </summary>
    static float[] Volumes(MenuStage r, AudioInterface music) =>
        music.Faders.Select(f => r.Scene.FindByPath("Music/" + f)!.Get<AudioSource>()!.volume).ToArray();
}
