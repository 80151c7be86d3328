using System.CommandLine;
using Lectern.Scripture;

namespace Lectern.Tools;

/// <summary>`lectern-tools build-db`: the scripture databases and the save slots, from the verse-per-line exports.</summary>
public static class BuildDbCommand
{
    public static Command Create(ToolContext context)
    {
        var source = new Option<string>("--source") { HelpName = "DIR", Description = "The exports (default: assets/scripture of the repository above the working directory or the tool)" };
        var outDir = new Option<string>("--out") { HelpName = "DIR", Description = "Where the databases go (default: the program's asset directory)" };
        var command = new Command("build-db", $"Builds a scripture database from each export (*{ScriptureDatabaseBuilder.ExportSuffix}), and the save slots") { source, outDir };
        command.SetAction(r => Run(r.GetValue(source), r.GetValue(outDir), context.Output, context.Error));
        return command;
    }

    static int Run(string? source, string? outDir, TextWriter output, TextWriter error)
    {
        outDir ??= Lectern.Runtime.WorldOptions.DefaultAssetDirectory();
        if (source == null)
        {
            source = DefaultSource();
            if (source == null)
            {
                error.WriteLine("build-db: no repository found above the working directory or the tool; pass --source DIR");
                return ExitCodes.BadInput;
            }
        }
        if (!Directory.Exists(source))
        {
            error.WriteLine($"build-db: the export directory {source} does not exist; pass --source DIR");
            return ExitCodes.Failed;
        }
        var exports = Directory.GetFiles(source, "*" + ScriptureDatabaseBuilder.ExportSuffix).Order(StringComparer.Ordinal).ToList();
        if (exports.Count == 0)
        {
            error.WriteLine($"build-db: no *{ScriptureDatabaseBuilder.ExportSuffix} exports in {source}");
            return ExitCodes.BadInput;
        }
        var current = "";
        try
        {
            foreach (var export in exports)
            {
                var db = ScriptureDatabaseBuilder.DatabaseFor(export);
                if (db == null)
                {
                    error.WriteLine($"build-db: {export} is not one of the exports (expected one of {string.Join(", ", ScriptureDatabaseBuilder.KnownExportNames)})");
                    return ExitCodes.BadInput;
                }
                current = db;
                output.WriteLine($"{db}: building from {Path.GetFileName(export)}");
                var r = ScriptureDatabaseBuilder.BuildTranslation(export, Path.Combine(outDir, db), line => output.WriteLine($"{db}: {line}"));
                output.WriteLine($"{db}: {r.Verses} verses, {r.Books} books, {r.Headings} headings, {r.PlanSteps} plan steps, written to {Path.Combine(outDir, db)}");
            }
            current = ScriptureDatabaseBuilder.SaveGameDatabase;
            ScriptureDatabaseBuilder.BuildSaveGame(Path.Combine(outDir, current));
            output.WriteLine($"{current}: written to {Path.Combine(outDir, current)}");
            return ExitCodes.Done;
        }
        catch (VplFormatException e)
        {
            error.WriteLine($"build-db: {Path.Combine(source, e.File)}, line {e.LineNumber}: {e.Problem}");
            return ExitCodes.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            error.WriteLine($"build-db: {current}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    /// <summary>assets/scripture of the repository above the working directory or the tool.</summary>
    static string? DefaultSource() =>
        RepositoryRoot.Above(Directory.GetCurrentDirectory(), AppContext.BaseDirectory) is { } root ? Path.Combine(root, "assets", "scripture") : null;
}
