using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>A bare reading panel on its own canvas: the access components with their passage and title labels.</summary>
public static class ReadingPanel
{
    /// <summary>Adds a "ReadingPanel" node to <paramref name="scene"/> and returns its panel component.</summary>
    public static BibleAccessExample Build(Scene scene, bool populateDataOnStart = false, string searchString = "PSA 1")
    {
        var node = scene.CreateNode("ReadingPanel");
        node.Add<RectTransform>().sizeDelta = new(1000, 1200);
        node.Add<Canvas>();
        var title = Label(scene, node, "Title", 900, 80, 48);
        var text = Label(scene, node, "Text", 900, 1000, 32);
        node.Add<BibleAccessAPI>();
        var panel = new BibleAccessExample { Text = text, Title = title, populateDataOnStart = populateDataOnStart, SearchString = searchString };
        node.Add(panel);
        return panel;
    }

    static TextLabel Label(Scene scene, Node parent, string name, float width, float height, int fontSize)
    {
        var n = scene.CreateNode(name, parent);
        n.Add<RectTransform>().sizeDelta = new(width, height);
        var label = n.Add<TextLabel>();
        label.fontSize = fontSize;
        return label;
    }
}
