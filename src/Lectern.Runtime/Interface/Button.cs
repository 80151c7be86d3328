namespace Lectern.Runtime;

/// <summary>A push button; a pointer click raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public ClickEvent onClick = new();

    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind == WidgetEvent.PointerClick && IsActiveAndEnabled && IsInteractable()) onClick.Invoke(Node);
    }
}
