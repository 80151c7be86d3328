using System.Numerics;

namespace Lectern.Runtime;

/// <summary>Base of every control the reader can point at: interactable, with a pointer state.</summary>
public abstract class Selectable : Component, IWidgetEventHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the control's state (normal, highlighted, pressed, disabled).</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f, 1f);
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    public bool IsHighlighted { get; protected set; }
    public bool IsPressed { get; protected set; }

    /// <summary>Whether the control and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroups.AllowInteraction(Node);

    /// <summary>The tint for the current state, put on <see cref="targetGraphic"/> at layout.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsHighlighted ? highlightedColor : normalColor;

    public virtual void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        switch (kind)
        {
            case WidgetEvent.Select: case WidgetEvent.PointerEnter: IsHighlighted = true; break;
            case WidgetEvent.Deselect: case WidgetEvent.PointerExit: IsHighlighted = false; IsPressed = false; break;
            case WidgetEvent.PointerDown: IsPressed = true; break;
            case WidgetEvent.PointerUp: IsPressed = false; break;
        }
    }
}

/// <summary>A push button; a pointer click raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public ClickEvent onClick = new();

    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind == WidgetEvent.PointerClick && IsActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off control; a pointer click flips it (a group keeps one of its toggles on).</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    /// <summary>The checkmark, shown while the toggle is on.</summary>
    public Graphic? graphic;
    public ToggleGroup? group;
    public ValueEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, notify: true); }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && group is { allowSwitchOff: false } && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value) group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind == WidgetEvent.PointerClick && IsActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> _members = new();

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in Node.Scene?.FindAll<Toggle>(includeInactive: true) ?? [])
            if (t != on && t.group == this && t.isOn) t.isOn = false;
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in Node.Scene?.FindAll<Toggle>(includeInactive: true) ?? [])
            if (o != t && o.group == this && o.isOn) return false;
        return true;
    }

    internal IReadOnlyList<Toggle> Members => _members;
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by dragging along the control.</summary>
public sealed class Slider : Selectable
{
    float _value;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>The image filled up to the value.</summary>
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public ValueEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    /// <summary>Fills <see cref="fillRect"/> from the left up to the value and puts the handle there.</summary>
    internal void PlaceRects()
    {
        float t = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect != null) { fillRect.anchorMin = fillRect.anchorMin with { X = 0 }; fillRect.anchorMax = fillRect.anchorMax with { X = t }; }
        if (handleRect != null) { handleRect.anchorMin = handleRect.anchorMin with { X = t }; handleRect.anchorMax = handleRect.anchorMax with { X = t }; }
    }
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A scrollbar: the handle covers <see cref="size"/> of the track, at <see cref="value"/> along it (both 0..1).</summary>
public sealed class Scrollbar : Selectable
{
    float _value, _size = 0.2f;
    public ScrollbarDirection direction = ScrollbarDirection.TopToBottom;
    public RectTransform? handleRect;
    public ValueEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set { float v = Math.Clamp(value, 0f, 1f); if (v == _value) return; _value = v; onValueChanged.Invoke(v); }
    }

    public float size { get => _size; set => _size = Math.Clamp(value, 0f, 1f); }

    /// <summary>Sets the handle's anchors so it covers <see cref="size"/> of the track at <see cref="value"/>.</summary>
    internal void PlaceHandle()
    {
        if (handleRect == null) return;
        float start = (1f - _size) * direction switch
        {
            ScrollbarDirection.LeftToRight or ScrollbarDirection.BottomToTop => _value,
            _ => 1f - _value,
        };
        bool horizontal = direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
        if (horizontal)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = start };
            handleRect.anchorMax = handleRect.anchorMax with { X = start + _size };
        }
        else
        {
            handleRect.anchorMin = handleRect.anchorMin with { Y = start };
            handleRect.anchorMax = handleRect.anchorMax with { Y = start + _size };
        }
    }
}

/// <summary>A choice among text options; while open, a child node "Dropdown List" holds one toggle per option.</summary>
public sealed class Dropdown : Selectable
{
    int _value;
    public List<string> options = new();
    /// <summary>The label showing the chosen option.</summary>
    public TextLabel? captionText;
    public ValueEvent<int> onValueChanged = new();

    public int value
    {
        get => _value;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == _value) { RefreshShownValue(); return; }
            _value = v;
            RefreshShownValue();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v) { _value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1); RefreshShownValue(); }

    public void RefreshShownValue() { if (captionText != null && _value < options.Count) captionText.text = options[_value]; }

    public const string ListName = "Dropdown List";

    /// <summary>Height of one entry of the open list; 0 uses the dropdown's own height.</summary>
    public float itemHeight;
    public Color listColor = Color.White;
    public Color itemColor = Color.White;
    public Color itemTextColor = Color.Black;

    public bool IsExpanded => Node.FindChild(ListName) is { IsDestroyed: false };

    /// <summary>Opens the entry list: a child "Dropdown List" below the dropdown with one toggle entry per option.</summary>
    public void Show()
    {
        if (IsExpanded) return;
        var rect = Node.Get<RectTransform>();
        float h = itemHeight > 0 ? itemHeight : rect?.Height ?? 30f;
        var list = new Node(ListName) { Layer = Node.Layer };
        var lr = list.Add<RectTransform>();
        lr.anchorMin = new Vector2(0, 0); lr.anchorMax = new Vector2(1, 0); lr.pivot = new Vector2(0.5f, 1);
        lr.sizeDelta = new Vector2(0, h * options.Count);
        list.Add<Image>().color = listColor;
        for (int i = 0; i < options.Count; i++)
        {
            var item = new Node($"Item {i}: {options[i]}") { Layer = Node.Layer };
            var ir = item.Add<RectTransform>();
            ir.anchorMin = new Vector2(0, 1); ir.anchorMax = new Vector2(1, 1); ir.pivot = new Vector2(0.5f, 1);
            ir.sizeDelta = new Vector2(0, h); ir.anchoredPosition = new Vector2(0, -i * h);
            var img = item.Add<Image>();
            img.color = itemColor;
            var label = item.Add<TextLabel>();
            label.text = options[i];
            label.color = itemTextColor;
            label.alignment = TextAlignment.MiddleLeft;
            label.font = captionText?.font;
            label.fontSize = captionText?.fontSize ?? Math.Max(1, (int)(h * 0.6f));
            var toggle = item.Add<Toggle>();
            toggle.targetGraphic = img;
            toggle.SetIsOnWithoutNotify(i == _value);
            var entry = item.Add<DropdownEntry>();
            entry.owner = this; entry.index = i;
            list.AddChild(item);
        }
        Node.AddChild(list);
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

    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind != WidgetEvent.PointerClick || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }
}

/// <summary>An entry of an open dropdown list: a click on it chooses its option.</summary>
public sealed class DropdownEntry : Component, IWidgetEventHandler
{
    public Dropdown? owner;
    public int index;

    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        if (kind == WidgetEvent.PointerClick && owner is { IsDestroyed: false } d && d.IsInteractable()) d.Choose(index);
    }
}

/// <summary>A viewport that shows part of a taller content rectangle, clipped, scrolled by its scrollbar.</summary>
public sealed class ScrollView : Component
{
    public RectTransform? content;
    /// <summary>The clipping rectangle; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport;
    public Scrollbar? verticalScrollbar;
    /// <summary>0 = top of the content, 1 = bottom.</summary>
    public float verticalNormalizedPosition;

    float _lastPosition = float.NaN, _lastContentY = float.NaN, _lastBarValue = float.NaN;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollRange => content == null ? 0 : Math.Max(0, content.Height - ViewportHeight);

    float ViewportHeight => (viewport ?? Node.Get<RectTransform>())?.Height ?? 0;

    /// <summary>
    /// Brings position, content and scrollbar into agreement. Whichever of them changed since the last layout
    /// leads (the scrollbar first, then the content's own offset), otherwise the normalized position does.
    /// </summary>
    internal void Settle()
    {
        if (content == null || !IsActiveAndEnabled) return;
        float range = ScrollRange;
        float top = TopOffset(content);
        var bar = verticalScrollbar;
        if (bar != null && !float.IsNaN(_lastBarValue) && bar.value != _lastBarValue && verticalNormalizedPosition == _lastPosition)
            verticalNormalizedPosition = BarToPosition(bar, bar.value);
        else if (!float.IsNaN(_lastContentY) && content.anchoredPosition.Y != _lastContentY && verticalNormalizedPosition == _lastPosition)
            verticalNormalizedPosition = range > 0 ? (content.anchoredPosition.Y - top) / range : 0;
        verticalNormalizedPosition = Math.Clamp(float.IsNaN(verticalNormalizedPosition) ? 0 : verticalNormalizedPosition, 0f, 1f);
        content.anchoredPosition = content.anchoredPosition with { Y = top + range * verticalNormalizedPosition };
        if (bar != null)
        {
            float ch = content.Height;
            bar.size = ch > 0 ? Math.Min(1f, ViewportHeight / ch) : 1f;
            bar.value = BarToPosition(bar, verticalNormalizedPosition);
            _lastBarValue = bar.value;
        }
        _lastPosition = verticalNormalizedPosition;
        _lastContentY = content.anchoredPosition.Y;
    }

    // A top-to-bottom bar reads like the position (0 = top); a bottom-to-top bar reads the other way round.
    static float BarToPosition(Scrollbar bar, float v) => bar.direction == ScrollbarDirection.BottomToTop ? 1f - v : v;

    /// <summary>The anchored y that puts the content's top edge at the top of its parent rectangle.</summary>
    static float TopOffset(RectTransform content)
    {
        var ps = content.ParentRect()?.Size ?? Vector2.Zero;
        float anchorY = ps.Y * (content.anchorMin.Y + (content.anchorMax.Y - content.anchorMin.Y) * content.pivot.Y);
        float topAtZero = anchorY + content.Height * (1 - content.pivot.Y);
        return ps.Y - topAtZero;
    }
}

/// <summary>Forwards chosen widget events on its node to scene-set calls.</summary>
public sealed class EventTrigger : Component, IWidgetEventHandler
{
    public sealed class Entry
    {
        public WidgetEvent eventID;
        public ClickEvent callback = new();
    }

    public List<Entry> triggers = new();

    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        foreach (var e in triggers.ToArray())
            if (e.eventID == kind) e.callback.Invoke();
    }
}

/// <summary>Helpers for the canvas groups above a node.</summary>
public static class CanvasGroups
{
    /// <summary>Whether every canvas group above (and on) the node allows interaction.</summary>
    public static bool AllowInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var g in n.GetAll<CanvasGroup>())
                if (g.IsActiveAndEnabled && !g.interactable) return false;
        return true;
    }

    /// <summary>Product of the alphas of every canvas group above (and on) the node.</summary>
    public static float Alpha(Node node)
    {
        float a = 1f;
        for (var n = node; n != null; n = n.Parent)
            foreach (var g in n.GetAll<CanvasGroup>())
                if (g.IsActiveAndEnabled) a *= g.alpha;
        return a;
    }
}
