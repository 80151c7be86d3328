using System.Globalization;
using System.Text;

namespace Lectern.Scripture;

/// <summary>A stretch of a text: where it starts and how many characters it takes.</summary>
public readonly record struct TextSpan(int Start, int Length);

/// <summary>
/// How search sees words, the same way in the index, in a query and in a snippet: case and accents do not matter,
/// æ and œ are ae and oe, and a hyphen or apostrophe inside a word may be read either way ("Beth-el" is found as
/// "Bethel" and as "beth el", "Cæsar" as "Caesar").
/// </summary>
public static class SearchFolding
{
    /// <summary>The marks that join the parts of one word: hyphens and apostrophes.</summary>
    public static bool IsJoiner(char c) => c is '-' or '\u2010' or '\u2011' or '\'' or '\u2019' or '\u02BC';

    /// <summary>A letter or digit: what words are made of.</summary>
    public static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark;

    /// <summary>The text with ligatures written out, for the index's column of words split at every mark.</summary>
    public static string Split(string text)
    {
        if (!text.AsSpan().ContainsAny("æÆœŒß")) return text;
        return text.Replace("æ", "ae").Replace("Æ", "Ae").Replace("œ", "oe").Replace("Œ", "Oe").Replace("ß", "ss");
    }

    /// <summary>The text with ligatures written out and every word's inner hyphens and apostrophes taken out.</summary>
    public static string Joined(string text)
    {
        var s = Split(text);
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (IsJoiner(s[i]) && i > 0 && i + 1 < s.Length && IsWordChar(s[i - 1]) && IsWordChar(s[i + 1])) continue;
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    /// <summary>A word as the index compares it: lower case, without accents, ligatures written out, joiners taken out.</summary>
    public static string Key(ReadOnlySpan<char> word)
    {
        var decomposed = Split(word.ToString()).Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark || IsJoiner(c)) continue;
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The words of <paramref name="text"/>, each with its parts: "Beth-el" is one word with the parts "Beth" and
    /// "el"; "Lord" is one word that is its own part.
    /// </summary>
    public static IEnumerable<(TextSpan Word, IReadOnlyList<TextSpan> Parts)> Words(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (!IsWordChar(text[i])) { i++; continue; }
            int start = i;
            var parts = new List<TextSpan>();
            int partStart = i;
            while (i < text.Length)
            {
                if (IsWordChar(text[i])) { i++; continue; }
                if (IsJoiner(text[i]) && i + 1 < text.Length && IsWordChar(text[i + 1]))
                {
                    parts.Add(new TextSpan(partStart, i - partStart));
                    partStart = ++i;
                    continue;
                }
                break;
            }
            parts.Add(new TextSpan(partStart, i - partStart));
            yield return (new TextSpan(start, i - start), parts);
        }
    }

    /// <summary>
    /// Where the words of <paramref name="terms"/> stand in <paramref name="text"/>: a whole word or a part of one
    /// that is a term, or starts with a prefix term. In reading order, never overlapping.
    /// </summary>
    public static List<TextSpan> Find(string text, IReadOnlyList<SearchTerm> terms)
    {
        var found = new List<TextSpan>();
        if (terms.Count == 0) return found;
        foreach (var (word, parts) in Words(text))
        {
            if (Matches(Key(text.AsSpan(word.Start, word.Length)), terms)) { found.Add(word); continue; }
            if (parts.Count == 1) continue;
            foreach (var part in parts)
                if (Matches(Key(text.AsSpan(part.Start, part.Length)), terms)) found.Add(part);
        }
        return found;
    }

    static bool Matches(string key, IReadOnlyList<SearchTerm> terms)
    {
        foreach (var t in terms)
            if (t.Prefix ? key.StartsWith(t.Key, StringComparison.Ordinal) : key == t.Key) return true;
        return false;
    }
}
