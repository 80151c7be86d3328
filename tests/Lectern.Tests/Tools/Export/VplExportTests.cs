/*
 * Checks how raw SWORD verses become export lines and headings, without a SWORD library. Most
 * tests hand made-up RawVerse entries to VplExport.Build, which strips markup, turns OSIS book ids
 * into three-letter codes, orders the books and separates headings from verse text. The others
 * check the id table behind those codes and that the headings file and the gzip export read back
 * as they were written.
 */
using Lectern.Scripture;
using Lectern.Tests.Support;
using Lectern.Tools;
using Lectern.Tools.Export;

namespace Lectern.Tests.Tools.Export;

public sealed class VplExportTests
{
    // The ends of each group too: an id missing or out of place shifts every code after it.
    [Theory]
    [InlineData("Gen", "GEN")]
    [InlineData("Mal", "MAL")]
    [InlineData("Tob", "TOB")]
    [InlineData("DanGr", "DNG")]
    [InlineData("Matt", "MAT")]
    [InlineData("Rev", "REV")]
    [InlineData("Esth", "EST")]
    [InlineData("EsthGr", "ESG")]
    [InlineData("Ps", "PSA")]
    [InlineData("Song", "SOL")]
    [InlineData("2Esd", "4ES")]
    [InlineData("AddPs", "PSX")]
    [InlineData("John", "JOH")]
    [InlineData("1John", "1JO")]
    [InlineData("Jas", "JAM")]
    public void Books_are_identified_by_osis_id(string osis, string code) =>
        Assert.Equal(code, OsisBooks.CodeOf(osis));

    /// <summary>
    /// The lookup is exact: Esther is a display name, not the id Esth, and esth differs from it
    /// only in case. PrAzar stands for a book that has no code, which Build accepts only while the
    /// book has no text.
    /// </summary>
    [Theory]
    [InlineData("Esther")]
    [InlineData("PrAzar")]
    [InlineData("esth")]
    public void Display_names_and_books_without_a_code_have_no_code(string osis) =>
        Assert.Null(OsisBooks.CodeOf(osis));

    /// <summary>
    /// Shorthand for a raw entry; the book is an OSIS id, not a three-letter code.
    /// </summary>
    static RawVerse V(string book, int chapter, int verse, string raw) => new(book, chapter, verse, raw);

    [Fact]
    public void Empty_verses_keep_their_line_and_books_follow_the_reader_order()
    {
        // Genesis is given last and must come out first. Acts 8:37 holds only a footnote, which is
        // dropped, but its line stays so that the numbering has no gap.
        var entries = new[]
        {
            V("Matt", 1, 1, "<w>The</w> book"),
            V("Acts", 8, 36, "water?"),
            V("Acts", 8, 37, "<note placement=\"foot\">TR adds…</note>"),
            V("Acts", 8, 38, "He commanded"),
            V("PrAzar", 1, 1, ""),
            V("Gen", 1, 1, "In the beginning"),
        };

        var result = VplExport.Build(entries, "test");

        Assert.Equal(["GEN 1:1 In the beginning", "MAT 1:1 The book", "ACT 8:36 water?", "ACT 8:37 ", "ACT 8:38 He commanded"],
            result.Verses.Select(v => v.ToLine()));
        // A book with neither code nor text is reported here rather than thrown as an error.
        Assert.Equal(["PrAzar"], result.BooksWithoutText);
    }

    [Fact]
    public void Chapters_without_text_at_a_books_end_are_left_out_and_empty_ones_inside_kept()
    {
        // Chapter 2 is empty but has text after it, so its lines stay. Chapter 4 holds only a note
        // and chapter 5 nothing, and no text follows them, so both are dropped and ChaptersLeftOut
        // is 2.
        var entries = new[]
        {
            V("EsthGr", 1, 1, "In the second year"), V("EsthGr", 1, 2, "he was a Jew"),
            V("EsthGr", 2, 1, ""), V("EsthGr", 2, 2, ""),
            V("EsthGr", 3, 1, "After these things"),
            V("EsthGr", 4, 1, "<note>The additions are in chapters 1–10.</note>"), V("EsthGr", 5, 1, ""),
        };

        var book = Assert.Single(VplExport.Build(entries, "test").Books);

        Assert.Equal(["ESG 1:1 In the second year", "ESG 1:2 he was a Jew", "ESG 2:1 ", "ESG 2:2 ", "ESG 3:1 After these things"],
            book.Verses.Select(v => v.ToLine()));
        Assert.Equal(2, book.ChaptersLeftOut);
    }

    [Fact]
    public void Headings_keep_their_verse_and_a_chapter_openings_letter_goes_before_verse_one()
    {
        // Verse 0 is the opening of a chapter, and its title is attached to verse 1. Elsewhere the
        // place of the title decides: ahead of the verse text gives "before", behind it gives
        // "after". The Hebrew letter is dropped and only its name is kept.
        var entries = new[]
        {
            V("Ps", 119, 0, "<chapter n=\"119\" sID=\"Ps.119\"/> <title><foreign>א ALEPH.</foreign></title>"),
            V("Ps", 119, 1, "Blessed are the undefiled"),
            V("Ps", 119, 2, "<title><foreign>ב BETH.</foreign></title>Wherewithal"),
            V("Rom", 16, 1, "Amen. <title>Written to the Romans.</title>"),
        };

        var result = VplExport.Build(entries, "test");

        Assert.Equal(["PSA 119:1 before ALEPH.", "PSA 119:2 before BETH.", "ROM 16:1 after Written to the Romans."], result.Headings.Select(h => h.ToLine()));
        Assert.Equal(["PSA 119:1 Blessed are the undefiled", "PSA 119:2 Wherewithal", "ROM 16:1 Amen."], result.Verses.Select(v => v.ToLine()));
    }

    [Fact]
    public void A_book_with_text_but_no_code_is_an_error_naming_it()
    {
        // Text without a book code cannot be given an export line, so Build stops instead of
        // leaving it out. The message must name both module and book.
        var error = Assert.Throws<InvalidDataException>(() => VplExport.Build([V("Sus", 1, 1, "There was a man")], "engWEB2015eb"));
        Assert.Contains("engWEB2015eb", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Sus\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_markup_is_reported_with_module_and_reference()
    {
        // The tag is never closed. The error has to give module, book, chapter and verse, since
        // that is what is needed to find the entry.
        var error = Assert.Throws<InvalidDataException>(() => VplExport.Build([V("Gen", 2, 3, "a <w broken")], "engKJV2006eb"));
        Assert.Contains("engKJV2006eb, Gen 2:3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_headings_file_round_trips_and_a_malformed_line_is_named()
    {
        var path = Scratch.FilePath("lectern-headings-", HeadingsFile.Suffix);
        try
        {
            // One heading of each place, so both words of the file format are written and read
            // back.
            Heading[] headings = [new("PSA", 3, 1, HeadingPlace.Before, "A Psalm by David, when he fled."), new("ROM", 16, 27, HeadingPlace.After, "Written to the Romans.")];
            HeadingsFile.Write(headings, path);
            Assert.Equal(headings, HeadingsFile.Read(path));

            File.AppendAllText(path, "PSA 4:1 above To the chief Musician\n");
            var error = Assert.Throws<VplFormatException>(() => HeadingsFile.Read(path));
            Assert.Equal((3, true), (error.LineNumber, error.Problem.Contains("\"PSA 4:1 above To the chief Musician\"", StringComparison.Ordinal)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Gzip_export_round_trips_lines_with_empty_verses()
    {
        var path = Scratch.FilePath("lectern-vpl-", ".vpl.txt.gz");
        try
        {
            // Covers a verse without text, whose line keeps the blank after the reference, and a
            // letter outside ASCII.
            VplExport.WriteGzip([new("GEN", 1, 1, "In the beginning"), new("ACT", 8, 37, ""), new("REV", 22, 21, "Amén.")], path);

            Assert.Equal(["GEN 1:1 In the beginning", "ACT 8:37 ", "REV 22:21 Amén."], VplExport.ReadGzipLines(path));
            // No temporary file may be left beside the finished export.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
