namespace Lectern.Runtime;

/// <summary>Base of every control the reader can point at: interactable, with a pointer state.</summary>
public abstract class Selectable : Component, IWidgetEventHandler
{
    /// <summary>Whether the control takes the reader's input; false shows it disabled.</summary>
    public bool interactable = true;
    /// <summary>The graphic tinted by the control's state (normal, highlighted, pressed, disabled).</summary>
    public Graphic? targetGraphic;
    /// <summary>The tint when the control is neither pointed at nor pressed.</summary>
    public Color normalColor = Color.White;
    /// <summary>The tint while the pointer is over the control or it is selected.</summary>
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f, 1f);
    /// <summary>The tint while the pointer is held down on the control.</summary>
    public Color pressedColor = new(0.75f, 0.75f, 0.75f, 1f);
    /// <summary>The tint while the control or a canvas group above it does not allow interaction.</summary>
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Whether the pointer is over the control or it is selected.</summary>
    public bool IsHighlighted { get; protected set; }
    /// <summary>Whether the pointer is held down on the control; cleared when it leaves.</summary>
    public bool IsPressed { get; protected set; }

    /// <summary>Whether the control and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroups.AllowInteraction(Node);

    /// <summary>The tint for the current state, put on <see cref="targetGraphic"/> at layout.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsHighlighted ? highlightedColor : normalColor;

    /// <summary>Follows the pointer: entering or selecting highlights, leaving or deselecting clears both states, down and up press and release.</summary>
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
