namespace Lectern.Runtime;

/// <summary>Loads scenes and templates; the scene-file loader provides one.</summary>
public interface ISceneSource
{
    /// <summary>Scene names by build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>
    /// Builds the scene named <paramref name="name"/> (not yet live) for <paramref name="runtime"/>, or for
    /// whichever runtime shows it; the runtime is not changed until the scene is shown.
    /// </summary>
    Scene Build(string name, int buildIndex, Services? runtime = null);

    /// <summary>A fresh, detached copy of the template named <paramref name="name"/>, or null when there is none; paths it does not know are looked up in <paramref name="runtime"/>'s running scene.</summary>
    Node? Instantiate(string name, Services? runtime = null);
}
