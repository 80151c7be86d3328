namespace Lectern.Runtime;

/// <summary>An entry of an open dropdown list: a click on it chooses its option.</summary>
public sealed class DropdownEntry : Component, IWidgetEventHandler
{
    // Filled by the dropdown that opens the list.
    [State] public Dropdown? owner;
    [State] public int index;

    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        if (kind == WidgetEvent.PointerClick && owner is { IsDestroyed: false } d && d.IsInteractable()) d.Choose(index);
    }
}
