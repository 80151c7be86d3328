using System.Globalization;
using System.Text;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Turns a search string ("PSA 23", "JOH 3:16-18") into the reading panel's text, reading the verses from the
/// database of the translation stored in "Bible.Translation".
/// </summary>
public sealed class BibleAccessAPI : Component
{
    /// <summary>The service held between retrievals, open, for the translation stored when it was made.</summary>
    [State] public DataService? dataService;

    string __retrieval_string = "";

    /// <summary>Book code to the name the title shows, in the translation of the held service.</summary>
    public Dictionary<string, string> BookNames = BookCodes.NewTable();

    /// <summary>The database whose names <see cref="BookNames"/> holds; the table is read again only when it changes.</summary>
    string __namesOf = "";

    List<VerseSpan> __verses = [];

    /// <summary>Where each verse of the passage last retrieved stands in its text.</summary>
    public IReadOnlyList<VerseSpan> VersesRetrieved => __verses;

    /// <summary>The last verse-range retrieval string, kept for its log line.</summary>
    public string RetrievalString => __retrieval_string;

    protected override void OnCreated()
    {
        // Without its database the panel says why at its first passage; the log gets the details now.
        try { GetDataService(); }
        catch (DatabaseUnavailableException e) { Log.Error(e.Details, Node); }
    }

    protected override void OnDestroyed()
    {
        dataService?.CloseConnection();
        dataService = null;
    }

    /// <summary>The translations by stored value: the database file and the name a reader knows it by.</summary>
    public static readonly IReadOnlyList<(string Database, string Name)> Translations =
    [
        ("BIBLE_WEB_v50", "World English Bible"),
        ("BIBLE_KJV", "King James Version"),
        ("BIBLE_RV1909", "Reina-Valera 1909"),
    ];

    /// <summary>The stored value that selects the default translation, and stands for any value without one of its own.</summary>
    const int DefaultTranslation = 0;

    static int TranslationOf(int stored) => stored >= 0 && stored < Translations.Count ? stored : DefaultTranslation;

    /// <summary>The database file a stored translation value selects.</summary>
    public static string DatabaseNameFor(int translation) => Translations[TranslationOf(translation)].Database;

    /// <summary>The name of the translation a stored value selects.</summary>
    public static string TranslationNameFor(int translation) => Translations[TranslationOf(translation)].Name;

    /// <summary>Whether <paramref name="database"/> is one of the translations (and not, say, the save slots).</summary>
    public static bool IsScriptureDatabase(string database) => Translations.Any(t => t.Database == database);

    /// <summary>The book code a search string names, upper-cased, with "1JN" and "2JN" read as "1JO" and "2JO".</summary>
    public static string BookOf(string versestring)
    {
        var code = BookCodeOf(versestring);
        return code switch { "1JN" => "1JO", "2JN" => "2JO", _ => code };
    }

    /// <summary>Whether the translation stored now has the book of <paramref name="versestring"/>.</summary>
    public bool HasBook(string versestring)
    {
        if (dataService == null || !IsForStoredTranslation(dataService)) GetDataService();
        return dataService!.GetChapters(BookOf(versestring)) != null;
    }

    /// <summary>"Tobit is not in the King James Version": the book of <paramref name="versestring"/> and the translation stored now.</summary>
    public string NotInTranslation(string versestring) =>
        RetrieveTitle(versestring) + " is not in the " + TranslationNameFor(SettingKeys.Translation.Read(Settings));

    /// <summary>Replaces the held service by a new one for the translation stored now.</summary>
    /// <exception cref="DatabaseUnavailableException">its database cannot be made ready; no service is held then.</exception>
    public void GetDataService()
    {
        var name = DatabaseNameFor(SettingKeys.Translation.Read(Settings));
        var old = dataService;
        dataService = null;
        old?.CloseConnection();
        dataService = new DataService(name, World);
        if (name != __namesOf)
        {
            BookNames = BookNameTable.Of(name, World).NewNameTable();
            __namesOf = name;
        }
    }

    bool IsForStoredTranslation(DataService service) =>
        Path.GetFileName(service.DatabasePath) == DatabaseNameFor(SettingKeys.Translation.Read(Settings));

    /// <summary>The first and last verse of the last verse range read, when it ran on past its first chapter; otherwise null.</summary>
    public (BibleText First, BibleText Last)? CrossingRange { get; private set; }

    public string RetrieveVersesBySearchString(string versestring)
    {
        __verses = [];
        CrossingRange = null;
        var code = BookOf(versestring);
        if (versestring.Trim().Length == BookCodes.Length) return RetrieveWholeBook(code);
        var rest = versestring[BookCodes.Length..];
        if (!versestring.Contains(':')) return RetrieveWholeChapter(code, ReadNumber(rest.Trim(), "chapter", versestring));
        var pieces = rest.Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 1) throw new FormatException($"\"{versestring}\": no chapter before the colon");
        int chapter = ReadNumber(pieces[0], "chapter", versestring);
        if (pieces.Length < 2) throw new FormatException($"\"{versestring}\": no verse after the colon");
        int first, last;
        if (pieces[1].Contains('-'))
        {
            var range = pieces[1].Split('-', StringSplitOptions.RemoveEmptyEntries);
            if (range.Length < 2) throw new FormatException($"\"{versestring}\": the verse range needs a first and a last verse");
            first = ReadNumber(range[0], "first verse", versestring);
            last = ReadNumber(range[1], "last verse", versestring);
        }
        else first = last = ReadNumber(pieces[1], "verse", versestring);
        return RetrieveVerses(code, chapter, first, last);
    }

    static string BookCodeOf(string s)
    {
        if (s.Length < BookCodes.Length) throw new FormatException($"\"{s}\": shorter than a three-character book code");
        return s[..BookCodes.Length].ToUpperInvariant();
    }

    static int ReadNumber(string text, string what, string whole) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"\"{whole}\": the {what} \"{text.Trim()}\" is not a whole number");

    /// <summary>The name of the search string's book; a code without a name titles itself.</summary>
    public string RetrieveTitle(string versestring)
    {
        var code = BookCodeOf(versestring);
        return BookNames.TryGetValue(code, out var name) ? name : code;
    }

    public string RetrieveWholeBook(string bookcode)
    {
        GetDataService();
        var verses = dataService!.GetBook(bookcode);
        var headings = dataService.GetHeadings(verses);
        dataService.CloseConnection();
        GetDataService();
        return RenderText(verses, headings, __verses = [], ChapterTitle);
    }

    public string RetrieveWholeChapter(string bookcode, int chapter)
    {
        GetDataService();
        var verses = dataService!.GetChapter(bookcode, chapter);
        var headings = dataService.GetHeadings(bookcode, chapter);
        dataService.CloseConnection();
        GetDataService();
        return RenderText(verses, headings, __verses = []);
    }

    /// <summary>
    /// Verses first..last of a chapter, taken by row number from the chapter's first verse, so a range past the
    /// chapter's end runs on into the next chapter.
    /// </summary>
    public string RetrieveVerses(string bookcode, int chapter, int verse_start, int verse_end)
    {
        __retrieval_string = bookcode + " " + chapter + ":" + verse_start + "-" + verse_end;
        // Row numbers differ between translations (the WEB has books the others lack), so the first row is
        // looked up in the translation the verses come from, also right after the reader changed it.
        if (dataService == null || !IsForStoredTranslation(dataService)) GetDataService();
        var first = dataService!.GetVerse(bookcode, chapter, 1);
        if (first == null) return ""; // no such chapter: nothing to count rows from
        int row = first.Row;
        Log.Info("Retrieval String: " + __retrieval_string + " " + row);
        GetDataService();
        var verses = dataService!.GetRows(RowOf(verse_start, row), RowOf(verse_end, row));
        var headings = dataService.GetHeadings(verses);
        dataService.CloseConnection();
        GetDataService();
        var shown = verses.Where(v => !string.IsNullOrWhiteSpace(v.Text)).ToList();
        if (shown.Count > 0 && (shown[0].Chapter != shown[^1].Chapter || shown[0].BookCode != shown[^1].BookCode)) CrossingRange = (shown[0], shown[^1]);
        return RenderText(verses, headings, __verses = [], ChapterTitle);
    }

    /// <summary>The row of verse <paramref name="verse"/> of a chapter whose verse 1 is at <paramref name="firstRow"/>; past the largest row, the largest.</summary>
    static int RowOf(int verse, int firstRow) => (int)Math.Clamp((long)verse + firstRow - 1, int.MinValue, int.MaxValue);

    /// <summary>Between paragraphs: a blank line.</summary>
    public const string ParagraphSeparator = "\r\n\r\n";

    /// <summary>"1. text", a blank line, "2. text", …; an empty list gives the empty text.</summary>
    public static string RenderText(List<BibleText> data) => RenderText(data, []);

    /// <summary>The line that shows where a passage crosses into a new chapter: "John 4".</summary>
    string ChapterTitle(BibleText verse) =>
        (BookNames.TryGetValue(verse.BookCode, out var name) ? name : verse.BookCode) + " " + verse.Chapter.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The verses as <see cref="RenderText(List{BibleText})"/> renders them, each heading a paragraph of its own
    /// above its verse (a psalm title) or below it (a subscription). A verse without text is left out: its number
    /// alone would read as a verse.
    /// </summary>
    public static string RenderText(List<BibleText> data, IReadOnlyList<BibleHeadings> headings) => RenderText(data, headings, null);

    /// <summary>Renders as <see cref="RenderText(List{BibleText}, IReadOnlyList{BibleHeadings})"/> and adds where each verse stands to <paramref name="spans"/>.</summary>
    /// <remarks>Where the verses cross into another chapter, <paramref name="chapterTitle"/> gives the line shown there.</remarks>
    public static string RenderText(List<BibleText> data, IReadOnlyList<BibleHeadings> headings, List<VerseSpan>? spans,
        Func<BibleText, string>? chapterTitle = null)
    {
        var byVerse = headings.ToLookup(h => (h.BookCode, h.Chapter, h.Verse));
        var sb = new StringBuilder();
        void Paragraph(string text)
        {
            if (sb.Length > 0) sb.Append(ParagraphSeparator);
            sb.Append(text);
        }
        BibleText? previous = null;
        foreach (var v in data)
        {
            if (string.IsNullOrWhiteSpace(v.Text)) continue;
            if (chapterTitle != null && previous != null && (previous.Chapter != v.Chapter || previous.BookCode != v.BookCode)) Paragraph(chapterTitle(v));
            previous = v;
            var own = byVerse[(v.BookCode, v.Chapter, v.Verse)];
            foreach (var h in own) if (h.Place == HeadingPlace.Before) Paragraph(h.Text);
            int start = sb.Length == 0 ? 0 : sb.Length + ParagraphSeparator.Length;
            Paragraph(v.Verse.ToString(CultureInfo.InvariantCulture) + ". " + v.Text);
            spans?.Add(new VerseSpan(start, sb.Length, v.BookCode, v.Chapter, v.Verse));
            foreach (var h in own) if (h.Place == HeadingPlace.After) Paragraph(h.Text);
        }
        return sb.ToString();
    }
}
