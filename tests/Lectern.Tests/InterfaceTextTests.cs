/*
 * Tests InterfaceText, which turns a text of the interface into the chosen language by a table of
 * English and Spanish pairs with numbered blanks. The first tests go through the table itself:
 * each pair must translate both ways, and no text may have two partners. The next ones give In
 * filled-in texts, texts it does not hold and a long passage. The last reads the scene and
 * template files and looks for labels the table has no Spanish for.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Lectern.Tests.Support;

namespace Lectern.Tests;

/// <summary>The table of the interface's texts: each text in both languages, and nothing said two ways.</summary>
public sealed class InterfaceTextTests
{
    /// <summary>
    /// Replaces each one-digit blank by the part for its number. With parts 7 + i, "day {0} of {1}"
    /// becomes "day 7 of 8".
    /// </summary>
    static string Filled(string pattern, Func<int, string> part) => Regex.Replace(pattern, @"\{(\d)\}", m => part(int.Parse(m.Groups[1].Value)));

    [Fact]
    public void Every_text_goes_into_spanish_and_back_into_the_same_english()
    {
        // Each blank gets a number of its own, 7 for {0}, 8 for {1} and so on, the same in both
        // languages. A pair whose blanks change places in Spanish is thus checked too: a mixed-up
        // number would make the strings differ.
        foreach (var (en, es) in InterfaceText.All)
        {
            // Parts a program fills in: numbers, as the counts and days are.
            string english = Filled(en, i => (7 + i).ToString()), spanish = Filled(es, i => (7 + i).ToString());
            Assert.Equal(spanish, InterfaceText.In(InterfaceLanguage.Spanish, english));
            Assert.Equal(english, InterfaceText.In(InterfaceLanguage.English, spanish));
            // English asked for in English must stay as it is, so translating a label that is
            // already right does no harm.
            Assert.Equal(english, InterfaceText.In(InterfaceLanguage.English, english));
        }
    }

    [Fact]
    public void No_text_is_said_two_ways_and_no_spanish_text_is_another_english_one()
    {
        var pairs = InterfaceText.All;
        // Distinct lets the same pair stand in the table twice; what fails is one text with two
        // different partners, which would make the result depend on which pair is found first.
        Assert.All(pairs.GroupBy(p => p.English), g => Assert.Single(g.Select(p => p.Spanish).Distinct()));
        Assert.All(pairs.GroupBy(p => p.Spanish), g => Assert.Single(g.Select(p => p.English).Distinct()));
        var english = pairs.Select(p => p.English).ToHashSet();
        // A Spanish text that were also another pair's English one would flip back and forth.
        Assert.All(pairs, p => Assert.True(p.English == p.Spanish || !english.Contains(p.Spanish), $"\"{p.Spanish}\" is also an English text"));
    }

    /// <summary>
    /// Each row is checked in both directions. Some filled-in parts are translated as well, such as
    /// Romans to Romanos or Study to Estudio, while others stay as they are, such as John 3:16 or a
    /// quoted search word.
    /// </summary>
    [Theory]
    [InlineData("Romans · day 5 of 16", "Romanos · día 5 de 16")]
    [InlineData("Gospel of John · finished", "Evangelio de Juan · terminado")]
    [InlineData("Text size: 3 of 5", "Tamaño del texto: 3 de 5")]
    [InlineData("No verse has “shepherd”.", "Ningún versículo tiene «shepherd».")]
    [InlineData("312 verses; the first 200 are listed.", "312 versículos; se muestran los 200 primeros.")]
    [InlineData("The King James Version cannot be opened: its copy on this device could not be written. You are still reading the World English Bible.",
        "No se puede abrir la Versión King James: no se pudo escribir su copia en este aparato. Sigues leyendo la Biblia World English.")]
    [InlineData("John 3:16 · bookmark in Study", "John 3:16 · marcador en Estudio")]
    [InlineData("John 3:17 · pink", "John 3:17 · rosa")]
    [InlineData("Psalm 23 · 1 Mar 2027", "Psalm 23 · 1 mar 2027")]
    [InlineData("Psalm has 150 chapters.", "Psalm tiene 150 capítulos.")]
    [InlineData("There is no verse 0: John 3 has 36 verses, from verse 1.", "No hay versículo 0: John 3 tiene 36 versículos, desde el versículo 1.")]
    [InlineData("Tobit is not in the World English Bible.", "Tobit no está en la Biblia World English.")]
    // Each blank is as short as lets the rest match: the second takes the "of" that the first could have.
    [InlineData("Genesis · day 3 of 5 of 7", "Génesis · día 3 de 5 of 7")]
    [InlineData("A · day B · day 1 of 2", "A · día B · day 1 de 2")]
    public void A_filled_in_text_is_put_in_the_language_with_its_named_parts(string english, string spanish)
    {
        Assert.Equal(spanish, InterfaceText.In(InterfaceLanguage.Spanish, english));
        Assert.Equal(english, InterfaceText.In(InterfaceLanguage.English, spanish));
    }

    /// <summary>
    /// In gives back its input when nothing matches, so a caller can pass any label through it. The
    /// rows include the empty text, a reference and a verse with its number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Psalm 119")]
    [InlineData("1. Blessed is the man who doesn’t walk in the counsel of the wicked")]
    [InlineData("Chapters")]
    public void A_text_the_table_does_not_hold_stays_as_it_is(string text) =>
        Assert.Equal(text, InterfaceText.In(InterfaceLanguage.Spanish, text));

    [Fact]
    public void A_passage_is_never_taken_for_an_interface_text_however_it_ends()
    {
        // The passage is over 1,600 characters long and ends like a count of verses. A blank free
        // to take in any length of text could match all that comes before the ending.
        var chapter = string.Concat(Enumerable.Repeat("and the word was with God; ", 60)) + "12 verses.";
        Assert.Equal(chapter, InterfaceText.In(InterfaceLanguage.Spanish, chapter));
    }

    /// <summary>Texts that are the same in every language: names, numbers and marks.</summary>
    static readonly HashSet<string> SameInEveryLanguage =
        ["World English Bible", "King James Version", "Reina-Valera 1909", "World English", "King James", "Reina-Valera", "English", "|", "Psalm 1", "Lectern"];

    [Fact]
    public void Every_label_of_the_scenes_a_reader_meets_and_their_templates_has_a_spanish_text()
    {
        // The scenes of the build list, and the templates they are made of.
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Assets, "scenes", "build.json")));
        var scenes = build.RootElement.GetProperty("scenes").EnumerateArray().Select(n => Path.Combine(Repo.Assets, "scenes", n.GetString() + ".scene.json")).ToList();
        // Scenes count only when build.json names them, while templates are all the JSON files
        // lying directly in the resources folder; GetFiles does not go into subfolders here.
        var files = Directory.GetFiles(Path.Combine(Repo.Assets, "resources"), "*.json").Concat(scenes);
        var missing = new List<string>();
        var worded = new HashSet<string>();
        // Goes through objects and arrays to any depth. A label's own properties are walked as
        // well, so labels nested inside one are found.
        void Walk(JsonElement e, string file)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("type", out var t) && t.GetString() == "TextLabel" && e.TryGetProperty("text", out var text))
                {
                    var s = text.GetString()!;
                    // Noted for labels that do have a Spanish text too, because the last check
                    // needs every scene with words of its own. Texts without a letter, such as
                    // numbers and marks, need no translation.
                    if (s.Any(char.IsLetter) && !SameInEveryLanguage.Contains(s)) worded.Add(file);
                    // A missing text is recognised by In returning it unchanged. A label that is
                    // rightly the same in Spanish must therefore be listed in SameInEveryLanguage,
                    // or it is reported here.
                    if (s.Any(char.IsLetter) && !SameInEveryLanguage.Contains(s) && InterfaceText.In(InterfaceLanguage.Spanish, s) == s)
                        missing.Add($"{Path.GetFileName(file)}: \"{s}\"");
                }
                foreach (var p in e.EnumerateObject()) Walk(p.Value, file);
            }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item, file);
        }
        foreach (var f in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            Walk(doc.RootElement, f);
        }
        // The labels are collected over all files first, so one failing run names every gap.
        Assert.True(missing.Count == 0, "labels without a Spanish text:\n" + string.Join("\n", missing));
        // A scene with words of its own shows them in the reader's language: it has the translator.
        Assert.All(scenes.Where(worded.Contains), f => Assert.True(File.ReadAllText(f).Contains("\"InterfaceTranslator\"", StringComparison.Ordinal),
            $"{Path.GetFileName(f)} has labels but no InterfaceTranslator"));
    }
}
