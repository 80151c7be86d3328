/*
 * Checks who knows the layer names a scene file declares. A built scene answers for its own names
 * at once, while the runtime's table takes them only when that scene is shown. The tests build
 * Pond, which names layer 8 "Water", and compare both tables before and after Show, also across
 * two runtimes.
 */
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.SceneFiles;

/// <summary>A scene file's own layer names belong to the scene until it is shown, and only then to its runtime.</summary>
public sealed class SceneFileLayerTests : IDisposable
{
    readonly TempAssets _assets = new();

    public SceneFileLayerTests()
    {
        _assets.Scene("Pond", """
        { "layers": { "8": "Water" },
          "nodes": [ { "name": "Lake", "layer": "Water" }, { "name": "Menu", "layer": "UI" } ] }
        """);
        _assets.Scene("Meadow", """{ "nodes": [ { "name": "Grass" } ] }""");
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Building_a_scene_names_its_layers_for_it_and_its_runtime_learns_them_only_when_it_is_shown()
    {
        var world = _assets.World;
        var pond = _assets.Source.Build("Pond", -1, world.Services);
        var lake = pond.FindByPath("Lake")!;

        Assert.Equal((8, "Water", 8), (lake.Layer, lake.LayerName, pond.LayerNumberOf("Water")));
        // -1 and the empty name are the runtime's answers for a layer it does not know.
        Assert.Equal((-1, ""), (world.LayerNames.NumberOf("Water"), world.LayerNames.NameOf(8)));
        // "UI" is not declared in Pond's file, yet it resolves to the built-in layer.
        Assert.Equal(Layers.UI, pond.FindByPath("Menu")!.Layer);

        // Another scene shown instead: the unshown one's names never reach the runtime.
        world.Show(_assets.Source.Build("Meadow", -1, world.Services));
        Assert.Equal(-1, world.LayerNames.NumberOf("Water"));

        world.Show(pond);
        Assert.Equal((8, "Water"), (world.LayerNames.NumberOf("Water"), world.Scene.FindByPath("Lake")!.LayerName));
    }

    [Fact]
    public void A_scene_built_for_one_runtime_cannot_be_shown_by_another_and_one_built_for_none_joins_the_first_to_show_it()
    {
        using var other = new World(new WorldOptions { AssetDirectory = _assets.Root, DataDirectory = null });
        var mine = _assets.Source.Build("Pond", -1, _assets.World.Services);
        var e = Assert.Throws<InvalidOperationException>(() => other.Show(mine));
        Assert.Contains("'Pond' belongs to another runtime", e.Message);
        // The refused Show must leave the runtime as it was, with its starting scene and no new
        // layer names.
        Assert.Equal("Empty", other.Scene.Name);
        Assert.Equal(-1, other.LayerNames.NumberOf("Water"));

        // Built without services, the scene has no owner until the first Show gives it one.
        var unowned = _assets.Source.Build("Pond", -1);
        Assert.Null(unowned.Services);
        other.Show(unowned);
        Assert.Same(other.Services, unowned.Services);
        Assert.Equal(8, other.LayerNames.NumberOf("Water"));
        Assert.Equal(-1, _assets.World.LayerNames.NumberOf("Water"));
    }
}
