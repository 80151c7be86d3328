/*
 * Pins how OsisText turns the OSIS markup of one module entry into reader text and headings.
 * ToPlain gives the text alone, Read gives the text together with headings placed before or after
 * it, and ReadChapterOpening gives the headings of the entry that opens a chapter. The tables pair
 * raw markup with the exact result, so a change to the spacing rules shows up as a differing
 * blank. Markup that cannot be read without losing or misplacing text has to throw a
 * FormatException that helps to find the spot.
 */
using Lectern.Tools.Export;

namespace Lectern.Tests.Tools.Export;

/// <summary>
/// The spacing cases pull against each other, so a change made for one must be tried on all. A `w`
/// tag adds nothing (`&lt;w&gt;in&lt;/w&gt;asmuch` stays one word), while a removed note, a
/// quotation edge or a line break separates words, as in "God created". That separation is dropped
/// before closing punctuation ("offspring, who") and after an opening bracket ("(is it not"). In
/// the Spanish cases an accent alone does not decide whether a pronoun is joined: "veréis" takes
/// "lo" as "veréislo", but "Josué" and "los" stay apart.
/// </summary>
public sealed class OsisTextTests
{
    // Each case: raw entry markup as the modules store it, and the text a reader should get.
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "inline elements never add a blank",
            "<w lemma=\"strong:G1893\">in</w>asmuch as <w>ye</w> <w>have</w>",
            "inasmuch as ye have"
        },
        {
            "a removed note before a word is a word break",
            "<w>God</w><note placement=\"foot\"><reference type=\"annotateRef\">1:1 </reference>The Hebrew word rendered “God” is “אֱלֹהִ֑ים” (Elohim).</note><w>created</w> <w>the</w> <w>heavens</w>",
            "God created the heavens"
        },
        {
            "a removed note before punctuation adds no blank",
            "<w>offspring</w><note placement=\"foot\">or, seed</note>, <w>who</w> keep",
            "offspring, who keep"
        },
        {
            "white space around a removed note collapses into its place",
            "two assaria coins</q> <note placement=\"foot\">An assarion was a small copper coin.</note> <q marker=\"\">? Not one",
            "two assaria coins? Not one"
        },
        {
            "quotation boundaries separate words",
            "<q marker=\"\" who=\"Jesus\"><w>his</w> <w>only</w> born</q><note placement=\"foot\">The phrase “only born”.</note><q marker=\"\" who=\"Jesus\"><w>Son</w>, <w>that</w></q>",
            "his only born Son, that"
        },
        {
            "the blank after a quotation's end is no blank before punctuation",
            "said to you, <q marker=\"\" who=\"Jesus\">‘<w>Take</w> <w>up</w> your mat and walk’</q> ?” <div eID=\"g\" type=\"x-p\"/>",
            "said to you, ‘Take up your mat and walk’?”"
        },
        {
            "the blank after a quotation's end still separates words",
            "and ‘<w>Where</w> I am’</q> and <q>‘Why’</q> —he said",
            "and ‘Where I am’ and ‘Why’—he said"
        },
        {
            "divine name keeps its word",
            "of the <divineName><w lemma=\"strong:H3068\">LORD</w></divineName>.",
            "of the LORD."
        },
        {
            "stray USFM markers are removed, even with an unmatched closing tag",
            "And the \\nd <w lemma=\"strong:H3068\">LORD</w></divineName> <w>repented</w>",
            "And the LORD repented"
        },
        {
            "line and milestone boundaries separate words",
            "increased!<l eID=\"gen7861\" level=\"1\"/><l level=\"2\" sID=\"gen7862\"/>Many are<lb type=\"x-p\"/>those<milestone type=\"x-p\"/>who rise",
            "increased! Many are those who rise"
        },
        {
            "a boundary after opening punctuation adds no blank",
            "thither, (<transChange type=\"added\">is</transChange> it not",
            "thither, (is it not"
        },
        {
            "psalm titles and speaker labels are headings, not verse text",
            "<div type=\"x-milestone\" subType=\"x-preverse\" sID=\"pv1\"/><title canonical=\"true\" type=\"psalm\">A Psalm by <w>David</w>.</title> <lg sID=\"g1\"/> <l level=\"1\" sID=\"g2\"/><speaker>Beloved</speaker> <div type=\"x-milestone\" subType=\"x-preverse\" eID=\"pv1\"/>Yahweh, how",
            "Yahweh, how"
        },
        {
            "nothing after the book's closing division is verse text",
            "saints. Amen.  <chapter eID=\"Rev.22\"/> <div canonical=\"true\" eID=\"gen1\" osisID=\"Rev\" type=\"book\"/> <div sID=\"gen2\" type=\"glossary\"/> <title>World English Bible Glossary</title> Abaddon is Hebrew for destruction.",
            "saints. Amen."
        },
        {
            "white space collapses and the ends are trimmed",
            "  <div sID=\"p\" type=\"x-p\"/> \n ¶ And   God\tsaid  ",
            "¶ And God said"
        },
        {
            "entities are decoded",
            "salt &amp; light",
            "salt & light"
        },
        {
            "an entry holding only a note is empty",
            "<div type=\"x-milestone\" subType=\"x-preverse\" sID=\"pv1\"/><div sID=\"g\" type=\"x-p\"/><note placement=\"foot\"><reference>8:37 </reference>TR adds <rdg type=\"alternate\">Philip said…</rdg></note>",
            ""
        },
    };

    /// <summary>
    /// Assert.True is used so that a failure shows the case's description with the text actually
    /// produced. The message is built even when the case passes, so ToPlain runs twice on the same
    /// input and has to give the same answer both times.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_becomes_reader_text(string why, string raw, string plain) =>
        Assert.True(plain == OsisText.ToPlain(raw), $"{why}: got \"{OsisText.ToPlain(raw)}\"");

    // The Reina-Valera writes added words flush against their neighbours: they are words of their own,
    // except an object pronoun completing the verb before it.
    [Theory]
    [InlineData("<w>Jehová</w><transChange type=\"added\">es</transChange><w>para</w> mí", "Jehová es para mí")]
    [InlineData("<w>hay allí</w><transChange type=\"added\">también</transChange><w>bdelio</w>", "hay allí también bdelio")]
    [InlineData("todo lo que tienes, sáca<transChange type=\"added\">lo</transChange> de este lugar", "todo lo que tienes, sácalo de este lugar")]
    [InlineData("Y oyéndo<transChange type=\"added\">lo</transChange>Jesús, se apartó", "Y oyéndolo Jesús, se apartó")]
    [InlineData("Dijo: Júrame<transChange type=\"added\">lo</transChange> en este día", "Dijo: Júramelo en este día")]
    [InlineData("la causa por la cual Josué<transChange type=\"added\">los</transChange> circuncidó", "la causa por la cual Josué los circuncidó")]
    [InlineData("y cuando las gentes<transChange type=\"added\">lo</transChange> oyeron", "y cuando las gentes lo oyeron")]
    [InlineData("Como<transChange type=\"added\">lo</transChange>oímos, así hemos visto", "Como lo oímos, así hemos visto")]
    [InlineData("no lavadas, <transChange type=\"added\">los</transChange>condenaban.", "no lavadas, los condenaban.")]
    [InlineData("mas veréis<transChange type=\"added\">lo</transChange> vosotros", "mas veréislo vosotros")]
    public void Added_words_are_separate_words_unless_an_enclitic_pronoun(string raw, string plain) =>
        Assert.Equal(plain, OsisText.ToPlain(raw));

    [Fact]
    public void An_unclosed_tag_is_reported_with_where_it_starts()
    {
        // The `w` tag has no closing `>`, so there is no telling where markup ends and verse text
        // begins; taking the rest as a tag would silently lose "beginning".
        var error = Assert.Throws<FormatException>(() => OsisText.ToPlain("In the <w lemma=\"strong:H7225\" beginning"));
        // The position counts from zero: "In the " fills characters 0 to 6, and the `<` stands at
        // 7.
        Assert.Contains("character 7", error.Message, StringComparison.Ordinal);
    }

    // Each case: an entry, its verse text and its headings as "before: text" or "after: text".
    public static TheoryData<string, string, string, string[]> HeadingCases => new()
    {
        {
            "a psalm title stands before the verse",
            "<div type=\"x-milestone\" subType=\"x-preverse\" sID=\"pv1\"/><title canonical=\"true\" type=\"psalm\">A Psalm by <w>David</w>.</title> <lg sID=\"g1\"/> <l level=\"1\" sID=\"g2\"/><div type=\"x-milestone\" subType=\"x-preverse\" eID=\"pv1\"/><w>Yahweh</w> is my shepherd",
            "Yahweh is my shepherd",
            ["before: A Psalm by David."]
        },
        {
            "a letter written with its Hebrew character keeps only the name",
            "<title><foreign>ב BETH.</foreign></title> <lg sID=\"g\"/>Wherewithal shall a young man",
            "Wherewithal shall a young man",
            ["before: BETH."]
        },
        {
            "a subscription after the verse stands after it, and the book's end still ends the entry",
            "for ever. <w>Amen</w>.  <div eID=\"g\" type=\"x-p\"/> <chapter eID=\"Rom.16\"/> <title>Written to the Romans from Corinthus, <transChange type=\"added\">and sent</transChange> by Phebe.</title> <div canonical=\"true\" eID=\"g2\" osisID=\"Rom\" type=\"book\"/> <title>Glossary</title>",
            "for ever. Amen.",
            ["after: Written to the Romans from Corinthus, and sent by Phebe."]
        },
        {
            "book, section and introduction titles are not the translation's headings",
            "<title type=\"main\">Genesis</title><title type=\"section\">The Creation</title><title type=\"x-introduction\">Why?</title>In the beginning",
            "In the beginning",
            []
        },
        {
            "a speaker label is left out: it can stand inside a verse, where neither place fits",
            "has brought me into his rooms. <speaker>Friends</speaker> <l/>We will be glad",
            "has brought me into his rooms. We will be glad",
            []
        },
    };

    /// <summary>
    /// A title's place follows from the verse text around it. The psalm title comes ahead of any
    /// text and is "before"; the Romans subscription follows "Amen." and is "after". The division
    /// that closes the book ends the entry, so the "Glossary" title behind it gives no heading.
    /// Titles typed main, section or x-introduction are dropped, as are speaker labels, and none of
    /// their words may slip into the verse text. A Hebrew letter in front of its name is cut, so "ב
    /// BETH." becomes "BETH.".
    /// </summary>
    [Theory]
    [MemberData(nameof(HeadingCases))]
    public void Headings_are_read_beside_the_verse_text(string why, string raw, string text, string[] headings)
    {
        // Text and headings come from a single reading, so words taken as a heading can be checked
        // to be gone from the text.
        var entry = OsisText.Read(raw);
        Assert.True(text == entry.Text, $"{why}: text \"{entry.Text}\"");
        // Place and text are joined into one string, for example "before: BETH.", to keep the
        // table readable. The lower-case prefix comes from the name of the enum value, so renaming
        // one breaks these cases. SequenceEqual compares order and number too, which makes an
        // empty array mean that no heading at all may be found.
        Assert.True(headings.SequenceEqual(entry.Headings.Select(h => $"{h.Place.ToString().ToLowerInvariant()}: {h.Text}")),
            $"{why}: headings {string.Join(" | ", entry.Headings)}");
    }

    [Fact]
    public void Verse_text_after_a_subscription_is_an_error_naming_the_heading()
    {
        // "Amen." makes the title a heading after the verse, and "And more" then puts it in the
        // middle. Neither place would be true, so the entry is refused instead of the heading
        // being moved or the text cut.
        var error = Assert.Throws<FormatException>(() => OsisText.Read("Amen. <title>Written from Rome.</title> And more"));
        // The heading is quoted in the message so that the entry can be searched for in the
        // module.
        Assert.Contains("\"Written from Rome.\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rule is stricter here than for a verse. An untyped title counts as a heading in a verse
    /// entry, as the Romans subscription shows, but "BOOK 1" and "The Letter of Jeremy (Jeremiah)"
    /// are untyped as well and must give nothing. The title that passes holds a Hebrew letter in a
    /// `foreign` element, and of it the name "ALEPH." is kept. A null in the data stands for an
    /// empty result.
    /// </summary>
    [Theory]
    [InlineData("<chapter n=\"119\" osisID=\"Ps.119\" sID=\"Ps.119\"/> <title><foreign>א ALEPH.</foreign></title> <lg sID=\"g\"/>", "ALEPH.")]
    [InlineData("<chapter n=\"1\" sID=\"Ps.1\"/> <milestone n=\"Psalm 1\" type=\"x-chapterLabel\"/> <title>BOOK 1</title>", null)]
    [InlineData("<chapter n=\"6\" sID=\"Bar.6\"/> <title>The Letter of Jeremy (Jeremiah)</title>", null)]
    [InlineData("<div type=\"book\"/><title type=\"main\">The First Book of Moses</title>", null)]
    public void A_chapter_opening_gives_only_its_acrostic_letter(string raw, string? heading) =>
        Assert.Equal(heading == null ? [] : [heading], OsisText.ReadChapterOpening(raw));
}
