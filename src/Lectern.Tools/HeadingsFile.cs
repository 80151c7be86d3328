using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Lectern.Scripture;

namespace Lectern.Tools;

/// <summary>One heading of an export: "PSA 23:1 before A Psalm by David."</summary>
public sealed record Heading(string Code, int Chapter, int Verse, HeadingPlace Place, string Text)
{
    public string ToLine() => $"{Code} {Chapter}:{Verse} {HeadingsFile.PlaceWord(Place)} {Text}";
}

/// <summary>
/// The headings carried beside a verse-per-line export, in DATABASE.headings.txt: UTF-8 without a byte-order
/// mark, one heading a line ending in a line feed, in reading order. The verse-per-line format has no place for
/// them, so they live in a file of their own.
/// </summary>
public static partial class HeadingsFile
{
    public const string Suffix = ".headings.txt";

    const string BeforeWord = "before", AfterWord = "after";

    public static string PlaceWord(HeadingPlace place) => place == HeadingPlace.Before ? BeforeWord : AfterWord;

    /// <summary>The headings file that goes with the export at <paramref name="exportPath"/>.</summary>
    public static string BesideExport(string exportPath)
    {
        var name = Path.GetFileName(exportPath);
        // The committed exports are compressed; the tests' small ones are not.
        var stem = new[] { ScriptureDatabaseBuilder.ExportSuffix, ".vpl.txt" }
            .FirstOrDefault(s => name.EndsWith(s, StringComparison.OrdinalIgnoreCase)) is { } suffix
            ? name[..^suffix.Length]
            : Path.GetFileNameWithoutExtension(name);
        return Path.Combine(Path.GetDirectoryName(exportPath) ?? "", stem + Suffix);
    }

    /// <summary>Writes the headings, replacing the file only once it is whole.</summary>
    public static void Write(IEnumerable<Heading> headings, string path)
    {
        var temporary = path + ".tmp";
        try
        {
            using (var writer = new StreamWriter(temporary, false, new UTF8Encoding(false)))
            {
                writer.NewLine = "\n";
                foreach (var heading in headings)
                    writer.WriteLine(heading.ToLine());
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>Reads a headings file; a line that is not "CODE C:V before|after text" is a <see cref="VplFormatException"/>.</summary>
    public static List<Heading> Read(string path)
    {
        var name = Path.GetFileName(path);
        var headings = new List<Heading>();
        var number = 0;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            number++;
            var match = LineFormat().Match(line);
            if (!match.Success)
                throw new VplFormatException(name, number, $"\"{Shorten(line)}\" is not \"CODE CHAPTER:VERSE before|after text\"");
            var code = match.Groups["code"].Value;
            if (!BookCodes.IsKnown(code))
                throw new VplFormatException(name, number, $"the book code \"{code}\" is not a known book");
            headings.Add(new Heading(code, Int(match.Groups["chapter"].Value), Int(match.Groups["verse"].Value),
                match.Groups["place"].Value == BeforeWord ? HeadingPlace.Before : HeadingPlace.After, match.Groups["text"].Value));
        }
        return headings;
    }

    static int Int(string digits) => int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    [GeneratedRegex(@"^(?<code>[0-9A-Z]{3}) (?<chapter>[1-9][0-9]{0,2}):(?<verse>[1-9][0-9]{0,2}) (?<place>before|after) (?<text>\S.*)$")]
    private static partial Regex LineFormat();
}
