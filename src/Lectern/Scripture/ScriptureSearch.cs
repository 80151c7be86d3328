using SQLite;

namespace Lectern.Scripture;

/// <summary>
/// One match: the verse it belongs to, the text that matched (the verse's own, or a heading of it: a psalm title,
/// a Psalm 119 letter, a subscription) and where the query's words stand in that text.
/// </summary>
public sealed record SearchMatch(BibleText Verse, string Text, HeadingPlace? Heading, IReadOnlyList<TextSpan> Found);

/// <summary>What a search found: one page of matches in reading order, and how many there are in all.</summary>
public sealed record SearchResult(IReadOnlyList<SearchMatch> Matches, int Total, SearchQuery Query)
{
    /// <summary>The verses of <see cref="Matches"/>, in the same order.</summary>
    public IReadOnlyList<BibleText> Verses => [.. Matches.Select(m => m.Verse)];
}

/// <summary>
/// The full-text index of a scripture database and the queries on it. Verses and their headings are indexed
/// together, in reading order, each twice: once split at every mark and once with the hyphens and apostrophes inside
/// words taken out, so that "Bethel" and "beth el" both find "Beth-el". The index folds case and accents.
/// </summary>
public static class ScriptureSearch
{
    public const string IndexTable = "BibleSearch";

    /// <summary>Entries per verse row: the headings before it, the verse, the headings after it.</summary>
    const int Slots = 16;

    /// <summary>The slot of the verse's own text; headings before it take the slots below, those after it the ones above.</summary>
    const int VerseSlot = 7;

    /// <summary>
    /// Builds the index over <see cref="BibleText"/> and <see cref="BibleHeadings"/>. It keeps no text of its own:
    /// a match is read back from its verse.
    /// </summary>
    public static void CreateIndex(SQLiteConnection db)
    {
        db.Execute($"Drop Table If Exists {IndexTable}");
        db.Execute($"Create Virtual Table {IndexTable} Using fts5(Words, Joined, content='', "
            + "tokenize='unicode61 remove_diacritics 2', prefix='1 2')");
        var rows = db.Query<BibleText>("Select * From BibleText Order By Row").ToDictionary(v => (v.BookCode, v.Chapter, v.Verse), v => v.Row);
        var headings = db.Query<BibleHeadings>("Select * From BibleHeadings Order By rowid");
        db.RunInTransaction(() =>
        {
            var insert = $"Insert Into {IndexTable}(rowid, Words, Joined) Values(?, ?, ?)";
            foreach (var v in db.Query<BibleText>("Select * From BibleText Order By Row"))
                if (!string.IsNullOrWhiteSpace(v.Text))
                    db.Execute(insert, (long)v.Row * Slots + VerseSlot, SearchFolding.Split(v.Text), SearchFolding.Joined(v.Text));
            var used = new Dictionary<(int Row, HeadingPlace Place), int>();
            foreach (var h in headings)
            {
                if (!rows.TryGetValue((h.BookCode, h.Chapter, h.Verse), out var row))
                    throw new InvalidOperationException($"the heading \"{h.Text}\" belongs to {h.BookCode} {h.Chapter}:{h.Verse}, which has no verse");
                int n = used.GetValueOrDefault((row, h.Place));
                used[(row, h.Place)] = n + 1;
                int slot = h.Place == HeadingPlace.Before ? n : VerseSlot + 1 + n;
                if (h.Place == HeadingPlace.Before ? slot >= VerseSlot : slot >= Slots)
                    throw new InvalidOperationException($"{h.BookCode} {h.Chapter}:{h.Verse} has more headings than the index holds");
                db.Execute(insert, (long)row * Slots + slot, SearchFolding.Split(h.Text), SearchFolding.Joined(h.Text));
            }
        });
        db.Execute($"Insert Into {IndexTable}({IndexTable}) Values('optimize')");
    }

    /// <summary>
    /// Runs <paramref name="query"/>: <paramref name="limit"/> matches in reading order from the <paramref name="skip"/>th
    /// on, and the number of all. Throws <see cref="SearchQueryException"/> for a query that cannot be read.
    /// </summary>
    public static SearchResult Search(SQLiteConnection db, string query, int limit, int skip = 0, bool syntax = false) =>
        Search(db, SearchQuery.Parse(query, syntax), limit, skip);

    public static SearchResult Search(SQLiteConnection db, SearchQuery query, int limit, int skip = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        ArgumentOutOfRangeException.ThrowIfNegative(skip);
        // However the query is made, a search answers within its time: the engine is stopped past it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SQLitePCL.raw.sqlite3_progress_handler(db.Handle, ProgressSteps, _ => clock.Elapsed > TimeAllowed ? 1 : 0, null);
        try
        {
            var ids = db.QueryScalars<long>($"Select rowid From {IndexTable} Where {IndexTable} Match ? Order By rowid Limit ? Offset ?",
                query.Expression, limit, skip);
            // Fewer than asked for, from the start, is all there are; otherwise they need counting.
            var total = skip == 0 && ids.Count < limit ? ids.Count
                : db.ExecuteScalar<int>($"Select count(*) From {IndexTable} Where {IndexTable} Match ?", query.Expression);
            return new SearchResult(ids.Select(id => MatchOf(db, id, query)).ToList(), total, query);
        }
        catch (SQLiteException e) when (e.Message.Contains("no such table", StringComparison.Ordinal) || e.Message.Contains("no such column", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the database has no search index of this Lectern ({e.Message}); rebuild it with lectern-tools build-db", e);
        }
        catch (SQLiteException e) when (e.Result == SQLite3.Result.Interrupt)
        {
            throw new SearchQueryException("This search would take too long: try fewer words, or less common ones.");
        }
        catch (SQLiteException)
        {
            // Every word reaches the index quoted, so this would be a fault of ours; the reader still gets a sentence.
            throw new SearchQueryException("This search cannot be read; try plain words, or put a phrase in quotation marks.");
        }
        finally
        {
            SQLitePCL.raw.sqlite3_progress_handler(db.Handle, 0, null, null);
        }
    }

    /// <summary>The longest a search may run in the database before it is stopped.</summary>
    static readonly TimeSpan TimeAllowed = TimeSpan.FromMilliseconds(60);

    /// <summary>Engine steps between looks at the clock: a look costs far less than the steps between.</summary>
    const int ProgressSteps = 2000;

    static SearchMatch MatchOf(SQLiteConnection db, long id, SearchQuery query)
    {
        int row = (int)(id / Slots), slot = (int)(id % Slots);
        var verse = db.Query<BibleText>("Select * From BibleText Where Row=?", row).First();
        if (slot == VerseSlot) return new SearchMatch(verse, verse.Text, null, SearchFolding.Find(verse.Text, query.Terms));
        var place = slot < VerseSlot ? HeadingPlace.Before : HeadingPlace.After;
        int nth = slot < VerseSlot ? slot : slot - VerseSlot - 1;
        var heading = db.Query<BibleHeadings>("Select * From BibleHeadings Where BookCode=? And Chapter=? And Verse=? Order By rowid",
            verse.BookCode, verse.Chapter, verse.Verse).Where(h => h.Place == place).ElementAt(nth);
        return new SearchMatch(verse, heading.Text, place, SearchFolding.Find(heading.Text, query.Terms));
    }
}
