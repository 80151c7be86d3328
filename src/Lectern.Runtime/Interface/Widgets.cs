using System.Numerics;

namespace Lectern.Runtime;

/// <summary>The widget events of the interface toolkit.</summary>
public enum WidgetEvent
{
    /// <summary>The widget became the selected one.</summary>
    Select,
    /// <summary>The widget stopped being the selected one.</summary>
    Deselect,
    /// <summary>A pointer pressed on the widget.</summary>
    PointerDown,
    /// <summary>A pointer was released on the widget.</summary>
    PointerUp,
    /// <summary>A whole press and release on the widget; this is the event buttons act on.</summary>
    PointerClick,
    /// <summary>A pointer came onto the widget.</summary>
    PointerEnter,
    /// <summary>A pointer left the widget.</summary>
    PointerExit,
}

/// <summary>The pointer-event record passed with every widget event.</summary>
public sealed class PointerEvent
{
    static int _next;
    // Ids only tell events apart in log lines; unique in the process is enough, even with runtimes side by side.
    /// <summary>Makes an event record with a fresh id; <paramref name="source"/> names the pointer that sent it.</summary>
    public PointerEvent(string source = "gaze") { Source = source; Id = Interlocked.Increment(ref _next); }
    /// <summary>The name of the pointer that sent the event, such as "gaze".</summary>
    public string Source { get; }
    /// <summary>A number unique in the process, used to tell events apart in log lines.</summary>
    public int Id { get; }

    /// <summary>Where the pointer's ray last met what it points at, in world space.</summary>
    public Vector3 WorldPosition { get; set; }
    /// <summary>The id and source, for log lines.</summary>
    public override string ToString() => $"PointerEvent#{Id} ({Source})";
}

/// <summary>A component that reacts to widget events sent to its node.</summary>
public interface IWidgetEventHandler
{
    /// <summary>Called with each widget event sent to the node while the component is live and enabled.</summary>
    void OnWidgetEvent(WidgetEvent kind, PointerEvent data);
}

/// <summary>Delivers widget events to every handler on a node.</summary>
public static class WidgetEvents
{
    /// <summary>Sends <paramref name="kind"/> to every live, enabled handler on <paramref name="node"/>; returns how many took it.</summary>
    public static int Send(Node node, WidgetEvent kind, PointerEvent data)
    {
        int n = 0;
        foreach (var c in node.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || c is not IWidgetEventHandler h) continue;
            n++;
            Guard.Run(node, () => h.OnWidgetEvent(kind, data));
        }
        return n;
    }
}
