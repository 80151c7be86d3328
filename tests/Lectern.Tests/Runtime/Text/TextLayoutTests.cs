/*
 * Checks how text is measured, broken into lines and cached, mostly through a TextLabel on a
 * canvas and partly through TextLayout and FontMetrics directly. Expected widths come from
 * ReferenceAdvances, so the wrapping tests derive label widths from the text instead of fixing
 * pixel numbers. Labels are read without running a frame, which means that layout has to happen on
 * demand. The second class runs a World with an empty asset folder to see what labels do without
 * their font.
 */
namespace Lectern.Tests.Runtime.Text;

using Lectern.Runtime;
using Lectern.Tests.Runtime.Interface;
using Lectern.Tests.Support;

public sealed class TextLayoutTests : IDisposable
{
    const string Genesis = "In the beginning, God created the heavens and the earth. The earth was formless and empty.";
    readonly InterfaceRuntime _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a fresh canvas for each call, so several labels in one test do not affect each other.
    /// Only the width matters to wrapping; the height of 500 is the same throughout.
    /// </summary>
    TextLabel Label(string text, float width, int size = 48, float lineSpacing = 1f)
    {
        var (_, canvas) = _ui.CanvasScene(2000, 2000);
        var r = InterfaceRuntime.Rect(canvas.Node, "Label", width, 500);
        var label = r.Node.Add<TextLabel>();
        label.text = text; label.fontSize = size; label.lineSpacing = lineSpacing;
        return label;
    }

    [Theory]
    [InlineData("In the beginning, God", 0, "In the beginning, God")]   // exactly the width fits
    [InlineData("In the beginning, God", -1, "In the beginning,")]     // one pixel less pushes "God" down
    [InlineData("In the beginning,", -1, "In the")]
    public void A_line_holds_words_up_to_the_width(string fitting, int slack, string firstLine)
    {
        // The label is made exactly as wide as the chosen words, plus the slack. With 0 they fit;
        // with -1 the last word has to move to the next line.
        int width = ReferenceAdvances.Width(fitting, 48) + slack;
        var label = Label(Genesis, width);
        Assert.Equal(firstLine, label.Lines[0].Text);
        // The space at which the line was broken is not counted in its width.
        Assert.Equal(ReferenceAdvances.Width(firstLine, 48), label.Lines[0].Width);
        // No line is wider than the label, and the lines rejoin into the text.
        Assert.All(label.Lines, l => Assert.True(l.Width <= width, $"'{l.Text}' is {l.Width} wide"));
        // Each break here replaces exactly one space, so joining with single spaces must give the
        // text back with nothing lost or doubled.
        Assert.Equal(Genesis, string.Join(" ", label.Lines.Select(l => l.Text)));
    }

    [Theory]
    // Known breaks for Crimson Text at 48 px: a change of font metrics or wrapping rule shows here first.
    [InlineData(1600, "In the beginning, God created the heavens and the earth. The earth was formless and empty.")]
    [InlineData(900, "In the beginning, God created the heavens and the earth. The|earth was formless and empty.")]
    [InlineData(600, "In the beginning, God created the heavens|and the earth. The earth was formless and|empty.")]
    [InlineData(300, "In the beginning,|God created the|heavens and the|earth. The earth was|formless and empty.")]
    public void A_known_text_in_a_known_width_breaks_into_known_lines(int width, string lines)
    {
        var label = Label(Genesis, width);
        Assert.Equal(lines.Split('|'), label.Lines.Select(l => l.Text));
        Assert.Equal(lines.Split('|').Length, label.LineCount);
        // At line spacing 1 a line is as high as the font size, so the two lines at width 900 make
        // 96.
        Assert.Equal(label.LineCount * 48f, label.PreferredHeight);
    }

    [Fact]
    public void Widths_match_the_renderers_rule_and_measure_agrees()
    {
        Assert.Equal(ReferenceAdvances.Width(Genesis, 48), TextLayout.Measure(_ui.Font, 48, Genesis));
        Assert.Equal(ReferenceAdvances.Width("heavens", 30), TextLayout.Measure(_ui.Font, 30, "heavens"));
        // The label is far wider than the text, so the preferred width is that of the whole
        // unbroken string.
        var label = Label(Genesis, 100000);
        Assert.Equal(1, label.LineCount);
        Assert.Equal(ReferenceAdvances.Width(Genesis, 48), label.PreferredWidth);
    }

    [Fact]
    public void Explicit_breaks_start_new_lines_and_empty_lines_count()
    {
        // A line is 40 × 1.5 = 60 high. The double break gives an empty second line and the final
        // break an empty fourth one, so the lines start at 0, 60, 120 and 180 and the height is
        // 240.
        var label = Label("First\n\nThird line\n", 1000, size: 40, lineSpacing: 1.5f);
        Assert.Equal(new[] { "First", "", "Third line", "" }, label.Lines.Select(l => l.Text));
        Assert.Equal(new[] { 0f, 60f, 120f, 180f }, label.Lines.Select(l => l.Y));
        Assert.Equal(4 * 60f, label.PreferredHeight);
        Assert.Equal(ReferenceAdvances.Width("Third line", 40), label.PreferredWidth);
    }

    [Fact]
    public void A_word_wider_than_the_label_breaks_between_characters()
    {
        string word = "Mahershalalhashbaz";
        int width = ReferenceAdvances.Width("Mahersh", 48);
        // The long word starts on a new line after "A" and is only then cut, at the seven letters
        // that fit the width.
        var label = Label("A " + word + " came", width);
        Assert.Equal("A", label.Lines[0].Text);
        Assert.Equal("Mahersh", label.Lines[1].Text);
        // Leaving out the first line, "A", and the last, "came", leaves just the pieces of the
        // long word, which must join up without a hyphen or a missing letter.
        Assert.Equal(word, string.Concat(label.Lines.Skip(1).Take(label.LineCount - 2).Select(l => l.Text)));
        Assert.All(label.Lines, l => Assert.True(l.Width <= width));
        // Even a width below one glyph lays out one character per line instead of looping.
        Assert.Equal(4, Label("abcd", 1).LineCount);
    }

    [Fact]
    public void Layout_follows_changes_to_text_size_and_width()
    {
        var label = Label(Genesis, 600);
        int before = label.LineCount;
        Assert.True(before > 1);
        // The label is only resized, with no call to lay it out again, so the next read of
        // LineCount has to notice the change by itself.
        label.Node.Get<RectTransform>()!.sizeDelta = new(1200, 500);
        Assert.True(label.LineCount < before);
        label.fontSize = 24;
        // At 48 the text fits on one line of 1600, so at half the size it needs about 800 and fits
        // easily into 1200.
        Assert.Equal(1, label.LineCount);
        label.text = "one\ntwo";
        Assert.Equal(2, label.LineCount);
        // Two lines at size 24 make 48; a height left over from the earlier size would differ.
        Assert.Equal(48f, label.PreferredHeight);
    }

    [Fact]
    public void Layouts_are_cached_per_text_font_size_and_width()
    {
        var a = TextLayout.Layout(_ui.Font, 48, Genesis, 700);
        // The copy has equal text but is another object, so the cache has to compare content and
        // not references.
        Assert.Same(a, TextLayout.Layout(_ui.Font, 48, new string(Genesis.AsSpan()), 700));
        Assert.NotSame(a, TextLayout.Layout(_ui.Font, 48, Genesis, 701));
        Assert.NotSame(a, TextLayout.Layout(_ui.Font, 47, Genesis, 700));
    }

    [Fact]
    public void Characters_missing_from_the_font_take_the_question_mark_advance()
    {
        // U+4E00 (a CJK ideograph) is not in Crimson Text.
        Assert.Equal(TextLayout.Measure(_ui.Font, 48, "a?b"), TextLayout.Measure(_ui.Font, 48, "a\u4E00b"));
    }

    [Fact]
    public void A_label_without_font_uses_the_body_font()
    {
        var label = Label("word", 500);
        // The fallback shows only in ResolvedFont; the label's own font stays null.
        Assert.Null(label.font);
        Assert.Equal(_ui.Font, label.ResolvedFont);
        Assert.Equal(ReferenceAdvances.Width("word", 48), label.Lines[0].Width);
    }

    [Fact]
    public void Advances_worked_out_a_page_at_a_time_agree_with_the_font_whichever_thread_asks_first()
    {
        var metrics = FontMetrics.Of(Path.Combine(InterfaceRuntime.AssetDirectory, "fonts", "CrimsonText-Roman.ttf"));
        // A size no other test lays out, so its pages are made here, by many threads at once; the text reaches
        // several pages, and a Hebrew letter the font lacks takes the advance of '?'.
        const int size = 93;
        const string text = "Aé“¶ 1:5—¿ñ\u05D0";
        // Expected widths are worked out before the threads start, with '?' put in for characters
        // the font lacks.
        var expected = text.Select(c => ReferenceAdvances.Width(metrics.HasGlyph(c) ? c.ToString() : "?", size)).ToArray();

        // Each iteration fills only its own slot, so the results need no lock.
        var seen = new int[32][];
        // Advances is fetched anew for each character inside the loop, so threads can meet both
        // when the size is first asked for and when a page is filled.
        Parallel.For(0, seen.Length, i => seen[i] = text.Select(c => metrics.Advances(size)[c]).ToArray());

        Assert.All(seen, s => Assert.Equal(expected, s));
    }
}

/// <summary>
/// Kept apart from the tests above because it needs a World without the body font, whereas their
/// InterfaceRuntime provides one.
/// </summary>
public sealed class MissingFontTests
{
    [Fact]
    public void Without_the_body_font_labels_use_the_built_in_font_and_the_error_is_logged_once()
    {
        var empty = new DirectoryInfo(Scratch.Folder("lectern-nofont"));
        var sink = new MemorySink();
        try
        {
            // The asset folder exists but is empty, so looking up the body font must fail, while
            // the world still has to start.
            using var rt = new World(new WorldOptions { AssetDirectory = empty.FullName, DataDirectory = null, LogSinks = [sink] });
            var scene = new Scene("NoFont");
            var root = scene.CreateNode("Canvas");
            root.Add<RectTransform>();
            var canvas = root.Add<Canvas>();
            var label = root.AddChild("Label").Add<TextLabel>();
            label.text = "words";
            rt.Show(scene);
            // The label is drawn over three frames, which gives a repeated error the chance to
            // show.
            rt.Run(3);
            Assert.Equal("words", Assert.Single(label.Lines).Text);
            // The draw command has to carry the built-in font as well, so that what is drawn
            // matches what was laid out.
            Assert.Same(FontAsset.BuiltIn, Assert.Single(canvas.DrawList.OfType<DrawText>()).Font);
            var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
            var error = Assert.Single(errors);
            Assert.Contains("\"CrimsonText-Roman\"", error.Text);
        }
        finally { empty.Delete(true); }
    }
}
