using System.Globalization;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Desktop;

/// <summary>
/// `lectern search`: one line a matching verse, "Title C:V  text", in reading order, then the number of matches.
/// It opens the database alone, without a world, so that it answers as fast as a shell tool.
/// </summary>
public static class SearchCommand
{
    /// <summary>
    /// Returns the exit code: 0 searched (matches or none), 1 the query cannot be read, 2 the database could not be
    /// read. With <paramref name="syntax"/>, AND, OR, NOT and brackets are operators; without it they are words.
    /// </summary>
    public static int Run(string query, int? translation, int? limit, string? dataDir, string? assetDir, TextWriter output, TextWriter error,
        bool syntax = false)
    {
        var data = dataDir ?? WorldOptions.DefaultDataDirectory();
        var assets = assetDir ?? WorldOptions.DefaultAssetDirectory();
        var database = BibleAccessAPI.DatabaseNameFor(translation ?? SettingKeys.Translation.Read(new StoredSettings(data, readOnly: true)));
        SearchResult found;
        try
        {
            Directory.CreateDirectory(data);
            using var service = new DataService(database, data, assets);
            found = service.Search(query, limit ?? int.MaxValue, syntax: syntax);
        }
        catch (SearchQueryException e)
        {
            return CannotSearch(error, e.Message, ExitCodes.BadInput);
        }
        catch (DatabaseUnavailableException e)
        {
            return CannotSearch(error, $"{e.Message} ({e.Details})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            return CannotSearch(error, $"{database}: {e.Message}");
        }
        BookNameTable names;
        try { names = BookNameTable.ForDatabase(database, assets); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { names = BookNameTable.English; }
        foreach (var match in found.Matches)
            output.WriteLine(Line(match, names));
        output.WriteLine(Count(found));
        return ExitCodes.Done;
    }

    /// <summary>"John 3:16  For God so loved…"; a heading is marked as the psalm's title or the epistle's subscription.</summary>
    public static string Line(SearchMatch match, BookNameTable names)
    {
        var v = match.Verse;
        var mark = match.Heading switch { HeadingPlace.Before => " (heading)", HeadingPlace.After => " (subscription)", _ => "" };
        return string.Create(CultureInfo.InvariantCulture, $"{names.NameOf(v.BookCode)} {v.Chapter}:{v.Verse}{mark}  {match.Text}");
    }

    static string Count(SearchResult found)
    {
        var total = found.Total == 1 ? "1 match" : found.Total.ToString(CultureInfo.InvariantCulture) + " matches";
        return found.Verses.Count < found.Total ? $"{total}, the first {found.Verses.Count} shown" : total;
    }

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotSearch(TextWriter error, string reason, int code = ExitCodes.Failed)
    {
        error.WriteLine("lectern: cannot search: " + reason.ReplaceLineEndings(" "));
        return code;
    }
}
