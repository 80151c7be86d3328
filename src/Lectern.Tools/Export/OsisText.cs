using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Lectern.Scripture;

namespace Lectern.Tools.Export;

/// <summary>A heading of an entry and whether it stands before or after the verse text.</summary>
public sealed record OsisHeading(HeadingPlace Place, string Text);

/// <summary>One entry read: its verse text (possibly empty) and its headings in order.</summary>
public sealed record OsisEntry(string Text, IReadOnlyList<OsisHeading> Headings);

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
    public static string ToPlain(string raw) => Read(raw).Text;

    /// <summary>
    /// The verse text of one entry and the headings that belong to it: the psalm titles and acrostic letters
    /// written before the verse, and the epistle subscriptions after it.
    /// </summary>
    public static OsisEntry Read(string raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var tokens = Tokenize(raw);
        var text = new PlainBuilder();
        var headings = new List<OsisHeading>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Tag is not { } tag)
            {
                if (headings.Count > 0 && headings[^1].Place == HeadingPlace.After && !string.IsNullOrWhiteSpace(token.Text))
                    throw new FormatException($"verse text after the heading \"{headings[^1].Text}\" at character {token.Start}: {Excerpt(raw, token.Start)}");
                text.Append(WebUtility.HtmlDecode(StripCharacterMarkers(token.Text)));
                continue;
            }
            if (Dropped.Contains(tag.Name))
            {
                if (tag.Kind == TagKind.Start)
                {
                    var end = SkipElement(tokens, i);
                    if (IsVerseHeading(tag))
                        AddHeading(headings, text.IsEmpty ? HeadingPlace.Before : HeadingPlace.After, raw, tokens[i], tokens[end]);
                    i = end;
                }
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
            // The white space a quotation's end leaves before punctuation is only its boundary: "walk’</q> ?”" reads "walk’?”".
            if (tag.Name == "q" && tag.Kind == TagKind.End)
            {
                text.Removed();
                continue;
            }
            if (!Inline.Contains(tag.Name))
                text.Break();
        }
        return new OsisEntry(text.ToString(), headings);
    }

    /// <summary>
    /// The headings of a chapter's opening entry (verse 0) that belong before its verse 1. The opening also holds
    /// book titles, the Psalter's "BOOK 1"… and editors' headings; only an acrostic letter there is text of the
    /// translation (the KJV puts Psalm 119's ALEPH there), and it is the one titled with a Hebrew letter.
    /// </summary>
    public static IReadOnlyList<string> ReadChapterOpening(string raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var tokens = Tokenize(raw);
        var headings = new List<OsisHeading>();
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Tag is not { Name: "title", Kind: TagKind.Start } tag)
                continue;
            var end = SkipElement(tokens, i);
            if (tag.Attribute("type") == null && raw.AsSpan(tokens[i].End, tokens[end].Start - tokens[i].End).IndexOfAnyInRange('\u05D0', '\u05EA') >= 0)
                AddHeading(headings, HeadingPlace.Before, raw, tokens[i], tokens[end]);
            i = end;
        }
        return [.. headings.Select(h => h.Text)];
    }

    // Titles that are text of the translation: the canonical ones (psalm titles) and the KJV's untyped
    // acrostic letters and subscriptions. Book, section and introduction titles carry a type.
    static bool IsVerseHeading(Tag tag) =>
        tag.Name == "title" && (tag.Attribute("canonical") == "true" || tag.Attribute("type") == null);

    static void AddHeading(List<OsisHeading> headings, HeadingPlace place, string raw, Token start, Token end)
    {
        var inner = Read(raw[start.End..end.Start]).Text;
        // The KJV writes an acrostic's Hebrew letter before its name ("ב BETH."); the reader's font has no Hebrew,
        // and the name says the letter.
        inner = HebrewLetters().Replace(inner, "").Trim();
        if (inner.Length > 0)
            headings.Add(new OsisHeading(place, inner));
    }

    [GeneratedRegex(@"[\u0590-\u05FF]+\s*")]
    private static partial Regex HebrewLetters();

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

        public bool IsEmpty => text.Length == 0;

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

    /// <summary>A run of text or one tag; <see cref="Start"/> and <see cref="End"/> are its bounds in the entry.</summary>
    readonly record struct Token(string Text, Tag? Tag, int Start, int End);

    static List<Token> Tokenize(string raw)
    {
        var tokens = new List<Token>();
        var at = 0;
        while (at < raw.Length)
        {
            var open = raw.IndexOf('<', at);
            if (open < 0)
            {
                tokens.Add(new Token(raw[at..], null, at, raw.Length));
                break;
            }
            if (open > at)
                tokens.Add(new Token(raw[at..open], null, at, open));
            var close = raw.IndexOf('>', open);
            if (close < 0)
                throw new FormatException($"Unclosed tag at character {open} of entry: {Excerpt(raw, open)}");
            tokens.Add(new Token("", ParseTag(raw[(open + 1)..close]), open, close + 1));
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
