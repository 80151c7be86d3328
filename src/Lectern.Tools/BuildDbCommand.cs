/*
 * Builds one scripture database per export, plus the save-slot database, and puts them in place as
 * one set. Create wires the options to Run, which settles the source directory through FindSource,
 * matches each export to a database name, checks the files against the manifest, builds every
 * database under a staging name and then hands the whole set to FileReplacement. The staged list
 * carries the pairs of new file and target from the builds to the swap, the report and the
 * cleanup. Expected failures end as one line on the error writer and an exit code.
 */
using System.CommandLine;
using Lectern.Runtime;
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
        outDir ??= WorldOptions.DefaultAssetDirectory();
        // FindSource fills in source when it is null; a null result means go on, and a number is
        // the exit code to end with.
        if (FindSource(ref source, "build-db", error) is { } failed) return failed;
        // Ordinal order makes the build and report order independent of the file system's listing
        // and the user's culture.
        var exports = Directory.GetFiles(source, "*" + ScriptureDatabaseBuilder.ExportSuffix).Order(StringComparer.Ordinal).ToList();
        if (exports.Count == 0)
        {
            error.WriteLine($"build-db: no *{ScriptureDatabaseBuilder.ExportSuffix} exports in {source}");
            return ExitCodes.BadInput;
        }
        var builds = new List<(string Export, string Database)>();
        foreach (var export in exports)
        {
            var db = ScriptureDatabaseBuilder.DatabaseFor(export);
            // Names are settled for the whole list before anything is built, so one unrecognised
            // export ends the command with no staging file made.
            if (db == null)
            {
                error.WriteLine($"build-db: {export} is not one of the exports (expected one of {string.Join(", ", ScriptureDatabaseBuilder.KnownExportNames)})");
                return ExitCodes.BadInput;
            }
            builds.Add((export, db));
        }
        // The step being taken, for what cannot be written.
        var step = "";
        // Everything is built beside its place first and moved in together, so a failure leaves the old set whole.
        var staged = new List<(string NewFile, string Target)>();
        try
        {
            var manifest = ExportManifest.Read(source);
            // A file the manifest lists but the directory lacks stops the run here; the loop after
            // this one checks the covered files themselves. The throw is caught below and becomes
            // BadInput.
            foreach (var name in manifest.Keys.Where(name => !File.Exists(Path.Combine(source, name))))
                throw new ManifestMismatchException($"{Path.Combine(source, name)} is in {ExportManifest.FileName} but missing");
            foreach (var name in ExportManifest.CoveredFiles(source))
                ExportManifest.Check(Path.Combine(source, name), manifest);
            var results = new List<ScriptureDatabaseBuilder.Result>();
            foreach (var (export, db) in builds)
            {
                // The last catch puts step before its message, so it has to be set before the work
                // it names.
                step = db;
                output.WriteLine($"{db}: building from {Path.GetFileName(export)}");
                var target = Path.Combine(outDir, db);
                // Listed before the build starts, so the finally block also removes a file that a
                // failed build left half written.
                staged.Add((StagingPath(target), target));
                results.Add(ScriptureDatabaseBuilder.BuildTranslation(export, staged[^1].NewFile, line => output.WriteLine($"{db}: {line}")));
            }
            step = ScriptureDatabaseBuilder.SaveGameDatabase;
            var saveGame = Path.Combine(outDir, step);
            staged.Add((StagingPath(saveGame), saveGame));
            ScriptureDatabaseBuilder.BuildSaveGame(staged[^1].NewFile);
            step = $"putting the new databases in place in {outDir} (the old ones are kept)";
            FileReplacement.ReplaceAll(staged);
            // Zip pairs by position and stops at the shorter list. With two exports, results has
            // two entries and staged three, so the save slots, staged last, are passed over here
            // and get their own line below.
            foreach (var (r, (_, target)) in results.Zip(staged))
                output.WriteLine($"{Path.GetFileName(target)}: {r.Verses} verses, {r.Books} books, {r.Headings} headings, {r.PlanSteps} plan steps, written to {target}");
            output.WriteLine($"{ScriptureDatabaseBuilder.SaveGameDatabase}: written to {saveGame}");
            return ExitCodes.Done;
        }
        catch (ManifestMismatchException e)
        {
            error.WriteLine($"build-db: {e.Message}");
            return ExitCodes.BadInput;
        }
        catch (VplFormatException e)
        {
            error.WriteLine($"build-db: {Path.Combine(source, e.File)}, line {e.LineNumber}: {e.Problem}");
            return ExitCodes.BadInput;
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"build-db: {e.Message}");
            return ExitCodes.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            // The exception types named in the filter give Failed; one that no catch names goes on
            // to the caller.
            error.WriteLine($"build-db: {step}: {e.Message}");
            return ExitCodes.Failed;
        }
        finally
        {
            // Reached on success too, where File.Exists passes over staging files that have
            // already been moved away.
            foreach (var (newFile, _) in staged)
                if (File.Exists(newFile)) File.Delete(newFile);
        }
    }

    /// <summary>Where a database is built before it is moved into place with the others.</summary>
    static string StagingPath(string target) => target + ".new";

    /// <summary>
    /// Settles the export directory of <paramref name="command"/>: the one given, or else the repository's. Returns
    /// null when it is there, or the exit code after one line saying why not.
    /// </summary>
    internal static int? FindSource([System.Diagnostics.CodeAnalysis.NotNull] ref string? source, string command, TextWriter error)
    {
        source ??= DefaultSource();
        if (source == null)
        {
            error.WriteLine($"{command}: no repository found above the working directory or the tool; pass --source DIR");
            // The parameter promises a non-null value on every return, this one included; Run
            // leaves on the exit code without using it.
            source = "";
            return ExitCodes.BadInput;
        }
        // A directory that is named but absent is Failed, whereas having none to look in is
        // BadInput.
        if (!Directory.Exists(source))
        {
            error.WriteLine($"{command}: the export directory {source} does not exist; pass --source DIR");
            return ExitCodes.Failed;
        }
        return null;
    }

    /// <summary>assets/scripture of the repository above the working directory or the tool.</summary>
    static string? DefaultSource() =>
        RepositoryRoot.Above(Directory.GetCurrentDirectory(), AppContext.BaseDirectory) is { } root ? Path.Combine(root, "assets", "scripture") : null;
}
