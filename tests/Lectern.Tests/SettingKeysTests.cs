/*
 * Holds the catalogue of integer settings to its declared fields, its documentation and the code
 * that uses the store. Reflection finds the declared entries, a StoredSettings made for the test
 * shows how entries read and write, and the table in docs/settings.md is compared with one built
 * from SettingKeys.All. A last test searches the source text of three projects for direct calls to
 * the store. The documentation and source tests read from the repository's folders, so they need a
 * full checkout.
 */
using System.Reflection;
using System.Text;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests;

/// <summary>The catalogue of stored settings is the one source of every key: whole, consistent, and what the documentation shows.</summary>
public sealed class SettingKeysTests
{
    static readonly string DocPath = Path.Combine(Repo.Root, "docs", "settings.md");
    /// <summary>
    /// Both markers must stand in the document exactly as written here, since the table is found by
    /// searching for them.
    /// </summary>
    const string TableStart = "<!-- settings table: written from SettingKeys.All -->";
    const string TableEnd = "<!-- end of settings table -->";

    [Fact]
    public void Every_setting_is_listed_once_under_a_key_of_its_own_with_its_default_in_range()
    {
        var declared = typeof(SettingKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(IntSetting)).Select(f => (IntSetting)f.GetValue(null)!).ToList();
        // The lists are compared in order, so a new field has to be added to All, and at the place
        // where reflection returns it.
        Assert.Equal(declared, SettingKeys.All);
        var repeated = SettingKeys.All.GroupBy(s => s.Key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, "keys given twice: " + string.Join(", ", repeated));
        Assert.All(SettingKeys.All, s => Assert.InRange(s.Default, s.Min, s.Max));
        Assert.All(SettingKeys.All, s => Assert.False(string.IsNullOrWhiteSpace(s.About), $"{s.Key} says nothing of what it holds"));
    }

    [Fact]
    public void A_setting_reads_its_default_until_written_and_holds_a_hand_edited_value_to_its_range()
    {
        var store = new StoredSettings(null);
        Assert.Equal((1, false), (SettingKeys.Chapter.Read(store), SettingKeys.Chapter.IsStored(store)));
        // The caller's whenAbsent value is used only while nothing is stored; after the write
        // below, the stored 3 wins over it.
        Assert.Equal(1, SettingKeys.MusicTrack.Read(store, whenAbsent: 1));
        store.SetInt(SettingKeys.Chapter.Key, 900);
        // Read returns the stored 900 unchanged, and only ReadInRange brings it down to the
        // maximum of 150.
        Assert.Equal((900, 150), (SettingKeys.Chapter.Read(store), SettingKeys.Chapter.ReadInRange(store)));
        SettingKeys.MusicTrack.Write(store, 3);
        Assert.Equal(3, SettingKeys.MusicTrack.Read(store, whenAbsent: 1));
        // Increment returns the new value and starts from nothing stored, so two calls give 1 and
        // then 2.
        Assert.Equal((1, 2), (SettingKeys.Loads.Increment(store), SettingKeys.Loads.Increment(store)));
    }

    [Fact]
    public void The_documented_table_is_the_catalogue()
    {
        // The built table uses \n, so a checkout with other line endings would differ without
        // this.
        var doc = File.ReadAllText(DocPath).ReplaceLineEndings("\n");
        int start = doc.IndexOf(TableStart, StringComparison.Ordinal), end = doc.IndexOf(TableEnd, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, $"{DocPath} holds no table between \"{TableStart}\" and \"{TableEnd}\"");
        var written = doc[(start + TableStart.Length)..end].Trim('\n');
        Assert.True(written == Table(), $"docs/settings.md differs from SettingKeys.All; its table should read:\n{Table()}");
    }

    // Stored settings are read and written through their entries only: a key written anywhere else is a second source.
    [Theory]
    [InlineData("Lectern")]
    [InlineData("Lectern.Desktop")]
    [InlineData("Lectern.Tools")]
    public void No_other_source_file_names_a_key_to_the_store(string project)
    {
        // Plain text is matched, so a comment with one of these calls counts too. Increment is
        // listed with an opening quote because only a call with a literal key is meant; an entry's
        // own Increment(store) is allowed.
        var uses = new[] { ".GetInt(", ".SetInt(", ".HasKey(", ".DeleteKey(", ".Increment(\"" };
        var offenders = Directory.GetFiles(Path.Combine(Repo.Root, "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => uses.Any(u => x.line.Contains(u, StringComparison.Ordinal)))
            .Select(x => $"{Path.GetRelativePath(Repo.Root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "read or write these through SettingKeys:\n" + string.Join("\n", offenders));
    }

    static string Table()
    {
        var b = new StringBuilder("| Key | Default | Range | Holds |\n|---|---|---|---|\n");
        foreach (var s in SettingKeys.All)
        {
            // A maximum of int.MaxValue means no upper limit and is written as "0 or more" for a
            // minimum of 0.
            var range = s.Max == int.MaxValue ? $"{s.Min} or more" : $"{s.Min} to {s.Max}";
            b.Append($"| `{s.Key}` | {s.Default} | {range} | {s.About} |\n");
        }
        // The last newline goes because the document's text is trimmed of newlines before the
        // comparison.
        return b.ToString().TrimEnd('\n');
    }
}
