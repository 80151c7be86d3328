using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lectern.Scripture;

namespace Lectern.Tools;

/// <summary>What the manifest records of one file: its SHA-256 and how many lines (verses, headings) each book has.</summary>
public sealed record ManifestEntry(string File, string Sha256, IReadOnlyList<(string Book, int Lines)> Books);

/// <summary>A file that does not match the manifest, or a manifest that cannot be read.</summary>
public sealed class ManifestMismatchException(string message) : Exception(message);

/// <summary>
/// The manifest beside the exports, "manifest.json": for each export and each headings file, its SHA-256 and its
/// line count per book, in reader order. The build checks every file it reads against it, so an export cut short or
/// changed by accident is refused, by file and by the first book that differs, before anything is built.
/// </summary>
public static class ExportManifest
{
    public const string FileName = "manifest.json";

    /// <summary>The files the manifest covers: the exports and the headings beside them.</summary>
    public static readonly string[] Patterns = ["*" + ScriptureDatabaseBuilder.ExportSuffix, "*" + HeadingsFile.Suffix];

    /// <summary>The files of <paramref name="directory"/> that the manifest covers, by name.</summary>
    public static List<string> CoveredFiles(string directory) =>
        [.. Patterns.SelectMany(p => Directory.GetFiles(directory, p)).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal)];

    /// <summary>Describes the file at <paramref name="path"/> as the manifest records it.</summary>
    /// <exception cref="InvalidDataException">a ".gz" file that is not gzip-compressed; the message names it.</exception>
    public static ManifestEntry Describe(string path)
    {
        string sha;
        using (var file = File.OpenRead(path)) sha = Convert.ToHexStringLower(SHA256.HashData(file));
        try { return new ManifestEntry(Path.GetFileName(path), sha, CountBooks(path)); }
        catch (InvalidDataException e) when (!e.Message.StartsWith(path, StringComparison.Ordinal)) { throw ScriptureDatabaseBuilder.NotGzip(path, e); }
    }

    /// <summary>Lines per book, by each line's leading book code, in the order the books first appear.</summary>
    static List<(string Book, int Lines)> CountBooks(string path)
    {
        var counts = new List<(string Book, int Lines)>();
        using var input = CheckedGzip.OpenRead(path);
        using var reader = new StreamReader(input, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            var blank = line.IndexOf(' ', StringComparison.Ordinal);
            var book = blank < 0 ? line : line[..blank];
            if (counts.Count > 0 && counts[^1].Book == book) counts[^1] = (book, counts[^1].Lines + 1);
            else
            {
                var at = counts.FindIndex(c => c.Book == book);
                if (at >= 0) counts[at] = (book, counts[at].Lines + 1);
                else counts.Add((book, 1));
            }
        }
        return counts;
    }

    /// <summary>Writes the manifest of <paramref name="entries"/> to <paramref name="directory"/>, replacing the file once it is whole.</summary>
    public static void Write(string directory, IEnumerable<ManifestEntry> entries)
    {
        var files = new JsonObject();
        foreach (var e in entries.OrderBy(e => e.File, StringComparer.Ordinal))
        {
            var books = new JsonObject();
            foreach (var (book, lines) in e.Books) books[book] = lines;
            files[e.File] = new JsonObject { ["sha256"] = e.Sha256, ["books"] = books };
        }
        var text = new JsonObject { ["files"] = files }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        var path = Path.Combine(directory, FileName);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text, new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>Writes the manifest of every covered file in <paramref name="directory"/>.</summary>
    public static IReadOnlyList<ManifestEntry> WriteAll(string directory)
    {
        var entries = CoveredFiles(directory).Select(name => Describe(Path.Combine(directory, name))).ToList();
        Write(directory, entries);
        return entries;
    }

    /// <summary>Records <paramref name="written"/> (paths in <paramref name="directory"/>) in its manifest, keeping the other files' entries.</summary>
    public static void Update(string directory, IEnumerable<string> written)
    {
        var entries = File.Exists(Path.Combine(directory, FileName)) ? Read(directory) : [];
        foreach (var path in written)
            entries[Path.GetFileName(path)] = Describe(path);
        Write(directory, entries.Values);
    }

    /// <summary>The manifest of <paramref name="directory"/>, by file name.</summary>
    /// <exception cref="ManifestMismatchException">there is none, or it is not a manifest.</exception>
    public static Dictionary<string, ManifestEntry> Read(string directory)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
            throw new ManifestMismatchException($"{path} does not exist; write it with {Tools.ProgramName} manifest --source {directory}");
        var entries = new Dictionary<string, ManifestEntry>(StringComparer.Ordinal);
        try
        {
            var files = JsonNode.Parse(File.ReadAllText(path))?["files"]?.AsObject()
                ?? throw new JsonException("it has no \"files\" object");
            foreach (var (name, node) in files)
            {
                var sha = node?["sha256"]?.GetValue<string>() ?? throw new JsonException($"\"{name}\" has no \"sha256\"");
                var books = (node["books"]?.AsObject() ?? throw new JsonException($"\"{name}\" has no \"books\""))
                    .Select(b => (b.Key, b.Value?.GetValue<int>() ?? throw new JsonException($"\"{name}\" has no count for {b.Key}")))
                    .ToList();
                entries[name] = new ManifestEntry(name, sha, books);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new ManifestMismatchException($"{path} is not a manifest: {e.Message}");
        }
        return entries;
    }

    /// <summary>
    /// Checks the file at <paramref name="path"/> against <paramref name="manifest"/>: the SHA-256 first, and when
    /// that differs the counts, to name the first book that differs.
    /// </summary>
    /// <exception cref="ManifestMismatchException">the file is not in the manifest or does not match it.</exception>
    /// <exception cref="InvalidDataException">a ".gz" file that is not gzip-compressed.</exception>
    public static void Check(string path, IReadOnlyDictionary<string, ManifestEntry> manifest)
    {
        var name = Path.GetFileName(path);
        if (!manifest.TryGetValue(name, out var expected))
            throw new ManifestMismatchException($"{path} is not in the {FileName} beside it");
        var actual = Describe(path);
        if (actual.Sha256 == expected.Sha256) return;
        var want = expected.Books.ToDictionary(b => b.Book, b => b.Lines);
        var have = actual.Books.ToDictionary(b => b.Book, b => b.Lines);
        var differing = want.Keys.Union(have.Keys)
            .OrderBy(b => BookCodes.IsKnown(b) ? BookCodes.OrderOf(b) : int.MaxValue).ThenBy(b => b, StringComparer.Ordinal)
            .FirstOrDefault(b => want.GetValueOrDefault(b) != have.GetValueOrDefault(b));
        var what = name.EndsWith(HeadingsFile.Suffix, StringComparison.Ordinal) ? "headings" : "verses";
        throw new ManifestMismatchException(differing == null
            ? $"{path} does not match {FileName}: its SHA-256 is {actual.Sha256}, not {expected.Sha256}, though every book has its count"
            : string.Create(CultureInfo.InvariantCulture,
                $"{path} does not match {FileName}: {differing} has {have.GetValueOrDefault(differing)} {what}, not {want.GetValueOrDefault(differing)}"));
    }
}
