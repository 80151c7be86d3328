/*
 * Runs the search command through Cli.Run, so argument parsing is tested along with the query and
 * its printed results. The Search helper gives each call its own data folder and returns exit
 * code, output and error, which the tests compare as one tuple or take apart. A search without
 * matches still exits with 0; a malformed query or option exits with 1 and prints nothing on
 * standard output.
 */
using Lectern.Desktop;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

/// <summary>`lectern search` on the fixture databases.</summary>
public sealed class SearchCommandTests
{
    static readonly string Nl = Environment.NewLine;

    /// <summary>
    /// The folders are added after the caller's arguments, so an empty list still reaches the
    /// command as a search lacking only its query. The data folder is deleted even when the run
    /// throws.
    /// </summary>
    static (int Code, string Output, string Error) Search(params string[] args)
    {
        var data = Scratch.Folder("lectern-search-data-");
        try
        {
            var (o, e) = (new StringWriter(), new StringWriter());
            int code = Cli.Run(["search", .. args, "--data-dir", data, "--asset-dir", ScriptureFixture.AssetDirectory], o, e);
            return (code, o.ToString(), e.ToString());
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Prints_title_reference_and_text_of_each_match_then_their_number()
    {
        Assert.Equal((0, "Psalm 80:1  Hear us, Shepherd of Israel, you who lead Joseph like a flock." + Nl
                         + "John 10:11  I am the good shepherd. The good shepherd lays down his life for the sheep." + Nl
                         + "2 matches" + Nl, ""), Search("shepherd"));
    }

    /// <summary>
    /// Expected text is written with "\n" and converted to the platform's ending before comparison.
    /// A limit cuts the matches shown but not the count: "shepherd" with limit 1 prints one verse
    /// and "2 matches". "flock OR sheep" finds nothing as plain words, and two verses once --syntax
    /// makes OR an operator.
    /// </summary>
    [Theory]
    [InlineData(new[] { "shepherd", "--limit", "1" }, "Psalm 80:1  Hear us, Shepherd of Israel, you who lead Joseph like a flock.\n2 matches, the first 1 shown\n")]
    // each translation titles its matches in its own book names
    [InlineData(new[] { "senor", "--translation", "2" }, "Mateo 7:21  No todo el que me dice: Señor, Señor, entrará en el reino de los cielos.\n1 match\n")]
    [InlineData(new[] { "Corinthus", "--translation", "1" }, "Romans 16:2 (subscription)  Written to the Romans from Corinthus.\n1 match\n")]
    [InlineData(new[] { "David", "--translation", "1" }, "Psalm 23:1 (heading)  A Psalm of David.\n1 match\n")]
    [InlineData(new[] { "flock OR sheep" }, "0 matches\n")]
    [InlineData(new[] { "flock OR sheep", "--syntax" }, "Psalm 80:1  Hear us, Shepherd of Israel, you who lead Joseph like a flock.\n"
        + "John 10:11  I am the good shepherd. The good shepherd lays down his life for the sheep.\n2 matches\n")]
    // an argument starting with "@" is the query itself, not a file of arguments
    [InlineData(new[] { "@/etc/passwd" }, "0 matches\n")]
    [InlineData(new[] { "unicorn" }, "0 matches\n")]
    public void Options_choose_the_translation_and_how_many_are_shown(string[] args, string output) =>
        Assert.Equal((0, output.ReplaceLineEndings(Nl), ""), Search(args));

    [Theory]
    [InlineData(new[] { "\"good shepherd" }, 1, "A quotation mark is not closed")]
    [InlineData(new[] { "shepherd OR", "--syntax" }, 1, "OR needs words after it as well as before it.")]
    [InlineData(new[] { "shepherd", "--translation", "3" }, 1, "--translation must be 0, 1 or 2")]
    [InlineData(new[] { "shepherd", "--limit", "0" }, 1, "--limit must be 1 or more")]
    [InlineData(new string[0], 1, "Required argument missing")]
    public void A_malformed_query_or_option_is_one_line_and_nothing_printed(string[] args, int exitCode, string why)
    {
        var (code, output, error) = Search(args);
        Assert.Equal((exitCode, ""), (code, output));
        // Blank entries are dropped, so the line's own ending does not count as a second line;
        // Single then fails on a usage text or stack trace.
        var line = Assert.Single(error.Split(Nl, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(why, line, StringComparison.Ordinal);
    }
}
