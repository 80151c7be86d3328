using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A choice among text options; while open, a child node "Dropdown List" holds one toggle per option.</summary>
public sealed class Dropdown : Selectable
{
    int _value;
    /// <summary>The texts to choose among, in the order the list shows them.</summary>
    public List<string> options = new();
    /// <summary>The label showing the chosen option.</summary>
    public TextLabel? captionText;
    /// <summary>Raised with the new index when the chosen option changes through <see cref="value"/>.</summary>
    public ValueEvent<int> onValueChanged = new();

    /// <summary>Index of the chosen option, clamped to the options (0 when there are none); a change shows it and raises <see cref="onValueChanged"/>.</summary>
    public int value
    {
        get => _value;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == _value) { RefreshShownValue(); return; }
            _value = v;
            RefreshShownValue();
            onValueChanged.Invoke(v, Node);
        }
    }

    /// <summary>Sets the chosen index like <see cref="value"/>, clamped and shown, without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int v) { _value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1); RefreshShownValue(); }

    /// <summary>Puts the chosen option's text in <see cref="captionText"/>, if there is one.</summary>
    public void RefreshShownValue() { if (captionText != null && _value < options.Count) captionText.text = options[_value]; }

    /// <summary>Name of the child node that holds the open list.</summary>
    public const string ListName = "Dropdown List";

    /// <summary>Entry height, in canvas units, of a dropdown with neither <see cref="itemHeight"/> nor a rectangle.</summary>
    public const float FallbackItemHeight = 30f;

    /// <summary>Without a caption to copy, entry text is this share of the entry height: a line with room above and below.</summary>
    public const float EntryTextShare = 0.6f;

    /// <summary>Height of one entry of the open list; 0 uses the dropdown's own height.</summary>
    public float itemHeight;
    /// <summary>Colour of the card behind the open list.</summary>
    public Color listColor = Color.White;
    /// <summary>Colour of each entry's background.</summary>
    public Color itemColor = Color.White;
    /// <summary>Colour of each entry's text.</summary>
    public Color itemTextColor = Color.Black;
    /// <summary>The card the open list is drawn on; none draws it plain in <see cref="listColor"/>.</summary>
    public Sprite? listSprite;
    /// <summary>Room between the card's edge and the entries, so the card shows around them.</summary>
    public float listPadding;
    /// <summary>The mark on the chosen entry, at its right end; none leaves the entry unmarked.</summary>
    public Sprite? markSprite;
    /// <summary>Colour of the mark on the chosen entry.</summary>
    public Color markColor = Color.Black;

    /// <summary>The chosen entry's mark is this share of the entry height, as far from its right end.</summary>
    const float MarkShare = 0.4f;

    /// <summary>Whether the entry list is open.</summary>
    public bool IsExpanded => Node.FindChild(ListName) is { IsDestroyed: false };

    /// <summary>Opens the entry list: a child "Dropdown List" below the dropdown with one toggle entry per option.</summary>
    public void Show()
    {
        if (IsExpanded) return;
        var rect = Node.Get<RectTransform>();
        float h = itemHeight > 0 ? itemHeight : rect?.Height ?? FallbackItemHeight;
        var list = new Node(ListName) { Layer = Node.Layer };
        var lr = list.Add<RectTransform>();
        lr.anchorMin = new Vector2(0, 0); lr.anchorMax = new Vector2(1, 0); lr.pivot = new Vector2(0.5f, 1);
        float pad = Math.Max(0, listPadding);
        lr.sizeDelta = new Vector2(0, h * options.Count + 2 * pad);
        var card = list.Add<Image>();
        card.color = listColor;
        card.sprite = listSprite;
        for (int i = 0; i < options.Count; i++)
        {
            var item = new Node($"Item {i}: {options[i]}") { Layer = Node.Layer };
            var ir = item.Add<RectTransform>();
            ir.anchorMin = new Vector2(0, 1); ir.anchorMax = new Vector2(1, 1); ir.pivot = new Vector2(0.5f, 1);
            ir.sizeDelta = new Vector2(-2 * pad, h); ir.anchoredPosition = new Vector2(0, -pad - i * h);
            var img = item.Add<Image>();
            img.color = itemColor;
            var label = item.Add<TextLabel>();
            label.text = options[i];
            label.color = itemTextColor;
            label.alignment = TextAlignment.MiddleLeft;
            label.font = captionText?.font;
            label.fontSize = captionText?.fontSize ?? Math.Max(1, (int)(h * EntryTextShare));
            var toggle = item.Add<Toggle>();
            toggle.targetGraphic = img;
            if (markSprite != null) toggle.graphic = AddMark(item, h);
            toggle.SetIsOnWithoutNotify(i == _value);
            var entry = item.Add<DropdownEntry>();
            entry.owner = this; entry.index = i;
            list.AddChild(item);
        }
        Node.AddChild(list);
    }

    Image AddMark(Node item, float h)
    {
        var mark = new Node("Mark") { Layer = Node.Layer };
        var mr = mark.Add<RectTransform>();
        mr.anchorMin = mr.anchorMax = new Vector2(1, 0.5f);
        mr.pivot = new Vector2(1, 0.5f);
        mr.sizeDelta = new Vector2(h * MarkShare, h * MarkShare);
        mr.anchoredPosition = new Vector2(-h * MarkShare, 0);
        var image = mark.Add<Image>();
        image.sprite = markSprite;
        image.color = markColor;
        image.raycastTarget = false;
        item.AddChild(mark);
        return image;
    }

    /// <summary>Closes the entry list.</summary>
    public void Hide()
    {
        foreach (var ch in Node.Children.ToArray())
            if (ch.Name == ListName) ch.Destroy();
    }

    internal void Choose(int index)
    {
        value = index;
        Hide();
    }

    /// <summary>A click on an interactable dropdown opens the list, or closes it when it is open.</summary>
    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind != WidgetEvent.PointerClick || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }
}
