using System.Text;
using Lectern.Scripture;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>The WEB export when it is in assets/scripture, else a synthetic text of the same shape and size.</summary>
static class ScriptureBenchData
{
    /// <summary>A verse-per-line file to build from (gzip-compressed when it is the real export).</summary>
    public static string Export(string workDirectory)
    {
        var dir = Path.Combine(RepositoryRoot.Assets(), "scripture");
        if (Directory.Exists(dir))
        {
            var web = Directory.GetFiles(dir, "*" + ScriptureDatabaseBuilder.ExportSuffix)
                .FirstOrDefault(f => ScriptureDatabaseBuilder.DatabaseFor(f) == "BIBLE_WEB_v50");
            if (web != null) return web;
        }
        var path = Path.Combine(workDirectory, "synthetic.vpl.txt");
        File.WriteAllText(path, Synthetic());
        return path;
    }

    static readonly int[] ChapterCounts =
    [
        50, 40, 27, 36, 34, 24, 21, 4, 31, 24, 22, 25, 29, 36, 10, 13, 10, 42, 150, 31, 12, 8, 66, 52, 5, 48, 12, 14, 3, 9, 1, 4, 7, 3, 3, 3, 2, 14, 4,
        28, 16, 24, 21, 28, 16, 16, 13, 6, 6, 4, 4, 5, 3, 6, 4, 3, 1, 13, 5, 5, 3, 5, 1, 1, 1, 22,
    ];

    /// <summary>66 books with their chapter counts, 26 verses a chapter (Psalm 119 has 176), verses of about 130 characters.</summary>
    static string Synthetic()
    {
        var codes = BookCodes.All.Select(b => b.Code).Where(c => !BookCodes.IsDeuterocanonical(c)).ToArray();
        var sb = new StringBuilder();
        for (int b = 0; b < codes.Length; b++)
            for (int c = 1; c <= ChapterCounts[b]; c++)
            {
                int verses = (codes[b], c) == ("PSA", 119) ? 176 : 26;
                for (int v = 1; v <= verses; v++)
                    sb.Append(codes[b]).Append(' ').Append(c).Append(':').Append(v)
                      .Append(" And it came to pass, when the people heard these words, that they went up to the house and spoke of all that was done there.\n");
            }
        return sb.ToString();
    }

    /// <summary>An asset directory with a built "BIBLE_WEB_v50" beside the repository's scenes, templates, images and fonts.</summary>
    public static string BuildAssets() => BuildAssets([]);

    /// <summary>
    /// The same, with the other translations named built from their real exports too, and the reading scene's product
    /// list: an asset directory the whole reading scene runs on.
    /// </summary>
    public static string BuildAssets(IReadOnlyList<string> more)
    {
        var assets = Directory.CreateTempSubdirectory("lectern-bench-assets-").FullName;
        var export = Export(assets);
        ScriptureDatabaseBuilder.BuildTranslation(export, Path.Combine(assets, "BIBLE_WEB_v50"));
        var dir = Path.Combine(RepositoryRoot.Assets(), "scripture");
        foreach (var database in more)
        {
            var other = Directory.GetFiles(dir, "*" + ScriptureDatabaseBuilder.ExportSuffix).Single(f => ScriptureDatabaseBuilder.DatabaseFor(f) == database);
            ScriptureDatabaseBuilder.BuildTranslation(other, Path.Combine(assets, database));
        }
        if (more.Count > 0) File.Copy(Path.Combine(RepositoryRoot.Assets(), "Sanctuary.csv"), Path.Combine(assets, "Sanctuary.csv"));
        foreach (var sub in new[] { "scenes", "resources", "images", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(assets, sub), Path.Combine(RepositoryRoot.Assets(), sub));
        return assets;
    }
}
