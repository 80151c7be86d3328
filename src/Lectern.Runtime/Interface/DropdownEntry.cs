namespace Lectern.Runtime;

/// <summary>An entry of an open dropdown list: a click on it chooses its option.</summary>
public sealed class DropdownEntry : Component, IWidgetEventHandler
{
    // Filled by the dropdown that opens the list.
    /// <summary>The dropdown whose list holds this entry.</summary>
    [State] public Dropdown? owner;
    /// <summary>The option the entry stands for, from 0.</summary>
    [State] public int index;

    /// <summary>A click on the entry chooses its option and closes the list.</summary>
    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        if (kind == WidgetEvent.PointerClick && owner is { IsDestroyed: false } d && d.IsInteractable()) d.Choose(index);
    }
}
