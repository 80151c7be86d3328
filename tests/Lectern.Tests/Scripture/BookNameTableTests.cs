/*
 * Checks the names of Bible books shown to a reader: the Spanish ones read from a packaged names
 * file, and the English ones that stand in where the Spanish table has none. One test measures the
 * names against the buttons that carry them. The rest feed bad files in at two levels: Parse
 * throws with the file and line, while Of, given a World, logs the same complaint and answers in
 * English.
 */
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture;

public sealed class BookNameTableTests
{
    static readonly string ScriptureSources = Path.Combine(Repo.Assets, "scripture");

    static BookNameTable Spanish() => BookNameTable.ForDatabase("BIBLE_RV1909", ScriptureSources);

    [Fact]
    public void The_reina_valera_names_every_book_it_has_in_spanish_and_the_others_in_english()
    {
        var es = Spanish();
        // The deuterocanon, which the Reina-Valera lacks, and the few books whose names are the same in both.
        string[] sameInBoth = ["1SA", "2SA", "JOB", "DAN", "JOE", "NAH"];
        // A book without a Spanish name falls back to English, so this list catches forgotten
        // names as well as names that really are the same. The comparison below is in the order of
        // BookCodes.All, and a name missing from the Spanish file would add a code to it.
        var named = BookCodes.All.Where(b => es.NameOf(b.Code) == b.Name).Select(b => b.Code);
        Assert.Equal(BookCodes.All.Select(b => b.Code).Where(c => BookCodes.IsDeuterocanonical(c) || sameInBoth.Contains(c)), named);
        Assert.Equal(("Génesis", "Salmos", "Cantares", "Juan", "Santiago", "Apocalipsis"),
            (es.NameOf("GEN"), es.NameOf("PSA"), es.NameOf("SOL"), es.NameOf("JOH"), es.NameOf("JAM"), es.NameOf("REV")));
        Assert.Equal("Psalm", BookNameTable.English.NameOf("PSA"));
        Assert.Equal(81, es.NewNameTable().Count);
    }

    /// <summary>A button's name leaves at least this much of the button free on either side.</summary>
    const int ButtonMargin = 24;

    [Fact]
    public void Every_book_buttons_name_fits_its_button_in_both_languages()
    {
        var picker = new BookPicker();
        var font = new FontAsset("CrimsonText-Roman", Path.Combine(Repo.Assets, "fonts", "CrimsonText-Roman.ttf"));
        foreach (var (table, language) in new[] { (BookNameTable.English, "English"), (Spanish(), "Spanish") })
            foreach (var (code, _) in BookCodes.All)
            {
                var name = table.ButtonNameOf(code);
                int width = TextLayout.Measure(font, picker.fontSize, name);
                // The margin is taken off twice, once for each side: a button 200 px wide would
                // leave 152 px for the name.
                Assert.True(width <= picker.buttonSize.X - 2 * ButtonMargin, $"{language} {code} \"{name}\" is {width} px wide");
            }
    }

    [Theory]
    [InlineData("GEN\tGénesis", 1, "expected a book code, a name and a button name")]
    [InlineData("# names\n\nXYZ\tFoo\tFoo", 3, "\"XYZ\" is not a book code")]
    [InlineData("GEN\t \tGén.", 1, "empty name")]
    [InlineData("GEN\tGénesis\tGénesis\r\nGEN\tGenesis\tGenesis", 2, "named a second time")]
    public void A_malformed_names_file_is_refused_naming_its_line(string text, int line, string message)
    {
        var e = Assert.Throws<FormatException>(() => BookNameTable.Parse(text, "X.books.txt"));
        Assert.StartsWith($"X.books.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_names_file_that_cannot_be_read_leaves_the_english_names_and_says_why_in_the_log()
    {
        var assets = Scratch.Folder("lectern-names-");
        try
        {
            File.WriteAllText(Path.Combine(assets, "BIBLE_RV1909.books.txt"), "PSA\tSalmos\n");
            var log = new MemorySink();
            using var world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = null });
            world.LogSinks.Add(log);
            Assert.Equal("Psalm", BookNameTable.Of("BIBLE_RV1909", world).NameOf("PSA"));
            Assert.Contains(log.Texts, l => l.Contains("BIBLE_RV1909.books.txt:1: expected a book code", StringComparison.Ordinal));
        }
        finally { Directory.Delete(assets, true); }
    }
}
