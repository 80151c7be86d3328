/*
 * Writes verse and heading files from SWORD modules, or compares existing exports with the
 * modules. Create defines the options and Run settles the folder, opens one SwordSource, checks
 * that what the chosen modules need is installed, and passes control to Export or Verify. Export
 * writes two files per module and updates the manifest once at the end. Verify writes no files: it
 * counts the verses in each chapter of an export and sets the counts against the module's
 * versification. Both send their report to the output writer and return the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Lectern.Tools.Export;

/// <summary>`lectern-tools export-sword`: writes the verse-per-line exports from the SWORD modules.</summary>
public static class ExportSwordCommand
{
    /// <summary>
    /// The binding's package comes first, then one per module, joined by spaces so that the help
    /// text can show them as a single install command.
    /// </summary>
    static readonly string Packages = string.Join(' ', [SwordSource.BindingPackage, .. SwordModule.All.Select(m => m.DebianPackage)]);

    public static Command Create(ToolContext context)
    {
        // The parser makes the path absolute against the working directory, so messages and file
        // operations use the full path.
        var outDir = new Option<string>("--out")
        {
            HelpName = "DIR",
            Description = "Where the exports go (default: assets/scripture of the repository above the working directory)",
            CustomParser = r => Path.GetFullPath(r.Tokens[0].Value),
        };
        var modules = new Option<List<SwordModule>>("--module")
        {
            HelpName = "NAME",
            Arity = ArgumentArity.OneOrMore,
            Description = $"{string.Join(", ", SwordModule.All.Select(m => m.Abbreviation))}, or the module or database name "
                + $"({SwordModule.All[0].Name}, {SwordModule.All[0].Database}, ...); repeatable; default: all",
            CustomParser = ParseModules,
        };
        var verify = new Option<bool>("--verify") { Description = "Write nothing; compare the exports in DIR with each module's versification" };
        var command = new Command("export-sword",
            "Writes the exports DIR/<database>.vpl.txt.gz, one verse a line (\"GEN 1:1 In the beginning…\"), "
            + $"from the SWORD Bible modules of Debian's packages.\nNeeds: apt-get install {Packages}")
        {
            outDir, modules, verify,
        };
        // With no module chosen the list is null or empty, and both cases fall back to all
        // modules.
        command.SetAction(r => Run(r.GetValue(outDir), r.GetValue(modules) is { Count: > 0 } chosen ? chosen : SwordModule.All,
            r.GetValue(verify), context));
        return command;
    }

    /// <summary>
    /// Turns the option's tokens into modules, kept in the order they were first named.
    /// </summary>
    static List<SwordModule> ParseModules(ArgumentResult result)
    {
        var modules = new List<SwordModule>();
        foreach (var token in result.Tokens)
        {
            var module = SwordModule.Find(token.Value);
            if (module == null)
            {
                // AddError makes this a parse error, so the command's action does not run and the
                // partial list returned here goes unused.
                result.AddError($"unknown module \"{token.Value}\"; known: {string.Join(", ", SwordModule.All.Select(m => $"{m.Abbreviation} ({m.Name}, {m.Database})"))}");
                return modules;
            }
            // A module can be named in several ways, so naming it once by abbreviation and once by
            // database name still exports it once.
            if (!modules.Contains(module))
                modules.Add(module);
        }
        return modules;
    }

    static int Run(string? outDir, IReadOnlyList<SwordModule> modules, bool verify, ToolContext context)
    {
        var (output, error) = (context.Output, context.Error);
        outDir ??= DefaultOutDir();
        if (outDir == null)
        {
            error.WriteLine("export-sword: no repository found above the current directory; say where with --out DIR.");
            return ExitCodes.BadInput;
        }
        try
        {
            // The source is disposed when the try block is left, whether Export or Verify returns
            // or throws.
            using var source = new SwordSource(context.Python);
            // Has to come before either branch, since both read from the modules.
            source.EnsureInstalled(modules);
            return verify ? Verify(source, modules, outDir, output, error) : Export(source, modules, outDir, output);
        }
        // The modules, their reader and the export folder are all outside what the command line can mend.
        catch (Exception failed) when (failed is MissingPackagesException or InvalidDataException or InvalidOperationException or ManifestMismatchException
                                       or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"export-sword: {failed.Message}");
            return ExitCodes.Failed;
        }
    }

    static int Export(SwordSource source, IReadOnlyList<SwordModule> modules, string outDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        foreach (var module in modules)
        {
            var result = VplExport.Build(source.ReadVerses(module), module.Name);
            var path = Path.Combine(outDir, module.ExportFileName);
            var headingsPath = HeadingsFile.BesideExport(path);
            VplExport.WriteGzip(result.Verses, path);
            HeadingsFile.Write(result.Headings, headingsPath);
            // Both paths are noted only after both files are written; the manifest update after
            // the loop covers this list, and is reached only if no module threw.
            written.AddRange([path, headingsPath]);
            // Verses without text stay in the export and are listed by reference, such as "GEN
            // 1:1", so that they can be looked up.
            var empty = result.Verses.Where(v => v.Text.Length == 0).Select(v => $"{v.Code} {v.Chapter}:{v.Verse}").ToList();
            output.WriteLine($"{module.Name} -> {path}: {result.Books.Count} books, {result.Verses.Count()} verses, {empty.Count} empty");
            output.WriteLine($"{module.Name} -> {headingsPath}: {result.Headings.Count()} headings");
            if (result.BooksWithoutText.Count > 0)
                output.WriteLine($"  left out, no text in the module: {string.Join(", ", result.BooksWithoutText)}");
            // Chapters are left out only at a book's end, so the range follows from the last one
            // kept: last chapter 10 with 6 left out prints "chapters 11–16".
            foreach (var book in result.Books.Where(b => b.ChaptersLeftOut > 0))
                output.WriteLine($"  left out, no text in the module: {book.Code} chapters {LastChapter(book) + 1}–{LastChapter(book) + book.ChaptersLeftOut}");
            if (empty.Count > 0)
                output.WriteLine($"  empty verses: {string.Join(", ", empty)}");
        }
        // The other exports' entries stay as they were: only what was written here is vouched for anew.
        ExportManifest.Update(outDir, written);
        output.WriteLine($"{Path.Combine(outDir, ExportManifest.FileName)}: updated for {written.Count} files");
        return ExitCodes.Done;
    }

    /// <summary>
    /// Relies on the book having at least one verse and on its verses being in chapter order.
    /// </summary>
    static int LastChapter(VplBook book) => book.Verses[^1].Chapter;

    // Every chapter in an export must have exactly the verse count of the module's versification; only chapters
    // at a book's end may be missing (the export leaves out those without text).
    static int Verify(SwordSource source, IReadOnlyList<SwordModule> modules, string outDir, TextWriter output, TextWriter error)
    {
        // Kept apart because they lead to different exit codes: failures counts mismatches,
        // unreadable counts exports that are not there.
        var (failures, unreadable) = (0, 0);
        foreach (var module in modules)
        {
            var path = Path.Combine(outDir, module.ExportFileName);
            if (!File.Exists(path))
            {
                error.WriteLine($"{module.Name}: {path} does not exist");
                unreadable++;
                continue;
            }
            var problems = new List<string>();
            var exported = new Dictionary<string, List<int>>(StringComparer.Ordinal); // verses per chapter
            var number = 0;
            foreach (var line in VplExport.ReadGzipLines(path))
            {
                number++;
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                // For "GEN 1:1 In the beginning" the space is at 3 and the colon at 5, so the
                // slice starts at 4, has length 1 and gives chapter 1. The verse number is not
                // read, as only the number of lines per chapter counts.
                if (space < 0 || colon < space || !int.TryParse(line.AsSpan(space + 1, colon - space - 1), out var chapter) || chapter < 1)
                {
                    problems.Add($"line {number} is not \"CODE CHAPTER:VERSE text\": \"{line}\"");
                    // A malformed line is a problem in itself and adds to no chapter's count.
                    continue;
                }
                // The list is indexed by chapter minus one and padded with zeros up to the chapter
                // at hand. If a book's first line is in chapter 3, the list becomes 0, 0, 1, and
                // the skipped chapters later show up as mismatches.
                var chapters = exported.TryGetValue(line[..space], out var list) ? list : exported[line[..space]] = [];
                while (chapters.Count < chapter) chapters.Add(0);
                chapters[chapter - 1]++;
            }
            var seen = new HashSet<string>();
            var notExported = new List<string>();
            var leftOut = new List<string>();
            foreach (var book in source.ReadVersification(module))
            {
                var code = OsisBooks.CodeOf(book.Book);
                // A book with no code and a book absent from the export are treated alike: they
                // are reported but are not problems.
                if (code == null || !exported.TryGetValue(code, out var chapters))
                {
                    notExported.Add(book.Book); // the export leaves out books the module has no text for
                    continue;
                }
                seen.Add(code);
                if (chapters.Count > book.Chapters)
                    problems.Add($"{code} ({book.Book}): {chapters.Count} chapters exported, {book.Chapters} in the versification");
                // Compares only the chapters both sides have; extra chapters are reported above,
                // and missing ones at the end are noted below.
                for (var c = 0; c < Math.Min(chapters.Count, book.Chapters); c++)
                    if (chapters[c] != book.ChapterVerses[c])
                        problems.Add($"{code} {c + 1} ({book.Book}): {chapters[c]} verses exported, {book.ChapterVerses[c]} in the versification");
                // Missing end chapters are noted without counting as problems. With 16 in the
                // versification, 10 exported gives "11–16" and 15 exported gives just "16".
                if (chapters.Count < book.Chapters)
                    leftOut.Add(chapters.Count + 1 == book.Chapters ? $"{code} {book.Chapters}" : $"{code} {chapters.Count + 1}–{book.Chapters}");
            }
            // Codes that no book of the versification claimed in the loop above are left over
            // here, and each one is a problem.
            problems.AddRange(exported.Keys.Where(code => !seen.Contains(code)).Select(code => $"{code}: not a book of the module's versification"));
            output.WriteLine($"{module.Name}: {exported.Count} books, {exported.Values.Sum(c => c.Sum())} verses, {(problems.Count == 0 ? "counts match" : $"{problems.Count} problem(s)")}");
            if (notExported.Count > 0)
                output.WriteLine($"  not in the export (no text in the module): {string.Join(", ", notExported)}");
            if (leftOut.Count > 0)
                output.WriteLine($"  chapters not in the export (no text in the module): {string.Join(", ", leftOut)}");
            foreach (var problem in problems)
                output.WriteLine($"  {problem}");
            failures += problems.Count;
        }
        // A missing export outranks mismatches: if one module's file is absent and another's
        // counts differ, the result is Failed.
        return unreadable > 0 ? ExitCodes.Failed : failures > 0 ? ExitCodes.BadInput : ExitCodes.Done;
    }

    /// <summary>
    /// Unlike build-db, this searches upward from the working directory only; null makes Run ask
    /// for --out.
    /// </summary>
    static string? DefaultOutDir() =>
        RepositoryRoot.Above(Directory.GetCurrentDirectory()) is { } root ? Path.Combine(root, "assets", "scripture") : null;
}
