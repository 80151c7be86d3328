using System.Text;
using SQLite;

namespace Lectern.Scripture;

/// <summary>A search query that cannot be run; the message says why, in one line.</summary>
public sealed class SearchQueryException(string message) : Exception(message);

/// <summary>What a search found: the first verses in reading order, and how many verses match in all.</summary>
public sealed record SearchResult(IReadOnlyList<BibleText> Verses, int Total);

/// <summary>
/// The full-text index of a scripture database and the queries on it. The index folds case and accents, so
/// "senor" finds "Señor" and "jehova" finds "Jehová". A query is words (all must occur), "a phrase", a prefix*,
/// and OR, AND, NOT and parentheses in capitals; it always reaches the database as a parameter.
/// </summary>
public static class ScriptureSearch
{
    public const string IndexTable = "BibleSearch";

    /// <summary>Builds the index over <see cref="BibleText"/>; the verse text is not stored twice.</summary>
    public static void CreateIndex(SQLiteConnection db)
    {
        db.Execute($"Drop Table If Exists {IndexTable}");
        db.Execute($"Create Virtual Table {IndexTable} Using fts5(Text, content='BibleText', content_rowid='Row', "
            + "tokenize='unicode61 remove_diacritics 2')");
        db.Execute($"Insert Into {IndexTable}({IndexTable}) Values('rebuild')");
    }

    /// <summary>
    /// Runs <paramref name="query"/>: the first <paramref name="limit"/> matching verses in reading order, and the
    /// number of all matches. Throws <see cref="SearchQueryException"/> for a query that cannot be read.
    /// </summary>
    public static SearchResult Search(SQLiteConnection db, string query, int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        var match = ToMatchExpression(query);
        try
        {
            var verses = db.Query<BibleText>($"Select BibleText.* From {IndexTable} Join BibleText On BibleText.Row = {IndexTable}.rowid "
                + $"Where {IndexTable} Match ? Order By {IndexTable}.rowid Limit ?", match, limit);
            // Fewer than asked for is all there are; a full page needs counting. So does an empty one: a query the
            // index cannot read ends the row reading quietly, and only the count reports it.
            var total = verses.Count > 0 && verses.Count < limit ? verses.Count
                : db.ExecuteScalar<int>($"Select count(*) From {IndexTable} Where {IndexTable} Match ?", match);
            return new SearchResult(verses, total);
        }
        catch (SQLiteException e) when (e.Message.StartsWith("fts5:", StringComparison.Ordinal) || e.Message.Contains("syntax error", StringComparison.Ordinal))
        {
            throw new SearchQueryException($"the query {query.Trim()} cannot be read: {e.Message}");
        }
        catch (SQLiteException e) when (e.Message.Contains("no such table", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the database has no search index ({e.Message}); rebuild it with lectern-tools build-db", e);
        }
    }

    /// <summary>
    /// The query as the index reads it. Quoted phrases, parentheses, plain words and prefixes pass unchanged; a word
    /// with punctuation in it ("Lord's", "well-pleased") becomes a phrase of its words, as the index splits verse
    /// text at punctuation too.
    /// </summary>
    public static string ToMatchExpression(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (string.IsNullOrWhiteSpace(query)) throw new SearchQueryException("the query is empty");
        var expression = new StringBuilder();
        var i = 0;
        while (i < query.Length)
        {
            var c = query[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (expression.Length > 0) expression.Append(' ');
            if (c is '(' or ')') { expression.Append(c); i++; continue; }
            if (c == '"')
            {
                var close = query.IndexOf('"', i + 1);
                if (close < 0) throw new SearchQueryException($"the quotation mark at character {i + 1} of {query.Trim()} is not closed");
                expression.Append(query, i, close - i + 1);
                i = close + 1;
                if (i < query.Length && query[i] == '*') { expression.Append('*'); i++; }
                continue;
            }
            var start = i;
            while (i < query.Length && !char.IsWhiteSpace(query[i]) && query[i] is not ('"' or '(' or ')')) i++;
            var word = query[start..i];
            var prefix = word.Length > 1 && word[^1] == '*';
            var stem = prefix ? word[..^1] : word;
            if (stem.All(char.IsLetterOrDigit))
                expression.Append(word);
            else
                expression.Append('"').Append(stem).Append('"').Append(prefix ? "*" : "");
        }
        return expression.ToString();
    }
}
