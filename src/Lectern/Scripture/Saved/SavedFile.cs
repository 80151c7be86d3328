/*
 * Turns kept entries and the reading history into versioned JSON text and back again. `Write`
 * streams both lists into one object. `Read` checks the format and version before anything else,
 * then builds each list item through the small field readers (`Book`, `Number`, `Text`, `TimeOf`).
 * Those signal bad input with a `FormatException`, which `Read` catches item by item and records
 * as a problem line, while the same exception raised outside an item ends the whole read. No state
 * is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lectern.Scripture.Saved;

/// <summary>What an import file held: the entries that can be merged, the passages read, and one line for each bad entry.</summary>
public sealed record SavedFileContents(List<SavedEntry> Entries, List<HistoryEntry> History, List<string> Problems);

/// <summary>
/// The file a reader takes kept verses along in: versioned JSON with each entry's book code, chapter, verse, kind,
/// colour, group, text and time (docs/saved-format.md). Reading it names each bad entry by its index and goes on.
/// </summary>
public static class SavedFile
{
    /// <summary>
    /// `Read` compares this exactly, case included, so changing it makes files already exported
    /// unreadable.
    /// </summary>
    public const string Format = "lectern-saved";
    /// <summary>
    /// Written into each file and also the highest version `Read` accepts. Raising it leaves lower
    /// versions accepted, so `Read` must still understand them.
    /// </summary>
    public const int Version = 1;

    static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>The entries and passages read as the file's text.</summary>
    public static string Write(IEnumerable<SavedEntry> entries, IEnumerable<HistoryEntry> history, DateTimeOffset exported)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes it;
        // taking the bytes earlier could lose the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            // Informational only: `Read` does not look at it.
            w.WriteString("exported", Time(exported.ToUnixTimeMilliseconds()));
            w.WriteStartArray("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("book", e.Verses.Book);
                w.WriteNumber("chapter", e.Verses.Chapter);
                w.WriteNumber("verse", e.Verses.Verse);
                // Left out for a single verse, which `Entry` restores by falling back to "verse":
                // John 3:16–17 writes 16 and 17, John 3:16 only 16.
                if (e.Verses.LastVerse != e.Verses.Verse) w.WriteNumber("lastVerse", e.Verses.LastVerse);
                w.WriteString("kind", ReaderStore.KindName(e.Kind));
                if (ReaderStore.ColourKey(e.Colour) is { } c) w.WriteString("colour", c); else w.WriteNull("colour");
                if (e.Group != null) w.WriteString("group", e.Group); else w.WriteNull("group");
                if (e.Text != null) w.WriteString("text", e.Text); else w.WriteNull("text");
                w.WriteString("time", Time(e.Time));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("history");
            foreach (var h in history)
            {
                w.WriteStartObject();
                w.WriteString("book", h.Book);
                w.WriteNumber("chapter", h.Chapter);
                w.WriteString("time", Time(h.Time));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// UTC with exactly three decimals, so `TimeOf` gets the same millisecond back; 0 becomes
    /// 1970-01-01T00:00:00.000Z. T and Z are quoted to be taken literally.
    /// </summary>
    static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Reads a file's text. A file that is not this format at all throws; a bad entry is a problem and is left out.</summary>
    /// <exception cref="FormatException">the text is not JSON, not this format, or of a newer version.</exception>
    public static SavedFileContents Read(string json)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted. A parse failure is rethrown as
        // `FormatException`, so callers meet the same type as for a wrong format or version.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException($"not JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            // The order matters: `TryGetProperty` throws on anything but an object, and
            // `GetString` on a number or a list.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                throw new FormatException($"not a file of kept verses: it needs \"format\": \"{Format}\"");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1)
                throw new FormatException("\"version\" must be a whole number from 1");
            if (version > Version)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"version {version} is newer than this Lectern reads ({Version})"));
            var entries = new List<SavedEntry>();
            var history = new List<HistoryEntry>();
            var problems = new List<string>();
            if (root.TryGetProperty("entries", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"entries\" must be a list");
                // Counts from 0 and advances past bad items too, so it matches the place in the
                // file: if the second of three is bad, the problem says "entry 1" and two entries
                // are kept.
                int i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    try { entries.Add(Entry(item)); }
                    catch (FormatException e) { problems.Add(string.Create(CultureInfo.InvariantCulture, $"entry {i}: {e.Message}")); }
                    i++;
                }
            }
            // A "history" that is absent or not a list gives no passages, whereas "entries" of the
            // wrong type rejects the file.
            if (root.TryGetProperty("history", out var read) && read.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var item in read.EnumerateArray())
                {
                    try { history.Add(new HistoryEntry(Book(item), Number(item, "chapter"), TimeOf(item))); }
                    catch (FormatException e) { problems.Add(string.Create(CultureInfo.InvariantCulture, $"history {i}: {e.Message}")); }
                    i++;
                }
            }
            return new SavedFileContents(entries, history, problems);
        }
    }

    /// <summary>
    /// Checks run in order and the first failure throws, so an entry with several faults yields one
    /// problem line.
    /// </summary>
    static SavedEntry Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("it is not an object");
        var book = Book(e);
        int chapter = Number(e, "chapter"), verse = Number(e, "verse");
        // An explicit null counts as absent, giving a range of one verse.
        int last = e.TryGetProperty("lastVerse", out var lv) && lv.ValueKind != JsonValueKind.Null ? Number(e, "lastVerse") : verse;
        if (last < verse) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"lastVerse\" {last} is before \"verse\" {verse}"));
        var kindText = Text(e, "kind") ?? throw new FormatException("\"kind\" is missing (bookmark, highlight or note)");
        var kind = ReaderStore.KindOf(kindText);
        // Colour is read only for a highlight; on other kinds it is ignored, whatever it holds.
        var colour = kind == SavedKind.Highlight ? ReaderStore.ColourOf(Text(e, "colour")) : HighlightColour.None;
        if (kind == SavedKind.Highlight && colour == HighlightColour.None) throw new FormatException("a highlight needs a \"colour\" (yellow, green, blue, pink)");
        var text = Text(e, "text");
        if (kind == SavedKind.Note && string.IsNullOrWhiteSpace(text)) throw new FormatException("a note needs a \"text\"");
        var group = kind == SavedKind.Bookmark ? Text(e, "group") : null;
        // The file carries no ids, hence 0. A blank group becomes null and " Psalms " becomes
        // "Psalms"; text is kept only for a note, already checked above as not blank.
        return new SavedEntry(0, kind, new VerseRange(book, chapter, verse, last), colour,
            string.IsNullOrWhiteSpace(group) ? null : group.Trim(), kind == SavedKind.Note ? text!.Trim() : null, TimeOf(e));
    }

    static string Book(JsonElement e)
    {
        var book = Text(e, "book") ?? throw new FormatException("\"book\" is missing");
        return BookCodes.IsKnown(book) ? book : throw new FormatException($"\"book\" \"{book}\" is not a book code (GEN … REV)");
    }

    /// <summary>
    /// Accepts 1 up to the largest int; 0, 3.5 and 3000000000 are refused with the raw value in the
    /// message.
    /// </summary>
    static int Number(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var p)) throw new FormatException($"\"{name}\" is missing");
        if (!p.TryGetInt32(out int n) || n < 1) throw new FormatException($"\"{name}\" must be a whole number from 1, not {p.GetRawText()}");
        return n;
    }

    /// <summary>
    /// Null means absent or JSON null, and the caller decides whether that is an error.
    /// </summary>
    static string? Text(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null) return null;
        return p.ValueKind == JsonValueKind.String ? p.GetString() : throw new FormatException($"\"{name}\" must be a text, not {p.GetRawText()}");
    }

    static long TimeOf(JsonElement e)
    {
        var t = Text(e, "time") ?? throw new FormatException("\"time\" is missing");
        // A time without an offset is taken as UTC, and a given offset is honoured: 10:30+01:00
        // equals 09:30Z. Digits finer than a millisecond are dropped.
        return DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToUnixTimeMilliseconds()
            : throw new FormatException($"\"time\" \"{t}\" is not a date and time (2027-01-01T09:30:00Z)");
    }
}
