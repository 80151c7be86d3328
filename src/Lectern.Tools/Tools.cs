using Lectern.Scripture;
using Lectern.Tools.Export;

namespace Lectern.Tools;

/// <summary>The subcommands of lectern-tools.</summary>
public static class Tools
{
    const string Usage =
        "usage: lectern-tools export-sword [--out DIR] [--module NAME]... [--verify]\n" +
        "       lectern-tools convert-vpl DIR\n" +
        "       lectern-tools build-db [--source DIR] [--out DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0) { error.WriteLine(Usage); return 1; }
        var rest = args[1..];
        switch (args[0])
        {
            case "export-sword": return ExportSwordCommand.Run(rest, output, error);
            case "convert-vpl": return ConvertVpl(rest, output, error);
            case "build-db": return BuildDb(rest, output, error);
            default:
                error.WriteLine($"unknown command '{args[0]}'");
                error.WriteLine(Usage);
                return 1;
        }
    }

    /// <summary>Runs the verse-per-line conversion on the default file names inside DIR.</summary>
    public static int ConvertVpl(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1) { error.WriteLine("usage: lectern-tools convert-vpl DIR"); return 1; }
        var dir = args[0];
        var parser = new ParseVPLText();
        try
        {
            parser.Convert(dir, output.WriteLine);
            output.WriteLine($"wrote {parser.output_file}, {parser.output_chapterdata_file} and {parser.output_bookdata_file} in {dir}");
            return 0;
        }
        catch (VplFormatException e) { error.WriteLine(Path.Combine(dir, e.File) + $", line {e.LineNumber}: {e.Problem}"); }
        catch (IOException e) { error.WriteLine(e.Message); }
        catch (UnauthorizedAccessException e) { error.WriteLine(e.Message); }
        return 1;
    }

    public static int BuildDb(string[] args, TextWriter output, TextWriter error)
    {
        string? source = null, outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--source" or "--out" && i + 1 < args.Length)
            {
                if (args[i] == "--source") source = args[++i]; else outDir = args[++i];
            }
            else { error.WriteLine($"build-db: unexpected argument '{args[i]}'; usage: lectern-tools build-db [--source DIR] [--out DIR]"); return 1; }
        }
        source ??= DefaultSource();
        outDir ??= Lectern.Runtime.WorldOptions.DefaultAssetDirectory();
        if (source == null || !Directory.Exists(source))
        {
            error.WriteLine($"build-db: the export directory {source ?? "assets/scripture"} does not exist; pass --source DIR");
            return 1;
        }
        var exports = Directory.GetFiles(source, "*" + ScriptureDatabaseBuilder.ExportSuffix).Order(StringComparer.Ordinal).ToList();
        if (exports.Count == 0)
        {
            error.WriteLine($"build-db: no *{ScriptureDatabaseBuilder.ExportSuffix} exports in {source}");
            return 1;
        }
        foreach (var export in exports)
        {
            var db = ScriptureDatabaseBuilder.DatabaseFor(export);
            if (db == null)
            {
                error.WriteLine($"build-db: {export} is not one of the exports (expected one of {string.Join(", ", ScriptureDatabaseBuilder.KnownExportNames)})");
                return 1;
            }
            output.WriteLine($"{db}: building from {Path.GetFileName(export)}");
            try
            {
                var r = ScriptureDatabaseBuilder.BuildTranslation(export, Path.Combine(outDir, db), line => output.WriteLine($"{db}: {line}"));
                output.WriteLine($"{db}: {r.Verses} verses, {r.Books} books, {r.PlanSteps} plan steps, written to {Path.Combine(outDir, db)}");
            }
            catch (VplFormatException e) { error.WriteLine($"build-db: {Path.Combine(source, e.File)}, line {e.LineNumber}: {e.Problem}"); return 1; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
            {
                error.WriteLine($"build-db: {db}: {e.Message}");
                return 1;
            }
        }
        ScriptureDatabaseBuilder.BuildSaveGame(Path.Combine(outDir, ScriptureDatabaseBuilder.SaveGameDatabase));
        output.WriteLine($"{ScriptureDatabaseBuilder.SaveGameDatabase}: written to {Path.Combine(outDir, ScriptureDatabaseBuilder.SaveGameDatabase)}");
        return 0;
    }

    /// <summary>assets/scripture of the repository above the working directory or the tool.</summary>
    static string? DefaultSource() =>
        RepositoryRoot.Above(Directory.GetCurrentDirectory(), AppContext.BaseDirectory) is { } root ? Path.Combine(root, "assets", "scripture") : null;
}
