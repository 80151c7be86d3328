using System.IO.Compression;
using System.Text;
using Lectern.Scripture;

namespace Lectern.Tools.Export;

/// <summary>One verse of an export: book code, chapter, verse and plain text (possibly empty).</summary>
public sealed record VplVerse(string Code, int Chapter, int Verse, string Text)
{
    /// <summary>"GEN 1:1 In the beginning…"; an empty verse keeps the blank after its reference.</summary>
    public string ToLine() => $"{Code} {Chapter}:{Verse} {Text}";
}

/// <summary>The verses of one module in book-code order, and what was left out on the way.</summary>
public sealed record VplBook(string Code, string OsisId, IReadOnlyList<VplVerse> Verses);

public sealed record VplExportResult(IReadOnlyList<VplBook> Books, IReadOnlyList<string> BooksWithoutText)
{
    public IEnumerable<VplVerse> Verses => Books.SelectMany(b => b.Verses);
}

/// <summary>Turns a module's raw verse entries into the verse-per-line export.</summary>
public static class VplExport
{
    /// <summary>
    /// Groups the entries by OSIS book, strips their markup and orders the books as Lectern lists them.
    /// Every verse of a book's versification is kept, empty or not, so that inside a chapter verse v is
    /// always line (verse 1) + v − 1. A book with no text at all is left out; a book with text but no
    /// book code is an error.
    /// </summary>
    public static VplExportResult Build(IEnumerable<RawVerse> entries, string moduleName)
    {
        var books = new List<VplBook>();
        var withoutText = new List<string>();
        foreach (var group in entries.GroupBy(e => e.Book))
        {
            var verses = group.Select(e => (e.Chapter, e.Verse, Text: PlainOf(e, moduleName))).ToList();
            if (verses.All(v => v.Text.Length == 0))
            {
                withoutText.Add(group.Key);
                continue;
            }
            var code = OsisBooks.CodeOf(group.Key)
                ?? throw new InvalidDataException($"Module {moduleName}: book \"{group.Key}\" has text but no Lectern book code.");
            books.Add(new VplBook(code, group.Key, [.. verses.Select(v => new VplVerse(code, v.Chapter, v.Verse, v.Text))]));
        }
        var duplicate = books.GroupBy(b => b.Code).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new InvalidDataException($"Module {moduleName}: book code {duplicate.Key} comes from {string.Join(" and ", duplicate.Select(b => b.OsisId))}.");
        books.Sort((a, b) => BookCodes.OrderOf(a.Code).CompareTo(BookCodes.OrderOf(b.Code)));
        return new VplExportResult(books, withoutText);
    }

    static string PlainOf(RawVerse entry, string moduleName)
    {
        try
        {
            return OsisText.ToPlain(entry.Raw);
        }
        catch (FormatException error)
        {
            throw new InvalidDataException($"Module {moduleName}, {entry.Book} {entry.Chapter}:{entry.Verse}: {error.Message}", error);
        }
    }

    /// <summary>Writes the verses gzip-compressed, UTF-8 without a byte-order mark, one verse a line ending in "\n".</summary>
    public static void WriteGzip(IEnumerable<VplVerse> verses, string path)
    {
        var temporary = path + ".tmp";
        try
        {
            using (var file = File.Create(temporary))
            using (var gzip = new GZipStream(file, CompressionLevel.SmallestSize))
            using (var writer = new StreamWriter(gzip, new UTF8Encoding(false)))
            {
                writer.NewLine = "\n";
                foreach (var verse in verses)
                    writer.WriteLine(verse.ToLine());
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            // A failed write leaves the old export and no partial one.
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>Reads an export written by <see cref="WriteGzip"/> back, one string per line.</summary>
    public static IEnumerable<string> ReadGzipLines(string path)
    {
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
            yield return line;
    }
}
