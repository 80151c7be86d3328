using System.Globalization;

namespace Lectern.Scripture;

/// <summary>A search query that cannot be run; the message says why, in a reader's sentence.</summary>
public sealed class SearchQueryException(string message) : Exception(message);

/// <summary>One word a query looks for, as the index compares it; a prefix term matches every word it starts.</summary>
public sealed record SearchTerm(string Key, bool Prefix);

/// <summary>
/// A query as a reader writes it, read into the index's own expression. Plain queries are words and "quoted
/// phrases", every one of which must occur; AND, OR, NOT and brackets are only operators when asked for
/// (<c>syntax</c>), and then only AND, OR and NOT in capitals. Every word reaches the index quoted, so nothing a
/// reader types is read as the index's own syntax, and the index never has to report an error of its own.
/// </summary>
public sealed class SearchQuery
{
    /// <summary>The longest query searched, in characters.</summary>
    public const int MaxLength = 500;

    /// <summary>The index's expression for the query.</summary>
    public string Expression { get; }

    /// <summary>The words looked for (not those after NOT), for showing where they are in a verse.</summary>
    public IReadOnlyList<SearchTerm> Terms { get; }

    SearchQuery(string expression, IReadOnlyList<SearchTerm> terms) => (Expression, Terms) = (expression, terms);

    /// <exception cref="SearchQueryException">The query is empty, too long or, with syntax, malformed.</exception>
    public static SearchQuery Parse(string query, bool syntax = false)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (string.IsNullOrWhiteSpace(query)) throw new SearchQueryException("Type a word to search for.");
        if (query.Length > MaxLength)
            throw new SearchQueryException(string.Create(CultureInfo.InvariantCulture,
                $"A search can be at most {MaxLength} characters long; this one has {query.Length}."));
        var tokens = Tokenize(query, syntax);
        var terms = new List<SearchTerm>();
        string expression;
        if (!syntax)
        {
            var parts = tokens.Where(t => t.Kind == Kind.Text).Select(t => Phrase(t, terms)).Where(p => p.Length > 0).Distinct().ToList();
            if (parts.Count == 0) throw NoWords(query);
            expression = string.Join(" AND ", parts);
        }
        else
        {
            var reader = new Reader(tokens, terms, query);
            expression = reader.ReadAll();
        }
        return new SearchQuery(expression, terms);
    }

    static SearchQueryException NoWords(string query) => new($"There is no word to search for in “{query.Trim()}”.");

    enum Kind { Text, Open, Close, And, Or, Not }

    /// <summary>A piece of the query: a word or a quoted phrase (its text, whether quoted, whether a prefix), or an operator.</summary>
    sealed record Token(Kind Kind, string Text = "", bool Quoted = false, bool Prefix = false);

    static List<Token> Tokenize(string query, bool syntax)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < query.Length)
        {
            char c = query[i];
            if (c == '"')
            {
                int close = query.IndexOf('"', i + 1);
                if (close < 0) throw new SearchQueryException("A quotation mark is not closed: put one after the last word of the phrase.");
                var text = query[(i + 1)..close];
                i = close + 1;
                bool prefix = i < query.Length && query[i] == '*';
                if (prefix) i++;
                tokens.Add(new Token(Kind.Text, text, Quoted: true, Prefix: prefix));
                continue;
            }
            if (syntax && c == '(') { tokens.Add(new Token(Kind.Open)); i++; continue; }
            if (syntax && c == ')') { tokens.Add(new Token(Kind.Close)); i++; continue; }
            if (SearchFolding.IsWordChar(c))
            {
                int start = i;
                while (i < query.Length && (SearchFolding.IsWordChar(query[i])
                    || (SearchFolding.IsJoiner(query[i]) && i + 1 < query.Length && SearchFolding.IsWordChar(query[i + 1])))) i++;
                var word = query[start..i];
                bool prefix = i < query.Length && query[i] == '*';
                if (prefix) i++;
                if (syntax && !prefix && word is "AND" or "OR" or "NOT")
                    tokens.Add(new Token(word switch { "AND" => Kind.And, "OR" => Kind.Or, _ => Kind.Not }));
                else
                    tokens.Add(new Token(Kind.Text, word, Prefix: prefix));
                continue;
            }
            i++; // any other mark is a space between words
        }
        return tokens;
    }

    /// <summary>
    /// The index's form of a word or phrase: its words quoted as one phrase; a word with a hyphen or apostrophe
    /// inside is either its parts in a row or the parts written together. Empty when it has no words.
    /// </summary>
    static string Phrase(Token token, List<SearchTerm> terms)
    {
        var words = SearchFolding.Words(token.Text).Select(w => token.Text.Substring(w.Word.Start, w.Word.Length)).ToList();
        if (words.Count == 0) return "";
        for (int k = 0; k < words.Count; k++)
            terms.Add(new SearchTerm(SearchFolding.Key(words[k]), token.Prefix && k == words.Count - 1));
        var star = token.Prefix ? "*" : "";
        var split = Quote(string.Join(' ', words.Select(SearchFolding.Split))) + star;
        var joined = Quote(string.Join(' ', words.Select(SearchFolding.Joined))) + star;
        return split == joined ? split : "(" + split + " OR " + joined + ")";
    }

    /// <summary>A phrase in double quotes; the words hold no quotation marks, since the query was split at them.</summary>
    static string Quote(string words) => "\"" + words + "\"";

    /// <summary>Reads a query with operators: OR binds loosest, then AND (written or not), then NOT.</summary>
    sealed class Reader(List<Token> tokens, List<SearchTerm> terms, string query)
    {
        int _at;
        bool _negated;

        Token? Peek => _at < tokens.Count ? tokens[_at] : null;

        public string ReadAll()
        {
            if (tokens.Count == 0) throw NoWords(query);
            var e = ReadOr();
            if (Peek is { } extra)
                throw new SearchQueryException(extra.Kind == Kind.Close
                    ? "A closing bracket has no opening bracket before it."
                    : $"The search cannot be read from {Describe(extra)} on.");
            return e;
        }

        string ReadOr()
        {
            var left = ReadAnd();
            while (Peek?.Kind == Kind.Or)
            {
                _at++;
                left = "(" + left + " OR " + ReadAnd("OR") + ")";
            }
            return left;
        }

        string ReadAnd(string? after = null)
        {
            var left = ReadNot(after);
            while (Peek is { Kind: Kind.And or Kind.Text or Kind.Open or Kind.Not } next)
            {
                if (next.Kind == Kind.Not)
                {
                    _at++;
                    bool was = _negated;
                    _negated = true;
                    var right = ReadPrimary("NOT");
                    _negated = was;
                    left = "(" + left + " NOT " + right + ")";
                    continue;
                }
                if (next.Kind == Kind.And) _at++;
                left = "(" + left + " AND " + ReadNot(next.Kind == Kind.And ? "AND" : null) + ")";
            }
            return left;
        }

        string ReadNot(string? after)
        {
            if (Peek?.Kind == Kind.Not)
                throw new SearchQueryException("NOT needs words before it: “shepherd NOT sheep” finds shepherd without sheep.");
            return ReadPrimary(after);
        }

        string ReadPrimary(string? after)
        {
            var t = Peek;
            if (t == null)
                throw new SearchQueryException(after == null
                    ? "A bracket is opened and not closed."
                    : $"{after} needs words after it as well as before it.");
            switch (t.Kind)
            {
                case Kind.Text:
                    _at++;
                    var phrase = Phrase(t, _negated ? [] : terms);
                    if (phrase.Length == 0) throw NoWords(query);
                    return phrase;
                case Kind.Open:
                    _at++;
                    if (Peek?.Kind == Kind.Close) throw new SearchQueryException("A pair of brackets has nothing in it.");
                    var inner = ReadOr();
                    if (Peek?.Kind != Kind.Close) throw new SearchQueryException("A bracket is opened and not closed.");
                    _at++;
                    return "(" + inner + ")";
                case Kind.Close:
                    throw new SearchQueryException(after == null
                        ? "A closing bracket has no opening bracket before it."
                        : $"{after} needs words after it as well as before it.");
                default:
                    throw new SearchQueryException(after == null
                        ? $"{Describe(t)} needs words before it as well as after it."
                        : $"{after} cannot be followed by {Describe(t)}.");
            }
        }

        static string Describe(Token t) => t.Kind switch
        {
            Kind.And => "AND",
            Kind.Or => "OR",
            Kind.Not => "NOT",
            Kind.Open => "a bracket",
            Kind.Close => "a closing bracket",
            _ => "“" + t.Text + "”",
        };
    }

    public override string ToString() => Expression;
}
