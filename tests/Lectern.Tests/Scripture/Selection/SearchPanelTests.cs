/*
 * Drives the Bible search panel inside a running scene and checks what it shows: the query, the
 * status line, the result rows and the passage it opens. Each test builds a Stage of its own, with
 * its own runtime, and releases it when the test ends. Queries go in by key clicks, by TypeText or
 * through the world's input, and Go or a typed newline starts the search. Tests run a frame before
 * checking keyboard input or a change of the panel's active state; clicks, TypeText and Go are
 * checked at once.
 */
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scripture.Selection;

public sealed class SearchPanelTests
{
    sealed class Stage : IDisposable
    {
        readonly ScriptureRuntime _rt = new();
        public readonly SearchPanel Panel;
        public readonly BibleAccessExample Reading;

        public Stage()
        {
            Reading = _rt.ShowPanel();
            var scene = _rt.World.Scene;
            var page = scene.CreateNode("PageSearch");
            page.Add<RectTransform>().sizeDelta = new(1100, 900);
            page.Add<Canvas>();
            TextLabel Label(string name)
            {
                var n = scene.CreateNode(name, page);
                n.Add<RectTransform>().sizeDelta = new(1000, 60);
                return n.Add<TextLabel>();
            }
            // The reading panel and both labels are set before the component joins the page, so
            // they are in place when the first frame runs.
            Panel = new SearchPanel { example = Reading, QueryText = Label("Query"), StatusText = Label("Status") };
            page.Add(Panel);
            _rt.World.Run(1);
        }

        public InputState Input => _rt.World.Input;

        public void Frame() => _rt.World.Run(1);

        public IEnumerable<Node> All => Subtree(Panel.Node);

        /// <summary>
        /// Parents come before their children, and inactive nodes are walked too, so a hidden
        /// button can still be found and asked for ActiveSelf.
        /// </summary>
        static IEnumerable<Node> Subtree(Node n) => n.Children.SelectMany(Subtree).Prepend(n);

        /// <summary>
        /// First throws when no node has the name, so a missing key or row already fails the test
        /// here.
        /// </summary>
        public Node Node(string name) => All.First(n => n.Name == name);

        public void Dispose() => _rt.Dispose();
    }

    [Fact]
    public void The_keyboard_has_every_letter_space_back_and_go()
    {
        using var s = new Stage();
        foreach (var name in Enumerable.Range('A', 26).Select(c => "SearchKey_" + (char)c).Append("SearchKeySpace").Append("SearchKeyBack").Append("SearchGo"))
            Assert.NotNull(s.Node(name).Get<GazeInput.VRInteractiveItem>());
    }

    [Fact]
    public void The_physical_keyboard_types_into_the_field_and_its_keys_do_nothing_else_meanwhile()
    {
        using var s = new Stage();
        // The \b takes back the x, leaving "good shepher"; the d and newline sent later complete
        // "good shepherd" and start the search.
        s.Input.Type("good shepherx\b");
        s.Input.SetHeld(Key.Q, true);
        s.Frame();
        Assert.Equal("good shepher|", s.Panel.QueryText!.text);
        Assert.False(s.Input.GetKey(Key.Q)); // no hiding the menu while typing a Q
        Assert.True(s.Input.KeyboardTyping);

        s.Input.Type("d\n");
        s.Frame();
        Assert.Equal(["JOH 10:11"], s.Panel.Results.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}"));
        Assert.Equal("1 verse", s.Panel.StatusText!.text);

        // Hiding the panel gives the keyboard back: one frame later KeyboardTyping is off, and a
        // held Q is reported again.
        s.Panel.Node.SetActive(false);
        s.Frame();
        Assert.False(s.Input.KeyboardTyping);
        s.Input.SetHeld(Key.Q, true);
        s.Frame();
        Assert.True(s.Input.GetKey(Key.Q));
    }

    /// <summary>
    /// An empty query brings back the prompt, an unclosed quotation mark is explained, and a word
    /// without matches is quoted back. In all three the result list stays empty.
    /// </summary>
    [Theory]
    [InlineData("", SearchPanel.Prompt)]
    [InlineData("\"shepherd", "A quotation mark is not closed: put one after the last word of the phrase.")]
    [InlineData("unicorn", "No verse has “unicorn”.")]
    public void The_status_line_says_what_came_of_a_search(string query, string status)
    {
        using var s = new Stage();
        s.Panel.TypeText(query);
        s.Panel.Go();
        Assert.Equal(status, s.Panel.StatusText!.text);
        Assert.Empty(s.Panel.Results);
    }

    [Fact]
    public void The_keyboard_has_the_digits_and_a_colon_for_typing_a_reference()
    {
        using var s = new Stage();
        // The keys are clicked in the order 0 to 9, then the colon. The bar at the end of the
        // field is shown after the typed text and is not typed.
        foreach (var name in Enumerable.Range(0, 10).Select(d => "SearchKey_" + d).Append("SearchKeyColon"))
            s.Node(name).Get<GazeInput.VRInteractiveItem>()!.Click();
        Assert.Equal("0123456789:|", s.Panel.QueryText!.text);
    }

    [Fact]
    public void Matches_are_listed_a_page_at_a_time_and_a_click_opens_the_verses_chapter_keeping_the_list()
    {
        using var s = new Stage();
        // Set before the search, so the first listing already has two rows: SearchResult0 and
        // SearchResult1.
        s.Panel.visibleResults = 2;
        s.Panel.TypeText("GEN");
        s.Panel.Go();
        Assert.Equal("1–2 of 100", s.Panel.StatusText!.text);
        Assert.True(s.Node("SearchResult1").ActiveInHierarchy);
        // Since hidden nodes are walked as well, this shows that no third row exists, not merely
        // that it is out of sight.
        Assert.DoesNotContain(s.All, n => n.Name == "SearchResult2");
        Assert.False(s.Node("SearchResultsUp").ActiveSelf);

        s.Node("SearchResultsDown").Get<GazeInput.VRInteractiveItem>()!.Click();
        // FirstShown counts from 0 and the status line from 1, so 2 reads as "3–4".
        Assert.Equal(2, s.Panel.FirstShown);
        Assert.Equal("3–4 of 100", s.Panel.StatusText!.text);
        Assert.StartsWith("Genesis 2:1  WEB GEN 2:1.", s.Node("SearchResult0").FindChild("Label")!.Get<TextLabel>()!.text);
        Assert.True(s.Node("SearchResultsUp").ActiveSelf);

        // Row 1 on this page is the fourth match, not the second: row numbers start again at 0 on
        // each page.
        s.Node("SearchResult1").Get<GazeInput.VRInteractiveItem>()!.Click();
        Assert.Equal(("Genesis 2", "GEN 2"), (s.Reading.Title!.text, s.Reading.SearchString));
        // The list stays as it was, for the next match, and when the tab is left and opened again.
        Assert.Equal(("3–4 of 100", 2), (s.Panel.StatusText!.text, s.Panel.FirstShown));
        s.Panel.Node.SetActive(false);
        s.Frame();
        s.Panel.Node.SetActive(true);
        s.Frame();
        Assert.Equal(("3–4 of 100", 2), (s.Panel.StatusText!.text, s.Panel.FirstShown));
        Assert.StartsWith("Genesis 2:1  ", s.Node("SearchResult0").FindChild("Label")!.Get<TextLabel>()!.text);

        // From 2 the last page is 96 matches away, which is 48 steps of two. The remaining steps
        // must stay at 98, that is 100 matches less the two shown.
        for (int i = 0; i < 60; i++) s.Panel.Step(1);
        Assert.Equal(("99–100 of 100", 98), (s.Panel.StatusText!.text, s.Panel.FirstShown));
        Assert.False(s.Node("SearchResultsDown").ActiveSelf);
    }

    [Fact]
    public void A_snippet_shows_the_found_words_highlighted_even_far_into_a_long_verse()
    {
        using var s = new Stage();
        s.Panel.TypeText("shepherd");
        s.Panel.Go();
        // The query is in small letters, yet the first verse's "Shepherd" is found and returned
        // with the capital it has in the text.
        Assert.Equal(["Shepherd"], s.Panel.HighlightedWords(0));
        Assert.Equal(["shepherd", "shepherd"], s.Panel.HighlightedWords(1));
        // The second row has the word twice, so it needs two marks, placed left to right in the
        // order of the words.
        var marks = s.Node("SearchResult1").Children.Where(c => c.Name.StartsWith("Found", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, marks.Count);
        Assert.True(marks[0].Get<RectTransform>()!.anchoredPosition.X < marks[1].Get<RectTransform>()!.anchoredPosition.X);
    }

    // The fixture's John 3 has 18 verses; Psalm 23 has 6.
    [Theory]
    [InlineData("JOHN 3 16", "John 3", "Opened John 3:16.")]
    [InlineData("jn 3:16", "John 3", "Opened John 3:16.")]
    [InlineData("PSALM 23", "Psalm 23", "Opened Psalm 23.")]
    [InlineData("3 2", "Psalm 3", "Opened Psalm 3:2.")] // without a book, the book on the panel
    [InlineData("JOHN 3 16-4 1", "John 3:16–4:1", "Opened John 3:16–4:1.")]
    [InlineData("JOHN 3 16; PSALM 23 1", "John 3:16; Psalm 23:1", "Opened John 3:16; Psalm 23:1.")]
    public void What_reads_as_a_reference_opens_there_instead_of_being_searched(string typed, string title, string status)
    {
        using var s = new Stage();
        // Fixes the book that "3 2" falls back on: with a psalm on the panel it opens Psalm 3:2. A
        // single verse is titled by its chapter, while a range across chapters or a list is titled
        // in full.
        s.Reading.SetBibleText("PSA 1");
        s.Panel.TypeText(typed);
        s.Panel.Go();
        Assert.Equal((title, status), (s.Reading.Title!.text, s.Panel.StatusText!.text));
        Assert.Empty(s.Panel.Results);
    }

    [Theory]
    [InlineData("JOHN 3 19", "John 3 has 18 verses.", "JOHN 3 19|")]
    [InlineData("JHON 3 16", "No book is called \"JHON\"; did you mean John 3 16? Search again to open it.", "John 3 16|")]
    public void A_reference_that_does_not_exist_says_so_and_a_misspelt_one_offers_the_nearest(string typed, string status, string field)
    {
        using var s = new Stage();
        s.Panel.TypeText(typed);
        s.Panel.Go();
        // Neither query moves the reading panel from Psalm 1 at first. The impossible verse stays
        // in the field as typed, whereas the misspelt book is replaced by the suggestion.
        Assert.Equal((status, field, "Psalm 1"), (s.Panel.StatusText!.text, s.Panel.QueryText!.text, s.Reading.Title!.text));
        // The second Go searches for what the field now holds: "John 3 16" opens John 3, but "JOHN
        // 3 19" is turned down again.
        s.Panel.Go();
        Assert.Equal(typed.StartsWith("JHON") ? "John 3" : "Psalm 1", s.Reading.Title!.text);
    }

    [Theory]
    [InlineData("FEAR NOT", "No verse has “FEAR NOT”.")]   // NOT is a word, and the fixture has no such verse
    [InlineData("GOOD SHEPHERD", "1 verse")]
    [InlineData("LOVE 3", "No verse has “LOVE 3”.")]      // numbers after a word that is no book: a search
    public void Words_in_capitals_are_searched_for_as_words(string typed, string status)
    {
        using var s = new Stage();
        s.Panel.TypeText(typed);
        s.Panel.Go();
        Assert.Equal(status, s.Panel.StatusText!.text);
    }
}
