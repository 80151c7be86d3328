using System.Numerics;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>The pieces of the menu pages built in code (the book list, the search keyboard), laid out from the page's top left.</summary>
static class MenuButtons
{
    /// <summary>A rectangle under <paramref name="parent"/>, its top left <paramref name="topLeft"/> below and right of the parent's.</summary>
    public static Node AddRect(Node parent, string name, Vector2 topLeft, Vector2 size)
    {
        var node = new Node(name) { Layer = parent.Layer };
        var rect = node.Add<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = size;
        rect.anchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        parent.AddChild(node);
        return node;
    }

    /// <summary>A gaze-clickable button with a centred label that takes no ray of its own; returns the label.</summary>
    public static TextLabel AddButton(Node parent, string name, string text, Vector2 topLeft, Vector2 size, Color color,
        FontAsset? font, int fontSize, Color textColor, Action click)
    {
        var node = AddRect(parent, name, topLeft, size);
        var image = node.Add<Image>();
        image.color = color;
        node.Add<Button>().targetGraphic = image;
        node.Add<VRInteractiveItem>().OnClick.AddListener(() => click());
        var label = new Node("Label") { Layer = parent.Layer };
        var rect = label.Add<RectTransform>();
        rect.anchorMin = Vector2.Zero; rect.anchorMax = Vector2.One; rect.sizeDelta = Vector2.Zero;
        var t = label.Add<TextLabel>();
        t.text = text; t.font = font; t.fontSize = fontSize; t.color = textColor;
        t.alignment = TextAlignment.MiddleCenter; t.raycastTarget = false;
        node.AddChild(label);
        return t;
    }
}
