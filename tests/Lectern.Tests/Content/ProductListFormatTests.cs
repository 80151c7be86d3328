using Lectern.Content;
using Lectern.Tests.Support;

namespace Lectern.Tests.Content;

/// <summary>Reading and writing product lines, exactly as the format has them, odd cases included.</summary>
public sealed class ProductListFormatTests : IDisposable
{
    readonly string _dir = Scratch.Folder("lectern-csv-");
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string[]> Rows() => new()
    {
        { "a, b ,c", ["a", "b", "c"] },
        // A comma inside quotes joins the pieces again; blanks next to it are lost.
        { "\"x,y\",z", ["x,y", "z"] },
        { "\"x, y\",z", ["x,y", "z"] },
        { "\"\",z", ["", "z"] },
        // Doubled quotes are not collapsed.
        { "\"a\"\"b\"", ["a\"\"b"] },
        // A piece ending in two quotes opens a value that keeps its leading quote.
        { "\"a\"\",b\"", ["\"a\"\",b"] },
        { "\"a\"\"\"", ["a\"\""] },
        { "\"\"\"", ["\""] },
        // A value still open at the end of the line is dropped.
        { "\"open,x", [] },
        { "a,\"open,x", ["a"] },
        { "\"a,b,c\",d", ["a,b,c", "d"] },
        { "", [""] },
        { " ,b", ["", "b"] },
        { "a,,b,", ["a", "", "b", ""] },
        { "1.5,-2,1E-07", ["1.5", "-2", "1E-07"] },
        { "mid\"dle,x", ["mid\"dle", "x"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_splits_by_the_format_s_own_quoting(string line, string[] expected) =>
        Assert.Equal(expected, Vantor_FactoryBase.ParseCsvRow(line));

    [Theory]
    [InlineData("\"", 0)]
    [InlineData("a,b,\",c", 2)]
    public void A_lone_quote_outside_a_value_cannot_be_read_and_names_its_column(string line, int column)
    {
        var e = Assert.Throws<ProductLineException>(() => Vantor_FactoryBase.ParseCsvRow(line));
        Assert.Equal(column, e.Column);
        Assert.Contains("lone quote", e.Problem);
    }

    public static TheoryData<string, int, string[][]> Texts() => new()
    {
        { "a,b\nc", 0, [["a", "b"], ["c"]] },
        // Every kind of line end; the last line needs none, and a final line end adds no row.
        { "a\r\nb\rc\n", 0, [["a"], ["b"], ["c"]] },
        // Empty lines are rows.
        { "a\n\nb", 0, [["a"], [""], ["b"]] },
        { "h1\nh2\na", 2, [["a"]] },
        { "", 0, [] },
        { "\n", 0, [[""]] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_splits_into_rows_at_every_line_end(string text, int headers, string[][] rows) =>
        Assert.Equal(rows, Vantor_FactoryBase.GetCSVEntries(text, headers));

    [Fact]
    public void A_line_that_cannot_be_read_is_named_by_its_row()
    {
        var e = Assert.Throws<ProductLineException>(() => Vantor_FactoryBase.GetCSVEntries("a\nb\n\"\nc", 0));
        Assert.Equal(3, e.Row);
        Assert.StartsWith("Sanctuary.csv:3: column 0 (product name): a lone quote", e.Describe("Sanctuary.csv"));
    }

    public static TheoryData<string[], string> Lines() => new()
    {
        { ["a", "b,c", ""], "a,\"b,c\"," },
        // An empty first field is a space, so the line begins with a character; it reads back as empty.
        { ["", "b"], " ,b" },
        { [""], " " },
        { [], "" },
        // Quotes inside are not doubled.
        { ["say \"hi\", then go", "x"], "\"say \"hi\", then go\",x" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_writer_quotes_commas_and_starts_every_line_with_a_character(string[] values, string line) =>
        Assert.Equal(line, Vantor_FactoryBase.ArrayToCSVline(values));

    public static TheoryData<string[]> RoundTrips() => new()
    {
        { ["Bench", "OBJECT3D", "1", "", "1.5", "-2", "0"] },
        { ["", "x,y", "z"] },
        { ["Lamp", "", "Garden Lanterns", "1E-07"] },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Written_lines_read_back_as_their_values(string[] values) =>
        Assert.Equal(values, Vantor_FactoryBase.ParseCsvRow(Vantor_FactoryBase.ArrayToCSVline(values)));

    [Fact]
    public void PrintCSV_joins_with_a_leading_comma_and_no_quoting() =>
        Assert.Equal("CSV:,a,b,c", Vantor_FactoryBase.PrintCSV(["a", "b,c"]));

    [Fact]
    public void ClearFile_never_creates_the_file_and_the_next_append_does()
    {
        var file = Path.Combine(_dir, "Garden.csv");
        Vantor_FactoryBase.ClearFile(file);
        Assert.False(File.Exists(file));

        Vantor_FactoryBase.AppendCSVEntries(file, "a,b");
        Vantor_FactoryBase.AppendCSVEntries(file, "Jehová,c");
        Assert.Equal("a,b\nJehová,c\n", File.ReadAllText(file));
        // UTF-8 without a byte-order mark.
        Assert.Equal((byte)'a', File.ReadAllBytes(file)[0]);

        Vantor_FactoryBase.ClearFile(file);
        Assert.True(File.Exists(file));
        Assert.Equal(0, new FileInfo(file).Length);
    }

    [Fact]
    public void Appending_into_a_folder_that_does_not_exist_fails_and_writes_nothing()
    {
        var file = Path.Combine(_dir, "missing", "Garden.csv");
        Assert.Throws<DirectoryNotFoundException>(() => Vantor_FactoryBase.AppendCSVEntries(file, "a"));
        Assert.False(Directory.Exists(Path.GetDirectoryName(file)));
    }

    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2f, "-2")]
    [InlineData(-0f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(359.9999f, "359.9999")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(123456789f, "1.234568E+08")]
    public void Numbers_are_written_in_the_invariant_culture_with_seven_digits(float value, string text)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(text, Vantor_FactoryBase.FormatNumber(value));
            Assert.True(Vantor_FactoryBase.TryParseNumber(text, out var back));
            // Seven digits: the value comes back within a part in ten million.
            Assert.Equal(value, back, Math.Abs(value) * 1e-6f);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }
}
