using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The names a translation gives its books: the title's name and the shorter one of a book button. A translation
/// whose database has a names file beside it ("BIBLE_RV1909.books.txt") takes its names from there; every other
/// book, and every other translation, has the English names.
/// </summary>
public sealed class BookNameTable
{
    /// <summary>What follows the database name in the name of its names file.</summary>
    public const string FileSuffix = ".books.txt";

    /// <summary>Shorter forms of the English names too wide for a book button.</summary>
    static readonly Dictionary<string, string> EnglishButtons = new(StringComparer.Ordinal)
    {
        ["DEU"] = "Deut.",
        ["1CH"] = "1 Chron.",
        ["2CH"] = "2 Chron.",
        ["ECC"] = "Eccles.",
        ["SOL"] = "Song",
        ["LAM"] = "Lament.",
        ["ESG"] = "Esther Gr.",
        ["WIS"] = "Wisdom",
        ["SIR"] = "Sirach",
        ["1MA"] = "1 Macc.",
        ["2MA"] = "2 Macc.",
        ["3MA"] = "3 Macc.",
        ["4MA"] = "4 Macc.",
        ["PRM"] = "Manasseh",
        ["DNG"] = "Daniel Gr.",
        ["1CO"] = "1 Cor.",
        ["2CO"] = "2 Cor.",
        ["PHI"] = "Philip.",
        ["1TH"] = "1 Thess.",
        ["2TH"] = "2 Thess.",
        ["PSA"] = "Psalms",
    };

    public static readonly BookNameTable English = new(new Dictionary<string, (string, string)>(StringComparer.Ordinal));

    readonly Dictionary<string, (string Name, string Button)> _own;

    BookNameTable(Dictionary<string, (string, string)> own) => _own = own;

    /// <summary>The title's name of <paramref name="code"/>; a code outside the 81 names itself.</summary>
    public string NameOf(string code) =>
        _own.TryGetValue(code, out var own) ? own.Name : BookCodes.NameOf(code) ?? code;

    /// <summary>The name on the book's button.</summary>
    public string ButtonNameOf(string code) =>
        _own.TryGetValue(code, out var own) ? own.Button : EnglishButtons.TryGetValue(code, out var s) ? s : NameOf(code);

    /// <summary>Every code of the 81 with its title's name, in canonical order.</summary>
    public Dictionary<string, string> NewNameTable()
    {
        var d = BookCodes.NewTable();
        foreach (var (code, (name, _)) in _own) d[code] = name;
        return d;
    }

    /// <summary>
    /// The names of the database <paramref name="databaseName"/> in <paramref name="world"/>'s asset directory. A
    /// names file that cannot be read is logged and the English names stand in, so the reader can still read.
    /// </summary>
    public static BookNameTable Of(string databaseName, World world)
    {
        try { return ForDatabase(databaseName, world.AssetDirectory); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Book names of {databaseName}: {e.Message}; the English names are shown instead");
            return English;
        }
    }

    /// <summary>
    /// The names of the database <paramref name="databaseName"/>: its names file in <paramref name="assetDirectory"/>,
    /// or the English names when it has none.
    /// </summary>
    /// <exception cref="FormatException">The names file is malformed; the message names the file and the line.</exception>
    /// <exception cref="IOException">The names file exists but cannot be read.</exception>
    public static BookNameTable ForDatabase(string databaseName, string assetDirectory)
    {
        var path = Path.Combine(assetDirectory, databaseName + FileSuffix);
        return File.Exists(path) ? Parse(File.ReadAllText(path), path) : English;
    }

    /// <summary>Reads a names file: "CODE&lt;tab&gt;name&lt;tab&gt;button name" a line; "#" lines and blank lines are skipped.</summary>
    /// <exception cref="FormatException">A line is malformed; the message names <paramref name="file"/> and the line.</exception>
    public static BookNameTable Parse(string text, string file)
    {
        var own = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            string Where() => string.Create(CultureInfo.InvariantCulture, $"{file}:{i + 1}");
            var fields = line.Split('\t');
            if (fields.Length != 3)
                throw new FormatException($"{Where()}: expected a book code, a name and a button name separated by tabs, found {fields.Length} field(s) in \"{line}\"");
            var (code, name, button) = (fields[0].Trim(), fields[1].Trim(), fields[2].Trim());
            if (BookCodes.NameOf(code) == null)
                throw new FormatException($"{Where()}: \"{code}\" is not a book code (GEN, EXO … REV)");
            if (name.Length == 0 || button.Length == 0)
                throw new FormatException($"{Where()}: the book {code} has an empty name");
            if (!own.TryAdd(code, (name, button)))
                throw new FormatException($"{Where()}: the book {code} is named a second time");
        }
        return new BookNameTable(own);
    }
}
