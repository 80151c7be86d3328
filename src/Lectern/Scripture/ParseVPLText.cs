using System.Globalization;
using System.Text;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>A verse-per-line input line that does not follow "BOOK CHAPTER:VERSE TEXT".</summary>
public sealed class VplFormatException(string file, int line, string problem)
    : Exception($"{file}, line {line}: {problem}")
{
    public string File { get; } = file;
    public int LineNumber { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>
/// Converts verse-per-line text ("GEN 1:1 In the beginning…") into the three pipe-separated import files of
/// the BibleText and BibleChapters tables. A content-preparation tool: it runs once, before its first frame,
/// in the asset directory.
/// </summary>
public sealed class ParseVPLText : Component
{
    public string input_file = "eng-web_vpl.txt";
    public string output_file = "eng-web_sv.txt";
    public string output_bookdata_file = "eng-web_dat.txt";
    public string output_chapterdata_file = "eng-web_dat2.txt";

    [State] public List<string> Books = new();
    [State] public Dictionary<string, int> Chapters = new();

    /// <summary>The code-to-name table; the book file names the Psalms "Psalms".</summary>
    public readonly Dictionary<string, string> BookNames = NewBookNames();

    static Dictionary<string, string> NewBookNames()
    {
        var d = BookCodes.NewTable();
        d["PSA"] = "Psalms";
        return d;
    }

    static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Lines between progress reports.</summary>
    public const int ProgressEvery = 10_000;

    protected override void BeforeFirstFrame() => Convert(World.AssetDirectory);

    /// <summary>
    /// Runs the conversion in <paramref name="directory"/>. The outputs are written to temporary files that
    /// replace the old ones together, and only when every line has been read: an input that is empty, not UTF-8,
    /// or has a bad line, a verse out of order or a verse twice leaves the old outputs whole.
    /// Returns the number of verse rows written.
    /// </summary>
    public int Convert(string directory, Action<string>? progress = null)
    {
        Chapters = new Dictionary<string, int>();
        Books = new List<string>();
        var inPath = directory + "/" + input_file;
        var outPaths = new[] { directory + "/" + output_file, directory + "/" + output_chapterdata_file, directory + "/" + output_bookdata_file };
        var tmpPaths = outPaths.Select(p => p + ".tmp").ToArray();
        int row = 1;
        try
        {
            var input = File.ReadAllBytes(inPath);
            using (var verses = new StreamWriter(tmpPaths[0], false, Utf8NoBom))
            using (var starts = new StreamWriter(tmpPaths[1], false, Utf8NoBom))
            {
                verses.NewLine = "\n";
                starts.NewLine = "\n";
                var order = new VerseOrder(input_file);
                foreach (var line in Lines(input, input_file))
                {
                    var (code, chapter, verse, text) = ParseLine(line, input_file, row);
                    order.Check(code, chapter, verse, row, Books);
                    verses.WriteLine($"{row}|{code}|{chapter}|{verse}|{text}");
                    if (verse == 1) starts.WriteLine($"{row}|{code}|{chapter}");
                    if (!Books.Contains(code)) Books.Add(code);
                    Chapters[code] = chapter;
                    if (row % ProgressEvery == 0) progress?.Invoke($"{input_file}: {row} lines");
                    row++;
                }
            }
            if (row == 1) throw new VplFormatException(input_file, 1, "the file is empty: there are no verses to convert");
            using (var books = new StreamWriter(tmpPaths[2], false, Utf8NoBom))
            {
                books.NewLine = "\n";
                foreach (var code in Books)
                    books.WriteLine($"{code}|{BookNames[code]}|{Chapters[code].ToString(CultureInfo.InvariantCulture)}");
            }
            FileReplacement.ReplaceAll([.. tmpPaths.Zip(outPaths)]);
        }
        finally
        {
            foreach (var t in tmpPaths) if (File.Exists(t)) File.Delete(t);
        }
        progress?.Invoke($"{input_file}: {row - 1} verses in {Books.Count} books");
        return row - 1;
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// The lines of <paramref name="bytes"/>, each decoded on its own so that bytes that are not UTF-8 are named by
    /// their line. A byte-order mark is skipped; lines end in a line feed, a carriage return, or both.
    /// </summary>
    static IEnumerable<string> Lines(byte[] bytes, string file)
    {
        int pos = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        int number = 0;
        while (pos < bytes.Length)
        {
            int end = bytes.AsSpan(pos).IndexOfAny((byte)'\n', (byte)'\r');
            int length = end < 0 ? bytes.Length - pos : end;
            number++;
            string line;
            try { line = StrictUtf8.GetString(bytes, pos, length); }
            catch (DecoderFallbackException e)
            {
                var at = e.Index >= 0 ? $" (byte {e.Index + 1} of the line)" : "";
                throw new VplFormatException(file, number, $"the line is not UTF-8 text{at}");
            }
            yield return line;
            pos += length;
            if (pos < bytes.Length) pos += bytes[pos] == '\r' && pos + 1 < bytes.Length && bytes[pos + 1] == '\n' ? 2 : 1;
        }
    }

    /// <summary>Where the last line stood, so that a verse out of order or given twice is stopped at its line.</summary>
    sealed class VerseOrder(string file)
    {
        string? _code;
        int _chapter, _verse, _line;

        public void Check(string code, int chapter, int verse, int line, List<string> booksSoFar)
        {
            if (code == _code && chapter == _chapter && verse == _verse)
                throw new VplFormatException(file, line, $"{Reference(code, chapter, verse)} is there a second time (first on line {_line})");
            if (code != _code && booksSoFar.Contains(code))
                throw new VplFormatException(file, line, $"{code} starts again after {_code}: each book's verses must stand together");
            if (code == _code && (chapter < _chapter || chapter == _chapter && verse < _verse))
                throw new VplFormatException(file, line, $"{Reference(code, chapter, verse)} comes after {Reference(_code, _chapter, _verse)} (line {_line}): the verses are out of order");
            (_code, _chapter, _verse, _line) = (code, chapter, verse, line);
        }

        static string Reference(string code, int chapter, int verse) => string.Create(CultureInfo.InvariantCulture, $"{code} {chapter}:{verse}");
    }

    /// <summary>Reads one input line; <paramref name="number"/> is its 1-based line number, for the error.</summary>
    public (string Code, int Chapter, int Verse, string Text) ParseLine(string line, string file, int number)
    {
        if (line.Length == 0) throw new VplFormatException(file, number, "the line is empty");
        int first = line.IndexOf(' ');
        if (first < 0) throw new VplFormatException(file, number, $"no blank after the book code in \"{Shorten(line)}\"");
        var code = line[..first];
        if (code.Length != BookCodes.Length) throw new VplFormatException(file, number, $"the book code \"{code}\" is not three characters long");
        if (!BookNames.ContainsKey(code)) throw new VplFormatException(file, number, $"the book code \"{code}\" is not a known book");
        int second = line.Length > first + 1 ? line.IndexOf(' ', first + 1) : -1;
        // A verse the source has no text for may end right after its reference.
        var reference = second < 0 ? line[(first + 1)..] : line[(first + 1)..second];
        var text = second < 0 ? "" : line[(second + 1)..];
        var parts = reference.Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) throw new VplFormatException(file, number, $"the reference \"{reference}\" is not CHAPTER:VERSE");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var chapter) || chapter < 1)
            throw new VplFormatException(file, number, $"the chapter \"{parts[0]}\" is not a number from 1");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var verse) || verse < 1)
            throw new VplFormatException(file, number, $"the verse \"{parts[1]}\" is not a number from 1");
        return (code, chapter, verse, text);
    }

    /// <summary>How much of a bad line an error quotes.</summary>
    const int QuotedLength = 40;

    static string Shorten(string s) => s.Length <= QuotedLength ? s : s[..QuotedLength] + "…";
}
