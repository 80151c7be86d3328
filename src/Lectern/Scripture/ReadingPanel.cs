using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>A bare reading panel: the access components with their passage and title labels.</summary>
public static class ReadingPanel
{
    /// <summary>Adds a "ReadingPanel" node to <paramref name="scene"/> and returns its panel component.</summary>
    public static BibleAccessExample Build(Scene scene, bool populateDataOnStart = false, string searchString = "PSA 1")
    {
        var node = scene.CreateNode("ReadingPanel");
        var text = scene.CreateNode("Text", node).Add<TextLabel>();
        var title = scene.CreateNode("Title", node).Add<TextLabel>();
        node.Add<BibleAccessAPI>();
        var panel = new BibleAccessExample { Text = text, Title = title, populateDataOnStart = populateDataOnStart, SearchString = searchString };
        node.Add(panel);
        return panel;
    }
}
