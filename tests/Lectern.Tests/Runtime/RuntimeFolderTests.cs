using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime;

/// <summary>
/// The runtime's folders form layers: Core at the bottom uses no other folder, the services above it use Core and
/// what is listed for them, and only World, the composition root, puts them all together.
/// </summary>
public sealed class RuntimeFolderTests
{
    // A component is handed its runtime's settings, input, scenes, physics and tweens: those members put the runtime
    // together as the composition root does, so what the component class itself names counts for World. Core's own
    // types still use nothing above Core.
    static readonly FolderGraph Runtime =
        FolderGraph.Of(typeof(Lectern.Runtime.World).Assembly, Path.Combine(Repo.Root, "src", "Lectern.Runtime"),
            new Dictionary<Type, string> { [typeof(Lectern.Runtime.Component)] = "World" });

    /// <summary>Each folder and the folders it may use.</summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Core", [] },
        { "Input", ["Core"] },
        { "Storage", ["Core"] },
        { "Text", ["Core", "Storage"] },
        { "Rendering", ["Core", "Storage"] },
        { "Physics", ["Core"] },
        { "Audio", ["Core", "Storage"] },
        { "Tweens", ["Core"] },
        { "Headset", ["Core", "Input"] },
        { "Interface", ["Core", "Storage", "Text"] },
        { "SceneFiles", ["Core", "Storage", "Rendering"] },
        { "Navigation", ["Core"] },
        { "Media", ["Core"] },
        { "World", ["Core", "Input", "Storage", "Headset", "Physics", "Tweens"] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_folder_uses_only_the_folders_below_it(string folder, string[] mayUse)
    {
        // Only uses outside the row fail; a permission that goes unused passes.
        var beyond = Runtime.UsedBy(folder).Except(mayUse).ToList();
        Assert.True(beyond.Count == 0, $"{folder} uses {string.Join(", ", beyond)}");
    }

    [Fact]
    public void The_graph_sees_the_uses_it_checks()
    {
        Assert.Equal(["Core", "Headset", "Input", "Physics", "Storage", "Tweens"], Runtime.UsedBy("World").Order());
        Assert.Contains("Text", Runtime.UsedBy("Interface"));
    }

    [Fact]
    public void No_folder_uses_one_that_uses_it_back()
    {
        var loops = Runtime.Loops(f => f);
        Assert.True(loops.Count == 0, "folders that use each other:\n" + string.Join("\n", loops));
    }

    [Fact]
    public void Every_folder_is_placed()
    {
        var placed = Allowed.Select(row => (string)row[0]).ToHashSet();
        // Folders are compared by their path relative to the runtime's root, so a nested folder
        // needs a row of its own. Files directly in the root and build output are left out.
        var folders = Directory.GetFiles(Path.Combine(Repo.Root, "src", "Lectern.Runtime"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Repo.Root, "src", "Lectern.Runtime"), Path.GetDirectoryName(f)!))
            .Where(d => d != "." && !d.StartsWith("bin") && !d.StartsWith("obj"))
            .ToHashSet();
        Assert.Empty(folders.Except(placed));
    }
}
