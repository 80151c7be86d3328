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
