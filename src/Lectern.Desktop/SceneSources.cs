using Lectern.Runtime;

namespace Lectern.Desktop;

/// <summary>Finds the scene source for an asset directory.</summary>
public static class SceneSources
{
    // TODO(remove once the scene-file loader is on main): construct Lectern.Runtime.SceneFileSource directly.
    // Until then it is looked up by name so this program builds before the loader exists.
    public static ISceneSource ForAssets(string assetDir)
    {
        var type = typeof(ISceneSource).Assembly.GetType("Lectern.Runtime.SceneFileSource");
        if (type != null && Activator.CreateInstance(type, assetDir) is ISceneSource source) return source;
        throw new InvalidOperationException("this build has no scene-file loader");
    }
}
