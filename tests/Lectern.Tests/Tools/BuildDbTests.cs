using Lectern.Tests.Scripture;
using System.IO.Compression;
using System.Text;
using Lectern.Scripture;

namespace Lectern.Tests.Tools;

/// <summary>`lectern-tools build-db` on a small export directory.</summary>
public sealed class BuildDbTests : IDisposable
{
    readonly string _source = Directory.CreateTempSubdirectory("lectern-build-src-").FullName;
    readonly string _out = Directory.CreateTempSubdirectory("lectern-build-out-").FullName;

    public void Dispose()
    {
        Directory.Delete(_source, true);
        Directory.Delete(_out, true);
    }

    void Export(string name, string text)
    {
        using var gz = new GZipStream(File.Create(Path.Combine(_source, name)), CompressionLevel.Fastest);
        gz.Write(new UTF8Encoding(false).GetBytes(text));
    }

    (int Code, string Output, string Error) BuildDb()
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        return (Lectern.Tools.Tools.Run(["build-db", "--source", _source, "--out", _out], o, e), o.ToString(), e.ToString());
    }

    [Fact]
    public void Builds_each_translation_with_its_tables_and_the_save_slots()
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        var (code, output, error) = BuildDb();
        Assert.True(code == 0, error);
        Assert.Contains("BIBLE_KJV: ", output);
        Assert.Equal(["BIBLE_KJV", "SAVE_GAME_DATA"], Directory.GetFiles(_out).Select(Path.GetFileName).Order());

        var s = DataService.OpenFile(Path.Combine(_out, "BIBLE_KJV"));
        try
        {
            Assert.Equal("16. For God so loved the world, that he gave his only begotten Son.", BibleAccessAPI.RenderText(s.GetChapter("JOH", 3).Where(v => v.Verse == 16).ToList()));
            Assert.Equal(("John", 21, "NT"), (s.GetChapters("JOH")!.BookName, s.GetChapters("JOH")!.Chapters, s.GetChapters("JOH")!.Grouping));
            Assert.Equal(("OT", "NT"), (s.GetChapters("MAL")!.Grouping, s.GetChapters("MAT")!.Grouping));
            Assert.Equal(549, s.Connection.ExecuteScalar<int>("Select count(*) From BiblePlan"));
        }
        finally { s.CloseConnection(); }
        var save = DataService.OpenFile(Path.Combine(_out, "SAVE_GAME_DATA"));
        try { Assert.Equal("[SaveGameData: Slot=1, Name=AAA, Level=0, Score=0]", save.GetSaveGameData(1)!.ToString()); }
        finally { save.CloseConnection(); }
    }

    [Fact]
    public void A_malformed_export_line_names_file_and_line_and_keeps_the_database_already_built()
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        Assert.Equal(0, BuildDb().Code);
        var before = File.ReadAllBytes(Path.Combine(_out, "BIBLE_KJV"));

        Export("BIBLE_KJV.vpl.txt.gz", "GEN 1:1 In the beginning.\nGEN 1 2 The earth.\n");
        var (code, _, error) = BuildDb();
        Assert.Equal(1, code);
        Assert.Equal($"build-db: {Path.Combine(_source, "BIBLE_KJV.vpl.txt.gz")}, line 2: the reference \"1\" is not CHAPTER:VERSE" + Environment.NewLine, error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_out, "BIBLE_KJV")));
        Assert.Empty(Directory.GetFiles(_out, "*.tmp"));
    }

    [Theory]
    [InlineData("PSA 23:1 before A Psalm of David.\nROM 16:2 after Written to the Romans.\n", 0, "")]
    [InlineData("PSA 23:1 before A Psalm of David.\nROM 16:3 after Written to the Romans.\n", 1, "BIBLE_KJV.headings.txt, line 2: ROM 16:3 is not a verse of the export")]
    [InlineData("PSA 23:1 over A Psalm of David.\n", 1, "BIBLE_KJV.headings.txt, line 1: \"PSA 23:1 over A Psalm of David.\" is not \"CODE CHAPTER:VERSE before|after text\"")]
    public void The_headings_beside_an_export_go_into_its_database_or_stop_the_build_by_line(string headings, int exitCode, string said)
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        File.WriteAllText(Path.Combine(_source, "BIBLE_KJV.headings.txt"), headings);

        var (code, output, error) = BuildDb();

        Assert.Equal(exitCode, code);
        Assert.Contains(said, error, StringComparison.Ordinal);
        if (code != 0)
        {
            Assert.Empty(Directory.GetFiles(_out));
            return;
        }
        Assert.Contains(", 2 headings, ", output, StringComparison.Ordinal);
        var s = DataService.OpenFile(Path.Combine(_out, "BIBLE_KJV"));
        try
        {
            Assert.Equal([(HeadingPlace.Before, "A Psalm of David.")], s.GetHeadings("PSA", 23).Select(h => (h.Place, h.Text)));
            Assert.Equal([(HeadingPlace.After, "Written to the Romans.")], s.GetHeadings("ROM", 16).Select(h => (h.Place, h.Text)));
            Assert.Equal(DataService.ScriptureSchemaVersion, s.Connection.ExecuteScalar<int>("PRAGMA user_version"));
        }
        finally { s.CloseConnection(); }
    }

    [Fact]
    public void An_export_of_no_known_translation_is_refused_by_name()
    {
        Export("NIV.vpl.txt.gz", "GEN 1:1 In the beginning.\n");
        var (code, _, error) = BuildDb();
        Assert.Equal(1, code);
        Assert.Contains("NIV.vpl.txt.gz is not one of the exports", error);
        Assert.Empty(Directory.GetFiles(_out));
    }

    // What cannot be read or written is 2; a folder that holds no export is bad input, 1.
    [Theory]
    [InlineData("no such folder", 2, "does not exist")]
    [InlineData("no exports", 1, "no *.vpl.txt.gz exports")]
    [InlineData("save slots in the way", 2, "build-db: SAVE_GAME_DATA: ")]
    public void What_stops_the_build_is_named_with_its_exit_code(string problem, int exitCode, string said)
    {
        var source = _source;
        switch (problem)
        {
            case "no such folder": source = Path.Combine(_source, "missing"); break;
            case "save slots in the way":
                Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
                Directory.CreateDirectory(Path.Combine(_out, "SAVE_GAME_DATA", "in-the-way"));
                break;
        }
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = Lectern.Tools.Tools.Run(["build-db", "--source", source, "--out", _out], o, e);
        Assert.Equal(exitCode, code);
        var line = Assert.Single(e.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_out, "*.tmp"));
    }
}
