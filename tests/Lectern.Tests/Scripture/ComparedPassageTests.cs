using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scripture;

/// <summary>Setting a second translation verse by verse against the first, and finding the same place in both.</summary>
public class ComparedPassageTests
{
    static BibleText V(int chapter, int verse, string text) => new() { BookCode = "PSA", Chapter = chapter, Verse = verse, Text = text };

    [Fact]
    public void A_verse_the_second_lacks_keeps_its_slot_and_one_only_it_has_is_shown_in_order()
    {
        var read = new[] { V(3, 1, "a"), V(3, 2, "b"), V(3, 3, "c") };
        var compared = new[] { V(3, 1, "A"), V(3, 3, "C"), V(3, 4, "D") };
        var headings = new[] { new BibleHeadings { BookCode = "PSA", Chapter = 3, Verse = 1, Place = HeadingPlace.Before, Text = "Title" } };

        var (text, missing) = ComparedPassage.Render(read, compared, headings);

        Assert.Equal("Title\r\n\r\n1. A\r\n\r\n2.\r\n\r\n3. C\r\n\r\n4. D", text);
        Assert.Equal([(3, 2)], missing);
    }

    [Fact]
    public void Interleaved_each_verse_is_followed_by_the_same_verse_indented()
    {
        var text = ComparedPassage.Interleave([V(1, 1, "a"), V(1, 2, "b")], [], [V(1, 1, "A")], [], "  ");
        Assert.Equal("1. a\n  1. A\n\n2. b\n  2.\n", text);
    }

    static TextLine[] Lines(params string[] texts) => texts.Select((t, i) => new TextLine(t, i, 0)).ToArray();

    // A verse runs to the next one, its blank line included. Heading, a verse wrapped over two lines, a short verse, an empty slot, then the next chapter numbered from 1.
    static readonly TextLine[] Passage = Lines("A title", "", "1. first line", "wrapped", "", "2. short", "", "3.", "", "1. next chapter");

    [Theory]
    [InlineData(2f, 0, 1, 0f)]
    [InlineData(3.5f, 0, 1, 0.5f)]
    [InlineData(5f, 0, 2, 0f)]
    [InlineData(7.5f, 0, 3, 0.25f)]
    [InlineData(9f, 1, 1, 0f)]
    // Above the first verse: its title, as a share of the lines still to come.
    [InlineData(1f, 0, 1, -0.5f)]
    public void The_place_at_a_line_is_the_verse_starting_at_or_above_it(float line, int part, int verse, float fraction)
    {
        var at = new VerseLines(Passage).At(line);
        Assert.Equal((part, verse, fraction), at);
    }

    [Fact]
    public void The_same_place_is_found_in_a_passage_laid_out_otherwise()
    {
        var other = new VerseLines(Lines("1. one", "", "2. two", "more", "more", "", "3. three"));
        Assert.Equal(4f, other.LineFor((0, 2, 0.5f)));
        // A verse this passage lacks: the nearest verse before it.
        Assert.Equal(6f, other.LineFor((0, 5, 0.5f)));
        Assert.Equal(0f, other.LineFor((0, 1, -0.5f)));
        Assert.Equal(-1, other.LineOf(1, 1));
    }

    [Theory]
    [InlineData("12. text", 12)]
    [InlineData("3.", 3)]
    [InlineData("A Psalm by David.", null)]
    [InlineData("1.5 measures", null)]
    [InlineData("Aleph", null)]
    public void A_verse_paragraph_is_told_from_a_heading(string line, int? verse) => Assert.Equal(verse, VerseLines.VerseNumberOf(line));
}
