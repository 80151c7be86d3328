using Lectern.Tests.Support;

namespace Lectern.Tests;

/// <summary>The folders of the reader form layers: each uses only those its row allows, and none uses a folder that uses it back.</summary>
public sealed class ReaderFolderTests
{
    static readonly FolderGraph Reader =
        FolderGraph.Of(typeof(Lectern.Scripture.BibleAccessAPI).Assembly, Path.Combine(Repo.Root, "src", "Lectern"));

    /// <summary>
    /// docs/architecture.md's "Who may use whom" for the reader, as a table: each folder (with the folders below it,
    /// such as Device/Sample, unless they have a row of their own) and the folders it may use. An entry allows that
    /// folder and those below it: "Interaction" allows Interaction/Music and Interaction/Settings.
    /// </summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { ".", [] },
        { "Analytics", ["."] },
        { "Device", ["."] },
        { "Scripting", ["."] },
        { "Interaction/Music", ["."] },
        { "Interaction", [".", "Interaction/Music"] },
        { "Interaction/Settings", [".", "Interaction"] },
        { "Scripture", [".", "Scripture", "Interaction", "Analytics"] },
        { "Content", [".", "Interaction", "Analytics"] },
        { "Flow", [".", "Analytics", "Device", "Scripting", "Interaction", "Scripture", "Content"] },
        { "Authoring", [".", "Analytics", "Device", "Scripting", "Interaction", "Scripture", "Content", "Flow"] },
    };

    static readonly string[] Folders = Directory.GetFiles(Path.Combine(Repo.Root, "src", "Lectern"), "*.cs", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Path.Combine(Repo.Root, "src", "Lectern"), Path.GetDirectoryName(f)!).Replace('\\', '/'))
        .Where(d => !d.StartsWith("bin", StringComparison.Ordinal) && !d.StartsWith("obj", StringComparison.Ordinal))
        .Distinct().Order(StringComparer.Ordinal).ToArray();

    static bool Covers(string entry, string folder) => entry == "." ? folder == "." : folder == entry || folder.StartsWith(entry + "/", StringComparison.Ordinal);

    /// <summary>The row that rules a folder: its own, or that of the nearest folder above it that has one.</summary>
    static string RowOf(string folder) =>
        Allowed.Select(row => (string)row[0]).Where(e => Covers(e, folder)).OrderByDescending(e => e.Length).FirstOrDefault()
        ?? throw new InvalidOperationException($"src/Lectern/{folder} has no row in the table of who may use whom");

    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_folder_uses_only_the_folders_the_table_allows_it(string row, string[] mayUse)
    {
        var broken = new List<string>();
        foreach (var folder in Folders.Where(f => RowOf(f) == row))
            foreach (var used in Reader.UsedBy(folder))
                if (!mayUse.Any(e => Covers(e, used)) && RowOf(used) != row)
                    broken.Add($"{folder} uses {used} ({string.Join(", ", Reader.WhyUses(folder, used))})");
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void Every_folder_of_the_reader_has_a_row_and_every_row_a_folder()
    {
        foreach (var f in Folders) RowOf(f);
        Assert.Empty(Allowed.Select(row => (string)row[0]).Except(Folders));
    }

    [Fact]
    public void The_graph_sees_uses_in_signatures_and_in_method_bodies()
    {
        // A field's type, and a call made only inside a method.
        Assert.Contains("Interaction", Reader.UsedBy("Scripture/Selection"));
        Assert.Contains("Analytics", Reader.UsedBy("Scripture/Plans"));
    }

    [Theory]
    [InlineData("folder")]    // Interaction/Settings apart from Interaction
    [InlineData("subsystem")] // Interaction with all its folders
    public void No_folder_uses_one_that_uses_it_back(string level)
    {
        Func<string, string> group = level == "folder" ? f => f : f => f.Split('/')[0];
        var loops = Reader.Loops(group);
        Assert.True(loops.Count == 0, "folders that use each other:\n" + string.Join("\n", loops));
    }
}
