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
            Panel = new SearchPanel { example = Reading, QueryText = Label("Query"), StatusText = Label("Status") };
            page.Add(Panel);
            _rt.World.Run(1);
        }

        public InputState Input => _rt.World.Input;

        public void Frame() => _rt.World.Run(1);

        public IEnumerable<Node> All => Subtree(Panel.Node);

        static IEnumerable<Node> Subtree(Node n) => n.Children.SelectMany(Subtree).Prepend(n);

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
        s.Input.Type("good shepherx\b");
        s.Input.SetHeld(Key.Q, true);
        s.Frame();
        Assert.Equal("good shepher|", s.Panel.QueryText!.text);
        Assert.False(s.Input.GetKey(Key.Q)); // no hiding the menu while typing a Q
        Assert.True(s.Input.KeyboardTyping);

        s.Input.Type("d\n");
        s.Frame();
        Assert.Equal(["JOH 10:11"], s.Panel.Results.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}"));
        Assert.Equal("1 verse.", s.Panel.StatusText!.text);

        s.Panel.Node.SetActive(false);
        s.Frame();
        Assert.False(s.Input.KeyboardTyping);
        s.Input.SetHeld(Key.Q, true);
        s.Frame();
        Assert.True(s.Input.GetKey(Key.Q));
    }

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
    public void Matches_are_listed_a_page_at_a_time_and_a_click_opens_the_verses_chapter()
    {
        using var s = new Stage();
        s.Panel.visibleResults = 2;
        s.Panel.TypeText("GEN");
        s.Panel.Go();
        Assert.Equal("100 verses.", s.Panel.StatusText!.text);
        Assert.True(s.Node("SearchResult1").ActiveInHierarchy);
        Assert.DoesNotContain(s.All, n => n.Name == "SearchResult2");

        s.Node("SearchResultsDown").Get<GazeInput.VRInteractiveItem>()!.Click();
        Assert.Equal(2, s.Panel.FirstShown);
        Assert.StartsWith("Genesis 2:1  WEB GEN 2:1.", s.Node("SearchResult2").FindChild("Label")!.Get<TextLabel>()!.text);

        s.Node("SearchResult3").Get<GazeInput.VRInteractiveItem>()!.Click();
        Assert.Equal(("Genesis 2", "GEN 2"), (s.Reading.Title!.text, s.Reading.SearchString));
    }
}
