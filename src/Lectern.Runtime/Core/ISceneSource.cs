namespace Lectern.Runtime;

/// <summary>Loads scenes and templates; the scene-file loader provides one.</summary>
public interface ISceneSource
{
    /// <summary>Scene names by build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Builds the scene named <paramref name="name"/> (not yet live).</summary>
    Scene Build(string name, int buildIndex);

    /// <summary>A fresh, detached copy of the template named <paramref name="name"/>, or null when there is none.</summary>
    Node? Instantiate(string name);
}
