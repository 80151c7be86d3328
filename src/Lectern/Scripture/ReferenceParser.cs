using System.Globalization;
using System.Text;

namespace Lectern.Scripture;

/// <summary>What a reference is checked against: a translation's books, their chapters and their verses.</summary>
public interface IScriptureShape
{
    /// <summary>The translation's name, for saying that a book is not in it.</summary>
    string TranslationName { get; }

    /// <summary>The chapters of <paramref name="book"/>, or 0 when the translation lacks the book.</summary>
    int ChaptersIn(string book);

    /// <summary>The verses of a chapter, or 0 when it has none.</summary>
    int VersesIn(string book, int chapter);
}

/// <summary>The shape of the translation a database service has open.</summary>
public sealed class DatabaseShape(DataService service, string translationName) : IScriptureShape
{
    readonly Dictionary<(string, int), int> _verses = [];

    public string TranslationName => translationName;

    public int ChaptersIn(string book) => service.GetChapters(book)?.Chapters ?? 0;

    public int VersesIn(string book, int chapter)
    {
        if (!_verses.TryGetValue((book, chapter), out int n)) _verses[(book, chapter)] = n = service.CountVerses(book, chapter);
        return n;
    }
}

/// <summary>
/// Reads references as people write them: a book by its name in English or Spanish, an abbreviation or a code, with
/// or without dots and spaces ("John", "Jn", "1 Cor", "1Co", "I Corinthians", "Salmos", "JHN"); then a chapter, and
/// a verse after ":", "." or a space ("John 3.16", "jn 3 16"); a range within a chapter or across chapters
/// ("JOH 3:16-4:2"); several passages separated by ";" or "," ("JOH 3:16; ROM 8:28", "John 3:16, 18"). After ";"
/// a number is a chapter of the same book, after "," a verse of the same chapter.
/// </summary>
public sealed class ReferenceParser
{
    readonly Dictionary<string, string> _books = new(StringComparer.Ordinal);

    /// <summary>The keys worth suggesting for a misspelt name: whole names and codes, not two-letter abbreviations.</summary>
    readonly List<(string Key, string Code)> _suggestable = [];

    /// <summary>A parser that knows the codes, the English names, the aliases and the names of <paramref name="tables"/>.</summary>
    /// <exception cref="InvalidOperationException">Two books share a spelling.</exception>
    public ReferenceParser(params BookNameTable[] tables)
    {
        foreach (var (code, name) in BookCodes.All)
        {
            Add(code, code, true);
            Add(name, code, true);
            foreach (var t in tables)
            {
                Add(t.NameOf(code), code, true);
                Add(t.ButtonNameOf(code), code, false);
            }
            Add(BookNameTable.English.ButtonNameOf(code), code, false);
            if (BookAliases.ByCode.TryGetValue(code, out var aliases))
                foreach (var a in aliases) Add(a, code, Key(a).Length >= 4);
        }
    }

    /// <summary>
    /// A parser that knows the names of every translation in <paramref name="assetDirectory"/>; a names file that
    /// cannot be read leaves its translation's names out, and the English ones still work.
    /// </summary>
    public static ReferenceParser ForAssets(string assetDirectory)
    {
        var tables = new List<BookNameTable>();
        foreach (var (database, _) in BibleAccessAPI.Translations)
        {
            try { tables.Add(BookNameTable.ForDatabase(database, assetDirectory)); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { }
        }
        return new ReferenceParser([.. tables]);
    }

    void Add(string spelling, string code, bool suggest)
    {
        var key = Key(spelling);
        if (key.Length == 0) return;
        if (_books.TryGetValue(key, out var other))
        {
            if (other != code) throw new InvalidOperationException($"\"{spelling}\" would name both {other} and {code}");
            return;
        }
        _books.Add(key, code);
        if (suggest) _suggestable.Add((key, code));
    }

    /// <summary>The book code <paramref name="name"/> stands for, or null.</summary>
    public string? BookOf(string name) => _books.GetValueOrDefault(Key(name));

    /// <summary>
    /// The passages <paramref name="text"/> names, as written (not yet checked against a translation). A passage
    /// without a book is of <paramref name="currentBook"/> when one is given.
    /// </summary>
    /// <exception cref="ReferenceException">The text is no reference; the message says why, and suggests a book for a misspelt one.</exception>
    public List<PassageReference> Parse(string text, string? currentBook = null, BookNameTable? names = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var passages = new List<PassageReference>();
        var pieces = Pieces(text);
        if (pieces.Count == 0) throw new ReferenceException("there is no reference: write a book and a chapter, such as John 3 or John 3:16");
        string? book = currentBook;
        PassageReference? previous = null;
        foreach (var (piece, afterComma) in pieces)
        {
            var (name, numbers) = SplitName(piece);
            if (name.Length > 0)
            {
                book = BookOf(name) ?? throw Unknown(name, numbers, text, names ?? BookNameTable.English);
                passages.Add(previous = ReadNumbers(book, numbers, piece));
                continue;
            }
            if (book == null)
                throw new ReferenceException($"\"{piece}\" names no book: write one before the numbers, such as John {numbers}");
            // "John 3:16, 18" is verse 18 of the same chapter; "John 3; 5" is chapter 5.
            if (afterComma && previous is { IsWholeBook: false, IsWholeChapters: false } p && !numbers.Contains(':') && !numbers.Contains('.'))
                passages.Add(previous = ReadNumbers(book, p.LastChapter.ToString(CultureInfo.InvariantCulture) + ":" + numbers, piece));
            else
                passages.Add(previous = ReadNumbers(book, numbers, piece));
        }
        return passages;
    }

    /// <summary>
    /// Reads and checks <paramref name="text"/> against a translation: every chapter and verse must exist there; a
    /// range whose end runs past its chapter runs on into the next ones, to the book's end at most.
    /// </summary>
    /// <exception cref="ReferenceException">The text is no reference, or names what the translation does not have.</exception>
    public List<PassageReference> Read(string text, IScriptureShape shape, BookNameTable names, string? currentBook = null) =>
        [.. Parse(text, currentBook, names).Select(p => Check(p, shape, names))];

    /// <summary>The passage as it is in the translation: checked, with a range's end counted on past its chapter.</summary>
    /// <exception cref="ReferenceException">A book, chapter or verse the translation does not have, or a range that ends before it starts.</exception>
    public static PassageReference Check(PassageReference p, IScriptureShape shape, BookNameTable names)
    {
        // The WEB keeps Psalm 151 as a book of its own: "Psalm 151" is its one chapter.
        if (p is { Book: "PSA", Chapter: PsalmsBeyond, LastChapter: PsalmsBeyond } && shape.ChaptersIn("PSX") > 0)
            p = p with { Book = "PSX", Chapter = 1, LastChapter = 1 };
        var name = names.NameOf(p.Book);
        int chapters = shape.ChaptersIn(p.Book);
        if (chapters == 0) throw new ReferenceException($"{name} is not in the {shape.TranslationName}");
        if (p.IsWholeBook) return p;
        // A book of one chapter is cited by its verses alone: "Jude 5" is Jude 1:5.
        if (chapters == 1 && p.IsWholeChapters && p.Chapter > 1)
            p = p with { Chapter = 1, FirstVerse = p.Chapter, LastChapter = 1, LastVerse = p.LastChapter };
        string Chapters() => chapters == 1 ? $"{name} has 1 chapter" : $"{name} has {N(chapters)} chapters";
        if (p.Chapter == WrittenZero || p.LastChapter == WrittenZero) throw new ReferenceException($"there is no chapter 0: {Chapters()}");
        if (p.Chapter > chapters) throw new ReferenceException(Chapters());
        if (p.LastChapter > chapters) throw new ReferenceException(Chapters());
        if (p.LastChapter < p.Chapter) throw new ReferenceException($"the passage ends before it starts: {name} {N(p.Chapter)}–{N(p.LastChapter)}");
        if (p.IsWholeChapters) return p;
        int verses = shape.VersesIn(p.Book, p.Chapter);
        string Verses(int chapter, int n) => $"{name} {N(chapter)} has {(n == 1 ? "1 verse" : N(n) + " verses")}";
        if (p.FirstVerse > verses) throw new ReferenceException(Verses(p.Chapter, verses));
        if (p.FirstVerse == WrittenZero || p.LastVerse is WrittenZero or 0) throw new ReferenceException($"there is no verse 0: {Verses(p.Chapter, verses)}, from verse 1");
        if (p.LastChapter == p.Chapter)
        {
            if (p.LastVerse < p.FirstVerse)
                throw new ReferenceException($"the passage ends before it starts: {name} {N(p.Chapter)}:{N(p.FirstVerse)}–{N(p.LastVerse)}");
            // Past the chapter's end the range runs on into the chapters that follow, as far as the book goes.
            int chapter = p.Chapter, last = p.LastVerse;
            while (last > shape.VersesIn(p.Book, chapter) && chapter < chapters)
            {
                last -= shape.VersesIn(p.Book, chapter);
                chapter++;
            }
            last = Math.Min(last, shape.VersesIn(p.Book, chapter));
            return p with { LastChapter = chapter, LastVerse = last };
        }
        int lastVerses = shape.VersesIn(p.Book, p.LastChapter);
        if (p.LastVerse > lastVerses) throw new ReferenceException(Verses(p.LastChapter, lastVerses));
        return p;
    }

    /// <summary>Whether <paramref name="text"/> is written like a reference: a name (or nothing) and then a chapter.</summary>
    public static bool LooksLikeReference(string text) =>
        Pieces(text) is { Count: > 0 } pieces && pieces.All(p => SplitName(p.Piece).Numbers.Any(char.IsAsciiDigit));

    /// <summary>The text cut at ";" and ",", each piece with whether a comma came before it.</summary>
    static List<(string Piece, bool AfterComma)> Pieces(string text)
    {
        var list = new List<(string, bool)>();
        int start = 0;
        bool afterComma = false;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] is not (';' or ',')) continue;
            var piece = text[start..i].Trim();
            if (piece.Length > 0) list.Add((piece, afterComma));
            if (i < text.Length) afterComma = text[i] == ',';
            start = i + 1;
        }
        return list;
    }

    /// <summary>The name at the front of a piece and the numbers after it: "1 Cor 13:4" is "1 Cor" and "13:4".</summary>
    static (string Name, string Numbers) SplitName(string piece)
    {
        int i = piece.Length;
        while (i > 0 && IsNumberChar(piece[i - 1])) i--;
        // A name that is only a number ("1") is no name: the piece is all numbers.
        var name = piece[..i].Trim();
        if (name.All(c => char.IsDigit(c) || char.IsWhiteSpace(c) || c == '.')) return ("", piece.Trim());
        return (name, piece[i..].Trim(' ', '.'));
    }

    static bool IsNumberChar(char c) => char.IsAsciiDigit(c) || c is ' ' or ':' or '.' or '-' or '–' or '—' or '\t';

    /// <summary>Reads "3", "3-4", "3:16", "3.16", "3 16", "3:16-18" and "3:16-4:2" into a passage of <paramref name="book"/>.</summary>
    static PassageReference ReadNumbers(string book, string numbers, string piece)
    {
        var n = new List<int>();
        var seps = new List<char>();
        int i = 0;
        while (i < numbers.Length)
        {
            char c = numbers[i];
            if (char.IsAsciiDigit(c))
            {
                int start = i;
                while (i < numbers.Length && char.IsAsciiDigit(numbers[i])) i++;
                if (!int.TryParse(numbers.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value > 100_000)
                    throw new ReferenceException($"\"{piece}\": {numbers[start..i]} is more than any chapter or verse");
                if (n.Count > seps.Count) seps.Add(' ');
                n.Add(value);
                continue;
            }
            if (c is ':' or '.' or '-' or '–' or '—')
            {
                if (n.Count == 0 || seps.Count >= n.Count) throw Unreadable(piece);
                seps.Add(c is '-' or '–' or '—' ? '-' : ':');
            }
            i++;
        }
        if (seps.Count >= n.Count && n.Count > 0) throw Unreadable(piece);
        // A verse 0 is kept apart from "no verse given" (0), so that the check can say there is none.
        static int V(int number) => number == 0 ? WrittenZero : number;
        var pattern = new string([.. seps]);
        return pattern switch
        {
            "" when n.Count == 0 => new PassageReference(book),
            "" => new PassageReference(book, V(n[0]), 0, V(n[0]), 0),
            "-" => new PassageReference(book, V(n[0]), 0, V(n[1]), 0),
            ":" or " " => new PassageReference(book, V(n[0]), V(n[1]), V(n[0]), V(n[1])),
            ":-" or " -" => new PassageReference(book, V(n[0]), V(n[1]), V(n[0]), V(n[2])),
            ":-:" or " - " or " -:" or ":- " => new PassageReference(book, V(n[0]), V(n[1]), V(n[2]), V(n[3])),
            _ => throw Unreadable(piece),
        };
    }

    /// <summary>The psalm after the 150 of the Psalter.</summary>
    const int PsalmsBeyond = 151;

    /// <summary>A chapter or verse written as 0, which no book or chapter has.</summary>
    const int WrittenZero = -1;

    static ReferenceException Unreadable(string piece) =>
        new($"\"{piece}\" cannot be read as a chapter and verses: write them as 3, 3:16, 3:16-18 or 3:16-4:2");

    ReferenceException Unknown(string name, string numbers, string text, BookNameTable names)
    {
        var key = Key(name);
        var (best, distance, lengthGap) = (default(string), int.MaxValue, int.MaxValue);
        foreach (var (candidate, code) in _suggestable)
        {
            // Between spellings as near, the one as long as the name written ("Jhon": John rather than Jon).
            int d = Distance(key, candidate), gap = Math.Abs(candidate.Length - key.Length);
            if (d < distance || (d == distance && gap < lengthGap)) (best, distance, lengthGap) = (code, d, gap);
        }
        var said = $"no book is called \"{name}\"";
        if (best != null && distance <= Math.Max(1, key.Length / 3))
        {
            var suggestion = names.NameOf(best) + (numbers.Length > 0 ? " " + numbers : "");
            return new ReferenceException($"{said}; did you mean {suggestion}?", suggestion, unknownBook: true);
        }
        return new ReferenceException($"{said}: write a book's name, its abbreviation or its code, such as John 3:16, Jn 3:16 or JHN 3:16 (in \"{text.Trim()}\")", unknownBook: true);
    }

    /// <summary>
    /// A spelling as names are compared: lower case, without accents, dots or spaces, with a leading I, II, III or
    /// First, Second, Third (or Spanish Primera…) as 1, 2, 3.
    /// </summary>
    public static string Key(string spelling)
    {
        var s = spelling.Trim().ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (char.IsLetterOrDigit(c)) sb.Append(c);
            else if (c is ' ' or '.' or '\t') sb.Append(' ');
        }
        var words = sb.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (words.Count > 1)
        {
            var number = words[0] switch
            {
                "i" or "first" or "1st" or "primera" or "primero" or "primer" => "1",
                "ii" or "second" or "2nd" or "segunda" or "segundo" => "2",
                "iii" or "third" or "3rd" or "tercera" or "tercero" => "3",
                _ => null,
            };
            if (number != null) words[0] = number;
        }
        return string.Concat(words);
    }

    /// <summary>Edits between two spellings, a swap of neighbours counting as one ("jhon" is one from "john").</summary>
    static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
