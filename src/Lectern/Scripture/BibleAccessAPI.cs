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
    public const string TranslationKey = "Bible.Translation";

    /// <summary>The service held between retrievals, open, for the translation stored when it was made.</summary>
    [State] public DataService? dataService;

    string __retrieval_string = "";

    /// <summary>Book code to the name the title shows.</summary>
    public readonly Dictionary<string, string> BookNames = BookCodes.NewTable();

    /// <summary>The last verse-range retrieval string, kept for its log line.</summary>
    public string RetrievalString => __retrieval_string;

    protected override void OnCreated() => GetDataService();

    protected override void OnDestroyed()
    {
        dataService?.CloseConnection();
        dataService = null;
    }

    /// <summary>The database file a stored translation value selects.</summary>
    public static string DatabaseNameFor(int translation) => translation switch
    {
        1 => "BIBLE_KJV",
        2 => "BIBLE_RV1909",
        _ => "BIBLE_WEB_v50",
    };

    /// <summary>Replaces the held service by a new one for the translation stored now.</summary>
    public void GetDataService()
    {
        var name = DatabaseNameFor(Settings.GetInt(TranslationKey, 0));
        var old = dataService;
        dataService = null;
        old?.CloseConnection();
        dataService = new DataService(name);
    }

    public string RetrieveVersesBySearchString(string versestring)
    {
        var code = BookCodeOf(versestring);
        if (code == "1JN") code = "1JO";
        else if (code == "2JN") code = "2JO";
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
        dataService.CloseConnection();
        GetDataService();
        return RenderText(verses);
    }

    public string RetrieveWholeChapter(string bookcode, int chapter)
    {
        GetDataService();
        var verses = dataService!.GetChapter(bookcode, chapter);
        dataService.CloseConnection();
        GetDataService();
        return RenderText(verses);
    }

    /// <summary>
    /// Verses first..last of a chapter, taken by row number from the chapter's first verse, so a range past the
    /// chapter's end runs on into the next chapter.
    /// </summary>
    public string RetrieveVerses(string bookcode, int chapter, int verse_start, int verse_end)
    {
        __retrieval_string = bookcode + " " + chapter + ":" + verse_start + "-" + verse_end;
        if (dataService == null) GetDataService();
        var first = dataService!.GetVerse(bookcode, chapter, 1);
        if (first == null) return ""; // no such chapter: nothing to count rows from
        int row = first.Row;
        Log.Info("Retrieval String: " + __retrieval_string + " " + row);
        GetDataService();
        var verses = dataService!.GetRows(verse_start + row - 1, verse_end + row - 1);
        dataService.CloseConnection();
        GetDataService();
        return RenderText(verses);
    }

    /// <summary>"1. text", a blank line, "2. text", …; an empty list gives the empty text.</summary>
    public static string RenderText(List<BibleText> data)
    {
        var sb = new StringBuilder();
        foreach (var v in data)
        {
            if (sb.Length > 0) sb.Append("\r\n\r\n");
            sb.Append(v.Verse.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(v.Text);
        }
        return sb.ToString();
    }
}
