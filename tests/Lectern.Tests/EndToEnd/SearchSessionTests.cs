using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

public sealed class SearchSessionTests
{
    const string Status = "ReaderMenu/Body/PageSearch/Status";

    [Fact]
    public void Typing_shepherd_on_the_keys_and_opening_the_first_match_shows_that_verse()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var keys = "SHEPHERD".Select(c => "SearchKey_" + c);
        var found = program.Run(Sessions.Script(Click("TabSearch"), keys.SelectMany(k => Click(k)), Click("SearchGo"), [$"until label {Status} \"61 verses.\"", "dump"]));
        Assert.Equal("SHEPHERD|", found.Label("ReaderMenu/Body/PageSearch/QueryField/Text"));
        Assert.Equal("61 verses.", found.Label(Status));
        Assert.StartsWith("Genesis 46:34  that you shall say", found.Label("ReaderMenu/Body/PageSearch/Results/SearchResult0/Label"));

        var opened = program.Run(Sessions.Script(Click("TabSearch"), keys.SelectMany(k => Click(k)), Click("SearchGo"), Click("SearchResult0"),
            // The panel brings the verse up on the last of its refresh frames after the new text.
            [TitleIs("Genesis 46"), "wait 5", "dump"]));
        Assert.Equal("Genesis 46", opened.Title);
        var shown = opened.Shown("ReadingPanel/TextArea/Passage");
        Assert.Contains(shown, line => line.StartsWith("34. ", StringComparison.Ordinal));
        Assert.Contains(shown, line => line.Contains("shepherd", StringComparison.Ordinal));
        Assert.DoesNotContain(shown, line => line.StartsWith("1. ", StringComparison.Ordinal));
    }
}
