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

/// <summary>One book of an export: its verses, its headings and the chapters at its end left out for want of text.</summary>
public sealed record VplBook(string Code, string OsisId, IReadOnlyList<VplVerse> Verses, IReadOnlyList<Heading> Headings, int ChaptersLeftOut);

/// <summary>The verses of one module in book-code order, and what was left out on the way.</summary>
public sealed record VplExportResult(IReadOnlyList<VplBook> Books, IReadOnlyList<string> BooksWithoutText)
{
    public IEnumerable<VplVerse> Verses => Books.SelectMany(b => b.Verses);

    public IEnumerable<Heading> Headings => Books.SelectMany(b => b.Headings);
}

/// <summary>Turns a module's raw verse entries into the verse-per-line export and its headings.</summary>
public static class VplExport
{
    /// <summary>
    /// Groups the entries by OSIS book, strips their markup and orders the books as Lectern lists them.
    /// Every verse of a chapter is kept, empty or not, so that inside a chapter verse v is always
    /// line (verse 1) + v − 1. Chapters at a book's end with no text at all are left out (the WEB's Greek Esther
    /// has its additions inside chapters 1–10 and nothing in 11–16), and so is a book with no text at all; a book
    /// with text but no book code is an error. A chapter's opening entry (verse 0) gives only headings.
    /// </summary>
    public static VplExportResult Build(IEnumerable<RawVerse> entries, string moduleName)
    {
        var books = new List<VplBook>();
        var withoutText = new List<string>();
        foreach (var group in entries.GroupBy(e => e.Book))
        {
            var verses = new List<(int Chapter, int Verse, OsisEntry Entry)>();
            var openings = new Dictionary<int, IReadOnlyList<string>>();
            foreach (var e in group)
            {
                if (e.Verse == 0) openings[e.Chapter] = Parse(e, moduleName, OsisText.ReadChapterOpening);
                else verses.Add((e.Chapter, e.Verse, Parse(e, moduleName, OsisText.Read)));
            }
            if (verses.All(v => v.Entry.Text.Length == 0))
            {
                withoutText.Add(group.Key);
                continue;
            }
            var code = OsisBooks.CodeOf(group.Key)
                ?? throw new InvalidDataException($"Module {moduleName}: book \"{group.Key}\" has text but no Lectern book code.");
            var lastChapter = verses.Where(v => v.Entry.Text.Length > 0).Max(v => v.Chapter);
            var kept = verses.Where(v => v.Chapter <= lastChapter).ToList();
            var headings = new List<Heading>();
            foreach (var (chapter, verse, entry) in kept)
            {
                if (verse == 1 && openings.TryGetValue(chapter, out var opening))
                    headings.AddRange(opening.Select(text => new Heading(code, chapter, verse, HeadingPlace.Before, text)));
                headings.AddRange(entry.Headings.Select(h => new Heading(code, chapter, verse, h.Place, h.Text)));
            }
            books.Add(new VplBook(code, group.Key, [.. kept.Select(v => new VplVerse(code, v.Chapter, v.Verse, v.Entry.Text))],
                headings, verses.Max(v => v.Chapter) - lastChapter));
        }
        var duplicate = books.GroupBy(b => b.Code).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new InvalidDataException($"Module {moduleName}: book code {duplicate.Key} comes from {string.Join(" and ", duplicate.Select(b => b.OsisId))}.");
        books.Sort((a, b) => BookCodes.OrderOf(a.Code).CompareTo(BookCodes.OrderOf(b.Code)));
        return new VplExportResult(books, withoutText);
    }

    static T Parse<T>(RawVerse entry, string moduleName, Func<string, T> read)
    {
        try
        {
            return read(entry.Raw);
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
        using var gzip = CheckedGzip.OpenGzip(path);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
            yield return line;
    }
}
