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

    [Theory]
    [InlineData("Esther")]
    [InlineData("PrAzar")]
    [InlineData("esth")]
    public void Display_names_and_books_without_a_code_have_no_code(string osis) =>
        Assert.Null(OsisBooks.CodeOf(osis));

    static RawVerse V(string book, int chapter, int verse, string raw) => new(book, chapter, verse, raw);

    [Fact]
    public void Empty_verses_keep_their_line_and_books_follow_the_reader_order()
    {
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
        Assert.Equal(["PrAzar"], result.BooksWithoutText);
    }

    [Fact]
    public void A_book_with_text_but_no_code_is_an_error_naming_it()
    {
        var error = Assert.Throws<InvalidDataException>(() => VplExport.Build([V("Sus", 1, 1, "There was a man")], "engWEB2015eb"));
        Assert.Contains("engWEB2015eb", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Sus\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_markup_is_reported_with_module_and_reference()
    {
        var error = Assert.Throws<InvalidDataException>(() => VplExport.Build([V("Gen", 2, 3, "a <w broken")], "engKJV2006eb"));
        Assert.Contains("engKJV2006eb, Gen 2:3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Gzip_export_round_trips_lines_with_empty_verses()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lectern-vpl-{Guid.NewGuid():N}.vpl.txt.gz");
        try
        {
            VplExport.WriteGzip([new("GEN", 1, 1, "In the beginning"), new("ACT", 8, 37, ""), new("REV", 22, 21, "Amén.")], path);

            Assert.Equal(["GEN 1:1 In the beginning", "ACT 8:37 ", "REV 22:21 Amén."], VplExport.ReadGzipLines(path));
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
