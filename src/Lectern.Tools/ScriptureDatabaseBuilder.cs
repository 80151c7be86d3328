using System.Globalization;
using System.IO.Compression;
using System.Text;
using Lectern.Scripture;

namespace Lectern.Tools;

/// <summary>Builds the scripture databases of the asset directory from the verse-per-line exports.</summary>
public static class ScriptureDatabaseBuilder
{
    public const string ExportSuffix = ".vpl.txt.gz";
    public const string SaveGameDatabase = "SAVE_GAME_DATA";

    /// <summary>Names an export may carry, by the database it becomes.</summary>
    static readonly (string Database, string[] Names)[] ExportNames =
    [
        ("BIBLE_WEB_v50", ["BIBLE_WEB_v50", "engWEB2015eb", "web", "eng-web"]),
        ("BIBLE_KJV", ["BIBLE_KJV", "engKJV2006eb", "kjv", "eng-kjv"]),
        ("BIBLE_RV1909", ["BIBLE_RV1909", "spaRV1909eb", "rv1909", "sparv", "spa-rv1909"]),
    ];

    /// <summary>The database an export file becomes, or null when its name is none of ours.</summary>
    public static string? DatabaseFor(string exportPath)
    {
        var name = Path.GetFileName(exportPath);
        if (!name.EndsWith(ExportSuffix, StringComparison.OrdinalIgnoreCase)) return null;
        var stem = name[..^ExportSuffix.Length];
        foreach (var (db, names) in ExportNames)
            if (names.Any(n => string.Equals(n, stem, StringComparison.OrdinalIgnoreCase))) return db;
        return null;
    }

    public static IEnumerable<string> KnownExportNames => ExportNames.SelectMany(e => e.Names.Select(n => n + ExportSuffix));

    /// <summary>What one translation's build wrote.</summary>
    public sealed record Result(string Database, int Verses, int Books, int PlanSteps, int Headings);

    /// <summary>
    /// Builds the database at <paramref name="outPath"/> from a verse-per-line file (gzip-compressed when it ends
    /// in ".gz") and the headings file beside it, when there is one. The database is written beside its final
    /// place and renamed over it only when complete.
    /// </summary>
    public static Result BuildTranslation(string vplPath, string outPath, Action<string>? progress = null)
    {
        var work = WorkFolders.Make();
        var tmp = outPath + ".tmp";
        try
        {
            var parser = new ParseVPLText();
            try
            {
                using var input = CheckedGzip.OpenRead(vplPath);
                using var dst = File.Create(Path.Combine(work, parser.input_file));
                input.CopyTo(dst);
            }
            catch (InvalidDataException e) when (!e.Message.StartsWith(vplPath, StringComparison.Ordinal)) { throw NotGzip(vplPath, e); }
            try { parser.Convert(work, progress); }
            catch (VplFormatException e) { throw new VplFormatException(Path.GetFileName(vplPath), e.LineNumber, e.Problem); }

            var verses = ReadVerses(Path.Combine(work, parser.output_file));
            var books = ReadBooks(Path.Combine(work, parser.output_bookdata_file));
            var headingsPath = HeadingsFile.BesideExport(vplPath);
            var headings = File.Exists(headingsPath) ? ReadHeadings(headingsPath, verses) : [];

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
            if (File.Exists(tmp)) File.Delete(tmp);
            int steps;
            var service = DataService.OpenFile(tmp);
            try
            {
                var db = service.Connection;
                // The file is renamed into place only when whole, so a crash mid-build loses nothing: no need to sync each step.
                db.ExecuteScalar<string>("PRAGMA journal_mode=MEMORY");
                db.Execute("PRAGMA synchronous=OFF");
                db.CreateTable<BibleText>();
                db.CreateTable<BibleChapters>();
                db.CreateTable<BibleHeadings>();
                db.InsertAll(verses);
                db.InsertAll(books);
                db.InsertAll(headings);
                // Every new service starts with a cold page cache, so without this each chapter read scans the whole text.
                db.Execute("Create Index BibleText_BookCode_Chapter On BibleText(BookCode, Chapter)");
                db.Execute("Create Index BibleHeadings_BookCode_Chapter On BibleHeadings(BookCode, Chapter)");
                ScriptureSearch.CreateIndex(db);
                service.CreateChaptersForBiblePlanTable();
                steps = db.ExecuteScalar<int>("Select count(*) From BiblePlan");
                db.Execute($"PRAGMA user_version = {DataService.ScriptureSchemaVersion}");
            }
            finally { service.CloseConnection(); }
            File.Move(tmp, outPath, overwrite: true);
            return new Result(Path.GetFileName(outPath), verses.Count, books.Count, steps, headings.Count);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The failure of reading a ".gz" file that is not gzip-compressed, naming the file.</summary>
    public static InvalidDataException NotGzip(string path, InvalidDataException e) =>
        new($"{path} is not gzip-compressed ({e.Message})", e);

    static List<BibleText> ReadVerses(string path)
    {
        var list = new List<BibleText>(40_000);
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            // The text is the last field and may itself hold "|".
            var f = line.Split('|', 5);
            list.Add(new BibleText { Row = Int(f[0]), BookCode = f[1], Chapter = Int(f[2]), Verse = Int(f[3]), Text = f[4] });
        }
        return list;
    }

    /// <summary>The headings file's lines as rows; each must name a verse of the export.</summary>
    static List<BibleHeadings> ReadHeadings(string path, List<BibleText> verses)
    {
        var known = verses.Select(v => (v.BookCode, v.Chapter, v.Verse)).ToHashSet();
        var rows = new List<BibleHeadings>();
        var number = 0;
        foreach (var h in HeadingsFile.Read(path))
        {
            number++;
            if (!known.Contains((h.Code, h.Chapter, h.Verse)))
                throw new VplFormatException(Path.GetFileName(path), number, $"{h.Code} {h.Chapter}:{h.Verse} is not a verse of the export");
            rows.Add(new BibleHeadings { BookCode = h.Code, Chapter = h.Chapter, Verse = h.Verse, Place = h.Place, Text = h.Text });
        }
        return rows;
    }

    static List<BibleChapters> ReadBooks(string path) =>
        File.ReadLines(path, Encoding.UTF8)
            .Select(line => line.Split('|'))
            .Select(f => new BibleChapters { BookCode = f[0], BookName = f[1], Chapters = Int(f[2]), Grouping = BookCodes.GroupingOf(f[0]) })
            .ToList();

    static int Int(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>Writes the sample save-slot database at <paramref name="outPath"/>, atomically.</summary>
    public static void BuildSaveGame(string outPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        var tmp = outPath + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            var service = DataService.OpenFile(tmp);
            try { service.CreateSaveGameDatabaseData(); }
            finally { service.CloseConnection(); }
            File.Move(tmp, outPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
