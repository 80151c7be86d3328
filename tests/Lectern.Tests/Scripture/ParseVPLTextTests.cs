/*
 * Runs the verse-per-line converter on small inputs and checks the three tables it writes: one row
 * per verse, the first row of each chapter, and each book with its name and last chapter. Every
 * test puts eng-web_vpl.txt into a scratch folder, converts there, and reads the results back from
 * the same folder. The converter is called directly, as a scene component, and through the
 * convert-vpl command. The failure tests lay down old outputs first, because a run that fails must
 * leave them as they were, with no temporary files beside them.
 */
using System.Text;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;
using Lectern.Tools;

namespace Lectern.Tests.Scripture;

public class ParseVPLTextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each InlineData row included,
    /// so this initializer runs per case and Dispose removes that case's folder with all that was
    /// written to it.
    /// </summary>
    readonly string _dir = Scratch.Folder("lectern-vpl-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Read(string name) => File.ReadAllText(Path.Combine(_dir, name));

    /// <summary>
    /// With bom true the encoding makes WriteAllText put the bytes EF BB BF in front of the text;
    /// by default the file starts with the first book code.
    /// </summary>
    void Input(string text, bool bom = false) =>
        File.WriteAllText(Path.Combine(_dir, "eng-web_vpl.txt"), text, new UTF8Encoding(bom));

    [Fact]
    public void Rows_run_across_books_and_each_book_gets_its_name_and_last_chapter()
    {
        // The mark stands directly before the first GEN, so that code is only recognised if the
        // mark is skipped. The second verse holds the column separator in its own text.
        Input("GEN 1:1 In the beginning.\nGEN 1:2 The earth | was formless.\nGEN 2:1 Finished.\nPSA 1:1 Blessed is the man.\nPSA 2:1 Why do the nations rage?\n", bom: true);
        var parser = new ParseVPLText();
        Assert.Equal(5, parser.Convert(_dir));

        // Row numbers run on from GEN to PSA instead of starting over. The bar inside verse 2 is
        // written unescaped, so a reader of this table must split at the first four bars only and
        // take the rest as text.
        Assert.Equal("1|GEN|1|1|In the beginning.\n2|GEN|1|2|The earth | was formless.\n3|GEN|2|1|Finished.\n4|PSA|1|1|Blessed is the man.\n5|PSA|2|1|Why do the nations rage?\n",
            Read("eng-web_sv.txt"));
        // Each row gives the number of the verse row where a chapter begins: GEN 1 fills rows 1
        // and 2, so GEN 2 starts at 3.
        Assert.Equal("1|GEN|1\n3|GEN|2\n4|PSA|1\n5|PSA|2\n", Read("eng-web_dat2.txt"));
        Assert.Equal("GEN|Genesis|2\nPSA|Psalms|2\n", Read("eng-web_dat.txt"));
        Assert.Equal(["GEN", "PSA"], parser.Books);
        Assert.False(File.ReadAllBytes(Path.Combine(_dir, "eng-web_sv.txt"))[0] == 0xEF, "outputs carry no byte-order mark");
    }

    [Fact]
    public void As_a_component_it_converts_in_the_asset_directory_before_its_first_frame()
    {
        Input("JOH 3:16 For God so loved the world.\n");
        using var rt = new World(new WorldOptions { AssetDirectory = _dir, DataDirectory = null });
        var scene = rt.Show(new Scene("Prep"));
        var parser = scene.CreateNode("Parser").Add<ParseVPLText>();
        // Nothing has set these names, so they are the component's defaults; the input written
        // above has to carry the first of them to be found.
        Assert.Equal(("eng-web_vpl.txt", "eng-web_sv.txt", "eng-web_dat.txt", "eng-web_dat2.txt"),
            (parser.input_file, parser.output_file, parser.output_bookdata_file, parser.output_chapterdata_file));
        rt.Run(1);
        // The last column is the highest chapter number met, not a count of chapters: one verse
        // from chapter 3 gives 3.
        Assert.Equal("JOH|John|3\n", Read("eng-web_dat.txt"));
    }

    /// <summary>
    /// The rows follow a line from left to right. "GEN1:3" has no blank at all, while "GEN1:3 text"
    /// has one, so there everything before it counts as the code and fails on its length. XYZ has
    /// the right length and fails only as an unknown book. An empty line is a fault between verses,
    /// though the newline that ends a file does not make one.
    /// </summary>
    [Theory]
    [InlineData("GEN1:3", "no blank after the book code in \"GEN1:3\"")]
    [InlineData("GEN1:3 text", "the book code \"GEN1:3\" is not three characters long")]
    [InlineData("GENE 1:3 text", "the book code \"GENE\" is not three characters long")]
    [InlineData("XYZ 1:3 text", "the book code \"XYZ\" is not a known book")]
    [InlineData("GEN 1-3 text", "the reference \"1-3\" is not CHAPTER:VERSE")]
    [InlineData("GEN a:3 text", "the chapter \"a\" is not a number from 1")]
    [InlineData("GEN 1:x text", "the verse \"x\" is not a number from 1")]
    [InlineData("GEN 1:0 heading", "the verse \"0\" is not a number from 1")]
    [InlineData("", "the line is empty")]
    public void A_malformed_line_stops_the_run_naming_file_line_and_fault_and_keeps_old_outputs(string bad, string problem)
    {
        // Only two of the three outputs exist beforehand, so the test can tell an old file being
        // kept from a missing one being created.
        File.WriteAllText(Path.Combine(_dir, "eng-web_sv.txt"), "old verses\n");
        File.WriteAllText(Path.Combine(_dir, "eng-web_dat.txt"), "old books\n");
        Input("GEN 1:1 In the beginning.\nGEN 1:2 The earth.\n" + bad + "\nGEN 1:4 Light.\n");

        var e = Assert.Throws<VplFormatException>(() => new ParseVPLText().Convert(_dir));
        Assert.Equal(("eng-web_vpl.txt", 3, problem), (e.File, e.LineNumber, e.Problem));
        Assert.Equal("old verses\n", Read("eng-web_sv.txt"));
        Assert.Equal("old books\n", Read("eng-web_dat.txt"));
        Assert.False(File.Exists(Path.Combine(_dir, "eng-web_dat2.txt")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The order matters: the book file stands last, and the test of joint replacement takes the
    /// first two entries as those moved in before it.
    /// </summary>
    static readonly string[] Outputs = ["eng-web_sv.txt", "eng-web_dat2.txt", "eng-web_dat.txt"];

    void OldOutputs()
    {
        foreach (var name in Outputs) File.WriteAllText(Path.Combine(_dir, name), "old " + name + "\n");
    }

    /// <summary>
    /// Besides the contents, this checks that neither new files waiting to be moved in (*.tmp) nor
    /// old ones set aside (*.old-*) are left in the folder.
    /// </summary>
    void AssertOldOutputs()
    {
        foreach (var name in Outputs) Assert.Equal("old " + name + "\n", Read(name));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_dir, "*.old-*"));
    }

    // "<FF>" stands for a byte that UTF-8 never uses.
    [Theory]
    [InlineData("", 1, "the file is empty: there are no verses to convert")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:2 The <FF>arth.\n", 2, "the line is not UTF-8 text (byte 13 of the line)")]
    [InlineData("GEN 1:1 In the beginning.\r\nGEN 1:2 The earth.\r\nGEN 1:3 Caf<FF>.\r\n", 3, "the line is not UTF-8 text (byte 12 of the line)")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:1 In the beginning.\n", 2, "GEN 1:1 is there a second time (first on line 1)")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:3 Light.\nGEN 1:2 The earth.\n", 3, "GEN 1:2 comes after GEN 1:3 (line 2): the verses are out of order")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 2:1 Finished.\nGEN 1:2 The earth.\n", 3, "GEN 1:2 comes after GEN 2:1 (line 2): the verses are out of order")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:2 The earth.\nGEN 1:1 In the beginning.\n", 3, "GEN 1:1 comes after GEN 1:2 (line 2): the verses are out of order")]
    [InlineData("GEN 1:1 In the beginning.\nEXO 1:1 Now.\nGEN 1:2 The earth.\n", 3, "GEN starts again after EXO: each book's verses must stand together")]
    public void An_input_that_is_empty_not_utf8_or_out_of_order_is_refused_at_its_line_and_the_old_outputs_stay(string input, int line, string problem)
    {
        OldOutputs();
        var parts = input.Split("<FF>");
        // Each marker becomes U+0001 and then the single byte FF; other characters are cast
        // straight to bytes, which holds only while the inputs are ASCII. Positions count from 1
        // within the line: "GEN 1:2 The " takes 12 bytes, so the bad one is byte 13.
        File.WriteAllBytes(Path.Combine(_dir, "eng-web_vpl.txt"), [.. string.Join("\u0001", parts).Select(c => c == '\u0001' ? (byte)0xFF : (byte)c)]);

        var e = Assert.Throws<VplFormatException>(() => new ParseVPLText().Convert(_dir));

        Assert.Equal(("eng-web_vpl.txt", line, problem), (e.File, e.LineNumber, e.Problem));
        AssertOldOutputs();
    }

    [Fact]
    public void The_three_outputs_are_replaced_together_or_not_at_all()
    {
        OldOutputs();
        Input("GEN 1:1 In the beginning.\n");
        // The book file, moved in last, cannot be: a folder stands in its place.
        File.Delete(Path.Combine(_dir, "eng-web_dat.txt"));
        // The inner folder keeps the one in the way from being empty.
        Directory.CreateDirectory(Path.Combine(_dir, "eng-web_dat.txt", "in-the-way"));

        Assert.ThrowsAny<IOException>(() => new ParseVPLText().Convert(_dir));

        // The book file's turn comes after these two, so their old text shows that a failure at
        // the last step undoes the earlier ones as well.
        Assert.Equal(["old eng-web_sv.txt\n", "old eng-web_dat2.txt\n"], Outputs[..2].Select(Read));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_dir, "*.old-*"));
    }

    [Fact]
    public void A_verse_without_text_keeps_its_row()
    {
        // The middle line ends right after the reference, without a blank. That is accepted and
        // gives an empty last column, so the verses after it keep their row numbers.
        Input("ACT 8:36 They came to water.\nACT 8:37\nACT 8:38 He commanded.\n");
        new ParseVPLText().Convert(_dir);
        Assert.Equal("1|ACT|8|36|They came to water.\n2|ACT|8|37|\n3|ACT|8|38|He commanded.\n", Read("eng-web_sv.txt"));
    }

    [Fact]
    public void Convert_vpl_reports_progress_and_errors_with_the_files_path()
    {
        var lines = new StringBuilder();
        // Five lines more than the reporting interval, so the count passes it once; the verses
        // ascend because the converter refuses any other order.
        for (int i = 1; i <= ParseVPLText.ProgressEvery + 5; i++) lines.Append($"PSA 119:{i} Verse {i}.\n");
        Input(lines.ToString());
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, Lectern.Tools.Tools.Run(["convert-vpl", _dir], output, error));
        Assert.Contains($"eng-web_vpl.txt: {ParseVPLText.ProgressEvery} lines", output.ToString());
        Assert.Contains("PSA|Psalms|119", Read("eng-web_dat.txt"));

        // The reference runs to the next blank, so here it is "119", which has no colon. New
        // writers keep the first run's output out of the comparison below.
        Input("PSA 119:1 Blessed.\nPSA 119 Happy.\n");
        (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, Lectern.Tools.Tools.Run(["convert-vpl", _dir], output, error));
        // The command prints the full path, whereas the exception's File holds the bare file name.
        Assert.Equal(Path.Combine(_dir, "eng-web_vpl.txt") + ", line 2: the reference \"119\" is not CHAPTER:VERSE" + Environment.NewLine, error.ToString());
        Assert.Contains("PSA|Psalms|119", Read("eng-web_dat.txt"));
    }
}
