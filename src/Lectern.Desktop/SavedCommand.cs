/*
 * Runs the three `saved` commands against the reader's store and turns each outcome into an exit
 * code. Each command hands its work to WithStore, which opens the store, runs the work and
 * disposes the store before the code is returned. Results go to the output writer; failures and
 * warnings go to the error writer, with failures passing through Fail. Import reads and parses its
 * file before the store is opened, so a file that can't be used leaves the store untouched.
 */
using System.Globalization;
using Lectern.Runtime;
using Lectern.Scripture.Saved;

namespace Lectern.Desktop;

/// <summary>
/// `lectern saved`: the kept verses as the Saved tab lists them, newest first, then the passages read under "Recent";
/// `saved export FILE` writes them as a file of kept verses; `saved import FILE` merges one in.
/// </summary>
public static class SavedCommand
{
    public static int List(string? dataDir, TextWriter output, TextWriter error) => WithStore(dataDir, error, store =>
    {
        var entries = store.List();
        if (entries.Count == 0) output.WriteLine(SavedTexts.Empty);
        foreach (var e in entries) output.WriteLine(e.Describe());
        var read = store.History();
        // The history is separate from the kept verses: with none kept but some passages read, the
        // empty text is followed by the Recent list.
        if (read.Count > 0)
        {
            output.WriteLine();
            output.WriteLine(SavedTexts.RecentHeading);
            // Times are Unix milliseconds, shown as a date in the machine's time zone with
            // invariant day and month names; a code without a book name is printed as it is.
            foreach (var h in read)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Scripture.BookCodes.NameOf(h.Book) ?? h.Book} {h.Chapter} · {DateTimeOffset.FromUnixTimeMilliseconds(h.Time).ToLocalTime():ddd d MMM yyyy}"));
        }
        return ExitCodes.Done;
    });

    public static int Export(string file, string? dataDir, TextWriter output, TextWriter error) => WithStore(dataDir, error, store =>
    {
        var entries = store.List();
        var text = SavedFile.Write(entries, store.History(), DateTimeOffset.UtcNow);
        try
        {
            // Written beside and moved into place, so that a failed export leaves an earlier file whole.
            var full = Path.GetFullPath(file);
            // The temporary file sits in the target's own directory, so the move need not cross
            // volumes.
            var temp = full + ".part";
            File.WriteAllText(temp, text);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Caught here rather than in WithStore so that the message names the export file.
            return Fail(error, $"cannot write {file}: {e.Message}", ExitCodes.Failed);
        }
        // Counts kept verses only, though the file holds the history too.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entries.Count} kept {(entries.Count == 1 ? "verse" : "verses")} written to {file}"));
        return ExitCodes.Done;
    });

    public static int Import(string file, string? dataDir, TextWriter output, TextWriter error)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, $"cannot read {file}: {e.Message}", ExitCodes.Failed);
        }
        SavedFileContents contents;
        try { contents = SavedFile.Read(json); }
        catch (FormatException e) { return Fail(error, $"{file}: {e.Message}", ExitCodes.BadInput); }
        return WithStore(dataDir, error, store =>
        {
            int changed = store.Merge(contents.Entries);
            store.MergeHistory(contents.History);
            foreach (var p in contents.Problems) error.WriteLine($"lectern: {file}: {p}; skipped");
            var skipped = contents.Problems.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $", {contents.Problems.Count} skipped") : "";
            // With 10 entries read and 3 changed, this reports 3 added or updated and 7 held
            // already.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{contents.Entries.Count} read from {file}: {changed} added or updated, {contents.Entries.Count - changed} held already{skipped}"));
            // Problems give BadInput even though the readable entries have been merged by now.
            return contents.Problems.Count > 0 ? ExitCodes.BadInput : ExitCodes.Done;
        });
    }

    static int WithStore(string? dataDir, TextWriter error, Func<ReaderStore, int> work)
    {
        var data = dataDir ?? WorldOptions.DefaultDataDirectory();
        try
        {
            using var store = ReaderStore.Open(data);
            // A store set aside is only a warning: the work goes on with the new one and decides
            // the exit code.
            if (store.SetAsidePath != null)
                error.WriteLine($"lectern: {ReaderStore.FileName} could not be read ({store.SetAsideReason}); it was set aside as {store.SetAsidePath} and a new one started");
            return work(store);
        }
        catch (Exception e) when (e is ReaderStoreException or IOException or UnauthorizedAccessException or SQLite.SQLiteException)
        {
            return Fail(error, e.Message, ExitCodes.Failed);
        }
    }

    /// <summary>
    /// Returns the code it is given, so a caller can report and return in one statement; line
    /// breaks become spaces to keep the report on one line.
    /// </summary>
    static int Fail(TextWriter error, string message, int code)
    {
        error.WriteLine("lectern: " + message.ReplaceLineEndings(" "));
        return code;
    }
}
