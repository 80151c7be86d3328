namespace Lectern.Runtime;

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
