/*
 * Checks how typed Bible references become passages, and what the reader is told when they cannot.
 * One parser, built with the Spanish name table, is tried on names, abbreviations and codes in
 * both languages. Shape supplies chapter and verse counts, against which passages are checked and
 * long ranges carried on. Read turns either outcome, passages or an error message, into one
 * string, so that a single table of cases can cover both. The remaining tests look at titles,
 * search strings and the quick test for text that resembles a reference.
 */
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture;

public sealed class ReferenceParserTests
{
    static readonly BookNameTable Spanish = BookNameTable.ForDatabase("BIBLE_RV1909", Path.Combine(Repo.Assets, "scripture"));

    /// <summary>
    /// Static fields are set in the order they are written, so the Spanish table has to stay above
    /// the parser that takes it.
    /// </summary>
    static readonly ReferenceParser Parser = new(Spanish);

    /// <summary>The chapters and verses of the real translations for the books the table names; Tobit is absent, as in the KJV.</summary>
    sealed class Shape : IScriptureShape
    {
        /// <summary>
        /// The length of an array is the number of chapters, and entry n - 1 holds the verses of
        /// chapter n. Ezekiel, Mark and all psalms but 23 and 119 have one round number throughout,
        /// so new cases on those books must go by the counts given here.
        /// </summary>
        static readonly Dictionary<string, int[]> Verses = new()
        {
            ["JOH"] = [51, 25, 36, 54, 47, 71, 53, 59, 41, 42, 57, 50, 38, 31, 27, 33, 26, 40, 42, 31, 25],
            ["PSA"] = [.. Enumerable.Range(1, 150).Select(c => c switch { 23 => 6, 119 => 176, _ => 20 })],
            ["1CO"] = [31, 16, 23, 21, 13, 20, 40, 13, 27, 33, 34, 31, 13, 40, 58, 24],
            ["ROM"] = [32, 29, 31, 25, 21, 23, 25, 39, 33, 21, 36, 21, 14, 23, 33, 27],
            ["SOL"] = [17, 17, 11, 16, 16, 13, 13, 14],
            ["JUD"] = [25],
            ["EZE"] = [.. Enumerable.Repeat(30, 48)],
            ["JOE"] = [20, 32, 21],
            ["NAH"] = [15, 13, 19],
            ["MAR"] = [.. Enumerable.Repeat(40, 16)],
            ["PHI"] = [30, 30, 21, 23],
            ["MAL"] = [14, 17, 18, 6],
            ["1JO"] = [10, 29, 24, 21, 21],
            ["PSX"] = [7],
        };

        public string TranslationName => "King James Version";

        /// <summary>
        /// A book missing here has 0 chapters, which is how Tobit comes to be reported as not in
        /// the translation.
        /// </summary>
        public int ChaptersIn(string book) => Verses.TryGetValue(book, out var v) ? v.Length : 0;

        /// <summary>
        /// A chapter outside the book gives 0 instead of an index error. These counts carry ranges
        /// over a chapter's end: John 3 has 36 verses, so 3:36-40 ends at 40 - 36 = 4 in chapter 4.
        /// A range that runs past the book's last verse is cut there, as with 21:20-99, which ends
        /// at 21:25.
        /// </summary>
        public int VersesIn(string book, int chapter) =>
            Verses.TryGetValue(book, out var v) && chapter >= 1 && chapter <= v.Length ? v[chapter - 1] : 0;
    }

    /// <summary>
    /// The names given here are those used in messages and suggestions; which spellings are
    /// understood depends on the parser alone. Without them, messages come in English.
    /// </summary>
    static string Read(string text, BookNameTable? names = null)
    {
        try
        {
            // Several passages are joined by "; ", so "John 3; 5" reads as "JOH 3:0-3:0; JOH
            // 5:0-5:0". The zeros are kept in the string to tell a whole chapter from its verse 1.
            return string.Join("; ", Parser.Read(text, new Shape(), names ?? BookNameTable.English).Select(p =>
                $"{p.Book} {p.Chapter}:{p.FirstVerse}-{p.LastChapter}:{p.LastVerse}"));
        }
        catch (ReferenceException e) { return "! " + e.Message; }
    }

    // Each reference as book chapter:first-lastchapter:last (0 for what is whole), or "! " and the message.
    public static TheoryData<string, string> References => new()
    {
        // names, abbreviations and codes, with or without spaces and dots, in either language
        { "John 3:16", "JOH 3:16-3:16" },
        { "Jn 3:16", "JOH 3:16-3:16" },
        { "Jhn 3:16", "JOH 3:16-3:16" },
        { "JHN 3:16", "JOH 3:16-3:16" },
        { "john 3:16", "JOH 3:16-3:16" },
        { "Juan 3:16", "JOH 3:16-3:16" },
        { "1 Cor 13", "1CO 13:0-13:0" },
        { "1Co 13:4-7", "1CO 13:4-13:7" },
        { "1 Cor. 13:4-7", "1CO 13:4-13:7" },
        { "I Corinthians 13:4", "1CO 13:4-13:4" },
        { "First Corinthians 13:4", "1CO 13:4-13:4" },
        { "1 Corintios 13:4", "1CO 13:4-13:4" },
        { "1 John 2:1", "1JO 2:1-2:1" },
        { "1 Juan 2:1", "1JO 2:1-2:1" },
        { "Ps 23", "PSA 23:0-23:0" },
        { "Psalm 23", "PSA 23:0-23:0" },
        { "Psalms 23", "PSA 23:0-23:0" },
        { "PSA 23", "PSA 23:0-23:0" },
        { "Salmos 23", "PSA 23:0-23:0" },
        { "Sal 23:1", "PSA 23:1-23:1" },
        { "Song of Songs 2:1", "SOL 2:1-2:1" },
        { "Song of Solomon 2:1", "SOL 2:1-2:1" },
        { "SNG 2:1", "SOL 2:1-2:1" },
        { "Cantares 2:1", "SOL 2:1-2:1" },
        { "EZK 1:1", "EZE 1:1-1:1" },
        { "JOL 2:28", "JOE 2:28-2:28" },
        { "NAM 1:7", "NAH 1:7-1:7" },
        { "MRK 1:1", "MAR 1:1-1:1" },
        { "PHP 4:13", "PHI 4:13-4:13" },
        { "Filipenses 4:13", "PHI 4:13-4:13" },
        { "1JN 1:9", "1JO 1:9-1:9" },
        { "John", "JOH 0:0-0:0" },
        // between chapter and verse: a colon, a full stop or a space
        { "John 3.16", "JOH 3:16-3:16" },
        { "jn 3 16", "JOH 3:16-3:16" },
        { "John 3 : 16", "JOH 3:16-3:16" },
        // ranges within and across chapters; a dash may be an en dash
        { "John 3:16-18", "JOH 3:16-3:18" },
        { "John 3:16–18", "JOH 3:16-3:18" },
        { "JOH 3:16-4:2", "JOH 3:16-4:2" },
        { "John 3-4", "JOH 3:0-4:0" },
        { "JOH 3:36-40", "JOH 3:36-4:4" },    // past the chapter's end it runs on into the next
        { "JOH 21:20-99", "JOH 21:20-21:25" }, // but not past the book's
        // lists: after ";" a chapter of the same book, after "," a verse of the same chapter
        { "JOH 3:16; ROM 8:28", "JOH 3:16-3:16; ROM 8:28-8:28" },
        { "JOH 3:16, ROM 8:28", "JOH 3:16-3:16; ROM 8:28-8:28" },
        { "John 3:16, 18", "JOH 3:16-3:16; JOH 3:18-3:18" },
        { "John 3; 5", "JOH 3:0-3:0; JOH 5:0-5:0" },
        { "Juan 3:16; Romanos 8:28-30", "JOH 3:16-3:16; ROM 8:28-8:30" },
        // where the translation has it apart, Psalm 151 is that book; elsewhere there are 150 psalms
        { "Psalm 151:1", "PSX 1:1-1:1" },
        { "Ps 151", "PSX 1:0-1:0" },
        // a book of one chapter is cited by its verses
        { "Jude 3", "JUD 1:3-1:3" },
        { "Judas 3-5", "JUD 1:3-1:5" },
        // what does not exist says what does
        { "JOH 3:37", "! John 3 has 36 verses" },
        { "JOH 3:99", "! John 3 has 36 verses" },
        { "JOH 3:0", "! there is no verse 0: John 3 has 36 verses, from verse 1" },
        { "JOH 22", "! John has 21 chapters" },
        { "JOH 0", "! there is no chapter 0: John has 21 chapters" },
        { "PSA 23:7", "! Psalm 23 has 6 verses" },
        { "MAL 4:7", "! Malachi 4 has 6 verses" },
        { "JOH 3:16-4:99", "! John 4 has 54 verses" },
        { "JOH 3:18-16", "! the passage ends before it starts: John 3:18–16" },
        { "Tobit 1", "! Tobit is not in the King James Version" },
        { "Tobías 1", "! Tobit is not in the King James Version" },
        // a misspelt name suggests the nearest
        { "Jhon 3:16", "! no book is called \"Jhon\"; did you mean John 3:16?" },
        { "Psalmz 23", "! no book is called \"Psalmz\"; did you mean Psalm 23?" },
        { "Corinthians 13", "! no book is called \"Corinthians\"; did you mean 1 Corinthians 13?" },
        { "Xyzzy 3", "! no book is called \"Xyzzy\": write a book's name, its abbreviation or its code, such as John 3:16, Jn 3:16 or JHN 3:16 (in \"Xyzzy 3\")" },
        { "3:16", "! \"3:16\" names no book: write one before the numbers, such as John 3:16" },
        { "John 3::16", "! \"John 3::16\" cannot be read as a chapter and verses: write them as 3, 3:16, 3:16-18 or 3:16-4:2" },
        { "John 3:16-", "! \"John 3:16-\" cannot be read as a chapter and verses: write them as 3, 3:16, 3:16-18 or 3:16-4:2" },
        { "  ", "! there is no reference: write a book and a chapter, such as John 3 or John 3:16" },
    };

    /// <summary>
    /// Only a bare end number may run past a chapter. A first verse that does not exist is refused,
    /// as in JOH 3:37, and so is an end that names its own chapter, as in 3:16-4:99. In a book of
    /// one chapter a lone number is a verse, so "Jude 3" is JUD 1:3, whereas "John 3" is a whole
    /// chapter.
    /// </summary>
    [Theory]
    [MemberData(nameof(References))]
    public void A_reference_reads_as_its_passage_or_says_what_exists(string text, string expected) => Assert.Equal(expected, Read(text));

    [Fact]
    public void Suggestions_and_messages_use_the_translations_own_names()
    {
        Assert.Equal("! no book is called \"Jaun\"; did you mean Juan 3:16?", Read("Jaun 3:16", Spanish));
        // The reference was typed with the English name, yet the message says Juan: the table
        // passed in decides, not the spelling used.
        Assert.Equal("! Juan 3 has 36 verses", Read("John 3:37", Spanish));
    }

    [Fact]
    public void Without_a_book_a_passage_is_of_the_current_one()
    {
        // The same text is refused by Read above, where no current book is given. Parse is handed
        // no shape, so no verse counts come into this result.
        var p = Assert.Single(Parser.Parse("3:16", currentBook: "JOH"));
        Assert.Equal(new PassageReference("JOH", 3, 16, 3, 16), p);
    }

    /// <summary>
    /// A title joins its range with an en dash, the search string with a plain hyphen. Whole
    /// chapters become a count of verses when there is more than one: chapters 3 and 4 of John have
    /// 36 + 54 = 90, hence 3:1-90, while a single chapter stays "JOH 3".
    /// </summary>
    [Theory]
    [InlineData("JOH", 0, 0, 0, 0, "John", "JOH")]
    [InlineData("JOH", 3, 0, 3, 0, "John 3", "JOH 3")]
    [InlineData("JOH", 3, 16, 3, 16, "John 3:16", "JOH 3:16")]
    [InlineData("JOH", 3, 16, 3, 18, "John 3:16–18", "JOH 3:16-18")]
    // across chapters the panel's string counts on from the first chapter's verse 1: 36 verses, then 4
    [InlineData("JOH", 3, 36, 4, 4, "John 3:36–4:4", "JOH 3:36-40")]
    [InlineData("JOH", 3, 0, 4, 0, "John 3–4", "JOH 3:1-90")]
    public void A_passage_has_a_title_and_the_panels_search_string(string book, int chapter, int first, int lastChapter, int last, string title, string search)
    {
        var p = new PassageReference(book, chapter, first, lastChapter, last);
        Assert.Equal(title, p.Title(BookNameTable.English));
        // The verse counts go in as a function, because only a passage that crosses chapters has
        // lengths to add up.
        Assert.Equal(search, p.ToSearchString(new Shape().VersesIn));
    }

    /// <summary>
    /// A spelling claimed by two books is looked for while the parser is being built, so
    /// constructing one without an exception is the whole check. A name added to either table can
    /// make it fail.
    /// </summary>
    [Fact]
    public void No_two_books_share_a_spelling() => Assert.Null(Record.Exception(() => new ReferenceParser(Spanish)));

    /// <summary>
    /// A number is what counts, with or without a book before it. A book's name alone does not
    /// pass, although Read accepts "John" as the whole book.
    /// </summary>
    [Theory]
    [InlineData("John 3 16", true)]
    [InlineData("Psalm 23", true)]
    [InlineData("3:16", true)]
    [InlineData("FEAR NOT", false)]
    [InlineData("shepherd", false)]
    [InlineData("John", false)]
    public void What_looks_like_a_reference(string text, bool looks) => Assert.Equal(looks, ReferenceParser.LooksLikeReference(text));
}
