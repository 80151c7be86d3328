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
        foreach (var t in Node.Scene?.FindAll<Toggle>() ?? [])
            if (t != on && t.group == this && t.isOn) t.isOn = false;
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in Node.Scene?.FindAll<Toggle>() ?? [])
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

    public bool IsExpanded => Node.FindChild("Dropdown List") != null;

    /// <summary>Opens the entry list. Filled in by the interface toolkit.</summary>
    public void Show() { }
    public void Hide() { }
}

/// <summary>A viewport that shows part of a taller content rectangle, clipped, scrolled by its scrollbar.</summary>
public sealed class ScrollView : Component
{
    public RectTransform? content;
    public RectTransform? viewport;
    public Scrollbar? verticalScrollbar;
    /// <summary>0 = top of the content, 1 = bottom.</summary>
    public float verticalNormalizedPosition;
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
