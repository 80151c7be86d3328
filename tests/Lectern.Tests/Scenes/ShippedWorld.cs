using Lectern.Runtime;
using Lectern.Tests.Tools;

namespace Lectern.Tests.Scenes;

/// <summary>A runtime on the program's built assets and shipped scenes, as the program starts one.</summary>
public static class ShippedWorld
{
    public static World Create(string dataDirectory, int? randomSeed = null)
    {
        var world = new World(new WorldOptions { AssetDirectory = BuiltDatabases.ProgramAssets, DataDirectory = dataDirectory, RandomSeed = randomSeed });
        world.SceneSource = new SceneFileSource(BuiltDatabases.ProgramAssets);
        return world;
    }
}
