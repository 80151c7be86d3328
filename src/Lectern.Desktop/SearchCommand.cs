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
    /// <summary>Returns the exit code: 0 searched (matches or none), 2 the query or the database could not be read.</summary>
    public static int Run(string query, int? translation, int? limit, string? dataDir, string? assetDir, TextWriter output, TextWriter error)
    {
        var data = dataDir ?? WorldOptions.DefaultDataDirectory();
        var assets = assetDir ?? WorldOptions.DefaultAssetDirectory();
        var database = BibleAccessAPI.DatabaseNameFor(translation ?? SettingKeys.Translation.Read(new StoredSettings(data, readOnly: true)));
        SearchResult found;
        try
        {
            Directory.CreateDirectory(data);
            using var service = new DataService(database, data, assets);
            found = service.Search(query, limit ?? int.MaxValue);
        }
        catch (SearchQueryException e)
        {
            return CannotSearch(error, e.Message);
        }
        catch (DatabaseUnavailableException e)
        {
            return CannotSearch(error, $"{e.Message} ({e.Details})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            return CannotSearch(error, $"{database}: {e.Message}");
        }
        var titles = new BibleAccessAPI();
        foreach (var verse in found.Verses)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{titles.RetrieveTitle(verse.BookCode)} {verse.Chapter}:{verse.Verse}  {verse.Text}"));
        output.WriteLine(Count(found));
        return ExitCodes.Done;
    }

    static string Count(SearchResult found)
    {
        var total = found.Total == 1 ? "1 match" : found.Total.ToString(CultureInfo.InvariantCulture) + " matches";
        return found.Verses.Count < found.Total ? $"{total}, the first {found.Verses.Count} shown" : total;
    }

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotSearch(TextWriter error, string reason)
    {
        error.WriteLine("lectern: cannot search: " + reason.ReplaceLineEndings(" "));
        return ExitCodes.Failed;
    }
}
