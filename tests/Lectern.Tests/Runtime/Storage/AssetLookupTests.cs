using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Storage;

/// <summary>Where an asset named in a scene file is looked for: under the asset directory, never beside it.</summary>
public sealed class AssetLookupTests : IDisposable
{
    readonly string _root = Scratch.Folder("lectern-lookup-");
    public void Dispose() => Directory.Delete(_root, recursive: true);

    static readonly byte[] Png = File.ReadAllBytes(Path.Combine(Repo.Assets, "images", "ui-card.png"));

    void Put(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png);
    }

    [Theory]
    [InlineData("card", "assets/images/card.png", "assets/images/card.png")] // its kind's folder and extension
    [InlineData("card.png", "assets/card.png", "assets/card.png")] // as written, at the top
    [InlineData("../assets-old/images/card", "assets-old/images/card.png", null)] // a folder beside it that begins alike
    [InlineData("../outside/card", "outside/images/card.png", null)]
    public void An_asset_is_found_only_under_the_asset_directory(string name, string file, string? found)
    {
        Put(file);
        var store = new AssetStore(Path.Combine(_root, "assets"));

        var path = store.FindFile(typeof(Texture), name);

        Assert.Equal(found == null ? null : Path.GetFullPath(Path.Combine(_root, found)), path);
    }
}
