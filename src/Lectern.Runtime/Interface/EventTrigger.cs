namespace Lectern.Runtime;

/// <summary>Forwards chosen widget events on its node to scene-set calls.</summary>
public sealed class EventTrigger : Component, IWidgetEventHandler
{
    /// <summary>One widget event and the calls it runs.</summary>
    public sealed class Entry
    {
        /// <summary>The widget event that runs <see cref="callback"/>.</summary>
        public WidgetEvent eventID;
        /// <summary>The calls run each time the node gets <see cref="eventID"/>.</summary>
        public ClickEvent callback = new();
    }

    /// <summary>The events forwarded, in order; two entries for one event both run.</summary>
    public List<Entry> triggers = new();

    /// <summary>Runs the calls of every entry for <paramref name="kind"/>; the pointer data is not passed on.</summary>
    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        foreach (var e in triggers.ToArray())
            if (e.eventID == kind) e.callback.Invoke();
    }
}
