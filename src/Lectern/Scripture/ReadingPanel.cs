using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The reading panel on its own: the "ReadingPanel" scene holds the shipped panel template with its scripture
/// access, wired as the reading scene wires it, so whatever shows a passage outside that scene shows it on the
/// panel the reader sees.
/// </summary>
public static class ReadingPanel
{
    public const string SceneName = "ReadingPanel";

    /// <summary>The template the panel is a copy of.</summary>
    public const string TemplateName = "ReadingPanel";

    /// <summary>
    /// Builds the scene from <paramref name="world"/>'s scene source (the scene files of its asset directory
    /// when it has none), shows it and returns its panel, before any frame has run. Throws
    /// <see cref="SceneFileException"/> when the scene cannot be loaded.
    /// </summary>
    public static BibleAccessExample Show(World world)
    {
        world.SceneSource ??= new SceneFileSource(world.AssetDirectory);
        var scene = world.Show(world.SceneSource.Build(SceneName, -1));
        return scene.FindByPath(SceneName)?.Get<BibleAccessExample>()
            ?? throw new SceneFileException($"scenes/{SceneName}.scene.json", SceneName, null, null, "the reading panel has no BibleAccessExample");
    }
}
