namespace Lectern.Tools.Export;

/// <summary>`lectern-tools export-sword`: writes the verse-per-line exports from the SWORD modules.</summary>
public static class ExportSwordCommand
{
    const string Usage = """
        usage: lectern-tools export-sword [--out DIR] [--module NAME]... [--verify]

        Reads the SWORD Bible modules installed from Debian's packages and writes
        DIR/<database>.vpl.txt.gz, one verse a line ("GEN 1:1 In the beginning…").
          --out DIR      where the exports go (default: assets/scripture of this repository)
          --module NAME  WEB, KJV or RV1909 (or the module or database name: engWEB2015eb,
                         BIBLE_WEB_v50, ...); repeatable; default: all three
          --verify       write nothing; compare the exports in DIR with each module's versification
        Needs: apt-get install python3-sword sword-text-web sword-text-kjv sword-text-sparv
        """;

    /// <param name="python">The interpreter that runs the SWORD reader; null for Debian's.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, string? python = null)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }
        var outDir = options.OutDir ?? DefaultOutDir();
        if (outDir == null)
        {
            error.WriteLine("export-sword: no repository found above the current directory; say where with --out DIR.");
            return 2;
        }
        try
        {
            using var source = new SwordSource(python);
            source.EnsureInstalled(options.Modules);
            return options.Verify ? Verify(source, options.Modules, outDir, output, error) : Export(source, options.Modules, outDir, output);
        }
        catch (MissingPackagesException missing)
        {
            error.WriteLine($"export-sword: {missing.Message}");
            return 1;
        }
        catch (Exception failed) when (failed is InvalidDataException or InvalidOperationException or IOException)
        {
            error.WriteLine($"export-sword: {failed.Message}");
            return 1;
        }
    }

    static int Export(SwordSource source, IReadOnlyList<SwordModule> modules, string outDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        foreach (var module in modules)
        {
            var result = VplExport.Build(source.ReadVerses(module), module.Name);
            var path = Path.Combine(outDir, module.ExportFileName);
            VplExport.WriteGzip(result.Verses, path);
            var empty = result.Verses.Where(v => v.Text.Length == 0).Select(v => $"{v.Code} {v.Chapter}:{v.Verse}").ToList();
            output.WriteLine($"{module.Name} -> {path}: {result.Books.Count} books, {result.Verses.Count()} verses, {empty.Count} empty");
            if (result.BooksWithoutText.Count > 0)
                output.WriteLine($"  left out, no text in the module: {string.Join(", ", result.BooksWithoutText)}");
            if (empty.Count > 0)
                output.WriteLine($"  empty verses: {string.Join(", ", empty)}");
        }
        return 0;
    }

    // Every book in an export must have exactly the verse count of the module's versification.
    static int Verify(SwordSource source, IReadOnlyList<SwordModule> modules, string outDir, TextWriter output, TextWriter error)
    {
        var failures = 0;
        foreach (var module in modules)
        {
            var path = Path.Combine(outDir, module.ExportFileName);
            if (!File.Exists(path))
            {
                error.WriteLine($"{module.Name}: {path} does not exist");
                failures++;
                continue;
            }
            var exported = VplExport.ReadGzipLines(path)
                .Select(line => line[..line.IndexOf(' ', StringComparison.Ordinal)])
                .GroupBy(code => code)
                .ToDictionary(g => g.Key, g => g.Count());
            var problems = new List<string>();
            var seen = new HashSet<string>();
            var notExported = new List<string>();
            foreach (var book in source.ReadVersification(module))
            {
                var code = OsisBooks.CodeOf(book.Book);
                if (code == null || !exported.TryGetValue(code, out var count))
                {
                    notExported.Add(book.Book); // the export leaves out books the module has no text for
                    continue;
                }
                seen.Add(code);
                if (count != book.Verses)
                    problems.Add($"{code} ({book.Book}): {count} verses exported, {book.Verses} in the versification");
            }
            problems.AddRange(exported.Keys.Where(code => !seen.Contains(code)).Select(code => $"{code}: not a book of the module's versification"));
            output.WriteLine($"{module.Name}: {exported.Count} books, {exported.Values.Sum()} verses, {(problems.Count == 0 ? "counts match" : $"{problems.Count} problem(s)")}");
            if (notExported.Count > 0)
                output.WriteLine($"  not in the export (no text in the module): {string.Join(", ", notExported)}");
            foreach (var problem in problems)
                output.WriteLine($"  {problem}");
            failures += problems.Count;
        }
        return failures == 0 ? 0 : 1;
    }

    sealed record Options(string? OutDir, IReadOnlyList<SwordModule> Modules, bool Verify, bool Help);

    static bool TryParse(string[] args, out Options options, out string problem)
    {
        string? outDir = null;
        var modules = new List<SwordModule>();
        bool verify = false, help = false;
        options = new Options(null, SwordModule.All, false, false);
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outDir = Path.GetFullPath(args[++i]);
                    break;
                case "--module" when i + 1 < args.Length:
                    var name = args[++i];
                    var module = SwordModule.Find(name);
                    if (module == null)
                    {
                        problem = $"export-sword: unknown module \"{name}\"; known: {string.Join(", ", SwordModule.All.Select(m => $"{m.Abbreviation} ({m.Name}, {m.Database})"))}";
                        return false;
                    }
                    if (!modules.Contains(module))
                        modules.Add(module);
                    break;
                case "--verify":
                    verify = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    problem = args[i] is "--out" or "--module"
                        ? $"export-sword: {args[i]} needs a value"
                        : $"export-sword: unknown argument \"{args[i]}\"";
                    return false;
            }
        }
        options = new Options(outDir, modules.Count > 0 ? modules : SwordModule.All, verify, help);
        return true;
    }

    static string? DefaultOutDir() =>
        RepositoryRoot.Above(Directory.GetCurrentDirectory()) is { } root ? Path.Combine(root, "assets", "scripture") : null;
}
