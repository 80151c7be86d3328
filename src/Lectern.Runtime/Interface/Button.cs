namespace Lectern.Runtime;

/// <summary>A push button; a pointer click raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised by a click on an interactable button; scene files write its calls.</summary>
    public ClickEvent onClick = new();

    /// <summary>Shows the pointer's states as a selectable does, and raises <see cref="onClick"/> on a click.</summary>
    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind == WidgetEvent.PointerClick && IsActiveAndEnabled && IsInteractable()) onClick.Invoke(Node);
    }
}
