using Lectern.Tests.Support;

namespace Lectern.Tests;

/// <summary>The folders of the reader form layers: none uses a folder that uses it back, directly or round a loop.</summary>
public sealed class ReaderFolderTests
{
    static readonly FolderGraph Reader =
        FolderGraph.Of(typeof(Lectern.Scripture.BibleAccessAPI).Assembly, Path.Combine(Repo.Root, "src", "Lectern"));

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
