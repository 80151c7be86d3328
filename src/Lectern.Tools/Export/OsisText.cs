using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Lectern.Tools.Export;

/// <summary>
/// Turns the raw OSIS markup of one verse entry into the plain text a reader sees.
/// Words inside inline elements are kept as they stand; notes, headings and speaker labels are dropped;
/// structural boundaries (lines, line groups, divisions, quotations, milestones) separate words.
/// </summary>
public static partial class OsisText
{
    // Elements whose words are not verse text.
    static readonly HashSet<string> Dropped = ["note", "title", "speaker"];

    // Elements that only mark up words in place: their edges never separate anything.
    static readonly HashSet<string> Inline =
        ["w", "divineName", "seg", "name", "hi", "foreign", "catchWord", "rdg", "reference", "abbr", "inscription"];

    // Spanish object pronouns that the Reina-Valera text writes flush after a verb inside an added-words element.
    static readonly HashSet<string> EncliticPronouns = ["lo", "la", "los", "las", "le", "les", "me", "te", "se", "nos", "os"];

    // Words that a pronoun after them stands apart from: it is the object of the verb that follows.
    static readonly HashSet<string> NoEncliticHost =
        ["y", "e", "o", "u", "ni", "que", "no", "como", "cuanto", "cuánto", "si", "ya", "quien", "donde", "cuando"];

    /// <summary>The plain text of one entry, white space collapsed, or "" when it holds no verse text.</summary>
    public static string ToPlain(string raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var tokens = Tokenize(raw);
        var text = new PlainBuilder();
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Tag is not { } tag)
            {
                text.Append(WebUtility.HtmlDecode(StripCharacterMarkers(token.Text)));
                continue;
            }
            if (Dropped.Contains(tag.Name))
            {
                if (tag.Kind == TagKind.Start)
                    i = SkipElement(tokens, i);
                text.Removed();
                continue;
            }
            // Whatever follows the book's closing division (WEB puts its glossary there) is not verse text.
            if (tag.Name == "div" && tag.Kind == TagKind.Empty && tag.Attribute("eID") != null && tag.Attribute("type") == "book")
                break;
            if (tag.Name == "transChange")
            {
                if (tag.Kind != TagKind.Start || !text.IsEncliticPronounAhead(ElementText(tokens, i)))
                    text.Break();
                continue;
            }
            if (!Inline.Contains(tag.Name))
                text.Break();
        }
        return text.ToString();
    }

    // Some KJV entries still carry USFM character markers ("\nd LORD\+nd*") next to their OSIS markup.
    static string StripCharacterMarkers(string text) =>
        text.Contains('\\', StringComparison.Ordinal) ? CharacterMarker().Replace(text, "") : text;

    [GeneratedRegex(@"\\\+?[a-z]+[0-9]*(?:\*| ?)")]
    private static partial Regex CharacterMarker();

    static int SkipElement(List<Token> tokens, int start)
    {
        var name = tokens[start].Tag!.Name;
        var depth = 0;
        for (var i = start; i < tokens.Count; i++)
        {
            if (tokens[i].Tag is not { } tag || tag.Name != name)
                continue;
            if (tag.Kind == TagKind.Start)
                depth++;
            else if (tag.Kind == TagKind.End && --depth == 0)
                return i;
        }
        return tokens.Count - 1; // unclosed: the rest of the entry belongs to it
    }

    // The words inside the element that starts at tokens[start], markup left out.
    static string ElementText(List<Token> tokens, int start)
    {
        var name = tokens[start].Tag!.Name;
        var words = new StringBuilder();
        for (var i = start + 1; i < tokens.Count; i++)
        {
            if (tokens[i].Tag is { } tag)
            {
                if (tag.Name == name && tag.Kind == TagKind.End)
                    break;
                continue;
            }
            words.Append(tokens[i].Text);
        }
        return words.ToString().Trim();
    }

    sealed class PlainBuilder
    {
        readonly StringBuilder text = new();
        bool pendingSpace; // white space in the source
        bool pendingBreak; // a boundary in the markup: a space unless punctuation makes it needless
        bool softSpaces;   // white space around a removed element only marks a boundary

        public void Break() => pendingBreak = true;

        /// <summary>
        /// An element was removed here. Its place, and the white space around it, is one boundary:
        /// "coins <note/> ?" reads "coins?".
        /// </summary>
        public void Removed()
        {
            pendingSpace = false;
            pendingBreak = true;
            softSpaces = true;
        }

        public void Append(string chunk)
        {
            foreach (var ch in chunk)
            {
                if (char.IsWhiteSpace(ch))
                {
                    if (softSpaces)
                        pendingBreak = true;
                    else
                        pendingSpace = true;
                    continue;
                }
                if (text.Length > 0)
                {
                    var last = text[^1];
                    if (pendingSpace || (pendingBreak && !OpensText(last) && !ClosesText(ch)))
                        text.Append(' ');
                }
                pendingSpace = pendingBreak = softSpaces = false;
                text.Append(ch);
            }
        }

        /// <summary>
        /// True when the added words ahead are an object pronoun written flush against the verb before them
        /// ("sáca" + "lo"), so that they complete that word rather than start a new one.
        /// </summary>
        public bool IsEncliticPronounAhead(string added)
        {
            if (pendingSpace || pendingBreak || text.Length == 0 || !char.IsLetter(text[^1]))
                return false;
            if (!EncliticPronouns.Contains(added))
                return false;
            var start = text.Length;
            while (start > 0 && char.IsLetter(text[start - 1]))
                start--;
            var host = text.ToString(start, text.Length - start);
            if (NoEncliticHost.Contains(host.ToLower(CultureInfo.InvariantCulture)))
                return false;
            // A capital inside a sentence marks a name (Josué, Dios), never a verb.
            if (char.IsUpper(host[0]) && !StartsSentence(start))
                return false;
            // Unaccented words ending in -s are nouns and pronouns here (gentes, ellos); verbs with an
            // enclitic carry a written accent in this orthography (veréislo, dínoslo).
            return !host.EndsWith('s') || HasAcuteAccent(host);
        }

        bool StartsSentence(int wordStart)
        {
            var i = wordStart - 1;
            while (i >= 0 && text[i] == ' ')
                i--;
            return i < 0 || ".:;?!¿¡“‘(—".Contains(text[i], StringComparison.Ordinal);
        }

        public override string ToString() => text.ToString();
    }

    static bool HasAcuteAccent(string word) => word.AsSpan().IndexOfAny("áéíóú") >= 0;

    // Punctuation after which a boundary adds no blank.
    static bool OpensText(char c) => "([{‘“«¡¿—–".Contains(c, StringComparison.Ordinal);

    // Punctuation before which a boundary adds no blank.
    static bool ClosesText(char c) => ".,;:!?)]}’”»…—–".Contains(c, StringComparison.Ordinal);

    enum TagKind { Start, End, Empty }

    sealed record Tag(string Name, TagKind Kind, string Source)
    {
        public string? Attribute(string name)
        {
            var at = 0;
            while ((at = Source.IndexOf(name + "=\"", at, StringComparison.Ordinal)) >= 0)
            {
                // Whole attribute names only: "ID" must not match "osisID".
                if (at > 0 && !char.IsWhiteSpace(Source[at - 1]))
                {
                    at += name.Length;
                    continue;
                }
                var valueStart = at + name.Length + 2;
                var valueEnd = Source.IndexOf('"', valueStart);
                return valueEnd < 0 ? null : Source[valueStart..valueEnd];
            }
            return null;
        }
    }

    readonly record struct Token(string Text, Tag? Tag);

    static List<Token> Tokenize(string raw)
    {
        var tokens = new List<Token>();
        var at = 0;
        while (at < raw.Length)
        {
            var open = raw.IndexOf('<', at);
            if (open < 0)
            {
                tokens.Add(new Token(raw[at..], null));
                break;
            }
            if (open > at)
                tokens.Add(new Token(raw[at..open], null));
            var close = raw.IndexOf('>', open);
            if (close < 0)
                throw new FormatException($"Unclosed tag at character {open} of entry: {Excerpt(raw, open)}");
            tokens.Add(new Token("", ParseTag(raw[(open + 1)..close])));
            at = close + 1;
        }
        return tokens;
    }

    static Tag ParseTag(string inner)
    {
        var kind = TagKind.Start;
        if (inner.StartsWith('/'))
        {
            kind = TagKind.End;
            inner = inner[1..];
        }
        else if (inner.EndsWith('/'))
        {
            kind = TagKind.Empty;
            inner = inner[..^1];
        }
        var nameEnd = 0;
        while (nameEnd < inner.Length && !char.IsWhiteSpace(inner[nameEnd]))
            nameEnd++;
        return new Tag(inner[..nameEnd], kind, inner[nameEnd..]);
    }

    static string Excerpt(string raw, int at) => raw.Substring(at, Math.Min(40, raw.Length - at));
}
