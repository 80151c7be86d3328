/*
 * Builds the manifest command and runs it: Create binds the --source option to Run, which settles
 * the directory, then leaves hashing, counting and writing to ExportManifest. Failures caught here
 * become a message on the error writer and an exit code.
 */
using System.CommandLine;

namespace Lectern.Tools;

/// <summary>`lectern-tools manifest`: writes the manifest of the exports and headings files that build-db checks.</summary>
public static class ManifestCommand
{
    public static Command Create(ToolContext context)
    {
        var source = new Option<string>("--source") { HelpName = "DIR", Description = "The exports (default: assets/scripture of the repository above the working directory or the tool)" };
        var command = new Command("manifest",
            $"Writes DIR/{ExportManifest.FileName}: the SHA-256 and the line count per book of each export and headings file, for build-db to check") { source };
        command.SetAction(r => Run(r.GetValue(source), context.Output, context.Error));
        return command;
    }

    static int Run(string? source, TextWriter output, TextWriter error)
    {
        // A non-null result is the exit code to return; otherwise source, passed by ref, names the
        // directory used below.
        if (BuildDbCommand.FindSource(ref source, "manifest", error) is { } failed) return failed;
        // Without this check, WriteAll would replace any existing manifest with one whose "files"
        // object is empty.
        if (ExportManifest.CoveredFiles(source).Count == 0)
        {
            error.WriteLine($"manifest: no exports or headings files ({string.Join(", ", ExportManifest.Patterns)}) in {source}");
            return ExitCodes.BadInput;
        }
        try
        {
            // WriteAll describes every file before it writes, so one bad .gz leaves the old
            // manifest in place and prints no entries.
            foreach (var entry in ExportManifest.WriteAll(source))
                output.WriteLine($"{entry.File}: {entry.Books.Count} books, {entry.Books.Sum(b => b.Lines)} lines, SHA-256 {entry.Sha256}");
            output.WriteLine($"written to {Path.Combine(source, ExportManifest.FileName)}");
            return ExitCodes.Done;
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"manifest: {e.Message}");
            return ExitCodes.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"manifest: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
