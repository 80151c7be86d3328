using Lectern.Runtime;

namespace Lectern.Desktop;

/// <summary>Finds the scene source for an asset directory.</summary>
public static class SceneSources
{
    public static ISceneSource ForAssets(string assetDir) => new SceneFileSource(assetDir);
}
