using System.CommandLine;
using System.Globalization;
using Lectern.Scripture.Saved;

namespace Lectern.Tools;

/// <summary>
/// `lectern-tools saved-drill`: makes N changes to the reader database of a data folder, one transaction each, and
/// prints "done K" the moment change K is written. A durability drill: stop the program at any moment (kill -9) and
/// every change it reported must still be there, in a file SQLite finds whole.
/// </summary>
public static class SavedDrillCommand
{
    public static Command Create(ToolContext context)
    {
        var dataDir = new Option<string>("--data-dir") { HelpName = "DIR", Required = true, Description = "The data folder whose reader.db is changed" };
        var changes = new Option<int>("--changes") { HelpName = "N", DefaultValueFactory = _ => 100, Description = "How many changes to make (default 100)" };
        var command = new Command("saved-drill", "Makes N changes to DIR/reader.db, one transaction each, printing \"done K\" as each is written (a durability drill)") { dataDir, changes };
        command.SetAction(r => Run(r.GetValue(dataDir)!, r.GetValue(changes), context.Output, context.Error));
        return command;
    }

    /// <summary>The verse change <paramref name="k"/> touches and what it leaves there, so that a check can say what must be held.</summary>
    public static (SavedKind Kind, VerseRange Verse, string Text) Change(int k)
    {
        var verse = new VerseRange("PSA", 119, k % 176 + 1);
        return (k % 3) switch
        {
            0 => (SavedKind.Note, verse, "drill note " + k.ToString(CultureInfo.InvariantCulture)),
            1 => (SavedKind.Highlight, verse, ""),
            _ => (SavedKind.Bookmark, verse, ""),
        };
    }

    static int Run(string dataDir, int changes, TextWriter output, TextWriter error)
    {
        if (changes < 1)
        {
            error.WriteLine($"saved-drill: --changes must be 1 or more, not {changes}");
            return ExitCodes.BadInput;
        }
        try
        {
            using var store = ReaderStore.Open(dataDir);
            for (int k = 0; k < changes; k++)
            {
                var (kind, verse, text) = Change(k);
                switch (kind)
                {
                    case SavedKind.Note: store.SetNote(verse, text); break;
                    case SavedKind.Highlight: store.SetHighlight(verse, HighlightColour.Green); break;
                    default: store.SetBookmark(verse, true, "Drill"); break;
                }
                output.WriteLine("done " + k.ToString(CultureInfo.InvariantCulture));
                output.Flush();
            }
            return ExitCodes.Done;
        }
        catch (Exception e) when (e is ReaderStoreException or IOException or SQLite.SQLiteException)
        {
            error.WriteLine("saved-drill: " + e.Message);
            return ExitCodes.Failed;
        }
    }
}
